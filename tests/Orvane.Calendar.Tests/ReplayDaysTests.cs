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
    public void Twelve_days_played_twice_from_the_same_start_take_the_same_steps_and_end_each_day_the_same()
    {
        var first = Play();
        var second = Play();
        var same = first.Zip(second).TakeWhile(p => p.First == p.Second).Count();
        if (same == first.Count && same == second.Count)
            return;
        string Around(List<string> trace) =>
            string.Join(Environment.NewLine, trace.Skip(Math.Max(0, same - 6)).Take(7));
        Assert.Fail(
            $"the plays part at step {same} of {first.Count} and {second.Count}; the first:{Environment.NewLine}"
                + $"{Around(first)}{Environment.NewLine}the second:{Environment.NewLine}{Around(second)}"
        );
    }

    // Every step of the player with the moment, the frame and the state of the game's and the board's draws it was
    // taken at, and the state of the game at the end of each day.
    private static List<string> Play()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = CalendarPlayer.BindClock(clock);
        using var game = TestGame.New();
        clock.FollowFrames(game.Host.World);
        var player = new CalendarPlayer(game, clock);
        var trace = new List<string>();
        player.Traced = step =>
            trace.Add(
                $"{player.Now} frame {game.Host.World.Time.Frame} {game.Host.World.Random.CurrentState} "
                    + $"board {game.Factory.Get<Orvane.M2.IM2Random>().GetRandomSeed()}: {step}"
            );
        player.PlayDays(Days, afterDay: day => trace.Add($"day {day + 1}: {player.Fingerprint()}"));
        trace.Add(player.Fingerprint());
        return trace;
    }
}
