using System.Numerics;

namespace Orvane.Engine;

/// <summary>A loaded sprite: a rectangle of a texture page, with nine-slice borders and a pivot.</summary>
public sealed class Sprite : IAsset
{
    public Sprite(string atlas, string name, int page, Rect source, Vector4 border, Vector2 pivot, float pixelsPerUnit)
    {
        Atlas = atlas;
        Name = name;
        Page = page;
        Source = source;
        Border = border;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Atlas { get; }

    public string Name { get; }

    /// <summary>"atlas/sprite", the form templates use.</summary>
    public string Path => Atlas + "/" + Name;

    public int Page { get; }

    /// <summary>Pixels on the page, origin top left.</summary>
    public Rect Source { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in pixels.</summary>
    public Vector2 PixelSize => Source.Size;

    /// <summary>Size in world units when drawn as a world sprite.</summary>
    public Vector2 WorldSize => Source.Size / PixelsPerUnit;

    /// <summary>A plain white square, for untextured quads.</summary>
    public static Sprite White { get; } =
        new("", "white", TexturePages.White, new Rect(0, 0, 1, 1), Vector4.Zero, new Vector2(0.5f), 1);

    public override string ToString() => Path;
}
