using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Notifications.Device;
using Orvane.Game.Publisher.Android;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Notifications;

/// <summary>The notifications' share of the container: the settings record, the device and the planner.</summary>
public static class NotificationsBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfNotifications>(() =>
            factory.Get<IConfigs>().Find<ConfNotifications>(NotificationsManager.ConfigPath)
            ?? throw new InvalidOperationException("Invalid config: " + NotificationsManager.ConfigPath)
        );
        factory.BindCreator<INotificationsSDK>(() =>
            new DeviceNotificationsSDK(
                // A phone here has no notifications package of ours yet; a desktop posts through its session's
                // notification service, on the clock the planner plans by.
                () =>
                    Platform.IsAndroid() || Platform.IsiOS()
                        ? new NoNotificationsPlatform()
                        : new DesktopNotificationsPlatform(SessionBusNotifier.Find(), () =>
                            DateTimeOffset
                                .FromUnixTimeSeconds(factory.Get<ITimeProvider>().CurrentTimeStamp)
                                .LocalDateTime
                        ),
                DeviceOs.Current,
                Platform.IsAndroid() ? AndroidBridge.Current : null
            )
        );
        factory.BindCreator<NotificationsManager>(() =>
            new NotificationsManager(factory, factory.Get<INotificationsSDK>())
        );
    }

    /// <summary>Start-up's step "Init notifications", after the save has been loaded.</summary>
    public static void Start(IFactory factory)
    {
        using (new ProfilingTimer("Init notifications"))
            factory.Get<NotificationsManager>().Init();
    }
}
