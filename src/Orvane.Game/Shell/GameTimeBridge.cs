using Orvane.Core;

namespace Orvane.Game.Shell;

/// <summary>
/// The game clock over the trusted wall clock: moving the device clock does not move the game's time, and the
/// developer menu can push it forward.
/// </summary>
public sealed class GameTimeBridge(WallClock clock) : GameTime
{
    private readonly WallClock _clock = clock;

    public override long CalcTimeStampNow() => (long)_clock.CalcTimeStamp();

    /// <summary>Shifts the game's time by the given seconds from the next tick on; for the developer menu.</summary>
    public void DebugAddTime(double seconds) => _clock.DebugIncNTPOffset(seconds);

    public override string ToString() => _clock.ToString();
}
