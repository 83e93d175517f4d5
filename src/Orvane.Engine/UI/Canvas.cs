using System.Numerics;

namespace Orvane.Engine;

/// <summary>The root of a UI tree in world space; a root canvas fits the camera, a nested one may sort on its own.</summary>
[Requires(typeof(RectTransform))]
public sealed class Canvas : Component
{
    private string _sortingLayer = "UI Default";

    /// <summary>Sorting layer name, one of <see cref="SortingLayers"/>.</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            SortingLayers.Require(value);
            _sortingLayer = value;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set sorts by its own layer and order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>A root canvas with this set covers the camera's view: 1 canvas unit = 1 design pixel.</summary>
    /// <remarks>
    /// A root canvas without it only holds a screen that mixes world sprites and canvases: it neither moves nor
    /// sorts, and what is below it places and sorts itself as if it stood alone.
    /// </remarks>
    public bool FitCamera { get; set; } = true;

    /// <summary>
    /// A root canvas with this set grows with the world when the camera zooms, where others keep their size on
    /// screen: for the panels of something drawn in the world, such as a board, that must stay beside it.
    /// </summary>
    public bool FollowsWorld { get; set; }

    /// <summary>
    /// A root canvas with this set covers only the part of the camera's view clear of a phone's notch and home bar,
    /// so that what stands at its edges keeps out from under them; its middle is then the middle of that part.
    /// </summary>
    public bool KeepsToSafeArea { get; set; }

    // The share of the view's height the canvas covered when it last fitted the camera.
    private float _heightShare = 1;

    /// <summary>Distance in front of the camera; kept for callers, it does not change drawing order.</summary>
    public float PlaneDistance { get; set; } = 100;

    public int SortingLayerIndex => Math.Max(0, SortingLayers.IndexOf(_sortingLayer));

    /// <summary>No canvas above, or only a holder: this canvas fits the camera and sorts on its own.</summary>
    public bool IsRoot => Node.Parent?.GetComponentInParent<Canvas>() is not { } above || above.IsHolder;

    /// <summary>A root canvas that only holds a screen (see <see cref="FitCamera"/>).</summary>
    public bool IsHolder => !FitCamera && IsRoot;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => World?.Camera is { } c ? c.ScreenSize.Y * _heightShare / Rect.Size.Y : 1f;

    public RectTransform Rect => Node.GetOrAddComponent<RectTransform>();

    protected internal override void OnCreated() => Node.GetOrAddComponent<RectTransform>();

    /// <summary>Converts a window pixel position to a point in this canvas's local space.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var world = World?.Camera.ScreenToWorld(screen) ?? screen;
        var local = Node.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y);
    }

    internal void FitTo(Camera camera)
    {
        if (!FitCamera || !IsRoot)
            return;
        var rect = Rect;
        // A zoomed camera leaves the UI at its size on screen: canvas units follow the window, not the world.
        var zoom = FollowsWorld ? 1 : camera.FittingSize / camera.OrthographicSize;
        var scale = new Vector3(1 / (camera.PixelsPerUnit * zoom));
        if (Node.LocalScale != scale)
            Node.LocalScale = scale;
        var position = new Vector3(camera.Position, Node.LocalPosition.Z);
        var size = camera.ViewSize * camera.PixelsPerUnit * zoom;
        _heightShare = 1;
        if (KeepsToSafeArea && SafeShares(camera) is var (left, right, top, bottom))
        {
            // The safe area is in window pixels, y down; the view is in world units, y up.
            var view = camera.ViewSize;
            position += new Vector3(view.X * (left - right) / 2, view.Y * (bottom - top) / 2, 0);
            size *= new Vector2(1 - left - right, 1 - top - bottom);
            _heightShare = 1 - top - bottom;
        }
        if (Node.LocalPosition != position)
            Node.LocalPosition = position;
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero)
            rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        if (rect.SizeDelta != size)
            rect.SizeDelta = size;
    }

    /// <summary>
    /// The shares of the window's width and height outside its safe area at each side, or none when the whole window
    /// is safe or the safe area leaves nothing.
    /// </summary>
    public static (float Left, float Right, float Top, float Bottom)? SafeShares(Camera camera)
    {
        var screen = camera.ScreenSize;
        if (camera.SafeArea is not { } safe || screen.X <= 0 || screen.Y <= 0 || safe.Width <= 0 || safe.Height <= 0)
            return null;
        var left = Math.Clamp(safe.X / screen.X, 0, 1);
        var right = Math.Clamp(1 - safe.XMax / screen.X, 0, 1);
        var top = Math.Clamp(safe.Y / screen.Y, 0, 1);
        var bottom = Math.Clamp(1 - safe.YMax / screen.Y, 0, 1);
        if (left + right >= 1 || top + bottom >= 1)
            return null;
        return (left, right, top, bottom);
    }
}
