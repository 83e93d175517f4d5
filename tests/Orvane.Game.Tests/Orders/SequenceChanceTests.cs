/*
 * Pins the rules for choosing a sequence by weight and for merging the settings of several levels
 * into one table. The first test draws repeatedly from one random source, and the second merges
 * two levels and compares the result with its source rows.
 */
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>The sequence-chance helpers of the order settings: weighted draws, ignore lists and the cumulative table.</summary>
public sealed class SequenceChanceTests
{
    private static ConfOrderGeneratorSequencesChanceItem Item(uint sequence, uint p) =>
        new() { sequence = sequence, p = p };

    [Fact]
    public void A_draw_skips_ignored_and_weightless_sequences_and_gives_zero_when_nothing_is_left()
    {
        var chance = new ConfOrderGeneratorSequencesChance { values = [Item(7, 1), Item(8, 5), Item(9, 0)] };
        var rand = new M2FixedRandom(11);

        // Weights 1 and 5 give sequence 7 about one draw in six, so fifty draws reach both; 9
        // weighs 0 and must not appear.
        var drawn = Enumerable.Range(0, 50).Select(_ => OrdersExtensions.GetRandomSequenceId(chance, rand)).ToHashSet();
        Assert.Equal([7u, 8u], drawn.Order());
        Assert.All(Enumerable.Range(0, 20), _ =>
            Assert.Equal(7u, OrdersExtensions.GetRandomSequenceId(chance, rand, [8]))
        );
        Assert.Equal(0u, OrdersExtensions.GetRandomSequenceId(chance, rand, [7, 8]));
        Assert.Equal(0u, OrdersExtensions.GetRandomSequenceId(null, rand));
        // Listing is what counts here, not weight: 9 is found although it can't be drawn.
        Assert.True(OrdersExtensions.ContainsSequence(chance.values, 9));
        Assert.False(OrdersExtensions.ContainsSequence(chance.values, 10));
    }

    [Fact]
    public void Each_level_of_the_cumulative_table_inherits_the_sequences_it_does_not_list_itself()
    {
        var low = new ConfOrderGeneratorSequencesChance { paz_level = 0, values = [Item(1, 2), Item(2, 2)] };
        var high = new ConfOrderGeneratorSequencesChance
        {
            paz_level = 5,
            shuffle_bag_size_ratio = 3,
            values = [Item(2, 9), Item(3, 1)],
        };

        var table = OrdersExtensions.GetValue([low, high]);

        Assert.Equal([1u, 2u], table[0].values.Select(v => v.sequence));
        // Level 5 keeps its own entries first, with 2 at its own weight 9 rather than the lower
        // level's 2, and then takes over only sequence 1, which it does not list.
        Assert.Equal([(2u, 9u), (3u, 1u), (1u, 2u)], table[1].values.Select(v => (v.sequence, v.p)));
        Assert.Equal((5u, 3f), (table[1].paz_level, table[1].shuffle_bag_size_ratio));
        // The source rows keep their own lists.
        Assert.Equal(2, high.values.Count);
        Assert.NotSame(low.values, table[0].values);
        Assert.Empty(OrdersExtensions.GetValue([]));
    }
}
