using Orvane.Core;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Rpc;

public sealed partial class GameServerHub
{
    private static bool _emergencyRestoreAllowed;

    /// <summary>Raised when another saved game of this player was written by a newer client, so it is not restored.</summary>
    public delegate void IdentityConflictDelegate(ServerGameSummary summary);

    public event IdentityConflictDelegate? OnIdentityConflict;

    /// <summary>Outcome of a restore by identity.</summary>
    public enum RestoreNowStatus
    {
        Error = 0,
        Success = 1,
        EmptyPlayerId = 2,
    }

    /// <summary>Allows emergency restores for this process; the host calls it once at application start.</summary>
    public static void EmergencyRestoreInit() => _emergencyRestoreAllowed = true;

    public static void EmergencyRestoreAllow(bool allow) => _emergencyRestoreAllowed = allow;

    /// <summary>
    /// Ties an identity to the current player. A request that did not reach the server is reported as failed,
    /// so no caller mistakes it for a new identity.
    /// </summary>
    public async Task<(AddClientIdentifierStatus Status, bool Failed)> EnsureAddIdentity(
        EnumClientIdentifier identity,
        string id
    )
    {
        if (!CanSaveGameRemote())
            return (AddClientIdentifierStatus.Success, false);
        _log.Debug(string.Format("Attempt to add identity {0} = '{1}'...", identity, Mask(id)));
        var result = await MetaServer.TryAddIdentity(identity, id, auto_create_player: false);
        var cancelled = _shutdown.IsCancellationRequested;
        if (cancelled || result.IsRPCError())
        {
            _log.Warn(
                string.Format("Attempt to add identity {0} = '{1}' aborted!", identity, Mask(id))
                    + string.Format(" isCanceled: {0}", cancelled)
                    + string.Format(", result: ({0})", result)
            );
            return (AddClientIdentifierStatus.Success, true);
        }
        _log.Debug(string.Format("Added identity {0} = '{1}': {2}", identity, Mask(id), result.status));
        return (result.status, false);
    }

    /// <summary>What a sign-in account's link came to.</summary>
    public enum IdentityLink
    {
        /// <summary>The account is now this game's, or its own game is restored here.</summary>
        Linked,

        /// <summary>Nothing was settled: not asked, not answered, or the restore broke off.</summary>
        Failed,

        /// <summary>The server answered and keeps the account with another game: a newer client's, or one it does not hand over.</summary>
        KeptApart,
    }

    /// <summary>Attaches a sign-in account; when it belongs to another saved game, that game replaces this one.</summary>
    public async Task<IdentityLink> RegisterIdentity(EnumClientIdentifier identity, string id)
    {
        try
        {
            if (string.IsNullOrEmpty(id) || !CanSaveGameRemote())
                return IdentityLink.Failed;
            var (status, failed) = await EnsureAddIdentity(identity, id);
            if (_shutdown.IsCancellationRequested || failed)
                return IdentityLink.Failed;
            if (status != AddClientIdentifierStatus.AlreadyExists)
                return status == AddClientIdentifierStatus.Success ? IdentityLink.Linked : IdentityLink.KeptApart;
            var found = await MetaServer.TryGetIdentity(identity, id);
            if (_shutdown.IsCancellationRequested)
                return IdentityLink.Failed;
            _log.Info(string.Format("Check identity {0} = '{1}': {2}", identity, Mask(id), found));
            if (!found.IsOk())
            {
                SendRemoteDebugMgs("Register identity skip: found.IsOk=false");
                return IdentityLink.Failed;
            }
            if (found.status != FindSavedGameStatus.NeedRestore)
            {
                SendRemoteDebugMgs(string.Format("Register identity skip: found.status={0}", found.status));
                return IdentityLink.KeptApart;
            }
            if (await CheckIdentityConflict(identity, id, found))
                return IdentityLink.KeptApart;
            if (_shutdown.IsCancellationRequested)
                return IdentityLink.Failed;
            if (!await RestoreNowBy(identity, id, keepMyData: false) || _shutdown.IsCancellationRequested)
                return IdentityLink.Failed;
            SendRemoteDebugMgs(PendingRestoreText(identity, id));
            EmergencyRestoreAllow(false);
            RestoreState(false);
            return IdentityLink.Linked;
        }
        catch (OperationCanceledException)
        {
            _log.Debug("Register identity attempt cancelled");
            return IdentityLink.Failed;
        }
        catch (Exception error)
        {
            _log.Error(string.Format("Error in register identity attempt: {0}", error));
            _host.SendRemoteDebugMessage(error.Message + "\n" + error.StackTrace);
            return IdentityLink.Failed;
        }
    }

