using Orvane.Core;
using Orvane.Game.Tests;
using Orvane.Game.Tests.Calendar;

namespace Orvane.Calendar.Tests;

/// <summary>
/// A long play is worth its verdict only if it is the same play at every sitting. Twelve days from a new game, played
/// twice from the same start on the virtual clock, must take the same steps at the same moments with the game's draws
/// at the same point, and end each day on the same board, stocks, orders and events.
/// </summary>
public sealed class ReplayDaysTests
{
    private const int Days = 12;

    [Fact]
    public void Twelve_days_played_twice_from_the_same_start_take_the_same_steps_and_end_each_day_the_same() =>
        ReplayTrace.AssertSame(Play(), Play());

    private static List<string> Play()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = CalendarPlayer.BindClock(clock);
        using var game = TestGame.New();
        clock.FollowFrames(game.Host.World);
        return ReplayTrace.Play(new CalendarPlayer(game, clock), Days);
    }
}
