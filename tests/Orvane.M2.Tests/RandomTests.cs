/*
 * Checks the random sources and what is built on them: seeded draws, weighted choices, option
 * trees, shuffle bags and the spawners that use them. M2RandomGenerator draws from the source it
 * is given, or from the engine when given none, so tests pass a seeded source to get repeatable
 * results or a fixed one to pick a branch. Shuffle bag progress is kept on the item and not just
 * in the spawner, which is what lets a board be saved and go on.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class RandomTests
{
    [Fact]
    public void Seeded_draws_replay_from_a_seed_and_draw_n_is_the_first_of_seed_plus_n()
    {
        var a = new M2FixedRandom(40);
        var draws = Enumerable.Range(0, 5).Select(_ => a.GetRandomRange(0, 1000)).ToArray();
        // Draws 0 to 4 of seed 40 equal the first draws of seeds 40 to 44, so the seed alone is
        // the whole state and storing it is enough to resume.
        Assert.Equal(draws, Enumerable.Range(40, 5).Select(s => new M2FixedRandom(s).GetRandomRange(0, 1000)));
        a.SetRandomSeed(42);
        Assert.Equal(draws[2], a.GetRandomRange(0, 1000));
        // Exactly ten values come from the bounds 0 and 10, as an upper bound that is left out
        // allows, and neighbouring seeds reach all of them.
        Assert.True(Enumerable.Range(0, 500).Select(s => M2FixedRandom.Draw(s, 0, 10)).Distinct().Count() == 10);
    }

    [Fact]
    public void A_run_on_the_engine_generator_replays_from_the_seed_and_leaves_the_generator_as_it_was()
    {
        using var world = new Orvane.Engine.World(5);
        var before = world.Random.CurrentState;
        var random = new M2FixedRandom(40);

        // The world is not passed to the random object, so the push reaches the engine generator
        // through shared state. Each push needs its pop, which puts the former state back.
        random.PushGlobalState();
        var run = Enumerable.Range(0, 3).Select(_ => world.Random.Range(0, 1000)).ToArray();
        random.PopGlobalState();

        Assert.Equal(before, world.Random.CurrentState);
        // The run made three engine draws but moves the seed by one only, from 40 to 41. It has to
        // be set back to 40 before the run can be replayed.
        Assert.Equal(41, random.GetRandomSeed());
        random.SetRandomSeed(40);
        random.PushGlobalState();
        Assert.Equal(run, Enumerable.Range(0, 3).Select(_ => world.Random.Range(0, 1000)));
        random.PopGlobalState();
    }

    [Fact]
    public void A_generator_without_a_source_draws_from_the_engine_generator()
    {
        using var world = new Orvane.Engine.World(5);
        // A second engine generator with the world's seed 5 serves as the reference; one extra or
        // missing draw would put the two sequences out of step.
        var engine = new Orvane.Engine.GameRandom(5);
        var generator = new M2RandomGenerator(null);
        Assert.Equal(
            Enumerable.Range(0, 6).Select(_ => engine.Range(0, 1000)),
            Enumerable.Range(0, 6).Select(_ => generator.RandomRange(0, 1000))
        );
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    public void A_weighted_choice_walks_the_weights_in_order(int draw, int chosen)
    {
        // The weights 1 and 3 cover draws 1 to 4: draw 1 falls to the first option, and 2 to 4 to
        // the second. The cases test both edges of the second range.
        var generator = new M2RandomGenerator(new Fixed(draw));
        var options = new[]
        {
            new ConfM2RandomOption { p = 1, proto_id = 1 },
            new ConfM2RandomOption { p = 3, proto_id = 2 },
        };
        Assert.Same(options[chosen], generator.ChooseWeighted(options, o => o.p));
    }

    [Fact]
    public void Option_trees_roll_times_and_refuse_all_zero_weights()
    {
        var generator = new M2RandomGenerator(new M2FixedRandom(1));
        var spec = new ConfM2RandomOption
        {
            times = 3,
            one_of =
            [
                new ConfM2RandomOption { p = 0, proto_id = 8 },
                new ConfM2RandomOption
                {
                    p = 5,
                    proto_id = 9,
                    amount = 2,
                },
            ],
        };
        // Three rolls give three entries; the amount of 2 stays on the entry and does not double
        // the list. The option of weight 0 cannot be chosen.
        Assert.Equal([9u, 9u, 9u], generator.GenerateBySpec(spec).Select(d => d.proto_id));
        // With a weight total of 0 there is nothing to choose from, and the roll throws instead of
        // falling back to the first option.
        var dead = new ConfM2RandomOption { one_of = [new ConfM2RandomOption { p = 0 }] };
        var error = Assert.Throws<InvalidOperationException>(() => generator.GenerateBySpec(dead));
        Assert.Equal("Unable choose one of spec from 'one_of' list", error.Message);
    }

    [Fact]
    public void A_bag_hands_out_each_round_by_weight_and_rolls_back_one_step()
    {
        var bag = new M2RandShuffleBag<string>(new M2FixedRandom(11));
        bag.Add("A", 2);
        bag.Add("B", 1);
        bag.Shuffle();
        // Three entries make a round, and the bag starts the next one by itself. The order within
        // a round is random, so each round is sorted before it is compared.
        for (var round = 0; round < 4; round++)
        {
            var drawn = Enumerable.Range(0, 3).Select(_ => bag.Next()!).OrderBy(x => x).ToArray();
            Assert.Equal(["A", "A", "B"], drawn);
        }
        var next = bag.Next();
        bag.RollBackStep();
        Assert.Equal(next, bag.Next());
        // A bag that was never filled answers null.
        Assert.Null(new M2RandShuffleBag<string>(new M2FixedRandom(1)).Next());
    }

    [Fact]
    public void A_shuffle_bag_spawner_keeps_its_state_on_the_item_and_takes_back_a_draw()
    {
        var spec = new ConfM2ItemRandomSpawnerSpec
        {
            spawns = [new ConfM2RandomOption { proto_id = 1, p = 2 }, new ConfM2RandomOption { proto_id = 2, p = 1 }],
        };
        var random = new M2RandomGenerator(new M2FixedRandom(5));
        var spawner = new M2ShuffleBagSpawner(new ProtoM2ShuffleBagSpawner(), spec, random);
        var item = new M2Item(new ProtoM2ItemSpawner());
        // The query is lazy: the three draws happen when the assertion below walks it, so they
        // come before the fourth draw. Walking it again would draw again.
        var first = Enumerable.Range(0, 3).Select(_ => spawner.GetItem(item)!.proto_id).OrderBy(x => x);
        Assert.Equal([1u, 1u, 2u], first);
        var drawn = spawner.GetItem(item)!.proto_id;
        // Return takes no argument, so the spawner itself remembers which draw it has to take
        // back.
        spawner.Return();
        Assert.Equal(drawn, spawner.GetItem(item)!.proto_id);

        // A second round and a returned draw have reused the one record on the item instead of
        // adding another.
        Assert.Equal(333u, Assert.Single(item.ShuffleBags).Id);
    }

    // A bag rebuilt from its stored record goes on where the live one stood; a draw taken back leaves the record where
    // it stood before the draw, so a restart misses no entry.
    [Theory]
    [InlineData(2, false, 2, 3)]
    [InlineData(2, true, 1, 4)]
    public void A_bag_rebuilt_from_its_stored_record_goes_on_where_the_live_one_stood(
        int draws,
        bool takeBack,
        int storedPosition,
        int compared
    )
    {
        // Weights 3 and 2 make five entries a round. Two draws leave three to compare; with one
        // taken back the position is 1 and four are left, so the comparison ends with the stored
        // round.
        var spec = new ConfM2ItemRandomSpawnerSpec
        {
            spawns = [new ConfM2RandomOption { proto_id = 1, p = 3 }, new ConfM2RandomOption { proto_id = 2, p = 2 }],
        };
        var random = new M2RandomGenerator(new M2FixedRandom(5));
        var live = new M2ShuffleBagSpawner(new ProtoM2ShuffleBagSpawner(), spec, random);
        var item = new M2Item(new ProtoM2ItemSpawner());
        for (var i = 0; i < draws; i++)
            live.GetItem(item);
        if (takeBack)
            live.Return();
        var stored = item.ShuffleBags[0];
        var copy = new M2Item(new ProtoM2ItemSpawner());
        // The record is copied field by field, because live draws move the stored object and a
        // shared one would be advanced by both spawners.
        copy.ShuffleBags.Add(
            new M2ShuffleBag
            {
                Id = stored.Id,
                Seed = stored.Seed,
                CurrentPos = stored.CurrentPos,
            }
        );
        // Both spawners use the same random source, so equal results must come from the stored
        // seed and position and not from the state of that source.
        var rebuilt = new M2ShuffleBagSpawner(new ProtoM2ShuffleBagSpawner(), spec, random);
        // This is checked before the loop, whose live draws move the same record on.
        Assert.Equal(storedPosition, stored.CurrentPos);
        for (var i = 0; i < compared; i++)
            Assert.Equal(live.GetItem(item)!.proto_id, rebuilt.GetItem(copy)!.proto_id);
    }

    [Fact]
    public void A_guaranteed_list_is_given_in_order_and_an_opening_generator_repeats_the_first()
    {
        var spec = new ConfM2ItemGuarantedSpawnerSpec { spawns = [1, 2] };
        var spawner = new M2GuarantedSpawner(new ProtoM2GuarantedSpawner(), spec);
        var plain = new M2Item(new ProtoM2ItemSpawner());
        var opening = new M2Item(new ProtoM2ItemSpawner { features = [EnumM2ItemFeatures.Opening] });
        uint?[] Draw(IM2Item item) =>
            Enumerable
                .Range(0, 3)
                .Select(_ =>
                {
                    var d = spawner.GetItem(item)?.proto_id;
                    // GetItem only looks up the current entry; Use is what moves the item on.
                    spawner.Use(item, 1);
                    return d;
                })
                .ToArray();
        // One spawner serves both items, and the spent list of the plain one does not affect the
        // other, so progress belongs to the item. Past the end the answer is null.
        Assert.Equal([1u, 2u, null], Draw(plain));
        // The first use of an opening generator does not advance the list, so entry 1 is given
        // twice before 2.
        Assert.Equal([1u, 1u, 2u], Draw(opening));
    }

    /// <summary>
    /// Answers each range with the same value, whatever the bounds, so a test can name the exact
    /// draw; seeds have no effect.
    /// </summary>
    private sealed class Fixed(int value) : IM2Random
    {
        public void SetRandomSeed(int seed) { }

        public int GetRandomSeed() => 0;

        public int GetRandomRange(int min, int max) => value;
    }
}
