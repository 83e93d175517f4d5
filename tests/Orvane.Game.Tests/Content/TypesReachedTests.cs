using System.Text.RegularExpressions;
using Orvane.Testing;
using Xunit.Abstractions;

namespace Orvane.Game.Tests.Content;

/// <summary>
/// Every type of the game's libraries is reached by the running game or its tools: from the game's program, the
/// tools' programs, or a name the shipped content gives (a template's component, an event's part, a window, a step),
/// and from there through what each reached type names. The list of types out of reach is written out, and a type
/// out of reach fails unless it is named below with why, or is a component class that list names.
/// </summary>
public sealed partial class TypesReachedTests(ITestOutputHelper output)
{
    private static readonly string[] Libraries =
    [
        "Orvane.Content",
        "Orvane.Core",
        "Orvane.Engine",
        "Orvane.Engine.Desktop",
        "Orvane.Game",
        "Orvane.IAP",
        "Orvane.M2",
        "Orvane.Quillon",
        "Orvane.Records",
        "Orvane.Rpc",
        "Orvane.Schema",
        "Orvane.Script",
        "Orvane.UIKit",
    ];

    private static readonly string[] Tools = ["Orvane.ContentBuild", "Orvane.DevServer", "Orvane.ScriptCompiler"];

    // Types the running game cannot reach, with why.
    private static readonly Dictionary<string, string> NotReached = new()
    {
        ["Orvane.Engine.HeadlessHost"] =
            "steps the same game on a virtual clock for the tests and the bench; a player's game runs in the window's host",
        ["Orvane.Core.MockAndroidId"] = "a settable Android id for the tests; the game binds the device's own",
        ["Orvane.Core.MockDeviceID"] = "a settable device id and model for the tests; the game binds the device's own",
        ["Orvane.Core.MockBootId"] =
            "a boot id that never changes, for a host that cannot read its own; a desktop reads the kernel's boot id",
        ["Orvane.Core.EditorContext"] =
            "holds a service container for editor-time tools; the game itself never sets it",
        ["Orvane.Game.Ads.DefaultAdSegmentPicker"] =
            "the container binds the picker by the player's segment; this first-enabled picker is the simple form kept beside it",
        ["Orvane.Game.Ads.MockAdProvider"] =
            "an ad network that turns ready after a few seconds, for trying the ad flow by hand; no binding makes it, the desktop shows the TEST ads",
        ["Orvane.Game.Rewards.Chests.ChestAnimationEvents"] =
            "the base of a chest's animation events, from which no chest of the game derives",
        ["Orvane.Game.Censorship.NaiveCensor"] =
            "the container binds the automaton filter; this word-by-word filter is the simple form kept beside it",
        ["Orvane.UIKit.Tooltips.OldTextTooltipContent"] =
            "the first kind of text tooltip, which no content component shows; the game's text tooltips are of the second kind",
        ["Orvane.UIKit.Views.ValueViewInstantiations"] =
            "is never made: it names the value views' generic members so that the release build's ahead-of-time image holds them",
        ["Orvane.UIKit.Views.ScrollItemDataView"] =
            "a base of the interface library for views over scroll-item data; no view of the game derives from it",
        ["Orvane.UIKit.Views.ScrollItemDataValueViewBase`1"] =
            "a base of the interface library for value views with scroll-item parameters; no view of the game derives from it",
        ["Orvane.UIKit.Mvvm.IScrollItemDataCollection"] =
            "the collection the scroll-item data views bind; no type of the game implements it",
        ["Orvane.UIKit.Mvvm.CollectionItemSelector`1"] =
            "a base of the interface library for picking an item of a list; no component of the game derives from it",
        ["Orvane.UIKit.Mvvm.CollectionItemBindSelector`1"] =
            "a base of the interface library for binding a picked item of a list; no component of the game derives from it",
        ["Orvane.UIKit.Bindings.ScrollItemDataListBinding"] =
            "the binding of the scroll-item data views, which the game does not use",
        ["Orvane.UIKit.Bindings.ScrollItemDataBindingParameters"] =
            "the binding settings of the scroll-item data views, which the game does not use",
        ["Orvane.Content.AssetDownloadOptimizer"] =
            "predicts from dependency masks whether an asset's remote bundles are cached; the asset loader asks it only when one is installed, and the game fills and installs none",
        ["Orvane.Content.BitArrayUtil"] =
            "the bit-array checks of the download optimizer, which the game does not install",
        ["Orvane.Core.BezierPathPointData"] =
            "a flight's end point given by value in code; the game's flights take their ends from the scene's path points",
        ["Orvane.Core.Vector2Extensions"] =
            "a small vector helper kept with the math helpers; no code of the game needs it",
        ["Orvane.Engine.BezierPath"] =
            "a curve sampled into lengths for moving along it by distance; the game's flights use the cubic path data, whose length is integrated",
        ["Orvane.Engine.DataCopy"] =
            "deep copies of bare data by the cloning rules; the game copies data only within whole nodes, which clone themselves",
        ["Orvane.Engine.RectExtensions"] =
            "a small rectangle helper kept with the math helpers; no code of the game needs it",
        ["Orvane.Game.Activities.Milestones.IActivityRewardPair"] =
            "a two-sided reward stage over the reward interface; the game's stages hold concrete rewards, and no class implements it",
        ["Orvane.Game.Activities.Parts.ActivityStatsBasePart"] =
            "a base for analytics parts that holds the hub; the offers' analytics parts derive from the statistic base, which subscribes alike and leaves the hub to them",
        ["Orvane.Game.Activities.RoyalLeague.RoyalLeagueEndProxy"] =
            "opens a league's finish window from its held standings, outside the league's own finish; that finish opens the windows itself, and nothing else asks for them",
        ["Orvane.Game.Analytics.MockAdvertisingIdentifier"] =
            "an advertising id with settable values; no binding makes it, the game binds the device's own",
        ["Orvane.Game.Analytics.MockInstallID"] =
            "an install id that always answers zeros; no binding makes it, the game binds the stored install id",
        ["Orvane.Game.Analytics.MockPlayerProfile"] =
            "a player profile with fixed identity values; no binding makes it, the game's profile answers them",
        ["Orvane.Game.Orders.DebugOrderGenerator"] =
            "starts prepared orders from a fixed pool, for trying the order screens by hand; nothing makes it, the board's orders come from the generator over blanks",
        ["Orvane.Game.Orders.FakeOrderFieldController"] =
            "an order field controller over the board and merge rule alone; the board binds the full controller, an event board the empty one",
        ["Orvane.Game.Orders.FakeOrderRewardGenerator"] =
            "prices every order at one coin, for orders set up without the economy's tables; no binding makes it",
        ["Orvane.Game.Orders.FakeOrderTaskItemFactory"] =
            "makes bare task items without the merge rule and the difficulty table; nothing in the game makes it",
        ["Orvane.Game.Orders.FakeUniquenessUsageController"] =
            "the do-nothing form of the items' uniqueness count; loading the orders makes the real one",
        ["Orvane.Game.Orders.MockActiveOrderPoolLevels"] =
            "a fixed order-pool level for tools and tests of the orders code; the game binds the level that follows the player",
        ["Orvane.Game.Orders.OrderPoolElement"] =
            "the prepared-order pair the debug order generator starts from, which nothing makes",
        ["Orvane.Game.Publisher.Authentication.TOLVAuthenticationGoogleSignIn"] =
            "the sign-in module over the platform's Android library; a desktop has none, and its sign-in goes through the test sign-in form",
        ["Orvane.Game.Windows.UISimpleViewModelWindow"] =
            "a window that is its own view model; the game's windows hand their templates a screen or a separate view model, and none derives from it",
        ["Orvane.Records.DisposableConfigs`1"] =
            "a store that clears itself when disposed; the game binds a plain store, so the container's shutdown, which disposes what it holds, leaves no service looking up records in an emptied store",
        ["Orvane.Rpc.ApiCallWrap`1"] =
            "the typed result of a call begun by a typed call helper; the game makes each request object itself and awaits the plain call",
        ["Orvane.Schema.MockConfigs"] =
            "a store of hand-made records laid over the real bundle, for tests and tools; the game never makes one",
        ["Orvane.Schema.MockConfigsExtensions"] =
            "makes and names the records of the mock store, which the game never makes",
        ["Orvane.Schema.MockUtil"] = "loads the real bundle under the mock store, which the game never makes",
        ["Orvane.Script.BuildUtils"] =
            "normalises source paths for looking modules up as files; the game loads its scripts from the compiled bundle, and the compiler resolves its own imports",
        ["Orvane.Script.BundleWriter"] =
            "writes a script bundle for the runtime's own checks; the script compiler writes the shipped bundle through its own emitter",
        ["Orvane.Script.BytecodeAssembler"] =
            "assembles instructions for the module writer, which only the runtime's own checks use",
        ["Orvane.Script.IncludePath"] =
            "looks module names up as source files in include directories; the game loads its scripts from the compiled bundle, and the compiler resolves its own imports",
        ["Orvane.Script.Marshal.MsgPackDataWriter"] =
            "writes what the script data reader reads; the game and its tools write packed data with the records' own writer",
        ["Orvane.Script.ModuleWriter"] =
            "writes a compiled module blob for the runtime's own checks; the script compiler writes the shipped modules through its own emitter",
        ["Orvane.Script.ValList`1"] =
            "a typed view of a script array; the game's natives take script arrays as they are, and none asks for a typed view",
    };

