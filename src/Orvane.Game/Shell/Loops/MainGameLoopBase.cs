using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Reporters;
using Orvane.Game.Saves;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Shell.States;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Shell.Loops;

/// <summary>
/// The game loop of the normal game: one asynchronous start-up that loads configuration and the player state and
/// enters the lobby, then a per-frame tick of the update manager.
/// </summary>
public abstract class MainGameLoopBase : IGameLoop
{
    protected readonly MergeTaggedLogger _log;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly List<Action> _disposable = [];
    private bool _isReady;
    private bool _disposed;

    // Set once the readying of the kept save states has taken over the release of the launch's collector hold.
    private bool _holdHandedOver;
    private Tween? _loadingProgressTween;
    private float _loadingProgress;
    private Splash.LoadingSplashWindow? _splash;
    protected IFactory? _factory;

    [Inject]
    private Configs<ConfBase> _realConfigs = null!;

    [Inject]
    private UpdateManager _updateManager = null!;

    protected MainGameLoopBase() => _log = new MergeTaggedLogger(GetType().Name, true);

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
        var probe = World.Current?.Allocations;
        if (World.Current is { } world && world.Time.Frame % LimitSweepFrames == 0)
            SweepLimits();
        probe?.End("counters' limits", null);
        _updateManager.Update();
        Geo.GeoBindings.Tick(_factory, _shutdown.Token);
        probe?.End("device clock", null);
        _factory.Find<IActivityManager>()?.Tick();
        probe?.End("events", null);
        OnTick();
        probe?.End("game loop", this);
    }

    public void OnApplicationPause(bool paused)
    {
        if (!IsReady())
            return;
        _factory?.Find<GameplayStateMachine>()?.OnApplicationPause(paused);
        var sessions = _factory?.Find<Sessions.IGameSessionManager>();
        // The plan goes into the save that follows.
        _factory?.Find<Notifications.NotificationsManager>()?.OnApplicationPause(paused);
        if (_factory is { } billingFactory)
            Payments.BillingStartup.OnApplicationPause(billingFactory, paused);
        if (paused)
        {
            sessions?.UpdateSessionEndTime();
            _factory?.Find<ILocalSave>()?.SaveLocal();
        }
        else
        {
            sessions?.ResumeSession();
            sessions?.CheckFirstSessionResourceBalance();
            if (_factory is { } factory)
                Version.VersionBindings.CheckInBackground(factory);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        if (_billingFailedSubscribed)
            EventBus.Unsubscribe<Payments.BillingFailedEvent>(OnBillingFailed);
        foreach (var action in _disposable)
            action();
        _shutdown.Cancel();
        if (_isReady)
            _factory?.Find<Sessions.IGameSessionManager>()?.UpdateSessionEndTime();
        _factory?.Find<ILocalSave>()?.SaveLocal();
        LaunchCollections.Release(this);
        OnDispose();
        _disposed = true;
    }

    protected abstract void OnTick();

    /// <summary>Expired counters are few and cheap to find, so one frame in this many is enough.</summary>
    public const int LimitSweepFrames = 15;

    private void SweepLimits()
    {
        if (_factory?.Find<Counters.Limits>() is { } limits && _factory.Find<GameTime>() is { } time)
            limits.RemoveAllExpired(time.Stamp);
    }

    protected abstract void OnReady(IFactory factory);

    protected abstract void OnDispose();

    protected async Task StartAsync(IFactory factory, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
            return;
        // The save's files are read and decoded on a worker while the splash opens and the configuration loads.
        factory.Get<ILocalSave>().ReadAhead();
        await OpenSplashWhenShown(factory, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
            return;
        StartupSteps.Mark("splash open");
        IProgress<float> progress = new SplashProgress(OnLoadingProgress);
        await Content.ContentDelivery.StartAsync(cancellationToken, new StartShare(progress, UrgentContentShare));
        StartupSteps.Mark("content delivery started");
        if (cancellationToken.IsCancellationRequested)
            return;
        factory.Inject(this);
        Publisher.PublisherBindings.StartCrashReporting(factory);
        using (new ProfilingTimer("Load configs"))
            LoadConfigs(factory);
        // The board items' cache decodes every item record: a worker builds it while the save is set up, and the
        // save's first look at it, or the wait below, takes it built.
        var protoCache = factory.Get<Orvane.M2.M2ProtoCache>();
        using (new ProfilingTimer("Init ProtoCache"))
            protoCache.InitAhead();
        using (new ProfilingTimer("Init PlayerAvatarProvider"))
            Profile.ProfilesBindings.Init(factory);
        using (new ProfilingTimer("Init ProfanityFilter"))
            factory.Get<Censorship.IProfanityFilter>().Init();
        using (new ProfilingTimer("Init sound"))
            Sounds.SoundBindings.Start(factory, _updateManager);
        await ConfirmUnreadableSave(factory, cancellationToken);
        if (cancellationToken.IsCancellationRequested)
            return;
        bool isNewGame;
        using (new ProfilingTimer("Init saved data"))
            isNewGame = InitSaves(factory);
        // From here to the town's first frames the collector is held off, the launch's own hold taken over where the
        // host took one; see LaunchCollections. A start-up that stops before the town (cancelled, torn down or failed,
        // the ready hook included) lets it run again as it stops: a failure reaches crash handling only once its task
        // is collected.
        LaunchCollections.Hold(owner: this);
        using var releaseUnlessHandedOver = new ReleaseUnlessHandedOver(this);
        var hub = StartServer(factory);
        using (new ProfilingTimer("Init ext files"))
            Content.ContentDelivery.AfterConfigs(factory, _realConfigs, _updateManager, cancellationToken);
        using (new ProfilingTimer("Try restore progress"))
            if (hub is not null && await TryRestoreProgress(hub, progress, cancellationToken))
                return;
        _log.Info("Is new game: {0}", isNewGame);
        Notifications.NotificationsBindings.Start(factory);
        factory.Get<PlayerSettings.SettingsViewModel>().LoadSettings();
        var funnel = factory.Get<ProgressFunnelController>();
        funnel.SendFunnelData(EnumProgressFunnelStep.LoadingScreen1);
        funnel.SendFunnelData(EnumProgressFunnelStep.InitSaves);
        Sessions.SessionBindings.Start(factory);
        InitAnalytics(factory, cancellationToken).Forget();
        FillProgress(progress, 0.35f);
        Publisher.PublisherBindings.Start(factory, cancellationToken);
        factory.Find<Support.ITechSupport>()?.Init();
        await factory.Get<Agreement.AgreementManager>().CheckAgreements(cancellationToken);
        if (cancellationToken.IsCancellationRequested)
            return;
        funnel.SendFunnelData(EnumProgressFunnelStep.LoadingScreen2);
        factory.Find<DevToDevReporter>()?.AllowSendFunnelStep();
        FillProgress(progress, 0.75f);
        protoCache.Finish();
        using (new ProfilingTimer("Init UIScheduler"))
            Orvane.Game.Windows.PopupBindings.Start(factory, _updateManager);
        InitBilling(factory, cancellationToken).Forget();
        InitAdvertising(factory, cancellationToken).Forget();
        AbTests.AbTestsBindings.Start(factory);
        factory.Get<Economy.MinMaxStats.MinMaxStatsManager>().Init();
        factory.Get<Economy.StockRegenators>().TriggerRegeneration();
        using (new ProfilingTimer("Setup activities schedule"))
            SetupActivitiesSchedule(factory);
        UIComponents.WidgetBindings.Start(factory);
        await Precache(factory, cancellationToken);
        StartupSteps.Mark("precached");
        if (cancellationToken.IsCancellationRequested)
            return;
        var gameLoadManager = Content.ContentBindings.InitAddressables(factory);
        await CheckLoadedContent(gameLoadManager, cancellationToken);
        StartupSteps.Mark("loaded content checked");
        if (cancellationToken.IsCancellationRequested)
            return;
        FillProgress(progress, 0.95f);
        using (new ProfilingTimer("Init pendings"))
            Pendings.PendingsIntegration.Start(factory, _updateManager);
        using (new ProfilingTimer("Init quests group lock manager"))
            _updateManager.Add(factory.Get<Orvane.Game.Quests.Locations.QuestsGroupLockManager>());
        using (new ProfilingTimer("M2HintManager.SetupHintOff"))
            factory.Find<Board.Hints.M2HintManager>()?.SetupHintOff(factory.Get<Levels.XpLevel>().CurrentLevel);
        using (new ProfilingTimer("GameplayStateMachine.EnterAsync(LobbyState)"))
            await factory.Get<GameplayStateMachine>().EnterAsync<LobbyState>(waitOpenSplash: true);
        using (new ProfilingTimer("Init M2EnergyAnalytics"))
            InitEnergyAnalytics(factory);
        if (cancellationToken.IsCancellationRequested)
            return;
        Version.VersionBindings.CheckInBackground(factory);
        factory.Get<Sessions.IGameSessionManager>().CheckFirstSessionResourceBalance();
        factory.Get<Migrations.ClientMigrations>().AsyncApply();
        // The town is ready: the bar ends full, however far its last animation had got.
        if (_loadingProgressTween is { IsAlive: true })
            _loadingProgressTween.Kill();
        OnLoadingProgress(1);
        _splash?.Close();
        _splash = null;
        _isReady = true;
        StartupSteps.Mark("game ready");
        OnReady(factory);
        PrepareKeptSaveStates(factory, cancellationToken).Forget();
        _holdHandedOver = true;
    }

    private readonly struct ReleaseUnlessHandedOver(MainGameLoopBase loop) : IDisposable
    {
        public void Dispose()
        {
            if (!loop._holdHandedOver)
                LaunchCollections.Release(loop);
        }
    }

    private const int WalksAfterFrames = 30;

    // The first collection after the launch copies all it built that is still alive (some 5 MB, a frame's time and
    // more on a busy machine): let go at the frame after the ready one, it fell in the first frame that showed the
    // started town, so it waits until the town has been drawn a few times.
    private const int CollectAfterFrames = 3;

    // The walks that reset the kept states, like the copier of the minute's play event, are compiled code, slow to
    // build and not needed before the first save or the first minute: they are built on workers once the town's
    // first frame is drawn, so that the launch does not pay for them.
    private static Task PrepareKeptStateWalks() =>
        Task.WhenAll(
            ReusedRecord<DataGame>.PrepareAsync(),
            ReusedRecord<DataActivityLocal>.PrepareAsync(),
            Task.Run(Analytics.Analytic.PrepareAhead)
        );

    // The kept save states are readied one step a frame once the town is on screen: the first autosave wants them
    // warm, but the town's first frame need not wait for them (on a returning player's start they took a tenth of
    // the launch).
    /// <summary>True once the kept save states are ready, or will never be readied in this run.</summary>
    public bool KeptStatesSettled { get; private set; }

    private async Task PrepareKeptSaveStates(IFactory factory, CancellationToken token)
    {
        var save = factory.Get<ILocalSave>();
        try
        {
            try
            {
                if (World.Current is not { } current)
                    return;
                await current.Waits.Frames(CollectAfterFrames, token);
            }
            finally
            {
                // The town's first frames are drawn, or never will be: the collections held off since the launch
                // began may run now.
                LaunchCollections.Release(this);
            }
            // The walks' workers would take cores from the town's next frames, which still build and draw the
            // lobby's windows: they start half a second on, long before the first save wants them.
            if (World.Current is not { } settled)
                return;
            await settled.Waits.Frames(WalksAfterFrames, token);
            await PrepareKeptStateWalks().WaitAsync(token);
            for (var step = 0; !token.IsCancellationRequested && World.Current is { } world; step++)
            {
                await world.Waits.NextFrame(token);
                if (!save.PrepareKeptState(step))
                    return;
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            KeptStatesSettled = true;
        }
    }

    // The hub tells of a second device and of a refused login before it starts to log in.
    private GameServerHub? StartServer(IFactory factory)
    {
        SubscribeServerEvents(factory);
        return Server.ServerStartup.Start(factory);
    }

    /// <summary>
    /// On an installation that has never logged in, gives the first login a few seconds in which a restore from the
    /// server may replace this game layer at once; true when the start-up must stop, because it was torn down.
    /// </summary>
    protected async Task<bool> TryRestoreProgress(
        GameServerHub server,
        IProgress<float> progress,
        CancellationToken cancellationToken
    )
    {
        if (cancellationToken.IsCancellationRequested)
            return true;
        if (!IsServerOnline() || server.HadSuccessfulLogin || World.Current is not { } world)
            return false;
        var started = world.Time.RealTimeSinceStart;
        try
        {
            FillProgress(progress, 0.2f);
            await Frames.While(
                () =>
                    (world.Time.RealTimeSinceStart - started) * 1000 < RestoreWindowMilliseconds
                    && !server.HadSuccessfulLogin,
                cancellationToken
            );
            await Frames.DelayMilliseconds(RestoreSettleMilliseconds, cancellationToken);
            server.EmergencyRestoreImmediateAllow(false);
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    public const int RestoreWindowMilliseconds = 3000;
    public const int RestoreSettleMilliseconds = 500;

    private bool IsServerOnline() => _factory?.Find<Server.GameServerHost>()?.IsOnline ?? Reachability.IsOnline();

    /// <summary>Analytics and attribution start in the background; a failure here is a crash of the start.</summary>
    protected async Task InitAnalytics(IFactory factory, CancellationToken cancellationToken)
    {
        if (cancellationToken.IsCancellationRequested)
            return;
        await AnalyticsBindings.StartAsync(factory);
        if (cancellationToken.IsCancellationRequested)
            return;
        Accounts.AccountsBindings.Start(factory);
    }

    /// <summary>The store starts and builds its first catalogue in the background; completed purchases are shown until the loop ends.</summary>
    protected Task InitBilling(IFactory factory, CancellationToken cancellationToken) =>
        RunReported(cancellationToken, () =>
        {
            if (Payments.BillingStartup.Start(factory) is not { } purchases)
                return;
            _disposable.Add(purchases.Dispose);
            EventBus.Subscribe<Payments.BillingFailedEvent>(OnBillingFailed);
            _billingFailedSubscribed = true;
        });

    private bool _billingFailedSubscribed;

    /// <summary>Every failed or cancelled purchase gets its own window saying why.</summary>
    public void OnBillingFailed(Payments.BillingFailedEvent e)
    {
        if (_factory is { } factory && !_disposed)
            Payments.UIBillingFailed.ShowAsync(factory, e.Request).Forget();
    }

    /// <summary>The ad service starts its providers in the background.</summary>
    protected Task InitAdvertising(IFactory factory, CancellationToken cancellationToken) =>
        RunReported(cancellationToken, () =>
        {
            Ads.AdsBindings.Start(factory);
            // Videos watched while a restore brought this game in are paid here.
            Economy.CarriedRewards.Deliver(factory);
        });

    // A cancellation ends quietly; any other failure is reported and raised, and as nobody awaits it, it is fatal.
    private static async Task RunReported(CancellationToken cancellationToken, Action step)
    {
        try
        {
            // The start-up goes on first; the step runs on the next frame.
            await Frames.Next(cancellationToken);
            step();
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            ExceptionHandling.SendRemoteErrorMessage(e.Message, e.StackTrace ?? "", silent: false);
            throw;
        }
    }

    /// <summary>The schedules join the event source in their fixed order and are checked once.</summary>
    protected static void SetupActivitiesSchedule(IFactory factory) => ActivityBindings.Start(factory);

    /// <summary>Starts loading the assets the town shows first, and goes on a frame later without waiting for them.</summary>
    protected static async Task Precache(IFactory factory, CancellationToken cancellationToken)
    {
        var assets = factory.Get<IConfigs>().Get<ConfPrecacheAssets>(PrecachePath).assets;
        foreach (var asset in assets)
            Orvane.Content.Assets.PreloadAsync<Node>(asset, 1, 0).Forget();
        await Frames.Next(cancellationToken);
    }

    public const string PrecachePath = "@precache";

    private void InitEnergyAnalytics(IFactory factory)
    {
        var analytics = factory.Find<Orvane.M2.IM2EnergyAnalytics>();
        if (analytics is IUpdateDelegate ticking)
            _updateManager.Add(ticking);
        if (analytics is Economy.IInventoryNotifier notifier)
            factory.Get<Economy.IGameInventoryNotifier>().AddHandler(notifier);
    }

    /// <summary>
    /// Downloads the content the town needs before it opens, with the size and progress on the splash; a failed
    /// download asks the player to try again, as often as it takes.
    /// </summary>
    protected async Task CheckLoadedContent(Content.GameLoadManager gameLoadManager, CancellationToken token)
    {
        try
        {
            using (new ProfilingTimer("Need load check"))
                if (token.IsCancellationRequested || !gameLoadManager.NeedLoad())
                    return;
            var size = await gameLoadManager.GetLoadSize();
            if (token.IsCancellationRequested || size < 1)
                return;
            var factory = _factory!;
            // A download is shown whether or not the window shows the start yet.
            var splash = ShownSplash(factory);
            splash.SetLoadSize(size);
            var texts = factory.Get<ConfLoadText>();
            splash.SetLoadProgressText(texts.mb, texts.load_template);
            IProgress<float> progress = new SplashProgress(splash.RefreshLoadProgress);
            progress.Report(0);
            while (!await gameLoadManager.Load(progress))
            {
                if (token.IsCancellationRequested)
                    return;
                await Content.UIInfoScreen.ShowAndWaitClose(
                    factory,
                    texts.error_initial_load_title,
                    texts.error_initial_load_text,
                    texts.error_initial_load_button
                );
                if (token.IsCancellationRequested)
                    return;
                await Frames.Next(token);
                splash.SetLoadSize(await gameLoadManager.GetLoadSize());
                if (token.IsCancellationRequested)
                    return;
                progress.Report(0);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Log.Error(e.Message + ", " + e.StackTrace);
            throw;
        }
    }

    /// <summary>The server's code for a login refused because the account signed in elsewhere.</summary>
    private bool _identityConflictFlag;

    // The hub tells of a second device and of a refused login; the answers wait for the town to be ready.
    private void SubscribeServerEvents(IFactory factory)
    {
        if (!Server.ServerBindings.ServerConfigured)
            return;
        var hub = factory.Get<Orvane.Rpc.GameServerHub>();
        hub.OnIdentityConflict += HandleIdentityConflict;
        hub.OnServerError += OnRemoteServerError;
        _disposable.Add(() =>
        {
            hub.OnIdentityConflict -= HandleIdentityConflict;
            hub.OnServerError -= OnRemoteServerError;
        });
    }

    public void OnRemoteServerError(EnumServerError error)
    {
        if (error == EnumServerError.BadAuth)
            HandleServerBadAuth();
    }

    public void HandleServerBadAuth()
    {
        if (_disposed)
            return;
        HandleServerBadAuthAsync(_shutdown.Token).Forget();
    }

    public async Task HandleServerBadAuthAsync(CancellationToken token)
    {
        try
        {
            if (_disposed || token.IsCancellationRequested)
                return;
            await Frames.Until(IsReady, token);
            if (_factory?.Find<Orvane.Rpc.GameServerHub>() is not { } hub || !hub.HasActiveSession())
                return;
            await hub.LoginGateway.SuspendSession(true).WaitAsync(token);
            Log.Error("Handle BadAuth: Session suspended due to multi-device login.");
            await Windows.UIWindowExtensions.ShowBadAuthWindowAsync(_factory).WaitAsync(token);
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Log.Error(e.Message + ", " + e.StackTrace);
        }
    }

    public void HandleIdentityConflict(Orvane.Schema.GameService.ServerGameSummary serverSummary)
    {
        if (_disposed)
            return;
        HandleIdentityConflictAsync(serverSummary, _shutdown.Token).Forget();
    }

    /// <summary>Shows the conflict screen once the town is ready; a second conflict meanwhile is not shown again.</summary>
    public async Task HandleIdentityConflictAsync(
        Orvane.Schema.GameService.ServerGameSummary serverSummary,
        CancellationToken token
    )
    {
        if (_identityConflictFlag || token.IsCancellationRequested)
            return;
        _identityConflictFlag = true;
        try
        {
            await Frames.Until(IsReady, token);
            await Server.UIConflictState.ShowAndWaitClose(_factory!);
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            Log.Error(e.Message + ", " + e.StackTrace);
        }
        finally
        {
            _identityConflictFlag = false;
        }
    }

    // The splash covers a start the player sees. A window that shows nothing until the town is ready (see
    // World.ShowsFrames) never shows it, so it is built only once the frames are shown before the start is over: a
    // start slower than the window waits for, or one that asks the player something first. Its template is loaded in
    // the background meanwhile, so that building it later does not stall the loads the start has under way.
    private async Task OpenSplashWhenShown(IFactory factory, CancellationToken token)
    {
        using (new ProfilingTimer("Open LoadingSplashWindow"))
        {
            if (World.Current is not { } world)
                return;
            if (world.ShowsFrames && Orvane.Content.Assets.PendingLoads == 0)
                ShownSplash(factory);
            else
                WatchForShownStart(world, factory, token).Forget();
            await world.Waits.NextFrame(token);
        }
    }

    private async Task WatchForShownStart(World world, IFactory factory, CancellationToken token)
    {
        try
        {
            var template = Orvane.Content.Assets.PreloadAsync<Node>(Splash.LoadingSplashWindow.Prefab, 1);
            while (!world.ShowsFrames || !template.IsCompleted)
            {
                await world.Waits.NextFrame(token);
                if (_isReady || _disposed)
                    return;
            }
            if (_splash is null)
                ShownSplash(factory);
        }
        catch (OperationCanceledException) { }
    }

    // The splash, opened now if it is not open yet, with the bar as far as the start has got.
    private Splash.LoadingSplashWindow ShownSplash(IFactory factory)
    {
        if (_splash is { } open)
            return open;
        var splash = Splash.LoadingSplashWindow.OpenSync(factory);
        splash.Initialize();
        _splash = splash;
        if (_loadingProgress > 0)
            splash.RefreshExtFileProgress(_loadingProgress);
        return splash;
    }

    /// <summary>Eases the splash's bar from the value reached so far to the target over a short animation.</summary>
    protected void FillProgress(IProgress<float>? progress, float value)
    {
        if (_loadingProgressTween is { IsAlive: true })
            _loadingProgressTween.Kill();
        if (World.Current is not { } world)
            return;
        _loadingProgressTween = world.Tweens.Play(
            new ValueTween<float>(_loadingProgress, value, LoadingProgressSeconds, float.Lerp, v =>
            {
                _loadingProgress = v;
                progress?.Report(v);
            })
        );
    }

    public const float LoadingProgressSeconds = 0.3f;

    /// <summary>How much of the bar the urgent content sync fills, before the restore window's 0.2.</summary>
    public const float UrgentContentShare = 0.2f;

    /// <summary>
    /// Every value the loading bar shows comes through here; a later step never runs the bar back below what an
    /// earlier one reached.
    /// </summary>
    protected virtual void OnLoadingProgress(float value)
    {
        if (value < _loadingProgress)
            return;
        _loadingProgress = value;
        _splash?.RefreshExtFileProgress(value);
    }

    /// <summary>Maps a step's own progress, 0 to 1, onto its share of the bar from the start.</summary>
    private sealed class StartShare(IProgress<float> target, float share) : IProgress<float>
    {
        public void Report(float value) => target.Report(Math.Clamp(value, 0, 1) * share);
    }

    /// <summary>Hands each value to the splash at once, on the loop's own thread.</summary>
    private sealed class SplashProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }

    private void LoadConfigs(IFactory factory)
    {
        _realConfigs.Clear();
        // The store decodes records on first lookup, so it keeps the bundle's bytes for the life of the layer.
        using var file = Orvane.Content.ExtFiles.Shared.GetStream("configs/" + Settings.CONFIGS_BUNDLE_NAME);
        var bytes = new MemoryStream();
        file.CopyTo(bytes);
        bytes.Position = 0;
        _realConfigs.Load(bytes);
    }

    /// <summary>
    /// When the save files are there but none can be read, the player is told before anything replaces them, and the
    /// game starts over only when the player says so; closing the game instead leaves every file as it was.
    /// </summary>
    /// <summary>The texts of the message that the save cannot be read.</summary>
    public const string SaveUnreadableText = "@save_unreadable_text";

    private static async Task ConfirmUnreadableSave(IFactory factory, CancellationToken token)
    {
        var save = factory.Get<ILocalSave>();
        if (save.FindUnreadableSave() is not { } error)
            return;
        Log.Error("No save file could be read: " + error);
        var texts = factory.Get<Configs<ConfBase>>().FindByStrID<ConfLoadText>(SaveUnreadableText)
            ?? throw new InvalidDataException("the configuration has no " + SaveUnreadableText);
        await Content.UIInfoScreen.ShowAndWaitClose(
            factory,
            texts.error_initial_load_title,
            texts.error_initial_load_text.Replace("{0}", save.SaveFolder, StringComparison.Ordinal),
            texts.error_initial_load_button
        );
        if (!token.IsCancellationRequested)
            await Frames.Next(token);
    }

    /// <summary>
    /// Loads the player state, or starts a new game; true for a new game. A failed load is reported and ends the
    /// start-up, and the save stays closed, so the good file survives.
    /// </summary>
    private bool InitSaves(IFactory factory)
    {
        var save = factory.Get<ILocalSave>();
        bool isNewGame;
        try
        {
            isNewGame = save.InitialLoad();
        }
        catch (Exception e)
        {
            Log.Error("InitSaves error: " + e);
            ExceptionHandling.SendRemoteCrashMessage("InitSaves error: " + e);
            throw;
        }
        if (save is CustomSaveController custom)
            SaveRequests.Watch(factory, custom);
        if (save is IUpdateDelegate periodicSave)
            _updateManager.Add(periodicSave);
        return isNewGame;
    }
}
