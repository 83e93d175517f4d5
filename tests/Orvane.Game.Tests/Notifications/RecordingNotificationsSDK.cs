/*
 * Stands in for a device's notification service by keeping schedules in memory. Scheduling adds an
 * entry to a pending list, logs it and hands back a new id. Resetting, resuming from pause and
 * disposing all empty that list, so a test reads it between those calls.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Game.Notifications;
using Orvane.Schema;

namespace Orvane.Game.Tests.Notifications;

/// <summary>A device that keeps what the planner schedules, for the planner's tests; none is ever shown or clicked.</summary>
public sealed class LocalNotificationsSDK : INotificationsSDK
{
    private static readonly TaggedLogger _log = new("LocalNotifications", true);

    private readonly List<(string Id, string Title, string Channel, DateTime Time)> _pending = [];
    /// <summary>
    /// Keeps counting when the pending list is cleared, so an id is not handed out twice by one
    /// instance.
    /// </summary>
    private int _lastId;

    public NotificationPermission Permission => NotificationPermission.Allowed;

    /// <summary>What would be on the device now, in scheduling order.</summary>
    public IReadOnlyList<(string Id, string Title, string Channel, DateTime Time)> Pending => _pending;

    public void Init(IReadOnlyList<ConfNotificationChannel> channels) =>
        _log.Info(
            "Notifications are local on this device: schedules are kept and logged, never shown. Channels: "
                + string.Join(", ", channels.Select(c => c.name))
        );

    public void Pause(bool paused)
    {
        // Only coming back from pause clears the schedules; pausing keeps them, so a test can look
        // at what was planned while away.
        if (!paused)
            _pending.Clear();
    }

    public void ResetNotifications() => _pending.Clear();

    public string ScheduleNotification(string title, string body, string channel, DateTime deliveryTime)
    {
        // The count is raised before use, so the first id is "local-1".
        var id = "local-" + ++_lastId;
        _pending.Add((id, title, channel, deliveryTime));
        _log.Info(
            "Scheduling a notification '"
                + title
                + "' on "
                + channel
                + " for "
                + deliveryTime.ToString("dd.MM.yyyy HH:mm:ss", CultureInfo.InvariantCulture)
        );
        return id;
    }

    public bool HasBeenClicked(string sdkId) => false;

    public Task<NotificationPermission> RequestNotificationPermission(CancellationToken token) =>
        Task.FromResult(NotificationPermission.Allowed);

    public void Dispose() => _pending.Clear();
}
