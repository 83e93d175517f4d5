/*
 * Answers which items a spawner drops, which spawners drop an item, how likely a drop is and what
 * an item is worth. The spawner indexes are built in one pass, either at once or on a worker, and
 * prices follow on the calling thread. Lookups first go through Finish, which joins a pending
 * worker. Drop chances and the root generators of a sequence are worked out on first request and
 * then kept, so lookups write to shared dictionaries without a lock and belong on one thread.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Drop tables of every spawner item, the generators feeding each sequence, and item prices, built once.</summary>
public class M2ProtoCache(IConfigs configs)
{
    private static readonly IReadOnlyList<uint> _empty = Array.Empty<uint>();
    private static readonly IReadOnlyList<ConfM2RandomOption> _emptyOptions = Array.Empty<ConfM2RandomOption>();

    private readonly Dictionary<uint, List<uint>> _spawnerWithItems = [];
    /// <summary>
    /// The reverse of _spawnerWithItems: from a dropped item to the spawner items that can drop it.
    /// _itemWithGenerators has the same shape but holds only spawners that are generators.
    /// </summary>
    private readonly Dictionary<uint, List<uint>> _itemWithSpawners = [];
    /// <summary>
    /// Holds the option tree as configured, not flattened, because DropCalculator needs the nesting
    /// to weigh the groups.
    /// </summary>
    private readonly Dictionary<uint, List<ConfM2RandomOption>> _spawnerWithItemsProbabilities = [];
    private readonly Dictionary<uint, DropCalculator> _spawnerWithDropCalculator = [];
    private readonly Dictionary<uint, List<uint>> _itemWithGenerators = [];
    private readonly Dictionary<uint, List<uint>> _sequenceWithGenerators = [];
    private readonly Dictionary<uint, ItemAmount> _itemWithPrice = [];

    // The spawners being indexed on a worker, until the cache is first used or finished.
    private Task? _indexing;

    public void Init()
    {
        Clear();
        IndexSpawners();
        SetupPrices();
    }

    /// <summary>
    /// Starts indexing the spawners on a worker, which decodes their records, while the caller goes on; the first
    /// lookup, or <see cref="Finish"/>, waits for it. The configuration must stay loaded until then.
    /// </summary>
    public void InitAhead()
    {
        Clear();
        _indexing = Task.Run(IndexSpawners);
    }

    /// <summary>
    /// Waits for the indexing begun by <see cref="InitAhead"/> and sets up the prices; a record that failed to
    /// decode on the worker fails here with its own error, and again at each later lookup.
    /// </summary>
    public void Finish()
    {
        if (_indexing is not { } indexing)
            return;
        // If this throws, _indexing stays set, which is what makes later lookups fail with the
        // same error instead of reading half-built indexes.
        indexing.GetAwaiter().GetResult();
        _indexing = null;
        // Prices go through the configuration's A/B lookup, which is the game thread's alone.
        SetupPrices();
    }

    // Indexing again, as after new configuration, starts from nothing, once a worker still indexing has stopped.
    private void Clear()
    {
        if (_indexing is { } indexing)
        {
            // The worker writes to the dictionaries emptied below, so it has to end first. Its
            // error is dropped because its results are discarded too.
            _indexing = null;
            try
            {
                indexing.Wait();
            }
            catch (AggregateException) { }
        }
        _spawnerWithItems.Clear();
        _itemWithSpawners.Clear();
        _spawnerWithItemsProbabilities.Clear();
        _spawnerWithDropCalculator.Clear();
        _itemWithGenerators.Clear();
        _sequenceWithGenerators.Clear();
        _itemWithPrice.Clear();
    }

    /// <summary>
    /// May run on the worker, so nothing called from here may use a lookup that goes through
    /// Finish: the worker would wait for itself.
    /// </summary>
    private void IndexSpawners()
    {
        foreach (var proto in configs.FindAll<ProtoM2Item>(null))
            if (proto is ProtoM2ItemSpawner spawner)
                IndexSpawner(spawner);
    }

    public IReadOnlyList<uint> GetSpawnItems(uint itemProtoId) =>
        Finished()._spawnerWithItems.GetValueOrDefault(itemProtoId) ?? _empty;

    public IReadOnlyList<uint> GetComparisonWithSpawners(uint itemProtoId) =>
        Finished()._itemWithSpawners.GetValueOrDefault(itemProtoId) ?? _empty;

    public IReadOnlyList<uint> GetM2ItemGenerators(uint itemProtoId) =>
        Finished()._itemWithGenerators.GetValueOrDefault(itemProtoId) ?? _empty;

    public IReadOnlyList<ConfM2RandomOption> GetSpawnOptions(uint itemProtoId) =>
        Finished()._spawnerWithItemsProbabilities.GetValueOrDefault(itemProtoId) ?? _emptyOptions;

    private M2ProtoCache Finished()
    {
        Finish();
        return this;
    }

    public int GetProbability(uint owner, uint target)
    {
        Finish();
        if (!_spawnerWithDropCalculator.TryGetValue(owner, out var calculator))
            _spawnerWithDropCalculator[owner] = calculator = new DropCalculator(GetSpawnOptions(owner));
        // A whole percentage, with halves going to the even number: a chance of 0.125 gives 12 and
        // 0.375 gives 38. An unknown owner or target gives 0.
        return (int)Math.Round(calculator.GetProbability(target) * 100, MidpointRounding.ToEven);
    }

    public IReadOnlyList<uint> GetSequenceGenerators(uint sequenceId, M2MergeRule mergeRule)
    {
        Finish();
        if (_sequenceWithGenerators.TryGetValue(sequenceId, out var cached))
            return cached;
        var list = new List<uint>();
        // Cached by sequence id alone, so the merge rule of the first call decides the answer
        // until the cache is cleared.
        _sequenceWithGenerators[sequenceId] = list;
        FillGenerators(GetFirstGenerators(sequenceId, mergeRule), list, mergeRule);
        return list;
    }

    /// <summary>
    /// Only the direct generators of the sequence's items, without following what feeds those
    /// generators; empty when the merge rule finds no sequence.
    /// </summary>
    public List<uint> GetFirstGenerators(uint sequenceId, M2MergeRule mergeRule)
    {
        var result = new List<uint>();
        var sequence = mergeRule.GetSequence(sequenceId);
        if (sequence is null || sequence.Count == 0)
            return result;
        foreach (var node in sequence)
            result.AddUnique((IList<uint>)GetM2ItemGenerators(node).ToList());
        return result;
    }

    /// <summary>
    /// Appends to the caller's list, keeping what it already holds; each call starts with a fresh
    /// visited set.
    /// </summary>
    public void FillGenerators(IReadOnlyList<uint> spawnerIds, List<uint> generatorIds, M2MergeRule mergeRule) =>
        FillGenerators(spawnerIds, generatorIds, mergeRule, []);

    /// <summary>
    /// The wrapping option has id 0, so it is walked for its children but not reported itself.
    /// </summary>
    public List<ConfM2RandomOption> GetSpawnItems(IList<ConfM2RandomOption> spawnOptions) =>
        GetSpawnItems(new ConfM2RandomOption { proto_id = 0, one_of = [.. spawnOptions] });

    /// <summary>
    /// Depth first, parent before children: an item A beside a group of B and C gives A, B, C. An
    /// option with both an id and children is listed along with them, while DropCalculator credits
    /// only its leaves.
    /// </summary>
    public List<ConfM2RandomOption> GetSpawnItems(ConfM2RandomOption spawnOption)
    {
        var result = new List<ConfM2RandomOption>();
        if (spawnOption.proto_id != 0)
            result.Add(spawnOption);
        foreach (var child in spawnOption.one_of)
        foreach (var option in GetSpawnItems(child))
            if (!result.Contains(option))
                result.Add(option);
        return result;
    }

    /// <summary>
    /// A known price is the cached object itself, so changing it would change the cache; an unknown
    /// item gets a new zero amount.
    /// </summary>
    public ItemAmount GetPrice(uint protoId) =>
        Finished()._itemWithPrice.GetValueOrDefault(protoId) ?? new ItemAmount { proto_id = 0, amount = 0 };

    /// <summary>Walks generators to their roots; the visited set stops a generator that feeds its own sequence.</summary>
    private void FillGenerators(
        IReadOnlyList<uint> ids,
        List<uint> generatorIds,
        M2MergeRule mergeRule,
        HashSet<uint> visited
    )
    {
        foreach (var id in ids)
        {
            if (!visited.Add(id))
                continue;
            // A generator that is itself dropped by others is replaced by them: if 20 drops 10 and
            // nothing drops 20, starting from 10 lists 20 and not 10.
            var feeders = GetM2ItemGenerators(id);
            if (feeders.Count > 0)
            {
                FillGenerators(feeders, generatorIds, mergeRule, visited);
                continue;
            }
            generatorIds.AddUnique(id);
            // A root can also be reached by merging, so the generators that drop members of its
            // own sequence are followed as well.
            if (mergeRule.GetSequence(id) is { } sequence)
                FillGenerators(GetFirstGenerators(sequence.Id, mergeRule), generatorIds, mergeRule, visited);
        }
    }

    private void IndexSpawner(ProtoM2ItemSpawner spawner)
    {
        var options = GetSpawnItems(spawner.internal_random_spawner.spawns);
        if (options.Count == 0)
            return;
        if (!_spawnerWithItems.TryGetValue(spawner.id, out var items))
            _spawnerWithItems[spawner.id] = items = [];
        // If an id is indexed twice, the first option tree stays, while the item lists merge.
        _spawnerWithItemsProbabilities.TryAdd(spawner.id, spawner.internal_random_spawner.spawns);
        foreach (var option in options)
        {
            items.AddUnique(option.proto_id);
            AddTo(_itemWithSpawners, option.proto_id, spawner.id);
            if (spawner is ProtoM2ItemGenerator)
                AddTo(_itemWithGenerators, option.proto_id, spawner.id);
        }
    }

    private void SetupPrices()
    {
        var stockMap = configs.Find<ConfStockMap>("@item/stock_map");
        var orderReward = configs.Find<ConfOrderReward>("@orders/order_reward");
        // Without both configurations the price table stays empty and GetPrice answers zero
        // amounts.
        if (stockMap is null || orderReward is null)
            return;
        var coins = new Dictionary<uint, uint>();
        // The first row for a gold level wins.
        foreach (var level in orderReward.coins_reward_levels)
            coins.TryAdd(level.gold_level, level.reward_coins);
        // An item takes the coins of its gold level: if level 3 pays 50, an item of level 3 is
        // priced at 50, and a level with no row gives 0. Add throws on a repeated item, so each
        // may be listed only once.
        foreach (var entry in orderReward.gold_reward_items)
            _itemWithPrice.Add(
                entry.item,
                new ItemAmount { proto_id = stockMap.money, amount = coins.GetValueOrDefault(entry.gold_level) }
            );
    }

    private static void AddTo(Dictionary<uint, List<uint>> map, uint key, uint value)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = [];
        list.AddUnique(value);
    }
}
