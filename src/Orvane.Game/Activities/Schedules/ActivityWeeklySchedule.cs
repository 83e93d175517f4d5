using Orvane.Core;
using Orvane.Game.Activities.Notifications;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>
/// Slots that repeat every week, each an offset from Monday 00:00 UTC; a check offers the one slot that runs now. A
/// slot of last week whose end reaches into this week still counts.
/// </summary>
public class ActivityWeeklySchedule<TProto> : IActivitySchedule, IActivityNotificationSource
    where TProto : ProtoActivityWeeklySchedule
{
    public const long Week = 604800;

    private readonly ITimeProvider _time;
    private readonly List<Element> _elements = [];
    private readonly List<ActivityNotification> _notifications = [];
    private readonly TProto _proto;
    private readonly IConfigs _configs;
    private readonly Func<IConfTRELK, object?, bool> _condition;
    private readonly IFactory? _factory;
    private readonly Random _random = new();
    private long _startOfWeekStamp;
    private long _nextWeekTimeStamp;

    public ActivityWeeklySchedule(
        TProto proto,
        ITimeProvider time,
        IConfigs configs,
        Func<IConfTRELK, object?, bool> condition,
        IFactory? factory,
        bool runIds = false
    )
    {
        _proto = proto;
        _time = time;
        _configs = configs;
        _condition = condition;
        _factory = factory;
        foreach (var conf in proto.list)
            _elements.Add(new Element(conf, runIds));
        _elements.Sort(
            (a, b) =>
                a.StartStamp != b.StartStamp
                    ? a.StartStamp.CompareTo(b.StartStamp)
                    : a.FinishStamp.CompareTo(b.FinishStamp)
        );
    }

    public IReadOnlyList<IReadOnlyActivitySchedule> Items => _elements;

    public IReadOnlyList<IReadOnlyActivitySchedule> AllItems => _elements;

    public void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest)
    {
        if (FindCurrentActivitySchedule() is { } current)
            dest.Add(current);
    }

    public void ToArchiveById(uint id) { }

    public bool RemoveFromArchiveById(uint id, EnumActivityType activityType) => false;

    /// <summary>00:00 UTC of the Monday on or before today, kept until the week is over.</summary>
    public long GetStartOfWeek()
    {
        if (_startOfWeekStamp != 0 && NowUtcSeconds() < _nextWeekTimeStamp)
            return _startOfWeekStamp;
        var now = NowUtc();
        var monday = now.Date.AddDays(-(((int)now.DayOfWeek - (int)DayOfWeek.Monday + 7) % 7));
        _startOfWeekStamp = new DateTimeOffset(monday, TimeSpan.Zero).ToUnixTimeSeconds();
        _nextWeekTimeStamp = _startOfWeekStamp + Week;
        return _startOfWeekStamp;
    }

    /// <summary>
    /// The slot that runs now: one of last week whose end reaches into this week, else the first of this week that has
    /// begun and not ended. The same schedule is asked week after week, so every look starts from the week's own
    /// slots rather than from where the last look stopped.
    /// </summary>
    public IReadOnlyActivitySchedule? FindCurrentActivitySchedule()
    {
        if (_elements.Count == 0)
            return null;
        var x = NowUtcSeconds();
        var weekStart = GetStartOfWeek();
        foreach (var element in _elements)
        {
            element.SetupTime(-1, weekStart);
            if (element.StartStamp <= x && x < element.FinishStamp)
                return element;
        }
        // The slots not chosen are left on this week, where anyone reading their stamps expects them.
        IReadOnlyActivitySchedule? current = null;
        foreach (var element in _elements)
        {
            element.SetupTime(0, weekStart);
            if (current is null && element.StartStamp <= x && x < element.FinishStamp)
                current = element;
        }
        return current;
    }

    public List<ActivityNotification> GetNotifications(long minDelaySinceSession)
    {
        _notifications.Clear();
        if (_elements.Count == 0)
            return _notifications;
        var x = NowUtcSeconds();
        var weekStart = GetStartOfWeek();
        for (var week = 0; ; week++)
        {
            if (_notifications.Count >= _proto.notification_amount_limit)
                return _notifications;
            foreach (var element in _elements)
            {
                element.SetupTime(week, weekStart);
                if (x + minDelaySinceSession >= element.StartStamp)
                    continue;
                if (
                    x + _proto.notification_time_limit <= element.StartStamp
                    || _notifications.Count >= _proto.notification_amount_limit
                )
                    return _notifications;
                var notification = ActivityNotifications.For(
                    _configs.Find<ProtoActivity>(element.ProtoId),
                    element,
                    proto => _condition(proto.start_condition, _factory),
                    _random
                );
                if (notification is not null)
                    _notifications.Add(notification);
            }
        }
    }

    private DateTime NowUtc() => _time.CurrentTime.ToUniversalTime();

    private double NowUtcSeconds() => (NowUtc() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>
    /// One weekly slot; its stamps follow the week it was last set up for. A slot with run ids names each run by the
    /// moment it starts, which is what an event that speaks of its run as the server's (the event board) needs.
    /// </summary>
    public sealed class Element(ConfActivityPeriodicScheduleItem conf, bool runIds = false) : IReadOnlyActivitySchedule
    {
        public const long WEEK = Week;

        private long _weekOffset;
        private long _startOfWeekStamp;

        public uint Id { get; } = conf.id;

        public uint ProtoId { get; } = conf.proto_id;

        public long StartStamp => CalculateStamp(conf.start_offset);

        public long FinishStamp => CalculateStamp(conf.finish_offset);

        public bool HasServerId => runIds;

        public ulong ServerId => runIds ? (ulong)Math.Max(0, StartStamp) : 0;

        public long CalculateStamp(long mondayOffset) => mondayOffset + _startOfWeekStamp + _weekOffset * WEEK;

        public void SetupTime(long weekOffset, long startOfWeekStamp)
        {
            _weekOffset = weekOffset;
            _startOfWeekStamp = startOfWeekStamp;
        }
    }
}
