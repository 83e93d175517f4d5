namespace Orvane.Rpc;

/// <summary>
/// A counting lock for one-at-a-time use of a client. A waiter's turn is handed over by the thread that releases, so
/// a request that waited behind another on the game loop goes on there in the frame the other one ended, never on
/// whichever worker the runtime picks to wake it.
/// </summary>
public sealed class SimpleSemaphore
{
    private readonly Lock _lock = new();
    private readonly LinkedList<TaskCompletionSource> _waiters = [];
    private readonly int _max;
    private int _count;

    public SimpleSemaphore(int initialCount)
    {
        if (initialCount < 0)
            throw new ArgumentOutOfRangeException("initialCount", initialCount, "A semaphore cannot start below zero");
        _count = initialCount;
        _max = Math.Max(initialCount, 1);
    }

    public Task WaitAsync(CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
            return Task.FromCanceled(cancellationToken);
        TaskCompletionSource turn;
        LinkedListNode<TaskCompletionSource> node;
        lock (_lock)
        {
            if (_count > 0)
            {
                _count--;
                return Task.CompletedTask;
            }
            turn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            node = _waiters.AddLast(turn);
        }
        if (cancellationToken.CanBeCanceled)
        {
            var registration = cancellationToken.Register(() => GiveUp(node, cancellationToken));
            turn.Task.ContinueWith(
                _ => registration.Dispose(),
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default
            );
        }
        return turn.Task;
    }

    public void Release()
    {
        TaskCompletionSource? next;
        lock (_lock)
        {
            if (_waiters.First is { } first)
            {
                next = first.Value;
                _waiters.RemoveFirst();
            }
            else
            {
                if (_count >= _max)
                    throw new SemaphoreFullException();
                _count++;
                return;
            }
        }
        next.SetResult();
    }

    // A waiter still in line leaves it; one already given its turn keeps it.
    private void GiveUp(LinkedListNode<TaskCompletionSource> node, CancellationToken token)
    {
        lock (_lock)
        {
            if (node.List is null)
                return;
            _waiters.Remove(node);
        }
        node.Value.SetCanceled(token);
    }
}
