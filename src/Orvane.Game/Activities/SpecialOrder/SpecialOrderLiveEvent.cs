using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>The harbour rush: its calendar and its developer buttons.</summary>
[LiveEvent]
public sealed class SpecialOrderLiveEvent : ILiveEvent
{
    public int Order => 130;

    public IActivitySchedule Schedule(LiveEventCalendar calendar) =>
        new ActivitySpecialOrderSchedule(
            calendar.Record<ProtoSpecialOrderSchedule>(ActivitySpecialOrderSchedule.RecordPath),
            calendar.Time,
            calendar.Configs,
            calendar.Condition,
            calendar.Factory
        );

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SpecialOrderTweaks.AddLive(ti, ctx);
}