    // Types built that only tests reach so far, where the game should: each leaves this list as the game takes it up.
    private static readonly HashSet<string> NotYetWired = ["Orvane.UIKit.Lists.ReorderableSource`1"];

    [Fact]
    public void Every_type_of_the_game_s_libraries_is_reached_by_the_game_its_tools_or_its_content()
    {
        using var reach = new TypeReach([
            GameProgram(),
            .. Libraries.Concat(Tools).Select(n => Path.Combine(AppContext.BaseDirectory, n + ".dll")),
        ]);
        var libraries = reach.Types.Where(t => Libraries.Contains(reach.AssemblyOf(t))).ToList();
        foreach (var type in reach.Types.Where(t => !Libraries.Contains(reach.AssemblyOf(t))).ToList())
            reach.Reach(type);
        var named = ContentNames(RepoFolder.Path("content"));
        foreach (var type in libraries.Where(t => named.Contains(SimpleName(t))))
            reach.Reach(type);
        // A holder of constants is reached where the game's code reads one of them.
        var read = ConstantsRead(RepoFolder.Path("src"));
        foreach (var type in libraries.Where(t => reach.HoldsOnlyConstants(t) && read.Contains(SimpleName(t))))
            reach.Reach(type);
        // The component classes that list explains stand for what they alone use.
        foreach (var type in libraries.Where(t => ComponentOutOfReach(t) != null))
            reach.Reach(type);

        var outOfReach = libraries
            .Where(t => (!reach.IsReached(t) || ComponentOutOfReach(t) != null) && !t.Contains('<'))
            .Where(t => !OuterOutOfReach(reach, t))
            .Order(StringComparer.Ordinal)
            .ToList();
        output.WriteLine($"{libraries.Count} types, {outOfReach.Count} out of reach:");
        foreach (var type in outOfReach)
            output.WriteLine($"{type, -90} {Why(type)}");

        var unexplained = outOfReach.Where(t => Why(t) == null).ToList();
        Assert.True(
            unexplained.Count == 0,
            $"reached only by tests, or by nothing ({unexplained.Count}): " + string.Join(", ", unexplained)
        );
        var stale = NotReached.Keys.Concat(NotYetWired).Where(t => !outOfReach.Contains(t)).ToList();
        Assert.True(stale.Count == 0, "listed as out of reach, yet reached or gone: " + string.Join(", ", stale));
        Assert.True(libraries.Count > 5000, $"only {libraries.Count} types read");
    }

