/*
 * Keeps a widget aligned with one row of a chain of vertical lists whose items are numbered
 * consecutively. Each refresh clears the two limit flags, turns the index into a list and a row,
 * places the widget over that row, then pushes it back inside whichever edges are enabled, which
 * sets the flags again. Refreshes come from the scroll view's position event and from the update
 * callbacks, so the late update repeats the work only when no refresh has completed since the last
 * one. The late update then switches the listed components and callbacks according to the flags,
 * which other components can also read through IDirectionsLocker.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Callbacks;

namespace Orvane.UIKit.Lists;

/// <summary>Receives one integer from a bound view.</summary>
public interface IIntHolder
{
    void SetIntValue(int value);
}

/// <summary>Which edges of the visible area hold a widget back.</summary>
public interface IDirectionsLocker
{
    bool IsTopLocked { get; }

    bool IsBottomLocked { get; }

    bool IsLeftLocked { get; }

    bool IsRightLocked { get; }
}

/// <summary>
/// Sits over the row of one item of one or more vertical lists shown in a row; when the row scrolls out it stops at
/// the visible area's top or bottom edge, switches the listed components off, and can scroll the row back into view.
/// </summary>
public sealed class PositionByVirtualVerticalListIndex : Component, IIntHolder, IDirectionsLocker
{
    public ScrollView? _scrollRect;
    public List<VirtualVerticalList> _lists = [];
    public int _index;
    public Node? _pivot;
    public bool _topLimit;
    public float _topOffset;
    public bool _bottomLimit;
    public float _bottomOffset;
    public List<Component> _deactivateComponentsOnOverlimit = [];
    public List<ButtonOnClickCallback> _deactivateButtonOnClickCallbacksOnOverlimit = [];

    [NotCopied]
    private bool _isTopLimitReached;

    [NotCopied]
    private bool _isBottomLimitReached;

    /// <summary>
    /// Set at the end of a completed refresh and consumed by the late update, which then skips its
    /// own pass. A refresh that is locked or finds no list leaves it unset.
    /// </summary>
    [NotCopied]
    private bool _positionRefreshedInThisFrame;

    /// <summary>
    /// The held state last written to the listed components, kept so that the late update can
    /// detect a change.
    /// </summary>
    [NotCopied]
    private bool _isLimitReachedState;

    [NotCopied]
    private bool _isFirstUpdate = true;

    /// <summary>
    /// While set, refreshes return before touching anything, so the position and both limit flags
    /// keep their last values.
    /// </summary>
    [NotCopied]
    private bool _lockRefresh;

    [NotCopied]
    private RectTransform? _rectTrans;

    public bool IsTopLocked => _isTopLimitReached;

    public bool IsBottomLocked => _isBottomLimitReached;

    public bool IsLeftLocked => false;

    public bool IsRightLocked => false;

    public RectTransform RectTrans => _rectTrans ??= Node.GetOrAddComponent<RectTransform>();

    public Node? Pivot => _pivot;

    public int Index => _index;

    /// <summary>
    /// Only stores the index; the widget moves at the next refresh that is not locked.
    /// </summary>
    public void SetIntValue(int value) => _index = value;

    public void Lock() => _lockRefresh = true;

    public void Unlock() => _lockRefresh = false;

    /// <summary>Scrolls the row back to the centre when the widget is held at an edge.</summary>
    public void MoveToIndex()
    {
        if (!_isTopLimitReached && !_isBottomLimitReached)
            return;
        if (Target() is var (list, row))
            list.StartMoveToIndex(row, true, 0.3f);
    }

    public void RefreshPosition(Vector2 position) => RefreshPosition();

    public void RefreshPosition()
    {
        if (_lockRefresh)
            return;
        // The flags must be cleared before placement, because CalculateOffset only ever sets them.
        _isTopLimitReached = _isBottomLimitReached = false;
        if (Target() is not var (list, row))
        {
            Log.Error("PositionByVirtualVerticalListIndex: can't find target list");
            return;
        }
        // Limits the row to the list's current index range, with 0 as the floor. With StartIndex 5
        // and EndIndex 12, row 40 becomes 12; an EndIndex of -1 gives 0.
        row = Math.Max(Math.Min(Math.Max(row, list.StartIndex), list.EndIndex), 0);
        PositionCell(list, row);
        if (_topLimit || _bottomLimit)
            EnsureWidgetIsFullyVisible(list);
        _pivot?.SetActive(true);
        _positionRefreshedInThisFrame = true;
    }

    /// <summary>The widget's anchored y over the row of <paramref name="index"/>, following the list's scroll.</summary>
    public float CalculatePrimaryPosition(VirtualVerticalList list, int index)
    {
        // Anchored y falls as rows go down. With the list at y 0, cell size 100, spacing 10 and
        // top padding 20, index 2 gives -(110 * 2 + 20) = -240.
        var y = list.Rect.AnchoredPosition.Y - ((list.cellSize + list.spacing) * index + list.padding.top);
        if (list.useParentTransform && list.Node.Parent?.GetComponent<RectTransform>() is { } parent)
            y += parent.AnchoredPosition.Y;
        return y;
    }

    public void PositionCell(VirtualVerticalList list, int index)
    {
        var rect = RectTrans;
        // Anchoring to the parent's full top edge makes SizeDelta.X relative to the parent's
        // width, so the negative horizontal padding narrows the widget by that amount.
        rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(-list.padding.Horizontal, list.cellSize);
        rect.AnchoredPosition = new Vector2(list.padding.left, CalculatePrimaryPosition(list, index));
    }

    public void EnsureWidgetIsFullyVisible(VirtualVerticalList list)
    {
        if (list.Viewport is not { } viewport)
            return;
        // Must follow PositionCell: the offset is added to the current position, so it relies on
        // that method having just reset it to the row.
        var offset = CalculateOffset(GetScreenRect(viewport), GetScreenRect(RectTrans));
        RectTrans.AnchoredPosition += new Vector2(0, offset);
    }

    /// <summary>The world-space bounds of a rectangle's four corners.</summary>
    public static Rect GetScreenRect(RectTransform rectangle)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectangle.GetWorldCorners(corners);
        float minX = float.MaxValue,
            minY = float.MaxValue,
            maxX = float.MinValue,
            maxY = float.MinValue;
        // Taking minima and maxima makes the result independent of the order in which the corners
        // arrive.
        foreach (var c in corners)
        {
            (minX, minY) = (MathF.Min(minX, c.X), MathF.Min(minY, c.Y));
            (maxX, maxY) = (MathF.Max(maxX, c.X), MathF.Max(maxY, c.Y));
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The push that keeps the widget inside the enabled edges, in the widget's own units.</summary>
    public float CalculateOffset(Rect viewportRect, Rect widgetRect)
    {
        // World sizes are divided by the vertical scale to give anchored units; a zero scale
        // counts as 1 to avoid dividing by zero.
        var s = Node.LossyScale.Y is var scale && scale != 0 ? scale : 1;
        if (_bottomLimit)
        {
            // The bottom edge is tested first and wins if both are crossed. At scale 2, a viewport
            // bottom of 100 and an offset of 10 give a limit of 60; a widget bottom at 80 becomes
            // 40, so the push is +20.
            var bottom = _bottomOffset + viewportRect.Y / s;
            if (widgetRect.Y / s < bottom)
            {
                _isBottomLimitReached = true;
                return bottom - widgetRect.Y / s;
            }
        }
        if (!_topLimit)
            return 0;
        var top = (viewportRect.Y + viewportRect.Height) / s - _topOffset;
        var widgetTop = (widgetRect.Y + widgetRect.Height) / s;
        if (widgetTop <= top)
            return 0;
        _isTopLimitReached = true;
        // Negative, since the widget has to move down to get back under the top limit.
        return top - widgetTop;
    }

    private (VirtualVerticalList List, int Row)? Target()
    {
        // Walks the lists, subtracting each count. With lists of 3 and 5 items, index 4 becomes
        // row 1 of the second. An index past the end gives the last list's last row, which is -1
        // if that list is empty; RefreshPosition raises it to 0.
        var r = _index;
        for (var i = 0; i < _lists.Count; i++)
        {
            var list = _lists[i];
            var count = list.ItemCount();
            if (r < count)
                return (list, r);
            if (i == _lists.Count - 1)
                return (list, count - 1);
            r -= count;
        }
        return null;
    }

    protected override void OnCreated()
    {
        if (_scrollRect is null && _lists.Count > 0)
            _scrollRect = _lists[0].GetComponentInParent<ScrollView>(includeInactive: true);
        if (_scrollRect is not null)
            _scrollRect.PositionChanged += RefreshPosition;
    }

    /// <summary>
    /// Re-arms the initial pass, so a widget that is enabled again is placed in both update
    /// callbacks of its first frame, even without a scroll event.
    /// </summary>
    protected override void OnEnabled() => _isFirstUpdate = true;

    protected override void OnDestroyed()
    {
        if (_scrollRect is not null)
            _scrollRect.PositionChanged -= RefreshPosition;
    }

    protected override void OnUpdate()
    {
        if (_isFirstUpdate)
            RefreshPosition();
    }

    protected override void OnLateUpdate()
    {
        if (_isFirstUpdate)
        {
            RefreshPosition();
            _isFirstUpdate = false;
        }
        if (_positionRefreshedInThisFrame)
            _positionRefreshedInThisFrame = false;
        else
            RefreshPosition();
        // With the bottom flag clear, a stored state equal to the top flag means nothing has
        // changed.
        if (_isLimitReachedState == _isTopLimitReached && !_isBottomLimitReached)
            return;
        _isLimitReachedState = _isTopLimitReached || _isBottomLimitReached;
        foreach (var component in _deactivateComponentsOnOverlimit)
            component.Enabled = !_isLimitReachedState;
        foreach (var callback in _deactivateButtonOnClickCallbacksOnOverlimit)
            callback.SetActive(!_isLimitReachedState);
    }
}
