using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;
using Orvane.Schema;

namespace Orvane.Game.Notifications.Device;

/// <summary>The system the game runs on, as far as notifications care.</summary>
public readonly record struct DeviceOs(bool IsAndroid, int AndroidApiLevel, bool IsiOS, int IOSVersion)
{
    public static DeviceOs Current =>
        new(
            Platform.IsAndroid(),
            Platform.IsAndroid() ? ReadAndroidApiLevel() : 0,
            Platform.IsiOS(),
            Platform.GetIOSVersion()
        );

    /// <summary>
    /// Android above API level 18, iOS 10.0 or later (as the numeric code of its version), or a desktop, whose
    /// package says itself whether it can post.
    /// </summary>
    public bool OSIsSupported =>
        IsAndroid && AndroidApiLevel > 18
        || IsiOS && IOSVersion >= VersionUtils.GetCode("10.0", 2)
        || !IsAndroid && !IsiOS;

    // A device that cannot say its level is treated as one too old for notifications.
    private static int ReadAndroidApiLevel()
    {
        try
        {
            return Platform.GetAndroidApiLevel();
        }
        catch (PlatformNotSupportedException)
        {
            return 0;
        }
    }
}

/// <summary>
/// Puts the planner's notifications on the device and answers its questions about them. On a system that cannot
/// post notifications nothing is scheduled and the planner keeps each one with an empty id; off Android, posting
/// counts as permitted.
/// </summary>
public sealed class DeviceNotificationsSDK : INotificationsSDK
{
    private const string ChannelsBridge = "com.zembrook.utils.notifications.NotificationUtilsBridge";
    private static readonly TaggedLogger _log = new("Notifications", true);

    private readonly Func<INotificationsPlatform> _makePlatform;
    private readonly DeviceOs _os;
    private readonly IAndroidBridge? _android;
    private GameNotificationsManager? _impl;

    public DeviceNotificationsSDK(Func<INotificationsPlatform> makePlatform, DeviceOs os, IAndroidBridge? android)
    {
        _makePlatform = makePlatform;
        _os = os;
        _android = android;
    }

    public NotificationPermission Permission =>
        !_os.IsAndroid ? NotificationPermission.Allowed
        : _impl?.Platform is { } platform ? platform.PermissionStatus
        : NotificationPermission.NotRequested;

    public void Init(IReadOnlyList<ConfNotificationChannel> channels)
    {
        _log.Debug("Init");
        foreach (var channel in channels)
            CreateAndroidChannel(channel.id.ToString(), channel.name, channel.description, channel.sound);
        _impl = new GameNotificationsManager(_makePlatform);
        _impl.Initialize([]);
        _impl.DismissAllNotifications();
    }

    public string ScheduleNotification(string title, string body, string channel, DateTime deliveryTime)
    {
        if (!_os.OSIsSupported || _impl?.Platform is not { CanPost: true })
        {
            _log.Debug("Notification SDK Doesn't support your OS version. Notification ignored.");
            return "";
        }
        var notification = _impl!.CreateNotification();
        notification.Title = title;
        notification.Body = body;
        notification.DeliveryTime = deliveryTime;
        notification.SmallIcon = "icon_notification";
        notification.LargeIcon = "icon_notification_large";
        _log.Debug("Scheduling a notification '{0}' - '{1}' at {2}, channel: {3}", title, body, deliveryTime, channel);
        notification.DeliveredChannel = channel;
        notification.SetStyle(AndroidGameNotification.BigTextStyle);
        _impl.ScheduleNotification(notification);
        return notification.Id?.ToString(CultureInfo.InvariantCulture) ?? "";
    }

    public bool HasBeenClicked(string sdkId) =>
        _os.IsAndroid
        && int.TryParse(sdkId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
        && _impl?.Platform?.LastNotificationIntentId == id;

    public void Pause(bool paused)
    {
        _impl?.AppPause(paused);
        if (!paused)
            ResetNotifications();
    }

    public void ResetNotifications()
    {
        if (_impl is not { Initialized: true } impl)
            return;
        impl.DismissAllNotifications();
        impl.CancelAllNotifications();
    }

    public async Task<NotificationPermission> RequestNotificationPermission(CancellationToken token)
    {
        if (_impl?.Platform is not { } platform)
            return Permission;
        await platform.RequestPermission(token);
        return platform.PermissionStatus == NotificationPermission.Allowed
            ? NotificationPermission.Allowed
            : platform.PermissionStatus;
    }

    public void Dispose()
    {
        if (_impl is not { Initialized: true } impl)
            return;
        impl.AppPause(true);
        impl.Dispose();
        _impl = null;
    }

    // Channels exist from Android 8 on; the game's own utility creates them.
    private void CreateAndroidChannel(string id, string name, string description, string sound)
    {
        if (!_os.IsAndroid || _os.AndroidApiLevel < 26 || _android is null)
            return;
        _android.CallStatic(ChannelsBridge, "CreateNotificationsChannel", id, name, description, sound);
    }
}
