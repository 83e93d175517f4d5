/*
 * Plays the arrival of a list row whose item is already in the source. InsertAnimated centres the
 * row, waits, snapshots the shown cells, prepares a cell for the new row and drives slide and
 * growth from one frame loop. On success the adapter takes over the cell and the list is rebuilt;
 * a stop after the cell was taken goes through PutBack instead. The field _insertingCell decides
 * between the two: while it is set, the animator still has to hand the cell on.
 */
using System.Numerics;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists.Animation;

/// <summary>Shows a new row appearing: the rows from its index slide down one slot while its cell grows in place.</summary>
public sealed class VirtualListInsertAnimator : VirtualListAnimatorBase
{
    public float _delayBeforeAnimation = 0.15f;
    public float _baseDuration = 0.32f;
    public float _durationPerElement = 0.028f;
    public float _minDuration = 0.2f;
    public float _maxDuration = 0.7f;
    public Curve _shiftCurve = Curve.SmoothStep();
    public Curve _scaleCurve = Curve.SmoothStep();
    /// <summary>
    /// Compared with the value of the scale curve, not with time: 0.5 reports the cell ready at
    /// half size.
    /// </summary>
    public float _cellReadyPhase = 0.5f;

    [NotCopied]
    private AbstractVirtualList.Cell? _insertingCell;

    [NotCopied]
    private Vector2 _insertingCellBasePivot;

    /// <summary>Animates an item the caller has already put into the source at <paramref name="index"/>.</summary>
    public async Task InsertAnimated(
        int index,
        Action? onFinish = null,
        Action<Node?>? onCellReady = null,
        CancellationToken token = default
    )
    {
        // The caller's token and the component's destroy token both stop the run. Wait and
        // RunAnimation report a stop as false, so it ends in a plain return without onFinish.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _destroyToken);
        var ct = linked.Token;
        if (!CanStart(ct))
            return;
        var count = List.ItemCount();
        if (index < 0 || index > count)
            return;
        Begin();
        List<CellAnimationData>? snapshot = null;
        RectTransform? newRect = null;
        try
        {
            Adapter.CenterToIndex(index, false);
            if (!await Wait(_delayBeforeAnimation, ct))
                return;
            snapshot = CollectVisibleCells();
            newRect = PrepareNewCell(index);
            // The source already counts the new item, so 10 items and index 7 give 3 elements.
            var duration = Duration(
                _baseDuration,
                _durationPerElement,
                Math.Max(count - index, 1),
                _minDuration,
                _maxDuration
            );
            if (!await RunAnimation(snapshot, index, newRect, duration, onCellReady, ct))
                return;
            RestorePivot(newRect);
            Adapter.FinalizeInsert(index, _insertingCell);
            Adapter.Invalidate();
            // Cleared before the callback, so an exception from onFinish cannot send a cell the
            // list now holds back to the pool.
            _insertingCell = null;
            onFinish?.Invoke();
        }
        finally
        {
            if (_insertingCell is not null)
                PutBack(snapshot, newRect);
            Cleanup();
        }
    }

    private RectTransform? PrepareNewCell(int index)
    {
        var template = Adapter.PrefabAt(index);
        var cell = Adapter.GetFromPool(template) ?? Adapter.CreateCell(template, index);
        // Recorded at once, so that the finally block can return the cell even if binding the item
        // throws.
        _insertingCell = cell;
        Adapter.PositionCell(cell.View, index);
        cell.View.SetActive(true);
        Adapter.SetItem(cell.View, index);
        var rect = cell.View.GetComponent<RectTransform>();
        // Without a RectTransform the cell shows at full size straight away, and the ready
        // callback later receives null.
        if (rect is null)
            return null;
        cell.View.LocalScale = Vector3.Zero;
        cell.View.SetAsLastSibling();
        _insertingCellBasePivot = rect.Pivot;
        rect.Pivot = new Vector2(0.5f, 1);
        return rect;
    }

    private async Task<bool> RunAnimation(
        List<CellAnimationData> snapshot,
        int index,
        RectTransform? newRect,
        float duration,
        Action<Node?>? onCellReady,
        CancellationToken ct
    )
    {
        var ready = false;
        void Ready()
        {
            ready = true;
            onCellReady?.Invoke(newRect?.Node);
        }
        // With index 2, row 2 heads for slot 3 and row 3 for slot 4, while row 1 gets null: no new
        // slot.
        Func<int, int?> below = i => i >= index ? i + 1 : null;
        return await Animate(
            duration,
            t =>
            {
                var k = _scaleCurve.Evaluate(t);
                Shift(snapshot, below, _shiftCurve.Evaluate(t));
                Scale(newRect, k);
                if (!ready && k >= _cellReadyPhase)
                    Ready();
            },
            () =>
            {
                Shift(snapshot, below, 1);
                Scale(newRect, 1);
                // Covers a scale curve that stayed below the ready phase; the flag keeps the
                // callback to one call.
                if (!ready)
                    Ready();
            },
            ct
        );
    }

    /// <summary>The cancel path: rows back where they started, the new cell back in the pool at full size.</summary>
    private void PutBack(List<CellAnimationData>? snapshot, RectTransform? newRect)
    {
        if (snapshot is not null)
            RevertSnapshot(snapshot);
        // Size and pivot are reset before pooling, because PrepareNewCell takes a pooled cell's
        // pivot as the one to restore.
        Scale(newRect, 1);
        RestorePivot(newRect);
        Adapter.ReturnToPool(_insertingCell);
        _insertingCell = null;
    }

    // The cell grows from its top centre; afterwards it stands on the list's own pivot again, or a padded list
    // would show it out of line with its neighbours.
    private void RestorePivot(RectTransform? rect)
    {
        if (rect is { IsDestroyed: false })
            rect.Pivot = _insertingCellBasePivot;
    }
}
