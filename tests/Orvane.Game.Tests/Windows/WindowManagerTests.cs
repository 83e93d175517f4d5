using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.Script;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Windows;

public sealed class WindowManagerTests
{
    private sealed class First;

    private sealed class Second;

    private sealed class Third;

    private static ConfUIWindow Dialog(string prefab = "common/dialog") => new() { prefab = prefab };

    [Fact]
    public void Windows_stack_with_the_tint_behind_the_top_one_and_close_by_button_and_by_tint()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var below = Open<First>(game);
        var above = Open<Second>(game);

        Assert.Equal([below, above], Dialogs(ui));
        Assert.True(above.Canvas!.SortingOrder >= below.Canvas!.SortingOrder + UI.SORTING_ORDER_STEP);
        Assert.False(ui.InputEnabled);
        game.Host.Step(40);
        Assert.True(ui.InputEnabled);
        Assert.Equal(above.Canvas.SortingOrder - 500, ui.BackgroundTint!.Canvas.SortingOrder);
        Assert.True(ui.BackgroundTintGo!.ActiveSelf);

        Tap(game, above.Visuals!.Find("Sheet/Close")!);
        game.Host.Step(40);
        Assert.Equal([below], Dialogs(ui));
        Assert.Null(above.Visuals);
        Assert.Equal(below.Canvas.SortingOrder - 500, ui.BackgroundTint.Canvas.SortingOrder);

