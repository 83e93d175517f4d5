using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>The harbour chain: its calendar and its developer buttons.</summary>
[LiveEvent]
public sealed class PaymentChainLiveEvent : ILiveEvent
{
    public int Order => 190;

    // The weekly calendars join in the order the week gives them their days.
    public int SchedulePlace => 2;

    public IActivitySchedule Schedule(LiveEventCalendar calendar) =>
        new ActivityPaymentChainSchedule(
            calendar.Record<ProtoPaymentChainSchedule>(ActivityPaymentChainSchedule.RecordPath),
            calendar.Time,
            calendar.Configs,
            calendar.Condition,
            calendar.Factory
        );

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => PaymentChainTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops =>
        [new("payment-chain", TourLeg.Town, 220, tour => tour.MeetPaymentChain())];
}
