/*
 * Compares the functions GameBindings registers with those the shipped scripts name.
 * RegistryImport turns the registered types into a surface, and compiling the scripts folder
 * against it leaves in Named which modules call which function. Functions flattens the namespaces
 * into dotted names, by which the test looks up Uncalled. The import, the compile and the reading
 * of Named must follow in that order on the same surface object. A newly registered function
 * therefore needs either a script that calls it or an entry in Uncalled.
 */
using Orvane.Game.Scripting;
using Orvane.Script;
using Orvane.ScriptCompiler.Linking;
using Orvane.ScriptCompiler.Semantics;
using Xunit.Abstractions;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>
/// Every function the game registers for its scripts is called by a shipped script, or is named below with why no
/// shipped script calls it. The functions are written out with the modules that call them; a function called by none
/// and not named fails, and so does one named here that a script has come to call.
/// </summary>
public sealed class NativesReachedTests(ITestOutputHelper output)
{
    /// <summary>
    /// Shared by the entries that have no reason of their own beyond being general tools; the text
    /// appears in the listing after "(uncalled)".
    /// </summary>
    private const string Helper = "a general helper for script authors that no shipped script needs";
    /// <summary>
    /// One reason for the whole group of billing and payment questions. If a condition comes to
    /// call one of them, that entry must go, and this text has to be read again for those that
    /// stay.
    /// </summary>
    private const string Payments =
        "the offers open by the player's level and the calendar alone, for buyers and others alike, so that the "
        + "long plays' buyer and non-buyer meet the same offers; no condition decides by payments";

    /// <summary>
    /// Keys are the dotted names Functions yields, so a function in an inner namespace needs its
    /// full path. The index form of the initializer lets a repeated key replace the earlier entry
    /// without an error, so look for a name before adding it.
    /// </summary>
    private static readonly Dictionary<string, string> Uncalled = new()
    {
        ["NewM2Pos"] = "the lessons take every board cell they point at from the board's own questions, none by hand",
        ["NewItemAmount"] = "no script hands out items by amount: rewards are paid by the records that name them",
        ["NewQuaternion"] = "no script turns a node; the windows' turns are in their clips",
        ["VFXCreateAsync"] = "no script starts an effect: the windows, the board and their clips start their own",
        ["VFXRemove"] = "no script starts an effect, so none removes one",
        ["TutorialIncStep"] =
            "the lessons write each step by its number, so a step told again after a window closed halfway does not count twice",
        ["GetTutorialCheats"] =
            "the lessons' skips are the developer menu's and the preferences', which no lesson sets",
        ["SetTutorialCheatsFreeSkip"] =
            "the lessons' skips are the developer menu's and the preferences', which no lesson sets",
        ["GetTutorialBubble"] =
            "the selected item's bubble is held back by the board's lesson switches in code; no lesson script holds it itself",
        ["CutsceneApply"] = "the story's cutscenes are played as its chapters change, in code; no lesson plays one",
        ["CutscenePlay"] = "the story's cutscenes are played as its chapters change, in code; no lesson plays one",
        ["HintOff"] = "the board's idle hint goes as the player touches the board; no lesson switches it off",
        ["DailySpecialAvailable"] = "no lesson tells of the shop's daily special",
        ["TutorialBoardKeepOrdersClear"] =
            "the one lesson whose words stand at the top is the generator panel's, over the dimmed board, where the order strip is out of play; on the open board the words stand at its foot, kept clear of it",
        ["UIFind"] =
            "the lessons find what they point at by its tag, and wait on their windows by the windows' own waits",
        ["UITutorialOpenWithSchedule"] =
            "the lessons open their overlay at once over the window they teach, never queued behind other windows",
        ["ComixIsClose"] = "no lesson waits for a comic to close: the intro's comic comes before any lesson starts",
        ["ScrollToZaruvizeM2Widget"] =
            "Full Steam's gauge stands on the board beside the order strip, not on it, so its lesson has no strip to scroll",
        ["Factory"] = "scripts reach services through the functions made for them, never through the container",
        ["Debug"] = Helper,
        ["Error"] = Helper,
        ["Throw"] = Helper,
        ["LT"] =
            "marks a text for translation; the game speaks one language, and its lessons' words are written where they are said",
        ["Rand"] = "no lesson or condition draws at random: the board's draws are its own dice's",
        ["Floor"] = Helper,
        ["TimeSinceStartup"] = "the lessons and hints count frames, so they keep pace with the game's own clock",
        ["Atoi"] = Helper,
        ["DateTimeUtc"] = "the conditions read the calendar through the event calendar's functions",
        ["Wait"] = "the lessons and hints count frames, so they keep pace with the game's own clock",
        ["CurrentEnergy"] = "no lesson or condition decides by the player's energy",
        ["EconomicsGetAmount"] = "no lesson or condition decides by a resource amount",
        ["GetQuestsPrice"] = "no lesson or condition tells or decides by what the chapters' missions left cost",
        ["NeedNewQuestsGroup"] = "no lesson or condition decides by whether the chapters this build knows have run out",
        ["AuthRewardClaimed"] =
            "the sign-in gift is paid in code as the player signs in; no lesson or condition asks about it",
        ["IsAnyAuthenticated"] = "no lesson or condition decides by the sign-in; the sign-in gift is paid in code",
        ["IsNicknameNotEntered"] =
            "the name prompt comes up in code as the player first opens the profile; no lesson asks for it",
        ["TryChangeBackgroundMusicTheme"] =
            "the lobby and the board set the music as they open; no lesson or story moment changes it",
        ["IsActiveActivity"] =
            "the events open by the player's level and the calendar; none by whether another event runs",
        ["IsActivityRoundState"] =
            "the events open by the player's level and the calendar; none by another event's round",
        ["BillingIsReady"] = Payments,
        ["IsPayingUser"] = Payments,
        ["LTV"] = Payments,
        ["PaymentCountForLastNDays"] = Payments,
        ["PaymentSumForLastNDays"] = Payments,
        ["ABTestGetGroup"] =
            "the price test sets its records' variants through the test layer, which puts the player in a group; no condition asks for one",
    };

