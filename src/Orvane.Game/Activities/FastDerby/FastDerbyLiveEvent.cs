using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>The regatta: its calendar and its developer buttons.</summary>
[LiveEvent]
public sealed class FastDerbyLiveEvent : ILiveEvent
{
    public int Order => 50;

    // The weekly calendars join in the order the week gives them their days.
    public int SchedulePlace => 1;

    public int TweaksPlace => 2;

    public IActivitySchedule Schedule(LiveEventCalendar calendar) =>
        new ActivityFastDerbySchedule(
            calendar.Record<ProtoFastDerbySchedule>(ActivityFastDerbySchedule.RecordPath),
            calendar.Time,
            calendar.Configs,
            calendar.Condition,
            calendar.Factory
        );

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => FastDerbyTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => FastDerbyTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("fast-derby", TourLeg.Town, 480, tour => tour.MeetFastDerby())];
}
