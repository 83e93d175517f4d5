namespace Orvane.Engine;

/// <summary>Takes pointer-down events; the first node from the hit upwards with a handler gets the event.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Takes pointer-up events, on the node that took the down event.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Takes clicks: down and up on the same handler without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Told when a drag starts: the pointer moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

/// <summary>Told of every move during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

/// <summary>Told when a drag ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>
/// Something that moves by itself after a drag (a list coasting): a press on it or on what it holds stops it, and
/// that press is the stop, not a click of what lies under it.
/// </summary>
public interface IStoppedByPress
{
    /// <summary>Stops the motion; true when there was motion to stop.</summary>
    bool StopForPress();
}

/// <summary>Takes wheel scrolls over it; delta is in lines, positive away from the user.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEvent e, float delta);
}

/// <summary>Something the pointer can hit: a graphic or a world sprite that blocks rays.</summary>
public interface IRaycastTarget
{
    Node Node { get; }

    bool IsRaycastable(System.Numerics.Vector2 worldPoint);
}
