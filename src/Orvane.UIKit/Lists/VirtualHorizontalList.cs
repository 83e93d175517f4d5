/*
 * Places column i at the left padding plus i steps of cell size and spacing. Sizing, cell
 * placement, the visible index range and centring all derive from that formula, so they must
 * change together. Without a scroll view content, the list's own rectangle is used.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>A virtual list of one row of equal columns; it sizes and fills the scroll view's content.</summary>
public sealed class VirtualHorizontalList : AbstractVirtualList
{
    public ListPadding padding = new();
    public float cellSize;
    public float spacing;

    /// <summary>When above 0, the content height to set; otherwise the content keeps its height.</summary>
    public float height;

    private RectTransform Content => scrollRect?.Content ?? Rect;

    private float ViewportWidth => Viewport?.Rect.Width ?? 0;

    public override bool IsContentBiggerThanViewport() => Content.Rect.Width > ViewportWidth;

    protected override void OnInvalidate() => RecalculateSize(ItemCount());

    protected override void RecalculateSize(int count)
    {
        // There is one gap fewer than there are columns, and the floor of 0 stops an empty list
        // from subtracting a gap.
        Content.SetSize(0, cellSize * count + padding.Horizontal + spacing * Math.Max(count - 1, 0));
        if (height > 0)
            Content.SetSize(1, height);
    }

    public override void PositionCell(Node view, int index)
    {
        var rect = view.GetOrAddComponent<RectTransform>();
        if (view.Parent != Content.Node)
            view.SetParent(Content.Node);
        // Anchored to the parent's full left edge, so the negative SizeDelta height leaves room
        // for the vertical padding.
        rect.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(cellSize, -padding.Vertical);
        rect.AnchoredPosition = new Vector2((cellSize + spacing) * index + padding.left, -padding.top);
    }

    protected override Vector2 CalculateRawIndices(Rect window)
    {
        var step = cellSize + spacing;
        if (step <= 0)
            return Vector2.Zero;
        // With cell size 100, spacing 10 and no padding, a window from 250 to 550 gives 2 and 5.
        return new Vector2(
            (int)((window.X - padding.left) / step),
            (int)((window.X + window.Width + cellSize - padding.left) / step)
        );
    }

    public override Vector2 GetCenteredScrollPosition(int index, bool clamped)
    {
        var x = (ViewportWidth - cellSize) * 0.5f - ((cellSize + spacing) * index + padding.left);
        // The inner maximum keeps the lower bound at or below 0, as Math.Clamp throws when its
        // bounds cross; content narrower than the viewport therefore yields 0.
        if (clamped)
            x = Math.Clamp(x, -Math.Max(Content.Rect.Width - ViewportWidth, 0), 0);
        return new Vector2(x, 0);
    }
}
