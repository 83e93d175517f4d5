using Orvane.Core;

namespace Orvane.Game.Notifications.Device;

/// <summary>
/// The notifications package of a desktop: the system has no local notifications the game could post, so it says so
/// once and posts nothing. The planner keeps its plan (each notification with an empty device id) and plans again at
/// each pause, as it does wherever posting is not possible.
/// </summary>
public sealed class DesktopNotificationsPlatform : INotificationsPlatform
{
    public const string CannotPost =
        "This desktop cannot post notifications: the planner keeps its plan, and nothing is shown";

    private static readonly TaggedLogger _log = new("Notifications", true);

    public NotificationPermission PermissionStatus => NotificationPermission.NotRequested;

    public bool CanPost => false;

    public int? LastNotificationIntentId => null;

    public int Send(AndroidGameNotification notification, int? explicitId) =>
        throw new PlatformNotSupportedException(CannotPost);

    public void CancelAllScheduled() { }

    public void DismissAllDisplayed() { }

    private bool _said;

    // Said once, when the planner first brings the game to the foreground.
    public void OnForeground()
    {
        if (_said)
            return;
        _said = true;
        _log.Info(CannotPost);
    }

    public void OnBackground() { }

    public Task RequestPermission(CancellationToken token) => Task.CompletedTask;

    public void Dispose() { }
}
