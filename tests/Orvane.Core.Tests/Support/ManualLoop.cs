/*
 * Queues posted callbacks and runs them in posting order on whichever thread calls RunUntilIdle,
 * including work that the callbacks post themselves.
 */
namespace Orvane.Core.Tests.Support;

/// <summary>A single-threaded synchronisation context that runs posted work only when pumped.</summary>
public sealed class ManualLoop : SynchronizationContext, IDisposable
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _posted = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the caller's context
    /// before the constructor replaces it.
    /// </summary>
    private readonly SynchronizationContext? _previous = Current;

    public ManualLoop() => SetSynchronizationContext(this);

    public override void Post(SendOrPostCallback d, object? state) => _posted.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public void RunUntilIdle()
    {
        while (_posted.TryDequeue(out var work))
            work.Callback(work.State);
    }

    public void Dispose() => SetSynchronizationContext(_previous);
}
