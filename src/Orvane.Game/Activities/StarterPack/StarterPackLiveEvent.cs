/*
 * Registers the starter pack with the developer menu and the window tour, handing the work to
 * StarterPackTweaks.AddLive and the tour's MeetStarterPack method.
 */
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StarterPack;

/// <summary>The starter pack: its developer buttons.</summary>
[LiveEvent]
public sealed class StarterPackLiveEvent : ILiveEvent
{
    public int Order => 180;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => StarterPackTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("starter-pack", TourLeg.Town, 210, tour => tour.MeetStarterPack())];
}
