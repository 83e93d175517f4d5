/*
 * Checks the daily energy counter in a running game: spending adds to today's total, the total
 * survives a restart, and the turn of the day sends it as an average and clears it. The tracker is
 * looked up afresh for each check, so the values read after the restart come from the restarted
 * game.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Quillon;

namespace Orvane.Game.Tests.Analytics;

public sealed class EnergySpendTests
{
    private const string Energy = "@item/stocks/energy";

    [Fact]
    public void Energy_spent_in_play_is_counted_kept_over_a_restart_and_averaged_when_the_day_turns()
    {
        using var game = TestGame.New();
        game.Give(Energy, 10);
        // Only the negative change counts as spending: the total is 3, not the 7 left over or the
        // 13 moved.
        game.Give(Energy, -3);
        Assert.Equal(3, Tracker(game).TodayEnergySpendValue);

        game.Restart(toBoard: false);
        Assert.Equal(3, Tracker(game).TodayEnergySpendValue);

        var fired = new Recorder();
        game.Factory.Get<Analytic>().AddReporter(fired);
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        // Moves the clock on by 86,400 seconds, one full day. With a single day of 3 behind it,
        // the average is 3.
        clock.DebugAddTime(86_400);
        try
        {
            game.Host.RunUntil(() => fired.Of<AvgDailyEnergySpend>().Any(), 240);
            Assert.Equal(3f, Assert.Single(fired.Of<AvgDailyEnergySpend>()).avg_daily_energy_spend);
            Assert.Equal(0, Tracker(game).TodayEnergySpendValue);
            Assert.Equal(3f, Tracker(game).AvgDailyEnergySpendValue);
        }
        finally
        {
            // The device's unbiased clock is one for the process.
            clock.DebugAddTime(-86_400);
        }
    }

    private static IM2EnergyAnalytics Tracker(TestGame game) =>
        game.Factory.Find<IM2EnergyAnalytics>() ?? throw new InvalidOperationException("no energy tracker");

    private sealed class Recorder : IAnalyticsReporter
    {
        private readonly List<AnalyticsEvent> _events = [];

        public IEnumerable<T> Of<T>() => _events.OfType<T>();

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => _events.Add(e);
    }
}
