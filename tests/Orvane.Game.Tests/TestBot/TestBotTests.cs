/*
 * Runs the scripted test bot on a headless host and judges it by the status file it writes. A test
 * leaves a command file in a temporary data folder, Start builds the script VM and the manager
 * that picks the command up, Tick moves the manager and the host on together, and Entries reads
 * back what was posted. The bot, the manager, the exception handling and the data path are
 * process-wide, so the constructor and Dispose both reset them.
 */
using System.Numerics;
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.TestBot;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Tests.Scripting;
using Orvane.Script;

namespace Orvane.Game.Tests.TestBot;

public sealed class TestBotTests : IDisposable
{
    /// <summary>
    /// Each function drives one case: Play spans a yield so its end comes on a later tick, Checks
    /// fails halfway, Forever keeps a run open until something stops it, and TapTwice asks for two
    /// taps from parallel branches.
    /// </summary>
    private const string Source = """
        coro func void Play([]string args) {
            ATF_Msg("args " + string(args.Count) + " " + args[0]);
            string version, string hash, string branch, string model = ATF_GetBuildInfo();
            ATF_Msg(version + "|" + hash + "|" + branch + "|" + model);
            yield;
            ATF_Msg("second");
        }

        coro func void Checks([]string args) {
            ATF_Check(1 + 1 == 2, "sums");
            ATF_Msg("checked");
            ATF_Check(false, "the order is delivered");
            ATF_Msg("after the failed check");
        }

        func void Hello() { ATF_Msg("hello"); }

        coro func void Forever([]string args) {
            while (true) { yield; }
        }

        coro func void TapTwice([]string args) {
            paral_all {
                { ATF_Tap(NewVector3(1.0, 2.0, 0.0)); }
                { ATF_Tap(NewVector3(5.0, 6.0, 0.0)); }
            }
        }
        """;

    private readonly HeadlessHost _host = new(200, 200);
    private readonly string _folder = Directory.CreateTempSubdirectory("bot").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the path as it was before
    /// the test folder replaces it.
    /// </summary>
    private readonly string _savedData = Platform.PersistentDataPath;
    /// <summary>
    /// Seconds the bot takes for real time; the lambda in the constructor reads the field at each
    /// call, so a test moves the bot's time by assigning it.
    /// </summary>
    private double _now = 1;

    public TestBotTests()
    {
        Platform.PersistentDataPath = _folder;
        ATFBot.ResetForTests();
        ATFManager.ResetForTests();
        ExceptionHandling.ResetForTests();
        ATFBot.RealTime = () => _now;
        ATFBot.DeviceModel = () => "Desk 1";
    }

    public void Dispose()
    {
        ATFBot.ResetForTests();
        ATFManager.ResetForTests();
        ExceptionHandling.ResetForTests();
        TRELKIntegration.ResetFactory();
        Platform.PersistentDataPath = _savedData;
        _host.Dispose();
        Directory.Delete(_folder, true);
    }

    private sealed class Provider(VM vm) : IVMProvider
    {
        public VM VM => vm;
    }

    /// <summary>
    /// Holds each tap down for three frames, so that a second tap let in too early would show up as
    /// two downs in a row.
    /// </summary>
    private sealed class RecordingDriver(World world) : IInputDriver
    {
        public readonly List<string> Calls = [];

        public async Task<bool> Tap(int id, Vector3 screenPos)
        {
            Calls.Add($"down {id} {screenPos.X}");
            await world.Waits.Frames(3);
            Calls.Add($"up {id}");
            return true;
        }
    }

    /// <summary>
    /// The command must be on disk before the manager is built, since a run has started or failed
    /// by the time this returns, with no tick needed. With null no file is written, and one the
    /// test has put there itself stays in place.
    /// </summary>
    private (ScriptProbe Probe, ATFManager Manager) Start(ATFCmd? command)
    {
        if (command is not null)
            File.WriteAllText(ATFCmd.FilePath, JsonSerializer.Serialize(command));
        var probe = new ScriptProbe(Source);
        var factory = new Factory();
        var manager = new ATFManager(new Provider(probe.VM));
        factory.Bind<IATFManager>(manager);
        TRELKIntegration.InitFactory(factory);
        return (probe, manager);
    }

    private static ATFCmd Cmd(string func, params string[] args) =>
        new()
        {
            module = "tests/probe",
            func = func,
            args = [.. args],
        };

