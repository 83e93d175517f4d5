using System.Runtime.CompilerServices;

namespace Orvane.Engine;

/// <summary>Fire-and-forget and quiet-cancellation helpers for tasks run on the frame loop.</summary>
public static class TaskExtensions
{
    /// <summary>
    /// Runs the task without awaiting it; a failure is reported at once, cancellation is ignored. A failure that comes
    /// after the game that started the task has ended (a request still out when it quit) is that game's, and only
    /// logged: it is no failure of whichever game runs by then.
    /// </summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
            ReportIfFaulted(task, null);
        else
            task.ContinueWith(
                static (t, world) => ReportIfFaulted(t, (World?)world),
                World.Current,
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default
            );
    }

    public static void Forget(this ValueTask task)
    {
        if (task.IsCompletedSuccessfully)
            return;
        task.AsTask().Forget();
    }

    public static void Forget<T>(this ValueTask<T> task)
    {
        if (task.IsCompletedSuccessfully)
            return;
        task.AsTask().Forget();
    }

    /// <summary>Awaits the task and answers true if it was cancelled, instead of throwing.</summary>
    public static async Task<bool> SuppressCancellation(this Task task)
    {
        try
        {
            await task;
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    /// <summary>Awaits the task and answers (cancelled, result) instead of throwing on cancellation.</summary>
    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    public static async Task<(bool Cancelled, T Result)> SuppressCancellation<T>(this Task<T> task)
    {
        try
        {
            return (false, await task);
        }
        catch (OperationCanceledException)
        {
            return (true, default!);
        }
    }

    /// <summary>Ends the wait with cancellation when the token fires, even if the task itself runs on.</summary>
    public static Task WithCancellation(this Task task, CancellationToken token) =>
        token.CanBeCanceled ? task.WaitAsync(token) : task;

    private static void ReportIfFaulted(Task task, World? startedIn)
    {
        if (!task.IsFaulted || task.Exception is not { } error)
            return;
        var failure = error.InnerExceptions.Count == 1 ? error.InnerExceptions[0] : error;
        if (startedIn is not null && startedIn != World.Current)
            EngineLog.Warning($"Work of a game that has ended failed: {failure.GetType().Name}: {failure.Message}");
        else
            Failures.Report(failure);
    }
}
