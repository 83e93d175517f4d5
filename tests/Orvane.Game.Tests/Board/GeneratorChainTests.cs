/*
 * Checks what generators give, when they rest and at which level each chain may be ordered. The
 * board tests tap or drag in a running game and compare the names found on the cells before and
 * after. Two of them build a generator definition in code from parts of the tide pool's and put it
 * on an empty cell of the bottom row, so a single setting differs from known content. The order
 * test touches no cell: it reads the configured chances through Orderable.
 */
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

public sealed class GeneratorChainTests
{
    [Fact]
    public void Two_tide_pools_merge_into_a_rock_pool_that_gives_shells_and_sand()
    {
        using var game = TestGame.OnBoard();
        Assert.Equal(". . tide_pool . stove . .", game.Row(0));

        // The cell (3, 1) holds the second tide pool, and the merged generator stays there, so the
        // taps below aim at it.
        game.Drag(from: (2, 0), to: (3, 1));
        Assert.Equal("rock_pool", game.At((3, 1))?.strid.Split('/')[^1]);
        Assert.Null(game.At((2, 0)));

        // One tap shows only one outcome of a draw, so names are gathered over twenty taps, and a
        // find that appears after any of them counts.
        var found = new HashSet<string>();
        for (var tap = 0; tap < 20; tap++)
        {
            game.Tap((3, 1));
            found.UnionWith(Names(game));
        }
        Assert.Contains(found, n => n.StartsWith("sand_"));
        Assert.Contains(found, n => n.StartsWith("shell_"));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_generator_with_charges_gives_them_and_then_rests_until_its_recharge_is_over()
    {
        using var game = TestGame.OnBoard();
        var tide = game.Factory.Get<IConfigs>().Get<ProtoM2ItemGenerator>("@m2/items/generators/tide_pool");
        // Three charges a period: the first tap starts the recharge, the next two spend what is left of it.
        var charged = new ProtoM2ItemGenerator
        {
            id = 0x0ABC124,
            name = "Charged pool",
            click_single_spec = tide.click_single_spec,
            spawners = tide.spawners,
            internal_random_spawner = tide.internal_random_spawner,
            cooldown = new() { nodes = [new() { after_usages = 2, seconds = 600 }], use_limit = true },
        };
        var board = game.Board!.M2E!;
        var pos = new M2.M2Pos(0, 8);
        var item = game.Factory.Get<M2.IM2ItemFactory>().Create(charged);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, item, false);
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, item, pos);
        // Counted after the generator is placed, so it is in both counts and the difference is
        // finds only.
        var count = Names(game).Count();

        for (var tap = 0; tap < 5; tap++)
            game.Tap((0, 8));

        // Five taps give three finds: one from the tap that starts the recharge and two from the
        // usages left. Taps four and five add nothing, and Limit stays at 3.
        Assert.Equal(count + 3, Names(game).Count());
        Assert.True(M2.M2ItemCooldown.IsLimit(item, board));
        Assert.Equal(3, item.Limit);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_generator_whose_draw_names_no_item_gives_its_energy_back()
    {
        using var game = TestGame.OnBoard();
        var tide = game.Factory.Get<IConfigs>().Get<ProtoM2ItemGenerator>("@m2/items/generators/tide_pool");
        // A content update dropped the only find this pool had.
        var broken = new ProtoM2ItemGenerator
        {
            id = 0x0ABC125,
            name = "Dry pool",
            click_single_spec = tide.click_single_spec,
            spawners = [game.Factory.Get<IConfigs>().Get<ProtoM2Spawner>("@m2/items/spawners/tide_pool").id],
            internal_random_spawner = new() { spawns = [new() { proto_id = 0x0ABC126 }] },
        };
        var board = game.Board!.M2E!;
        var pos = new M2.M2Pos(0, 8);
        var item = game.Factory.Get<M2.IM2ItemFactory>().Create(broken);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, item, false);
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, item, pos);
        // Both values are read before the tap. Equal energy afterwards shows the net cost is zero,
        // and the equal count shows that nothing was put on the board in exchange.
        var count = Names(game).Count();
        var energy = game.Amount("@item/stocks/energy");

        game.Tap((0, 8));

        Assert.Equal(count, Names(game).Count());
        Assert.Equal(energy, game.Amount("@item/stocks/energy"));
    }

    [Fact]
    public void The_kitchen_stove_bakes_from_the_first_minute()
    {
        using var game = TestGame.OnBoard();

        // The stove is the fifth entry of the top row, so its x is 4. One tap on a new game must
        // already give a bake.
        game.Tap((4, 0));

        Assert.Contains(Names(game), n => n.StartsWith("bake_"));
    }

    // Each chain enters the orders at its level, and not one level before.
    [Theory]
    [InlineData("shells", 1)]
    [InlineData("fish", 1)]
    [InlineData("flowers", 1)]
    [InlineData("sand", 3)]
    [InlineData("bakes", 5)]
    [InlineData("boats", 7)]
    [InlineData("tea", 9)]
    [InlineData("ices", 11)]
    public void A_chain_is_ordered_from_its_level_on(string chain, int level)
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var pool = (ActiveOrderPoolLevels)game.Factory.Get<IActiveOrderPoolLevels>();
        // The chance tables refer to a chain by the id of its sequence, not by its path.
        var sequence = configs.Find<ConfM2ItemSequence>($"@m2/sequences/{chain}")!.id;

        Assert.True(Orderable(configs, pool.GetPazLevel(level), sequence), $"{chain} is not ordered at level {level}");
        // A chain of level 1 has no level before it to check. For sand, level 3 must allow it and
        // level 2 must not.
        if (level > 1)
            Assert.False(
                Orderable(configs, pool.GetPazLevel(level - 1), sequence),
                $"{chain} is ordered before {level}"
            );
    }

    /// <summary>
    /// Follows two tables for one paz value: generators with a chance above zero, then the chains
    /// each of them may ask for. A chain counts only if both chances are above zero, so one listed
    /// under a generator whose own chance is 0 is not orderable. First throws when a generator has
    /// no row in the second table.
    /// </summary>
    private static bool Orderable(IConfigs configs, uint paz, uint sequence)
    {
        var settings = configs.Find<ConfM2OrderGenerationSettings>("@orders/order_generation_settings")!;
        var generators = OrdersExtensions.GetValue(settings.core_generator_probabilities, paz)!.values;
        return generators
            .Where(g => g.p > 0)
            .Select(g => settings.sequences_chances_from_generators.First(s => s.generator == g.sequence))
            .Any(g =>
                OrdersExtensions.GetValue(g.sequences_chances, paz)!.values.Any(v => v.sequence == sequence && v.p > 0)
            );
    }

    /// <summary>
    /// Walks the board column by column and keeps duplicates, so Count gives the number of taken
    /// cells and not of different finds.
    /// </summary>
    private static IEnumerable<string> Names(TestGame game) =>
        from x in Enumerable.Range(0, game.Field.Width)
        from y in Enumerable.Range(0, game.Field.Height)
        let item = game.At((x, y))
        where item is not null
        select item.strid.Split('/')[^1];
}
