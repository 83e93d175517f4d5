namespace Orvane.Game.Notifications.Device;

/// <summary>A notification as the device's notifications package takes it.</summary>
public interface IGameNotification
{
    int? Id { get; set; }

    string Title { get; set; }

    string Body { get; set; }

    DateTime DeliveryTime { get; set; }

    string SmallIcon { get; set; }

    string LargeIcon { get; set; }
}

/// <summary>
/// The device's local notifications package: it posts, cancels and dismisses notifications, knows which one opened
/// the game, and asks the player for permission.
/// </summary>
public interface INotificationsPlatform : IDisposable
{
    NotificationPermission PermissionStatus { get; }

    /// <summary>Whether the package can post at all; nothing is sent to one that cannot.</summary>
    bool CanPost { get; }

    /// <summary>The id of the notification that opened the game, if one did.</summary>
    int? LastNotificationIntentId { get; }

    /// <summary>Posts at the notification's time; with no explicit id the package picks one and answers it.</summary>
    int Send(AndroidGameNotification notification, int? explicitId);

    void CancelAllScheduled();

    void DismissAllDisplayed();

    void OnForeground();

    void OnBackground();

    Task RequestPermission(CancellationToken token);
}

/// <summary>
/// The notifications package of a device that has none, as a desktop: nothing can be posted, nothing opened the
/// game, and the player is never asked.
/// </summary>
public sealed class NoNotificationsPlatform : INotificationsPlatform
{
    public NotificationPermission PermissionStatus => NotificationPermission.NotRequested;

    public bool CanPost => false;

    public int? LastNotificationIntentId => null;

    public int Send(AndroidGameNotification notification, int? explicitId) =>
        throw new PlatformNotSupportedException("This device has no notifications package");

    public void CancelAllScheduled() { }

    public void DismissAllDisplayed() { }

    public void OnForeground() { }

    public void OnBackground() { }

    public Task RequestPermission(CancellationToken token) => Task.CompletedTask;

    public void Dispose() { }
}
