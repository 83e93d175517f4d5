/*
 * Holds the class members bound for scripts against the members shipped scripts name, and demands
 * an entry in the Unnamed table for the difference. The test registers the game's bindings,
 * imports them as a surface and compiles the shipped scripts against it, after which surface.Named
 * tells which modules name which native member. Classes, MembersOf and DeclaringClass turn that
 * surface into one list of class and member pairs. The list is checked against the table in both
 * directions, so a missing entry fails and so does an outdated one. Groups marked Code are also
 * looked up in the source files they name.
 */
using System.Text.RegularExpressions;
using Orvane.Game.Scripting;
using Orvane.Script;
using Orvane.ScriptCompiler.Linking;
using Orvane.ScriptCompiler.Semantics;
using Xunit.Abstractions;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Every member of the classes the game binds for its scripts is reached by the running game: a shipped script names
/// it, or the game's own code does the same thing on the play path (each such member is looked for in the game's
/// sources, outside the bindings), or it belongs to a class's script interface kept for the scripts content may
/// bring, in a group named below with why. Members a class takes from its script parent are counted once, on the
/// parent, and a member named through any class that has it counts as named.
/// </summary>
public sealed partial class ClassMembersReachedTests(ITestOutputHelper output)
{
    /// <summary>
    /// Chooses how an entry is checked: for Code the files in In are searched for each member,
    /// while Interface rests on the written reason alone. The report labels its lines by the same
    /// choice.
    /// </summary>
    private enum Reach
    {
        /// <summary>The game's code calls or reads the same member itself where a player plays.</summary>
        Code,

        /// <summary>Kept as the class's script interface, for scripts the content does not ship yet.</summary>
        Interface,
    }

    // For a member the game's code reaches, In names the source files (under src) where it does.
    private sealed record Group(string Class, string Members, Reach How, string Why, string In = "")
    {
        /// <summary>
        /// Splits the member list at spaces, so "== != Equals NotEquals" gives four names, and a
        /// doubled space does no harm. In is split without that option: there, a doubled space or
        /// an empty string gives an empty file name, which SourceFile rejects, so a Code group must
        /// name at least one file.
        /// </summary>
        public IEnumerable<string> Names => Members.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Shared by the groups of record classes, whose fields are bound as a whole. When a shipped
    /// script starts to read one of the fields, only that name leaves its group; the reason stays
    /// true for the rest.
    /// </summary>
    private const string Records =
        "a record class is bound with all its fields, so that a script handed one (an item behaviour, a condition) "
        + "can read any of them; the shipped scripts read only the few they decide by";
    /// <summary>
    /// Five List_ groups repeat the same seven names under this reason. The table is keyed by
    /// class, so another list type bound for scripts needs a group of its own even though its
    /// members are the same.
    /// </summary>
    private const string Lists =
        "a native list is bound with the list members every list type has; the shipped scripts only read through "
        + "the records that hold these lists";
    /// <summary>
    /// Stands for the node classes Component, GameObject, Transform and RectTransform; scene
    /// classes with a narrower reason, such as Button, write their own.
    /// </summary>
    private const string Scene =
        "the scene objects' script interface for moving, showing and searching nodes; the shipped lessons point at "
        + "focus targets and leave moving and searching nodes to the windows' code and clips";
    /// <summary>
    /// Covers only the moves that neither a script nor the board's code is shown to reach.
    /// IM2Animator is therefore split: two of its members stand in a Code group with a source file,
    /// the others under this reason.
    /// </summary>
    private const string Behaviours =
        "the board engine's vocabulary for item behaviours; the shipped behaviours tap, merge and spawn, and none "
        + "stages this move by script";
    /// <summary>
    /// Used for the lesson queries about items and cells. The same class has further groups for the
    /// order strip and for dragging, because their reasons differ.
    /// </summary>
    private const string Lessons =
        "the board lesson's query for a step the shipped lessons do not teach; they ask the lesson functions for "
        + "the pair, the generator and the ready order";

