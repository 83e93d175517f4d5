using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Story.Location;

/// <summary>
/// Zooms the location by mouse wheel and two-finger pinch between limits, smoothed. The zoom is the focus object's
/// scale: a smaller value shows less and looks closer. The focus fits <see cref="MaxZoom"/> to its bounds and ticks it.
/// A wheel turned over the UI (a window, a button) or a pinch that starts there is the UI's, and leaves the zoom alone.
/// A turn of the wheel belongs where it began until the wheel rests a moment, so the last clicks of a list scrolled
/// as its window closes do not zoom the town that shows beneath.
/// </summary>
public sealed class ZoomController : Component
{
    public float MouseWheelSensitivity = 0.1f;
    public float MinZoom = 0.5f;

    /// <summary>The widest zoom; the focus overwrites it with the limit its bounds allow.</summary>
    public float MaxZoom = 2f;
    public bool SmoothZoom = true;
    public float SmoothTime = 0.1f;

    [NotCopied]
    private Vector3 _initialScale = Vector3.One;

    [NotCopied]
    private float _targetZoom = 1f;

    [NotCopied]
    private float _currentZoomVelocity;

    [NotCopied]
    private float _initialDistance;

    [NotCopied]
    private Vector3 _initialScaleForTouch;

    [NotCopied]
    private int _touchesBefore;

    [NotCopied]
    private bool _pinchOnUi;

    /// <summary>How long the wheel rests before its next click starts a new turn, in real seconds.</summary>
    public const float WheelRest = 0.35f;

    [NotCopied]
    private bool _wheelOnUi;

    [NotCopied]
    private float _wheelQuiet = float.MaxValue;

    public float TargetZoom => _targetZoom;

    /// <summary>Starts the zoom from the scale the object has now, as a story clip left it.</summary>
    public void Init()
    {
        _initialScale = Node.LocalScale;
        _targetZoom = _initialScale.X;
        _currentZoomVelocity = 0;
    }

    public void Tick()
    {
        if (!Enabled || World is not { } world)
            return;
        // The wheel rests in the player's time: a game slowed or sped up leaves the pause between two turns as it is.
        HandleMouseWheelZoom(world.Input, world.Time.UnscaledDeltaTime);
        HandleTouchZoom(world.Input);
        ApplyZoom(world.Time.DeltaTime);
    }

    private void HandleMouseWheelZoom(InputSystem input, float deltaTime)
    {
        var axis = input.GetAxis("Mouse ScrollWheel");
        if (axis == 0)
        {
            _wheelQuiet += deltaTime;
            return;
        }
        if (_wheelQuiet >= WheelRest)
            _wheelOnUi = IsPointerOverUI(input);
        _wheelQuiet = 0;
        if (!_wheelOnUi)
            _targetZoom = Clamp(_targetZoom - axis * MouseWheelSensitivity);
    }

    private void HandleTouchZoom(InputSystem input)
    {
        var count = input.PressedPointerCount;
        var began = count == 2 && _touchesBefore < 2;
        _touchesBefore = count;
        if (count != 2)
            return;
        var distance = PinchDistance(input);
        if (began)
        {
            _pinchOnUi = IsPointerOverUI(input);
            InitialZoom(distance);
        }
        else if (!_pinchOnUi)
            ContinueZoom(distance);
    }

    private static float PinchDistance(InputSystem input)
    {
        using var pointers = input.PressedPointers.GetEnumerator();
        pointers.MoveNext();
        var a = pointers.Current.Position;
        pointers.MoveNext();
        return Vector2.Distance(a, pointers.Current.Position);
    }

    private void InitialZoom(float distance)
    {
        _initialDistance = distance;
        _initialScaleForTouch = Node.LocalScale;
    }

    private void ContinueZoom(float distance)
    {
        if (distance > 0 && MathF.Abs(distance - _initialDistance) > 0)
            _targetZoom = Clamp(_initialDistance * _initialScaleForTouch.X / distance);
    }

    private void ApplyZoom(float deltaTime)
    {
        var z = SmoothZoom
            ? SmoothDamp(Node.LocalScale.X, _targetZoom, ref _currentZoomVelocity, SmoothTime, deltaTime)
            : _targetZoom;
        Node.LocalScale = new Vector3(z, z, z);
    }

    /// <summary>The UI is whatever is laid out on a canvas; the location's own sprites are not.</summary>
    private bool IsPointerOverUI(InputSystem input) =>
        World!.Renderer.HitTest(input.PointerWorldPosition) is { } hit && hit.GetComponent<RectTransform>() is not null;

    private float Clamp(float value) =>
        value < MinZoom ? MinZoom
        : value > MaxZoom ? MaxZoom
        : value;

    /// <summary>A critically damped spring towards the target that never passes it.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var omega = 2f / MathF.Max(0.0001f, smoothTime);
        var k = omega * deltaTime;
        var e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var change = current - target;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        var z = target + (change + temp) * e;
        if (target - current > 0 == z > target)
        {
            z = target;
            velocity = 0;
        }
        return z;
    }
}
