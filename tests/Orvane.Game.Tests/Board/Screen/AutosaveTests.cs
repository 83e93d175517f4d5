/*
 * Plays a real game on the board and checks two effects that outlive a gesture: the save file on
 * disk, compared byte for byte before and after a pause, and the update manager's tick count,
 * compared before and after Escape closes the board.
 */
using Orvane.Core;

namespace Orvane.Game.Tests.Board.Screen;

public class AutosaveTests
{
    private static byte[] Save(TestGame game) => File.ReadAllBytes(Path.Combine(game.DataFolder, "game.dat"));

    [Fact]
    public void A_merge_is_saved_after_a_short_pause_without_leaving_the_board()
    {
        using var game = TestGame.OnBoard();
        var before = Save(game);
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.Equal("shell_2", game.At((5, 3))?.strid.Split('/')[^1]);
        Assert.Equal(before, Save(game)); // a merge alone is below the burst size

        game.Host.StepSeconds(3.5);
        Assert.NotEqual(before, Save(game));
    }

    [Fact]
    public void Closing_the_board_leaves_no_tick_behind()
    {
        using var game = TestGame.OnBoard();
        // Counted while the board is still open, so its own ticks are included.
        var ticks = game.Factory.Get<Orvane.Game.Shell.UpdateManager>().Count;
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(60);
        Assert.Null(game.Board);
        // The board's tick controller and its rewards processor both leave with it.
        Assert.Equal(ticks - 2, game.Factory.Get<Orvane.Game.Shell.UpdateManager>().Count);
    }
}