    /// <summary>
    /// Each pair of class and member may stand here once, and only while no shipped script names
    /// it. A class may have several groups when its members are reached in different ways, as
    /// M2HintManager does. An inherited member is entered under the class that DeclaringClass
    /// picks, since an entry under the child matches nothing and is reported as stale. The order of
    /// the groups does not affect the checks; it only decides which reason sits near which.
    /// </summary>
    private static readonly Group[] Unnamed =
    [
        // The engine's scene objects and values.
        new(
            "EngineObject",
            "== != Equals NotEquals",
            Reach.Interface,
            "the identity comparisons of scene objects; the shipped scripts compare their objects with null only"
        ),
        new("Component", "gameObject transform GetComponentInParent GetComponentInChildren", Reach.Interface, Scene),
        new(
            "GameObject",
            "activeInHierarchy activeSelf name SetActive GetComponent GetComponentInParent GetComponentInChildren transform",
            Reach.Interface,
            Scene
        ),
        new(
            "Transform",
            "child_count ChildAt FindChild FindChildRecursive forward localPosition localScale parent position right rotation SetParent up",
            Reach.Interface,
            Scene
        ),
        new("RectTransform", "anchoredPosition sizeDelta", Reach.Interface, Scene),
        new(
            "MonoBehaviour",
            "StopCoroutine",
            Reach.Interface,
            "stops a routine a script started on a component; the shipped scripts wait on their routines to the end"
        ),
        new(
            "Coroutine",
            "WaitCoroutine",
            Reach.Interface,
            "waits on an engine routine; the shipped scripts wait on their own routines and the windows' waits"
        ),
        new(
            "Button",
            "interactable",
            Reach.Interface,
            "a button's switch for scripts; the windows' code and their bindings switch their buttons"
        ),
        new(
            "Vector3",
            "Add Angle Equals len len2 look_rot Mult normalized Sub z",
            Reach.Interface,
            "the vector arithmetic the script interface gives; the shipped lessons take their points ready-made from "
                + "the board and the focus targets and only pick corners by x and y"
        ),
        new(
            "Quaternion",
            "Add angles Mult",
            Reach.Interface,
            "no shipped script turns a node: the windows' turns are in their clips"
        ),
        new(
            "VFX",
            "dead manual pos transform ttl",
            Reach.Interface,
            "an effect's handle; no shipped script starts an effect, the windows, the board and their clips start their own"
        ),
        new(
            "UIWindowBase",
            "Tfm Visuals",
            Reach.Code,
            "the window manager reads a window's root and visuals as it routes input and closes the window",
            "Orvane.UIKit/Windows/UI.Input.cs Orvane.UIKit/Windows/UI.Close.cs"
        ),
        // The records scripts are handed.
        new("ConfBase", "strid", Reach.Interface, Records),
        new("ConfBillingItemRef", "explicit_sku group_id index index_based_on_ab_test", Reach.Interface, Records),
        new(
            "ConfM2Hint",
            "arrow_scale",
            Reach.Interface,
            "the hint record's arrow size, for a hint script that points with an arrow; the board's idle hint points "
                + "with its hand"
        ),
        new("ConfM2ItemBehaviourMultiple", "script", Reach.Interface, Records),
        new("ConfM2ItemBehaviourSingle", "script", Reach.Interface, Records),
        new(
            "ConfM2ItemHealth",
            "hide_editor hittable interactable mergeable movable selectable",
            Reach.Interface,
            Records
        ),
        new("ConfM2RandomOption", "amount id p proto_id times", Reach.Interface, Records),
        new("ConfM2SpawnerBehaviour", "show_usage_amount spawn_cost spawn_economics_context", Reach.Interface, Records),
        new("ConfNotificationMessage", "id text title", Reach.Interface, Records),
        new(
            "ConfOrder",
            "character duration identifier rewards start_after_level start_after_order start_condition task_sequences tasks",
            Reach.Interface,
            Records
        ),
        new("ConfTRELK", "fn module", Reach.Interface, Records),
        new("PendingRewardItem", "amount proto_id", Reach.Interface, Records),
        new(
            "ProtoActivity",
            "force_stop name notification_group notification_messages parts priority skip_condition start_condition type",
            Reach.Interface,
            Records
        ),
        new(
            "ProtoM2Item",
            "description features health layer merge_multiple_spec name prefab",
            Reach.Interface,
            Records
        ),
        new("ProtoM2ItemBooster", "use_price_modifier use_script", Reach.Interface, Records),
        new("ProtoM2ItemBubble", "use_bhv", Reach.Interface, Records),
        new("ProtoM2ItemChest", "advertising_placement", Reach.Interface, Records),
        new("ProtoM2ItemIce", "use_bhv", Reach.Interface, Records),
        new("ProtoM2ItemPendingChoiceChest", "use_bhv", Reach.Interface, Records),
        new("ProtoM2ItemRechargeableGenerator", "charge_power charger", Reach.Interface, Records),
        new("ProtoM2ItemWrapper", "use_bhv", Reach.Interface, Records),
        new("List_ConfM2ItemHealth", "Add At Clear Count IndexOf Insert RemoveAt", Reach.Interface, Lists),
        new("List_ConfNotificationMessage", "Add At Clear Count IndexOf Insert RemoveAt", Reach.Interface, Lists),
        new("List_EnumM2ItemFeatures", "Add At Clear Count IndexOf Insert RemoveAt", Reach.Interface, Lists),
        new("List_ItemAmount", "Add At Clear Count IndexOf Insert RemoveAt", Reach.Interface, Lists),
        new("List_uint32", "Add At Clear Count IndexOf Insert RemoveAt", Reach.Interface, Lists),
        // Running events and the player.
        new(
            "Activity",
            "CurrentRepeatsActivity GetPart Proto",
            Reach.Interface,
            "what a repeat or skip condition handed the running event may ask of it; the shipped conditions decide "
                + "by the player's level and the calendar"
        ),
        new(
            "ActivityPart",
            "Activity",
            Reach.Interface,
            "a part's way back to its event, for the conditions above, which the shipped ones do not take"
        ),
        new(
            "AnalyticsPlayerProfile",
            "AdvertisingID Country Currency PlayerIDString",
            Reach.Interface,
            "the profile an offer's condition may decide by; the offers open by level and calendar alone, so that "
                + "the buyer and the non-buyer meet the same ones"
        ),
        // The board engine, as item behaviours see it.
        new(
            "IM2Animator",
            "AttachFromUIPos OnBoosterEndDrag",
            Reach.Code,
            "the cupboard's drop and a booster's drag end play these on the board's animator",
            "Orvane.Game/Board/Cupboard/BoardCupboard.cs"
        ),
        new(
            "IM2Animator",
            "Concat ConvertFrom ConvertTo DeleteBoosterTarget MoveBooster MoveFromField Stop UseBooster",
            Reach.Interface,
            Behaviours
        ),
        new("IM2ItemView", "Capture Reset tr", Reach.Interface, Behaviours),
        new(
            "M2E",
            "Random Time",
            Reach.Interface,
            "the board's dice and clock for a behaviour that draws or times by script; the shipped ones draw through "
                + "their records' spawn lists and time through the cooldown members"
        ),
        new("M2ENotifications", "OnM2GeneratedM2Items", Reach.Interface, Behaviours),
        new(
            "M2FieldView",
            "GridPosToUIPos SetToLayer",
            Reach.Code,
            "the board moves an item's view between layers and finds a cell's place on screen as the player drags",
            "Orvane.M2/Board/M2E.cs Orvane.M2/Board/IntersectionMergeStrategy.cs"
        ),
        new("M2Item", "IsInteractable IsSelectable LatestUsageTime SpawnUsageCount", Reach.Interface, Behaviours),
        new(
            "M2Pos",
            "ToString",
            Reach.Interface,
            "a cell as text, for a script's own log lines, which no shipped script writes"
        ),
        new(
            "M2QueueItems",
            "Dequeue Enqueue Peek",
            Reach.Interface,
            "the inventory box's queue for a behaviour that stores or takes an item by script; the box is filled and "
                + "emptied by the board's own modules"
        ),
        new("M2RandomGenerator", "GenerateBySpec", Reach.Interface, Behaviours),
        new("M2TimeProvider", "CurrentTimeStamp", Reach.Interface, Behaviours),
        new("M2UETransform", "localPosition position", Reach.Interface, Behaviours),
        // Orders, hints and lessons.
        new(
            "OrdersManager",
            "IsCompletedOrder",
            Reach.Code,
            "the story's quests ask the order generator the same as they check a finished order",
            "Orvane.Game/Orders/Board/OrdersManager.cs Orvane.Game/Activities/StoryQuest/ActivityStoryQuest.cs"
        ),
        new(
            "OrdersManager",
            "ActiveOrdersAmount IsCompletedLevel",
            Reach.Interface,
            "what an order's start condition may decide by; the shipped orders start by level and by the order before"
        ),
        new(
            "OrdersView",
            "ScrollRect",
            Reach.Interface,
            "switches the strip's scrolling for an order script that stages its cards; the shipped order script only "
                + "finds and removes a card"
        ),
        new(
            "OrderView",
            "GameObject GetItem Reset",
            Reach.Interface,
            "a card's node and slots for an order script that animates its card by hand; the shipped one plays the "
                + "card's own finish and reward"
        ),
        new(
            "Hint",
            "Max Min",
            Reach.Interface,
            "the box over a hint's cells, for a lesson that cuts its hole from a hint; the shipped lessons cut theirs "
                + "from the lesson functions' cells"
        ),
        new(
            "M2HintManager",
            "MergeMove OrderButton TapGenerator",
            Reach.Code,
            "the board's idle hint reads the player's switches as it picks a hint",
            "Orvane.Game/Board/Hints/UIM2HintAndTutorial.cs"
        ),
        new(
            "M2HintManager",
            "MergeButton ShowArrow",
            Reach.Interface,
            "the player's switches of the merge button's hint and the arrow, which no shipped lesson sets"
        ),
        new(
            "UIM2HintAndTutorial",
            "GetHintForMerge GetHintForTap GetHintForUse GetHintWithImprovedGenerator GetPos GetMinPosFor GetMaxPosFor ItemIs HaveEmpty HaveMergeableItem HaveMovableItem GetUsageCount Select",
            Reach.Interface,
            Lessons
        ),
        new(
            "UIM2HintAndTutorial",
            "GetCompleteOrder GetOrder GetFocusTargetFromOrder HasOrderIdentifier FocusOnOrder EnableScroll GetReadyQuest GetReward RewardIs RewardHave GetRewardCountFor IsOrdersBusy",
            Reach.Interface,
            "the order strip's and the inventory box's targets for a lesson; the shipped lessons point at the ready "
                + "card, the mission and Home through the lesson functions and the focus tags"
        ),
        new(
            "UIM2HintAndTutorial",
            "IsDragged",
            Reach.Code,
            "the board's hint holds back while an item is dragged",
            "Orvane.Game/Board/Hints/UIM2HintAndTutorial.cs"
        ),
        new(
            "UIM2HintAndTutorial",
            "LockDrag ResetLockDrag",
            Reach.Code,
            "a booster locks the board's drags as it is aimed and lifts the lock as it lands",
            "Orvane.M2/Boosters/M2BoosterModule.cs"
        ),
        new(
            "TutorialBubble",
            "FreeSkip",
            Reach.Interface,
            "the selected item's bubble is held back by the board's lesson switches in code; no lesson holds it itself"
        ),
        new(
            "TutorialCheats",
            "FreeSkip",
            Reach.Interface,
            "the lessons' skips are the developer menu's and the preferences', which no lesson sets"
        ),
        new(
            "TutorialFocusTarget",
            "ArrowAngle ArrowTarget GetArrowPosition UseHand",
            Reach.Code,
            "the overlay reads where and how to point as a lesson focuses a target",
            "Orvane.Game/Tutorial/Overlay/UITutorial.cs Orvane.Game/Tutorial/Overlay/TutorialHand.cs"
        ),
        new(
            "TutorialFocusTarget",
            "IsActiveSelf Tag",
            Reach.Interface,
            "the lessons find their targets by tag and wait on them while shown in the hierarchy"
        ),
        new(
            "UITutorial",
            "Close",
            Reach.Interface,
            "the lessons close their overlay through the closing function, which waits"
        ),
        new(
            "UITutorial",
            "ResetHole",
            Reach.Interface,
            "lifts the hole and the dimming with the overlay left open; each lesson step that cuts a hole closes its "
                + "overlay once the press has gone through"
        ),
        new(
            "UITutorial",
            "SetupLockHole ResetLockHole SetInputLock",
            Reach.Interface,
            "holds presses off an area or the whole screen; the lessons hold nothing off: the board's steps cut a "
                + "hole where the press goes, the events' lessons leave the window below answering, and where a tap must "
                + "reach nothing the smiles' lesson lets its darkening take it"
        ),
    ];