    /// <summary>True when the other game was written by a newer client: the game is told, nothing is restored.</summary>
    public Task<bool> CheckIdentityConflict(
        EnumClientIdentifier identity,
        string id,
        MetaServerIntegration.SavedGameResult found
    )
    {
        try
        {
            var remote = found.progress?.client_version;
            _log.Info(
                string.Format(
                    "Checking identity {0} conflict, remote version {1}",
                    identity,
                    remote ?? "found.progress == null"
                )
            );
            if (CompareMajorMinorVersions(Settings.VERSION, remote ?? "") >= 0)
                return Task.FromResult(false);
            SendRemoteDebugMgs(
                string.Format("Identity {0} restore not allowed in the game's current version: ", identity)
                    + "local="
                    + Settings.VERSION
                    + ", remote="
                    + (remote ?? "found.progress == null")
            );
            OnIdentityConflict?.Invoke(found.progress!);
            return Task.FromResult(true);
        }
        catch (Exception error)
        {
            _host.SendRemoteDebugMessage(error.Message + "\n" + error.StackTrace);
            return Task.FromResult(false);
        }
    }

    /// <summary>Negative when the local client is older than the one that wrote the remote game; 0 when either is unknown.</summary>
    public static int CompareMajorMinorVersions(string local, string remote) =>
        VersionUtils.CompareFirstNPlaces(local, remote, 2);

    public async Task<bool> RestoreNowBy(EnumClientIdentifier identity, string id, bool keepMyData)
    {
        _log.Debug(string.Format("Restore by {0} starts, keepMyData: {1}", identity, keepMyData));
        var status = await TryRestoreNowBy(identity, id, keepMyData);
        if (_shutdown.IsCancellationRequested)
        {
            _log.Debug("RestoreNowBy cancelled due to game shutdown");
            return false;
        }
        _log.Debug(string.Format("Restore by {0}, keepMyData: {1}: {2}", identity, keepMyData, status));
        switch (status)
        {
            case RestoreNowStatus.Success:
                return true;
            case RestoreNowStatus.EmptyPlayerId:
                _log.Debug("Restore gives up: the server returned an empty player id");
                return false;
            default:
                _log.Debug("Restore was interrupted");
                return false;
        }
    }

    /// <summary>
    /// Restores the game the identity belongs to. One that replaces the local game is under way from the request on:
    /// the host hears when it begins and, unless the restored game was written, that it came to nothing.
    /// </summary>
    public async Task<RestoreNowStatus> TryRestoreNowBy(EnumClientIdentifier identity, string id, bool keepMyData)
    {
        if (keepMyData)
            return (await RestoreBy(identity, id, keepMyData: true)).Status;
        _host.ReplacingBegins();
        var (status, replaced) = (RestoreNowStatus.Error, false);
        try
        {
            (status, replaced) = await RestoreBy(identity, id, keepMyData: false);
            return status;
        }
        finally
        {
            if (!replaced)
                _host.ReplacingAbandoned();
        }
    }

