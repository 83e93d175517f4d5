/*
 * Connects the river to the developer menu and the window tour, passing each straight on to
 * LuckyRiverTweaks and MeetLuckyRiver without state of its own.
 */
using Orvane.Game.Tour;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The lucky river: its developer buttons.</summary>
[LiveEvent]
public sealed class LuckyRiverLiveEvent : ILiveEvent
{
    public int Order => 60;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => LuckyRiverTweaks.AddLive(ti, ctx);

    public IEnumerable<TourStop> TourStops => [new("lucky-river", TourLeg.Town, 470, tour => tour.MeetLuckyRiver())];
}
