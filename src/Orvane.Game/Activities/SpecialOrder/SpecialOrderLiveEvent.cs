using Orvane.Core;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Orders;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>The harbour rush: its calendar and its developer buttons.</summary>
[LiveEvent]
public sealed class SpecialOrderLiveEvent : ILiveEvent
{
    public int Order => 130;

    // The weekly calendars join in the order the week gives them their days.
    public int SchedulePlace => 3;

    public IActivitySchedule Schedule(LiveEventCalendar calendar) =>
        new ActivitySpecialOrderSchedule(
            calendar.Record<ProtoSpecialOrderSchedule>(ActivitySpecialOrderSchedule.RecordPath),
            calendar.Time,
            calendar.Configs,
            calendar.Condition,
            calendar.Factory
        );

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SpecialOrderTweaks.AddLive(ti, ctx);

    // The rush's order stands right after the story's, before the chests' and the sprint's.
    public int OrdersPlace => 41;

    public IEnumerable<IOrdersSource> OrderSources(LiveEventOrders orders) =>
        [
            new ActivitySpecialOrderWithTimer(
                orders.Activities,
                orders.Settings,
                orders.Random,
                orders.PoolLevels,
                orders.Sequences,
                new M2FieldDifficultyCalculator(
                    id => orders.Difficulties.GetDifficulty(id),
                    orders.MergeRule,
                    () => orders.Factory.Get<M2FieldItemPersistent>().Field,
                    orders.Factory.Find<M2ItemCupboard>(),
                    Shell.FactoryOptional.GetIfBound<IM2ItemInventoryBox>(orders.Factory)
                ),
                orders.Creator
            ),
        ];

    public IEnumerable<TourStop> TourStops => [new("harbour-rush", TourLeg.Town, 430, tour => tour.MeetHarbourRush())];
}
