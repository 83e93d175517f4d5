using System.Numerics;

namespace Orvane.Engine;

/// <summary>Turns the host's raw input into routed pointer events and polled state, once a frame.</summary>
/// <remarks>
/// Pointer events go to the topmost raycast target under the pointer, then up its parents to the first node
/// with a handler of that kind. A press becomes a drag once it moves <see cref="DragThreshold"/> pixels; a drag, or a
/// press that stops a list still coasting from the last one, or one held while the wheel scrolls the list it is on, is
/// no click.
/// </remarks>
public sealed class InputSystem
{
    private const int KeyCount = (int)Key.D9 + 1;

    private readonly World _world;
    private readonly List<RawPointerEvent> _queue = [];
    private readonly Dictionary<int, PointerEvent> _pressed = [];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _keysQueued = new bool[KeyCount];
    private readonly List<Component> _handlers = [];
    private float _queuedScroll;
    private string _queuedText = "";
    private Click? _lastClick;
    private HeldBack? _heldBack;

    /// <summary>Seconds after a click within which a press at about its place is the same finger's double tap.</summary>
    public const double RepeatTapSeconds = 0.25;

    /// <summary>Pixels from a click within which a press is at about its place.</summary>
    public const float RepeatTapRadius = 32f;

    internal InputSystem(World world) => _world = world;

    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    public bool Enabled { get; set; } = true;

    /// <summary>The primary pointer (mouse or first touch) went down in this frame.</summary>
    public bool PointerDownThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Last known primary pointer position, in window pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerWorldPosition => _world.Camera.ScreenToWorld(PointerPosition);

    /// <summary>Wheel lines scrolled this frame.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The wheel's axis by name, as gameplay code reads it.</summary>
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>The value of a named input axis this frame; an unknown name is a programming error.</summary>
    public float GetAxis(string name) =>
        name == ScrollWheelAxis
            ? ScrollDelta
            : throw new ArgumentException("Unknown input axis: " + name, nameof(name));

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    public int PressedPointerCount => _pressed.Count;

    /// <summary>The pointers now down (for two-finger gestures), each with its press and current position.</summary>
    public IReadOnlyCollection<PointerEvent> PressedPointers => _pressed.Values;

    public bool BackPressed => GetKeyDown(Key.Escape);

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    public void Feed(RawPointerEvent raw) => _queue.Add(raw);

    public void FeedKey(Key key, bool down) => _keysQueued[(int)key] = down;

    public void FeedScroll(float lines) => _queuedScroll += lines;

    public void FeedText(string text) => _queuedText += text;

    internal void ProcessFrame()
    {
        PointerDownThisFrame = false;
        PointerReleasedThisFrame = false;
        Array.Copy(_keys, _keysBefore, KeyCount);
        Array.Copy(_keysQueued, _keys, KeyCount);
        ScrollDelta = _queuedScroll;
        _queuedScroll = 0;
        TypedText = _queuedText;
        _queuedText = "";
        if (_queue.Count == 0 && ScrollDelta == 0)
            return;
        _world.Renderer.Refresh();
        for (var i = 0; i < _queue.Count; i++)
            Process(_queue[i]);
        _queue.Clear();
        if (ScrollDelta != 0 && Enabled)
            Scroll();
    }

    private void Process(RawPointerEvent raw)
    {
        if (raw.PointerId == 0 || _pressed.Count == 0)
            PointerPosition = raw.Position;
        switch (raw.Kind)
        {
            case RawPointerKind.Down:
                PointerDownThisFrame = true;
                PointerHeld = true;
                if (Enabled && !IsHeldBack(raw.Position))
                    Down(raw);
                break;
            case RawPointerKind.Move:
                if (_pressed.TryGetValue(raw.PointerId, out var moving))
                    Move(moving, raw.Position);
                break;
            case RawPointerKind.Up:
                PointerReleasedThisFrame = true;
                PointerHeld = _pressed.Count > 1;
                if (_pressed.Remove(raw.PointerId, out var released))
                    Up(released, raw.Position);
                break;
        }
    }

