using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>The one server call of the pendings: report the taken ids, receive the current list.</summary>
public interface IPendingsAPI : IDisposable
{
    Task<LoadPendingResult> Sync(List<ulong> receivedIds, CancellationToken token);
}

/// <summary>The answer of a sync call: an error, or the server's list.</summary>
public readonly record struct LoadPendingResult(IRpcError? RPCError, List<DataPending>? List)
{
    public bool IsOk() => RPCError == null && List != null;

    public override string ToString() => RPCError?.ToString() ?? "";
}
