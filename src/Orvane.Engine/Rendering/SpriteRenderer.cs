using System.Numerics;

namespace Orvane.Engine;

/// <summary>A sprite in the world at its node, sized by its pixels per unit, sorted by layer and order with canvases.</summary>
public sealed class SpriteRenderer : Component, ISortedRenderable, IRaycastTarget
{
    private string _sortingLayer = "Default";

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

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

    /// <summary>Whether the pointer can hit this sprite; off by default.</summary>
    public bool BlocksPointer { get; set; }

    public int SortingLayerIndex => Math.Max(0, SortingLayers.IndexOf(_sortingLayer));

    /// <summary>The sprite's rectangle in local space (world units), around its pivot.</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite is not { } s)
                return default;
            var size = s.WorldSize;
            return new Rect(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public void Draw(DrawList list, float alpha)
    {
        if (Sprite is not { } sprite)
            return;
        var r = LocalBounds;
        var m = Node.WorldMatrix;
        var (x0, x1) = FlipX ? (r.XMax, r.X) : (r.X, r.XMax);
        var (y0, y1) = FlipY ? (r.YMax, r.Y) : (r.Y, r.YMax);
        list.AddQuad(
            sprite.Page,
            sprite.Source,
            Point(x0, y0, m),
            Point(x0, y1, m),
            Point(x1, y1, m),
            Point(x1, y0, m),
            Color.WithAlpha(Color.A * alpha)
        );
    }

    public bool IsRaycastable(Vector2 worldPoint)
    {
        var local = Node.InverseTransformPoint(new Vector3(worldPoint, 0));
        return LocalBounds.Contains(new Vector2(local.X, local.Y));
    }

    private static Vector2 Point(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }
}