    private void Down(RawPointerEvent raw)
    {
        var e = new PointerEvent { PointerId = raw.PointerId };
        Place(e, raw.Position);
        e.PressPosition = raw.Position;
        e.PressWorldPosition = e.WorldPosition;
        e.PressHit = e.CurrentHit;
        _pressed[raw.PointerId] = e;
        e.PressHandler = Send<IPointerDownHandler>(e.CurrentHit, e, static (h, e) => h.OnPointerDown(e))
            ?? FindHandler<IPointerClickHandler>(e.CurrentHit);
        var stopped = StopMotionUnder(e.CurrentHit);
        e.PressLive = !stopped && e.PressHandler is { } pressed && CanvasGroup.AllowsInteraction(pressed);
        e.PressHandlerPosition = e.PressHandler is { } handler ? OnScreen(handler) : default;
        e.DragHandler = FindHandler<IDragHandler>(e.CurrentHit) ?? FindHandler<IBeginDragHandler>(e.CurrentHit);
    }

    /// <summary>Stops everything at or above the hit that still moves from an earlier drag; true when any did.</summary>
    private static bool StopMotionUnder(Node? hit)
    {
        var stopped = false;
        for (var node = hit; node is not null; node = node.Parent)
            foreach (var c in node.Components)
                if (c is IStoppedByPress moving && c.IsActiveAndEnabled)
                    stopped |= moving.StopForPress();
        return stopped;
    }

    private void Move(PointerEvent e, Vector2 position)
    {
        Place(e, position);
        if (Vector2.Distance(position, e.PressPosition) >= DragThreshold)
            e.MovedPastDragThreshold = true;
        if (e.DragHandler is not { } target)
            return;
        if (!e.IsDragging)
        {
            if (Vector2.Distance(position, e.PressPosition) < DragThreshold)
                return;
            e.IsDragging = true;
            SendTo<IBeginDragHandler>(target, e, static (h, e) => h.OnBeginDrag(e));
        }
        // A begin-drag handler may have handed the drag on to another node.
        if (e.DragHandler is { } current)
            SendTo<IDragHandler>(current, e, static (h, e) => h.OnDrag(e));
    }

