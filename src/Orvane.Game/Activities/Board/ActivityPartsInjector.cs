using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Board;

/// <summary>Tells a template whether an event of its type is running now.</summary>
public sealed class ActivityPartsInjectorViewModel : IViewModel
{
    public Property<bool> HasRunningActivity { get; } = new();
}

/// <summary>
/// Finds the running activity of one type and hands its parts to the views below, again whenever a run of that type
/// starts or ends, so a fixed piece of a screen can show whichever run is on.
/// </summary>
public sealed class ActivityPartsInjector : ModelHolder<ActivityPartsInjectorViewModel>, IInjectionTarget
{
    public EnumActivityType _activityType;
    public Node? _rootContainer;

    [InjectOptional]
    private IFactory? _factory = null;

    [InjectOptional]
    private IActivityManager? _activityManager = null;

    private readonly ActivityPartsInjectorViewModel _viewModel = new();

    public IActivity? Activity { get; private set; }

    protected override void OnCreated() => SetViewModel(_viewModel, false);

    public void SetActivityType(EnumActivityType type) => _activityType = type;

    public void BeforeInjection() => Unsubscribe();

    public void FinishInjection()
    {
        if (_activityManager is not null)
        {
            _activityManager.OnActivityStarted += OnActivityChangedHandler;
            _activityManager.OnActivityEnded += OnActivityChangedHandler;
        }
        RefreshInjections();
    }

    protected override void OnDestroyed() => Unsubscribe();

    public void OnActivityChangedHandler(IActivity activity)
    {
        if (activity.ActivityType == _activityType)
            RefreshInjections();
    }

    /// <summary>Injects the running activity's parts into every child; with none running, what was injected stays.</summary>
    public void RefreshInjections()
    {
        if (_activityManager is null)
            return;
        Activity = _activityManager.FindRunningActivityByType(_activityType);
        _viewModel.HasRunningActivity.Value = Activity is not null;
        if (Activity is null || _factory is null)
            return;
        var root = _rootContainer is { IsDestroyed: false } container ? container : Node;
        object[] parts = [.. Activity.Parts];
        foreach (var child in root.Children)
            _factory.InjectRecursive(child, parts);
    }

    private void Unsubscribe()
    {
        if (_activityManager is null)
            return;
        _activityManager.OnActivityStarted -= OnActivityChangedHandler;
        _activityManager.OnActivityEnded -= OnActivityChangedHandler;
    }
}
