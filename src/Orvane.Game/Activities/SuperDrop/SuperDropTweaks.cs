using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The developer menu's super drop buttons: start the session at once, add points; start and end a run.</summary>
public static class SuperDropTweaks
{
    public const string EventPath = "@liveops/super_drop/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Super Drop:",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                (
                    "Force Activate",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SUPER_DROP, "Super drop", () =>
                        Part(ctx)?.DebugForceActivate()
                    )
                ),
                (
                    "Add 10",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SUPER_DROP, "Super drop", () =>
                        Part(ctx)?.DebugAddPoints(10)
                    )
                ),
                (
                    "Add 100",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SUPER_DROP, "Super drop", () =>
                        Part(ctx)?.DebugAddPoints(100)
                    )
                ),
            ],
            TweakerTag.ITEMS
        );

    /// <summary>
    /// The post's own group, among the other events' rows of the town's and the board's menu: a run from now, whatever
    /// its schedule; its hour opened as if the day's energy were spent; stamps added, which fill the marks and drop
    /// their parcels; and its end, which closes the hour in victory or defeat.
    /// </summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Super drop",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 86400)),
                ("Open the hour", () => Part(ctx)?.DebugActivation()),
                ("Add 100 points", () => Part(ctx)?.DebugAddPoints(100)),
                ("End", () =>
                {
                    Part(ctx)?.DebugEndSession();
                    EventTweaks.End(ctx, EventPath);
                }),
            ]
        );

    private static ActivitySuperDrop? Part(TweaksContext ctx)
    {
        var part = ctx
            .Fac.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.SUPER_DROP)
            ?.FindImplementation<ActivitySuperDrop>();
        if (part is null)
            Log.Error("Super Drop is not running!");
        return part;
    }
}
