/*
 * Turns text into lines and then into positioned glyph quads, scaling font units by size /
 * font.Data.Size and measuring y upward. Layout has BreakLines fill the list of lines, then calls
 * PlaceLine for each with its aligned starting pen. CountLines runs the same BreakLines, so its
 * count agrees with Layout for the same size and width. The only state kept between calls is
 * CountLines' list; other results go to lists the caller owns.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>One laid-out glyph: where it goes (local to the text's rectangle), what it samples, and its pen span on the baseline.</summary>
public readonly record struct GlyphQuad(
    Rect Local,
    Rect Source,
    int CharIndex,
    float Baseline,
    float Left,
    float Right
);

/// <summary>Lays text out in lines with a glyph font: wrapping at spaces, alignment and line height.</summary>
public static class TextLayout
{
    /// <summary>Width of the longest line without wrapping, at a size.</summary>
    public static float MeasureWidth(Font font, ReadOnlySpan<char> text, float size) =>
        MeasureWidth(font, text, 0, text.Length, size);

    /// <summary>Width of the longest line of the characters from start up to end, without wrapping, at a size.</summary>
    public static float MeasureWidth(Font font, ReadOnlySpan<char> text, int start, int end, float size)
    {
        var scale = size / font.Data.Size;
        float widest = 0,
            line = 0;
        var previous = -1;
        for (var i = start; i < end; i++)
        {
            var code = CodeAt(text, ref i);
            if (code == '\n')
            {
                widest = Math.Max(widest, line);
                line = 0;
                // Kerning must not reach across a line break, so the next character starts without
                // a predecessor.
                previous = -1;
                continue;
            }
            line += Advance(font, previous, code) * scale;
            previous = code;
        }
        return Math.Max(widest, line);
    }

    /// <summary>Number of lines the text takes in a width (0 or less: no wrapping).</summary>
    public static int CountLines(Font font, ReadOnlySpan<char> text, float size, float width)
    {
        // Auto-sized labels count lines several times per layout; one kept list per thread serves them all.
        var lines = s_countedLines ??= [];
        lines.Clear();
        BreakLines(font, text, size / font.Data.Size, width, lines);
        return lines.Count;
    }

    /// <summary>
    /// A field initialiser would run for one thread only, so CountLines creates the list on each
    /// thread's first use.
    /// </summary>
    [ThreadStatic]
    private static List<(int, int, float)>? s_countedLines;

    /// <summary>Lays text into a rectangle; glyph quads are appended to <paramref name="output"/>.</summary>
    public static void Layout(
        Font font,
        ReadOnlySpan<char> text,
        float size,
        Rect rect,
        bool wrap,
        HorizontalAlignment horizontal,
        VerticalAlignment vertical,
        float lineSpacing,
        List<GlyphQuad> output,
        List<(int Start, int End, float Width)> lines
    )
    {
        var data = font.Data;
        var scale = size / data.Size;
        // The lines are cleared here but output is not, so a caller that reuses its glyph list
        // must empty it first.
        lines.Clear();
        BreakLines(font, text, scale, wrap ? rect.Width : 0, lines);
        var lineHeight = data.LineHeight * scale * lineSpacing;
        // Line spacing applies only between baselines, and Descent is negative below the baseline.
        // Three lines with a line height of 40, ascent 30 and descent -10 at scale 1 take 2 * 40 +
        // 40 = 120. Text.PreferredHeight and Text.Fits repeat this formula, so change them
        // together.
        var blockHeight = lines.Count == 0 ? 0 : (lines.Count - 1) * lineHeight + (data.Ascent - data.Descent) * scale;
        var top = vertical switch
        {
            VerticalAlignment.Top => rect.YMax,
            VerticalAlignment.Middle => rect.Center.Y + blockHeight / 2,
            _ => rect.Y + blockHeight,
        };
        for (var l = 0; l < lines.Count; l++)
        {
            var (start, end, width) = lines[l];
            var x = horizontal switch
            {
                HorizontalAlignment.Left => rect.X,
                HorizontalAlignment.Center => rect.Center.X - width / 2,
                _ => rect.XMax - width,
            };
            // The first baseline lies one ascent below the top of the block, and each further line
            // goes down by lineHeight.
            var baseline = top - data.Ascent * scale - l * lineHeight;
            PlaceLine(font, text, start, end, scale, new Vector2(x, baseline), output);
        }
    }

    private static void PlaceLine(
        Font font,
        ReadOnlySpan<char> text,
        int start,
        int end,
        float scale,
        Vector2 pen,
        List<GlyphQuad> output
    )
    {
        var previous = -1;
        for (var i = start; i < end; i++)
        {
            // Taken before CodeAt moves i, so a surrogate pair is known by its first half; style
            // runs and CharacterAlpha are looked up by this index.
            var index = i;
            var code = CodeAt(text, ref i);
            // A character without a glyph gives no quad and leaves both pen and previous alone, so
            // the next glyph kerns against the last one placed.
            if (font.Glyph(code) is not { } g)
                continue;
            pen.X += (previous >= 0 ? font.Kerning(previous, code) : 0) * scale;
            previous = code;
            // BearingY reaches up from the baseline to the glyph's top, so subtracting the height
            // gives the bottom edge that Rect starts from.
            var local = new Rect(
                pen.X + g.BearingX * scale,
                pen.Y + (g.BearingY - g.Height) * scale,
                g.Width * scale,
                g.Height * scale
            );
            var source = new Rect(g.X, g.Y, g.Width, g.Height);
            // Blank glyphs are kept (with no area) so that underlines and links run on across spaces.
            output.Add(new GlyphQuad(local, source, index, pen.Y, pen.X, pen.X + g.Advance * scale));
            pen.X += g.Advance * scale;
        }
    }

    /// <summary>
    /// Breaks greedily in one pass. Each line is a range of character indices with its end
    /// excluded, plus its scaled width.
    /// </summary>
    private static void BreakLines(
        Font font,
        ReadOnlySpan<char> text,
        float scale,
        float maxWidth,
        List<(int, int, float)> lines
    )
    {
        var lineStart = 0;
        float width = 0;
        var lastSpace = -1;
        float widthAtSpace = 0;
        var previous = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var at = i;
            var code = CodeAt(text, ref i);
            if (code == '\n')
            {
                lines.Add((lineStart, at, width));
                (lineStart, width, lastSpace, previous) = (i + 1, 0, -1, -1);
                continue;
            }
            var advance = Advance(font, previous, code) * scale;
            // A line keeps at least one character even when that alone is too wide, and a space
            // never forces a break but may hang over the edge.
            if (maxWidth > 0 && width + advance > maxWidth && at > lineStart && code != ' ')
            {
                // The space broken at belongs to neither line. With advances of 10, no kerning and
                // a width of 35, "ab cd" overflows at c (40), giving (0, 2, 20) and a new line
                // from index 3 with width 10. A space at the line's very start is passed over, as
                // breaking there would leave an empty line.
                if (lastSpace > lineStart)
                {
                    lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    // Measured afresh because the word's first character no longer kerns with the
                    // space. The range already includes the current character, so its advance must
                    // not be added again below.
                    width = MeasureRange(font, text, lineStart, i + 1, scale);
                }
                else
                {
                    lines.Add((lineStart, at, width));
                    lineStart = at;
                    width = advance;
                }
                lastSpace = -1;
                previous = code;
                continue;
            }
            if (code == ' ')
            {
                lastSpace = at;
                widthAtSpace = width;
            }
            width += advance;
            previous = code;
        }
        // Empty text still counts as one line, and a final newline opens an empty one: "a\n" gives
        // (0, 1) and (2, 2).
        if (lineStart < text.Length || text.Length == 0 || text[^1] == '\n')
            lines.Add((lineStart, text.Length, width));
    }

    private static float MeasureRange(Font font, ReadOnlySpan<char> text, int start, int end, float scale)
    {
        float width = 0;
        var previous = -1;
        for (var i = start; i < end; i++)
        {
            var code = CodeAt(text, ref i);
            width += Advance(font, previous, code) * scale;
            previous = code;
        }
        return width;
    }

    /// <summary>
    /// In unscaled font units. A missing glyph has no advance, and a negative previous means there
    /// is nothing to kern against.
    /// </summary>
    private static float Advance(Font font, int previous, int code) =>
        (font.Glyph(code)?.Advance ?? 0) + (previous >= 0 ? font.Kerning(previous, code) : 0);

    /// <summary>
    /// Leaves i on the second half of a surrogate pair, so the caller's own i++ steps past both. An
    /// unpaired half is returned as its own code.
    /// </summary>
    private static int CodeAt(ReadOnlySpan<char> text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(text[i], text[++i]);
        return text[i];
    }
}
