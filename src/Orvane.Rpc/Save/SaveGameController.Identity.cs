using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>The server identity of a state: ext id, player id, registration time and public id.</summary>
public readonly record struct RegistrationData(string extId, ulong playerId, ulong regTime, string publicId);

public partial class SaveGameController<TDataSave, TDataGame, TDataGameRemovedIds>
{
    private RegistrationData GetRegistrationData(TDataGame state) =>
        new(
            _dataAccessor.GetExtId(state),
            _dataAccessor.GetPlayerId(state),
            _dataAccessor.GetRegTime(state),
            _dataAccessor.GetPublicId(state)
        );

    private void ApplyRegistrationData(TDataGame state, RegistrationData rd)
    {
        _dataAccessor.SetExtId(state, rd.extId);
        _dataAccessor.SetPlayerId(state, rd.playerId);
        _dataAccessor.SetRegTime(state, rd.regTime);
        _dataAccessor.SetPublicId(state, rd.publicId);
    }

    private void PreserveServerRegistrationData(TDataGame newState) =>
        ApplyRegistrationData(newState, GetRegistrationData(Local));

    public void AttachToServer(ulong player_id, string ext_id, ulong reg_time, string public_id)
    {
        Log.Info("Attached to server as " + player_id + ", ext.id " + MaskExtId(ext_id));
        ApplyRegistrationData(Local, new RegistrationData(ext_id, player_id, reg_time, public_id));
        Remote.Reset();
        OnAttachedToServer?.Invoke(player_id, ext_id, reg_time, public_id);
    }

    /// <summary>Keeps this device's state for the account, or replaces both copies by a state the server sent.</summary>
    public RestoreResult Restore(bool keepMyData, TDataGame? restored)
    {
        if (SaveInProgress)
            return new RestoreResult(RestoreResult.Errors.IsBusy, null);
        if (keepMyData)
        {
            Log.Info("Keeping my data as player id " + PlayerId);
            Remote.Reset();
        }
        else
        {
            Error.Assert(restored != null && _dataAccessor.GetPlayerId(restored) != 0, "Bad id");
            Error.Assert(!string.IsNullOrEmpty(_dataAccessor.GetExtId(restored!)), "Bad ext.id");
            Log.Info(
                "Restoring from player id "
                    + _dataAccessor.GetPlayerId(restored!)
                    + ", ext.id "
                    + MaskExtId(_dataAccessor.GetExtId(restored!))
            );
            _dataAccessor.CloneTo(restored!, Local);
            _dataAccessor.CloneTo(restored!, Remote);
        }
        Interlocked.Increment(ref _generation);
        return new RestoreResult(RestoreResult.Errors.Ok, _localStorage.Save(DataFile, LastSave));
    }

    /// <summary>
    /// Starts the player from scratch, keeping the server identity when asked. The reset mark is set only once the
    /// reset state is on disk, so a failed write cannot make the old state load as a reset one; the failure is returned.
    /// </summary>
    public IStorageError? ResetProgress(bool preserveIdentity)
    {
        Interlocked.Increment(ref _generation);
        ResetPreferences();
        var identity = GetRegistrationData(Local);
        var fresh = CreateInitial();
        _saveAccessor.SetLocalData(LastSave, fresh);
        if (preserveIdentity)
            ApplyRegistrationData(fresh, identity);
        else
            ResetLastSuccessfulSave();
        Remote.Reset();
        var error = _localStorage.Save(DataFile, LastSave);
        if (error == null)
        {
            MarkGameReset();
            Log.Warn("Progress was reset");
        }
        else
            Log.Error("Progress could not be reset: " + error);
        ResetResettableStructures();
        UnregisterResettableStructures();
        UnregisterPersistentStructures();
        return error;
    }

    private void ResetResettableStructures()
    {
        foreach (var resettable in _resettables)
            resettable.Reset();
    }

    private void UnregisterResettableStructures() => _resettables.Clear();

    private void UnregisterPersistentStructures() => _persistentStructures.Clear();

    /// <summary>Deletes every stored preference and the temporary cache, and marks the game as reset.</summary>
    public void ResetGame()
    {
        ResetPreferences();
        MarkGameReset();
    }

    private static void ResetPreferences()
    {
        if (Prefs.Store is FilePreferences file)
            file.DeleteAll();
        else
        {
            _ResetLastSuccessfulSave();
            Prefs.Store.DeleteKey(KEY_RESET_GAME);
        }
        DeleteTemporaryCache();
    }

    private static void MarkGameReset() => Prefs.Store.SetString(KEY_RESET_GAME, KEY_RESET_GAME);
}
