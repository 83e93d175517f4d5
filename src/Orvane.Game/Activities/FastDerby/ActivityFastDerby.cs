using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Views.Prefabs;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>The steps of the derby's analytics events.</summary>
public enum EnumFastDerbyAction : byte
{
    StartActivity = 1,
    UnlockMilestone = 2,
    ClampMilestone = 3,
    UnlockExtraMilestone = 4,
    ClampExtraMilestone = 5,
}

/// <summary>
/// The fast derby: a race without rivals along a track chosen by the player's level. Gains of the derby's currencies
/// in its contexts move the player on; reached milestones wait, and are paid when the player opens the event. A
/// character cheers along. The same object is the view model of the derby's icons and window.
/// </summary>
[ActivityPart(typeof(ProtoActivityFastDerbyPart))]
public sealed class ActivityFastDerby
    : IActivityPart,
        Icons.IM2IconViewModel,
        IActivityLobbyWelcomePart,
        IViewModel,
        IActivityPersistentPart,
        IDisposable,
        IHomeScreenIconShowChecker,
        IInjectionTarget,
        IActivityFinalizePart,
        IActivityStartEventPart,
        IActivityItemAddHandler
{
    public const string WindowPath = "@fast_derby/windows/fast_derby_main";

    private const int Lobby = 1;
    private const int AllPlaces = 32768;

    private readonly IActivityManager _activityManager;
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly UIScheduler _scheduler;
    private readonly XpLevel _xpLevel;
    private readonly ITimeProvider _time;
    private readonly Character? _character;
    private readonly List<ActivityFastDerbyMilestone> _milestones = [];

    // Milestones paid whose reward window has not been closed yet. They are kept in the save, so that a game killed
    // between the payment and the window shows the window at its next start, and the race is not put away before.
    private readonly List<int> _unshown = [];
    private bool _rewardsWindowPending;
    private bool _built;
    private bool _showedFinalWindow;
    private bool _endTimeSeen;
    private uint _rewardConfId;
    private ActivityFinish? _finishPart;
    private ActivityCumulStatsPart? _cumulStatsPart;

    public ActivityFastDerby(
        ProtoActivityFastDerbyPart proto,
        IActivity activity,
        IActivityManager activityManager,
        IFactory factory,
        IConfigs configs,
        Analytic analytic,
        IEconomics economics,
        UIScheduler scheduler,
        XpLevel xpLevel,
        ITimeProvider time
    )
    {
        Proto = proto;
        Activity = activity;
        _activityManager = activityManager;
        _factory = factory;
        _configs = configs;
        _analytic = analytic;
        _economics = economics;
        _scheduler = scheduler;
        _xpLevel = xpLevel;
        _time = time;
        if (configs.Find<ProtoCharacter>(proto.character_id) is { } character)
        {
            _character = new Character(character);
            CharacterWithPrefab.Value = new Str2ViewModel(_character.M2Prefab, _character);
        }
        CharacterInWindow = new Character(proto.character, "", 0);
        LobbyIconText.Value = proto.lobby_icon_text;
        CompletedEventTimerText.Value = proto.completed_event_timer_text;
    }

    public IActivity Activity { get; }

    public ProtoActivityFastDerbyPart Proto { get; }

    public Property<long> CurrentProgress { get; } = new();
    public Property<float> Progress { get; } = new();
    public Property<float> TotalProgress { get; } = new();
    public Property<bool> IsActiveAnnouncement { get; } = new();
    public Property<bool> IsNotify { get; } = new();
    public Property<long> LifetimeAnnouncement { get; } = new();
    public Property<bool> IsEndEvent { get; } = new();
    public Property<bool> IsVictory { get; } = new();
    public Property<string> CompletedEventTimerText { get; } = new() { Value = "" };
    public Property<int> RewardsCount { get; } = new();
    public Property<bool> IsChallengeMode { get; } = new();
    public Property<bool> IsMilestoneMode { get; } = new();
    public Property<bool> LobbyIconTimerMode { get; } = new();
    public Property<int> CurMilestoneIndex { get; } = new();
    public Property<int> UnlockPrice { get; } = new();
    public Property<string> LobbyIconText { get; } = new() { Value = "" };
    public Property<string> CurRewardIcon1 { get; } = new() { Value = "" };
    public Property<string> CurRewardIcon2 { get; } = new() { Value = "" };
    public Property<int> RewardsInCurMilestoneCount { get; } = new();
    public Property<Str2ViewModel?> CharacterWithPrefab { get; } = new();

    /// <summary>The finish time of the run, Unix seconds.</summary>
    public Property<long> Lifetime => _finishPart?.FinishStamp ?? _noLifetime;

    private readonly Property<long> _noLifetime = new();

    public uint UniqId { get; private set; }

    public Character CharacterInWindow { get; }

    public IReadOnlyList<ActivityFastDerbyMilestone> Milestones => _milestones;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void Setup()
    {
        _finishPart = Activity.FindImplementation<ActivityFinish>();
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        if (UniqId == 0)
            UniqId = MergeAnalyticsExtensions.GetActivityUniqId(
                Activity,
                Activity.FindImplementation<ActivitySchedulePart>()?.StartStamp
                    ?? Activity.FindImplementation<ActivityStart>()?.StartStamp
                    ?? _time.CurrentTimeStamp
            );
        if (!_built)
            CreateMilestones(null);
        UpdateAfterCurMilestoneChanging();
    }

    public void Tick()
    {
        // Prizes paid and not yet shown, as a game killed before their window closed finds them at its next start;
        // a race whose time is up shows its last look first, as it does when nothing was killed.
        if (_unshown.Count > 0 && (_showedFinalWindow || _finishPart?.IsTimeExpired.Value != true))
            QueueRewardsWindow();
        if (_showedFinalWindow && _unshown.Count == 0 && Activity.State == EnumActivityState.FINISH)
        {
            Activity.ChangeState(EnumActivityState.ARCHIVE);
            return;
        }
        if (_finishPart is null || _endTimeSeen || !_finishPart.IsTimeExpired.Value)
            return;
        _endTimeSeen = true;
        // A race won before its end time has shown its end already; the next race must still greet the player. Its
        // last milestone is paid, so there is no last look to wait for: the race may end now, even if its course was
        // never shown after the win.
        if (IsEndEvent.Value)
        {
            _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
            _showedFinalWindow = true;
            return;
        }
        IsEndEvent.Value = true;
        IsVictory.Value = _milestones.Count > 0 && !_milestones[^1].IsLocked;
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
        if (!IsOpenedMainWindow() && !(_milestones.Count > 0 && _milestones[^1].IsClaimed))
            _scheduler.Add(CanShowFinalWindow, GetShowFinalWindow, EnumUISchedulerPreset.FAST_DERBY, Lobby);
        else
        {
            // The window open at the end time is the last look at the race: the buoys it reached and has not paid
            // are paid now, before the race is put away, and their reward window follows it.
            ClampRewards();
            _showedFinalWindow = true;
        }
    }

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_fast_derby;
        UniqId = row.uniq_id;
        _rewardConfId = row.reward_conf_id;
        CreateMilestones(dataGame);
        CurMilestoneIndex.Value = Math.Max(0, Math.Min(_milestones.Count - 1, row.current_milestone));
        CurrentProgress.Value = row.current_progress;
        _unshown.Clear();
        foreach (var id in row.unshown ?? [])
            if (id < _milestones.Count && _milestones[(int)id].IsClaimed && !_unshown.Contains((int)id))
                _unshown.Add((int)id);
        MarkCurrent();
    }

    public void Save(DataGame dataGame)
    {
        var row = new DataActivityFastDerbyEvent
        {
            player_id = dataGame.activity_fast_derby.player_id,
            current_milestone = CurMilestoneIndex.Value,
            current_progress = (int)Math.Min(CurrentProgress.Value, int.MaxValue),
            reward_conf_id = _rewardConfId,
            uniq_id = UniqId,
            milestones = SavedMilestones(),
            unshown = _unshown.Count == 0 ? null! : [.. _unshown.Select(i => (uint)i)],
        };
        dataGame.activity_fast_derby = row;
    }

    // The milestone rows saved last. Rows handed out are never written to: a milestone whose state stays keeps its
    // row, and while none changed the same list is handed out again, so the race's save makes nothing every minute.
    private List<DataActivityFastDerbyMilestone> _savedMilestones = [];

    private List<DataActivityFastDerbyMilestone> SavedMilestones()
    {
        var kept = _savedMilestones;
        var same = kept.Count == _milestones.Count;
        for (var i = 0; same && i < kept.Count; i++)
            same = Saves(kept[i], _milestones[i]);
        if (same)
            return kept;
        var rows = new List<DataActivityFastDerbyMilestone>(_milestones.Count);
        for (var i = 0; i < _milestones.Count; i++)
        {
            var milestone = _milestones[i];
            rows.Add(
                i < kept.Count && Saves(kept[i], milestone)
                    ? kept[i]
                    : new DataActivityFastDerbyMilestone { id = (uint)milestone.Index, state = milestone.State }
            );
        }
        return _savedMilestones = rows;
    }

    private static bool Saves(DataActivityFastDerbyMilestone row, ActivityFastDerbyMilestone milestone) =>
        row.id == (uint)milestone.Index && row.state == milestone.State;

    public void OnStart()
    {
        _cumulStatsPart?.Init();
        SendAnalyticEvent(EnumFastDerbyAction.StartActivity, 0);
    }

    public bool TryFinalize() => _showedFinalWindow && _unshown.Count == 0;

    public void Dispose() { }

    public bool CanAddTransaction(uint protoId) =>
        _activityManager.GetOneTimeWelcomeState(Activity.ActivityType)
        && Proto.currency.Contains(protoId)
        && Activity.State == EnumActivityState.ACTIVE;

    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (context.ContextInfo is { } info && CanAddTransaction(protoId) && Use(info.Type))
            AddProgress(amount);
        return false;
    }

    public bool Use(EnumContext context) => Proto.use_contexts.Contains(context);

    public bool CanShowIcon() =>
        Activity.State switch
        {
            EnumActivityState.ACTIVE => GetCurrentMilestone() is { IsClaimed: false },
            EnumActivityState.FINISH => HaveUnlockedMilestones(),
            _ => false,
        };

    public bool HaveUnlockedMilestones() => _milestones.Exists(m => m.IsUnlock);

    public bool CanShowM2Icon() => _activityManager.GetOneTimeWelcomeState(Activity.ActivityType) && CanShowIcon();

    public ActivityFastDerbyMilestone? GetMilestone(int index) =>
        index >= 0 && index < _milestones.Count ? _milestones[index] : null;

    public ActivityFastDerbyMilestone? GetCurrentMilestone() => GetMilestone(CurMilestoneIndex.Value);

    public bool IsOpenedMainWindow() =>
        _factory.Find<IUIWindowManager>()?.Find<UIFromConfWindow<UIFastDerbyMainScreen>>(UIWindowState.Open)
            is { } window
        && window.HasVisuals();

    /// <summary>The derby's icon: pays what waits, then shows the track.</summary>
    [BindableMethod]
    public void Action_ClickMainScreen() => ShowMainWindowAfterRewardsWindow();

    /// <summary>Puts the track back to its start; for the developer menu.</summary>
    public void DebugResetProgress()
    {
        foreach (var milestone in _milestones)
            milestone.Lock();
        _unshown.Clear();
        CurMilestoneIndex.Value = 0;
        CurrentProgress.Value = 0;
        UpdateAfterCurMilestoneChanging();
    }

    // While the race runs, the request greets, and so waits its turn among the other events' greetings; once the
    // race has ended, the same request shows the last look at it, which is no greeting.
    public void FillWelcomeSteps(UIScheduler scheduler) =>
        scheduler.Add(
            CanShowWelcomeScreen,
            GetWelcomeActionStep,
            EnumUISchedulerPreset.FAST_DERBY,
            Lobby,
            greeting: _greetsWhileRunning ??= () => !IsEndEvent.Value
        );

    private Func<bool>? _greetsWhileRunning;

    // The greeting and the last look at an ended race share one place in the town's popup queue, and the request
    // queued first keeps it. A player who never opened the race finds the greeting queued when the town opens, before
    // the race's end is seen: once the race is over that request shows the result and pays what waits, so the run
    // closes and the next race of the week can start.
    public bool CanShowWelcomeScreen() =>
        IsEndEvent.Value ? CanShowFinalWindow() : !_activityManager.GetOneTimeWelcomeState(Activity.ActivityType);

    public IUIWaitSequenceStep GetWelcomeActionStep() =>
        IsEndEvent.Value ? GetShowFinalWindow() : new UIStepTaskAction(AsyncPerformWelcomeAction);

    public async Task AsyncPerformWelcomeAction()
    {
        var window = await UIFastDerbyMainScreen.Open(_factory, this);
        _activityManager.SetOneTimeWelcomeState(Activity.ActivityType, true);
        await WaitClosed(window);
    }

    public async Task ShowMainWindow()
    {
        var window = await UIFastDerbyMainScreen.Open(_factory, this);
        // A race opened from its icon before its greeting's turn came has been seen all the same: the orders' coins
        // sail from now on, and the greeting waiting in the queue is not shown any more.
        if (window is not null && !IsEndEvent.Value && Activity.State == EnumActivityState.ACTIVE)
            _activityManager.SetOneTimeWelcomeState(Activity.ActivityType, true);
        await WaitClosed(window);
    }

    // Reached buoys pay first and queue their own window; the course follows it, and is the race's last look when the
    // race is over.
    public void ShowMainWindowAfterRewardsWindow()
    {
        ClampRewards();
        _scheduler.Add(
            () => true,
            () => new UIStepTaskAction(ShowMainWindowAndCompleteEvent),
            EnumUISchedulerPreset.FAST_DERBY_MAIN,
            AllPlaces
        );
    }

    // The course opened from an icon is the race's last look once the race is won, or once its time is up: the race
    // is then put away, and the look queued for the town's next visit does not come again.
    public async Task ShowMainWindowAndCompleteEvent()
    {
        await ShowMainWindow();
        if (
            GetCurrentMilestone() is { IsClaimed: true }
            || (IsEndEvent.Value && _finishPart?.IsTimeExpired.Value == true)
        )
            _showedFinalWindow = true;
    }

    public bool CanShowFinalWindow() => !_showedFinalWindow;

    public IUIWaitSequenceStep GetShowFinalWindow() =>
        _showedFinalWindow ? UIWaitSequencer.EMPTY : new UIStepTaskAction(ShowMainWindowBeforeRewardsWindow);

    public async Task ShowMainWindowBeforeRewardsWindow()
    {
        await ShowMainWindow();
        ClampRewards();
        _showedFinalWindow = true;
        if (_unshown.Count > 0)
            QueueRewardsWindow();
    }

    // One window for every milestone paid and not yet shown, queued once until it has shown.
    private void QueueRewardsWindow()
    {
        if (_rewardsWindowPending)
            return;
        _rewardsWindowPending = true;
        _scheduler.Add(
            () => true,
            () => new UIStepTaskAction(ShowRewardsWindow),
            EnumUISchedulerPreset.FAST_DERBY_REWARDS,
            AllPlaces,
            cancel: () => _rewardsWindowPending = false
        );
    }

    /// <summary>Shows what the paid milestones gave; they count as shown once the player closes the window.</summary>
    public async Task ShowRewardsWindow()
    {
        try
        {
            await ShowUnshownRewards();
        }
        finally
        {
            _rewardsWindowPending = false;
        }
    }

    private async Task ShowUnshownRewards()
    {
        var shown = _unshown.ToList();
        var rewards = shown.SelectMany(i => _milestones[i].GivenItems).ToList();
        if (rewards.Count == 0)
        {
            _unshown.Clear();
            return;
        }
        // Seen once the player has sent the prizes flying, or has closed the window: a kill from then on does not
        // show them again.
        void Seen() => _unshown.RemoveAll(shown.Contains);
        var title = _configs.Find<ConfUIWindow>(WindowPath)?.localization.title ?? "";
        var builder = new RewardWindowBuilder(_factory, rewards).WithTitle(title);
        if (await builder.TryShow(Seen))
        {
            using var source = new CancellationTokenSource();
            await builder.WaitLaunchRewards(source.Token);
            Seen();
            await builder.WaitClose(source.Token);
        }
        Seen();
    }

    public void AddProgress(long progress)
    {
        if (GetCurrentMilestone() is { } current && current.Index == _milestones.Count - 1 && !current.IsLocked)
            return;
        var value = CurrentProgress.Value + progress;
        if (GetCurrentMilestone() is { } last && last.Index == _milestones.Count - 1)
            value = Math.Min(value, UnlockPrice.Value);
        CurrentProgress.Value = value;
        UpdateProgress();
    }

    /// <summary>
    /// Pays every milestone the gathered currency reaches and queues their reward window, wherever the player is; none
    /// when the current one is not waiting.
    /// </summary>
    public List<IReadOnlyItemAmount>? ClampRewards()
    {
        if (GetCurrentMilestone() is not { IsUnlock: true })
            return null;
        var result = new List<IReadOnlyItemAmount>();
        try
        {
            return PayReached(result);
        }
        finally
        {
            if (result.Count > 0)
                QueueRewardsWindow();
        }
    }

    private List<IReadOnlyItemAmount> PayReached(List<IReadOnlyItemAmount> result)
    {
        while (CurrentProgress.Value >= UnlockPrice.Value && GetCurrentMilestone() is { } milestone)
        {
            var i = milestone.Index;
            var last = i == _milestones.Count - 1;
            if (milestone.IsLocked)
            {
                SendAnalyticEvent(
                    last ? EnumFastDerbyAction.UnlockExtraMilestone : EnumFastDerbyAction.UnlockMilestone,
                    i + 1
                );
                milestone.Unlock();
            }
            result.AddRange(milestone.GivenItems);
            milestone.Claim();
            Pay(milestone, last);
            _unshown.Add(i);
            SendAnalyticEvent(
                last ? EnumFastDerbyAction.ClampExtraMilestone : EnumFastDerbyAction.ClampMilestone,
                i + 1
            );
            if (last)
            {
                IsEndEvent.Value = true;
                IsVictory.Value = true;
                LobbyIconText.Value = Proto.completed_event_timer_text;
                UpdateAfterCurMilestoneChanging();
                return result;
            }
            CurrentProgress.Value -= UnlockPrice.Value;
            CurMilestoneIndex.Value++;
            UpdateAfterCurMilestoneChanging();
        }
        return result;
    }

    private void Pay(ActivityFastDerbyMilestone milestone, bool last)
    {
        using var scope = _analytic.BeginEconomics<FastDerbyRewardEvent>(
            last ? EnumContext.FastDerbyGrandReward : EnumContext.FastDerbyReward
        );
        scope.Evt.event_proto_id = UniqId;
        scope.Evt.subcontext = (uint)((milestone.Index + 1) % 65536);
        using var transaction = _economics.GetContext(scope);
        foreach (var item in milestone.GivenItems)
            transaction.Add(item.ProtoId, item.Amount);
    }

    private void CreateMilestones(DataGame? dataGame)
    {
        _built = true;
        _milestones.Clear();
        var track = FastDerbyExtensions.GetMilestonesByLevel(Proto, _rewardConfId, _xpLevel.CurrentLevel, _configs);
        _rewardConfId = track?.id ?? 0;
        if (track is null)
            return;
        var saved = dataGame?.activity_fast_derby.milestones;
        for (var i = 0; i < track.milestones.Count; i++)
        {
            var conf = track.milestones[i];
            var state = saved?.Find(r => r.id == i)?.state ?? EnumActivityRewardState.LOCK;
            _milestones.Add(
                new ActivityFastDerbyMilestone(
                    i,
                    conf,
                    state,
                    _configs,
                    FastDerbyExtensions.GetEmotion(Proto, conf.emotion),
                    FastDerbyExtensions.GetSpeech(Proto, conf.speech)
                )
            );
        }
    }

    private void MarkCurrent()
    {
        foreach (var milestone in _milestones)
            milestone.SetCurrent(milestone.Index == CurMilestoneIndex.Value);
    }

    private void UpdateAfterCurMilestoneChanging()
    {
        MarkCurrent();
        var current = GetCurrentMilestone();
        UnlockPrice.Value = (int)Math.Min(current?.UnlockPrice ?? 0, int.MaxValue);
        CurRewardIcon1.Value = current?.RewardIcon1.Value ?? "";
        CurRewardIcon2.Value = current?.RewardIcon2.Value ?? "";
        RewardsInCurMilestoneCount.Value = current?.RewardAmount.Value ?? 0;
        TotalProgress.Value =
            _milestones.Count > 2 ? Math.Clamp((float)CurMilestoneIndex.Value / (_milestones.Count - 2), 0, 1) : 0;
        IsChallengeMode.Value = CurMilestoneIndex.Value > 5;
        IsMilestoneMode.Value = CurMilestoneIndex.Value < 6;
        UpdateProgress();
    }

    private void UpdateProgress()
    {
        CheckUnlockRewards();
        // A free buoy is reached whatever was gathered; without a track there is nothing to fill.
        Progress.Value =
            UnlockPrice.Value == 0
                ? (GetCurrentMilestone() is null ? 0 : 1)
                : Math.Clamp((float)CurrentProgress.Value / UnlockPrice.Value, 0, 1);
        RewardsCount.Value = _milestones.Count(m => m.IsUnlock);
        LobbyIconTimerMode.Value = RewardsCount.Value == 0 && !IsVictory.Value;
        if (_character is not null)
            _character.IsHappy.Value = RewardsCount.Value > 0;
    }

    // Marks what the gathered currency reaches, without spending it: the milestones wait for the player. A buoy that
    // costs nothing is reached as soon as it is the current one.
    private void CheckUnlockRewards()
    {
        long value = CurrentProgress.Value;
        long price = UnlockPrice.Value;
        if (value < price)
            return;
        for (var i = CurMilestoneIndex.Value; i < _milestones.Count && value >= price; )
        {
            var milestone = _milestones[i];
            var last = i == _milestones.Count - 1;
            if (milestone.IsLocked)
            {
                SendAnalyticEvent(
                    last ? EnumFastDerbyAction.UnlockExtraMilestone : EnumFastDerbyAction.UnlockMilestone,
                    i + 1
                );
                milestone.Unlock();
            }
            if (last)
                break;
            value -= price;
            i++;
            price = _milestones[i].UnlockPrice;
        }
    }

    private void SendAnalyticEvent(EnumFastDerbyAction action, int step)
    {
        var e = _analytic.New<Analytics.Catalogue.FastDerby>();
        _cumulStatsPart?.FillEvent(e);
        e.action = (byte)action;
        e.fast_derby_id = UniqId;
        e.fast_derby_conf = _rewardConfId;
        e.step = (byte)step;
        _analytic.Fire(e);
    }

    private static async Task WaitClosed(UIFromConfWindow? window)
    {
        // Frame by frame on the loop's kept waits, as the window stands until the player closes it.
        while (window is not null && window.HasVisuals())
            await Frames.Tick();
    }
}
