/*
 * Plays a running game whose board has no empty cell and checks what drags and removals do there.
 * Each theory starts from Full, which puts the tested item at (0, 8) and (6, 8) and then fills the
 * rest, so those two cells are the fixed stage of the drags and taps. Place changes the field and
 * the cell's view model together, and Name reads a cell back as the last segment of its path. Each
 * theory ends by checking that the game logged no error or exception.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Tests.Board;

/// <summary>A board with no free cell, where only merges make room.</summary>
public sealed class FullBoardTests
{
    [Theory]
    [InlineData("generators/tide_pool", "rock_pool")]
    [InlineData("generators/rock_pool", "lagoon")]
    [InlineData("generators/fishing_boat", "trawler")]
    public void Two_equal_generators_merge_on_a_full_board_and_free_the_cell_of_the_one_dragged(
        string generator,
        string merged
    )
    {
        using var game = Full(generator);

        game.Drag(from: (0, 8), to: (6, 8));

        // The product takes the target cell and only the dragged generator's cell empties, so the
        // merge needs no spare cell.
        Assert.Null(game.At((0, 8)));
        Assert.Equal(merged, Name(game, (6, 8)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Theory]
    [InlineData("generators/lagoon", false, "Already the finest of its kind")]
    [InlineData("shells/shell_6", false, "Already the finest of its kind")]
    [InlineData("generators/tide_pool", true, "Working at full steam, so merge it once the steam is spent")]
    public void Two_equal_finds_that_cannot_merge_stay_where_they_are_and_the_board_says_why(
        string item,
        bool atFullSteam,
        string told
    )
    {
        using var game = Full(item);
        var board = game.Board!.M2E!;
        var held = board.FieldItem.At(EnumM2FieldLayer.Items, new M2Pos(6, 8))!;
        // Only the find standing at the target gets the modifier; the dragged one stays plain. Two
        // plain tide pools do merge, so the modifier on one of the pair is what blocks this case.
        if (atFullSteam)
        {
            var configs = game.Factory.Get<IConfigs>();
            var finer = game
                .Factory.Get<IM2ItemFactory>()
                .Create(configs.Find<ProtoM2Item>("@m2/items/generators/rock_pool")!);
            var spawner = M2Extensions.GetComponent<IM2Spawner>(held)!;
            ((M2Item)held).AddComponent(new M2UltraModeModifier(held, spawner, finer, new ConfVfx(), false));
        }

        game.Drag(from: (0, 8), to: (6, 8));
        game.Host.Step(3);

        Assert.Equal(item.Split('/')[^1], Name(game, (0, 8)));
        Assert.Equal(item.Split('/')[^1], Name(game, (6, 8)));
        // Equal names would also pass if the find had been replaced by a new one of its kind; the
        // same reference proves it was left alone.
        Assert.Same(held, board.FieldItem.At(EnumM2FieldLayer.Items, new M2Pos(6, 8)));
        Assert.Equal(told, UIStandaloneFText.At(game.Board!.Node.Find("BoardHud")!)?.Message);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Theory]
    [InlineData("generators/tide_pool", "generators/rock_pool", true)]
    [InlineData("generators/tide_pool", "generators/lagoon", true)]
    [InlineData("generators/tide_pool", "generators/tide_pool", false)]
    [InlineData("generators/lagoon", "generators/lagoon", false)]
    [InlineData("generators/rock_pool", "generators/trawler", false)]
    public void A_spare_generator_is_removed_only_while_a_better_one_of_its_line_stands_on_the_board(
        string spare,
        string beside,
        bool removed
    )
    {
        using var game = Full(spare);
        // Takes the place of the second copy Full put there, so the spare at (0, 8) has only this
        // neighbour to be compared with.
        Place(game, (6, 8), beside);

        game.Tap((0, 8));
        var remove = game.Board!.Node.FindDeep("ShowDeleteAction");
        // The pattern treats a missing button and a hidden one alike: both count as not offered.
        Assert.Equal(removed, remove is { ActiveInHierarchy: true });
        if (removed)
            game.TapBoardNode("ShowDeleteAction");

        Assert.Equal(removed, game.At((0, 8)) is null);
        Assert.Equal(beside.Split('/')[^1], Name(game, (6, 8)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The item at two cells of the bottom row, and a coin-less find on every other free cell.
    private static TestGame Full(string item)
    {
        var game = TestGame.OnBoard();
        Place(game, (0, 8), item);
        Place(game, (6, 8), item);
        // Runs after the two items are placed and skips taken cells, so it covers neither them nor
        // what the game started with.
        for (var x = 0; x < game.Field.Width; x++)
        for (var y = 0; y < game.Field.Height; y++)
            if (game.At((x, y)) is null)
                Place(game, (x, y), "bakes/bake_1");
        return game;
    }

    /// <summary>
    /// Puts a new item on a cell whether or not it is taken. SetAt changes the field alone, so the
    /// cell's view model is then synced with the same item to keep the two in step.
    /// </summary>
    private static void Place(TestGame game, (int x, int y) cell, string item)
    {
        var board = game.Board!.M2E!;
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>($"@m2/items/{item}")!;
        var made = game.Factory.Get<IM2ItemFactory>().Create(proto);
        var pos = new M2Pos(cell.x, cell.y);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, made, false);
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, made, pos);
    }

    private static string? Name(TestGame game, (int x, int y) cell) => game.At(cell)?.strid.Split('/')[^1];
}
