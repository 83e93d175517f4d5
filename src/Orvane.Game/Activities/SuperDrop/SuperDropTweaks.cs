using Orvane.Core;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>The developer menu's super drop buttons: start the session at once, add points.</summary>
public static class SuperDropTweaks
{
    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Super Drop:",
            TweakOpts.ShowOnDevice,
            TweakerTag.ITEMS,
            "",
            [
                ("Force Activate", "", () => Part(ctx)?.DebugForceActivate()),
                ("Add 10", "", () => Part(ctx)?.DebugAddPoints(10)),
                ("Add 100", "", () => Part(ctx)?.DebugAddPoints(100)),
            ],
            TweakerTag.ITEMS,
            TweakOpts.ShowOnDevice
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
