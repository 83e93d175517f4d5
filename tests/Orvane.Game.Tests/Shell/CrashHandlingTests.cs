/*
 * Drives crash handling from a logged exception to its outcomes: the fatal event, the log lines,
 * the remote report with its extras, and the popup with its quit. ExceptionHandling, FatalErrorUI,
 * World and Log keep their state per process, so the constructor resets it and installs recorders,
 * and Dispose clears it again after each test. The nested fakes take the place of the log, the
 * network and the system dialog, and the tests read back what these collected.
 */
using System.Net;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Shell;

public sealed class CrashHandlingTests : IDisposable
{
    private readonly Lines _log = new();
    private readonly Recorder _reports = new();
    private readonly List<string> _fatal = [];

    /// <summary>
    /// The resets come before Configure and the subscription, so that a fatal error met by an
    /// earlier test does not count as the first one here. Reports end in the recorder, which
    /// answers them itself, so nothing has to listen at the address given.
    /// </summary>
    public CrashHandlingTests()
    {
        World.ResetProcessState();
        ExceptionHandling.ResetForTests();
        FatalErrorUI.ResetForTests();
        Log.LogWriter = _log;
        ExceptionHandling.Configure();
        RemoteErrorLog.Init("http://127.0.0.1:1/errors", "", "", "1.0", _reports);
        ExceptionHandling.OnFatalException += (log, _) => _fatal.Add(log);
    }

    /// <summary>
    /// The static log writer would otherwise go on filling this test's list during later tests.
    /// </summary>
    public void Dispose()
    {
        ExceptionHandling.ResetForTests();
        FatalErrorUI.ResetForTests();
        World.ResetProcessState();
        Log.LogWriter = new ConsoleLogWriter();
    }

    [Fact]
    public void Only_the_first_exception_is_printed_reported_and_announced_and_errors_are_not_fatal()
    {
        // An error line goes to the log alone; only exceptions may reach the fatal event.
        EngineLog.Error("a plain error line");
        Assert.Empty(_fatal);

        // Neither exception is ever thrown, so its text has no stack trace, and the announced
        // string can be compared whole: type name, colon, message.
        EngineLog.Exception(new InvalidOperationException("first"));
        EngineLog.Exception(new InvalidOperationException("second"));

        Assert.Equal(["System.InvalidOperationException: first"], _fatal);
        Assert.Single(_log.Errors, l => l == "====== [EXCEPTION] ======");
        Assert.Single(_reports.Bodies);
        Assert.Contains("FATAL_CRASH", _reports.Bodies[0]);
    }

    [Fact]
    public void A_failure_nobody_awaited_takes_the_fatal_path_and_with_reports_off_is_only_announced()
    {
        ExceptionHandling.SendRemoteCrashLog = false;
        Failures.Report(new TimeoutException("lost"));
        Failures.Report(new OperationCanceledException());

        Assert.Equal(["System.TimeoutException: lost"], _fatal);
        // The log line carries a prefix that the announced text lacks, so the two are checked
        // apart.
        Assert.Contains(_log.Errors, l => l.StartsWith("Exception in async method call! System.TimeoutException"));
        Assert.Empty(_reports.Bodies);
    }

    [Fact]
    public void Extras_before_a_container_hold_only_the_player_placeholder_uptime_and_device()
    {
        // No factory has been set at this point. The keys are compared as a sequence, which pins
        // their order as well as their number.
        var extras = ExceptionHandling.RemoteErrorLogBuildExtras();
        Assert.Equal(["plr_id", "seconds_since_start", "device"], extras.Values.Keys);
        Assert.Equal("0", extras["plr_id"]);
    }

    [Fact]
    public void Input_info_lists_the_locks_in_order_and_the_open_windows_only_while_input_is_off()
    {
        var factory = new Factory();
        var ui = new UI();
        factory.Bind<UI>(ui);
        factory.Bind<Orvane.Schema.ConfVersion>(new Orvane.Schema.ConfVersion { version = "7" });
        ExceptionHandling.SetFactory(factory);
        // Input is still on here, so the key must be missing altogether, not merely empty.
        Assert.False(ExceptionHandling.RemoteErrorLogBuildExtras().Values.ContainsKey("input_info"));

        // Both locks share one name, so only the file and line of the caller tell them apart;
        // a.cs:1 was taken first and must be listed first.
        ui.EnableInput(false, "Lock", "a.cs", 1);
        ui.EnableInput(false, "Lock", "b.cs", 2);
        var extras = ExceptionHandling.RemoteErrorLogBuildExtras();

        Assert.Equal("7", extras["version_extfiles"]);
        var info = (string)extras["input_info"]!;
        Assert.StartsWith("UI input enabled:False\nInputStack:\n", info);
        Assert.True(
            info.IndexOf("a.cs:1", StringComparison.Ordinal) < info.IndexOf("b.cs:2", StringComparison.Ordinal)
        );
        // No window was opened, so the text stops right after the last heading.
        Assert.EndsWith("DebugLog:\nWindows:\n", info);
    }

