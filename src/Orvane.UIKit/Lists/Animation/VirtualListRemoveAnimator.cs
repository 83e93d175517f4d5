/*
 * Plays the departure of a list row, with its data either still in the source or already taken
 * out. RemoveAnimated centres the row, waits, looks up its cell, snapshots the shown rows and runs
 * shrink and slide together. A completed run goes through the adapter's FinalizeRemove, the
 * caller's callback and a rebuild, in that order. Any earlier exit after the start lands in
 * PutBack, which undoes what had been changed by then.
 */
using System.Numerics;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists.Animation;

/// <summary>Shows a row leaving: its cell shrinks away while the rows after it slide up one slot.</summary>
public sealed class VirtualListRemoveAnimator : VirtualListAnimatorBase
{
    public float _delayBeforeAnimation = 0.15f;
    public float _baseDuration = 0.32f;
    public float _durationPerElement = 0.028f;
    public float _minDuration = 0.2f;
    public float _maxDuration = 0.7f;
    public Curve _shiftCurve = Curve.SmoothStep();
    public Curve _scaleCurve = Curve.SmoothStep();

    [NotCopied]
    private RectTransform? _removingCellRT;

    /// <summary>Animates the removal of the row at <paramref name="index"/>, also when the caller already staged it.</summary>
    public async Task RemoveAnimated(int index, Action? onFinish = null, CancellationToken token = default)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _destroyToken);
        var ct = linked.Token;
        if (!CanStart(ct))
            return;
        // A staged removal has already lowered the source's count; the rows shown are those of the last layout.
        var count = Math.Max(List.ItemCount(), List.laidOutCount);
        // With five rows laid out and a staged source count of 4, the limit stays 5, so the last
        // row, index 4, is still accepted.
        if (index < 0 || index >= count)
            return;
        Begin();
        List<CellAnimationData>? snapshot = null;
        var basePivot = Vector2.Zero;
        var finished = false;
        try
        {
            Adapter.CenterToIndex(index, false);
            if (!await Wait(_delayBeforeAnimation, ct))
                return;
            _removingCellRT = FindCell(index);
            // A row without a live cell leaves this null: nothing shrinks, but the rows after it
            // still slide.
            if (_removingCellRT is not null)
            {
                basePivot = _removingCellRT.Pivot;
                _removingCellRT.Pivot = new Vector2(0.5f, 1);
            }
            snapshot = CollectVisibleCells();
            // Counts the rows that have to slide: 10 rows and index 7 give 2. The last row gives
            // 0, raised to 1.
            var duration = Duration(
                _baseDuration,
                _durationPerElement,
                Math.Max(count - index - 1, 1),
                _minDuration,
                _maxDuration
            );
            if (!await RunAnimation(snapshot, index, duration, ct))
                return;
            if (_removingCellRT is not null)
                _removingCellRT.Pivot = basePivot;
            Adapter.FinalizeRemove(index);
            // The animation left the cell at scale 0; a cell reused for another row has to be
            // visible again.
            Scale(_removingCellRT, 1);
            _removingCellRT = null;
            // Set before the callback: once the removal is final, an exception from onFinish must
            // not move the rows back.
            finished = true;
            onFinish?.Invoke();
            // Comes after the callback, where an unstaged caller takes the item out, so the
            // rebuild reads the source without it.
            Adapter.Invalidate();
        }
        finally
        {
            if (!finished)
                PutBack(snapshot, basePivot);
            Cleanup();
        }
    }

    private RectTransform? FindCell(int index)
    {
        foreach (var (i, cell) in Adapter.ActiveCellsList)
            if (i == index)
                return cell.View.IsDestroyed ? null : cell.View.GetComponent<RectTransform>();
        return null;
    }

    private Task<bool> RunAnimation(List<CellAnimationData> snapshot, int index, float duration, CancellationToken ct)
    {
        // With index 2, row 3 heads for slot 2 and row 4 for slot 3. The leaving row itself gets
        // null and shrinks in its own slot.
        Func<int, int?> after = i => i > index ? i - 1 : null;
        return Animate(
            duration,
            t =>
            {
                Shift(snapshot, after, _shiftCurve.Evaluate(t));
                Scale(_removingCellRT, 1 - _scaleCurve.Evaluate(t));
            },
            () =>
            {
                Shift(snapshot, after, 1);
                Scale(_removingCellRT, 0);
            },
            ct
        );
    }

    private void PutBack(List<CellAnimationData>? snapshot, Vector2 basePivot)
    {
        // Still null when the run stopped during the opening delay, before any row was touched.
        if (snapshot is not null)
            RevertSnapshot(snapshot);
        if (_removingCellRT is { IsDestroyed: false } rect)
        {
            rect.Pivot = basePivot;
            Scale(rect, 1);
        }
        _removingCellRT = null;
    }
}
