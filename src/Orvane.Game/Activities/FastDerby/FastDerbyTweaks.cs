using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>The developer menu's buttons for the derby: start a run, move it on, end it, put it back to the start.</summary>
public static class FastDerbyTweaks
{
    public const string EventPath = "@liveops/fast_derby/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        List<TweakButtonBase> buttons =
        [
            Button(ti, "Start", () => Start(ctx)),
            Button(ti, "Add 100 progress", () => Part(ctx)?.AddProgress(100)),
            Button(ti, "Finish", () => Finish(ctx)),
            Button(ti, "Reset progress", () => Part(ctx)?.DebugResetProgress()),
        ];
        ti.AddToolbarButtons(
            new TweakDescription("fast derby event", "", [TweakerTag.ITEMS.ToString()], TweakOpts.ShowOnDevice, null),
            buttons
        );
    }

    private static TweakButtonBase Button(TweakerInterface ti, string name, Action action) =>
        ti.GetButton(new TweakDescription(name, "", [TweakerTag.ITEMS.ToString()], TweakOpts.None, null), action);

    private static ActivityFastDerby? Part(TweaksContext ctx) =>
        ctx
            .Fac.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.FAST_DERBY)
            ?.FindImplementation<ActivityFastDerby>();

    /// <summary>A run of the configured derby from now, unless one is running.</summary>
    public static void Start(TweaksContext ctx)
    {
        if (ctx.Fac.Find<IActivityManager>() is not { } manager || Part(ctx) is not null)
            return;
        if (ctx.Fac.Find<IConfigs>()?.Find<ProtoActivity>(EventPath) is not { } proto)
            return;
        var now = ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        manager.DebugStartActivity(proto, now, now + 2 * 86400, false, 0, false);
    }

    private static void Finish(TweaksContext ctx)
    {
        if (Part(ctx)?.Activity.FindImplementation<ActivityFinish>() is { } finish)
            finish.SetFinishStamp(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }
}
