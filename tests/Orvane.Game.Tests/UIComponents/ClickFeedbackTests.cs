/*
 * Drives tabs and buttons inside a running test game and checks how they answer a click. The tab
 * test builds its own strip and calls the pointer handler directly, while the window test opens
 * the settings window and inspects the buttons found in it. The last test applies the default
 * feedback to nodes made by hand, so the rule that picks which buttons bounce is seen without a
 * real window.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Widgets;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.UIComponents;

/// <summary>How controls answer the finger in the running game: tabs, and the press every window button gets.</summary>
public sealed class ClickFeedbackTests
{
    [Fact]
    public void A_tab_click_switches_an_inactive_tab_on_keeps_an_active_one_on_and_does_nothing_while_input_is_blocked()
    {
        using var game = TestGame.New();
        var ui = game.Factory.Get<UI>();
        var strip = new Node("Strip", ui.WindowsContainer);
        var group = strip.AddComponent<TabGroup>();
        var tabs = new[] { Tab(strip, group, on: true), Tab(strip, group, on: false) };
        game.Host.Step(2);
        var clicks = new List<string>();
        foreach (var tab in tabs)
            tab.ClickAction = t => clicks.Add(t.Node.Name + (t.IsOn ? " on" : " off"));

        tabs[0].OnPointerClick(new PointerEvent());
        tabs[1].OnPointerClick(new PointerEvent());
        // The click action runs before the switch: Tab1 still reports off inside its callback, and
        // the next assertion finds it on, with Tab0 turned off through the shared group.
        Assert.Equal(["Tab0 on", "Tab1 off"], clicks);
        Assert.Equal([false, true], tabs.Select(t => t.IsOn));

        ui.EnableInput(false);
        // Tab0 is the inactive tab by now, so a click that got through would add a third entry and
        // swap both states.
        tabs[0].OnPointerClick(new PointerEvent());
        ui.EnableInput(true);
        Assert.Equal(2, clicks.Count);
        Assert.Equal([false, true], tabs.Select(t => t.IsOn));
    }

    [Fact]
    public void Every_button_of_an_opened_window_sinks_under_the_finger()
    {
        using var game = TestGame.New();
        game.Host.Run(Orvane.Game.PlayerSettings.SettingsWindow.OpenAsync(game.Factory));
        game.Host.Step(30);
        var window = game.Factory.Get<UI>().Windows.Last().Wnd.Visuals!;
        var buttons = window.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        // A button sinks by the bounce the window gives it, or by a press its template gives it (the sound switches).
        Assert.All(buttons, b =>
            Assert.True(
                b.Node.GetComponent<ButtonPressBounce>() is not null
                    || b.Node.GetComponent<ButtonPressReaction>() is not null,
                b.Node.Name + " does not sink under the finger"
            )
        );
        // The check above would also pass if all the buttons had a press from their template, so
        // this one proves that the window hands out bounces too.
        Assert.Contains(buttons, b => b.Node.GetComponent<ButtonPressBounce>() is not null);
    }

    [Fact]
    public void Catchers_that_take_a_tap_anywhere_keep_their_size_while_real_buttons_sink()
    {
        using var game = TestGame.New();
        var root = new Node("Dialog", game.Factory.Get<UI>().WindowsContainer);
        var tap = new Node("Tap", root);
        // Anchors from zero to one stretch the node over its whole parent, which makes it a
        // catcher; the column below is the other kind, a Button on the same node as a ScrollView.
        var rect = tap.AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax) = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        tap.AddComponent<Button>();
        var column = new Node("Column", root);
        column.AddComponent<RectTransform>();
        column.AddComponent<ScrollView>();
        column.AddComponent<Button>();
        var go = new Node("Go", root);
        go.AddComponent<RectTransform>();
        go.AddComponent<Button>();

        Orvane.Game.Windows.UIIntegration.AddDefaultFeedback(root);

        Assert.Equal(
            [false, false, true],
            new[] { tap, column, go }.Select(n => n.GetComponent<ButtonPressBounce>() is not null)
        );
    }

    /// <summary>
    /// The node stays off until isOn and Group are set, so the toggle first becomes active with
    /// both in place. The child count is read before the new node joins the strip, which gives the
    /// names Tab0 and Tab1.
    /// </summary>
    private static TabToggle Tab(Node strip, TabGroup group, bool on)
    {
        var node = new Node("Tab" + strip.Children.Count, strip);
        node.SetActive(false);
        var tab = node.AddComponent<TabToggle>();
        (tab.isOn, tab.Group) = (on, group);
        node.SetActive(true);
        return tab;
    }
}
