/*
 * Adds the starter bonus's three developer buttons, which all work on the event at EventPath.
 * "Show gifts" does nothing without the part, and opens no window when no rung lies above the
 * player's level, as ShowMainScreen then returns at once.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StarterBonus;

/// <summary>The developer menu's starter gifts buttons: the ladder from now, its window, its end.</summary>
public static class StarterBonusTweaks
{
    public const string EventPath = "@liveops/starter_bonus/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Starter gifts",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, -1)),
                ("Show gifts", () => EventTweaks.Part<ActivityStarterBonus>(ctx, EventPath)?.ShowMainScreen().Forget()),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );
}
