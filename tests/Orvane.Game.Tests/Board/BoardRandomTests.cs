using Orvane.Core;
using Orvane.Game.Board;
using Orvane.M2;

namespace Orvane.Game.Tests.Board;

/// <summary>
/// The board draws from one seeded source that the game makes at launch: from the second it starts in, or from the
/// seed the start names when a run must replay.
/// </summary>
public sealed class BoardRandomTests
{
    private static readonly DateTimeOffset At = TestClock.Start.AddDays(1);

    [Fact]
    public void Launches_in_different_seconds_draw_differently_and_a_named_seed_replays_at_any_time()
    {
        var first = Launch(At, seed: null);
        var later = Launch(At.AddHours(1), seed: null);
        Assert.InRange(first.Seed, At.ToUnixTimeSeconds() - 1, first.Until);
        Assert.InRange(later.Seed, At.AddHours(1).ToUnixTimeSeconds() - 1, later.Until);
        Assert.NotEqual(first.Draws, later.Draws);
        Assert.NotEqual(first.WorldDraws, later.WorldDraws);

        var seeded = Launch(At, seed: 5);
        var again = Launch(At.AddHours(1), seed: 5);
        Assert.Equal(5, seeded.Seed);
        Assert.Equal(seeded.Draws, again.Draws);
        Assert.Equal(seeded.WorldDraws, again.WorldDraws);
        Assert.NotEqual(first.Draws, seeded.Draws);
    }

    [Theory]
    [InlineData(1_800_000_000L, 1_800_000_000)]
    [InlineData(4_294_967_296L + 12, 12)]
    [InlineData(2_147_483_648L, int.MinValue)]
    [InlineData(4_294_967_295L, -1)]
    public void The_clock_seed_is_the_lower_half_of_the_unix_seconds(long stamp, int seed)
    {
        Assert.Equal(seed, BoardBindings.BoardRandom(null, new Clock(stamp)).GetRandomSeed());
        Assert.Equal(9, BoardBindings.BoardRandom(9, new Clock(stamp)).GetRandomSeed());
    }

    // The seed the board's source was made with, the latest second it could have been made in, its next draws, and the
    // next draws of the world's own generator (the events' and scripts' random), which a player's launch seeds too.
    private static (long Seed, long Until, int[] Draws, int[] WorldDraws) Launch(DateTimeOffset at, int? seed)
    {
        using var game = TestGame.Launch(at, seed);
        // The game's own clock, which the seed was read from: its monotonic sum of an offset and the uptime can land a
        // hair either side of a whole second from the device's reading.
        var until = Math.Max(
            TestClock.Device.GetUtcNow().ToUnixTimeSeconds(),
            game.Factory.Get<ITimeProvider>().CurrentTimeStamp
        );
        var random = Assert.IsType<M2FixedRandom>(game.Factory.Get<IM2Random>());
        var generator = game.Factory.Get<M2RandomGenerator>();
        var draws = Enumerable.Range(0, 8).Select(_ => generator.RandomRange(0, 1_000_000)).ToArray();
        var worldDraws = Enumerable.Range(0, 8).Select(_ => game.Host.World.Random.Range(0, 1_000_000)).ToArray();
        Assert.Empty(game.Errors);
        return (random.InitialSeed, until, draws, worldDraws);
    }

    private sealed class Clock(long stamp) : ITimeProvider
    {
        public DateTime CurrentTime => DateTimeOffset.FromUnixTimeSeconds(stamp).UtcDateTime;

        public long CurrentTimeStamp => stamp;
    }
}
