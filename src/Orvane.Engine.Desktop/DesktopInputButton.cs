namespace Orvane.Engine.Desktop;

/// <summary>
/// The left button as the game sees it. The window reports each press and release as it comes; the game is handed
/// one change a frame, in order, so a press and release that fall within one frame (a touchpad's quick tap) reach it as
/// a press one frame and a release the next. Without such reports the button's state read each frame is followed.
/// </summary>
internal sealed class DesktopInputButton
{
    /// <summary>More reports than this waiting means the game stopped listening; the oldest are let go.</summary>
    public const int MostWaiting = 16;

    private readonly Queue<bool> _heard = new();

    /// <summary>Whether the game has the button down.</summary>
    public bool Down { get; private set; }

    /// <summary>A press (true) or release (false) the window reported.</summary>
    public void Heard(bool down)
    {
        if (_heard.Count >= MostWaiting)
            _heard.Dequeue();
        _heard.Enqueue(down);
    }

    /// <summary>Lets go of the reports not yet handed on, heard while the game was not listening.</summary>
    public void Forget() => _heard.Clear();

    /// <summary>
    /// The change the game sees this frame: true for a press, false for a release, null for none. Reports come first;
    /// once they are all handed on, the button follows its state as read now, so no report missed leaves it stuck.
    /// </summary>
    public bool? Next(bool downNow)
    {
        while (_heard.TryDequeue(out var down))
            if (down != Down)
                return Down = down;
        if (downNow == Down)
            return null;
        return Down = downNow;
    }
}
