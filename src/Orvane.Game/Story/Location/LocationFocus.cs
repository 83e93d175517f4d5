using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Story.Location;

/// <summary>
/// The location's camera: this object's position is where the view looks and its x scale the zoom (1 shows the
/// reference view, less comes closer). The view moves the location's scenery the other way, so the UI over it stays
/// where it is. It keeps the view inside hard bounds, eases it back into soft bounds after the player lets go, fits
/// the zoom limit to the bounds, and ticks the player's drag and zoom while no cutscene plays.
/// </summary>
public sealed class LocationFocus : Component, IInjectionTarget
{
    /// <summary>While set (a cutscene plays) the player's drag and zoom leave the camera alone.</summary>
    public static bool ManualControl;

    /// <summary>The scenery this camera looks at.</summary>
    public Node? View;

    /// <summary>The box, in scenery units, the view never leaves; an empty box leaves the view free.</summary>
    public Vector2 HardMin;
    public Vector2 HardMax;

    /// <summary>The box the view eases back into when the player lets go.</summary>
    public Vector2 SoftMin;
    public Vector2 SoftMax;

    /// <summary>Kept free on each side when the zoom limit is fitted to the bounds.</summary>
    public float Padding = 0.1f;

    /// <summary>How fast, per second, the view eases back into the soft bounds.</summary>
    public float ReturnSpeed = 3f;

    public bool UseSoftBound = true;

    [InjectOptional]
    private ICutscenePlayerInfo? _playerInfo = null;

    [NotCopied]
    private Vector2 _size;

    [NotCopied]
    private float _oldScale = float.NaN;

    [NotCopied]
    private Vector3 _oldPosition = new(float.NaN);

    [NotCopied]
    private MoveController? _moveController;

    [NotCopied]
    private ZoomController? _zoomController;

    public event Action? OnUpdateCamera;

