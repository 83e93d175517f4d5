using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The gull post: its calendar and its developer buttons.</summary>
[LiveEvent]
public sealed class SuperDropLiveEvent : ILiveEvent
{
    public int Order => 90;

    // The weekly calendars join in the order the week gives them their days.
    public int SchedulePlace => 4;

    public int TweaksPlace => 9;

    public IActivitySchedule Schedule(LiveEventCalendar calendar) =>
        new ActivitySuperDropSchedule(
            calendar.Record<ProtoSuperDropSchedule>(ActivitySuperDropSchedule.RecordPath),
            calendar.Time,
            calendar.Configs,
            calendar.Condition,
            calendar.Factory
        );

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => SuperDropTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SuperDropTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("super-drop", TourLeg.Board, 20, tour => tour.MeetSuperDrop())];
}
