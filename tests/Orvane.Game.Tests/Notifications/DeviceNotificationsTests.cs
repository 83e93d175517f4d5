/*
 * Checks how DeviceNotificationsSDK turns the game's notification calls into calls on a platform
 * package and, on Android, on the system bridge. The package is made through a factory and
 * replaced here by a recording one, so the tests can compare the order of lifecycle calls and the
 * notifications sent. Init comes before scheduling, pausing and click queries.
 */
using Orvane.Game.Notifications;
using Orvane.Game.Notifications.Device;
using Orvane.Game.Tests.Publisher;
using Orvane.Schema;

namespace Orvane.Game.Tests.Notifications;

public sealed class DeviceNotificationsTests
{
    /// <summary>
    /// Calls holds the lifecycle calls in order; notifications go to Sent and a permission request
    /// is not logged, so lists compared with Calls leave both out.
    /// </summary>
    private sealed class Package : INotificationsPlatform
    {
        public readonly List<string> Calls = [];
        public readonly List<AndroidGameNotification> Sent = [];
        public int? Opened;

        public NotificationPermission PermissionStatus { get; set; } = NotificationPermission.NotRequested;

        public bool CanPost { get; set; } = true;

        public int? LastNotificationIntentId => Opened;

        /// <summary>
        /// Without an explicit id the number is 100 plus the count after adding, so the first
        /// notification gets 101, the id the test expects back as text.
        /// </summary>
        public int Send(AndroidGameNotification notification, int? explicitId)
        {
            Sent.Add(notification);
            return explicitId ?? 100 + Sent.Count;
        }

        public void CancelAllScheduled() => Calls.Add("cancel");

        public void DismissAllDisplayed() => Calls.Add("dismiss");

        public void OnForeground() => Calls.Add("foreground");

        public void OnBackground() => Calls.Add("background");

        public Task RequestPermission(CancellationToken token)
        {
            PermissionStatus = NotificationPermission.Allowed;
            return Task.CompletedTask;
        }

        public void Dispose() => Calls.Add("dispose");
    }

    private static readonly DeviceOs Android26 = new(true, 26, false, 0);

    private static readonly ConfNotificationChannel Energy = new()
    {
        id = EnumNotificationChannel.Energy,
        name = "Energy",
        description = "Full again",
        sound = "bell",
    };

    [Fact]
    public void An_android_device_gets_its_channels_and_big_text_notifications_and_a_return_clears_them()
    {
        var package = new Package();
        var android = new RecordingAndroid();
        using var device = new DeviceNotificationsSDK(() => package, Android26, android);
        device.ResetNotifications();
        // A reset before Init must not reach the package, which would otherwise show a cancel or
        // dismiss here.
        Assert.Empty(package.Calls);

        device.Init([Energy]);
        Assert.Equal(
            [
                "com.zembrook.utils.notifications.NotificationUtilsBridge.CreateNotificationsChannel(Energy, Energy, Full again, bell)",
            ],
            android.Calls
        );
        // Init alone brings the game to the foreground and dismisses what is displayed; scheduled
        // notifications are cancelled only on the return from a pause, as checked below.
        Assert.Equal(["foreground", "dismiss"], package.Calls);

        var when = new DateTime(2026, 12, 30, 10, 0, 0);
        Assert.Equal("101", device.ScheduleNotification("Refill", "Your energy is full", "Energy", when));
        var sent = Assert.Single(package.Sent);
        Assert.Equal(
            (
                "Refill",
                "Your energy is full",
                when,
                "Energy",
                AndroidGameNotification.BigTextStyle,
                "icon_notification"
            ),
            (sent.Title, sent.Body, sent.DeliveryTime, sent.DeliveredChannel, sent.Style, sent.SmallIcon)
        );

        package.Calls.Clear();
        // The log was cleared first, so the list shows this pause and return alone: one call on
        // leaving, three on coming back.
        device.Pause(true);
        device.Pause(false);
        Assert.Equal(["background", "foreground", "dismiss", "cancel"], package.Calls);
    }

    [Theory]
    [InlineData("101", 101, true)]
    [InlineData("101", 102, false)]
    [InlineData("abc", 101, false)]
    [InlineData("", null, false)]
    public void Only_the_notification_that_opened_the_game_counts_as_clicked(string id, int? opened, bool clicked)
    {
        // Opened plays the numeric id the system hands over at launch, while the game asks with a
        // string: "101" matches 101 but not 102, and "abc" matches no number.
        var package = new Package { Opened = opened };
        using var device = new DeviceNotificationsSDK(() => package, Android26, null);
        device.Init([]);
        Assert.Equal(clicked, device.HasBeenClicked(id));
    }

    [Fact]
    public void A_desktop_posts_through_a_package_that_can_asks_nothing_and_counts_as_permitted()
    {
        var package = new Package();
        var android = new RecordingAndroid();
        using var device = new DeviceNotificationsSDK(() => package, default, android);
        device.Init([Energy]);
        Assert.NotEqual("", device.ScheduleNotification("Refill", "Full", "Energy", DateTime.Now));
        Assert.Single(package.Sent);
        Assert.Empty(android.Calls);
        // The package still says NotRequested, so this answer comes from the SDK's own rule for a
        // desktop.
        Assert.Equal(NotificationPermission.Allowed, device.Permission);
        Assert.False(new DeviceOs(true, 18, false, 0).OSIsSupported);

        // A device whose notifications package cannot post is refused: a desktop without a service, or Android.
        foreach (var os in new[] { default, Android26 })
        {
            var mute = new Package { CanPost = false };
            using var refused = new DeviceNotificationsSDK(() => mute, os, null);
            refused.Init([]);
            // A refusal is told by an empty id, not by an exception, and nothing may reach the
            // package.
            Assert.Equal("", refused.ScheduleNotification("Refill", "Full", "Energy", DateTime.Now));
            Assert.Empty(mute.Sent);
        }
    }
}
