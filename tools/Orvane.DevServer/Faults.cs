using System.Collections.Concurrent;

namespace Orvane.DevServer;

/// <summary>A way a request can go wrong on purpose, to show that the client survives it.</summary>
public enum Fault
{
    TooManyRequests,
    ServerError,
    Garbage,
    Stall,

    /// <summary>The request is carried out, but its answer never reaches the client, as when a link drops.</summary>
    AnswerLost,
}

/// <summary>Faults queued for the next RPC requests, one request each, in order; a fault may wait for one RPC code.</summary>
public sealed class FaultPlan
{
    private readonly ConcurrentQueue<(Fault Fault, int? Code)> _queue = new();
    private readonly Lock _lock = new();

    public void Add(Fault fault, int times = 1, int? onlyCode = null)
    {
        for (var i = 0; i < times; i++)
            _queue.Enqueue((fault, onlyCode));
    }

    /// <summary>Takes the first queued fault meant for this request's code, or for any code.</summary>
    public bool TryTake(int? code, out Fault fault)
    {
        lock (_lock)
        {
            var entries = _queue.ToArray();
            var at = Array.FindIndex(entries, e => e.Code == null || e.Code == code);
            fault = at >= 0 ? entries[at].Fault : default;
            if (at < 0)
                return false;
            _queue.Clear();
            for (var i = 0; i < entries.Length; i++)
                if (i != at)
                    _queue.Enqueue(entries[i]);
            return true;
        }
    }

    public void Clear() => _queue.Clear();
}
