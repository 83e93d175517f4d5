using System.Numerics;
using Raylib_cs;

namespace Orvane.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// Draws text straight from the shipped glyph atlas, so system dialogs read in every language the game writes
/// without the game's scene; with no atlas it falls back to Raylib's own font, which has Latin only.
/// </summary>
public sealed class DialogFont : IDisposable
{
    private readonly Dictionary<int, GlyphData> _glyphs = [];
    private readonly FontData? _data;
    private Texture2D _page;

    private DialogFont(FontData? data, Texture2D page)
    {
        _data = data;
        _page = page;
        if (data is not null)
            foreach (var glyph in data.Glyphs)
                _glyphs[glyph.Code] = glyph;
    }

    /// <summary>Loads the named font of the shipped content; a missing or damaged one gives the fallback font.</summary>
    public static DialogFont Load(string contentRoot, string name)
    {
        try
        {
            using var file = File.OpenRead(Path.Combine(contentRoot, "fonts", name + ".font.json"));
            var data = FontData.Read(file);
            var page = Raylib.LoadTexture(Path.Combine(contentRoot, data.Page));
            if (!Raylib.IsTextureValid(page))
                return new DialogFont(null, default);
            Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
            return new DialogFont(data, page);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"dialogs use the built-in font: {error.Message}");
            return new DialogFont(null, default);
        }
    }

    public float LineHeight(int size) => _data is { } data ? data.LineHeight * size / data.Size : size + 4;

    public float Measure(string text, int size)
    {
        if (_data is not { } data)
            return Raylib.MeasureText(text, size);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
            width += _glyphs.TryGetValue(rune.Value, out var glyph) ? glyph.Advance : data.Size / 3;
        return width * size / data.Size;
    }

    /// <summary>Draws one line with its top-left corner at (x, y).</summary>
    public void Draw(string text, float x, float y, int size, Color color)
    {
        if (_data is not { } data)
        {
            Raylib.DrawText(text, (int)x, (int)y, size, color);
            return;
        }
        var scale = size / data.Size;
        var baseline = y + data.Ascent * scale;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!_glyphs.TryGetValue(rune.Value, out var glyph))
            {
                x += data.Size / 3 * scale;
                continue;
            }
            if (glyph.Width > 0)
            {
                var source = new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height);
                var target = new Rectangle(
                    x + glyph.BearingX * scale,
                    baseline - glyph.BearingY * scale,
                    glyph.Width * scale,
                    glyph.Height * scale
                );
                Raylib.DrawTexturePro(_page, source, target, Vector2.Zero, 0, color);
            }
            x += glyph.Advance * scale;
        }
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>, at blanks and line feeds.</summary>
    public IEnumerable<string> Wrap(string text, float width, int size)
    {
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size) > width)
                {
                    yield return line;
                    line = word;
                }
                else
                    line = candidate;
            }
            yield return line;
        }
    }

    public void Dispose()
    {
        if (_data is not null)
            Raylib.UnloadTexture(_page);
        _page = default;
    }
}
