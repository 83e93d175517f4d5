/*
 * Checks the static side of UIWidgetPlaceholder, which loads widgets by path into the placeholder
 * of the screen being shown. Loads finish over later frames, so each test steps the host before it
 * looks at the result.
 */
using Orvane.Game.UIComponents;
using Orvane.Game.UIComponents.Counters;

namespace Orvane.Game.Tests.UIComponents;

public sealed class WidgetPlaceholderTests
{
    private const string Widget = "common/counter_money";

    [Fact]
    public void An_event_widget_is_loaded_once_into_the_shown_screen_injected_and_let_go_again()
    {
        using var game = TestGame.New();
        var placeholder = UIWidgetPlaceholder.ActivePlaceholder!;
        Assert.Same(game.Lobby!.Node.Find("Ui/Widgets"), placeholder.Node);

        // Both requests are made before a frame runs, so the second arrives while the first is
        // still pending; the single counter found below shows they were merged.
        UIWidgetPlaceholder.LoadWidget(Widget, null);
        UIWidgetPlaceholder.LoadWidget(Widget, null);
        Assert.False(UIWidgetPlaceholder.HasWidget(Widget));
        game.Host.Step(3);

        Assert.True(UIWidgetPlaceholder.HasWidget(Widget));
        var counter = Assert.Single(placeholder.Node.GetComponentsInChildren<MoneyItemAmountWidget>());
        // A model is present only if the widget was injected after loading.
        Assert.NotNull(counter.Model);

        UIWidgetPlaceholder.UnloadWidget(Widget);
        Assert.False(UIWidgetPlaceholder.HasWidget(Widget));
        // The counter found earlier is kept to show that unloading takes it off the screen as well
        // as out of the lookup.
        Assert.False(counter.Node.ActiveInHierarchy);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_board_takes_over_as_the_placeholder_and_an_unknown_widget_is_logged_and_can_be_tried_again()
    {
        using var game = TestGame.OnBoard();
        Assert.Same(game.Board!.Node.Find("BoardHud/Widgets"), UIWidgetPlaceholder.ActivePlaceholder!.Node);
        UIWidgetPlaceholder.LoadWidget("common/no_such_widget", null);
        game.Host.Step(3);
        // A failed load leaves no entry behind, and its error is logged once.
        Assert.False(UIWidgetPlaceholder.HasWidget("common/no_such_widget"));
        Assert.Single(game.Errors, e => e.Contains("[UIWidgetPlaceholder] Error loading common/no_such_widget"));
    }
}