    /// <summary>
    /// Reads the file afresh at every call, so the assertions see what reached the disk, not the
    /// bot's memory. The time is left out, as only the heartbeat test looks at it.
    /// </summary>
    private static List<(int Id, int Code, string Message)> Entries() =>
        [.. ATFStatus.FromJson(File.ReadAllText(ATFBot.StatusFile)).entries.Select(e => (e.id, e.error, e.message))];

    /// <summary>
    /// One round is a manager tick followed by one host frame, in that order.
    /// </summary>
    private void Tick(ATFManager manager, int times)
    {
        for (var i = 0; i < times; i++)
        {
            manager.Tick();
            _host.Step();
        }
    }

    [Fact]
    public void A_commanded_run_posts_its_start_the_script_messages_and_its_end_in_the_status_file()
    {
        var (_, manager) = Start(Cmd("Play", "lobby", "x"));
        Tick(manager, 4);

        // The 2 in Play(2) is the number of arguments. The start line gives version, branch, hash,
        // while the script's own line gives version, hash, branch, so the two must not be matched
        // field by field.
        Assert.Equal(
            [
                (
                    1,
                    0,
                    $"=== RUN tests/probe:Play(2);{Settings.VERSION};{Settings.VERSION_BRANCH};{Settings.VERSION_REV_HASH};Desk 1 ==="
                ),
                (2, 0, "args 2 lobby"),
                (3, 0, $"{Settings.VERSION}|{Settings.VERSION_REV_HASH}|{Settings.VERSION_BRANCH}|Desk 1"),
                (4, 0, "second"),
                (5, 128, "=== DONE ==="),
            ],
            Entries()
        );
        Assert.False(ATFBot.IsRunning);
        // The file is the compact object of entries, each with its four keys in order.
        var text = File.ReadAllText(ATFBot.StatusFile);
        Assert.StartsWith("{\"entries\":[{\"id\":1,\"time\":1,\"error\":0,\"message\":\"=== RUN ", text);

        // The heartbeat keeps going without a run, every 30 s of real time, with the time rounded half to even.
        _now = 31.125;
        // The run's entries were stamped at 1, so 30.125 s have passed and a heartbeat is due; the
        // second tick at the same time adds none.
        Tick(manager, 2);
        _now = 45;
        // Only 13.875 s after the last heartbeat, so the count stays at six: five entries from the
        // run and one heartbeat.
        Tick(manager, 1);
        var alive = ATFStatus.FromJson(File.ReadAllText(ATFBot.StatusFile)).entries[^1];
        Assert.Equal((6, 31.12f, "[ALIVE]"), (alive.id, alive.time, alive.message));
        Assert.Equal(6, Entries().Count);
    }

    [Theory]
    [InlineData("tests/none", "Play")]
    [InlineData("tests/probe", "Nowhere")]
    public void A_command_that_cannot_start_is_reported_and_leaves_the_bot_idle(string module, string func)
    {
        Start(new ATFCmd { module = module, func = func });
        // The failure takes the place of the start line: it is the sole entry, with id 1 and error
        // code 1.
        Assert.Equal([(1, 1, $"Failed to start fiber: {module}:{func}()")], Entries());
        Assert.False(ATFBot.IsRunning);
    }

    [Fact]
    public void A_failed_check_reports_its_text_and_ends_the_run_before_the_next_line()
    {
        var (_, manager) = Start(Cmd("Checks"));
        Tick(manager, 5);
        // Skipping the start line leaves the whole run: the message after the failed check is
        // missing, and the run closes with STOP where a finished one has DONE.
        Assert.Equal(
            ["checked", "Check failed: the order is delivered", "=== STOP ==="],
            Entries().Skip(1).Select(e => e.Message)
        );
        Assert.Equal(1, Entries()[2].Code);
        Assert.False(ATFBot.IsRunning);
    }

    [Fact]
    public void A_second_run_stops_the_first_restarts_the_ids_and_the_log_keeps_at_most_300_entries()
    {
        var (probe, manager) = Start(Cmd("Forever"));
        for (var i = 0; i < 400; i++)
            ATFBot.Post(ATFCode.Message, "n" + i);
        var entries = Entries();
        Assert.Equal(300, entries.Count);
        // The start line has id 1 and message n0 id 2, so n399 has id 401. Keeping 300 of those
        // 401 entries drops ids 1 to 101, and the oldest left is id 102, which is n100.
        Assert.Equal((102, "n100"), (entries[0].Id, entries[0].Message));

        Assert.True(ATFBot.Run(probe.VM, Cmd("Play", "a")));
        entries = Entries();
        Assert.Equal(300, entries.Count);
        // The first run's STOP still counts on from 401; the numbering restarts with the new run's
        // start line, while the older entries stay in the log.
        Assert.Equal((402, "=== STOP ==="), (entries[^2].Id, entries[^2].Message));
        Assert.Equal(1, entries[^1].Id);
        Assert.StartsWith("=== RUN tests/probe:Play(1);", entries[^1].Message);
        Tick(manager, 3);
        Assert.Equal("=== DONE ===", Entries()[^1].Message);
    }

