using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.GeneratorMultiplier;

/// <summary>The developer menu's generator power buttons: the offer from now, the next mode, its end.</summary>
public static class GeneratorMultiplierTweaks
{
    public const string EventPath = "@liveops/generator_multiplier/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Generator power",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, -1)),
                ("Next mode", () => EventTweaks.Part<ActivityM2GeneratorMultiplierPart>(ctx, EventPath)?.NextMode()),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );
}
