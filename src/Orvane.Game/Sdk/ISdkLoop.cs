using Orvane.Engine;

namespace Orvane.Game.Sdk;

/// <summary>
/// The frame loop as the sign-in and ad adapters see it: polls once a frame, pauses in game time, wall-clock timers,
/// and callbacks from an SDK's own threads brought back to the loop.
/// </summary>
public interface ISdkLoop
{
    /// <summary>Completes once the condition holds, checked once a frame; the token cancels the wait.</summary>
    Task Until(Func<bool> condition, CancellationToken token);

    /// <summary>Waits game-frame time, which follows the engine's time scale and stops while no frames run.</summary>
    Task Delay(int milliseconds, CancellationToken token);

    /// <summary>Runs the action on the loop once the wall-clock time has passed; disposing the timer stops it.</summary>
    IDisposable AfterRealTime(int milliseconds, Action action);

    /// <summary>Runs the action on the loop: at once when called there, else at the loop's next turn.</summary>
    void Post(Action action);
}

/// <summary>The running world's frame loop.</summary>
public sealed class FrameSdkLoop : ISdkLoop
{
    public static readonly FrameSdkLoop Instance = new();

    public Task Until(Func<bool> condition, CancellationToken token) => Frames.Until(condition, token);

    public Task Delay(int milliseconds, CancellationToken token) => Frames.DelayMilliseconds(milliseconds, token);

    public IDisposable AfterRealTime(int milliseconds, Action action) =>
        new Timer(_ => Post(action), null, milliseconds, Timeout.Infinite);

    public void Post(Action action)
    {
        if (World.Current is not { } world || world.Context.IsOnLoop)
            action();
        else
            world.Context.Post(static a => ((Action)a!)(), action);
    }
}
