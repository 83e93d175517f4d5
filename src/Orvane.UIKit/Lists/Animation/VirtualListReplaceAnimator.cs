/*
 * Plays the swap of one list row for another in two phases with a pause between them.
 * ReplaceAnimated prepares both cells up front, shrinks the old row while the rows after it close
 * the gap, then opens a gap at the new index and grows the new cell there. The list's own
 * bookkeeping keeps the old indices through both phases; Finish makes the removal and the
 * insertion final together. Any earlier exit after the start passes through ResetOnCancel, which
 * restores the old cell and pools the new one. The scroll position is left alone, so a row that is
 * off screen gets no cell animation.
 */
using System.Numerics;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists.Animation;

/// <summary>Shows one row leaving and another arriving: a remove phase, a pause, then an insert phase.</summary>
public sealed class VirtualListReplaceAnimator : VirtualListAnimatorBase
{
    public float _delayBeforeAnimation = 0.15f;
    public float _delayBetweenAnimations = 0.15f;
    /// <summary>
    /// Both phases take fixed times, however many rows have to slide.
    /// </summary>
    public float _removeDuration = 0.32f;
    public float _insertDuration = 0.32f;
    public Curve _removeScaleCurve = Curve.SmoothStep();
    public Curve _removeShiftCurve = Curve.SmoothStep();
    public Curve _insertScaleCurve = Curve.SmoothStep();
    public Curve _insertShiftCurve = Curve.SmoothStep();

    /// <summary>
    /// Set while the animator still has to hand the new cell on; stays null when the new slot is
    /// off screen.
    /// </summary>
    [NotCopied]
    private AbstractVirtualList.Cell? _insertingCell;

    [NotCopied]
    private RectTransform? _removingCellRT;

    [NotCopied]
    private Vector2 _removingCellBasePivot;

    [NotCopied]
    private Vector2 _insertingCellBasePivot;

