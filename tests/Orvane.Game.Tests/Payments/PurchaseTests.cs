/*
 * Follows a payment from request to granted gems and history entry, with the store disabled, with
 * the test sheet answered either way, and with payments that arrive as pendings. Tests compare the
 * gem balance with a snapshot taken beforehand, so starting stock does not matter, and one pouch
 * is worth 80. Repeats reach the game through Billing.OnApiPayment or through two pendings, and in
 * both cases share the order id of the payment they repeat.
 */
using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Game.Pendings;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

public class PurchaseTests
{
    private const string Gems = "@item/stocks/gem";
    private const string Pouch = "tirra.gems.pouch";

    [Fact]
    public void A_player_build_says_the_store_is_not_available_and_grants_nothing()
    {
        using var game = TestGame.New();
        var billing = game.Factory.Get<Orvane.IAP.Billing>();
        var failed = new List<BillingFailedEvent>();
        // Subscribed before the purchase because the failure is read straight after the call, with
        // no host step between.
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);
        var before = game.Amount(Gems);

        Assert.Equal(EnumBillingInitResult.ErrDisabled, billing.InitResult);
        Assert.False(billing.IsReady());
        billing.Purchase(Pouch);

        var request = Assert.Single(failed).Request;
        Assert.Equal(EnumBillingPaymentResult.ErrDisabled, request.Result);
        Assert.Equal(LocalPaymentAPI.NotAvailable, request.RuntimeInfo.ErrorMessage);
        Assert.Equal(before, game.Amount(Gems));
        Assert.Equal(0, game.Factory.Get<PaymentsHistory>().GetPaymentsCount());
        // Matches the message around its numeric code, so the test pins the source, result, SKU
        // and text but not the number.
        Assert.Contains(game.Errors, e =>
            e.Contains("Purchase failed (source: Debug) : ErrDisabled (code ")
            && e.EndsWith("SKU: '" + Pouch + "', msg: '" + LocalPaymentAPI.NotAvailable + "'")
        );
        // Steps on before looking, so a spinner that opened late or stayed up would be caught.
        game.Host.Step(30);
        Assert.Null(game.Window<UIBillingSpinner>());
    }

    [Fact]
    public void A_developer_run_without_a_server_asks_on_the_test_sheet_and_grants_only_what_was_paid()
    {
        using var game = TestGame.NewDeveloper();
        var before = game.Amount(Gems);
        var failed = new List<BillingFailedEvent>();
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);
        var billing = game.Factory.Get<Orvane.IAP.Billing>();

        // Nothing is granted while the sheet waits; it names the pack, its price and that it stays on this device.
        billing.Purchase(Pouch);
        game.Host.Step(60);
        Assert.Equal(before, game.Amount(Gems));
        // Counts just sheets that are visible and have a model, and requires exactly one, so the
        // model can be read below.
        var sheet = Assert.Single(game.Live<Orvane.Game.Payments.TestForms.UITestPaymentSheet>(), s =>
            s.Node.ActiveInHierarchy && s.Model is not null
        );
        Assert.Equal(
            ("TEST", "Test store", Orvane.Game.Tests.AbTests.OfflinePouchPriceTests.PouchPrice(game)),
            (sheet.Model!.TextMark.Value, sheet.Model.TextTitle.Value, sheet.Model.TextPrice.Value)
        );
        Assert.Contains("this device", sheet.Model.TextNote.Value);

        // The waiting sheet has to be answered before the second purchase; its cancel leaves
        // balance and history as they were.
        Assert.True(game.AnswerTestStore("Cancel"));
        game.Host.Step(30);
        Assert.Equal(EnumBillingPaymentResult.Cancelled, Assert.Single(failed).Request.Result);
        // The player's cancel is told in the log, not reported as an error.
        Assert.Contains(game.Lines, l => l.Contains("Purchase cancelled"));
        Assert.DoesNotContain(game.Errors, e => e.Contains("cancelled"));
        Assert.Equal(before, game.Amount(Gems));
        Assert.Equal(0, game.Factory.Get<PaymentsHistory>().GetPaymentsCount());

        // Buying again after the cancel shows that a refused payment does not block the next one,
        // and that the gain is 80, not 160.
        game.BuyOnTestStore(Pouch);
        Assert.Equal(before + 80, game.Amount(Gems));
    }

    [Fact]
    public void A_test_purchase_is_granted_once_whatever_repeats_and_across_a_restart()
    {
        using var game = TestGame.NewDeveloper();
        var before = game.Amount(Gems);
        var billing = game.Factory.Get<Orvane.IAP.Billing>();
        Assert.True(billing.IsReady());
        Assert.Equal(
            Orvane.Game.Tests.AbTests.OfflinePouchPriceTests.PouchPrice(game),
            billing.Offers.OffersBySKU[Pouch].LocalPrice
        );

        game.BuyOnTestStore(Pouch);
        Assert.Equal(before + 80, game.Amount(Gems));
        game.Host.Step(30);
        Assert.Null(game.Window<UIBillingSpinner>());
        // The completed entry supplies the order id that the repeats below carry.
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);

        // The store presents the payment again, before and after a restart of the game.
        billing.OnApiPayment(Repeat(entry));
        game.Restart(toBoard: false);
        // Billing is fetched again from the factory, since the earlier variable was obtained
        // before the restart. This repeat can be recognised only from what the game kept across
        // it.
        game.Factory.Get<Orvane.IAP.Billing>().OnApiPayment(Repeat(entry));

        // The payment has now been presented three times, yet the balance is up by 80 and not 240.
        Assert.Equal(before + 80, game.Amount(Gems));
        Assert.Equal(1u, game.Factory.Get<Orvane.Game.Analytics.IPlayerCommerceFigures>().PaymentsCount);
    }

    [Fact]
    public void A_payment_the_server_reports_twice_is_granted_once_and_both_pendings_are_claimed()
    {
        using var game = TestGame.NewDeveloper();
        var before = game.Amount(Gems);
        var repository = game.Factory.Get<IPendingsRepository>();
        repository.Add(StorePayment(71, "rs-order-1"));
        // Differs from the first pending in its id alone, so the second grant has to be stopped by
        // the shared order id.
        repository.Add(StorePayment(72, "rs-order-1"));

        ((PendingsService)game.Factory.Get<IPendingsService>()).HandlePendings();

        Assert.Equal(before + 80, game.Amount(Gems));
        // The duplicate too must end as Received, although it grants nothing; otherwise it would
        // stay unclaimed.
        Assert.All(repository.Get(EnumPendingPurpose.RuStoreIAP, null), p =>
            Assert.Equal(EnumPendingStatus.Received, p.status)
        );
        Assert.Equal(1, game.Factory.Get<PaymentsHistory>().GetPaymentsCount());
    }

    /// <summary>
    /// Builds a pending as a store payment: the pending's id doubles as the internal payment id,
    /// while the order id travels separately as explicit_tx_id, which lets two pendings describe
    /// one order.
    /// </summary>
    private static DataPending StorePayment(ulong id, string orderId)
    {
        var pending = new DataPending { id = id, purpose = EnumPendingPurpose.RuStoreIAP };
        var payload = new PendingPayloadPayment
        {
            sku = Pouch,
            explicit_tx_id = orderId,
            internal_payment_id = id,
        };
        pending.SetPayload(JsonSerializer.Serialize(payload, PendingJson.Options));
        return pending;
    }

    /// <summary>
    /// Rebuilds a successful store answer from a history entry, carrying the entry's order id as
    /// TransactionID so that the game can tell it has already been paid.
    /// </summary>
    private static PurchaseRequest Repeat(DataClientPayment entry) =>
        new()
        {
            SKU = entry.sku,
            TransactionID = entry.order_id,
            Result = EnumBillingPaymentResult.OK,
            RuntimeInfo = new RuntimeInfo(EnumPaymentSource.Debug),
        };
}
