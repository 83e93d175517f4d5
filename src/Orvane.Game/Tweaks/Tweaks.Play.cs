/*
 * Builds five groups of developer menu buttons and holds the helpers their actions call. The group
 * methods only register labels and lambdas; the board, the orders, the lucky click state and the
 * world are looked up at each press, so a button acts on whatever is current then. Board buttons
 * go through OpenBoard and lucky click buttons through LuckyClick, and both put a notice on screen
 * when their target is missing. The speed and bubble buttons write their settings directly, with
 * no notice.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;
using Orvane.M2;

namespace Orvane.Game.Tweaks;

/// <summary>The tweaks of play itself: the board, its orders, the lucky click, bubbles and the speed of the game.</summary>
public static partial class Tweaks
{
    private static void BoardTweaks(TweakerInterface ti, TweaksContext ctx)
    {
        Group(
            ti,
            "M2",
            TweakOpts.ShowOnDevice,
            TweakerTag.ITEMS,
            "",
            [
                ("Clear items", "удалить предметы поле, но оставить генераторы", () =>
                    OpenBoard(ctx)?.DebugClearField(keepGenerators: true)
                ),
                ("Clear all", "очистить все поле", () => OpenBoard(ctx)?.DebugClearField(keepGenerators: false)),
                ("Generate Bubble", "генерирует пузырь для выделенного предмета", () =>
                {
                    // Two different refusals meet here. With no board open, OpenBoard has already
                    // shown its own notice and the pattern fails, so the request to select an item
                    // appears only when an open board answers false.
                    if (OpenBoard(ctx) is { } board && !board.DebugGenerateBubble())
                        Notice(ctx.Fac, "Select an item on the board first");
                }),
            ],
            TweakerTag.ITEMS
        );
        // Works on the bound orders state rather than the board's screen, so no board has to be
        // open. If that state or its generator is absent, the null-conditional chain ends the
        // press without a notice.
        Group(
            ti,
            "Orders",
            TweakOpts.ShowOnDevice,
            TweakerTag.ITEMS,
            "заказы",
            [
                ("Regeneration all", "перегенерация заказов", () =>
                    ctx.Fac.GetIfBound<Orders.OrdersPersistent>()?.Generator?.ResetAll()
                ),
            ],
            TweakerTag.ITEMS,
            TweakOpts.ShowOnDevice
        );
    }

    /// <summary>The speed of everything on the game's scaled frame time; it lasts for the process.</summary>
    private static void SpeedTweaks(TweakerInterface ti) =>
        Group(
            ti,
            "Time",
            TweakOpts.None,
            TweakerTag.ITEMS,
            "Скорость течения времени в игре",
            [
                ("x0.2", "Замедлить в 5 раз", () => SetTimeScale(0.2f)),
                ("x1", "Норма", () => SetTimeScale(1f)),
                ("x5", "Ускорить в 5 раз", () => SetTimeScale(5f)),
            ],
            TweakerTag.ITEMS
        );

    /// <summary>
    /// Sets the scale outright instead of multiplying the present one: x5 followed by x0.2 leaves
    /// 0.2, not 1. With no current world the press changes nothing and is not remembered for a
    /// later one.
    /// </summary>
    public static void SetTimeScale(float scale)
    {
        if (World.Current is { } world)
            world.Time.TimeScale = scale;
    }

    /// <summary>
    /// Forcing and switching off are separate flags, and neither button clears the other's;
    /// ResetClickAmount touches neither.
    /// </summary>
    private static void LuckyClickTweaks(TweakerInterface ti, TweaksContext ctx) =>
        Group(
            ti,
            "LuckyClick",
            TweakOpts.ShowOnDevice | TweakOpts.Repetitive,
            TweakerTag.TECH,
            "",
            [
                ("On/Off", "вкл/выкл модуль LuckyClick", () => ToggleLuckyClick(ctx)),
                ("Force", "каждый клик будет LuckyClick", () => LuckyClick(ctx, s => s.ForceLuckyClick = true)),
                ("ResetForce", "сбросить форс LuckyClick", () => LuckyClick(ctx, s => s.ForceLuckyClick = false)),
                ("ResetClickAmount", "сброс текущего шанса до базового", () => LuckyClick(ctx, s => s.ClickAmount = 0)),
                ("ResetLimits", "сброс лимиты", () => LuckyClick(ctx, s => s.ResetLimits())),
            ],
            TweakerTag.ITEMS
        );

    /// <summary>
    /// Runs the change only on a bound state, so the lambdas passed in need no null check of their
    /// own.
    /// </summary>
    private static void LuckyClick(TweaksContext ctx, Action<M2LuckyClickPersistent> change)
    {
        if (ctx.Fac.GetIfBound<M2LuckyClickPersistent>() is { } state)
            change(state);
        else
            Notice(ctx.Fac, "The lucky click is not available in this game");
    }

    private static void ToggleLuckyClick(TweaksContext ctx) => LuckyClick(ctx, state =>
        {
            // The flag is negative, and its old value is kept for the log line after the flip:
            // true before means false now, which is logged as switched on.
            var wasDisabled = state.ForceDisabledLuckyClick;
            state.ForceDisabledLuckyClick = !wasDisabled;
            Log.Debug(wasDisabled ? "[M2LuckyClickModule] включили" : "[M2LuckyClickModule] выключили");
        });

    /// <summary>"OFF" stops bubbles running their own timed behaviour, for every board until it is turned on.</summary>
    private static void BubbleTweaks(TweakerInterface ti) =>
        Group(
            ti,
            "AutoBubblePopping",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                ("ON", "", () => M2BubbleGeneratorModule.DisableAutoBubblePopping = false),
                ("OFF", "", () => M2BubbleGeneratorModule.DisableAutoBubblePopping = true),
            ]
        );

    // The board's buttons act on the open board; in the town they say so rather than do nothing.
    internal static Board.Screen.UIM2Screen? OpenBoard(TweaksContext ctx)
    {
        // The pattern also demands a non-null screen, so an open window without one counts as no
        // board. A null result means the notice has been shown, and callers need only stop.
        if (
            ctx
                .Fac.Find<UIKit.Windows.IUIWindowManager>()
                ?.Find(typeof(Board.Screen.UIM2Window), UIKit.Windows.UIWindowState.Open)
            is Board.Screen.UIM2Window { Screen: { } screen }
        )
            return screen;
        Notice(ctx.Fac, "Open the board first");
        return null;
    }
}
