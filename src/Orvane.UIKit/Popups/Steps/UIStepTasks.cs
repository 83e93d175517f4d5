using Orvane.Engine;

namespace Orvane.UIKit.Popups.Steps;

/// <summary>
/// A step whose work is an awaitable task nobody awaits. It completes only if it has not been stopped; once
/// stopped it stays stopped, and a later start ends without completing. Work that fails is reported and the step
/// completes all the same.
/// </summary>
public abstract class UIStepCancellable : IUIWaitSequenceStep
{
    protected readonly CancellationTokenSource _cancellation = new();

    protected CancellationToken Token => _cancellation.Token;

    protected bool IsStopped => _cancellation.IsCancellationRequested;

    public void StartPlayback(Action? onComplete) => Run(onComplete).Forget();

    public virtual void StopPlayback() => _cancellation.Cancel();

    protected abstract Task Work();

    // A step whose work fails (a window that cannot open) is reported and still completes: otherwise its sequence,
    // and every popup queued behind it, would wait for ever.
    private async Task Run(Action? onComplete)
    {
        try
        {
            await Work();
        }
        catch (Exception e)
        {
            Failures.Report(e); // a cancellation is never reported
        }
        if (!IsStopped)
            onComplete?.Invoke();
    }
}

/// <summary>
/// Waits for the task its function makes; a stop releases the wait, the task itself runs on, and should it fail later
/// its failure is reported when it comes, as the step's would have been.
/// </summary>
public sealed class UIStepTaskAction(UIStepTaskAction.TaskAction task) : UIStepCancellable
{
    public delegate Task TaskAction();

    protected override async Task Work()
    {
        var running = task();
        var stopped = new TaskCompletionSource();
        using (Token.Register(() => stopped.TrySetResult()))
            await Task.WhenAny(running, stopped.Task);
        if (running.IsCompleted)
            await running;
        else
            running.Forget();
    }
}

/// <summary>Waits seconds of scaled frame time.</summary>
public sealed class UIStepTaskWait(float seconds) : UIStepCancellable
{
    protected override Task Work() => Frames.Delay(seconds, Token);
}

/// <summary>Waits a number of frames, not cancellable; with none it completes inside the start.</summary>
public sealed class UIStepTaskWaitNextFrame(int framesCount) : UIStepCancellable
{
    protected override async Task Work()
    {
        for (var i = 0; i < framesCount; i++)
            await Frames.Next();
    }
}

/// <summary>Waits, asking once a frame, until the function answers true.</summary>
public sealed class UIStepWaitUntil(Func<bool> waitFunc) : UIStepCancellable
{
    protected override Task Work() => Frames.Until(waitFunc, Token);
}

/// <summary>A step over a playback task that sees a cancellation token; a stop during it still completes once it ends.</summary>
public abstract class UISequenceStepTask : IUIWaitSequenceStep
{
    private CancellationTokenSource? _cancellation;

    protected abstract Task Playback(CancellationToken token);

    public virtual void StartPlayback(Action? onComplete) => Run(onComplete).Forget();

    public virtual void StopPlayback()
    {
        _cancellation ??= new CancellationTokenSource();
        _cancellation.Cancel();
    }

    private async Task Run(Action? onComplete)
    {
        if (_cancellation is { IsCancellationRequested: true })
            return;
        var source = _cancellation = new CancellationTokenSource();
        try
        {
            await Playback(source.Token);
        }
        catch (Exception e)
        {
            Failures.Report(e); // a failed playback ends like any other, so its sequence goes on
        }
        if (_cancellation == source)
            _cancellation = null;
        source.Dispose();
        onComplete?.Invoke();
    }
}
