/*
 * Takes a fresh game layer from login to a state where remote saving may begin. Startup runs its
 * steps in a fixed order, and each can end the sequence. Shutdown is checked again after the
 * awaited steps, because the game may have closed meanwhile. Paths that stay with the current game
 * finish through StartupComplete, while a shutdown, an emergency restore that restarts the game,
 * or a checksum sync answered with NeedRestore returns without it.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema.GameService;

namespace Orvane.Rpc;

public sealed partial class GameServerHub
{
    private const int LoginRetrySeconds = 3;

    /// <summary>
    /// The one background sequence of a fresh game layer: log in (registering a new player when needed) until a
    /// ticket comes, run the emergency restore check, then a checksum sync or a full save, and complete start-up.
    /// </summary>
    public async Task Startup()
    {
        // These settings are shared by later server calls, so they are in place before the first
        // login.
        MetaServer.ChecksumFn = MetaDataUtils.CalcHash;
        MetaServer.SaveGameTimeout = 15;
        ApiCall.DefaultCallOptions.CallTimeout = TimeSpan.FromSeconds(10);
        var useRemoteSaveHashCheck = MetaServer.ChecksumFn != null;
        // RestoreBy sets this flag after a restored game has replaced the local one. It is read
        // and then cleared at once, so it counts for one start; the local copy carries it to
        // FullSaveAtStartup.
        var isIdentityRestore = _identityRestoreInProgress.IsSet();
        _identityRestoreInProgress.Set(false);
        var (loggedIn, hadSuccessfulLoginsBefore) = await LoginUntilTicket();
        if (!loggedIn)
            return;
        // Set only after LoginUntilTicket has read it; set earlier, a first login would look like
        // a repeated one and EmergencyRestore would skip its check.
        _hadSuccessfulLogin.Set(true);
        if (ShutdownRequested())
            return;
        // True means RestoreState has already asked the host to restart, so this sequence must not
        // go on with the replaced game.
        if (await EmergencyRestore(hadSuccessfulLoginsBefore))
            return;
        if (ShutdownRequested())
            return;
        // Start-up completes without a sync here. While StateSyncedWithRemote is unset,
        // SaveGameRemote turns a later diff into a full save.
        if (!CanSaveGameRemote())
        {
            StartupComplete();
            return;
        }
        if (useRemoteSaveHashCheck && _saveController.HasValidRemoteState())
        {
            var synced = await SaveGameRemote(RemoteSaveMode.ChecksumSync);
            if (ShutdownRequested())
                return;
            _log.Debug(
                string.Format(
                    "Remote save validation completed. ChecksumOk:{0}, SaveStatus:{1}",
                    synced.IsOk(),
                    synced.Remote.save_status
                )
            );
            if (synced.IsOk())
            {
                StartupComplete();
                return;
            }
            // SaveGameRemote has already dealt with the conflict through HandleSaveRemoteResult,
            // so no full save follows. Other failures fall through to the full save below.
            if (synced.Remote.save_status is SaveGameStatus.NeedRestore)
            {
                _log.Debug(string.Format("Skip remote save full. SaveStatus:{0}", synced.Remote.save_status));
                return;
            }
        }
        await FullSaveAtStartup(isIdentityRestore);
    }

    /// <summary>Completes start-up once: remote saves switch on and the registration event goes out.</summary>
    public void StartupComplete()
    {
        if (_startupCompleted)
            return;
        // Set before the calls below, so a call that comes back here returns at once.
        _startupCompleted = true;
        _host.AllowRemoteSaving();
        SendRegistrationEvent();
    }

    /// <summary>Forbids or allows an emergency restore to restart the game layer at once.</summary>
    public void EmergencyRestoreImmediateAllow(bool allow) => _emergencyRestoreImmediateAllowed = allow;

    // True once a ticket came; false when the sequence ends here (shutdown, or a player the server does not have).
    private async Task<(bool LoggedIn, bool HadLoginsBefore)> LoginUntilTicket()
    {
        while (true)
        {
            if (ShutdownRequested())
                return (false, false);
            await _host.AwaitInternetConnection(_shutdown.Token);
            if (ShutdownRequested())
                return (false, false);
            // Taken before the login, which can itself attach a new player. On a fresh
            // installation this is false, and EmergencyRestore then sees an attached player
            // without earlier logins and runs its check.
            var hadLoginsBefore =
                (_saveController.IsAttachedToServer() && _hadSuccessfulLogin.IsSet())
                || _saveController.HasValidRemoteState();
            // The login is not cut short by a shutdown; the check right after it discards the
            // result instead.
            var result = await LoginGateway.TryGetSession(true, CancellationToken.None);
            if (ShutdownRequested())
                return (false, false);
            LastLoginFailed = string.IsNullOrEmpty(result.Ticket);
            if (!string.IsNullOrEmpty(result.Ticket))
                return (true, hadLoginsBefore);
            if (result.Status is EnumLoginStatus.PlayerNotFound or EnumLoginStatus.Deleted)
            {
                // Trying again would not bring this player back, so the loop ends. Startup returns
                // on false without completing, hence the call here.
                StartupComplete();
                return (false, false);
            }
            _log.Info(string.Format("Failed to start a server session. Will try again in {0} sec.", LoginRetrySeconds));
            await _host.Delay(LoginRetrySeconds * 1000, _shutdown.Token);
        }
    }

    private async Task FullSaveAtStartup(bool isIdentityRestore)
    {
        var saved = await SaveGameRemote(RemoteSaveMode.Full);
        if (ShutdownRequested())
            return;
        _log.Debug(
            string.Format("Full save completed. OK:{0}, SaveStatus:{1}", saved.IsOk(), saved.Remote.save_status)
        );
        if (!saved.Remote.IsOk())
        {
            StartupComplete();
            return;
        }
        var deviceId = _clientInfo.DeviceId;
        if (isIdentityRestore && !string.IsNullOrEmpty(deviceId))
        {
            // Ties the device id to the restored player; keepMyData leaves the local game in
            // place. The result is not used, so start-up completes even if this fails.
            await RestoreNowBy(EnumClientIdentifier.DEVICE, deviceId, keepMyData: true);
            if (ShutdownRequested())
                return;
        }
        StartupComplete();
    }
}
