using Orvane.Game.Activities.Parts;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>The developer menu's league buttons: a league on this device from now, points, its standings, its end.</summary>
public static class RoyalLeagueTweaks
{
    public const string EventPath = "@liveops/royal_league/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Harbour league",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 259200)),
                ("Add 100 points", () => EventTweaks.Part<ActivityScore>(ctx, EventPath)?.DebugChangeScore(100)),
                ("Show standings", () => EventTweaks.Part<ActivityRoyalLeague>(ctx, EventPath)?.OpenLeaderboard()),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );
}
