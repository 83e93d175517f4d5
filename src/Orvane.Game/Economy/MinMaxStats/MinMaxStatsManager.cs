/*
 * Reports a low and a high figure for coins, energy and crystals, plus counts of generators,
 * chests and boosters by proto id. GetMinMaxStats runs two passes over factory-made copies: the
 * first drains them as they stand into the minimum, the second merges them before draining into
 * the maximum. Both start from the current balance and share three work lists, which are emptied
 * between the passes because draining uses the copies up. GetResourceStats runs the same
 * calculation and flattens its result into one dictionary keyed by proto id.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Economy.MinMaxStats;

/// <summary>
/// Estimates for analytics how rich the player is: what they hold plus all that the board's generators and chests can
/// still yield (the minimum), and the same after every possible merge of them (the maximum). It works on copies made
/// with a spawner of its own, so neither the board nor the player's guaranteed drops are touched.
/// </summary>
public sealed class MinMaxStatsManager : IDisposable
{
    /// <summary>A bound on the draws of one copy, for a generator configured without a use limit.</summary>
    private const int MaxSimulatedSpawns = 10_000;

    private readonly ConfStockMap _confStockMap = new();
    private readonly IEconomics? _economics;
    /// <summary>
    /// Asked anew on each collection, so the board current at that moment is read; null means there
    /// is no board to scan.
    /// </summary>
    private readonly Func<M2FieldItem?> _field = () => null;
    private readonly IM2ItemFactory? _m2ItemFactory;
    private readonly IM2ItemInventoryBox? _m2ItemInventoryBox;
    private readonly M2ItemCupboard? _itemCupboard;
    private readonly IConfigs? _configs;
    private readonly Func<double> _avgEnergySpend7d = () => 0;
    private readonly M2MergeRule? _mergeRule;
    /// <summary>
    /// These three lists hold only copies made by the factory, and they are filled and emptied
    /// within one GetMinMaxStats call. As all calls share them, two calculations must not overlap.
    /// </summary>
    private readonly List<IM2Item> _resources = [];
    private readonly List<IM2Item> _chests = [];
    private readonly List<IM2Item> _resourcesFromChests = [];
    private MinMaxStats? _minMaxStats;

    /// <summary>
    /// Leaves the board, cupboard and box absent, so nothing is collected and the null factory is
    /// never reached; the money, energy and crystal figures all come out as zero.
    /// </summary>
    public MinMaxStatsManager() { }

    public MinMaxStatsManager(
        ConfStockMap confStockMap,
        IEconomics economics,
        Func<M2FieldItem?> field,
        IM2ItemFactory simulationItemFactory,
        IM2ItemInventoryBox? inventoryBox,
        M2ItemCupboard? cupboard,
        IConfigs configs,
        ConfM2E confM2E,
        Func<double> avgEnergySpend7d
    )
    {
        _confStockMap = confStockMap;
        _economics = economics;
        _field = field;
        _m2ItemFactory = simulationItemFactory;
        _m2ItemInventoryBox = inventoryBox;
        _itemCupboard = cupboard;
        _configs = configs;
        _avgEnergySpend7d = avgEnergySpend7d;
        _mergeRule = new M2MergeRule(configs, confM2E);
    }

    /// <summary>
    /// Replaces the result object, so one handed out earlier is no longer updated. Calling it first
    /// is optional, as GetMinMaxStats creates the object when it is missing.
    /// </summary>
    public void Init()
    {
        using (new ProfilingTimer("[MinMaxStatsManager] Init"))
            _minMaxStats = new MinMaxStats();
    }

    /// <summary>
    /// Returns the same object on each call until Init replaces it, so a caller that wants to
    /// compare two moments must copy the values.
    /// </summary>
    public MinMaxStats GetMinMaxStats()
    {
        var stats = _minMaxStats ??= new MinMaxStats();
        using (new ProfilingTimer("[MinMaxStatsManager] GetMinMaxStats"))
        {
            using (new ProfilingTimer("[MinMaxStatsManager] clear balance"))
                stats.Other.Clear();
            // Must come before any draining: it overwrites Min and Max with the balance, and the
            // sinks then only add to them.
            SetBalance(stats);
            ClearWork();
            using (new ProfilingTimer("[MinMaxStatsManager] find all items and set balance"))
                CollectAll(count: true);
            using (new ProfilingTimer("[MinMaxStatsManager] calculate min"))
            {
                SpawnOut(_resources, AddMin);
                // Chests are drained for the generators they yield, and those generators are
                // drained in turn by the next step.
                OpenChests(_chests);
                SpawnOut(_resourcesFromChests, AddMin);
            }
            ClearWork();
            // The first pass has used up its copies, so a new set is made from the untouched
            // sources. Counting again would double the figures in Other: two generators would be
            // reported as four.
            using (new ProfilingTimer("[MinMaxStatsManager] find all items"))
                CollectAll(count: false);
            using (new ProfilingTimer("[MinMaxStatsManager] merge all"))
            {
                // Chests are merged before they are opened, so the generators come from the higher
                // chests. Those generators then join the board's own before the second merge,
                // which lets the two groups pair with each other.
                MergeAll(_chests);
                OpenChests(_chests);
                _resources.AddRange(_resourcesFromChests);
                MergeAll(_resources);
            }
            using (new ProfilingTimer("[MinMaxStatsManager] calculate max"))
                SpawnOut(_resources, AddMax);
            ClearWork();
        }
        return stats;
    }

    /// <summary>
    /// Hands out the live Other dictionary rather than a copy; the next calculation clears it and
    /// fills it again.
    /// </summary>
    public Dictionary<uint, long> GetResourceStats()
    {
        var stats = GetMinMaxStats();
        var other = stats.Other;
        other[_confStockMap.fake_min_money] = stats.Money.Min;
        other[_confStockMap.fake_min_energy] = stats.Energy.Min;
        other[_confStockMap.fake_min_crystal] = stats.Crystal.Min;
        other[_confStockMap.fake_max_money] = stats.Money.Max;
        other[_confStockMap.fake_max_energy] = stats.Energy.Max;
        // The cast drops the fraction, so an average of 12.9 is reported as 12.
        other[_confStockMap.fake_avg_energy_spend_7d] = (long)_avgEnergySpend7d();
        other[_confStockMap.fake_max_crystal] = stats.Crystal.Max;
        return other;
    }

    public void Dispose() { }

    private void SetBalance(MinMaxStats stats)
    {
        // Free and bought crystals may be one item, counted once then.
        var crystals = Amount(_confStockMap.crystal);
        if (_confStockMap.crystal_paid != _confStockMap.crystal)
            crystals += Amount(_confStockMap.crystal_paid);
        // Init sets both bounds to the same number: 40 free and 5 paid crystals under different
        // ids give Min = Max = 45.
        stats.Crystal.Init(crystals);
        stats.Money.Init(Amount(_confStockMap.money));
        stats.Energy.Init(Amount(_confStockMap.energy));
        stats.Other[_confStockMap.fake_avg_energy_spend_7d] = (long)_avgEnergySpend7d();
    }

    private long Amount(uint protoId) => _economics?.Amount(protoId) ?? 0;

    private void ClearWork()
    {
        _resources.Clear();
        _chests.Clear();
        _resourcesFromChests.Clear();
    }

    /// <summary>
    /// Gathers from the board, the cupboard and the inventory box. Only board cells are tested for
    /// being interactable and movable; a cupboard item is taken wherever a slot holds one.
    /// </summary>
    private void CollectAll(bool count)
    {
        if (_field() is { } field)
            for (var x = 0; x < field.Width; x++)
            for (var y = 0; y < field.Height; y++)
            {
                var pos = new M2Pos(x, y);
                if (
                    field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item
                    && M2Extensions.IsInteractablePos(field, pos)
                    && M2Extensions.IsMovable(item)
                )
                    TakeBoardItem(item, count);
            }
        if (_itemCupboard is not null)
            foreach (var slot in _itemCupboard.Slots)
                if (slot.Source.Item is { } item)
                    TakeBoardItem(item, count);
        // The box lists bare proto ids without any usage state, so its items enter as fresh
        // copies, one for each listed id.
        if (_m2ItemInventoryBox is not null && _configs is not null)
            foreach (var protoId in _m2ItemInventoryBox.Items)
                if (_configs.Find<ProtoM2Item>(protoId) is { } proto)
                    TakeFresh(proto, count);
    }

    /// <summary>A copy with as many spawns left as the board item; the board item itself is only read.</summary>
    private void TakeBoardItem(IM2Item item, bool count)
    {
        if (item.Proto is not { } proto)
            return;
        if (proto is ProtoM2ItemResourceGenerator or ProtoM2ItemChest)
        {
            var copy = _m2ItemFactory!.Create(proto);
            // Leaving here also skips the count below, so a generator or chest without a spawner
            // does not appear in Other.
            if (M2Extensions.GetSpawner(copy) is not { } spawner)
                return;
            // A composite spawner counts a use against the draw before it, so each use follows a draw.
            for (var i = 0; i < item.SpawnUsageCount; i++)
            {
                // The drawn item is discarded, as the player already received it; the draw only
                // moves the copy forward. For an item used three times, three draw-and-use pairs
                // are replayed before the copy is listed.
                spawner.GetItem(copy);
                spawner.Use(copy, 1);
            }
            (proto is ProtoM2ItemChest ? _chests : _resources).Add(copy);
        }
        else if (proto is not ProtoM2ItemBooster)
            return;
        if (count)
            Count(proto.id);
    }

    private void TakeFresh(ProtoM2Item proto, bool count)
    {
        // Boosters pass this test only to be counted, since they yield nothing to drain.
        if (proto is not (ProtoM2ItemResourceGenerator or ProtoM2ItemChest or ProtoM2ItemBooster))
            return;
        if (proto is ProtoM2ItemResourceGenerator)
            _resources.Add(_m2ItemFactory!.Create(proto));
        else if (proto is ProtoM2ItemChest)
            _chests.Add(_m2ItemFactory!.Create(proto));
        if (count)
            Count(proto.id);
    }

    private void Count(uint protoId) =>
        _minMaxStats!.Other[protoId] = _minMaxStats.Other.GetValueOrDefault(protoId) + 1;

    private static void SpawnOut(List<IM2Item> items, Action<ItemAmount> sink)
    {
        foreach (var item in items)
            Drain(item, sink);
    }

    /// <summary>Draws from a copy until it has nothing more or its use limit is reached.</summary>
    private static void Drain(IM2Item item, Action<ItemAmount> sink)
    {
        if (M2Extensions.GetSpawner(item) is not { } spawner || item.Proto is not { } proto)
            return;
        var max = M2Extensions.GetMaxUsageCountForSpawn(proto);
        for (var draws = 0; draws < MaxSimulatedSpawns; draws++)
        {
            // A spawner that has run out returns null, which ends the draining before any limit is
            // looked at.
            if (spawner.GetItem(item) is not { } spawned)
                return;
            // Tested after the draw, so an item drawn when the limit is already reached is dropped
            // and never gets to the sink.
            if (item.SpawnUsageCount >= max)
                return;
            spawner.Use(item, 1);
            sink(spawned);
        }
    }

    /// <summary>
    /// The bounds are passed by reference, which works only while Money, Energy and Crystal are
    /// fields holding a mutable struct; as properties they could not be passed this way.
    /// </summary>
    private void AddMin(ItemAmount spawned) =>
        Add(spawned, ref _minMaxStats!.Money.Min, ref _minMaxStats.Energy.Min, ref _minMaxStats.Crystal.Min);

    private void AddMax(ItemAmount spawned) =>
        Add(spawned, ref _minMaxStats!.Money.Max, ref _minMaxStats.Energy.Max, ref _minMaxStats.Crystal.Max);

    /// <summary>Paid gems and other drops are not counted.</summary>
    private void Add(ItemAmount spawned, ref long money, ref long energy, ref long crystal)
    {
        if (spawned.proto_id == _confStockMap.crystal)
            crystal += spawned.amount;
        else if (spawned.proto_id == _confStockMap.energy)
            energy += spawned.amount;
        else if (spawned.proto_id == _confStockMap.money)
            money += spawned.amount;
    }

    /// <summary>One fresh generator for each generator a chest yields, whatever the amount.</summary>
    private void OpenChests(List<IM2Item> chests)
    {
        // Starts from empty, so the list holds only what this one call opened.
        _resourcesFromChests.Clear();
        foreach (var chest in chests)
            Drain(chest, spawned =>
            {
                if (_configs?.Find<ProtoM2Item>(spawned.proto_id) is ProtoM2ItemResourceGenerator generator)
                    _resourcesFromChests.Add(_m2ItemFactory!.Create(generator));
            });
    }

    /// <summary>Merges equal items until a whole scan finds no pair; each merge starts the scan again.</summary>
    private void MergeAll(List<IM2Item> items)
    {
        // Four equal items A, with B next and C after it, go from A A A A to B A A, then B B, then
        // C. The loop must end, because each merge shortens the list by one.
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < items.Count && !merged; i++)
            {
                var sequence = _mergeRule?.GetSequence(items[i].Proto!.id);
                // An item outside any merge sequence, or already last in its own, cannot grow and
                // is passed over.
                if (sequence is null || sequence.IsLast(items[i].Proto!.id))
                    continue;
                for (var j = i + 1; j < items.Count; j++)
                {
                    if (items[j].Proto?.id != items[i].Proto!.id || Merge(items[i], items[j]) is not { } result)
                        continue;
                    // Since j is greater than i, removing the partner afterwards does not shift
                    // the slot that received the result.
                    items[i] = result;
                    items.RemoveAt(j);
                    merged = true;
                    break;
                }
            }
        }
    }

    /// <summary>A merged chest keeps the sum of both chests' uses, but always at least one spawn.</summary>
    private IM2Item? Merge(IM2Item item, IM2Item partner)
    {
        var sequence = _mergeRule!.GetSequence(item.Proto!.id);
        if (sequence is null || sequence.IsLast(item.Proto.id))
            return null;
        var next = _mergeRule.Merge(item, partner);
        // Null tells MergeAll that this pair yields nothing, and it goes on to try the next
        // partner.
        if (next == 0 || _configs?.Find<ProtoM2Item>(next) is not { } proto)
            return null;
        var result = _m2ItemFactory!.Create(proto);
        var max = M2Extensions.GetMaxUsageCountForSpawn(proto);
        // With a limit of 6, chests used 3 and 4 times give min(7, 5) = 5, which leaves one spawn;
        // used 1 and 2 times they give 3. A merged generator skips this and stays as the factory
        // made it, so its parts' uses are not carried over.
        if (proto is ProtoM2ItemChest && max > 0)
            result.SpawnUsageCount = Math.Min(item.SpawnUsageCount + partner.SpawnUsageCount, max - 1);
        return result;
    }
}
