using System.Globalization;
using System.Text;
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Activities;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Shell;
using Orvane.Game.Tests.Server;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Xunit.Abstractions;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The dev server's calendar file runs the timed events of a game signed in to it: its first calendar plays the
/// weeks the game plays on its own, and a developer who moves, adds or takes out a run in the file sees the game
/// follow at its next schedule fetch.
/// </summary>
[Collection("dev server")]
public sealed class ServerCalendarTests(ITestOutputHelper output) : DevServerTests("tirra-server-calendar-")
{
    private const int GetEventsSchedule = 150;
    private const long Hour = 3600;
    private const long Day = 86400;

    // The server's time runs with the device's, and moves on with the game's when a test lets hours pass.
    private readonly MovedClock _clock = new();

    protected override Task<DevServerHost> StartServerAsync() =>
        DevServerHost.StartAsync(Database, 0, quiet: true, clock: _clock);

    /// <summary>A Monday on which a season and the harbour tales open, after the tests' own date.</summary>
    private static readonly DateTimeOffset CycleMonday = new(2027, 1, 25, 0, 0, 0, TimeSpan.Zero);

    private static string Errors(TestGame game) => string.Join("; ", game.Errors);

    private void WriteCalendar(string events) => File.WriteAllText(Server.Game.Calendar!.Path, "events:\n" + events);

