using Orvane.Core;
using Orvane.Game.Activities.SpecialOrderChest;
using Orvane.Game.Activities.SprintOrders;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Thunder;

/// <summary>The developer menu's buttons of the order-driven events: start each now, move it on, end it.</summary>
public static class OrderEventsTweaks
{
    public const string ThunderId = "@liveops/thunder/event";
    public const string SprintId = "@liveops/sprint_orders/event";
    public const string ChestsId = "@liveops/special_order_chest/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        Group(
            ti,
            "Thunder",
            [
                ("Start", () => Start(ctx, ThunderId, 7500)),
                ("End round", () => Part<ActivityThunder>(ctx, EnumActivityType.THUNDER)?.EndRound()),
                ("End", () => End(ctx, EnumActivityType.THUNDER)),
            ]
        );
        Group(
            ti,
            "Sprint orders",
            [
                ("Start", () => Start(ctx, SprintId, 259200)),
                ("Start sprint", () => Part<ActivitySprintOrders>(ctx, EnumActivityType.SPRINT_ORDERS)?.StartProcess()),
                ("Next stage", () => NextStage(ctx)),
                ("End", () => End(ctx, EnumActivityType.SPRINT_ORDERS)),
            ]
        );
        Group(
            ti,
            "Special order chest",
            [
                ("Start", () => Start(ctx, ChestsId, 86400)),
                ("Reset limits", () =>
                    Part<ActivitySpecialOrderChest>(ctx, EnumActivityType.SPECIAL_ORDER_CHEST)?.DebugResetLimits()
                ),
                ("End", () => End(ctx, EnumActivityType.SPECIAL_ORDER_CHEST)),
            ]
        );
    }

    /// <summary>Starts a run of the event now, unless one of its kind is running.</summary>
    public static bool Start(TweaksContext ctx, string record, long seconds)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager)
            return false;
        if (ctx.Fac.Get<IConfigs>().Find<ProtoActivity>(record) is not { } proto)
            return false;
        if (manager.FindRunningActivityByType(proto.type) is not null)
            return false;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        return manager.DebugStartActivity(proto, now, now + seconds, false, 0, false);
    }

    /// <summary>Ends the running event of a kind at once; the manager finishes and archives it on its next ticks.</summary>
    public static void End(TweaksContext ctx, EnumActivityType type)
    {
        if (
            ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(type)?.FindImplementation<IActivityFinish>() is
            { } finish
        )
            finish.ChangeFinishTimeForced(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }

    // The stage's pennant, paid as a delivered sprint order pays it.
    private static void NextStage(TweaksContext ctx)
    {
        if (Part<ActivitySprintOrders>(ctx, EnumActivityType.SPRINT_ORDERS) is not { } sprint)
            return;
        var info = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
        using var transaction = ctx.Fac.Get<Economy.IEconomics>().GetContext(info);
        transaction.Add(sprint.Proto.target_item, 1);
    }

    private static T? Part<T>(TweaksContext ctx, EnumActivityType type)
        where T : class => ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(type)?.FindImplementation<T>();

    private static void Group(TweakerInterface ti, string name, List<(string Name, Action Action)> children)
    {
        var buttons = new List<TweakButtonBase>();
        foreach (var (label, action) in children)
            buttons.Add(
                ti.GetButton(
                    new TweakDescription(label, "", [TweakerTag.TECH.ToString()], TweakOpts.None, null),
                    action
                )
            );
        ti.AddToolbarButtons(
            new TweakDescription(name, "", [TweakerTag.TECH.ToString()], TweakOpts.ShowOnDevice, null),
            buttons
        );
    }
}
