/*
 * Tests how bonus prizes for orders are chosen, from the weighting of item chains up to the picked
 * items. Chains builds a small in-memory catalogue, and Generator and Pool wrap orders made from
 * it, so that weights can be worked out by hand. The first tests drive the sequence pool alone:
 * Create fills it, then GetCandidate, Deny and Accept walk through it. The later ones go through
 * Picker, which joins generator, item sequences and prize bands, and check which prizes come out
 * and how long they are held.
 */
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class OrderPrizeTests
{
    // Three chains of four levels; level n of every chain weighs 10 * n.
    private sealed class Chains
    {
        /// <summary>
        /// Shared by the item factory and the sequence manager, so both look up the same items.
        /// </summary>
        public readonly MemoryConfigs Configs = new();
        public readonly OrderTaskItemFactory Factory;
        public readonly List<ConfM2ItemSequence> Sequences = [];

        /// <summary>
        /// With gap set, level 2 of every chain stays listed in its sequence but has no item behind
        /// it.
        /// </summary>
        public Chains(int count = 3, bool gap = false)
        {
            var difficulties = new ConfOrderDifficulties();
            // Difficulty levels 1 to 4 map to 10, 20, 30 and 40, the numbers every expected total
            // below is built from.
            for (uint level = 1; level <= 4; level++)
                difficulties.difficulty_levels.Add(new() { difficulty_level = level, difficulty = 10 * level });
            for (uint s = 1; s <= count; s++)
            {
                var sequence = Configs.Add(new ConfM2ItemSequence { id = 100 * s, strid = $"chain_{s}" });
                for (uint level = 1; level <= 4; level++)
                {
                    // Chain 2, level 3 gets id 203, so id % 100 gives the level back; the band
                    // test relies on that.
                    var id = 100 * s + level;
                    // The node is added before the gap check, so a missing item still takes up its
                    // place and later levels keep their numbers.
                    sequence.nodes.Add(id);
                    if (gap && level == 2)
                        continue;
                    Configs.Add(new ProtoM2Item { id = id, strid = $"item_{s}_{level}" });
                    difficulties.item_levels.Add(new() { item = id, difficulty_level = level });
                }
                Sequences.Add(sequence);
            }
            Factory = new OrderTaskItemFactory(
                Configs,
                new M2MergeRule(Configs, new ConfM2E()),
                new M2ItemDifficulties(difficulties)
            );
        }

        /// <summary>
        /// The chain counts from 0 and the level from 1: Task(2, 4) is item 304 of chain_3, with
        /// difficulty 40.
        /// </summary>
        public TaskItem Task(int chain, int level) =>
            Factory.Create(Sequences[chain].nodes[level - 1], Sequences[chain], level)!;

        /// <summary>
        /// The order is Active from the start, which is what makes the pool count its tasks.
        /// </summary>
        public Order Order(uint id, params (int chain, int level)[] tasks)
        {
            var order = new Order { Id = id, Status = EnumOrderStatus.Active };
            foreach (var (chain, level) in tasks)
                order.Tasks.Add(Task(chain, level));
            return order;
        }
    }

    private static DebugOrderGenerator Generator(params Order[] orders)
    {
        var generator = new DebugOrderGenerator(new FixedCoins());
        generator.LoadOrders([.. orders]);
        return generator;
    }

    /// <summary>
    /// Coins depend only on the number of tasks, so no coin rule has a part in these tests.
    /// </summary>
    private sealed class FixedCoins : IOrderRewardGenerator
    {
        public long GetCoins(List<TaskItem> items) => 10 * items.Count;
    }

    /// <summary>
    /// An amount of 0 sets no limit on the orders taken. The chance is the percentage added to a
    /// chain's weight for each step of its logarithm above the lightest chain.
    /// </summary>
    private static M2SequencePool Pool(IOrderGenerator orders, BlankPool blanks, uint amount = 0, uint chance = 50) =>
        new(
            orders,
            blanks,
            new ConfM2RewardsGeneration { orders_amount = amount, chance_modifier = chance },
            new Orvane.Core.MergeTaggedLogger("test", false)
        );

    [Fact]
    public void Chains_the_orders_weigh_more_stand_more_often_in_the_pool()
    {
        var chains = new Chains();
        // Totals 10, 20 and 100: logarithms 3, 4 and 6.
        var orders = Generator(chains.Order(1, (0, 1), (1, 2)), chains.Order(2, (2, 4), (2, 4), (2, 2)));
        // The logarithm is the whole part of base 2, and the normalized value is its distance from
        // the smallest, 3. At chance 50 the weights are 100 + 50 * 0, 100 + 50 * 1 and 100 + 50 *
        // 3.
        var pool = Pool(orders, new BlankPool());
        pool.Create();
        Assert.Equal(
            [("chain_1", 3, 0, 100L), ("chain_2", 4, 1, 150L), ("chain_3", 6, 3, 250L)],
            pool.Items.Select(i => (i.Sequence.strid, i.Logarithm, i.NormalizeValue, i.Weight))
        );
        // Count is the sum of the weights, 100 + 150 + 250, not the number of chains.
        Assert.Equal(500, pool.Count);

        // With a chance of 0 the logarithm adds nothing, and each chain keeps the base weight of
        // 100.
        pool.ChangeConfig(new ConfM2RewardsGeneration { chance_modifier = 0 });
        pool.Create();
        Assert.All(pool.Items, i => Assert.Equal(100, i.Weight));

        // With no orders and no blanks there is no candidate, and accepting nothing must leave the
        // pool usable.
        var empty = Pool(Generator(), new BlankPool());
        empty.Create();
        Assert.Equal(0, empty.Count);
        Assert.Null(empty.GetCandidate());
        empty.Accept();
        Assert.Null(empty.GetCandidate());
    }

    [Fact]
    public void The_pool_lists_chains_lightest_first_and_chains_of_one_weight_in_the_order_the_orders_name_them()
    {
        // chain_2 is named before chain_1, against the order of their ids, so sorting ties by id
        // would fail here.
        var chains = new Chains();
        // chain_3 totals 100 (logarithm 6) and is named first; chain_2 and chain_1 total 10 each (3), in that order.
        var orders = Generator(
            chains.Order(1, (2, 4), (2, 4), (2, 2)),
            chains.Order(2, (1, 1)),
            chains.Order(3, (0, 1))
        );
        var pool = Pool(orders, new BlankPool());
        pool.Create();
        Assert.Equal(
            [("chain_2", 3, 0), ("chain_1", 3, 0), ("chain_3", 6, 3)],
            pool.Items.Select(i => (i.Sequence.strid, i.Logarithm, i.NormalizeValue))
        );
    }

    [Fact]
    public void Too_few_orders_are_made_up_from_the_oldest_blanks()
    {
        var chains = new Chains();
        var waiting = chains.Order(2, (1, 1));
        // A completed order does not count towards the amount; if it did, chain_2 would fill the
        // second place instead of a blank.
        waiting.Status = EnumOrderStatus.Complete;
        var orders = Generator(chains.Order(1, (0, 1)), waiting);
        var blanks = new BlankPool();
        // The blank for chain_3 goes in first and is therefore the oldest, so it is the one taken
        // when a single order is lacking.
        foreach (var chain in new[] { 2, 1 })
        {
            var blank = new OrderBlank((uint)(10 + chain), EnumOrderDifficulty.Easy, null, "");
            blank.Tasks.Add(chains.Task(chain, 1));
            blanks.Items.AddLast(blank);
        }
        var two = Pool(orders, blanks, amount: 2);
        two.Create();
        // Sorting the names keeps this check apart from the order of the pool, which has its own
        // test.
        Assert.Equal(["chain_1", "chain_3"], two.Items.Select(i => i.Sequence.strid).Order());
        // Zero takes every active order and every blank.
        var all = Pool(orders, blanks, amount: 0);
        all.Create();
        Assert.Equal(3, all.Items.Count);
    }

    [Fact]
    public void Denied_candidates_step_on_and_wrap_and_an_accepted_one_goes_to_the_back()
    {
        var chains = new Chains(count: 2);
        var pool = Pool(Generator(chains.Order(1, (0, 1), (1, 1))), new BlankPool());
        pool.Create();
        // Both chains total 10, so each has 100 entries.
        Assert.Equal(200, pool.Count);
        var seen = new List<string>();
        // One step more than the pool holds: the 201st candidate must be the first one again.
        for (var i = 0; i < pool.Count + 1; i++)
        {
            seen.Add(pool.GetCandidate()!.strid);
            pool.Deny();
        }
        Assert.Equal(seen[0], seen[^1]);
        Assert.Equal(100, seen.Take(200).Count(s => s == "chain_1"));

        // The last deny wrapped past the head; a fresh pool starts its attempt at the head again.
        pool.Create();
        // Create has put the attempt back at the head, so these two are the entries at positions 0
        // and 1.
        var first = pool.GetCandidate()!;
        pool.Deny();
        var second = pool.GetCandidate()!;
        pool.Accept();
        // The accepted entry left position 1 for the back: the head is unchanged and the attempt starts over.
        Assert.Same(first, pool.GetCandidate());
        // Accepting moves an entry without removing it, so Count is still 200 and 199 denies lead
        // from the head to the last position.
        for (var i = 0; i < pool.Count - 1; i++)
            pool.Deny();
        Assert.Same(second, pool.GetCandidate());
    }

    [Fact]
    public void A_missing_node_leaves_a_gap_in_the_levels_of_a_task_sequence()
    {
        var chains = new Chains(count: 1, gap: true);
        var manager = new OrderItemSequenceManager(chains.Configs, chains.Factory);
        var sequence = manager.Get(100);
        // Item 102 is missing, yet 103 stays level 3 with difficulty 30; levels are not renumbered
        // to close the gap.
        Assert.Equal(
            [(101u, 1, 10u), (103u, 3, 30u), (104u, 4, 40u)],
            sequence.Items.Select(t => (t.Id, t.Level, t.Difficulty))
        );
        // A second request returns the same instance, and an unknown id gives an empty sequence,
        // not null.
        Assert.Same(sequence, manager.Get(100));
        Assert.Empty(manager.Get(12345).Items);
    }

    private static (M2PrizePicker picker, DebugOrderGenerator orders) Picker(
        Chains chains,
        uint amount,
        params Order[] orders
    )
    {
        var generator = Generator(orders);
        var conf = new ConfM2RewardsGeneration
        {
            strid = "prizes",
            reward_amount = amount,
            reward_items =
            [
                new()
                {
                    // Each order_difficulty is the lower bound of its band, and the range limits
                    // the difficulty of the prize items: totals from 20 up to 49 use the range 20
                    // to 30.
                    bonus_level = EnumBonusLevel.Silver,
                    values =
                    [
                        new() { order_difficulty = 0, range = [10, 10] },
                        new() { order_difficulty = 20, range = [20, 30] },
                        new() { order_difficulty = 50, range = [40, 40] },
                    ],
                },
                new() { bonus_level = EnumBonusLevel.Gold, values = [new() { range = [10] }] },
            ],
        };
        var picker = new M2PrizePicker(
            generator,
            new BlankPool(),
            new OrderItemSequenceManager(chains.Configs, chains.Factory),
            conf
        );
        // The generator is initialised before the picker that draws on its orders.
        generator.Init();
        picker.Init();
        return (picker, generator);
    }

    [Fact]
    public void Prizes_come_from_other_chains_within_the_band_of_the_order_difficulty()
    {
        var chains = new Chains();
        // This active order only serves to bring all three chains into the pool; the prizes are
        // asked for a different one.
        var (picker, _) = Picker(chains, 3, chains.Order(9, (0, 1), (1, 1), (2, 1)));
        // Difficulty 40 falls in the second band, 20 to 30; the order's own first chain gives nothing.
        var order = new Order { Id = 1, Tasks = [chains.Task(0, 3), chains.Task(1, 1)] };
        // The total is 30 + 10 = 40. Items of difficulty 20 to 30 are levels 2 and 3, hence the
        // check on the id, and chain_1 (sequence 100) is left out.
        var prizes = picker.GetPrize(order, EnumBonusLevel.Silver);
        Assert.Equal(3, prizes.Count);
        Assert.All(prizes, p => Assert.NotEqual(100u, p.SequenceId));
        Assert.All(prizes, p => Assert.InRange(p.Proto!.id % 100, 2u, 3u));
        // Two chains left: the first two prizes differ, the third repeats one.
        Assert.NotEqual(prizes[0].SequenceId, prizes[1].SequenceId);
        Assert.Equal(2, prizes.Select(p => p.SequenceId).Distinct().Count());

        // Separate orders, so the prizes held for order 1 cannot answer. None and Ruby have no
        // entry in the configuration; Gold has one, but its range holds a single number and order
        // 6 has no tasks.
        Assert.Empty(picker.GetPrize(new Order { Id = 4, Tasks = order.Tasks }, EnumBonusLevel.None));
        Assert.Empty(picker.GetPrize(new Order { Id = 5 }, EnumBonusLevel.Ruby));
        Assert.Empty(picker.GetPrize(new Order { Id = 6 }, EnumBonusLevel.Gold));
    }

    [Fact]
    public void An_order_of_the_only_pooled_chain_gets_nothing()
    {
        var chains = new Chains();
        var order = chains.Order(1, (0, 1), (0, 1));
        var (picker, _) = Picker(chains, 2, order);
        // Both tasks are of chain_1, so the pool holds only the chain the order may not be paid
        // from. The result is an empty list though two prizes are configured.
        Assert.Empty(picker.GetPrize(order, EnumBonusLevel.Silver));
    }

    [Fact]
    public void Prizes_hold_until_the_orders_change_and_for_good_once_the_order_is_completed()
    {
        var chains = new Chains(count: 3);
        var first = chains.Order(1, (0, 1), (1, 1), (2, 1));
        var second = chains.Order(2, (1, 1), (0, 1), (2, 1));
        var third = chains.Order(3, (2, 1), (0, 1), (1, 1));
        var (picker, generator) = Picker(chains, 1, first, second, third);
        var prizes = new List<uint>();
        // The order totals 30, so a pick is level 2 or 3 of chain_2 or chain_3. Thirty fresh picks
        // make it next to impossible that all are alike by chance.
        for (var i = 0; i < 30; i++)
        {
            var picked = picker.GetPrize(first, EnumBonusLevel.Silver);
            Assert.Same(picked, picker.GetPrize(first, EnumBonusLevel.Silver));
            prizes.Add(picked.Single().Proto!.id);
            // A started order rebuilds the pool and drops the prizes picked so far.
            generator.Notifications.OnOrderStarted(second);
        }
        Assert.True(prizes.Distinct().Count() > 1);

        // This pick is held when the order completes. The starts that follow would have dropped it
        // before, but now the same list has to come back each time.
        var kept = picker.GetPrize(first, EnumBonusLevel.Silver);
        first.OnComplete();
        generator.Tick();
        for (var i = 0; i < 5; i++)
        {
            generator.Notifications.OnOrderStarted(second);
            Assert.Same(kept, picker.GetPrize(first, EnumBonusLevel.Silver));
        }
        // Prizes dropped before the order closed are picked afresh when asked.
        picker.GetPrize(second, EnumBonusLevel.Silver);
        // The order completes with no prize held, so the next request has to make a new pick
        // instead of returning nothing.
        picker.ClearPrize();
        second.OnComplete();
        generator.Tick();
        Assert.Single(picker.GetPrize(second, EnumBonusLevel.Silver));
        picker.Dispose();
    }
}