    [Fact]
    public void A_failing_container_lookup_becomes_a_diagnostic_and_the_report_still_goes()
    {
        // The container is empty, so a lookup in it fails. The failure must end up under _diag
        // while the extras are still returned, with the player id left at its placeholder.
        ExceptionHandling.SetFactory(new Factory());
        var extras = ExceptionHandling.RemoteErrorLogBuildExtras();
        Assert.StartsWith("Failed to add extra info: '", (string)extras["_diag"]!);
        Assert.Equal("0", extras["plr_id"]);
    }

    [Fact]
    public void The_popup_shows_once_offers_support_with_the_error_copied_and_quits()
    {
        using var world = new World();
        var dialogs = new Dialogs();
        world.Dialogs = dialogs;

        // The second call must not ask again while the first question is open, yet its text
        // replaces the first one, as the clipboard check below shows.
        FatalErrorUI.Show(null, "boom", "at here");
        FatalErrorUI.Show(null, "later", "at there");
        Assert.Equal(1, dialogs.Asked);

        // Support leaves the popup up (it is asked again) and puts the latest error on the clipboard.
        dialogs.Answer(true);
        // The popup acts on an answer in work posted to the world, so that work has to run before
        // its effects can be checked.
        world.RunPosted();
        Assert.Equal("later\nat there", world.Clipboard.GetText());
        Assert.Equal(2, dialogs.Asked);
        Assert.False(world.QuitRequested);

        dialogs.Answer(false);
        world.RunPosted();
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void A_fatal_error_in_the_running_game_stops_its_ticking_and_shows_the_popup()
    {
        using var game = TestGame.New();
        var time = game.Factory.Get<GameTime>();
        Failures.Report(new InvalidDataException("broken record"));
        Assert.True(FatalErrorUI.IsShown);
        // Read after the failure, so the five steps that follow must not move the clock at all.
        var stamp = time.Stamp;
        game.Host.Step(5);
        Assert.Equal(stamp, time.Stamp);
        // The headless host has no dialog; its default answer is the quit button.
        Assert.True(game.Host.World.QuitRequested);
    }

    private sealed class Dialogs : ISystemDialog
    {
        /// <summary>
        /// The question now waiting for an answer. Each AskAsync replaces it, so Answer needs a
        /// question asked before it and can be used once per question.
        /// </summary>
        private TaskCompletionSource<bool>? _open;

        public int Asked { get; private set; }

        public void Answer(bool first) => _open!.SetResult(first);

        public Task ShowAsync(string title, string message, string ok) => Task.CompletedTask;

        /// <summary>
        /// Pins support as the yes button and quit as the no button, which is what gives
        /// Answer(true) and Answer(false) their meaning in the popup test.
        /// </summary>
        public Task<bool> AskAsync(string title, string message, string yes, string no)
        {
            Asked++;
            Assert.Equal(FatalErrorUI.TextTitle, title);
            Assert.Equal((FatalErrorUI.TextContactSupport, FatalErrorUI.TextQuit), (yes, no));
            _open = new TaskCompletionSource<bool>();
            return _open.Task;
        }

        public void SetBusy(bool busy) { }
    }

    /// <summary>
    /// Keeps the body of each request and replies OK without any network.
    /// </summary>
    private sealed class Recorder : HttpMessageHandler
    {
        public List<string> Bodies { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(
            HttpRequestMessage request,
            CancellationToken cancellationToken
        )
        {
            Bodies.Add(await request.Content!.ReadAsStringAsync(cancellationToken));
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
    }

    /// <summary>
    /// Gathers errors, fatal lines and exceptions in one list in the order they come, and drops the
    /// lower levels.
    /// </summary>
    private sealed class Lines : ILogWriter
    {
        public List<string> Errors { get; } = [];

        public void Debug(string? text) { }

        public void Debug(string? text, params object?[] args) { }

        public void Info(string? text) { }

        public void Info(string? text, params object?[] args) { }

        public void Warn(string? text) { }

        public void Warn(string? text, params object?[] args) { }

        public void Error(string? text) => Errors.Add(text ?? "");

        /// <summary>
        /// Formats first, so that tests match the finished text and not its template.
        /// </summary>
        public void Error(string? text, params object?[] args) => Error(string.Format(text ?? "", args));

        public void Fatal(string? text) => Errors.Add(text ?? "");

        public void Exception(Exception exception) => Errors.Add(exception.ToString());
    }
}
