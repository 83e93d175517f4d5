using Orvane.Game.Analytics;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>The base of the parts that report their activity's state changes to analytics.</summary>
public abstract class ActivityStatsBasePart : IActivityPart, IActivityShutdown
{
    protected readonly Analytic _Analytic;
    private bool _subscribed;

    protected ActivityStatsBasePart(IActivity activity, Analytic analytic)
    {
        Activity = activity;
        Activity.OnStateChange += OnActivityStateChanged;
        _subscribed = true;
        _Analytic = analytic;
    }

    public IActivity Activity { get; }

    /// <summary>Hears the new state before the activity takes it.</summary>
    public abstract void OnActivityStateChanged(EnumActivityState state);

    public abstract void Setup();

    public virtual void Tick() { }

    /// <summary>Stops hearing the activity; a second call does nothing.</summary>
    public virtual void Shutdown()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        Activity.OnStateChange -= OnActivityStateChanged;
    }
}
