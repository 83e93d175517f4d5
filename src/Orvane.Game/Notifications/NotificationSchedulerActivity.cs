/*
 * Turns the announcements of activity parts into candidates for the planner: it walks the activity
 * manager's parts, asks those that are notification sources, and hands each answer to the timeline
 * under this scheduler's Conf and Type.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Notifications;
using Orvane.Schema;

namespace Orvane.Game.Notifications;

/// <summary>Suggests the notifications that the running live events announce for their coming runs.</summary>
public sealed class NotificationSchedulerActivity(
    IActivityManager activityManager,
    ConfLocalNotification conf,
    ConfLocalNotificationBaseType type
) : NotificationScheduler(conf, type)
{
    private static readonly TaggedLogger _log = new(nameof(NotificationSchedulerActivity), true);
    private readonly IActivityManager _activityManager = activityManager;

    public override void SuggestNotification(INotificationTimeline timeline)
    {
        _log.Info("Suggest a notification ...");
        foreach (var part in _activityManager.Parts)
        {
            if (part is not IActivityNotificationSource source)
                continue;
            // The source receives the minimum delay and answers with the times; group, message and
            // invalidate time come from it too, not from Type.
            foreach (var n in source.GetNotifications(Conf.min_delay_since_session))
                timeline.AddToTimeline(
                    new Notification(n.Group, Conf, Type, n.ScheduledTime, n.InvalidateTime, n.Message, n.SourceProtoId)
                );
        }
    }
}
