/*
 * Chooses and caches the bonus items of orders. Init registers the picker with the order generator
 * and fills the sequence pool; after that, order events rebuild the pool and drop the picks that
 * are not kept. The public GetPrize answers from the kept prizes, then from the cached ones, and
 * otherwise takes a difficulty band from GetRange and calls the private overload for one prize at
 * a time. That overload walks the pool with GetCandidate and must answer each candidate with
 * Accept or Deny, which move the pool's position.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// Picks board items as extra prizes of orders at an event's bonus level: each from another chain than the order's
/// own first task, within a difficulty band set by the level and the order's difficulty. An order's prizes stay until
/// the set of orders changes, and for good once it is completed or finished.
/// </summary>
public sealed class M2PrizePicker
    : IOrderCompletedDelegate,
        IOrderStartedDelegate,
        IOrderLoadedDelegate,
        IOrderFinishedDelegate,
        IDisposable
{
    private readonly IOrderGenerator? _orderGenerator;
    private readonly OrderItemSequenceManager _sequenceManager;
    private readonly M2SequencePool _sequencePool;
    /// <summary>
    /// Current picks by order id. The bonus level is not part of the key, so the level of the first
    /// successful pick stands until this is cleared.
    /// </summary>
    private readonly Dictionary<uint, OrderPrizeM2Items> _prizeItems = [];
    /// <summary>
    /// Picks of completed or finished orders by order id; Reinit and ClearPrize leave them in
    /// place.
    /// </summary>
    private readonly Dictionary<uint, OrderPrizeM2Items> _prizeCompletedOrders = [];
    private readonly MergeTaggedLogger _logger = new("M2PrizePicker", true);
    private ConfM2RewardsGeneration _conf;
    private bool _registered;

    public M2PrizePicker(
        IOrderGenerator? orderGenerator,
        IOrdersBlanks blanks,
        OrderItemSequenceManager sequenceManager,
        ConfM2RewardsGeneration conf,
        ITimeProvider? time = null
    )
    {
        _orderGenerator = orderGenerator;
        _sequenceManager = sequenceManager;
        _conf = conf;
        _sequencePool = new M2SequencePool(orderGenerator, blanks, conf, _logger, time);
        _logger.Debug("Create");
    }

    public M2SequencePool Pool => _sequencePool;

    /// <summary>
    /// The constructor leaves the pool empty, so GetPrize has nothing to draw from until this or
    /// another rebuild runs. Calling it again refills the pool without registering twice.
    /// </summary>
    public void Init()
    {
        _logger.Debug("Init");
        if (_orderGenerator is not null && !_registered)
        {
            _orderGenerator.Notifications.Add(this, false);
            _registered = true;
        }
        _prizeItems.Clear();
        _sequencePool.Create();
    }

    public void ChangeConfig(ConfM2RewardsGeneration conf)
    {
        if (ReferenceEquals(conf, _conf))
            return;
        // The picker and the pool each hold the config, and both need the new one before Reinit,
        // because the pool computes its weights from it.
        _conf = conf;
        _sequencePool.ChangeConfig(conf);
        _logger.Debug("изменился конфиг настроек. Новый конфиг: " + conf.strid);
        Reinit();
    }

    public void Reinit()
    {
        _sequencePool.Create();
        _prizeItems.Clear();
    }

    public void ClearPrize()
    {
        _logger.Debug("ClearPrize");
        _prizeItems.Clear();
    }

    public void OnOrderCompleted(Order order) => KeepAndRebuild(order);

    public void OnOrderFinished(Order order) => KeepAndRebuild(order);

    public void OnOrderStarted(Order order) => Rebuild();

    public void OnOrderLoaded(Order order) => Rebuild();

    public List<OrderPrizeM2Item> GetPrize(BaseOrder order, EnumBonusLevel level)
    {
        if (_prizeCompletedOrders.TryGetValue(order.Id, out var kept))
            return kept.Items;
        if (_prizeItems.TryGetValue(order.Id, out var picked))
            return picked.Items;
        // Neither this empty answer nor the one for a missing band is cached, so a later call
        // tries again. A search that finds no item is cached, as an empty list.
        if (_sequencePool.Count == 0)
        {
            _logger.Debug("пул линеек пустой");
            return [];
        }
        if (GetRange(order, level) is not { } band)
            return [];
        var prizes = new OrderPrizeM2Items(order.Id);
        var strict = true;
        for (uint i = 0; i < _conf.reward_amount; i++)
        {
            var item = GetPrize(order, prizes, strict, band[0], band[1]);
            if (item.IsEmpty)
                break;
            // Asked before the item is added, or its chain would count as repeated at once. A
            // repeat means the strict search has already failed over the whole pool, so the
            // remaining prizes skip it.
            var repeated = prizes.HasSequence(item.SequenceId);
            prizes.Items.Add(item);
            strict = !repeated;
        }
        _prizeItems[order.Id] = prizes;
        return prizes.Items;
    }

    public void Dispose()
    {
        _sequencePool.Dispose();
        _prizeItems.Clear();
        // Mirrors Init: the picker leaves the notifications only if it joined them, and a second
        // call does not remove it again.
        if (_registered)
            _orderGenerator?.Notifications.Remove(this);
        _registered = false;
    }

    private void KeepAndRebuild(Order order)
    {
        // Copies the picks before Rebuild clears them. If none were made for the order, nothing is
        // kept and a later GetPrize picks afresh.
        if (_prizeItems.TryGetValue(order.Id, out var prizes))
            _prizeCompletedOrders[order.Id] = prizes;
        Rebuild();
    }

    private void Rebuild()
    {
        _logger.Debug("изменился состав заказов");
        Reinit();
    }

    private List<uint>? GetRange(BaseOrder order, EnumBonusLevel level)
    {
        if (level == EnumBonusLevel.None)
            return null;
        var difficulty = order.GetDifficulty();
        var entry = _conf.reward_items.FirstOrDefault(r => r.bonus_level == level);
        if (entry is null || entry.values.Count == 0)
        {
            _logger.Debug("не нашли уровень {0} в таблице {1}", level, _conf.strid);
            return null;
        }
        // The first row applies whatever its own threshold says. The loop stops at the first
        // threshold above the difficulty, so rows must stand in ascending order: with later
        // thresholds of 50 and 100, a difficulty of 70 takes the second row.
        var range = entry.values[0].range;
        for (var i = 1; i < entry.values.Count && difficulty >= entry.values[i].order_difficulty; i++)
            range = entry.values[i].range;
        if (range.Count > 1)
        {
            _logger.Debug(
                "нашли границы сложности ({0}, {1}) для заказа {2} (сложность заказа {3}) для уровня {4}",
                range[0],
                range[1],
                order.Id,
                difficulty,
                level
            );
            return range;
        }
        _logger.Debug("ошибка заполнения range в таблице " + _conf.strid);
        return null;
    }

    private OrderPrizeM2Item GetPrize(BaseOrder order, OrderPrizeM2Items prizes, bool strict, uint min, uint max)
    {
        // The first pass refuses chains already among the prizes if strict is set; the second
        // allows them. For a queue A, A, B with fitting items in both chains and neither the
        // order's own, three prizes come from A, B and then A again.
        foreach (var passStrict in new[] { strict, false })
        {
            // One try per queue entry: Deny steps on and wraps round, so a failed pass has seen
            // the whole queue and ends where it began.
            var tries = _sequencePool.Count;
            for (var i = 0; i < tries; i++)
            {
                var candidate = _sequencePool.GetCandidate();
                if (
                    candidate is not null
                    && Check(order, prizes, candidate, passStrict)
                    && GetM2Item(candidate, min, max) is { } item
                )
                {
                    _logger.Debug(
                        "нашли подходящий предмет {0}({1}) линейки {2} к заказу {3}",
                        item.Proto.strid,
                        item.Difficulty,
                        candidate.strid,
                        order.Id
                    );
                    _sequencePool.Accept();
                    return new OrderPrizeM2Item(item.Proto, candidate.id);
                }
                _sequencePool.Deny();
            }
        }
        return OrderPrizeM2Item.Empty;
    }

    private static bool Check(BaseOrder order, OrderPrizeM2Items prizes, ConfM2ItemSequence candidate, bool strict)
    {
        // Only the first task's chain is barred, in both passes; chains of later tasks may give
        // prizes. An order with no tasks, or no sequence on the first, bars none.
        if (order.Tasks.Count > 0 && order.Tasks[0].Sequence is { } own && own.id == candidate.id)
            return false;
        return !strict || !prizes.HasSequence(candidate.id);
    }

    private TaskItem? GetM2Item(ConfM2ItemSequence sequence, uint min, uint max)
    {
        // Both ends of the band count. A chain with nothing inside it gives null, which makes the
        // caller deny the candidate and move on.
        var inBand = _sequenceManager
            .Get(sequence.id)
            .Items.Where(t => t.Difficulty >= min && t.Difficulty <= max)
            .ToList();
        if (inBand.Count == 0)
            return null;
        // The engine's own generator, not the orders' seeded one, so prizes leave the order draws as they were.
        var index = World.Current?.Random.Range(0, inBand.Count) ?? Random.Shared.Next(inBand.Count);
        return inBand[index];
    }
}
