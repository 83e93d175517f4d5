/*
 * Decides which order blanks become chest orders and pays extra items when one is delivered. Load
 * restores the saved limits, Setup clears the day's counts once the day has passed, and both Setup
 * and Tick subscribe the part to the generator now running. TryModifyOrder checks a blank against
 * the stage of the player's level and stamps it; OnOrderCompleted later finds the kind again by
 * the order's identifier, starts the shared cooldown and pays the rewards. The limits and the two
 * timestamps are saved, while the count of chest orders is rebuilt from the generator's list.
 */
using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Orders;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.SpecialOrderChest;

/// <summary>
/// The chest order event: turns some generated orders into chest orders, within the stage's daily, difficulty,
/// cooldown and count limits, and pays each delivered chest order extra board items drawn from what the orders need.
/// </summary>
[ActivityPart(typeof(ProtoActivitySpecialOrderChestPart))]
public sealed class ActivitySpecialOrderChest
    : IActivityPart,
        IActivitySpecialOrderChestOrders,
        IActivityM2RewardProcessor,
        IActivityPersistentPart,
        IActivityOrderTooltipPart,
        IActivityOrderEconomicsPart,
        IOrderStartedDelegate,
        IOrderCompletedDelegate,
        Icons.IActivityOrderIconVisibility,
        IDisposable
{
    private readonly ProtoActivitySpecialOrderChestPart _proto;
    private readonly OrdersPersistent _orders;
    private readonly IFactory _factory;
    private readonly IConfigs _configs;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly ITimeProvider _time;
    private readonly MainEventRewardsGenerator _rewardsGenerator;
    private readonly MergeTaggedLogger _logger = new(nameof(ActivitySpecialOrderChest), true);
    private List<DataActivitySpecialOrderChestLimit> _limits = [];
    private long _nextDayTimestamp;
    /// <summary>
    /// Shared by all kinds: until this moment no blank becomes a chest order. OnOrderCompleted sets
    /// it, whereas each kind's own cooldown is measured from its limit entry.
    /// </summary>
    private long _nextCreateTime;
    /// <summary>
    /// Chest orders counted toward the stage's max_paz_orders. It goes up as soon as a blank is
    /// stamped and down on delivery. It is not saved, so Attach recounts it for each new generator.
    /// </summary>
    private int _pozCount;
    private IOrderGenerator? _generator;

    public ActivitySpecialOrderChest(
        ProtoActivitySpecialOrderChestPart proto,
        IActivity activity,
        OrdersPersistent orders,
        IFactory factory,
        IConfigs configs,
        Analytic analytic,
        IEconomics economics,
        ITimeProvider time
    )
    {
        _proto = proto;
        Activity = activity;
        _orders = orders;
        _factory = factory;
        _configs = configs;
        _analytic = analytic;
        _economics = economics;
        _time = time;
        _rewardsGenerator = new MainEventRewardsGenerator(orders, factory);
    }

    public IActivity Activity { get; }

    public RewardsProcessor? RewardsProcessor { get; private set; }

    public IReadOnlyList<DataActivitySpecialOrderChestLimit> Limits => _limits;

    public long NextCreateTime => _nextCreateTime;

    public int PozCount => _pozCount;

    /// <summary>
    /// Expects Load to have run already, since a later Load would overwrite the reset and the new
    /// day stamp. A stamp of 0 lies in the past, so a first run resets too.
    /// </summary>
    public void Setup()
    {
        if (_nextDayTimestamp < _time.CurrentTimeStamp)
        {
            ResetLimits();
            // The next reset falls at the coming midnight: a Setup at 15:20 stores 00:00 of the
            // following day. The test above is strict, so a Setup at that very second still keeps
            // the old counts.
            var tomorrow = CoreTimeExtensions.ToDateTime(_time.CurrentTimeStamp).Date.AddDays(1);
            _nextDayTimestamp = new DateTimeOffset(tomorrow).ToUnixTimeSeconds();
        }
        Attach();
    }

    // The orders are rebuilt at every load of the game; follow the generator that runs now.
    public void Tick() => Attach();

    public void SetupRewardProcessor(RewardsProcessor processor) => RewardsProcessor = processor;

    public void ClearRewardProcessor() => RewardsProcessor = null;

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_special_order_chest;
        _nextDayTimestamp = row.next_day_stamp;
        _nextCreateTime = row.next_create_time;
        _limits = row.limits ?? [];
    }

    public void Save(DataGame dataGame)
    {
        var row = dataGame.activity_special_order_chest;
        row.next_day_stamp = _nextDayTimestamp;
        row.next_create_time = _nextCreateTime;
        row.limits = _limits;
        dataGame.activity_special_order_chest = row;
    }

    // An archived event hears no more orders.
    public void Dispose()
    {
        _generator?.Notifications.Remove(this);
        _generator = null;
    }

    /// <summary>The stage of the player's level: the last one it has reached, else the first.</summary>
    public ConfActivitySpecialOrderChestStage? GetCurrentStageProto()
    {
        // A later match replaces an earlier one, so the stage list must rise by since_xp_level.
        // With stages from levels 1, 10 and 20, level 12 gives the second. A missing XpLevel
        // counts as level 0, ids without a config are skipped, and null means that no stage was
        // found.
        var level = _factory.Find<XpLevel>()?.CurrentLevel ?? 0;
        ConfActivitySpecialOrderChestStage? current = null;
        ConfActivitySpecialOrderChestStage? first = null;
        foreach (var id in _proto.stages)
        {
            if (_configs.Find<ConfActivitySpecialOrderChestStage>(id) is not { } stage)
                continue;
            first ??= stage;
            if (stage.since_xp_level <= level)
                current = stage;
        }
        return current ?? first;
    }

    /// <summary>
    /// An identifier outside these four gives 0, which no enum member has; Economics passes the
    /// number on as the event's subcontext.
    /// </summary>
    public static EnumSpecialOrderChestType GetChestType(string identifier) =>
        identifier switch
        {
            "special_order_wood" => EnumSpecialOrderChestType.Wood,
            "special_order_green" => EnumSpecialOrderChestType.Green,
            "special_order_silver" => EnumSpecialOrderChestType.Silver,
            "special_order_pink" => EnumSpecialOrderChestType.Pink,
            _ => 0,
        };

    /// <summary>
    /// A false result leaves the blank and the counters as they were. A true one has already spent
    /// the kind's daily amount and raised the count, so the caller must go on to use the blank.
    /// </summary>
    public bool TryModifyOrder(OrderBlank blank)
    {
        if (GetCurrentStageProto() is not { } stage)
            return false;
        if (_pozCount >= stage.max_paz_orders)
        {
            // As many chest orders stand on the board as the stage allows: the rule, not a fault.
            _logger.Info("Order not modify: {0} -> paz max limit reached", blank.Id);
            return false;
        }
        // The first kind in the stage's list that passes wins, so the order in the config sets the
        // priority.
        var kind = stage.orders.Find(k => CanModify(blank, k));
        if (kind is null)
            return false;
        _pozCount++;
        UpdateLimit(kind.identifier, blank);
        blank.Identifier = kind.identifier;
        blank.Character = kind.character;
        return true;
    }

    public void OnOrderStarted(Order order)
    {
        if (_limits.Find(l => l.identifier == order.Identifier) is { } limit)
            limit.daily_required++;
    }

    public void OnOrderCompleted(Order order)
    {
        // Each delivery, ordinary or chest, advances the counter of every kind, which CanModify
        // holds against min_order_between_completed. This has to come before the lookup below,
        // which returns early for ordinary orders.
        foreach (var limit in _limits)
            limit.order_completed++;
        if (
            GetCurrentStageProto() is not { } stage
            || stage.orders.Find(k => k.identifier == order.Identifier) is not { } kind
        )
            return;
        _nextCreateTime = _time.CurrentTimeStamp + stage.max_time_cooldown;
        _pozCount--;
        var rewards = GetOrderRewards(order, kind);
        // Disposal runs in reverse order, so the transaction closes before the analytics context
        // it was opened with.
        using var info = Economics(order.Identifier);
        using var transaction = _economics.GetContext(info);
        if (RewardsProcessor is not null)
            RewardsProcessor.RewardsProcess(rewards, transaction, order, EnumActivityType.SPECIAL_ORDER_CHEST, null);
        else
            // Without an open board the items still reach the inventory box, so a delivery never loses them.
            foreach (var item in rewards)
                transaction.Add(item.id, 1);
    }

    public bool TryGetOrderTooltipContent(Order order, out INewTooltipContent? content)
    {
        content = null;
        if (GetCurrentStageProto()?.orders.Find(k => k.identifier == order.Identifier) is not { } kind)
            return false;
        if (_proto.tooltips.Find(t => t.identifier == order.Identifier) is not { } tooltip)
            return false;
        content = new SpecialOrderChestTooltip(tooltip.tooltip_title, tooltip.tooltip_desc, kind.chest_icon);
        return true;
    }

    public bool TryGetOrderEconomics(Order order, out IEconomicsContextInfo? info)
    {
        info =
            GetCurrentStageProto()?.orders.Exists(k => k.identifier == order.Identifier) == true
                ? Economics(order.Identifier)
                : null;
        return info is not null;
    }

    public bool IsOrderIconDisabled { get; set; }

    /// <summary>The chest mark shows on chest orders only.</summary>
    public bool IsVisible(Order order) => ChestIcon(order) is not null;

    /// <summary>The icon of the chest a chest order fills; none for other orders.</summary>
    public string? ChestIcon(Order order) =>
        GetCurrentStageProto()?.orders.Find(k => k.identifier == order.Identifier)?.chest_icon;

    /// <summary>The developer's reset of the limits; the limits keep to their own day.</summary>
    public void DebugResetLimits() { }

    /// <summary>The extra items of a chest order: drawn for the orders at hand within its budget, then the sure ones.</summary>
    public List<ProtoM2Item> GetOrderRewards(Order order, ConfSpecialOrderChest kind)
    {
        var list = new List<ProtoM2Item>();
        // No ratio for the order's difficulty means no extra items at all, the guaranteed ones
        // included.
        if (kind.item_rewards.Find(r => r.difficulty == order.Difficulty) is not { } ratio)
            return list;
        // The cast drops the fraction: a product of 12.5 gives a budget of 12. The guaranteed
        // items added below are not charged to it.
        var budget = (int)(ratio.ratio * order.GetDifficulty());
        _rewardsGenerator.FillRewards(list, (int)kind.difficulty_per_item_max, budget);
        foreach (var id in kind.guaranteed_item_rewards)
            if (_configs.Find<ProtoM2Item>(id) is { } item)
                list.Add(item);
        return list;
    }

    private AnalyticsEconomicsAutoContext<SpecialOrderEvent> Economics(string identifier)
    {
        var info = _analytic.BeginEconomics<SpecialOrderEvent>(EnumContext.SpecialOrderChest);
        info.Evt.subcontext = (uint)GetChestType(identifier);
        return info;
    }

    // An order the chest passes over is the rule, not a fault: most orders are of a kind or a time it does not take.
    // So is a kind with no limit kept yet, the first of its day; every reason is told at the information level, and
    // a quiet game's log keeps none of them.
    private bool CanModify(OrderBlank blank, ConfSpecialOrderChest kind)
    {
        var now = _time.CurrentTimeStamp;
        if (now < _nextCreateTime)
        {
            _logger.Info(
                "Order not modify: {0} to {1} -> next create time {2}",
                blank.Id,
                kind.identifier,
                CoreTimeExtensions.ToDateTime(_nextCreateTime)
            );
            return false;
        }
        var daily = kind.rate_limits.daily_orders_amount.Find(d => d.difficulty == blank.Difficulty);
        if (daily is null || daily.amount == 0)
        {
            _logger.Info(
                "Order not modify: {0} to {1} -> order difficulty daily amount not exist",
                blank.Id,
                kind.identifier
            );
            return false;
        }
        if (PozOf(kind.identifier) >= kind.rate_limits.max_paz_activity)
        {
            _logger.Info("Order not modify: {0} to {1} -> paz maximum count", blank.Id, kind.identifier);
            return false;
        }
        // A kind that was never stamped has no entry, so neither its cooldown nor its
        // completed-order count holds it back. The daily reset keeps the entries, so a kind passes
        // this way only until its first order.
        if (_limits.Find(l => l.identifier == kind.identifier) is not { } limit)
        {
            _logger.Info("Order modify: {0} to {1} -> limit not found", blank.Id, kind.identifier);
            return true;
        }
        // No entry for this difficulty means none made since the daily reset. With a daily amount
        // of 2, made amounts of 0 and 1 pass and 2 is refused. The result is held rather than
        // returned, so that the log also gets the reasons found below.
        var made = limit.daily_amount.Find(d => d.difficulty == blank.Difficulty);
        var dailyOk = made is null || made.amount < daily.amount;
        if (!dailyOk)
            _logger.Info("Order not modify: {0} to {1} -> daily amount less possible", blank.Id, kind.identifier);
        // The comparison is strict: with a last creation at 1000 and a cooldown of 60, 1060 is
        // still refused and 1061 passes.
        var cooldownOk = limit.last_create_time + kind.rate_limits.timer_cooldown < now;
        if (!cooldownOk)
            _logger.Info("Order not modify: {0} to {1} -> cooldown not expired", blank.Id, kind.identifier);
        if (limit.order_completed < kind.rate_limits.min_order_between_completed)
        {
            _logger.Info("Order not modify: {0} to {1} -> order completed count not match", blank.Id, kind.identifier);
            return false;
        }
        if (!dailyOk || !cooldownOk)
            return false;
        _logger.Info("Order modify: {0} to {1} -> limit checked", blank.Id, kind.identifier);
        return true;
    }

    private void UpdateLimit(string identifier, OrderBlank blank)
    {
        var limit = _limits.Find(l => l.identifier == identifier);
        if (limit is null)
        {
            limit = new DataActivitySpecialOrderChestLimit { identifier = identifier };
            _limits.Add(limit);
        }
        // Restarts both waits of this kind: the cooldown from now and the count of completed
        // orders from zero. The daily amount is kept per difficulty, so orders of different
        // difficulty draw on separate allowances.
        limit.last_create_time = _time.CurrentTimeStamp;
        limit.order_completed = 0;
        var daily = limit.daily_amount.Find(d => d.difficulty == blank.Difficulty);
        if (daily is null)
        {
            daily = new DataActivitySpecialOrderDailyAmount { difficulty = blank.Difficulty };
            limit.daily_amount.Add(daily);
        }
        daily.amount++;
    }

    /// <summary>
    /// Only the day's counts go. The values last_create_time and order_completed stay, so a
    /// cooldown begun before midnight runs on after it.
    /// </summary>
    private void ResetLimits()
    {
        foreach (var limit in _limits)
        {
            limit.daily_required = 0;
            limit.daily_amount.Clear();
        }
    }

    private int PozOf(string identifier) => _generator?.PAZ.Count(o => o.Identifier == identifier) ?? 0;

    private void Attach()
    {
        // Tick calls this again and again, so an unchanged generator must end here; otherwise the
        // part would be subscribed and recounted each time.
        if (_orders.Generator is not { } generator || ReferenceEquals(generator, _generator))
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
        _pozCount = GetPozCount(generator);
    }

    // The chest orders of the current stage among the generated orders on show.
    private int GetPozCount(IOrderGenerator generator)
    {
        // Goes by the stage the player is in now: orders whose identifier belongs only to another
        // stage are not counted, and with no stage the result is 0.
        var kinds = GetCurrentStageProto()?.orders ?? [];
        return generator.PAZ.Count(o => kinds.Exists(k => k.identifier == o.Identifier));
    }
}

/// <summary>The kind of chest a chest order fills, by its identifier.</summary>
public enum EnumSpecialOrderChestType
{
    /// <summary>
    /// Numbering starts at 1, which keeps GetChestType's 0 for unknown identifiers apart from the
    /// real chests. The values go out with analytics events, so renumbering changes what is
    /// reported.
    /// </summary>
    Wood = 1,
    Green = 2,
    Silver = 3,
    Pink = 4,
}
