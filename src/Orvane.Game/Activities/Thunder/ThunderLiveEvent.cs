/*
 * Joins thunder to the developer menu through ThunderTweaks and to the window tour, whose stop
 * runs MeetThunder in the town leg.
 */
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.Thunder;

/// <summary>Thunder: its developer buttons.</summary>
[LiveEvent]
public sealed class ThunderLiveEvent : ILiveEvent
{
    public int Order => 100;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => ThunderTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("thunder", TourLeg.Town, 420, tour => tour.MeetThunder())];
}
