using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Payments.Card;
using Orvane.Game.Saves;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Payments;

/// <summary>
/// Paid purchases of a game that a restore from the server replaces with another game of the player (signing in on a
/// second device brings the account's game there): the game that comes in never had them, so they are kept on the
/// device across the restore and delivered in it once, each with its history entry, and the player keeps what was
/// paid for. The device's preferences hold them, as they outlive the replaced save.
/// </summary>
public static class CarriedPurchases
{
    public const string PrefsKey = "Billing_CarriedPurchases";

    private static readonly TaggedLogger _log = new("CarriedPurchases", true);

    /// <summary>One paid purchase, for the player whose game replaced the one it was delivered in.</summary>
    public sealed class Purchase
    {
        public ulong Player { get; set; }
        public string Sku { get; set; } = "";
        public string OrderId { get; set; } = "";
        public string Payload { get; set; } = "";
        public string ExternalTxId { get; set; } = "";
        public EnumPaymentSource Source { get; set; }

        /// <summary>Delivered in the game it was kept for; remembered so that it is never carried on from there.</summary>
        public bool Delivered { get; set; }
    }

    /// <summary>
    /// As a restore replaces the local game's purchases (<paramref name="local"/>) with the game
    /// <paramref name="restored"/>: keeps those paid that the restored game's history does not hold. Called before
    /// the restored game is written, so a kill after that write finds them kept. A purchase goes to one game only: one
    /// still kept for a restore that did not take (the local game holds it yet) goes to this game instead, and one
    /// already delivered in the game it came to is not carried on from there. The task ends once the preferences' file
    /// holds them, the frame going on meanwhile.
    /// </summary>
    public static Task Keep(IReadOnlyList<DataClientPayment> local, DataGame restored)
    {
        var kept = Load();
        var player = restored.player.id;
        var added = 0;
        foreach (var entry in local)
        {
            var order = entry.order_id ?? "";
            if (
                !PaymentsHistory.ShouldCountPayment(entry)
                || restored.client_payments.Any(e => e.sku == entry.sku && (e.order_id ?? "") == order)
            )
                continue;
            if (kept.Find(k => k.Sku == (entry.sku ?? "") && k.OrderId == order) is { } earlier)
            {
                if (earlier.Delivered || earlier.Player == player)
                    continue;
                earlier.Player = player;
                added++;
                continue;
            }
            kept.Add(
                new Purchase
                {
                    Player = player,
                    Sku = entry.sku ?? "",
                    OrderId = order,
                    Payload = entry.payload ?? "",
                    ExternalTxId = entry.external_tx_id ?? "",
                    Source = entry.source,
                }
            );
            added++;
        }
        if (added == 0)
            return Task.CompletedTask;
        _log.Info(string.Format("{0} paid purchase(s) of the replaced game are kept for the restored one", added));
        Store(kept);
        return OnDisk();
    }

    /// <summary>
    /// Delivers the kept purchases of this game's player once its catalogue is ready: each whose history entry is
    /// missing gets it, its goods and the purchase's reward window. One whose offer the catalogue does not know waits
    /// for a later start. The list marks a purchase delivered only once the save holding its goods is written.
    /// </summary>
    public static async Task DeliverAsync(IFactory factory, CancellationToken token)
    {
        if (!Load().Any(p => !p.Delivered))
            return;
        var billing = factory.Get<Orvane.IAP.Billing>();
        try
        {
            if (!billing.Offers.IsReady())
            {
                if (World.Current is not { } world)
                    return;
                await world.Waits.Until(() => billing.Offers.IsReady(), token);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        Deliver(factory, billing);
    }

    private static void Deliver(IFactory factory, Orvane.IAP.Billing billing)
    {
        var kept = Load();
        var save = factory.Get<CustomSaveController>();
        var player = save.Controller.PlayerId;
        var history = billing.Ledger.History;
        var settled = new List<Purchase>();
        var rewards = new List<IReadOnlyItemAmount>();
        foreach (var purchase in kept.Where(p => p.Player == player && !p.Delivered))
        {
            var request = new PurchaseRequest
            {
                SKU = purchase.Sku,
                TransactionID = purchase.OrderId,
                Payload = purchase.Payload,
                Result = EnumBillingPaymentResult.OK,
                NeedWaitBillingInitialization = false,
                RuntimeInfo = new RuntimeInfo(purchase.Source) { ExternalTransactionID = purchase.ExternalTxId },
                Offer = billing.Offers.OffersBySKU.GetValueOrDefault(purchase.Sku),
            };
            if (history.FindRelevantEntry(request, out var entry) && PaymentsHistory.ShouldCountPayment(entry))
            {
                settled.Add(purchase);
                continue;
            }
            if (request.Offer is null)
            {
                _log.Warn("A kept purchase of SKU '" + purchase.Sku + "' waits: the catalogue has no such offer");
                continue;
            }
            history.UpdatePendingPaymentStatus(request, EnumClientPaymentStatus.Complete);
            using (var context = factory.Get<Analytic>().BeginEconomics<EventPendingReward>(EnumContext.None))
            using (var transaction = factory.Get<IEconomics>().GetContext(context))
                foreach (var reward in request.GetRewards())
                    transaction.Add(reward.proto_id, reward.amount);
            rewards.AddRange(request.GetRewards());
            settled.Add(purchase);
        }
        if (settled.Count == 0 || !save.TrySaveLocal())
            return;
        foreach (var purchase in settled)
            purchase.Delivered = true;
        Store(kept);
        _log.Info(string.Format("{0} kept purchase(s) delivered", settled.Count));
        // A card purchase whose completion the restore cut off is completed now that this game holds it.
        if (billing.API is YookassaPaymentAPI card)
            card.FinishInterruptedCompletions();
        if (rewards.Count > 0 && factory.Find<UIScheduler>() is { } scheduler)
            scheduler.Add(
                () => true,
                () =>
                    BillingRewardHandler
                        .GetRewardBuilder(rewards, factory)
                        .WithDescription(
                            factory.Get<IConfigs>().Find<ConfBillingUI>("@billing/ui")?.kept_purchases_description ?? ""
                        )
                        .ShowSequence(null),
                EnumUISchedulerPreset.BILLING_REWARDS,
                UIContextFlags.AnyState
            );
    }

    private static List<Purchase> Load()
    {
        try
        {
            var text = Prefs.Store.GetString(PrefsKey, "");
            return text.Length == 0 ? [] : JsonSerializer.Deserialize<List<Purchase>>(text) ?? [];
        }
        catch (JsonException e)
        {
            _log.Error("The kept purchases cannot be read: " + e.Message);
            return [];
        }
    }

    /// <summary>How long keeping the purchases waits for them to reach the disk.</summary>
    public static readonly TimeSpan KeepPatience = TimeSpan.FromSeconds(10);

    private static void Store(List<Purchase> kept)
    {
        if (kept.Count == 0)
            Prefs.Store.DeleteKey(PrefsKey);
        else
            Prefs.Store.SetString(PrefsKey, JsonSerializer.Serialize(kept));
    }

    // The preferences are written beside the game: the restore waits for the list's file, since a restored game
    // written before it would outlive a kill that lost the purchases kept for it.
    private static async Task OnDisk()
    {
        if (!await Prefs.Store.FlushAsync(KeepPatience))
            _log.Error("The kept purchases did not reach the disk in " + KeepPatience.TotalSeconds + " s");
    }
}
