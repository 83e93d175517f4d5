/*
 * Checks that the cupboard keeps an item and a bought slot across a restart. Items go in by a drag
 * onto the cupboard button and come out by a tap on a slot in the popup, while the M2ItemCupboard
 * model is read to confirm the slot states. After a restart the popup and the model have to be
 * fetched again.
 */
using Orvane.Core;
using Orvane.Game.Board;

namespace Orvane.Game.Tests.Board;

/// <summary>A find dropped on the cupboard button is kept on a shelf, survives a restart and comes back on a tap.</summary>
public sealed class CupboardTests
{
    private const string Gems = "@item/stocks/gem";

    [Fact]
    public void A_stored_find_survives_a_restart_and_a_tap_in_the_cupboard_puts_it_back()
    {
        using var game = TestGame.OnBoard();
        var shells = Count(game, "shell_1");
        // Stores the left one of the two shell_1 items in row 3; the one at x = 5 stays.
        game.DragToBoardNode((1, 3), "BoardHud/Cupboard");
        Assert.Equal(". . . . . shell_1 .", game.Row(3));
        Assert.Equal(shells - 1, Count(game, "shell_1"));

        game.Restart();
        game.TapBoardNode("BoardHud/Cupboard");
        var cupboard = game.Popup<UIM2ItemCupboardScreenHolder>()!;
        Assert.Equal(2, cupboard.Screen!.Shelves.Count);
        var slots = cupboard.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>();
        game.TapNode(slots[0].Node);
        // Back to the count taken before storing, wherever on the board the shell landed.
        Assert.Equal(shells, Count(game, "shell_1"));
        Assert.True(game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[0].Source.IsEmpty);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_next_slot_is_bought_with_gems_once_and_stays_bought()
    {
        using var game = TestGame.OnBoard();
        game.TapBoardNode("BoardHud/Cupboard");
        var cupboard = game.Popup<UIM2ItemCupboardScreenHolder>()!;
        var slots = cupboard.Node.GetComponentsInChildren<M2ItemCupboardSlotHolder>();
        var third = game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[2];
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Buy, third.State);

        // Sets the balance to 10, the price of the slot, so the purchase leaves nothing.
        game.Give(Gems, 10 - game.Amount(Gems));
        game.TapNode(slots[2].Node);
        Assert.Equal(0, game.Amount(Gems));
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Empty, third.State);
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Buy, game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[3].State);
        // The fourth slot is now for sale, but with zero gems the tap leaves it in the Buy state.
        game.TapNode(slots[3].Node);
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Buy, game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[3].State);
        cupboard.Close();
        game.Restart();
        Assert.Equal(Orvane.M2.M2CupboardSlotState.Empty, game.Factory.Get<Orvane.M2.M2ItemCupboard>().Slots[2].State);
    }

    /// <summary>
    /// Adds up the matches row by row, comparing whole cell names.
    /// </summary>
    private static int Count(TestGame game, string name) =>
        Enumerable.Range(0, game.Field.Height).Sum(y => game.Row(y).Split(' ').Count(n => n == name));
}
