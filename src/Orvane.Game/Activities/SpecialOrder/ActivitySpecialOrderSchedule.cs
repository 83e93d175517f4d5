using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>The weekly slots of the special order.</summary>
public sealed class ActivitySpecialOrderSchedule(
    ProtoSpecialOrderSchedule proto,
    ITimeProvider time,
    IConfigs configs,
    Func<IConfTRELK, object?, bool> condition,
    IFactory? factory
) : ActivityWeeklySchedule<ProtoSpecialOrderSchedule>(proto, time, configs, condition, factory)
{
    /// <summary>Where the content keeps the calendar's record.</summary>
    public const string RecordPath = "@liveops/special_order/schedule";
}
