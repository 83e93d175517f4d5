using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Lobby;

/// <summary>
/// Sizes the world camera from the screen's aspect so that the design stays in view, in two modes: the board's, while
/// the board screen is open beside the camera, and the town's otherwise. In the town a zoom factor divides the size
/// and the view stays inside the location; coming back from the board starts the town zoomed out, and a spring
/// brings it back within its limits, which the player sees as a zoom-in.
/// </summary>
public sealed class CameraOrthographicSizeMonitorWithZoom : Component
{
    public const float SpringSettle = 0.001f;

    public int coreTargetWidth = 1080;
    public int targetHeight = 1920;
    public int metaTargetWidth = 1080;
    public int pixelsPerUnit = 100;
    public int startScaleTargetHeight = 2020;
    public float metaScaleSize = 1f;
    public float coreScaleSize = 1f;
    public float metaZoomSize = 1f;
    public bool isCore;
    public int metaTargetHeight;
    public int metaStartScaleTargetHeight;
    public Vector2 locationSizePx = new(3000, 2000);
    public float minZoom = 0.5f;
    public float maxZoom = 3f;
    public float springMoveSpeed = 5f;
    public float springZoomSpeed = 5f;

    /// <summary>Where the board screen's window is found, below the camera's parent.</summary>
    public string coreScreenPath = "windows/merge_level_ui_screen(Clone)";

    /// <summary>
    /// Another board's window, such as an event's, framed as the board is while it is open, so that it grows in a wide
    /// window too; empty for none.
    /// </summary>
    public string otherBoardScreenPath = "";

    /// <summary>Where the camera stands while the board is open.</summary>
    public Vector2 corePosition = new(0, 1.8f);

    /// <summary>
    /// What the board's screen needs in a window wider than the design, in canvas units: the board with its panels
    /// beside it, across, and the board's height with a margin. Such a window shows no more than this needs, so the
    /// board grows; zero keeps the design's size on the board at every shape.
    /// </summary>
    public Vector2 coreWideSize;

    /// <summary>Where the camera stands when it comes to the town.</summary>
    public Vector2 metaPosition = new(0, -22.38087f);

    /// <summary>The zoom factor the town starts from on the first frame after the board.</summary>
    public float zoomAfterBoard = 0.4f;

    public bool springZoomActive;

    [NotCopied]
    private float _prevAspect;

    [NotCopied]
    private int _prevPixelsPerUnit;

    [NotCopied]
    private float _prevStartScaleTargetAspect;

    [NotCopied]
    private float _prevScaleSize;

    [NotCopied]
    private float _prevZoomSize;

    [NotCopied]
    private bool _prevIsCore;

    [NotCopied]
    private (float Left, float Right, float Top, float Bottom) _prevInsets;

    // How far the camera stands from the board's place, so that the board's middle is the middle of the part of the
    // window clear of a phone's notch and home bar.
    [NotCopied]
    private Vector2 _coreShift;

    public float scaleSize => isCore ? coreScaleSize : metaScaleSize;

    public float zoomSize => isCore ? 1f : metaZoomSize;

    public int targetWidth => isCore ? coreTargetWidth : metaTargetWidth;

    public int targetHeightForMode => !isCore && metaTargetHeight != 0 ? metaTargetHeight : targetHeight;

    public float TargetAspect => targetWidth / (float)targetHeightForMode;

    public float StartScaleTargetAspect =>
        isCore
            ? coreTargetWidth / (float)startScaleTargetHeight
            : metaTargetWidth
                / (float)(metaStartScaleTargetHeight != 0 ? metaStartScaleTargetHeight : startScaleTargetHeight);

    private Camera? Cam => World?.Camera;

    /// <summary>The size at which the design fits a screen of this aspect (width over height).</summary>
    public float CalcCameraTargetSize(float aspect)
    {
        var target = TargetAspect;
        var start = StartScaleTargetAspect;
        var a = Math.Min(aspect, target);
        var t = target == start ? 0 : Math.Clamp((a - target) / (start - target), 0, 1);
        var k = a * scaleSize + t * (a - a * scaleSize);
        return targetWidth / 2f / (k * pixelsPerUnit);
    }

    /// <summary>The size at which the board's wide screen just fits a window of this aspect; infinite when off.</summary>
    public float WideBoardSize(float aspect)
    {
        if (coreWideSize.X <= 0 || coreWideSize.Y <= 0 || aspect <= 0)
            return float.PositiveInfinity;
        return Math.Max(coreWideSize.Y, coreWideSize.X / aspect) / 2 / pixelsPerUnit;
    }

