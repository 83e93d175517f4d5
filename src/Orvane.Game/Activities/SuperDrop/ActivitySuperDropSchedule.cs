using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The weekly slots of the super drop.</summary>
public sealed class ActivitySuperDropSchedule(
    ProtoSuperDropSchedule proto,
    ITimeProvider time,
    IConfigs configs,
    Func<IConfTRELK, object?, bool> condition,
    IFactory? factory
) : ActivityWeeklySchedule<ProtoSuperDropSchedule>(proto, time, configs, condition, factory)
{
    /// <summary>Where the content keeps the calendar's record.</summary>
    public const string RecordPath = "@liveops/super_drop/schedule";
}
