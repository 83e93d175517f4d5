using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>The developer menu's harbour rush buttons: a run from now and its end.</summary>
public static class SpecialOrderTweaks
{
    public const string EventPath = "@liveops/harbour_rush/event";

    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventPath,
            "Harbour rush",
            [
                ("Start", () => EventTweaks.Start(ctx, EventPath, 86400)),
                ("End", () => EventTweaks.EndKind(ctx, EnumActivityType.SPECIAL_ORDER)),
            ]
        );
}
