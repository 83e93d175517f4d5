using Orvane.Core;
using Orvane.M2;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// Owns the orders runtime for the life of the game layer: at each load it builds the generator, its sources and
/// listeners over the saved state, and at each save it writes the orders and the generation state back.
/// </summary>
public sealed class OrdersPersistent(IFactory factory) : IPersistent<DataGame>, IDisposable
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<M2ProtoCache, object> IndexedCaches =
        new();

    private OrderFieldController? _orderFieldController;
    private OrderIdGenerator _idGenerator = new(0);
    private IOrderTaskItemFactory? _taskItemFactory;

    public IOrderGenerator? Generator { get; private set; }

    private readonly List<IOrdersSource> _eventSources = [];

    /// <summary>The live events' order sources of this load: they outlive the runs whose orders they posted.</summary>
    public IReadOnlyList<IOrdersSource> EventSources => _eventSources;

    public IOrdersBlanks? BlanksGenerator { get; private set; }

    public OrderFieldController? OrderFieldController => _orderFieldController;

    public IOrderSequence? OrderSequences { get; private set; }

    public OrdersStats? Stats { get; private set; }

    public OrderGeneratorLimits? Limits { get; private set; }

    public OrderDemand? Demand { get; private set; }

    public CharactersController? Characters { get; private set; }

    /// <summary>The task items of whole merge sequences, for the order prizes of live events; one per load.</summary>
    public OrderItemSequenceManager? SequenceManager { get; private set; }

    /// <summary>The seed of the orders' draws; set it before a load to replay one, else the load takes the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>Binds the board field the orders look at, as a new game lays its field out.</summary>
    public void Setup(M2FieldItemPersistent field) => _orderFieldController?.Setup(field.Field);

    public void Load(DataGame dataGame)
    {
        Dispose();
        var configs = factory.Get<IConfigs>();
        var settings = factory.Get<ConfM2OrderGenerationSettings>();
        var time = factory.Get<ITimeProvider>();
        var pazLevels = factory.Get<IActiveOrderPoolLevels>();
        var difficulties = factory.Get<M2ItemDifficulties>();
        var field = factory.Get<M2FieldItemPersistent>().Field;
        // A replayed run (a seeded start) must draw the same orders whatever second it starts in.
        var random = new M2FixedRandom(Seed ?? Shell.GameEntry.Seed ?? unchecked((int)time.CurrentTimeStamp));
        Limits = new OrderGeneratorLimits(settings, time, dataGame.order_generation);
        Characters = new CharactersController(random, settings.characters);
        var mergeRule = factory.Get<M2MergeRule>();
        var taskItemFactory = new OrderTaskItemFactory(configs, mergeRule, difficulties);
        _taskItemFactory = taskItemFactory;
        SequenceManager = new OrderItemSequenceManager(configs, taskItemFactory);
        var sequences = new OrderSequences(settings, configs, difficulties);
        OrderSequences = sequences;
        Stats = new OrdersStats();
        _idGenerator = new OrderIdGenerator(dataGame.order_generation.last_order_id);
        var rewards = new OrderRewardGenerator(configs, settings, random);
        var uniqueness = new UniquenessUsageController(sequences);
        var creator = new BlankCreator(
            settings,
            random,
            sequences,
            _idGenerator,
            taskItemFactory,
            rewards,
            uniqueness,
            configs
        );
        var blanks = new BlankGenerator(
            configs,
            settings,
            configs.Find<ConfOrderConfigurationsVersioning>(OrderConfVersioningController.ConfPath),
            random,
            creator,
            uniqueness,
            Stats,
            Limits
        );
        BlanksGenerator = blanks;
        var cache = factory.Get<M2ProtoCache>();
        // The cache indexes the drop tables once for the container; a later load of the same game reuses it.
        if (IndexedCaches.TryAdd(cache, new object()))
            cache.Init();
        _orderFieldController = new OrderFieldController(
            field,
            mergeRule,
            cache,
            factory.Find<M2ItemCupboard>(),
            configs,
            time
        );
        var generator = CreateOrderGenerator(
            random,
            mergeRule,
            configs,
            settings,
            time,
            pazLevels,
            difficulties,
            taskItemFactory,
            sequences,
            creator,
            blanks
        );
        Generator = generator;
        generator.Notifications.Add(
            new OrderAnalytics(
                factory.Get<Orvane.Game.Analytics.Analytic>(),
                factory.Find<Orvane.Game.Activities.IActivityManager>(),
                pazLevels
            ),
            false
        );
        _orderFieldController.Init(generator);
        sequences.Init(_orderFieldController);
        generator.Init();
        Stats.Init(generator, blanks);
        // An event's source may keep a word of its own in the save; it has it back before the orders it looks at load.
        foreach (var source in _eventSources.OfType<IPersistent<DataGame>>())
            source.Load(dataGame);
        var orders = new List<Order>();
        foreach (var row in dataGame.orders)
            if (CreateOrderFromDataOrder(row, configs, settings) is { } order)
                orders.Add(order);
        generator.LoadOrders(orders);
        uniqueness.Init(generator);
        blanks.Load(dataGame);
        Stats.Update();
    }

    // Orders change when the player plays; a save while the player rests hands out the rows of the save before.
    private readonly KeptRows<DataOrder> _savedOrders = new();

    public void Save(DataGame dataGame)
    {
        if (Generator is not { } generator || Limits is not { } limits)
            return;
        dataGame.order_generation = limits.ToData(_idGenerator.Current);
        // By index over the kept list: the autosave of an idle board allocates nothing.
        for (var i = 0; i < _eventSources.Count; i++)
            if (_eventSources[i] is IPersistent<DataGame> persistent)
                persistent.Save(dataGame);
        var rows = _savedOrders.Start();
        var previous = _savedOrders.Previous;
        foreach (var order in generator.History)
            rows.Add(CreateDataOrderFromOrder(order, Sequences(previous, rows.Count, order)));
        foreach (var order in generator.PAZ)
            rows.Add(CreateDataOrderFromOrder(order, Sequences(previous, rows.Count, order)));
        dataGame.orders = _savedOrders.Take(dataGame.orders);
        BlanksGenerator?.Save(dataGame);
    }

    public void Dispose()
    {
        _orderFieldController?.Destroy();
        Generator?.Destroy();
        _orderFieldController = null;
        Generator = null;
        _eventSources.Clear();
    }

    private OrderGenerator CreateOrderGenerator(
        IM2Random random,
        M2MergeRule mergeRule,
        IConfigs configs,
        ConfM2OrderGenerationSettings settings,
        ITimeProvider time,
        IActiveOrderPoolLevels pazLevels,
        M2ItemDifficulties difficulties,
        IOrderTaskItemFactory taskItemFactory,
        IOrderSequence sequences,
        IBlankCreator creator,
        IOrdersBlanks blanks
    )
    {
        var demandConf = configs.Find<ConfOrderDemand>(OrderDemand.ConfPath)
            ?? throw new InvalidOperationException($"Invalid config: {OrderDemand.ConfPath}");
        var segmentFilter = Shell.FactoryOptional.GetIfBound<PlayerSegments.IPlayerSegmentFilter>(factory);
        Demand = new OrderDemand(configs, demandConf, random, Limits!, pazLevels, segments =>
            segmentFilter is null ? segments.FirstOrDefault() : segmentFilter.GetSegment(segments)
        );
        var root = new OrdersSource();
        var generator = new OrderGenerator(
            configs,
            time,
            settings,
            pazLevels,
            root,
            taskItemFactory,
            sequences,
            blanks,
            _idGenerator,
            Stats!,
            Limits!,
            Demand,
            Characters!
        );
        // The live events' sources come first: an event's order takes precedence over the generated ones.
        if (factory.Find<Orvane.Game.Activities.IActivityManager>() is { } activities)
        {
            var hooks = new LiveEventOrders(
                factory,
                activities,
                configs,
                generator,
                creator,
                blanks,
                Characters!,
                settings,
                random,
                pazLevels,
                sequences,
                mergeRule,
                difficulties,
                taskItemFactory
            );
            foreach (var liveEvent in Orvane.Game.Activities.LiveEvents.ByPlace(e => e.OrdersPlace))
            foreach (var source in liveEvent.OrderSources(hooks))
            {
                root.Add(source);
                _eventSources.Add(source);
            }
        }
        root.Add(
            new SpecialOrder(settings, generator, blanks, _orderFieldController!, sequences, creator, time, Limits!)
        );
        var hitLimiter = new HitLimiterFilter(configs, settings);
        var correction = new PromotedCorrectionalOrder(
            settings,
            _orderFieldController!,
            sequences,
            generator,
            creator,
            blanks,
            mergeRule,
            difficulties,
            random,
            pazLevels
        );
        hitLimiter.Add(correction);
        hitLimiter.Add(new PlainOrderFromGenerator(blanks));
        root.Add(hitLimiter);
        generator.Notifications.Add(hitLimiter, false);
        generator.Notifications.Add(correction, false);
        return generator;
    }

    private Order? CreateOrderFromDataOrder(DataOrder row, IConfigs configs, ConfM2OrderGenerationSettings settings)
    {
        if (configs.Find<ProtoCharacter>(row.character_id) is not { } character || _taskItemFactory is null)
            return null;
        var order = new Order
        {
            Id = row.id,
            Identifier = row.identifier ?? "",
            Status = row.status,
            Type = row.type,
            Duration = row.duration,
            Character = new Character(character),
            Stime = row.stime,
            Difficulty = row.difficulty,
            IsOpenEnded = row.is_open_ended,
            Rtime = row.rtime,
            DemandType = row.demand_type,
            BaseCoins = row.base_coins,
            DeltaCoins = row.delta_coins,
            HitLimitAmount = row.hit_limit_amount,
            Source = row.source,
            Ctime = row.ctime,
        };
        foreach (var id in new[] { row.task_1, row.task_2, row.task_3 })
            if (CreateTaskItem(id, configs) is { } task)
                order.Tasks.Add(task);
        if (order.Tasks.Count == 0)
            return null;
        order.Rewards.Add(new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = row.coins });
        RestoreConfiguredRewards(order, configs, settings);
        order.TaskSequences.AddRange(row.task_sequences ?? []);
        order.DefaultPriority = OrdersExtensions.GetOrderPriority(settings, order.Identifier);
        order.CompletedPriority = OrdersExtensions.GetCompletedOrderPriority(settings, order.Identifier);
        return order;
    }

    /// <summary>The task item of a saved task id; none for an empty slot or an item the configuration no longer has.</summary>
    private TaskItem? CreateTaskItem(uint taskId, IConfigs configs) =>
        taskId != 0 && configs.Find<ProtoM2Item>(taskId) is { } proto ? _taskItemFactory!.Create(proto) : null;

    /// <summary>
    /// The row keeps only the coins, so an open configured order takes its other rewards from its record again;
    /// without that they would be lost on every restart. Live events restore the rewards of their own orders.
    /// </summary>
    private static void RestoreConfiguredRewards(Order order, IConfigs configs, ConfM2OrderGenerationSettings settings)
    {
        if (order.Type is not (EnumOrderType.Initial or EnumOrderType.Story) || order.Status == EnumOrderStatus.Finish)
            return;
        var list = order.Type == EnumOrderType.Initial ? settings.initial_orders : settings.tutorial_orders;
        var conf = configs
            .Find<ConfOrders>(list)
            ?.items.FirstOrDefault(o => string.Equals(o.identifier, order.Identifier, StringComparison.Ordinal));
        foreach (var reward in conf?.rewards ?? [])
            if (reward.proto_id != OrderRewardGenerator.COIN_ID)
                order.AddReward(reward);
    }

    // The sequence list of a row: the list of the row before when it holds the same, else one empty list shared by
    // every row of an order without sequences, so that a save meeting new orders (the first after the board's first
    // orders came) makes nothing for those; else a copy of the order's own.
    private List<uint> Sequences(IReadOnlyList<DataOrder> previous, int index, Order order) =>
        SameSequences(previous, index, order)
        ?? (order.TaskSequences.Count == 0 ? _noSequences : [.. order.TaskSequences]);

    // Handed out like every row's list, and so never written to.
    private readonly List<uint> _noSequences = [];

    // The sequence list of the row saved last at that place for the same order, when it still holds the order's
    // sequences: rows handed out are never written to, so the new row may share it.
    private static List<uint>? SameSequences(IReadOnlyList<DataOrder> previous, int index, Order order)
    {
        if (index >= previous.Count || previous[index].id != order.Id)
            return null;
        var kept = previous[index].task_sequences;
        var now = order.TaskSequences;
        if (kept is null || kept.Count != now.Count)
            return null;
        for (var i = 0; i < now.Count; i++)
            if (kept[i] != now[i])
                return null;
        return kept;
    }

    private static DataOrder CreateDataOrderFromOrder(Order order, List<uint> sequences) =>
        new()
        {
            id = order.Id,
            identifier = order.Identifier,
            status = order.Status,
            type = order.Type,
            duration = order.Duration,
            character_id = order.Character.Id,
            task_1 = OrdersExtensions.GetTaskId(order, 0),
            task_2 = OrdersExtensions.GetTaskId(order, 1),
            task_3 = OrdersExtensions.GetTaskId(order, 2),
            stime = order.Stime,
            coins = order.GetRewardAmount(OrderRewardGenerator.COIN_ID),
            difficulty = order.Difficulty,
            is_open_ended = order.IsOpenEnded,
            rtime = order.Rtime,
            task_sequences = sequences,
            demand_type = order.DemandType,
            base_coins = order.BaseCoins,
            delta_coins = order.DeltaCoins,
            hit_limit_amount = order.HitLimitAmount,
            source = order.Source,
            ctime = order.Ctime,
        };
}
