/*
 * Plays an insert or a removal in stages: centre the index and wait, snapshot the active cells,
 * animate, then make the edit final. For an insert the source already holds the item, and a cell
 * kept in _tempCell grows into the slot; for a removal the item leaves the source only in the
 * finish callback. With a pursuer, that widget is scaled in the cell's place. The finished flag
 * tells the finally blocks whether to undo the preparations, while EndRequest runs there in either
 * case.
 */
using System.Numerics;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists;

/// <summary>The animated insert and removal: one slot opens or closes while a cell (or the pursuer) grows or shrinks.</summary>
public sealed partial class VirtualVerticalListWithReorder
{
    /// <summary>Animates an item the source has already put at <paramref name="index"/>.</summary>
    public async Task RequestInsertAnimated(
        int index,
        Action? onFinish = null,
        bool usePursuer = false,
        CancellationToken token = default
    )
    {
        // The linked token stops the request when either the caller cancels or the list's own
        // token fires.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _cancellationToken);
        var ct = linked.Token;
        var count = ItemCount();
        if (!Accepts(ct) || index < 0 || index > count)
            return;
        _isAnimating = true;
        ActiveInputBlocker(true);
        var pursuer = usePursuer ? _pursuer : null;
        List<CellAnimationData>? cells = null;
        RectTransform? newCellRT = null;
        var finished = false;
        try
        {
            CenterToIndex(index, false);
            if (!await Delay(ct))
                return;
            // The snapshot is taken after the centring and the delay, so its start positions are
            // the ones the slide really begins from.
            cells = CollectVisibleCells();
            newCellRT = pursuer is not null ? PlacePursuer(pursuer, index) : PrepareNewCell(index);
            // The count already includes the new item: with 10 items and index 4 the duration is
            // based on 6 rows.
            var duration = Duration(
                _baseDuration,
                _durationPerElement,
                Math.Max(1, count - index),
                _minDuration,
                _maxDuration
            );
            if (!await AnimateInsert(cells, index, newCellRT, duration, ct))
                return;
            pursuer?.Unlock();
            // Set before FinishInsert, because from then on the new cell belongs to the active
            // cells; if the callback throws, the finally block must not put that cell back into
            // the pool.
            finished = true;
            FinishInsert(pursuer is null ? _tempCell : null, index, onFinish);
        }
        finally
        {
            if (!finished)
            {
                if (pursuer is not null)
                    pursuer.Unlock();
                else
                    PutBackInsert(cells, newCellRT);
            }
            _tempCell = null;
            // On success this repeats what FinishInsert did, but it is what hides the blocker when
            // the callback throws.
            EndRequest();
        }
    }

