/*
 * Calls the enumerations and free functions that activity, payment, logging and test-bot scripts
 * use, and checks their answers with and without services behind them. A test runs script
 * functions through a ScriptProbe and compares the notes in order, except for one that calls
 * Define directly. The functions reach the game through statics, TRELKIntegration's factory and
 * ATFBot, so the constructor and Dispose reset both around each test. Proxies and small activity
 * parts stand in for the log writer, the activity manager and the parts of an activity.
 */
using System.Reflection;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Scripting.TestBot;
using Orvane.Schema;
using Orvane.Script;
using Orvane.Testing;

namespace Orvane.Game.Tests.Scripting;

/// <summary>
/// The enumerations and the activity, payment and test-bot functions as scripts call them. Runs alone, with the bot
/// made anew: the bot taps the process's current world, which a test starting a game beside it would take over, and
/// keeps the input driver of the last game started, which an earlier test's game leaves behind.
/// </summary>
[CollectionDefinition(nameof(ScriptFreeFunctionTests), DisableParallelization = true)]
[Collection(nameof(ScriptFreeFunctionTests))]
public sealed class ScriptFreeFunctionTests : IDisposable
{
    private const string Source = """
        func void Enums() {
            note_num(float(EnumUIContextItemFlags.All));
            note_num(float(EnumUISchedulerPreset.STORU_QUEST));
            note_num(float(EnumUISchedulerPreset.THUNDER_END));
            note_num(float(EnumActivityType.ROYAL_LEAGUE));
            note_num(float(EnumRoyalLeagueTutorialFunnelAction.RUN));
        }

        func void Neutral() {
            note(string(IsActiveActivity(EnumActivityType.ZARUVIZE)));
            note(string(IsActivityRoundState(EnumActivityType.ZARUVIZE, EnumActivityRoundState.NONE)));
            RoyalLeagueTutorialFunnel(EnumRoyalLeagueTutorialFunnelAction.RUN);
            note(string(BillingIsReady()));
            note(string(IsPayingUser()));
            note_num(float(ABTestGetGroup(5)));
            note_num(float(LTV()));
            note_num(float(PaymentCountForLastNDays(30)));
            note_num(PaymentSumForLastNDays(30));
            note(string(IsPayer()));
        }

        func void Rounds() {
            note(string(IsActiveActivity(EnumActivityType.ZARUVIZE)));
            note(string(IsActivityRoundState(EnumActivityType.ZARUVIZE, EnumActivityRoundState.ACTIVE)));
            note(string(IsActivityRoundState(EnumActivityType.ZARUVIZE, EnumActivityRoundState.FINISH)));
            RoyalLeagueTutorialFunnel(EnumRoyalLeagueTutorialFunnelAction.STEP_3_REWARD);
        }

        func void Find() {
            note(ATF_FindComponent("", null, typeof(Button)).gameObject.name);
            note(string(ATF_FindComponent("Play") == null));
            note(string(ATF_FindComponent("Play", null, typeof(Button)) == null));
            note(ATF_FindComponent("Play", null, typeof(Button), false).gameObject.name);
            var panel = ATF_FindComponent("panel");
            note(ATF_FindComponent("", panel, typeof(Button), false).gameObject.name);
            string version, string hash, string branch, string model = ATF_GetBuildInfo();
            note(string(version.Count > 0));
        }

        coro func void Tap() {
            var at = ATF_GetComponentScreenPos(ATF_FindComponent("panel"));
            ATF_Tap(at);
            note("tapped");
        }

        func void Message() { ATF_Msg("hello"); }

        func void Logged() {
            note(string(Factory() == null));
            Error("boom");
            Error(2.5);
            Error(true);
        }
        """;

    private readonly HeadlessHost _host = new(200, 200);

    /// <summary>
    /// Starts without a factory, so that a test has services only if it calls InitFactory itself.
    /// </summary>
    public ScriptFreeFunctionTests()
    {
        TRELKIntegration.ResetFactory();
        ATFBot.ResetForTests();
    }

    public void Dispose()
    {
        TRELKIntegration.ResetFactory();
        ATFBot.ResetForTests();
        _host.Dispose();
    }