    private void Up(PointerEvent e, Vector2 position)
    {
        Place(e, position);
        if (e.PressHandler is { } press)
        {
            SendTo<IPointerUpHandler>(press, e, static (h, e) => h.OnPointerUp(e));
            if (e.PressLive && !e.IsDragging && ReleasedOn(e, press, position))
            {
                _lastClick = new Click(position, _world.Time.UnscaledTime, press);
                SendTo<IPointerClickHandler>(press, e, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (e.IsDragging && e.DragHandler is { } drag)
            SendTo<IEndDragHandler>(drag, e, static (h, e) => h.OnEndDrag(e));
        e.IsDragging = false;
    }

    /// <summary>
    /// Called as a control goes away (a window closes): when the last click was on it and is recent, the presses at
    /// about that click's place until <see cref="RepeatTapSeconds"/> after it are the rest of the finger's double
    /// tap, and reach nothing; what the control lets through to lies under the first tap, not under the second.
    /// </summary>
    public void HoldBackRepeatsOfClickOn(Node control)
    {
        if (_lastClick is not { } click || !click.Target.IsChildOf(control))
            return;
        var until = click.Time + RepeatTapSeconds;
        if (until > _world.Time.UnscaledTime)
            _heldBack = new HeldBack(click.Position, until);
    }

    private bool IsHeldBack(Vector2 position)
    {
        if (_heldBack is not { } held)
            return false;
        if (_world.Time.UnscaledTime >= held.Until)
        {
            _heldBack = null;
            return false;
        }
        return Vector2.Distance(position, held.Position) <= RepeatTapRadius;
    }

    /// <summary>
    /// Why a press at this window pixel, made now, would not count, or null when it would: what lies there is still
    /// taking no input (a window opening, a screen in its transition) or is faded out. A point where nothing takes a
    /// press has nothing to wait for and counts as ready.
    /// </summary>
    public string? WhyPressWouldMiss(Vector2 screen)
    {
        _world.Renderer.Refresh();
        var hit = _world.Renderer.HitTest(_world.Camera.ScreenToWorld(screen));
        if ((FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit)) is not { } handler)
            return null;
        if (!CanvasGroup.AllowsInteraction(handler))
            return $"{handler.Name} takes no input yet";
        if (CanvasGroup.AlphaOf(handler) <= 0)
            return $"{handler.Name} is not visible yet";
        return null;
    }

    /// <summary>Whether a press let go here clicks what it pressed.</summary>
    /// <remarks>
    /// Let go over what was pressed, it is a click, even after sliding off and back. Let go where it began, it is one
    /// too when the press itself changed what lies under the pointer (a button that shrinks while held), but not when
    /// the pressed control has gone elsewhere (a list's rows moved under a still finger as one flew to the foot), nor
    /// when what lies there now sorts apart from it: a window that opened over it took the release.
    /// </remarks>
    private bool ReleasedOn(PointerEvent e, Node press, Vector2 position)
    {
        if (FindHandler<IPointerClickHandler>(e.CurrentHit) == press)
            return true;
        if (Vector2.Distance(position, e.PressPosition) >= DragThreshold)
            return false;
        if (Vector2.Distance(OnScreen(press), e.PressHandlerPosition) >= DragThreshold)
            return false;
        return e.CurrentHit is null || SortingRoot(e.CurrentHit) == SortingRoot(press);
    }

    private Vector2 OnScreen(Node node) => _world.Camera.WorldToScreen(node.Position);

    /// <summary>The nearest node at or above this one that sorts on its own: a root or overriding canvas, or a sorting group.</summary>
    private static Node? SortingRoot(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (
                    c.IsActiveAndEnabled
                    && c is SortingGroup or Canvas { IsHolder: false, IsRoot: true } or Canvas { OverrideSorting: true }
                )
                    return n;
        return null;
    }

    private void Scroll()
    {
        var e = new PointerEvent();
        Place(e, PointerPosition);
        var delta = ScrollDelta;
        var target = FindHandler<IScrollHandler>(e.CurrentHit);
        if (target is null)
            return;
        foreach (var c in target.Components)
            if (c is IScrollHandler h && c.IsActiveAndEnabled)
                h.OnScroll(e, delta);
        // What a held press began on has moved from under it, and another row may stand at the press's place now:
        // its release is the end of a scroll, not a tap on either.
        foreach (var held in _pressed.Values)
            if (held.PressHit is { } pressed && pressed.IsChildOf(target))
                held.PressLive = false;
    }

    private void Place(PointerEvent e, Vector2 position)
    {
        e.Delta = position - e.Position;
        e.Position = position;
        e.WorldPosition = _world.Camera.ScreenToWorld(position);
        e.CurrentHit = _world.Renderer.HitTest(e.WorldPosition);
    }

    /// <summary>The first node from <paramref name="hit"/> upwards with an active handler of this kind.</summary>
    private static Node? FindHandler<T>(Node? hit)
        where T : class
    {
        for (var node = hit; node is not null; node = node.Parent)
            foreach (var c in node.Components)
                if (c is T && c.IsActiveAndEnabled)
                    return node;
        return null;
    }

    private Node? Send<T>(Node? hit, PointerEvent e, Action<T, PointerEvent> call)
        where T : class
    {
        var target = FindHandler<T>(hit);
        if (target is not null)
            SendTo(target, e, call);
        return target;
    }

    private void SendTo<T>(Node target, PointerEvent e, Action<T, PointerEvent> call)
        where T : class
    {
        _handlers.Clear();
        foreach (var c in target.Components)
            if (c is T && c.IsActiveAndEnabled)
                _handlers.Add(c);
        foreach (var c in _handlers)
            c.RunCallback(c => call((c as T)!, e));
    }

    private readonly record struct Click(Vector2 Position, double Time, Node Target);

    private readonly record struct HeldBack(Vector2 Position, double Until);
}
