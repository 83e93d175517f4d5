/*
 * Runs small scripts through ScriptProbe and checks the order of what they note, where a true
 * comparison turned into a string reads "1". One test runs with the factory reset, one clicks real
 * buttons in a headless scene, and one drives a whole game so that the popup queue can open the
 * lesson overlay. Coroutine scripts advance only when the probe ticks, so each test decides what
 * happens between ticks.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Scripting;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Scripting;

/// <summary>Windows and lesson buttons as tutorial scripts wait on them.</summary>
public sealed class UIFunctionTests
{
    /// <summary>
    /// Holds two independent entry points: Alone is a plain function that ends in its first tick,
    /// while Scheduled is a coroutine that has to be ticked until the overlay has opened.
    /// </summary>
    private const string Source = """
        func void Alone() {
            note(string(UIFind(typeof(UIWindowBase)) == null));
            note(string(ComixIsClose()));
        }

        coro func void Scheduled() {
            var ui = UITutorialOpenWithSchedule(EnumUISchedulerPreset.SHOP_TUTORIAL, EnumUIContextItemFlags.All);
            note(string(UITutorialIsOpen()));
            note(string(UIFind(typeof(UIWindowBase)).Visuals != null));
            UITutorialClose(ui);
        }
        """;

    /// <summary>
    /// The note before the wait proves the script got that far; "clicked" can appear only once the
    /// wait has let go.
    /// </summary>
    private const string ButtonsSource = """
        coro func void Buttons() {
            var focus = test_focus();
            focus.ArrowTarget = focus.transform.FindChild("second");
            note(focus.ArrowTarget.gameObject.name);
            UIWaitButtonsClick(focus);
            note("clicked");
        }
        """;

    [Fact]
    public void Without_a_window_manager_nothing_is_found_and_the_comic_counts_as_closed()
    {
        // The lookup must start from a reset factory, whatever an earlier test in the process set
        // up.
        TRELKIntegration.ResetFactory();
        Assert.Equal(["1", "1"], new ScriptProbe(Source).Run("Alone"));
    }

    [Fact]
    public void The_wait_ends_at_the_first_click_of_any_lesson_button_and_forgets_the_buttons()
    {
        using var host = new HeadlessHost(64, 64);
        var root = host.Scene.Create("lesson");
        var focus = root.AddComponent<TutorialFocusTarget>();
        var first = new Node("first", root).AddComponent<Button>();
        var second = new Node("second", root);
        var nested = new Node("inner", second).AddComponent<Button>();
        // The second entry carries no Button itself, only its child does, so the later click on
        // the child shows that buttons below a listed node count too.
        focus.Buttons = [first.Node, second];
        var probe = new ScriptProbe(ButtonsSource, (t, game) => t.Func("test_focus", game.Tutorial.Focus, () => focus));

        // Three ticks pass without a click, so Run returns with the fiber still waiting and only
        // the first note made.
        probe.Run("Buttons", ticks: 3);
        Assert.Equal(["second"], probe.Notes);
        Assert.Same(second, focus.ArrowTarget);
        nested.Click();
        probe.Tick();
        Assert.Equal(["second", "clicked"], probe.Notes);
        // The other button is clicked after the script has ended; a false Tick means no fiber is
        // left running.
        first.Click();
        Assert.False(probe.Tick());
    }

    [Fact]
    public void A_queued_lesson_overlay_opens_when_the_popup_queue_shows_it()
    {
        using var game = TestGame.New();
        var probe = new ScriptProbe(Source);
        // Stepping the host between VM ticks is what lets the popup queue move on; without it the
        // script would wait until the probe's timeout.
        probe.RunToEnd("Scheduled", () => game.Host.Step());
        Assert.Equal(["1", "1"], probe.Notes);
        // The close gets 60 steps to finish before the window manager is asked for the overlay.
        game.Host.Step(60);
        Assert.Null(
            game.Factory.Get<IUIWindowManager>().Find(typeof(Orvane.Game.Windows.UIFromConfWindow<UITutorial>))
        );
    }
}
