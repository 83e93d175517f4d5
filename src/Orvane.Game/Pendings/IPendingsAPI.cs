using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>The one server call of the pendings: report the taken ids, receive the current list.</summary>
public interface IPendingsAPI : IDisposable
{
    /// <summary>
    /// Reports the ids and answers with the server's list, which the caller reads before its next call. Read the
    /// answer once: an implementation may answer every call through one kept source.
    /// </summary>
    ValueTask<LoadPendingResult> Sync(List<ulong> receivedIds, CancellationToken token);
}

/// <summary>The answer of a sync call: an error, or the server's list.</summary>
public readonly record struct LoadPendingResult(IRpcError? RPCError, List<DataPending>? List)
{
    public bool IsOk() => RPCError == null && List != null;

    public override string ToString() => RPCError?.ToString() ?? "";
}
