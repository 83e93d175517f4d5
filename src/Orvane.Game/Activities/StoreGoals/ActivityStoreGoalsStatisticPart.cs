/*
 * Reports the course of a store goals week to analytics and binds the week's activity part to
 * window pieces. Setup looks up the three sibling parts that the reports need and must run before
 * anything is sent. The public send methods all lead to Send, which creates the event, lets the
 * caller write its own fields, has FillStatisticEvent add the shared figures, and then fires it.
 * The holder works apart from this: it binds the part it gets by injection or through Hold.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Shell.Errors;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using StoreGoalsEvent = Orvane.Game.Analytics.Catalogue.StoreGoals;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>The store goals' analytics: one record for each step of a week, with the week's figures.</summary>
[ActivityPart(typeof(ProtoActivityStoreGoalsStatsPart))]
public sealed class ActivityStoreGoalsStatisticPart(IActivity activity, Analytic analytic) : IActivityPart
{
    private ActivityStoreGoals? _event;
    private ActivityStart? _activityStart;
    private ActivityCumulStatsPart? _activityCumulStats;
    private bool _isDisabled;

    public IActivity Activity { get; } = activity;

    public void Setup()
    {
        _event = Activity.FindImplementation<ActivityStoreGoals>();
        _activityStart = Activity.FindImplementation<ActivityStart>();
        _activityCumulStats = Activity.FindImplementation<ActivityCumulStatsPart>();
        // One missing part is enough to turn Send into a no-op until Setup runs again and finds
        // all three.
        _isDisabled = _event is null || _activityStart is null || _activityCumulStats is null;
        if (_isDisabled)
            ExceptionHandling.SendRemoteErrorMessage(
                "ActivityStoreGoalsStatisticPart: some part not found.",
                "",
                false
            );
    }

    public void Tick() { }

    public void SendStatisticStartEvent() => Send(StoreGoalsAction.START);

    public void SendStatisticGoalCompleteEvent(int dayIndex, int goalIndex) => Send(StoreGoalsAction.GOAL_COMPLETE, e =>
        {
            // Indexes count from 0 here and from 1 in the record: day index 2 with goal index 0 is
            // sent as day 3, goal 1.
            e.goal_day = (byte)(dayIndex + 1);
            e.goal_num = (byte)(goalIndex + 1);
        });

    public void SendStatisticGoalReceiveEvent(int dayIndex, int goalIndex) => Send(StoreGoalsAction.GOAL_RECEIVE, e =>
        {
            e.goal_day = (byte)(dayIndex + 1);
            e.goal_num = (byte)(goalIndex + 1);
        });

    public void SendStatisticAllDayGoalsCompleteEvent(int dayIndex) =>
        Send(StoreGoalsAction.ALL_DAY_GOALS_COMPLETE, e => e.goal_day = (byte)(dayIndex + 1));

    public void SendStatisticMilestoneReachedEvent(int milestoneIndex) =>
        Send(StoreGoalsAction.MILESTONE_REACHED, e => e.mlst_num = (byte)(milestoneIndex + 1));

    public void SendStatisticFinalChestRewardEvent() => Send(StoreGoalsAction.FINAL_CHEST_REWARD);

    public void SendStatisticWinstreakChestRewardEvent() => Send(StoreGoalsAction.WINSTREAK_CHEST_REWARD);

    public void SendStatisticFinishEvent() => Send(StoreGoalsAction.FINISH);

    /// <summary>
    /// Needs a Setup that found the store goals part, which is read without a null check; the
    /// cumulative figures are simply left out if their part is missing.
    /// </summary>
    public StoreGoalsEvent FillStatisticEvent(StoreGoalsEvent data, StoreGoalsAction action)
    {
        var part = _event!;
        data.store_goals_id = part.GetEventIdFormat();
        data.action = (byte)action;
        data.store_goals_conf = part.MilestonesProtoId;
        data.goals_complete_sum = (byte)part.GetGoalsCompletedCount();
        // Other actions send the current milestone index with nothing added. Writing it for
        // MILESTONE_REACHED as well would overwrite the number that its callback has already set.
        if (action != StoreGoalsAction.MILESTONE_REACHED)
            data.mlst_num = (byte)part.GetCurrentMilestoneIndex();
        data.winstreak_start = (byte)part.GetCurrentWinStreakCountAtStart();
        data.winstreak_current = (byte)part.GetCurrentWinStreakCount();
        data.milestones_segment_id = (byte)part.MilestonesSegmentId;
        data.goals_segment_id = (byte)part.GoalsSegmentId;
        _activityCumulStats?.FillEvent(data);
        return data;
    }

    private void Send(StoreGoalsAction action, Action<StoreGoalsEvent>? own = null)
    {
        if (_isDisabled)
            return;
        var e = analytic.New<StoreGoalsEvent>();
        // Runs before the shared fill, so a field that both write ends up with the shared value.
        own?.Invoke(e);
        analytic.Fire(FillStatisticEvent(e, action));
    }
}

/// <summary>Binds a window's pieces to the running week of the store goals.</summary>
public sealed class ActivityStoreGoalsHolder : ModelHolder<ActivityStoreGoals>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityStoreGoals? _activityPart = null;

    /// <summary>
    /// Rebinds to the injected part only if a model is already there; otherwise the binding is left
    /// to Hold.
    /// </summary>
    public void FinishInjection()
    {
        if (Model is not null && _activityPart is not null)
            SetViewModel(_activityPart, false);
    }

    protected override void OnStarted() => Hold(_activityPart);

    /// <summary>Takes the part from the window that found it, when the injection had none to give.</summary>
    public void Hold(ActivityStoreGoals? part)
    {
        // The first part stays: one that was injected is not replaced by the argument, and a null
        // argument changes nothing.
        _activityPart ??= part;
        if (_activityPart is not null)
            SetViewModel(_activityPart, false);
    }
}
