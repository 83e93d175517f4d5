using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>Whether start-up found a save, and how it got there.</summary>
public enum LoadOrCreateStatus
{
    NEW = 1,
    LOAD = 2,
    RESET = 3,
    RESTORE = 4,
}

/// <summary>
/// The outcome of start-up: the status, the storage error when no save could be read, and the names under which
/// unreadable save files were kept aside.
/// </summary>
public readonly record struct LoadOrCreateResult(
    LoadOrCreateStatus Status,
    IStorageError? StorageError,
    IReadOnlyList<string>? KeptAside = null
)
{
    /// <summary>True when a save was there but could not be read, so that the new game is no first start.</summary>
    public bool SaveWasUnreadable => KeptAside is { Count: > 0 } && Status == LoadOrCreateStatus.NEW;
}

/// <summary>What the preferences remember of the last successful save.</summary>
public readonly record struct SaveInfo(string ExtId, string AppVersion, string DataFile, string DeviceId);

public partial class SaveGameController<TDataSave, TDataGame, TDataGameRemovedIds>
{
    /// <summary>
    /// Loads the save file, or its backup when the file is missing or unreadable. Every unreadable file, the save
    /// file and its backup alike, is set aside under a name of its own and reported, never overwritten. A new game
    /// starts when no file could be read; the game asks the player first (<see cref="FindUnreadableSave"/>).
    /// </summary>
    public LoadOrCreateResult TryLoadOrCreateNew()
    {
        var attempt = _attempt ?? TakeAttempt();
        _attempt = null;
        var save = attempt.Save;
        var error = attempt.Error;
        var keptAside = new List<string>();
        foreach (var (path, damage) in attempt.Unreadable)
            if (SetAside(path, damage) is { } aside)
                keptAside.Add(aside);
        LoadOrCreateStatus status;
        if (error != null)
        {
            OnLoadError?.Invoke(error);
            save.Reset();
            var local = CreateInitial();
            _saveAccessor.SetLocalData(save, local);
            _dataAccessor.CloneTo(local, _saveAccessor.GetRemoteData(save));
            status = LoadOrCreateStatus.NEW;
        }
        else if (WasGameReset())
        {
            ForgetGameWasReset();
            status = LoadOrCreateStatus.RESET;
        }
        else
            status = HasSuccessfulSave() ? LoadOrCreateStatus.LOAD : LoadOrCreateStatus.RESTORE;
        Load(save);
        return new LoadOrCreateResult(status, error, keptAside);
    }

    // The files read at start-up, kept from FindUnreadableSave for the load that follows it.
    private LoadAttempt? _attempt;

    // The same read begun on a worker by ReadAhead, until the first look at the save takes it.
    private Task<LoadAttempt>? _readingAhead;

    /// <summary>
    /// Starts reading and decoding the save files on a worker, so that the start's first look at the save
    /// (<see cref="FindUnreadableSave"/> or <see cref="TryLoadOrCreateNew"/>) finds them read while the start did
    /// other work. It reads what those would read, and changes nothing on disk; a second call does nothing.
    /// </summary>
    public void ReadAhead()
    {
        if (_attempt is null)
            _readingAhead ??= Task.Run(AttemptLoad);
    }

    // A read that failed on the worker fails here, on the caller's thread, as if it had been made here.
    private LoadAttempt TakeAttempt()
    {
        if (_readingAhead is not { } reading)
            return AttemptLoad();
        _readingAhead = null;
        return reading.GetAwaiter().GetResult();
    }

    private sealed record LoadAttempt(
        TDataSave Save,
        IStorageError? Error,
        List<(string Path, IStorageError Error)> Unreadable
    );

    /// <summary>
    /// The error of the save file when there are save files and none of them can be read (damaged, or written on
    /// another device or with other keys); null when a file loads or there is none. Nothing on disk changes: the game
    /// asks the player before the next <see cref="TryLoadOrCreateNew"/> starts over, which uses what was read here.
    /// </summary>
    public IStorageError? FindUnreadableSave()
    {
        var attempt = _attempt ??= TakeAttempt();
        return attempt.Error != null && attempt.Unreadable.Count > 0 ? attempt.Unreadable[0].Error : null;
    }

    private LoadAttempt AttemptLoad()
    {
        var unreadable = new List<(string, IStorageError)>();
        var save = new TDataSave();
        var error = _localStorage.Load(DataFile, save);
        if (error == null)
            return new LoadAttempt(save, null, unreadable);
        if (!IsMissingFile(error))
            unreadable.Add((DataFile, error));
        // The backup holds the save before the last: after a write cut short, or when the last one is damaged.
        var backup = SekretDataPersister.BackupPath(DataFile);
        var fromBackup = new TDataSave();
        var backupError = _localStorage.Load(backup, fromBackup);
        if (backupError == null)
        {
            Log.Warn("Save restored from its backup");
            return new LoadAttempt(fromBackup, null, unreadable);
        }
        if (!IsMissingFile(backupError))
            unreadable.Add((backup, backupError));
        return new LoadAttempt(new TDataSave(), error, unreadable);
    }

    private static bool IsMissingFile(IStorageError error) =>
        error.TryGetMetaDataError(out var persist) && persist.Code == PersistCode.NO_FILE;