    // Replaced: the restored game took the local game's place in the save file.
    private async Task<(RestoreNowStatus Status, bool Replaced)> RestoreBy(
        EnumClientIdentifier identity,
        string id,
        bool keepMyData
    )
    {
        var result = await MetaServer.TryRestorePlayer(keepMyData, identity, id, _clientInfo.DeviceId, _host.InstallId);
        var restored = result.restored;
        // A restore the server answered is news; only one it refused tells of something wrong.
        var report = result.IsOk() ? (Action<string?>)Log.Info : Log.Warn;
        report(
            "RESTORE GAME BY "
                + identity
                + string.Format("KeepMyData:{0}, ", keepMyData)
                + string.Format("RestoreStatus:{0}; ", result.restore_status)
                + "playerId:"
                + (restored?.player.id.ToString() ?? "<null>")
        );
        if (!result.IsOk() || restored == null)
            return (RestoreNowStatus.Error, false);
        if (restored.player.id == 0)
            return (RestoreNowStatus.EmptyPlayerId, false);
        if (!keepMyData && string.IsNullOrEmpty(restored.ext_id))
        {
            SendRemoteDebugMgs(
                string.Format(
                    "Restored player {0} by {1} has an empty ext id; keepMyData is forced to true",
                    restored.player.id,
                    identity
                )
            );
            keepMyData = true;
        }
        if (!keepMyData)
            await _host.Replacing(restored);
        RestoreResult restoreResult;
        while (true)
        {
            if (ShutdownRequested())
                return (RestoreNowStatus.Error, false);
            restoreResult = _saveController.Restore(keepMyData, restored);
            if (restoreResult.Error != RestoreResult.Errors.IsBusy)
                break;
            await _host.Delay(0, _shutdown.Token);
        }
        var replaced = !keepMyData && restoreResult.IsOk();
        if (ShutdownRequested())
            return (RestoreNowStatus.Error, replaced);
        if (!restoreResult.IsOk())
            return (RestoreNowStatus.Error, false);
        if (!keepMyData)
        {
            // The restored game is on disk and is the game from here on: leftover cache files the delete could not
            // take are only stale, so the restore goes on rather than hand the file back to the local game's saves.
            try
            {
                SaveGameController<DataSave, DataGame, DataGameRemovedIds>.DeleteTemporaryCache();
            }
            catch (Exception error)
            {
                _log.Warn("The restored game keeps the old local cache: " + error.Message);
            }
            _identityRestoreInProgress.Set(true);
            StateSyncedWithRemote = true;
        }
        return (RestoreNowStatus.Success, replaced);
    }

    /// <summary>Forbids further saves and rebuilds the game layer from the save file just written.</summary>
    public void RestoreState(bool immediate)
    {
        _saveController.PushForbidSaves();
        _host.Restart(immediate && _emergencyRestoreImmediateAllowed);
    }

    /// <summary>Starts over as a new player: the state and its server identity are dropped.</summary>
    public void StartGameFromScratch()
    {
        EmergencyRestoreAllow(false);
        _saveController.ResetProgress(preserveIdentity: false);
        RestoreState(false);
    }

    public bool NeedsEmergencyRestore(AddClientIdentifierStatus status)
    {
        if (!Settings.SERVER_EMERGENCY_RESTORE_ENABLE)
        {
            _log.Debug("Emergency restore disabled in this build");
            return false;
        }
        if (!_emergencyRestoreAllowed)
        {
            _log.Debug("Emergency restore not allowed in the game's current state");
            return false;
        }
        if (status == AddClientIdentifierStatus.AlreadyExists)
        {
            _log.Debug("Emergency restore should proceed");
            return true;
        }
        _log.Debug(string.Format("Emergency restore not needed for Device ID check status {0}", status));
        return false;
    }

