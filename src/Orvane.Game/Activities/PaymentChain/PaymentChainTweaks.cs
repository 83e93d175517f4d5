/*
 * Registers one developer menu group whose buttons start, show and end the same event, all
 * reaching it through one shared path.
 */
using Orvane.Game.Tweaks;

namespace Orvane.Game.Activities.PaymentChain;

/// <summary>The developer menu's harbour chain buttons: a week's chain from now, its window, its end.</summary>
public static class PaymentChainTweaks
{
    /// <summary>
    /// WindowTour.MeetPaymentChain repeats this path as its own literal, so change both together.
    /// </summary>
    public const string EventPath = "@offers/payment_chain/event";

    /// <summary>
    /// Start passes 7 * 86400 = 604800, a week in seconds; Show chain does nothing when Part
    /// returns null.
    /// </summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Harbour chain",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 7 * 86400)),
                ("Show chain", () =>
                    EventTweaks.Part<ActivityPaymentChainMilestonePart>(ctx, EventPath)?.ChainUI.TryShowWindow()
                ),
                ("End", () => EventTweaks.End(ctx, EventPath)),
            ]
        );
}
