using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using static Orvane.UIKit.Lists.ListMotion;

namespace Orvane.UIKit.Lists;

/// <summary>A vertical list that plays its own animated edits: a move to another index, an insert and a removal.</summary>
/// <remarks>
/// One request runs at a time; another is refused. The source changes its data before an insert and inside the finish
/// callbacks of a removal or a move; a refused or cancelled request never calls them. Every way out of a request
/// clears the busy flag and hides the input blocker, an exception included.
/// </remarks>
public sealed partial class VirtualVerticalListWithReorder : VirtualVerticalListWithInjection, IDisposable
{
    public float _delayBeforeAnimation = 0.25f;
    public float _baseDuration = 0.32f;
    public float _durationPerElement = 0.028f;
    public float _minDuration = 0.25f;
    public float _maxDuration = 0.85f;
    public float _liftScale = 1.2f;
    public Curve _liftScaleCurve = Curve.Linear();
    public Curve _pursuerMovementCurve = Curve.Linear();
    public Curve _scrollMovementCurve = Curve.Linear();
    public Curve _scrollVerticalShiftCurve = Curve.Linear();
    public Curve _insertShiftCurve = Curve.SmoothStep();
    public Curve _insertScaleCurve = Curve.SmoothStep();
    public Curve _removeShiftCurve = Curve.SmoothStep();
    public Curve _removeScaleCurve = Curve.SmoothStep();

    /// <summary>An overlay widget that stands in for the edited item, when set.</summary>
    public PositionByVirtualVerticalListIndex? _pursuer;

    public Node? _inputBlocker;

    [NotCopied]
    private bool _isAnimating;

    [NotCopied]
    private int _movingFromIndex = -1;

    [NotCopied]
    private Cell? _disabledCell;

    [NotCopied]
    private List<CellAnimationData> _shiftedCells = [];

    [NotCopied]
    private CancellationToken _cancellationToken;

    [NotCopied]
    private bool _disposed;

    [NotCopied]
    private Cell? _tempCell;

    public bool IsAnimating => _isAnimating;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        ActiveInputBlocker(false);
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        _cancellationToken = DestroyToken;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Dispose();
    }

    public Vector2 CalculatePositionForIndex(int index) => Slot(this, index);

    public bool IsIndexVisibleOnScreen(int index) => IsOnScreen(this, index);

    public List<CellAnimationData> CollectVisibleCells() => ListMotion.CollectVisibleCells(_activeCellsList);

    public void ActiveInputBlocker(bool active)
    {
        if (_inputBlocker is { IsDestroyed: false } blocker)
            blocker.SetActive(active);
    }

    public Task<bool> AnimateContentScroll(Vector2 target, float duration, CancellationToken token) =>
        ScrollContent(this, target, duration, _scrollMovementCurve, () => Stopped(token), token);

    /// <summary>Shows the hidden cell again once its slot has scrolled away, since the list may reuse it elsewhere.</summary>
    public override void UpdateVisibility()
    {
        base.UpdateVisibility();
        if (
            _isAnimating
            && _movingFromIndex != -1
            && !IsIndexVisibleOnScreen(_movingFromIndex)
            && _disabledCell is { } cell
        )
            cell.View.SetActive(true);
    }

    private bool Stopped(CancellationToken token) => token.IsCancellationRequested || _disposed;

    private bool Accepts(CancellationToken token) => !Stopped(token) && !_isAnimating;

    private Task<bool> Frames(float duration, Action<float> step, Action final, CancellationToken token) =>
        Animate(duration, step, final, () => Stopped(token), token);

    private async Task<bool> Delay(CancellationToken token)
    {
        await Orvane.Engine.Frames.Delay(_delayBeforeAnimation, token).SuppressCancellation();
        return !Stopped(token);
    }

    private void EndRequest()
    {
        _isAnimating = false;
        _movingFromIndex = -1;
        ActiveInputBlocker(false);
    }
}