    [Fact]
    public void Every_function_the_game_registers_for_scripts_is_called_by_a_shipped_script_or_listed_with_why()
    {
        // This instance gets the game's functions on top of what a new Types holds; the bare one
        // imported below holds the library alone, and the difference between the two is what the
        // game adds.
        var types = new Types();
        new GameBindings().Register(types);
        var surface = RegistryImport.From(types);
        // The compiled result is dropped, as only the calls noted in surface.Named are wanted.
        // Without this step each game function would look uncalled.
        ScriptCompiler.Compile(surface, ScriptCompiler.FromFolder(ContentScriptsTests.ScriptsFolder()));
        // The script library's own functions (texts, numbers, lists) are the language's, not the game's.
        var own = Functions(RegistryImport.From(new Types()).Root, "").Select(f => f.Name).ToHashSet();
        // The pairs keep the NativeFunc objects of this surface, because Named is keyed by them;
        // those of the second import would not serve as keys here.
        var game = Functions(surface.Root, "").Where(f => !own.Contains(f.Name)).ToList();

        // The listing is written before the assertions, so it is there to read when one of them
        // fails.
        output.WriteLine($"{game.Count} functions the game registers for scripts:");
        // Ordinal order keeps the listing the same whatever the machine's culture. A calling
        // module is looked for first, so a stale entry shows its callers and not its outdated
        // reason.
        foreach (var (name, func) in game.OrderBy(f => f.Name, StringComparer.Ordinal))
            output.WriteLine(
                $"{name, -40} "
                    + (
                        surface.Named.TryGetValue(func, out var modules) ? string.Join(", ", modules)
                        : Uncalled.TryGetValue(name, out var why) ? "(uncalled) " + why
                        : "(nothing)"
                    )
            );

        // A function passes with either a caller or an entry. The query is lazy and runs again for
        // the message, which is harmless as nothing it reads changes in between.
        var unexplained = game.Where(f => !surface.Named.ContainsKey(f.Func) && !Uncalled.ContainsKey(f.Name));
        Assert.True(
            !unexplained.Any(),
            "functions no shipped script calls: " + string.Join(", ", unexplained.Select(f => f.Name))
        );
        // ToDictionary throws on a repeated key, so two game functions under one dotted name would
        // stop the test here.
        var names = game.ToDictionary(f => f.Name, f => f.Func);
        // An entry is stale in two cases: its name is no longer among the game's functions, as
        // after a renaming, or a script now calls it. The first is tested before the second, which
        // needs the function found by the name.
        var stale = Uncalled.Keys.Where(n => !names.TryGetValue(n, out var f) || surface.Named.ContainsKey(f));
        Assert.True(!stale.Any(), "listed as uncalled, yet called or gone: " + string.Join(", ", stale));
        // The two checks above would not notice if functions that scripts do call dropped out of
        // the walk, since neither looks for them. The floor on the count catches a walk that finds
        // too little.
        Assert.True(game.Count > 80, $"only {game.Count} functions found");
    }

    // The free functions of a namespace and its inner namespaces, by their dotted names.
    private static IEnumerable<(string Name, NativeFunc Func)> Functions(CNamespace ns, string prefix)
    {
        // Members that are neither functions nor namespaces are passed over, so methods of bound
        // classes are not counted. The prefix grows by one name and a dot at each level: a
        // function f in a namespace n inside the root comes out as "n.f".
        foreach (var (name, member) in ns.Members)
            if (member is NativeFunc f)
                yield return (prefix + name, f);
            else if (member is CNamespace inner)
                foreach (var found in Functions(inner, prefix + name + "."))
                    yield return found;
    }
}
