using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>The weekly slots of the fast derby.</summary>
public sealed class ActivityFastDerbySchedule(
    ProtoFastDerbySchedule proto,
    ITimeProvider time,
    IConfigs configs,
    Func<IConfTRELK, object?, bool> condition,
    IFactory? factory
) : ActivityWeeklySchedule<ProtoFastDerbySchedule>(proto, time, configs, condition, factory)
{
    /// <summary>Where the content keeps the calendar's record.</summary>
    public const string RecordPath = "@fast_derby/schedule";
}
