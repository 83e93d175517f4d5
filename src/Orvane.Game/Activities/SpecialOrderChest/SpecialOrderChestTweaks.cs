/*
 * Builds two groups of developer buttons for the special order chest. Add makes one with a single
 * limit reset, wrapped in EventTweaks.Needs, while AddLive puts a start and an end around the same
 * reset. Both resets go through ResetLimits, which reaches the running part by its activity kind.
 */
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SpecialOrderChest;

/// <summary>The developer menu's chest buttons: the chests' limits reset; a run from now and its end.</summary>
public static class SpecialOrderChestTweaks
{
    public const string EventPath = "@liveops/special_order_chest/event";

    private const string Name = "Special order chest";

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            Name,
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                (
                    "Reset limits",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.SPECIAL_ORDER_CHEST, Name, () => ResetLimits(ctx))
                ),
            ]
        );

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            Name,
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 86400)),
                ("Reset limits", () => ResetLimits(ctx)),
                ("End", () => EventTweaks.EndKind(ctx, EnumActivityType.SPECIAL_ORDER_CHEST)),
            ]
        );

    /// <summary>
    /// The part is looked up at each press, not when the menu is built, and a press that finds none
    /// does nothing.
    /// </summary>
    private static void ResetLimits(TweaksContext ctx) =>
        EventTweaks
            .PartOfKind<ActivitySpecialOrderChest>(ctx, EnumActivityType.SPECIAL_ORDER_CHEST)
            ?.DebugResetLimits();
}
