using System.Collections.Concurrent;

namespace Orvane.Engine;

/// <summary>The frame loop's synchronization context: work posted from any thread runs on the loop, in order.</summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _awaited;

    public MainLoopContext() => LoopThreadId = Environment.CurrentManagedThreadId;

    public int LoopThreadId { get; internal set; }

    public bool IsOnLoop => Environment.CurrentManagedThreadId == LoopThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsOnLoop)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null
        );
        done.Wait();
        if (failure is not null)
            throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Answers from outside the game (a server's, a store's) that the loop awaits through <see cref="LoopAnswer"/> and
    /// that have not been posted to it yet.
    /// </summary>
    public int AnswersAwaited => Volatile.Read(ref _awaited);

    /// <summary>
    /// Whether answers are held back until the host releases them between frames (<see cref="ReleaseAnswers"/>), in
    /// the order they were asked for: an answer then never lands in the frame that asked for it, however fast it came,
    /// nor before one asked for earlier.
    /// </summary>
    public bool HoldsAnswers { get; set; }

    private readonly List<(long Asked, Action Resume)> _held = [];
    private long _asked;

    /// <summary>Counts an answer as awaited; the ticket tells its place among the answers asked for.</summary>
    internal long AwaitAnswer()
    {
        Interlocked.Increment(ref _awaited);
        return Interlocked.Increment(ref _asked);
    }

    // Queued (or held) before the count falls, so that no answer is ever counted as in and not yet queued.
    internal void Answered(long asked, Action resume)
    {
        if (HoldsAnswers)
            lock (_held)
                _held.Add((asked, resume));
        else
            Post(static r => ((Action)r!)(), resume);
        Interlocked.Decrement(ref _awaited);
    }

    /// <summary>Queues the answers held back so far, the earliest asked first.</summary>
    public void ReleaseAnswers()
    {
        lock (_held)
        {
            foreach (var (_, resume) in _held.OrderBy(h => h.Asked))
                Post(static r => ((Action)r!)(), resume);
            _held.Clear();
        }
    }

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next drain.</summary>
    internal void Drain(FrameAllocations? probe = null)
    {
        var count = _queue.Count;
        probe?.End("posted work's count", null);
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Failures.Report(e);
            }
            probe?.End("posted work", (object?)item.State ?? item.Callback);
        }
    }
}
