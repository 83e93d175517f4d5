using Orvane.Core;
using Orvane.Game.Activities.Thunder;
using Orvane.Game.Tweaks;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>The developer menu's buttons of Full Steam: add a point, start the round over, greet; start and end it.</summary>
public static class ZaruvizeTweaks
{
    public const string EventId = "@liveops/zaruvize/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "zaruvize event",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                (
                    "Add progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.ZARUVIZE, "Full Steam", () => Running(ctx)?.AddProgress())
                ),
                (
                    "Reset progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.ZARUVIZE, "Full Steam", () => Running(ctx)?.ResetProgress())
                ),
                (
                    "Show start",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.ZARUVIZE, "Full Steam", () => ShowStart(ctx))
                ),
            ],
            childTags: [TweakerTag.TECH, TweakerTag.ITEMS, TweakerTag.ITEMS]
        );

    /// <summary>The event's own group, listed on the device: the fixed buttons above with a start and an end.</summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventId,
            "Full Steam",
            [
                ("Start", () => EventTweaks.Start(ctx, EventId, 2419200)),
                ("Add progress", () => Running(ctx)?.AddProgress()),
                ("Reset progress", () => Running(ctx)?.ResetProgress()),
                ("Show start", () => ShowStart(ctx)),
                ("End", () => End(ctx)),
            ]
        );

    private static ActivityZaruvize? Running(TweaksContext ctx) => BoardZaruvize.Running(ctx.Fac);

    private static void ShowStart(TweaksContext ctx)
    {
        if (Running(ctx) is not { } part || ctx.Fac.Find<UIScheduler>() is not { } scheduler)
            return;
        scheduler.Add(
            () => true,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(part.AsyncPerformWelcomeAction),
            EnumUISchedulerPreset.ZARUVIZE,
            UIContextFlags.Board,
            instantly: true
        );
    }

    // The rounds never let the event finalise by itself; the developer's end archives it at once.
    private static void End(TweaksContext ctx)
    {
        if (Running(ctx) is not { } part)
            return;
        EventTweaks.EndKind(ctx, EnumActivityType.ZARUVIZE);
        part.Activity.ChangeState(EnumActivityState.ARCHIVE);
    }
}
