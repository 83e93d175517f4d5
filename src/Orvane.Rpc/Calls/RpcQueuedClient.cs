using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>
/// What every transport does around one request: refuses a call once too many wait, tells the listeners how each
/// call ended, and fails every request still waiting when the transport is cancelled.
/// </summary>
public abstract class RpcQueuedClient : IRpcClient
{
    public event Action<IRpc>? OnError;

    public event Action<IRpc, RequestStats>? OnComplete;

    /// <summary>The most requests that may wait before a further call is refused as busy; -1 for no bound.</summary>
    public int MaxQueueLen { get; set; } = 5;

    /// <summary>The requests sent or waiting to be sent.</summary>
    protected abstract int QueuedCount { get; }

    public async Task Call(IRpc rpc, CallOptions options, CancellationToken cancellationToken)
    {
        RequestStats stats = default;
        if (MaxQueueLen != -1 && QueuedCount > MaxQueueLen)
            rpc.SetError(new RpcClientError(ClientErrors.Busy, "Too many requests in queue: " + QueuedCount));
        else
            stats = await OneRequest(rpc, options, cancellationToken);
        OnComplete?.Invoke(rpc, stats);
        if (rpc.IsFailed())
            OnError?.Invoke(rpc);
    }

    public void CancelAll() => ClearAllWithError(new RpcClientError(ClientErrors.Cancelled, "Cancel all"));

    public abstract void Disconnect();

    /// <summary>Sends one request and waits for its answer or its failure, which it writes into the RPC.</summary>
    protected abstract Task<RequestStats> OneRequest(IRpc rpc, CallOptions options, CancellationToken ct);

    /// <summary>Fails every request sent or waiting with the error.</summary>
    protected abstract void ClearAllWithError(IRpcError error);
}
