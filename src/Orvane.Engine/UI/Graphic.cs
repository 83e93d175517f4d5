using System.Numerics;

namespace Orvane.Engine;

/// <summary>A UI element drawn in its node's rectangle, with a tint and an optional role as pointer target.</summary>
[Requires(typeof(RectTransform))]
public abstract class Graphic : Component, IRenderable, IRaycastTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>, for tweens and fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>A multiplier set by controls (pressed, disabled) on top of <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach handlers on it and above).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => _rect ??= Node.GetOrAddComponent<RectTransform>();

    protected internal override void OnCreated() => _ = Rect;

    public abstract void Draw(DrawList list, float alpha);

    /// <summary>Redraws and relays out this graphic next frame, after a change made behind its properties.</summary>
    public void SetAllDirty() => Node.TransformChanged();

    /// <summary>The colour to draw with: own colour, state tint and the alpha from canvas groups.</summary>
    protected Color Tint(float alpha)
    {
        var c = Color * StateTint;
        return c.WithAlpha(c.A * alpha);
    }

    public virtual bool IsRaycastable(Vector2 worldPoint) => Rect.ContainsWorldPoint(worldPoint);

    /// <summary>Adds a quad given by a local rectangle, placed through the node's world matrix.</summary>
    protected void AddLocalQuad(DrawList list, int page, Rect source, Rect local, Color tint)
    {
        var m = Node.WorldMatrix;
        list.AddQuad(
            page,
            source,
            Transform(local.X, local.Y, m),
            Transform(local.X, local.YMax, m),
            Transform(local.XMax, local.YMax, m),
            Transform(local.XMax, local.Y, m),
            tint
        );
    }

    /// <summary>The part of a sprite's page rectangle for a sub-area given in 0..1 sprite coordinates (v up).</summary>
    protected static Rect SubSource(Sprite sprite, float u0, float v0, float u1, float v1)
    {
        var s = sprite.Source;
        return new Rect(s.X + u0 * s.Width, s.Y + (1 - v1) * s.Height, (u1 - u0) * s.Width, (v1 - v0) * s.Height);
    }

    private static Vector2 Transform(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }
}
