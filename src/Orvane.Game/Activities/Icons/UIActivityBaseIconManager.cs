using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.UIComponents.Rewards;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// Turns the running activities' icon parts of one kind into live icons under its node, highest sorting order first;
/// icons come as activities start and go when they end.
/// </summary>
public abstract class UIActivityBaseIconManager<T> : UIActivityIconManager
    where T : class, IActivityPart, IActivityTemplatePart, IActivityFlyTarget
{
    private readonly List<Activity2Icon> _icons = [];
    private IFactory? _factory;
    private object[] _deps = [];
    private IActivityManager? _activityManager;

    /// <summary>One activity's icon: the object arrives once its template has loaded.</summary>
    public sealed class Activity2Icon(IActivity activity, uint sortingOrder) : IActivityIconEntry
    {
        public IActivity Activity { get; } = activity;

        public uint SortingOrder { get; } = sortingOrder;

        public Node? Icon { get; set; }
    }

    public IReadOnlyList<Activity2Icon> Icons => _icons;

    public override void Init(IFactory factory, object[] deps)
    {
        _factory = factory;
        _deps = deps;
        _activityManager = factory.Get<IActivityManager>();
        var parts = new List<T>();
        _activityManager.FillAllImplementations(parts);
        foreach (var part in parts)
            AddIcon(part.Activity);
        _activityManager.OnActivityStarted += AddIcon;
        _activityManager.OnActivityEnded += RemoveIcon;
    }

    public virtual bool SpecialCheckForAddIcon(T part) => true;

    /// <summary>The icon that collects the item, earliest in the sorted list; none when no icon does.</summary>
    public ActivityItemFlyTarget? GetFlyTarget(uint itemConfID)
    {
        foreach (var entry in _icons)
        foreach (var part in entry.Activity.Parts)
            if (
                part is IActivityFlyTarget target
                && target.IsFlyTarget()
                && target.IsFlyItem(itemConfID)
                && entry.Icon is { IsDestroyed: false } icon
            )
                return icon.GetComponent<ActivityItemFlyTarget>();
        return null;
    }

    protected override void OnDestroyed()
    {
        if (_activityManager is not null)
        {
            _activityManager.OnActivityStarted -= AddIcon;
            _activityManager.OnActivityEnded -= RemoveIcon;
        }
        _activityManager = null;
    }

    private void AddIcon(IActivity activity)
    {
        if (activity.FindImplementation<T>() is { } part && SpecialCheckForAddIcon(part))
            LoadIcon(activity, part).Forget();
    }

    private async Task LoadIcon(IActivity activity, T part)
    {
        if (DestroyToken.IsCancellationRequested)
            return;
        var entry = new Activity2Icon(activity, part.SortingOrder);
        Node? icon;
        try
        {
            icon = await Assets.RequestAsync(part.Template, new Assets.Params(true, null, CanBeNull: true));
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (DestroyToken.IsCancellationRequested || IsDestroyed)
        {
            icon?.Destroy();
            return;
        }
        if (icon is null)
        {
            Log.Error("Не удалось загрузить префаб: " + part.Template);
            return;
        }
        entry.Icon = icon;
        if (part.IsFlyTarget() && icon.GetComponent<ActivityItemFlyTarget>() is null)
            icon.AddComponent<ActivityItemFlyTarget>();
        _factory?.InjectRecursive(icon, [.. _deps, activity, .. activity.Parts]);
        icon.SetParent(Node, false);
        _icons.Add(entry);
        Sort();
    }

    private void Sort() => ActivityIconOrder.Sort(_icons);

    private void RemoveIcon(IActivity activity) => ActivityIconOrder.Remove(_icons, activity);
}

/// <summary>The board screen's icons of the running activities at one place beside the board.</summary>
public sealed class UIM2ActivityIconManager : UIActivityBaseIconManager<ActivityM2IconPart>
{
    public Orvane.Schema.EnumActivityM2IconPlace _place;

    public override bool SpecialCheckForAddIcon(ActivityM2IconPart part) => part.Proto.place == _place;
}

/// <summary>An order card's marks of the running activities at one place on the card.</summary>
public sealed class UIM2ActivityOrderIconManager : UIActivityBaseIconManager<ActivityM2OrderIconPart>
{
    public Orvane.Schema.EnumActivityM2OrderIconPlace _place;

    public override bool SpecialCheckForAddIcon(ActivityM2OrderIconPart part) => part.Proto.place == _place;
}
