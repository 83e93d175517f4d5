/*
 * Checks how demand points are granted, capped and spent, with time and level set by hand. Fixture
 * builds the points over a limits object, a clock and a level, and returns all four, so a test can
 * move the clock or the level between calls and see the next call follow. The balance and the time
 * of the next daily grant are also read from the limits object.
 */
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>The demand points: capped by the level's row, refilled once a day, never spent below zero.</summary>
public sealed class OrderDemandPointsTests
{
    /// <summary>
    /// Twelve hours before midnight UTC: adding 11 hours stays within the same day, while adding
    /// days crosses the restore time.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 29, 12, 0, 0, DateTimeKind.Utc);

    private sealed class Clock : ITimeProvider
    {
        public DateTime Now = Noon;

        public DateTime CurrentTime => Now;

        /// <summary>
        /// Now keeps its UTC kind through AddHours and AddDays, so the offset is zero and the stamp
        /// doesn't depend on the machine's time zone.
        /// </summary>
        public long CurrentTimeStamp => new DateTimeOffset(Now).ToUnixTimeSeconds();
    }

    private sealed class Levels(uint level) : IActiveOrderPoolLevels
    {
        public uint CurLevel { get; set; } = level;

        public void Setup() { }
    }

    private static (OrderDemandPoints Points, OrderGeneratorLimits Limits, Clock Clock, Levels Levels) Fixture()
    {
        var clock = new Clock();
        var limits = new OrderGeneratorLimits(new ConfM2OrderGenerationSettings(), clock, new DataOrderGeneration());
        var levels = new Levels(2);
        var points = new OrderDemandPoints(
            limits,
            new ConfOrderDemand { initial_points = 12 },
            levels,
            new MergeTaggedLogger("OrderDemand", false)
        );
        // At the fixture's level 2 the second row counts (cap 20, 4 a day), from level 5 the first
        // (cap 40, 7 a day). Only hard orders have a restore entry.
        points.ChangeOptions(
            new ConfOrderDemandOption
            {
                points_limits =
                [
                    // Rows need not be sorted: the largest start at or below the level counts.
                    new()
                    {
                        since_paz_level = 5,
                        day_points = 7,
                        points_max_limit = 40,
                    },
                    new()
                    {
                        since_paz_level = 0,
                        day_points = 4,
                        points_max_limit = 20,
                    },
                ],
                points_restore_by_order_difficulty_type =
                [
                    new() { order_difficulty = EnumOrderDifficulty.Hard, restores = 3 },
                ],
            }
        );
        return (points, limits, clock, levels);
    }

    /// <summary>
    /// Levels 4 and 5 stand on both sides of the border between the rows.
    /// </summary>
    [Theory]
    [InlineData(0u, 20u, 4u)]
    [InlineData(4u, 20u, 4u)]
    [InlineData(5u, 40u, 7u)]
    [InlineData(9u, 40u, 7u)]
    public void The_cap_and_the_daily_points_come_from_the_row_of_the_level(uint level, uint cap, uint day)
    {
        var rows = new List<ConfOrderDemandPointsLimits>
        {
            new()
            {
                since_paz_level = 5,
                day_points = 7,
                points_max_limit = 40,
            },
            new()
            {
                since_paz_level = 0,
                day_points = 4,
                points_max_limit = 20,
            },
        };
        Assert.Equal(cap, OrderDemandExtensions.PointsMaxLimit(rows, level));
        Assert.Equal(day, OrderDemandExtensions.DayPoints(rows, level));
        // With no row starting at or below level 2 the cap is zero, and the lookup doesn't throw.
        Assert.Equal(0u, OrderDemandExtensions.PointsMaxLimit([new() { since_paz_level = 3 }], 2));
    }

    [Fact]
    public void The_first_check_grants_the_initial_points_and_later_ones_the_level_points_once_a_day()
    {
        var (points, limits, clock, _) = Fixture();

        points.CheckDayRestore();
        Assert.Equal(12f, points.CurPoints);
        var tomorrow = new DateTimeOffset(Noon.Date.AddDays(1)).ToUnixTimeSeconds();
        Assert.Equal(tomorrow, limits.OrderDemandPointsRestoreTime);

        points.CheckDayRestore();
        // 23:00 on the same day is still short of the restore time, so the balance must stay at
        // 12.
        clock.Now = Noon.AddHours(11);
        points.CheckDayRestore();
        Assert.Equal(12f, points.CurPoints);

        // Three days away still bring one day's points.
        clock.Now = Noon.AddDays(3);
        points.CheckDayRestore();
        points.CheckDayRestore();
        // 12 + 4 = 16: the second check at the same moment adds nothing.
        Assert.Equal(16f, points.CurPoints);
    }

    [Fact]
    public void Points_stop_at_the_cap_and_a_spend_above_them_leaves_zero()
    {
        var (points, limits, _, levels) = Fixture();

        points.Add(30);
        Assert.Equal(20f, points.CurPoints);
        points.Restore(EnumOrderDifficulty.Hard);
        Assert.Equal(20f, points.CurPoints);

        // A lowered cap does not cut points already held.
        levels.CurLevel = 5;
        // 20 + 25 = 45 is cut to the cap of 40 that level 5 brings.
        points.Add(25);
        Assert.Equal(40f, points.CurPoints);
        levels.CurLevel = 2;
        points.Add(1);
        Assert.Equal(40f, points.CurPoints);

        // More than the 40 held, so the balance ends at 0 and not at -1.5.
        points.Spend(41.5f);
        Assert.Equal(0f, limits.OrderDemandPoints);
        points.Restore(EnumOrderDifficulty.Hard);
        // Easy has no restore entry and adds nothing, which leaves the 3 points of the hard order.
        points.Restore(EnumOrderDifficulty.Easy);
        Assert.Equal(3f, points.CurPoints);
    }
}
