using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Saves;

/// <summary>
/// The player state on disk: loads it at start-up (or makes a new game), and saves every persistent service's part
/// into a fresh state on request. Saves stay forbidden until the first load has succeeded, so a failed start can
/// never overwrite a good save.
/// </summary>
public sealed class GameSave : ILocalSave, IDisposable
{
    private readonly SaveGameController<DataSave, DataGame, DataGameRemovedIds> _controller;
    private readonly IReadOnlyList<IPersistent<DataGame>> _persistent;
    private readonly Action<DataGame> _startNewGame;
    private readonly Action _setUpNewGame;
    private bool _loaded;

    public GameSave(
        IReadOnlyList<IPersistent<DataGame>> persistent,
        Action<DataGame> startNewGame,
        Action? setUpNewGame = null
    )
    {
        _persistent = persistent;
        _startNewGame = startNewGame;
        _setUpNewGame = setUpNewGame ?? (() => { });
        _controller = new SaveGameController<DataSave, DataGame, DataGameRemovedIds>(
            Settings.VERSION,
            Settings.DATA_FILE,
            new SekretLocalStorage(Orvane.Schema.AutogenBundle.createById),
            new DataSaveAccessor(),
            new DataGameAccessor()
        );
        _controller.PushForbidSaves();
    }

    public SaveGameController<DataSave, DataGame, DataGameRemovedIds> Controller => _controller;

    public bool IsNewGame { get; private set; }

    public bool InitialLoad()
    {
        Directory.CreateDirectory(SaveGameController<DataSave, DataGame, DataGameRemovedIds>.StateFileDir);
        _controller.RegisterPersistentStructures([.. _persistent]);
        var result = _controller.TryLoadOrCreateNew();
        IsNewGame = result.Status == LoadOrCreateStatus.NEW;
        if (IsNewGame)
            StartNewGame();
        _loaded = true;
        _controller.ResetForbidSaves();
        if (IsNewGame)
            SaveLocal();
        return IsNewGame;
    }

    public void SaveLocal()
    {
        if (!_loaded)
            return;
        var result = _controller.SaveLocal();
        if (result.StorageError is { } error)
            Log.Error("Local save failed: " + error);
    }

    public void Dispose() => _controller.PushForbidSaves();

    /// <summary>A new player's state comes from the initial-state configuration, loaded like a save; then the services that start a new game do so.</summary>
    private void StartNewGame()
    {
        var state = new DataGame();
        _startNewGame(state);
        foreach (var persistent in _persistent)
            persistent.Load(state);
        _setUpNewGame();
    }
}
