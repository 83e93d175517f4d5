using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Lobby;

/// <summary>How the cells of a tooltip are arranged: one row, full rows, or full rows over a shorter centred last row.</summary>
public enum LayoutType
{
    Horizontal = 0,
    Grid = 1,
    ReverseTree = 2,
}

/// <summary>The rows a number of cells takes: how many, and how many cells in each.</summary>
public sealed class LayoutScheme
{
    public LayoutType LayoutType;
    public int TotalItems;
    public int Rows;
    public int[] ItemsPerRow = [];
}

/// <summary>
/// Lays the item cells of a tooltip out in one row when they are few, else in rows of nearly equal length with the
/// shorter row centred; an odd count ends in a shifted shorter row, an upside-down pyramid. It reports the size it
/// needs, and takes it when asked to.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class AutoTooltipContentLayout : Component, ILayoutController, ILayoutSource
{
    /// <summary>Left, right, top and bottom margins.</summary>
    public Vector4 Padding;
    public int startItemsPerRow = 3;
    public int maxItemsPerRow = 8;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing = new(10, 10);
    public float reverseTreeOffset = 50;
    public bool adjustContainerSize = true;

    [NotCopied]
    private readonly List<RectTransform> _children = [];

    [NotCopied]
    private Vector2 _required;

    [NotCopied]
    private int _seenVersion = -1;

    public Vector2 RequiredSize => _required;

    protected override void OnStarted() => UpdateLayout();

    public void LayoutIfNeeded()
    {
        if (_seenVersion != Node.TransformVersion)
            UpdateLayout();
    }

    public float MinSize(int axis) => adjustContainerSize ? Measure()[axis] : 0;

    public float PreferredSize(int axis) => MinSize(axis);

    public float FlexibleSize(int axis) => 0;

    public void UpdateLayout()
    {
        CalculateLayout();
        _seenVersion = Node.TransformVersion;
    }

    /// <summary>The rows for <paramref name="n"/> cells with the component's row lengths.</summary>
    public LayoutScheme DetermineLayoutScheme(int n)
    {
        if (n <= startItemsPerRow)
            return new LayoutScheme
            {
                LayoutType = LayoutType.Horizontal,
                TotalItems = n,
                Rows = 1,
                ItemsPerRow = [n],
            };
        var k = startItemsPerRow;
        while (2 * k < n && k < Math.Max(maxItemsPerRow, startItemsPerRow))
            k++;
        var rows = (n + k - 1) / k;
        var perRow = new int[rows];
        for (var r = 0; r < rows; r++)
            perRow[r] = r < rows - 1 ? k : n - k * (rows - 1);
        return new LayoutScheme
        {
            LayoutType = n % 2 == 1 ? LayoutType.ReverseTree : LayoutType.Grid,
            TotalItems = n,
            Rows = rows,
            ItemsPerRow = perRow,
        };
    }

    private void CalculateLayout()
    {
        CollectChildren();
        var size = Measure(_children.Count, out var scheme);
        if (scheme is null)
            return;
        if (adjustContainerSize && GetComponent<RectTransform>() is { } own)
        {
            for (var axis = 0; axis < 2; axis++)
                if (MathF.Abs(own.Size[axis] - size[axis]) > 1e-4f)
                    own.SetSize(axis, size[axis]);
        }
        PositionElements(scheme, size.X);
    }

    private Vector2 Measure()
    {
        CollectChildren();
        return Measure(_children.Count, out _);
    }

    private Vector2 Measure(int n, out LayoutScheme? scheme)
    {
        var (left, right, top, bottom) = (Padding.X, Padding.Y, Padding.Z, Padding.W);
        if (n == 0)
        {
            scheme = null;
            _required = new Vector2(left + right, top + bottom);
            return _required;
        }
        scheme = DetermineLayoutScheme(n);
        var columns = scheme.LayoutType switch
        {
            LayoutType.Horizontal => n,
            LayoutType.ReverseTree => scheme.ItemsPerRow[0],
            _ => scheme.ItemsPerRow.Max(),
        };
        var width = columns * cellSize.X + (columns - 1) * spacing.X + left + right;
        var height = scheme.Rows * cellSize.Y + (scheme.Rows - 1) * spacing.Y + top + bottom;
        _required = new Vector2(width, height);
        return _required;
    }

    private void PositionElements(LayoutScheme scheme, float width)
    {
        var (left, right, top) = (Padding.X, Padding.Y, Padding.Z);
        var full = Math.Max(scheme.ItemsPerRow[0], startItemsPerRow);
        var index = 0;
        for (var r = 0; r < scheme.Rows; r++)
        {
            var m = scheme.ItemsPerRow[r];
            var x = left;
            if (m < full)
                x = left + (width - left - right - (cellSize.X * m + spacing.X * (m - 1))) * 0.5f;
            if (scheme.LayoutType == LayoutType.ReverseTree && r > 0 && r == scheme.Rows - 1)
                x += reverseTreeOffset;
            for (var i = 0; i < m; i++)
            {
                if (index >= _children.Count)
                    return;
                Place(_children[index++], x + (cellSize.X + spacing.X) * i, top + (cellSize.Y + spacing.Y) * r);
            }
        }
    }

    // Positions count from the group's top-left corner, as a layout group places its children.
    private void Place(RectTransform child, float x, float y)
    {
        var corner = new Vector2(0, 1);
        if (child.AnchorMin != corner || child.AnchorMax != corner)
            child.SetAnchors(corner, corner);
        if (child.SizeDelta != cellSize)
            child.SizeDelta = cellSize;
        var pivot = child.Pivot;
        var target = new Vector2(x + cellSize.X * pivot.X, -(y + cellSize.Y * (1 - pivot.Y)));
        if (Vector2.DistanceSquared(child.AnchoredPosition, target) > 1e-8f)
            child.AnchoredPosition = target;
    }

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
}
