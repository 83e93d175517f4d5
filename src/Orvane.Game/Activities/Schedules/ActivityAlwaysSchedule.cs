/*
 * Builds one item per configured id and hands out those same items at every check, stamped anew
 * each time. No archive is kept, so a started or finished run does not take its item off later
 * offers.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>Activities that are always on offer: every check offers each of them, started now and with no end.</summary>
public sealed class ActivityAlwaysSchedule : IActivitySchedule
{
    private readonly List<ActivityAlwaysScheduleItem> _schedule = [];

    public ActivityAlwaysSchedule(ProtoActivityAlwaysSchedule proto, ITimeProvider time)
    {
        foreach (var protoId in proto.list)
            _schedule.Add(new ActivityAlwaysScheduleItem(protoId, time));
    }

    public IReadOnlyList<IReadOnlyActivitySchedule> Items => _schedule;

    public IReadOnlyList<IReadOnlyActivitySchedule> AllItems => _schedule;

    public void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest)
    {
        foreach (var item in _schedule)
        {
            // Stamped before it is handed over: start becomes the current time and finish -1,
            // where both were 0 before the first check.
            item.Setup();
            dest.Add(item);
        }
    }

    public void ToArchiveById(uint id) { }

    public bool RemoveFromArchiveById(uint id, EnumActivityType activityType) => false;
}
