using Orvane.Schema;

namespace Orvane.Game.Notifications;

/// <summary>A candidate notification of the planning in progress, then a scheduled one.</summary>
public sealed class Notification(
    EnumLocalNotificationGroup group,
    ConfLocalNotification conf,
    ConfLocalNotificationBaseType type,
    DateTime scheduledTime,
    DateTime? invalidateTime,
    ConfNotificationMessage? message,
    uint messageSource
)
{
    public uint NotificationId { get; } = conf.id;

    public ConfLocalNotificationBaseType Type { get; } = type;

    public DateTime ScheduledTime { get; set; } = scheduledTime;

    /// <summary>The candidate must be delivered before this time, or not at all.</summary>
    public DateTime? InvalidateTime { get; } = invalidateTime;

    public ConfNotificationMessage? Message { get; } = message;

    public int Priority { get; } = conf.schedule_priority;

    public EnumNotificationChannel ChannelId { get; } = type.channel_id;

    /// <summary>The id of the prototype that caused it, 0 when none.</summary>
    public uint MessageSource { get; } = messageSource;

    public EnumLocalNotificationGroup Group { get; } = group;

    public string SdkId { get; set; } = "";
}

/// <summary>What was scheduled, kept for the delivery reports and saved with the player state.</summary>
public sealed record AnalyticNotification(
    DateTime ScheduledTime,
    uint Id,
    uint TypeProtoId,
    uint MessageId,
    string SdkId,
    uint MessageSource,
    EnumLocalNotificationGroup Group
);

/// <summary>Where schedulers hand their candidates.</summary>
public interface INotificationTimeline
{
    void AddToTimeline(Notification notification);
}

/// <summary>Suggests the candidates of one configured notification when the game goes to the background.</summary>
public abstract class NotificationScheduler(ConfLocalNotification conf, ConfLocalNotificationBaseType type)
{
    public ConfLocalNotification Conf { get; } = conf;

    public ConfLocalNotificationBaseType Type { get; } = type;

    public abstract void SuggestNotification(INotificationTimeline timeline);
}
