/*
 * Checks the cumulative counters that are reported at milestones such as a new level. A
 * GameInventory tells the notifier of its changes, CumulStatsManager turns them into stats by item
 * id, and GlobalCumulStatsListener adds those to its rows, one per key. Purchases, sessions and
 * orders enter through the manager instead. A row counts after it is initialised, so the
 * constructor seeds a new game's state before loading it. The last tests drive CumulStatsAccessor
 * directly on single rows.
 */
using Orvane.Core;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Economy.Stats;
using Orvane.Schema;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Economy;

public sealed class CumulStatsTests
{
    private readonly EconomicsFixture _f = new();
    private readonly GameInventoryNotifier _notifier = new();
    private readonly CumulStatsManager _manager;
    private readonly GlobalCumulStatsListener _listener;

    public CumulStatsTests()
    {
        // Tells the manager which item ids stand for money, energy, free gems and paid gems; a
        // swapped pair here would send earnings to the wrong counter.
        var stock = new ConfStockMap
        {
            money = Coins,
            energy = Energy,
            crystal = Bonus,
            crystal_paid = Paid,
        };
        _manager = new CumulStatsManager(_notifier, stock);
        _listener = new GlobalCumulStatsListener(_manager, _f.Analytic);
        _listener.Init();
        // StartNewGame must write its rows into the state before Load reads it. Loading a bare
        // DataGame gives rows that count nothing, as a test below shows.
        var state = new DataGame();
        GlobalCumulStatsListener.StartNewGame(state);
        _listener.Load(state);
    }

    /// <summary>
    /// Rows are structs, so this gives a copy taken at the time of the call. Fetch it again after a
    /// change, as an earlier copy won't show the change.
    /// </summary>
    private DataCumulStats Row(EnumCumulStatsKey key) => _listener.Key2Data[key];

    [Fact]
    public void Initialised_rows_count_earnings_spendings_and_purchases()
    {
        var inventory = new GameInventory(_notifier);
        inventory.Add(Coins, 100);
        // Earned counters are gross, not net: after 100 in and 40 out, money_earned must still be
        // 100.
        inventory.Spend(Coins, 40);
        inventory.Add(Energy, 9);
        inventory.Spend(Energy, 4);
        inventory.Add(Paid, 3);
        _manager.OnBillingSuccess(149.0);
        _manager.Notify(EnumCumulStatType.SessionsCount, 1);
        _manager.Notify(EnumCumulStatType.OrdersCompleted, 1);
        // Neither of these two calls may move a counter. The first is negative, and the second
        // gives the rouble sum as a long where the billing path uses a double, so the row must
        // stay at 100 and 149.0.
        _manager.Notify(EnumCumulStatType.MoneyEarned, -5);
        _manager.Notify(EnumCumulStatType.RubSpent, 10L);

        foreach (var key in new[] { EnumCumulStatsKey.XP_LEVEL, EnumCumulStatsKey.LOCATION })
        {
            var row = Row(key);
            Assert.Equal(
                (100L, 9L, 4L, 3L, 1L, 149.0, 1L, 1L),
                (
                    row.money_earned,
                    row.energy_earned,
                    row.energy_spent,
                    row.paid_gems_earned,
                    row.purchase_count,
                    row.rub_spent,
                    row.sessions_count,
                    row.orders_completed
                )
            );
        }
        Assert.Equal(0, Row(EnumCumulStatsKey.DEBUG).money_earned);
    }

    [Fact]
    public void A_purchase_in_the_game_counts_with_its_price_in_the_milestone_rows()
    {
        using var game = TestGame.NewDeveloper();
        var billing = game.Factory.Get<Orvane.IAP.Billing>();
        var price = billing.Offers.OffersBySKU["tirra.gems.pouch"].InternalPrice;
        var rows = game.Factory.Get<GlobalCumulStatsListener>().Key2Data;
        // A struct copy, so the purchase can't change it and it can serve as the baseline for the
        // comparison below.
        var before = rows[EnumCumulStatsKey.XP_LEVEL];

        game.BuyOnTestStore("tirra.gems.pouch");
        game.Host.Step(30);

        var after = rows[EnumCumulStatsKey.XP_LEVEL];
        // With a price of zero the rouble check below would pass even if nothing had been added.
        Assert.True(price > 0);
        Assert.Equal((before.purchase_count + 1, before.rub_spent + price), (after.purchase_count, after.rub_spent));
    }

    [Fact]
    public void A_milestone_reports_its_period_and_starts_the_next_with_this_session()
    {
        _manager.Notify(EnumCumulStatType.MoneyEarned, 70);
        // Sends the XP_LEVEL row with 4 as its event number and restarts that row alone. The new
        // period opens with one session because the running session belongs to it too, while
        // LOCATION keeps its 70.
        _listener.SendAndResetWithInit(EnumCumulStatsKey.XP_LEVEL, 4, 0, 0);

        var e = Assert.Single(_f.Fired.OfType<CumulStats>());
        Assert.Equal((EnumCumulStatsKey.XP_LEVEL, 4L, 70L), (e.event_type, e.event_num, e.cumul_money_earned));
        var next = Row(EnumCumulStatsKey.XP_LEVEL);
        Assert.Equal((true, 1L, 0L), (next.is_init, next.sessions_count, next.money_earned));
        Assert.Equal(70, Row(EnumCumulStatsKey.LOCATION).money_earned);

        var state = new DataGame();
        _listener.Save(state);
        Assert.Equal(3, state.cumul_stats.Count);
    }