    /// <summary>
    /// The assertions run from the table's own form to its content: duplicates first, then members
    /// without a reason, outdated entries, and last the source search. The first failure ends the
    /// test, so one run may show only part of what a change to the bindings calls for.
    /// </summary>
    [Fact]
    public void Every_member_of_a_class_bound_for_scripts_is_named_by_a_shipped_script_called_by_the_game_or_listed_with_why()
    {
        var types = new Types();
        // Registration has to come before the import in the next statement, which builds the
        // surface from what the registry holds.
        new GameBindings().Register(types);
        var surface = RegistryImport.From(types);
        // The compiled result is dropped, because the run is made for the names it leaves in
        // surface.Named. It must use the same surface object that is walked below and must finish
        // before Modules is first called, or members would look unnamed.
        ScriptCompiler.Compile(surface, ScriptCompiler.FromFolder(ContentScriptsTests.ScriptsFolder()));
        // The script library's own classes are the language's, not the game's.
        var own = Classes(RegistryImport.From(new Types()).Root, "").Select(c => c.Name).ToHashSet();
        // Compared by full name, because the library's classes come from a second import built
        // from an empty registry, with type objects of its own.
        var classes = Classes(surface.Root, "").Where(c => !own.Contains(c.Name)).ToList();
        // Lets DeclaringClass turn a parent type into its listed name. Library classes are not in
        // it, and a type object found under two names would make ToDictionary throw.
        var names = classes.ToDictionary(c => c.Type, c => c.Name);

        // Each member under the class that first declares it, with every native member standing for it.
        var members = new SortedDictionary<(string Class, string Member), List<object>>();
        // Walks each class with its members, so a member that both a parent and its children offer
        // comes up several times and is folded into one key below.
        foreach (var (name, type) in classes)
        foreach (var (member, native) in MembersOf(type))
        {
            // The child's own name is used when DeclaringClass returns null, that is when no
            // parent has the member or when the farthest one that does is not among the game's
            // classes.
            var key = (DeclaringClass(type, member, names) ?? name, member);
            // Two children that each carry a parent's member put two natives under one key. A
            // script that names either of them then counts for the whole key.
            if (!members.TryGetValue(key, out var natives))
                members[key] = natives = [];
            natives.Add(native);
        }
        // Opens each group into one row per member, so the checks below compare single pairs and a
        // failure can name the exact member.
        var groups = Unnamed.SelectMany(g => g.Names.Select(m => (Key: (g.Class, m), Group: g))).ToList();
        var duplicated = groups.GroupBy(g => g.Key).Where(g => g.Count() > 1).Select(g => $"{g.Key.Class}.{g.Key.m}");
        // Has to come before the dictionary is built: ToDictionary would also refuse a repeated
        // key, but with an exception in place of the full list of duplicates.
        Assert.True(!duplicated.Any(), "listed twice: " + string.Join(", ", duplicated));
        var listed = groups.ToDictionary(g => g.Key, g => g.Group);

        // Joins the modules that name at least one of the natives, and gives null when there are
        // none. The checks below take that null as "unnamed", so an empty string would not do in
        // its place. Distinct drops a module that names two natives of one key, and the ordinal
        // sort keeps the report's text stable between runs.
        string? Modules(List<object> natives) =>
            natives.SelectMany(n => surface.Named.GetValueOrDefault(n) ?? []).Distinct().ToList() is { Count: > 0 } m
                ? string.Join(", ", m.Order(StringComparer.Ordinal))
                : null;

        // The report is written before the remaining assertions, so the whole picture is there to
        // read when one of them fails.
        output.WriteLine($"{classes.Count} classes bound for scripts, {members.Count} members:");
        // Each line gives the first answer that holds: the modules naming the member, else its
        // group's label and reason, else "(nothing)". A listed member that a script names thus
        // shows its modules here, and the stale check then reports it.
        foreach (var ((cls, member), natives) in members)
            output.WriteLine(
                $"{cls + "." + member, -56} "
                    + (
                        Modules(natives)
                        ?? (
                            listed.TryGetValue((cls, member), out var g)
                                ? (g.How == Reach.Code ? "(the game's code) " : "(script interface) ") + g.Why
                                : "(nothing)"
                        )
                    )
            );

        // Takes the members that have neither a module nor an entry, and groups them by class so
        // that the message reads like the table: a class, then its names parted by spaces.
        var unexplained = members
            .Where(m => Modules(m.Value) is null && !listed.ContainsKey(m.Key))
            .GroupBy(m => m.Key.Class, m => m.Key.Member)
            .Select(g => $"{g.Key}: {string.Join(" ", g)}")
            .ToList();
        // A newly bound member fails here until a shipped script names it or a group in Unnamed
        // lists it with a reason.
        Assert.True(
            unexplained.Count == 0,
            "members no shipped script names and no group explains:\n" + string.Join("\n", unexplained)
        );
        // Catches two kinds of outdated entry: one whose pair no longer exists, because the member
        // was renamed, unbound or listed under the wrong class, and one that a shipped script has
        // since come to name. The order of the condition matters, as natives is only set when the
        // lookup succeeds.
        var stale = listed
            .Keys.Where(k => !members.TryGetValue(k, out var natives) || Modules(natives) is not null)
            .Select(k => $"{k.Item1}.{k.Item2}")
            .ToList();
        Assert.True(stale.Count == 0, "listed as unnamed, yet named by a script or gone: " + string.Join(", ", stale));

        // A member said to be reached by the game's code is read or called there, outside the script bindings.
        var uncalled = Unnamed
            .Where(g => g.How == Reach.Code)
            .SelectMany(g =>
            {
                // The files of a group are joined into one text, so a member has to appear in at
                // least one of them and not in each. That lets a group such as Tfm and Visuals
                // share two files.
                var code = string.Join('\n', g.In.Split(' ').Select(f => File.ReadAllText(SourceFile(f))));
                return g.Names.Where(m => !Word(m).IsMatch(code)).Select(m => $"{g.Class}.{m}");
            })
            .ToList();
        // Moving a call to another file fails here even though the game still makes it; the
        // group's In must follow the code.
        Assert.True(
            uncalled.Count == 0,
            "said to be reached by the game's code, yet not found there: " + string.Join(", ", uncalled)
        );
        // The unexplained check can only complain about members it was given, so a walk that
        // missed whole classes would leave it little to find. The floor turns that into a failure:
        // 300 members fail, 301 pass.
        Assert.True(members.Count > 300, $"only {members.Count} members found");
    }

