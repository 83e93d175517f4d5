using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Rpc.Tests.Save;

/// <summary>A save controller over a temporary data folder and fresh preferences, with one counting service.</summary>
public sealed class SaveFixture : IDisposable
{
    private readonly string _previousDataPath = Platform.PersistentDataPath;
    private readonly IStoredPreferences _previousPrefs = Prefs.Store;

    public SaveFixture()
    {
        Folder = Directory.CreateTempSubdirectory().FullName;
        Platform.PersistentDataPath = Folder;
        Prefs.Store = new FilePreferences(Path.Combine(Folder, "prefs.json"));
        DeviceInfo.Current = new TestDevice();
    }

    public string Folder { get; }

    public string SaveFile => Path.Combine(Folder, "game.dat");

    public ILocalStorage Storage { get; set; } =
        new SekretLocalStorage(Orvane.Schema.AutogenBundle.createById, "test-device");

    public GameController NewController(CounterService? service = null)
    {
        var controller = new GameController(Storage);
        controller.RegisterPersistentStructure(service ?? new CounterService());
        return controller;
    }

    public void Dispose()
    {
        // The preferences reach their file beside the test: the folder goes once the last change is in it.
        (Prefs.Store as FilePreferences)?.Flush(TimeSpan.FromSeconds(30));
        Platform.PersistentDataPath = _previousDataPath;
        Prefs.Store = _previousPrefs;
        Directory.Delete(Folder, recursive: true);
    }
}

/// <summary>A device with a fixed identity.</summary>
public sealed class TestDevice : IDeviceInfo
{
    public string DeviceUniqueIdentifier => "test-device-id";

    public string DeviceModel => "test";
}

/// <summary>The game's instantiation of the controller.</summary>
public sealed class GameController(ILocalStorage storage)
    : SaveGameController<DataSave, DataGame, DataGameRemovedIds>(
        "1.0",
        "game.dat",
        storage,
        new DataSaveAccessor(),
        new DataGameAccessor()
    );

/// <summary>A game service whose whole state is one number kept in an item row.</summary>
public sealed class CounterService : IPersistent<DataGame>
{
    public long Value;

    public void Load(DataGame dataGame) => Value = dataGame.items.Count > 0 ? dataGame.items[0].amount : 0;

    public void Save(DataGame dataGame) => dataGame.items.Add(new DataItem { proto_id = 1, amount = Value });
}

/// <summary>A storage whose writes fail.</summary>
public sealed class FailingStorage(ILocalStorage inner) : ILocalStorage
{
    private static readonly IStorageError Failure = new MetaDataErrorAdapter(
        new PersistError(PersistCode.IO_ERR_DISK_FULL, "full", 0)
    );

    public IStorageError? Save(string filePath, IMetaStruct save) => Failure;

    public Task<IStorageError?> SaveAsync(string filePath, IMetaStruct save, Func<bool>? stillWanted = null) =>
        Task.FromResult<IStorageError?>(Failure);

    public IStorageError? Load(string filePath, IMetaStruct save) => inner.Load(filePath, save);
}

/// <summary>A server that accepts or refuses saves, and can hold its answer back.</summary>
public sealed class FakeServer : IRemoteSaveService<DataGame>
{
    public List<(bool SendDiffs, bool ChecksumOnly)> Calls { get; } = [];
    public bool Accept { get; set; } = true;
    public TaskCompletionSource? Hold { get; set; }

    public async Task<SaveRemoteResult> SaveRemote(
        DataGame new_state,
        DataGame last_state,
        bool send_diffs,
        bool checksum_only
    )
    {
        Calls.Add((send_diffs, checksum_only));
        if (Hold != null)
            await Hold.Task;
        var status = Accept ? Schema.GameService.SaveGameStatus.Success : Schema.GameService.SaveGameStatus.NeedRestore;
        return new SaveRemoteResult(null, status, !Accept, null);
    }
}
