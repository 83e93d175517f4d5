/*
 * Checks the idle hint on a running board from three sides. The first test asks the hint source
 * directly for merges and taps, the second follows HintEnabled through a window, a drag and
 * unbalanced switching, and the third waits out the idle time and watches the items' visuals move.
 * They rely on the layout of the starting board, so cells such as (2, 5) and (4, 5) must keep
 * their matching scallops.
 */
using Orvane.Core;
using Orvane.Game.Board;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

/// <summary>The idle hint: what it suggests, when it may show, and that the board's script shows it.</summary>
public sealed class BoardHintTests
{
    [Fact]
    public void The_hint_merges_the_highest_level_below_what_an_order_asks_for_from_the_first_scanned_cell()
    {
        using var game = TestGame.OnBoard();
        var hints = game.Board!.Hints!;

        // The fisher wants a conch and a scallop: the two scallops make the conch, so they come before the pebbles.
        var hint = hints.GetHint()!;
        // The first scanned cell of the pair is where the item goes, the other is where it comes
        // from.
        Assert.Equal((new M2Pos(4, 5), new M2Pos(2, 5), false), (hint.MoveFromPos, hint.MoveToPos, hint.IsTap));
        Assert.Equal(hints.GetMinPosFor(2, 5), hint.Min);
        Assert.Equal(hints.GetMaxPosFor(4, 5), hint.Max);

        // The ids are read from live cells, so these lookups follow the item that lies there.
        var shell = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(1, 3))!.Proto!.id;
        var pebbles = hints.GetHintForMerge(shell)!;
        Assert.Equal((new M2Pos(5, 3), new M2Pos(1, 3)), (pebbles.MoveFromPos, pebbles.MoveToPos));
        var pool = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(3, 1))!.Proto!.id;
        Assert.Equal(new M2Pos(3, 1), hints.GetHintForTap(pool)!.MoveFromPos);
        Assert.Null(hints.GetHintForUse(pool));
        Assert.True(hints.ItemIs(pool, 3, 1));
        Assert.True(hints.HaveEmpty(40));
        Assert.False(hints.HaveEmpty(63));
    }

    [Fact]
    public void Hints_wait_while_a_window_is_open_or_an_item_is_dragged_and_unbalanced_switches_are_mended()
    {
        using var game = TestGame.OnBoard();
        var hints = game.Board!.Hints!;
        Assert.True(hints.HintEnabled);

        game.Tap((2, 5));
        game.TapBoardNode("ShowTextItemTitle");
        Assert.False(hints.HintEnabled);
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(30);
        Assert.True(hints.HintEnabled);

        // The pointer stays down after this call, which keeps hints off until it is let go below.
        game.HoldDrag(from: (2, 5), to: (3, 6));
        Assert.False(hints.HintEnabled);
        // The pointer works in screen coordinates, so the cell is taken to a world position first
        // and then through the camera.
        var drop = game.Board.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(3, 6));
        game.Host.PointerUp(game.Host.World.Camera.WorldToScreen(drop));
        game.Host.Step(30);
        Assert.True(hints.HintEnabled);

        hints.HintEnabled = false;
        hints.HintEnabled = true;
        // One switch on too many takes the count to -1. That is reported as an error and put
        // right, so hints remain enabled.
        hints.HintEnabled = true;
        Assert.True(hints.HintEnabled);
        Assert.Single(game.Errors, e => e.Contains("Check HintEnabled call: -1!"));
    }

    [Fact]
    public void After_a_rest_the_two_scallops_lean_towards_each_other_until_the_player_touches_the_board()
    {
        using var game = TestGame.OnBoard();
        var a = Visual(game, (4, 5));
        var b = Visual(game, (2, 5));
        // The wait is set in seconds and the game steps 60 frames a second.
        var rest = (int)(game.Board!.Hints!.HintConf.wait_before_hint * 60);

        game.Host.Step(rest / 2);
        Assert.Equal(0f, a.LocalPosition.X);
        // A lean returns to rest, so the furthest offsets are kept over the frames, up to one and
        // a half waits in total. The scallop at x = 4 goes left and the one at x = 2 right.
        var (left, right) = (0f, 0f);
        for (var i = 0; i < rest; i++)
        {
            game.Host.Step();
            left = MathF.Min(left, a.LocalPosition.X);
            right = MathF.Max(right, b.LocalPosition.X);
        }
        Assert.True(left < -0.05f && right > 0.05f, $"the scallops lean in ({left}, {right})");

        game.Tap((3, 1));
        game.Host.Step(60);
        Assert.Equal(0f, a.LocalPosition.X, 3);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    /// <summary>
    /// The visual is the part a hint moves inside the item's view; the cell must hold an item with
    /// a view.
    /// </summary>
    private static Orvane.Engine.Node Visual(TestGame game, (int x, int y) cell) =>
        ((M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!)
            .ViewObject!.GetComponent<M2ItemView>()!
            .Visual;
}