    private static string Stamp(long at) =>
        DateTimeOffset.FromUnixTimeSeconds(at).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string When(long at) =>
        DateTimeOffset.FromUnixTimeSeconds(at).ToString("ddd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The types the game takes from the server, but the league, whose run on the device opens with the player.</summary>
    private static List<EnumActivityType> Served(IConfigs configs) =>
        [
            .. configs
                .Find<ProtoActivityRemoteSchedule>(ActivityBindings.RemoteSchedulePath)!
                .remote_schedules.Select(r => r.activity_type)
                .Where(t => t != EnumActivityType.ROYAL_LEAGUE),
        ];

    // The game asks again once its wait after an answer is over: the clock moves on, the player goes to the board
    // (whose schedule check sends the request) and back home (whose check starts or ends what the answer says).
    private void Pass(TestGame game, long seconds, bool server = true)
    {
        var schedule = game.Factory.Get<ActivityRemoteSchedule>();
        var asked = Server.RequestsOf(GetEventsSchedule);
        Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(seconds);
        if (server)
            _clock.Moved += seconds;
        game.Host.Step(2);
        game.CloseWindows();
        game.Play();
        if (server)
            Assert.True(
                game.RunReal(() =>
                    Server.RequestsOf(GetEventsSchedule) > asked
                    && schedule.CurrentState == ActivityRemoteSchedule.State.Cooldown
                ),
                Errors(game)
            );
        game.Host.Step(10);
        game.CloseWindows();
        game.Home();
        game.Host.Step(30);
        SeeEveryGreeting(game);
    }

    // An entry to the town or the board greets once, so which event's greeting waits for a later entry depends on what
    // else came first, the league's windows among them, and the league runs apart from the server's calendar. The
    // player goes on to the board and back until no greeting waits, so each sample reads when events run and end,
    // not which of them won an entry's turn. A race's last look is no greeting: the race queues it again by its own
    // tick after each entry has emptied the queue, and it waits out the pause behind the entry's greeting, so on one
    // play it may open some frames later than on the other. Until it has shown the race stands finished rather than
    // gone, so the player also goes on until no request that may show is waiting.
    private static void SeeEveryGreeting(TestGame game)
    {
        var context = game.Factory.Get<UIScheduler>().Context;
        for (var entry = 0; entry < 6 && context.Items.Any(i => i.Condition()); entry++)
        {
            game.CloseWindows();
            game.Play();
            game.Host.Step(10);
            game.CloseWindows();
            game.Home();
            game.Host.Step(30);
        }
    }

    private void NextFetch(TestGame game) =>
        Pass(game, game.Factory.Get<ActivityRemoteSchedule>().ActualizeTimerSec + 1);

    /// <summary>What runs of each served type at this moment: the event's name, and its state when it is not on.</summary>
    private static string Running(TestGame game, IEnumerable<EnumActivityType> types)
    {
        var manager = game.Factory.Get<IActivityManager>();
        return string.Join(
            ", ",
            types
                .Select(manager.FindRunningActivityByType)
                .OfType<IActivity>()
                .Select(a =>
                    a.State == EnumActivityState.ACTIVE
                        ? a.Proto.name
                        : $"{a.Proto.name} ({a.State.ToString().ToLowerInvariant()})"
                )
                .Order(StringComparer.Ordinal)
        );
    }

    // Both calendars, side by side over eight weeks from the tests' date: each type the game takes from the server has
    // the same runs, by the same names, in the content's weekly and dated schedules and in the server's first file.
    [Fact]
    public void The_servers_first_calendar_runs_every_type_it_serves_as_the_games_own_calendar_does()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var from = CalendarEntry.MondayOf(TestClock.Start.ToUnixTimeSeconds());
        var to = from + 8 * CalendarEntry.Week;
        string Name(uint proto) => configs.Find<ProtoActivity>(proto)?.name ?? $"no record {proto}";

        var offline = new List<(EnumActivityType Type, string Run)>();
        string[] weekly =
        [
            Orvane.Game.Activities.FastDerby.ActivityFastDerbySchedule.RecordPath,
            Orvane.Game.Activities.PaymentChain.ActivityPaymentChainSchedule.RecordPath,
            Orvane.Game.Activities.SpecialOrder.ActivitySpecialOrderSchedule.RecordPath,
            Orvane.Game.Activities.SuperDrop.ActivitySuperDropSchedule.RecordPath,
            Orvane.Game.Activities.EventBoard.ActivityM2EventSchedule.RecordPath,
        ];
        foreach (var slot in weekly.SelectMany(path => configs.Find<ProtoActivityWeeklySchedule>(path)!.list))
            for (var week = from; week < to; week += CalendarEntry.Week)
                offline.Add(
                    (
                        configs.Find<ProtoActivity>(slot.proto_id)!.type,
                        $"{Stamp(week + slot.start_offset)}-{Stamp(week + slot.finish_offset)} {Name(slot.proto_id)}"
                    )
                );
        foreach (var run in configs.Find<ProtoActivitySchedule>(ActivityBindings.DatedSchedulePath)!.list)
            if (run.start_stamp >= from && run.start_stamp < to)
                offline.Add(
                    (
                        configs.Find<ProtoActivity>(run.proto_id)!.type,
                        $"{Stamp(run.start_stamp)}-{Stamp(run.finish_stamp)} {Name(run.proto_id)}"
                    )
                );

        var entries = EventCalendar.Parse("calendar", EventCalendar.DefaultText());
        var server = new HashSet<(EnumActivityType, string)>();
        for (var at = from; at < to; at += Day)
            foreach (var entry in entries)
            foreach (var run in entry.RunsAfter(at).Where(r => r.start_time >= from && r.start_time < to))
                server.Add((run.type, $"{Stamp(run.start_time)}-{Stamp(run.finish_time)} {Name(run.proto_id)}"));

        // A difference reads as the type with its runs on either side: the content's schedules, the server's file.
        foreach (var type in Served(configs))
            Assert.Equal(
                $"{type}: {string.Join("; ", offline.Where(o => o.Type == type).Select(o => o.Run).Order())}",
                $"{type}: {string.Join("; ", server.Where(s => s.Item1 == type).Select(s => s.Item2).Order())}"
            );
        // The server runs its own copies, which open without the device's calendar.
        Assert.All(entries, e =>
        {
            var record = configs.Find<ProtoActivity>(e.ProtoId);
            Assert.Equal(e.Type, record?.type);
            Assert.DoesNotContain("offline", record!.start_condition.fn);
        });
    }

