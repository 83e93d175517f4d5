/*
 * Keeps the sibling ActivityFinish stamp at the current time plus the configured duration, set at
 * setup, on a state change or on ticks. Setup must run first to find that part; without it
 * SetDuration does nothing.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>A fixed duration counted from the start of the run, or from activation when the wait is frozen.</summary>
[ActivityPart(typeof(ProtoActivityDurationPart))]
public sealed class ActivityDurationPart(
    ProtoActivityDurationPart proto,
    IActivity activity,
    ITimeProvider timeProvider
) : IActivityPart, IActivityChangeStateListenerPart
{
    private ActivityFinish? _activityFinish;

    public IActivity Activity { get; } = activity;

    public void Setup()
    {
        _activityFinish = Activity.GetPart(typeof(ActivityFinish)) as ActivityFinish;
        // A stamp other than long.MaxValue is kept, so setup does not restart a countdown already
        // under way.
        if (_activityFinish?.FinishStamp.Value == long.MaxValue)
            SetDuration();
    }

    public void Tick()
    {
        // Frozen waiting pushes the finish along: with duration 600, time 1000 gives 1600 and time
        // 1010 gives 1610.
        if (proto.freeze_time_in_incoming_state && Activity.State == EnumActivityState.INCOMING)
            SetDuration();
    }

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        var from = proto.freeze_time_in_incoming_state ? EnumActivityState.ACTIVE : EnumActivityState.INCOMING;
        if (newState == from)
            SetDuration();
    }

    public void SetDuration() => _activityFinish?.SetFinishStamp(timeProvider.CurrentTimeStamp + (long)proto.duration);
}
