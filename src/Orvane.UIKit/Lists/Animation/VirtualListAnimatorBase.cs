using System.Numerics;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists.Animation;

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

    protected List<CellAnimationData> CollectVisibleCells() => ListMotion.CollectVisibleCells(Adapter.ActiveCellsList);

    protected Vector2 CalculatePositionForIndex(int index) => ListMotion.Slot(List, index);

    protected bool IsIndexVisibleOnScreen(int index) => ListMotion.IsOnScreen(List, index);

    protected Task<bool> AnimateContentScroll(Vector2 target, float duration, Curve curve, CancellationToken ct) =>
        ListMotion.ScrollContent(List, target, duration, curve, () => Stopped(ct), ct);

    protected Task<bool> Animate(float duration, Action<float> step, Action final, CancellationToken ct) =>
        ListMotion.Animate(duration, step, final, () => Stopped(ct), ct);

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

    protected static void RevertSnapshot(List<CellAnimationData> snapshot) => ListMotion.Revert(snapshot);

    protected void Shift(List<CellAnimationData> snapshot, Func<int, int?> slotOf, float share) =>
        ListMotion.Shift(List, snapshot, slotOf, share);

    protected static float Clamp01(float v) => Math.Clamp(v, 0, 1);

    protected static float Duration(float baseDuration, float perElement, int elements, float min, float max) =>
        ListMotion.Duration(baseDuration, perElement, elements, min, max);

    protected static void Scale(RectTransform? rect, float k) => ListMotion.Scale(rect, k);
}
