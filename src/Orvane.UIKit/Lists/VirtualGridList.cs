/*
 * Lays items out line by line, filling each line across the scroll axis before starting the next.
 * Invalidation copies the chosen axis into an index used on every vector, then sizes the content;
 * the other overrides turn item indices into cell rectangles and scroll positions, and a visible
 * window into item indices. All of them share the same step, cell size plus spacing, so a change
 * to it must be made in each.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>A virtual grid scrolling along one axis, <c>limit</c> cells to a line across it.</summary>
public sealed class VirtualGridList : AbstractVirtualList
{
    /// <summary>The scroll axis.</summary>
    public enum Axis
    {
        /// <summary>
        /// The values double as vector component indices: 0 selects X and 1 selects Y.
        /// </summary>
        Horizontal = 0,
        Vertical = 1,
    }

    public ListPadding padding = new();
    public Axis axis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;

    /// <summary>Cells per line across the scroll axis; at least 1.</summary>
    public int limit = 1;

    /// <summary>
    /// Refreshed from the axis setting only on invalidation, so a changed axis needs an
    /// invalidation to reach the layout.
    /// </summary>
    [NotCopied]
    private int _axis;

    private int Cross => 1 - _axis;

    private RectTransform Content => scrollRect?.Content ?? Rect;

    private float PaddingForAxis(int a) => a == 1 ? padding.top : padding.left;

    public override bool IsContentBiggerThanViewport() => Content.Rect.Size[_axis] > (Viewport?.Rect.Size[_axis] ?? 0);

    protected override void OnInvalidate()
    {
        _axis = (int)axis;
        RecalculateSize(ItemCount());
    }

    protected override void RecalculateSize(int count)
    {
        // Rounds up so that a partly filled line gets full space: 7 items at 3 per line take 3
        // lines. With no items, the spacing term stays at 0 and only padding remains along the
        // scroll axis.
        var lines = (int)Math.Ceiling(count / (double)Math.Max(limit, 1));
        var extent = Vector2.Zero;
        extent[_axis] = cellSize[_axis] * lines + spacing[_axis] * Math.Max(lines - 1, 0);
        extent[Cross] = cellSize[Cross] * limit + spacing[Cross] * Math.Max(limit - 1, 0);
        Content.SetSize(0, extent.X + padding.Horizontal);
        Content.SetSize(1, extent.Y + padding.Vertical);
    }

    public override void PositionCell(Node view, int index)
    {
        var rect = view.GetOrAddComponent<RectTransform>();
        if (view.Parent != Content.Node)
            view.SetParent(Content.Node);
        int line = index / limit,
            slot = index % limit;
        var vertical = _axis == 1;
        rect.SetInsetAndSizeFromParentEdge(
            vertical ? RectTransform.Edge.Top : RectTransform.Edge.Left,
            PaddingForAxis(_axis) + (cellSize[_axis] + spacing[_axis]) * line,
            cellSize[_axis]
        );
        rect.SetInsetAndSizeFromParentEdge(
            vertical ? RectTransform.Edge.Left : RectTransform.Edge.Top,
            PaddingForAxis(Cross) + (cellSize[Cross] + spacing[Cross]) * slot,
            cellSize[Cross]
        );
    }

    protected override Vector2 CalculateRawIndices(Rect window)
    {
        var (start, end) = _axis == 1 ? (window.Y, window.Y + window.Height) : (window.X, window.X + window.Width);
        var pad = PaddingForAxis(_axis);
        var step = cellSize[_axis] + spacing[_axis];
        if (step <= 0)
            return Vector2.Zero;
        // Whole lines are converted to the index of their first cell, without clamping to the item
        // count. For cell size 100, spacing 10, no padding and limit 3, a window from 250 to 600
        // gives 6 and 18; the extra cell size at the end takes in a partly visible line.
        return new Vector2((int)((start - pad) / step) * limit, (int)((end + cellSize[_axis] - pad) / step) * limit);
    }

    public override Vector2 GetCenteredScrollPosition(int index, bool clamped)
    {
        var line = index / limit;
        var visible = Viewport?.Rect.Size[_axis] ?? 0;
        // Puts the line's middle at the viewport's middle: a line starting at 550, with cell size
        // 100 and a viewport of 400, gives 550 - 150 = 400.
        var b = PaddingForAxis(_axis) + (cellSize[_axis] + spacing[_axis]) * line - (visible - cellSize[_axis]) * 0.5f;
        if (clamped)
            b = b < 0 ? 0 : Math.Min(b, Content.Rect.Size[_axis] - visible);
        // Scrolling forward moves the content up, a positive y, or left, a negative x.
        return axis == Axis.Vertical ? new Vector2(0, b) : new Vector2(-b, 0);
    }
}
