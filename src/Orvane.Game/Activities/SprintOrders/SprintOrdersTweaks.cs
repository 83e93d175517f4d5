using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>The developer menu's sprint buttons: a run from now, its sprint started, its next stage, its end.</summary>
public static class SprintOrdersTweaks
{
    public const string EventPath = "@liveops/sprint_orders/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Sprint orders",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 259200)),
                ("Start sprint", () => Sprint(ctx)?.StartProcess()),
                ("Next stage", () => NextStage(ctx)),
                ("End", () => EventTweaks.EndKind(ctx, EnumActivityType.SPRINT_ORDERS)),
            ]
        );

    // The stage's pennant, paid as a delivered sprint order pays it.
    private static void NextStage(TweaksContext ctx)
    {
        if (Sprint(ctx) is not { } sprint)
            return;
        var info = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
        using var transaction = ctx.Fac.Get<Economy.IEconomics>().GetContext(info);
        transaction.Add(sprint.Proto.target_item, 1);
    }

    private static ActivitySprintOrders? Sprint(TweaksContext ctx) =>
        EventTweaks.PartOfKind<ActivitySprintOrders>(ctx, EnumActivityType.SPRINT_ORDERS);
}
