namespace Orvane.Engine;

/// <summary>The file form of a glyph atlas font: metrics at the size the glyphs were drawn, glyph places and kerning.</summary>
/// <remarks>
/// Stored as JSON (camelCase), for example:
/// <c>{"name":"inter","page":"fonts/inter_0.png","pageWidth":1024,"pageHeight":1024,"size":64,"lineHeight":78,
/// "ascent":62,"descent":-16,"glyphs":[{"code":65,"x":0,"y":0,"width":40,"height":46,"bearingX":1,
/// "bearingY":46,"advance":42}],"kerning":[{"first":65,"second":86,"amount":-2}]}</c>.
/// Metrics are pixels at <see cref="Size"/>; y of the page rectangle counts from the top; <c>bearingY</c> is the
/// distance from the baseline up to the glyph's top edge; <c>descent</c> is negative below the baseline.
/// </remarks>
public sealed class FontData
{
    public string Name { get; set; } = "";

    public string Page { get; set; } = "";

    public int PageWidth { get; set; }

    public int PageHeight { get; set; }

    /// <summary>The pixel size the glyphs were drawn at.</summary>
    public float Size { get; set; }

    public float LineHeight { get; set; }

    public float Ascent { get; set; }

    public float Descent { get; set; }

    public List<GlyphData> Glyphs { get; set; } = [];

    public List<KerningPair> Kerning { get; set; } = [];

    public static FontData Read(Stream stream) => JsonFormat.Read<FontData>(stream, "font");

    public void Write(Stream stream) => JsonFormat.Write(stream, this);
}

/// <summary>One glyph's place on the page and its metrics.</summary>
public sealed class GlyphData
{
    /// <summary>The Unicode code point.</summary>
    public int Code { get; set; }

    public int X { get; set; }

    public int Y { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public float BearingX { get; set; }

    public float BearingY { get; set; }

    public float Advance { get; set; }
}

/// <summary>An advance adjustment between two code points, in pixels at the font's size.</summary>
public sealed class KerningPair
{
    public int First { get; set; }

    public int Second { get; set; }

    public float Amount { get; set; }
}
