/*
 * Follows a game's start-up through the lines it logs and checks that the expected steps finish in
 * order, that a first start is told from a returning one, and that a start without a working
 * server still reaches the town. Step order is read from each step's closing run-time line, so the
 * names in the table must match the log text exactly.
 */
using Orvane.Core;

namespace Orvane.Game.Tests.Shell;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because a test below changes process-wide settings.
/// </summary>
[Collection("dev server")]
public sealed class StartupSequenceTests
{
    // The steps a player's first start goes through, in the order the town depends on.
    private static readonly string[] Steps =
    [
        "Open LoadingSplashWindow",
        "Init ProtoCache",
        "Init PlayerAvatarProvider",
        "Init ProfanityFilter",
        "Init sound",
        "Init saved data",
        "Init ext files",
        "Try restore progress",
        "Init notifications",
        "Init UIScheduler",
        "Setup activities schedule",
        "Init addressables",
        "Init pendings",
        "Init quests group lock manager",
        "M2HintManager.SetupHintOff",
        "GameplayStateMachine.EnterAsync(LobbyState)",
        "Init M2EnergyAnalytics",
    ];

    /// <summary>
    /// Finds the line that reports a step's running time, which marks its end; -1 when there is
    /// none from the given line on.
    /// </summary>
    private static int StepEnd(TestGame game, string step, int from) =>
        IndexFrom(game.Lines, "[" + step + "] RunTime milliseconds", from);

    private static int IndexFrom(IReadOnlyList<string> lines, string text, int from)
    {
        for (var i = from; i < lines.Count; i++)
            if (lines[i].Contains(text))
                return i;
        return -1;
    }

    [Fact]
    public void The_start_up_runs_its_steps_in_order_and_tells_a_new_game_from_a_returning_one()
    {
        using var game = TestGame.New();
        var at = 0;
        foreach (var step in Steps)
        {
            var end = StepEnd(game, step, at);
            Assert.True(end >= 0, $"step \"{step}\" did not run after line {at}");
            // The next search begins at this line, so a step that ended too early is not found:
            // had "Init sound" ended before "Init ProfanityFilter", its search would return -1.
            at = end;
        }
        Assert.Contains(game.Lines, l => l.EndsWith("Is new game: True"));

        // Marks where the second start's lines begin, so the first start's "True" is left out of
        // the checks below.
        var returning = game.Lines.Count;
        game.Restart(toBoard: false);
        Assert.Contains(game.Lines.Skip(returning), l => l.EndsWith("Is new game: False"));
        Assert.DoesNotContain(game.Lines.Skip(returning), l => l.EndsWith("Is new game: True"));
    }

    [Fact]
    public void A_first_start_whose_server_never_answers_waits_its_short_window_and_then_opens_the_town()
    {
        // A loopback port nobody listens on: the login fails at once and keeps failing.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port; the listener is stopped once the number is
        // known, so connections to it are refused.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        // The settings are loaded before the game is built, because its start reads them; the
        // finally block puts the defaults back.
        SettingsLoader.Load(
            new SettingsSources { Assignments = ["SERVER_USE=true", $"SERVER_GATEWAY=http://127.0.0.1:{port}/"] }
        );
        try
        {
            using var game = TestGame.New();
            Assert.True(
                game.Factory.Get<Orvane.Game.Shell.Loops.IGameLoop>().IsReady(),
                string.Join("; ", game.Errors)
            );
            // Three seconds for the first login, half a second to settle, then the rest of the start.
            Assert.True(game.Host.World.Time.RealTimeSinceStart >= 3.5, $"{game.Host.World.Time.RealTimeSinceStart}");
            // The game is ready although no login succeeded, so the start went on by giving up the
            // wait.
            Assert.False(game.Factory.Get<Orvane.Rpc.GameServerHub>().HadSuccessfulLogin);
        }
        finally
        {
            SettingsLoader.RestoreDefaults();
        }
    }
}
