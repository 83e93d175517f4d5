using System.Reflection;
using System.Text.RegularExpressions;
using Orvane.Engine;
using Orvane.Testing;
using Xunit.Abstractions;

namespace Orvane.Game.Tests.Content;

/// <summary>
/// Every component class a template may name is reached by the running game: named by a template or clip of the
/// shipped content, or made by the game's own code. The list of component classes with where each is reached is
/// written out, and a class reached by neither fails, unless it is named below.
/// </summary>
public sealed partial class ComponentsInContentTests(ITestOutputHelper output)
{
    // The assemblies whose components the game registers for its templates, as its start does.
    private static readonly Assembly[] Registered =
    [
        typeof(Component).Assembly,
        typeof(Orvane.UIKit.Mvvm.ViewModelService).Assembly,
        typeof(Orvane.M2.M2E).Assembly,
        typeof(Orvane.Game.Shell.GameEntry).Assembly,
    ];

    // Component classes a desktop game cannot put to use, with why.
    internal static readonly Dictionary<string, string> NotOnDesktop = new()
    {
        ["ClickHaptics"] =
            "a pulse on press and release needs a vibration motor; the buttons carry the click pulse, which asks for one only where a device has it",
    };

    // Component classes that would do nothing wherever a template put them, since nothing in the game gives them
    // their work, with why.
    internal static readonly Dictionary<string, string> NothingDrives = new()
    {
        ["LockSort"] = "a bare marker with no data and no behaviour, and nothing reads it",
        ["UITextFieldValidate"] =
            "pulses a text red when it starts with the debug mark, and nothing in the game writes that mark into a text",
        ["TextFieldValidateI18N"] =
            "pulses a text red while its letters lack the translated mark, and no text of the game carries that mark, so every word would pulse",
        ["UIRoutineHolder"] =
            "a bare host for engine routines with no data and no behaviour, and no code of the game runs its routines on one: each runs them on the component they belong to",
        ["AnimEvents"] =
            "keeps the text events of clips for code to poll, and no code of the game polls or ticks it: clip events go straight to the listeners that act on them",
        ["CameraOrthographicSizeMonitor"] =
            "fits the design to a camera, and the game draws the town, the board and the windows through one camera, which the window root's zoom monitor already fits to the design and frames for the board and the town: a second monitor beside it would be overwritten every frame",
        ["ItemAmountRewardPlaceholder"] =
            "shows the reward visual of an item model that nothing in the game makes, and nothing asks it to load one",
        ["BoolToScrollRectPositioningOnThisTransformView"] =
            "jumps a scrolling column to the entry it sits on when a flag is set, and no column of the game wants that: the season's track and the league's standings are recycled lists, which bring their current entry into view through their own list scrollers, and on a recycled cell the flag would come again each time the cell is reused for that entry, throwing the list back while the player scrolls away; the story dialog's column, the one that scrolls plain children, follows its newest line through its player, which lets go once the player scrolls back",
    };

    // Component classes whose work the templates give to another class: the class they place in its place, and why.
    // The other class is checked to be placed.
    internal static readonly Dictionary<string, (string By, string Why)> DoneByAnother = new()
    {
        ["SafeArea"] = (
            "UISafeArea",
            "fits a panel to the whole safe area, every side; the screens keep clear of cut-outs through the interface kit's safe areas, which leave out an axis or a side where a screen's pictures run to the edge"
        ),
    };

    // Component classes no template places yet, where one should: each leaves this list as content takes it up.
    // ImageNumView: the cauldron mark of an order card shows its grade's pot by the grade's flag, as the board icon
    // does, and no other picture of the game is picked by a number yet.
    internal static readonly HashSet<string> NotYetPlaced = ["ImageNumView"];

