using System.Runtime.CompilerServices;

namespace Orvane.Engine;

/// <summary>
/// Awaits work done outside the game (a request to a server) and resumes on the game loop. The loop counts the work as
/// awaited until its resumption is queued, so a host that steps frames faster than a peer answers can wait for the
/// answer and have it land on the same frame at every run (<see cref="HeadlessHost.WaitsForAnswers"/>).
/// </summary>
public static class LoopAnswer
{
    public static Awaitable<T> Of<T>(Task<T> work) => new(work);

    public static Awaitable Of(Task work) => new(work);

    public readonly struct Awaitable<T>(Task<T> work)
    {
        public Awaiter<T> GetAwaiter() => new(work);
    }

    public readonly struct Awaitable(Task work)
    {
        public Awaiter GetAwaiter() => new(work);
    }

    public readonly struct Awaiter<T>(Task<T> work) : INotifyCompletion
    {
        public bool IsCompleted => work.IsCompleted && !HeldBack;

        public void OnCompleted(Action continuation) => Resume(work, continuation);

        public T GetResult() => work.GetAwaiter().GetResult();
    }

    public readonly struct Awaiter(Task work) : INotifyCompletion
    {
        public bool IsCompleted => work.IsCompleted && !HeldBack;

        public void OnCompleted(Action continuation) => Resume(work, continuation);

        public void GetResult() => work.GetAwaiter().GetResult();
    }

    // On a loop that holds answers back even work already done waits for the frame's end: whether it was done by the
    // time it was awaited is a matter of the peer's speed.
    private static bool HeldBack => SynchronizationContext.Current is MainLoopContext { HoldsAnswers: true };

    // Off the loop the await is an ordinary one, resuming wherever the caller's context says.
    private static void Resume(Task work, Action continuation)
    {
        if (SynchronizationContext.Current is not MainLoopContext loop)
        {
            work.GetAwaiter().OnCompleted(continuation);
            return;
        }
        var asked = loop.AwaitAnswer();
        // The failure goes to the awaiter, whose GetResult throws it; marked seen here so that work whose loop has ended
        // before it resumed does not surface later, when collected, as a failure of whichever world runs by then.
        work.ContinueWith(
            done =>
            {
                _ = done.Exception;
                loop.Answered(asked, continuation);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default
        );
    }
}
