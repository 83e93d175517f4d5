using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Scripting.TestBot;

/// <summary>Simulated taps through the game's real input: press, release a frame later; one tap at a time.</summary>
public static class InputSimulation
{
    /// <summary>A pointer id no finger or mouse uses.</summary>
    private const int PointerId = 77;

    private static Task _last = Task.CompletedTask;

    public static Task Tap(Vector2 screen)
    {
        var previous = _last;
        _last = Run(previous, screen);
        return _last;
    }

    private static async Task Run(Task previous, Vector2 screen)
    {
        await previous;
        var world = World.Current ?? throw new InvalidOperationException("No game world to tap");
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, PointerId, screen));
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, PointerId, screen));
        await world.Waits.NextFrame();
    }
}
