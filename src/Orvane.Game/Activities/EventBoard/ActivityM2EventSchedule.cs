using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>The weekly runs of the event board, each with its run id.</summary>
public sealed class ActivityM2EventSchedule(
    ProtoM2EventSchedule proto,
    ITimeProvider time,
    IConfigs configs,
    Func<IConfTRELK, object?, bool> condition,
    IFactory? factory
) : ActivityWeeklySchedule<ProtoM2EventSchedule>(proto, time, configs, condition, factory, runIds: true)
{
    /// <summary>Where the content keeps the calendar's record.</summary>
    public const string RecordPath = "@liveops/event_board/schedule";
}
