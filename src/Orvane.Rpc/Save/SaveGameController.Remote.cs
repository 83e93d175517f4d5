using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

public partial class SaveGameController<TDataSave, TDataGame, TDataGameRemovedIds>
{
    /// <summary>Collects a fresh state, writes it when it changed, offers it to the server and, when accepted, keeps it as the remote copy.</summary>
    public async Task<SaveResult> SaveAsync(IRemoteSaveService<TDataGame> stateService, RemoteSaveMode mode)
    {
        if (SaveInProgress)
        {
            var busy = new SaveResult(SaveResult.Errors.IsBusy, null, default);
            OnSaveError?.Invoke(busy);
            return busy;
        }
        SaveInProgress = true;
        try
        {
            var result = await DoSaveAsync(stateService, mode);
            if (!result.IsOk())
                OnSaveError?.Invoke(result);
            return result;
        }
        finally
        {
            SaveInProgress = false;
        }
    }

    private async Task<SaveResult> DoSaveAsync(IRemoteSaveService<TDataGame> stateService, RemoteSaveMode mode)
    {
        var cantSave = new SaveResult(SaveResult.Errors.CantSave, null, default);
        if (!CanSave())
            return cantSave;
        if (mode == RemoteSaveMode.ChecksumSync)
            return new SaveResult(
                SaveResult.Errors.Ok,
                null,
                await stateService.SaveRemote(Remote, Remote, false, true)
            );
        var generation = _generation;
        var state = Detached();
        if (mode == RemoteSaveMode.Diff && !_dataAccessor.GetDiff(state, Local, null, null))
        {
            Log.Debug("Local state is identical");
            SaveWritten();
        }
        else
        {
            _saveAccessor.SetLocalData(LastSave, state);
            DebugTrace(state);
            var error = await WriteSaveFileAsync(LastSave, generation);
            // A reset or restore while the file was written has replaced the record, and the write has stood back
            // for it: this save no longer applies, whatever the write answered.
            if (generation != _generation)
                return cantSave;
            if (error != null)
                return new SaveResult(SaveResult.Errors.Ok, error, default);
            RememberSuccessfulSave(GetSaveInfo());
            SaveWritten();
        }
        var sendDiffs = mode == RemoteSaveMode.Diff && HasValidRemoteState();
        var remote = await stateService.SaveRemote(state, Remote, sendDiffs, false);
        if (!remote.IsOk())
            return new SaveResult(SaveResult.Errors.Ok, null, remote);
        // A reset or restore while the server answered has replaced the record: this save no longer applies.
        if (generation != _generation)
            return cantSave;
        _dataAccessor.CloneTo(state, Remote);
        return new SaveResult(SaveResult.Errors.Ok, await WriteSaveFileAsync(LastSave, generation), remote);
    }

    // The services fill a state with lists and records they go on changing while the server answers; the state sent,
    // and kept as the server's copy once accepted, is a copy of this moment, or the next delta would leave out what
    // changed meanwhile.
    private TDataGame Detached()
    {
        var filled = new TDataGame();
        FillState(filled);
        var state = new TDataGame();
        _dataAccessor.CloneTo(filled, state);
        return state;
    }

    private async Task<IStorageError?> WriteSaveFileAsync(TDataSave newSave, int generation)
    {
        if (Platform.IsWebGL())
            return _localStorage.Save(DataFile, newSave);
        return await _localStorage.SaveAsync(DataFile, newSave, () => Volatile.Read(ref _generation) == generation);
    }
}
