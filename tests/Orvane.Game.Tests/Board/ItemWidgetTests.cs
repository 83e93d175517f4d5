/*
 * Plays the starting board through TestGame and checks the panel under it by its view model,
 * game.Board.ItemWidget. One test sells a shell, undoes the sale and restarts, each step relying
 * on the one before; the other compares the panel with nothing selected and with a generator
 * tapped.
 */
namespace Orvane.Game.Tests.Board;

/// <summary>The panel under the board: it describes the tapped item and its buttons sell, remove and undo.</summary>
public sealed class ItemWidgetTests
{
    private const string Coins = "@item/stocks/coin";

    [Fact]
    public void Selling_a_shell_pays_its_price_and_undo_buys_it_back_onto_its_cell()
    {
        using var game = TestGame.OnBoard();
        // Read before the sale, so the checks hold for any starting balance: 2 more after selling,
        // the same again after the undo.
        var coins = game.Amount(Coins);

        game.Tap((2, 5));
        var widget = game.Board!.ItemWidget!;
        Assert.Equal("SellActionState", widget.StateName);
        Assert.Equal("Scallop · level 2", widget.TextItemTitle.Value);
        Assert.Equal("2", widget.TextCostSellAction.Value);

        game.TapBoardNode("ShowSellAction");
        Assert.Null(game.At((2, 5)));
        Assert.Equal(coins + 2, game.Amount(Coins));
        Assert.Equal("RollbackSellActionState", widget.StateName);
        Assert.Equal("items/shell/shell_2", widget.Icon.Value);

        game.TapBoardNode("ShowSellRollbackAction");
        // Index 2 in the text of row 5 is the cell (2,5), where the shell stood.
        Assert.Equal("shell_2", game.Row(5).Split(' ')[2]);
        Assert.Equal(coins, game.Amount(Coins));
        Assert.Equal("SellActionState", widget.StateName);

        game.Restart();
        Assert.Equal("shell_2", game.Row(5).Split(' ')[2]);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_generator_shows_its_name_and_what_it_does_and_nothing_selected_shows_the_hint()
    {
        using var game = TestGame.OnBoard();
        var widget = game.Board!.ItemWidget!;
        // This must come before the first tap, while nothing is selected.
        Assert.Equal("EmptyState", widget.StateName);
        Assert.True(widget.ShowDescriptionWithoutInfo.Value);

        game.Tap((3, 1));

        Assert.Equal("SelectedNoActionSpawnerState", widget.StateName);
        Assert.StartsWith("Tide pool", widget.TextItemTitle.Value);
        Assert.Contains("energy", widget.TextItemDescription.Value);
        Assert.False(widget.ShowSellAction.Value);
    }
}