    /// <summary>
    /// Replaces the row at <paramref name="removeIndex"/> by a new one at <paramref name="insertIndex"/> (an index of
    /// the list after the replace); answers true only when both phases ran and the list was updated.
    /// </summary>
    public async Task<bool> ReplaceAnimated(
        int removeIndex,
        int insertIndex,
        Action? onRemoveFinish = null,
        Action? onInsertFinish = null,
        CancellationToken token = default
    )
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _destroyToken);
        var ct = linked.Token;
        if (!CanStart(ct))
            return false;
        var count = List.ItemCount();
        // One count serves both checks, as a replacement leaves the number of rows unchanged.
        if (removeIndex < 0 || removeIndex >= count || insertIndex < 0 || insertIndex >= count)
            return false;
        Begin();
        List<CellAnimationData>? snapshot = null;
        RectTransform? insertingRT = null;
        var finished = false;
        try
        {
            if (!await Wait(_delayBeforeAnimation, ct))
                return false;
            PrepareRemovedCell(removeIndex);
            insertingRT = PrepareNewCell(insertIndex);
            snapshot = CollectVisibleCells();
            if (!await RunRemoveAnimation(snapshot, removeIndex, ct))
                return false;
            // Reports the end of the first phase, not of the replacement: the list still holds the
            // old row, and a stop after this point makes the method return false.
            onRemoveFinish?.Invoke();
            if (!await Wait(_delayBetweenAnimations, ct))
                return false;
            insertingRT?.Node.SetAsLastSibling();
            // Taken again because the first phase moved the rows, and the second slide has to
            // start from where they stand now.
            snapshot = CollectVisibleCells();
            if (!await RunInsertAnimation(snapshot, insertingRT, removeIndex, insertIndex, ct))
                return false;
            RestoreInsertingPivot(insertingRT);
            Finish(removeIndex, insertIndex, onInsertFinish);
            finished = true;
            return true;
        }
        finally
        {
            if (!finished)
            {
                if (snapshot is not null)
                    RevertSnapshot(snapshot);
                ResetOnCancel(insertingRT);
            }
            Cleanup();
        }
    }

    private void PrepareRemovedCell(int removeIndex)
    {
        _removingCellRT = null;
        // Off screen there is nothing to shrink. The field stays null, and the rest of the run
        // works without the cell.
        if (!IsIndexVisibleOnScreen(removeIndex))
            return;
        foreach (var (index, cell) in Adapter.ActiveCellsList)
            if (index == removeIndex)
            {
                _removingCellRT = cell.View.IsDestroyed ? null : cell.View.GetComponent<RectTransform>();
                break;
            }
        if (_removingCellRT is not { } rect)
            return;
        _removingCellBasePivot = rect.Pivot;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.Node.SetAsLastSibling();
    }

    /// <summary>The new row's cell, made now at zero scale, when its slot is on screen.</summary>
    private RectTransform? PrepareNewCell(int insertIndex)
    {
        if (!IsIndexVisibleOnScreen(insertIndex))
            return null;
        var template = Adapter.PrefabAt(insertIndex);
        var cell = Adapter.GetFromPool(template) ?? Adapter.CreateCell(template, insertIndex);
        // Recorded before the item is bound, so that ResetOnCancel can pool the cell even if
        // binding throws.
        _insertingCell = cell;
        Adapter.PositionCell(cell.View, insertIndex);
        cell.View.SetActive(true);
        Adapter.SetItem(cell.View, insertIndex);
        var rect = cell.View.GetComponent<RectTransform>();
        if (rect is not null)
        {
            // The cell is active from now on but stays invisible at zero scale through the whole
            // remove phase and the pause.
            cell.View.LocalScale = Vector3.Zero;
            _insertingCellBasePivot = rect.Pivot;
            rect.Pivot = new Vector2(0.5f, 1);
        }
        return rect;
    }

    private Task<bool> RunRemoveAnimation(List<CellAnimationData> snapshot, int removeIndex, CancellationToken ct)
    {
        // With removeIndex 1, row 2 heads for slot 1 and row 3 for slot 2; rows 0 and 1 get null.
        Func<int, int?> after = i => i > removeIndex ? i - 1 : null;
        return Animate(
            _removeDuration,
            t =>
            {
                Shift(snapshot, after, _removeShiftCurve.Evaluate(t));
                Scale(_removingCellRT, 1 - _removeScaleCurve.Evaluate(t));
            },
            () =>
            {
                Shift(snapshot, after, 1);
                Scale(_removingCellRT, 0);
            },
            ct
        );
    }

    private Task<bool> RunInsertAnimation(
        List<CellAnimationData> snapshot,
        RectTransform? insertingRT,
        int removeIndex,
        int insertIndex,
        CancellationToken ct
    )
    {
        // The snapshot still carries the old indices, so each is first turned into its slot after
        // the removal, then moved down if the new row goes at or above it. Removing 1 and
        // inserting at 3: old row 3 becomes 2 and gets null, keeping that slot, while old row 4
        // becomes 3 and heads for 4. Removing 3 and inserting at 1: old row 2 heads for 3, and old
        // row 4 becomes 3 and returns to 4.
        Func<int, int?> opened = d =>
        {
            var e = d > removeIndex ? d - 1 : d;
            return e >= insertIndex ? e + 1 : null;
        };
        return Animate(
            _insertDuration,
            t =>
            {
                Shift(snapshot, opened, _insertShiftCurve.Evaluate(t));
                Scale(insertingRT, _insertScaleCurve.Evaluate(t));
            },
            () =>
            {
                Shift(snapshot, opened, 1);
                Scale(insertingRT, 1);
            },
            ct
        );
    }

    private void Finish(int removeIndex, int insertIndex, Action? onFinish)
    {
        if (_removingCellRT is { IsDestroyed: false } removed)
            removed.Pivot = _removingCellBasePivot;
        // The removal has to come first, as insertIndex counts rows in the list without the old
        // one.
        Adapter.FinalizeRemove(removeIndex);
        Adapter.FinalizeInsert(insertIndex, _insertingCell);
        // Both fields are cleared before the callback, so if it throws, ResetOnCancel finds no
        // cell to pool that the list already holds.
        _insertingCell = null;
        _removingCellRT = null;
        onFinish?.Invoke();
        // Comes after the callback, so the rebuild binds the rows from the source as the caller
        // left it.
        Adapter.Invalidate();
    }

    private void ResetOnCancel(RectTransform? insertingRT)
    {
        if (_removingCellRT is { IsDestroyed: false } removed)
        {
            removed.Pivot = _removingCellBasePivot;
            Scale(removed, 1);
        }
        _removingCellRT = null;
        // Size and pivot are reset before the cell is pooled, or its next user would start from
        // the animation's values.
        Scale(insertingRT, 1);
        RestoreInsertingPivot(insertingRT);
        // Tested apart from insertingRT, since a cell without a RectTransform has no rect to reset
        // but must still be returned.
        if (_insertingCell is not null)
            Adapter.ReturnToPool(_insertingCell);
        _insertingCell = null;
    }

    // The new cell grows from its top centre, then stands on the list's own pivot like its neighbours.
    private void RestoreInsertingPivot(RectTransform? rect)
    {
        if (rect is { IsDestroyed: false })
            rect.Pivot = _insertingCellBasePivot;
    }
}
