using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Windows;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Shell;

/// <summary>
/// The one persistent state object of the process: builds the game layer (container, bindings, game loop), drives
/// it every frame, forwards pause, rebuilds it on a restart signal and tears it down on quit.
/// </summary>
public sealed class PlayState : GameStateBehaviour
{
    private IFactory? _factory;
    private IGameLoop? _gameLoop;
    private UIWindowManager? _windows;
    private bool _fatalStop;
    private bool _shutdown;
    private EnumGameLoopName _launchGameLoop = EnumGameLoopName.Game;
    private Action? _lowMemoryHandler;
    private Action<long>? _memoryUsageChangeHandler;
    private World? _lowMemorySource;

    public override EnumGameState ActiveState => EnumGameState.GAME;

    /// <summary>The game loop the layer starts; the normal game unless the host asks for the board editor.</summary>
    public EnumGameLoopName LaunchGameLoop
    {
        get => _launchGameLoop;
        set => _launchGameLoop = value;
    }

    /// <summary>Where the game reads its bundles; tests point it at their own output.</summary>
    public ShippedContent Content { get; set; } = null!;

    /// <summary>The current game layer's container, for hosts and tests.</summary>
    public IFactory? Factory => _factory;

    public IGameLoop? GameLoop => _gameLoop;

    public bool IsFatalStopped => _fatalStop;

    /// <summary>Makes the object that runs the game in a world: in the game scene, from which it keeps itself.</summary>
    public static PlayState Boot(
        World world,
        ShippedContent content,
        EnumGameLoopName loop = EnumGameLoopName.Game,
        Scene? scene = null
    )
    {
        var node = new Node("PlayState");
        node.SetScene(scene ?? world.PersistentScene);
        var state = new PlayState { Content = content, LaunchGameLoop = loop };
        node.AddComponent(state);
        return state;
    }

    protected override void AfterStart()
    {
        using (new ProfilingTimer(GetLoggerTag() + "::Init()"))
            Init();
    }

    private void Init()
    {
        Platform.Init(this, Settings.PUBLISHING_TARGET_STORE, Settings.PACKAGE_ID);
        _log.Info(
            $"=== GAME INIT {Settings.VERSION}, {Settings.PUBLISHING_TARGET_STORE}, ({Settings.VERSION_BRANCH} - {Settings.VERSION_REV_HASH}, {Settings.VERSION_DATETIME}) ==="
        );
        if (World is { } world)
            world.Time.TargetFrameRate = 60;
        ExceptionHandling.Configure();
        ExceptionHandling.OnFatalException += HandleFatalException;
        _lowMemoryHandler = HandleLowMemory;
        _memoryUsageChangeHandler = HandleMemoryUsageChange;
        _lowMemorySource = World;
        if (_lowMemorySource is { } host)
        {
            host.LowMemory += _lowMemoryHandler;
            host.MemoryUsageChanged += _memoryUsageChangeHandler;
        }
        Orvane.Rpc.GameServerHub.EmergencyRestoreInit();
        // A video of an earlier game of this process, whose end never came, holds no restart of this one.
        LayerRestartHolds.Reset();
        EventBus.Subscribe<RestartSignal>(HandleRestartSignal);
        // Before any view exists. A registry made by scanning (a view that rebound while an earlier game of this
        // process was torn down) knows none of the game's view models, so it gives way to the table.
        ViewModelService.Shutdown();
        ViewModelService.CreateWithLazyInit(ReflectionBakery.AllViewModelsWithLazyInit);
        Orvane.Game.Content.ContentDelivery.Setup(Content);
        GameLayerInit();
    }

    private void GameLayerInit()
    {
        // Files a background sync staged last time become current before anything reads them.
        Orvane.Game.Content.ExtFilesHelper.CommitDownloadedUpdates();
        // A restore under way in the layer before has written its game, or never will: what is paid here stays here.
        Economy.CarriedRewards.LayerStarts();
        _factory = FactoryBinding.Bind(new Factory(), Content);
        StartupSteps.Mark("services bound");
        ExceptionHandling.SetFactory(_factory);
        Publisher.PublisherBindings.KeepCrashes(_factory);
        Scripting.TRELKIntegration.InitFactory(_factory);
        ATFManager.StartIfCommanded(_factory);
        SetupEditor();
        _windows = GameWindows.Start(_factory);
        StartupSteps.Mark("windows started");
        StartGameLoop();
        Orvane.UIKit.Windows.UIHardwareBackButton.SetDefaultHandler(TryExitGame);
    }

