/*
 * Plugs the sprint into the shared live-event lists: its developer buttons, its order source and
 * its tour stop. Each call of OrderSources builds a new ActivitySprintOrdersSource from the
 * services it is handed.
 */
using Orvane.Game.Orders;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>The sprint orders: its developer buttons.</summary>
[LiveEvent]
public sealed class SprintOrdersLiveEvent : ILiveEvent
{
    public int Order => 110;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SprintOrdersTweaks.AddLive(ti, ctx);

    public int OrdersPlace => 43;

    public IEnumerable<IOrdersSource> OrderSources(LiveEventOrders orders) =>
        [new ActivitySprintOrdersSource(orders.Activities, orders.Creator, orders.Settings, orders.PoolLevels)];

    public IEnumerable<TourStop> TourStops =>
        [new("sprint-orders", TourLeg.Town, 440, tour => tour.MeetSprintOrders())];
}
