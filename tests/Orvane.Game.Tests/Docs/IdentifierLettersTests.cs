/*
 * Scans code and template files line by line for words that contain both Cyrillic and Latin
 * letters. `Sources` picks the files, `WithoutTexts` strips strings and comments from a line, and
 * `Word` splits what is left into names to test against both alphabets. The theory runs the same
 * steps on sample lines, so a change to the patterns shows there without touching the repository.
 */
using System.Text.RegularExpressions;

namespace Orvane.Game.Tests.Docs;

/// <summary>
/// A name in code is written in one alphabet: a Cyrillic letter that looks Latin hides the name from every search
/// typed in Latin letters, and a template field spelt so binds to nothing when written plainly.
/// </summary>
public sealed partial class IdentifierLettersTests
{
    [Fact]
    public void No_name_in_code_or_templates_mixes_Cyrillic_and_Latin_letters()
    {
        var root = Root();
        var found = new List<string>();
        foreach (var folder in new[] { "src", "tools", "tests", "content" })
        foreach (var file in Sources(Path.Combine(root, folder)))
        {
            var lines = File.ReadAllLines(file);
            // The index starts at 0, so 1 is added to report the line number an editor shows.
            for (var i = 0; i < lines.Length; i++)
                foreach (Match word in Word().Matches(WithoutTexts(lines[i])))
                    if (Cyrillic().IsMatch(word.Value) && Latin().IsMatch(word.Value))
                        found.Add($"{Path.GetRelativePath(root, file)}:{i + 1} {word.Value}");
        }
        // The joined list is the failure message, so one run shows every mixed name with its file
        // and line.
        Assert.True(found.Count == 0, string.Join(Environment.NewLine, found));
    }

    /// <summary>
    /// In the first two samples an escaped Cyrillic letter sits inside a Latin name. In the last
    /// two, Cyrillic stands only in a string or a comment, which is removed before matching.
    /// </summary>
    [Theory]
    [InlineData("public float Duration\u0421oefficient;", true)]
    [InlineData("private Context _\u0441hangeNameContext = null!;", true)]
    [InlineData("Label(\"\u041d\u0430\u0447\u0438\u0441\u043b\u0435\u043d\u0438\u0435 coins\");", false)]
    [InlineData("var total = 0; // \u0441\u0443\u043c\u043c\u0430 total", false)]
    public void A_mixed_name_is_found_outside_strings_and_comments(string line, bool mixed) =>
        Assert.Equal(
            mixed,
            Word().Matches(WithoutTexts(line)).Any(w => Cyrillic().IsMatch(w.Value) && Latin().IsMatch(w.Value))
        );

    // Strings and comments may hold words of any language; only names count.
    private static string WithoutTexts(string line) => Comment().Replace(Quoted().Replace(line, "\"\""), "");

    /// <summary>
    /// A missing folder yields no files instead of an exception. Paths through `obj` or `bin` are
    /// left out, so build output is not checked.
    /// </summary>
    private static IEnumerable<string> Sources(string folder) =>
        Directory.Exists(folder)
            ? Directory
                .EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Where(f => Path.GetExtension(f) is ".cs" or ".yaml" or ".trelk")
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            : [];

    /// <summary>
    /// Accepts letters of any script; with Latin letters alone, a mixed name would be split at the
    /// Cyrillic letter and never be seen whole.
    /// </summary>
    [GeneratedRegex(@"[\p{L}_][\p{L}\p{Nd}_]*")]
    private static partial Regex Word();

    [GeneratedRegex(@"\p{IsCyrillic}")]
    private static partial Regex Cyrillic();

    [GeneratedRegex(@"[A-Za-z]")]
    private static partial Regex Latin();

    /// <summary>
    /// An escaped character is consumed as a pair, so an escaped quote does not end the string
    /// early.
    /// </summary>
    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""|'(?:[^'\\]|\\.)*'")]
    private static partial Regex Quoted();

    /// <summary>
    /// Cuts from `//` or `#` to the end of the line. Strings must be emptied first, or one holding
    /// either mark would cut off the code after it.
    /// </summary>
    [GeneratedRegex(@"(?://|#).*$")]
    private static partial Regex Comment();

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding the solution file, and
    /// throws if it passes the top of the drive without finding one.
    /// </summary>
    private static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tirra.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository was not found");
    }
}
