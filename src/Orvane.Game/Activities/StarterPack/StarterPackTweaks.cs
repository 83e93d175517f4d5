using Orvane.Core;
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
                ("Start", () => Start(ctx)),
                ("Show offer", () => ShowOffer(ctx)),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );

    // A run for a player who paid would be put away at its first step, after the menu had said it started.
    private static void Start(TweaksContext ctx)
    {
        if (StarterPackActivityPart.PlayerHasPaid(ctx.Fac))
        {
            // A warning, so that the log file, which leaves out plain information, keeps the reason.
            Log.Warn("[Tweaks] The starter pack is offered only to a player who never paid; this one has");
            return;
        }
        EventTweaks.Start(ctx, EventPath, 86400);
    }

    private static void ShowOffer(TweaksContext ctx)
    {
        if (EventTweaks.Part<StarterPackActivityPart>(ctx, EventPath) is not { } pack)
            return;
        if (pack.WhyNotShown() is { } why)
            Orvane.Game.Tweaks.Tweaks.Notice(ctx.Fac, "Starter pack cannot show: " + why);
        else
            pack.ShowMainWindowFromIcon();
    }
}
