/*
 * Plugs the crazy cauldrons into the live events: both tweak methods forward to
 * CrazyCauldronsTweaks, and the one tour stop, on the board leg, runs WindowTour.MeetCauldrons.
 */
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>The crazy cauldrons: its developer buttons.</summary>
[LiveEvent]
public sealed class CrazyCauldronsLiveEvent : ILiveEvent
{
    public int Order => 70;

    public int TweaksPlace => 7;

    public void AddTweaks(TweakerInterface ti, TweaksContext ctx) => CrazyCauldronsTweaks.Add(ti, ctx);

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => CrazyCauldronsTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("crazy-cauldrons", TourLeg.Board, 10, tour => tour.MeetCauldrons())];
}
