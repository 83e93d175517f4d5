/*
 * Checks when the weekly, dated, one-time and always-on schedules offer a run and when the first
 * two plan notifications. Each test sets the shared clock, asks a schedule to fill a list and
 * compares the ids and stamps it finds there. Offering does not use a run up: the same one comes
 * back on each call until its time passes or, for a one-time run, until it is archived. Archived
 * ids travel through a saved state into a newly built schedule.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tests.Orders;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class ActivitySchedulesTests
{
    private const long Day = 86400;

    /// <summary>Monday 2026-12-28 00:00 UTC.</summary>
    private static readonly long Monday = new DateTimeOffset(2026, 12, 28, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Starts at zero, far from the stamps used below, so a test has to set the time before it asks
    /// for offers or notifications.
    /// </summary>
    private readonly ManualClock _clock = new(0);
    private readonly MemoryConfigs _configs = new();

    /// <summary>
    /// Offsets are seconds from Monday 00:00 UTC, and a finish may pass seven days to reach into
    /// the next week. The config id is 900 + id, so slot 1 meets config 901 in the notification
    /// test.
    /// </summary>
    private static ConfActivityPeriodicScheduleItem Slot(uint id, long start, long finish) =>
        new()
        {
            id = id,
            proto_id = 900 + id,
            start_offset = start,
            finish_offset = finish,
        };

    /// <summary>
    /// Both notification limits apply at once: at most 3 notifications, and none further ahead than
    /// 30 days.
    /// </summary>
    private ActivityWeeklySchedule<ProtoSuperDropSchedule> Weekly(params ConfActivityPeriodicScheduleItem[] slots) =>
        new(
            new ProtoSuperDropSchedule
            {
                list = [.. slots],
                notification_amount_limit = 3,
                notification_time_limit = 30 * Day,
            },
            _clock,
            _configs,
            (_, _) => true,
            null
        );

    /// <summary>
    /// Hands over a fresh list each time, so a result holds only what the schedule offers at the
    /// current clock.
    /// </summary>
    private List<IReadOnlyActivitySchedule> Offered(IActivitySchedule schedule)
    {
        var list = new List<IReadOnlyActivitySchedule>();
        schedule.FillActivitiesToStart(list);
        return list;
    }

    [Fact]
    public void A_weekly_schedule_offers_the_slot_running_now_and_a_slot_of_last_week_that_reaches_into_this_one()
    {
        // The slots are passed out of order on purpose of the check: the offer must not depend on
        // their order in the config. Slot 3 runs from day 6 to day 8, a day into the next week.
        var schedule = Weekly(Slot(2, 2 * Day, 3 * Day), Slot(1, 0, Day), Slot(3, 6 * Day, 8 * Day));
        _clock.Now = Monday + 2 * Day + 12 * 3600;
        var offered = Assert.Single(Offered(schedule));
        Assert.Equal((2u, Monday + 2 * Day, Monday + 3 * Day), (offered.Id, offered.StartStamp, offered.FinishStamp));

        // Tuesday noon lies between the end of slot 1 and the start of slot 2. The clock also
        // steps back here, and the same schedule must cope.
        _clock.Now = Monday + Day + 12 * 3600;
        Assert.Empty(Offered(schedule));
        // The last second of slot 2 still counts, since a finish is the first second outside the
        // run.
        _clock.Now = Monday + 3 * Day - 1;
        Assert.Equal(2u, Assert.Single(Offered(schedule)).Id);

        // An hour into the next Monday both last week's slot 3 and the new week's slot 1 cover the
        // clock. Only slot 3 is offered, stamped with its start in the week before.
        _clock.Now = Monday + 7 * Day + 3600;
        schedule = Weekly(Slot(2, 2 * Day, 3 * Day), Slot(1, 0, Day), Slot(3, 6 * Day, 8 * Day));
        offered = Assert.Single(Offered(schedule));
        Assert.Equal((3u, Monday + 6 * Day), (offered.Id, offered.StartStamp));
        // Slot 3 ended at day 8 and so did slot 1 of the new week, while slot 2 opens only at day
        // 9, so nothing is left to offer.
        _clock.Now = Monday + 7 * Day + 3600 + Day;
        Assert.Empty(Offered(schedule));
        Assert.Empty(Offered(Weekly()));
    }

    [Fact]
    public void A_weekly_schedule_kept_for_weeks_offers_every_slot_every_week()
    {
        // One schedule, as the game keeps it, asked every hour for three weeks; its last slot reaches into the next
        // Monday morning, before the first slot of the week opens.
        const long Morning = 6 * 3600;
        var slots = new[]
        {
            (1u, Morning, Day),
            (2u, Day, 3 * Day),
            (3u, 3 * Day, 4 * Day),
            (4u, 5 * Day, 7 * Day + Morning),
        };
        var schedule = Weekly([.. slots.Select(s => Slot(s.Item1, s.Item2, s.Item3))]);
        var runs = new SortedSet<(long Start, uint Id)>();
        // The clock itself is the loop variable, so one schedule is asked 504 times with time only
        // moving forward.
        for (_clock.Now = Monday; _clock.Now < Monday + 21 * Day; _clock.Now += 3600)
            foreach (var item in Offered(schedule))
            {
                // InRange includes both ends; the minus one keeps the finish second out of the
                // run.
                Assert.InRange(_clock.Now, item.StartStamp, item.FinishStamp - 1);
                // The set folds the hourly repeats of a run into one entry, keyed by its start
                // relative to the first Monday.
                runs.Add((item.StartStamp - Monday, item.Id));
            }
        // Slot 4 of the week before began at day 5 - 7 = -2 and lasts until six on the first
        // Monday, so it is seen before slot 1 opens. With four slots in each of three weeks that
        // makes 13 runs.
        var expected = new SortedSet<(long, uint)> { (-2 * Day, 4) };
        for (var week = 0; week < 3; week++)
            foreach (var (id, start, _) in slots)
                expected.Add((week * 7 * Day + start, id));
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Schedules_plan_notifications_only_for_coming_runs_with_messages_up_to_their_limits()
    {
        _configs.Add(
            new ProtoActivity
            {
                id = 901,
                notification_messages = [new ConfNotificationMessage { id = 1, title = "Soon" }],
                notification_group = EnumLocalNotificationGroup.SpecialOrder,
            }
        );
        // Config 902 has no messages, so neither weekly slot 2 nor dated item 3 may plan a
        // notification.
        _configs.Add(new ProtoActivity { id = 902 });
        var weekly = Weekly(Slot(1, 0, Day), Slot(2, 2 * Day, 3 * Day));
        // Slot 1 of this week has already started, so the first notification is for next Monday.
        // The fourth Monday, 28 days after the first, would still fit the 30 days; the limit of 3
        // cuts it off.
        _clock.Now = Monday + 3600;
        var weeks = weekly.GetNotifications(0).Select(n => n.ScheduledTime).ToList();
        Assert.Equal(
            new[] { 1, 2, 3 }.Select(w => DateTimeOffset.FromUnixTimeSeconds(Monday + w * 7 * Day).LocalDateTime),
            weeks
        );

        var dated = new ActivitySchedule(
            new ProtoActivitySchedule
            {
                notification_amount_limit = 5,
                list =
                [
                    new ConfActivityScheduleItem
                    {
                        id = 1,
                        proto_id = 901,
                        start_stamp = Monday + 10,
                        finish_stamp = Monday + Day,
                    },
                    new ConfActivityScheduleItem
                    {
                        id = 2,
                        proto_id = 901,
                        start_stamp = Monday + 5000,
                        finish_stamp = Monday + Day,
                    },
                    new ConfActivityScheduleItem
                    {
                        id = 3,
                        proto_id = 902,
                        start_stamp = Monday + 6000,
                        finish_stamp = Monday + Day,
                    },
                ],
            },
            _clock,
            _configs,
            _ => true
        );
        _clock.Now = Monday;
        // Item 1 starts in 10 seconds, inside the 100 passed here, and is dropped; item 3 has no
        // message. Item 2 alone remains, though the limit would allow five.
        var notification = Assert.Single(dated.GetNotifications(100));
        Assert.Equal(
            (901u, EnumLocalNotificationGroup.SpecialOrder, "Soon"),
            (notification.SourceProtoId, notification.Group, notification.Message.title)
        );
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(Monday + 5000).LocalDateTime, notification.ScheduledTime);
    }

    [Fact]
    public void A_one_time_run_is_stamped_at_each_offer_until_archived_while_an_always_on_run_comes_back_at_once()
    {
        // The config gives a duration and no dates, so the run is stamped from the clock at each
        // offer: asked at 50 seconds, it spans 50 to 650.
        var oneTime = new ActivityOneTimeSchedule(
            new ProtoActivityOneTimeSchedule
            {
                list =
                [
                    new()
                    {
                        id = 3,
                        proto_id = 903,
                        duration = 600,
                    },
                ],
            },
            _clock,
            _configs
        );
        // An always-on run is archived by its config id, 904, and its finish stamp of -1 stands
        // for no end.
        var always = new ActivityAlwaysSchedule(new ProtoActivityAlwaysSchedule { list = [904] }, _clock);
        _clock.Now = Monday;
        Assert.Equal((Monday, Monday + 600), Stamps(Assert.Single(Offered(oneTime))));
        _clock.Now = Monday + 50;
        Assert.Equal((Monday + 50, Monday + 650), Stamps(Assert.Single(Offered(oneTime))));
        Assert.Equal((Monday + 50, -1L), Stamps(Assert.Single(Offered(always))));

        // Both are archived alike, but only the one-time run stays away; the always-on run returns
        // with a new start at 90 seconds.
        oneTime.ToArchiveById(3);
        always.ToArchiveById(904);
        _clock.Now = Monday + 90;
        Assert.Empty(Offered(oneTime));
        Assert.True(oneTime.IsArchive(3));
        Assert.Equal((Monday + 90, -1L), Stamps(Assert.Single(Offered(always))));

        var state = new DataGame();
        oneTime.Save(state);
        // Built anew from an equal config, so the loaded state is the only thing that can tell it
        // run 3 is archived.
        var relaunched = new ActivityOneTimeSchedule(
            new ProtoActivityOneTimeSchedule
            {
                list =
                [
                    new()
                    {
                        id = 3,
                        proto_id = 903,
                        duration = 600,
                    },
                ],
            },
            _clock,
            _configs
        );
        relaunched.Load(state);
        Assert.Empty(Offered(relaunched));
        // Taking the id out of the archive makes the run available again, which shows that the
        // archive alone was holding it back.
        relaunched.RemoveFromArchive(3);
        Assert.Equal(903u, Assert.Single(Offered(relaunched)).ProtoId);
    }

    /// <summary>
    /// Reads both stamps from one offered item, so a check compares a start and a finish that
    /// belong together.
    /// </summary>
    private static (long, long) Stamps(IReadOnlyActivitySchedule item) => (item.StartStamp, item.FinishStamp);
}
