/*
 * Plugs the starter bonus into the developer menu and the window tour: StarterBonusTweaks adds the
 * buttons, and the tour stop runs WindowTour.MeetStarterBonus.
 */
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StarterBonus;

/// <summary>The starter gifts: its developer buttons.</summary>
[LiveEvent]
public sealed class StarterBonusLiveEvent : ILiveEvent
{
    public int Order => 170;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => StarterBonusTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops =>
        [new("starter-bonus", TourLeg.Town, 200, tour => tour.MeetStarterBonus())];
}