    private static string? Why(string type) =>
        NotReached.TryGetValue(type, out var why) ? why
        : NotYetWired.Contains(type) ? "(reached only by tests so far)"
        : ComponentOutOfReach(type);

    private static string? ComponentOutOfReach(string type) =>
        ComponentsInContentTests.NotYetPlaced.Contains(SimpleName(type)) ? "(a component no template places yet)"
        : ComponentsInContentTests.NotOnDesktop.TryGetValue(SimpleName(type), out var off) ? "(not on a desktop) " + off
        : null;

    // A nested type is listed under its outer type when that one is out of reach too.
    private static bool OuterOutOfReach(TypeReach reach, string type) =>
        type.LastIndexOf('/') is var slash and > 0 && !reach.IsReached(type[..slash]);

    private static string SimpleName(string type) => type[(type.LastIndexOfAny(['.', '/']) + 1)..].Split('`')[0];

    // The game's program, built beside this test in the same configuration.
    private static string GameProgram()
    {
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var path = RepoFolder.Path("src", "Tirra", "bin", configuration, "net10.0", "Tirra.dll");
        Assert.True(File.Exists(path), "build the game first: " + path + " is missing");
        return path;
    }

    // Every word of the shipped content's text files: a type is named by content when one of them is its name.
    private static HashSet<string> ContentNames(string content) =>
        Directory
            .EnumerateFiles(content, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetExtension(f) is ".yaml" or ".yml" or ".json" or ".trelk" or ".txt")
            .SelectMany(f => Word().Matches(File.ReadAllText(f)).Select(m => m.Value))
            .ToHashSet(StringComparer.Ordinal);

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Word();

    // The names before a member access in the game's sources: "Flags.Lobby" reads a constant of "Flags".
    private static HashSet<string> ConstantsRead(string sources) =>
        Directory
            .EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(f => MemberAccess().Matches(File.ReadAllText(f)).Select(m => m.Groups["type"].Value))
            .ToHashSet(StringComparer.Ordinal);

    [GeneratedRegex(@"(?<type>[A-Z][A-Za-z0-9_]*)\.[A-Z]")]
    private static partial Regex MemberAccess();
}
