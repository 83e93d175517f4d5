using System.Numerics;

namespace Orvane.Engine;

/// <summary>What happened to a pointer, as the host reports it.</summary>
public enum RawPointerKind : byte
{
    Down,
    Move,
    Up,
}

/// <summary>A raw pointer event from the host, in window pixels (origin top left, y down).</summary>
public readonly record struct RawPointerEvent(RawPointerKind Kind, int PointerId, Vector2 Position);

/// <summary>One pointer's state as handed to handlers: positions in window pixels and in world space.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 WorldPosition { get; internal set; }

    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>The node under the pointer when it went down (the hit, not the handler).</summary>
    public Node? PressHit { get; internal set; }

    /// <summary>The node that took the down event.</summary>
    public Node? PressHandler { get; internal set; }

    /// <summary>
    /// Whether what was pressed took input when the pointer went down; a press begun where input was off (a window
    /// still opening, a screen in its transition) is never a click, even when input is back by its release. A press
    /// held while the wheel scrolls the list it began on is no longer one either.
    /// </summary>
    public bool PressLive { get; internal set; }

    /// <summary>Where the node that took the down event stood, in window pixels, as the pointer went down.</summary>
    internal Vector2 PressHandlerPosition { get; set; }

    /// <summary>The node currently under the pointer.</summary>
    public Node? CurrentHit { get; internal set; }

    /// <summary>The node that takes this drag; a begin-drag handler may hand the drag on by setting it.</summary>
    public Node? DragHandler { get; set; }

    public bool IsDragging { get; internal set; }

    /// <summary>
    /// Whether the pointer has gone the drag threshold from its press since it went down, even where nothing takes the
    /// drag and even if it came back: such a press is a slide, never a long press.
    /// </summary>
    public bool MovedPastDragThreshold { get; internal set; }

    /// <summary>Set by a handler to keep the event from going further up.</summary>
    public bool Used { get; set; }

    public void Use() => Used = true;
}