    [Fact]
    public void Every_component_a_template_can_name_is_reached_by_content_or_by_the_game_s_code()
    {
        var users = Users(Path.Combine(AppContext.BaseDirectory, "content"));
        var made = MadeByCode(RepoFolder.Path("src"));
        var types = Registered
            .SelectMany(ComponentRegistry.ComponentsOf)
            .GroupBy(t => t.Name)
            .Select(g => g.Last())
            .ToList();
        var components = types.Select(t => t.Name).Order(StringComparer.Ordinal).ToList();
        ReachedThroughDerived(types, users, made);

        output.WriteLine($"{components.Count} component classes:");
        foreach (var name in components)
            output.WriteLine($"{name, -46} {Where(name, users, made)}");

        var unreached = components
            .Where(n => !users.ContainsKey(n) && !made.Contains(n))
            .Where(n => !NotOnDesktop.ContainsKey(n) && !NothingDrives.ContainsKey(n) && !NotYetPlaced.Contains(n))
            .Where(n => !DoneByAnother.ContainsKey(n))
            .ToList();
        Assert.True(unreached.Count == 0, $"reached by nothing ({unreached.Count}): " + string.Join(", ", unreached));
        // A class listed as out of reach that the game does reach has its entry gone stale.
        var stale = NotOnDesktop
            .Keys.Concat(NothingDrives.Keys)
            .Concat(NotYetPlaced)
            .Concat(DoneByAnother.Keys)
            .Where(n => users.ContainsKey(n) || made.Contains(n) || !components.Contains(n))
            .ToList();
        Assert.True(stale.Count == 0, "listed as out of reach, yet reached or gone: " + string.Join(", ", stale));
        var unplaced = DoneByAnother.Where(p => !users.ContainsKey(p.Value.By)).Select(p => $"{p.Key} -> {p.Value.By}");
        Assert.True(!unplaced.Any(), "done by another that no template places: " + string.Join(", ", unplaced));
        Assert.True(components.Count > 300, $"only {components.Count} component classes found");
    }

    private static string Where(string name, Dictionary<string, SortedSet<string>> users, HashSet<string> made) =>
        users.TryGetValue(name, out var where)
            ? string.Join(", ", where.Take(3)) + (where.Count > 3 ? $" and {where.Count - 3} more" : "")
        : made.Contains(name) ? "(made by code)"
        : NotOnDesktop.TryGetValue(name, out var why) ? "(not on a desktop) " + why
        : NothingDrives.TryGetValue(name, out var idle) ? "(nothing drives it) " + idle
        : DoneByAnother.TryGetValue(name, out var other) ? $"(done by {other.By}) {other.Why}"
        : NotYetPlaced.Contains(name) ? "(no template yet)"
        : "(nothing)";

    /// <summary>
    /// A component class that others derive from runs wherever one of them is placed: the base is reached through the
    /// placed or made classes that derive from it.
    /// </summary>
    private static void ReachedThroughDerived(
        List<Type> types,
        Dictionary<string, SortedSet<string>> users,
        HashSet<string> made
    )
    {
        foreach (var baseType in types)
        foreach (var derived in types.Where(t => t != baseType && t.IsSubclassOf(baseType)))
        {
            if (users.TryGetValue(derived.Name, out var where))
                foreach (var path in where)
                    Use(users, baseType.Name, path + " (as " + derived.Name + ")");
            else if (made.Contains(derived.Name))
                Use(users, baseType.Name, "(made by code as " + derived.Name + ")");
        }
    }

    private static void Use(Dictionary<string, SortedSet<string>> users, string component, string where)
    {
        if (!users.TryGetValue(component, out var set))
            users[component] = set = new SortedSet<string>(StringComparer.Ordinal);
        set.Add(where);
    }

    /// <summary>The classes the game's sources add to a node themselves, by name.</summary>
    private static HashSet<string> MadeByCode(string sources) =>
        Directory
            .EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => Added().Matches(File.ReadAllText(f)))
            .Select(m => m.Groups["name"].Value)
            .ToHashSet();

    // "AddComponent<X>()", "AddComponentOnce<X>()", "AddComponent(typeof(X))", or a component made with "new X(" and
    // handed to AddComponent.
    [GeneratedRegex(
        @"(?:AddComponent(?:Once)?<(?:\w+\.)*(?<name>\w+)>|AddComponent\(typeof\((?:\w+\.)*(?<name>\w+)\)|new (?:\w+\.)*(?<name>\w+) ?[({])"
    )]
    private static partial Regex Added();

    /// <summary>Component names with the templates and clips that name them, from the built content.</summary>
    private static Dictionary<string, SortedSet<string>> Users(string content)
    {
        var users = new Dictionary<string, SortedSet<string>>();

        var assets = new AssetStore();
        assets.LoadDirectory(content);
        foreach (var path in assets.TemplatePaths)
        foreach (var node in Nodes(assets.RequireTemplate(path).Compiled.Root))
        foreach (var component in node.Components)
            Use(users, component.Type, path);
        // A clip's track names the component it drives before the member: "CanvasGroup.alpha".
        foreach (
            var file in Directory.EnumerateFiles(Path.Combine(content, "clips"), "*.json", SearchOption.AllDirectories)
        )
        {
            using var stream = File.OpenRead(file);
            var clip = AnimationClip.Read(stream);
            foreach (var track in clip.Tracks.Where(t => t.Property.Contains('.')))
                Use(users, track.Property.Split('.')[0], "clip " + Path.GetFileName(file));
        }
        return users;
    }

    private static IEnumerable<TemplateNode> Nodes(TemplateNode root) => [root, .. root.Children.SelectMany(Nodes)];
}
