using Orvane.Engine;
using Orvane.Schema.GameService;

namespace Orvane.Rpc;

public sealed partial class GameServerHub
{
    /// <summary>Online, with a session, and tied to a server account.</summary>
    /// <remarks>
    /// The network is asked last: it lists the machine's interfaces, which costs their objects at every periodic
    /// save, and a game without a session or an account has no need to know.
    /// </remarks>
    public bool CanSaveGameRemote() =>
        LoginGateway.HasActiveSession() && _saveController.IsAttachedToServer() && _host.IsOnline;

    /// <summary>
    /// Saves through the save gateway; a diff goes out only once this run's state was fully synchronised. A stale
    /// ticket drops the session, and an answer naming another saved game of this player restores that game.
    /// </summary>
    public async Task<SaveResult> SaveGameRemote(RemoteSaveMode mode)
    {
        if (mode == RemoteSaveMode.Diff && !StateSyncedWithRemote)
        {
            mode = RemoteSaveMode.Full;
            _log.Warn("Falling back to full save instead of diff since full save is not synced");
        }
        _log.Debug(string.Format("Remote save starting, already in progress: {0}", _saveController.SaveInProgress));
        var result = await _saveController.SaveAsync(MetaServer, mode);
        if (_shutdown.IsCancellationRequested)
            return result;
        if (mode is RemoteSaveMode.Full or RemoteSaveMode.ChecksumSync && result.IsOk())
            StateSyncedWithRemote = true;
        if (!result.IsOk() && result.Remote.rpc_error?.ToString()?.Contains("Unauthorized") == true)
            LoginGateway.ResetSession().Forget();
        _log.Debug(
            string.Format(
                "Remote save done. OK:{0}, conflict: {1}, {2}",
                result.IsOk(),
                !string.IsNullOrEmpty(result.Remote.conflict_ext_id),
                result
            )
        );
        await HandleSaveRemoteResult(result);
        return result;
    }

    private async Task HandleSaveRemoteResult(SaveResult result)
    {
        var conflict = result.Remote.conflict_ext_id;
        if (result.Remote.save_status is not SaveGameStatus.NeedRestore || string.IsNullOrEmpty(conflict))
            return;
        _log.Warn("Remote save detected an ext id conflict");
        var found = await MetaServer.TryGetIdentity(EnumClientIdentifier.EXT_ID, conflict);
        if (found.rpc_error.IsFailed() || found.progress == null)
            return;
        if (await CheckIdentityConflict(EnumClientIdentifier.EXT_ID, conflict, found))
            return;
        if (_shutdown.IsCancellationRequested)
            return;
        if (
            await RestoreNowBy(EnumClientIdentifier.EXT_ID, conflict, keepMyData: false)
            && !_shutdown.IsCancellationRequested
        )
        {
            EmergencyRestoreAllow(false);
            RestoreState(false);
        }
    }
}
