namespace Orvane.Engine;

/// <summary>The file form of a sprite atlas: texture pages and the sprites cut from them.</summary>
/// <remarks>
/// Stored as JSON (camelCase), for example:
/// <c>{"name":"common","pages":[{"file":"atlases/common_0.png","width":2048,"height":2048}],
/// "sprites":[{"name":"panel","page":0,"x":0,"y":0,"width":96,"height":96,"border":[32,32,32,32],
/// "pivotX":0.5,"pivotY":0.5,"pixelsPerUnit":116}]}</c>.
/// Rectangles are pixels with the origin at the top left of the page; borders are left, bottom, right, top.
/// </remarks>
public sealed class AtlasData
{
    public string Name { get; set; } = "";

    public List<AtlasPage> Pages { get; set; } = [];

    public List<AtlasSprite> Sprites { get; set; } = [];

    public static AtlasData Read(Stream stream) => JsonFormat.Read<AtlasData>(stream, "atlas");

    public void Write(Stream stream) => JsonFormat.Write(stream, this);
}

/// <summary>One texture page of an atlas: an image file relative to the content folder.</summary>
public sealed class AtlasPage
{
    public string File { get; set; } = "";

    public int Width { get; set; }

    public int Height { get; set; }
}

/// <summary>One sprite's place in an atlas.</summary>
public sealed class AtlasSprite
{
    public string Name { get; set; } = "";

    public int Page { get; set; }

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top; empty for none.</summary>
    public float[] Border { get; set; } = [];

    public float PivotX { get; set; } = 0.5f;

    public float PivotY { get; set; } = 0.5f;

    public float PixelsPerUnit { get; set; } = Camera.DefaultPixelsPerUnit;
}
