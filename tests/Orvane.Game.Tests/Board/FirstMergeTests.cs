/*
 * Walks through a new player's first actions: reaching the board, merging, tapping two generators
 * and leaving by Escape. Each test starts its own game with TestGame.OnBoard, so the cell
 * positions used are those of the starting layout. Results are read back as row text, item ids or
 * amounts.
 */
namespace Orvane.Game.Tests.Board;

public sealed class FirstMergeTests
{
    [Fact]
    public void A_new_player_reaches_the_board_from_the_lobby()
    {
        using var game = TestGame.OnBoard();

        Assert.Equal(". watering_can . tide_pool . fishing_boat .", game.Row(1));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Two_equal_shells_merge_into_the_next_and_it_survives_a_restart()
    {
        using var game = TestGame.OnBoard();

        // The result stands on the cell dropped on, (5, 3), and the cell dragged from is left
        // empty.
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.Equal(". . . . . shell_2 .", game.Row(3));

        game.Restart();
        Assert.Equal(". . . . . shell_2 .", game.Row(3));
    }

    [Fact]
    public void Tapping_the_tide_pool_spends_energy_and_washes_up_a_shell()
    {
        using var game = TestGame.OnBoard();
        var energy = game.Amount("@item/stocks/energy");

        game.Tap((3, 1));
        game.Tap((3, 1));

        Assert.Equal(energy - 2, game.Amount("@item/stocks/energy"));

        // Counts shells of every level over the whole board: the four it starts with plus one from
        // each of the two taps.
        var items = Enumerable
            .Range(0, game.Field.Height)
            .Sum(y => game.Row(y).Split(' ').Count(n => n.StartsWith("shell")));
        Assert.Equal(6, items);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_watering_can_grows_flowers_and_two_sprouts_make_a_daisy()
    {
        using var game = TestGame.OnBoard();

        var sprouts = new List<(int, int)>();
        // Tapping stops at the second sprout; the cap of twelve keeps a can that yields something
        // else from being tapped for ever.
        for (var tap = 0; tap < 12 && sprouts.Count < 2; tap++)
        {
            game.Tap((1, 1));
            sprouts = Cells(game).Where(c => game.At(c)?.strid.EndsWith("flower_1") == true).ToList();
        }
        Assert.True(sprouts.Count >= 2, "the watering can made fewer than two sprouts in twelve taps");

        // The merge lands on the second sprout's cell, so that is the cell read for the daisy.
        game.Drag(sprouts[0], sprouts[1]);
        Assert.EndsWith("flower_2", game.At(sprouts[1])!.strid);
    }

    private static IEnumerable<(int, int)> Cells(TestGame game) =>
        from x in Enumerable.Range(0, game.Field.Width)
        from y in Enumerable.Range(0, game.Field.Height)
        select (x, y);

    [Fact]
    public void Escape_takes_the_player_from_the_board_back_to_the_harbour()
    {
        using var game = TestGame.OnBoard();

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(60);

        Assert.Null(game.Board);
        Assert.NotNull(game.Lobby);
    }
}
