/*
 * Checks the service that refills a stock over time, here one unit of energy per 120 s up to a cap
 * of 100. The service keeps a stamp of the last check that moved it and compares it with the
 * manual clock, either when TriggerRegeneration is called or when the update manager runs. The
 * usual path is to hold an amount, stamp it, move the clock on and check again, then read the
 * inventory and the reported changes. Further tests cover changed configs, the save, odd clocks
 * and disposal.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Shell;
using Orvane.Schema;
using Orvane.Testing;
using R3;

namespace Orvane.Game.Tests.Economy;

public sealed class StockRegenatorsTests : IDisposable
{
    private const uint Energy = EconomicsFixture.Energy;
    private const uint Coin = EconomicsFixture.Coins;
    private const long Start = 1_700_000_000;

    private readonly ManualClock _clock = new(Start);
    private readonly EconomicsFixture _economy = new();
    /// <summary>
    /// The same inventory the service adds to, so amounts can be set up and read here directly.
    /// </summary>
    private Inventory _inventory => _economy.Inventory;
    private readonly UpdateManager _updates = new();
    private readonly List<StockRegenatorChangedInfo> _changes = [];
    private readonly StockRegenators _regen;

    public StockRegenatorsTests()
    {
        // The subscription follows straight after construction, so _changes holds every change
        // this instance reports during a test.
        _regen = Make(Conf(120));
        _regen.ValueChangedNotification.Subscribe(_changes.Add);
    }

    public void Dispose() => _regen.Dispose();

    private static ConfStockRegenerators Conf(long period, EnumContext context = EnumContext.GeneratedResource) =>
        new()
        {
            regenerators =
            [
                new ConfStockRegenerator
                {
                    proto_id = Energy,
                    max = 100,
                    regen_period_sec = period,
                    context = context,
                },
            ],
        };

    private StockRegenators Make(ConfStockRegenerators conf) =>
        new(conf, _clock, _inventory, _economy.Economics, _economy.Analytic, _updates);

    /// <summary>Holds the amount, stamps the regenerator at the current time and moves the clock on.</summary>
    private void HoldThenWait(long amount, long seconds)
    {
        _inventory.Add(Energy, amount);
        _regen.TriggerRegeneration();
        _clock.Now += seconds;
    }

    [Theory]
    [InlineData(95, 250, 97)] // two whole periods, the 10 s left over are dropped
    [InlineData(98, 1200, 100)] // ten periods away, only the two missing units
    [InlineData(0, 120 * 500, 100)] // units beyond the cap
    [InlineData(40, 119, 40)] // not yet a whole period
    [InlineData(100, 10_000, 100)] // full: time is not banked
    [InlineData(130, 10_000, 130)] // above the cap after a purchase
    public void RefillsByWholePeriodsUpToTheCap(long held, long wait, long expected)
    {
        HoldThenWait(held, wait);
        _updates.Update();
        Assert.Equal(expected, _inventory.Amount(Energy));
        // The reported differences add up to what was really granted, not to the periods that
        // passed: from 98 after ten periods the sum is 2. At or above the cap it is 0.
        Assert.Equal(expected - held, _changes.Sum(c => c.Diff));
    }

    [Fact]
    public void RefillMovesTheStampToNowAndReportsTheAmountBefore()
    {
        // 410 s hold three whole periods and 50 s over, so 40 becomes 43.
        HoldThenWait(40, 3 * 120 + 50);
        _regen.TriggerRegeneration();
        Assert.Equal([new StockRegenatorChangedInfo(Energy, 40, 3)], _changes);
        // A full 120 s remain because the stamp is now the current time. The 57 units still
        // missing up to 100 then take 57 periods.
        Assert.Equal(120, _regen.GetGenerateTimeLeft(Energy));
        Assert.Equal(57 * 120, _regen.SecondsUntilFullRegen(Energy));
        Assert.True(_regen.IsGenerated(Energy));

        // The dropped 50 s do not count towards the next unit.
        _clock.Now += 119;
        _regen.TriggerRegeneration();
        Assert.Equal(43, _inventory.Amount(Energy));
        _clock.Now += 1;
        _regen.TriggerRegeneration();
        Assert.Equal(44, _inventory.Amount(Energy));
    }

    [Fact]
    public void FullStockFollowsNowAndStartsAfreshOnceSpent()
    {
        HoldThenWait(100, 5000);
        // While the stock is full each check moves the stamp to now. Without that, the 5000 s
        // waited here would pay out as soon as one unit was spent.
        _regen.TriggerRegeneration();
        Assert.False(_regen.IsGenerated(Energy));
        Assert.Equal(0, _regen.SecondsUntilFullRegen(Energy));
        Assert.True(_inventory.Spend(Energy, 1));
        _clock.Now += 60;
        _regen.TriggerRegeneration();
        Assert.Equal(99, _inventory.Amount(Energy));
        // Only the 60 s since that check count, so half a period is left and the stock is still
        // 99.
        Assert.Equal(60, _regen.GetGenerateTimeLeft(Energy));
    }

    [Fact]
    public void AnABTestRowTakesEffectForTheRegeneratorWithItsStampKept()
    {
        var conf = Conf(120);
        // A separate service, because the test edits the conf object it was built from. The
        // fixture's own service shares the inventory but is not checked here, so it grants
        // nothing.
        using var regen = Make(conf);
        _inventory.Add(Energy, 10);
        regen.TriggerRegeneration();
        // The row is replaced in the same conf object; the service picks it up when the event
        // handler is called.
        conf.regenerators[0] = new ConfStockRegenerator
        {
            proto_id = Energy,
            max = 100,
            regen_period_sec = 30,
            context = EnumContext.GeneratedResource,
        };
        // A row for a stock with no regenerator adds none.
        conf.regenerators.Add(
            new ConfStockRegenerator
            {
                proto_id = Coin,
                max = 5,
                regen_period_sec = 1,
            }
        );

        regen.OnABConfigsUpdateEvent(default);
        _clock.Now += 90;
        regen.TriggerRegeneration();

        // 90 s at the new 30 s period give 3 units. At the old 120 s they would have given none.
        Assert.Equal(13, _inventory.Amount(Energy));
        Assert.Null(regen.Find(Coin));
    }

    [Fact]
    public void ClockMovedBackGrantsNothing()
    {
        HoldThenWait(10, 0);
        // The check after the step back grants nothing but moves the stamp back as well. Had the
        // stamp stayed at Start, the 120 s that follow would still lie before it and no unit would
        // come.
        _clock.Now -= 10_000;
        _regen.TriggerRegeneration();
        Assert.Equal(10, _inventory.Amount(Energy));
        _clock.Now += 120;
        _regen.TriggerRegeneration();
        Assert.Equal(11, _inventory.Amount(Energy));
    }

    [Fact]
    public void StampRoundTripsAndOfflineTimeIsGrantedOnTheFirstCheck()
    {
        HoldThenWait(50, 0);
        var state = new DataGame();
        // A leftover row for another item shows that Save replaces the list instead of adding to
        // it.
        state.stock_generators.Add(new DataStockGenerator { stock_proto_id = 99, last_regen_stamp = 5 });
        _regen.Save(state);
        Assert.Equal(
            [new DataStockGenerator { stock_proto_id = Energy, last_regen_stamp = Start }],
            state.stock_generators
        );

        // A day later a fresh service loads the stamp; rows for other items are ignored.
        _clock.Now += 24 * 3600;
        state.stock_generators.Add(new DataStockGenerator { stock_proto_id = Coin, last_regen_stamp = 1 });
        using var later = Make(Conf(120));
        later.Load(state);
        // The 50 missing units need 6000 s and 86400 s have passed, so the result is -80400.
        // Before the first check the value is not held at zero.
        Assert.Equal(Start + 50 * 120 - _clock.Now, later.SecondsUntilFullRegen(Energy));
        later.TriggerRegeneration();
        Assert.Equal(100, _inventory.Amount(Energy));
    }

    [Fact]
    public void OfflineTimeBelowTheCapCountsWholePeriods()
    {
        var state = new DataGame();
        state.stock_generators.Add(
            new DataStockGenerator { stock_proto_id = Energy, last_regen_stamp = Start - 7 * 120 - 30 }
        );
        _inventory.Add(Energy, 20);
        _regen.Load(state);
        // The stamp lies 870 s back: seven whole periods and 30 s. All of it shortens the time to
        // full, 9600 less 870, though only the seven periods turn into units.
        Assert.Equal(80 * 120 - 7 * 120 - 30, _regen.SecondsUntilFullRegen(Energy));
        _updates.Update();
        Assert.Equal(27, _inventory.Amount(Energy));
    }

    [Fact]
    public void ConfigurationUpdateKeepsTheStamp()
    {
        HoldThenWait(10, 100);
        _regen.UpdateConfs(Conf(50));
        _regen.TriggerRegeneration();
        // 100 s at the new 50 s period make 2 units. A stamp reset by the update would leave the
        // amount at 10.
        Assert.Equal(12, _inventory.Amount(Energy));
    }

    [Fact]
    public void UnknownItemQueriesAndNoneContext()
    {
        Assert.False(_regen.IsGenerated(Coin));
        Assert.Equal(0, _regen.GetGenerateTimeLeft(Coin));
        Assert.Equal(0, _regen.SecondsUntilFullRegen(Coin));

        // The test class disposes the service again at the end, so a second Dispose has to be
        // harmless.
        _regen.Dispose();
        using var broken = Make(Conf(120, EnumContext.None));
        _inventory.Add(Energy, 10);
        // Nothing is due yet, so the None context goes unnoticed; it throws only when a unit is to
        // be granted. The amount then stays at 10, so the throw comes before the add.
        broken.TriggerRegeneration();
        _clock.Now += 120;
        var e = Assert.Throws<InvalidOperationException>(broken.TriggerRegeneration);
        Assert.Equal("Invalid context", e.Message);
        Assert.Equal(10, _inventory.Amount(Energy));
    }

    [Fact]
    public void DisposedServiceLeavesTheUpdateManager()
    {
        var before = _updates.Count;
        _regen.Dispose();
        // The direct check inside this helper still works after Dispose, but no time has passed at
        // that point. The ten periods that follow could only be granted through the update
        // manager, which no longer calls the service.
        HoldThenWait(10, 1200);
        _updates.Update();
        Assert.Equal(before - 1, _updates.Count);
        Assert.Equal(10, _inventory.Amount(Energy));
    }
}
