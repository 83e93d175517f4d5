/*
 * Checks the lookups that M2ProtoCache derives from the item configuration: drop chances, spawn
 * lists, the generators behind a sequence, and prices. The cache is built either in place with
 * Init or on a worker with InitAhead, after which lookups wait for the worker and pass on its
 * failure. Two further tests cover which components the item factory attaches and which identified
 * items count as new. Records are put into TestConfigs before the cache is built, since the build
 * walks over them.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class ProtoCacheTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nested_groups_multiply_their_shares_into_whole_percent(bool onWorker)
    {
        var configs = new TestConfigs();
        configs.Add(
            new ProtoM2ItemGenerator
            {
                id = 50,
                internal_random_spawner = new ConfM2ItemRandomSpawnerSpec
                {
                    spawns =
                    [
                        new ConfM2RandomOption { p = 1, proto_id = 1 },
                        new ConfM2RandomOption
                        {
                            p = 3,
                            proto_id = 9,
                            one_of =
                            [
                                new ConfM2RandomOption { p = 1, proto_id = 2 },
                                new ConfM2RandomOption { p = 1, proto_id = 3 },
                            ],
                        },
                    ],
                },
            }
        );
        var cache = new M2ProtoCache(configs);
        // Built on a worker, the first lookup waits for it.
        if (onWorker)
            cache.InitAhead();
        else
            cache.Init();
        // The outer weights 1 and 3 give item 1 a quarter. The group's 75 percent is halved to
        // 37.5 for items 2 and 3, and each rounds up to 38, so the sum may pass 100. Item 9 only
        // heads the group and is never dropped itself, hence 0.
        Assert.Equal([25, 38, 38, 0], new uint[] { 1, 2, 3, 9 }.Select(id => cache.GetProbability(50, id)));
        // The outer options come first and the nested ones after them; the group's own id 9 is
        // listed despite its zero chance.
        Assert.Equal([1u, 9u, 2u, 3u], cache.GetSpawnItems(50));
        Assert.Equal([50u], cache.GetM2ItemGenerators(2));
        // An item that nothing drops gives an empty list, not null or an exception.
        Assert.Empty(cache.GetM2ItemGenerators(77));
    }

    [Fact]
    public void Generators_that_drop_their_own_sequence_end_the_walk_with_both_roots()
    {
        // Generator 50 drops 60, a level of the generator sequence whose generator 61 drops 50 again.
        var configs = new TestConfigs();
        configs.Add(Generator(50, 60));
        configs.Add(Generator(60, 1));
        configs.Add(Generator(61, 50));
        configs.Add(new ConfM2ItemSequence { id = 900, nodes = [50, 60] });
        configs.Add(new ConfM2ItemSequence { id = 901, nodes = [1, 2] });
        var cache = new M2ProtoCache(configs);
        cache.Init();
        var rule = new M2MergeRule(configs, new ConfM2E { sequences = [900, 901] });
        // Item 1 is dropped by 60, which belongs to sequence 900. That sequence is dropped by 50,
        // one of its own levels, and by 61, which is in no sequence and so is the root.
        Assert.Equal([61u], cache.GetSequenceGenerators(901, rule));
        // Starting at 900, generator 50 leads straight back to 900. The walk has to stop at a
        // sequence it has already met, or it would not end.
        Assert.Equal([61u], cache.GetSequenceGenerators(900, rule));
    }

    [Fact]
    public void Item_prices_come_from_gold_levels_in_money()
    {
        var configs = new TestConfigs();
        configs.Add(
            new ConfStockMap
            {
                id = 1,
                strid = "@item/stock_map",
                money = 7,
            }
        );
        configs.Add(
            new ConfOrderReward
            {
                id = 2,
                strid = "@orders/order_reward",
                coins_reward_levels = [new ConfCoinsRewardLevel { gold_level = 1, reward_coins = 15 }],
                gold_reward_items =
                [
                    new ConfM2ItemGoldLevel { item = 101, gold_level = 1 },
                    new ConfM2ItemGoldLevel { item = 102, gold_level = 4 },
                ],
            }
        );
        var cache = new M2ProtoCache(configs);
        cache.Init();
        // Item 101 has gold level 1, whose reward is 15 coins, paid in the stock map's money, 7.
        Assert.Equal((7u, 15L), (cache.GetPrice(101).proto_id, cache.GetPrice(101).amount));
        // Gold level 4 has no coin reward, so the amount is 0 while the money id stays. Item 103
        // below has no gold level at all and gets an empty price.
        Assert.Equal((7u, 0L), (cache.GetPrice(102).proto_id, cache.GetPrice(102).amount));
        Assert.Equal((0u, 0L), (cache.GetPrice(103).proto_id, cache.GetPrice(103).amount));
    }

    [Fact]
    public void An_item_record_that_fails_to_decode_on_the_worker_fails_the_wait_and_each_lookup_with_its_own_error()
    {
        var error = new InvalidDataException("Config(50) read error");
        var records = new TestConfigs();
        records.Add(Generator(50, 60));
        // The error is set before InitAhead, so the worker meets it on its first walk over the
        // records.
        var configs = new FailingConfigs(records) { Error = error };
        var cache = new M2ProtoCache(configs);
        cache.InitAhead();
        // Finish waits for the worker and throws the same exception object, not one wrapped in an
        // AggregateException. Later lookups repeat it instead of answering from a half-built
        // cache.
        Assert.Same(error, Assert.Throws<InvalidDataException>(cache.Finish));
        Assert.Same(error, Assert.Throws<InvalidDataException>(() => cache.GetSpawnItems(50)));
        Assert.Same(error, Assert.Throws<InvalidDataException>(() => cache.GetPrice(50)));
        // Built again once the configuration reads, it starts over and keeps nothing of the failure.
        configs.Error = null;
        cache.Init();
        Assert.Equal([60u], cache.GetSpawnItems(50));
    }

    // A store whose walk over the records fails as a damaged record does, wherever it is walked.
    private sealed class FailingConfigs(TestConfigs records) : IConfigs
    {
        /// <summary>
        /// Null lets the walks through again; the single lookups by id or strid work in either
        /// state.
        /// </summary>
        public Exception? Error { get; set; }

        public bool EntryExists(uint id) => records.EntryExists(id);

        public T? Find<T>(uint id)
            where T : class => records.Find<T>(id);

        public T? Find<T>(string strid)
            where T : class => records.Find<T>(strid);

        /// <summary>
        /// This is no iterator, so the error is thrown by the call itself and not on the first step
        /// of the enumeration.
        /// </summary>
        public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
            where T : class => Error is { } error ? throw error : records.FindAll<T>(filter);
    }

    [Fact]
    public void The_factory_attaches_components_by_prototype_class()
    {
        var configs = new TestConfigs();
        configs.Add(new ProtoM2GuarantedSpawner { id = 10 });
        var factory = new TestBoardFactory(configs).Factory;
        Assert.Null(M2Extensions.GetSpawner(factory.Create(new ProtoM2ItemGenerator())));
        // Spawner 99 has no record, and the chest still gets a spawner from 10.
        Assert.NotNull(M2Extensions.GetSpawner(factory.Create(new ProtoM2ItemChest { spawners = [10, 99] })));
        var wrapper = (M2Item)factory.Create(new ProtoM2ItemWrapper());
        Assert.NotNull(wrapper.GetComponent<IM2ItemWrapper>());
        Assert.NotNull(wrapper.GetComponent<M2ItemWrapperBlocker>());
        Assert.NotNull(M2Extensions.GetComponent<IM2ItemIce>(factory.Create(new ProtoM2ItemIce())));
        Assert.NotNull(M2Extensions.GetComponent<IM2ItemBubble>(factory.Create(new ProtoM2ItemBubble())));
    }

    [Fact]
    public void Identified_items_are_new_only_when_first_seen_in_this_run()
    {
        var items = new M2IdentifiedItems();
        var data = new DataGame();
        data.m2_identified_items.Add(new DataM2IdentifiedItem { proto_id = 5 });
        items.Load(data);
        // Item 5 came from the save, so adding it as new does not make it new again. Item 7 is
        // recorded too, but its false flag keeps it from counting as new.
        items.Add(5, true);
        items.Add(6, true);
        items.Add(7, false);
        Assert.Equal((false, true, false), (items.IsNew(5), items.IsNew(6), items.IsNew(7)));
        items.Save(data);
        // Saving into data that already held a row for 5 still leaves just one such row.
        Assert.Equal([5u, 6u, 7u], data.m2_identified_items.Select(r => r.proto_id));
    }

    /// <summary>
    /// Builds a generator with one possible drop, enough for tests that ask who drops what and not
    /// how often.
    /// </summary>
    private static ProtoM2ItemGenerator Generator(uint id, uint drops) =>
        new()
        {
            id = id,
            internal_random_spawner = new ConfM2ItemRandomSpawnerSpec
            {
                spawns = [new ConfM2RandomOption { proto_id = drops }],
            },
        };
}
