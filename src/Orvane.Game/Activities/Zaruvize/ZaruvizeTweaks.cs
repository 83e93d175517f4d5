using Orvane.Core;
using Orvane.Game.Activities.Thunder;
using Orvane.Game.Tweaks;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>The developer menu's buttons of Full Steam: start it, add a point, start the round over, greet, end it.</summary>
public static class ZaruvizeTweaks
{
    public const string EventId = "@liveops/zaruvize/event";

    public static void Add(TweakerInterface ti, TweaksContext ctx)
    {
        List<(string Name, TweakerTag Tag, Action Action)> children =
        [
            ("Start", TweakerTag.TECH, () => OrderEventsTweaks.Start(ctx, EventId, 2419200)),
            ("Add progress", TweakerTag.TECH, () => Running(ctx)?.AddProgress()),
            ("Reset progress", TweakerTag.ITEMS, () => Running(ctx)?.ResetProgress()),
            ("Show start", TweakerTag.ITEMS, () => ShowStart(ctx)),
            ("End", TweakerTag.TECH, () => End(ctx)),
        ];
        var buttons = new List<TweakButtonBase>();
        foreach (var (label, tag, action) in children)
            buttons.Add(ti.GetButton(new TweakDescription(label, "", [tag.ToString()], TweakOpts.None, null), action));
        ti.AddToolbarButtons(
            new TweakDescription("zaruvize event", "", [TweakerTag.TECH.ToString()], TweakOpts.None, null),
            buttons
        );
    }

    private static ActivityZaruvize? Running(TweaksContext ctx) => BoardZaruvize.Running(ctx.Fac);

    private static void ShowStart(TweaksContext ctx)
    {
        if (Running(ctx) is not { } part || ctx.Fac.Find<UIScheduler>() is not { } scheduler)
            return;
        scheduler.Add(
            () => true,
            () => new Orvane.UIKit.Popups.Steps.UIStepTaskAction(part.AsyncPerformWelcomeAction),
            EnumUISchedulerPreset.ZARUVIZE,
            UIContextFlags.Board
        );
    }

    // The rounds never let the event finalise by itself; the developer's end archives it at once.
    private static void End(TweaksContext ctx)
    {
        if (Running(ctx) is not { } part)
            return;
        OrderEventsTweaks.End(ctx, EnumActivityType.ZARUVIZE);
        part.Activity.ChangeState(EnumActivityState.ARCHIVE);
    }
}
