using System.Globalization;
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Activities;
using Orvane.Game.Activities.CrazyCauldrons;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Shell;
using Orvane.Game.Tests.Server;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// An event that rests between its runs, run by the server: the cauldrons' run of one Thursday does not come back
/// from its week's rest as a run of its own, since the server's next Thursday is a new run with its own id.
/// </summary>
[Collection("dev server")]
public sealed class ServerRunsTests() : DevServerTests("tirra-server-runs-")
{
    private const long Hour = 3600;
    private const long Day = 86400;

    // A Thursday after the tests' date, the day of the server's cauldrons.
    private static readonly DateTimeOffset Thursday = new(2027, 1, 28, 0, 0, 0, TimeSpan.Zero);

    private readonly MovedClock _clock = new();

    protected override Task<DevServerHost> StartServerAsync() =>
        DevServerHost.StartAsync(Database, 0, quiet: true, clock: _clock);

    // The faults of the play: errors, and the schedule's word that it cut a run short.
    private static List<string> Faults(TestGame game) =>
        [.. game.Errors.Where(e => !e.StartsWith("warning:", StringComparison.Ordinal) || e.Contains("forced"))];

    // Hours pass in the game and on the server; the player goes to the board and home, whose checks ask the server
    // again and start what it serves.
    private void Pass(TestGame game, long seconds)
    {
        var schedule = game.Factory.Get<ActivityRemoteSchedule>();
        var asked = Server.RequestsOf(150);
        Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(seconds);
        _clock.Moved += seconds;
        game.Host.Step(2);
        game.CloseWindows();
        game.Play();
        Assert.True(
            game.RunReal(() =>
                Server.RequestsOf(150) > asked && schedule.CurrentState == ActivityRemoteSchedule.State.Cooldown
            ),
            string.Join("; ", game.Errors)
        );
        game.Host.Step(10);
        GoHome(game);
        game.Host.Step(30);
    }

    // The answers of the server come in real time: on a busy machine one may open its window after the others were
    // closed, over Home, and the press would wait in vain for the town. What the test waits for is the town: whatever
    // covers Home is closed and Home pressed again, until the town is there.
    private static void GoHome(TestGame game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (game.Board is not null)
        {
            Assert.True(
                DateTime.UtcNow < deadline,
                "the town did not open: "
                    + string.Join(
                        ", ",
                        game.Factory.Get<Orvane.UIKit.Windows.UI>()
                            .Windows.Where(w => w.Wnd.HasVisuals())
                            .Select(w => w.Wnd)
                    )
            );
            game.CloseWindows();
            try
            {
                game.Home();
            }
            catch (TimeoutException)
            {
                // Covered: the next round closes what covers it.
            }
        }
    }

    private static IActivity? Cauldrons(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS);

    private TestGame Open()
    {
        var game = TestGame.New(lessons: false, at: Thursday.AddMinutes(90));
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        game.Give("@item/progress/level", 13);
        Pass(game, game.Factory.Get<ActivityRemoteSchedule>().ActualizeTimerSec + 1);
        return game;
    }

