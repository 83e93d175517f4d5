using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>The seaside fair: its calendar and its developer buttons.</summary>
[LiveEvent]
public sealed class EventBoardLiveEvent : ILiveEvent
{
    public int Order => 140;

    // The weekly calendars join in the order the week gives them their days.
    public int SchedulePlace => 5;

    public IActivitySchedule Schedule(LiveEventCalendar calendar) =>
        new ActivityM2EventSchedule(
            calendar.Record<ProtoM2EventSchedule>(ActivityM2EventSchedule.RecordPath),
            calendar.Time,
            calendar.Configs,
            calendar.Condition,
            calendar.Factory
        );

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => EventBoardTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("seaside-fair", TourLeg.Town, 490, tour => tour.MeetSeasideFair())];
}
