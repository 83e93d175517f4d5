namespace Orvane.Engine;

/// <summary>Frame-loop waits of the current world, for game code: await Frames.Next(), Frames.Delay(0.5) ...</summary>
public static class Frames
{
    private static World World => World.Current ?? throw new InvalidOperationException("No world is running.");

    public static Task Next(CancellationToken token = default) => World.Waits.NextFrame(token);

    /// <summary>The next frame, without allocating; true when the token was cancelled (see <see cref="FrameWaits.NextTick"/>).</summary>
    public static FrameWaits.TickAwaitable Tick(CancellationToken token = default) => World.Waits.NextTick(token);

    public static Task Wait(int frames, CancellationToken token = default) => World.Waits.Frames(frames, token);

    public static Task EndOfFrame(CancellationToken token = default) => World.Waits.EndOfFrame(token);

    /// <summary>Waits scaled seconds (game time).</summary>
    public static Task Delay(double seconds, CancellationToken token = default) => World.Waits.Delay(seconds, token);

    public static Task DelayUnscaled(double seconds, CancellationToken token = default) =>
        World.Waits.Delay(seconds, token, unscaled: true);

    public static Task DelayMilliseconds(int milliseconds, CancellationToken token = default) =>
        World.Waits.DelayMilliseconds(milliseconds, token);

    public static Task Until(Func<bool> condition, CancellationToken token = default) =>
        World.Waits.Until(condition, token);

    public static Task While(Func<bool> condition, CancellationToken token = default) =>
        World.Waits.While(condition, token);

    /// <summary>Completes with the index of the first task to finish.</summary>
    public static async Task<int> FirstOf(params Task[] tasks)
    {
        var first = await Task.WhenAny(tasks);
        return Array.IndexOf(tasks, first);
    }

    /// <summary>Continues on the frame loop when awaited from another thread; at once when already on it.</summary>
    public static LoopAwaitable ToLoop() => new(World.Context);

    /// <summary>Awaitable that resumes on the frame loop.</summary>
    public readonly struct LoopAwaitable(MainLoopContext context) : System.Runtime.CompilerServices.INotifyCompletion
    {
        public LoopAwaitable GetAwaiter() => this;

        public bool IsCompleted => context.IsOnLoop;

        public void OnCompleted(Action continuation) => context.Post(static c => ((Action)c!)(), continuation);

        public void GetResult() { }
    }
}
