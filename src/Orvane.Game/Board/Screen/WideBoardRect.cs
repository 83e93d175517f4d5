using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Board.Screen;

/// <summary>
/// Where a piece of a board's screen stands while the window is wider than the design and the camera shows less
/// than the design's height, so that the board grows and its panels stand beside it rather than above and below.
/// The piece takes this place, measured as its own rectangle is, in such a window, and its own place back in any
/// other. The positions are meant for a canvas that follows the world, so they keep to the board as it grows.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class WideBoardRect : Component, ILayoutController
{
    /// <summary>Both anchors at once, as the template's rectangles write them.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    /// <summary>The size in the wide place; none keeps the piece's own.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The piece is drawn this much smaller or larger in the wide place, its layout unchanged.</summary>
    public float Scale { get; set; } = 1;

    [NotCopied]
    private Place? _own;

    [NotCopied]
    private bool _wide;

    /// <summary>Whether the camera now shows less than the design's height, as it does for a wide board screen.</summary>
    public static bool IsWide(Camera camera) =>
        camera.OrthographicSize * 2 * camera.PixelsPerUnit < camera.ReferenceSize.Y - 0.5f;

    public void LayoutIfNeeded()
    {
        if (World is not { } world || IsWide(world.Camera) == _wide)
            return;
        var rect = Node.GetOrAddComponent<RectTransform>();
        _wide = !_wide;
        if (_wide)
        {
            _own = Place.Of(rect);
            new Place(Anchor, Anchor, Pivot, Position, Size ?? rect.SizeDelta, Scale).Apply(rect);
        }
        else
            _own?.Apply(rect);
    }

    private sealed record Place(
        Vector2 AnchorMin,
        Vector2 AnchorMax,
        Vector2 Pivot,
        Vector2 Position,
        Vector2 Size,
        float Scale
    )
    {
        public static Place Of(RectTransform rect) =>
            new(
                rect.AnchorMin,
                rect.AnchorMax,
                rect.Pivot,
                rect.AnchoredPosition,
                rect.SizeDelta,
                rect.Node.LocalScale.X
            );

        public void Apply(RectTransform rect)
        {
            rect.SetAnchors(AnchorMin, AnchorMax);
            rect.Pivot = Pivot;
            rect.SizeDelta = Size;
            rect.AnchoredPosition = Position;
            rect.Node.LocalScale = new Vector3(Scale, Scale, 1);
        }
    }
}
