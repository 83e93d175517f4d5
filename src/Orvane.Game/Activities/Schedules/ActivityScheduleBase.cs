using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>A schedule of dated items: pending items sorted by start, used or expired ones in the archive.</summary>
public class ActivityScheduleBase : IActivitySchedule
{
    protected readonly List<IReadOnlyActivitySchedule> _Schedule = [];
    protected readonly List<IReadOnlyActivitySchedule> _Archive = [];
    protected readonly ITimeProvider _Time;
    protected readonly IConfigs _configs;
    private readonly IProtoActivitySchedule _protoSchedule;

    public ActivityScheduleBase(IProtoActivitySchedule protoSchedule, ITimeProvider time, IConfigs configs)
    {
        _protoSchedule = protoSchedule;
        _Time = time;
        _configs = configs;
        FillSchedule();
        PrepareSchedule();
    }

    public virtual IReadOnlyList<IReadOnlyActivitySchedule> Items => _Schedule;

    public virtual IReadOnlyList<IReadOnlyActivitySchedule> AllItems => _protoSchedule.List;

    public virtual void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest)
    {
        foreach (var item in _Schedule)
        {
            var now = _Time.CurrentTimeStamp;
            if (now < item.StartStamp)
                break;
            if (now < item.FinishStamp || item.FinishStamp < 0)
                dest.Add(item);
        }
        ArchiveExpired();
    }

    public virtual void ToArchiveById(uint id)
    {
        var index = _Schedule.FindIndex(i => i.Id == id);
        if (index < 0)
            return;
        _Archive.Add(_Schedule[index]);
        _Schedule.RemoveAt(index);
    }

    public virtual bool RemoveFromArchiveById(uint id, EnumActivityType activityType) =>
        ActivityScheduleExtensions.RemoveActivitySchedule(_Archive, id, activityType, _configs);

    protected virtual void FillSchedule()
    {
        _Schedule.Clear();
        _Schedule.AddRange(_protoSchedule.List);
    }

    protected virtual void PrepareSchedule()
    {
        _Schedule.Sort((a, b) => a.StartStamp.CompareTo(b.StartStamp));
        ArchiveExpired();
    }

    /// <summary>
    /// Moves exactly the items whose time is over to the archive: a long item that started first and still runs
    /// stays pending while a shorter one after it expires.
    /// </summary>
    private void ArchiveExpired()
    {
        var now = _Time.CurrentTimeStamp;
        for (var i = 0; i < _Schedule.Count; )
        {
            var item = _Schedule[i];
            if (now < item.StartStamp)
                break;
            if (item.FinishStamp >= 0 && now >= item.FinishStamp)
            {
                _Archive.Add(item);
                _Schedule.RemoveAt(i);
            }
            else
                i++;
        }
    }
}

/// <summary>Operations on lists of schedule items.</summary>
public static class ActivityScheduleExtensions
{
    /// <summary>Drops the last item with the id whose prototype has the given type; false when there is none.</summary>
    public static bool RemoveActivitySchedule(
        List<IReadOnlyActivitySchedule> source,
        uint activityId,
        EnumActivityType activityType,
        IConfigs configs
    )
    {
        for (var i = source.Count - 1; i >= 0; i--)
        {
            if (source[i].Id != activityId)
                continue;
            if (configs.Find<ProtoActivity>(source[i].ProtoId) is { } proto && proto.type == activityType)
            {
                source.RemoveAt(i);
                return true;
            }
        }
        return false;
    }
}