    /// <summary>
    /// On the first login of an installation, restores the saved game the device id already belongs to. When the
    /// server could not be asked, the in-progress flag stays set so that the next start-up asks again.
    /// </summary>
    public async Task<bool> EmergencyRestore(bool hadSuccessfulLogins)
    {
        var attached = _saveController.IsAttachedToServer();
        var firstTime = attached && !hadSuccessfulLogins;
        var inProgress = _emergencyRestoreInProgress.IsSet();
        _log.Debug(
            string.Format(
                "Is logged in: {0} (was before: {1}, our first time: {2}, restore already in progress: {3}, player id: {4})",
                attached,
                hadSuccessfulLogins,
                firstTime,
                inProgress,
                _saveController.PlayerId
            )
        );
        if (!firstTime && !inProgress)
            return false;
        _emergencyRestoreInProgress.Set(true);
        var (restored, unanswered) = await TryEmergencyRestore(EnumClientIdentifier.DEVICE, _clientInfo.DeviceId);
        if (unanswered)
            return false;
        _emergencyRestoreInProgress.Set(false);
        EmergencyRestoreAllow(false);
        return restored;
    }

    private async Task<(bool Restored, bool Unanswered)> TryEmergencyRestore(EnumClientIdentifier identity, string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            _log.Error(string.Format("Empty id for {0}, emergency restore aborted!", identity));
            return (false, false);
        }
        _log.Debug(
            string.Format(
                "It's our first time with the server, checking for emergency restore with identity '{0}' and ID '{1}'",
                identity,
                Mask(id)
            )
        );
        var (status, failed) = await EnsureAddIdentity(identity, id);
        if (_shutdown.IsCancellationRequested)
            return (false, true);
        if (failed)
            return (false, true);
        if (!NeedsEmergencyRestore(status))
        {
            await EmergencyRestoreForceLocal(identity, id);
            return (false, false);
        }
        var found = await MetaServer.TryGetIdentity(identity, id);
        if (_shutdown.IsCancellationRequested)
            return (false, true);
        SendRemoteDebugMgs(
            string.Format("Emergency restore check identity {0} = '{1}': {2}", identity, Mask(id), found)
        );
        if (found.IsOk())
        {
            if (await CheckIdentityConflict(identity, id, found) || _shutdown.IsCancellationRequested)
                return (false, false);
        }
        else
            SendRemoteDebugMgs(
                string.Format(
                    "Emergency restore proceeding without version check: found.IsOk=false ({0}), relying on server-side version validation",
                    found
                )
            );
        var ok = await RestoreNowBy(identity, id, keepMyData: false);
        _log.Info(
            string.Format(
                "Emergency restore: recovered player '{0}' by identity '{1}' and id '{2}', OK: {3}",
                _saveController.PlayerId,
                identity,
                Mask(id),
                ok
            )
        );
        if (!ok)
        {
            SendRemoteDebugMgs("Emergency restore skip: restoredOk=false");
            return (false, false);
        }
        if (_shutdown.IsCancellationRequested)
            return (false, true);
        SendRemoteDebugMgs(PendingRestoreText(identity, id));
        RestoreState(true);
        return (true, false);
    }

    private async Task EmergencyRestoreForceLocal(EnumClientIdentifier identity, string id)
    {
        var ok = await RestoreNowBy(identity, id, keepMyData: true);
        var report = ok ? (Action<string?>)_log.Info : _log.Warn;
        report(
            string.Format(
                "Emergency restore skipped, tied id '{0}' ({1}) to our current player ID '{2}', ",
                Mask(id),
                identity,
                _saveController.PlayerId
            ) + string.Format("success: {0}", ok)
        );
    }

    private string PendingRestoreText(EnumClientIdentifier identity, string id) =>
        string.Format(
            "Pending restore: player='{0}', identity='{1}' id='{2}'",
            _saveController.PlayerId,
            identity,
            Mask(id)
        );

    // Device and account ids reach logs and the remote error log only by their length.
    private static string Mask(string? id) => SaveGameController<DataSave, DataGame, DataGameRemovedIds>.MaskExtId(id);
}
