/*
 * Plugs the save-progress offer into the developer menu and the window tour, leaving the work to
 * SaveProgressRewardTweaks and WindowTour.MeetSaveProgressOffer.
 */
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.SaveProgressReward;

/// <summary>The harbour save: its developer buttons.</summary>
[LiveEvent]
public sealed class SaveProgressRewardLiveEvent : ILiveEvent
{
    public int Order => 200;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => SaveProgressRewardTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops =>
        [new("save-progress-offer", TourLeg.Town, 230, tour => tour.MeetSaveProgressOffer())];
}
