using Orvane.Game.Tour;

namespace Orvane.Game.Tests.Tour;

public sealed class TourShardTests
{
    private static readonly string[] Steps = [.. Enumerable.Range(0, 200).Select(i => $"step-{i}")];

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Walks_that_share_the_tour_picture_every_step_once_and_each_walk_takes_a_share(int count)
    {
        var walks = Enumerable.Range(1, count).Select(k => new TourShard(k, count)).ToList();
        Assert.All(Steps, step => Assert.Single(walks, w => w.Pictures(step)));
        Assert.All(walks, w => Assert.InRange(Steps.Count(w.Pictures), Steps.Length / count / 2, Steps.Length));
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
        var shard = TourShard.Parse(text);
        if (count == 0)
            Assert.Null(shard);
        else
            Assert.Equal(new TourShard(number, count), shard);
    }
}
