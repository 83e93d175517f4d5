using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Scripting.TestBot;

/// <summary>
/// The bot's taps: one at a time, through an input driver of the host, so each reaches exactly what a finger there
/// would. A second tap waits, checking once a frame, until the first has ended.
/// </summary>
public sealed class InputSimulation
{
    public int ids { get; private set; }

    public bool busy { get; private set; }

    public IInputDriver? driver { get; private set; }

    /// <summary>The host's own driver when it offers one, else one that feeds the world's input directly.</summary>
    public static IInputDriver PickDriver()
    {
        var world = World.Current ?? throw new InvalidOperationException("No game world to tap");
        return world.InputDriver ?? new WorldInputDriver(world);
    }

    public void SetDriver(IInputDriver driver) => this.driver = driver;

    /// <summary>Frames a gesture waits for what lies at its start to take a press before it gives up.</summary>
    public const int ReadyFrames = 600;

    public Task<bool> Tap(Vector3 screen_pos) =>
        Perform("Tap pos: " + Text(screen_pos), screen_pos, (d, id) => d.Tap(id, screen_pos));

    /// <summary>A drag from one screen point to another, in turn with the taps; the driver must be able to drag.</summary>
    public Task<bool> Drag(Vector3 from, Vector3 to) =>
        Perform("Drag: " + Text(from) + " -> " + Text(to), from, (d, id) =>
            d is IInputDragDriver drag
                ? drag.Drag(id, from, to)
                : throw new InvalidOperationException("This host's input driver cannot drag")
        );

    private async Task<bool> Perform(string log, Vector3 start, Func<IInputDriver, int, Task<bool>> gesture)
    {
        var world = World.Current ?? throw new InvalidOperationException("No game world to tap");
        while (busy)
            await world.Waits.NextFrame();
        busy = true;
        try
        {
            await UntilPressable(world, new Vector2(start.X, start.Y));
            Log.Warn(log);
            ids++;
            return await gesture(driver ?? PickDriver(), ids);
        }
        finally
        {
            busy = false;
        }
    }

    // As a person waits for a window to open and show before touching it, a gesture waits until what lies where it
    // starts takes a press; one that never does fails the script instead of pressing where input is off.
    private static async Task UntilPressable(World world, Vector2 point)
    {
        var why = world.Input.WhyPressWouldMiss(point);
        for (var frame = 0; frame < ReadyFrames && why is not null; frame++)
        {
            await world.Waits.NextFrame();
            why = world.Input.WhyPressWouldMiss(point);
        }
        if (why is not null)
            throw new InvalidOperationException(
                $"Nothing at {Text(new Vector3(point, 0))} took a press in {ReadyFrames} frames: {why}"
            );
    }

    public static string Text(Vector3 v) => FormattableString.Invariant($"({v.X:0.##}, {v.Y:0.##}, {v.Z:0.##})");
}
