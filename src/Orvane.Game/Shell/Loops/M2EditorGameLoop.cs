using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Counters;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Shell.Loops;

/// <summary>
/// The game loop of the board editor: a reduced start-up that readies content, configuration, board prototypes,
/// sound, orders and assets so that board content can be built and tried, with no server, no saved game, no
/// lobby and no windows.
/// </summary>
public sealed class M2EditorGameLoop : IGameLoop
{
    public const string PrecachePath = "@precache";

    private readonly MergeTaggedLogger _log = new(nameof(M2EditorGameLoop), true);
    private bool _isReady;
    private bool _disposed;
    private IFactory? _factory;
    private readonly CancellationTokenSource _shutdown = new();

    [Inject]
    private IConfigs _configs = null!;

    [Inject]
    private Configs<ConfBase> _realConfigs = null!;

    [Inject]
    private UpdateManager _updateManager = null!;

    [Inject]
    private GameTime _gameTime = null!;

    private Limits? _limits;

    public void Start(IFactory factory)
    {
        _factory = factory;
        factory.Bind<IGameLoop>(this);
        factory.Bind<UpdateManager>(new UpdateManager());
        StartAsync(factory, _shutdown.Token).Forget();
    }

    public bool IsReady() => _isReady && !_disposed;

    public void Tick()
    {
        if (!IsReady() || _factory is null)
            return;
        if (World.Current is { } world && world.Time.Frame % MainGameLoopBase.LimitSweepFrames == 0)
            _limits?.RemoveAllExpired(_gameTime.Stamp);
        _updateManager.Update();
    }

    public void OnApplicationPause(bool paused) { }

    public void Dispose()
    {
        if (_disposed)
            return;
        _shutdown.Cancel();
        _disposed = true;
    }

    public async Task StartAsync(IFactory factory, CancellationToken cancellationToken)
    {
        await Content.ContentDelivery.StartAsync(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
            return;
        factory.Inject(this);
        LoadConfigs();
        using (new ProfilingTimer("Init PlayerAvatarProvider"))
            Profile.ProfilesBindings.Init(factory);
        using (new ProfilingTimer("Init sound"))
            Sounds.SoundBindings.Start(factory, _updateManager);
        // The orders' load fills the board prototype cache as well.
        using (new ProfilingTimer("Init saved data"))
            LoadNewBoard(factory);
        using (new ProfilingTimer("Init ext files"))
            Content.ContentDelivery.AfterConfigs(factory, _realConfigs, _updateManager, cancellationToken);
        _limits = factory.Get<Limits>();
        factory.Get<PlayerSettings.SettingsViewModel>().LoadSettings();
        await Precache();
        if (cancellationToken.IsCancellationRequested)
            return;
        Content.ContentBindings.InitAddressables(factory);
        using (new ProfilingTimer("M2HintManager.SetupHintOff")) { }
        _isReady = true;
    }

    /// <summary>Starts loading every asset the precache record lists, without waiting for them.</summary>
    public async Task Precache()
    {
        if (_configs.Find<ConfPrecacheAssets>(PrecachePath) is { } precache)
            foreach (var asset in precache.assets)
                Assets.PreloadAsync<Node>(asset, 1).Forget();
        await Frames.Next(_shutdown.Token);
    }

    // No saved game is read: an empty state lays out the fallback field, which the orders are drawn for.
    private static void LoadNewBoard(IFactory factory)
    {
        var state = new DataGame();
        new Saves.BoardPersistent(factory.Get<M2FieldItemPersistent>(), factory.Get<ConfM2E>()).Load(state);
        factory.Get<OrdersPersistent>().Load(state);
    }

    private void LoadConfigs()
    {
        _realConfigs.Clear();
        using var file = ExtFiles.Shared.GetStream("configs/" + Settings.CONFIGS_BUNDLE_NAME);
        var bytes = new MemoryStream();
        file.CopyTo(bytes);
        bytes.Position = 0;
        _realConfigs.Load(bytes);
    }
}
