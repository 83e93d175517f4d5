using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.PlayerSegments;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The steps of the river's analytics events.</summary>
public enum EnumLuckyRiverAction : byte
{
    StartActivity = 1,
    UnlockAndClampMilestone = 2,
    UnlockAndClampFinalMilestone = 3,
    FinishActivity = 4,
    GetPoint = 5,
}

/// <summary>
/// The lucky river: a race without rivals along a track of milestones. Every token that reaches the player is taken
/// by the race and moves it on; each milestone pays at once, and the last one wins. The same object is the view model
/// of the river's icon and windows. Tokens count only once the player has seen the river's window.
/// </summary>
[ActivityPart(typeof(ProtoActivityLuckyRiver))]
public sealed class ActivityLuckyRiver
    : IActivityPart,
        Icons.IM2IconViewModel,
        IActivityPersistentPart,
        IActivityStartEventPart,
        IDisposable,
        IViewModel,
        IActivityOrderIconVisibility,
        IActivityIconChangeVisibility,
        IActivityM2WelcomePart,
        IActivityEnterLobbyWindow,
        IActivityNewLevelWindow,
        IActivityFinalizePart,
        IActivityItemAddHandler,
        IActivityItemFlyListener,
        IActivityM2MergedDelegate,
        IActivityM2GeneratorCreateItemDelegate,
        IActivityM2RewardProcessor,
        IActivityResourceMap
{
    private const int AllPlaces = 32768;

    private readonly IConfigs _configs;
    private readonly Analytic _analytic;
    private readonly ITimeProvider _time;
    private readonly IEconomics _economics;
    private readonly UIScheduler _scheduler;
    private readonly IFactory _factory;
    private readonly IActivityManager? _activityManager;
    private readonly IPlayerSegmentFilter _segmentFilter;
    private readonly ActivityLickyRiverTokenSource _tokenSource;
    private readonly List<ActivityLuckyRiverMilestone> _tempUnlockMilestones = [];
    private ActivityCumulStatsPart? _cumulStatsPart;
    private ActivityFinish? _finishPart;
    private ActivityServerId? _serverId;
    private ConfMilestoneRewardList? _milestoneConf;
    private ConfLuckyRiverPointsSources? _pointsSourcesConf;
    private uint _milestoneSegmentID;
    private uint _pointsSourcesSegmentId;
    private uint _uniqId;
    private int _curMilestoneIndex;
    private long _totalTokens;
    private int _flyingResourcesCounter;
    private bool _showedFinalWindow;
    private List<ActivityLuckyRiverMilestone>? _milestones;

    public ActivityLuckyRiver(
        ProtoActivityLuckyRiver proto,
        IActivity activity,
        IConfigs configs,
        OrdersPersistent orders,
        M2FieldItemPersistent field,
        Analytic analytic,
        ITimeProvider time,
        IEconomics economics,
        UIScheduler scheduler,
        IFactory factory,
        IActivityManager activityManager,
        M2ItemDifficulties difficulties,
        IPlayerSegmentFilter segmentFilter
    )
    {
        Proto = proto;
        Activity = activity;
        _configs = configs;
        _analytic = analytic;
        _time = time;
        _economics = economics;
        _scheduler = scheduler;
        _factory = factory;
        _activityManager = activityManager as ActivityManager;
        _segmentFilter = segmentFilter;
        DebugStats = new LuckyRiverDebugStats(Platform.PersistentDataPath);
        _tokenSource = new ActivityLickyRiverTokenSource(
            activity,
            proto,
            configs,
            orders,
            field,
            difficulties,
            analytic,
            economics,
            segmentFilter
        );
        activity.OnStateChange += OnActivityStateChanged;
    }

    public event Action? OnChangeVisibility;

    public event Action? OnUpdateScore;

    public IActivity Activity { get; }

    public ProtoActivityLuckyRiver Proto { get; }

    public Property<float> Progress { get; } = new();

    public Property<int> CurrentTokens { get; } = new();

    public Property<int> UnlockPrice { get; } = new();

    public Property<string> CurRewardIcon { get; } = new() { Value = "" };

    public Property<string> CurTokenIcon { get; } = new() { Value = "" };

    public Property<string> CompletedEventTimerText { get; } = new() { Value = "" };

    public Property<bool> IsEndEvent { get; } = new();

    /// <summary>The finish time of the run, Unix seconds.</summary>
    public Property<long> Lifetime => _finishPart?.FinishStamp ?? _noLifetime;

    private readonly Property<long> _noLifetime = new();

    public bool IsWin { get; private set; }

    public int LastViewProgress { get; private set; }

    public int LastMilestoneIndex { get; private set; }

    public List<ActivityLuckyRiverMilestone> UnlockMilestones { get; } = [];

    public IReadOnlyList<ActivityLuckyRiverMilestone> Milestones => _milestones ?? [];

    public int CurMilestoneIndex => _curMilestoneIndex;

    public LuckyRiverDebugStats DebugStats { get; }

    public string MilestoneConf => _milestoneConf?.strid ?? "";

    public string PointsSourcesConf => _pointsSourcesConf?.strid ?? "";

    public bool IsOrderIconDisabled { get; set; }

    public RewardsProcessor? RewardsProcessor => _tokenSource.RewardsProcessor;

    public ActivityLickyRiverTokenSource TokenSource => _tokenSource;

    public void Setup()
    {
        CompletedEventTimerText.Value = Proto.completed_event_timer_text;
        CurTokenIcon.Value = _configs.Find<ProtoActivityItem>(Proto.token_item)?.icon ?? "";
        if (_uniqId == 0)
            _uniqId = MergeAnalyticsExtensions.GetActivityUniqId(Activity, RunStartStamp());
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        _finishPart = Activity.FindImplementation<ActivityFinish>();
        _serverId = Activity.FindImplementation<ActivityServerId>();
        if (Shell.DeveloperMode.Enabled)
            DebugStats.Init(Activity.Id);
        if (_milestones is null)
            CreateMilestones(null);
        _tokenSource.ServerId = GetID();
        if (!_tokenSource.IsInitialized)
        {
            _tokenSource.InitBaseParams(0, 0);
            _tokenSource.SetupOrderToken(null);
            _pointsSourcesConf = _tokenSource.Conf;
            _pointsSourcesSegmentId = _tokenSource.SegmentId;
        }
        RefreshCurrentMilestone();
        UpdateLastView();
        _flyingResourcesCounter = 0;
        var won = Milestones.Count > 0 && Milestones[^1].IsClaimed;
        if (Activity.State == EnumActivityState.ACTIVE && (Milestones.Count == 0 || won))
        {
            Activity.ChangeState(EnumActivityState.FINISH);
            _cumulStatsPart?.Reset();
        }
        // A race won before the game closed is still won when it comes back: no tokens ride on the orders any more,
        // and its last window tells of the far bank.
        if (won && !IsEndEvent.Value)
        {
            IsWin = true;
            CompleteRound();
        }
    }

    public void Tick()
    {
        if (!IsEndEvent.Value)
            _tokenSource.Tick();
        if (_finishPart is not null && _finishPart.IsTimeExpired.Value && !IsEndEvent.Value)
        {
            CompleteRound();
            _scheduler.Add(CanShowFinishScreen, GetFinishActionStep, EnumUISchedulerPreset.LUCKY_RIVER_END, AllPlaces);
        }
        // The popup queue is emptied each time the player moves between the town and the board, and a race over
        // holds its run until its result has been seen: its last window is offered again until it has shown, so the
        // run closes and the next race can start.
        else if (CanShowFinishScreen() && !_scheduler.IsAdded(EnumUISchedulerPreset.LUCKY_RIVER_END))
            _scheduler.Add(CanShowFinishScreen, GetFinishActionStep, EnumUISchedulerPreset.LUCKY_RIVER_END, AllPlaces);
    }

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_lucky_river;
        _uniqId = row.uniq_id;
        CreateMilestones(dataGame);
        _tokenSource.Init(GetID(), row.points_sources_conf_id, row.points_sources_segment_id, row.orders ?? []);
        _pointsSourcesConf = _tokenSource.Conf;
        _pointsSourcesSegmentId = _tokenSource.SegmentId;
        _curMilestoneIndex = Math.Max(0, Math.Min(Milestones.Count - 1, row.current_milestone));
        CurrentTokens.Value = row.current_progress;
        _totalTokens = row.sum_progress;
    }

    public void Save(DataGame dataGame)
    {
        var row = new DataActivityLuckyRiverEvent
        {
            player_id = dataGame.activity_lucky_river.player_id,
            current_milestone = _curMilestoneIndex,
            current_progress = CurrentTokens.Value,
            sum_progress = _totalTokens,
            milestone_conf_id = _milestoneConf?.id ?? 0,
            points_sources_conf_id = _pointsSourcesConf?.id ?? 0,
            milestone_segment_id = _milestoneSegmentID,
            points_sources_segment_id = _pointsSourcesSegmentId,
            uniq_id = _uniqId,
            milestones = [],
            orders = [],
        };
        foreach (var milestone in Milestones)
            row.milestones.Add(
                new DataActivityLuckyRiverMilestone { id = (uint)milestone.Index, state = milestone.State }
            );
        foreach (var (orderId, points) in _tokenSource.OrderTokens)
            row.orders.Add(new DataActivityLuckyRiverOrder { order_id = orderId, points = points });
        dataGame.activity_lucky_river = row;
    }

    public void OnStart()
    {
        _activityManager?.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
        _cumulStatsPart?.Reset();
        _cumulStatsPart?.Init();
        SendAnalyticEvent(EnumLuckyRiverAction.StartActivity, 0);
    }

    public bool TryFinalize() => _showedFinalWindow;

    public void Dispose()
    {
        _tokenSource.Dispose();
        UnlockMilestones.Clear();
        Activity.OnStateChange -= OnActivityStateChanged;
    }

    /// <summary>
    /// A card marks its tokens only while the river counts them: before the player has seen the river's window a mark
    /// would promise tokens that move the race nowhere.
    /// </summary>
    public bool IsVisible(Order order) => CountsTokens && order.GetRewardAmount(Proto.token_item) > 0;

    /// <summary>Whether tokens that reach the player now move the race on.</summary>
    public bool CountsTokens =>
        Activity.State == EnumActivityState.ACTIVE
        && (_activityManager?.GetOneTimeWelcomeState(Activity.ActivityType) ?? false);

    public void FillWelcomeSteps(UIScheduler scheduler) => QueueWelcome(scheduler);

    public void OnStartGameWindowShow(UIScheduler scheduler) => QueueWelcome(scheduler);

    public void OnNewLevelWindowShow(UIScheduler scheduler) => QueueWelcome(scheduler);

    public bool CanAddTransaction(uint protoId) => protoId == Proto.token_item && CountsTokens;

    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        Log.Debug(string.Format("[DebugReporter] Fire event HandleAddTransaction {0}, {1}", protoId, amount));
        AddProgress(amount, context.ContextInfo?.Type ?? EnumContext.None);
        return true;
    }

    public void OnFlyStart(uint protoId, long amount) => _flyingResourcesCounter++;

    public void OnFlyFinish(uint protoId, long amount)
    {
        _flyingResourcesCounter--;
        if (_flyingResourcesCounter <= 0)
            QueueUnlockedMilestones();
        OnUpdateScore?.Invoke();
    }

    public void OnM2Merged(M2Pos from, M2Pos to) => _tokenSource.OnM2Merged(from, to);

    public void OnM2GeneratorCreateItem(IM2Item generator, IM2Item item, int multiplier, M2Pos to, ItemAmount cost)
    {
        if (multiplier > 1)
            _tokenSource.OnM2GeneratorCreateItem(generator, item, multiplier, to, cost);
    }

    public void SetupRewardProcessor(RewardsProcessor processor) => _tokenSource.SetupRewardProcessor(processor);

    public void ClearRewardProcessor()
    {
        _tokenSource.ClearRewardProcessor();
        // The board's flights end with the board: a token still in the air when it closes never lands, and would hold
        // the window of the stones it passed back for the rest of the game.
        if (_flyingResourcesCounter <= 0)
            return;
        _flyingResourcesCounter = 0;
        QueueUnlockedMilestones();
    }

    public bool IsResource(uint protoId) => protoId == Proto.token_item;

    public ConfStockVfxPath? GetOrderVFX(uint protoId) =>
        protoId == Proto.token_item ? new ConfStockVfxPath { proto_id = protoId, path = Proto.special_fly_vfx } : null;

    public ConfStockVfxPath? GetVFX(uint protoId) =>
        protoId == Proto.token_item ? new ConfStockVfxPath { proto_id = protoId, path = Proto.field_fly_vfx } : null;

    // A race already over greets no one: its last window shows the result.
    public bool CanShowWelcomeScreen() =>
        !(_activityManager?.GetOneTimeWelcomeState(Activity.ActivityType) ?? false)
        && Activity.State != EnumActivityState.FINISH;

    public bool CanShowUnlockMilestoneWindow() => UnlockMilestones.Count > 0;

    private bool CanShowWelcomeOrUnlockedMilestones() => CanShowWelcomeScreen() || CanShowUnlockMilestoneWindow();

    // A won race shows its last window after its track; one whose time ran out first, won or not, shows it alone.
    public bool CanShowFinishScreen() => Activity.State == EnumActivityState.FINISH && !_showedFinalWindow;

    public IUIWaitSequenceStep GetMainWindowActionStep() => new UIStepTaskAction(ShowMainWindow);

    public IUIWaitSequenceStep GetFinishActionStep() => new UIStepTaskAction(ShowFinishWindow);

    /// <summary>The river's icon: opens the main window.</summary>
    [BindableMethod]
    public void Action_ClickMainScreen() => ShowMainWindow().Forget();

    public async Task ShowMainWindow()
    {
        var counted = CountsTokens;
        _activityManager?.SetOneTimeWelcomeState(Activity.ActivityType, true);
        // From now on the tokens count, and the cards mark them.
        if (!counted && CountsTokens)
            OnChangeVisibility?.Invoke();
        var window = await UILuckyRiverMainScreen.Open(_factory, this);
        await WaitClosed(window);
        if (!IsWin)
            return;
        await ShowFinishWindow();
        // A run whose time ran out while its windows stood has moved on by itself, and may be closed already once
        // its last window showed: only a run still going ends here.
        if (Activity.State == EnumActivityState.ACTIVE)
            Activity.ChangeState(EnumActivityState.FINISH);
        _cumulStatsPart?.Reset();
    }

    public async Task ShowFinishWindow()
    {
        var window = await UILuckyRiverFinishScreen.Open(_factory, this);
        _showedFinalWindow = true;
        await WaitClosed(window);
    }

    public void UpdateLastView()
    {
        LastViewProgress = CurrentTokens.Value;
        LastMilestoneIndex = _curMilestoneIndex;
    }

    public ActivityLuckyRiverMilestone? GetMilestone(int index) =>
        index >= 0 && index < Milestones.Count ? Milestones[index] : null;

    public ActivityLuckyRiverMilestone? GetCurrentMilestone() => GetMilestone(_curMilestoneIndex);

    /// <summary>The server's id of the run, or the activity's own id offline.</summary>
    public ulong GetID() => _serverId?.ServerId ?? Activity.Id;

    /// <summary>Counts tokens; one addition may pass several milestones, each paid at once.</summary>
    public void AddProgress(long progress, EnumContext context)
    {
        if (progress < 1 || Activity.State != EnumActivityState.ACTIVE)
            return;
        var current = GetCurrentMilestone();
        if (current is not null && current.IsLast.Value)
        {
            if (!current.IsLocked)
                return;
            long remainder = UnlockPrice.Value - CurrentTokens.Value;
            if (remainder < 1)
                return;
            progress = Math.Min(progress, remainder);
        }
        var points = (uint)Math.Min(progress, uint.MaxValue);
        TallyForDeveloper(context, points);
        _totalTokens += points;
        CurrentTokens.Value = (int)Math.Min((long)CurrentTokens.Value + points, int.MaxValue);
        RefreshProgress();
        SendAnalyticEvent(EnumLuckyRiverAction.GetPoint, points);
        UnlockMilestones.AddRange(TryClampMilestoneRewards());
        if (context == EnumContext.Debug)
            OnFlyFinish(Proto.token_item, points);
        OnChangeVisibility?.Invoke();
    }

    // With the developer tools on, the tally of where tokens came from is kept on disk for the developer menu.
    private void TallyForDeveloper(EnumContext context, uint points)
    {
        if (!Shell.DeveloperMode.Enabled)
            return;
        DebugStats.Init(Activity.Id);
        DebugStats.AddProgress(context, points);
        DebugStats.Save();
    }

    /// <summary>Puts the race back to its start; for the developer menu.</summary>
    public void ResetProgress()
    {
        if (Shell.DeveloperMode.Enabled)
            DebugStats.ResetProgress();
        foreach (var milestone in Milestones)
            milestone.State = EnumActivityRewardState.LOCK;
        CurrentTokens.Value = 0;
        _totalTokens = 0;
        _curMilestoneIndex = 0;
        RefreshCurrentMilestone();
        Progress.Value = 0;
        _flyingResourcesCounter = 0;
        UnlockMilestones.Clear();
        UpdateLastView();
        OnChangeVisibility?.Invoke();
        OnUpdateScore?.Invoke();
    }

    private List<ActivityLuckyRiverMilestone> TryClampMilestoneRewards()
    {
        _tempUnlockMilestones.Clear();
        if (Milestones.Count == 0)
            return [];
        while (CurrentTokens.Value >= UnlockPrice.Value)
        {
            var i = _curMilestoneIndex;
            var n = Milestones.Count;
            var milestone = Milestones[i];
            if (milestone.IsLocked)
                milestone.State = EnumActivityRewardState.UNLOCK;
            _tempUnlockMilestones.Add(milestone);
            PayMilestone(milestone, i >= n - 1);
            milestone.State = EnumActivityRewardState.CLAIMED;
            if (i >= n - 1)
            {
                IsWin = true;
                CurrentTokens.Value = UnlockPrice.Value;
                SendAnalyticEvent(EnumLuckyRiverAction.UnlockAndClampFinalMilestone, 0);
                CompleteRound();
                break;
            }
            CurrentTokens.Value -= UnlockPrice.Value;
            _curMilestoneIndex++;
            RefreshCurrentMilestone();
            SendAnalyticEvent(EnumLuckyRiverAction.UnlockAndClampMilestone, 0);
        }
        return [.. _tempUnlockMilestones];
    }

    private void PayMilestone(ActivityLuckyRiverMilestone milestone, bool isLast)
    {
        using var scope = _analytic.BeginEconomics<LuckyRiverRewardEvent>(
            isLast ? EnumContext.LuckyRiverGrandReward : EnumContext.LuckyRiverReward
        );
        scope.Evt.event_proto_id = GetID();
        scope.Evt.subcontext = (uint)((milestone.Index + 1) % 65536);
        scope.Evt.conf_proto_id = _milestoneConf?.id ?? 0;
        using var transaction = _economics.GetContext(scope);
        foreach (var reward in milestone.Rewards)
            transaction.Add(reward.proto_id, reward.amount);
    }

    private void CompleteRound()
    {
        IsEndEvent.Value = true;
        _tokenSource.Dispose();
    }

    private void CreateMilestones(DataGame? dataGame)
    {
        var confId = dataGame?.activity_lucky_river.milestone_conf_id ?? 0;
        var segmentId = dataGame?.activity_lucky_river.milestone_segment_id ?? 0;
        _milestones = [];
        _milestoneSegmentID = segmentId;
        var (conf, chosenSegment) = LuckyRiverExtensions.GetMilestonesConf(
            Proto,
            confId,
            segmentId,
            _segmentFilter,
            _configs
        );
        _milestoneSegmentID = chosenSegment;
        if (conf is null)
            return;
        _milestoneConf = conf;
        var saved = dataGame?.activity_lucky_river.milestones;
        for (var i = 0; i < conf.milestones.Count; i++)
        {
            var state = saved?.Find(r => r.id == i)?.state ?? EnumActivityRewardState.LOCK;
            _milestones.Add(
                new ActivityLuckyRiverMilestone(i, conf.milestones[i], state, _configs, i == conf.milestones.Count - 1)
            );
        }
    }

    private void RefreshCurrentMilestone()
    {
        var current = GetCurrentMilestone();
        UnlockPrice.Value = (int)Math.Min(current?.UnlockPrice ?? 0, int.MaxValue);
        CurRewardIcon.Value = current?.Icon.Value ?? "";
        RefreshProgress();
    }

    private void RefreshProgress() =>
        Progress.Value = UnlockPrice.Value == 0 ? 0 : Math.Clamp((float)CurrentTokens.Value / UnlockPrice.Value, 0, 1);

    private void QueueUnlockedMilestones()
    {
        if (UnlockMilestones.Count > 0)
            _scheduler.Add(
                CanShowUnlockMilestoneWindow,
                GetMainWindowActionStep,
                EnumUISchedulerPreset.LUCKY_RIVER,
                AllPlaces,
                greeting: UIContext.NoGreeting
            );
    }

    // The welcome and the stones reached show the same window under one preset: a welcome waiting for a later entry
    // greets only while it is still to be seen, and once the player has opened the river from its icon it stands for
    // the stones reached meanwhile, which would otherwise find the preset taken and wait for that entry too.
    private void QueueWelcome(UIScheduler scheduler) =>
        scheduler.Add(
            CanShowWelcomeOrUnlockedMilestones,
            GetMainWindowActionStep,
            EnumUISchedulerPreset.LUCKY_RIVER,
            AllPlaces,
            greeting: CanShowWelcomeScreen
        );

    private void OnActivityStateChanged(EnumActivityState state)
    {
        if (state == EnumActivityState.FINISH)
            SendAnalyticEvent(EnumLuckyRiverAction.FinishActivity, 0);
    }

    private long RunStartStamp() =>
        Activity.FindImplementation<ActivitySchedulePart>()?.StartStamp
        ?? Activity.FindImplementation<ActivityStart>()?.StartStamp
        ?? _time.CurrentTimeStamp;

    private void SendAnalyticEvent(EnumLuckyRiverAction action, uint points)
    {
        var e = _analytic.New<Analytics.Catalogue.LuckyRiver>();
        _cumulStatsPart?.FillEvent(e);
        var last = Milestones.Count > 0 ? Milestones[^1] : null;
        var step =
            _curMilestoneIndex + (last is not null && last.Index == _curMilestoneIndex && last.IsClaimed ? 1 : 0);
        e.lucky_river_id = _uniqId;
        e.lucky_river_server_id = GetID();
        e.lucky_reward_proto_id = _milestoneConf?.id ?? 0;
        e.lucky_points_sources_proto_id = _pointsSourcesConf?.id ?? 0;
        e.action = (byte)action;
        e.step = (byte)step;
        e.tt_available_steps = (byte)(_milestoneConf?.milestones.Count ?? 0);
        e.points = points;
        e.points_sum = (uint)Math.Min(_totalTokens, uint.MaxValue);
        e.lucky_reward_segment_id = (byte)_milestoneSegmentID;
        e.lucky_points_sources_segment_id = (byte)_pointsSourcesSegmentId;
        _analytic.Fire(e);
    }

    private static async Task WaitClosed(Game.Windows.UIFromConfWindow? window)
    {
        // Frame by frame on the loop's kept waits, as the window stands until the player closes it.
        while (window is not null && window.HasVisuals())
            await Orvane.Engine.Frames.Tick();
    }
}
