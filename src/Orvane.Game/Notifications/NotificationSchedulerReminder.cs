using System.Text.Json;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Notifications;

/// <summary>
/// Suggests a daily reminder at the time of day the player started playing, for the configured number of days. A
/// start outside the configured part of the day keeps the reminders of the last start inside it that still lie ahead.
/// </summary>
public sealed class NotificationSchedulerReminder : NotificationScheduler
{
    private static readonly TaggedLogger _log = new(nameof(NotificationSchedulerReminder), true);
    private readonly ConfLocalNotification _conf;
    private readonly DateTime _startSessionTime;

    [Factory]
    public NotificationSchedulerReminder(ConfLocalNotification conf, ConfLocalNotificationBaseType type)
        : this(conf, type, DateTime.Now) { }

    /// <summary>With the start of the session given, for a test's fixed moment.</summary>
    public NotificationSchedulerReminder(
        ConfLocalNotification conf,
        ConfLocalNotificationBaseType type,
        DateTime startSessionTime
    )
        : base(conf, type)
    {
        _conf = conf;
        _startSessionTime = startSessionTime;
    }

    public static string PrefKey(uint id) => string.Format("Notif_{0}", id);

    public override void SuggestNotification(INotificationTimeline timeline)
    {
        var times = GetTimesByInterval();
        if (times.Count == 0)
            times = GetTimesByLast();
        if (times.Count == 0)
            return;
        _log.Info("Suggest a notification ...");
        foreach (var time in times)
            timeline.AddToTimeline(
                new Notification(Type.group, Conf, Type, time, null, NotificationMessages.Pick(Type), 0)
            );
    }

    /// <summary>The same time of day on each of the next days, when this session started inside the window; kept for later sessions.</summary>
    public List<DateTime> GetTimesByInterval()
    {
        var min = new TimeSpan((int)_conf.schedule_interval_min.h, (int)_conf.schedule_interval_min.m, 0);
        var max = new TimeSpan((int)_conf.schedule_interval_max.h, (int)_conf.schedule_interval_max.m, 0);
        var of = _startSessionTime.TimeOfDay;
        if (of < min || of >= max)
            return [];
        var times = new List<DateTime>();
        for (var day = 1; day <= _conf.schedule_days_count; day++)
            times.Add(_startSessionTime.AddDays(day));
        Prefs.Store.SetString(PrefKey(_conf.id), JsonSerializer.Serialize(_startSessionTime));
        return times;
    }

    /// <summary>The reminders of the last start inside the window that are still ahead of this session's start.</summary>
    public List<DateTime> GetTimesByLast()
    {
        var stored = Prefs.Store.GetString(PrefKey(_conf.id), "");
        if (string.IsNullOrEmpty(stored))
            return [];
        DateTime last;
        try
        {
            last = JsonSerializer.Deserialize<DateTime>(stored);
        }
        catch (JsonException)
        {
            _log.Warn("An unreadable reminder start is ignored: " + stored);
            return [];
        }
        var times = new List<DateTime>();
        for (var day = 0; day < _conf.schedule_days_count; day++)
        {
            last = last.AddDays(1);
            if (last > _startSessionTime)
                times.Add(last);
        }
        return times;
    }
}
