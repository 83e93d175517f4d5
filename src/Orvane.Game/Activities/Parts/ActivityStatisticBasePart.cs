using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>The base of an offer's analytics part: it hears every change of its activity's state from its making on.</summary>
public abstract class ActivityStatisticBasePart : IActivityPart, IActivityShutdown
{
    private bool _subscribed;

    protected ActivityStatisticBasePart(IActivity activity)
    {
        Activity = activity;
        Activity.OnStateChange += OnActivityStateChanged;
        _subscribed = true;
    }

    public IActivity Activity { get; }

    public abstract void Setup();

    public virtual void Tick() { }

    public virtual void Shutdown()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        Activity.OnStateChange -= OnActivityStateChanged;
    }

    public abstract void OnActivityStateChanged(EnumActivityState state);
}
