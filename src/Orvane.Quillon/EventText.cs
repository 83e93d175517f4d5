using System.Text;

namespace Orvane.Quillon;

/// <summary>
/// The string values every codec writes: text that a JSON reader and a strict UTF-8 reader both take. A lone surrogate
/// becomes U+FFFD, as the UTF-8 encoder writes it, and a value past <see cref="MaxChars"/> is cut there and ends with
/// "…", so that one runaway string neither drops its event nor makes a record the endpoint will not take.
/// </summary>
public static class EventText
{
    /// <summary>The longest string value kept whole; with the widest escapes an event's strings stay far below the
    /// endpoint's limit on one upload.</summary>
    public const int MaxChars = 16 * 1024;

    public const string Cut = "…";

    public static bool IsClean(ReadOnlySpan<char> text) => text.Length <= MaxChars && IsWellFormed(text);

    public static string? Clean(string? text) => text is null || IsClean(text) ? text : Clean(text.AsSpan());

    public static string Clean(ReadOnlySpan<char> text)
    {
        var cut = text.Length > MaxChars;
        if (cut)
        {
            var end = MaxChars - Cut.Length;
            // A pair is kept whole or not at all.
            if (char.IsHighSurrogate(text[end - 1]))
                end--;
            text = text[..end];
        }
        var clean = new StringBuilder(text.Length + Cut.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                clean.Append(c).Append(text[++i]);
                continue;
            }
            clean.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        if (cut)
            clean.Append(Cut);
        return clean.ToString();
    }

    private static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c))
                continue;
            if (!char.IsHighSurrogate(c) || i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]))
                return false;
            i++;
        }
        return true;
    }
}
