using Orvane.Core;
using Orvane.Game.Board.Screen;
using Orvane.Game.Tweaks;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>The developer menu's main event buttons: step its progress, show a stage start; start and end a run.</summary>
public static class MainEventTweaks
{
    public const string EventId = "@liveops/main_event/event";
    public const long RunSeconds = 7 * 86400;

    public static void Add(TweakerInterface ti, TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.Group(
            ti,
            "Main event",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                (
                    "Add progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.MAIN_EVENT, "Main event", () =>
                        BoardMainEvent.Running(ctx.Fac)?.AddProgress()
                    )
                ),
                (
                    "Reset progress",
                    "",
                    EventTweaks.Needs(ctx, EnumActivityType.MAIN_EVENT, "Main event", () =>
                        BoardMainEvent.Running(ctx.Fac)?.ResetProgress()
                    )
                ),
                ("Show start", "", () => ShowStart(ctx)),
            ],
            childTags: [TweakerTag.TECH, TweakerTag.ITEMS, TweakerTag.ITEMS]
        );

    /// <summary>The run's own group, listed on the device: the fixed buttons above, a start, its smiles and its end.</summary>
    public static void AddLive(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            EventId,
            "Main event",
            [
                ("Start", () => Start(ctx)),
                ("Add progress", () => BoardMainEvent.Running(ctx.Fac)?.AddProgress()),
                ("Add 10 smiles", () => AddTokens(ctx, 10)),
                ("Reset progress", () => BoardMainEvent.Running(ctx.Fac)?.ResetProgress()),
                ("Show start", () => ShowStart(ctx)),
                ("End", () => End(ctx)),
            ]
        );

    /// <summary>Starts a run now, unless one is running.</summary>
    public static bool Start(TweaksContext ctx) => EventTweaks.Start(ctx, EventId, RunSeconds);

    /// <summary>Ends the running run at once; the manager finishes and archives it on its next ticks.</summary>
    public static void End(TweaksContext ctx)
    {
        if (BoardMainEvent.Running(ctx.Fac)?.Activity.FindImplementation<IActivityFinish>() is { } finish)
            finish.ChangeFinishTimeForced(ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp - 1);
    }

    // The smiles come as an order's would, through the event's own count. No smile flies to the icon beside the board,
    // so the icon reads the new count at once, as the event's window does.
    private static void AddTokens(TweaksContext ctx, long amount)
    {
        if (BoardMainEvent.Running(ctx.Fac) is not { } part)
            return;
        Orvane.Game.Tweaks.Tweaks.ItemAddDebug(ctx, part.Proto.target_item, amount);
        OpenBoard(ctx)?.BoardEvent<BoardMainEvent>()?.RefreshIcon();
    }

    // The board in front, if one is open; the icon of a board opened later reads the count as it binds.
    private static UIM2Screen? OpenBoard(TweaksContext ctx) =>
        ctx.Fac.Find<IUIWindowManager>()?.Find(typeof(UIM2Window), UIWindowState.Open)
            is UIM2Window { Screen: { } screen }
            ? screen
            : null;

    // The stage window belongs to the board: in the town the menu says to open it first.
    private static void ShowStart(TweaksContext ctx) =>
        Orvane.Game.Tweaks.Tweaks.OpenBoard(ctx)?.BoardEvent<BoardMainEvent>()?.OnMainEventStageStarted();
}
