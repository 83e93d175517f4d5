using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Lists;

/// <summary>What the animators of a vertical list's edits share: the list, its adapter, the blocker and the frame loop.</summary>
/// <remarks>
/// The caller edits its source first, starts an animation and makes the edit final in the finish callback; a refused,
/// cancelled or failed animation never calls it. Whatever way an animation ends, the list and the blocker are released.
/// </remarks>
public abstract class VirtualListAnimatorBase : Component, IDisposable
{
    public VirtualVerticalList? _list;

    /// <summary>Shown while an animation runs, to keep the player's taps off the list.</summary>
    public Node? _inputBlocker;

    [NotCopied]
    protected AbstractVirtualList.AnimationAdapter? _adapter;

    [NotCopied]
    protected bool _isAnimating;

    [NotCopied]
    protected bool _disposed;

    [NotCopied]
    protected CancellationToken _destroyToken;

    public bool IsAnimating => _isAnimating;

    /// <summary>The snapshot of one active cell taken when an animation begins.</summary>
    public readonly record struct CellAnimationData(
        int DataIndex,
        RectTransform RectTransform,
        Vector2 StartPosition,
        Vector3 StartScale
    );

    protected AbstractVirtualList.AnimationAdapter Adapter => _adapter ??= List.GetAnimationAdapter();

    protected VirtualVerticalList List =>
        _list ?? throw new InvalidOperationException($"{Node.Name}: the animator has no list set.");

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _adapter?.ResumeVisibility();
        SetInputBlocker(false);
    }

    protected override void OnCreated()
    {
        if (_list is not null)
            _adapter = _list.GetAnimationAdapter();
    }

    protected override void OnStarted() => _destroyToken = DestroyToken;

    protected override void OnDestroyed() => Dispose();

    protected bool Stopped(CancellationToken ct) => ct.IsCancellationRequested || _disposed;

    /// <summary>Whether a request may start now; the caller still checks its own indices.</summary>
    protected bool CanStart(CancellationToken ct) => !Stopped(ct) && !_isAnimating && _list is not null;

    protected void Begin()
    {
        _isAnimating = true;
        Adapter.SuppressVisibility();
        SetInputBlocker(true);
    }

    protected List<CellAnimationData> CollectVisibleCells()
    {
        var cells = Adapter.ActiveCellsList;
        var result = new List<CellAnimationData>(cells.Count);
        foreach (var (index, cell) in cells)
            if (!cell.View.IsDestroyed && cell.View.GetComponent<RectTransform>() is { } rect)
                result.Add(new CellAnimationData(index, rect, rect.AnchoredPosition, cell.View.LocalScale));
        return result;
    }

    /// <summary>The anchored position of the slot of an index inside the content.</summary>
    protected Vector2 CalculatePositionForIndex(int index)
    {
        var list = List;
        var bracket = (list.cellSize + list.spacing) * index + list.padding.top;
        if (list.useParentTransform)
            bracket -= list.Node.LocalPosition.Y;
        return new Vector2(list.padding.left, -bracket);
    }

    /// <summary>Whether any part of the index's slot overlaps the viewport; touching an edge does not count.</summary>
    protected bool IsIndexVisibleOnScreen(int index)
    {
        var list = List;
        if (index < 0 || index >= list.ItemCount() || list.scrollRect?.Content is not { } content)
            return false;
        var top = CalculatePositionForIndex(index).Y + content.AnchoredPosition.Y;
        var height = list.Viewport?.Rect.Height ?? 0;
        return top - list.cellSize < 0 && top > -height;
    }

    /// <summary>Scrolls the content to a position along a curve, rebuilding the rows it brings into view.</summary>
    protected async Task AnimateContentScroll(Vector2 target, float duration, Curve curve, CancellationToken ct)
    {
        if (Stopped(ct) || List.scrollRect is not { Content: { } content } scroll)
            return;
        var start = content.AnchoredPosition;
        await Animate(
            duration,
            t =>
            {
                content.AnchoredPosition = start + (target - start) * Clamp01(curve.Evaluate(t));
                scroll.StopMovement();
                Adapter.UpdateVisibilityDisjoint();
            },
            () =>
            {
                content.AnchoredPosition = target;
                scroll.StopMovement();
                Adapter.UpdateVisibilityDisjoint();
            },
            ct
        );
    }

    /// <summary>
    /// Runs <paramref name="step"/> once a frame with the elapsed share of the duration, then <paramref name="final"/>;
    /// answers false, without the final pass, when stopped on the way.
    /// </summary>
    protected async Task<bool> Animate(float duration, Action<float> step, Action final, CancellationToken ct)
    {
        if (Stopped(ct))
            return false;
        var timer = 0f;
        while (timer < duration)
        {
            step(timer / duration);
            timer += (World ?? World.Current)?.Time.DeltaTime ?? duration;
            await Frames.Next(ct).SuppressCancellation();
            if (Stopped(ct))
                return false;
        }
        final();
        return true;
    }

    /// <summary>Waits scaled seconds; answers false when stopped meanwhile.</summary>
    protected async Task<bool> Wait(float seconds, CancellationToken ct)
    {
        await Frames.Delay(seconds, ct).SuppressCancellation();
        return !Stopped(ct);
    }

    protected void SetInputBlocker(bool active)
    {
        if (_inputBlocker is { IsDestroyed: false } blocker)
            blocker.SetActive(active);
    }

    protected virtual void Cleanup()
    {
        _isAnimating = false;
        _adapter?.ResumeVisibility();
        SetInputBlocker(false);
    }

    protected static void RevertSnapshot(List<CellAnimationData> snapshot)
    {
        foreach (var cell in snapshot)
            if (!cell.RectTransform.IsDestroyed)
                cell.RectTransform.AnchoredPosition = cell.StartPosition;
    }

    /// <summary>Slides each entry the selector picks from its start toward a slot, by a share clamped to 0..1.</summary>
    protected void Shift(List<CellAnimationData> snapshot, Func<int, int?> slotOf, float share)
    {
        var s = Clamp01(share);
        foreach (var cell in snapshot)
            if (slotOf(cell.DataIndex) is { } slot && !cell.RectTransform.IsDestroyed)
                cell.RectTransform.AnchoredPosition =
                    cell.StartPosition + (CalculatePositionForIndex(slot) - cell.StartPosition) * s;
    }

    protected static float Clamp01(float v) => Math.Clamp(v, 0, 1);

    protected static float Duration(float baseDuration, float perElement, int elements, float min, float max) =>
        Math.Clamp(baseDuration + perElement * elements, min, max);

    protected static void Scale(RectTransform? rect, float k)
    {
        if (rect is { IsDestroyed: false })
            rect.Node.LocalScale = new Vector3(k);
    }
}