    private static string SourceFile(string file)
    {
        // Climbs from the scripts folder to its parent, one level further up, and down into src.
        // With scripts in /r/a/scripts, a file x.cs is looked for at /r/a/../src/x.cs, which is
        // /r/src/x.cs, so the content folder and src must stay side by side.
        var path = Path.Combine(Path.GetDirectoryName(ContentScriptsTests.ScriptsFolder())!, "..", "src", file);
        // Fails with the name as the table spells it, before ReadAllText would throw, so a renamed
        // source leads straight to the group that lists it.
        Assert.True(File.Exists(path), "no such source: " + file);
        return path;
    }

    /// <summary>
    /// Matches whole words only: Tag is not found in Tags, nor Stop in StopAll. Escape keeps signs
    /// in a name from acting as pattern syntax. An operator such as == has no word edge of its own
    /// and would match only when it touches a word character; the operators in the table stand in
    /// an Interface group, which is not searched.
    /// </summary>
    private static Regex Word(string member) => new($@"\b{Regex.Escape(member)}\b");

    /// <summary>
    /// Instance and static members of a class come out as one sequence, an interface has instance
    /// members only, and another kind of type gives none. The values are cast to object because
    /// they differ in type between these cases, and the same objects then serve as keys into
    /// surface.Named.
    /// </summary>
    private static IEnumerable<(string Member, object Native)> MembersOf(CType type) =>
        type switch
        {
            NativeClassType c => c
                .Members.Select(m => (m.Key, (object)m.Value))
                .Concat(c.Statics.Select(s => (s.Key, (object)s.Value))),
            NativeInterfaceType i => i.Members.Select(m => (m.Key, (object)m.Value)),
            _ => [],
        };