    [Fact]
    public void The_cauldrons_of_the_next_thursday_are_the_servers_new_run_from_empty_and_last_weeks_leaves_quietly()
    {
        using var game = Open();
        var first = Cauldrons(game);
        Assert.NotNull(first);
        Assert.Equal((ulong)Thursday.ToUnixTimeSeconds(), first!.FindImplementation<IActivityServerId>()!.ServerId);
        Assert.Equal(EnumActivityState.ACTIVE, first.State);
        first.FindImplementation<ActivityCrazyCauldronsPart>()!.UpdateLevel(1);
        Assert.True(first.FindImplementation<ActivityCrazyCauldronsPart>()!.Score > 0);

        // Six hours at a time through the week: the run ends, rests, and never comes back under its old id.
        var seen = new List<string>();
        for (var at = 0L; at < 7 * Day; at += 6 * Hour)
        {
            Pass(game, 6 * Hour);
            if (Cauldrons(game) is { } now)
                seen.Add($"{now.FindImplementation<IActivityServerId>()!.ServerId} {now.State}");
        }
        var next = Cauldrons(game);
        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.Equal(EnumActivityState.ARCHIVE, first.State);
        Assert.Contains(first, game.Factory.Get<IActivityManager>().Archive);
        Assert.Equal(
            ((ulong)Thursday.AddDays(7).ToUnixTimeSeconds(), EnumActivityState.ACTIVE, 0L),
            (
                next!.FindImplementation<IActivityServerId>()!.ServerId,
                next.State,
                next.FindImplementation<ActivityCrazyCauldronsPart>()!.Score
            )
        );
        // Once rested, last week's run is not seen playing again.
        var old = Thursday.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        var rested = seen.IndexOf($"{old} FINISH");
        Assert.True(rested >= 0, string.Join(", ", seen));
        Assert.DoesNotContain($"{old} ACTIVE", seen.Skip(rested));
        Assert.Empty(Faults(game));
    }

    [Fact]
    public void Cauldrons_whose_server_serves_no_next_run_end_with_their_rest_and_stay_away()
    {
        // One Thursday's run only, written as the developer would.
        File.WriteAllText(
            Server.Game.Calendar!.Path,
            "events:\n  - { type: CRAZY_CAULDRONS, event: \"@liveops/crazy_cauldrons/server_event\", "
                + "start: \"2027-01-28 00:00\", end: \"2027-01-29 00:00\", id: 12 }\n"
        );
        using var game = Open();
        var run = Cauldrons(game);
        Assert.NotNull(run);
        for (var at = 0L; at < 9 * Day; at += 12 * Hour)
        {
            Pass(game, 12 * Hour);
            Assert.True(
                Cauldrons(game) is null or { State: EnumActivityState.FINISH },
                $"day {at / Day}: {Cauldrons(game)?.State}"
            );
        }
        Assert.Null(Cauldrons(game));
        Assert.Equal(EnumActivityState.ARCHIVE, run!.State);
        Assert.Empty(Faults(game));
    }

    // The developer's own run of an event the server does not serve: the server's schedule never listed it, and its
    // next answers leave it to run to its end, rather than ending it without a word a moment after it began.
    [Fact]
    public void Cauldrons_started_from_the_developer_menu_run_on_through_the_servers_answers_that_never_listed_them()
    {
        File.WriteAllText(Server.Game.Calendar!.Path, "events: []\n");
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper(at: Thursday.AddMinutes(90));
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        Pass(game, game.Factory.Get<ActivityRemoteSchedule>().ActualizeTimerSec + 1);
        Assert.Null(Cauldrons(game));

        var window = Tweaks.TweakCatalogueTests.OpenMenu(game);
        Tweaks.TweakCatalogueTests.TapRow(game, window, "Live event: Crazy cauldrons Start");
        game.Host.Step(30);
        var run = Cauldrons(game);
        Assert.NotNull(run);
        for (var answer = 0; answer < 3; answer++)
        {
            Pass(game, game.Factory.Get<ActivityRemoteSchedule>().ActualizeTimerSec + 1);
            Assert.Same(run, Cauldrons(game));
            Assert.True(run!.State is EnumActivityState.INCOMING or EnumActivityState.ACTIVE, $"{run.State}");
        }
        Assert.DoesNotContain(game.Lines, l => l.Contains("finish event forced", StringComparison.Ordinal));
        Assert.Empty(Faults(game));
    }

    /// <summary>The device's clock, moved on by the seconds a test lets pass in the game.</summary>
    private sealed class MovedClock : TimeProvider
    {
        public long Moved { get; set; }

        public override DateTimeOffset GetUtcNow() => TestClock.Device.GetUtcNow().AddSeconds(Moved);
    }
}
