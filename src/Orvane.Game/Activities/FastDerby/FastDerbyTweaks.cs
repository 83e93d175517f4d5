using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>The developer menu's buttons for the derby: put it back to the start; start a run, move it on, end it.</summary>
public static class FastDerbyTweaks
{
    public const string EventPath = "@liveops/fast_derby/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "fast derby event",
            TweakOpts.ShowOnDevice,
            TweakerTag.ITEMS,
            "",
            [
                (
                    "Reset progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.FAST_DERBY, "Fast derby", () =>
                        Part(ctx)?.DebugResetProgress()
                    )
                ),
            ],
            TweakerTag.ITEMS
        );

    /// <summary>The derby's own group: a start, a hundred points, its end.</summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Fast derby",
            [
                ("Start", () => Start(ctx)),
                ("Add 100 progress", () => Part(ctx)?.AddProgress(100)),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );

    private static ActivityFastDerby? Part(TweaksContext ctx) =>
        ctx
            .Fac.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.FAST_DERBY)
            ?.FindImplementation<ActivityFastDerby>();

    /// <summary>A run of the configured derby from now, unless one is running.</summary>
    public static void Start(TweaksContext ctx) => EventTweaks.Start(ctx, EventPath, 2 * 86400);
}