    // The farthest script parent that has a member of this name, when it is a class of its own.
    private static string? DeclaringClass(CType type, string member, Dictionary<CType, string> names)
    {
        string? found = null;
        // Starts at the parent, not at the type itself, and goes on to the top after a match, so
        // the farthest one wins: with C under B under A and the member on both A and B, the result
        // is A. If that last match is a class outside names, the lookup sets found back to null,
        // even after a nearer hit. For an interface the cast gives null and the loop does not run.
        for (var c = (type as NativeClassType)?.Parent; c != null; c = c.Parent)
            if (c.Members.ContainsKey(member) || c.Statics.ContainsKey(member))
                found = names.GetValueOrDefault(c);
        return found;
    }

    /// <summary>
    /// Yields classes and interfaces with their namespace path: a class C in namespace B inside A
    /// comes out as "A.B.C", and one at the root under its bare name, which is the form the table's
    /// Class must use. Members of other kinds are passed over. It runs lazily, so callers that need
    /// the result more than once store it in a list or set.
    /// </summary>
    private static IEnumerable<(string Name, CType Type)> Classes(CNamespace ns, string prefix)
    {
        foreach (var (name, member) in ns.Members)
            if (member is NativeClassType or NativeInterfaceType)
                yield return (prefix + name, (CType)member);
            else if (member is CNamespace inner)
                foreach (var found in Classes(inner, prefix + name + "."))
                    yield return found;
    }
}
