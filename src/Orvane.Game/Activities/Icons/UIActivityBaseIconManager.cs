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

/// <summary>
/// An order card's marks of the running activities at one place on the card. One mark shown stands at the place as
/// drawn; when several are shown on one card (a rush order that also fills an order chest) they stand side by side
/// across the row the template gives, shrunk together as much as that row needs, so none hides another.
/// </summary>
public sealed class UIM2ActivityOrderIconManager : UIActivityBaseIconManager<ActivityM2OrderIconPart>
{
    public Orvane.Schema.EnumActivityM2OrderIconPlace _place;

    /// <summary>The row the marks may share, from its left to its right edge in this node's units; none when equal.</summary>
    public float _rowLeft;
    public float _rowRight;
    public float _rowGap = 4;

    // Kept from frame to frame: the row is laid out in every late update, and an idle board allocates nothing.
    private readonly List<Node> _shown = [];
    private float[] _widths = [];
    private (float X, float Scale)[] _places = [];

    public override bool SpecialCheckForAddIcon(ActivityM2OrderIconPart part) => part.Proto.place == _place;

    protected override void OnLateUpdate()
    {
        if (_rowRight <= _rowLeft)
            return;
        _shown.Clear();
        // By index: the list read through its interface would box its enumerator every frame.
        var icons = Icons;
        for (var i = 0; i < icons.Count; i++)
            if (icons[i].Icon is { IsDestroyed: false } icon && IsShown(icon))
                _shown.Add(icon);
        var count = _shown.Count;
        if (count == 0)
            return;
        if (_widths.Length < count)
            (_widths, _places) = (new float[count], new (float, float)[count]);
        for (var i = 0; i < count; i++)
            _widths[i] = _shown[i].GetComponent<RectTransform>()?.SizeDelta.X ?? 0;
        FillRowPlaces(_widths.AsSpan(0, count), _rowLeft, _rowRight, _rowGap, _places);
        for (var i = 0; i < count; i++)
        {
            var (x, scale) = _places[i];
            if (_shown[i].GetComponent<RectTransform>() is { } rect && rect.AnchoredPosition.X != x)
                rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
            var wanted = new System.Numerics.Vector3(scale, scale, 1);
            if (_shown[i].LocalScale != wanted)
                _shown[i].LocalScale = wanted;
        }
    }

    // A mark is shown while its visibility shows its picture; one without a visibility is always shown.
    private static bool IsShown(Node icon) =>
        icon.ActiveSelf
        && (
            icon.GetComponent<UIActivityOrderIconVisibility>() is not { } visibility
            || visibility._pivot?.ActiveSelf != false
        );

    /// <summary>
    /// Where each of the marks of these widths stands, its centre and scale: a lone mark at the place as drawn (0,
    /// unscaled); several centred on the row, one scale for all, no larger than drawn, that fits them with the gaps.
    /// </summary>
    public static (float X, float Scale)[] RowPlaces(IReadOnlyList<float> widths, float left, float right, float gap)
    {
        var places = new (float X, float Scale)[widths.Count];
        FillRowPlaces([.. widths], left, right, gap, places);
        return places;
    }

    private static void FillRowPlaces(
        ReadOnlySpan<float> widths,
        float left,
        float right,
        float gap,
        Span<(float X, float Scale)> places
    )
    {
        if (widths.Length == 0)
            return;
        if (widths.Length == 1)
        {
            places[0] = (0, 1);
            return;
        }
        var total = 0f;
        foreach (var width in widths)
            total += width;
        var gaps = gap * (widths.Length - 1);
        var scale = total <= 0 ? 1 : Math.Clamp((right - left - gaps) / total, 0, 1);
        var x = (left + right) / 2 - (total * scale + gaps) / 2;
        for (var i = 0; i < widths.Length; i++)
        {
            places[i] = (x + widths[i] * scale / 2, scale);
            x += widths[i] * scale + gap;
        }
    }
}
