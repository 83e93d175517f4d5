using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>Activities that are always on offer: every check offers each of them, started now and with no end.</summary>
public sealed class ActivityAlwaysSchedule : IActivitySchedule
{
    private readonly List<IReadOnlyActivitySchedule> _schedule = [];
    private readonly ITimeProvider _time;

    public ActivityAlwaysSchedule(ProtoActivityAlwaysSchedule proto, ITimeProvider time)
    {
        _time = time;
        foreach (var protoId in proto.list)
            _schedule.Add(new TemporaryActivitySchedule(protoId, protoId, 0, -1));
    }

    public IReadOnlyList<IReadOnlyActivitySchedule> Items => _schedule;

    public IReadOnlyList<IReadOnlyActivitySchedule> AllItems => _schedule;

    public void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest)
    {
        var now = _time.CurrentTimeStamp;
        for (var i = 0; i < _schedule.Count; i++)
            _schedule[i] = new TemporaryActivitySchedule(_schedule[i].Id, _schedule[i].ProtoId, now, -1);
        dest.AddRange(_schedule);
    }

    public void ToArchiveById(uint id) { }

    public bool RemoveFromArchiveById(uint id, EnumActivityType activityType) => false;
}
