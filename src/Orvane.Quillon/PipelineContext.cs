using System.Collections.Concurrent;

namespace Orvane.Quillon;

/// <summary>
/// Where the pipeline's work resumes after an await: on the context it was made on (a game's loop) until the pipeline
/// is closed, then on worker threads. A loop that ends runs nothing posted to it any more, so work resumed there would
/// stop midway for ever, holding its file open and keeping a later pipeline over the same folder waiting. Work
/// already handed to the loop is kept here, not in the loop's queue, so that what the loop has not run yet by its end
/// still runs. One piece of work runs at a time, in the order it was posted.
/// </summary>
internal sealed class PipelineContext(SynchronizationContext loop, Func<bool> closed) : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _work = new();

    // A monitor: a wait on it makes nothing on the waiting thread, as the loop's frames want.
    private readonly object _running = new();

    public override void Post(SendOrPostCallback d, object? state)
    {
        _work.Enqueue((d, state));
        if (closed())
            Release();
        else
            loop.Post(static c => ((PipelineContext)c!).Run(), this);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what waits, and everything posted from now on, off the loop.</summary>
    public void Release() => ThreadPool.UnsafeQueueUserWorkItem(static c => c.Run(), this, preferLocal: false);

    // Work resumed by an await keeps its failures in its task; only a fire-and-forget method throws here.
    private static void RunOne(SendOrPostCallback callback, object? state)
    {
        try
        {
            callback(state);
        }
        catch (Exception e)
        {
            Log.Error("Quillon: work failed after an await: " + e.GetType().Name + ", " + e.Message);
        }
    }

    private void Run()
    {
        lock (_running)
        {
            var outer = Current;
            SetSynchronizationContext(this);
            try
            {
                while (_work.TryDequeue(out var work))
                    RunOne(work.Callback, work.State);
            }
            finally
            {
                SetSynchronizationContext(outer);
            }
        }
    }
}