        game.Host.Tap(new Vector2(20, 20));
        game.Host.Step(40);
        Assert.Empty(Dialogs(ui));
        Assert.False(ui.BackgroundTintGo.ActiveSelf);
        Assert.True(ui.InputEnabled);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error"));
    }

    // A window that shows under a finger already down, as one the popup queue opens by itself, takes none of that
    // press: let go on its close button once the window has opened, the press leaves it open; the next tap closes it.
    [Fact]
    public void A_press_begun_while_a_window_opens_is_not_a_click_on_it()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var window = Open<First>(game);
        var close = ScreenOf(game, window.Visuals!.Find("Sheet/Close")!);
        Assert.False(ui.InputEnabled);
        game.Host.PointerDown(close);
        game.Host.Step(40);
        Assert.True(ui.InputEnabled);
        game.Host.PointerUp(close);
        game.Host.Step(40);
        Assert.Equal([window], Dialogs(ui));

        Tap(game, window.Visuals!.Find("Sheet/Close")!);
        game.Host.Step(40);
        Assert.Empty(Dialogs(ui));
    }

    [Fact]
    public void A_window_whose_close_callback_fails_still_runs_the_others_and_closes()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var window = Open<First>(game);
        game.Host.Step(40);
        var after = 0;
        window.DelegateOnClose += () => throw new InvalidOperationException("a listener broke");
        window.DelegateOnClose += () => after++;

        Tap(game, window.Visuals!.Find("Sheet/Close")!);
        game.Host.Step(40);

        // The failure is reported (the game treats it as fatal), but the window does not stay standing half-closed.
        Assert.Single(game.Errors, e => e.Contains("Exception in async method call") && e.Contains("a listener broke"));
        Assert.Equal(1, after);
        Assert.Empty(Dialogs(ui));
        Assert.Null(window.Visuals);
    }

    [Fact]
    public void A_window_whose_template_fails_to_load_leaves_input_on_and_the_next_opening_free()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();

        var failed = UIFromConfWindow<First>.OpenAsync(game.Factory, Dialog("common/no_such_window"), []);
        game.Host.RunUntil(() => failed.IsCompleted, 120);

        Assert.IsType<KeyNotFoundException>(failed.Exception!.GetBaseException());
        Assert.Empty(Dialogs(ui));
        Assert.True(ui.InputEnabled);
        Assert.False(UIDownloadSpinner.IsShown);
        var next = Open<First>(game);
        Assert.NotNull(next.Visuals);
    }

    [Fact]
    public void A_window_closed_while_it_preloads_is_never_shown_and_blocks_nothing()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();

        var opening = UIFromConfWindow<First>.OpenAsync(game.Factory, Dialog(), []);
        game.Host.RunUntil(() => StateOf(ui, typeof(UIFromConfWindow<First>)) == UIWindowState.Loading, 10);
        ui.Close<UIFromConfWindow<First>>(immediately: false, UIWindowState.Any);
        Assert.Empty(Dialogs(ui));
        var window = game.Host.Run(opening, 120)!;
        game.Host.Step(200);

        Assert.Null(window.Visuals);
        Assert.True(ui.InputEnabled);
        Assert.DoesNotContain(ui.WindowsContainer.Children, c => c.ActiveSelf && c.Name == "Dialog");
    }

    [Fact]
    public void An_immediate_close_by_class_of_every_state_skips_a_window_that_is_already_closing()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var window = Open<First>(game);
        game.Host.Step(30);
        window.Close();
        Assert.Equal(UIWindowState.Closing, StateOf(ui, typeof(UIFromConfWindow<First>)));

        ui.Close<UIFromConfWindow<First>>(immediately: true, UIWindowState.Any);
        game.Host.Step(40);

        Assert.Empty(Dialogs(ui));
        Assert.True(ui.InputEnabled);
    }

    // The league's start window, closed by its button, opens its standings from its close: the opening of the next
    // window of the kind looks for one to replace and must find the first already on its way out.
    [Fact]
    public void A_window_whose_close_opens_the_next_of_its_kind_is_closed_once()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var window = Open<First>(game);
        game.Host.Step(40);
        var closes = 0;
        ui.OnCloseWindow += w => closes += w == window ? 1 : 0;
        Task<UIFromConfWindow<First>?>? next = null;
        window.DelegateOnClose += () => next = UIFromConfWindow<First>.OpenAsync(game.Factory, Dialog(), []);

        window.CloseImmediately();
        var opened = game.Host.Run(next!, 240)!;
        game.Host.Step(60);

        Assert.Equal(1, closes);
        Assert.Equal([opened], Dialogs(ui));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error"));
    }

    [Fact]
    public void A_second_opening_of_a_unique_kind_replaces_the_first()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var first = UIFromConfWindow<First>.OpenAsync(game.Factory, Dialog(), []);
        var second = UIFromConfWindow<First>.OpenAsync(game.Factory, Dialog(), []);
        var windows = new[] { game.Host.Run(first, 240)!, game.Host.Run(second, 240)! };
        game.Host.Step(60);

        var open = Assert.Single(Dialogs(ui));
        Assert.Single(windows, w => w.Visuals is null);
        Assert.Contains(open, windows);
        Assert.Contains(game.Errors, e => e.Contains("Simultaneously loading duplicate UI"));
        Assert.True(ui.InputEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_closed_while_its_show_waits_behind_a_blocking_close_never_shows_and_leaves_the_list(
        bool immediately
    )
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var hold = true;
        ui.ConveyorSchedule(new WaitWhile(() => hold));
        var shown = 0;
        ui.OnShowWindow += w => shown += w is UIFromConfWindow ? 1 : 0;
        var window = Open<First>(game);
        Assert.Equal(UIWindowState.Loading, StateOf(ui, typeof(UIFromConfWindow<First>)));

        ui.Close(window, immediately);
        hold = false;
        game.Host.Step(200);

        Assert.Empty(Dialogs(ui));
        Assert.Null(window.Visuals);
        Assert.True(ui.InputEnabled);
        Assert.False(ui.ConveyorBusy);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error"));
        Assert.Equal(0, shown);
    }

    [Fact]
    public void A_window_destroyed_midway_through_its_close_leaves_the_list_and_holds_back_no_later_window()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var window = Open<First>(game);
        game.Host.Step(40);
        window.Close();
        game.Host.Step(3);
        Assert.True(ui.ConveyorBusy);

        window.Visuals!.Destroy();
        game.Host.Step(5);
        Assert.Empty(Dialogs(ui));
        Assert.False(ui.ConveyorBusy);
        var next = Open<Second>(game);

        Assert.Equal(UIWindowState.Open, StateOf(ui, typeof(UIFromConfWindow<Second>)));
        Assert.True(next.Visuals!.ActiveSelf);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error"));
    }

    [Fact]
    public void The_back_key_goes_to_the_top_window_and_the_fallback_runs_only_when_none_takes_it()
    {
        using var game = TestGame.New();
        var fallbacks = 0;
        UIHardwareBackButton.SetDefaultHandler(() => fallbacks++);
        game.Host.Press(Key.Escape);
        Assert.Equal(1, fallbacks);

        var conf = Dialog();
        conf.hardware_back_close = true;
        var window = game.Host.Run(UIFromConfWindow<First>.OpenAsync(game.Factory, conf, []), 120)!;
        game.Host.Step(40);
        game.Host.Press(Key.Escape);
        game.Host.Step(40);

        Assert.Equal(1, fallbacks);
        Assert.Null(window.Visuals);
        UIHardwareBackButton.SetDefaultHandler(null);
    }

    // A quick press while the window still opens is kept and closes it once it is open; the fallback never runs.
    [Fact]
    public void A_back_key_pressed_while_a_window_opens_closes_it_once_it_is_open()
    {
        using var game = TestGame.New();
        var fallbacks = 0;
        UIHardwareBackButton.SetDefaultHandler(() => fallbacks++);
        var conf = Dialog();
        conf.hardware_back_close = true;
        var window = game.Host.Run(UIFromConfWindow<First>.OpenAsync(game.Factory, conf, []), 120)!;
        var entry = game.Factory.Get<UI>().Windows.Single(w => w.Wnd == window);
        Assert.True(entry.IsInTransition());

        game.Host.Press(Key.Escape);
        Assert.NotNull(window.Visuals);
        game.Host.Step(80);

        Assert.Null(window.Visuals);
        Assert.Equal(0, fallbacks);
        UIHardwareBackButton.SetDefaultHandler(null);
    }

    // A tap or a back press a player makes while the top window still fades out is meant for the one under it: the
    // fading window neither catches it nor holds it back, and the window under it closes at once. The tap is made on
    // the tint beside the sheets, away from the close that was tapped: one at that place is the rest of a double tap.
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 6)]
    [InlineData(true, 1)]
    [InlineData(true, 6)]
    public void A_tap_or_back_press_made_while_the_top_window_fades_out_reaches_the_one_under_it(bool back, int frames)
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var conf = Dialog();
        conf.hardware_back_close = true;
        var below = game.Host.Run(UIFromConfWindow<First>.OpenAsync(game.Factory, conf, []), 120)!;
        game.Host.Step(40);
        var above = game.Host.Run(UIFromConfWindow<Second>.OpenAsync(game.Factory, conf, []), 120)!;
        game.Host.Step(40);

        Tap(game, above.Visuals!.Find("Sheet/Close")!);
        game.Host.Step(frames);
        Assert.NotNull(above.Visuals);
        if (back)
            game.Host.Press(Key.Escape);
        else
            game.Host.Tap(new Vector2(20, 20));
        game.Host.Step(40);

        Assert.Empty(Dialogs(ui));
        Assert.True(ui.InputEnabled);
        Assert.False(ui.BackgroundTintGo!.ActiveSelf);
    }

    // A finger's double tap on a close lands its second tap where the window under it has its own close: the window
    // the first tap closed owns that tap, so the one under it stays. A tap there a moment later, or one elsewhere at
    // once, is the player's own and goes through.
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(6, false, true)]
    [InlineData(20, false, false)]
    [InlineData(1, true, false)]
    public void The_second_tap_of_a_double_tap_on_a_close_does_not_close_the_window_under_it(
        int frames,
        bool elsewhere,
        bool belowStays
    )
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var below = Open<First>(game);
        game.Host.Step(40);
        var above = Open<Second>(game);
        game.Host.Step(40);
        var close = ScreenOf(game, above.Visuals!.Find("Sheet/Close")!);
        Assert.Equal(close, ScreenOf(game, below.Visuals!.Find("Sheet/Close")!));

        game.Host.Tap(close);
        game.Host.Step(frames);
        game.Host.Tap(elsewhere ? new Vector2(20, 20) : close);
        game.Host.Step(40);

        Assert.Equal(belowStays ? [below] : [], Dialogs(ui));
        Assert.True(ui.InputEnabled);
    }

    // Brought to the front, a window already shown comes over the one opened after it without being announced as
    // shown once more; asked again while in front, it keeps its place.
    [Fact]
    public void A_window_brought_to_the_front_comes_over_the_others_and_is_not_announced_again()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var below = Open<First>(game);
        var above = Open<Second>(game);
        game.Host.Step(40);
        var shown = new List<UIWindowBase>();
        ui.OnShowWindow += shown.Add;

        ui.BringToFront(below);
        Assert.Equal([above, below], Dialogs(ui));
        Assert.True(below.Canvas!.SortingOrder > above.Canvas!.SortingOrder);
        var order = below.Canvas.SortingOrder;
        ui.BringToFront(below);
        Assert.Equal(order, below.Canvas.SortingOrder);
        Assert.True(below.Visuals!.ActiveInHierarchy);
        Assert.Empty(shown);
    }

    // A window that opens while another is up lands above it, even when that one is brought to the front while the
    // new one's show still waits behind a blocking close.
    [Fact]
    public void A_window_brought_to_the_front_while_another_opens_stays_under_the_new_one()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var menu = Open<First>(game);
        game.Host.Step(40);
        var hold = true;
        ui.ConveyorSchedule(new WaitWhile(() => hold));
        var opening = Open<Second>(game);
        Assert.Equal(UIWindowState.Loading, StateOf(ui, typeof(UIFromConfWindow<Second>)));

        ui.BringToFront(menu);
        hold = false;
        game.Host.Step(40);

        Assert.Equal(UIWindowState.Open, StateOf(ui, typeof(UIFromConfWindow<Second>)));
        Assert.Equal([menu, opening], Dialogs(ui));
        Assert.True(opening.Canvas!.SortingOrder > menu.Canvas!.SortingOrder);
        Assert.True(opening.Canvas.PlaneDistance < menu.Canvas.PlaneDistance);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error"));
    }

    // The spinner of a purchase closes as the e-mail window opens, while the tint still fades in behind the spinner:
    // the tint must end behind the new window, not left over it where it takes every tap.
    [Fact]
    public void A_window_opened_while_the_tint_still_fades_in_for_a_closed_one_gets_the_tint_behind_it()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var shop = Open<First>(game);
        game.Host.Step(40);
        var spinner = Open<Second>(game);
        Assert.True(ui.BackgroundTintGo!.ActiveSelf);
        spinner.CloseImmediately();
        shop.CloseImmediately();
        var second = Open<Third>(game);
        game.Host.Step(60);

        Assert.True(ui.BackgroundTintGo.ActiveSelf);
        Assert.Equal(second.Canvas!.SortingOrder - 500, ui.BackgroundTint!.Canvas.SortingOrder);
        Tap(game, second.Visuals!.Find("Sheet/Close")!);
        game.Host.Step(40);
        Assert.Empty(Dialogs(ui));
        Assert.False(ui.BackgroundTintGo.ActiveSelf);
    }

    // Whatever left it there, a tint lying over the window it dims is put back behind it within a few frames.
    [Fact]
    public void A_tint_left_over_the_top_window_goes_back_behind_it_at_once()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var window = Open<First>(game);
        game.Host.Step(40);
        ui.BackgroundTint!.Canvas.SortingOrder = window.Canvas!.SortingOrder + 500;

        game.Host.Step(10);
        Assert.Equal(window.Canvas.SortingOrder - 500, ui.BackgroundTint.Canvas.SortingOrder);
        Tap(game, window.Visuals!.Find("Sheet/Close")!);
        game.Host.Step(40);
        Assert.Empty(Dialogs(ui));
    }

    private static UIFromConfWindow<T> Open<T>(TestGame game)
        where T : class => game.Host.Run(UIFromConfWindow<T>.OpenAsync(game.Factory, Dialog(), []), 120)!;

    // The lobby's own window stays open under them all.
    private static List<UIWindowBase> Dialogs(UI ui) =>
        [.. ui.Windows.Select(w => w.Wnd).Where(w => w is UIFromConfWindow)];

    private static UIWindowState? StateOf(UI ui, Type type) =>
        ui.Windows.FirstOrDefault(w => w.Wnd.Type == type)?.State;

    private static void Tap(TestGame game, Node node) => game.Host.Tap(ScreenOf(game, node));

    private static Vector2 ScreenOf(TestGame game, Node node) =>
        game.Host.World.Camera.WorldToScreen(new Vector3(node.GetComponent<RectTransform>()!.WorldRect.Center, 0));
}
