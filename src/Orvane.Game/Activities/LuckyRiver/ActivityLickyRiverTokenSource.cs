/*
 * Puts river tokens on orders and pays them for board items, both by lookups that InitBaseParams
 * fills from the chosen config. That must come first, since Attach does nothing while _conf is
 * null. SetupOrderToken then parks the saved amounts in _pendingTokens, and Attach applies them
 * once the orders have a generator, subscribes to it and draws for the remaining orders. Tick
 * repeats Attach to catch a replaced generator. Board events take a separate path through
 * CheckItem to AddTokens, which adds the tokens to the economy and hands them to the rewards
 * processor.
 */
using Orvane.Core;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.PlayerSegments;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>
/// Where the river's tokens come from: a drawn number of them rides on each shown order, and merges (or multiplied
/// spawns) of items of configured difficulties drop them on the board. The race part counts them when they arrive.
/// </summary>
public sealed class ActivityLickyRiverTokenSource
    : IOrderLoadedDelegate,
        IOrderStartedDelegate,
        IOrderCompletedDelegate,
        IOrderFinishedDelegate,
        IDisposable
{
    /// <summary>An inclusive range of tokens drawn for an order.</summary>
    public readonly record struct TokenRange(uint Min, uint Max);

    private readonly IActivity _activity;
    private readonly ProtoActivityLuckyRiver _proto;
    private readonly IConfigs _configs;
    private readonly OrdersPersistent _orders;
    private readonly M2FieldItemPersistent _field;
    private readonly M2ItemDifficulties _difficulties;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly IPlayerSegmentFilter _segmentFilter;
    private readonly Dictionary<uint, uint> _tokenForMerge = [];
    private readonly Dictionary<EnumOrderDifficulty, TokenRange> _tokenForDifficultyOrder = [];
    /// <summary>
    /// Order id to the tokens riding on it. The race saves these rows, and Attach carries them over
    /// to a new generator.
    /// </summary>
    private readonly Dictionary<uint, uint> _tokenForOrder = [];
    private IOrderGenerator? _generator;
    private List<DataActivityLuckyRiverOrder>? _pendingTokens;
    private ulong _serverId;
    private uint _segmentId;
    private ConfLuckyRiverPointsSources? _conf;

    public ActivityLickyRiverTokenSource(
        IActivity activity,
        ProtoActivityLuckyRiver proto,
        IConfigs configs,
        OrdersPersistent orders,
        M2FieldItemPersistent field,
        M2ItemDifficulties difficulties,
        Analytic analytic,
        IEconomics economics,
        IPlayerSegmentFilter segmentFilter
    )
    {
        _activity = activity;
        _proto = proto;
        _configs = configs;
        _orders = orders;
        _field = field;
        _difficulties = difficulties;
        _analytic = analytic;
        _economics = economics;
        _segmentFilter = segmentFilter;
    }

    public bool IsInitialized => _conf is not null;

    public ConfLuckyRiverPointsSources? Conf => _conf;

    public uint SegmentId => _segmentId;

    public IReadOnlyDictionary<uint, uint> OrderTokens => _tokenForOrder;

    public RewardsProcessor? RewardsProcessor { get; private set; }

    public ulong ServerId
    {
        set => _serverId = value;
    }

    public void Init(ulong serverId, uint confId, uint segmentId, List<DataActivityLuckyRiverOrder>? tokens)
    {
        _serverId = serverId;
        InitBaseParams(confId, segmentId);
        SetupOrderToken(tokens);
    }

    /// <summary>
    /// Zero ids, as the race passes on a first setup, stand for no saved choice; the config and
    /// segment actually chosen are kept. When no config is found both lookups stay empty.
    /// </summary>
    public void InitBaseParams(uint confId, uint segmentId)
    {
        (_conf, _segmentId) = LuckyRiverExtensions.GetPointsSourcesConf(
            _proto,
            confId,
            segmentId,
            _segmentFilter,
            _configs
        );
        _tokenForMerge.Clear();
        _tokenForDifficultyOrder.Clear();
        if (_conf is null)
            return;
        // The first entry for a difficulty wins; TryAdd ignores a later duplicate.
        foreach (var entry in _conf.points_for_merge)
            _tokenForMerge.TryAdd(entry.difficulty, entry.points);
        foreach (var entry in _conf.points_for_order)
        {
            // A range needs exactly a minimum and a maximum. A skipped entry leaves its difficulty
            // without order tokens unless another entry supplies a range.
            if (entry.points.Count != 2)
            {
                Log.Warn(
                    string.Format(
                        "Ошибка заполнения конфига {0}. Проверь диапазон очков для {1}",
                        _conf.strid,
                        entry.difficulty_type
                    )
                );
                continue;
            }
            _tokenForDifficultyOrder.TryAdd(entry.difficulty_type, new TokenRange(entry.points[0], entry.points[1]));
        }
    }

    /// <summary>
    /// Puts the tokens on the shown orders: the saved amounts where their order still shows, a fresh draw elsewhere.
    /// The orders are rebuilt at every load of the game, so this waits for them and follows each new generator.
    /// </summary>
    public void SetupOrderToken(List<DataActivityLuckyRiverOrder>? tokens)
    {
        // The rows are copied, so later changes to the caller's list cannot alter amounts still
        // waiting for a generator.
        _pendingTokens = tokens is null
            ? null
            : [.. tokens.Select(t => new DataActivityLuckyRiverOrder { order_id = t.order_id, points = t.points })];
        _generator?.Notifications.Remove(this);
        // Forgetting the generator makes Attach run in full even when the orders still have the
        // same one.
        _generator = null;
        Attach();
    }

    /// <summary>Follows the orders when the game has built them anew.</summary>
    public void Tick() => Attach();

    public void OnM2Merged(M2Pos from, M2Pos to) => CheckItem(At(to), to);

    public void OnM2GeneratorCreateItem(IM2Item generator, IM2Item item, int multiplier, M2Pos to, ItemAmount cost)
    {
        if (multiplier > 1)
            CheckItem(item, to);
    }

    public void OnOrderLoaded(Order order) => RedrawOrder(order);

    public void OnOrderStarted(Order order) => RedrawOrder(order);

    /// <summary>
    /// Only the record is dropped here; the token reward stays on the order.
    /// </summary>
    public void OnOrderCompleted(Order order) => _tokenForOrder.Remove(order.Id);

    public void OnOrderFinished(Order order) => _tokenForOrder.Remove(order.Id);

    public void SetupRewardProcessor(RewardsProcessor processor) => RewardsProcessor = processor;

    public void ClearRewardProcessor() => RewardsProcessor = null;

    /// <summary>
    /// The tokens come off the orders while _generator is still known. Clearing _conf then keeps a
    /// later Tick from attaching again and putting them back.
    /// </summary>
    public void Dispose()
    {
        _generator?.Notifications.Remove(this);
        RemoveOrdersToken();
        _generator = null;
        _pendingTokens = null;
        _conf = null;
    }

    private void Attach()
    {
        // The reference check makes the repeated call from Tick cheap: the work below runs once
        // per generator.
        if (_conf is null || _orders.Generator is not { } generator || ReferenceEquals(generator, _generator))
            return;
        // A new generator holds orders built from the save: the amounts kept with the race go back on them.
        var tokens = _pendingTokens ?? (_generator is null ? null : SavedTokens());
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
        _pendingTokens = null;
        // The rows to restore were copied out above, because this empties _tokenForOrder.
        // _generator is already the new one, so the rewards are removed from its orders.
        RemoveOrdersToken();
        if (tokens is not null)
            foreach (var row in tokens)
            {
                if (generator.PAZ.FirstOrDefault(o => o.Id == row.order_id) is not { } order)
                {
                    _tokenForOrder.Remove(row.order_id);
                    continue;
                }
                // Removing first makes the saved amount replace a token reward the order already
                // has instead of adding to it.
                order.RemoveReward(_proto.token_item);
                order.AddReward(new ItemAmount { proto_id = _proto.token_item, amount = row.points });
                _tokenForOrder[order.Id] = row.points;
            }
        // Restored orders pass through too, but DrawTokens leaves an order that already has tokens
        // as it is.
        foreach (var order in generator.PAZ)
            DrawTokens(order);
    }

    private List<DataActivityLuckyRiverOrder> SavedTokens() =>
        [.. _tokenForOrder.Select(e => new DataActivityLuckyRiverOrder { order_id = e.Key, points = e.Value })];

    private void RemoveOrdersToken()
    {
        _tokenForOrder.Clear();
        if (_generator is null)
            return;
        foreach (var order in _generator.PAZ)
            order.RemoveReward(_proto.token_item);
    }

    /// <summary>
    /// The old reward must go first, or DrawTokens would see it and draw nothing.
    /// </summary>
    private void RedrawOrder(Order order)
    {
        order.RemoveReward(_proto.token_item);
        _tokenForOrder.Remove(order.Id);
        DrawTokens(order);
    }

    /// <summary>
    /// Draws from the range of the order's difficulty, both ends included: for 2 to 4 the width is
    /// 3, so a draw of 0.5 gives 2 + 1 = 3. In the world's draw a width below 1 is raised to 1,
    /// which yields the minimum.
    /// </summary>
    private void DrawTokens(Order order)
    {
        if (order.Type is EnumOrderType.Event or EnumOrderType.Special)
            return;
        if (!_tokenForDifficultyOrder.TryGetValue(order.Difficulty, out var range))
            return;
        // The game's own seeded draws, as every other draw of what the player is paid.
        var n = Orvane.Engine.World.Current is { } world
            ? range.Min + (long)(world.Random.NextDouble() * Math.Max(1, (long)range.Max - range.Min + 1))
            : Random.Shared.NextInt64(range.Min, (long)range.Max + 1);
        // A range starting at 0 can draw 0, which leaves the order with neither a reward nor a
        // record.
        if (n < 1 || order.GetRewardAmount(_proto.token_item) != 0)
            return;
        order.AddReward(new ItemAmount { proto_id = _proto.token_item, amount = n });
        _tokenForOrder[order.Id] = (uint)n;
    }

    private IM2Item? At(M2Pos pos)
    {
        // Board events come only while the board is open, so its field is there.
        var field = _field.Field;
        // A position outside the items layer gives null, which CheckItem ignores.
        return field.IsValid(EnumM2FieldLayer.Items, pos) ? field.At(EnumM2FieldLayer.Items, pos) : null;
    }

    private void CheckItem(IM2Item? item, M2Pos to)
    {
        if (item is null || item.IsEmpty)
            return;
        // A wrapped item counts by the difficulty of what it holds, not by that of its wrapper.
        var proto = item is IM2ItemWrapper { Child: { } child } ? child : item.Proto;
        if (proto is null)
            return;
        // A difficulty missing from the config pays nothing.
        if (_tokenForMerge.TryGetValue(_difficulties.GetDifficulty(proto.id), out var points))
            AddTokens(points, to);
    }

    private void AddTokens(uint amount, M2Pos to)
    {
        if (amount == 0)
            return;
        // Both using declarations end with the method in reverse order, so the transaction is
        // disposed before the analytics scope it was opened with.
        using var scope = _analytic.BeginEconomics<LuckyRiverMergeM2Item>();
        scope.Evt.event_proto_id = _serverId;
        using var transaction = _economics.GetContext(scope);
        transaction.Add(_proto.token_item, amount);
        // Without a processor the tokens are still added above; only this hand-over, which carries
        // the cell they came from, is skipped.
        RewardsProcessor?.OnM2GeneratedResources(
            _activity,
            new ItemAmount { proto_id = _proto.token_item, amount = amount },
            to,
            EnumFlyRewardContext.SpawnResource
        );
    }
}
