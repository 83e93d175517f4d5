/*
 * Checks the generation of orders, from whole pools down to single blanks. The long test plays
 * many seeded pools at every level from 0 to 10 on a board with extra generators, delivering an
 * order each round and checking what is asked for. The two short ones test a blank's copy and a
 * filler that has nothing to choose from.
 */
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class OrderGenerationTests
{
    [Fact]
    public void The_strip_never_runs_dry_at_any_level_and_asks_only_for_what_the_generators_make()
    {
        using var game = TestGame.New();
        var f = game.Factory;
        var configs = f.Get<IConfigs>();
        var settings = f.Get<ConfM2OrderGenerationSettings>();
        var rule = f.Get<M2MergeRule>();
        var cache = f.Get<M2ProtoCache>();
        var asked = new HashSet<string>();
        // The chains of merged generators are asked for only while such a generator stands on the board.
        var field = f.Get<M2FieldItemPersistent>().Field;
        // Collects the empty cells before anything is placed, so that the generators below don't
        // replace items of the start board.
        var free = new Queue<M2Pos>();
        for (var y = field.Height - 1; y >= 0; y--)
        for (var x = 0; x < field.Width; x++)
            if (field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is not { IsEmpty: false })
                free.Enqueue(new M2Pos(x, y));
        // Each generator takes the next free cell; Dequeue throws if the start board has fewer
        // than four.
        foreach (var generator in new[] { "rock_pool", "trawler", "garden_bed", "brick_oven" })
            field.NewItem(
                EnumM2FieldLayer.Items,
                configs.Find<ProtoM2Item>("@m2/items/generators/" + generator),
                free.Dequeue()
            );
        // 11 levels x 12 seeds x 40 rounds make 5280 ticks, with each pool starting anew from its
        // own seed.
        for (uint level = 0; level <= 10; level++)
        {
            var band = OrdersExtensions.GetValue(settings.sequence_max_difficulties, level)!;
            for (var seed = 1; seed <= 12; seed++)
            {
                // The level must be bound before the orders are built, as they are given this same
                // factory.
                f.Bind<IActiveOrderPoolLevels>(new MockActiveOrderPoolLevels(level));
                // Seeds run from 7919 to 95028 and are fixed, so a failure comes back on the next
                // run.
                var orders = new OrdersPersistent(f) { Seed = seed * 7919 };
                orders.Load(new DataGame());
                var generator = (OrderGenerator)orders.Generator!;
                for (var round = 0; round < 40; round++)
                {
                    generator.Tick();
                    // At least one order must stand after each tick, even where the pool size is
                    // 0; Math.Max then allows that one.
                    Assert.InRange(generator.PAZ.Count, 1, Math.Max(generator.PozSize, 1));
                    foreach (var task in generator.PAZ.SelectMany(o => o.Tasks))
                    {
                        var sequence = rule.GetSequence(task.Id);
                        Assert.NotNull(sequence);
                        asked.Add(sequence.Strid);
                        // A chain that no generator yields would leave the player with an order
                        // that can't be filled.
                        Assert.NotEmpty(cache.GetSequenceGenerators(sequence.Id, rule));
                        // Generated orders stay within the level's bound; the first hand-written order may ask for less.
                        var bound = band.values.First(v => v.sequence == sequence.Id).max_difficulty;
                        // First throws when the level's band lacks the chain, so the line above
                        // also fails the test for a chain that the level doesn't offer.
                        Assert.InRange(task.Difficulty, 1u, bound);
                        Assert.NotNull(configs.Find<ProtoM2Item>(task.Id));
                    }
                    // Deliver the oldest order; the next tick closes it and tops the strip up.
                    generator.PAZ[0].OnComplete();
                }
                // Each pool is closed before the next is built on the same factory and board.
                orders.Dispose();
            }
        }
        // Every chain is asked for by the richest band.
        Assert.Equal(
            [
                "@m2/sequences/bakes",
                "@m2/sequences/boats",
                "@m2/sequences/fish",
                "@m2/sequences/flowers",
                "@m2/sequences/ices",
                "@m2/sequences/sand",
                "@m2/sequences/shells",
                "@m2/sequences/tea",
            ],
            asked.Order()
        );
    }

    [Fact]
    public void A_corrected_copy_of_a_blank_never_changes_the_blank_it_came_from()
    {
        var blank = new OrderBlank(7, EnumOrderDifficulty.Easy, null, "");
        blank.AddReward(new ItemAmount { proto_id = 1, amount = 30 });
        var copy = blank.Clone();
        // Changing sets the amount and adding raises it: 30 becomes 5, then 5 + 2 = 7. Were the
        // reward shared with the copy, the blank would no longer hold 30.
        copy.ChangeReward(new ItemAmount { proto_id = 1, amount = 5 });
        copy.AddReward(new ItemAmount { proto_id = 1, amount = 2 });
        Assert.Equal(30, blank.GetRewardAmount(1));
        Assert.Equal(7, copy.GetRewardAmount(1));
        Assert.Equal(blank.Id, copy.Id);
    }

    [Fact]
    public void A_generator_of_weight_zero_is_not_waited_for_when_nothing_fits_a_slot()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var tide = configs.Find<ProtoM2Item>("@m2/items/generators/tide_pool")!.id;
        var boat = configs.Find<ProtoM2Item>("@m2/items/generators/fishing_boat")!.id;
        var shells = configs.Find<ConfM2ItemSequence>("@m2/sequences/shells")!.id;
        // The tide pool carries all the weight and yields only shells; the boat has weight 0 and
        // no chances row. The limit of 999 matches the top of the range, so the range alone rules
        // the shells out.
        var settings = new ConfM2OrderGenerationSettings
        {
            core_generator_probabilities =
            [
                new() { values = [new() { sequence = tide, p = 1 }, new() { sequence = boat, p = 0 }] },
            ],
            sequences_chances_from_generators =
            [
                new() { generator = tide, sequences_chances = [new() { values = [new() { sequence = shells }] }] },
            ],
            sequence_max_difficulties = [new() { values = [new() { sequence = shells }] }],
            // Nothing of the shell chain is this hard, so no slot can ever be filled.
            items_difficulty_ranges =
            [
                new() { values = [new() { difficulty = EnumOrderDifficulty.Easy, range = [900, 999] }] },
            ],
            order_difficulty_max_limits =
            [
                new() { values = [new() { difficulty = EnumOrderDifficulty.Easy, value = 999 }] },
            ],
        };
        var difficulties = game.Factory.Get<M2ItemDifficulties>();
        var sequences = new OrderSequences(settings, configs, difficulties);
        // Sequences and filler each hold a level of their own, so both are set before filling.
        sequences.SetLevel(0);
        var random = new M2FixedRandom(3);
        var filler = new BlankFiller(
            settings,
            random,
            sequences,
            new OrderTaskItemFactory(configs, game.Factory.Get<M2MergeRule>(), difficulties),
            new FakeUniquenessUsageController()
        );
        filler.SetLevel(0);
        // The blank is Easy like the range and limit rows above, so those are the rows that apply
        // to it.
        var blank = new OrderBlank(1, EnumOrderDifficulty.Easy, null, "");
        // The call has to return with no task added, although the boat has yielded nothing.
        filler.FillBlank(blank, 3, null);
        Assert.Empty(blank.Tasks);
    }
}
