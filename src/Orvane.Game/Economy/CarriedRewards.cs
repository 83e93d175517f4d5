using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Saves;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>
/// Rewards the player earned outside the game's own play (a video watched to its end) while a restore from the server
/// was replacing the local game: they land in a game about to be dropped, so they are kept on the device and paid in
/// the game that comes in. From the restore's request until the game layer is built again, each such grant is kept,
/// tied to the restored player once the server names it; a restore that does not replace the local game lets go of
/// those kept meanwhile, as the local game holds them. The device's preferences hold them, as they outlive the save.
/// </summary>
public static class CarriedRewards
{
    public const string PrefsKey = "Restore_CarriedRewards";

    private static readonly TaggedLogger _log = new("CarriedRewards", true);

    /// <summary>How long keeping the rewards waits for them to reach the disk.</summary>
    public static readonly TimeSpan KeepPatience = TimeSpan.FromSeconds(10);

    /// <summary>One grant kept for the game that replaces the one it was paid in.</summary>
    public sealed class Grant
    {
        /// <summary>The restore it was kept under.</summary>
        public string Restore { get; set; } = "";

        /// <summary>The restored player it is paid to; 0 while the server has not answered.</summary>
        public ulong Player { get; set; }

        public string Source { get; set; } = "";
        public List<Reward> Rewards { get; set; } = [];

        /// <summary>
        /// The transaction number the grant was paid under in its player's game; null while it is unpaid. A game
        /// loaded past that number holds the payment, so the grant is only let go of there.
        /// </summary>
        public long? PaidUnder { get; set; }

        /// <summary>
        /// Kept after the server answered, when the local game no longer saved: should that game stay after all (the
        /// restored game was never written), it does not hold the grant.
        /// </summary>
        public bool AfterAnswer { get; set; }
    }

    public sealed class Reward
    {
        public uint Item { get; set; }
        public long Amount { get; set; }
    }

    private static string? _restore;
    private static ulong _player;

    /// <summary>Whether a restore that replaces the local game is under way in this game layer.</summary>
    public static bool ReplacingPending => _restore is not null;

    /// <summary>A restore that would replace the local game is asked for; the name stands for it in the kept list.</summary>
    public static string Begin()
    {
        _restore = Guid.NewGuid().ToString("N");
        _player = 0;
        return _restore;
    }

    /// <summary>
    /// The server answered <paramref name="restore"/> with the game of <paramref name="player"/>, about to be written:
    /// the grants kept so far go to that player. The task ends once the preferences' file holds them.
    /// </summary>
    public static Task Replacing(string restore, ulong player)
    {
        if (_restore != restore)
            return Task.CompletedTask;
        _player = player;
        var kept = Load();
        var mine = kept.Where(g => g.Restore == restore).ToList();
        if (mine.Count == 0)
            return Task.CompletedTask;
        foreach (var grant in mine)
            grant.Player = player;
        Store(kept);
        return OnDisk();
    }

    /// <summary><paramref name="restore"/> replaced nothing: its grants stay in the local game, which holds them.</summary>
    public static void Abandoned(string restore)
    {
        if (_restore == restore)
            _restore = null;
        var kept = Load();
        if (kept.RemoveAll(g => g.Restore == restore) > 0)
            Store(kept);
    }

    /// <summary>A game layer is built: grants from now on are its own.</summary>
    public static void LayerStarts() => _restore = null;

    /// <summary>
    /// Keeps <paramref name="rewards"/>, just paid into the live game, for the game that replaces it, when a restore
    /// is under way; otherwise nothing. The grant is kept whatever comes of the restore: one that replaces nothing
    /// lets go of it.
    /// </summary>
    public static void KeepIfReplacing(string source, IEnumerable<ItemAmount> rewards)
    {
        if (_restore is not { } restore)
            return;
        var grant = new Grant
        {
            Restore = restore,
            Player = _player,
            AfterAnswer = _player != 0,
            Source = source,
            Rewards =
            [
                .. rewards.Where(r => r.amount > 0).Select(r => new Reward { Item = r.proto_id, Amount = r.amount }),
            ],
        };
        if (grant.Rewards.Count == 0)
            return;
        var kept = Load();
        kept.Add(grant);
        Store(kept);
        _log.Info(
            "A reward of '" + source + "' paid while a restore replaces this game is kept for the game that comes in"
        );
        OnDisk().Forget();
    }

