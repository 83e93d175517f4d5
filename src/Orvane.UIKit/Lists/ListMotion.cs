using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>The slot geometry and the frame loop that every animated edit of a vertical list is made of.</summary>
public static class ListMotion
{
    /// <summary>The snapshot of one active cell taken when an animation begins.</summary>
    public readonly record struct CellAnimationData(
        int DataIndex,
        RectTransform RectTransform,
        Vector2 StartPosition,
        Vector3 StartScale
    );

    /// <summary>The anchored position of the slot of an index inside the content.</summary>
    public static Vector2 Slot(VirtualVerticalList list, int index)
    {
        var bracket = (list.cellSize + list.spacing) * index + list.padding.top;
        if (list.useParentTransform)
            bracket -= list.Rect.AnchoredPosition.Y;
        return new Vector2(list.padding.left, -bracket);
    }

    /// <summary>Whether any part of the index's slot overlaps the viewport; touching an edge does not count.</summary>
    public static bool IsOnScreen(VirtualVerticalList list, int index)
    {
        if (index < 0 || index >= list.ItemCount() || list.scrollRect?.Content is not { } content)
            return false;
        var top = Slot(list, index).Y + content.AnchoredPosition.Y;
        var height = list.Viewport?.Rect.Height ?? 0;
        return top - list.cellSize < 0 && top > -height;
    }

    public static List<CellAnimationData> CollectVisibleCells(
        IReadOnlyList<(int Index, AbstractVirtualList.Cell Cell)> cells
    )
    {
        var result = new List<CellAnimationData>(cells.Count);
        foreach (var (index, cell) in cells)
            if (!cell.View.IsDestroyed && cell.View.GetComponent<RectTransform>() is { } rect)
                result.Add(new CellAnimationData(index, rect, rect.AnchoredPosition, cell.View.LocalScale));
        return result;
    }

    /// <summary>Slides each entry the selector picks from its start toward a slot, by a share clamped to 0..1.</summary>
    public static void Shift(
        VirtualVerticalList list,
        List<CellAnimationData> cells,
        Func<int, int?> slotOf,
        float share
    )
    {
        var s = Math.Clamp(share, 0, 1);
        foreach (var cell in cells)
            if (slotOf(cell.DataIndex) is { } slot && !cell.RectTransform.IsDestroyed)
                cell.RectTransform.AnchoredPosition = cell.StartPosition + (Slot(list, slot) - cell.StartPosition) * s;
    }

    public static void Revert(List<CellAnimationData> cells)
    {
        foreach (var cell in cells)
            if (!cell.RectTransform.IsDestroyed)
                cell.RectTransform.AnchoredPosition = cell.StartPosition;
    }

    public static void Scale(RectTransform? rect, float k)
    {
        if (rect is { IsDestroyed: false })
            rect.Node.LocalScale = new Vector3(k);
    }

    /// <summary>
    /// Runs <paramref name="step"/> once a frame with the elapsed share of the duration, then <paramref name="final"/>;
    /// answers false, without the final pass, when <paramref name="stopped"/> turns true on the way.
    /// </summary>
    public static async Task<bool> Animate(
        float duration,
        Action<float> step,
        Action final,
        Func<bool> stopped,
        CancellationToken ct
    )
    {
        if (stopped())
            return false;
        var timer = 0f;
        while (timer < duration)
        {
            step(timer / duration);
            timer += World.Current?.Time.DeltaTime ?? duration;
            await Frames.Next(ct).SuppressCancellation();
            if (stopped())
                return false;
        }
        final();
        return true;
    }

    /// <summary>Scrolls the content to a position along a curve, rebuilding the rows it brings into view each frame.</summary>
    public static Task<bool> ScrollContent(
        AbstractVirtualList list,
        Vector2 target,
        float duration,
        Curve curve,
        Func<bool> stopped,
        CancellationToken ct
    )
    {
        if (list.scrollRect is not { Content: { } content } scroll)
            return Task.FromResult(false);
        var start = content.AnchoredPosition;
        void Place(Vector2 at)
        {
            content.AnchoredPosition = at;
            scroll.StopMovement();
            list.UpdateVisibilityDisjoint();
        }
        return Animate(
            duration,
            t => Place(start + (target - start) * Math.Clamp(curve.Evaluate(t), 0, 1)),
            () => Place(target),
            stopped,
            ct
        );
    }

    public static float Duration(float baseDuration, float perElement, int elements, float min, float max) =>
        Math.Clamp(baseDuration + perElement * elements, min, max);
}