    [Fact]
    public void A_fatal_error_ends_the_run_with_the_log_the_version_and_the_stack_and_sends_no_crash_report()
    {
        var (_, manager) = Start(Cmd("Forever"));
        Assert.False(ExceptionHandling.SendRemoteCrashLog);
        // Lets the exception logged on the next line reach the handler that ends the run.
        ExceptionHandling.Configure();
        EngineLog.Exception(new InvalidOperationException("the board broke", new ArgumentException("no cell 9")));
        var entries = Entries();
        // The run is stopped first, then the report is posted, and FATAL closes the log.
        Assert.Equal("=== STOP ===", entries[^3].Message);
        Assert.Equal("=== FATAL ===", entries[^1].Message);
        var report = entries[^2];
        Assert.Equal(1, report.Code);
        // The report has three parts parted by a lone dash; only the first, with the exception
        // chain and the version, has a text that can be compared exactly.
        var parts = report.Message.Split("\n-\n");
        Assert.Equal(
            "System.InvalidOperationException: the board broke ---> System.ArgumentException: no cell 9\n"
                + $"Version: {Settings.VERSION}({Settings.VERSION_REV_HASH})\n",
            parts[0]
        );
        Assert.Equal(3, parts.Length);
        Assert.False(ATFBot.IsRunning);
    }

    [Fact]
    public void Low_memory_is_reported_while_a_run_goes_on_and_not_after_it()
    {
        var (_, manager) = Start(Cmd("Forever"));
        _host.World.RaiseLowMemory();
        Assert.Equal(
            "[STAT] {table: \"event_value\", event: \"low_mem\", "
                + $"version: \"{Settings.VERSION}\", revHash: \"{Settings.VERSION_REV_HASH}\", "
                + $"branch: \"{Settings.VERSION_BRANCH}\", deviceModel: \"Desk 1\" }}",
            Entries()[^1].Message
        );
        Assert.True(_host.World.RunInBackground);
        // Shutting down posts STOP, so if the low memory raised afterwards were still reported, it
        // would stand last in its place.
        manager.Shutdown();
        _host.World.RaiseLowMemory();
        Assert.Equal("=== STOP ===", Entries()[^1].Message);
    }

    [Fact]
    public void Without_a_command_the_game_makes_no_bot_and_a_message_fails_plainly()
    {
        var factory = new Factory();
        ATFManager.StartIfCommanded(factory);
        Assert.Null(factory.Find<IATFManager>());
        Assert.False(File.Exists(ATFBot.StatusFile));
        TRELKIntegration.InitFactory(factory);
        var probe = new ScriptProbe(Source);
        // The script layer may wrap the error on its way out, so the test accepts any exception
        // type and compares the innermost message.
        var error = Assert.ThrowsAny<Exception>(() => probe.Run("Hello"));
        Assert.Equal("No test bot is running in this game", error.GetBaseException().Message);
    }

    [Fact]
    public void A_command_file_that_is_not_a_command_is_reported_and_starts_nothing()
    {
        // JSON cut off after the key; Start(null) then leaves this file for the manager to find.
        File.WriteAllText(ATFCmd.FilePath, "{\"module\": ");
        Start(null);
        var (id, code, message) = Assert.Single(Entries());
        Assert.Equal((1, 1), (id, code));
        Assert.StartsWith($"The test command {ATFCmd.FilePath} is not a command", message);
    }

    [Fact]
    public void Taps_from_two_fibers_run_one_after_the_other_through_the_driver()
    {
        var (_, manager) = Start(Cmd("TapTwice"));
        var driver = new RecordingDriver(_host.World);
        // Installed before the first tick, so that both taps go to the recorder.
        ATFBot.Input.SetDriver(driver);
        // Two taps of three frames each, one after the other, fit well within thirty rounds.
        Tick(manager, 30);
        Assert.Equal(["down 1 1", "up 1", "down 2 5", "up 2"], driver.Calls.Select(c => c.Replace(",", ".")));
        Assert.Equal("=== DONE ===", Entries()[^1].Message);
    }
}
