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
                ("Show offer", () => ShowOffer(ctx)),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ],
            () => WhyNotStart(ctx)
        );

    /// <summary>
    /// Why the menu does not start the pack: a run for a player who paid would be put away at its first step, after
    /// the menu had said it started.
    /// </summary>
    public static string? WhyNotStart(TweaksContext ctx) =>
        StarterPackActivityPart.PlayerHasPaid(ctx.Fac) ? "Starter pack is only for a player who never paid" : null;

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
