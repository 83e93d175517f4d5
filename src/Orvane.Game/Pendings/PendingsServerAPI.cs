/*
 * Makes one sync request per call and turns its outcome into a LoadPendingResult: an error without
 * a list, or a list without an error. Each request runs under a token joined from the caller's and
 * the object's own, so either Dispose or the caller can end it.
 */
using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema.GameService;

namespace Orvane.Game.Pendings;

/// <summary>The pendings sync over the game server's RPC, with the retries configured for its name.</summary>
public sealed class PendingsServerAPI(RPCCaller rpcCaller, MergeTaggedLogger logger) : IPendingsAPI
{
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public async ValueTask<LoadPendingResult> Sync(List<ulong> receivedIds, CancellationToken token)
    {
        // Leaves before the disposal source's Token is read, which would throw once that source is
        // disposed. A caller's token cancelled beforehand takes the same exit, so no request goes
        // out.
        if (_isDisposed || _disposalCts.IsCancellationRequested || token.IsCancellationRequested)
        {
            logger.Error("API disposed.");
            return new LoadPendingResult(new RpcClientError(ClientErrors.Cancelled, "API disposed."), null);
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, token);
        var rpc = new PENDINGS_SYNC();
        // The ids are copied, since PendingsService clears and refills the same list for its next
        // pass.
        rpc.req.received_ids = [.. receivedIds];
        var (failed, cancelled) = await rpcCaller.Call(rpc, linked.Token);
        if (cancelled)
            return new LoadPendingResult(new RpcClientError(ClientErrors.Cancelled, "Sync cancelled."), null);
        if (failed)
            return new LoadPendingResult(rpc.GetError(), null);
        logger.Info(string.Format("Pendings result: {0}", rpc.rsp.pendings.Count));
        return new LoadPendingResult(null, [.. rpc.rsp.pendings]);
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        // Cancelled before it is disposed, because Cancel throws on a disposed source; calls in
        // flight see the cancellation through their linked token.
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }
}
