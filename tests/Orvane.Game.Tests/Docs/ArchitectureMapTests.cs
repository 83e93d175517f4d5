/*
 * Compares the tables of the architecture document with the directories on disk, in both
 * directions. `Rows` turns each matching table line into its names and remaining text, and the
 * form of the first name decides its meaning: a trailing slash marks a folder of the game project,
 * no slash a project under `src`. `FoldersIn` then pulls the folder names out of the remaining
 * text, and `ExistsBeneath` looks for them on disk.
 */
using System.Text.RegularExpressions;
using Orvane.Testing;

namespace Orvane.Game.Tests.Docs;

/// <summary>The map in docs/architecture.md names the projects and folders that exist, and leaves none out.</summary>
public partial class ArchitectureMapTests
{
    /// <summary>
    /// Read once and shared by the tests; if the document cannot be read, they all fail.
    /// </summary>
    private static readonly string[] Map = File.ReadAllLines(RepoFolder.Path("docs", "architecture.md"));

    /// <summary>
    /// The first cell must hold one or two backticked names and nothing else, so heading and
    /// separator lines are skipped. Group 2 is empty when there is one name, and `Rows` filters it
    /// out.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`|]+)`(?:, `([^`|]+)`)? \| (.*) \|$")]
    private static partial Regex Row();

    /// <summary>
    /// Only backticked text ending in a slash counts as a folder, and the slash is left out of the
    /// capture: `Widgets/` gives Widgets, while a type or file name gives nothing.
    /// </summary>
    [GeneratedRegex(@"`([A-Za-z0-9][A-Za-z0-9/]*)/`")]
    private static partial Regex Folder();

    // Each table row as its first cell's names and the rest of the row.
    private static IEnumerable<(string[] Names, string Text)> Rows() =>
        Map.Select(line => Row().Match(line))
            .Where(m => m.Success)
            .Select(m =>
                (new[] { m.Groups[1].Value, m.Groups[2].Value }.Where(n => n.Length > 0).ToArray(), m.Groups[3].Value)
            );

    private static string[] FoldersIn(string text) => [.. Folder().Matches(text).Select(m => m.Groups[1].Value)];

    /// <summary>
    /// Build output folders are ignored, as they appear after a build and do not belong in the map.
    /// </summary>
    private static string[] SubFolders(string folder) =>
        [.. Directory.GetDirectories(folder).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj"))!];

    [Fact]
    public void Every_project_under_src_is_listed_and_every_listed_project_exists()
    {
        var listed = Rows().SelectMany(r => r.Names).Where(n => !n.EndsWith('/')).ToHashSet();
        string[] unlisted = [.. SubFolders(RepoFolder.Path("src")).Where(p => !listed.Contains(p))];
        string[] missing = [.. listed.Where(p => !Directory.Exists(RepoFolder.Path("src", p)))];
        Assert.Empty(unlisted);
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_folder_a_project_row_names_exists_beneath_that_project()
    {
        // `Names[0]` always exists because the row pattern needs a non-empty first name. In a row
        // with two projects, each folder must exist beneath both. Projects without a directory are
        // passed over here, since the test above reports them.
        var missing = Rows()
            .Where(r => !r.Names[0].EndsWith('/'))
            .SelectMany(r =>
                r.Names.SelectMany(p => FoldersIn(r.Text).Select(f => (Root: RepoFolder.Path("src", p), f)))
            )
            .Where(x => Directory.Exists(x.Root) && !ExistsBeneath(x.Root, x.f))
            .Select(x => $"{Path.GetFileName(x.Root)}: {x.f}/");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_folder_of_the_game_is_listed_and_every_folder_a_row_names_exists_in_it()
    {
        var game = RepoFolder.Path("src", "Orvane.Game");
        var rows = Rows().Where(r => r.Names[0].EndsWith('/')).ToList();
        var listed = rows.Select(r => r.Names[0].TrimEnd('/')).ToHashSet();
        string[] unlisted = [.. SubFolders(game).Where(f => !listed.Contains(f))];
        Assert.Empty(unlisted);
        // A folder may lie beneath the row's own folder or anywhere in the game project, so a row
        // can mention a neighbouring folder. It is reported only when both searches fail.
        var missing = rows.SelectMany(r =>
            FoldersIn(r.Text)
                .Where(f => !ExistsBeneath(Path.Combine(game, r.Names[0]), f) && !ExistsBeneath(game, f))
                .Select(f => $"{r.Names[0]}: {f}/")
        );
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_event_folder_is_named_in_the_activities_row()
    {
        // `Single` also makes the test fail if the row is absent or appears twice.
        var row = Rows().Single(r => r.Names[0] == "Activities/").Text;
        var named = FoldersIn(row).ToHashSet();
        string[] unnamed =
        [
            .. SubFolders(RepoFolder.Path("src", "Orvane.Game", "Activities")).Where(f => !named.Contains(f)),
        ];
        Assert.Empty(unnamed);
    }

    // A row names its folders from its own root, or from a folder inside it (`Widgets/` then `Counters/`).
    private static bool ExistsBeneath(string root, string folder) =>
        Directory.Exists(Path.Combine(root, folder))
        || Directory
            .EnumerateDirectories(root, "*", SearchOption.AllDirectories)
            .Any(d => d.EndsWith(Path.DirectorySeparatorChar + folder.Replace('/', Path.DirectorySeparatorChar)));
}
