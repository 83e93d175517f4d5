/*
 * Turns energy and tokens into the event's progress and publishes it to the windows through
 * bindable properties. Spent energy is summed until TryActivate lets the session open; tokens
 * enter through HandleAddTransaction and reach SetPoints, which updates the properties and queues
 * the main window when a stage is reached. The window's bar runs up from the applied score and
 * reports back through OnScoresChanged and OnRewardClaimed, the latter leading to ClaimStage.
 * Progress lives in _data, which OnStart clears and Load and Save exchange with the game's save.
 * ResolveSegment must have found a stages config before points can count.
 */
using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.PlayerSegments;
using Orvane.Game.Shell.States;
using Orvane.Game.UIComponents.Milestones;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>
/// The super drop: once the player has spent enough energy since the event began, a session of fixed length opens.
/// Tokens collected in it pass the thresholds of three or more stages; each stage reached is claimed from the
/// event's progress bar and drops board items, drawn with a lean to the chains the open orders ask for, onto the
/// board in the stage's wrapper. The session ends in victory when every stage is claimed, else in defeat when its
/// time runs out; the activity then rests until its own end.
/// </summary>
[ActivityPart(typeof(ProtoActivitySuperDropPart))]
public sealed partial class ActivitySuperDrop
    : IActivityPart,
        IActivityStartEventPart,
        IActivityPersistentPart,
        IActivityActivatePart,
        IActivityFinalizePart,
        IActivityChangeStateListenerPart,
        IViewModel,
        IActivityM2RewardProcessor,
        IDisposable,
        IActivityItemAddHandler,
        IActivityInventoryNotifierPart,
        IActivityCooldownPart
{
    /// <summary>
    /// Ends of the main bar's fill: zero points show as 0.176 and the third stage's threshold as
    /// 0.834, with the points between spread evenly over the 0.658 in between.
    /// </summary>
    private const float MinProgressBarValue = 0.176f;
    private const float MaxProgressBarValue = 0.834f;

    private readonly ITimeProvider _time;
    private readonly IEconomics _economics;
    private readonly IConfigs _configs;
    private readonly IPlayerSegmentFilter _segmentFilter;
    private readonly GameplayStateMachine _gameplayStateMachine;
    private readonly UIScheduler _uiScheduler;
    private readonly IFactory _factory;
    private readonly IActivityManager _activityManager;
    private readonly Analytic _analytic;
    private readonly IM2EnergyAnalytics _energyAnalytics;
    private readonly OrdersPersistent _ordersPersistent;
    /// <summary>
    /// A value type, so Load and Save copy it: a change made here reaches the game's save through
    /// Save, not at once.
    /// </summary>
    private DataSuperDropActivity _data;
    private ConfSuperDropSegments? _currentSegment;
    /// <summary>
    /// The stages the player is running, chosen by ResolveSegment. While it is null, SetPoints,
    /// RefreshStageProgress and CheckPendingStages return without effect.
    /// </summary>
    private ConfSuperDropStagesVariant? _confSuperDropStagesVariant;
    private ConfM2E? _confM2E;
    private M2MergeRule? _mergeRule;
    private ActivityWindowsByConfigsPart? _activityWidnowsPart;
    private ActivityCumulStatsPart? _cumulStatsPart;
    private ActivitySuperDropStatisticPart? _statistic;
    private ActivityStart? _startPart;
    private ActivityFinish? _finishPart;
    private ActivityM2IconPart? _m2IconPart;
    /// <summary>
    /// Set when a required part or the stages config is missing. It makes IsInactive true whatever
    /// state the activity reports.
    /// </summary>
    private bool _isDepricated;
    private bool _isDisposed;
    private bool _isForcedActivation;

    public ActivitySuperDrop(
        IActivity activity,
        ProtoActivitySuperDropPart proto,
        ITimeProvider time,
        IEconomics economics,
        IConfigs configs,
        IPlayerSegmentFilter segmentFilter,
        GameplayStateMachine gameplayStateMachine,
        UIScheduler uiScheduler,
        IFactory factory,
        IActivityManager activityManager,
        Analytic analytic,
        IM2EnergyAnalytics energyAnalytics,
        OrdersPersistent ordersPersistent
    )
    {
        Activity = activity;
        Proto = proto;
        _time = time;
        _economics = economics;
        _configs = configs;
        _segmentFilter = segmentFilter;
        _gameplayStateMachine = gameplayStateMachine;
        _uiScheduler = uiScheduler;
        _factory = factory;
        _activityManager = activityManager;
        _analytic = analytic;
        _energyAnalytics = energyAnalytics;
        _ordersPersistent = ordersPersistent;
        ProgressBarIncrease.Value = proto.progress_bar_fill_sfx;
    }

    public IActivity Activity { get; }

    public ProtoActivitySuperDropPart Proto { get; }

    /// <summary>
    /// Replace the value through SetProgressParams, which moves the event handlers from the old bar
    /// to the new one; a bar assigned directly would claim nothing.
    /// </summary>
    public Property<ProgressBarWithMilestonesParams?> ProgressParams { get; } = new();
    public Property<SuperDropTooltip?> TooltipShip1 { get; } = new();
    public Property<SuperDropTooltip?> TooltipShip2 { get; } = new();
    public Property<SuperDropTooltip?> TooltipShip3 { get; } = new();
    public Property<uint> Points { get; } = new();
    /// <summary>
    /// This and the next two hold thresholds counted from zero points, whereas PointsInStage and
    /// PointsForStageComplete are measured from the previous stage's threshold.
    /// </summary>
    public Property<long> PointsForStage1Complete { get; } = new();
    public Property<long> PointsForStage2Complete { get; } = new();
    public Property<long> PointsForStage3Complete { get; } = new();
    public Property<long> PointsInStage { get; } = new();
    public Property<long> PointsForStageComplete { get; } = new();
    public Property<float> PointsStageProgress { get; } = new();
    public Property<bool> CurrentStageCompleted { get; } = new();
    public Property<float> MainProgressBarProgress { get; } = new();
    public Property<int> CurrentStageIndex { get; } = new();
    public Property<long> SessionFinishStamp { get; } = new();
    public Property<string> ProgressBarIncrease { get; } = new() { Value = "" };

    /// <summary>
    /// Null while no processor is attached; Grant then adds the rewards straight to the
    /// transaction, and RewardingAnimation has nothing to fly.
    /// </summary>
    public RewardsProcessor? RewardsProcessor { get; private set; }

    public ConfSuperDropSegments? Segment => _currentSegment;

    public int TotalPoints => (int)_data.total_points;

    public int CurrentStageIndexValue => _data.current_stage_index;

    public uint SegmentId => _data.segment;

    public uint UniqId => _data.activity_id;

    public float AvgEnergySpend7dStart => _data.average_daily_energy;

    public long TodayEnergySpendValue => _data.energy_spent;

    public uint AppliedProgress => _data.applied_points;

    public bool Finished => _data.finished;

    /// <summary>
    /// Guards the point, claim and window methods. The activity's state is read afresh at each
    /// call, so a move to COOLDOWN takes effect without a flag being set here.
    /// </summary>
    public bool IsInactive => _isDepricated || _isDisposed || Activity.State == EnumActivityState.COOLDOWN;

    public ConfSuperDropStagesVariant? GetStagesConf() => _confSuperDropStagesVariant;

    /// <summary>
    /// Looks up the sibling parts the event works with. The statistic part is optional, which is
    /// why its calls use a null check; lacking one of the other five retires the event.
    /// </summary>
    public void Setup()
    {
        _activityWidnowsPart = Activity.FindImplementation<ActivityWindowsByConfigsPart>();
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        _statistic = Activity.FindImplementation<ActivitySuperDropStatisticPart>();
        _startPart = Activity.FindImplementation<ActivityStart>();
        _finishPart = Activity.FindImplementation<ActivityFinish>();
        _m2IconPart = Activity.FindImplementation<ActivityM2IconPart>();
        if (
            _activityWidnowsPart is null
            || _cumulStatsPart is null
            || _startPart is null
            || _finishPart is null
            || _m2IconPart is null
        )
        {
            // The message reports two of the five parts checked, so True for both points to the
            // start, finish or icon part.
            Log.Error(
                string.Format(
                    "ActivitySuperDrop: depricated because some part is missing // _activityWidnowsPart [{0}] // _cumulStatsPart = [{1}]",
                    _activityWidnowsPart is not null ? "True" : "False",
                    _cumulStatsPart is not null ? "True" : "False"
                )
            );
            Activity.ChangeState(EnumActivityState.COOLDOWN);
            _isDepricated = true;
        }
        _confM2E = _configs.Get<ConfM2E>(Proto.m2e);
        _mergeRule = new M2MergeRule(_configs, _confM2E);
        // Publishes the points held in the record. It has no effect if the event was just retired
        // or its stages are not resolved yet.
        SetPoints(_data.total_points);
        RefreshStageProgress();
        FillTooltips();
    }

    public void OnStart()
    {
        if (IsInactive)
            return;
        // Cleared before ResolveSegment, which builds the bar from this record: the new run then
        // starts with no stage ticked, an applied score of 0 and no energy counted.
        _data = default;
        _cumulStatsPart?.Reset();
        _cumulStatsPart?.Init();
        // StartSession queues the main window only while this mark is unset, and OpenMainWindow
        // sets it, so a new run must clear it to greet the player again.
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
        var id = MergeAnalyticsExtensions.GetActivityUniqId(Activity, _startPart?.StartStamp ?? _time.CurrentTimeStamp);
        // Passing null for the saved segment makes the filter choose one. On failure the event is
        // already in cooldown, hence the return below before ids are stored.
        ResolveSegment(null, id);
        if (_isDepricated || _currentSegment is null)
            return;
        // These ids are saved so that a later Load finds the same segment and stages again rather
        // than choosing anew.
        _data.activity_id = id;
        _data.segment = _currentSegment.id;
        _data.stages_id = _currentSegment.stages;
        _data.average_daily_energy = _energyAnalytics.AvgDailyEnergySpendValue;
        CurrentStageIndex.Value = _data.current_stage_index;
        SetPoints(_data.total_points);
        _statistic?.SendStatisticStartEvent();
    }

    public void Load(DataGame dataGame)
    {
        if (Activity.State == EnumActivityState.COOLDOWN)
            return;
        // The record must be in place before ResolveSegment, which reads the saved stages id, the
        // stage index and the applied score from it.
        _data = dataGame.activity_super_drop;
        ResolveSegment(_data.segment, _data.activity_id);
        CurrentStageIndex.Value = _data.current_stage_index;
        // Clamps the saved total to the resolved stages and, if a reached stage is still
        // unclaimed, queues the main window for it.
        SetPoints(_data.total_points);
        SessionFinishStamp.Value = _data.session_finish_stamp;
    }

    /// <summary>
    /// Writes nothing in cooldown, so the saved row stays as it was. Otherwise the whole row is
    /// replaced except player_id, which is taken over from the row already there.
    /// </summary>
    public void Save(DataGame dataGame)
    {
        if (Activity.State == EnumActivityState.COOLDOWN)
            return;
        var row = _data;
        row.player_id = dataGame.activity_super_drop.player_id;
        dataGame.activity_super_drop = row;
    }

    /// <summary>
    /// The energy requirement is inclusive: with 100 required, exactly 100 spent is enough. Forced
    /// activation skips that requirement but not the checks for an inactive event or the INCOMING
    /// state.
    /// </summary>
    public bool TryActivate() =>
        !IsInactive
        && Activity.State == EnumActivityState.INCOMING
        && (
            (_currentSegment is { } segment && segment.run_after_energy_spent <= _data.energy_spent)
            || _isForcedActivation
        );

    public bool CanAddTransaction(uint protoId) => !IsInactive && protoId == Proto.activity_token_item;

    /// <summary>
    /// Returning true tells the caller the tokens were taken here, one point for each unit; for
    /// other items, or while inactive, it returns false and leaves the points alone.
    /// </summary>
    public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        if (IsInactive || !CanAddTransaction(protoId))
            return false;
        AddPoints(amount);
        return true;
    }

    /// <summary>
    /// Gains need no handling: energy counts when it is spent, and tokens come in through
    /// HandleAddTransaction.
    /// </summary>
    public void OnInventoryAdd(uint protoId, long diff, IInventory owner) { }

    // Energy counts in every state: an event waiting to start counts the energy that will start it.
    public void OnInventorySpend(uint protoId, long diff, IInventory owner)
    {
        if (protoId == Proto.energy_item && diff > 0)
            _data.energy_spent += diff;
    }

    public void SetupRewardProcessor(RewardsProcessor processor) => RewardsProcessor = processor;

    public void ClearRewardProcessor() => RewardsProcessor = null;

    /// <summary>
    /// The statistic receives the amount as given, before SetPoints cuts the total at the last
    /// threshold: 50 tokens on a total of 430 with a cap of 450 report 50 and add 20.
    /// </summary>
    public void AddPoints(long amount)
    {
        if (amount < 1)
            return;
        SetPoints(_data.total_points + amount);
        _statistic?.SendStatisticGetPointsEvent(amount);
    }

    /// <summary>
    /// Sets the total rather than adding to it, and updates whatever is derived from it.
    /// PointsForStage3Complete must be filled beforehand, which ResolveSegment sees to through
    /// FillProgressParams.
    /// </summary>
    public void SetPoints(long newValue)
    {
        if (IsInactive || _confSuperDropStagesVariant is not { stages.Count: > 0 } variant)
            return;
        // Points past the last threshold are dropped: with stages at 100, 250 and 450, a new value
        // of 500 is stored as 450.
        var value = Math.Clamp(newValue, 0, variant.stages[^1].points_required);
        _data.total_points = value;
        Points.Value = (uint)value;
        // With the third stage at 450, a total of 225 gives 0.176 + 0.658 * 225 / 450 = 0.505.
        MainProgressBarProgress.Value =
            MinProgressBarValue
            + (MaxProgressBarValue - MinProgressBarValue) * Points.Value / (float)PointsForStage3Complete.Value;
        CheckPendingStages();
        RefreshStageProgress();
    }

    /// <summary>The stage being filled now: its span, the points inside it and whether it is full.</summary>
    public void RefreshStageProgress()
    {
        if (IsInactive || _confSuperDropStagesVariant is not { stages.Count: > 0 } variant)
            return;
        var stages = variant.stages;
        // After the last claim the index equals the stage count, so it is held at the last stage,
        // which stays on show as full.
        var i = Math.Max(0, Math.Min(_data.current_stage_index, stages.Count - 1));
        var previous = i >= 1 ? stages[Math.Min(i - 1, stages.Count - 1)].points_required : 0u;
        // Thresholds count from zero, so a stage's span is the difference to the one before. With
        // stages at 100, 250 and 450, index 1 and 180 points, the span is 150, the points inside
        // 80 and the progress about 0.53.
        var span = unchecked(stages[i].points_required - previous);
        PointsForStageComplete.Value = span;
        var inStage = _data.total_points - previous;
        CurrentStageCompleted.Value = inStage >= span;
        // The total can run ahead of the claims, so the shown points stop at the span: 400 points
        // at index 1 show as 150 of 150.
        PointsInStage.Value = Math.Min(inStage, span);
        PointsStageProgress.Value = Math.Clamp(PointsInStage.Value / (float)span, 0f, 1f);
    }

    /// <summary>
    /// Pays nothing itself: it queues the main window, whose bar then claims the stages as it runs
    /// over their marks.
    /// </summary>
    public void CheckPendingStages()
    {
        if (_confSuperDropStagesVariant is not { } variant)
            return;
        var reached = 0;
        for (var i = _data.current_stage_index; i < variant.stages.Count; i++)
            if (variant.stages[i].points_required <= _data.total_points)
                reached++;
        // One window serves however many stages were reached; with two waiting, the bar passes
        // both. The state is tested when the scheduler asks, since the session may have ended by
        // then.
        if (reached > 0)
            _uiScheduler.Add(
                () => Activity.State == EnumActivityState.ACTIVE,
                () => new UIKit.Popups.Steps.UIStepTaskAction(OpenMainWindow),
                EnumUISchedulerPreset.SUPER_DROP_STAGE_COMPLETE,
                (int)EnumUIContextItemFlags.M2
            );
    }

    /// <summary>
    /// Looks at the first unclaimed stage alone, because ClaimStage accepts no other. Once the last
    /// stage is claimed the index is past the end and the answer is false.
    /// </summary>
    public bool HasPendingStage()
    {
        if (_currentSegment is not { } segment)
            return false;
        var variant = _configs.Get<ConfSuperDropStagesVariant>(segment.stages);
        return _data.current_stage_index < variant.stages.Count
            && _data.total_points >= variant.stages[_data.current_stage_index].points_required;
    }

    /// <summary>
    /// Builds a new bar from the stages and the record, and is called again before the main window
    /// opens so that ticks and starting score are current.
    /// </summary>
    public void FillProgressParams()
    {
        if (_confSuperDropStagesVariant is not { } variant)
        {
            Log.Error("Super Drop: try fill progress params but _confSuperDropStagesVariant is null");
            return;
        }
        var stages = variant.stages;
        // A threshold whose stage is not configured is published as 0.
        PointsForStage1Complete.Value = stages.Count > 0 ? stages[0].points_required : 0;
        PointsForStage2Complete.Value = stages.Count > 1 ? stages[1].points_required : 0;
        PointsForStage3Complete.Value = stages.Count > 2 ? stages[2].points_required : 0;
        var milestones = new List<ProgressBarMilestoneViewModel>(stages.Count);
        for (var i = 0; i < stages.Count; i++)
        {
            var weight =
                i < Proto.progress_bar_milestones_weight.Count
                    ? Proto.progress_bar_milestones_weight[i]
                    : ProgressBarMilestoneViewModel.DefaultPositionWeight;
            var milestone = new ProgressBarMilestoneViewModel(_configs, stages[i].points_required, weight);
            // A parcel already dropped keeps its tick when the bar is built again.
            milestone.SetReceivedState(i < _data.current_stage_index);
            milestones.Add(milestone);
        }
        // The bar starts from the applied score, not the total: the gap between the two is what it
        // still has to run, passing the marks to be claimed.
        SetProgressParams(new ProgressBarWithMilestonesParams(milestones, _data.applied_points));
    }

    /// <summary>
    /// The old bar is detached first, so that it can no longer change the applied score or claim a
    /// stage after being replaced. Null detaches without attaching a new one, as Dispose does.
    /// </summary>
    public void SetProgressParams(ProgressBarWithMilestonesParams? value)
    {
        if (ProgressParams.Value is { } previous)
        {
            previous.OnScoresChanged -= OnScoresChanged;
            previous.OnRewardClaimed -= OnRewardClaimed;
        }
        ProgressParams.Value = value;
        if (value is not null)
        {
            value.OnScoresChanged += OnScoresChanged;
            value.OnRewardClaimed += OnRewardClaimed;
        }
    }

    public void Dispose()
    {
        // Set before the bar is dropped, so that the event already counts as inactive when the
        // property's change is seen.
        _isDisposed = true;
        SetProgressParams(null);
    }

    // The bar may run on past a stage's mark after the claim of an earlier one closed its window: the applied score
    // stays below the first unclaimed mark, so that the bar claims it when the window opens again.
    private void OnScoresChanged(uint value)
    {
        var stages = _confSuperDropStagesVariant?.stages;
        // With the first unclaimed mark at 250, a bar score of 260 is stored as 249. The widening
        // to long keeps a threshold of 0 from wrapping round to a huge cap, and once no stage is
        // left the score passes uncapped.
        var cap =
            stages is not null && _data.current_stage_index < stages.Count
                ? Math.Max(0, (long)stages[_data.current_stage_index].points_required - 1)
                : uint.MaxValue;
        _data.applied_points = (uint)Math.Min(value, cap);
    }

    /// <summary>
    /// Milestones are added in stage order, so the bar's index serves as the stage index;
    /// ClaimStage rejects it if it is not the next stage to be paid.
    /// </summary>
    private void OnRewardClaimed(int stage) => ClaimStage(stage);

    /// <summary>
    /// Chooses the segment and its stages, then builds the bar. If no stages config is found, the
    /// event is retired and put into cooldown.
    /// </summary>
    private void ResolveSegment(uint? savedSegmentId, uint activityId)
    {
        // A saved segment still listed for the event is kept, even if the filter would now place
        // the player elsewhere; the filter decides when there is none or it has gone from the
        // list.
        _currentSegment =
            savedSegmentId is { } saved && Proto.segments.FirstOrDefault(s => s.id == saved) is { } kept
                ? kept
                : _segmentFilter.GetSegment(Proto.segments, EnumActivityType.SUPER_DROP, activityId);
        _confSuperDropStagesVariant = null;
        if (_currentSegment is { } segment)
        {
            // The saved stages come before the segment's present ones, so thresholds do not shift
            // under a player midway. The segment's stages are the fallback when the saved config
            // can't be found.
            if (savedSegmentId is not null && _data.stages_id != 0)
                _confSuperDropStagesVariant = _configs.Find<ConfSuperDropStagesVariant>(_data.stages_id);
            _confSuperDropStagesVariant ??= _configs.Find<ConfSuperDropStagesVariant>(segment.stages);
        }
        if (_confSuperDropStagesVariant is not null)
        {
            FillProgressParams();
            return;
        }
        _isDepricated = true;
        Activity.ChangeState(EnumActivityState.COOLDOWN);
        Log.Warn("Super Drop: can't find segment or stages config for current user");
    }

    /// <summary>
    /// An index outside the configured list gives an empty title instead of throwing, so
    /// FillTooltips can ask for three ships even if fewer are configured; GetStageSprite works
    /// likewise.
    /// </summary>
    public string GetStageTitle(int index) =>
        index >= 0 && index < Proto.tooltip_title_ship.Count ? Proto.tooltip_title_ship[index] : "";

    public string GetStageSprite(int index) =>
        index >= 0 && index < Proto.tooltip_sprite_ship.Count ? Proto.tooltip_sprite_ship[index] : "";

    /// <summary>
    /// Fills the three ship tooltips whatever the number of stages; they share one description and
    /// differ in title, sprite and the callback that shows the possible rewards.
    /// </summary>
    private void FillTooltips()
    {
        TooltipShip1.Value = new SuperDropTooltip(
            GetStageTitle(0),
            Proto.tooltip_desc,
            GetStageSprite(0),
            ShowPossibleRewardsScreen1
        );
        TooltipShip2.Value = new SuperDropTooltip(
            GetStageTitle(1),
            Proto.tooltip_desc,
            GetStageSprite(1),
            ShowPossibleRewardsScreen2
        );
        TooltipShip3.Value = new SuperDropTooltip(
            GetStageTitle(2),
            Proto.tooltip_desc,
            GetStageSprite(2),
            ShowPossibleRewardsScreen3
        );
    }
}
