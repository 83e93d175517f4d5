using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.M2;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Saves;

/// <summary>
/// The player state on disk and on the server: loads it at start-up (or makes a new game), saves every persistent
/// service's part into a fresh state on request, and once a minute saves again, remotely by difference once the
/// server hub's start-up has completed. Saves stay forbidden until the first load has succeeded, so a failed start
/// can never overwrite a good save.
/// </summary>
public sealed class CustomSaveController : ILocalSave, IPeriodicSave, IUpdateDelegate, IDisposable
{
    private const double AutoSaveSeconds = 60;

    /// <summary>The weight of a change that is written with the next frame's save: a built mission, a new level.</summary>
    public const int SaveSoonChanges = 10;

    /// <summary>Seconds without a further change after which smaller changes are written.</summary>
    public const float SaveSoonSettle = 1;

    /// <summary>Seconds between two such saves at the least, so that a run of changes never writes every frame.</summary>
    public const float SaveSoonInterval = 2;

    private readonly MergeTaggedLogger _log = new("SaveController", true);
    private readonly SaveGameController<DataSave, DataGame, DataGameRemovedIds> _controller;
    private readonly Lazy<IReadOnlyList<IPersistent<DataGame>>> _persistent;
    private readonly Action<DataGame> _startNewGame;
    private readonly Action _setUpNewGame;
    private readonly Func<GameServerHub?> _hub;
    private readonly TimeIntervalFlag _autoSavePeriod = new(AutoSaveSeconds);
    private readonly CancellationTokenSource _shutdown = new();

    // Changes made away from the board (the town, the events' windows) are counted as the board's are: a burst makes
    // one save, once it is large enough or has settled. A built mission is one act that is kept with the next frame,
    // so the interval is shorter than the board's, whose moves come many a minute.
    // Timed in real time, as the periodic step is: a game slowed or held still is killed in real time too.
    private readonly M2DirtyTracker _soon = new(SaveSoonChanges, SaveSoonSettle, SaveSoonInterval, RealSeconds);
    private bool _loaded;
    private bool _saveAllowed = true;
    private bool _autoRemoteSaveAllowed;
    private LocalCacheFiles? _localCache;
    private Func<WallClock?>? _wallClock;

    public CustomSaveController(
        IReadOnlyList<IPersistent<DataGame>> persistent,
        Action<DataGame> startNewGame,
        Action? setUpNewGame = null,
        Func<GameServerHub?>? hub = null
    )
        : this(() => persistent, startNewGame, setUpNewGame, hub) { }

    /// <summary>The persistent services are asked for only at the first load, so that they may depend on the save.</summary>
    public CustomSaveController(
        Func<IReadOnlyList<IPersistent<DataGame>>> persistent,
        Action<DataGame> startNewGame,
        Action? setUpNewGame = null,
        Func<GameServerHub?>? hub = null
    )
    {
        _persistent = new Lazy<IReadOnlyList<IPersistent<DataGame>>>(persistent);
        _startNewGame = startNewGame;
        _setUpNewGame = setUpNewGame ?? (() => { });
        _hub = hub ?? (() => null);
        _controller = new SaveGameController<DataSave, DataGame, DataGameRemovedIds>(
            Settings.VERSION,
            Settings.DATA_FILE,
            new SekretLocalStorage(Orvane.Schema.AutogenBundle.createById),
            new DataSaveAccessor(),
            new DataGameAccessor()
        );
        _controller.PushForbidSaves();
        _autoSavePeriod.Passed(Now());
    }

    public SaveGameController<DataSave, DataGame, DataGameRemovedIds> Controller => _controller;

    /// <summary>The per-type cache files beside the save, written through the same encrypted storage.</summary>
    public LocalCacheFiles LocalCache => _localCache ??= new LocalCacheFiles(_controller.LocalStorage, _log);

    public bool IsNewGame { get; private set; }

    /// <summary>Set once a save failed because the device storage is full.</summary>
    public bool StorageFullWarningShown { get; private set; }

    /// <summary>
    /// The error of the save when there are save files and none can be read; the start-up tells the player and
    /// asks before <see cref="InitialLoad"/> sets them aside and starts over. Nothing on disk changes here.
    /// </summary>
    public IStorageError? FindUnreadableSave()
    {
        Directory.CreateDirectory(SaveGameController<DataSave, DataGame, DataGameRemovedIds>.StateFileDir);
        return _controller.FindUnreadableSave();
    }

