using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>The harbour league: its developer buttons.</summary>
[LiveEvent]
public sealed class RoyalLeagueLiveEvent : ILiveEvent
{
    public int Order => 150;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => RoyalLeagueTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("harbour-league", TourLeg.Town, 500, tour => tour.MeetLeague())];
}
