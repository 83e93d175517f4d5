using System.Numerics;

namespace Orvane.Engine;

public sealed partial class Text
{
    // Behind the face, back to front: the shadow, then the outline, each pass over every glyph so that one letter's
    // outline never covers its neighbour's face.
    private void DrawBehindFace(DrawList list, Font font, Material material, Color tint)
    {
        var size = RenderedSize;
        var outline = material.GetColor(TextMaterialDrawer.OutlineColor);
        var width = Math.Max(0, material.GetFloat(TextMaterialDrawer.OutlineWidth)) * size;
        var shadow = material.GetColor(TextMaterialDrawer.ShadowColor);
        if (shadow.A > 0)
        {
            var offset =
                new Vector2(
                    material.GetFloat(TextMaterialDrawer.ShadowOffsetX),
                    material.GetFloat(TextMaterialDrawer.ShadowOffsetY)
                ) * size;
            var spread = Math.Max(0, material.GetFloat(TextMaterialDrawer.ShadowSoftness)) * size;
            // The shadow falls from the outlined shape; softness blurs its edge by stacking faint copies.
            var reach = Math.Max(width, spread);
            var samples = TextMaterialDrawer.ShadowSamples(offset, reach);
            var each = TextMaterialDrawer.ShareOfStack(shadow.A * tint.A, samples.Length);
            foreach (var at in samples)
                DrawGlyphCopies(list, font, at, shadow.WithAlpha(each));
        }
        if (outline.A > 0 && width > 0)
            foreach (var at in TextMaterialDrawer.Ring(width))
                DrawGlyphCopies(list, font, at, outline.WithAlpha(outline.A * tint.A));
    }

    private void DrawGlyphCopies(DrawList list, Font font, Vector2 offset, Color colour)
    {
        foreach (var g in _glyphs)
        {
            if (g.Local.Width <= 0 || g.Local.Height <= 0)
                continue;
            var c =
                CharacterAlpha is { } charAlpha && g.CharIndex < charAlpha.Length
                    ? colour.WithAlpha(colour.A * charAlpha[g.CharIndex])
                    : colour;
            var local = new Rect(g.Local.X + offset.X, g.Local.Y + offset.Y, g.Local.Width, g.Local.Height);
            AddLocalQuad(list, font.PageId, g.Source, local, c);
        }
    }
}

/// <summary>The property ids and sample patterns a text drawn with a font material uses.</summary>
public static class TextMaterialDrawer
{
    public static readonly int FaceColor = Material.PropertyToId("_FaceColor");
    public static readonly int OutlineColor = Material.PropertyToId("_OutlineColor");
    public static readonly int OutlineWidth = Material.PropertyToId("_OutlineWidth");
    public static readonly int ShadowColor = Material.PropertyToId("_ShadowColor");
    public static readonly int ShadowOffsetX = Material.PropertyToId("_ShadowOffsetX");
    public static readonly int ShadowOffsetY = Material.PropertyToId("_ShadowOffsetY");
    public static readonly int ShadowSoftness = Material.PropertyToId("_ShadowSoftness");

    // Copies of the glyphs around a circle: twelve close it for the outline widths text uses.
    private const int RingSteps = 12;
    private const int ShadowSteps = 8;
    private static readonly Vector2[] Unit = MakeUnitRing(RingSteps);
    private static readonly Vector2[] ShadowUnit = MakeUnitRing(ShadowSteps);
    private static readonly Vector2[] RingBuffer = new Vector2[RingSteps];
    private static readonly Vector2[] ShadowBuffer = new Vector2[ShadowSteps + 1];

    /// <summary>Offsets of the outline's copies, on a circle of the given radius (reused between calls).</summary>
    public static ReadOnlySpan<Vector2> Ring(float radius)
    {
        for (var i = 0; i < RingSteps; i++)
            RingBuffer[i] = Unit[i] * radius;
        return RingBuffer;
    }

    /// <summary>Offsets of the shadow's copies: the offset itself, and around it a ring when it has a reach.</summary>
    public static ReadOnlySpan<Vector2> ShadowSamples(Vector2 offset, float reach)
    {
        ShadowBuffer[0] = offset;
        if (reach <= 0)
            return ShadowBuffer.AsSpan(0, 1);
        for (var i = 0; i < ShadowSteps; i++)
            ShadowBuffer[i + 1] = offset + ShadowUnit[i] * reach;
        return ShadowBuffer;
    }

    /// <summary>The alpha each of n stacked copies needs so that where all overlap they show the given alpha.</summary>
    public static float ShareOfStack(float alpha, int copies) =>
        copies <= 1 ? alpha : 1 - MathF.Pow(1 - Math.Clamp(alpha, 0, 1), 1f / copies);

    private static Vector2[] MakeUnitRing(int steps)
    {
        var ring = new Vector2[steps];
        for (var i = 0; i < steps; i++)
        {
            var a = i * MathF.Tau / steps;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return ring;
    }
}
