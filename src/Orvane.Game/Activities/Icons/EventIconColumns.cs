using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// Lays an event icon holder's shown icons out in columns inside its rectangle, top down, so that however many events
/// run at once no icon covers another, leaves the holder or stands on a kept-out area (such as the town's buildings
/// seen through the holder). The first column keeps to the holder's starting edge; the next keeps to the other edge
/// when both are used, or stands inwards beside it; an icon that would land on a kept-out area moves down past it.
/// When more columns would be needed than are wanted, the icons first shrink together, down to
/// <see cref="MinScale"/>; past that, columns are added as far as the width and <see cref="MostColumns"/> allow, and
/// only then do the icons shrink further, down to <see cref="FloorScale"/>. A holder narrower than
/// <see cref="ColumnWidth"/> shrinks them as far as its one column needs. No column holds more than
/// <see cref="MostInColumn"/> icons. When even that does not hold them all, the last free place shows the
/// <see cref="More"/> button, which opens the next page of the rest in the columns beyond, the icons shown first and
/// More itself keeping their places. The town's buildings keep their ground even when that leaves only a few places a
/// page; only when they leave the first page no place for an icon and More (a town zoomed in, whose buildings fill the
/// holder) do kept-out areas give way, the largest first, so the icons stand over what is left rather than on no page.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class EventIconColumns : Component, ILayoutController
{
    /// <summary>The smallest scale tried in the last resort, when nothing else fits the holder.</summary>
    public const float SmallestScale = 0.3f;

    private const float ScaleStep = 0.05f;

    [NotCopied]
    private readonly List<RectTransform> _children = [];

    // Icons put aside because they belong to another page; they come back when their page is shown.
    [NotCopied]
    private readonly HashSet<Node> _parked = [];

    [NotCopied]
    private readonly List<Node> _lost = [];

    [NotCopied]
    private readonly List<Slot> _slots = [];

    [NotCopied]
    private readonly List<Slot> _first = [];

    [NotCopied]
    private readonly List<Rect> _keepOut = [];

    [NotCopied]
    private readonly List<Rect> _seenKeepOut = [];

    // The kept-out areas the layout flows around: those asked for, less any that gave way for want of room.
    [NotCopied]
    private readonly List<Rect> _honoured = [];

    [NotCopied]
    private int _seenVersion = -1;

    [NotCopied]
    private int _seenCount = -1;

    [NotCopied]
    private bool _moreWired;

    /// <summary>The width of a column at full scale; an icon stands centred across it at its own size.</summary>
    public float ColumnWidth { get; set; } = 190;

    /// <summary>Between columns, and between icons in a column, at full scale.</summary>
    public Vector2 Spacing { get; set; } = new(16, 16);

    /// <summary>The columns wanted before the icons shrink; 0 takes as many as the width holds at full size.</summary>
    public int Columns { get; set; } = 2;

    /// <summary>The most columns ever laid out, however wide the holder; 0 takes as many as the width holds.</summary>
    public int MostColumns { get; set; }

    /// <summary>The most icons one column holds, however tall the holder; 0 sets no limit.</summary>
    public int MostInColumn { get; set; }

    /// <summary>How small the icons may grow to keep within <see cref="Columns"/>.</summary>
    public float MinScale { get; set; } = 0.7f;

    /// <summary>How small the icons may grow at all; past it they are shown a page at a time.</summary>
    public float FloorScale { get; set; } = SmallestScale;

    /// <summary>The first column keeps to the right edge; otherwise to the left.</summary>
    public bool StartRight { get; set; } = true;

    /// <summary>Columns take turns between the two edges, working inwards; otherwise all grow from the first edge.</summary>
    public bool BothSides { get; set; } = true;

    /// <summary>
    /// The button that turns the page when not every icon fits: it takes an icon's place, and is hidden otherwise.
    /// </summary>
    public Node? More { get; set; }

    /// <summary>
    /// Fills the list with the areas no icon may stand on, in the holder's own units from its top-left corner (y
    /// downwards); asked before every layout.
    /// </summary>
    public Action<List<Rect>>? KeepOut { get; set; }

    /// <summary>The scale of the last layout.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The number of columns of the last layout.</summary>
    public int ColumnCount { get; private set; }

    /// <summary>The page of icons shown when they do not all fit at once.</summary>
    public int Page { get; private set; }

    /// <summary>How many pages the icons take; 1 when they all fit.</summary>
    public int PageCount { get; private set; } = 1;

    /// <summary>Turns to the next page of icons, after the last back to the first.</summary>
    public void NextPage()
    {
        Page = PageCount <= 1 ? 0 : (Page + 1) % PageCount;
        LayoutNow();
    }

    public void LayoutIfNeeded()
    {
        ReadKeepOut();
        if (_seenVersion == Node.TransformVersion && _seenCount == CountChildren() && SameKeepOut())
            return;
        LayoutNow();
    }

    public void LayoutNow()
    {
        WireMore();
        ReadKeepOut();
        CollectChildren();
        var size = Node.GetOrAddComponent<RectTransform>().Rect.Size;
        var scale = FitRoom(size);
        Scale = scale;
        var slots = Arrange(size, scale, 0, _children.Count, 0, MaxColumns(size.X, scale), MostInColumn);
        if (slots.Count < _children.Count && slots.Count > 1)
            LayOutPaged(size, scale, slots);
        else
            LayOutAll(slots, scale);
        _seenVersion = Node.TransformVersion;
        _seenCount = CountChildren();
        _seenKeepOut.Clear();
        _seenKeepOut.AddRange(_keepOut);
    }

    private void LayOutAll(List<Slot> slots, float scale)
    {
        PageCount = 1;
        Page = 0;
        // A holder with no room yet (before its first layout, or shrunk to nothing) shows no icon.
        for (var i = 0; i < _children.Count; i++)
        {
            var onPage = i < slots.Count;
            Park(_children[i].Node, !onPage);
            if (onPage)
                Place(_children[i], slots[i], scale);
        }
        ShowMore(false, default, scale);
        ColumnCount = slots.Count == 0 ? 0 : slots[^1].Column + 1;
    }

    // The first icons keep their places on every page, with More last among them, so that a tap on More never puts
    // another icon under the pointer: the others open a page at a time in the columns beyond. Only a holder too
    // narrow for any column beyond turns its first places over to the next page instead.
    private void LayOutPaged(Vector2 size, float scale, List<Slot> slots)
    {
        _first.Clear();
        _first.AddRange(slots);
        var kept = _first.Count - 1;
        var rest = _children.Count - kept;
        var columns = MaxColumns(size.X, scale, false);
        var beyond = Arrange(size, scale, kept, rest, _first[^1].Column + 1, columns, MostInColumn);
        var turnsOver = beyond.Count == 0;
        if (turnsOver)
            beyond.AddRange(_first.Take(kept));
        var perPage = beyond.Count;
        PageCount = 1 + (rest + perPage - 1) / perPage;
        Page = Math.Min(Page, PageCount - 1);
        var from = kept + (Page - 1) * perPage;
        for (var i = 0; i < _children.Count; i++)
        {
            var first = i < kept && (Page == 0 || !turnsOver);
            var later = Page > 0 && i >= from && i < from + perPage;
            Park(_children[i].Node, !first && !later);
            if (first)
                Place(_children[i], _first[i], scale);
            else if (later)
                Place(_children[i], beyond[i - from], scale);
        }
        ShowMore(true, _first[^1], scale);
        var last = Page > 0 ? beyond[Math.Min(perPage, _children.Count - from) - 1] : _first[^1];
        ColumnCount = Math.Max(_first[^1].Column, last.Column) + 1;
    }

    // Fits the icons around the kept-out areas while those leave the first page a place for an icon and one for More
    // (the rest open a page at a time); only when they leave less does the largest area give way, then the next.
    private float FitRoom(Vector2 size)
    {
        _honoured.Clear();
        if (_keepOut.Count == 0 || _children.Count == 0)
            return Fit(size);
        var wanted = Math.Min(_children.Count, 2);
        _honoured.AddRange(_keepOut);
        _honoured.Sort((a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        while (true)
        {
            var scale = Fit(size);
            if (_honoured.Count == 0 || Places(size, scale) >= wanted)
                return scale;
            _honoured.RemoveAt(0);
        }
    }

    private int Places(Vector2 size, float scale) =>
        Arrange(size, scale, 0, _children.Count, 0, MaxColumns(size.X, scale), MostInColumn).Count;

    /// <summary>The scale the shown icons take in a holder of the given size.</summary>
    public float Fit(Vector2 size)
    {
        if (_children.Count == 0)
            return 1;
        var floor = Math.Max(SmallestScale, FloorScale);
        for (var scale = 1f; scale >= floor - 1e-4f; scale -= ScaleStep)
        {
            // A holder narrower than a column shrinks its icons until the one column fits across it.
            if (ColumnWidth * scale > size.X + 1e-3f)
                continue;
            var slots = Arrange(size, scale, 0, _children.Count, 0, MaxColumns(size.X, scale), MostInColumn);
            if (slots.Count < _children.Count)
                continue;
            var columns = slots[^1].Column + 1;
            if (Columns <= 0 || columns <= Columns || scale <= MinScale + 1e-4f)
                return scale;
        }
        return floor;
    }

    /// <summary>A place for one icon: its cell's top-left corner from the holder's, its size, and its column.</summary>
    private readonly record struct Slot(Vector2 Offset, float Width, float Height, int Column);

    // Walks the columns edge by edge from the given one, top down, skipping kept-out areas, until the icons from the
    // given one or the columns run out. Fills and answers the one list of slots the layout keeps, so that a layout
    // allocates nothing.
    private List<Slot> Arrange(
        Vector2 size,
        float scale,
        int from,
        int count,
        int column,
        int columns,
        int mostInColumn
    )
    {
        var slots = _slots;
        slots.Clear();
        var width = ColumnWidth * scale;
        var spacing = Spacing * scale;
        var y = 0f;
        var inColumn = 0;
        while (slots.Count < count && column < columns)
        {
            var height = HeightOf(_children[from + slots.Count]) * scale;
            var left = ColumnLeft(size.X, column, width, spacing.X);
            var cell = new Rect(left, y, width, height);
            if (y + height > size.Y + 1e-3f || mostInColumn > 0 && inColumn >= mostInColumn)
            {
                column++;
                y = 0;
                inColumn = 0;
                continue;
            }
            if (BlockedBelow(cell) is { } bottom)
            {
                y = bottom + spacing.Y;
                continue;
            }
            slots.Add(new Slot(new Vector2(left, y), width, height, column));
            inColumn++;
            y += height + spacing.Y;
        }
        return slots;
    }

    private float ColumnLeft(float holderWidth, int column, float width, float spacing)
    {
        var fromStart = !BothSides || column % 2 == 0;
        var depth = BothSides ? column / 2 : column;
        var inset = depth * (width + spacing);
        return fromStart != StartRight ? inset : holderWidth - inset - width;
    }

    // The lowest bottom edge of the kept-out areas a cell lands on, or null when it is clear.
    private float? BlockedBelow(Rect cell)
    {
        float? bottom = null;
        foreach (var area in _honoured)
            if (Overlap(cell, area))
                bottom = Math.Max(bottom ?? area.YMax, area.YMax);
        return bottom;
    }

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > 1e-3f && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > 1e-3f;

    private int MaxColumns(float width, float scale, bool limited = true)
    {
        var fit = Math.Max(1, (int)((width + Spacing.X * scale) / ((ColumnWidth + Spacing.X) * scale) + 1e-4f));
        return limited && MostColumns > 0 ? Math.Min(MostColumns, fit) : fit;
    }

    private bool SameKeepOut()
    {
        if (_keepOut.Count != _seenKeepOut.Count)
            return false;
        for (var i = 0; i < _keepOut.Count; i++)
            if (_keepOut[i] != _seenKeepOut[i])
                return false;
        return true;
    }

    private void ReadKeepOut()
    {
        _keepOut.Clear();
        KeepOut?.Invoke(_keepOut);
    }

    private void WireMore()
    {
        if (_moreWired || More?.GetComponent<Button>() is not { } button)
            return;
        button.Clicked += NextPage;
        _moreWired = true;
    }

    private void ShowMore(bool shown, Slot slot, float scale)
    {
        if (More is null)
            return;
        if (More.ActiveSelf != shown)
            More.SetActive(shown);
        if (shown && More.GetComponent<RectTransform>() is { } rect)
            Place(rect, slot, scale);
    }

    private void Park(Node icon, bool parked)
    {
        if (parked == _parked.Contains(icon))
            return;
        if (parked)
            _parked.Add(icon);
        else
            _parked.Remove(icon);
        icon.SetActive(!parked);
    }

    private int CountChildren()
    {
        var count = 0;
        foreach (var child in Node.Children)
            if (Counts(child))
                count++;
        return count;
    }

    private static float HeightOf(RectTransform child) =>
        child.Node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e && e.Preferred(1) >= 0
            ? e.Preferred(1)
            : child.Size.Y;

    private void CollectChildren()
    {
        _children.Clear();
        ForgetLostParked();
        foreach (var child in Node.Children)
            if (Counts(child) && child.GetComponent<RectTransform>() is { } rect)
                _children.Add(rect);
    }

    // A parked icon destroyed or taken elsewhere is no longer this holder's to bring back.
    private void ForgetLostParked()
    {
        if (_parked.Count == 0)
            return;
        _lost.Clear();
        foreach (var node in _parked)
            if (node.IsDestroyed || node.Parent != Node)
                _lost.Add(node);
        foreach (var node in _lost)
            _parked.Remove(node);
    }

    // An icon counts while it is up and takes room, or while it waits on another page.
    private bool Counts(Node child)
    {
        if (child == More || !(child.ActiveSelf || _parked.Contains(child)))
            return false;
        return child.GetComponent<LayoutElement>() is not { IgnoreLayout: true, Enabled: true };
    }

    /// <summary>Puts an icon, centred in its slot, at an offset from the holder's top-left corner (y downwards).</summary>
    private static void Place(RectTransform child, Slot slot, float scale)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
            child.SetAnchors(topLeft, topLeft);
        var scaled = new Vector3(scale, scale, 1);
        if (child.Node.LocalScale != scaled)
            child.Node.LocalScale = scaled;
        var own = child.Size * scale;
        var x = slot.Offset.X + (slot.Width - own.X) / 2;
        var pivot = child.Pivot;
        var target = new Vector2(
            x + own.X * pivot.X,
            -(slot.Offset.Y + (slot.Height - own.Y) / 2 + own.Y * (1 - pivot.Y))
        );
        if (Vector2.DistanceSquared(child.AnchoredPosition, target) > 1e-8f)
            child.AnchoredPosition = target;
    }
}