    /// <summary>The folder of the save file, where unreadable files are kept aside.</summary>
    public string SaveFolder => Path.GetDirectoryName(Path.GetFullPath(_controller.DataFile)) ?? "";

    public void ReadAhead() => _controller.ReadAhead();

    public bool InitialLoad()
    {
        Directory.CreateDirectory(SaveGameController<DataSave, DataGame, DataGameRemovedIds>.StateFileDir);
        _controller.RegisterPersistentStructures([.. _persistent.Value]);
        var result = _controller.TryLoadOrCreateNew();
        IsNewGame = result.Status == LoadOrCreateStatus.NEW;
        // A reset left a fresh, empty state behind: it starts like a new game, with its stocks and board.
        var fresh = IsNewGame || result.Status == LoadOrCreateStatus.RESET;
        if (fresh)
            StartNewGame();
        _loaded = true;
        _controller.ResetForbidSaves();
        if (fresh)
            SaveLocal();
        return IsNewGame;
    }

    public bool PrepareKeptState(int step) => _loaded && _controller.PrepareLocalState(step);

    public void SaveLocal() => TrySaveLocal();

    public bool TrySaveLocal()
    {
        if (!_loaded)
            return false;
        if (!_saveAllowed || !_controller.CanSave())
        {
            _log.Warn("Can't save the game right now!");
            LastWriteFailed = true;
            return false;
        }
        StoreWallClockState();
        var result = _controller.SaveLocal();
        if (result.StorageError is { } error)
        {
            Log.Error("Local save failed: " + error);
            NoteStorageFull(error);
            LastWriteFailed = true;
            return false;
        }
        LastWriteFailed = false;
        // What was asked to be saved soon is on disk now.
        _soon.Reset();
        return true;
    }

    /// <summary>
    /// Asks for a local save soon after a change to the player state: requests made close together are written by one
    /// save, and <see cref="SaveSoonChanges"/> or more make it come with the next frame (held back only while the last
    /// such save is too recent).
    /// </summary>
    public void RequestSave(int changes = SaveSoonChanges) => _soon.AddChanges(changes);

    /// <summary>
    /// Set while the last write of the state to the device failed or was refused (saves forbidden while the layer is
    /// rebuilt from a restored file, whose state replaces this one), so that the storage lacks what was granted since
    /// the last one that succeeded; the next successful write clears it.
    /// </summary>
    public bool LastWriteFailed { get; private set; }

    /// <summary>
    /// The local save, then the server's copy where there is a server: a game whose hub cannot save remotely yet (its
    /// start-up is not over, it is offline or has no session) has a server copy that would miss what is saved now.
    /// </summary>
    public async Task<bool> TrySaveEverywhere()
    {
        if (!TrySaveLocal())
            return false;
        if (_hub() is not { } hub)
            return true;
        if (!_autoRemoteSaveAllowed || !hub.CanSaveGameRemote())
        {
            _log.Debug("The server's copy cannot be saved now.");
            return false;
        }
        return await SaveRemoteAfterAnyUnderWay(hub) is { } result && result.IsOk();
    }

