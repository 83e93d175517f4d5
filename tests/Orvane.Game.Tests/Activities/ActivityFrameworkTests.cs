/*
 * Checks how activities are scheduled, ticked, archived and restored, and how the local activity
 * cache follows the player. Schedules offer items, CheckSchedules turns them into INCOMING
 * activities, and Tick moves these on to ACTIVE and finally to the archive. Tests move a manual
 * clock and rebuild the manager from a saved DataGame to act out a restart. Config and clock
 * fields are shared by the layers within one test, so a clock change or a config edit is seen by
 * each of them.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tests.Orders;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class ActivityFrameworkTests
{
    private const long Start = 1_700_000_000;
    private const uint Event = 500;
    private const uint Duration = 501;

    private readonly ManualClock _clock = new(Start);
    private readonly MemoryConfigs _configs = new();
    private readonly Factory _factory = new();
    private readonly ProtoActivityOneTimeSchedule _oneTime;

    /// <summary>
    /// The clock is bound because activity parts are made through this factory and need the time.
    /// The event refers to its duration part by id, so both entries go into the same configs.
    /// </summary>
    public ActivityFrameworkTests()
    {
        _factory.Bind<ITimeProvider>(_clock);
        // These 600 seconds decide when the event ends; the 3600 seconds of the schedule item
        // below are longer and do not.
        _configs.Add(new ProtoActivityDurationPart { id = Duration, duration = 600 });
        _configs.Add(
            new ProtoActivity
            {
                id = Event,
                strid = "@events/harbour_fair",
                type = EnumActivityType.STARTER_BONUS,
                parts = [Duration],
            }
        );
        _oneTime = new ProtoActivityOneTimeSchedule
        {
            list =
            [
                new ConfActivityOneTimeScheduleItem
                {
                    id = 1,
                    proto_id = Event,
                    duration = 3600,
                },
            ],
        };
    }

    /// <summary>A fresh game layer over the same saved state: the manager and its one-time schedule, loaded.</summary>
    private (ActivityManager manager, ActivityOneTimeSchedule schedule) Layer(DataGame state)
    {
        // Nothing is carried over from an earlier layer but the clock, the configs and the
        // factory, so whatever a test still finds afterwards came through the state.
        var source = new ActivityScheduleSource();
        var schedule = new ActivityOneTimeSchedule(_oneTime, _clock, _configs);
        source.AddSchedule(schedule);
        var registry = ActivityPartRegistry.FromAssembly(typeof(ActivityManager).Assembly);
        var manager = new ActivityManager(source, _configs, _factory, _clock, _ => true, registry);
        schedule.Load(state);
        manager.Load(state);
        return (manager, schedule);
    }

    /// <summary>
    /// Writes into a new DataGame, so rows of an earlier save cannot linger. The schedule keeps
    /// which items were used and the manager keeps the activities; a restart needs both.
    /// </summary>
    private static DataGame Saved(ActivityManager manager, ActivityOneTimeSchedule schedule)
    {
        var state = new DataGame();
        schedule.Save(state);
        manager.Save(state);
        return state;
    }

    [Fact]
    public void A_one_time_event_is_scheduled_runs_finishes_and_never_starts_again_across_saves()
    {
        var (manager, schedule) = Layer(new DataGame());
        var states = new List<EnumActivityState>();
        manager.OnActivityStateChange += (_, s) => states.Add(s);
        manager.CheckSchedules();
        var activity = Assert.Single(manager.Activities);
        // Checking the schedules only creates the activity. It takes a tick to make it ACTIVE, and
        // its item has already left the schedule's list.
        Assert.Equal((EnumActivityState.INCOMING, 1u), (activity.State, activity.Id));
        Assert.Empty(schedule.Items);

        (manager, schedule) = Layer(Saved(manager, schedule));
        manager.Tick();
        Assert.Equal(EnumActivityState.ACTIVE, Assert.Single(manager.Activities).State);
        var finish = manager.Activities[0].FindImplementation<IActivityFinish>()!;
        // The stamp is the start plus the duration part, Start + 600, and it has survived the
        // restart above.
        Assert.Equal(Start + 600, finish.FinishStamp.Value);

        (manager, schedule) = Layer(Saved(manager, schedule));
        // The finish stamp itself already counts as finished: at exactly Start + 600 the next tick
        // ends the event.
        _clock.Now = Start + 600;
        manager.CheckSchedules();
        // Checking the schedules does not end an activity, so it is still listed until the tick,
        // which then takes it all the way to ARCHIVE.
        Assert.Single(manager.Activities);
        manager.Tick();
        Assert.Empty(manager.Activities);
        Assert.Equal(EnumActivityState.ARCHIVE, Assert.Single(manager.Archive).State);

        (manager, schedule) = Layer(Saved(manager, schedule));
        manager.CheckSchedules();
        Assert.Empty(manager.Activities);
        // Only 600 of the item's 3600 seconds have passed, yet nothing starts again: the schedule
        // has kept item 1 as archived through the saves.
        Assert.True(schedule.IsArchive(1));
    }

    [Fact]
    public void One_activity_per_type_runs_and_a_broken_save_row_is_archived()
    {
        var (manager, _) = Layer(new DataGame());
        var proto = _configs.Find<ProtoActivity>(Event)!;
        Assert.True(manager.TryStartActivity(proto, new TemporaryActivitySchedule(7, Event, Start, -1)));
        // The schedule id differs (8 after 7), so the refusal comes from the running activity and
        // not from a repeated id.
        Assert.False(manager.TryStartActivity(proto, new TemporaryActivitySchedule(8, Event, Start, -1)));

        // The row claims to be ACTIVE but brings no part data, so there is no finish to restore.
        // Loading moves it to the archive under its own id and reports it, instead of failing.
        var state = new DataGame();
        state.activity.Add(
            new DataActivity
            {
                id = 3,
                proto_id = Event,
                state = EnumActivityState.ACTIVE,
            }
        );
        // Must exist before the layer is built, because the report is sent while the state is
        // loading.
        using var reports = new RemoteReports();
        (manager, _) = Layer(state);
        Assert.Empty(manager.Activities);
        Assert.Equal(3u, Assert.Single(manager.Archive).Id);
        Assert.Contains(
            "Force move to archive (3 @events/harbour_fair ACTIVE) (haveFinish: False) (id collision: 1)",
            Assert.Single(reports.Bodies)
        );
    }

    [Fact]
    public void An_activity_archived_after_its_own_tick_still_reaches_the_archive_and_is_announced()
    {
        var (manager, _) = Layer(new DataGame());
        var regatta = new ProtoActivity
        {
            id = 510,
            strid = "@events/regatta",
            type = EnumActivityType.MAIN_EVENT,
        };
        _configs.Add(regatta);
        var fair = _configs.Find<ProtoActivity>(Event)!;
        // Ids follow the order of starting: this fair gets 1, the regatta 2, and the fair started
        // in the handler 3.
        manager.DebugStartActivity(fair, Start, Start + 3600, false, 0, false);
        // Set by hand, so the first fair is already past its active time when the ticking begins.
        manager.Activities[0].ChangeState(EnumActivityState.HISTORY);
        manager.DebugStartActivity(regatta, Start, Start + 3600, false, 0, false);
        // The regatta's activation starts a new fair, which archives the old one after its tick; the regatta itself
        // is stopped in the same tick, so that tick drops what it archived.
        manager.OnActivityStateChange += (activity, state) =>
        {
            // The handler also hears the state changes of other activities and the regatta's later
            // ones. Without this check those would start further fairs.
            if (activity.Proto != regatta || state != EnumActivityState.ACTIVE)
                return;
            manager.DebugStartActivity(fair, Start, Start + 3600, false, 0, false);
            regatta.force_stop = true;
        };
        var ended = new List<uint>();
        manager.OnActivityEnded += activity => ended.Add(activity.Id);

        manager.Tick();
        // A second tick gives the manager the chance to collect an activity that was archived
        // during the first one after its own turn had passed.
        manager.Tick();

        // The regatta is announced before the older fair, and each of them once.
        Assert.Equal([2u, 1u], ended);
        Assert.Equal([2u, 1u], manager.Archive.Select(a => a.Id));
        Assert.Equal(3u, Assert.Single(manager.Activities).Id);
        // The parts of both archived activities must be gone too, or they would go on being
        // ticked.
        Assert.All(manager.Parts, p => Assert.Equal(3u, p.Activity.Id));
    }

    /// <summary>
    /// Counts the calls of the after-tick pass, which an activity makes once the Tick of its parts
    /// is through.
    /// </summary>
    private sealed class AfterTickCounter(IActivity activity) : IActivityPart, IActivityAfterTickPart
    {
        public int AfterTicks;

        public IActivity Activity { get; } = activity;

        public void Setup() { }

        public void Tick() { }

        public void AfterTick() => AfterTicks++;
    }

    private sealed class ThrowsOnce(IActivity activity) : IActivityPart
    {
        private bool _thrown;

        public IActivity Activity { get; } = activity;

        public void Setup() { }

        public void Tick()
        {
            if (_thrown)
                return;
            // Set before the throw; a line after it would not be reached, and the part would throw
            // again in the next tick.
            _thrown = true;
            throw new InvalidOperationException("the board was gone");
        }
    }

    [Fact]
    public void A_tick_that_threw_does_not_end_twice_in_the_next_one()
    {
        var activity = new Activity(1, new ProtoActivity { strid = "@events/kites" }, _clock);
        var counter = new AfterTickCounter(activity);
        // Assigned before the throwing part, so its own Tick has already run when the exception
        // cuts the pass short.
        activity.Assign(counter);
        activity.Assign(new ThrowsOnce(activity));
        // Puts the activity straight into ACTIVE, without a manager or a schedule.
        activity.RestoreState(EnumActivityState.ACTIVE);

        Assert.Throws<InvalidOperationException>(activity.Tick);
        // The exception left Tick before the after-tick pass began.
        Assert.Equal(0, counter.AfterTicks);
        activity.Tick();
        // One call, for the second tick alone. A count of 2 would mean that the failed tick's
        // pending work was carried over.
        Assert.Equal(1, counter.AfterTicks);
    }

    /// <summary>The remote error reports sent while it lives; the remote log is switched off again after.</summary>
    private sealed class RemoteReports : System.Net.Http.HttpMessageHandler, IDisposable
    {
        public List<string> Bodies { get; } = [];

        /// <summary>
        /// Passing this object as the handler means that requests are answered here and do not go
        /// out to the address.
        /// </summary>
        public RemoteReports() => RemoteErrorLog.Init("http://127.0.0.1:1/errors", "", "", "1.0", this);

        protected override Task<System.Net.Http.HttpResponseMessage> SendAsync(
            System.Net.Http.HttpRequestMessage request,
            CancellationToken cancellationToken
        )
        {
            // The body is read out while the request is still being sent, because it belongs to
            // the sender, who may dispose it afterwards.
            Bodies.Add(request.Content!.ReadAsStringAsync(cancellationToken).Result);
            return Task.FromResult(new System.Net.Http.HttpResponseMessage(System.Net.HttpStatusCode.OK));
        }

        /// <summary>
        /// HttpMessageHandler.Dispose calls this overload, so leaving the using scope detaches the
        /// static log first and only then disposes the handler it was sending through.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            RemoteErrorLog.Init("", "", "", "1.0");
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_weekly_run_that_ended_early_is_not_run_again_in_its_slot_also_after_a_restart_but_next_week()
    {
        // The fair lasts ten minutes of its Monday slot.
        var monday = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // The offsets make the slot the first 86400 seconds, one day, of each week.
        var weekly = new ProtoSuperDropSchedule
        {
            list =
            [
                new ConfActivityPeriodicScheduleItem
                {
                    id = 4,
                    proto_id = Event,
                    start_offset = 0,
                    finish_offset = 86400,
                },
            ],
        };
        var registry = ActivityPartRegistry.FromAssembly(typeof(ActivityManager).Assembly);
        // The schedule is built anew and loads nothing, so whatever is known of an ended run has
        // to come from the manager's saved activities.
        ActivityManager Weekly(DataGame state)
        {
            var source = new ActivityScheduleSource();
            source.AddSchedule(
                new Orvane.Game.Activities.SuperDrop.ActivitySuperDropSchedule(
                    weekly,
                    _clock,
                    _configs,
                    (_, _) => true,
                    null
                )
            );
            var manager = new ActivityManager(source, _configs, _factory, _clock, _ => true, registry);
            manager.Load(state);
            return manager;
        }
        DataGame Save(ActivityManager manager)
        {
            var state = new DataGame();
            manager.Save(state);
            return state;
        }

        // An hour into the slot, so the schedule has a run to offer at once.
        _clock.Now = monday + 3600;
        var manager = Weekly(new DataGame());
        manager.CheckSchedules();
        Assert.Equal(1u, Assert.Single(manager.Activities).Id);
        _clock.Now += 600;
        // The run is still INCOMING and its ten minutes are already over; two ticks at the same
        // moment take it to the archive.
        manager.Tick();
        manager.Tick();
        Assert.Equal(EnumActivityState.ARCHIVE, Assert.Single(manager.Archive).State);

        // The first pass asks the manager that ran the event, the second one rebuilt from its
        // save. The clock stands at monday + 4200, still inside the slot, so only the memory of
        // the ended run prevents a new start.
        foreach (var restart in new[] { false, true })
        {
            if (restart)
                manager = Weekly(Save(manager));
            manager.CheckSchedules();
            Assert.Empty(manager.Activities);
        }

        // Past its slot the ended run is no longer kept; next Monday's slot is a run of its own.
        _clock.Now = monday + 86400;
        // At the slot's finish the run can no longer be offered again, so saving drops its row.
        Assert.DoesNotContain(Save(manager).activity, r => r.id == 1);
        // Sixty seconds into the next slot. That Monday falls in the following year, so the week
        // is also counted across a year's end.
        _clock.Now = monday + 7 * 86400 + 60;
        manager = Weekly(Save(manager));
        manager.CheckSchedules();
        // The new run gets id 2 although the row of run 1 is no longer saved.
        Assert.Equal(2u, Assert.Single(manager.Activities).Id);
    }

    [Fact]
    public void Expiry_archives_exactly_the_expired_items()
    {
        var dated = new ProtoActivitySchedule
        {
            list =
            [
                new ConfActivityScheduleItem
                {
                    id = 1,
                    proto_id = Event,
                    start_stamp = Start,
                    finish_stamp = Start + 10_000,
                },
                new ConfActivityScheduleItem
                {
                    id = 2,
                    proto_id = Event,
                    start_stamp = Start + 10,
                    finish_stamp = Start + 100,
                },
            ],
        };
        // Item 2 closed 100 seconds ago, while item 1 has 9800 seconds left.
        _clock.Now = Start + 200;
        var schedule = new ActivitySchedule(dated, _clock, _configs);
        var ready = new List<IReadOnlyActivitySchedule>();
        // Filling the list also clears out expired items, so the later check on Items depends on
        // this call.
        schedule.FillActivitiesToStart(ready);
        Assert.Equal([1u], ready.Select(i => i.Id));
        // Item 1 is ready but stays in the list; being offered does not remove it.
        Assert.Equal([1u], schedule.Items.Select(i => i.Id));
    }
}

public class ActivityLocalCacheTests
{
    /// <summary>
    /// Single throws when there is no such file or more than one, so the lookup also proves that
    /// one player's cache does not lie beside another's.
    /// </summary>
    private static string CacheFile(TestGame game) =>
        Directory
            .GetFiles(
                game.DataFolder,
                Orvane.Game.Saves.LocalCacheFiles.FileName(typeof(DataActivityLocal)),
                SearchOption.AllDirectories
            )
            .Single();

    [Fact]
    public void The_local_cache_is_written_for_the_player_and_one_of_another_player_is_replaced()
    {
        using var game = TestGame.OnBoard();
        var save = game.Factory.Get<Orvane.Game.Saves.CustomSaveController>();
        save.SaveLocal();
        var cache = save.LocalCache;
        Assert.True(cache.LoadLocalCache<DataActivityLocal>(out var written));
        // The key ties the cache to the player it was written for.
        Assert.Equal(save.Controller.PlayerId, written!.cache_key);

        // The next player id makes the file look like somebody else's.
        cache.SaveLocalCache(new DataActivityLocal { cache_key = save.Controller.PlayerId + 1 });
        game.Restart();
        // The controller and its cache are fetched again, because those from before the restart
        // belong to the old game layer.
        var again = game.Factory.Get<Orvane.Game.Saves.CustomSaveController>();
        // The save has to overwrite the foreign file; the key read back is the current player's
        // again.
        again.SaveLocal();
        Assert.True(again.LocalCache.LoadLocalCache<DataActivityLocal>(out var replaced));
        Assert.Equal(again.Controller.PlayerId, replaced!.cache_key);
        Assert.True(File.Exists(CacheFile(game)));
    }
}
