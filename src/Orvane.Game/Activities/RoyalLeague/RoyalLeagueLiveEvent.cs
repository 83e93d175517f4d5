/*
 * Plugs the league into the game's live events: tweaks go to RoyalLeagueTweaks, script types are
 * registered through newly created bindings that need only the type registry, and one town tour
 * stop runs the tour's MeetLeague step.
 */
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Tour;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Tweaks;
using Orvane.Script;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>The harbour league: its developer buttons and what its lesson sees.</summary>
[LiveEvent]
public sealed class RoyalLeagueLiveEvent : ILiveEvent
{
    public int Order => 150;

    public void AddLiveTweaks(TweakerInterface ti, TweaksContext ctx) => RoyalLeagueTweaks.AddLive(ti, ctx);

    public void RegisterScripts(Types types, EngineScriptBindings engine, ScriptCodec<TutorialFocusTarget?> focus) =>
        new RoyalLeagueScriptBindings().Register(types);

    public IEnumerable<TourStop> TourStops => [new("harbour-league", TourLeg.Town, 500, tour => tour.MeetLeague())];
}
