namespace Orvane.Engine;

/// <summary>A loaded glyph atlas font: glyphs by code point, kerning, and its page registered for drawing.</summary>
public sealed class Font : IAsset
{
    private readonly Dictionary<int, GlyphData> _glyphs = [];
    private readonly Dictionary<(int, int), float> _kerning = [];

    public Font(FontData data)
    {
        Data = data;
        PageId = TexturePages.Shared.IdOf(data.Page);
        foreach (var g in data.Glyphs)
            _glyphs[g.Code] = g;
        foreach (var k in data.Kerning)
            _kerning[(k.First, k.Second)] = k.Amount;
    }

    public FontData Data { get; }

    public string Name => Data.Name;

    public int PageId { get; }

    /// <summary>The glyph for a code point, or the font's '?' (or none) when it has no such glyph.</summary>
    public GlyphData? Glyph(int code) => _glyphs.TryGetValue(code, out var g) ? g : _glyphs.GetValueOrDefault('?');

    public bool HasGlyph(int code) => _glyphs.ContainsKey(code);

    public float Kerning(int first, int second) => _kerning.GetValueOrDefault((first, second));
}
