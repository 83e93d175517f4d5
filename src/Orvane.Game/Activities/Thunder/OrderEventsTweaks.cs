/*
 * Fills the developer menu with buttons for thunder, sprint orders, the special order chest and
 * harbour rush. Add builds one technical group with the chest's reset, while AddLive builds a
 * group per event. Start buttons hand a record path and a length in seconds to EventTweaks; the
 * others look the running event up by its kind at the moment of the press. No event is kept
 * between presses, so an AddLive button that finds nothing running does nothing.
 */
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
    /// <summary>
    /// Each path serves twice in AddLive, for its group and for its Start button, so both stay on
    /// one record.
    /// </summary>
    public const string ThunderId = "@liveops/thunder/event";
    public const string SprintId = "@liveops/sprint_orders/event";
    public const string ChestsId = "@liveops/special_order_chest/event";

    public const string RushId = "@liveops/harbour_rush/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Special order chest",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                (
                    "Reset limits",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SPECIAL_ORDER_CHEST, "Special order chest", () =>
                        Part<ActivitySpecialOrderChest>(ctx, EnumActivityType.SPECIAL_ORDER_CHEST)?.DebugResetLimits()
                    )
                ),
            ]
        );

    /// <summary>The order events' own groups, listed on the device: each starts now, moves on and ends.</summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx)
    {
        EventTweaks.Group(
            ti,
            ctx,
            ThunderId,
            "Thunder",
            [
                ("Start", () => Start(ctx, ThunderId, 7500)),
                ("End round", () => Part<ActivityThunder>(ctx, EnumActivityType.THUNDER)?.EndRound()),
                ("End", () => End(ctx, EnumActivityType.THUNDER)),
            ]
        );
        // The run lasts 259200 seconds, three days. "Start sprint" and "Next stage" act on a run
        // already going, so "Start" has to come first.
        EventTweaks.Group(
            ti,
            ctx,
            SprintId,
            "Sprint orders",
            [
                ("Start", () => Start(ctx, SprintId, 259200)),
                ("Start sprint", () => Part<ActivitySprintOrders>(ctx, EnumActivityType.SPRINT_ORDERS)?.StartProcess()),
                ("Next stage", () => NextStage(ctx)),
                ("End", () => End(ctx, EnumActivityType.SPRINT_ORDERS)),
            ]
        );
        EventTweaks.Group(
            ti,
            ctx,
            ChestsId,
            "Special order chest",
            [
                ("Start", () => Start(ctx, ChestsId, 86400)),
                ("Reset limits", () =>
                    Part<ActivitySpecialOrderChest>(ctx, EnumActivityType.SPECIAL_ORDER_CHEST)?.DebugResetLimits()
                ),
                ("End", () => End(ctx, EnumActivityType.SPECIAL_ORDER_CHEST)),
            ]
        );
        // Start goes by the record but End by the kind, so End closes whichever SPECIAL_ORDER run
        // the manager finds, even one started from another record.
        EventTweaks.Group(
            ti,
            ctx,
            RushId,
            "Harbour rush",
            [("Start", () => Start(ctx, RushId, 86400)), ("End", () => End(ctx, EnumActivityType.SPECIAL_ORDER))]
        );
    }

    /// <summary>Starts a run of the event now, unless one of its kind is running.</summary>
    public static bool Start(TweaksContext ctx, string record, long seconds) => EventTweaks.Start(ctx, record, seconds);

    /// <summary>Ends the running event of a kind at once; the manager finishes and archives it on its next ticks.</summary>
    public static void End(TweaksContext ctx, EnumActivityType type)
    {
        // Without a manager, a running event of the kind or a part that can finish it, the pattern
        // fails and nothing changes. The finish is set one before the current time, so at 1000 it
        // becomes 999 and already lies in the past.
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
        // Lives until the method returns, so the item is added before the transaction is disposed.
        using var transaction = ctx.Fac.Get<Economy.IEconomics>().GetContext(info);
        transaction.Add(sprint.Proto.target_item, 1);
    }

    /// <summary>
    /// Null when the manager, the running event or a part of type T is missing; callers have to
    /// allow for each.
    /// </summary>
    private static T? Part<T>(TweaksContext ctx, EnumActivityType type)
        where T : class => ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(type)?.FindImplementation<T>();
}
