/*
 * Collects the source paths in the repository, then looks up each backticked `.cs` or `.trelk`
 * name from the docs and README among them, reporting misses with the document that names them.
 */
using System.Text.RegularExpressions;
using Orvane.Testing;

namespace Orvane.Game.Tests.Docs;

/// <summary>Every source file the docs and the README name is there, so a renamed or removed file shows here.</summary>
public partial class DocFileNamesTests
{
    /// <summary>
    /// The backticks must enclose the name alone, with or without folders; a wildcard such as
    /// `*.cs` does not match.
    /// </summary>
    [GeneratedRegex(@"`([A-Za-z0-9_/]+(?:\.[A-Za-z0-9_]+)*\.(?:cs|trelk))`")]
    private static partial Regex SourceFile();

    [Fact]
    public void Every_source_file_named_in_the_docs_exists()
    {
        // The leading slash makes the suffix comparison stop at whole path segments: `Limits.cs`
        // matches `/src/Limits.cs` but not `/src/ConfLimits.cs`.
        var sources = Directory
            .EnumerateFiles(RepoFolder.Root, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".cs") || f.EndsWith(".trelk"))
            .Select(f => "/" + Path.GetRelativePath(RepoFolder.Root, f).Replace('\\', '/'))
            .ToList();
        var docs = Directory.GetFiles(RepoFolder.Path("docs"), "*.md").Append(RepoFolder.Path("README.md"));
        string[] missing =
        [
            .. docs.SelectMany(doc =>
                SourceFile()
                    .Matches(File.ReadAllText(doc))
                    .Select(m => m.Groups[1].Value)
                    .Where(name => !sources.Any(s => s.EndsWith("/" + name)))
                    .Select(name => $"{Path.GetFileName(doc)}: {name}")
            ),
        ];
        Assert.Empty(missing);
    }
}
