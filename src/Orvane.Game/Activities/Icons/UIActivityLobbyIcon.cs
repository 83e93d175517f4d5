using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// The base of every activity icon on the home screen: follows the running activity of its type and injects that
/// activity's parts into its child views, so that timers, plates and buttons in the template bind to the live event.
/// </summary>
public class UIActivityLobbyIcon : HomeScreenIconBase, IInjectionTarget
{
    public EnumActivityType _activityType;

    [Inject]
    protected IActivityManager? _activityManager;

    [Inject]
    protected IFactory? _factory;

    protected IActivity? _Activity;

    public EnumActivityType ActivityType => _activityType;

    public IActivity? CurrentActivity => _Activity;

    public override bool IsReactAnimationInProccess => false;

    public override Task ReactAnimation() => Task.CompletedTask;

    public override Task WaitForRewardAnimation() => Task.CompletedTask;

    public override Task IdleActionAnimation() => Task.CompletedTask;

    public override bool HaveRewardAnimation() => false;

    public override bool NeedReactAnimation() => false;

    public override void UpdateStaticData() { }

    public override void Init() { }

    // A repeated injection re-subscribes once, never twice.
    public void FinishInjection()
    {
        UnSubscribe();
        Subscribe();
        RefreshState();
    }

    /// <summary>Finds the running activity of this icon's type again and hands its parts to the child views.</summary>
    public void RefreshState()
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        _Activity = _activityManager?.FindRunningActivityByType(_activityType);
        if (_Activity is { } activity && _factory is { } factory)
            foreach (var child in Node.Children)
                if (!child.IsDestroyed)
                    factory.InjectRecursive(child, [.. activity.Parts]);
        OnActivityRefresh(_Activity);
    }

    /// <summary>Derived icons update their look here; the activity may be none.</summary>
    protected virtual void OnActivityRefresh(IActivity? activity) { }

    protected override void OnDestroyed() => UnSubscribe();

    private void Subscribe()
    {
        if (_activityManager is null)
            return;
        _activityManager.OnActivityStarted += OnActivityManagerStarted;
        _activityManager.OnActivityEnded += OnActivityManagerEnded;
    }

    private void UnSubscribe()
    {
        if (_activityManager is null)
            return;
        _activityManager.OnActivityStarted -= OnActivityManagerStarted;
        _activityManager.OnActivityEnded -= OnActivityManagerEnded;
    }

    private void OnActivityManagerStarted(IActivity activity) => RefreshState();

    private void OnActivityManagerEnded(IActivity activity) => RefreshState();
}

/// <summary>A part that answers a tap on its activity's home-screen icon.</summary>
public interface IActivityLobbyIconHandler
{
    void OnClickLobbyIcon();
}

/// <summary>
/// The base of a view-model holder on an activity's home-screen icon: it finds the icon on its own object and makes
/// itself its view model, so that the template binds its members to the icon's running activity.
/// </summary>
public abstract class UIActivityLobbyIconBaseHolder<T> : ModelHolder<T>, IViewModel, IInjectionTarget
    where T : UIActivityLobbyIconBaseHolder<T>
{
    [Inject]
    protected IActivityManager? _activityManager;

    protected UIActivityLobbyIcon? _activityLobbyIcon;

    /// <summary>The icon's activity, or the running one of the icon's type when the icon has not found it yet.</summary>
    public IActivity? CurrentActivity =>
        _activityLobbyIcon is not { } icon
            ? null
            : icon.CurrentActivity ?? _activityManager?.FindRunningActivityByType(icon.ActivityType);

    protected override void OnCreated() => _activityLobbyIcon = Node.GetComponent<UIActivityLobbyIcon>();

    protected override void OnStarted() => SetViewModel((T)this, false);
}

/// <summary>The button of a home-screen activity icon: a tap goes to every part of the activity that handles one.</summary>
public sealed class UIActivityLobbyIconSimpleHandler : UIActivityLobbyIconBaseHolder<UIActivityLobbyIconSimpleHandler>
{
    [BindableMethod]
    public void OnClick()
    {
        if (CurrentActivity is not { } activity)
            return;
        foreach (var handler in activity.FindAllImplementations<IActivityLobbyIconHandler>())
            handler.OnClickLobbyIcon();
    }
}
