/*
 * Plays the move of a list row to another index. ReorderAnimated pins the row, waits, lifts its
 * cell (the ghost) from the content into the viewport, then runs three motions side by side: the
 * ghost's flight, the content scroll and the slide of the other rows. Finish drops the ghost into
 * its new slot, and CleanupReorder runs on every way out once the move has begun, returning a
 * ghost still in flight to its old slot. The fields _movingFromIndex, _ghostRT and
 * _ghostContentParent carry the state that cleanup relies on.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists.Animation;

/// <summary>Shows a row moving to another index: its cell flies above the list while the rows between make room.</summary>
/// <remarks>The flying cell is lifted out of the content into the viewport, so it stays still while the content scrolls.</remarks>
public sealed class VirtualListReorderAnimator : VirtualListAnimatorBase
{
    public float _delayBeforeAnimation = 0.25f;
    public float _baseDuration = 0.32f;
    public float _durationPerElement = 0.028f;
    public float _minDuration = 0.25f;
    public float _maxDuration = 0.85f;
    public float _liftScale = 1.2f;
    public Curve _liftScaleCurve = Curve.Linear();
    public Curve _movementCurve = Curve.Linear();
    public Curve _scrollCurve = Curve.Linear();
    public Curve _shiftCurve = Curve.Linear();

    /// <summary>
    /// The row being moved, or -1 when no move runs. CleanupReorder needs it to find the slot a
    /// cancelled ghost returns to.
    /// </summary>
    [NotCopied]
    private int _movingFromIndex = -1;

    [NotCopied]
    private RectTransform? _ghostRT;

    /// <summary>
    /// The parent the ghost was lifted from. ReparentGhostToContent clears it, so the cleanup after
    /// a successful Finish finds nothing left to put back.
    /// </summary>
    [NotCopied]
    private RectTransform? _ghostContentParent;

    [NotCopied]
    private List<CellAnimationData> _shiftedCells = [];

    /// <summary>Animates the move of the row at <paramref name="fromIndex"/> to <paramref name="toIndex"/>; both must be rows of the list.</summary>
    public async Task ReorderAnimated(
        int fromIndex,
        int toIndex,
        Action<int, int>? onFinish = null,
        Action<float>? onStep = null,
        CancellationToken token = default
    )
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, _destroyToken);
        var ct = linked.Token;
        if (!CanStart(ct) || fromIndex == toIndex)
            return;
        // A target outside the list would never come on screen, and the move would wait for it for ever.
        var count = List.ItemCount();
        if (fromIndex < 0 || toIndex < 0 || fromIndex >= count || toIndex >= count)
            return;
        _movingFromIndex = fromIndex;
        Begin();
        Adapter.PinIndex(fromIndex);
        try
        {
            if (!await Wait(_delayBeforeAnimation, ct))
                return;
            PrepareGhostCell(fromIndex);
            _shiftedCells = CollectVisibleCells();
            // The distance moved sets the element count: from 2 to 5 gives 3, the same as from 5
            // to 2.
            var duration = Duration(
                _baseDuration,
                _durationPerElement,
                Math.Abs(toIndex - fromIndex),
                _minDuration,
                _maxDuration
            );
            await AnimateShiftAndGhost(_shiftedCells, fromIndex, toIndex, duration, onStep, ct);
            // The motions' own true or false answers are dropped when they are awaited together,
            // so a stop has to be tested for here.
            if (Stopped(ct))
            {
                Log.Debug("VirtualListReorderAnimator: cancelled during animation");
                return;
            }
            Finish(fromIndex, toIndex, onFinish);
        }
        finally
        {
            CleanupReorder();
        }
    }

    private void PrepareGhostCell(int fromIndex)
    {
        _ghostRT = null;
        foreach (var (index, cell) in Adapter.ActiveCellsList)
            if (index == fromIndex && !cell.View.IsDestroyed)
            {
                _ghostRT = cell.View.GetComponent<RectTransform>();
                break;
            }
        // A row without a live cell has no ghost; the scroll and the slide of the other rows run
        // all the same.
        if (_ghostRT is null || List.Viewport is not { } viewport)
            return;
        _ghostContentParent = _ghostRT.Node.Parent?.GetComponent<RectTransform>();
        // Keeping the world position avoids a visible jump. From here on the ghost's
        // AnchoredPosition is in viewport units, no longer in those of the content.
        _ghostRT.Node.SetParent(viewport.Node, keepWorldPosition: true);
        _ghostRT.Node.SetAsLastSibling();
    }

    private async Task AnimateShiftAndGhost(
        List<CellAnimationData> cells,
        int from,
        int to,
        float duration,
        Action<float>? onStep,
        CancellationToken ct
    )
    {
        if (Stopped(ct))
            return;
        // Clamped, unlike the centring in the insert and remove animators. The ghost's end point
        // is worked out from this same target, so both must use one value.
        var scrollTarget = List.GetCenteredScrollPosition(to, true);
        var motions = new List<Task>();
        if (_ghostRT is { } ghost)
        {
            var start = ghost.AnchoredPosition;
            var end = ComputeGhostEndPosInViewport(scrollTarget, to, start);
            motions.Add(AnimateGhostCell(ghost, start, end, duration, onStep, ct));
        }
        motions.Add(AnimateContentScroll(scrollTarget, duration, _scrollCurve, ct));
        // A target slot already on screen lets the rows slide at once; otherwise they wait for the
        // scroll to reveal it.
        motions.Add(
            IsIndexVisibleOnScreen(to)
                ? AnimateCellsShift(cells, from, to, duration, ct)
                : AnimateCellsScrollShift(from, to, duration, ct)
        );
        await Task.WhenAll(motions);
    }

    /// <summary>Where, in viewport units, the slot of <paramref name="toIndex"/> will be once the scroll has ended.</summary>
    private Vector2 ComputeGhostEndPosInViewport(Vector2 scrollTarget, int toIndex, Vector2 ghostStartPos)
    {
        var content = List.scrollRect!.Content!;
        var ghost = _ghostRT!;
        var viewport = ghost.Node.Parent!;
        var saved = content.AnchoredPosition;
        // A trial run of the end state: content at its final scroll, ghost in the target slot,
        // then back to the viewport to read the position there. With matching top anchors and unit
        // scale, a scroll of 300 and a slot at -450 give -150. Nothing is awaited before the saved
        // values return, so no frame shows the trial.
        content.AnchoredPosition = scrollTarget;
        ghost.Node.SetParent((_ghostContentParent ?? content).Node);
        ghost.AnchoredPosition = CalculatePositionForIndex(toIndex);
        ghost.Node.SetParent(viewport, keepWorldPosition: true);
        var result = ghost.AnchoredPosition;
        content.AnchoredPosition = saved;
        ghost.AnchoredPosition = ghostStartPos;
        return result;
    }

    private Task<bool> AnimateGhostCell(
        RectTransform ghost,
        Vector2 startPos,
        Vector2 targetPos,
        float duration,
        Action<float>? onStep,
        CancellationToken ct
    )
    {
        var startScale = ghost.Node.LocalScale;
        var lift = Vector3.One * _liftScale;
        return Animate(
            duration,
            t =>
            {
                // The clamp keeps an overshooting movement curve from carrying the ghost past
                // either end; the lift scale has no such limit. onStep receives the plain t, not a
                // curve value.
                ghost.AnchoredPosition = startPos + (targetPos - startPos) * Clamp01(_movementCurve.Evaluate(t));
                ghost.Node.LocalScale = startScale + (lift - startScale) * _liftScaleCurve.Evaluate(t);
                onStep?.Invoke(t);
            },
            () =>
            {
                // Sets exact end values whatever the curves end on: the lift curve may finish at
                // the enlarged size, yet the row must land at its starting scale.
                ghost.Node.LocalScale = startScale;
                ghost.AnchoredPosition = targetPos;
            },
            ct
        );
    }

    private Task<bool> AnimateCellsShift(
        List<CellAnimationData> cells,
        int from,
        int to,
        float duration,
        CancellationToken ct
    )
    {
        // The ghost is left out because it hangs in the viewport, where a slot position measured
        // in the content would put it in the wrong place.
        var others = cells.FindAll(c => c.RectTransform != _ghostRT);
        Func<int, int?> slot = i => AbstractVirtualList.AnimationAdapter.GetNewIndexAfterReorder(i, from, to);
        return Animate(duration, t => Shift(others, slot, _shiftCurve.Evaluate(t)), () => Shift(others, slot, 1), ct);
    }

    /// <summary>Waits until the scroll brings the target slot into view, then slides the rows in the time left.</summary>
    private async Task AnimateCellsScrollShift(int from, int to, float duration, CancellationToken ct)
    {
        if (Stopped(ct))
            return;
        var elapsed = 0f;
        while (!IsIndexVisibleOnScreen(to))
        {
            // With no world to ask, the whole duration is counted as used, which leaves zero time
            // for the slide.
            elapsed += (World ?? World.Current)?.Time.DeltaTime ?? duration;
            await Frames.Next(ct).SuppressCancellation();
            if (Stopped(ct))
                return;
        }
        // Collected again, since the scroll has moved on from the rows shown when the move began.
        _shiftedCells = CollectVisibleCells();
        // If the slot appears after 0.2 of 0.5 seconds, the rows get the remaining 0.3 and end
        // together with the ghost. A slot that appears late gives 0, not a negative time.
        await AnimateCellsShift(_shiftedCells, from, to, Math.Max(duration - elapsed, 0), ct);
    }

    private void Finish(int from, int to, Action<int, int>? onFinish)
    {
        // The ghost must be back in the content before the adapter makes the move final. The
        // rebuild comes after the callback, so it reads the order the caller has stored.
        ReparentGhostToContent(CalculatePositionForIndex(to));
        Adapter.FinalizeReorder(from, to);
        onFinish?.Invoke(from, to);
        Adapter.UpdateVisibilityDisjoint();
    }

    private void ReparentGhostToContent(Vector2 contentPos)
    {
        if (_ghostRT is not { IsDestroyed: false } ghost || _ghostContentParent is not { } parent)
            return;
        ghost.Node.SetParent(parent.Node);
        ghost.AnchoredPosition = contentPos;
        _ghostContentParent = null;
    }

    /// <summary>
    /// Sends a plain Cleanup call through the ghost handling too; CleanupReorder then calls the
    /// base version directly, so the two do not loop.
    /// </summary>
    protected override void Cleanup() => CleanupReorder();

    /// <summary>Puts a ghost still in flight back into its row, unpins the row and lets input through again.</summary>
    private void CleanupReorder()
    {
        // Runs before the fields are reset, because the return of the ghost reads both the old
        // index and _ghostRT.
        if (_movingFromIndex >= 0)
            ReparentGhostToContent(CalculatePositionForIndex(_movingFromIndex));
        _ghostRT = null;
        _movingFromIndex = -1;
        _adapter?.UnpinIndex();
        base.Cleanup();
    }
}
