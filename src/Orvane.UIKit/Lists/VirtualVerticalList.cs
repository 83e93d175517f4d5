/*
 * Lays out equal rows from the top down by one rule: row i starts at (cellSize + spacing) * i +
 * padding.top. PositionCell, CalculateRawIndices and GetCenteredScrollPosition rest on that rule,
 * so a change to one must be made in the others too. An invalidation sets the content height from
 * the source's item count.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>A virtual list of one column of equal rows; its own rectangle is the content it sizes and fills.</summary>
public class VirtualVerticalList : AbstractVirtualList
{
    public ListPadding padding = new();
    public float cellSize;
    public float spacing;

    /// <summary>The content height last computed.</summary>
    [NotCopied]
    public float size;

    /// <summary>The item count of the last layout: the rows shown before a staged edit changed the source's count.</summary>
    [NotCopied]
    public int laidOutCount;

    /// <summary>
    /// With cellSize 100, spacing 10 and a vertical padding of 20, three rows take 300 + 20 + 20 =
    /// 340; for zero rows Math.Max keeps the spacing from going negative and only the padding
    /// remains.
    /// </summary>
    public float CalculateSize(int count) => cellSize * count + padding.Vertical + spacing * Math.Max(count - 1, 0);

    public override bool IsContentBiggerThanViewport() => ContentHeight > ViewportHeight;

    protected override void OnInvalidate() => RecalculateSize(ItemCount());

    protected override void RecalculateSize(int count)
    {
        laidOutCount = count;
        size = CalculateSize(count);
        Rect.SetSize(1, size);
    }

    public override void PositionCell(Node view, int index)
    {
        var rect = view.GetOrAddComponent<RectTransform>();
        if (view.Parent != Node)
            view.SetParent(Node);
        rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(-padding.Horizontal, cellSize);
        rect.AnchoredPosition = new Vector2(padding.left, -((cellSize + spacing) * index + padding.top));
    }

    protected override Vector2 CalculateRawIndices(Rect window)
    {
        var step = cellSize + spacing;
        if (step <= 0)
            return Vector2.Zero;
        // With a step of 110, rows of 100, no padding and a window from 250 of height 400, this
        // gives 2 and 6. The cast cuts toward zero, and nothing here limits the result to existing
        // items.
        return new Vector2(
            (int)((window.Y - padding.top) / step),
            (int)((window.Y + window.Height + cellSize - padding.top) / step)
        );
    }

    public override Vector2 GetCenteredScrollPosition(int index, bool clamped)
    {
        var y = (cellSize + spacing) * index + padding.top;
        if (useParentTransform)
            y -= Rect.AnchoredPosition.Y;
        // Half of the viewport's free height goes above the row; content shorter than the viewport
        // yields 0.
        y -= (ViewportHeight - cellSize) / 2;
        return new Vector2(0, Math.Clamp(y, 0, Math.Max(ContentHeight - ViewportHeight, 0)));
    }

    protected float ViewportHeight => Viewport?.Rect.Height ?? 0;

    protected float ContentHeight => scrollRect?.Content?.Rect.Height ?? Rect.Rect.Height;
}
