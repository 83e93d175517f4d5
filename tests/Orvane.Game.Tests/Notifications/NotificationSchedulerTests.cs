/*
 * Checks when reminders and the energy refill are proposed. The first tests call the reminder
 * scheduler directly with a chosen start time; it remembers a start in Prefs, so successive calls
 * in one test build on each other. The last test goes through NotificationsManager in a whole game
 * and reads its timeline.
 */
using Orvane.Core;
using Orvane.Game.Notifications;
using Orvane.Schema;

namespace Orvane.Game.Tests.Notifications;

public sealed class NotificationSchedulerTests : IDisposable
{
    private static readonly DateTime Day = new(2027, 3, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the store in use before
    /// the in-memory one replaces it, and Dispose can put it back.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;

    private sealed class Collected : INotificationTimeline
    {
        public readonly List<Notification> All = [];

        public void AddToTimeline(Notification notification) => All.Add(notification);
    }

    private static readonly ConfLocalNotification Evening = new()
    {
        id = 3,
        schedule_interval_min = new ConfLocalNotificationTimeInterval { h = 18 },
        schedule_interval_max = new ConfLocalNotificationTimeInterval { h = 23 },
        schedule_days_count = 3,
    };

    private static readonly ConfLocalNotificationType Texts = new()
    {
        group = EnumLocalNotificationGroup.Reminder,
        messages =
        [
            new ConfNotificationMessage
            {
                id = 11,
                title = "Tide",
                text = "Boats wait",
            },
        ],
    };

    public NotificationSchedulerTests() => Prefs.Store = new MemoryPreferences();

    public void Dispose() => Prefs.Store = _previous;

    private static List<DateTime> Remind(DateTime start)
    {
        var timeline = new Collected();
        new NotificationSchedulerReminder(Evening, Texts, start).SuggestNotification(timeline);
        Assert.All(timeline.All, n => Assert.Equal(11u, n.Message?.id));
        return [.. timeline.All.Select(n => n.ScheduledTime)];
    }

    [Fact]
    public void A_start_inside_the_window_is_reminded_on_the_next_days_and_a_later_start_outside_keeps_what_is_ahead()
    {
        var start = Day.AddHours(19.5);
        // 19:30 lies between 18 and 23, so it is stored as the start, and schedule_days_count of 3
        // gives 19:30 on each of the next three days, not on the first.
        Assert.Equal([start.AddDays(1), start.AddDays(2), start.AddDays(3)], Remind(start));

        // Two days later 08:00 is outside the window, so the stored 19:30 stays. The first
        // reminder is already past; those of days two and three remain.
        Assert.Equal([start.AddDays(2), start.AddDays(3)], Remind(Day.AddDays(2).AddHours(8)));
        // The window's end counts as outside it, so the stored start is not replaced.
        Assert.Equal([start.AddDays(3)], Remind(Day.AddDays(2).AddHours(23)));
        Assert.Empty(Remind(Day.AddDays(5).AddHours(8)));
    }

    [Fact]
    public void A_first_start_outside_the_window_or_an_unreadable_stored_start_reminds_of_nothing()
    {
        Assert.Empty(Remind(Day.AddHours(8)));
        Prefs.Store.SetString(NotificationSchedulerReminder.PrefKey(3), "\"not a date\"");
        Assert.Empty(Remind(Day.AddHours(8)));
    }

    [Fact]
    public void Going_to_the_background_with_energy_spent_plans_its_refill_and_the_daily_reminder()
    {
        using var game = TestGame.New();
        var planner = game.Factory.Get<NotificationsManager>();
        planner.OnApplicationPause(true);
        Assert.DoesNotContain(planner.Timeline, n => n.Group == EnumLocalNotificationGroup.Energy);
        // The return is needed before the next pause, because a repeated pause leaves the plan as
        // it was.
        planner.OnApplicationPause(false);

        game.Give("@item/stocks/energy", -10);
        planner.OnApplicationPause(true);
        var energy = Assert.Single(planner.Timeline, n => n.Group == EnumLocalNotificationGroup.Energy);
        Assert.Equal(EnumNotificationChannel.Energy, energy.ChannelId);
        // Now is read later than the planning moment, so the bound of 1800 seconds is loosened by
        // 5 to allow for the time between.
        Assert.True(energy.ScheduledTime >= DateTime.Now.AddSeconds(1800 - 5));
        Assert.DoesNotContain(game.Errors, e => e.Contains("scheduler"));
        // A desktop cannot post notifications: the plan is kept, with no device ids.
        Assert.All(planner.Timeline, n => Assert.Equal("", n.SdkId));
    }
}
