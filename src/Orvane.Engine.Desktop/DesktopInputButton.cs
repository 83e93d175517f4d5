using System.Numerics;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The left button as the game sees it. The window reports each press and release as it comes; the game is handed
/// one change a frame, in order, so a press and release that fall within one frame (a touchpad's quick tap) reach it as
/// a press one frame and a release the next. Without such reports the button's state read each frame is followed.
/// A report may carry where the pointer stood as it came, so a press is placed where it was made, not where the pointer
/// has gone by the frame.
/// </summary>
internal sealed class DesktopInputButton
{
    /// <summary>More reports than this waiting means the game stopped listening; the oldest are let go.</summary>
    public const int MostWaiting = 16;

    private readonly Queue<(bool Down, Vector2? At)> _heard = new();

    /// <summary>Whether the game has the button down.</summary>
    public bool Down { get; private set; }

    /// <summary>Where the pointer stood when the change last handed on was reported; null when none said.</summary>
    public Vector2? At { get; private set; }

    /// <summary>A press (true) or release (false) the window reported, with where the pointer stood if known.</summary>
    public void Heard(bool down, Vector2? at = null)
    {
        if (_heard.Count >= MostWaiting)
            _heard.Dequeue();
        _heard.Enqueue((down, at));
        HeardCount++;
    }

    /// <summary>The reports heard so far, of which all but those still waiting are handed on or let go.</summary>
    public long HeardCount { get; private set; }

    /// <summary>The reports heard so far that are handed on or let go: all but those waiting.</summary>
    public long DoneCount => HeardCount - _heard.Count;

    /// <summary>Lets go of the reports not yet handed on, heard while the game was not listening.</summary>
    public void Forget() => _heard.Clear();

    /// <summary>
    /// The change the game sees this frame: true for a press, false for a release, null for none. Reports come first;
    /// once they are all handed on, the button follows its state as read now, so no report missed leaves it stuck.
    /// </summary>
    public bool? Next(bool downNow)
    {
        while (_heard.TryDequeue(out var report))
            if (report.Down != Down)
            {
                At = report.At;
                return Down = report.Down;
            }
        At = null;
        if (downNow == Down)
            return null;
        return Down = downNow;
    }
}
