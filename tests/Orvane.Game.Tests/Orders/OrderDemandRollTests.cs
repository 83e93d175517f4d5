/*
 * Checks that demand rolls can be repeated from a seed. Rolls builds a demand of its own, draws 60
 * grades with their coin changes and returns them in order; the test runs it twice and compares
 * the lists.
 */
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>Whether a new order is in demand, and by how much, is drawn from the orders' own seeded source.</summary>
public sealed class OrderDemandRollTests
{
    private sealed class Levels(uint level) : IActiveOrderPoolLevels
    {
        public uint CurLevel { get; set; } = level;

        public void Setup() { }
    }

    [Fact]
    public void Two_demands_drawing_from_the_same_seed_roll_the_same_grades_and_coins()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var conf = configs.Find<ConfOrderDemand>(OrderDemand.ConfPath)!;
        var settings = game.Factory.Get<ConfM2OrderGenerationSettings>();
        var time = game.Factory.Get<ITimeProvider>();

        List<(EnumOrderDemandGrade, float)> Rolls()
        {
            // The random source and the generation data are new on each run, so neither the
            // position in the sequence nor the points left over reach the second run. The last
            // argument settles on the first segment both times.
            var demand = new OrderDemand(
                configs,
                conf,
                new M2FixedRandom(7),
                new OrderGeneratorLimits(settings, time, new DataOrderGeneration()),
                new Levels(8),
                segments => segments[0]
            );
            var rolls = new List<(EnumOrderDemandGrade, float)>();
            for (var i = 0; i < 60; i++)
            {
                var roll = demand.Roll(EnumOrderType.Generated, EnumOrderDifficulty.Hard);
                rolls.Add((roll.Grade, roll.DeltaCoins));
                // Hard orders delivered keep the points up, so that demand keeps being rolled.
                demand.Points.Restore(EnumOrderDifficulty.Hard);
            }
            return rolls;
        }

        var first = Rolls();
        // Both kinds of grade must occur, or the comparison below could pass on a list of nothing
        // but normal rolls.
        Assert.Contains(first, r => r.Item1 != EnumOrderDemandGrade.Normal);
        Assert.Contains(first, r => r.Item1 == EnumOrderDemandGrade.Normal);
        Assert.Equal(first, Rolls());
    }
}
