using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>
/// Runs that happen once: each item starts whenever the manager accepts it and lasts its duration from then. The
/// used items are kept in the player state, so a finished one-time event never starts again.
/// </summary>
public sealed class ActivityOneTimeSchedule : IActivitySchedule, IPersistent<DataGame>
{
    private readonly ProtoActivityOneTimeSchedule _protoSchedule;
    private readonly List<ActivityOneTimeScheduleItem> _schedule = [];
    private readonly List<IReadOnlyActivitySchedule> _archive = [];
    private readonly ITimeProvider _time;
    private readonly IConfigs _configs;

    public ActivityOneTimeSchedule(ProtoActivityOneTimeSchedule protoSchedule, ITimeProvider time, IConfigs configs)
    {
        _protoSchedule = protoSchedule;
        _time = time;
        _configs = configs;
        FillSchedule();
    }

    public IReadOnlyList<IReadOnlyActivitySchedule> Items => _schedule;

    public IReadOnlyList<IReadOnlyActivitySchedule> AllItems => _protoSchedule.list;

    public void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest)
    {
        // One by one: a list of the items' own type is not a collection of the list's, so AddRange would enumerate it
        // through a boxed enumerator at every check of the schedules.
        foreach (var item in _schedule)
        {
            item.Setup();
            dest.Add(item);
        }
    }

    public void ToArchiveById(uint id)
    {
        var index = _schedule.FindIndex(i => i.Id == id);
        if (index < 0)
            return;
        _archive.Add(_schedule[index]);
        _schedule.RemoveAt(index);
    }

    public bool RemoveFromArchiveById(uint id, EnumActivityType activityType) =>
        ActivityScheduleExtensions.RemoveActivitySchedule(_archive, id, activityType, _configs);

    /// <summary>Takes an item out of the archive, and offers it again while the configuration still lists it.</summary>
    public void RemoveFromArchive(uint id)
    {
        var index = _archive.FindIndex(i => i.Id == id);
        if (index < 0)
            return;
        _archive.RemoveAt(index);
        if (_protoSchedule.list.Find(c => c.id == id) is { } conf)
            _schedule.Add(Pending(conf));
    }

    public bool IsArchive(uint id) => _archive.Exists(i => i.Id == id);

    public bool IsReady() => true;

    public void Load(DataGame dataGame)
    {
        _archive.Clear();
        FillSchedule();
        foreach (var row in dataGame.activity_one_time_schedule)
            ToArchiveById(row.id);
    }

    public void Save(DataGame dataGame)
    {
        dataGame.activity_one_time_schedule.Clear();
        foreach (var item in _archive)
            dataGame.activity_one_time_schedule.Add(new DataActivitySchedule { id = item.Id, proto_id = item.ProtoId });
    }

    private void FillSchedule()
    {
        _schedule.Clear();
        foreach (var conf in _protoSchedule.list)
            _schedule.Add(Pending(conf));
    }

    private ActivityOneTimeScheduleItem Pending(ConfActivityOneTimeScheduleItem conf) => new(conf, _time);
}
