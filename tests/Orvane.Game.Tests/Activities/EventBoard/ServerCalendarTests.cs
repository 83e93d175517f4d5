using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Activities;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.EventBoard;

/// <summary>
/// The dev server's calendar file drives the seaside fair of a game signed in to it: a developer writes a run into
/// the file and the game opens the fair at its next schedule fetch; takes it out, and the fair ends at the fetch after.
/// </summary>
[Collection("dev server")]
public sealed class ServerCalendarTests : IAsyncLifetime
{
    private const int GetEventsSchedule = 150;

    private readonly string _root = Directory.CreateTempSubdirectory("tirra-server-calendar-").FullName;
    private DevServerHost _server = null!;

    public async Task InitializeAsync()
    {
        _server = await DevServerHost.StartAsync(
            Path.Combine(_root, "server.db"),
            0,
            quiet: true,
            clock: TestClock.Device
        );
        SettingsLoader.Load(
            new SettingsSources { Assignments = ["SERVER_USE=true", "SERVER_GATEWAY=" + _server.Gateway] }
        );
    }

    public async Task DisposeAsync()
    {
        SettingsLoader.RestoreDefaults();
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    private static IActivity? Fair(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.M2_EVENT);

    private static string Errors(TestGame game) => string.Join("; ", game.Errors);

    private void WriteCalendar(string events) => File.WriteAllText(_server.Game.Calendar!.Path, "events:\n" + events);

    private static string Stamp(long at) =>
        DateTimeOffset
            .FromUnixTimeSeconds(at)
            .ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    // The game asks again once its wait after an answer is over: the clock moves past it, the player goes to the board
    // (whose schedule check sends the request) and back home (whose check starts or ends what the answer says).
    private void NextFetch(TestGame game)
    {
        var schedule = game.Factory.Get<ActivityRemoteSchedule>();
        var asked = _server.RequestsOf(GetEventsSchedule);
        Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(schedule.ActualizeTimerSec + 1);
        game.Host.Step(2);
        game.CloseWindows();
        game.Play();
        Assert.True(
            game.RunReal(() =>
                _server.RequestsOf(GetEventsSchedule) > asked
                && schedule.CurrentState == ActivityRemoteSchedule.State.Cooldown
            ),
            Errors(game)
        );
        game.Host.Step(10);
        game.CloseWindows();
        game.Home();
        game.Host.Step(30);
    }

    // The calendar a dev server writes at its first start plays the game's own weeks: each type the game takes from
    // the server has there the weekly slots that the game's calendar gives it without a server, and its records.
    [Fact]
    public void The_servers_first_calendar_gives_each_type_the_game_takes_from_it_the_games_own_weekly_slots()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        string[] weekly =
        [
            ActivityBindings.FastDerbySchedulePath,
            ActivityBindings.PaymentChainSchedulePath,
            ActivityBindings.SpecialOrderSchedulePath,
            ActivityBindings.SuperDropSchedulePath,
            ActivityBindings.EventBoardSchedulePath,
        ];
        var offline = weekly
            .SelectMany(path => configs.Find<ProtoActivityWeeklySchedule>(path)!.list)
            .Select(slot => (configs.Find<ProtoActivity>(slot.proto_id)!.type, slot.start_offset, slot.finish_offset))
            .ToList();
        var server = EventCalendar.Parse("calendar", EventCalendar.DefaultText());
        var remote = configs.Find<ProtoActivityRemoteSchedule>(ActivityBindings.RemoteSchedulePath)!;
        // A difference reads as the type with its slots, in seconds from Monday 00:00 UTC, on either side: the
        // content's weekly schedules and the dev server's calendar.yaml.
        foreach (var type in remote.remote_schedules.Select(r => r.activity_type))
            Assert.Equal(
                $"{type}: {string.Join(", ", offline.Where(o => o.type == type).Select(o => (o.start_offset, o.finish_offset)).Order())}",
                $"{type}: {string.Join(", ", server.Where(e => e.Type == type && e.Weekly).Select(e => (e.Start, e.Finish)).Order())}"
            );
        Assert.All(server, e => Assert.Equal(e.Type, configs.Find<ProtoActivity>(e.ProtoId)?.type));
        Assert.Contains(server, e => e.Type == EnumActivityType.M2_EVENT);
    }

    [Fact]
    public void A_run_written_into_the_servers_calendar_opens_the_fair_and_taking_it_out_ends_it()
    {
        WriteCalendar("  []\n");
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted), Errors(game));
        game.Give("@item/progress/level", 13);
        NextFetch(game);
        // Neither the server nor the fair's weekly days on the device open it while a server is set.
        Assert.Null(Fair(game));

        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        var (start, end) = (now - 3600, now + 6 * 3600);
        WriteCalendar(
            $"  - {{ type: M2_EVENT, event: \"@liveops/event_board/server_event\", start: \"{Stamp(start)}\", end: \"{Stamp(end)}\", id: 4242 }}\n"
        );
        NextFetch(game);
        var fair = Fair(game);
        Assert.NotNull(fair);
        Assert.Equal(4242ul, fair!.FindImplementation<IActivityServerId>()!.ServerId);
        Assert.Equal(end, fair.FindImplementation<ActivityFinish>()!.FinishStamp.Value);
        Assert.False(fair.FindImplementation<ActivityM2Event>()!.IsInactive);
        // Its icon stands on the home screen, and a tap on it opens the fair's board.
        game.CloseWindows();
        var icon = Assert.Single(game.Live<ActivityM2EventHolder>(), h => h.Node.ActiveInHierarchy);
        game.TapNode(icon.Node, "Pivot");
        game.Host.RunUntil(
            () => game.Window<Orvane.Game.Windows.UIFromConfWindow<UIM2EventMainScreen>>() is not null,
            300
        );
        game.CloseWindows();

        // A file the server cannot read changes nothing: the last calendar it read goes on.
        File.AppendAllText(_server.Game.Calendar!.Path, "  - { type: M2_EVENT, weekly: { from: Someday } }\n");
        NextFetch(game);
        Assert.Same(fair, Fair(game));

        WriteCalendar("  []\n");
        NextFetch(game);
        Assert.Null(Fair(game));
        Assert.DoesNotContain(game.Live<ActivityM2EventHolder>(), h => h.Node.ActiveInHierarchy);
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception"));
    }
}