    [Fact]
    public void Enumerations_reach_scripts_with_the_game_numbers()
    {
        // In the order of the script: All is 32768, STORU_QUEST 10, THUNDER_END 50, ROYAL_LEAGUE
        // 15 and RUN 1.
        Assert.Equal(["32768", "10", "50", "15", "1"], new ScriptProbe(Source).Run("Enums"));
    }

    [Fact]
    public void A_renamed_or_missing_enumeration_value_stops_registration_at_that_value()
    {
        var enums = new GameEnumBindings();
        // Value 9 matches, so the check gets as far as 10, where the C# member is spelled
        // STORY_QUEST and the pair says STORU_QUEST. The message names the value that fails.
        var renamed = Assert.Throws<InvalidOperationException>(() =>
            enums.Define<Spelled>(new Types(), "EnumUISchedulerPreset", (9, "ZARUVIZE"), (10, "STORU_QUEST"))
        );
        Assert.Equal("Enum 'EnumUISchedulerPreset' names don't match at value 10", renamed.Message);
        // Spelled has no member with the value 11, and a missing name is reported in the same
        // words as a different one.
        var missing = Assert.Throws<InvalidOperationException>(() =>
            enums.Define<Spelled>(new Types(), "EnumUISchedulerPreset", (11, "FAST_DERBY"))
        );
        Assert.Equal("Enum 'EnumUISchedulerPreset' names don't match at value 11", missing.Message);
    }

    [Fact]
    public void Without_services_every_question_gets_its_neutral_answer()
    {
        // Ten calls give nine notes, because the funnel call leaves none; it must simply pass
        // without a manager. The -1 comes from ABTestGetGroup.
        Assert.Equal(["0", "0", "0", "0", "-1", "0", "0", "0", "0"], new ScriptProbe(Source).Run("Neutral"));
    }

    [Fact]
    public void Round_parts_and_the_activity_state_answer_for_the_running_event()
    {
        var activity = new Activity(
            1,
            new ProtoActivity { id = 9, type = EnumActivityType.ZARUVIZE },
            new ManualClock(0)
        );
        var round = new RoundPart(activity);
        // An INCOMING round part is assigned before the ACTIVE one, so a script that asks for
        // ACTIVE must get 1 in spite of the first part.
        activity.Assign(new RoundPart(activity) { RoundState = EnumActivityRoundState.INCOMING });
        activity.Assign(round);
        // The activity's own state is set apart from the RoundState of its parts; the script asks
        // about both.
        activity.ChangeState(EnumActivityState.ACTIVE);
        var league = new Activity(
            2,
            new ProtoActivity { id = 10, type = EnumActivityType.ROYAL_LEAGUE },
            new ManualClock(0)
        );
        var funnel = new FunnelPart(league);
        league.Assign(funnel);
        var factory = new Factory();
        factory.Bind<IActivityManager>(Manager.For(activity, league));
        // Must come before the script runs, as the functions look for the activity manager in this
        // factory.
        TRELKIntegration.InitFactory(factory);
        Assert.Equal(["1", "1", "0"], new ScriptProbe(Source).Run("Rounds"));
        // The script notes nothing about the funnel call, so the part's own list has to show that
        // the action arrived.
        Assert.Equal([EnumRoyalLeagueTutorialFunnelAction.STEP_3_REWARD], funnel.Sent);
    }

    [Fact]
    public void The_bot_finds_elements_by_name_and_class_and_taps_through_the_real_input()
    {
        var panel = _host.Scene.Create("panel");
        var play = new Node("Play", panel);
        play.AddComponent<Button>();
        // Play comes first in the tree but is inactive, so the default search passes over it and
        // finds ok.
        play.SetActive(false);
        var ok = new Node("ok", panel);
        ok.AddComponent<Button>();
        var probe = new ScriptProbe(Source);
        // Both searches for Play without the last argument give null. With false they include
        // inactive nodes, and the one below panel then returns Play, ahead of ok. The closing 1
        // says the build version isn't empty.
        Assert.Equal(["ok", "1", "1", "Play", "Play", "1"], probe.Run("Find"));

        var pressed = false;
        // The probe is used a second time, and its notes would otherwise still hold those of Find.
        probe.Notes.Clear();
        probe.Run("Tap", ticks: 20, () =>
        {
            _host.Step();
            // Collected over all ticks, since the pointer may be up again by the time the script
            // ends.
            pressed |= _host.World.Input.PointerHeld;
        });
        Assert.True(pressed);
        Assert.Equal(["tapped"], probe.Notes);
    }

