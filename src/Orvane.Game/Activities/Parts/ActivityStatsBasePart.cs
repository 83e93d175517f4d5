using Orvane.Game.Analytics;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>The base of the parts that report their activity's state changes to analytics.</summary>
public abstract class ActivityStatsBasePart : IActivityPart, IActivityShutdown
{
    protected readonly Analytic _Analytic;

    protected ActivityStatsBasePart(IActivity activity, Analytic analytic)
    {
        Activity = activity;
        Activity.OnStateChange += OnActivityStateChanged;
        _Analytic = analytic;
    }

    public IActivity Activity { get; }

    /// <summary>Hears the new state before the activity takes it.</summary>
    public abstract void OnActivityStateChanged(EnumActivityState state);

    public abstract void Setup();

    public void Tick() { }

    public void Shutdown() => Activity.OnStateChange -= OnActivityStateChanged;
}
