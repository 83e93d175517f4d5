/*
 * Ranks the known names by edit distance and offers up to three of the nearest as a hint.
 */
namespace Orvane.ContentBuild.Diagnostics;

/// <summary>Finds the known names closest to a misspelt one, for the hint of an error.</summary>
public static class Suggestions
{
    public static string? Hint(string wrong, IEnumerable<string> known, string? otherwise = null)
    {
        // The limit is two edits or a third of the word's length, whichever is more: 12 letters
        // allow 4. Ties go in ordinal order, so the hint stays the same between runs.
        var close = known
            .Select(k => (Name: k, Distance: Distance(wrong, k)))
            .Where(c => c.Distance <= Math.Max(2, wrong.Length / 3))
            .OrderBy(c => c.Distance)
            .ThenBy(c => c.Name, StringComparer.Ordinal)
            .Take(3)
            .Select(c => c.Name)
            .ToList();
        return close.Count > 0 ? $"did you mean {string.Join(" or ", close)}?" : otherwise;
    }

    /// <summary>Edits needed to turn one word into the other.</summary>
    public static int Distance(string a, string b)
    {
        // Only two rows of the table are kept. The first holds the cost of building b's prefixes
        // from nothing, 0, 1, 2 and so on; "cat" to "cart" ends at 1.
        var previous = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var current = new int[b.Length + 1];
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
                current[j] = Math.Min(
                    Math.Min(current[j - 1] + 1, previous[j] + 1),
                    previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1)
                );
            previous = current;
        }
        return previous[b.Length];
    }
}