    /// <summary>The view's width and height in scenery units.</summary>
    public Vector2 Size => _size;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        _moveController = Node.GetComponent<MoveController>();
        _zoomController = Node.GetComponent<ZoomController>();
        SetOldScaleAndPosition();
        ForceUpdate();
        UpdateCamera();
        _zoomController?.Init();
    }

    protected override void OnUpdate()
    {
        if (!Enabled || ManualControl || _playerInfo is not { IsPlaying: false })
            return;
        _moveController?.Tick(this);
        _zoomController?.Tick();
        ApplySoftBounds();
    }

    protected override void OnLateUpdate()
    {
        var scale = Node.LocalScale.X;
        if (
            MathF.Abs(scale - _oldScale) <= float.Epsilon
            && Vector3.DistanceSquared(Node.LocalPosition, _oldPosition) < 1e-10f
        )
            return;
        ForceUpdate();
        SetOldScaleAndPosition();
        if (!ManualControl)
            ApplySoftBounds();
        UpdateCamera();
    }

    /// <summary>Fits the zoom limit to the bounds, measures the view and keeps it inside the hard bounds.</summary>
    public void ForceUpdate()
    {
        FitCameraToBounds();
        UpdateSize();
        ClampPosition();
    }

    // Easing after this moves the focus again, so the next late step runs once more until the view rests.
    private void SetOldScaleAndPosition()
    {
        _oldScale = Node.LocalScale.X;
        _oldPosition = Node.LocalPosition;
    }

    /// <summary>Puts the scenery where the focus says and tells the markers the view moved.</summary>
    private void UpdateCamera()
    {
        var position = Node.LocalPosition;
        var scale = Math.Max(0.01f, Node.LocalScale.X);
        if (View is not null)
        {
            View.LocalScale = new Vector3(1 / scale, 1 / scale, 1);
            View.LocalPosition = new Vector3(-position.X / scale, -position.Y / scale, View.LocalPosition.Z);
        }
        OnUpdateCamera?.Invoke();
    }

    /// <summary>After a story clip moved the camera: show it and let the zoom start from the clip's scale.</summary>
    public void AfterClip()
    {
        SetOldScaleAndPosition();
        UpdateCamera();
        (_zoomController ?? Node.GetComponent<ZoomController>())?.Init();
    }

    private static readonly Vector2 DesignSize = new(1080, 1920);

    // A window within a hair of the design's shape (rounding of its pixel size) counts as the design's shape.
    private const float WiderThanDesign = 1.01f;

    /// <summary>The reference view's size in scenery units at zoom 1.</summary>
    public Vector2 ReferenceView => World?.Camera.ViewSize ?? DesignSize / Camera.DefaultPixelsPerUnit;

    private void FitCameraToBounds()
    {
        var (min, max) = Widened(
            UseSoftBound && !ManualControl && HasBox(SoftMin, SoftMax) ? (SoftMin, SoftMax) : (HardMin, HardMax)
        );
        if (!HasBox(min, max))
            return;
        var half = (max - min) / 2;
        var view = ReferenceView / 2;
        var limit = MathF.Min((half.X - Padding) / view.X, (half.Y - Padding) / view.Y);
        if (_zoomController is { } zoom)
            zoom.MaxZoom = limit;
        if (limit < Node.LocalScale.X)
        {
            var m = MathF.Max(limit, 0.1f);
            Node.LocalScale = new Vector3(m, m, m);
        }
    }

    private void UpdateSize() => _size = ReferenceView * Node.LocalScale.X;

    private void ClampPosition()
    {
        if (!HasBox(HardMin, HardMax))
            return;
        var (min, max) = Widened((HardMin, HardMax));
        Node.LocalPosition = Clamp(Node.LocalPosition, min, max, _size);
    }

    private void ApplySoftBounds()
    {
        if (_moveController is { IsDragging: true } || !UseSoftBound || !HasBox(SoftMin, SoftMax))
            return;
        var position = Node.LocalPosition;
        var target = ApplySoftBoundsToPosition(position);
        if (Vector3.Distance(position, target) > 0.01f)
            Node.LocalPosition = Vector3.Lerp(position, target, Math.Clamp(ReturnSpeed * DeltaTime, 0, 1));
    }

    private Vector3 ApplySoftBoundsToPosition(Vector3 position)
    {
        var (min, max) = Widened((SoftMin, SoftMax));
        return Clamp(position, min, max, _size);
    }

    /// <summary>
    /// A window wider than the design would see only a strip of a place drawn to the design's shape, so there the
    /// box grows sideways about its centre to the window's shape: the whole height shows and the scenery's sides
    /// fill the rest. A window as wide as the design or narrower keeps the box as it is.
    /// </summary>
    private (Vector2 Min, Vector2 Max) Widened((Vector2 Min, Vector2 Max) box)
    {
        var view = ReferenceView;
        if (!HasBox(box.Min, box.Max) || view.X * DesignSize.Y <= view.Y * DesignSize.X * WiderThanDesign)
            return box;
        var half = (box.Max - box.Min) / 2;
        var wide = half.Y * view.X / view.Y;
        if (wide <= half.X)
            return box;
        var centre = (box.Min.X + box.Max.X) / 2;
        return (new Vector2(centre - wide, box.Min.Y), new Vector2(centre + wide, box.Max.Y));
    }

    private float DeltaTime => World?.Time.DeltaTime ?? 0;

    private static bool HasBox(Vector2 min, Vector2 max) => max.X > min.X && max.Y > min.Y;

    /// <summary>Keeps the view's centre where the whole view stays in the box; a box narrower than the view pins the centre to one edge.</summary>
    public static Vector3 Clamp(Vector3 position, Vector2 min, Vector2 max, Vector2 size) =>
        new(Axis(position.X, min.X, max.X, size.X), Axis(position.Y, min.Y, max.Y, size.Y), position.Z);

    private static float Axis(float value, float min, float max, float size)
    {
        var low = min + size / 2;
        var high = max - size / 2;
        if (value < low)
            return low;
        return value > high || high < low ? high : value;
    }
}