    [Fact]
    public void A_message_to_the_bot_fails_plainly_when_no_bot_runs()
    {
        var error = Assert.ThrowsAny<Exception>(() => new ScriptProbe(Source).Run("Message"));
        // Searches the full text, inner exceptions included, as the script call may wrap the first
        // error.
        Assert.Contains("No test bot", error.ToString());
    }

    [Fact]
    public void Error_logs_each_value_as_a_person_reads_it()
    {
        // The writer is shared by the process, so the one found here is put back in the finally
        // block.
        var previous = Log.LogWriter;
        var errors = Errors.Make(out var lines);
        Log.LogWriter = errors;
        try
        {
            Assert.Equal(["1"], new ScriptProbe(Source).Run("Logged"));
        }
        finally
        {
            Log.LogWriter = previous;
        }
        // The bool is logged as true, not as the True of .NET, and the number with a decimal
        // point.
        Assert.Equal(["boom", "2.5", "true"], lines);
    }

    /// <summary>A log that keeps its error lines.</summary>
    public class Errors : DispatchProxy
    {
        private List<string> _lines = [];

        /// <summary>
        /// The proxy made by Create derives from Errors, so it can be cast back to reach _lines.
        /// The caller gets the very list that Invoke fills, so later lines show up in it.
        /// </summary>
        public static ILogWriter Make(out List<string> lines)
        {
            var proxy = Create<ILogWriter, Errors>();
            lines = ((Errors)(object)proxy)._lines;
            return proxy;
        }

        /// <summary>
        /// Matches by name, so both Error overloads are caught, and keeps only the text, not the
        /// format arguments. Other calls are dropped; null is a fitting result because the log
        /// methods return nothing.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method?.Name == nameof(ILogWriter.Error))
                _lines.Add((string?)args![0] ?? "");
            return null;
        }
    }

    /// <summary>
    /// Agrees with the script names at 9, differs at 10 and ends there, so Define can be made to
    /// fail in both ways.
    /// </summary>
    private enum Spelled
    {
        ZARUVIZE = 9,
        STORY_QUEST = 10,
    }

    /// <summary>
    /// RoundState can be set only at creation, so a part keeps its state for the whole test.
    /// </summary>
    private sealed class RoundPart(IActivity activity) : IActivityPart, IActivityRound
    {
        public IActivity Activity => activity;

        public EnumActivityRoundState RoundState { get; init; } = EnumActivityRoundState.ACTIVE;

        public void Setup() { }

        public void Tick() { }
    }

    /// <summary>
    /// Keeps each action it is sent, in order, for the test to compare.
    /// </summary>
    private sealed class FunnelPart(IActivity activity) : IActivityPart, IActivityTutorialFunnel
    {
        public List<EnumRoyalLeagueTutorialFunnelAction> Sent { get; } = [];

        public IActivity Activity => activity;

        public void SendTutorialFunnel(EnumRoyalLeagueTutorialFunnelAction action) => Sent.Add(action);

        public void Setup() { }

        public void Tick() { }
    }

    /// <summary>An activity manager that knows only the running activities it is given.</summary>
    public class Manager : DispatchProxy
    {
        private IActivity[] _running = [];

        /// <summary>
        /// Create takes no constructor arguments, so the activities are put into the finished proxy
        /// afterwards.
        /// </summary>
        public static IActivityManager For(params IActivity[] running)
        {
            var proxy = Create<IActivityManager, Manager>();
            ((Manager)(object)proxy)._running = running;
            return proxy;
        }

        /// <summary>
        /// Gives the first activity of the wanted type, or null when there is none. Any other
        /// manager method throws, so a binding that starts to use one fails at once.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) =>
            method?.Name == nameof(IActivityManager.FindRunningActivityByType)
                ? _running.FirstOrDefault(a => a.ActivityType == (EnumActivityType)args![0]!)
                : throw new NotSupportedException(method?.Name);
    }
}