    // A week of play every three hours, once without a server and once with it: the same events run at the same
    // hours, and each type the server serves runs in the week.
    [Fact]
    public void A_game_on_the_server_meets_the_same_events_at_the_same_hours_as_without_it_for_a_week()
    {
        var start = CycleMonday.AddMinutes(90);
        var samples = 7 * 8;

        string Week(bool server)
        {
            if (server)
                SettingsLoader.Load(new SettingsSources { Assignments = [.. GameSettings] });
            else
                SettingsLoader.RestoreDefaults();
            _clock.Moved = 0;
            // Both plays' samples stand at the hours the play moved to, not at those plus the real minutes a play
            // took, which a busy machine stretches more for the one waiting on a server.
            // Each frame waits for the answers it asked for, from the start-up's sign-in and first schedule request
            // on, and windows read their files on the frame that opens them: a server's answer, and the greetings and
            // end windows that follow it, land on the same frame of the play however slowly the machine runs it,
            // rather than some real interval later.
            var answers = TestGame.WaitsForAnswers;
            TestGame.WaitsForAnswers = true;
            TestGame game;
            try
            {
                game = TestGame.HeldAt(start);
            }
            finally
            {
                TestGame.WaitsForAnswers = answers;
            }
            using var played = game;
            if (server)
                Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted), Errors(game));
            game.Give("@item/progress/level", 13);
            var types = Served(game.Factory.Get<IConfigs>());
            var table = new StringBuilder();
            for (var i = 0; i < samples; i++)
            {
                Pass(
                    game,
                    i == 0 ? game.Factory.Get<ActivityRemoteSchedule>().ActualizeTimerSec + 1 : 3 * Hour,
                    server
                );
                var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
                table.AppendLine($"{When(now - now % 60)}  {Running(game, types)}");
            }
            Assert.DoesNotContain(game.Errors, e => e.Contains("Exception"));
            return table.ToString();
        }

        var inline = Orvane.Content.AssetBundle.ReadsInline;
        Orvane.Content.AssetBundle.ReadsInline = true;
        string offline,
            online;
        try
        {
            offline = Week(server: false);
            online = Week(server: true);
        }
        finally
        {
            Orvane.Content.AssetBundle.ReadsInline = inline;
        }
        output.WriteLine("Without a server:\n" + offline + "\nOn the dev server:\n" + online);
        Assert.Equal(offline, online);
        using var game = TestGame.New();
        foreach (var type in Served(game.Factory.Get<IConfigs>()))
        {
            var name = game.Factory.Get<IConfigs>().FindAll<ProtoActivity>(null).First(p => p.type == type).name;
            Assert.Contains(name, offline);
        }
    }

    // A player whose game server cannot be reached, and who has no schedule kept from it, meets the same events as a
    // player without a server: the device's calendar runs them until the server answers.
    [Fact]
    public void A_game_whose_server_cannot_be_reached_meets_the_devices_calendar()
    {
        // A loopback port nothing listens on.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        string Day(bool unreachable)
        {
            if (unreachable)
                SettingsLoader.Load(
                    new SettingsSources
                    {
                        Assignments =
                        [
                            "SERVER_USE=true",
                            $"SERVER_GATEWAY=http://127.0.0.1:{port}{DevServerHost.RpcPath}",
                        ],
                    }
                );
            else
                SettingsLoader.RestoreDefaults();
            using var game = TestGame.New(lessons: false, at: CycleMonday.AddMinutes(90));
            if (unreachable)
                Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().LastLoginFailed), Errors(game));
            game.Give("@item/progress/level", 13);
            Pass(game, Hour, server: false);
            Pass(game, Hour, server: false);
            Assert.False(game.Factory.Get<ActivityRemoteSchedule>().IsFirstResponseReceived);
            // The calls that find no server are warned of; nothing else goes wrong.
            Assert.DoesNotContain(game.Errors, e => e.Contains("Exception") && !e.StartsWith("warning:"));
            return Running(game, Served(game.Factory.Get<IConfigs>()));
        }

        var offline = Day(unreachable: false);
        Assert.Contains("Gull Post", offline);
        Assert.Equal(offline, Day(unreachable: true));
    }

    [Fact]
    public void A_race_moved_and_a_drop_taken_out_of_the_servers_calendar_are_followed_at_the_next_fetch()
    {
        using var game = TestGame.New(lessons: false, at: CycleMonday.AddMinutes(90));
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted), Errors(game));
        game.Give("@item/progress/level", 13);
        NextFetch(game);
        var manager = game.Factory.Get<IActivityManager>();
        var monday = CycleMonday.ToUnixTimeSeconds();
        var race = manager.FindRunningActivityByType(EnumActivityType.FAST_DERBY);
        Assert.Equal((ulong)monday, race?.FindImplementation<IActivityServerId>()?.ServerId);
        var drop = manager.FindRunningActivityByType(EnumActivityType.SUPER_DROP);
        Assert.NotNull(drop);

        var text = EventCalendar.DefaultText();
        var moved = text.Replace(
            "fast_derby/server_event\", weekly: { from: Mon 00:00, to: Wed 00:00 }",
            "fast_derby/server_event\", weekly: { from: Tue 00:00, to: Thu 00:00 }"
        );
        var dropped = moved.Replace(
            "  - { type: SUPER_DROP, event: \"@liveops/super_drop/server_event\", weekly: { from: Mon 00:00, to: Tue 00:00 } }\n",
            ""
        );
        Assert.NotEqual(text, moved);
        Assert.NotEqual(moved, dropped);
        File.WriteAllText(Server.Game.Calendar!.Path, dropped);
        NextFetch(game);
        // The race and the drop that are no longer in the calendar end now.
        Assert.True(race!.State is not (EnumActivityState.INCOMING or EnumActivityState.ACTIVE), race.State.ToString());
        Assert.True(drop!.State is not (EnumActivityState.INCOMING or EnumActivityState.ACTIVE), drop.State.ToString());

        // The race's new run is the one the schedule offers now: from Tuesday, named by its new opening. (It starts
        // once the player has seen the ended race's results, as a race after a race does.)
        Pass(game, Day);
        var item = game
            .Factory.Get<ActivityRemoteSchedule>()
            .Items.OfType<ActivityRemoteScheduleItem>()
            .Single(i => i.ActivityType == EnumActivityType.FAST_DERBY);
        Assert.True(item.IsStarted);
        Assert.Equal(
            ((ulong)(monday + Day), monday + Day, monday + 3 * Day),
            (item.ServerId, item.StartStamp, item.FinishStamp)
        );
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception"));
    }

    [Fact]
    public void A_run_written_into_the_servers_calendar_opens_the_fair_and_taking_it_out_ends_it()
    {
        WriteCalendar("  []\n");
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted), Errors(game));
        game.Give("@item/progress/level", 13);
        NextFetch(game);
        var manager = game.Factory.Get<IActivityManager>();
        IActivity? Fair() => manager.FindRunningActivityByType(EnumActivityType.M2_EVENT);
        // Neither the server nor the fair's weekly days on the device open it while a server is set.
        Assert.Null(Fair());

        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        var (start, end) = (now - 3600, now + 6 * 3600);
        WriteCalendar(
            $"  - {{ type: M2_EVENT, event: \"@liveops/event_board/server_event\", start: \"{Stamp(start)}\", end: \"{Stamp(end)}\", id: 4242 }}\n"
        );
        NextFetch(game);
        var fair = Fair();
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
        File.AppendAllText(Server.Game.Calendar!.Path, "  - { type: M2_EVENT, weekly: { from: Someday } }\n");
        NextFetch(game);
        Assert.Same(fair, Fair());

        WriteCalendar("  []\n");
        NextFetch(game);
        Assert.Null(Fair());
        Assert.DoesNotContain(game.Live<ActivityM2EventHolder>(), h => h.Node.ActiveInHierarchy);
        Assert.DoesNotContain(game.Errors, e => e.Contains("Exception"));
    }

    /// <summary>The device's clock, moved on by the seconds a test lets pass in the game.</summary>
    private sealed class MovedClock : TimeProvider
    {
        public long Moved { get; set; }

        public override DateTimeOffset GetUtcNow() => TestClock.Device.GetUtcNow().AddSeconds(Moved);
    }
}
