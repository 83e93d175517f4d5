using System.Numerics;

namespace Orvane.Engine;

/// <summary>An orthographic camera looking down -z at the world (y up); it fits the portrait design area into the window.</summary>
/// <remarks>Screen positions are window pixels with the origin at the top left and y down.</remarks>
public sealed class Camera
{
    public const float DefaultPixelsPerUnit = 116f;

    private Vector2 _position;
    private float _orthographicSize;
    private Vector2 _screenSize = new(1080, 1920);

    public Camera() => _orthographicSize = FitSize();

    /// <summary>The design area that always fits in the window, in canvas units.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1080, 1920);

    /// <summary>Canvas units per world unit.</summary>
    public float PixelsPerUnit { get; set; } = DefaultPixelsPerUnit;

    /// <summary>When true the size follows the window so that the whole design area stays visible.</summary>
    public bool FitReference { get; set; } = true;

    public Vector2 Position
    {
        get => _position;
        set
        {
            if (_position == value)
                return;
            _position = value;
            Node.TransformChanged();
        }
    }

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            FitReference = false;
            SetSize(value);
        }
    }

    /// <summary>
    /// The part of the window free of notches, in window pixels (y down); null means all of it. Without one set, the
    /// cut-outs simulated for a desktop window give it.
    /// </summary>
    public Rect? SafeArea
    {
        get =>
            _safeArea
            ?? (
                SimulatedCutouts is var (top, bottom)
                    ? new Rect(0, top * _screenSize.Y, _screenSize.X, Math.Max(0, 1 - top - bottom) * _screenSize.Y)
                    : null
            );
        set => _safeArea = value;
    }

    private Rect? _safeArea;

    /// <summary>
    /// The shares of the window's height a phone's notch and home bar would take at its top and bottom, to try the
    /// screens under them in a desktop window; the safe area they give follows the window as it resizes.
    /// </summary>
    public (float Top, float Bottom)? SimulatedCutouts { get; set; }

    /// <summary>The window size in pixels.</summary>
    public Vector2 ScreenSize => _screenSize;

    public float Aspect => _screenSize.X / _screenSize.Y;

    /// <summary>Window pixels per world unit.</summary>
    public float ScreenPixelsPerWorldUnit => _screenSize.Y / (2 * _orthographicSize);

    /// <summary>Window pixels per canvas unit: the canvas scale factor, which zooming the camera leaves alone.</summary>
    public float ScaleFactor => _screenSize.Y / (2 * FitSize() * PixelsPerUnit);

    public Vector2 ViewSize => new(2 * _orthographicSize * Aspect, 2 * _orthographicSize);

    public Rect ViewRect => new(_position.X - ViewSize.X / 2, _position.Y - ViewSize.Y / 2, ViewSize.X, ViewSize.Y);

    /// <summary>Called by the host when the window opens or resizes.</summary>
    public void SetScreenSize(float width, float height)
    {
        var size = new Vector2(Math.Max(1, width), Math.Max(1, height));
        if (size == _screenSize)
            return;
        _screenSize = size;
        if (FitReference)
            SetSize(FitSize());
        Node.TransformChanged();
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var ppu = ScreenPixelsPerWorldUnit;
        return new Vector2(
            _position.X + (screen.X - _screenSize.X / 2) / ppu,
            _position.Y - (screen.Y - _screenSize.Y / 2) / ppu
        );
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var ppu = ScreenPixelsPerWorldUnit;
        return new Vector2(
            (world.X - _position.X) * ppu + _screenSize.X / 2,
            _screenSize.Y / 2 - (world.Y - _position.Y) * ppu
        );
    }

    /// <summary>The size at which the whole design area just fits; canvases keep this scale when the camera zooms.</summary>
    public float FittingSize => FitSize();

    private float FitSize()
    {
        var designHeight = ReferenceSize.Y / PixelsPerUnit;
        var designWidth = ReferenceSize.X / PixelsPerUnit;
        var aspect = _screenSize.X / _screenSize.Y;
        return Math.Max(designHeight, designWidth / aspect) / 2;
    }

    private void SetSize(float size)
    {
        if (_orthographicSize == size)
            return;
        _orthographicSize = size;
        Node.TransformChanged();
    }
}
