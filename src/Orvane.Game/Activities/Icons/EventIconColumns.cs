using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// Lays an event icon holder's shown icons out in columns inside its rectangle, top down, so that however many events
/// run at once no icon covers another or leaves the holder. The first column keeps to the holder's starting edge; the
/// next keeps to the other edge when both are used, or stands inwards beside it. When more columns would be needed
/// than are wanted, the icons first shrink together, down to <see cref="MinScale"/>; past that, columns are added as
/// far as the width holds, and only then do the icons shrink further.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class EventIconColumns : Component, ILayoutController
{
    /// <summary>The smallest scale tried in the last resort, when nothing else fits the holder.</summary>
    public const float SmallestScale = 0.3f;

    private const float ScaleStep = 0.05f;

    [NotCopied]
    private readonly List<RectTransform> _children = [];

    [NotCopied]
    private int _seenVersion = -1;

    /// <summary>The width of a column at full scale; an icon stands centred across it at its own size.</summary>
    public float ColumnWidth { get; set; } = 190;

    /// <summary>Between columns, and between icons in a column, at full scale.</summary>
    public Vector2 Spacing { get; set; } = new(16, 16);

    /// <summary>The columns wanted before the icons shrink; 0 takes as many as the width holds at full size.</summary>
    public int Columns { get; set; } = 2;

    /// <summary>How small the icons may grow to keep within <see cref="Columns"/>.</summary>
    public float MinScale { get; set; } = 0.7f;

    /// <summary>The first column keeps to the right edge; otherwise to the left.</summary>
    public bool StartRight { get; set; } = true;

    /// <summary>Columns take turns between the two edges, working inwards; otherwise all grow from the first edge.</summary>
    public bool BothSides { get; set; } = true;

    /// <summary>The scale of the last layout.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>The number of columns of the last layout.</summary>
    public int ColumnCount { get; private set; }

    public void LayoutIfNeeded()
    {
        if (_seenVersion == Node.TransformVersion)
            return;
        LayoutNow();
    }

    public void LayoutNow()
    {
        CollectChildren();
        var size = Node.GetOrAddComponent<RectTransform>().Rect.Size;
        var scale = Fit(size);
        Scale = scale;
        var column = 0;
        var y = 0f;
        var width = ColumnWidth * scale;
        var spacing = Spacing * scale;
        for (var i = 0; i < _children.Count; i++)
        {
            var height = HeightOf(_children[i]) * scale;
            if (y > 0 && y + height > size.Y + 1e-3f)
            {
                column++;
                y = 0;
            }
            var fromStart = !BothSides || column % 2 == 0;
            var depth = BothSides ? column / 2 : column;
            var inset = depth * (width + spacing.X);
            var left = fromStart != StartRight ? inset : size.X - inset - width;
            Place(_children[i], new Vector2(left, y), width, height, scale);
            y += height + spacing.Y;
        }
        ColumnCount = _children.Count == 0 ? 0 : column + 1;
        _seenVersion = Node.TransformVersion;
    }

    /// <summary>The scale the shown icons take in a holder of the given size.</summary>
    public float Fit(Vector2 size)
    {
        if (_children.Count == 0)
            return 1;
        for (var scale = 1f; scale >= SmallestScale - 1e-4f; scale -= ScaleStep)
        {
            var columns = ColumnsAt(size.Y, scale);
            if (columns > MaxColumns(size.X, scale))
                continue;
            if (Columns <= 0 || columns <= Columns || scale <= MinScale + 1e-4f)
                return scale;
        }
        return SmallestScale;
    }

    private int ColumnsAt(float height, float scale)
    {
        var columns = 1;
        var y = 0f;
        foreach (var child in _children)
        {
            var h = HeightOf(child) * scale;
            if (y > 0 && y + h > height + 1e-3f)
            {
                columns++;
                y = 0;
            }
            y += h + Spacing.Y * scale;
        }
        return columns;
    }

    private int MaxColumns(float width, float scale) =>
        Math.Max(1, (int)((width + Spacing.X * scale) / ((ColumnWidth + Spacing.X) * scale) + 1e-4f));

    private static float HeightOf(RectTransform child) =>
        child.Node.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true } e && e.Preferred(1) >= 0
            ? e.Preferred(1)
            : child.Size.Y;

    private void CollectChildren()
    {
        _children.Clear();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rect)
                continue;
            if (child.GetComponent<LayoutElement>() is { IgnoreLayout: true, IsActiveAndEnabled: true })
                continue;
            _children.Add(rect);
        }
    }

    /// <summary>Puts an icon, centred across its column, at an offset from the holder's top-left corner (y downwards).</summary>
    private static void Place(RectTransform child, Vector2 offset, float width, float height, float scale)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft || child.AnchorMax != topLeft)
            child.SetAnchors(topLeft, topLeft);
        var scaled = new Vector3(scale, scale, 1);
        if (child.Node.LocalScale != scaled)
            child.Node.LocalScale = scaled;
        var own = child.Size * scale;
        var x = offset.X + (width - own.X) / 2;
        var pivot = child.Pivot;
        var target = new Vector2(x + own.X * pivot.X, -(offset.Y + (height - own.Y) / 2 + own.Y * (1 - pivot.Y)));
        if (Vector2.DistanceSquared(child.AnchoredPosition, target) > 1e-8f)
            child.AnchoredPosition = target;
    }
}
