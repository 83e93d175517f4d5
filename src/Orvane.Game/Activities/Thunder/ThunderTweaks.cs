using Orvane.Core;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Thunder;

/// <summary>The developer menu's thunder buttons: a round from now, its round ended, its end.</summary>
public static class ThunderTweaks
{
    public const string EventPath = "@liveops/thunder/event";
    public const string RoundPath = "@liveops/thunder/round";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Thunder",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, RoundSeconds(ctx))),
                ("End round", () => EndRound(ctx)),
                ("End", () => End(ctx)),
            ]
        );

    // As long as the round it opens, so the icon's countdown and the round's own hours read alike.
    private static long RoundSeconds(TweaksContext ctx) =>
        ctx.Fac.Get<IConfigs>().Find<ProtoActivityThunderPart>(RoundPath)?.round_lifetime ?? 7200;

    private static ActivityThunder? Round(TweaksContext ctx) =>
        EventTweaks.PartOfKind<ActivityThunder>(ctx, EnumActivityType.THUNDER);

    private static void EndRound(TweaksContext ctx)
    {
        if (Round(ctx) is not { } round)
            return;
        if (round.IsVisible())
            round.EndRound();
        else
            Orvane.Game.Tweaks.Tweaks.Notice(ctx.Fac, "Thunder: the round is already over");
    }

    // The round ends with the event, its energy taken off the orders, and the day's rest after it is skipped: the
    // thunder is gone at once, and the next Start opens a new one.
    private static void End(TweaksContext ctx)
    {
        if (Round(ctx) is { } round && round.IsVisible())
            round.EndRound();
        EventTweaks.EndKind(ctx, EnumActivityType.THUNDER);
        EventTweaks
            .PartOfKind<ActivityThunder>(ctx, EnumActivityType.THUNDER)
            ?.Activity.GetPart<ActivitySimpleCooldownPart>()
            ?.DebugSkip();
    }
}
