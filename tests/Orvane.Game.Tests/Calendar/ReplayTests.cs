using Orvane.Core;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// A long play is worth its verdict only if it is the same play at every sitting: from the same start on the virtual
/// clock, the game and the player must come to the same board, stocks, orders and events.
/// </summary>
public sealed class ReplayTests
{
    [Fact]
    public void The_same_first_sitting_played_twice_from_the_same_start_ends_the_same()
    {
        var (first, demand) = PlayTheFirstSitting();
        var (second, _) = PlayTheFirstSitting();
        // The sitting takes a new player to the level where orders start to be in demand, whose rolls must come from
        // the game's own seeded draws like every other draw of the board.
        Assert.True(demand, first);
        Assert.Equal(first, second);
    }

    private static (string Fingerprint, bool Demand) PlayTheFirstSitting()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = CalendarPlayer.BindClock(clock);
        using var game = TestGame.New();
        clock.FollowFrames(game.Host.World);
        var player = new CalendarPlayer(game, clock);
        player.Session();
        return (player.Fingerprint(), game.Factory.Get<Orvane.Game.Orders.OrdersPersistent>().Demand!.IsEnabled());
    }
}
