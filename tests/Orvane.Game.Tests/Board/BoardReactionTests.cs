/*
 * Checks how the board screen answers events: coins flying after a sale, and ticks on items that
 * an open order wants. The tests start from the ready-made board and drive it by taps and frames,
 * then read RewardsVFX, which reports whether a reward is in flight, or the item views found
 * through View.
 */
using Orvane.Game.UIComponents.Rewards;

namespace Orvane.Game.Tests.Board;

/// <summary>The board screen's answers to what happens on the board.</summary>
public sealed class BoardReactionTests
{
    [Fact]
    public void The_coins_of_a_sold_item_fly_from_its_cell_to_the_counter()
    {
        using var game = TestGame.OnBoard();
        game.Tap((2, 5));
        Assert.False(RewardsVFX.IsBusy());
        // The sell button is looked up after the tap on the item, which selects it.
        var sell = game.Board!.Node.FindDeep("ShowSellAction")!;

        // The button's centre is turned into a screen point, so the sale goes through real pointer
        // input.
        game.Host.Tap(
            game.Host.World.Camera.WorldToScreen(
                new System.Numerics.Vector3(sell.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect.Center, 0)
            )
        );
        game.Host.Step(2);

        Assert.Null(game.At((2, 5)));
        Assert.True(RewardsVFX.IsBusy());
        // At 60 frames a second this is four seconds, enough for the flight to finish.
        game.Host.Step(240);
        Assert.False(RewardsVFX.IsBusy());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Items_an_open_order_asks_for_carry_a_tick_and_others_do_not()
    {
        using var game = TestGame.OnBoard();
        game.Host.Step(20);

        // The fisher asks for a scallop; the pebble shells are asked for by nobody.
        Assert.True(View(game, (2, 5)).Requested.Node.ActiveSelf);
        Assert.True(View(game, (4, 5)).Requested.Node.ActiveSelf);
        Assert.False(View(game, (1, 3)).Requested.Node.ActiveSelf);
        // The item at (3, 1) is not cooling down on a new board, so its bar is hidden.
        Assert.False(View(game, (3, 1)).CooldownBar.ActiveSelf);
        var model = (Orvane.Game.Board.Items.M2ItemViewModel)
            game.Board!.FieldView!.At(Orvane.Schema.EnumM2FieldLayer.Items, new Orvane.M2.M2Pos(2, 5))!;
        Assert.Equal(2, model.Level.Value);
        Assert.False(model.IsMaxLevel.Value);
    }

    private static Orvane.Game.Board.Items.M2ItemView View(TestGame game, (int x, int y) cell) =>
        (
            (Orvane.Game.Board.Items.M2ItemViewModel)
                game.Board!.FieldView!.At(Orvane.Schema.EnumM2FieldLayer.Items, new Orvane.M2.M2Pos(cell.x, cell.y))!
        ).ViewObject!.GetComponent<Orvane.Game.Board.Items.M2ItemView>()!;
}
