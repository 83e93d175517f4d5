using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Story.Location;

/// <summary>
/// Pans the location by dragging, and lets a flick run on with inertia. It moves the focus object it sits on; the
/// focus ticks it, so it has no frame step of its own. A press that starts on the UI does not pan.
/// </summary>
public sealed class MoveController : Component
{
    /// <summary>How far the view moves for a pointer's move across the view: twice the pointer's way by default.</summary>
    public float DragSpeed = 2f;
    public bool EnableInertia = true;
    public float InertiaSpeed = 8f;

    /// <summary>Applied to the flick's speed once a frame.</summary>
    public float InertiaDeceleration = 0.9f;
    public float MinVelocityThreshold = 0.01f;

    [NotCopied]
    private Vector3 _dragOrigin;

    [NotCopied]
    private bool _isDragging;

    [NotCopied]
    private Vector3 _inertiaVelocity;

    [NotCopied]
    private bool _multyTouch;

    public bool IsDragging => _isDragging;

    public Vector3 InertiaVelocity => _inertiaVelocity;

    public void Tick(LocationFocus focus)
    {
        if (!Enabled || World is not { } world)
            return;
        HandleInput(world.Input, focus);
        ApplyInertia(world.Time.DeltaTime);
    }

    private void HandleInput(InputSystem input, LocationFocus focus)
    {
        if (input.PressedPointerCount >= 2)
        {
            _multyTouch = true;
            _isDragging = false;
            return;
        }
        if (_multyTouch)
        {
            // Lifting the second finger restarts the drag where the first one is, so the view does not jump.
            _multyTouch = false;
            if (input.PointerHeld)
                StartDragging(input, focus);
            return;
        }
        if (input.PointerDownThisFrame)
            StartDragging(input, focus);
        else if (input.PointerHeld)
            ContinueDragging(input, focus);
        if (input.PointerReleasedThisFrame)
            _isDragging = false;
    }

    private void StartDragging(InputSystem input, LocationFocus focus)
    {
        if (IsPointerOverUI(input))
            return;
        _isDragging = true;
        _dragOrigin = GetInputWorldPosition(input, focus);
        _inertiaVelocity = Vector3.Zero;
    }

    private void ContinueDragging(InputSystem input, LocationFocus focus)
    {
        if (!_isDragging)
            return;
        var current = GetInputWorldPosition(input, focus);
        var delta = _dragOrigin - current;
        _dragOrigin = current;
        _inertiaVelocity = delta * InertiaSpeed;
        Node.LocalPosition += delta * DragSpeed;
    }

    private void ApplyInertia(float deltaTime)
    {
        if (!EnableInertia || _isDragging)
            return;
        if (_inertiaVelocity.Length() > MinVelocityThreshold)
        {
            Node.LocalPosition += _inertiaVelocity * deltaTime;
            _inertiaVelocity *= InertiaDeceleration;
        }
        else
            _inertiaVelocity = Vector3.Zero;
    }

    /// <summary>The UI is whatever is laid out on a canvas; the location's own sprites are not.</summary>
    private bool IsPointerOverUI(InputSystem input) =>
        World!.Renderer.HitTest(input.PointerWorldPosition) is { } hit && hit.GetComponent<RectTransform>() is not null;

    /// <summary>The pointer's offset from the screen's centre in scenery units: an offset, not a point.</summary>
    private Vector3 GetInputWorldPosition(InputSystem input, LocationFocus focus)
    {
        var camera = World!.Camera;
        var offset = (input.PointerWorldPosition - camera.Position) * focus.Node.LocalScale.X;
        return new Vector3(offset, 0);
    }
}
