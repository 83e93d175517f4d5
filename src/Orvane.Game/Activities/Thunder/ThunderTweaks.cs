using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.Thunder;

/// <summary>The developer menu's thunder buttons: a run from now, its round ended, its end.</summary>
public static class ThunderTweaks
{
    public const string EventPath = "@liveops/thunder/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Thunder",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 7500)),
                ("End round", () => EventTweaks.PartOfKind<ActivityThunder>(ctx, EnumActivityType.THUNDER)?.EndRound()),
                ("End", () => EventTweaks.EndKind(ctx, EnumActivityType.THUNDER)),
            ]
        );
}
