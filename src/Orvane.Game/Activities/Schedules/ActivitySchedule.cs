/*
 * Adds notifications and saving to the base class's dated schedule. The base constructor already
 * fills and sorts the pending items from the config, before any load. Load rebuilds both lists
 * from the config and the saved ids; Save writes only the archive, as pending items can be derived
 * again.
 */
using Orvane.Core;
using Orvane.Game.Activities.Notifications;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>Runs at fixed dates; the used and expired items are kept in the player state, so a run never repeats.</summary>
public sealed class ActivitySchedule(
    ProtoActivitySchedule protoSchedule,
    ITimeProvider time,
    IConfigs configs,
    Func<IConfTRELK, bool>? condition = null
) : ActivityScheduleBase(protoSchedule, time, configs), IPersistent<DataGame>, IActivityNotificationSource
{
    /// <summary>
    /// Shared by all calls: the next one clears the list an earlier caller may still hold.
    /// </summary>
    private readonly List<ActivityNotification> _notifications = [];
    private readonly Random _random = new();

    /// <summary>The coming runs that start later than the given delay, up to the schedule's limit, in start order.</summary>
    public List<ActivityNotification> GetNotifications(long minDelaySinceSession)
    {
        _notifications.Clear();
        var now = _Time.CurrentTimeStamp;
        foreach (var item in _Schedule)
        {
            if (_notifications.Count >= protoSchedule.notification_amount_limit)
                break;
            // With now 1000 and a delay of 60, a start at 1060 is skipped and 1061 kept.
            if (item.StartStamp <= now + minDelaySinceSession)
                continue;
            var notification = ActivityNotifications.For(
                _configs.Find<ProtoActivity>(item.ProtoId),
                item,
                proto => condition?.Invoke(proto.start_condition) ?? true,
                _random
            );
            if (notification is not null)
                _notifications.Add(notification);
        }
        return _notifications;
    }

    public void Load(DataGame dataGame)
    {
        _Archive.Clear();
        // ToArchiveById searches only pending items, so the full list must be back first; saved
        // ids gone from the config are ignored.
        FillSchedule();
        foreach (var row in dataGame.activity_schedule)
            ToArchiveById(row.id);
        // The refill restored the config's order, which GetNotifications and the expiry check
        // cannot use.
        PrepareSchedule();
    }

    public void Save(DataGame dataGame)
    {
        dataGame.activity_schedule.Clear();
        // Load reads back only the id.
        foreach (var item in _Archive)
            dataGame.activity_schedule.Add(
                new DataActivityScheduleByDate
                {
                    id = item.Id,
                    proto_id = item.ProtoId,
                    start_stamp = item.StartStamp,
                    finish_stamp = item.FinishStamp,
                }
            );
    }
}
