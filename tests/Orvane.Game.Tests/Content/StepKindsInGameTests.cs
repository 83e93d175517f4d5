using System.Text.RegularExpressions;
using Orvane.Testing;
using Orvane.UIKit.Popups;
using Xunit.Abstractions;

namespace Orvane.Game.Tests.Content;

/// <summary>
/// Every kind of popup step is played by the running game: made by the game's own sources outside the file that
/// declares it, or, for a base kind, through a kind derived from it that is. A step kind only tests make fails.
/// </summary>
public sealed class StepKindsInGameTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_popup_step_kind_is_made_by_the_game_s_own_sources()
    {
        var kinds = typeof(IUISequenceStep)
            .Assembly.GetTypes()
            .Concat(typeof(Orvane.Game.Shell.GameEntry).Assembly.GetTypes())
            // A private nested step is a detail of the type around it, made only in its own file.
            .Where(t => typeof(IUISequenceStep).IsAssignableFrom(t) && !t.IsInterface && !t.IsNestedPrivate)
            .ToList();
        var sources = Directory
            .EnumerateFiles(RepoFolder.Path("src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Select(File.ReadAllText)
            .ToList();

        var made = kinds.Where(t => !t.IsAbstract).Where(t => MadeOutsideItsFile(Name(t), sources)).ToHashSet();
        bool Reached(Type kind) => made.Contains(kind) || kind.IsAbstract && made.Any(m => m.IsSubclassOf(kind));

        foreach (var kind in kinds.OrderBy(Name, StringComparer.Ordinal))
            output.WriteLine($"{Name(kind), -32} {(Reached(kind) ? "made by the game" : "(nothing)")}");
        var unreached = kinds.Where(k => !Reached(k)).Select(Name).ToList();
        Assert.True(unreached.Count == 0, "step kinds the game never makes: " + string.Join(", ", unreached));
        Assert.True(kinds.Count > 15, $"only {kinds.Count} step kinds found");
    }

    private static string Name(Type t) => t.IsGenericType ? t.Name[..t.Name.IndexOf('`')] : t.Name;

    // "new X(", "new X<T>(" or "new X {", or a member typed X that answers "new(": in a file that does not declare X.
    private static bool MadeOutsideItsFile(string name, List<string> sources)
    {
        var declared = new Regex($@"\b(?:class|record) {name}\b");
        var constructed = new Regex(
            $@"new (?:\w+\.)*{name}(?:<[\w.,<> ]+>)? ?[({{]|\b{name}(?:<[\w.,<> ]+>)?\??\s+\w+\([^;{{]*\)\s*=>\s*new\("
        );
        return sources.Any(s => !declared.IsMatch(s) && constructed.IsMatch(s));
    }
}
