/*
 * Joins ice mode to a board and to the player state. Bind registers how the saved state is
 * created, and Attach resolves that state, builds the module around it and adds it to the board's
 * module manager. The module reaches level, orders, prices and difficulties through delegates, so
 * it reads them when it asks and not as they stood at attach. When there is an order generator, a
 * second module forwards order events to the ice module for as long as it is subscribed.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Ice;

/// <summary>
/// The board's share of ice mode: its saved state, and the module of a shown board with what it asks of the game
/// around it (level, orders, difficulties, wallet, energy shop).
/// </summary>
public static class BoardIce
{
    public const string ConfId = "@m2/ice";

    /// <summary>
    /// The configs are resolved when the creator runs, not during this call, so they need not be
    /// bound yet here.
    /// </summary>
    public static void Bind(IFactory factory) =>
        factory.BindCreator<M2IceGeneratorPersistent>(() => new M2IceGeneratorPersistent(factory.Get<IConfigs>()));

    /// <summary>Adds the ice module to a board that is being built; the order pool tells it of its changes.</summary>
    public static M2IceGeneratorModule Attach(IFactory factory, M2E board)
    {
        var configs = factory.Get<IConfigs>();
        // A missing config stops the attach here, before anything is added to the board.
        var conf = configs.Find<ConfM2Ice>(ConfId) ?? throw new InvalidOperationException("Invalid config: " + ConfId);
        var difficulties = factory.Get<M2ItemDifficulties>();
        var economics = factory.Get<IEconomics>();
        var xp = factory.Find<Levels.XpLevel>();
        var generator = factory.Get<OrdersPersistent>().Generator;
        var held = new M2FieldDifficultyCalculator(
            id => difficulties.GetDifficulty(id),
            board.MergeRule,
            board.FieldItem,
            factory.Find<M2ItemCupboard>(),
            Shell.FactoryOptional.GetIfBound<IM2ItemInventoryBox>(factory)
        );
        var shop = factory.Get<M2EnergyShop>();
        var analytic = factory.Find<Analytic>();
        // Without an XpLevel the level reads as 0, and without analytics Usage stays null, so no
        // report is made.
        var services = new M2IceServices(
            () => xp?.CurrentLevel ?? 0,
            () => TaskItems(generator),
            id => difficulties.GetDifficulty(id),
            economics.Amount,
            () => shop.GetItem().price.amount,
            held.GetSequenceDifficulty
        )
        {
            Usage = analytic is null
                ? null
                : (id, result) => Report(analytic, board.MergeRule, difficulties, id, result),
        };
        var module = new M2IceGeneratorModule(board, conf, configs, factory.Get<M2IceGeneratorPersistent>(), services);
        board.ModuleManager.Add(module);
        // With no generator there is nothing to listen to, and TaskItems then yields no ids.
        if (generator is not null)
            board.ModuleManager.Add(new OrderListener(module, generator.Notifications));
        return module;
    }

    /// <summary>
    /// Runs lazily: each enumeration reads the pool afresh. An id comes once per task, so two tasks
    /// for the same item yield it twice.
    /// </summary>
    private static IEnumerable<uint> TaskItems(IOrderGenerator? generator)
    {
        if (generator is null)
            yield break;
        // The copy lets the pool change between yields without breaking the loop over orders; the
        // tasks of an order are not copied.
        foreach (var order in generator.PAZ.ToList())
        foreach (var task in order.Tasks)
            yield return task.Proto.id;
    }

    private static void Report(
        Analytic analytic,
        M2MergeRule rules,
        M2ItemDifficulties difficulties,
        uint protoId,
        byte result
    )
    {
        var e = analytic.New<IceUsage>();
        var sequence = rules.GetSequence(protoId);
        e.usage_result = result;
        e.item_proto_id = protoId;
        // An item outside any sequence is reported as sequence 0, level 1.
        e.item_sequence = sequence?.Id ?? 0;
        e.item_lvl = (uint)(sequence?.GetLevel(protoId) ?? 1);
        e.energy_save = difficulties.GetDifficulty(protoId);
        analytic.Fire(e);
    }

    /// <summary>Hears the order pool while the board is shown: a changed pool may bring a new target.</summary>
    private sealed class OrderListener
        : IM2Module,
            IOrderStartedDelegate,
            IOrderCompletedDelegate,
            IOrderFinishedDelegate
    {
        private readonly M2IceGeneratorModule _module;
        private readonly OrderNotifications _orders;

        public OrderListener(M2IceGeneratorModule module, OrderNotifications orders)
        {
            _module = module;
            _orders = orders;
        }

        /// <summary>
        /// Pairs with Dispose, which takes the same listener off the notifications again.
        /// </summary>
        public void Init() => _orders.Add(this, false);

        public void Dispose() => _orders.Remove(this);

        /// <summary>
        /// All three callbacks drop the order, so the module learns that the pool changed but not
        /// how.
        /// </summary>
        public void OnOrderStarted(Order order) => _module.OnOrdersChanged();

        public void OnOrderCompleted(Order order) => _module.OnOrdersChanged();

        public void OnOrderFinished(Order order) => _module.OnOrdersChanged();
    }
}

/// <summary>Ice mode's saved state, as part of the player state.</summary>
public sealed class IcePersistent(M2IceGeneratorPersistent state) : Orvane.Rpc.IPersistent<DataGame>
{
    /// <summary>
    /// Keeps no copy of its own: Save writes whatever the state holds at that moment.
    /// </summary>
    public void Load(DataGame dataGame) => state.Load(dataGame);

    public void Save(DataGame dataGame) => state.Save(dataGame);
}
