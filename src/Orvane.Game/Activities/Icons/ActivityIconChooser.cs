using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Schema;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// Shows one of two sprites on an image by the state of one type of live event: the event's own look while it is in
/// one of the listed states, the default one otherwise and while no such event runs.
/// </summary>
public sealed class ActivityIconChooser : Component, IInjectionTarget
{
    [InjectOptional]
    private IActivityManager? _activityManager = null;

    public Image? _target;
    public EnumActivityType _type;
    public List<EnumActivityState> _states = [];
    public Sprite? IconDefault;
    public Sprite? IconFromActivity;

    [NotCopied]
    private bool _subscribed;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_activityManager is not { } manager)
            return;
        manager.OnActivityStateChange += OnActivityStateChange;
        _subscribed = true;
        if (manager.FindRunningActivityByType(_type) is { } activity)
            OnActivityStateChange(activity, activity.State);
        else if (_target is not null)
            _target.Sprite = IconDefault;
    }

    public void OnActivityStateChange(IActivity activity, EnumActivityState state)
    {
        if (activity.Proto is not { } proto || proto.type != _type || _target is null)
            return;
        _target.Sprite = _states.Contains(state) ? IconFromActivity : IconDefault;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed && _activityManager is not null)
            _activityManager.OnActivityStateChange -= OnActivityStateChange;
        _subscribed = false;
    }
}
