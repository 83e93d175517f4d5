using Orvane.Schema;

namespace Orvane.Game.Notifications;

/// <summary>Whether the player lets the game post notifications.</summary>
public enum NotificationPermission
{
    NotRequested = 0,
    Allowed = 1,
    Denied = 2,
}

/// <summary>The device's local notifications: channels, one pending schedule, and what the player did with them.</summary>
public interface INotificationsSDK : IDisposable
{
    NotificationPermission Permission { get; }

    void Init(IReadOnlyList<ConfNotificationChannel> channels);

    /// <summary>Going to the background keeps the schedule; coming back cancels every pending notification.</summary>
    void Pause(bool paused);

    /// <summary>Removes every pending and displayed notification.</summary>
    void ResetNotifications();

    /// <summary>Schedules one notification; the answer is its id on the device, empty when it cannot be posted.</summary>
    string ScheduleNotification(string title, string body, string channel, DateTime deliveryTime);

    bool HasBeenClicked(string sdkId);

    Task<NotificationPermission> RequestNotificationPermission(CancellationToken token);
}
