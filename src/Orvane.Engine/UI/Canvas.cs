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

    /// <summary>Distance in front of the camera; kept for callers, it does not change drawing order.</summary>
    public float PlaneDistance { get; set; } = 100;

    public int SortingLayerIndex => Math.Max(0, SortingLayers.IndexOf(_sortingLayer));

    /// <summary>No canvas above, or only a holder: this canvas fits the camera and sorts on its own.</summary>
    public bool IsRoot => Node.Parent?.GetComponentInParent<Canvas>() is not { } above || above.IsHolder;

    /// <summary>A root canvas that only holds a screen (see <see cref="FitCamera"/>).</summary>
    public bool IsHolder => !FitCamera && IsRoot;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => World?.Camera is { } c ? c.ScreenSize.Y / Rect.Size.Y : 1f;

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
        if (Node.LocalPosition != position)
            Node.LocalPosition = position;
        var size = camera.ViewSize * camera.PixelsPerUnit * zoom;
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero)
            rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        if (rect.SizeDelta != size)
            rect.SizeDelta = size;
    }
}
