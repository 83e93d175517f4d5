using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>Lists every activity of the configuration for the developer tools, one hour from its creation; it never offers a start.</summary>
public sealed class ActivityDebugSchedule : IActivitySchedule
{
    private readonly List<ActivityDebugScheduleItem> _items = [];

    public ActivityDebugSchedule(IConfigs configs, ITimeProvider time)
    {
        var start = time.CurrentTimeStamp;
        foreach (var proto in configs.FindAll<ProtoActivity>(null))
            _items.Add(new ActivityDebugScheduleItem(proto, start));
    }

    public IReadOnlyList<IReadOnlyActivitySchedule> Items => _items;

    public IReadOnlyList<IReadOnlyActivitySchedule> AllItems => _items;

    public void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest) { }

    public void ToArchiveById(uint id) { }

    public bool RemoveFromArchiveById(uint id, EnumActivityType activityType) => true;
}
