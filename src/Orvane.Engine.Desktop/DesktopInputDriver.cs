using System.Numerics;

namespace Orvane.Engine.Desktop;

/// <summary>
/// Taps and drags on the window's own input: the gesture is played in the host's input poll beside the mouse, so it
/// reaches exactly what a hand there would. After the pointer is up the driver gives the game a moment of game time
/// to answer it.
/// </summary>
public sealed class DesktopInputDriver(DesktopInput input, World world) : IInputDragDriver
{
    /// <summary>How long after the release a gesture is counted as done, in game seconds.</summary>
    public const double SettleSeconds = 0.3;

    /// <summary>Pointer moves of a drag, one a frame.</summary>
    public const int DragMoves = 12;

    public async Task<bool> Tap(int id, Vector3 screenPos)
    {
        await input.Tap(new Vector2(screenPos.X, screenPos.Y));
        await world.Waits.Delay(SettleSeconds);
        return true;
    }

    public async Task<bool> Drag(int id, Vector3 from, Vector3 to)
    {
        await input.Drag(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), DragMoves);
        await world.Waits.Delay(SettleSeconds);
        return true;
    }
}