    // A remote save under way may have gathered the state before what must be kept now: its end is waited for, and
    // this save follows it. Null once the game shuts down meanwhile.
    private async Task<SaveResult?> SaveRemoteAfterAnyUnderWay(GameServerHub hub)
    {
        for (var attempt = 0; ; attempt++)
        {
            var result = await hub.SaveGameRemote(RemoteSaveMode.Diff);
            if (_shutdown.IsCancellationRequested)
                return null;
            if (result.StorageError is { } error)
            {
                NoteStorageFull(error);
                LastWriteFailed = true;
            }
            else if (result.IsOk())
                LastWriteFailed = false;
            else if (result.Error == SaveResult.Errors.CantSave)
                LastWriteFailed = true;
            if (result.Error != SaveResult.Errors.IsBusy || attempt >= 2)
                return result;
            try
            {
                await Frames.Until(() => !_controller.SaveInProgress, _shutdown.Token);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// A grant the player must never lose (an account's gift): kept on disk at once and sent to the server now
    /// rather than with the next periodic step, so that another device restoring the account finds it.
    /// </summary>
    public void SaveGrant()
    {
        if (_hub() is null || !_autoRemoteSaveAllowed)
        {
            SaveLocal();
            return;
        }
        TrySaveEverywhere().Forget();
    }

    /// <summary>
    /// The last save of a normal quit: the state is written locally, then what the server has not seen yet is sent,
    /// after the end of a remote save under way. The caller's loop no longer runs, so <paramref name="pump"/> runs
    /// the work the answers post to it; the wait never outlasts <paramref name="patience"/>, and a server that does
    /// not answer in time gets this state with the next remote save of a later run, as the disk keeps it. True once the
    /// server holds it, or when no remote save can be made now (offline, no session, start-up not over).
    /// </summary>
    public bool SaveBeforeQuit(TimeSpan patience, Action pump)
    {
        if (!TrySaveLocal())
            return false;
        if (_hub() is not { } hub || !_autoRemoteSaveAllowed || !hub.CanSaveGameRemote())
            return true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool Waited(Func<bool> done)
        {
            while (!done())
            {
                if (clock.Elapsed > patience)
                    return false;
                pump();
                Thread.Sleep(2);
            }
            return true;
        }
        if (!Waited(() => !_controller.SaveInProgress))
        {
            _log.Warn("The server's copy is left to the next start: a save under way did not end in time.");
            return false;
        }
        var save = hub.SaveGameRemote(RemoteSaveMode.Diff);
        if (!Waited(() => save.IsCompleted))
        {
            _log.Warn("The server's copy is left to the next start: the server did not answer in time.");
            return false;
        }
        return save.IsCompletedSuccessfully && save.Result.IsOk();
    }

    /// <summary>Forbids every further save, before the layer is rebuilt from a restored save file.</summary>
    public void AllowSaving(bool allow) => _saveAllowed = allow;

    public bool SavingAllowed => _saveAllowed;

    /// <summary>Called once the server hub's start-up has completed: the periodic step now saves remotely too.</summary>
    public void AllowRemoteSaving() => _autoRemoteSaveAllowed = true;

    public void Update()
    {
        if (_autoSavePeriod.Passed(Now()))
            SaveFull().Forget();
        else if (_loaded && _soon.ShouldTrigger())
            SaveLocal();
    }

    /// <summary>
    /// The periodic step, also run after a purchase: remotely by difference when the hub can, else locally. One asked
    /// for while a remote save is under way follows that save, which may have gathered the state before the purchase.
    /// </summary>
    /// <remarks>A local save is done at once and ends no task of its own, as it does once a minute.</remarks>
    public Task SaveFull()
    {
        if (!_loaded || !_saveAllowed || !_controller.CanSave())
        {
            _log.Warn("Can't save the game right now!");
            if (_loaded)
                LastWriteFailed = true;
            return Task.CompletedTask;
        }
        if (!_autoRemoteSaveAllowed || _hub() is not { } hub || !hub.CanSaveGameRemote())
        {
            SaveLocal();
            return Task.CompletedTask;
        }
        return SaveRemote(hub);
    }

    private async Task SaveRemote(GameServerHub hub)
    {
        _log.Debug("Remote saving is started automatically.");
        if (await SaveRemoteAfterAnyUnderWay(hub) is null)
            _log.Debug("Shutdown requested.");
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        _controller.PushForbidSaves();
    }

    private void NoteStorageFull(IStorageError error)
    {
        if (error.TryGetMetaDataError(out var persist) && persist.Code == PersistCode.IO_ERR_DISK_FULL)
            StorageFullWarningShown = true;
    }

    private static double Now() => World.Current?.Time.RealTimeSinceStart ?? 0;

    private static float RealSeconds() => (float)Now();

    /// <summary>A new player's empty state is loaded like a save; then the new-game set-up lays out the board and grants the stocks.</summary>
    private void StartNewGame()
    {
        var state = new DataGame();
        _startNewGame(state);
        foreach (var persistent in _persistent.Value)
            persistent.Load(state);
        _setUpNewGame();
    }

    // The clock's offset is kept beside the save; a failure to keep it never stops the save.
    private void StoreWallClockState()
    {
        try
        {
            _wallClock?.Invoke()?.StateSave();
        }
        catch (Exception) { }
    }

    /// <summary>The trusted wall clock whose state each local save keeps, when the game has one.</summary>
    public void UseWallClock(Func<WallClock?> wallClock) => _wallClock = wallClock;
}
