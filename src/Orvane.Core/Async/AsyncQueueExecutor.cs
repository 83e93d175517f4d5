namespace Orvane.Core;

/// <summary>Runs asynchronous jobs strictly one at a time, in the order they were handed in.</summary>
public sealed class AsyncQueueExecutor : IDisposable
{
    private long _ticket;
    private readonly List<Entry> _queue = [];
    private CancellationTokenSource? _cancellationTokenSource = new();

    /// <summary>The number the next call receives; it starts again from 0 whenever the queue empties.</summary>
    public long NextTicket => _ticket;

    public int Pending => _queue.Count;

    public async Task Execute(Func<CancellationToken, Task> asyncTask, CancellationToken cancellationToken)
    {
        var source = _cancellationTokenSource;
        if (source is null || source.IsCancellationRequested)
            return;
        var entry = new Entry(_ticket++);
        _queue.Add(entry);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, source.Token);
        try
        {
            await WaitForTurn(entry, linked.Token);
            if (!linked.IsCancellationRequested)
                await RunJob(asyncTask, linked.Token);
        }
        finally
        {
            // Also after a failed job, so that the calls behind it never wait for ever.
            Leave(entry);
        }
    }

    public void Dispose()
    {
        if (_cancellationTokenSource is null)
            return;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
        _cancellationTokenSource = null;
    }

    private async Task WaitForTurn(Entry entry, CancellationToken token)
    {
        if (_queue[0] == entry)
            return;
        // The turn resumes on the caller's loop, never on a pool thread.
        using var registration = token.Register(static e => ((Entry)e!).Turn.TrySetCanceled(), entry);
        try
        {
            await entry.Turn.Task;
        }
        catch (OperationCanceledException) { }
    }

    private static async Task RunJob(Func<CancellationToken, Task> asyncTask, CancellationToken token)
    {
        try
        {
            await asyncTask(token);
        }
        catch (OperationCanceledException) { }
    }

    private void Leave(Entry entry)
    {
        var index = _queue.IndexOf(entry);
        if (index < 0)
            return;
        _queue.RemoveAt(index);
        if (_queue.Count == 0)
            _ticket = 0;
        else if (index == 0)
            _queue[0].Turn.TrySetResult();
    }

    private sealed class Entry(long ticket)
    {
        public readonly long Ticket = ticket;
        public readonly TaskCompletionSource Turn = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
