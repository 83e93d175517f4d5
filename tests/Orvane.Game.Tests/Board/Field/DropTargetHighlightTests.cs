/*
 * Holds items over the start board and reads which cells the highlight offers as merge partners
 * and which one it shows. Candidates are there while the drag lasts, whereas Shown also needs the
 * pointer to rest on one of them. The scheduler test uses the same kind of held drag to check that
 * popups are held back until the release.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Tests.Board.Field;

/// <summary>The cell a drop would merge on glows after the pointer rests there, and only such a cell.</summary>
public sealed class DropTargetHighlightTests
{
    [Fact]
    public void The_partner_glows_after_a_rest_and_the_glow_follows_the_pointer_between_partners_only()
    {
        using var game = TestGame.OnBoard();
        var glow = game.Board!.DropTargetHighlight!;
        game.Host.Step();
        // The start board holds two pebble shells and two scallops; a scallop's only partner is the other one.
        game.HoldDrag(from: (2, 5), to: (3, 6));
        game.Host.Step(40);
        Assert.Equal([new M2Pos(4, 5)], glow.Candidates);
        Assert.Equal(M2Pos.None, glow.Shown);

        MoveTo(game, (4, 5));
        game.Host.Step(2);
        // MoveTo steps once itself, so the pointer has been on the partner for three steps, too
        // short a rest to glow; the 40 below suffice.
        Assert.Equal(M2Pos.None, glow.Shown);
        game.Host.Step(40);
        Assert.Equal(new M2Pos(4, 5), glow.Shown);

        MoveTo(game, (1, 3));
        game.Host.Step(40);
        Assert.Equal(M2Pos.None, glow.Shown);

        game.Host.PointerUp(default);
        game.Host.Step();
        Assert.Empty(glow.Candidates);
    }

    [Fact]
    public void No_popup_opens_while_an_item_is_dragged_even_when_the_drop_is_refused()
    {
        using var game = TestGame.OnBoard();
        var scheduler = game.Factory.Get<UIScheduler>();
        var held = scheduler.Hold;

        game.HoldDrag(from: (2, 5), to: (3, 7));
        Assert.True(scheduler.Hold);
        game.Host.PointerUp(default);
        game.Host.Step();

        // Compared with the value from before the drag, since the drag must restore the hold and
        // not merely clear it.
        Assert.Equal(held, scheduler.Hold);
    }

    [Fact]
    public void After_disposal_drags_show_nothing_and_a_second_disposal_is_harmless()
    {
        using var game = TestGame.OnBoard();
        var glow = game.Board!.DropTargetHighlight!;
        glow.Dispose();
        glow.Dispose();

        // This is the scallop's real partner, and the rest is longer than the 40 steps that
        // suffice above, so without the disposal it would glow.
        game.HoldDrag(from: (2, 5), to: (4, 5));
        game.Host.Step(60);

        Assert.Empty(glow.Candidates);
        Assert.Equal(M2Pos.None, glow.Shown);
    }

    /// <summary>
    /// Moves the held pointer to a cell's centre, from grid to world to screen, then steps once so
    /// that the move is taken in.
    /// </summary>
    private static void MoveTo(TestGame game, (int x, int y) cell)
    {
        var board = game.Board!;
        var world = board.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(cell.x, cell.y));
        game.Host.PointerMove(game.Host.World.Camera.WorldToScreen(world));
        game.Host.Step();
    }
}
