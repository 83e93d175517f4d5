/*
 * Turns marked-up text into plain text plus styled runs whose positions refer to the plain text.
 * Parse scans once: TryTag cuts out a candidate, Apply updates the open colours, links and
 * underline depth, and each accepted tag closes the current run through Add. Runs come out in
 * ascending order without overlap, with End exclusive: "a<u>b</u>c" gives "abc" and one run from 1
 * to 2.
 */
namespace Orvane.Engine;

/// <summary>Styling of one run of characters in marked-up text.</summary>
public readonly record struct TextStyleRun(int Start, int End, Color? Color, bool Underline, string? Link);

/// <summary>Reads the markup texts may carry: &lt;color=#RRGGBB&gt;, &lt;u&gt; and &lt;link=id&gt;, each with its closing tag.</summary>
/// <remarks>Anything else that looks like a tag, and an unclosed tag, stays in the text as written.</remarks>
public static class RichText
{
    /// <summary>The text without tags, and the styled runs over it.</summary>
    public static string Parse(string marked, List<TextStyleRun> runs)
    {
        runs.Clear();
        if (marked.IndexOf('<') < 0)
            return marked;
        var plain = new System.Text.StringBuilder(marked.Length);
        var colours = new Stack<Color>();
        var links = new Stack<string>();
        var underline = 0;
        var runStart = 0;
        for (var i = 0; i < marked.Length; i++)
        {
            if (marked[i] == '<' && TryTag(marked, i, out var tag, out var end))
            {
                // Taken before Apply changes the state, because the text collected so far belongs
                // to the old style.
                var style = Current(colours, links, underline);
                if (Apply(tag, colours, links, ref underline))
                {
                    Add(runs, runStart, plain.Length, style);
                    runStart = plain.Length;
                    // Lands on '>', and the loop's own step moves past it.
                    i = end;
                    continue;
                }
            }
            // A refused tag gives up only its '<' here and scanning goes on right behind it, so
            // "<<u>x</u>" still yields "<x" with x underlined.
            plain.Append(marked[i]);
        }
        // Tags still open at the end style the text up to the end.
        Add(runs, runStart, plain.Length, Current(colours, links, underline));
        return plain.ToString();
    }

    private static bool TryTag(string text, int at, out string tag, out int end)
    {
        end = text.IndexOf('>', at);
        tag = end > at ? text[(at + 1)..end] : "";
        return end > at;
    }

    /// <summary>
    /// Must leave the state untouched when it returns false, since Parse then carries on with the
    /// same run. A closing tag with nothing of its kind open is refused and stays visible.
    /// </summary>
    private static bool Apply(string tag, Stack<Color> colours, Stack<string> links, ref int underline)
    {
        switch (tag)
        {
            case "u":
                underline++;
                return true;
            case "/u" when underline > 0:
                underline--;
                return true;
            case "/color" when colours.Count > 0:
                colours.Pop();
                return true;
            case "/link" when links.Count > 0:
                links.Pop();
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHex(tag[6..].Trim('"'), out var c))
        {
            colours.Push(c);
            return true;
        }
        if (tag.StartsWith("link=", StringComparison.Ordinal))
        {
            links.Push(tag[5..].Trim('"'));
            return true;
        }
        return false;
    }

    /// <summary>
    /// The innermost open colour and link win; closing them brings the outer ones back.
    /// </summary>
    private static (Color?, bool, string?) Current(Stack<Color> colours, Stack<string> links, int underline) =>
        (colours.Count > 0 ? colours.Peek() : null, underline > 0, links.Count > 0 ? links.Peek() : null);

    /// <summary>
    /// Drops empty and unstyled stretches, so text outside the runs is plain.
    /// </summary>
    private static void Add(
        List<TextStyleRun> runs,
        int start,
        int end,
        (Color? Colour, bool Underline, string? Link) style
    )
    {
        if (end > start && (style.Colour is not null || style.Underline || style.Link is not null))
            runs.Add(new TextStyleRun(start, end, style.Colour, style.Underline, style.Link));
    }
}
