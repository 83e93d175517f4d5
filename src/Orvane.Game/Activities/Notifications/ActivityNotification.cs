using Orvane.Schema;

namespace Orvane.Game.Activities.Notifications;

/// <summary>One planned local notification about an activity, such as an event that starts soon.</summary>
public sealed record ActivityNotification(
    EnumLocalNotificationGroup Group,
    uint SourceProtoId,
    ConfNotificationMessage Message,
    DateTime ScheduledTime,
    DateTime? InvalidateTime
);

/// <summary>Plans notifications for its coming runs; the notification planner asks it.</summary>
public interface IActivityNotificationSource
{
    /// <summary>The notifications of the runs that start later than the given seconds from now.</summary>
    List<ActivityNotification> GetNotifications(long minDelaySinceSession);
}

/// <summary>Builds the notification of one coming run from its prototype, when the prototype has messages and its start condition holds.</summary>
public static class ActivityNotifications
{
    public static ActivityNotification? For(
        ProtoActivity? proto,
        IReadOnlyActivitySchedule item,
        Func<ProtoActivity, bool> startCondition,
        Random random
    )
    {
        if (proto is null || proto.notification_messages.Count == 0 || !startCondition(proto))
            return null;
        var message = proto.notification_messages[random.Next(proto.notification_messages.Count)];
        return new ActivityNotification(
            proto.notification_group,
            proto.id,
            message,
            LocalTime(item.StartStamp),
            LocalTime(item.FinishStamp)
        );
    }

    private static DateTime LocalTime(long stamp) => DateTimeOffset.FromUnixTimeSeconds(stamp).LocalDateTime;
}
