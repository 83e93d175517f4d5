/*
 * Decides when a run ends by writing the stamp held in its ActivityFinish part. The duration part
 * counts from the current time and moves the end on setup, ticks or state changes, while the
 * lifetime part counts once from the recorded start. Both look up their sibling parts in Setup, so
 * until then they set nothing.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>Listed in an activity, its presence means the run never ends by time.</summary>
[ActivityPart(typeof(ProtoActivityTimerlessPart))]
public sealed class ActivityTimerlessPart(IActivity activity) : IActivityPart
{
    public IActivity Activity { get; } = activity;

    public void Setup() { }

    public void Tick() { }
}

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
        // long.MaxValue marks an end not yet set; a restored run with a real stamp keeps it, so
        // loading does not restart the countdown.
        if (_activityFinish?.FinishStamp.Value == long.MaxValue)
            SetDuration();
    }

    public void Tick()
    {
        // While frozen, each tick pushes the end ahead: with a duration of 600, a tick at 1000
        // gives 1600 and one at 1010 gives 1610.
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

/// <summary>The run ends a fixed lifetime after it started.</summary>
[ActivityPart(typeof(ProtoActivityLifetime))]
public sealed class ActivityLifetime(ProtoActivityLifetime proto, IActivity activity)
    : IActivityPart,
        IActivityStartEventPart
{
    private ActivityStart? _activityStart;
    private ActivityFinish? _activityFinish;

    public IActivity Activity { get; } = activity;

    public long Lifetime { get; } = proto.lifetime;

    public void Setup()
    {
        _activityStart = Activity.GetPart(typeof(ActivityStart)) as ActivityStart;
        _activityFinish = Activity.GetPart(typeof(ActivityFinish)) as ActivityFinish;
    }

    public void Tick() { }

    public void OnStart()
    {
        // Adds to the recorded start, not the current time: start 1000 and lifetime 600 end at
        // 1600 however late this runs.
        if (_activityStart is not null)
            _activityFinish?.SetFinishStamp(_activityStart.StartStamp + Lifetime);
    }
}