    private void StartGameLoop()
    {
        _gameLoop = _launchGameLoop switch
        {
            EnumGameLoopName.Game => new MainGameLoop(),
            EnumGameLoopName.M2Editor => new M2EditorGameLoop(),
            _ => null,
        };
        _gameLoop?.Start(_factory!);
    }

    // The developer menu lives for the process; its buttons are rebuilt over each new container.
    private void SetupEditor() => Tweaks.Tweaks.Start(_factory!);

    // The game keeps no caches it could drop on request; the notices are only heard.
    private void HandleLowMemory() => _log.Info("Low memory");

    private void HandleMemoryUsageChange(long bytesInUse) => _log.Debug("Memory in use: {0}", bytesInUse);

    /// <summary>The back key found no window to take it: ask whether to leave, once the game is up.</summary>
    private void TryExitGame()
    {
        if (_factory is { } factory && _gameLoop?.IsReady() == true)
            GameExitWindow.Open(factory);
    }

    private void GameLayerShutdown()
    {
        Orvane.UIKit.Windows.UIHardwareBackButton.SetDefaultHandler(null);
        _factory?.Find<IATFManager>()?.Shutdown();
        if (_factory is { } factory)
            GameWindows.CloseAll(factory);
        _factory?.Shutdown();
        Scripting.TRELKIntegration.ResetFactory();
        GameWindows.Stop(_windows);
        _windows = null;
        _gameLoop?.Dispose();
        _gameLoop = null;
        _factory = null;
    }

    protected override void OnUpdate()
    {
        if (_fatalStop)
            return;
        var probe = World?.Allocations;
        _factory?.Find<GameTime>()?.Tick();
        probe?.End("game clock", null);
        // Ticks the VM once a service has made it; asking never makes one.
        _factory?.Find<Orvane.Script.ITryVMProvider>()?.TryVM?.Tick();
        probe?.End("scripts", null);
        _factory?.Find<IATFManager>()?.Tick();
        probe?.End("test bot", null);
        if (_gameLoop is { } loop && loop.IsReady())
            loop.Tick();
        _windows?.Tick();
        probe?.End("windows", null);
    }

    protected override void OnPause(bool paused)
    {
        _log.Info($"OnApplicationPause({(paused ? "True" : "False")})");
        if (_fatalStop)
            return;
        // Time has passed while paused: the clock catches up before anything handles the resume.
        if (!paused)
            _factory?.Find<GameTime>()?.Tick();
        _gameLoop?.OnApplicationPause(paused);
    }

    protected override void OnQuit() => Shutdown();

    public void RestartGameNow()
    {
        GameLayerShutdown();
        GameLayerInit();
    }

    // A restart waits for the work that holds it, a video being watched, so that what it pays lands in this layer.
    private void HandleRestartSignal(RestartSignal signal)
    {
        if (signal.Immediate && !LayerRestartHolds.IsHeld)
            RestartGameNow();
        else
            RestartGameAsync(signal.Immediate).Forget();
    }

    private async Task RestartGameAsync(bool immediate)
    {
        if (LayerRestartHolds.IsHeld)
            await World!.Waits.Until(() => !LayerRestartHolds.IsHeld);
        if (!immediate && _gameLoop is { } loop)
            await World!.Waits.Until(loop.IsReady);
        RestartGameNow();
    }

    /// <summary>The first exception of the process: the game stops ticking for good and shows the fatal popup.</summary>
    private void HandleFatalException(string log, string stack)
    {
        _fatalStop = true;
        if (ExceptionHandling.ShowFatalErrorUI)
            FatalErrorUI.Show(_factory, log, stack);
    }

    public override void Shutdown()
    {
        if (_shutdown)
            return;
        _shutdown = true;
        EventBus.Unsubscribe<RestartSignal>(HandleRestartSignal);
        GameLayerShutdown();
        // Only once the windows are gone: one that binds while it closes must still find its view model's members.
        ViewModelService.Shutdown();
        Orvane.Game.Content.ExtFilesHelper.Shutdown();
        Platform.Reset();
        ExceptionHandling.OnFatalException -= HandleFatalException;
        if (_lowMemorySource is { } host)
        {
            if (_lowMemoryHandler is not null)
                host.LowMemory -= _lowMemoryHandler;
            if (_memoryUsageChangeHandler is not null)
                host.MemoryUsageChanged -= _memoryUsageChangeHandler;
        }
        _lowMemoryHandler = null;
        _memoryUsageChangeHandler = null;
        _lowMemorySource = null;
        ExceptionHandling.Shutdown();
        ExceptionHandling.SetFactory(null);
    }
}