    /// <summary>Animates the removal of the item at <paramref name="index"/>; the source removes it in <paramref name="onFinish"/>.</summary>
    public async Task RequestRemoveAnimated(
        int index,
        Action? onFinish = null,
        bool usePursuer = false,
        CancellationToken token = default
    )
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _cancellationToken);
        var ct = linked.Token;
        var count = ItemCount();
        if (!Accepts(ct) || index < 0 || index >= count)
            return;
        _isAnimating = true;
        ActiveInputBlocker(true);
        var pursuer = usePursuer ? _pursuer : null;
        List<CellAnimationData>? cells = null;
        RectTransform? removedCellRT = null;
        var basePivot = Vector2.Zero;
        var finished = false;
        try
        {
            CenterToIndex(index, false);
            if (!await Delay(ct))
                return;
            // Null when the row has no active cell; without a pursuer nothing shrinks then, and
            // the rows below still close the gap.
            var real = _activeCells.TryGetValue(index, out var at) ? _activeCellsList[at].Cell.View : null;
            if (real is { IsDestroyed: false })
            {
                if (pursuer is not null)
                    real.SetActive(false);
                else
                    removedCellRT = real.GetComponent<RectTransform>();
            }
            if (pursuer is not null)
                removedCellRT = PlacePursuer(pursuer, index);
            if (removedCellRT is not null)
            {
                // The pivot moves to the top centre so that the shrinking cell collapses toward
                // its upper edge, the way the rows below come up. The old pivot is kept to be set
                // again before the cell is released.
                basePivot = removedCellRT.Pivot;
                removedCellRT.Pivot = new Vector2(0.5f, 1);
            }
            cells = CollectVisibleCells();
            // Only the rows below the removed one count: with 10 items and index 4 that is 5, and
            // removing the last item gives 0, which is raised to 1.
            var duration = Duration(
                _baseDuration,
                _durationPerElement,
                Math.Max(1, count - index - 1),
                _minDuration,
                _maxDuration
            );
            if (!await AnimateRemove(cells, index, removedCellRT, duration, ct))
            {
                // The item is still in the source, so the rows return to their snapshot positions
                // and the row's own cell to full size.
                Revert(cells);
                if (pursuer is null)
                    Scale(removedCellRT, 1);
                return;
            }
            if (removedCellRT is not null)
                removedCellRT.Pivot = basePivot;
            // Set before the release, so that the finally block does not release the pursuer a
            // second time.
            finished = true;
            // The cell hidden under the pursuer goes back to the pool here and would come out of it hidden.
            ReleasePursuer(pursuer, index);
            FinishRemove(index, onFinish);
        }
        finally
        {
            if (!finished)
                ReleasePursuer(pursuer, index);
            EndRequest();
        }
    }

    public Task<bool> AnimateInsert(
        List<CellAnimationData> cells,
        int insertIndex,
        RectTransform? newCellRT,
        float duration,
        CancellationToken token
    )
    {
        // For an insert at 3, row 3 heads for slot 4 and row 4 for slot 5, while row 2 gets no
        // target. The new cell is not part of the snapshot and only grows.
        Func<int, int?> below = i => i >= insertIndex ? i + 1 : null;
        return Frames(
            duration,
            t =>
            {
                Shift(this, cells, below, _insertShiftCurve.Evaluate(t));
                Scale(newCellRT, Math.Clamp(_insertScaleCurve.Evaluate(t), 0, 1));
            },
            () =>
            {
                // The last pass sets the exact end state, whatever value the curves end on.
                Shift(this, cells, below, 1);
                Scale(newCellRT, 1);
            },
            token
        );
    }

    public Task<bool> AnimateRemove(
        List<CellAnimationData> cells,
        int removeIndex,
        RectTransform? removedCellRT,
        float duration,
        CancellationToken token
    )
    {
        // For a removal at 3, row 4 heads for slot 3 and row 5 for slot 4. Row 3 gets no target
        // and only shrinks, by one minus the clamped curve value.
        Func<int, int?> after = i => i > removeIndex ? i - 1 : null;
        return Frames(
            duration,
            t =>
            {
                Shift(this, cells, after, _removeShiftCurve.Evaluate(t));
                Scale(removedCellRT, 1 - Math.Clamp(_removeScaleCurve.Evaluate(t), 0, 1));
            },
            () =>
            {
                Shift(this, cells, after, 1);
                Scale(removedCellRT, 0);
            },
            token
        );
    }

    public void FinishInsert(Cell? newCell, int insertIndex, Action? onFinish)
    {
        // Re-keying comes first because it frees the key of the new cell: for an insert at 3, keys
        // 2, 3, 4 become 2, 4, 5, and the new cell then takes 3.
        Rekey(i => i >= insertIndex ? i + 1 : i);
        if (newCell is not null)
            AddActive(insertIndex, newCell);
        RecalculateActiveIndices();
        Invalidate();
        _tempCell = null;
        // Cleared before the callback, so IsAnimating is already false inside it; the input
        // blocker is hidden only afterwards.
        _isAnimating = false;
        onFinish?.Invoke();
        ActiveInputBlocker(false);
    }

    public void FinishRemove(int removeIndex, Action? onFinish)
    {
        if (_activeCells.TryGetValue(removeIndex, out var at))
        {
            var cell = _activeCellsList[at].Cell;
            // The animation left the cell at scale 0. PositionCell does not set the scale, so a
            // pooled cell would otherwise come back invisible.
            if (!cell.View.IsDestroyed && cell.View.GetComponent<RectTransform>() is not null)
                cell.View.LocalScale = Vector3.One;
            ReturnCellToPool(cell);
            DropActive(removeIndex);
        }
        // The removed key has been dropped by now, so the next row can move into it without a
        // clash.
        Rekey(i => i > removeIndex ? i - 1 : i);
        int x = (int)_activeIndices.X,
            y = (int)_activeIndices.Y;
        // The active range follows the re-keyed cells: with a range of 5 to 12, removing 3 gives 4
        // to 11, removing 7 gives 5 to 11, and removing 12 leaves it as it is.
        if (removeIndex < x)
            _activeIndices = new Vector2(x - 1, y - 1);
        else if (removeIndex < y)
            _activeIndices = new Vector2(x, Math.Max(x, y - 1));
        _isAnimating = false;
        // The source drops the item in this callback, so it must run before Invalidate, which
        // sizes the content from the source's count.
        onFinish?.Invoke();
        Invalidate();
        ActiveInputBlocker(false);
    }

    private void ReleasePursuer(PositionByVirtualVerticalListIndex? pursuer, int index)
    {
        if (pursuer is null)
            return;
        // The index must still mean the hidden cell, so this has to run before FinishRemove
        // re-keys the rows.
        if (GetCell(index) is { IsDestroyed: false } view)
            view.SetActive(true);
        pursuer.Unlock();
    }

    private RectTransform? PlacePursuer(PositionByVirtualVerticalListIndex pursuer, int index)
    {
        pursuer.Lock();
        pursuer.RectTrans.AnchoredPosition = new Vector2(0, pursuer.CalculatePrimaryPosition(this, index));
        // The animations scale this inner pivot, not the positioned rectangle; without a pivot the
        // result is null and there is nothing to scale. The lock taken above is undone by the
        // request that called this.
        return pursuer.Pivot?.GetComponent<RectTransform>();
    }

    private RectTransform? PrepareNewCell(int index)
    {
        var template = PrefabAt(index);
        var cell = GetCellFromPool(template) ?? CreateCell(template, index);
        // The cell stays out of the active cells until FinishInsert adds it; this field is how a
        // stopped insert finds it again.
        _tempCell = cell;
        PositionCell(cell.View, index);
        cell.View.SetActive(true);
        SetItemOnSource(cell.View, index);
        var rect = cell.View.GetComponent<RectTransform>();
        if (rect is not null)
            cell.View.LocalScale = Vector3.Zero;
        return rect;
    }

    private void PutBackInsert(List<CellAnimationData>? cells, RectTransform? newCellRT)
    {
        // There is no snapshot yet when the request stops during the delay.
        if (cells is not null)
            Revert(cells);
        // Full scale is restored before pooling, since a later user of the cell may not set it.
        Scale(newCellRT, 1);
        ReturnCellToPool(_tempCell);
        _tempCell = null;
    }
}
