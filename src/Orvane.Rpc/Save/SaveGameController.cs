using System.Text.Json;
using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>
/// Owns the player's saved state: a save record with the local copy the game plays and the remote copy the server
/// accepted last. Loads or creates it at start-up, hands it to the persistent services, and writes local saves.
/// Runs on the main thread.
/// </summary>
public partial class SaveGameController<TDataSave, TDataGame, TDataGameRemovedIds> : IServerTie
    where TDataSave : class, IMetaStruct, new()
    where TDataGame : class, IMetaStruct, new()
    where TDataGameRemovedIds : class, IMetaStruct
{
    public const string KEY_LAST_SAVE_EXT_ID = "last_save_ext_id";
    public const string KEY_LAST_SAVE_FILE = "last_save_file";
    public const string KEY_LAST_SAVE_DEVICE_ID = "last_save_device_id";
    public const string KEY_LAST_SAVE_APP_VERSION = "last_save_app_version";
    public const string KEY_RESET_GAME = "reset_game";

    /// <summary>The suffix under which an unreadable save file is set aside, never to be overwritten.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private readonly string _appVersion;
    private readonly ILocalStorage _localStorage;
    private readonly List<IPersistent<TDataGame>> _persistentStructures = [];
    private readonly List<IResettable> _resettables = [];
    private readonly ISaveDataAccessor<TDataSave, TDataGame> _saveAccessor;
    private readonly IDataGameAccessor<TDataGame, TDataGameRemovedIds> _dataAccessor;

    // The save last loaded or written. Until one is, a fresh one stands in, made when first wanted: a start that loads
    // its save never needs it, and making one builds every record of the state.
    private TDataSave? _lastSave;
    private int _forbidSaves;

    // Counts resets and restores, so that a save running across one of them knows it was overtaken.
    private int _generation;

    public SaveGameController(
        string appVersion,
        string fileName,
        ILocalStorage localStorage,
        ISaveDataAccessor<TDataSave, TDataGame> saveAccessor,
        IDataGameAccessor<TDataGame, TDataGameRemovedIds> dataAccessor
    )
    {
        _appVersion = appVersion;
        DataFile = StateFileDir + "/" + fileName;
        _localStorage = localStorage;
        _saveAccessor = saveAccessor;
        _dataAccessor = dataAccessor;
    }

    public static IStateDirResolver StateDirResolver { get; } = new DefaultStateDirResolver();

    public static string StateFileDir => StateDirResolver.ResolveStateDirPath();

    public static string LocalCachePath => StateFileDir + "/local_cache";

    public string DataFile { get; private set; }

    public ILocalStorage LocalStorage => _localStorage;

    public string AppVersion => _appVersion;

    public bool SaveInProgress { get; private set; }

    /// <summary>Called when loading fails.</summary>
    public Action<IStorageError>? OnLoadError { get; set; }

    /// <summary>Called when a save fails to write.</summary>
    public Action<SaveResult>? OnSaveError { get; set; }

    /// <summary>Writes every saved state to the debug log; off unless a developer asks for it.</summary>
    public static bool TraceSaves { get; set; }

    public event AttachmentDelegate? OnAttachedToServer;

    public event PublicIdChangedDelegate? OnPublicIdChanged
    {
        add { }
        remove { }
    }

    private TDataSave LastSave => _lastSave ??= FreshSave();

    private static TDataSave FreshSave()
    {
        var save = new TDataSave();
        save.Reset();
        return save;
    }

    private TDataGame Local => _saveAccessor.GetLocalData(LastSave);

    private TDataGame Remote => _saveAccessor.GetRemoteData(LastSave);

    /// <summary>The last state the server accepted; empty until the first remote save of this save file.</summary>
    public TDataGame RemoteState => Remote;

    public string ExtId => _dataAccessor.GetExtId(Local);

    public ulong PlayerId => _dataAccessor.GetPlayerId(Local);

    public ulong RegTimeStamp => _dataAccessor.GetRegTime(Local);

    public string PublicId => _dataAccessor.GetPublicId(Local);

    public bool IsAttachedToServer() => !string.IsNullOrEmpty(ExtId);

    public bool HasValidRemoteState() => !string.IsNullOrEmpty(_dataAccessor.GetExtId(Remote));

    public void RegisterPersistentStructure(IPersistent<TDataGame> persistent)
    {
        Error.Assert(persistent != null, "null passed to {0}", nameof(RegisterPersistentStructure));
        _persistentStructures.Add(persistent!);
    }

    public void RegisterPersistentStructures(params IPersistent<TDataGame>[] structures)
    {
        foreach (var structure in structures)
            RegisterPersistentStructure(structure);
    }

    /// <summary>Builds a state from the services; the identity always comes from the current local copy.</summary>
    public void FillState(TDataGame newState)
    {
        newState.Reset();
        foreach (var structure in _persistentStructures)
            structure.Save(newState);
        PreserveServerRegistrationData(newState);
    }

    // The save file now holds what the last fill gathered: the services may write what they keep beside it.
    private void SaveWritten()
    {
        foreach (var structure in _persistentStructures)
            if (structure is IPersistentBesideSave beside)
                beside.OnSaveWritten();
    }

    private static TDataGame CreateInitial() => new();

    private void Load(TDataSave save)
    {
        _lastSave = save;
        foreach (var structure in _persistentStructures)
            structure.Load(Local);
    }

    public bool CanSave() => _forbidSaves == 0 && _persistentStructures.Count > 0;

    public void PushForbidSaves()
    {
        _forbidSaves++;
        Log.Debug("ForbidSaves, counter: " + _forbidSaves);
    }

    public void PopAllowSaves()
    {
        _forbidSaves = Math.Max(0, _forbidSaves - 1);
        Log.Debug("AllowSaves, counter: " + _forbidSaves);
    }

    public void ResetForbidSaves()
    {
        _forbidSaves = 0;
        Log.Debug("All saves allowed");
    }

    /// <summary>Writes the state as indented JSON to the debug log, when saves are traced.</summary>
    public static void DebugTrace(TDataGame dataGame)
    {
        if (!TraceSaves)
            return;
        try
        {
            Log.Debug(JsonSerializer.Serialize(dataGame, TraceOptions));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            Log.Debug("");
        }
    }

    private static readonly JsonSerializerOptions TraceOptions = new() { WriteIndented = true, IncludeFields = true };

    /// <summary>An ext id as logs and preferences may show it: it alone logs a player in, so only its length shows.</summary>
    public static string MaskExtId(string? extId) => ExtIdMask.Of(extId);
}

/// <summary>An ext id as logs and preferences may show it: it alone logs a player in, so only its length shows.</summary>
public static class ExtIdMask
{
    public static string Of(string? extId) => string.IsNullOrEmpty(extId) ? "" : "*(" + extId.Length + " characters)";
}
