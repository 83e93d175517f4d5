/*
 * Keeps the running week in _data and carries it through its life. Setup finds the sibling parts,
 * OnStart or Load fills the row, and the first Tick calls Init, which builds a GoalsTracker per
 * day and the milestone track. Goal progress and tokens that arrive before that are held and
 * replayed at its end. Later ticks count login days, notice that the calendar has reached another
 * week and start the popups. A week_index of 0, left by Reset, tells Init to set up a new week,
 * any other value to restore the saved one, so Reset must come before Init when the week changes.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.PlayerSegments;
using Orvane.Game.Shell.States;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.UIComponents.Milestones;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>
/// The store goals: a weekly event that never ends while it is enabled. A week holds one goals list per day, chosen
/// for the player's segment and unlocked day by day; goals count game events and pay when claimed. The event's
/// tokens, wherever they are granted, fill a milestone track with a final chest; its weekly stars build a win streak
/// across weeks that pays a chest at its target. When a week is over its closing pays what is left and the next week
/// starts inside the same activity.
/// </summary>
[ActivityPart(typeof(ProtoActivityStoreGoals))]
public sealed partial class ActivityStoreGoals
    : IActivityPart,
        IActivityStartEventPart,
        IActivityPersistentPart,
        IViewModel,
        IDisposable,
        IAddGoalProgress,
        IActivityItemAddHandler,
        IActivityCrazyCauldronsDelegate,
        IActivityZaruvizeDelegate,
        IActivityResourceMap,
        IActivityWindowAssets
{
    /// <summary>
    /// Gives every day its own range of row indexes: day 3 starts at 3000. The milestone track's
    /// row uses index 0, which keeps it apart from the goals.
    /// </summary>
    public const int GoalsTrackerIndexOrderOfNumerals = 1000;
    public const long TimeStampDayLong = 86400;
    public const long DelayToCheckNewWeekSeconds = 5;

    /// <summary>The event's tutorial, reset from the developer menu.</summary>
    public const uint TutorialId = 217467742;

    private static readonly TaggedLogger _log = new(nameof(ActivityStoreGoals), true);

    private readonly ProtoActivityStoreGoals _proto;
    private readonly IFactory _factory;
    private readonly IPlayerSegmentFilter _segmentFilter;
    private readonly IConfigs _configs;
    private readonly ITimeProvider _time;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly IActivityManager _activityManager;
    private readonly UIScheduler _uiScheduler;
    private readonly UI _ui;
    private readonly GameplayStateMachine _gameplayStateMachine;
    private readonly List<GoalsTracker> _goalsTrackers = [];
    /// <summary>
    /// The saved rows of this activity: Init restores the trackers from them, Reset empties them,
    /// and Save writes them back as they are while Init has not run.
    /// </summary>
    private readonly List<DataActivityGoalTracker> _dataActivityGoalTrackers = [];
    private readonly List<HoldGoalProgressData> _holdGoalProgressData = [];
    /// <summary>
    /// A struct, so Load copies it out of the save and Save copies it back; a change here reaches
    /// the save only through Save.
    /// </summary>
    private DataStoreGoalsActivity _data;
    private ActivityStart? _activityStart;
    private ActivityFinish? _activityFinish;
    private ActivityRepeatSimplePart? _activityRepeatSimplePart;
    private ActivityWindowsByConfigsPart? _activityWidnowsPart;
    private ActivityStoreGoalsStatisticPart? _statistic;
    private ActivityCumulStatsPart? _cumulStatsPart;
    private ConfMilestoneRewardList? _milestones;
    private MilestoneTracker? _milestoneTracker;
    private long _holdTokens;
    /// <summary>
    /// Once raised it stays up: a missing part, a disabled config or a week start out of range
    /// switches the event off for the life of this object.
    /// </summary>
    private bool _isDepricated;
    private bool _isDisposed;
    /// <summary>
    /// Puts the first Init off to the first Tick, when OnStart or Load has already filled _data.
    /// </summary>
    private bool _isFirstTick = true;
    private bool _isInited;
    /// <summary>
    /// Up only between OnStart and the Init that follows; that Init also credits the login days
    /// that passed before the player joined.
    /// </summary>
    private bool _firstEventInit;
    private bool _isNewWeekStarted;
    private long _lastCheckNewWeekTimestamp;

    public ActivityStoreGoals(
        IActivity activity,
        ProtoActivityStoreGoals proto,
        IFactory factory,
        IPlayerSegmentFilter segmentFilter,
        IConfigs configs,
        ITimeProvider time,
        Analytic analytic,
        IEconomics economics,
        IActivityManager activityManager,
        UIScheduler uiScheduler,
        UI ui,
        GameplayStateMachine gameplayStateMachine
    )
    {
        Activity = activity;
        _proto = proto;
        _factory = factory;
        _segmentFilter = segmentFilter;
        _configs = configs;
        _time = time;
        _analytic = analytic;
        _economics = economics;
        _activityManager = activityManager;
        _uiScheduler = uiScheduler;
        _ui = ui;
        _gameplayStateMachine = gameplayStateMachine;
        EventBus.Subscribe<TutorialScreenEnableStateEvent>(OnTutorialScreenEnableStateEvent);
    }

    /// <summary>Goal progress that came before the first initialisation, replayed once the week is set up.</summary>
    public readonly record struct HoldGoalProgressData(GoalType GoalType, int Amount, uint? ProtoId, int? TargetNum);

    public IActivity Activity { get; }

    public ProtoActivityStoreGoals Proto => _proto;

    public IReadOnlyList<GoalsTracker> GoalsTrackers => _goalsTrackers;

    public MilestoneTracker? MilestoneTracker => _milestoneTracker;

    public uint TokenProtoId => _proto.token_item;

    public uint WeeklyStarProtoId => _proto.weekly_star_item;

    public uint MilestonesProtoId => _milestones?.id ?? _data.milestone_conf_id;

    public uint MilestonesSegmentId => _data.milestone_segment_id;

    public uint GoalsSegmentId => _data.goals_segment_id;

    public long LevelAtStart => _data.level_at_start;

    public uint FirstWeekIndex => _data.week_index_first;

    public uint CurrentWeekIndex => _data.week_index;

    public int WinStreakTarget => _proto.win_streak_target;

    public int WinStreakProgress => WinStreakCounter.Value;

    public bool IsInactive => _isDepricated || _isDisposed;

    public bool IsTutorialActive { get; private set; }

    /// <summary>The running week's row, for tests and the developer menu.</summary>
    public DataStoreGoalsActivity Data => _data;

    public void Setup()
    {
        _activityStart = Activity.FindImplementation<ActivityStart>();
        _activityFinish = Activity.FindImplementation<ActivityFinish>();
        _activityRepeatSimplePart = Activity.FindImplementation<ActivityRepeatSimplePart>();
        _activityWidnowsPart = Activity.FindImplementation<ActivityWindowsByConfigsPart>();
        _statistic = Activity.FindImplementation<ActivityStoreGoalsStatisticPart>();
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        if (
            _activityStart is null
            || _activityFinish is null
            || _activityRepeatSimplePart is null
            || _activityWidnowsPart is null
            || _statistic is null
            || _cumulStatsPart is null
        )
        {
            _log.Error(
                string.Format(
                    "StoreGoalsActivity: depricated because some part is missing // ActivityRepeatSimplePart [{0}] // _activityWidnowsPart = [{1}]",
                    _activityRepeatSimplePart is not null ? "True" : "False",
                    _activityWidnowsPart is not null ? "True" : "False"
                )
            );
            _isDepricated = true;
        }
        if (!_proto.enable)
        {
            _isDepricated = true;
            _activityRepeatSimplePart?.DepricateForced();
            _activityFinish?.SetFinishStamp(_time.CurrentTimeStamp);
        }
        // Every goal needs its icon and texts: content without them is broken, and says so at once.
        if (!_isDepricated)
            _configs.Get<ConfUIStoreGoalsByTypeSettings>(_proto.goals_settings);
        WinStreakChestRewardsTooltip.Value = new TooltipRewardsContent([.. _proto.win_streak_reward_items]);
    }

    /// <summary>
    /// Only blanks the row for a new event; the week itself is chosen by Init on the first Tick.
    /// Load is the other way in, for a saved event, and leaves _firstEventInit down.
    /// </summary>
    public void OnStart()
    {
        if (IsInactive)
            return;
        _firstEventInit = true;
        Reset(false);
    }

    public void Load(DataGame dataGame)
    {
        if (_isDepricated)
            return;
        _data = dataGame.activity_store_goals_event;
        _dataActivityGoalTrackers.Clear();
        // The save keeps the goal rows of several activities in one list, so only those with this
        // activity's id are taken.
        foreach (var row in dataGame.activity_goal_tracker)
            if (row.activity_id == Activity.Id)
                _dataActivityGoalTrackers.Add(row);
        WinStreakCounter.Value = _data.win_streak_counter;
        WinStreakReceived.Value = _data.win_streak_received;
        if (_data.win_streak_counter > 0)
            IsShowWinStreakWidget.Value = true;
    }

    public void Save(DataGame dataGame)
    {
        if (IsInactive)
            return;
        var row = _data;
        // Reset blanks the player id along with the rest of the row, so the one already in the
        // save is kept.
        row.player_id = dataGame.activity_store_goals_event.player_id;
        dataGame.activity_store_goals_event = row;
        var list = dataGame.activity_goal_tracker;
        // Before the first Init there are no trackers yet, and saving from them would lose the
        // loaded progress; the rows read by Load go back instead.
        if (_isInited)
        {
            if (_milestoneTracker is { NeedSave: true } track)
                Append(list, track.GetSaveData());
            foreach (var day in _goalsTrackers)
            foreach (var goal in day.GetSaveData())
                Append(list, goal);
        }
        else
            foreach (var kept in _dataActivityGoalTrackers)
                Append(list, kept);
    }

    public void Tick()
    {
        if (IsInactive)
            return;
        if (_isFirstTick)
        {
            _isFirstTick = false;
            Init();
            CalculateRewardsReadyToClaim();
        }
        // The order lets one tick do as much as it can: a day is counted only while the week runs,
        // and when CheckNewWeek sees the next week, CheckFinishStep can queue the closing in the
        // same tick.
        CheckLoginDayNum();
        CheckNewWeek();
        CheckFinishStep();
        CheckDailyContextShowStep();
        CheckWidgetContextShowStep();
    }

    public void Dispose()
    {
        if (IsInactive)
            return;
        // Raised first, so callbacks that the clean-up below sets off find the event inactive. The
        // last step of a closing tests this too and so cannot start another week.
        _isDisposed = true;
        EventBus.Unsubscribe<TutorialScreenEnableStateEvent>(OnTutorialScreenEnableStateEvent);
        if (_sequencer is { } sequencer)
        {
            _sequencer = null;
            sequencer.Reset();
        }
        ClearTrackers();
        if (ProgressParams.Value is { } bar)
            bar.OnScoresChanged -= OnScoresChangedHandler;
    }

    /// <summary>The week's id: its start in the device's time at set-up, read as a calendar date.</summary>
    public uint GetEventIdFormat()
    {
        // Uses the shift saved with the week and not the device's present one, so a change of time
        // zone does not alter the id. Out of range, this also switches the whole event off.
        var id = TimestampToEventId((_activityStart?.StartStamp ?? 0) + _data.time_shift_at_start, out var failed);
        if (!failed)
            return id;
        _log.Error(
            string.Format(
                "StoreGoalsActivity: depricated because timestamp is overlimit // time_shift_at_start = [{0}] // StartStamp = [{1}]",
                _data.time_shift_at_start,
                _activityStart?.StartStamp.ToString(CultureInfo.InvariantCulture) ?? "NULL"
            )
        );
        _isDepricated = true;
        return 0;
    }

    public static uint TimestampToEventId(long timestamp) => TimestampToEventId(timestamp, out _);

    /// <summary>
    /// Year × 1000 + week of the year × 10 + weekday (Monday 1). Weeks start on Monday and the first is the first with
    /// four days in the year, counted inside the date's own year: a date before the first week keeps the number of
    /// the last week of the year before, and the end of December never counts as week 1.
    /// </summary>
    public static uint DateTimeToEventId(DateTime dateTime)
    {
        // A Wednesday in week 7 adds 7 × 10 + 3 = 73 to the year × 1000, a Sunday in week 12 adds
        // 127.
        var week = CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(
            dateTime,
            CalendarWeekRule.FirstFourDayWeek,
            DayOfWeek.Monday
        );
        var weekday = dateTime.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)dateTime.DayOfWeek;
        return (uint)(dateTime.Year * 1000 + week * 10 + weekday);
    }

    /// <summary>
    /// Whole days since the start, counted from 1: seconds 0 to 86399 give day 1, second 86400
    /// gives day 2 and second 200000 day 3. The result has no upper limit here; DayList clamps it.
    /// </summary>
    public int GetDayNum() =>
        (int)((_time.CurrentTimeStamp - (_activityStart?.StartStamp ?? 0)) / TimeStampDayLong) + 1;

    public void AddGoalProgress(GoalType goalType, int amount, uint? protoId = null, int? targetNum = null)
    {
        if (IsInactive)
            return;
        // A held entry is replayed through this same method by the first Init; without that,
        // progress made before the first Tick would find no trackers and be lost.
        if (!_isInited)
        {
            _holdGoalProgressData.Add(new HoldGoalProgressData(goalType, amount, protoId, targetNum));
            return;
        }
        foreach (var day in _goalsTrackers)
            day.AddGoalProgress(goalType, amount, protoId, targetNum);
    }

    /// <summary>
    /// The level goes in as the target number, so a goal can ask for one particular level. When a
    /// new week is set up, CheckCrazyCauldronsBonusLevel sends the levels already reached through
    /// here.
    /// </summary>
    public void OnCrazyCauldronsBonusLevel(uint newBonusLevel)
    {
        if (IsInactive)
            return;
        foreach (var day in _goalsTrackers)
            day.AddGoalProgress(GoalType.CRAZY_CAULDRONS_STAGE, 1, null, (int)newBonusLevel);
    }

    public void OnZaruvizeUltraModeActivation()
    {
        if (IsInactive)
            return;
        foreach (var day in _goalsTrackers)
            day.AddGoalProgress(GoalType.ZARUVIZE_ACTIVATION, 1);
    }

    public bool CanAddTransaction(uint protoId) => protoId == _proto.token_item || protoId == _proto.weekly_star_item;

    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (!CanAddTransaction(protoId))
            return false;
        if (protoId == _proto.token_item)
        {
            // Debug grants skip this signal but still count below. Putting 0 back without an event
            // means that two grants of 5 in a row are each a change from 0 to 5.
            if (context.ContextInfo?.Type != EnumContext.Debug)
            {
                TokensAddAmountEconomicsTrigger.Value = amount;
                TokensAddAmountEconomicsTrigger.SetValueWithoutEvent(0);
            }
            // Tokens that come before the week is set up are held and put on its track once it is.
            if (!_isInited)
                _holdTokens += amount;
            else if (_milestoneTracker is { } track)
            {
                // The amount is long and the track takes int, so the clamp stops a large grant
                // from wrapping: 3000000000 becomes 2147483647.
                track.AddProgress((int)Math.Clamp(amount, int.MinValue, int.MaxValue));
                TotalScores.Value = track.TotalProgress;
            }
        }
        else
            AddWeeklyStars((int)Math.Clamp(amount, int.MinValue, int.MaxValue));
        return true;
    }

    public bool IsResource(uint protoId) => protoId == _proto.token_item;

    public ConfStockVfxPath? GetVFX(uint protoId) => _proto.vfxs.FirstOrDefault(v => v.proto_id == protoId);

    public ConfStockVfxPath? GetOrderVFX(uint protoId) => GetVFX(protoId);

    public void SetWinStreakCounter(int value)
    {
        if (value == _data.win_streak_counter)
            return;
        // The streak starts in the week of its first star; Init compares that week plus the length
        // with the current week to see if one was missed.
        if (value > 0 && _data.win_streak_counter == 0)
            _data.win_streak_start_week = _data.week_index;
        _data.win_streak_counter = (byte)value;
        WinStreakCounter.Value = value;
        if (_data.win_streak_counter > 0)
            IsShowWinStreakWidget.Value = true;
        // A streak back at zero also forgets its paid chest, so the next one can earn it again.
        if (value == 0)
        {
            _data.win_streak_start_week = 0;
            _data.win_streak_received = false;
            WinStreakReceived.Value = false;
        }
    }

    public void AddWeeklyStars(int amount)
    {
        // With a target of 4, a counter of 3 and 2 new stars, the sum 5 is cut to 4. A sum of zero
        // or less changes nothing; a streak is ended by SetWinStreakCounter or Reset, not here.
        var sum = WinStreakCounter.Value + amount;
        if (sum < 0)
            return;
        var v = (byte)Math.Min(sum, _proto.win_streak_target);
        if (v == 0)
            return;
        SetWinStreakCounter(v);
    }

    /// <summary>Pays the win-streak chest once a streak has reached its target; once per streak.</summary>
    public bool TryClaimWinStreakReward()
    {
        if (IsInactive || _data.win_streak_received || WinStreakCounter.Value < _proto.win_streak_target)
            return false;
        // Marked before the payment, so another call during it pays nothing.
        // SetWinStreakCounter(0) or Reset makes the chest available again.
        _data.win_streak_received = true;
        WinStreakReceived.Value = true;
        using var info = _analytic.BeginEconomics<EventCustomContextReward>(EnumContext.StoreGoalsWinStreakReward);
        info.Evt.economics_context = EnumContext.StoreGoalsWinStreakReward;
        info.Evt.event_proto_id = GetEventIdFormat();
        using (var transaction = _economics.GetContext(info))
        {
            foreach (var item in _proto.win_streak_reward_items)
                transaction.Add(item.proto_id, item.amount);
            _statistic?.SendStatisticWinstreakChestRewardEvent();
        }
        return true;
    }

    public int GetRewardsReadyToClaimByDay(int dayNum) =>
        DayList(dayNum)?.Goals.Count(g => !g.IsLocked.Value && g.State == GoalState.COMPLETED) ?? 0;

    /// <summary>
    /// No lists give false, while a day without goals gives true, since All holds for an empty
    /// list.
    /// </summary>
    public bool GetAllDoneStateByDay(int dayNum) =>
        DayList(dayNum) is { } day && day.Goals.All(g => g.State == GoalState.CLAIMED);

    public int GetGoalsCompletedCount() =>
        _goalsTrackers.Sum(d => d.Goals.Count(g => g.State is GoalState.COMPLETED or GoalState.CLAIMED));

    public int GetCurrentMilestoneIndex() => _milestoneTracker?.GetCurrentMilestoneIndex() ?? 0;

    public int GetCurrentWinStreakCount() => _data.win_streak_counter;

    public int GetCurrentWinStreakCountAtStart() => _data.win_streak_counter_start;

    // The day lists have no list past the last: a later day shows the last one, as an earlier one shows the first.
    private GoalsTracker? DayList(int dayNum) =>
        _goalsTrackers.Count == 0 ? null : _goalsTrackers[Math.Clamp(dayNum - 1, 0, _goalsTrackers.Count - 1)];

    /// <summary>
    /// Ends the week in _data and leaves a blank row for Init; the trackers stay until Init clears
    /// them. What must outlive the wipe is taken out first: the first week, and with
    /// keepWinStreakValues the streak's length and start.
    /// </summary>
    private void Reset(bool keepWinStreakValues)
    {
        _goalsCompletedEvents.Clear();
        if (!keepWinStreakValues)
            _data.win_streak_counter = 0;
        if (_data.week_index != 0)
            _statistic?.SendStatisticFinishEvent();
        uint startWeek = 0;
        if (keepWinStreakValues && !_data.win_streak_received)
        {
            startWeek = _data.win_streak_start_week;
            WinStreakCounter.Value = _data.win_streak_counter;
        }
        _dataActivityGoalTrackers.Clear();
        var firstWeek = _data.week_index_first;
        _data = default;
        _data.activity_id = Activity.Id;
        // The segment is judged here and the ids of its lists stay with the week, so a player who
        // changes segment keeps the goals already begun.
        var milestoneSegment = _segmentFilter.GetSegment(_proto.milestones);
        var goalsSegment = _segmentFilter.GetSegment(_proto.goals);
        _data.milestone_conf_id = milestoneSegment?.milestones ?? 0;
        _data.milestone_segment_id = milestoneSegment?.id ?? 0;
        _data.goals_conf_id = goalsSegment?.goals_by_day ?? 0;
        _data.goals_segment_id = goalsSegment?.id ?? 0;
        // Zero makes both list lookups skip old_milestones and old_goals; only a row from a save
        // can hold a higher level.
        _data.level_at_start = 0;
        DayNum.Value = 0;
        RewardsReadyToClaim.Value = 0;
        _isNewWeekStarted = false;
        if (keepWinStreakValues)
        {
            _data.win_streak_start_week = startWeek;
            // A kept streak whose chest was paid keeps its length but loses its start: the next week breaks it.
            _data.win_streak_counter = (byte)WinStreakCounter.Value;
        }
        else
        {
            WinStreakCounter.Value = _data.win_streak_counter;
            WinStreakReceived.Value = _data.win_streak_received;
        }
        _data.win_streak_counter_start = _data.win_streak_counter;
        _data.week_index_first = firstWeek;
        _uiContextFinishActionRegistered = false;
        _uiContextDailyShowRegistered = false;
    }

    private void Init()
    {
        // Init runs on the first Tick and again after a Reset. It builds the trackers anew from
        // _data and the loaded rows, so the old ones must first give up their handlers.
        ClearTrackers();
        var repeat = _activityRepeatSimplePart!;
        var wasRunning = _data.week_index != 0;
        if (wasRunning)
        {
            // A restored week keeps the shift it was set up with, so a change of the device's time
            // zone does not move it.
            repeat.SetTimeShift(_data.time_shift_at_start);
            repeat.SetIndexForced(_data.week_index);
        }
        else
        {
            var shift = ActivityRepeatSimplePart.GetCurrentUtcOffsetSeconds();
            _data.time_shift_at_start = shift;
            repeat.SetTimeShift(shift);
            repeat.SetActualIndex();
            _data.week_index = repeat.Index;
            if (_data.week_index_first == 0)
                _data.week_index_first = _data.week_index;
            _cumulStatsPart?.Reset();
            _cumulStatsPart?.Init();
        }
        IsFirstActivityStart.Value = _data.week_index_first == _data.week_index;
        if (!IsFirstActivityStart.Value)
            IsShowWinStreakWidget.Value = true;
        // A streak must grow every week to hold. Three stars that began in week 40 reach 43, so
        // week 43 keeps them and week 44 breaks them. A start of 0, left by a paid chest, breaks
        // once the week index is above the streak's length.
        if (_data.win_streak_start_week + WinStreakCounter.Value < _data.week_index)
        {
            SetWinStreakCounter(0);
            _data.win_streak_counter_start = 0;
        }
        // Must follow the shift set above, because the id is built from it.
        var eventId = GetEventIdFormat();
        if (GetConfMilestoneRewardList() is { } milestones)
        {
            _milestones = milestones;
            _milestoneTracker = new MilestoneTracker(
                milestones,
                _configs,
                _analytic,
                _economics,
                eventId,
                EnumContext.StoreGoalsMilestoneReward,
                EnumContext.StoreGoalsFinalReward
            );
            // Index 0 is the track's own row, as the goals' ranges start from 1000; the first such
            // row is used and the search stops.
            foreach (var row in _dataActivityGoalTrackers)
                if (row.index == 0)
                {
                    if (row.progress != 0)
                        _milestoneTracker.Load(row);
                    break;
                }
            // Attached after Load, so restoring old progress cannot be reported as milestones
            // claimed now.
            _milestoneTracker.OnMilestoneClaimed += OnMilestoneClaimed;
            _milestoneTracker.OnAllMilestonesClaimed += OnAllMilestonesClaimed;
            LastMilestoneRewardsTooltip.Value = new RewardsTooltipContent(
                null,
                milestones.milestones.Count > 0 ? [.. milestones.milestones[^1].reward_items] : []
            );
        }
        else
            _milestones = null;
        if (GetConfActivityListOfGoalsLists() is { } lists)
        {
            var settings = _configs.Get<ConfUIStoreGoalsByTypeSettings>(_proto.goals_settings);
            for (var k = 1; k <= lists.goals_lists.Count; k++)
            {
                var day = new GoalsTracker(
                    lists.goals_lists[k - 1].goals,
                    settings,
                    _analytic,
                    _economics,
                    EnumContext.StoreGoalsGoalReward,
                    eventId,
                    GoalsTrackerIndexOrderOfNumerals * k,
                    (uint)k,
                    _proto.unlock_vfx_path
                );
                // Loading comes before the handlers here too, so goals completed in an earlier
                // session cannot queue their widgets again while they are restored.
                day.Load(_dataActivityGoalTrackers);
                day.OnGoalBeforeComplete += OnGoalBeforeCompleteHandler;
                day.OnGoalStateChanged += OnGoalStateChangedHandler;
                _goalsTrackers.Add(day);
            }
        }
        if (!wasRunning)
            _statistic?.SendStatisticStartEvent();
        // The week set up above still has time left, so an activity left in FINISH by the old week
        // goes back to ACTIVE.
        if (Activity.State == EnumActivityState.FINISH && _activityFinish?.IsTimeExpired.Value == false)
            Activity.ChangeState(EnumActivityState.ACTIVE);
        var toastsBefore = _goalsCompletedEvents.Count;
        CheckLoginDayNum(force: true);
        if (!wasRunning)
        {
            CheckCrazyCauldronsBonusLevel();
            // The forced call above counted today once; a player who joins on day 3 gets two more
            // here, so a goal for login days stands at 3. Later weeks begin with today's login
            // only.
            if (_firstEventInit)
                for (var d = 1; d < _data.day_index; d++)
                    foreach (var day in _goalsTrackers)
                        day.AddGoalProgress(GoalType.STORE_GOALS_LOGIN_DAY_NUM, 1);
        }
        MergeLoginDayToasts(toastsBefore);
        // Needed though CheckLoginDayNum may have done it: that returns early when a restored day
        // was already counted, and the new trackers would then not get their lock state.
        RefreshDayGoalsLockState();
        FillProgressParams();
        _firstEventInit = false;
        if (!_isInited)
        {
            // Raised before the replay, or AddGoalProgress would put the entries straight back
            // into the held list.
            _isInited = true;
            var held = _holdGoalProgressData.ToArray();
            _holdGoalProgressData.Clear();
            foreach (var entry in held)
                AddGoalProgress(entry.GoalType, entry.Amount, entry.ProtoId, entry.TargetNum);
            if (_holdTokens > 0 && _milestoneTracker is { } track)
            {
                track.AddProgress((int)Math.Min(_holdTokens, int.MaxValue));
                TotalScores.Value = track.TotalProgress;
            }
            _holdTokens = 0;
        }
    }

    // Days counted at once are one change: one toast tells it, the last day's goal they completed, full from its
    // first frame as the window shows it, where each day's goal would come in turn counting up.
    private void MergeLoginDayToasts(int from)
    {
        var login = _goalsCompletedEvents
            .Skip(from)
            .Where(e => e.Data.Type == GoalType.STORE_GOALS_LOGIN_DAY_NUM)
            .ToList();
        if (login.Count < 2)
            return;
        foreach (var entry in login)
            _goalsCompletedEvents.Remove(entry);
        // If login goals of days 1, 2 and 3 are queued, all three go out and the third comes back
        // at the place where set-up began adding, with the time of the first, so it does not wait
        // longer than the first would have.
        var last = login[^1];
        last.Data.SetProgressForced(last.Data.Target);
        _goalsCompletedEvents.Insert(Math.Min(from, _goalsCompletedEvents.Count), last with { Time = login[0].Time });
    }

    private void ClearTrackers()
    {
        // Handlers come off before Dispose, so a tracker being dropped can no longer add widgets
        // or send statistics.
        foreach (var day in _goalsTrackers)
        {
            day.OnGoalBeforeComplete -= OnGoalBeforeCompleteHandler;
            day.OnGoalStateChanged -= OnGoalStateChangedHandler;
            day.Dispose();
        }
        _goalsTrackers.Clear();
        if (_milestoneTracker is { } track)
        {
            track.OnMilestoneClaimed -= OnMilestoneClaimed;
            track.OnAllMilestonesClaimed -= OnAllMilestonesClaimed;
        }
        _milestoneTracker = null;
        _goalsCompletedEvents.Clear();
    }

    private void CheckLoginDayNum(bool force = false)
    {
        // Looks at the day on each hundredth frame only. A forced call, or a week that has counted
        // no day yet, passes at once.
        if (!force && _data.day_index != 0 && (Orvane.Engine.World.Current?.Time.Frame ?? 0) % 100 != 0)
            return;
        // Past the week's end a new day belongs to the next week: the ended one, waiting for its closing, counts no
        // more coming-back days, as nothing else counts for it then.
        if (_activityFinish?.IsTimeExpired.Value == true)
            return;
        var dayNum = GetDayNum();
        if (dayNum <= _data.day_index)
            return;
        // Jumping from day 2 to day 5 is one visit, so each list gets a single login day and not
        // three.
        _data.day_index = (byte)Math.Min(dayNum, byte.MaxValue);
        _uiContextDailyShowNeed = true;
        foreach (var day in _goalsTrackers)
            day.AddGoalProgress(GoalType.STORE_GOALS_LOGIN_DAY_NUM, 1);
        RefreshDayGoalsLockState();
        CalculateRewardsReadyToClaim();
    }

    private void CheckNewWeek()
    {
        if (_isNewWeekStarted || _activityFinish?.IsTimeExpired.Value != true)
            return;
        var now = _time.CurrentTimeStamp;
        if (now - _lastCheckNewWeekTimestamp < DelayToCheckNewWeekSeconds)
            return;
        _lastCheckNewWeekTimestamp = now;
        // Compares with the index under the device's present offset, which is also how Init picks
        // the new week; the saved shift belongs to the ended week only.
        _isNewWeekStarted =
            _data.week_index
            < _activityRepeatSimplePart!.GetActualIndex(ActivityRepeatSimplePart.GetCurrentUtcOffsetSeconds());
    }

    private void CheckCrazyCauldronsBonusLevel()
    {
        if (
            _activityManager.FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS) is not { } cauldrons
            || cauldrons.FindImplementation<IActivityBonusLevel>() is not { } part
        )
            return;
        // Each level is sent by itself, as a goal may be tied to a single one: at bonus level 3,
        // levels 1, 2 and 3 go out.
        for (var level = 1; level <= (int)part.GetBonusLevel(); level++)
            OnCrazyCauldronsBonusLevel((uint)level);
    }

    private void RefreshDayGoalsLockState()
    {
        DayNum.Value = _data.day_index;
        for (var k = 1; k <= _goalsTrackers.Count; k++)
            _goalsTrackers[k - 1].SetLockedState(DayNum.Value < k);
    }

    private void CalculateRewardsReadyToClaim()
    {
        var count = _goalsTrackers.Sum(d => d.Goals.Count(g => !g.IsLocked.Value && g.State == GoalState.COMPLETED));
        if (RewardsReadyToClaim.Value != count)
            RewardsReadyToClaim.Value = count;
    }

    private ConfMilestoneRewardList? GetConfMilestoneRewardList()
    {
        // A saved week with a level picks from the level lists first: with minimums 10, 20 and 30,
        // level 25 takes 20. If none fits or its list is gone, the lookup below decides.
        if (_data.level_at_start > 0)
        {
            var byLevel = _proto
                .old_milestones.OrderByDescending(m => m.xp_level_min)
                .FirstOrDefault(m => m.xp_level_min <= _data.level_at_start);
            if (
                byLevel is { milestones: not 0 }
                && _configs.Find<ConfMilestoneRewardList>(byLevel.milestones) is { } old
            )
            {
                _data.milestone_conf_id = old.id;
                return old;
            }
        }
        var id = _data.milestone_conf_id;
        // The first pass tries the id saved with the week. If the config no longer has it, the id
        // is cleared and the second pass takes the list of the player's segment. Null leaves the
        // week without a milestone track.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (id == 0)
            {
                if (_segmentFilter.GetSegment(_proto.milestones) is not { } segment)
                {
                    _data.milestone_conf_id = 0;
                    return null;
                }
                id = segment.milestones;
                _data.milestone_conf_id = id;
                if (id == 0)
                    return null;
            }
            if (_configs.Find<ConfMilestoneRewardList>(id) is { } found)
                return found;
            _data.milestone_conf_id = 0;
            id = 0;
        }
        return null;
    }

    private ConfActivityListOfGoalsLists? GetConfActivityListOfGoalsLists()
    {
        if (_data.level_at_start > 0)
        {
            var byLevel = _proto
                .old_goals.OrderByDescending(m => m.xp_level_min)
                .FirstOrDefault(m => m.xp_level_min <= _data.level_at_start);
            if (
                byLevel is { goals_by_day: not 0 }
                && _configs.Find<ConfActivityListOfGoalsLists>(byLevel.goals_by_day) is { } old
            )
            {
                _data.goals_conf_id = old.id;
                return old;
            }
        }
        var id = _data.goals_conf_id;
        // The saved id comes first, then the segment's. The id that worked stays in _data, so a
        // restored week finds the same goals its saved rows belong to. Null leaves the week
        // without day lists, and no goal counts.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            if (id == 0)
            {
                if (_segmentFilter.GetSegment(_proto.goals) is not { } segment)
                {
                    _data.goals_conf_id = 0;
                    return null;
                }
                id = segment.goals_by_day;
                _data.goals_conf_id = id;
                if (id == 0)
                    return null;
            }
            if (_configs.Find<ConfActivityListOfGoalsLists>(id) is { } found)
                return found;
            _data.goals_conf_id = 0;
            id = 0;
        }
        return null;
    }

    private void OnGoalStateChangedHandler(GoalsTracker list, GoalTracker goal, GoalState state)
    {
        if (IsInactive)
            return;
        var dayIndex = _goalsTrackers.IndexOf(list);
        var goalIndex = list.GetGoalIndex(goal);
        if (state == GoalState.CLAIMED)
            _statistic?.SendStatisticGoalReceiveEvent(dayIndex, goalIndex);
        else if (state == GoalState.COMPLETED)
        {
            _statistic?.SendStatisticGoalCompleteEvent(dayIndex, goalIndex);
            // Claimed goals count as done too, as the player may collect some before the last one
            // completes.
            if (list.Goals.All(g => g.State is GoalState.COMPLETED or GoalState.CLAIMED))
                _statistic?.SendStatisticAllDayGoalsCompleteEvent(dayIndex);
        }
        CalculateRewardsReadyToClaim();
    }

    private void OnMilestoneClaimed(int index) => _statistic?.SendStatisticMilestoneReachedEvent(index);

    private void OnAllMilestonesClaimed() => _statistic?.SendStatisticFinalChestRewardEvent();

    private void OnTutorialScreenEnableStateEvent(TutorialScreenEnableStateEvent message) =>
        IsTutorialActive = message.IsEnabled;

    private static uint TimestampToEventId(long timestamp, out bool failed)
    {
        // The limits are the ends of what DateTimeOffset.FromUnixTimeSeconds accepts; beyond them
        // it would throw, so the caller gets a flag and the id 0. The end values themselves are
        // refused too.
        failed = timestamp <= -62135596800 || timestamp >= 253402300799;
        if (failed)
            return 0;
        return DateTimeToEventId(DateTimeOffset.FromUnixTimeSeconds(timestamp).UtcDateTime);
    }

    private void Append(List<DataActivityGoalTracker> list, DataActivityGoalTracker row)
    {
        // The id is the row's place in the shared list: with 12 rows there, the next gets 12.
        row.id = (uint)list.Count;
        row.activity_id = Activity.Id;
        list.Add(row);
    }
}
