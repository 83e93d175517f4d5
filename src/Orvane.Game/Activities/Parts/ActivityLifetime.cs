/*
 * Sets the finish stamp from the start stamp when OnStart runs, using the two sibling parts that
 * Setup must have found first.
 */
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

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
        // Counts from the start stamp, not the clock: start 1000 and lifetime 600 give 1600,
        // however late this runs.
        if (_activityStart is not null)
            _activityFinish?.SetFinishStamp(_activityStart.StartStamp + Lifetime);
    }
}
