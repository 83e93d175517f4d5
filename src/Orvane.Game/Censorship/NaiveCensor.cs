using System.Text.RegularExpressions;

namespace Orvane.Game.Censorship;

/// <summary>
/// The plain filter: each word, with "*" for any run of characters and "?" for one, as a whole-word pattern; a
/// match is masked by as many "*" as it is long.
/// </summary>
public sealed class NaiveCensor(IEnumerable<string>? censoredWords) : IProfanityFilter
{
    public List<string> CensoredWords { get; } = censoredWords?.ToList() ?? [];

    public void Init() { }

    public string Censor(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return text ?? "";
        foreach (var word in CensoredWords)
            text = Replace(text, word);
        return text;
    }

    public bool HasCensoredWord(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var current = text;
        foreach (var word in CensoredWords)
        {
            current = Replace(current, word);
            if (current != text)
                return true;
        }
        return false;
    }

    private static string Replace(string text, string word) =>
        Regex.Replace(
            text,
            ToRegexPattern(word),
            StarCensoredMatch,
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant
        );

    private static string ToRegexPattern(string wildcardSearch) =>
        @"\b" + Regex.Escape(wildcardSearch).Replace(@"\*", ".*?").Replace(@"\?", ".") + @"\b";

    private static string StarCensoredMatch(Match match) => new('*', match.Value.Length);
}