    /// <summary>
    /// Pays the grants kept for this game's player into it, once at any kill point: before the payment each grant is
    /// marked, on disk, with the transaction number it is paid under, and the list lets go of it once the save holding
    /// it is written. A grant found marked with a number the loaded game has passed was written and is only let go of;
    /// one the loaded game has not passed was never written and is paid again. Grants of a restore the server never
    /// answered, whose game stayed, are dropped.
    /// </summary>
    public static void Deliver(IFactory factory)
    {
        var kept = Load();
        if (kept.Count == 0)
            return;
        var save = factory.Get<CustomSaveController>();
        var numbers = factory.Get<ResourcesTransactionCounter>();
        var player = save.Controller.PlayerId;
        var stale = kept.Where(g => g.Player == 0 && g.Restore != _restore).ToList();
        // A restore the server answered whose game was never written (a kill came first) left the local game in
        // place: its grants are that game's. Those kept before the answer were saved with it and are stale; those
        // after it were refused with its saves and are paid in it, as its own from now on.
        foreach (var grant in kept.Where(g => g.Player != 0 && g.Player != player && g.Restore != _restore))
            if (!grant.AfterAnswer)
                stale.Add(grant);
            else if (player != 0)
                (grant.Player, grant.PaidUnder) = (player, null);
        var mine = kept.Where(g => g.Player != 0 && g.Player == player && g.Restore != _restore).ToList();
        var unpaid = mine.Where(g => g.PaidUnder is not { } number || number >= numbers.Loaded).ToList();
        if (unpaid.Count > 0)
        {
            var number = numbers.GetNewTransactionId();
            foreach (var grant in unpaid)
                grant.PaidUnder = number;
            Store(kept);
            // The mark must reach the disk before a save that holds the number can; a disk that holds it back longer
            // still gets it before any later write of the list, and the payment goes on rather than wait for ever.
            if (!Prefs.Store.Flush(KeepPatience))
                _log.Error("The kept rewards' payment did not reach the disk in " + KeepPatience.TotalSeconds + " s");
            using (var context = factory.Get<Analytic>().BeginEconomics<EventPendingReward>(EnumContext.None))
            using (var transaction = factory.Get<IEconomics>().GetContext(context))
                foreach (var reward in unpaid.SelectMany(g => g.Rewards))
                    transaction.Add(reward.Item, reward.Amount);
            if (!save.TrySaveLocal())
            {
                // The next save that is written holds them; until then the next start finds them unpaid in its game.
                _log.Warn("The kept rewards are paid but not written; they stay kept");
                return;
            }
            _log.Info(string.Format("{0} kept reward(s) paid", unpaid.Count));
        }
        if (mine.Count + stale.Count == 0)
            return;
        kept.RemoveAll(g => mine.Contains(g) || stale.Contains(g));
        Store(kept);
        OnDisk().Forget();
    }

    private static List<Grant> Load()
    {
        try
        {
            var text = Prefs.Store.GetString(PrefsKey, "");
            return text.Length == 0 ? [] : JsonSerializer.Deserialize<List<Grant>>(text) ?? [];
        }
        catch (JsonException e)
        {
            _log.Error("The kept rewards cannot be read: " + e.Message);
            return [];
        }
    }

    private static void Store(List<Grant> kept)
    {
        if (kept.Count == 0)
            Prefs.Store.DeleteKey(PrefsKey);
        else
            Prefs.Store.SetString(PrefsKey, JsonSerializer.Serialize(kept));
    }

    private static async Task OnDisk()
    {
        if (!await Prefs.Store.FlushAsync(KeepPatience))
            _log.Error("The kept rewards did not reach the disk in " + KeepPatience.TotalSeconds + " s");
    }
}
