using Orvane.Core;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The trace of a long play that two plays from the same start must share: every step of the player with the moment,
/// the frame of the play and the state of the game's and the board's draws it was taken at, and the game's state at the end of
/// each day.
/// </summary>
public static class ReplayTrace
{
    /// <summary>Plays <paramref name="days"/> days of <paramref name="player"/>'s game and returns its trace.</summary>
    public static List<string> Play(CalendarPlayer player, int days, Func<string>? extra = null)
    {
        var game = player.Game;
        var trace = new List<string>();
        // Frames are counted from the play's start: the game's start takes as many as its peers' answers need.
        var start = game.Host.World.Time.Frame;
        player.Traced = step =>
            trace.Add(
                $"{player.Now} frame {game.Host.World.Time.Frame - start} {game.Host.World.Random.CurrentState} "
                    + $"board {game.Factory.Get<Orvane.M2.IM2Random>().GetRandomSeed()}: {step}"
            );
        player.PlayDays(days, afterDay: day => trace.Add($"day {day + 1}: {player.Fingerprint()}{extra?.Invoke()}"));
        trace.Add(player.Fingerprint());
        return trace;
    }

    /// <summary>Fails where two traces part, with the steps around it from each.</summary>
    public static void AssertSame(List<string> first, List<string> second)
    {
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
}
