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
                    EventTweaks.Needs(ctx, EnumActivityType.SUPER_DROP, "Super drop", () => ForceActivate(ctx))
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
                ("Add 100 points", () => AddPoints(ctx, 100)),
                ("End", () =>
                {
                    Part(ctx)?.DebugEndSession();
                    EventTweaks.End(ctx, EventPath);
                }),
            ]
        );

    /// <summary>
    /// Adds stamps and says on screen where the bar stands now; before the hour opens they wait on the bar, to drop
    /// their parcels once it does, and after the run's end there is no bar to add to.
    /// </summary>
    public static void AddPoints(TweaksContext ctx, long points)
    {
        if (Part(ctx) is not { } post)
            return;
        if (post.IsInactive)
        {
            Orvane.Game.Tweaks.Tweaks.Notice(ctx.Fac, "Super drop has ended: there is no bar to add stamps to");
            return;
        }
        post.DebugAddPoints(points);
        var bar = $"Super drop: {post.Points.Value} / {post.PointsForStage3Complete.Value} stamps";
        Orvane.Game.Tweaks.Tweaks.Notice(
            ctx.Fac,
            post.Activity.State == EnumActivityState.INCOMING ? bar + ", counted once the hour opens" : bar
        );
    }

    /// <summary>
    /// Opens the hour at the next look, whatever energy the day has spent, and says on screen what it did: an hour
    /// already open, or a run that has ended, is left as it is, and the screen says that instead.
    /// </summary>
    public static void ForceActivate(TweaksContext ctx)
    {
        if (Part(ctx) is not { } post)
            return;
        string notice;
        if (post.IsInactive)
            notice = "Super drop has ended: there is no hour to open";
        else if (post.Activity.State != EnumActivityState.INCOMING)
            notice = "Super drop: the hour is already open";
        else
        {
            post.DebugForceActivate();
            notice = "Super drop: the hour opens now, whatever energy was spent";
        }
        Orvane.Game.Tweaks.Tweaks.Notice(ctx.Fac, notice);
    }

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
