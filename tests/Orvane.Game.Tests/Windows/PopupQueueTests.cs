/*
 * Runs the UI scheduler in a live game and checks the order in which queued popups open and what
 * lets the next one through. Each popup is added with a condition, a factory for its step, a
 * preset and the contexts it may show in. The tests then step frames until a window appears, and
 * close it by a tap as a player would.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Windows;

public sealed class PopupQueueTests
{
    /// <summary>
    /// Empty marker types: they give two windows built from the same prefab distinct types, so the
    /// UI can be asked for each one.
    /// </summary>
    private sealed class Rewards;

    private sealed class Rate;

    [Fact]
    public void Popups_open_one_at_a_time_by_priority_and_each_waits_for_the_one_before_to_close()
    {
        using var game = TestGame.New();
        var scheduler = game.Factory.Get<UIScheduler>();
        var ui = game.Factory.Get<UI>();
        var dialog = new ConfUIWindow { prefab = "common/dialog" };
        var accepted = new List<string>();
        // The rating popup is added first, yet the rewards one opens first, so the preset decides
        // and not the order of adding.
        scheduler.Add(
            () => true,
            () => new UIStepWaitUIFromConfWindow<Rate>(dialog, game.Factory),
            EnumUISchedulerPreset.RATE_US,
            UIContextFlags.Lobby,
            accept: () => accepted.Add("rate")
        );
        scheduler.Add(
            () => true,
            () => new UIStepWaitUIFromConfWindow<Rewards>(dialog, game.Factory),
            EnumUISchedulerPreset.REWARDS,
            UIContextFlags.Lobby,
            accept: () => accepted.Add("rewards")
        );

        game.Host.RunUntil(() => ui.Exists<UIFromConfWindow<Rewards>>(), 300);
        // Gives the second popup ample frames to open wrongly; Any also catches a window in some
        // other state than fully shown.
        game.Host.Step(120);
        Assert.False(ui.Exists<UIFromConfWindow<Rate>>(UIWindowState.Any));
        Assert.True(scheduler.Context.IsUIBusy());

        CloseTop(game, ui);
        game.Host.RunUntil(() => ui.Exists<UIFromConfWindow<Rate>>(), 300);
        // The rating window exists by now but its callback has not run, so accept follows the
        // closing of a window, not its opening.
        Assert.Equal(["rewards"], accepted);
        game.Host.Step(40);
        CloseTop(game, ui);
        game.Host.Step(40);

        Assert.Equal(["rewards", "rate"], accepted);
        // Once both are closed, one window is left, input works again and the scheduler is idle.
        Assert.Single(ui.Windows);
        Assert.True(ui.InputEnabled);
        Assert.False(scheduler.Context.IsPlaying);
    }

    [Fact]
    public void A_popup_without_its_window_record_ends_and_lets_the_next_one_show()
    {
        using var game = TestGame.New();
        var scheduler = game.Factory.Get<UIScheduler>();
        var ui = game.Factory.Get<UI>();
        // The step gets an id with no window record, so it must end by itself; otherwise the
        // rating popup behind it would never open.
        scheduler.Add(
            () => true,
            () => new UIStepWaitUIFromConfWindow<Rewards>(0xDEAD, game.Factory),
            EnumUISchedulerPreset.REWARDS,
            UIContextFlags.AnyState
        );
        scheduler.Add(
            () => true,
            () => new UIStepWaitUIFromConfWindow<Rate>(new ConfUIWindow { prefab = "common/dialog" }, game.Factory),
            EnumUISchedulerPreset.RATE_US,
            UIContextFlags.AnyState
        );

        game.Host.RunUntil(() => ui.Exists<UIFromConfWindow<Rate>>(), 300);
        Assert.False(scheduler.IsAdded(EnumUISchedulerPreset.REWARDS));
    }

    /// <summary>
    /// Taps the close button of the last window in the list, turning the button's centre from world
    /// to screen coordinates. The window must already have its visuals, and the closing itself
    /// takes further frames.
    /// </summary>
    private static void CloseTop(TestGame game, UI ui)
    {
        var close = ui.Windows[^1].Wnd.Visuals!.Find("Sheet/Close")!;
        game.Host.Tap(
            game.Host.World.Camera.WorldToScreen(new Vector3(close.GetComponent<RectTransform>()!.WorldRect.Center, 0))
        );
    }
}
