/*
 * Tests the weighted average of daily energy spending, moving a manual clock across day
 * boundaries. Make loads the analytics from an empty save and collects each average it sends. A
 * day is closed by the first spend, update or check that falls on a later day, and only then does
 * its total enter the history.
 */
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.M2.Tests;

public class EnergyAnalyticsTests
{
    private static (M2EnergyAnalytics Analytics, ManualClock Clock, List<float> Sent) Make(params long[] weights)
    {
        var configs = new TestConfigs();
        configs.Add(
            new ConfM2EnergyAnalytics
            {
                id = 1,
                strid = "@m2_energy_analytics",
                weights = [.. weights],
            }
        );
        var clock = new ManualClock { Now = 1_700_000_000 };
        var sent = new List<float>();
        // The last argument, 7, is the resource id that counts as energy; spends of other ids are
        // ignored.
        var analytics = new M2EnergyAnalytics(configs, clock, sent.Add, 7);
        analytics.Load(new DataGame());
        return (analytics, clock, sent);
    }

    [Fact]
    public void Days_with_spending_are_averaged_by_their_weights_newest_last()
    {
        var (analytics, clock, sent) = Make(1, 3);
        // Spending is counted by size whatever its sign, so -100 here and 300 on the next day are
        // both added as positive amounts.
        analytics.OnInventorySpend(7, -100);
        analytics.OnInventorySpend(8, 999);
        clock.Now += 86400;
        // This spend first closes the previous day, which sends 100, and then starts the new day's
        // total.
        analytics.OnInventorySpend(7, 300);
        clock.Now += 86400;
        analytics.Update(200);
        // The newest day takes the last weight: (100 * 1 + 300 * 3) / 4 = 250.
        Assert.Equal(250, analytics.AvgDailyEnergySpendValue);

        // Three days without spending add no zeros to the history, so the average holds, and the
        // whole gap produces one more report, not three.
        clock.Now += 3 * 86400;
        analytics.Update(300);
        Assert.Equal(250, analytics.AvgDailyEnergySpendValue);
        Assert.Equal([0f, 100f, 250f, 250f], sent);

        var report = analytics.DebugInfo();
        Assert.Contains(
            "  [2] Energy [<color=white>300</color>] * Weight [<color=white>3</color>] = [<color=white>900</color>]  //  sum [<color=white>1000</color>]",
            report
        );
        Assert.Contains("<color=yellow>Result</color> : <color=white>1000 / 4 = 250</color>", report);

        var data = new DataGame();
        analytics.Save(data);
        Assert.Equal([100L, 300L], data.m2_energy_analytics.energy_spent_history);
    }

    [Fact]
    public void A_short_history_uses_the_last_weights_only()
    {
        var (analytics, clock, _) = Make(1, 2, 3);
        analytics.AddEnergySpent(120);
        clock.Now += 86400;
        analytics.CheckNewDay();
        // One day of history uses only the weight 3: 120 * 3 / 3 = 120. Dividing by all the
        // weights, 6, would give 60.
        Assert.Equal(120, analytics.AvgDailyEnergySpendValue);
    }
}