    // Kept under a name of its own, so that the next save cannot destroy what may still be recovered; the name is
    // the file's, the time and, when that is taken, a number. The content is moved, never rewritten.
    private static string? SetAside(string path, IStorageError error)
    {
        var stem = path + UnreadableSuffix + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var aside = attempt == 0 ? stem : stem + "-" + attempt;
            if (File.Exists(aside))
                continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                Log.Error("The save file could not be read (" + error + "); it was kept as " + aside);
                return aside;
            }
            catch (IOException) when (File.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("The save file could not be read (" + error + ") nor set aside: " + e.Message);
                return null;
            }
        }
        Log.Error("The save file could not be read (" + error + ") nor set aside: every name is taken");
        return null;
    }

    public SaveResult SaveLocal()
    {
        if (!CanSave())
            return new SaveResult(SaveResult.Errors.CantSave, null, default);
        var result = new SaveResult(SaveResult.Errors.Ok, DoSaveLocal(), default);
        if (result.StorageError != null)
            OnSaveError?.Invoke(result);
        return result;
    }

    private IStorageError? DoSaveLocal()
    {
        var state = NextLocalState();
        FillState(state);
        DebugTrace(state);
        _saveAccessor.SetLocalData(LastSave, state);
        var error = _localStorage.Save(DataFile, LastSave);
        if (error == null)
        {
            RememberSuccessfulSave(GetSaveInfo());
            SaveWritten();
        }
        MakeRoomIn(state);
        return error;
    }

    // A part whose rows outgrew the state's own list was handed a list of its own: the lists of both kept states grow
    // now, in the save that met the new rows, and not when each state is next reset and filled, one and two saves
    // later and maybe long after the change, while the game idles.
    private void MakeRoomIn(TDataGame state)
    {
        foreach (var reused in _localStates)
            if (reused is not null && ReferenceEquals(reused.Record, state))
                reused.MakeRoom();
        foreach (var reused in _localStates)
            if (reused is not null && !ReferenceEquals(reused.Record, state))
                reused.MakeRoomFor(state);
    }

    // The states of local saves take turns: the one written last stays the local copy, the other is filled next.
    // A state of a remote save is never among them, as the server may still be reading it.
    private readonly ReusedRecord<TDataGame>?[] _localStates = new ReusedRecord<TDataGame>?[2];

    private TDataGame NextLocalState()
    {
        if (!ReusedRecord<TDataGame>.Supported)
            return new TDataGame();
        for (var i = 0; i < _localStates.Length; i++)
        {
            if (_localStates[i] is not { } reused)
                return (_localStates[i] = new ReusedRecord<TDataGame>()).Record;
            if (ReferenceEquals(reused.Record, Local))
                continue;
            reused.Reset();
            return reused.Record;
        }
        throw new InvalidOperationException("both kept states are the local copy");
    }

    /// <summary>
    /// One step of readying both kept states, without writing: each is filled twice, and the second time their lists
    /// have grown to hold the rows the services put in the first, so the first saves after a load write into warm
    /// storage like every later one, even where a part changes; each fill is serialised once, without a file. The
    /// first step also readies the storage's buffers for a file of the size on disk. False once every step is done,
    /// or when nothing may be saved.
    /// </summary>
    public bool PrepareLocalState(int step)
    {
        if (!CanSave() || step < 0 || step >= 2 * _localStates.Length)
            return false;
        if (step == 0)
        {
            var file = new FileInfo(DataFile);
            if (file.Exists)
                _localStorage.Reserve(DataFile, (int)Math.Min(file.Length, int.MaxValue / 2));
        }
        if (!ReusedRecord<TDataGame>.Supported)
            return false;
        var i = step % _localStates.Length;
        var reused = _localStates[i] ??= new ReusedRecord<TDataGame>();
        // The state written last stays as it is, but its lists grow for when its turn comes.
        if (ReferenceEquals(reused.Record, Local))
            reused.MakeRoom();
        else
        {
            reused.Reset();
            FillState(reused.Record);
            // Rows that came in since the last save (an A/B test's group, say) are written here for the first time
            // in the run, and not in the next autosave while the player idles.
            _localStorage.Rehearse(reused.Record);
        }
        return true;
    }

    private SaveInfo GetSaveInfo() => new(ExtId, _appVersion, DataFile, DeviceInfo.Current.DeviceUniqueIdentifier);

    // What the preferences were last told, and which store: the same again is not written each minute.
    private (IStoredPreferences Store, SaveInfo Info)? _remembered;

    public void RememberSuccessfulSave(SaveInfo info)
    {
        var store = Prefs.Store;
        if (_remembered == (store, info) && store.HasKey(KEY_LAST_SAVE_DEVICE_ID))
            return;
        _remembered = (store, info);
        store.SetString(KEY_LAST_SAVE_EXT_ID, MaskExtId(info.ExtId));
        store.SetString(KEY_LAST_SAVE_FILE, info.DataFile);
        store.SetString(KEY_LAST_SAVE_DEVICE_ID, info.DeviceId);
        store.SetString(KEY_LAST_SAVE_APP_VERSION, info.AppVersion);
    }

    public void ResetLastSuccessfulSave() => _ResetLastSuccessfulSave();

    private static void _ResetLastSuccessfulSave()
    {
        var store = Prefs.Store;
        store.DeleteKey(KEY_LAST_SAVE_EXT_ID);
        store.DeleteKey(KEY_LAST_SAVE_FILE);
        store.DeleteKey(KEY_LAST_SAVE_DEVICE_ID);
        store.DeleteKey(KEY_LAST_SAVE_APP_VERSION);
    }

    public bool HasSuccessfulSave() => Prefs.Store.HasKey(KEY_LAST_SAVE_DEVICE_ID);

    public bool WasGameReset() => Prefs.Store.HasKey(KEY_RESET_GAME);

    public void ForgetGameWasReset() => Prefs.Store.DeleteKey(KEY_RESET_GAME);

    public static void DeleteTemporaryCache()
    {
        var path = LocalCachePath;
        if (!Directory.Exists(path))
            return;
        try
        {
            foreach (var file in Directory.GetFiles(path))
                File.Delete(file);
        }
        catch (Exception e)
        {
            Log.Debug("DeleteTemporaryCache: throw exception " + e.Message);
            throw;
        }
    }
}
