/*
 * Fills the developer menu with buttons that act on the running store goals activity. Add builds
 * the fixed groups and AddLive the event's own group; nearly all their buttons reach the activity
 * through Part, which looks it up at the press and gives null when there is none to act on, so the
 * press then does nothing. Start goes through Find instead, since a missing activity is what it
 * needs, and the window tour calls it as well. Nothing is kept between presses: the context passed
 * in supplies the activity manager, configs, clock and economy each time.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.StoreGoals;

/// <summary>
/// The developer menu's store goals buttons: show its windows, start it, move to the next day, add bells, complete
/// every goal, restart the week or end it.
/// </summary>
public static class StoreGoalsTweaks
{
    public const string EventPath = "@liveops/store_goals/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        // Part is called inside each lambda and not while the group is built, so a menu made
        // before the event starts still finds the activity later.
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Store Goals:",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                (
                    "Show final chest",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.STORE_GOALS, "Store goals", () =>
                        Part(ctx)?.DebugShowGoalsFinalChest()
                    )
                ),
                (
                    "Show weekly chest",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.STORE_GOALS, "Store goals", () =>
                        Part(ctx)?.DebugShowWeeklyChest()
                    )
                ),
                (
                    "Show lost star",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.STORE_GOALS, "Store goals", () =>
                        Part(ctx)?.DebugShowLostStarScreen()
                    )
                ),
                (
                    "Show widget",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.STORE_GOALS, "Store goals", () =>
                        Part(ctx)?.DebugShowWidgetScreen()
                    )
                ),
            ],
            TweakerTag.ITEMS,
            TweakOpts.ShowOnDevice
        );
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Store Goals:",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                (
                    "Complete All",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.STORE_GOALS, "Store goals", () =>
                        Part(ctx)?.DebugCompleteAll()
                    )
                ),
                (
                    "Restart",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.STORE_GOALS, "Store goals", () => Part(ctx)?.DebugRestart())
                ),
            ],
            TweakerTag.ITEMS
        );
    }

    /// <summary>
    /// The errands' own group, listed on the device: a start whatever the level, the next day, bells, a weekly star,
    /// the windows of the fixed group above and the week's end.
    /// </summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Harbour errands",
            [
                ("Start", () => Start(ctx)),
                ("Next day", () => NextDay(ctx)),
                ("Add 10 bells", () => AddTokens(ctx, 10)),
                ("Win streak +1", () => Part(ctx)?.DebugAddWinStreakProgress()),
                ("Show final chest", () => Part(ctx)?.DebugShowGoalsFinalChest()),
                ("Show weekly chest", () => Part(ctx)?.DebugShowWeeklyChest()),
                ("Show lost star", () => Part(ctx)?.DebugShowLostStarScreen()),
                ("Show widget", () => Part(ctx)?.DebugShowWidgetScreen()),
                ("End week", () => Part(ctx)?.DebugEndWeek()),
            ]
        );

    private static ActivityStoreGoals? Part(TweaksContext ctx)
    {
        var part = Find(ctx);
        // Only a missing activity is logged; one that is found but inactive gives null without a
        // word.
        if (part is null)
            Log.Error("Store Goals is not running!");
        return part is { IsInactive: false } ? part : null;
    }

    /// <summary>
    /// Inactive activities are returned too; Part filters them out, while Start counts them as
    /// present.
    /// </summary>
    private static ActivityStoreGoals? Find(TweaksContext ctx) =>
        ctx
            .Fac.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.STORE_GOALS)
            ?.FindImplementation<ActivityStoreGoals>();

    public static void Start(TweaksContext ctx)
    {
        // An activity already found, even an inactive one, ends the call here, so a second press
        // does not start another beside it.
        if (Find(ctx) is not null || ctx.Fac.Find<IActivityManager>() is not { } manager)
            return;
        ProtoActivity? proto = null;
        ctx.Fac.Get<IConfigs>()
            .Foreach<ProtoActivity>(p =>
            {
                // The callback cannot stop the walk, so ??= keeps the first match: with two protos
                // of this type, the second leaves the choice unchanged.
                if (p.type == EnumActivityType.STORE_GOALS)
                    proto ??= p;
            });
        if (proto is null)
            return;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        EventTweaks.StartByHand(manager, proto, now, -1);
    }

    private static void NextDay(TweaksContext ctx)
    {
        if (Part(ctx) is not { } part || part.Activity.FindImplementation<ActivityStart>() is not { } start)
            return;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        // Counted from the event's start and not from now, so the hour of the press does not
        // matter: with GetDayNum at 2, next is two day lengths after StartStamp. The cast makes
        // the product 64-bit.
        var next = start.StartStamp + (long)part.GetDayNum() * ActivityStoreGoals.TimeStampDayLong;
        // AddTime takes a difference, and the extra 1 lands just past the boundary: pressed 100
        // before it, the clock moves by 101.
        Orvane.Game.Tweaks.Tweaks.AddTime(next - now + 1);
    }

    public static void AddTokens(TweaksContext ctx, long amount)
    {
        if (Part(ctx) is not { } part)
            return;
        // Tokens go through an economy transaction under a debug event, not straight to the
        // milestone tracker. The usings dispose in reverse order, so the transaction closes while
        // its analytics info is still open.
        using var info = ctx.Fac.Get<Analytic>().BeginEconomics<EventDebug>();
        using var transaction = ctx.Fac.Get<IEconomics>().GetContext(info);
        transaction.Add(part.TokenProtoId, amount);
    }
}
