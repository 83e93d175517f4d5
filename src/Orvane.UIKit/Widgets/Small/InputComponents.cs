using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Small;

/// <summary>An area that scrolls a scroll view by dragging and still answers a tap that barely moved.</summary>
public sealed class TapAndScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public ScrollView? _scrollRect;
    public ActionList _pointerUp = new();
    public ActionList _dragBegin = new();
    public float _dragThreshold = 3;

    [NotCopied]
    private bool _inDrag;

    [NotCopied]
    private float _delta;

    public void OnBeginDrag(PointerEvent e)
    {
        if (!Enabled)
            return;
        _inDrag = true;
        _scrollRect?.OnBeginDrag(e);
        _dragBegin.Invoke();
        _delta += e.Delta.Length();
    }

    public void OnDrag(PointerEvent e)
    {
        if (!Enabled)
            return;
        _inDrag = true;
        _scrollRect?.OnDrag(e);
        _delta += e.Delta.Length();
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!Enabled)
            return;
        _inDrag = false;
        _scrollRect?.OnEndDrag(e);
        _delta = 0;
    }

    // The click of a release comes before its end of drag, so a short wobble during a tap still counts as a tap.
    public void OnPointerClick(PointerEvent e)
    {
        if (Enabled && (!_inDrag || _delta < _dragThreshold))
            _pointerUp.Invoke();
    }
}

/// <summary>A rectangle that tells whether a dragged screen point is over it.</summary>
public class GUIDragAndDropTarget : Component
{
    [NotCopied]
    private RectTransform? _rectTransform;

    public RectTransform? RectTransform => _rectTransform;

    protected override void OnStarted() => _rectTransform = Node.GetComponent<RectTransform>();

    public bool IsDragOver(Vector2 position, Camera camera) =>
        (_rectTransform ?? Node.GetComponent<RectTransform>()) is { } rect
        && rect.ContainsWorldPoint(camera.ScreenToWorld(position));
}
