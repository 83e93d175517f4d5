/*
 * Keeps the items of one merge sequence and answers which of them suit an order of a given
 * difficulty. The constructor loads the nodes with Init and then sorts them with
 * SetActiveTaskPoolLevel, which has to be repeated whenever the level changes. Pools and the full
 * list share the same item objects, so a use recorded through TryAddUniquenessUsageList is visible
 * in every pool. TryResetUniquenessUsageList later lets those counters age or clears them.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>One node of an order sequence, with its difficulty and uniqueness counters.</summary>
public sealed class OrderGeneratorSequenceItem(ProtoM2Item proto, uint difficultyValue)
{
    public ProtoM2Item Proto { get; } = proto;

    public uint UsesAttempts;
    /// <summary>
    /// Index of the order that last used the item; 0 means no use is recorded.
    /// </summary>
    public uint IndexOrder;

    public uint DifficultyValue { get; } = difficultyValue;

    public bool IsForSpecialCase;
}

/// <summary>
/// One merge sequence that generated orders take items from: its items sorted into pools by order difficulty at the
/// current level, and the uniqueness usage list that keeps recently requested items out for a while.
/// </summary>
public sealed class OrderGeneratorSequence
{
    private readonly Dictionary<EnumOrderDifficulty, List<OrderGeneratorSequenceItem>> _poolByDifficulty = [];
    private readonly IConfigs _configs;
    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly M2ItemDifficulties _difficulties;
    private readonly List<OrderGeneratorSequenceItem> _allItems = [];
    private readonly ConfM2ItemSequence _record;
    /// <summary>
    /// This limit and the distance below are read once, for the level passed to the constructor.
    /// </summary>
    private readonly uint _hitsLimit;
    private readonly uint _distBetweenItems;
    private readonly bool _requireGenerator;

    public bool LockByGenerator;

    public OrderGeneratorSequence(
        IConfigs configs,
        ConfM2OrderGenerationSettings settings,
        ConfOrderGeneratorSequencesChanceItem conf,
        M2ItemDifficulties difficulties,
        uint level
    )
    {
        _configs = configs;
        _settings = settings;
        _difficulties = difficulties;
        MaxDifficulty = conf.max_difficulty;
        MinDifficulty = OrdersExtensions.GetValue(settings.sequence_min_difficulties, conf.sequence);
        // A sequence that requires a generator starts locked, and GetPool gives nothing until
        // LockByGenerator is cleared from outside.
        _requireGenerator = LockByGenerator = conf.require_generator;
        _record = configs.Find<ConfM2ItemSequence>(conf.sequence)
            ?? throw new InvalidOperationException($"Invalid config: {conf.sequence} (a sequence of {settings.strid})");
        _hitsLimit = GetHitsLimit(level);
        _distBetweenItems = OrdersExtensions.GetValue(settings.uniqueness_usage_list_remove_item_after_orders, level);
        // Items must exist before they can be sorted into pools.
        Init();
        SetActiveTaskPoolLevel(level);
    }

    public IReadOnlyDictionary<EnumOrderDifficulty, List<OrderGeneratorSequenceItem>> PoolByDifficulty =>
        _poolByDifficulty;

    public string Name => _record.strid;

    public uint Id => _record.id;

    public IReadOnlyList<OrderGeneratorSequenceItem> AllItems => _allItems;

    public uint MinDifficulty { get; }

    public uint MaxDifficulty { get; }

    public bool RequireGenerator => _requireGenerator;

    public uint GetHitsLimit(uint level)
    {
        var own = OrdersExtensions.GetValue(_settings.uniqueness_usage_list_hits_limit_per_sequence, level, Id);
        // An own limit of 0 counts as not set and falls back to the limit shared by all sequences.
        return own != 0 ? own : OrdersExtensions.GetValue(_settings.uniqueness_usage_list_hits_limit, level);
    }

    /// <summary>
    /// Creates new item objects with zero counters. Pools filled earlier keep the old objects until
    /// SetActiveTaskPoolLevel runs again.
    /// </summary>
    public void Init()
    {
        _allItems.Clear();
        foreach (var node in new M2ItemSequence(_record))
        {
            var proto = _configs.Find<ProtoM2Item>(node)
                ?? throw new InvalidOperationException($"Invalid config: {node} (a node of {_record.strid})");
            _allItems.Add(new OrderGeneratorSequenceItem(proto, _difficulties.GetDifficulty(node)));
        }
    }

    /// <summary>
    /// Empties the pools and fills them again for the level; usage counters are kept, since the
    /// items themselves stay.
    /// </summary>
    public void SetActiveTaskPoolLevel(uint level)
    {
        foreach (var pool in _poolByDifficulty.Values)
            pool.Clear();
        var ranges = OrdersExtensions.GetRanges(_settings.items_difficulty_ranges, level);
        var special = OrdersExtensions.GetValue(_settings.special_order_for_last_items.min_item_difficulty, level);
        foreach (var item in _allItems)
        {
            // Set before the bounds are tested, so items that reach no pool are marked too. The
            // comparison is strict: with a threshold of 10, an item of 10 is not special and one
            // of 11 is.
            item.IsForSpecialCase = item.DifficultyValue > special;
            // A bound of 0 means no bound, here and for the minimum below.
            if (MaxDifficulty != 0 && item.DifficultyValue > MaxDifficulty)
                continue;
            if (MinDifficulty != 0 && item.DifficultyValue < MinDifficulty)
                continue;
            foreach (var range in ranges)
            {
                OrdersExtensions.GetLimits(ranges, range.difficulty, out var min, out var max);
                // Both ends are inclusive, and an item that fits several ranges goes into each of
                // their pools.
                if (min <= item.DifficultyValue && item.DifficultyValue <= max)
                    AddToPool(range.difficulty, item);
            }
        }
    }

    public void AddToPool(EnumOrderDifficulty difficulty, OrderGeneratorSequenceItem item)
    {
        _poolByDifficulty.AddListItem(difficulty, item);
    }

    /// <summary>Appends the pool of that difficulty; a sequence still waiting for its generator gives nothing.</summary>
    public void GetPool(EnumOrderDifficulty difficulty, List<OrderGeneratorSequenceItem> items)
    {
        if (_requireGenerator && LockByGenerator)
            return;
        if (_poolByDifficulty.TryGetValue(difficulty, out var pool))
            items.AddRange(pool);
    }

    /// <summary>
    /// Forgets items last used long enough ago, then counts only repeats, so a first use is free.
    /// With a limit of 3, items used 3 and 2 times give 2 + 1 = 3 hits and clear the whole list. A
    /// limit of 0 clears it on every call.
    /// </summary>
    public void TryResetUniquenessUsageList(uint orderIndex, bool forced)
    {
        if (forced)
        {
            ResetUniquenessUsageList();
            return;
        }
        uint hits = 0;
        foreach (var item in _allItems)
        {
            // Unsigned subtraction stays right when the order index wraps: 2 minus 4294967295
            // gives 3. Ageing comes before the count, so a forgotten item adds no hits.
            if (item.IndexOrder != 0 && unchecked(orderIndex - item.IndexOrder) >= _distBetweenItems)
                item.UsesAttempts = item.IndexOrder = 0;
            if (item.UsesAttempts >= 2)
                hits += item.UsesAttempts - 1;
        }
        if (hits >= _hitsLimit)
            ResetUniquenessUsageList();
    }

    public void ResetUniquenessUsageList()
    {
        foreach (var item in _allItems)
            item.UsesAttempts = item.IndexOrder = 0;
    }

    /// <summary>
    /// Returns false and records nothing when the item is not in this sequence. A use stamped with
    /// order index 0 does not age, because 0 reads as no use.
    /// </summary>
    public bool TryAddUniquenessUsageList(uint m2ItemId, uint orderIndex)
    {
        if (Find(m2ItemId) is not { } item)
            return false;
        item.UsesAttempts++;
        item.IndexOrder = orderIndex;
        return true;
    }

    public OrderGeneratorSequenceItem? Find(uint m2ItemId) => _allItems.FirstOrDefault(i => i.Proto.id == m2ItemId);
}
