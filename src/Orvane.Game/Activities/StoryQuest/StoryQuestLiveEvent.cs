/*
 * Plugs the story quest into the live-event hooks for developer tweaks, the board, order sources
 * and the tour. It holds no state: progress stays in ActivityStoryQuest, and a tap on the order's
 * mark reaches it through StoryQuestInfoWindow.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Board;
using Orvane.Game.Orders;
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>Harbour Tales: its developer buttons.</summary>
[LiveEvent]
public sealed class StoryQuestLiveEvent : ILiveEvent
{
    public int Order => 40;

    public int TweaksPlace => 4;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => StoryQuestTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => StoryQuestTweaks.AddLive(ti, ctx);

    // The story mark on a story order's card opens what the story pays.
    public IDisposable? AttachToBoard(BoardEventContext board) =>
        board.Orders is { } orders
            ? new OrderTaskEventObserver(orders).Add(
                new OrderStoryQuestRewardEventObserver(() => StoryQuestInfoWindow.OpenAsync(board.Factory).Forget())
            )
            : null;

    /// <summary>
    /// The generator and the other services are read from the argument at the call, so each call
    /// builds a new source around the generator current then.
    /// </summary>
    public IEnumerable<IOrdersSource> OrderSources(LiveEventOrders orders) =>
        [
            new ActivityStoryOrder(
                orders.Activities,
                orders.Generator,
                orders.Creator,
                orders.Characters,
                orders.Configs,
                orders.Factory
            ),
        ];

    /// <summary>
    /// Reading this only builds the stop; MeetHarbourTales runs when the lambda is invoked.
    /// </summary>
    public IEnumerable<TourStop> TourStops =>
        [new("harbour-tales", TourLeg.Town, 460, tour => tour.MeetHarbourTales())];
}
