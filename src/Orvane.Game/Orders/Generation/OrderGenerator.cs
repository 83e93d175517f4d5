/*
 * Runs the order board from a polled Tick: it picks up a changed level, archives completed orders
 * and expired special ones, then fills the board again. Configured orders and candidate blanks are
 * turned into Order objects by two separate builders, and both end in StartOrder, which reserves
 * the character, applies demand to the coins and adds the order to PAZ. Both ways of closing an
 * order go through ArchiveOrder, which undoes that reservation and moves the order to History.
 * Init must run before Tick has any effect. The pacing stamps live in the shared
 * OrderGeneratorLimits, while PAZ and History together decide which configured orders may still
 * start.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// Owns the orders on the board (PAZ), the generated ones among them (POZ) and the archive; each board tick it closes
/// confirmed and expired orders and starts configured orders and orders from the candidate chain in free slots.
/// </summary>
public sealed class OrderGenerator : IOrderGenerator
{
    public const string SettingsPath = "@orders/order_generation_settings";
    public const int MAX_HISTORY_GENERATED_ORDERS = 40;

    private readonly IConfigs _configs;
    private readonly ITimeProvider _time;
    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly IActiveOrderPoolLevels _activeOrderPoolLevels;
    private readonly IOrdersSource _ordersSource;
    private readonly IOrderTaskItemFactory _taskItemFactory;
    private readonly IOrderSequence _sequences;
    private readonly IOrdersBlanks _blanks;
    private readonly OrderIdGenerator _idGenerator;
    private readonly OrdersStats _stats;
    private readonly OrderGeneratorLimits _limits;
    private readonly IOrderDemand _demand;
    private readonly CharactersController _characters;
    private readonly List<ConfOrder> _initialOrders;
    private readonly List<ConfOrder> _tutorialOrders;
    private uint _activeTaskPoolLevel;
    /// <summary>
    /// Number of board places at the current level; SetActiveTaskPoolLevel refreshes it together
    /// with the level.
    /// </summary>
    private int _pozSizeByConf;
    private bool _initialized;
    private CanStartOrderCb? _canStartOrder;

    public OrderGenerator(
        IConfigs configs,
        ITimeProvider time,
        ConfM2OrderGenerationSettings settings,
        IActiveOrderPoolLevels activeOrderPoolLevels,
        IOrdersSource ordersSource,
        IOrderTaskItemFactory taskItemFactory,
        IOrderSequence sequences,
        IOrdersBlanks blanks,
        OrderIdGenerator idGenerator,
        OrdersStats stats,
        OrderGeneratorLimits limits,
        IOrderDemand demand,
        CharactersController characters
    )
    {
        _configs = configs;
        _time = time;
        _settings = settings;
        _activeOrderPoolLevels = activeOrderPoolLevels;
        _ordersSource = ordersSource;
        _taskItemFactory = taskItemFactory;
        _sequences = sequences;
        _blanks = blanks;
        _idGenerator = idGenerator;
        _stats = stats;
        _limits = limits;
        _demand = demand;
        _characters = characters;
        // The spread copies the configured items, so TryGenerateSpecialOrders can remove entries
        // without changing the shared config record. A record that is not found gives an empty
        // list.
        _initialOrders = [.. configs.Find<ConfOrders>(settings.initial_orders)?.items ?? []];
        _tutorialOrders = [.. configs.Find<ConfOrders>(settings.tutorial_orders)?.items ?? []];
    }

    public List<Order> PAZ { get; } = [];

    public List<Order> POZ { get; } = [];

    public List<Order> History { get; } = [];

    public OrderNotifications Notifications { get; } = new();

    public CanStartOrderCb? CanStartOrder
    {
        // Until a callback is set, no configured order starts, because TryGenerateSpecialOrders
        // treats null as a refusal.
        set => _canStartOrder = value;
    }

    public uint ActiveTaskPoolLevel => _activeTaskPoolLevel;

    /// <summary>
    /// This is the configured limit for the level, not POZ.Count, and GetFreePozSlots measures it
    /// against every order in PAZ that is not of type Event.
    /// </summary>
    public int PozSize => _pozSizeByConf;

    private long Now => _time.CurrentTimeStamp;

    // Both are asked every frame for each waiting special order, so they walk the lists without a closure.
    public bool IsStartedOrder(string identifier) => HasIdentifier(PAZ, identifier);

    public bool IsCompletedOrder(string identifier) => HasIdentifier(History, identifier);

    private static bool HasIdentifier(List<Order> orders, string identifier)
    {
        foreach (var order in orders)
            if (string.Equals(order.Identifier, identifier, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>
    /// Takes over the current level without resetting the pacing stamps, unlike a later level
    /// change, so the time restored from the saved data keeps counting.
    /// </summary>
    public void Init()
    {
        SetActiveTaskPoolLevel(_activeOrderPoolLevels.CurLevel);
        _initialized = true;
    }

    public void Tick()
    {
        if (!_initialized)
            return;
        // Each tick renews this stamp, so CheckFinishOrders stays closed until the configured
        // cooldown has passed since the last tick.
        _limits.SetFinishOrderCooldown();
        if (_activeOrderPoolLevels.CurLevel != _activeTaskPoolLevel)
            OnChangedActiveTaskPoolLevel(_activeOrderPoolLevels.CurLevel);
        // Walking backwards keeps the remaining indexes valid when the current order is removed.
        // The count is tested again inside the loop because closing an order raises notifications,
        // and a handler may shrink the list further.
        for (var i = PAZ.Count - 1; i >= 0; i--)
        {
            if (i >= PAZ.Count)
                continue;
            var order = PAZ[i];
            if (order.Status == EnumOrderStatus.Complete)
                CompleteOrder(order);
            else if (order.Type == EnumOrderType.Special && order.TimeIsOver(Now))
                FinishOrder(order);
        }
        Generate();
    }

    /// <summary>
    /// Restores orders without going through StartOrder, so they are not started again and their
    /// coins are not scaled by demand a second time. Null entries are skipped.
    /// </summary>
    public void LoadOrders(List<Order> orders)
    {
        foreach (var order in orders)
        {
            if (order is null)
                continue;
            // Finished orders go straight to the archive and reserve no character. The limit on
            // generated orders is not applied here; it takes effect when the next generated order
            // is archived.
            if (order.Status == EnumOrderStatus.Finish)
            {
                History.Add(order);
                continue;
            }
            // A missing difficulty is worked out from the level field, which is 0 until Init has
            // run.
            if (order.Difficulty == EnumOrderDifficulty.None)
                order.Difficulty = OrdersExtensions.GetDifficulty(
                    order,
                    _activeTaskPoolLevel,
                    _settings.order_difficulty_max_limits
                );
            PAZ.Add(order);
            if (order.Type == EnumOrderType.Generated)
                POZ.Add(order);
            _characters.Use(order.Character.Id);
            Notifications.OnOrderLoaded(order);
        }
    }

    public void OnAddNewSpawner()
    {
        // CheckUnlock does the work; its result only decides whether the log line is written.
        if (_sequences.CheckUnlock())
            Log.Debug("OrderGenerator: unlock sequence");
    }

    public void CheckFinishOrders()
    {
        if (_limits.IsFinishOrderCooldown())
            return;
        for (var i = PAZ.Count - 1; i >= 0; i--)
        {
            if (i >= PAZ.Count)
                continue;
            var order = PAZ[i];
            // An order that is ready to finish stays on the board even after its time is over.
            if (order.Status == EnumOrderStatus.Active && !order.IsReadyToFinish && order.TimeIsOver(Now))
                FinishOrder(order);
        }
    }

    /// <summary>
    /// Closes active orders only; those already in status Complete are handled by the Tick below,
    /// which reports them as completed. The stamps are cleared before that Tick so that it can
    /// refill the board in the same call.
    /// </summary>
    public void ResetAll()
    {
        for (var i = PAZ.Count - 1; i >= 0; i--)
            if (i < PAZ.Count && PAZ[i].Status == EnumOrderStatus.Active)
                FinishOrder(PAZ[i]);
        _limits.ResetLimits();
        _blanks.ResetCooldownRegeneratingPgz();
        Tick();
    }

    public void ResetCooldownPoz() => _limits.ResetCooldownPoz();

    public void Destroy()
    {
        Notifications.Dispose();
        PAZ.Clear();
        _canStartOrder = null;
    }

    /// <summary>
    /// Removes every match, after which IsCompletedOrder answers false and orders that name this
    /// one in start_after_order wait again. Entries already dropped from the configured lists are
    /// not put back.
    /// </summary>
    public void RemoveFromHistory(string identifier)
    {
        for (var i = History.Count - 1; i >= 0; i--)
            if (string.Equals(History[i].Identifier, identifier, StringComparison.Ordinal))
                History.RemoveAt(i);
    }

    public void RemoveFromHistory(Order order) => History.Remove(order);

    public void SpoilOrder(Order order) => FinishOrder(order);

    private void SetActiveTaskPoolLevel(uint level)
    {
        _activeTaskPoolLevel = level;
        _pozSizeByConf = (int)OrdersExtensions.GetAmount(_settings.max_number_of_active_generated_orders, level);
        // The level and board size are already new at this point, but characters, sequences and
        // blanks still hold the old level, so a handler that runs at once sees a mixture.
        Notifications.OnChangedPAZLevel(level);
        _characters.SetActiveTaskPoolLevel(level);
        _sequences.SetLevel(level);
        _blanks.SetLevel(level);
    }

    /// <summary>
    /// A level change also clears the pacing: with the stamp at 0 the elapsed time is the whole
    /// clock value, so with a non-zero cooldown waiting for slots no longer holds back the new
    /// level.
    /// </summary>
    private void OnChangedActiveTaskPoolLevel(uint level)
    {
        SetActiveTaskPoolLevel(level);
        _blanks.ResetCooldownRegeneratingPgz();
        _limits.LastAddOrderFromBlankPool = 0;
    }

    private void Generate()
    {
        if (!_limits.IsCompletedInitialOrders)
        {
            TryGenerateSpecialOrders(_initialOrders, EnumOrderType.Initial, EnumOrderSource.Initial);
            // Once set, this flag is saved with the limits, and the initial list is not looked at
            // again. An empty list sets it on the first pass.
            if (IsCompletedAllInitialOrders())
                _limits.IsCompletedInitialOrders = true;
        }
        TryGenerateSpecialOrders(_tutorialOrders, EnumOrderType.Story, EnumOrderSource.GeneratorTutorial);
        TryGenerateFromBlanks();
    }

    /// <summary>
    /// Starts each entry whose level, preceding order and callback allow it, and drops entries
    /// already on the board or in the archive. It runs from the end of the list, so later entries
    /// start first. If two entries share an identifier, the one nearer the end starts and the other
    /// is then dropped as started.
    /// </summary>
    private void TryGenerateSpecialOrders(List<ConfOrder> list, EnumOrderType type, EnumOrderSource source)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (IsStartedOrder(entry.identifier) || IsCompletedOrder(entry.identifier))
            {
                list.RemoveAt(i);
                continue;
            }
            if (_activeTaskPoolLevel < entry.start_after_level)
                continue;
            if (entry.start_after_order.Length > 0 && !IsCompletedOrder(entry.start_after_order))
                continue;
            if (_canStartOrder is null || !_canStartOrder(entry))
                continue;
            CreateOrderFromConf(entry, type, source);
            list.RemoveAt(i);
        }
    }

    /// <summary>
    /// An empty list alone is not enough, since entries leave it when their order starts; no
    /// initial order may still be active on the board either.
    /// </summary>
    private bool IsCompletedAllInitialOrders() =>
        _initialOrders.Count == 0
        && !PAZ.Any(o => o.Status == EnumOrderStatus.Active && o.Type == EnumOrderType.Initial);

    private void TryGenerateFromBlanks()
    {
        // Regeneration comes before the emptiness test so that blanks created now can be used in
        // this same pass.
        _blanks.TryRegenerate();
        if (_blanks.IsEmpty)
            return;
        var (free, belowMinimum) = GetFreePozSlots();
        if (free == 0)
            return;
        for (var i = 0; i < free; i++)
        {
            var (blank, source) = _ordersSource.GetCandidate();
            // Running out of candidates ends the pass early; places left over are tried again on
            // later ticks.
            if (blank is null)
                break;
            _blanks.Refill();
            CreateOrderFromBlank(blank, source);
        }
        // Filling a board that is at or below its minimum does not restart the wait, so the time
        // already earned still counts towards the next slot.
        if (!belowMinimum)
            _limits.SetPozCooldown();
        _stats.Update();
    }

    /// <summary>
    /// Takes the smaller of the slots earned by time and the places left, then raises it to the
    /// number of candidates that ignore slot limits. If the board would still not exceed the
    /// minimum, all places open at once. With size 6, minimum 3 and cooldown 300: 4 orders after
    /// 700 seconds give min(2, 2) = 2 and false; 1 order after 100 seconds gives 0, and as 1 + 0
    /// &lt;= 3 the result is 5 and true.
    /// </summary>
    public (int free, bool belowMinimum) GetFreePozSlots()
    {
        var elapsed = Now - _limits.LastAddOrderFromBlankPool;
        var bySlots = SlotsByTime(elapsed, _settings.cooldown_on_new_tasks);
        var pazSize = GetPAZSize();
        var free = Math.Min(bySlots, _pozSizeByConf - pazSize);
        free = Math.Max(free, _ordersSource.CandidatesIgnoringSlotLimits());
        var belowMinimum = pazSize + free <= _settings.min_generated_orders;
        if (belowMinimum)
            free = Math.Max(free, _pozSizeByConf - pazSize);
        return (free, belowMinimum);
    }

    /// <summary>
    /// Slots earned by the time since the last addition, in single precision; a zero cooldown divides to infinity,
    /// which counts as the smallest integer, so it earns no slots by time at all.
    /// </summary>
    public static int SlotsByTime(long elapsed, uint cooldown)
    {
        var quotient = MathF.Floor((float)elapsed / cooldown);
        // Only zero elapsed time over a zero cooldown gives NaN, and casting that to int would
        // have no defined value.
        if (float.IsNaN(quotient))
            return 0;
        if (float.IsInfinity(quotient) || quotient <= int.MinValue)
            return int.MinValue;
        // As a float, int.MaxValue rounds up to 2147483648, so the comparison must include
        // equality to keep the cast in range.
        return quotient >= int.MaxValue ? int.MaxValue : (int)quotient;
    }

    /// <summary>
    /// Initial, story and special orders take up places as well as generated ones; only event
    /// orders are left out.
    /// </summary>
    private int GetPAZSize() => PAZ.Count(o => o.Type != EnumOrderType.Event);

    /// <summary>
    /// Copies a candidate blank into a new order. The character is resolved before any list
    /// changes, so an unknown character id throws without leaving a half-added order in POZ.
    /// </summary>
    private void CreateOrderFromBlank(OrderBlank blank, EnumOrderSource source)
    {
        if (blank.IsEmpty)
            return;
        var duration = GetDurationForNewOrder(blank.Type, blank);
        var character = NewCharacter(blank.Character ?? _characters.GetFree());
        var demand = _demand.Roll(blank.Type, blank.Difficulty);
        var order = new Order
        {
            Source = source,
            Status = EnumOrderStatus.Inactive,
            Id = blank.Id,
            Identifier = blank.Identifier,
            Type = blank.Type,
            Difficulty = blank.Difficulty,
            HitLimitAmount = blank.HitLimitAmount,
            Duration = duration,
            Character = character,
            Stime = 0,
            DemandType = demand.Grade,
            DeltaCoins = demand.DeltaCoins,
            DefaultPriority = OrdersExtensions.GetOrderPriority(_settings, blank.Identifier),
            CompletedPriority = OrdersExtensions.GetCompletedOrderPriority(_settings, blank.Identifier),
        };
        order.Tasks.AddRange(blank.Tasks);
        order.TaskSequences.AddRange(blank.TaskSequences);
        foreach (var reward in blank.Rewards)
            order.AddReward(reward);
        // Must happen alongside StartOrder, which fills PAZ only; ArchiveOrder later removes the
        // order from both lists.
        if (blank.Type == EnumOrderType.Generated)
            POZ.Add(order);
        StartOrder(order);
    }

    /// <summary>
    /// Builds an order from its configured entry, where character 0 means any free one. It leaves
    /// POZ alone, since its callers pass only the types Initial and Story.
    /// </summary>
    private void CreateOrderFromConf(ConfOrder entry, EnumOrderType type, EnumOrderSource source)
    {
        var order = new Order
        {
            Status = EnumOrderStatus.Inactive,
            Source = source,
            Identifier = entry.identifier,
            Type = type,
            Duration = entry.duration,
            Character = NewCharacter(entry.character != 0 ? entry.character : _characters.GetFree()),
            Stime = 0,
            Id = _idGenerator.Next,
        };
        foreach (var id in entry.tasks)
            if (_configs.Find<ProtoM2Item>(id) is { } proto)
                order.Tasks.Add(_taskItemFactory.Create(proto));
        order.TaskSequences.AddRange(entry.task_sequences);
        // Difficulty is calculated from the order itself, so the tasks must be in place first, and
        // the demand roll below needs the difficulty in turn.
        order.Difficulty = OrdersExtensions.GetDifficulty(
            order,
            _activeTaskPoolLevel,
            _settings.order_difficulty_max_limits
        );
        var demand = _demand.Roll(type, order.Difficulty);
        order.DemandType = demand.Grade;
        order.DeltaCoins = demand.DeltaCoins;
        order.DefaultPriority = OrdersExtensions.GetOrderPriority(_settings, entry.identifier);
        order.CompletedPriority = OrdersExtensions.GetCompletedOrderPriority(_settings, entry.identifier);
        foreach (var reward in entry.rewards)
            order.AddReward(reward);
        StartOrder(order);
    }

    private Character NewCharacter(uint id) =>
        new(
            _configs.Find<ProtoCharacter>(id)
                ?? throw new InvalidOperationException($"Invalid config: {id} (a character of {_settings.strid})")
        );

    /// <summary>
    /// Story orders get 0, and event orders keep the blank's value even when it is 0. Other types
    /// use the blank's value from 1 upwards and otherwise fall back to the duration configured for
    /// the difficulty.
    /// </summary>
    private long GetDurationForNewOrder(EnumOrderType type, OrderBlank blank)
    {
        if (type == EnumOrderType.Story)
            return 0;
        if (type == EnumOrderType.Event || blank.Duration >= 1)
            return blank.Duration;
        return OrdersExtensions.GetDuration(_settings.order_duration_by_difficulty, blank.GetDifficulty());
    }

    /// <summary>
    /// Rewards must be on the order before this call, because ApplyDemand reads the coin amount
    /// from them. Handlers are told last, when the order is already in PAZ.
    /// </summary>
    private void StartOrder(Order order)
    {
        _characters.Use(order.Character.Id);
        ApplyDemand(order);
        order.Start(Now);
        PAZ.Add(order);
        Notifications.OnOrderStarted(order);
    }

    /// <summary>
    /// Keeps the undemanded amount in BaseCoins, then changes the coin reward by a fraction of it.
    /// Rounding is upwards in both directions: 105 coins at 0.25 give 26.25, so 27 more and 132 in
    /// all, while at -0.25 they give -26, so 79. The result never goes below 0.
    /// </summary>
    private static void ApplyDemand(Order order)
    {
        order.BaseCoins = order.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        if (OrderDemandExtensions.Approximately(order.DeltaCoins, 0))
            return;
        var delta = (long)MathF.Ceiling(order.DeltaCoins * order.BaseCoins);
        order.ChangeReward(
            new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = Math.Max(0, order.BaseCoins + delta) }
        );
    }

    /// <summary>
    /// Differs from FinishOrder in that the demand logic hears of the completion and a different
    /// notification is raised.
    /// </summary>
    private void CompleteOrder(Order order)
    {
        order.Finish(Now);
        _demand.CompleteOrder(order);
        ArchiveOrder(order);
        Notifications.OnOrderCompleted(order);
    }

    private void FinishOrder(Order order)
    {
        order.Finish(Now);
        ArchiveOrder(order);
        Notifications.OnOrderFinished(order);
    }

    /// <summary>
    /// Both closing paths run this before notifying, so handlers find the character free and the
    /// order gone from the board. Removing from POZ does nothing for orders that were never in it.
    /// </summary>
    private void ArchiveOrder(Order order)
    {
        _characters.FreeCharacter(order.Character.Id);
        POZ.Remove(order);
        PAZ.Remove(order);
        AddOrderToHistory(order);
        _stats.Update();
    }

    private void AddOrderToHistory(Order order)
    {
        if (order.Type != EnumOrderType.Generated)
        {
            History.Add(order);
            return;
        }
        // A spoiled generated order leaves no trace in the archive, whereas orders of other types
        // are kept even when spoiled.
        if (order.IsSpoiled)
            return;
        History.Add(order);
        CheckGeneratedOrderHistory();
    }

    /// <summary>Keeps at most the last forty generated orders in the history; other orders are never dropped.</summary>
    private void CheckGeneratedOrderHistory()
    {
        // A loop rather than a single removal, because loaded data may hold more than the limit.
        // With 43 generated orders it removes three.
        while (GetCount(EnumOrderType.Generated) > MAX_HISTORY_GENERATED_ORDERS)
            RemoveFirst(EnumOrderType.Generated);
    }

    private int GetCount(EnumOrderType type)
    {
        var count = 0;
        foreach (var order in History)
            if (order.Type == type)
                count++;
        return count;
    }

    private void RemoveFirst(EnumOrderType type)
    {
        // Orders are appended as they are archived, so the lowest index of a type is its oldest
        // entry.
        var index = History.FindIndex(o => o.Type == type);
        if (index >= 0)
            History.RemoveAt(index);
    }
}