    [Fact]
    public void An_old_save_without_rows_counts_nothing_until_a_milestone()
    {
        var listener = new GlobalCumulStatsListener(_manager, _f.Analytic);
        listener.Init();
        // StartNewGame is skipped here, so the state holds no initialised rows and the 70 earned
        // next must not be counted.
        listener.Load(new DataGame());
        _manager.Notify(EnumCumulStatType.MoneyEarned, 70);
        Assert.All(listener.Key2Data.Values, row => Assert.Equal(0, row.money_earned));
    }

    // Each stat names the wire field it must land in, for both row kinds, so a crossed mapping shows.
    public static TheoryData<EnumCumulStatType, string> StatFields =>
        new()
        {
            { EnumCumulStatType.MoneyEarned, "money_earned" },
            { EnumCumulStatType.OrdersCompleted, "orders_completed" },
            { EnumCumulStatType.PaidGemsEarned, "paid_gems_earned" },
            { EnumCumulStatType.FreeGemsEarned, "free_gems_earned" },
            { EnumCumulStatType.PaidGemsSpent, "paid_gems_spent" },
            { EnumCumulStatType.FreeGemsSpent, "free_gems_spent" },
            { EnumCumulStatType.EnergyEarned, "energy_earned" },
            { EnumCumulStatType.EnergySpent, "energy_spent" },
            { EnumCumulStatType.PurchaseCount, "purchase_count" },
            { EnumCumulStatType.SessionsCount, "sessions_count" },
            { EnumCumulStatType.RubSpent, "rub_spent" },
        };

    [Theory]
    [MemberData(nameof(StatFields))]
    public void Game_and_event_rows_count_a_stat_in_the_same_field(EnumCumulStatType stat, string field)
    {
        // The expected array has a single 7, so the named counter moved and no other did. A stat
        // landing in a wrong field would give [-1], and one landing in both would give a 7 and a
        // -1.
        Assert.Equal(new[] { 7.0 }, CountOnce(new DataCumulStats(), stat, field));
        Assert.Equal(new[] { 7.0 }, CountOnce(new DataActivityCumulStats(), stat, field));
    }

    [Fact]
    public void Rows_that_do_not_count_yet_or_get_a_negative_value_stay_unchanged()
    {
        var accessor = new CumulStatsAccessor();
        var idle = new DataActivityCumulStats();
        // This row was never initialised, so the 5 must be dropped.
        accessor.Notify(ref idle, EnumCumulStatType.MoneyEarned, 5L);
        var counting = new DataCumulStats();
        Assert.True(accessor.Init(ref counting, incSessionCounter: false));
        // A second Init returns false and leaves the row alone: sessions_count stays 0 although
        // this call asks for the session to be counted.
        Assert.False(accessor.Init(ref counting, incSessionCounter: true));
        accessor.Notify(ref counting, EnumCumulStatType.MoneyEarned, -5L);
        accessor.Notify(ref counting, EnumCumulStatType.RubSpent, -1.0);
        Assert.Equal(
            (0L, 0L, 0.0, 0L),
            (idle.money_earned, counting.money_earned, counting.rub_spent, counting.sessions_count)
        );
    }

    // Counts 7 of one stat on a fresh row and gives the named field's value plus every other counter that moved.
    private static double[] CountOnce<TRow>(TRow row, EnumCumulStatType stat, string field)
        where TRow : struct, ICumulStatsRow
    {
        var accessor = new CumulStatsAccessor();
        accessor.Init(ref row, incSessionCounter: false);
        // Roubles are counted as a double and the other stats as a long, so the literal's type has
        // to match the stat.
        if (stat == EnumCumulStatType.RubSpent)
            accessor.Notify(ref row, stat, 7.0);
        else
            accessor.Notify(ref row, stat, 7L);
        // Reflection reads fields from an object, and boxing copies the struct, so this must come
        // after Notify or the counters would all read zero.
        object boxed = row;
        var counters = typeof(TRow)
            .GetFields()
            .Where(f => f.FieldType == typeof(long) || f.FieldType == typeof(double))
            .Select(f => (f.Name, Value: Convert.ToDouble(f.GetValue(boxed))))
            .ToList();
        // A field missing from the row type fails here by name, rather than looking like a crossed
        // mapping in the caller.
        Assert.Contains(counters, c => c.Name == field);
        // Marks a counter that moved under another name with -1, so it can't be mistaken for the
        // expected 7.
        return [.. counters.Where(c => c.Value != 0).Select(c => c.Name == field ? c.Value : -1)];
    }
}
