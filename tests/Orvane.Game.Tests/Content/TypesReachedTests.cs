using System.Reflection;
using System.Text.RegularExpressions;
using Orvane.Testing;
using Orvane.UIKit.Tweens;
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

    // Types the running game cannot reach, with why. Where the game binds or uses another type in a listed one's
    // place, InPlaceOf names it; where a base or an interface is listed because nothing derives from it, it is in
    // Underived. Both are checked, so a reason cannot drift from the code.
    private static readonly Dictionary<string, string> NotReached = new()
    {
        ["Orvane.Engine.HeadlessHost"] =
            "steps the same game on a virtual clock for the tests and the bench; a player's game runs in the desktop host",
        ["Orvane.Core.MockAndroidId"] =
            "a settable Android id for the tests; the game binds the native Android id, which is empty off Android",
        ["Orvane.Core.MockDeviceID"] =
            "a settable device id and model for the tests; the game binds the device's stored UUID",
        ["Orvane.Core.MockBootId"] =
            "a boot id that never changes, for a host that cannot read its own; a desktop binds the kernel's boot id",
        ["Orvane.Core.EditorContext"] =
            "holds a service container for editor-time tools; neither the game, its board editor nor its tools set it",
        ["Orvane.Game.Ads.DefaultAdSegmentPicker"] =
            "a picker of the first enabled ad segment; the container binds the picker by the player's segment and payments",
        ["Orvane.Game.Ads.MockAdProvider"] =
            "an ad network that turns ready after a few seconds; no binding makes it: a desktop's developer run shows the ad network's test form",
        ["Orvane.Game.Rewards.Chests.ChestAnimationEvents"] =
            "the base of a chest's animation events, from which no chest of the game derives",
        ["Orvane.Game.Censorship.NaiveCensor"] =
            "a word-by-word profanity filter; the container binds the automaton filter over normalised text",
        ["Orvane.UIKit.Tooltips.OldTextTooltipContent"] =
            "the first kind of text tooltip, which no screen makes; the game's text tooltips are of the second kind",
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
            "the binding of the scroll-item data views, of which the game has none",
        ["Orvane.UIKit.Bindings.ScrollItemDataBindingParameters"] =
            "the binding settings of the scroll-item data views, of which the game has none",
        ["Orvane.Content.AssetDownloadOptimizer"] =
            "predicts from dependency masks whether an asset's remote bundles are cached; the asset loader asks it only when one is installed, and the game installs none",
        ["Orvane.Content.BitArrayUtil"] =
            "the bit-array checks of the download optimizer, which the game does not install",
        ["Orvane.Core.BezierPathPointData"] =
            "a flight's end point given by value; the game's flights take their ends from the scene's path points",
        ["Orvane.Core.Vector2Extensions"] =
            "a small vector helper kept with the math helpers; no code of the game calls it",
        ["Orvane.Engine.BezierPath"] =
            "a curve sampled into lengths for moving along it by distance; the game's flights use the cubic path data, whose length is integrated",
        ["Orvane.Engine.DataCopy"] =
            "deep copies of bare data by the cloning rules; the game copies data only within whole nodes, which clone themselves",
        ["Orvane.Engine.RectExtensions"] =
            "a small rectangle helper kept with the math helpers; no code of the game calls it",
        ["Orvane.Game.Activities.Milestones.IActivityRewardPair"] =
            "a two-sided reward stage over the reward interface; the game's stages hold concrete rewards, and no class implements it",
        ["Orvane.Game.Activities.RoyalLeague.RoyalLeagueEndProxy"] =
            "opens a league's finish window from its held standings, outside the league's own finish; the league opens those windows itself as it finishes, and nothing else asks for them",
        ["Orvane.Game.Analytics.MockAdvertisingIdentifier"] =
            "an advertising id with settable values for the tests; the game binds the advertising id that asks the device",
        ["Orvane.Game.Analytics.MockInstallID"] =
            "an install id that always answers zeros, for the tests; the game binds the stored install id",
        ["Orvane.Game.Analytics.MockPlayerProfile"] =
            "a player profile with fixed identity values, for the tests; the game binds the profile over the save and the commerce figures",
        ["Orvane.Game.Orders.DebugOrderGenerator"] =
            "starts prepared orders from a fixed pool, a development stand-in with no screen or developer-menu entry of its own; every board's orders come from the generator over blanks",
        ["Orvane.Game.Orders.FakeOrderFieldController"] =
            "an order field controller over the board and merge rule alone, for the tests; the board binds the full controller, an event board the empty one",
        ["Orvane.Game.Orders.FakeOrderRewardGenerator"] =
            "prices every order at one coin, for orders set up without the economy's tables; the game binds the reward generator over those tables",
        ["Orvane.Game.Orders.FakeOrderTaskItemFactory"] =
            "makes bare task items without the merge rule and the difficulty table; the game binds the factory that reads both",
        ["Orvane.Game.Orders.FakeUniquenessUsageController"] =
            "the do-nothing form of the items' uniqueness count; loading the orders makes the real one",
        ["Orvane.Game.Orders.MockActiveOrderPoolLevels"] =
            "a fixed order-pool level for the tests of the orders code; the game binds the level that follows the player",
        ["Orvane.Game.Orders.OrderPoolElement"] =
            "the prepared-order pair the debug order generator starts from, which the game never makes",
        ["Orvane.Game.Publisher.Authentication.TOLVAuthenticationGoogleSignIn"] =
            "the sign-in module over the platform's Android library; a desktop has none, and its sign-in goes through the test sign-in form",
        ["Orvane.Game.Windows.UISimpleViewModelWindow"] =
            "a window that is its own view model; the game's windows hand their templates a screen or a separate view model, and none derives from it",
        ["Orvane.Records.DisposableConfigs`1"] =
            "a store that clears itself when disposed; the game binds a plain store, so the container's shutdown, which disposes what it holds, leaves no service looking up records in an emptied store",
        ["Orvane.Schema.MockConfigs"] =
            "a store of hand-made records laid over the real bundle, for tests; the game reads the bundle through the A/B layer",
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

    // What the running game reaches in a listed type's place.
    private static readonly Dictionary<string, string> InPlaceOf = new()
    {
        ["Orvane.Engine.HeadlessHost"] = "Orvane.Engine.Desktop.DesktopHost",
        ["Orvane.Core.MockAndroidId"] = "Orvane.Core.NativeAndroidId",
        ["Orvane.Core.MockDeviceID"] = "Orvane.Core.DeviceUUID",
        ["Orvane.Core.MockBootId"] = "Orvane.Core.DesktopBootId",
        ["Orvane.Game.Ads.DefaultAdSegmentPicker"] = "Orvane.Game.Ads.PlayerSegmentAdPicker",
        ["Orvane.Game.Ads.MockAdProvider"] = "Orvane.Game.Ads.TestForms.TestYandexAdsPlatform",
        ["Orvane.Game.Censorship.NaiveCensor"] = "Orvane.Game.Censorship.AhoCorasickCensor",
        ["Orvane.UIKit.Tooltips.OldTextTooltipContent"] = "Orvane.UIKit.Tooltips.TextTooltipContent",
        ["Orvane.Game.Activities.RoyalLeague.RoyalLeagueEndProxy"] =
            "Orvane.Game.Activities.RoyalLeague.ActivityRoyalLeague",
        ["Orvane.Game.Analytics.MockAdvertisingIdentifier"] = "Orvane.Game.Analytics.AdvertisingIdentifier",
        ["Orvane.Game.Analytics.MockInstallID"] = "Orvane.Game.Analytics.InstallUUID",
        ["Orvane.Game.Analytics.MockPlayerProfile"] = "Orvane.Game.Analytics.AnalyticsPlayerProfile",
        ["Orvane.Game.Orders.DebugOrderGenerator"] = "Orvane.Game.Orders.OrderGenerator",
        ["Orvane.Game.Orders.FakeOrderFieldController"] = "Orvane.Game.Orders.OrderFieldController",
        ["Orvane.Game.Orders.FakeOrderRewardGenerator"] = "Orvane.Game.Orders.OrderRewardGenerator",
        ["Orvane.Game.Orders.FakeOrderTaskItemFactory"] = "Orvane.Game.Orders.OrderTaskItemFactory",
        ["Orvane.Game.Orders.FakeUniquenessUsageController"] = "Orvane.Game.Orders.UniquenessUsageController",
        ["Orvane.Game.Orders.MockActiveOrderPoolLevels"] = "Orvane.Game.Orders.ActiveOrderPoolLevels",
        ["Orvane.Game.Publisher.Authentication.TOLVAuthenticationGoogleSignIn"] =
            "Orvane.Game.Accounts.TestForms.TestGoogleSignIn",
        ["Orvane.Records.DisposableConfigs`1"] = "Orvane.Records.Configs`1",
        ["Orvane.Schema.MockConfigs"] = "Orvane.Game.AbTests.ABConfigs",
        ["Orvane.Script.BundleWriter"] = "Orvane.ScriptCompiler.Emit.ModuleEmitter",
        ["Orvane.Script.ModuleWriter"] = "Orvane.ScriptCompiler.Emit.ModuleEmitter",
        ["Orvane.Script.Marshal.MsgPackDataWriter"] = "Orvane.Records.MsgPackDataWriter",
    };

    // Bases and interfaces listed because no type of the game, its tools or its libraries derives from them.
    private static readonly string[] Underived =
    [
        "Orvane.Game.Rewards.Chests.ChestAnimationEvents",
        "Orvane.UIKit.Views.ScrollItemDataView",
        "Orvane.UIKit.Views.ScrollItemDataValueViewBase`1",
        "Orvane.UIKit.Mvvm.IScrollItemDataCollection",
        "Orvane.UIKit.Mvvm.CollectionItemSelector`1",
        "Orvane.UIKit.Mvvm.CollectionItemBindSelector`1",
        "Orvane.Game.Activities.Milestones.IActivityRewardPair",
        "Orvane.Game.Windows.UISimpleViewModelWindow",
    ];

    // Types built that only tests reach so far, where the game should: each leaves this list as the game takes it up.
    private static readonly HashSet<string> NotYetWired = [];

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
        ReasonsHold(reach, outOfReach);
        Assert.True(libraries.Count > 5000, $"only {libraries.Count} types read");
    }

    // Part classes whose record no content names yet, where some should: each leaves this list as content takes it up.
    private static readonly Dictionary<string, string> PartsNotYetMade = new()
    {
        ["ActivityOrderProgress"] =
            "a progress kind for a track filled by orders; no part record has a progress field that makes one, so no event's content can name it yet",
    };

    /// <summary>
    /// The static reach above counts every part class reached, since the generated table of the part classes names
    /// them all. A part runs only where an event's content names the record class it serves: this lists each part
    /// class with the content files that do, and fails on any no content names.
    /// </summary>
    [Fact]
    public void Every_activity_part_is_made_from_a_record_the_shipped_content_names()
    {
        var records = RecordTypesNamed(RepoFolder.Path("content"));
        var parts = typeof(Orvane.Game.Activities.ActivityPartRegistry)
            .Assembly.GetTypes()
            .Select(t =>
                (
                    Part: t,
                    Record: t.GetCustomAttribute<Orvane.Game.Activities.ActivityPartAttribute>(false)?.ProtoType
                        ?? t.GetCustomAttribute<Orvane.Game.Activities.ActivityProgressAttribute>(false)?.ProtoType
                )
            )
            .Where(p => p.Record is not null)
            .OrderBy(p => p.Part.Name, StringComparer.Ordinal)
            .ToList();
        // A base part runs wherever a part derived from it is made.
        string? Where(Type part) =>
            parts
                .Where(q => q.Part == part || q.Part.IsSubclassOf(part))
                .Select(q =>
                    records.TryGetValue(q.Record!.Name, out var files)
                        ? string.Join(", ", files.Take(3))
                            + (files.Count > 3 ? $" and {files.Count - 3} more" : "")
                            + (q.Part == part ? "" : $" (as {q.Part.Name})")
                        : null
                )
                .FirstOrDefault(w => w is not null);
        output.WriteLine($"{parts.Count} part classes:");
        foreach (var (part, record) in parts)
            output.WriteLine(
                $"{part.Name, -44} {record!.Name, -44} "
                    + (
                        Where(part)
                        ?? (PartsNotYetMade.TryGetValue(part.Name, out var why) ? "(not yet) " + why : "(nothing)")
                    )
            );

        var unmade = parts
            .Where(p => Where(p.Part) is null && !PartsNotYetMade.ContainsKey(p.Part.Name))
            .Select(p => p.Part.Name)
            .ToList();
        Assert.True(unmade.Count == 0, "parts whose record no content names: " + string.Join(", ", unmade));
        var stale = PartsNotYetMade
            .Keys.Where(n => !parts.Any(p => p.Part.Name == n && Where(p.Part) is null))
            .ToList();
        Assert.True(
            stale.Count == 0,
            "listed as not yet made, yet named by content or gone: " + string.Join(", ", stale)
        );
        Assert.True(parts.Count > 40, $"only {parts.Count} part classes found");
    }

    // Record classes the game looks for by their class that no content makes, with why: each that a player should
    // meet leaves this list as content takes it up.
    private static readonly Dictionary<string, string> RecordsNotMade = new()
    {
        ["ProtoActivityProgress"] =
            "the base of the progress kinds, whose only kind is the order-filled track no part record makes yet",
        ["ProtoActivityOrderProgress"] = "a progress kind for a track filled by orders; no part record makes one yet",
        ["ProtoM2ItemRechargeableGenerator"] =
            "a generator filled by a charger item: the board shows its charge, but no rule or script of the board fills it from its charger or draws on it, so a player could not use one",
    };

    /// <summary>
    /// The static reach above counts a record class reached wherever code names it, though what the code does with it
    /// runs only when content makes a record of that class: a board with a reward layer, a spawner of a kind, a
    /// dialog's picture. This lists each record class the game's code looks for by its class (a lookup by type, a
    /// type test or a case of a switch) with the content files that make one, and fails on any no content makes.
    /// </summary>
    [Fact]
    public void Every_record_class_the_game_looks_for_by_its_class_is_made_by_the_shipped_content()
    {
        var records = RecordTypesNamed(RepoFolder.Path("content"));
        var sources = string.Join(
            '\n',
            Directory
                .EnumerateFiles(RepoFolder.Path("src"), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}Orvane.Schema{Path.DirectorySeparatorChar}"))
                .Select(File.ReadAllText)
        );
        // The records of a configuration, and the records of every family of record classes, whose class is what
        // content chooses.
        var all = typeof(Orvane.Schema.ConfBase)
            .Assembly.GetTypes()
            .Where(t => t.IsDefined(typeof(Orvane.Records.RecordAttribute), false) && !t.IsGenericType)
            .ToList();
        var classes = all.Where(t =>
                t.IsSubclassOf(typeof(Orvane.Schema.ConfBase))
                || all.Contains(t.BaseType!)
                || all.Any(d => d.BaseType == t)
            )
            .ToList();
        var sought = classes
            .Where(t => SoughtByClass(t.Name).IsMatch(sources))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
        // A class is made where content makes it or a class derived from it.
        string? Where(Type record) =>
            classes
                .Where(c => c == record || c.IsSubclassOf(record))
                .Select(c =>
                    records.TryGetValue(c.Name, out var files)
                        ? string.Join(", ", files.Take(3))
                            + (files.Count > 3 ? $" and {files.Count - 3} more" : "")
                            + (c == record ? "" : $" (as {c.Name})")
                        : null
                )
                .FirstOrDefault(w => w is not null);

        output.WriteLine($"{sought.Count} record classes the game looks for by class:");
        foreach (var record in sought)
            output.WriteLine(
                $"{record.Name, -48} "
                    + (
                        Where(record)
                        ?? (RecordsNotMade.TryGetValue(record.Name, out var why) ? "(none) " + why : "(nothing)")
                    )
            );

        var unmade = sought
            .Where(r => Where(r) is null && !RecordsNotMade.ContainsKey(r.Name))
            .Select(r => r.Name)
            .ToList();
        Assert.True(unmade.Count == 0, "record classes no content makes: " + string.Join(", ", unmade));
        var stale = RecordsNotMade.Keys.Where(n => !sought.Any(r => r.Name == n && Where(r) is null)).ToList();
        Assert.True(stale.Count == 0, "listed as not made, yet made by content or gone: " + string.Join(", ", stale));
        Assert.True(sought.Count > 100, $"only {sought.Count} record classes found");
    }

    // Track kinds of the scenario player that no clip of the game plays, with why.
    private static readonly Dictionary<EnumTrackType, string> TrackKindsUnused = new()
    {
        [EnumTrackType.PositionZ] =
            "the interface is laid out and drawn in the plane of the screen, so a depth offset moves nothing a player sees",
        [EnumTrackType.ScaleZ] = "the interface is drawn flat, so a depth scale changes nothing a player sees",
        [EnumTrackType.LayoutElementMinWidth] = "no clip's target sits in a layout group that reads a minimum width",
        [EnumTrackType.Height] =
            "the game's windows open by scale and fade, and the one ribbon that unrolls does so across; none grows a panel's height in a clip",
        [EnumTrackType.RectTransformBottom] =
            "no clip's target is stretched to its parent's height, the only place a bottom edge moves it",
        [EnumTrackType.SetActiveWithCurve] = "no clip blinks a node on and off; the clips that show one switch it once",
    };

    /// <summary>
    /// Every kind of track the scenario player runs is played by a clip of the shipped content, each listed with the
    /// files whose clips use it; a kind no clip uses fails unless named above with why.
    /// </summary>
    [Fact]
    public void Every_track_kind_of_the_scenario_player_is_played_by_a_clip_of_the_shipped_content()
    {
        var content = RepoFolder.Path("content");
        var kinds = Enum.GetValues<EnumTrackType>().ToDictionary(k => k.ToString(), k => k);
        var used = new Dictionary<EnumTrackType, SortedSet<string>>();
        foreach (var file in Directory.EnumerateFiles(content, "*.yaml", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            if (!text.Contains("TweenScenarioPlayer"))
                continue;
            foreach (Match m in TrackType().Matches(text))
                if (kinds.TryGetValue(m.Groups["kind"].Value, out var kind))
                {
                    if (!used.TryGetValue(kind, out var files))
                        used[kind] = files = new SortedSet<string>(StringComparer.Ordinal);
                    files.Add(Path.GetRelativePath(content, file).Replace('\\', '/'));
                }
        }

        output.WriteLine($"{kinds.Count} track kinds:");
        foreach (var kind in kinds.Values)
            output.WriteLine(
                $"{kind, -24} "
                    + (
                        used.TryGetValue(kind, out var files)
                            ? string.Join(", ", files.Take(3)) + (files.Count > 3 ? $" and {files.Count - 3} more" : "")
                        : TrackKindsUnused.TryGetValue(kind, out var why) ? "(no clip) " + why
                        : "(nothing)"
                    )
            );

        var unused = kinds.Values.Where(k => !used.ContainsKey(k) && !TrackKindsUnused.ContainsKey(k)).ToList();
        Assert.True(unused.Count == 0, "track kinds no clip uses: " + string.Join(", ", unused));
        var stale = TrackKindsUnused.Keys.Where(used.ContainsKey).ToList();
        Assert.True(stale.Count == 0, "listed as unused, yet a clip uses them: " + string.Join(", ", stale));
    }

    // A track's "type:" as the first key of a track in a list: "[{ type: X", ", { type: X", "- { type: X" or "- type: X".
    [GeneratedRegex(@"(?:[\[,]\s*\{|-\s*\{?)\s*type:\s*(?<kind>[A-Za-z]+)\b")]
    private static partial Regex TrackType();

    // "Find<X>", "Get<X>", "Foreach<X>", "is X", "as X", "case X", "OfType<X>", a switch arm "X x =>" or a cast "(X)".
    private static Regex SoughtByClass(string name) =>
        new(
            $@"(?:\b(?:is|as|case)\s+|(?:Find|Get|Foreach|FindAll|OfType|FindImplementation|FindAllImplementations)<){name}\b|\b{name}\s+\w+\s*=>|\({name}\)"
        );

    // The record classes the shipped content's records give as their type, each with the files that do.
    private static Dictionary<string, SortedSet<string>> RecordTypesNamed(string content)
    {
        var named = new Dictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(content, "*.yaml", SearchOption.AllDirectories))
        foreach (Match m in RecordType().Matches(File.ReadAllText(file)))
        {
            var type = m.Groups["type"].Value;
            if (!named.TryGetValue(type, out var files))
                named[type] = files = new SortedSet<string>(StringComparer.Ordinal);
            files.Add(Path.GetRelativePath(content, file).Replace('\\', '/'));
        }
        return named;
    }

    // "type: ProtoX" at a record's key, never in a comment.
    [GeneratedRegex(@"^[^#\n]*\btype:\s*""?(?<type>[A-Za-z_][A-Za-z0-9_]*)", RegexOptions.Multiline)]
    private static partial Regex RecordType();

    // A reason that names a stand-in holds while the stand-in is reached; one that says nothing derives from a base
    // holds while nothing does (CollectionItemBindSelector derives from CollectionItemSelector, and both are listed).
    private static void ReasonsHold(TypeReach reach, List<string> outOfReach)
    {
        var standIns = InPlaceOf
            .Where(p => !NotReached.ContainsKey(p.Key) || !reach.IsReached(p.Value) || outOfReach.Contains(p.Value))
            .Select(p => $"{p.Key} -> {p.Value}")
            .ToList();
        Assert.True(
            standIns.Count == 0,
            "a stand-in not listed, or itself not reached: " + string.Join(", ", standIns)
        );
        var derived = Underived
            .Where(b => !NotReached.ContainsKey(b) || reach.DerivedFrom(b).Any(d => !outOfReach.Contains(d)))
            .Select(b => $"{b} <- {string.Join(" ", reach.DerivedFrom(b))}")
            .ToList();
        Assert.True(derived.Count == 0, "listed as underived, yet derived from: " + string.Join(", ", derived));
    }

    private static string? Why(string type) =>
        NotReached.TryGetValue(type, out var why) ? why
        : NotYetWired.Contains(type) ? "(reached only by tests so far)"
        : ComponentOutOfReach(type);

    private static string? ComponentOutOfReach(string type) =>
        ComponentsInContentTests.NotYetPlaced.Contains(SimpleName(type)) ? "(a component no template places yet)"
        : ComponentsInContentTests.NotOnDesktop.TryGetValue(SimpleName(type), out var off) ? "(not on a desktop) " + off
        : ComponentsInContentTests.NothingDrives.TryGetValue(SimpleName(type), out var idle)
            ? "(nothing drives it) " + idle
        : ComponentsInContentTests.DoneByAnother.TryGetValue(SimpleName(type), out var other)
            ? $"(done by {other.By}) {other.Why}"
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
