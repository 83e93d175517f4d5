using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.StarterPack;

/// <summary>The developer menu's starter pack buttons: the offer from now, its window, its end.</summary>
public static class StarterPackTweaks
{
    public const string EventPath = "@liveops/starter_pack/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Starter pack",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 86400)),
                ("Show offer", () =>
                    EventTweaks.Part<StarterPackActivityPart>(ctx, EventPath)?.ShowMainWindowFromIcon()
                ),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );
}
