/*
 * Checks that a held drag ends exactly once for its listeners however it is cut short: by its view
 * being destroyed, by the board closing or by the game layer restarting. Each test adds a counting
 * listener before the drag starts, holds an item without releasing it, breaks in and then reads
 * the count.
 */
using Orvane.Core;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Field;

public sealed class DragEndTests
{
    private sealed class EndCounter : IM2EndDragListener
    {
        /// <summary>
        /// A count instead of a flag, so that an end reported twice fails as well.
        /// </summary>
        public int Ends;

        public void OnM2EndDrag(M2DragContext context) => Ends++;
    }

    [Fact]
    public void A_drag_whose_view_has_gone_still_ends_for_its_listeners()
    {
        using var game = TestGame.OnBoard();
        var listener = new EndCounter();
        game.Board!.DragAndDrop!.AddListener(listener);

        game.HoldDrag(from: (1, 3), to: (5, 3));
        var dragged = (M2ItemViewModel)game.Board.DragAndDrop.Target!;
        // The view goes while the pointer is still down, and a step passes before the release, so
        // the drag has to end without the object it was moving.
        dragged.ViewObject!.Destroy();
        game.Host.Step();
        game.Host.PointerUp(default);
        game.Host.Step();

        Assert.Equal(1, listener.Ends);
        Assert.Null(game.Board.DragAndDrop.Target);
    }

    [Fact]
    public void Closing_the_board_mid_drag_ends_the_drag_and_leaves_the_board_as_it_was()
    {
        using var game = TestGame.OnBoard();
        var rowBefore = game.Row(3);
        var listener = new EndCounter();
        var board = game.Board!;
        board.DragAndDrop!.AddListener(listener);

        game.HoldDrag(from: (1, 3), to: (5, 3));
        board.Close();
        // A second Close must not report the end again: Ends stays at 1.
        board.Close();
        game.Host.Step();

        Assert.Equal(1, listener.Ends);
        Assert.True(board.IsDestroyed);
        Assert.Equal(rowBefore, string.Join(" ", RowOf(game, 3)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_restart_of_the_game_layer_closes_the_open_board_and_lobby()
    {
        using var game = TestGame.OnBoard();
        var oldBoard = game.Board!;
        var listener = new EndCounter();
        oldBoard.DragAndDrop!.AddListener(listener);
        game.HoldDrag(from: (1, 3), to: (5, 3));

        game.RestartLayer();

        Assert.True(oldBoard.IsDestroyed);
        Assert.Equal(1, listener.Ends);
        // The one screen left is the lobby; the old board no longer counts.
        Assert.Equal(1, game.LiveScreens);
        Assert.NotNull(game.Lobby);
        game.Play();
        // The new layer's board, and its lobby kept hidden underneath.
        Assert.Equal(2, game.LiveScreens);
    }

    // The board is closed, so the row is read from the player's persistent board.
    private static IEnumerable<string> RowOf(TestGame game, int y)
    {
        var field = game.Factory.Get<M2FieldItemPersistent>().Field;
        for (var x = 0; x < field.Width; x++)
        {
            var item = field.At(EnumM2FieldLayer.Items, new M2Pos(x, y));
            // Writes a cell as game.Row does, a dot when empty and otherwise the name after the
            // last slash, so that the two strings can be compared.
            yield return item is { IsEmpty: false, Proto: { } proto }
                ? proto.strid[(proto.strid.LastIndexOf('/') + 1)..]
                : ".";
        }
    }
}
