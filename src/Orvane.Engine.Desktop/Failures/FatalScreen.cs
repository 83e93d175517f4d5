using Raylib_cs;

namespace Orvane.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>Draws a fatal error with Raylib's built-in font, which works when none of the game's content does.</summary>
public static class FatalScreen
{
    private const int Margin = 16;
    private const int FontSize = 20;

    public static void Draw(string title, string detail)
    {
        Raylib.ClearBackground(new Color(59, 38, 30, 255));
        var width = Raylib.GetScreenWidth() - 2 * Margin;
        var y = Margin;
        y = DrawWrapped(title, y, width, FontSize + 6, new Color(255, 214, 165, 255));
        y += FontSize;
        DrawWrapped(detail, y, width, FontSize, new Color(250, 240, 225, 255));
    }

    private static int DrawWrapped(string text, int y, int width, int size, Color color)
    {
        foreach (var line in Wrap(text, width, size))
        {
            Raylib.DrawText(line, Margin, y, size, color);
            y += size + 4;
            if (y > Raylib.GetScreenHeight() - size)
                break;
        }
        return y;
    }

    // A word wider than a line (a long path) is cut into pieces that fit.
    private static IEnumerable<string> Pieces(string word, int width, int size)
    {
        var start = 0;
        for (var end = 1; end <= word.Length; end++)
            if (end - start > 1 && Raylib.MeasureText(word[start..end], size) > width)
            {
                yield return word[start..(end - 1)];
                start = end - 1;
            }
        yield return word[start..];
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/> at the given size.</summary>
    public static IEnumerable<string> Wrap(string text, int width, int size)
    {
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ').SelectMany(w => Pieces(w, width, size)))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureText(candidate, size) > width)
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
}
