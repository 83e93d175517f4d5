using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Rpc;

/// <summary>
/// The hub's save gateway: the remote save service of the save controller, with the hub's log and the lookup of
/// the saved game an identity belongs to.
/// </summary>
public sealed class MetaServerIntegration(
    GameServiceApi api,
    LoginGateway loginGateway,
    bool isFake,
    CancellationToken cancellation,
    Func<IMetaStruct, uint>? checksumFn
) : MetaServerGateway(api, loginGateway, isFake, cancellation, checksumFn)
{
    private GameServiceApi Api { get; } = api;

    /// <summary>Looks up the saved game an identity belongs to; sent without a session ticket.</summary>
    public async Task<SavedGameResult> TryGetIdentity(EnumClientIdentifier idType, string id)
    {
        if (_isFake)
            return new SavedGameResult(
                new RpcClientError(ClientErrors.Exception, "No response from fake server"),
                FindSavedGameStatus.NotFound,
                null
            );
        var rpc = await Api.FIND_SAVED_GAME(idType, id).Call(CancellationToken.None);
        return rpc.IsFailed()
            ? new SavedGameResult(rpc.GetError(), FindSavedGameStatus.NotFound, null)
            : new SavedGameResult(null, rpc.rsp.status, rpc.rsp.progress);
    }

    /// <summary>What the lookup of a saved game by identity found.</summary>
    public readonly record struct SavedGameResult(
        IRpcError? rpc_error,
        FindSavedGameStatus status,
        ServerGameSummary? progress
    )
    {
        public bool IsOk() => !rpc_error.IsFailed() && progress != null;

        public override string ToString() =>
            (rpc_error?.ToString() ?? "") + ", " + status + ", progress: [" + (progress?.Trace() ?? "null") + "]";
    }
}

public static class MetaServerIntegrationExtensions
{
    /// <summary>The summary of a saved game as log lines show it.</summary>
    public static string Trace(this ServerGameSummary summary) =>
        "other_player_id=" + summary.other_player_id + ", client_version=" + summary.client_version;
}
