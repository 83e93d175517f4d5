/*
 * Checks how TourShard splits a tour between several walks and how it reads its K/N text. The
 * first test builds all the shards of one count and looks at them together, because nothing
 * skipped and nothing taken twice can only be seen on the whole set.
 */
using Orvane.Game.Tour;

namespace Orvane.Game.Tests.Tour;

public sealed class TourShardTests
{
    private static readonly IReadOnlyList<TourStop> TownStops =
    [
        .. Enumerable.Range(0, 19).Select(i => new TourStop($"stop-{i}", TourLeg.Town, i, _ => Task.CompletedTask)),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Walks_that_share_the_tour_take_every_part_once_in_the_order_of_one_walk(int count)
    {
        var walks = Enumerable.Range(1, count).Select(k => new TourShard(k, count)).ToList();
        Assert.Single(walks, w => w.WalksLobbyAndBoard);
        Assert.Single(walks, w => w.WalksPlaces);
        // The town's stops, walk after walk, are the whole leg in its order.
        Assert.Equal(TownStops, walks.SelectMany(w => w.TownShare(TownStops)));
        // With more than two walks the first is left out of this bound, and each later one must
        // take at least an even share rounded down: for 5 walks, 19 / 4 = 4 stops.
        if (count > 2)
            Assert.All(walks.Skip(1), w => Assert.InRange(w.TownShare(TownStops).Count, 19 / (count - 1), 19));
        // A later walk's pictures number after an earlier one's, the places last of all.
        Assert.Equal(walks.Select(w => w.FirstNumber).Order(), walks.Select(w => w.FirstNumber));
        Assert.True(walks.Single(w => w.WalksPlaces).FirstNumber == walks.Max(w => w.FirstNumber));
    }

    [Theory]
    [InlineData("2/4", 2, 4)]
    [InlineData("1/1", 1, 1)]
    [InlineData("0/4", 0, 0)]
    [InlineData("5/4", 0, 0)]
    [InlineData("2/0", 0, 0)]
    [InlineData("2", 0, 0)]
    [InlineData("a/b", 0, 0)]
    public void A_shard_is_read_as_K_of_N_and_anything_else_is_refused(string text, int number, int count)
    {
        // A count of 0 in the data marks a text that must give null, as with 5/4, where the number
        // exceeds the count.
        var shard = TourShard.Parse(text);
        if (count == 0)
            Assert.Null(shard);
        else
            Assert.Equal(new TourShard(number, count), shard);
    }
}
