using System.Numerics;

namespace Orvane.Engine;

/// <summary>
/// Performs a simulated tap on the game's own input, as a finger would: the pointer goes down at the point and up
/// again. Screen points are window pixels, origin top left, as the camera gives them; z is carried and ignored.
/// </summary>
public interface IInputDriver
{
    /// <summary>Taps at the point; true once the pointer is up again and the tap had its effect.</summary>
    Task<bool> Tap(int id, Vector3 screenPos);
}

/// <summary>A driver that can also drag: down at one point, moving along the line, up at the other.</summary>
public interface IInputDragDriver : IInputDriver
{
    Task<bool> Drag(int id, Vector3 from, Vector3 to);
}

/// <summary>
/// The driver of a host that has no input device of its own to inject into (the headless host of the tests): the
/// pointer events are fed straight to the world's input system, a frame apart.
/// </summary>
public sealed class WorldInputDriver(World world) : IInputDragDriver
{
    /// <summary>A pointer id no finger or mouse uses.</summary>
    public const int PointerId = 77;

    public async Task<bool> Tap(int id, Vector3 screenPos)
    {
        var point = new Vector2(screenPos.X, screenPos.Y);
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, PointerId, point));
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, PointerId, point));
        await world.Waits.NextFrame();
        return true;
    }

    public async Task<bool> Drag(int id, Vector3 from, Vector3 to)
    {
        const int moves = 8;
        var start = new Vector2(from.X, from.Y);
        var end = new Vector2(to.X, to.Y);
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, PointerId, start));
        for (var i = 1; i <= moves; i++)
        {
            await world.Waits.NextFrame();
            world.Input.Feed(
                new RawPointerEvent(RawPointerKind.Move, PointerId, Vector2.Lerp(start, end, i / (float)moves))
            );
        }
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, PointerId, end));
        await world.Waits.NextFrame();
        return true;
    }
}
