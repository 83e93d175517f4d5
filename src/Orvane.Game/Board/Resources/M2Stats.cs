/*
 * Keeps running totals of three resources and of the energy saved by improved generator drops. It
 * registers itself with the inventory notifier on construction, which then drives the add and
 * spend counters until Dispose unregisters it. OnImprovedGeneratedItem works separately: it
 * compares item difficulties, adds to the saving, fires an analytics event and appends a line to
 * the text history. ResetAll clears both sets of figures.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Resources;

/// <summary>
/// Counts the player's crystal, money and energy flows and the energy lucky clicks saved, and reports each improved
/// generator drop.
/// </summary>
public sealed class M2Stats : IInventoryNotifier, IDisposable
{
    private readonly M2ItemDifficulties _difficulties;
    private readonly IGameInventoryNotifier _notifier;
    private readonly Analytic _analytic;
    private string _history = "";
    private long _energySaving;

    public M2Stats(
        ConfStockMap stocks,
        M2ItemDifficulties difficulties,
        IGameInventoryNotifier notifier,
        Analytic analytic
    )
    {
        _difficulties = difficulties;
        _notifier = notifier;
        _analytic = analytic;
        // The same id twice is a broken stock map and fails here, as the map's own key rule says.
        Resources = new Dictionary<uint, ResouceAmount>
        {
            { stocks.crystal, new ResouceAmount("Crystal") },
            { stocks.money, new ResouceAmount("Money") },
            { stocks.energy, new ResouceAmount("Energy") },
        };
        // Registration comes last, so a notification cannot arrive before Resources is filled.
        notifier.AddHandler(this);
    }

    public Dictionary<uint, ResouceAmount> Resources { get; }

    public string History => $"экономия энергии: {_energySaving}\n{_history}";

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
    {
        // Changes to ids other than the three registered ones are ignored.
        if (Resources.TryGetValue(protoId, out var counter))
            counter.Add(diff);
    }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner)
    {
        if (Resources.TryGetValue(protoId, out var counter))
            counter.Spend(diff);
    }

    public void OnImprovedGeneratedItem(M2LuckyClickResult lc)
    {
        var from = _difficulties.GetDifficulty(lc.From.id);
        // With no separate unimproved result, the item the drop started from serves as the
        // baseline.
        var plain = lc.ToNoImprovement ?? lc.From;
        var noImprovement = _difficulties.GetDifficulty(plain.id);
        var to = _difficulties.GetDifficulty(lc.To.id);
        var chosen = _difficulties.GetDifficulty(lc.LC.id);
        // Comparing before subtracting keeps a worse or equal result from lowering the total:
        // difficulty 12 against a baseline of 8 saves 4, while 8 against 12 saves 0.
        var saved = to > noImprovement ? to - noImprovement : 0;
        _energySaving += saved;
        var e = _analytic.New<Analytics.Catalogue.LuckyClick>();
        e.lucky_click_id = lc.Id;
        e.final_chance = lc.FinalChance;
        e.click_amount = lc.ClickAmount;
        e.hard_pitty = lc.HardPitty;
        e.order_level_limit = lc.OrderLevelLimit;
        e.energy_save = saved;
        e.chance_limits_session = lc.ChanceLimitsSession;
        e.chance_limits_daily = lc.ChanceLimitsDaily;
        e.is_ultra_mode_active = lc.IsUltraModeActive;
        e.item_proto_id = lc.To.id;
        // A negative level is raised to 0 first, since casting -1 straight to uint would wrap to a
        // huge number.
        e.item_lvl = (uint)Math.Max(0, lc.Sequence.GetLevel(lc.To.id));
        e.item_sequence = lc.Sequence.Id;
        e.segment_id = (byte)lc.SegmentId;
        _analytic.Fire(e);
        // Each drop adds to the same string, which grows until ResetAll.
        _history =
            $"{_history}\nвыпал из генератора {lc.From.strid} ({from}), мак уровень в генераторе {lc.MaxLevelInGenerator}, "
            + $"lc delta +{lc.Delta}, уровень после lc {lc.LC.strid} ({chosen}), x{lc.xN} итого {plain.strid} "
            + $"({noImprovement}) -> {lc.To.strid} ({to}), экономия {saved}, chance {lc.FinalChance}, "
            + $"click_amount {lc.ClickAmount}";
    }

    public void ResetAll()
    {
        _history = "";
        _energySaving = 0;
        // Counters are zeroed in place, so code holding one of them keeps seeing live values.
        foreach (var counter in Resources.Values)
            counter.Reset();
    }

    public void Dispose() => _notifier.RemoveHandler(this);
}
