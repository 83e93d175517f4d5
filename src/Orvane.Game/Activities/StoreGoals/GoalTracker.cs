/*
 * Counts game events towards the store goals of a day, pays the completed ones and turns them into
 * save rows and back. GoalsTracker builds a GoalTracker for each configured goal, passes progress,
 * lock changes and saved rows down to them, and re-raises their events until it is disposed. A
 * goal goes from NONE to COMPLETED when its count reaches the target, and to CLAIMED when its
 * rewards are received. The Property members mirror this for bound views, and the private Refresh
 * methods bring them up to date after a change.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>Takes goal progress: a kind of game event, its amount, and the item or level it concerns.</summary>
public interface IAddGoalProgress
{
    /// <summary>
    /// The protoId matters only to goals that collect or spend items, and targetNum only to
    /// CRAZY_CAULDRONS_STAGE. Such a goal ignores the call if the value it needs is null or does
    /// not match.
    /// </summary>
    void AddGoalProgress(GoalType goalType, int amount, uint? protoId = null, int? targetNum = null);
}

/// <summary>A snapshot of one goal for the completed-goal widget.</summary>
public sealed class GoalTrackerVisualData
{
    public GoalType Type { get; init; }
    /// <summary>
    /// Can be changed after creation, unlike the other values, and changing it does not touch the
    /// goal itself.
    /// </summary>
    public uint Progress { get; set; }
    public uint Target { get; init; }
    public List<ItemAmount> RewardItems { get; init; } = [];
    public string GoalIcon { get; init; } = "";
    public string DescriptionText { get; init; } = "";
    public string ReceiveText { get; init; } = "";

    public void SetProgressForced(uint progress) => Progress = progress;
}

/// <summary>
/// One store goal: counts one kind of game event up to its target, is then completed, and pays its rewards when the
/// player claims it. It is also the view model of the goal's cell in the main window.
/// </summary>
public sealed class GoalTracker : IAddGoalProgress, IViewModel
{
    private readonly ConfActivityGoal _goal;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly EnumContext _rewardContext;
    private readonly uint _activityProtoId;
    private readonly uint _subcontext;
    private GoalState _state;
    /// <summary>
    /// Null until the goal completes or a saved row brings rewards. Once filled, it wins over the
    /// configuration, so a finished goal still pays what it held at completion after the configured
    /// rewards change.
    /// </summary>
    private List<ItemAmount>? _savedRewards;

    public GoalTracker(
        ConfActivityGoal goal,
        ConfUIStoreGoalsByTypeSettings settingsConfig,
        Analytic analytic,
        IEconomics economics,
        EnumContext rewardContext,
        uint activityProtoId,
        int index,
        uint subcontext,
        string unlockVfxPath
    )
    {
        _goal = goal;
        _analytic = analytic;
        _economics = economics;
        _rewardContext = rewardContext;
        _activityProtoId = activityProtoId;
        Index = index;
        _subcontext = subcontext;
        UnlockVfxPath.Value = unlockVfxPath;
        // Must be set before RefreshPercent runs below, which builds the bar and its text from it.
        Target.Value = goal.target;
        EventPointsReward.Value = goal.event_points;
        RefreshRewardsData();
        RefreshSettings(settingsConfig);
        RefreshPercent();
        RefreshStateProperties();
    }

    /// <summary>
    /// Comes only from Complete; a goal finished by SetLockedState, a direct ChangeState or Load
    /// skips it.
    /// </summary>
    public event Action<GoalTracker>? OnGoalBeforeComplete;

    public event Action<GoalTracker, GoalState>? OnGoalStateChanged;

    public event Action<uint>? OnEventPointsClaimed;

    public Property<INewTooltipContent?> GoalDescriptionTooltip { get; } = new();
    public Property<ItemAmount?> RewardItem1 { get; } = new();
    public Property<ItemAmount?> RewardItem2 { get; } = new();
    public Property<ItemAmount?> RewardItem3 { get; } = new();
    public Property<string> GoalIcon { get; } = new() { Value = "" };
    public Property<string> DescriptionText { get; } = new() { Value = "" };
    public Property<string> ReceiveText { get; } = new() { Value = "" };
    public Property<string> UnlockVfxPath { get; } = new() { Value = "" };

    /// <summary>The sound its Collect button plays, as the errands' window names it.</summary>
    public Property<string> ClaimSound { get; } = new() { Value = "" };
    public Property<float> ProgressPercent { get; } = new();
    public Property<uint> Progress { get; } = new();
    public Property<uint> Target { get; } = new();
    public Property<uint> RewardsCount { get; } = new();
    public Property<uint> EventPointsReward { get; } = new();
    public Property<bool> IsLocked { get; } = new();
    public Property<bool> IsInProgress { get; } = new();
    public Property<bool> IsCompleted { get; } = new();
    public Property<bool> IsClaimed { get; } = new();
    public Property<bool> IsHideProgressbar { get; } = new();
    public Property<bool> RewardingTrigger { get; } = new();
    /// <summary>
    /// Depends on both the state and the lock, so SetLockedState and RefreshStateProperties each
    /// recompute it.
    /// </summary>
    public Property<bool> IsCompletedAndUnlocked { get; } = new();
    public Property<bool> IsPreUnlockAnimation { get; } = new();
    public Property<bool> IsUnlockAnimation { get; } = new();

    /// <summary>Every reward item, for the cell's reward row.</summary>
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new() { Value = [] };

    /// <summary>"progress/target", the count under the cell's bar.</summary>
    public Property<string> ProgressText { get; } = new() { Value = "" };

    /// <summary>1000 × the day number + the goal's place in its day: the key of its save row.</summary>
    public int Index { get; }

    public GoalType Type => _goal.type;

    public GoalState State => _state;

    public uint ProgressValue => Progress.Value;

    public uint TargetValue => Target.Value;

    /// <summary>Seconds the completed-goal widget waits before it shows this goal.</summary>
    public float WidgetDelay { get; private set; }

    /// <summary>What the goal pays: what it captured when completed, else what its configuration says.</summary>
    public List<ItemAmount> RewardItems => _savedRewards is { Count: > 0 } saved ? saved : _goal.reward_items;

    /// <summary>
    /// The state is checked as well because a completed goal with a target of 0 has a progress of
    /// 0, and the count alone would drop it from the save.
    /// </summary>
    public bool NeedSave => Progress.Value != 0 || _state is GoalState.COMPLETED or GoalState.CLAIMED;

    /// <summary>
    /// The lock is not checked, so a locked goal counts too. It can complete while locked, but
    /// cannot be claimed until SetLockedState(false).
    /// </summary>
    public void AddGoalProgress(GoalType goalType, int amount, uint? protoId = null, int? targetNum = null)
    {
        // Finished goals stop counting, and a zero or negative amount cannot lower the progress.
        if (_state != GoalState.NONE || amount < 1 || goalType != _goal.type)
            return;
        if (goalType is GoalType.ITEM_COLLECT or GoalType.ITEM_SPEND)
        {
            if (protoId is not { } id || !_goal.target_items.Contains(id))
                return;
        }
        else if (
            goalType == GoalType.CRAZY_CAULDRONS_STAGE
            && (targetNum is not { } level || level != _goal.target_index)
        )
            return;
        // Added as long so that a large sum cannot wrap around uint and look small. With 8 of 10
        // counted, an amount of 1 stores 9, while 5 makes 13 and goes to Complete, which caps the
        // count at 10.
        var sum = (long)Progress.Value + amount;
        if (sum < Target.Value)
            Progress.Value = (uint)sum;
        else
            Complete();
        // Complete sets the count but not the percent or its text, so both branches need this.
        RefreshPercent();
    }

    public void SetLockedState(bool value)
    {
        if (IsLocked.Value == value)
            return;
        IsLocked.Value = value;
        // Catches a goal whose count already meets its target although it never completed, such as
        // a target of 0 with nothing counted: 0 >= 0 completes it on unlocking.
        if (!value && _state == GoalState.NONE && Progress.Value >= Target.Value)
            ChangeState(GoalState.COMPLETED);
        // Needed even when ChangeState did not run: a goal that completed while locked becomes
        // claimable here.
        IsCompletedAndUnlocked.Value = _state == GoalState.COMPLETED && !IsLocked.Value;
    }

    [BindableMethod]
    public void TryReceiveRewards() => ReceiveRewards();

    /// <summary>Pays the rewards of an unlocked, completed goal and marks it claimed.</summary>
    public void ReceiveRewards()
    {
        // A second call finds the state CLAIMED and leaves, so a goal pays once.
        if (IsLocked.Value || _state != GoalState.COMPLETED)
            return;
        // Works as a pulse: listeners see true while the goal is still COMPLETED, then the value
        // drops back without an event, ready to be raised again.
        RewardingTrigger.Value = true;
        RewardingTrigger.SetValueWithoutEvent(false);
        using var info = _analytic.BeginEconomics<EventCustomContextReward>(_rewardContext);
        info.Evt.economics_context = _rewardContext;
        info.Evt.event_proto_id = _activityProtoId;
        info.Evt.subcontext = _subcontext;
        // Both using declarations end when the method returns, the transaction first and then
        // info, so the handlers called below run while both are still open.
        using var transaction = _economics.GetContext(info);
        foreach (var item in RewardItems)
            transaction.Add(item.proto_id, item.amount);
        // Comes after the items are added, so if adding one throws, the goal stays COMPLETED.
        ChangeState(GoalState.CLAIMED);
        OnEventPointsClaimed?.Invoke(_goal.event_points);
    }

    public void ChangeState(GoalState newState)
    {
        if (newState == _state)
            return;
        // Captured before the state changes and the event is raised, so a handler that calls
        // GetSaveData already finds the rewards in the row.
        if (newState is GoalState.COMPLETED or GoalState.CLAIMED)
            CaptureRewards();
        _state = newState;
        RefreshStateProperties();
        OnGoalStateChanged?.Invoke(this, newState);
    }

    /// <summary>
    /// A goal in progress saves null for its rewards. A finished goal with nothing captured saves
    /// an empty list; in both cases Load leaves the rewards to the configuration.
    /// </summary>
    public DataActivityGoalTracker GetSaveData() =>
        new()
        {
            index = Index,
            type = _goal.type,
            state = _state,
            progress = Progress.Value,
            progress_ui = 0,
            rewads = _state is GoalState.COMPLETED or GoalState.CLAIMED
                ? [.. (_savedRewards ?? []).Select(r => new DataActivityReward { id = r.proto_id, amount = r.amount })]
                : null!,
        };

    public void Load(IEnumerable<DataActivityGoalTracker> rows)
    {
        DataActivityGoalTracker? found = null;
        foreach (var row in rows)
            if (row.index == Index)
            {
                found = row;
                break;
            }
        if (found is not { } data)
            return;
        // Written directly instead of through ChangeState, so loading raises no
        // OnGoalStateChanged, even for a goal that turns out to be completed below.
        _state = data.state;
        if (_state is GoalState.COMPLETED or GoalState.CLAIMED)
        {
            // The saved count is ignored for a finished goal: one saved at 10 of 10 shows 12 of 12
            // if the target is now 12.
            Progress.Value = Target.Value;
            if (data.rewads is { Count: > 0 } rewards)
                _savedRewards = [.. rewards.Select(r => new ItemAmount { proto_id = r.id, amount = r.amount })];
        }
        else if (data.type == _goal.type)
        {
            // Reached only if the type still matches, so a count of one kind of event does not
            // carry over to a different goal that now has this index. A finished state is kept
            // whatever the type.
            Progress.Value = data.progress;
            // A content update may lower the target below what was counted: the goal is done, and pays what its
            // configuration says now. Left in progress it would count past its target and never be paid.
            if (_state == GoalState.NONE && Progress.Value >= Target.Value)
            {
                Progress.Value = Target.Value;
                CaptureRewards();
                _state = GoalState.COMPLETED;
            }
        }
        RefreshPercent();
        RefreshStateProperties();
        // The constructor published the configured rewards; captured ones may have replaced them
        // by now.
        RefreshRewardsData();
    }

    /// <summary>
    /// RewardItems hands over the goal's own list, not a copy, and before completion that is the
    /// configuration's list, so readers must not change it.
    /// </summary>
    public GoalTrackerVisualData GetVisualData() =>
        new()
        {
            Type = _goal.type,
            Progress = Progress.Value,
            Target = Target.Value,
            RewardItems = RewardItems,
            GoalIcon = GoalIcon.Value,
            DescriptionText = DescriptionText.Value,
            ReceiveText = ReceiveText.Value,
        };

    public string GetStateToString() => string.Format("{0}/{1}", Progress.Value, Target.Value);

    /// <summary>
    /// Sets the count instead of adding to it, with no check of kind or item. With a target of 10,
    /// -3 gives 0, 7 gives 7, and 12 completes the goal at 10.
    /// </summary>
    public void DebugSetProgress(int value)
    {
        if (_state != GoalState.NONE)
            return;
        if (value < 0)
            Progress.Value = 0;
        else if (value < Target.Value)
            Progress.Value = (uint)value;
        else
            Complete();
        RefreshPercent();
    }

    // An unlocked goal announces itself first, while its progress still shows the value before the last step.
    private void Complete()
    {
        if (!IsLocked.Value)
            OnGoalBeforeComplete?.Invoke(this);
        // Set before ChangeState so that its handlers, and a row they save, see the full count.
        Progress.Value = Target.Value;
        ChangeState(GoalState.COMPLETED);
    }

    private void CaptureRewards()
    {
        // An earlier capture is kept: the step from COMPLETED to CLAIMED must not swap the rewards
        // fixed at completion for newer configured ones.
        if (_savedRewards is { Count: > 0 } || _goal.reward_items.Count == 0)
            return;
        _savedRewards =
        [
            .. _goal.reward_items.Select(r => new ItemAmount { proto_id = r.proto_id, amount = r.amount }),
        ];
    }

    /// <summary>
    /// Three rewards at most get a slot of their own. With five, RewardsCount is 5 and the whole
    /// list is found only in Rewards.
    /// </summary>
    private void RefreshRewardsData()
    {
        var items = RewardItems;
        RewardsCount.Value = (uint)items.Count;
        Rewards.Value = [.. items];
        if (items.Count >= 1)
            RewardItem1.Value = items[0];
        if (items.Count >= 2)
            RewardItem2.Value = items[1];
        if (items.Count > 2)
            RewardItem3.Value = items[2];
    }

    private void RefreshSettings(ConfUIStoreGoalsByTypeSettings settings)
    {
        ReceiveText.Value = settings.receive_text;
        var candidates = settings.goals.Where(g => g.goal_type == _goal.type).ToList();
        // Without settings for this kind only the receive text is set, and the goal still counts
        // and pays.
        if (candidates.Count == 0)
            return;
        // Several entries may describe one kind. An entry with the same target_index and the same
        // target_items in the same order wins, then a general one with index 0 and no items, then
        // the first listed. Items 5 and 7 do not match an entry that lists 7 and 5.
        var entry =
            candidates.Count == 1
                ? candidates[0]
                : candidates.FirstOrDefault(c =>
                    c.target_index == _goal.target_index && c.target_items.SequenceEqual(_goal.target_items)
                )
                    ?? candidates.FirstOrDefault(c => c.target_index == 0 && c.target_items.Count == 0)
                    ?? candidates[0];
        try
        {
            GoalIcon.Value = entry.icon;
            DescriptionText.Value = TextHelper.GetPluralizedText(entry.task_text, [(int)_goal.target]);
            GoalDescriptionTooltip.Value = new TextTooltipContent { Text = entry.task_tooltip, MaxWidth = 800 };
            IsHideProgressbar.Value = entry.hide_progress_bar;
            // Turns milliseconds into seconds: 1500 gives 1.5. If an earlier line in this block
            // throws, the delay keeps the value it had.
            WidgetDelay = entry.widget_delay_msec / 1000f;
        }
        catch (Exception e)
        {
            Log.Error(
                string.Format("{0}: try get description and icon but: {1}", typeof(GoalTracker).FullName, e.Message)
            );
            // A failure here costs only the look of the cell: it is blanked and its bar hidden,
            // while the goal goes on counting.
            GoalIcon.Value = "";
            DescriptionText.Value = "";
            GoalDescriptionTooltip.Value = null;
            IsHideProgressbar.Value = true;
        }
    }

    // A target of 0 in the configuration shows as a full bar: the goal is done as soon as it counts at all.
    private void RefreshPercent()
    {
        // The cast comes before the division, since dividing whole numbers would give 0 for any
        // unfinished goal; 5 of 20 gives 0.25.
        ProgressPercent.Value = Target.Value == 0 ? 1f : (float)Progress.Value / Target.Value;
        ProgressText.Value = GetStateToString();
    }

    private void RefreshStateProperties()
    {
        IsInProgress.Value = _state == GoalState.NONE;
        IsCompleted.Value = _state == GoalState.COMPLETED;
        IsClaimed.Value = _state == GoalState.CLAIMED;
        IsCompletedAndUnlocked.Value = _state == GoalState.COMPLETED && !IsLocked.Value;
    }
}

/// <summary>The goals of one day of a store goals week, in configuration order.</summary>
public sealed class GoalsTracker : IAddGoalProgress, IDisposable
{
    private readonly List<GoalTracker> _goals = [];
    private readonly int _startIndex;

    public GoalsTracker(
        IReadOnlyList<ConfActivityGoal> goals,
        ConfUIStoreGoalsByTypeSettings settingsConfig,
        Analytic analytic,
        IEconomics economics,
        EnumContext rewardContext,
        uint activityProtoId,
        int startIndex,
        uint subcontext,
        string unlockVfxPath
    )
    {
        _startIndex = startIndex;
        for (var i = 0; i < goals.Count; i++)
        {
            // The index follows the position in the configuration: with a start index of 2000 the
            // third goal gets 2002. Reordering the goals therefore pairs saved rows with different
            // ones.
            var goal = new GoalTracker(
                goals[i],
                settingsConfig,
                analytic,
                economics,
                rewardContext,
                activityProtoId,
                startIndex + i,
                subcontext,
                unlockVfxPath
            );
            // Named methods are used so that Dispose can remove the very same handlers.
            goal.OnGoalBeforeComplete += RaiseBeforeComplete;
            goal.OnGoalStateChanged += RaiseStateChanged;
            goal.OnEventPointsClaimed += RaiseEventPointsClaimed;
            _goals.Add(goal);
        }
    }

    public event Action<GoalTracker>? OnGoalBeforeComplete;

    /// <summary>
    /// Adds this tracker as the first argument, so one handler can serve several days and tell them
    /// apart.
    /// </summary>
    public event Action<GoalsTracker, GoalTracker, GoalState>? OnGoalStateChanged;

    public event Action<uint>? OnEventPointsClaimed;

    /// <summary>
    /// This is the live list, not a copy, so it becomes empty on Dispose.
    /// </summary>
    public IReadOnlyList<GoalTracker> Goals => _goals;

    public int StartIndex => _startIndex;

    public void Load(IReadOnlyList<DataActivityGoalTracker> rows)
    {
        foreach (var goal in _goals)
            goal.Load(rows);
    }

    /// <summary>
    /// Goals without progress get no row, and Load leaves a goal without a row as it was.
    /// </summary>
    public List<DataActivityGoalTracker> GetSaveData() =>
        [.. _goals.Where(g => g.NeedSave).Select(g => g.GetSaveData())];

    /// <summary>
    /// Every goal receives the full amount, so one event can advance several goals of the same
    /// kind. A handler must not dispose this tracker meanwhile, because clearing the list makes the
    /// running loop throw.
    /// </summary>
    public void AddGoalProgress(GoalType goalType, int amount, uint? protoId = null, int? targetNum = null)
    {
        foreach (var goal in _goals)
            goal.AddGoalProgress(goalType, amount, protoId, targetNum);
    }

    /// <summary>
    /// Unlocking can complete a goal, so OnGoalStateChanged may be raised from inside this loop.
    /// </summary>
    public void SetLockedState(bool value)
    {
        foreach (var goal in _goals)
            goal.SetLockedState(value);
    }

    /// <summary>
    /// Counts from 0, and gives -1 for a goal that is not in this tracker.
    /// </summary>
    public int GetGoalIndex(GoalTracker goal) => _goals.IndexOf(goal);

    /// <summary>
    /// The goals themselves may live on in a view, but their events no longer reach this tracker's
    /// listeners, and later calls here work on an empty list.
    /// </summary>
    public void Dispose()
    {
        foreach (var goal in _goals)
        {
            goal.OnGoalBeforeComplete -= RaiseBeforeComplete;
            goal.OnGoalStateChanged -= RaiseStateChanged;
            goal.OnEventPointsClaimed -= RaiseEventPointsClaimed;
        }
        _goals.Clear();
    }

    private void RaiseBeforeComplete(GoalTracker goal) => OnGoalBeforeComplete?.Invoke(goal);

    private void RaiseStateChanged(GoalTracker goal, GoalState state) => OnGoalStateChanged?.Invoke(this, goal, state);

    private void RaiseEventPointsClaimed(uint amount) => OnEventPointsClaimed?.Invoke(amount);
}

/// <summary>Binds one goal cell of a window to its goal.</summary>
public sealed class GoalTrackerHolder : ModelHolder<GoalTracker>;
