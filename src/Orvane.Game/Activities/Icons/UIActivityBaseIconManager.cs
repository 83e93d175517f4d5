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
    where T : class, IActivityPart, IActivityPrefabPart, IActivityFlyTarget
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
            icon = await Assets.RequestAsync(part.Prefab, new Assets.Params(true, null, CanBeNull: true));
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
            Log.Error("Не удалось загрузить префаб: " + part.Prefab);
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
/// drawn. When several are shown on one card (a rush order that also fills an order chest), the first keeps that place
/// and the others stand beside it in the area beyond, past the card's middle, while that area is free; when it is not
/// (a timed order's time stands there), they all share the area around the place, side by side in rows, shrunk
/// together as much as that area needs. Either way none hides another.
/// </summary>
public sealed class UIM2ActivityOrderIconManager : UIActivityBaseIconManager<ActivityM2OrderIconPart>
{
    public Orvane.Schema.EnumActivityM2OrderIconPlace _place;

    /// <summary>The area the marks may share, its edges in this node's units (y upwards); none when it is empty.</summary>
    public float _shareLeft;
    public float _shareRight;
    public float _shareBottom;
    public float _shareTop;
    public float _shareGap = 4;

    /// <summary>
    /// The area beyond, from its left to its right edge in this node's units, as high as the shared one; none when
    /// empty. It is free while <see cref="_beyondTakenBy"/> is hidden.
    /// </summary>
    public float _beyondLeft;
    public float _beyondRight;
    public Node? _beyondTakenBy;

    // Kept from frame to frame: the marks are laid out in every late update, and an idle board allocates nothing.
    private readonly List<Node> _shown = [];
    private System.Numerics.Vector2[] _sizes = [];
    private (float X, float Y, float Scale)[] _places = [];

    public override bool SpecialCheckForAddIcon(ActivityM2OrderIconPart part) => part.Proto.place == _place;

    private Rect Area => Rect.FromMinMax(new(_shareLeft, _shareBottom), new(_shareRight, _shareTop));

    private Rect? Beyond =>
        _beyondRight > _beyondLeft && _beyondTakenBy is not { ActiveSelf: true }
            ? Rect.FromMinMax(new(_beyondLeft, _shareBottom), new(_beyondRight, _shareTop))
            : null;

    protected override void OnLateUpdate()
    {
        if (_shareRight <= _shareLeft || _shareTop <= _shareBottom)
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
        if (_sizes.Length < count)
            (_sizes, _places) = (new System.Numerics.Vector2[count], new (float, float, float)[count]);
        for (var i = 0; i < count; i++)
            _sizes[i] = _shown[i].GetComponent<RectTransform>()?.SizeDelta ?? default;
        FillPlaces(_sizes.AsSpan(0, count), Area, Beyond, _shareGap, _places);
        for (var i = 0; i < count; i++)
        {
            var (x, y, scale) = _places[i];
            var wanted = new System.Numerics.Vector2(x, y);
            if (_shown[i].GetComponent<RectTransform>() is { } rect && rect.AnchoredPosition != wanted)
                rect.AnchoredPosition = wanted;
            var scaled = new System.Numerics.Vector3(scale, scale, 1);
            if (_shown[i].LocalScale != scaled)
                _shown[i].LocalScale = scaled;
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
    /// Where each of the marks of these sizes stands, its centre and scale. A lone mark stands at the place as drawn
    /// (0, 0, unscaled); so does the first of several when an area <paramref name="beyond"/> is free, the others in it
    /// from its left edge. Otherwise they all share <paramref name="area"/>, centred in it. Marks laid in an area stand
    /// in rows of cells as large as the largest mark, as many to a row as lets them be largest, first mark first; one
    /// scale for all, no larger than drawn.
    /// </summary>
    public static (float X, float Y, float Scale)[] Places(
        IReadOnlyList<System.Numerics.Vector2> sizes,
        Rect area,
        Rect? beyond,
        float gap
    )
    {
        var places = new (float X, float Y, float Scale)[sizes.Count];
        FillPlaces([.. sizes], area, beyond, gap, places);
        return places;
    }

    private static void FillPlaces(
        ReadOnlySpan<System.Numerics.Vector2> sizes,
        Rect area,
        Rect? beyond,
        float gap,
        Span<(float X, float Y, float Scale)> places
    )
    {
        if (sizes.Length == 0)
            return;
        if (sizes.Length == 1 || beyond is not null)
            places[0] = (0, 0, 1);
        if (sizes.Length == 1)
            return;
        if (beyond is { } rest)
            FillGrid(sizes[1..], rest, gap, fromLeft: true, places[1..]);
        else
            FillGrid(sizes, area, gap, fromLeft: false, places);
    }

    private static void FillGrid(
        ReadOnlySpan<System.Numerics.Vector2> sizes,
        Rect area,
        float gap,
        bool fromLeft,
        Span<(float X, float Y, float Scale)> places
    )
    {
        var count = sizes.Length;
        var cell = System.Numerics.Vector2.Zero;
        foreach (var size in sizes)
            cell = System.Numerics.Vector2.Max(cell, size);
        var (perRow, scale) = (count, 0f);
        for (var across = count; across >= 1; across--)
        {
            var rows = (count + across - 1) / across;
            var fit = Math.Min(1, Math.Min(Fit(area.Width, across, cell.X, gap), Fit(area.Height, rows, cell.Y, gap)));
            // On a tie the longer row wins: one row reads as the lone mark's place does.
            if (fit > scale + 1e-4f)
                (perRow, scale) = (across, fit);
        }
        var step = cell * scale + new System.Numerics.Vector2(gap);
        var rowCount = (count + perRow - 1) / perRow;
        var top = area.Center.Y + (rowCount * step.Y - gap) / 2;
        for (var i = 0; i < count; i++)
        {
            var (row, column) = Math.DivRem(i, perRow);
            var inRow = Math.Min(perRow, count - row * perRow);
            var left = fromLeft ? area.X : area.Center.X - (inRow * step.X - gap) / 2;
            places[i] = (left + column * step.X + cell.X * scale / 2, top - row * step.Y - cell.Y * scale / 2, scale);
        }
    }

    // The scale at which this many cells of this length, with the gaps between them, fill the room's length.
    private static float Fit(float room, int cells, float length, float gap) =>
        length <= 0 ? 1 : Math.Max(0, (room - gap * (cells - 1)) / (cells * length));
}
