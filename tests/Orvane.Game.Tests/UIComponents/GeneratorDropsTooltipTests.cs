/*
 * Follows the drops bubble on a live board: a tap selects a generator, a tap on the tooltip node
 * opens the bubble, and a tap on another cell closes it. The amounts in the model and the
 * percentages drawn are checked separately, so a fault in either the data or its display is
 * caught.
 */
using Orvane.Engine;
using Orvane.Game.UIComponents.Tooltips;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Tests.UIComponents;

/// <summary>The drops button of the item panel: a selected generator shows, in a bubble, what it may give and how likely each is.</summary>
public sealed class GeneratorDropsTooltipTests
{
    [Fact]
    public void A_tide_pool_shows_its_two_shells_with_their_chances_and_a_tap_elsewhere_closes_it()
    {
        using var game = TestGame.OnBoard();
        var widget = game.Board!.ItemWidget!;

        game.Tap((3, 1));
        Assert.True(widget.ShowSpawnerDrops.Value);
        game.TapBoardNode("SpawnerTooltip");

        // A missing bubble fails with the game's collected errors in the message, which tells more
        // than a null reference would.
        var bubble = game.Popup<TooltipContainer>()
            ?? throw new InvalidOperationException("no bubble: " + string.Join("\n", game.Errors));
        Assert.True(bubble.IsPlaced);
        var content = bubble.Node.GetComponentInChildren<M2SpawnerTooltipModelBehaviour>()!;
        Assert.Equal("Can give", content.Description.Value);
        Assert.Equal([85L, 15L], content.SpawnedItems.Value.Select(i => i.Amount));
        // The bubble has other texts too, so just those ending in a percent sign are kept, in the
        // order the hierarchy gives them.
        var chances = bubble
            .Node.GetComponentsInChildren<Text>()
            .Select(t => t.Value)
            .Where(v => v.EndsWith('%'))
            .ToList();
        Assert.Equal(["85%", "15%"], chances);

        game.Tap((2, 5));
        Assert.Null(game.Popup<TooltipContainer>());
        Assert.False(widget.ShowSpawnerDrops.Value);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
