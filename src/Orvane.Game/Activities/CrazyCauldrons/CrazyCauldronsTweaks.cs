using Orvane.Core;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>The developer menu's cauldron buttons: end the rest before the next run, empty the cauldrons; start, end.</summary>
public static class CrazyCauldronsTweaks
{
    public const string EventPath = "@liveops/crazy_cauldrons/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "CrC",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                (
                    "Reset Cooldown",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.CRAZY_CAULDRONS, "Crazy cauldrons", () => EndRest(ctx))
                ),
                (
                    "Reset Progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.CRAZY_CAULDRONS, "Crazy cauldrons", () =>
                        Activity(ctx)?.GetPart<ActivityCrazyCauldronsPart>()?.Reset()
                    )
                ),
            ]
        );

    /// <summary>The cauldrons' own group: a run from now, whatever the level, and its end.</summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Crazy cauldrons",
            [("Start", () => EventTweaks.Start(ctx, EventPath, 43200)), ("End", () => EventTweaks.End(ctx, EventPath))]
        );

    // The rest after a run (the finished run held until its pause is over, and the day's rest) ends now, so the next
    // run may open.
    private static void EndRest(TweaksContext ctx)
    {
        if (Activity(ctx) is not { } activity)
            return;
        if (
            activity.State is not (EnumActivityState.FINISH or EnumActivityState.COOLDOWN)
            || activity.GetPart<ActivitySimpleCooldownPart>() is not { } rest
        )
        {
            Orvane.Game.Tweaks.Tweaks.Notice(ctx.Fac, "Crazy cauldrons are not resting");
            return;
        }
        rest.DebugSkip();
        // The day's rest that follows a run ends with it.
        activity.GetPart<ActivityNextDayCooldownPart>()?.SetCooldown(0);
        Orvane.Game.Tweaks.Tweaks.Notice(ctx.Fac, "Crazy cauldrons: the rest is over");
    }

    private static IActivity? Activity(TweaksContext ctx) =>
        ctx.Fac.Find<IActivityManager>()?.FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS);
}
