using Orvane.Core;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>The developer menu's cauldron buttons: end the wait for the next run, empty the cauldrons.</summary>
public static class CrazyCauldronsTweaks
{
    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "CrC",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "Crazy cauldrons",
            [
                ("Reset Cooldown", "Ends the wait for the next run", () =>
                    Activity(ctx)?.GetPart<ActivityNextDayCooldownPart>()?.SetCooldown(0)
                ),
                ("Reset Progress", "Empties the cauldrons", () =>
                    Activity(ctx)?.GetPart<ActivityCrazyCauldronsPart>()?.Reset()
                ),
            ],
            childOpts: TweakOpts.ShowOnDevice
        );

    private static IActivity? Activity(TweaksContext ctx) =>
        ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS);
}
