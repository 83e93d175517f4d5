using System.Numerics;

namespace Orvane.Engine;

/// <summary>A sprite in the world at its node, sized by its pixels per unit, sorted by layer and order with canvases.</summary>
/// <remarks>
/// It draws with a sprite material: the shared one a template gives (<see cref="SharedMaterial"/>), or its own copy
/// once code asks for <see cref="Material"/> to change it. The material's arc cuts show only part of the sprite, as a
/// sweep around its centre.
/// </remarks>
public sealed class SpriteRenderer : Component, ISortedRenderable, IRaycastTarget
{
    private static readonly int Arc1 = Engine.Material.PropertyToId("_Arc1");
    private static readonly int Arc2 = Engine.Material.PropertyToId("_Arc2");
    private static readonly Material Plain = new("sprite", MaterialShader.Sprite);

    private string _sortingLayer = "Default";
    private Material? _sharedMaterial;

    [NotCopied]
    private Material? _ownMaterial;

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

    /// <summary>The material asset the sprite draws with while it has no copy of its own; none draws it plainly.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            Require(value);
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first use, that only it draws with.</summary>
    public Material Material
    {
        get => _ownMaterial ??= (_sharedMaterial ?? Plain).Copy();
        set
        {
            Require(value);
            _ownMaterial = value;
        }
    }

    /// <summary>The material drawn with now.</summary>
    public Material? DrawnMaterial => _ownMaterial ?? _sharedMaterial;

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
        if (DrawnMaterial is { } material)
        {
            var from = material.GetFloat(Arc1);
            var to = 360 - material.GetFloat(Arc2);
            if (from > 0 || to < 360)
            {
                DrawSweep(list, sprite, from, to, r, m, Color.WithAlpha(Color.A * alpha));
                return;
            }
        }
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

    // Each wedge is a triangle: a mapped quad with its last two corners equal.
    private void DrawSweep(DrawList list, Sprite sprite, float from, float to, Rect r, Matrix4x4 m, Color tint)
    {
        Span<(Vector2 A, Vector2 B)> edges = stackalloc (Vector2, Vector2)[RadialFill.MaxTriangles];
        var count = RadialFill.Triangles(from, to, edges);
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < count; i++)
        {
            var (a, b) = edges[i];
            var mapping = new QuadMapping(
                PagePoint(sprite, centre),
                PagePoint(sprite, a),
                PagePoint(sprite, b),
                PagePoint(sprite, b)
            );
            var wb = Place(r, b, m);
            list.AddMappedQuad(sprite.Page, mapping, Place(r, centre, m), Place(r, a, m), wb, wb, tint);
        }
    }

    private Vector2 PagePoint(Sprite sprite, Vector2 uv)
    {
        var u = FlipX ? 1 - uv.X : uv.X;
        var v = FlipY ? 1 - uv.Y : uv.Y;
        var s = sprite.Source;
        return new Vector2(s.X + u * s.Width, s.Y + (1 - v) * s.Height);
    }

    private static Vector2 Place(Rect r, Vector2 uv, Matrix4x4 m) =>
        Point(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height, m);

    private static void Require(Material? material)
    {
        if (material is not null && material.Shader != MaterialShader.Sprite)
            throw new ArgumentException(
                $"A sprite draws with a sprite material; '{material.Name}' is a {material.Shader.Name} material."
            );
    }

    public bool IsRaycastable(Vector2 worldPoint) =>
        Node.TryInverseTransformPoint(new Vector3(worldPoint, 0), out var local)
        && LocalBounds.Contains(new Vector2(local.X, local.Y));

    private static Vector2 Point(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }
}
