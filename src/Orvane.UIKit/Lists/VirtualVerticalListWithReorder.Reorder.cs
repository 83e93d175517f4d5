/*
 * Moves an item by hiding its real cell, flying the pursuer, if there is one, from the old slot to
 * the new, and sliding the rows between. When the target slot is off screen the content scrolls
 * too, and the rows wait to slide until that slot shows. FinishReorder then applies the new order
 * to the cells and calls the callback in which the source moves its item. _disabledCell and
 * _shiftedCells hold what a stopped move has to restore.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists;

/// <summary>The animated move: the real cell hides, the pursuer flies, the rows between slide one slot.</summary>
public sealed partial class VirtualVerticalListWithReorder
{
    /// <summary>Moves the item at <paramref name="fromIndex"/> to <paramref name="toIndex"/>; both must be items of the list.</summary>
    public async Task RequestReorder(
        int fromIndex,
        int toIndex,
        Action<int, int>? onFinishReorder = null,
        CancellationToken token = default
    )
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _cancellationToken);
        var ct = linked.Token;
        // A target outside the items never comes on screen, and the move would wait for it for ever.
        var count = ItemCount();
        if (
            !Accepts(ct)
            || fromIndex == toIndex
            || fromIndex < 0
            || toIndex < 0
            || fromIndex >= count
            || toIndex >= count
        )
            return;
        ActiveInputBlocker(true);
        _isAnimating = true;
        // UpdateVisibility reads this index to show the hidden cell again once its slot has
        // scrolled off screen.
        _movingFromIndex = fromIndex;
        var finished = false;
        try
        {
            if (!await Delay(ct))
            {
                Log.Debug("VirtualVerticalListWithReorder Cancelled on delay");
                return;
            }
            HideRealCell(fromIndex);
            _shiftedCells = CollectVisibleCells();
            // Grows with the distance and, unlike an insert or a removal, is not limited by
            // _minDuration and _maxDuration: with the default values, a move from 2 to 7 takes
            // 0.32 + 5 * 0.028 = 0.46 seconds.
            var duration = _baseDuration + _durationPerElement * Math.Abs(toIndex - fromIndex);
            await AnimateShiftAndPursuer(_shiftedCells, fromIndex, toIndex, _pursuer, duration, ct);
            // The animation reports no result, so the stop is checked here. The revert reads the
            // field, not a local, because a scrolling move replaces the snapshot on its way.
            if (Stopped(ct))
            {
                Log.Debug("VirtualVerticalListWithReorder Cancelled on animation");
                Revert(_shiftedCells);
                return;
            }
            // FinishReorder ends the request itself. The flag stays false when it refuses or
            // throws, and the finally block then cleans up; repeating that is harmless for the
            // cell, since ShowDisabledCell forgets it after the first call.
            finished = FinishReorder(fromIndex, toIndex, _pursuer, onFinishReorder);
        }
        finally
        {
            if (!finished)
            {
                ShowDisabledCell();
                _pursuer?.Unlock();
                EndRequest();
            }
        }
    }

    public void HideRealCell(int index)
    {
        // A row without an active cell has nothing to hide, and the move goes on without it.
        if (
            !_activeCells.TryGetValue(index, out var at)
            || _activeCellsList[at].Cell is not { View.IsDestroyed: false } cell
        )
            return;
        _disabledCell = cell;
        cell.View.SetActive(false);
    }

    public async Task AnimateShiftAndPursuer(
        List<CellAnimationData> cells,
        int fromIndex,
        int toIndex,
        PositionByVirtualVerticalListIndex? pursuer,
        float duration,
        CancellationToken token
    )
    {
        if (Stopped(token) || scrollRect?.Content is not { } content)
            return;
        var motions = new List<Task>();
        if (pursuer is not null)
        {
            pursuer.Lock();
            var startY = pursuer.CalculatePrimaryPosition(this, fromIndex);
            var saved = content.AnchoredPosition;
            // The content jumps to its final scroll position just to measure where the pursuer
            // must land, and is put back before any motion starts. Without the jump, the target
            // would be measured against a scroll position the list is about to leave.
            if (!IsIndexVisibleOnScreen(toIndex))
                content.AnchoredPosition = GetCenteredScrollPosition(toIndex, true);
            var targetY = pursuer.CalculatePrimaryPosition(this, toIndex);
            content.AnchoredPosition = saved;
            motions.Add(AnimatePursuer(pursuer, new Vector2(0, startY), new Vector2(0, targetY), duration, token));
        }
        // A visible target needs no scrolling, so the rows slide for the whole duration. Otherwise
        // the scroll is started first, because the wait in AnimateCellsScrollShift ends only when
        // the target slot comes into view.
        if (IsIndexVisibleOnScreen(toIndex))
            motions.Add(AnimateCellsShift(cells, fromIndex, toIndex, duration, token));
        else
        {
            motions.Add(AnimateContentScroll(GetCenteredScrollPosition(toIndex, true), duration, token));
            motions.Add(AnimateCellsScrollShift(fromIndex, toIndex, duration, token));
        }
        await Task.WhenAll(motions);
    }

    public Task<bool> AnimatePursuer(
        PositionByVirtualVerticalListIndex pursuer,
        Vector2 startPos,
        Vector2 targetPos,
        float duration,
        CancellationToken token
    )
    {
        var rect = pursuer.RectTrans;
        var pivot = pursuer.Pivot;
        var startScale = pivot?.LocalScale ?? Vector3.One;
        // The lift is an absolute scale, not a factor on the starting one.
        var lift = new Vector3(_liftScale);
        return Frames(
            duration,
            t =>
            {
                rect.AnchoredPosition =
                    startPos + (targetPos - startPos) * Math.Clamp(_pursuerMovementCurve.Evaluate(t), 0, 1);
                // Unlike the movement, the lift is not clamped, so its curve may overshoot. From
                // scale 1 to a lift of 1.2, a curve value of 0.5 gives 1.1.
                if (pivot is not null)
                    pivot.LocalScale = startScale + (lift - startScale) * _liftScaleCurve.Evaluate(t);
            },
            () =>
            {
                // The starting scale is set again at the end, even when the lift curve finishes at
                // its peak.
                if (pivot is not null)
                    pivot.LocalScale = startScale;
                rect.AnchoredPosition = targetPos;
            },
            token
        );
    }

    public Task<bool> AnimateCellsShift(
        List<CellAnimationData> cells,
        int fromIndex,
        int toIndex,
        float duration,
        CancellationToken token
    )
    {
        // FinishReorder re-keys the cells with the same mapping, so each row is keyed to the slot
        // it slid to; the two must stay alike.
        Func<int, int?> slot = i => AnimationAdapter.GetNewIndexAfterReorder(i, fromIndex, toIndex);
        return Frames(
            duration,
            t => Shift(this, cells, slot, _scrollVerticalShiftCurve.Evaluate(t)),
            () => Shift(this, cells, slot, 1),
            token
        );
    }

    public async Task AnimateCellsScrollShift(int fromIndex, int toIndex, float duration, CancellationToken token)
    {
        if (Stopped(token))
            return;
        var timer = 0f;
        while (!IsIndexVisibleOnScreen(toIndex))
        {
            // The wait is counted against the duration: if the slot shows after 0.2 of 0.6
            // seconds, the slide gets the remaining 0.4. Without a world, one frame counts as the
            // whole duration.
            timer += World?.Time.DeltaTime ?? duration;
            await Orvane.Engine.Frames.Next(token).SuppressCancellation();
            if (Stopped(token))
                return;
        }
        // Scrolling may have changed which cells are active and where they stand, so the earlier
        // snapshot no longer fits. Storing the new one in the field lets a stopped request revert
        // these rows.
        _shiftedCells = CollectVisibleCells();
        await AnimateCellsShift(_shiftedCells, fromIndex, toIndex, duration - timer, token);
    }

    /// <summary>Re-keys the cells for the move, lets the source move its item, and re-binds; false when not running.</summary>
    public bool FinishReorder(
        int fromIndex,
        int toIndex,
        PositionByVirtualVerticalListIndex? pursuer,
        Action<int, int>? onFinishReorder
    )
    {
        // A stopped list must not have its source changed, so the callback is skipped and the
        // caller cleans up.
        if (!_isAnimating || _disposed)
            return false;
        Rekey(i => AnimationAdapter.GetNewIndexAfterReorder(i, fromIndex, toIndex));
        RecalculateActiveIndices();
        ShowDisabledCell();
        try
        {
            // The cells carry their new keys before the source moves its item, and the visibility
            // update comes after it, so that it works with the new order.
            onFinishReorder?.Invoke(fromIndex, toIndex);
            UpdateVisibilityDisjoint();
        }
        finally
        {
            // The busy flag is cleared only after the callback, so a request made inside it is
            // refused. The finally block releases the list and the pursuer even when the callback
            // throws.
            EndRequest();
            pursuer?.Unlock();
        }
        return true;
    }

    private void ShowDisabledCell()
    {
        if (_disabledCell is { View.IsDestroyed: false } cell)
            cell.View.SetActive(true);
        // Forgetting the cell makes a second call do nothing and keeps UpdateVisibility from
        // activating it later.
        _disabledCell = null;
    }
}
