using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tests.Orders;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class ActivityRemoteScheduleTests
{
    private const long Start = 1_700_000_000;
    private const uint Derby = 700;

    private readonly ManualClock _clock = new(Start);
    private readonly MemoryConfigs _configs = new();
    private readonly ProtoActivityRemoteSchedule _config = new()
    {
        error_retry_timer_sec = 60,
        actualize_timer_sec = 600,
        remote_schedules =
        [
            new ConfRemoteScheduleItem { activity_type = EnumActivityType.FAST_DERBY, default_config = Derby },
        ],
    };
    private Func<GET_EVENTS_SCHEDULE, Task<(bool, bool)>> _answer = _ => Task.FromResult((true, false));
    private GET_EVENTS_SCHEDULE.Response? _cached;
    private readonly ActivityManager _manager;

    public ActivityRemoteScheduleTests()
    {
        _configs.Add(new ProtoActivity { id = Derby, type = EnumActivityType.FAST_DERBY });
        _configs.Add(new ProtoActivity { id = 701, type = EnumActivityType.MAIN_EVENT });
        var registry = ActivityPartRegistry.FromAssembly(typeof(ActivityManager).Assembly);
        _manager = new ActivityManager(
            new ActivityScheduleSource(),
            _configs,
            new Factory(),
            _clock,
            _ => true,
            registry
        );
    }

    private ActivityRemoteSchedule Schedule() =>
        new(_config, _clock, _configs, _manager, (rpc, _) => _answer(rpc), () => _cached, r => _cached = r, () => 5);

    private Func<GET_EVENTS_SCHEDULE, Task<(bool, bool)>> Answer(params GameEvent[] events) =>
        rpc =>
        {
            rpc.rsp.status = GetEventsScheduleStatus.Success;
            rpc.rsp.schedule = [.. events];
            return Task.FromResult((false, false));
        };

    private static GameEvent Event(
        ulong id,
        uint proto,
        long start,
        long finish,
        EnumActivityType type = EnumActivityType.FAST_DERBY
    ) =>
        new()
        {
            id = id,
            type = type,
            proto_id = proto,
            start_time = start,
            finish_time = finish,
        };

    private static List<IReadOnlyActivitySchedule> Offered(IActivitySchedule schedule)
    {
        var list = new List<IReadOnlyActivitySchedule>();
        schedule.FillActivitiesToStart(list);
        return list;
    }

    // Without a clock the schedule cannot judge a calendar: it asks the server nothing, and an answer handed to it is
    // set aside whole rather than half taken, so nothing is offered or kept.
    [Fact]
    public async Task Without_a_clock_the_schedule_asks_nothing_and_sets_an_answer_aside()
    {
        var asked = 0;
        var answer = Answer(Event(12, Derby, Start, Start + 900));
        _answer = rpc =>
        {
            asked++;
            return answer(rpc);
        };
        var schedule = new ActivityRemoteSchedule(
            _config,
            null,
            _configs,
            _manager,
            (rpc, _) => _answer(rpc),
            () => _cached,
            r => _cached = r,
            () => 5
        );
        await schedule.TryGetSchedule(true);
        var rpc = new GET_EVENTS_SCHEDULE();
        await answer(rpc);
        schedule.ApplyScheduleFromServer(rpc);

        Assert.Equal(0, asked);
        Assert.False(schedule.KnowsSchedule);
        Assert.Empty(Offered(schedule));
        Assert.All(schedule.Items, i => Assert.Equal(0UL, i.ServerId));
        Assert.Null(_cached);
    }

    [Fact]
    public void The_first_event_of_a_type_is_offered_after_its_start_once_per_server_id_also_after_a_restart()
    {
        _answer = Answer(
            Event(11, 0, Start, Start + 100),
            Event(12, Derby, Start, Start + 900),
            Event(13, 701, Start, Start + 900)
        );
        var schedule = Schedule();
        Assert.Equal(ActivityRemoteSchedule.State.Cooldown, schedule.CurrentState);
        Assert.Empty(Offered(schedule));
        _clock.Now = Start + 1;
        var item = Assert.Single(Offered(schedule));
        Assert.Equal((Derby, 11UL, Start + 100), (item.ProtoId, item.ServerId, item.FinishStamp));

        schedule.ToArchiveById(item.Id);
        Assert.Empty(Offered(schedule));
        var state = new DataGame();
        schedule.Save(state);
        Assert.NotNull(_cached);
        _answer = _ => Task.FromResult((true, false));
        var restarted = Schedule();
        restarted.Load(state);
        Assert.Empty(Offered(restarted));

        _answer = Answer(Event(14, Derby, Start, Start + 900));
        _clock.Now = Start + 61;
        Assert.Equal(14UL, Assert.Single(Offered(restarted)).ServerId);
        restarted.ToArchiveById(Derby);
        Assert.Equal([14UL], restarted.ArchiveCache.activities.Select(a => a.id));
    }

    // The server lists two runs of a type, one after the other: once the first is over the second is offered from
    // the same answer, before the next one is asked for, and a fresh answer that still lists the first leaves the
    // second running.
    [Fact]
    public void The_run_after_the_current_one_is_offered_from_the_same_answer_once_the_current_one_is_over()
    {
        _answer = Answer(Event(11, Derby, Start, Start + 100), Event(12, Derby, Start + 100, Start + 900));
        var schedule = Schedule();
        _clock.Now = Start + 1;
        var first = Assert.Single(Offered(schedule));
        Assert.Equal((11UL, Start, Start + 100), (first.ServerId, first.StartStamp, first.FinishStamp));
        schedule.ToArchiveById(first.Id);
        Assert.Empty(Offered(schedule));

        _clock.Now = Start + 101;
        var second = Assert.Single(Offered(schedule));
        Assert.Equal((12UL, Start + 100, Start + 900), (second.ServerId, second.StartStamp, second.FinishStamp));
        var proto = _configs.Find<ProtoActivity>(Derby)!;
        _manager.DebugStartActivity(proto, second.StartStamp, second.FinishStamp, true, second.ServerId, false);
        schedule.ToArchiveById(second.Id);

        _clock.Now = Start + 650;
        Offered(schedule);
        var finish = _manager.Activities[0].FindImplementation<IActivityFinish>()!;
        Assert.Equal(Start + 900, finish.FinishStamp.Value);
        _clock.Now = Start + 900;
        Assert.Empty(Offered(schedule));
    }

    // Each run of one answer starts once: the next run takes over at the second the current one ends, and with the
    // clock put back into a run the player has already left behind, that run is not offered a second time.
    [Fact]
    public void A_run_already_followed_by_the_next_one_is_not_offered_again_when_the_clock_goes_back()
    {
        _answer = Answer(Event(11, Derby, Start, Start + 100), Event(12, Derby, Start + 100, Start + 900));
        var schedule = Schedule();
        _clock.Now = Start + 50;
        schedule.ToArchiveById(Assert.Single(Offered(schedule)).Id);
        _clock.Now = Start + 100;
        Assert.Empty(Offered(schedule));
        _clock.Now = Start + 101;
        var second = Assert.Single(Offered(schedule));
        Assert.Equal(12UL, second.ServerId);
        schedule.ToArchiveById(second.Id);

        _clock.Now = Start + 50;
        Assert.Empty(Offered(schedule));
        _clock.Now = Start + 200;
        Assert.Empty(Offered(schedule));
    }

    [Fact]
    public void A_fresh_answer_ends_a_running_event_that_is_gone_and_a_failing_call_only_waits_to_retry()
    {
        var proto = _configs.Find<ProtoActivity>(Derby)!;
        _manager.DebugStartActivity(proto, Start, Start + 5000, true, 11, false);
        var finish = _manager.Activities[0].FindImplementation<IActivityFinish>()!;

        _answer = _ => throw new InvalidOperationException("no route");
        var schedule = Schedule();
        Assert.Equal(ActivityRemoteSchedule.State.Cooldown, schedule.CurrentState);
        Assert.Equal(Start + 5000, finish.FinishStamp.Value);
        // A wait cut short by a cancellation thrown from the call waits to retry too, and never ends the event.
        _answer = _ => throw new TaskCanceledException();
        var cancelled = Schedule();
        Assert.Equal(ActivityRemoteSchedule.State.Cooldown, cancelled.CurrentState);
        Assert.Equal(Start + 5000, finish.FinishStamp.Value);
        cancelled.Dispose();

        _answer = Answer(Event(11, Derby, Start, Start + 5000));
        _clock.Now = Start + 59;
        Offered(schedule);
        Assert.Null(_cached);
        _clock.Now = Start + 60;
        Offered(schedule);
        Assert.NotNull(_cached);
        Assert.Equal(Start + 5000, finish.FinishStamp.Value);

        // The run is the server's: its schedule started it, as the archive keeps.
        schedule.ArchiveCache.activities.Add(new() { activity_type = EnumActivityType.FAST_DERBY, id = 11 });
        _answer = Answer(Event(12, Derby, Start + 700, Start + 9000));
        _clock.Now = Start + 660;
        var (errors, _) = Logged(() => Offered(schedule));
        Assert.Equal(Start + 659, finish.FinishStamp.Value);
        // A server's run gone from its schedule is a fault worth reporting.
        Assert.Single(errors, l => l.StartsWith("error: ") && l.Contains("finish event forced"));
    }

    private static (List<string> Errors, List<string> Lines) Logged(Action act)
    {
        var errors = new List<string>();
        var lines = new List<string>();
        var previous = Orvane.Core.Log.LogWriter;
        Orvane.Core.Log.LogWriter = new TestGame.CollectingLog(errors, lines);
        try
        {
            act();
        }
        finally
        {
            Orvane.Core.Log.LogWriter = previous;
        }
        return (errors, lines);
    }

    // A run the device's calendar started while the server could not be reached has no server id, or an id of the
    // device's own calendar (the fair's weekly runs): the server's first answer ends it on its next tick like any run
    // no longer on the schedule, and the server's own run of that time is offered once it has gone.
    [Theory]
    [InlineData(false, 0UL)]
    [InlineData(true, 77UL)]
    public void A_run_from_the_devices_calendar_is_ended_by_the_first_answer_and_the_servers_run_follows_it(
        bool hasId,
        ulong id
    )
    {
        var proto = _configs.Find<ProtoActivity>(Derby)!;
        _manager.DebugStartActivity(proto, Start - 50, Start + 500, hasId, id, false);
        var finish = _manager.Activities[0].FindImplementation<IActivityFinish>()!;

        _answer = Answer(Event(11, Derby, Start - 60, Start + 400), Event(12, Derby, Start + 400, Start + 900));
        ActivityRemoteSchedule schedule = null!;
        var (errors, lines) = Logged(() => schedule = Schedule());
        Assert.True(schedule.IsFirstResponseReceived);
        Assert.Equal(Start - 1, finish.FinishStamp.Value);
        // The expected hand-over is told, not reported as a fault.
        Assert.Contains(lines, l => l.Contains("finish event forced"));
        Assert.DoesNotContain(errors, l => l.Contains("finish event forced"));
        Assert.Empty(schedule.ArchiveCache.activities);
        Assert.Equal(11UL, Assert.Single(Offered(schedule)).ServerId);
    }

    // The home screen lists its event icons again when the first answer arrives, and so starts the server's runs it
    // brought without waiting for the next screen or minute.
    [Fact]
    public void The_first_answer_of_a_run_asks_the_home_screen_to_count_its_icons_again()
    {
        var asked = 0;
        void OnAsked(Orvane.Game.Lobby.NeedUpdateIconsEvent _) => asked++;
        EventBus.Subscribe<Orvane.Game.Lobby.NeedUpdateIconsEvent>(OnAsked);
        try
        {
            _answer = _ => Task.FromResult((true, false));
            var schedule = Schedule();
            Assert.False(schedule.IsFirstResponseReceived);

            // Other tests may ask too, in parallel: only that this answer asked is certain.
            _answer = Answer(Event(11, Derby, Start - 60, Start + 400));
            _clock.Now = Start + 60;
            Offered(schedule);
            Assert.True(schedule.IsFirstResponseReceived);
            Assert.True(asked >= 1);
        }
        finally
        {
            EventBus.Unsubscribe<Orvane.Game.Lobby.NeedUpdateIconsEvent>(OnAsked);
        }
    }

    // The server's word on the calendar stands while an answer of this run or a kept one still holds a run; once the
    // kept runs have all ended, and with no answer since, the schedule is unknown again.
    [Fact]
    public void The_schedule_is_known_from_a_kept_answer_until_its_runs_end_and_from_any_answer_of_the_run()
    {
        _answer = _ => Task.FromResult((true, false));
        Assert.False(Schedule().KnowsSchedule);

        _cached = new GET_EVENTS_SCHEDULE.Response { schedule = [Event(11, Derby, Start - 100, Start + 100)] };
        var kept = Schedule();
        Assert.True(kept.KnowsSchedule);
        _clock.Now = Start + 100;
        Assert.False(kept.KnowsSchedule);

        _answer = Answer();
        _clock.Now = Start + 200;
        Offered(kept);
        Assert.True(kept.KnowsSchedule);
    }

    [Fact]
    public void A_kept_answer_is_offered_at_launch_without_a_server_and_bad_events_are_dropped()
    {
        _configs.Add(new ProtoActivity { id = 702, type = EnumActivityType.MAIN_EVENT });
        _cached = new GET_EVENTS_SCHEDULE.Response
        {
            status = GetEventsScheduleStatus.Success,
            schedule =
            [
                Event(20, 702, Start - 10, Start + 900),
                Event(21, 999, Start - 10, Start + 900),
                Event(22, 0, Start - 10, Start + 900),
            ],
        };
        var schedule = Schedule();
        Assert.False(schedule.IsFirstResponseReceived);
        var item = Assert.Single(Offered(schedule));
        Assert.Equal((Derby, 22UL), (item.ProtoId, item.ServerId));
        Assert.Equal([22UL], ((ActivityRemoteScheduleItem)schedule.Items[0]).ScheduleItems.Select(e => e.id));

        // Nothing to apply leaves the kept schedule and the retry wait as they were.
        schedule.ApplyScheduleFromServer(null);
        Assert.Equal(22UL, Assert.Single(Offered(schedule)).ServerId);
    }

    // A request sent before the player has a session with the server (the first one, made as the game starts) fails
    // as expected and is only asked again; one that fails with a session to the real server is an error.
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_failed_request_is_an_error_only_when_it_had_a_session_with_the_server(bool session, int errors)
    {
        var logged = new List<string>();
        var previous = Orvane.Core.Log.LogWriter;
        Orvane.Core.Log.LogWriter = new TestGame.CollectingLog(logged);
        try
        {
            var schedule = new ActivityRemoteSchedule(
                _config,
                _clock,
                _configs,
                _manager,
                (rpc, _) => _answer(rpc),
                () => _cached,
                r => _cached = r,
                () => 5,
                () => session
            );
            Assert.Equal(ActivityRemoteSchedule.State.Cooldown, schedule.CurrentState);
        }
        finally
        {
            Orvane.Core.Log.LogWriter = previous;
        }
        Assert.Equal(errors, logged.Count(l => l.StartsWith("error: ") && l.Contains("result is FALSE")));
        Assert.DoesNotContain(logged, l => l.StartsWith("warning: ") && l.Contains("result is FALSE"));
    }
}
