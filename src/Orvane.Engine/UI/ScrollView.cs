using System.Numerics;

namespace Orvane.Engine;

/// <summary>Moves a content rectangle inside a viewport by drag and wheel, with inertia, kept inside the bounds.</summary>
/// <remarks>
/// The content must be a child of the viewport. <see cref="PositionChanged"/> fires for every move, including
/// those made by code. Normalised position: x 0 = left end, y 0 = bottom end.
/// </remarks>
[Requires(typeof(RectTransform))]
public sealed class ScrollView
    : Component,
        IBeginDragHandler,
        IDragHandler,
        IEndDragHandler,
        IScrollHandler,
        IStoppedByPress
{
    [NotCopied]
    private Vector2 _lastPosition = new(float.NaN);

    [NotCopied]
    private Vector2 _dragStartContent;

    [NotCopied]
    private Vector2 _dragStartPointer;

    [NotCopied]
    private bool _dragging;

    public RectTransform? Content;

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;
    public bool Inertia = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel line.</summary>
    public float ScrollSensitivity = 60f;

    public event Action<Vector2>? PositionChanged;

    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    private RectTransform View => Viewport ?? Node.GetOrAddComponent<RectTransform>();

    public Vector2 NormalizedPosition
    {
        get => new(NormalizedOn(0), NormalizedOn(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Canvas units a second below which a coasting list looks at rest, and a tap on it clicks its row.</summary>
    public const float RestSpeed = 40f;

    public bool StopForPress()
    {
        // Another finger still dragging the list is not a coast to stop.
        if (_dragging)
            return false;
        var moving = Velocity.Length() >= RestSpeed;
        StopMovement();
        return moving;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Content is null || !Enabled || HandOn(e))
            return;
        _dragging = true;
        Velocity = Vector2.Zero;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = PointerInView(e.PressPosition);
    }

    /// <summary>A drag mostly across the only axis this view scrolls goes to the scroll view above it.</summary>
    private bool HandOn(PointerEvent e)
    {
        var move = e.Position - e.PressPosition;
        var across =
            !Horizontal && MathF.Abs(move.X) > MathF.Abs(move.Y) || !Vertical && MathF.Abs(move.Y) > MathF.Abs(move.X);
        if (!across || Node.Parent?.GetComponentInParent<ScrollView>() is not { } outer)
            return false;
        e.DragHandler = outer.Node;
        outer.OnBeginDrag(e);
        return true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content is null)
            return;
        var delta = PointerInView(e.Position) - _dragStartPointer;
        var before = Content.AnchoredPosition;
        MoveTo(_dragStartContent + Mask(delta));
        var dt = World?.Time.UnscaledDeltaTime ?? 0;
        if (dt > 0)
            Velocity = Vector2.Lerp(Velocity, (Content.AnchoredPosition - before) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e, float delta)
    {
        if (Content is null || !Enabled)
            return;
        var move = Vertical ? new Vector2(0, -delta * ScrollSensitivity) : new Vector2(delta * ScrollSensitivity, 0);
        StopMovement();
        MoveTo(Content.AnchoredPosition + move);
    }

    protected internal override void OnLateUpdate()
    {
        if (Content is null)
            return;
        if (!_dragging && Inertia && Velocity != Vector2.Zero)
        {
            var dt = World?.Time.UnscaledDeltaTime ?? 0;
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.Length() < 1)
                Velocity = Vector2.Zero;
            MoveTo(Content.AnchoredPosition + Mask(Velocity * dt));
        }
        ReportMove();
    }

    private void ReportMove()
    {
        var position = Content!.AnchoredPosition;
        if (position == _lastPosition)
            return;
        var first = float.IsNaN(_lastPosition.X);
        _lastPosition = position;
        if (!first)
            PositionChanged?.Invoke(NormalizedPosition);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private Vector2 PointerInView(Vector2 screen)
    {
        var world = World?.Camera.ScreenToWorld(screen) ?? screen;
        var local = View.Node.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Moves the content, clamped so that it covers the viewport (or sits at its start when smaller).</summary>
    private void MoveTo(Vector2 anchored)
    {
        var content = Content!;
        content.AnchoredPosition = anchored;
        var (min, max) = ContentBounds();
        var view = View.Rect;
        var fix = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var size = max[axis] - min[axis];
            if (size <= view.Size[axis])
                fix[axis] = axis == 0 ? view.Min[axis] - min[axis] : view.Max[axis] - max[axis];
            else if (min[axis] > view.Min[axis])
                fix[axis] = view.Min[axis] - min[axis];
            else if (max[axis] < view.Max[axis])
                fix[axis] = view.Max[axis] - max[axis];
        }
        if (fix != Vector2.Zero)
        {
            content.AnchoredPosition += fix;
            Velocity = new Vector2(fix.X != 0 ? 0 : Velocity.X, fix.Y != 0 ? 0 : Velocity.Y);
        }
    }

    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var content = Content!;
        var r = content.Rect;
        var local = content.Node.LocalPosition;
        var scale = content.Node.LocalScale;
        var min = new Vector2(local.X + r.X * scale.X, local.Y + r.Y * scale.Y);
        var max = new Vector2(local.X + r.XMax * scale.X, local.Y + r.YMax * scale.Y);
        return (min, max);
    }

    private float NormalizedOn(int axis)
    {
        if (Content is null)
            return 0;
        var (min, max) = ContentBounds();
        var view = View.Rect;
        var room = (max[axis] - min[axis]) - view.Size[axis];
        return room <= 0 ? 0 : Math.Clamp((view.Min[axis] - min[axis]) / room, 0, 1);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
            return;
        var (min, max) = ContentBounds();
        var view = View.Rect;
        var room = (max[axis] - min[axis]) - view.Size[axis];
        if (room <= 0)
            return;
        var target = view.Min[axis] - Math.Clamp(value, 0, 1) * room;
        var position = Content.AnchoredPosition;
        position[axis] += target - min[axis];
        MoveTo(position);
    }
}
