/*
 * Runs the sprint as a chain of timed stages and keeps its saved state, icon values and windows in
 * step. StartProcess sets the first deadline; while the activity is ACTIVE, Tick publishes the
 * countdown and calls Lose once it has passed. A token arriving at HandleAddTransaction goes to
 * IncreaseProgress, which either sets the next stage's deadline or pays the prize and ends in
 * Finish. _needShowProgress ties the windows to the orders: while it is set, CanModifyOrder
 * refuses a new sprint order. Load only fills fields, so Setup has to follow it to choose the
 * stages and publish the values.
 */
using Orvane.Core;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.PlayerSegments;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>
/// The sprint: stage by stage, one timed sprint order at a time; its token advances a stage, the last stage wins the
/// final rewards, and a stage whose time runs out loses the sprint. The stage list is chosen once by segment.
/// </summary>
[ActivityPart(typeof(ProtoActivitySprintOrdersPart))]
public sealed class ActivitySprintOrders
    : IActivityPart,
        Icons.IM2IconViewModel,
        IDisposable,
        IViewModel,
        IActivitySprintOrdersOrders,
        IActivityM2OrderSpotPrefabPart,
        IActivityPersistentPart,
        IActivityM2OrderCoinPrefabPart,
        IOrderStartedDelegate,
        IActivityFinalizePart,
        IActivityLobbyWelcomePart,
        IActivityM2WelcomePart,
        IActivityStartEventPart,
        IActivityResourceMap,
        IActivityItemAddHandler,
        IActivityItemFlyListener,
        IActivityChangeStateListenerPart,
        IActivityNewLevelWindow,
        IActivityIconVisibility,
        IActivityLobbyIconVisibility,
        IActivityIconChangeVisibility,
        IActivityOrderEconomicsPart,
        IHomeScreenIconShowChecker
{
    /// <summary>The stages shown before and after the main window's move along the path.</summary>
    public sealed class StageState(uint previous, uint current)
    {
        public uint PreviousStageIndx { get; } = previous;

        /// <summary>
        /// Equal to the previous index when nothing moved, as at the start or after a loss. After
        /// the last stage is won it is one past the end of the list: the fifth token of five gives
        /// 4 and 5.
        /// </summary>
        public uint CurrentStageIndx { get; } = current;
    }

    private readonly IConfigs _configs;
    private readonly IPlayerSegmentFilter _segments;
    private readonly OrdersPersistent _orders;
    private readonly ITimeProvider _time;
    private readonly IFactory _factory;
    private readonly UIScheduler _scheduler;
    private readonly IActivityManager _activityManager;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private uint _segmentId;
    private uint _currentOrders;
    /// <summary>
    /// Counts the stages finished, so it also points at the stage in play. On a win it equals the
    /// stage count, and code that indexes the list with it has to clamp it.
    /// </summary>
    private uint _stageIdx;
    private bool _isStarted;
    /// <summary>
    /// The current stage's deadline as a time stamp. Below 1 it means no deadline is set, and
    /// GetOrderDuration then answers with the stage's full time.
    /// </summary>
    private long _orderFinishTime;
    private EnumActivityProgressState _progressState;
    /// <summary>
    /// True while the path still has a change to show. It is not saved, so after a reload it starts
    /// as false.
    /// </summary>
    private bool _needShowProgress;
    /// <summary>
    /// At 1 or more it holds the shown countdown still by moving Lifetime along with the clock. The
    /// stage's own deadline is not moved by it, and it is not saved.
    /// </summary>
    private long _freezeDuration;
    private StageState? _stageState;
    private ConfSprintOrders _stages = new();
    private ActivityCumulStatsPart? _cumulStats;
    private IActivityServerId? _serverId;
    private IOrderGenerator? _generator;

    public ActivitySprintOrders(
        ProtoActivitySprintOrdersPart proto,
        IActivity activity,
        IConfigs configs,
        IPlayerSegmentFilter segments,
        OrdersPersistent orders,
        ITimeProvider time,
        IFactory factory,
        UIScheduler scheduler,
        IActivityManager activityManager,
        Analytic analytic,
        IEconomics economics
    )
    {
        Proto = proto;
        Activity = activity;
        _configs = configs;
        _segments = segments;
        _orders = orders;
        _time = time;
        _factory = factory;
        _scheduler = scheduler;
        _activityManager = activityManager;
        _analytic = analytic;
        _economics = economics;
    }

    public IActivity Activity { get; }

    public ProtoActivitySprintOrdersPart Proto { get; }

    public Property<long> Lifetime { get; } = new();
    public Property<bool> IsStarted { get; } = new();
    public Property<string> StartText { get; } = new();
    public Property<string> ProgressText { get; } = new();
    public Property<float> ProgressValue { get; } = new();
    public Property<string> IconProgressText { get; } = new();
    public Property<float> IconProgressValue { get; } = new();

    public bool IsWin => _progressState == EnumActivityProgressState.Win;

    public bool IsLose => _progressState == EnumActivityProgressState.Lose;

    public uint StageIndex => _stageIdx;

    public int StageCount => _stages.stages.Count;

    public ConfSprintOrders Stages => _stages;

    public ConfSprintOrdersStage CurrentStage => GetCurrentOrderStage();

    public event Action? OnChangeVisibility;

    public void Setup()
    {
        _cumulStats = Activity.FindImplementation<ActivityCumulStatsPart>();
        _serverId = Activity.FindImplementation<IActivityServerId>();
        IsStarted.Value = _isStarted;
        StartText.Value = Proto.start_orders_text;
        _stages = GetOrders();
        UpdateProgress();
        UpdateIconProgress();
        Attach();
    }

    public void OnStart()
    {
        // The stats are reset before the report, since Report copies them into the event.
        _cumulStats?.Reset();
        _cumulStats?.Init();
        Report(EnumSprintOrdersAction.START);
    }

    public void Tick()
    {
        // Runs before the state check so that a rebuilt generator is followed whatever the
        // activity's state.
        Attach();
        if (Activity.State != EnumActivityState.ACTIVE)
            return;
        var now = _time.CurrentTimeStamp;
        // Three sources in order: a freeze, the stage's deadline, then the activity's own finish
        // when neither is set. With a freeze of 300 the value is 1300 at time 1000 and 1310 at
        // 1010, so the time left stays 300 and the check below cannot call a loss.
        Lifetime.Value =
            _freezeDuration >= 1 ? now + _freezeDuration
            : _orderFinishTime >= 1 ? _orderFinishTime
            : Activity.FindImplementation<IActivityFinish>()?.FinishStamp.Value ?? 0;
        // Strictly below: a deadline of 1300 still holds at 1300 and is lost at 1301. Lose moves
        // the activity to FINISH, so later ticks return before this line.
        if (_isStarted && Lifetime.Value < now)
            Lose();
    }

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_sprint_orders;
        _segmentId = row.segment_id;
        _currentOrders = row.current_orders;
        _stageIdx = row.stage_idx;
        _isStarted = row.is_started;
        _orderFinishTime = (long)row.order_finish_time;
        _progressState = row.progress_state;
    }

    public void Save(DataGame dataGame)
    {
        var row = dataGame.activity_sprint_orders;
        row.segment_id = _segmentId;
        row.current_orders = _currentOrders;
        row.stage_idx = _stageIdx;
        row.is_started = _isStarted;
        // The stored field is unsigned: a negative value cast directly would wrap to a huge
        // deadline, so it is raised to 0, which reads back as no deadline.
        row.order_finish_time = (ulong)Math.Max(0, _orderFinishTime);
        row.progress_state = _progressState;
        dataGame.activity_sprint_orders = row;
    }

    // An archived sprint hears no more orders.
    public void Dispose()
    {
        _generator?.Notifications.Remove(this);
        _generator = null;
    }

    public ulong GetID() => _serverId is { } server ? server.ServerId : Activity.Id;

    /// <summary>
    /// A missing generator counts as having no started sprint order. The last test holds the order
    /// back until the main window has closed and cleared the flag.
    /// </summary>
    public bool CanModifyOrder() =>
        Activity.State == EnumActivityState.ACTIVE
        && _orders.Generator?.IsStartedOrder(Proto.order_identifier) != true
        && _isStarted
        && !_needShowProgress;

    /// <summary>
    /// An empty list gives a blank stage, and a finished sprint gives its last one: with five
    /// stages, index 5 is cut to 4.
    /// </summary>
    public ConfSprintOrdersStage GetCurrentOrderStage() =>
        _stages.stages.Count == 0
            ? new ConfSprintOrdersStage()
            : _stages.stages[(int)Math.Min(_stageIdx, (uint)_stages.stages.Count - 1)];

    /// <summary>
    /// Time left once a deadline is set, else the stage's full time. With a deadline of 1300 it
    /// answers 300 at 1000 and 280 at 1020, so an order made later gets a shorter duration and ends
    /// with its stage.
    /// </summary>
    public long GetOrderDuration() =>
        _orderFinishTime < 1 ? (long)GetCurrentOrderStage().time : _orderFinishTime - _time.CurrentTimeStamp;

    public bool TryGetSpotPrefab(Order order, out string prefab)
    {
        var own = IsSprint(order) && Proto.order_spot.Length > 0;
        prefab = own ? Proto.order_spot : "";
        return own;
    }

    public bool TryGetCoinPrefab(Order order, out string prefab)
    {
        var own = IsSprint(order) && Proto.order_coin_prefab.Length > 0;
        prefab = own ? Proto.order_coin_prefab : null!;
        return own;
    }

    public bool TryGetOrderEconomics(Order order, out IEconomicsContextInfo? info)
    {
        if (!IsSprint(order))
        {
            info = null;
            return false;
        }
        var context = _analytic.BeginEconomics<SprintOrdersCompletedEvent>();
        context.Evt.event_proto_id = GetID();
        info = context;
        return true;
    }

    public void OnOrderStarted(Order order)
    {
        // From here the countdown follows the stage's deadline again, which has run on during the
        // freeze.
        if (IsSprint(order))
            _freezeDuration = 0;
    }

    public bool IsResource(uint protoId) => protoId == Proto.target_item;

    public ConfStockVfxPath? GetVFX(uint protoId) =>
        protoId == Proto.target_item ? new ConfStockVfxPath { path = Proto.target_item_vfx, proto_id = protoId } : null;

    public ConfStockVfxPath? GetOrderVFX(uint protoId) => GetVFX(protoId);

    public bool CanAddTransaction(uint protoId) => protoId == Proto.target_item;

    /// <summary>The token advances one stage, whatever its amount, and never reaches the inventory.</summary>
    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (protoId != Proto.target_item)
            return false;
        // An ended sprint moves no further: a token that comes after the win or the loss neither takes a stage nor
        // pays the prize a second time.
        if (_progressState is EnumActivityProgressState.Win or EnumActivityProgressState.Lose)
            return true;
        IncreaseProgress();
        return true;
    }

    public void OnFlyStart(uint protoId, long amount) { }

    public void OnFlyFinish(uint protoId, long amount) => UpdateIconProgress();

    /// <summary>
    /// Brings the icons' count and badge up to the sprint's progress; they lag behind it while a pennant is in flight.
    /// </summary>
    public void UpdateIconProgress()
    {
        IconProgressText.Value = ProgressText.Value;
        IconProgressValue.Value = ProgressValue.Value;
    }

    /// <summary>
    /// Without a finish part the stamp counts as 0 and the answer is true at once.
    /// CalculateOrderFinishTime pushes the stamp back when a stage needs longer.
    /// </summary>
    public bool TryFinalize() =>
        _time.CurrentTimeStamp >= (Activity.FindImplementation<IActivityFinish>()?.FinishStamp.Value ?? 0);

    /// <summary>
    /// Both icons, the board's and the lobby's: an ended sprint waits out its rest in FINISH, and its icons stay only
    /// while the path still has the outcome to show.
    /// </summary>
    public bool IsVisible() => Activity.State == EnumActivityState.ACTIVE || _needShowProgress;

    public bool CanShowIcon() => IsVisible();

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        if (newState is not (EnumActivityState.FINISH or EnumActivityState.ARCHIVE))
            return;
        // Moves the order's start back by its whole duration, so that its time is used up by now:
        // at 5000 with a duration of 300 the start becomes 4700.
        if (_orders.Generator?.PAZ.FirstOrDefault(IsSprint) is { } order)
            order.Stime = _time.CurrentTimeStamp - order.Duration;
    }

    public void FillWelcomeSteps(UIScheduler scheduler)
    {
        // Each window brings its own condition for the scheduler to ask: the main and start
        // windows need ACTIVE, the end window FINISH, so adding all three does not show all three.
        ShowMainWindow(scheduler, CanShowMainScreen, false);
        ShowEndScreen(scheduler);
        ShowStartScreen(scheduler, CanShowStartScreen, false);
    }

    public void OnNewLevelWindowShow(UIScheduler scheduler) => ShowStartScreen(scheduler, CanShowStartScreen, false);

    /// <summary>The tap of the event's icons: the main window of a started sprint, else its start window.</summary>
    [BindableMethod]
    public void Action_ClickMainScreen()
    {
        if (_isStarted)
        {
            // Without a pending change the old pair would play a finished move again, so both ends
            // are set to the current stage. A pending pair is kept for the window to show.
            if (!_needShowProgress)
                _stageState = new StageState(_stageIdx, _stageIdx);
            ShowMainWindow(_scheduler, () => true, true);
        }
        else
            ShowStartScreen(_scheduler, () => true, true);
    }

    /// <summary>
    /// The start window's button: the first stage's countdown is set and the main window follows at once, ahead of any
    /// greeting still waiting, since the sprint's order is made only once that window has closed.
    /// </summary>
    public void StartProcess()
    {
        _isStarted = true;
        _needShowProgress = true;
        CalculateOrderFinishTime();
        IsStarted.Value = true;
        _stageState = new StageState(_stageIdx, _stageIdx);
        Report(EnumSprintOrdersAction.ACTIVATION);
        ShowMainWindow(_scheduler, () => true, true);
    }

    /// <summary>Called by the main window as it starts: a sprint that has ended hides its icons.</summary>
    public void UpdateIconVisibility()
    {
        // A running sprint leaves its flag to the callback in ShowMainWindow. For an ended one,
        // clearing it makes IsVisible false outside ACTIVE, and only then are listeners told, so
        // that they read the new answer.
        if (_progressState == EnumActivityProgressState.InProgress)
            return;
        _needShowProgress = false;
        OnChangeVisibility?.Invoke();
    }

    /// <summary>The prize window of a won sprint: its final rewards, their words and the sprint's own picture.</summary>
    public Orvane.Game.Rewards.RewardWindowBuilder PrizeWindow(IFactory factory) =>
        new(factory, GetFinalRewards())
        {
            Description = Proto.rewards_desc_text,
            IllustrationPrefab = Proto.rewards_illustration.Length > 0 ? Proto.rewards_illustration : null,
            VisualType = Orvane.Game.Rewards.EnumRewardWindowVisualType.Event,
        };

    /// <summary>
    /// The windows and ClaimFinalRewards both take the prize from here, so the shown and the paid
    /// items go through the same ReplacePolymorphProto step.
    /// </summary>
    public List<IReadOnlyItemAmount> GetFinalRewards() =>
        [
            .. _stages.final_rewards.Select(r =>
                (IReadOnlyItemAmount)_activityManager.ReplacePolymorphProto(_configs, r.proto_id, r.amount)
            ),
        ];

    // The main and start windows show the final prize: its widgets and icons load with the window, not on the spot
    // while another load is under way.
    private RewardWidgetAssets FinalRewardAssets() => new(_configs, new SimpleRewardPrefabSource(), GetFinalRewards());

    private bool IsSprint(Order order) => order.Identifier == Proto.order_identifier;

    private bool CanShowMainScreen() => Activity.State == EnumActivityState.ACTIVE && _needShowProgress;

    private bool CanShowStartScreen() =>
        Activity.State == EnumActivityState.ACTIVE && !_activityManager.GetOneTimeWelcomeState(Activity.ActivityType);

    private ConfSprintOrders GetOrders()
    {
        // A list chosen earlier and saved wins over the segment rows, so a player who changes
        // segment midway keeps the same stages.
        if (_configs.Find<ConfSprintOrders>(_currentOrders) is { } chosen)
            return chosen;
        var rows = Proto.order_sequences;
        var row = rows.Find(r => r.id == _segmentId);
        // The loop runs on after a match, so the last matching row is taken. With no match the
        // first row stands in, and with no rows the sprint has no stages.
        if (row is null)
            foreach (var candidate in rows)
                if (_segments.IsMatch(candidate))
                    row = candidate;
        row ??= rows.FirstOrDefault();
        if (row is null)
            return new ConfSprintOrders();
        _segmentId = row.id;
        _currentOrders = row.orders;
        return _configs.Find<ConfSprintOrders>(row.orders) ?? new ConfSprintOrders();
    }

    private void UpdateProgress()
    {
        var count = _stages.stages.Count;
        ProgressText.Value = string.Format("{0}/{1}", _stageIdx, count);
        ProgressValue.Value = count == 0 ? 0f : (float)_stageIdx / count;
    }

    private void CalculateOrderFinishTime()
    {
        _orderFinishTime = _time.CurrentTimeStamp + GetOrderDuration();
        // The activity must not finish ahead of its stage: at 1000 with a stage of 300, a finish
        // at 1200 moves to 1300, while one at 2000 stays.
        if (Activity.FindImplementation<ActivityFinish>() is { } finish)
            finish.SetFinishStamp(Math.Max(finish.FinishStamp.Value, _orderFinishTime));
    }

    private void IncreaseProgress()
    {
        _stageState = new StageState(_stageIdx, _stageIdx + 1);
        _stageIdx++;
        UpdateProgress();
        Report(EnumSprintOrdersAction.STAGE_REACHED);
        // Cleared first, because GetOrderDuration would otherwise return what is left of the old
        // stage and the new one would inherit the old deadline.
        _orderFinishTime = 0;
        _needShowProgress = true;
        // With five stages the fourth token makes the index 4 and the sprint goes on; the fifth
        // makes it 5 and falls through to the win.
        if (_stageIdx < _stages.stages.Count)
        {
            CalculateOrderFinishTime();
            _freezeDuration = GetOrderDuration();
            ShowMainWindow(_scheduler, () => true, false);
            return;
        }
        _freezeDuration = Lifetime.Value - _time.CurrentTimeStamp;
        // Set before the rewards are paid: were a token among them, HandleAddTransaction would
        // swallow it instead of advancing the sprint and paying again.
        _progressState = EnumActivityProgressState.Win;
        ClaimFinalRewards();
        Finish();
    }

    private void Lose()
    {
        _progressState = EnumActivityProgressState.Lose;
        _stageState = new StageState(_stageIdx, _stageIdx);
        _needShowProgress = true;
        Finish();
    }

    private void Finish()
    {
        Activity.ChangeState(EnumActivityState.FINISH);
        Report(EnumSprintOrdersAction.FINISH);
        ShowEndScreen(_scheduler);
    }

    private void ClaimFinalRewards()
    {
        var rewards = GetFinalRewards();
        // Using locals are disposed in reverse order, so the transaction closes before the
        // analytics context it was opened with. The report goes out while both are still open.
        using var info = _analytic.BeginEconomics<SprintOrdersRewardEvent>();
        info.Evt.event_proto_id = GetID();
        using var transaction = _economics.GetContext(info);
        foreach (var reward in rewards)
            transaction.Add(reward.ProtoId, reward.Amount);
        Report(EnumSprintOrdersAction.FINAL_REWARD);
    }

    /// <summary>
    /// The closing callback clears the flag that keeps CanModifyOrder false. If the step is
    /// cancelled the freeze is lifted, since otherwise the countdown would stand still until a
    /// sprint order started.
    /// </summary>
    private void ShowMainWindow(UIScheduler scheduler, Func<bool> condition, bool instantly) =>
        scheduler.Add(
            condition,
            () =>
            {
                // Worked out when the window is built, not when it is queued, so it shows the
                // latest move. After a load there is no pair; both ends are then the saved index,
                // cut to the last stage.
                var last = (uint)Math.Max(0, _stages.stages.Count - 1);
                var state = _stageState ?? new StageState(Math.Min(_stageIdx, last), Math.Min(_stageIdx, last));
                return new UIWaitSequencer()
                    .Submit(
                        new UIStepWaitUIFromConfWindow<UISprintOrdersMainScreen>(
                            Proto.main_window,
                            _factory,
                            [Activity, state, .. Activity.Parts]
                        )
                        {
                            Assets = FinalRewardAssets(),
                        }
                    )
                    .SubmitSimpleCallback(new Orvane.UIKit.Popups.Steps.UIStepAction(() => _needShowProgress = false));
            },
            EnumUISchedulerPreset.SPRINT_ORDERS,
            UIContextFlags.AnyState,
            cancel: () => _freezeDuration = 0,
            instantly: instantly
        );

    /// <summary>
    /// Closing the window sets the one-time welcome flag: CanShowStartScreen then stops offering
    /// it, and ShowEndScreen, which needs the flag, becomes possible.
    /// </summary>
    private void ShowStartScreen(UIScheduler scheduler, Func<bool> condition, bool instantly) =>
        scheduler.Add(
            condition,
            () =>
                new UIWaitSequencer()
                    .Submit(
                        new UIStepWaitUIFromConfWindow<SprintOrdersStartScreen>(
                            Proto.start_window,
                            _factory,
                            [Activity, .. Activity.Parts]
                        )
                        {
                            Assets = FinalRewardAssets(),
                        }
                    )
                    .SubmitSimpleCallback(
                        new Orvane.UIKit.Popups.Steps.UIStepAction(() =>
                            _activityManager.SetOneTimeWelcomeState(Activity.ActivityType, true)
                        )
                    ),
            EnumUISchedulerPreset.SPRINT_ORDERS_START,
            UIContextFlags.AnyState,
            instantly: instantly
        );

    /// <summary>
    /// Needs the welcome flag, so a player who never closed the start window gets no end window.
    /// The flag is reset when the sequence ends, which lets a later sprint greet again and keeps
    /// this ending from repeating.
    /// </summary>
    private void ShowEndScreen(UIScheduler scheduler) =>
        scheduler.Add(
            () =>
                Activity.State == EnumActivityState.FINISH
                && _activityManager.GetOneTimeWelcomeState(Activity.ActivityType),
            () =>
            {
                var last = (uint)Math.Max(0, _stages.stages.Count - 1);
                var state = _stageState ?? new StageState(Math.Min(_stageIdx, last), Math.Min(_stageIdx, last));
                var sequence = new UIWaitSequencer().Submit(
                    new UIStepWaitUIFromConfWindow<UISprintOrdersMainScreen>(
                        Proto.main_window,
                        _factory,
                        [Activity, state, .. Activity.Parts]
                    )
                    {
                        Assets = FinalRewardAssets(),
                    }
                );
                // A lost sprint's path already says the clock ran out, where the boat stopped: a second window
                // saying it again would only repeat it. A won one goes on from its prize to the end window's cheer.
                if (!IsLose)
                    sequence = sequence.Submit(
                        new UIStepWaitUIFromConfWindow<UISprintOrdersEndScreenModelHolder>(
                            Proto.end_window,
                            _factory,
                            [Activity, .. Activity.Parts]
                        )
                    );
                return sequence.SubmitSimpleCallback(
                    new Orvane.UIKit.Popups.Steps.UIStepAction(() =>
                        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false)
                    )
                );
            },
            EnumUISchedulerPreset.SPRINT_ORDERS_END,
            UIContextFlags.AnyState
        );

    private void Report(EnumSprintOrdersAction action)
    {
        var e = _analytic.New<Analytics.Catalogue.SprintOrders>();
        _cumulStats?.FillEvent(e);
        e.sprint_orders_id = GetID();
        e.action = (byte)action;
        e.step = _stageIdx % 256;
        e.segment_id = _segmentId;
        _analytic.Fire(e);
    }

    // The orders are rebuilt at every load of the game; follow the generator that runs now.
    private void Attach()
    {
        // Setup and each Tick come here, so the usual case has to leave early. With no generator
        // the old one stays attached.
        if (_orders.Generator is not { } generator || ReferenceEquals(generator, _generator))
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
        CheckOrder(generator);
    }

    // Gives a loaded sprint order back its token, since a stored order keeps only its coins.
    private void CheckOrder(IOrderGenerator generator)
    {
        // The zero check keeps an order that still has its token from getting a second one.
        if (generator.PAZ.FirstOrDefault(IsSprint) is { } order && order.GetRewardAmount(Proto.target_item) == 0)
            order.AddReward(new ItemAmount { proto_id = Proto.target_item, amount = 1 });
    }
}