    public float GetScaleFactor() =>
        Cam is { } camera ? camera.OrthographicSize / CalcCameraTargetSize(TargetAspect) : 1;

    protected override void OnCreated() => Place(metaPosition);

    protected override void OnUpdate()
    {
        if (Cam is not { } camera)
            return;
        isCore = Node.Parent is { } root && (Shows(root, coreScreenPath) || Shows(root, otherBoardScreenPath));
        if (isCore)
        {
            UpdateCore(camera);
            Place(corePosition + _coreShift);
        }
        else
        {
            if (_prevIsCore)
            {
                Place(metaPosition);
                metaZoomSize = zoomAfterBoard;
            }
            UpdateMeta(camera, World!.Time.DeltaTime);
        }
    }

    private void UpdateCore(Camera camera)
    {
        var aspect = camera.Aspect;
        var insets = Canvas.SafeShares(camera) ?? default;
        if (
            Approximately(aspect, _prevAspect)
            && pixelsPerUnit == _prevPixelsPerUnit
            && StartScaleTargetAspect == _prevStartScaleTargetAspect
            && scaleSize == _prevScaleSize
            && zoomSize == _prevZoomSize
            && _prevIsCore == isCore
            && insets == _prevInsets
        )
            return;
        var size = Math.Min(CalcCameraTargetSize(aspect) / zoomSize, WideBoardSize(aspect));
        // On a phone the board's panels keep to the part of the window clear of its notch and home bar: the camera
        // shows as much more as that part needs to hold the design's height, or all the view a wide board needs, and
        // stands so that the board's middle is that part's middle.
        var needed = Math.Min(size, targetHeight / 2f / pixelsPerUnit);
        size = Math.Max(size, needed / (1 - insets.Top - insets.Bottom));
        camera.OrthographicSize = size;
        _coreShift = new Vector2(size * aspect * (insets.Right - insets.Left), size * (insets.Top - insets.Bottom));
        _prevInsets = insets;
        _prevAspect = aspect;
        _prevPixelsPerUnit = pixelsPerUnit;
        _prevStartScaleTargetAspect = StartScaleTargetAspect;
        _prevScaleSize = scaleSize;
        _prevZoomSize = zoomSize;
        _prevIsCore = isCore;
    }

    private void UpdateMeta(Camera camera, float deltaTime)
    {
        var aspect = camera.Aspect;
        var target = CalcCameraTargetSize(aspect);
        var width = locationSizePx.X / pixelsPerUnit;
        var height = locationSizePx.Y / pixelsPerUnit;
        var fit = Math.Min(height / 2, width / (2 * Math.Max(aspect, 0.0001f)));
        var zMin = Math.Max(minZoom, target / fit);
        var zMax = Math.Max(maxZoom, zMin);
        SpringZoom(zMin, zMax, deltaTime);
        var size = target / metaZoomSize;
        camera.OrthographicSize = size;
        var halfWidth = size * aspect;
        var centre = new Vector2(
            ClampOrMiddle(camera.Position.X, halfWidth - width / 2, width / 2 - halfWidth),
            ClampOrMiddle(camera.Position.Y, size - height / 2, height / 2 - size)
        );
        var step = Math.Clamp(deltaTime * springMoveSpeed, 0, 1);
        camera.Position = Vector2.Lerp(camera.Position, centre, step);
        _prevIsCore = false;
    }

    private void SpringZoom(float zMin, float zMax, float deltaTime)
    {
        var z = metaZoomSize;
        if (springZoomActive)
        {
            var c =
                z < zMin ? zMin
                : z > zMax ? zMax
                : z;
            z += (c - z) * Math.Clamp(deltaTime * springZoomSpeed, 0, 1);
            if (Math.Abs(z - c) < SpringSettle)
            {
                z = c;
                springZoomActive = false;
            }
            metaZoomSize = z;
        }
        else if (z < zMin || z > zMax)
            springZoomActive = true;
    }

    private static bool Shows(Node root, string path) => path.Length > 0 && root.Find(path) is not null;

    // A view larger than the location along an axis has no room to move there: it stays on the location's centre.
    private static float ClampOrMiddle(float value, float min, float max) =>
        min > max ? (min + max) / 2 : Math.Clamp(value, min, max);

    private void Place(Vector2 position)
    {
        if (Cam is { } camera)
            camera.Position = position;
    }

    private static bool Approximately(float a, float b) =>
        Math.Abs(b - a) < Math.Max(1e-6f * Math.Max(Math.Abs(a), Math.Abs(b)), float.Epsilon * 8);
}
