/*
 * Connects the errands to the developer menu and the window tour: both tweak methods forward to
 * StoreGoalsTweaks, and the tour stop runs MeetStoreGoals, which starts the event through the same
 * class.
 */
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>The harbour errands: its developer buttons.</summary>
[LiveEvent]
public sealed class StoreGoalsLiveEvent : ILiveEvent
{
    public int Order => 80;

    public int TweaksPlace => 8;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => StoreGoalsTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => StoreGoalsTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("store-goals", TourLeg.Board, 30, tour => tour.MeetStoreGoals())];
}
