/*
 * Checks how NotificationsManager turns suggested times into a plan, hands it to an SDK and
 * reports on it when the game returns. A test fills the static Candidates, builds a planner and
 * calls OnApplicationPause: true makes the plan, false ends it and accounts for what was
 * delivered. Time comes from a clock the test sets, and analytics go to a recorder. Scheduler
 * kinds and developer mode are static, so the constructor changes them and Dispose restores them.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Notifications;
using Orvane.Game.Tests.Orders;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Notifications;

/// <summary>Plans on a fixed local day: the game goes to the background at 08:00.</summary>
public sealed class NotificationsPlannerTests : IDisposable
{
    /// <summary>
    /// Id of the notification type record that the configured notifications point to; the planner
    /// reaches the scheduler through that record's notification_type.
    /// </summary>
    private const uint Reminder = 40;
    private static readonly DateTime Morning = new(2027, 3, 1, 8, 0, 0, DateTimeKind.Local);

    private sealed class Clock : ITimeProvider
    {
        /// <summary>
        /// Tests move this field to let time pass; planners built in the same test share the clock.
        /// </summary>
        public DateTime Local = Morning;

        public DateTime CurrentTime => Local;

        public long CurrentTimeStamp => new DateTimeOffset(Local).ToUnixTimeSeconds();
    }

    /// <summary>Suggests the candidates the test gives for its configured notification.</summary>
    private sealed class GivenScheduler(ConfLocalNotification conf, ConfLocalNotificationBaseType type)
        : NotificationScheduler(conf, type)
    {
        /// <summary>
        /// Static because the manager is given only a type and creates the schedulers itself. The
        /// key is the notification's id; Hours and Until count from 08:00, and a null Until means
        /// no deadline.
        /// </summary>
        public static readonly Dictionary<uint, List<(double Hours, double? Until)>> Candidates = new();

        public override void SuggestNotification(INotificationTimeline timeline)
        {
            // An id without candidates suggests nothing. The message id is ten times the
            // notification's, so notification 1 appears as 10 in the recorded analytics.
            foreach (var (hours, until) in Candidates.GetValueOrDefault(Conf.id) ?? [])
                timeline.AddToTimeline(
                    new Notification(
                        EnumLocalNotificationGroup.Reminder,
                        Conf,
                        Type,
                        Morning.AddHours(hours),
                        until is { } u ? Morning.AddHours(u) : null,
                        new ConfNotificationMessage
                        {
                            id = Conf.id * 10,
                            title = "Come back",
                            text = "Boats wait",
                        },
                        0
                    )
                );
        }
    }

    private sealed class Recorder : IAnalyticsReporter
    {
        public readonly List<(EnumLocalNotificationAnalytic, uint)> Actions = [];

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e)
        {
            if (e is LocalNotifications n)
                Actions.Add((n.notification_action, n.notification_message_id));
        }
    }

    private readonly Clock _clock = new();
    private readonly Recorder _recorder = new();
    private readonly LocalNotificationsSDK _sdk = new();
    /// <summary>
    /// Times may fall from 9 to 21, planned ones stand at least 3600 seconds apart, and a return
    /// within 1800 seconds of a delivery counts as lured. One object serves all planners of a test.
    /// </summary>
    private readonly ConfNotifications _conf = new()
    {
        allowed_hours = new ConfLocalTimeRange { since_h = 9, until_h = 21 },
        min_interval = 3600,
        entry_duration_to_be_lured = 1800,
        request_permission_after_levels = [3, 7],
        request_permission_periodicity = 5,
    };

    /// <summary>
    /// A copy, taken before the constructor replaces the Reminder entry; a mere reference would see
    /// the replacement and have nothing to restore.
    /// </summary>
    private readonly Dictionary<EnumLocalNotification, Type> _kinds = new(NotificationsManager.SchedulerKinds);

    private readonly bool _developer = Orvane.Game.Shell.DeveloperMode.Enabled;

    // A player's plan: a developer run marks each title with its id and time.
    public NotificationsPlannerTests()
    {
        Orvane.Game.Shell.DeveloperMode.Enabled = false;
        NotificationsManager.SchedulerKinds[EnumLocalNotification.Reminder] = typeof(GivenScheduler);
    }

    public void Dispose()
    {
        Orvane.Game.Shell.DeveloperMode.Enabled = _developer;
        // The shared dictionary is emptied and refilled in place, which also removes any kind that
        // the copy did not hold.
        NotificationsManager.SchedulerKinds.Clear();
        foreach (var (kind, type) in _kinds)
            NotificationsManager.SchedulerKinds[kind] = type;
        GivenScheduler.Candidates.Clear();
    }

    private NotificationsManager Planner(params (uint Id, int Priority)[] notifications) =>
        Planner(_sdk, notifications);

    /// <summary>
    /// Builds a started planner around the given SDK. The notifications are appended to the shared
    /// _conf, so a test that builds a second planner clears that list first, or the first one's
    /// entries would be planned again.
    /// </summary>
    private NotificationsManager Planner(INotificationsSDK sdk, params (uint Id, int Priority)[] notifications)
    {
        var configs = new MemoryConfigs();
        configs.Add(
            new ConfLocalNotificationType { id = Reminder, notification_type = EnumLocalNotification.Reminder }
        );
        foreach (var (id, priority) in notifications)
            _conf.local_notifications.Add(
                new ConfLocalNotification
                {
                    id = id,
                    type = Reminder,
                    schedule_priority = priority,
                }
            );
        var factory = new Factory();
        factory.Bind<IFactory>(factory);
        factory.Bind<IConfigs>(configs);
        factory.Bind<ConfNotifications>(_conf);
        factory.Bind<ITimeProvider>(_clock);
        var hub = new Analytic();
        // The recorder joins the hub before Initialize, so it is in place for events sent by the
        // planner.
        hub.AddReporter(_recorder);
        hub.Initialize();
        factory.Bind<Analytic>(hub);
        var planner = new NotificationsManager(factory, sdk);
        planner.Init();
        return planner;
    }

    /// <summary>
    /// Writes the plan in timeline order as id@day hour:minute, for example 2@01 09:50, so one
    /// string checks order, choice and time.
    /// </summary>
    private static string Times(NotificationsManager planner) =>
        string.Join(" ", planner.Timeline.Select(n => $"{n.NotificationId}@{n.ScheduledTime:dd HH:mm}"));

    [Theory]
    [InlineData(7.5, 9, 0)]
    [InlineData(13, 13, 0)]
    [InlineData(21, 21, 0)]
    [InlineData(21.0 + 1.0 / 60, 9, 1)]
    public void Times_move_into_the_allowed_hours(double hours, int expectedHour, int days)
    {
        // 07:30 moves up to 09:00 of the same day and 13:00 stays. 21:00 still counts as allowed,
        // while 21:01 goes to 09:00 of the next day.
        var planner = Planner();
        Assert.Equal(
            Morning.Date.AddDays(days).AddHours(expectedHour),
            planner.RestrictWithinAllowedHours(Morning.Date.AddHours(hours))
        );
    }

    [Fact]
    public void Candidates_keep_the_interval_and_the_higher_priority_goes_first_within_a_window()
    {
        GivenScheduler.Candidates[1] = [(1.5, null), (2, null)];
        GivenScheduler.Candidates[2] = [(1 + 50.0 / 60, null)];
        var planner = Planner((1, 0), (2, 5));
        planner.OnApplicationPause(true);
        // Notification 1 asks for 09:30 and 10:00, notification 2 for 09:50. Priority 5 beats 0
        // although 09:30 is earlier, so 2 takes 09:50; the two of notification 1 then follow at
        // steps of one hour, 10:50 and 11:50.
        Assert.Equal("2@01 09:50 1@01 10:50 1@01 11:50", Times(planner));
        Assert.Equal(3, _sdk.Pending.Count);
        Assert.Equal("Come back", _sdk.Pending[0].Title);
    }

    [Fact]
    public void A_desktop_with_a_notification_service_posts_each_planned_one_at_its_time_until_the_game_returns()
    {
        GivenScheduler.Candidates[1] = [(1.5, null), (2, null)];
        GivenScheduler.Candidates[2] = [(1 + 50.0 / 60, null)];
        var poster = new FakeNotifier();
        // Each delay the platform asks for lands here with a source that the test completes to let
        // its time come. The queue is concurrent because the waits may start on other threads.
        var waits = new System.Collections.Concurrent.ConcurrentQueue<(TimeSpan Wait, TaskCompletionSource Done)>();
        using var desktop = new Orvane.Game.Notifications.Device.DeviceNotificationsSDK(
            () =>
                new Orvane.Game.Notifications.Device.DesktopNotificationsPlatform(
                    poster,
                    () => _clock.Local,
                    (wait, token) =>
                    {
                        var done = new TaskCompletionSource();
                        // Cancelling the platform's token cancels the wait, which is how the test
                        // later sees that a pending notification was given up.
                        token.Register(() => done.TrySetCanceled());
                        waits.Enqueue((wait, done));
                        return done.Task;
                    }
                ),
            new Orvane.Game.Notifications.Device.DeviceOs(false, 0, false, 0),
            null
        );
        var planner = Planner(desktop, (1, 0), (2, 5));
        planner.OnApplicationPause(true);

        Assert.All(planner.Timeline, n => Assert.NotEqual("", n.SdkId));
        Assert.True(SpinWait.SpinUntil(() => waits.Count == 3, 5000));
        // Sorted by length, since the waits may be queued in any order. Counted from 08:00, the
        // plan of 09:50, 10:50 and 11:50 gives 110, 170 and 230 minutes.
        var ordered = waits.OrderBy(w => w.Wait).ToList();
        Assert.Equal([110.0, 170.0, 230.0], ordered.Select(w => w.Wait.TotalMinutes));
        // Only the shortest wait ends, so one notification is posted while two are still pending
        // when the game returns.
        ordered[0].Done.SetResult();
        Assert.True(SpinWait.SpinUntil(() => poster.Posted.Count == 1, 5000));

        // Back in the game: the shown one is taken away and the two still waiting are never posted.
        planner.OnApplicationPause(false);
        Assert.True(SpinWait.SpinUntil(() => poster.Closed.Count == 1, 5000));
        Assert.All(ordered.Skip(1), w => Assert.True(w.Done.Task.IsCanceled));
        Assert.Single(poster.Posted);
    }

    [Fact]
    public void A_session_bus_whose_posts_all_fail_says_so_once_and_the_planner_keeps_its_plan()
    {
        GivenScheduler.Candidates[1] = [(1.5, null), (2, null)];
        GivenScheduler.Candidates[2] = [(1 + 50.0 / 60, null)];
        var failing = new FailingNotifier();
        var said = new List<string>();
        // The log writer is static, so it is kept here and put back in the finally block even when
        // an assertion fails.
        var before = Log.LogWriter;
        Log.LogWriter = new TestGame.CollectingLog(said);
        try
        {
            using var desktop = new Orvane.Game.Notifications.Device.DeviceNotificationsSDK(
                () =>
                    new Orvane.Game.Notifications.Device.DesktopNotificationsPlatform(
                        failing,
                        () => _clock.Local,
                        (_, _) => Task.CompletedTask
                    ),
                new Orvane.Game.Notifications.Device.DeviceOs(false, 0, false, 0),
                null
            );
            var planner = Planner(desktop, (1, 0), (2, 5));
            planner.OnApplicationPause(true);

            Assert.True(SpinWait.SpinUntil(() => failing.Tries == 3, 5000));
            // Tries goes up before the exception is thrown and the message follows later, so a
            // short wait lets a second message appear before they are counted.
            Thread.Sleep(50);
            Assert.Single(said, l =>
                l.Contains(Orvane.Game.Notifications.Device.DesktopNotificationsPlatform.CouldNotPost)
            );
            Assert.Equal(3, planner.Timeline.Count);
            // The ids stay even though the posts failed: scheduling had handed them out, and a
            // failed post does not take them back.
            Assert.All(planner.Timeline, n => Assert.NotEqual("", n.SdkId));
        }
        finally
        {
            Log.LogWriter = before;
        }
    }

    private sealed class FailingNotifier : Orvane.Game.Notifications.Device.IDesktopNotifier
    {
        private int _tries;

        /// <summary>
        /// Read with Volatile because the test polls it from its own thread while posts may run on
        /// others.
        /// </summary>
        public int Tries => Volatile.Read(ref _tries);

        public Task<string?> Post(string title, string body)
        {
            Interlocked.Increment(ref _tries);
            // Thrown straight from the call, not returned in a faulted task, so the platform has
            // to guard the call itself as well as the await.
            throw new InvalidOperationException("notify-send: The name org.freedesktop.Notifications was not provided");
        }

        public Task Close(string id) => Task.CompletedTask;
    }

    private sealed class FakeNotifier : Orvane.Game.Notifications.Device.IDesktopNotifier
    {
        public System.Collections.Concurrent.ConcurrentQueue<string> Posted { get; } = new();
        public System.Collections.Concurrent.ConcurrentQueue<string> Closed { get; } = new();

        public Task<string?> Post(string title, string body)
        {
            Posted.Enqueue(title + "|" + body);
            // The id is the count after adding, so the first post is "1"; Close later receives
            // such an id.
            return Task.FromResult<string?>(Posted.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        public Task Close(string id)
        {
            Closed.Enqueue(id);
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void On_a_desktop_without_a_notification_service_nothing_is_posted_and_the_planner_keeps_the_plan()
    {
        GivenScheduler.Candidates[1] = [(1.5, null), (2, null)];
        GivenScheduler.Candidates[2] = [(1 + 50.0 / 60, null)];
        // A planner on the recording SDK makes the plan to compare with, from the same candidates.
        var recorded = Planner((1, 0), (2, 5));
        recorded.OnApplicationPause(true);
        _conf.local_notifications.Clear();
        using var desktop = new Orvane.Game.Notifications.Device.DeviceNotificationsSDK(
            () => new Orvane.Game.Notifications.Device.DesktopNotificationsPlatform(null, () => _clock.Local),
            new Orvane.Game.Notifications.Device.DeviceOs(false, 0, false, 0),
            null
        );
        var planner = Planner(desktop, (1, 0), (2, 5));
        planner.OnApplicationPause(true);

        Assert.Equal(Times(recorded), Times(planner));
        // Each notification stays in the timeline with an empty id, the sign that the device took
        // none of them.
        Assert.All(planner.Timeline, n => Assert.Equal("", n.SdkId));
        Assert.Equal(NotificationPermission.Allowed, desktop.Permission);
        // Back in the foreground the plan is made again from the candidates, as on a device.
        planner.OnApplicationPause(false);
        planner.OnApplicationPause(true);
        Assert.Equal(Times(recorded), Times(planner));
    }

    [Fact]
    public void A_late_candidate_past_its_deadline_is_dropped_and_the_next_one_tried()
    {
        GivenScheduler.Candidates[1] = [(2, null), (2.1, 2.5), (2.2, null)];
        var planner = Planner((1, 0));
        planner.OnApplicationPause(true);
        // 10:00 is free, and the next place is 11:00. The candidate of 10:06 had to go out by
        // 10:30 and is dropped; the one of 10:12 has no deadline and takes 11:00.
        Assert.Equal("1@01 10:00 1@01 11:00", Times(planner));

        // The last candidate dropped ends the planning.
        GivenScheduler.Candidates[1] = [(2, 1.5), (2.1, 2.05)];
        // Both candidates end before their own times: 10:00 with a deadline of 09:30, and 10:06
        // with one of 10:03. The return comes first because a second pause without it would keep
        // the old plan.
        planner.OnApplicationPause(false);
        planner.OnApplicationPause(true);
        Assert.Equal("", Times(planner));
    }

    [Fact]
    public void A_first_candidate_beyond_the_window_moves_the_slot_to_its_time()
    {
        GivenScheduler.Candidates[1] = [(6, null)];
        var planner = Planner((1, 0));
        planner.OnApplicationPause(true);
        // The only candidate is at 14:00, and the plan holds it at 15:00, one min_interval later.
        Assert.Equal("1@01 15:00", Times(planner));
    }

    [Fact]
    public void Coming_back_reports_the_delivered_ones_and_a_quick_return_as_lured_across_a_restart()
    {
        GivenScheduler.Candidates[1] = [(2, null)];
        GivenScheduler.Candidates[2] = [(4, null)];
        var planner = Planner((1, 0), (2, 0));
        planner.OnApplicationPause(true);
        var state = new DataGame();
        planner.Save(state);
        Assert.Equal(2, state.local_notifications.Count);

        // At 10:15 the notification of 10:00 is delivered and that of 12:00 is not. Fifteen
        // minutes is within the 1800 seconds, so the return is reported as Lured too.
        _clock.Local = Morning.AddHours(2.25);
        // The restarted planner has no notifications of its own, so what it reports can come only
        // from the loaded state.
        _conf.local_notifications.Clear();
        var restarted = Planner();
        restarted.Load(state);
        Assert.Equal(
            [(EnumLocalNotificationAnalytic.Send, 10u), (EnumLocalNotificationAnalytic.Lured, 10u)],
            _recorder.Actions
        );
        Assert.Empty(restarted.AnalyticsTimeline);
    }

    [Fact]
    public void Pauses_before_start_or_repeating_the_state_change_nothing()
    {
        GivenScheduler.Candidates[1] = [(2, null)];
        var planner = Planner((1, 0));
        planner.OnApplicationPause(false);
        Assert.Empty(planner.Timeline);
        planner.OnApplicationPause(true);
        // The planned 10:00 is past by now; a repeated pause must neither plan afresh nor report
        // that one as sent.
        _clock.Local = Morning.AddHours(5);
        planner.OnApplicationPause(true);
        Assert.Single(planner.Timeline);
        Assert.Empty(_recorder.Actions);
    }

    [Theory]
    [InlineData(0, 3L)]
    [InlineData(1, 7L)]
    [InlineData(2, 12L)]
    [InlineData(3, 17L)]
    [InlineData(-1, long.MaxValue)]
    public void The_permission_steps_follow_the_listed_levels_then_the_period(int index, long afterLevel)
    {
        var planner = Planner();
        var state = new DataGame();
        state.notifications_flags.request_permission_index = index;
        planner.Load(state);
        // Indexes 0 and 1 read the listed levels 3 and 7; beyond the list each step adds the
        // period of 5, so 2 gives 12 and 3 gives 17. The index -1 gives a level that no player
        // reaches.
        Assert.Equal(afterLevel, planner.GetAfterLevel());
    }

    [Fact]
    public async Task A_decided_permission_ends_all_requests()
    {
        var planner = Planner();
        var answers = new List<bool>();
        await planner.RequestNotifications(answers.Add);
        Assert.Equal([true], answers);
        // An index of -1 stands for no further requests, which is why the condition below is
        // false.
        Assert.Equal(-1, planner.RequestPermissionIndex);
        Assert.True(planner.IsAllowed());
        Assert.False(planner.CheckRequestCondition());
    }
}
