using System.Collections.Concurrent;

namespace Orvane.DevServer;

/// <summary>A way a request can go wrong on purpose, to show that the client survives it.</summary>
public enum Fault
{
    TooManyRequests,
    ServerError,
    Garbage,
    Stall,
}

/// <summary>Faults queued for the next RPC requests, one request each, in order.</summary>
public sealed class FaultPlan
{
    private readonly ConcurrentQueue<Fault> _queue = new();

    public void Add(Fault fault, int times = 1)
    {
        for (var i = 0; i < times; i++)
            _queue.Enqueue(fault);
    }

    public bool TryTake(out Fault fault) => _queue.TryDequeue(out fault);

    public void Clear() => _queue.Clear();
}
