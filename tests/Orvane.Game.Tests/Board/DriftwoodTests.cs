/*
 * Plays one driftwood heap from full health down to the coin beneath it, using drags, taps and one
 * forced restart through TestGame. Each step relies on the board left by the one before: three
 * merges beside the heap take its health from 3 to 0. The coin amount is compared throughout with
 * one figure read at the start, so a prize paid twice would show.
 */
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

public sealed class DriftwoodTests
{
    private const string Coins = "@item/stocks/coin";
    private static readonly M2Pos Heap = new(2, 8);

    [Fact]
    public void A_merge_beside_driftwood_pays_its_prize_once_and_the_third_knock_frees_the_coin_beneath()
    {
        using var game = TestGame.OnBoard();
        Assert.Equal(3, Block(game).Health);
        Assert.NotNull(M2Extensions.GetComponent<M2RewardAboveBlock>(Block(game)));
        var coins = game.Amount(Coins);

        // Driftwood takes no drop.
        game.Drag(from: (1, 3), to: (2, 8));
        Assert.Equal("shell_1", Name(game, (1, 3)));

        // The first drag only moves the shell to the cell left of the heap; the second merges onto
        // it there, and that merge is the knock.
        game.Drag(from: (1, 3), to: (1, 8));
        game.Drag(from: (5, 3), to: (1, 8));
        Assert.Equal(coins + 25, game.Amount(Coins));
        Assert.Equal(2, Block(game).Health);
        Assert.Null(M2Extensions.GetComponent<M2RewardAboveBlock>(Block(game)));
        game.TapAwayWindows();

        // The knock and its prize are on disk at once: a kill straight after loses neither, and the prize is not
        // pinned on the knocked heap again.
        game.KillAndStart(toBoard: true);
        Assert.Equal(coins + 25, game.Amount(Coins));
        Assert.Equal(2, Block(game).Health);
        Assert.Null(M2Extensions.GetComponent<M2RewardAboveBlock>(Block(game)));

        // The first merge left a shell_2 at (1, 8), so this scallop merges with it and gives the
        // second knock.
        game.Drag(from: (2, 5), to: (1, 8));
        Assert.Equal(1, Block(game).Health);
        Assert.Equal(coins + 25, game.Amount(Coins));

        // Both starting pebble shells are spent, so the third merge needs two from the tide pool.
        // Tapping stops at the second shell or after twelve taps.
        var shells = new List<(int, int)>();
        for (var tap = 0; tap < 12 && shells.Count < 2; tap++)
        {
            game.Tap((3, 1));
            shells = Cells(game).Where(c => Name(game, c) == "shell_1").ToList();
        }
        Assert.True(shells.Count >= 2, "the tide pool washed up fewer than two pebble shells in twelve taps");
        game.Drag(shells[0], (2, 7));
        game.Drag(shells[1], (2, 7));

        Assert.True(Block(game).IsEmpty);
        Assert.Equal(coins + 25, game.Amount(Coins));
        game.Host.Step(60);
        var view = game.Board!.FieldView!.At(EnumM2FieldLayer.Blocks, Heap);
        // The pattern does not match a missing view, another kind of view or a destroyed object,
        // so each of those counts as cleared.
        Assert.False(view is M2ItemViewModel { ViewObject.IsDestroyed: false }, "the cleared heap is still drawn");
        game.Drag(from: (2, 8), to: (0, 8));
        Assert.Equal("coin_1", Name(game, (0, 8)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    private static IM2Item Block(TestGame game) => game.Field.At(EnumM2FieldLayer.Blocks, Heap)!;

    private static string? Name(TestGame game, (int x, int y) cell) =>
        game.At(cell)?.strid is { } id ? id[(id.LastIndexOf('/') + 1)..] : null;

    private static IEnumerable<(int, int)> Cells(TestGame game) =>
        from x in Enumerable.Range(0, game.Field.Width)
        from y in Enumerable.Range(0, game.Field.Height)
        select (x, y);
}
