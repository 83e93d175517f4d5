/*
 * Wraps the notifications package behind a guard that demands Initialize first and only once: it
 * makes the platform, takes the first channel as the default and reports the foreground.
 * CreateNotification then hands out a notification on that channel, the caller fills it, and
 * ScheduleNotification sends it and records the id the platform answers. Scheduling, cancelling
 * and dismissing throw before Initialize, while AppPause and Dispose do nothing then.
 */
using Orvane.Schema;

namespace Orvane.Game.Notifications.Device;

/// <summary>A notification on its way to Android: the channel it goes on, whether it was scheduled, and its style.</summary>
public sealed class AndroidGameNotification : IGameNotification
{
    public const string BigTextStyle = "BigTextStyle";

    public int? Id { get; set; }

    public string Title { get; set; } = "";

    public string Body { get; set; } = "";

    public DateTime DeliveryTime { get; set; }

    public string SmallIcon { get; set; } = "";

    public string LargeIcon { get; set; } = "";

    public string DeliveredChannel { get; set; } = "";

    public bool Scheduled { get; set; }

    public string Style { get; private set; } = "";

    public void SetStyle(string style) => Style = style;
}

/// <summary>The layer over the notifications package that creates, sends, cancels and dismisses notifications.</summary>
public sealed class GameNotificationsManager(Func<INotificationsPlatform> makePlatform) : IDisposable
{
    private const string NotInitialized = "Must call Initialize() first.";

    public INotificationsPlatform? Platform { get; private set; }

    public bool Initialized { get; private set; }

    public string DefaultChannelId { get; private set; } = "";

    public void Initialize(IReadOnlyList<ConfNotificationChannel> channels)
    {
        if (Initialized)
            throw new InvalidOperationException("NotificationsManager already initialized.");
        Initialized = true;
        Platform = makePlatform();
        // The first configured channel becomes the default, so the order of the list matters; an
        // empty list leaves DefaultChannelId empty.
        if (channels.Count > 0)
            DefaultChannelId = channels[0].id.ToString();
        Platform.OnForeground();
    }

    public AndroidGameNotification CreateNotification()
    {
        RequireInitialized();
        return new AndroidGameNotification { DeliveredChannel = DefaultChannelId };
    }

    public void ScheduleNotification(IGameNotification? notification)
    {
        RequireInitialized();
        if (notification is null || Platform is null)
            return;
        if (notification is not AndroidGameNotification android)
            throw new InvalidOperationException(
                "Notification provided to ScheduleNotification isn't an AndroidGameNotification."
            );
        // A null Id lets the platform pick one. The answer is stored on the notification, so
        // sending the same object again passes that id explicitly.
        android.Id = Platform.Send(android, android.Id);
        android.Scheduled = true;
    }

    public void CancelAllNotifications()
    {
        RequireInitialized();
        Platform?.CancelAllScheduled();
    }

    public void DismissAllNotifications()
    {
        RequireInitialized();
        Platform?.DismissAllDisplayed();
    }

    public void AppPause(bool paused)
    {
        // Unlike the methods above, a pause that arrives before Initialize is ignored, since there
        // is no platform to tell.
        if (!Initialized || Platform is null)
            return;
        if (paused)
            Platform.OnBackground();
        else
            Platform.OnForeground();
    }

    public void Dispose() => Platform?.Dispose();

    private void RequireInitialized()
    {
        if (!Initialized)
            throw new InvalidOperationException(NotInitialized);
    }
}
