/*
 * Registers the orders' services in the container and, when a board screen opens, joins the saved
 * orders runtime to that screen. Attach takes the generator and field controller from
 * OrdersPersistent, so a load must come first, then builds a view and a manager around them.
 * Confirmed and finished orders pass from the manager's events to the configured scripts or,
 * failing those, straight to card removal. Closing the view undoes the links to the board.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Orders;

/// <summary>The orders' share of the container, and the strip and manager the board screen opens with.</summary>
public static class OrdersBindings
{
    public static void Bind(IFactory factory)
    {
        // A missing configuration throws when this creator runs, with the path in the message.
        factory.BindCreator<ConfM2OrderGenerationSettings>(() =>
            Require<ConfM2OrderGenerationSettings>(factory, OrderGenerator.SettingsPath)
        );
        factory.BindCreator<ConfActiveTaskPoolLevels>(() =>
            Require<ConfActiveTaskPoolLevels>(factory, ActiveOrderPoolLevels.ConfPath)
        );
        factory.BindCreator<IActiveOrderPoolLevels>(() =>
            new ActiveOrderPoolLevels(
                factory.Get<ConfActiveTaskPoolLevels>(),
                factory.Get<IGameInventoryNotifier>(),
                factory.Get<IInventory>()
            )
        );
        factory.BindCreator<M2ItemDifficulties>(() =>
            new M2ItemDifficulties(Require<ConfOrderDifficulties>(factory, M2ItemDifficulties.ConfPath))
        );
        factory.BindCreator<OrdersPersistent>(() => new OrdersPersistent(factory));
    }

    /// <summary>Builds the manager over the open board, puts the strip on the screen and ties the delivery road together.</summary>
    public static OrdersView Attach(IFactory factory, Node screen, M2E board, Func<string, Sprite?> sprites)
    {
        var configs = factory.Get<IConfigs>();
        var orders = factory.Get<OrdersPersistent>();
        // Null before the first load and after Dispose. Load sets the generator and the
        // controller, and Dispose clears both, so this one check also covers the controller below.
        var generator = orders.Generator ?? throw new InvalidOperationException("The orders are not loaded");
        var controller = orders.OrderFieldController!;
        var settings = factory.Get<ConfM2OrderGenerationSettings>();
        var view = OrdersView.Create(screen, factory.Get<IBoardSounds>(), configs, sprites);
        view.Factory = factory;
        var manager = new OrdersManager(
            factory.Get<ITimeProvider>(),
            settings,
            factory.Get<IVMProvider>(),
            controller,
            new ScriptTasks(false),
            new OrderResourceProvider(
                factory.Get<IEconomics>(),
                factory.Get<Orvane.Game.Analytics.Analytic>(),
                factory.Find<Orvane.Game.Activities.IActivityManager>()
            ),
            view,
            factory.Get<IActiveOrderPoolLevels>()
        );
        controller.SetM2E(board);
        board.Notifications.Add(controller);
        generator.CheckFinishOrders();
        orders.Demand?.UpdateSegment();
        // Both handlers and the view's setup precede SetGenerator, so whatever the manager raises
        // from then on finds them in place.
        manager.OnCompleteOrder += (order, cells) =>
        {
            // The items fly to the card here; the configured script plays the card's reward and leave.
            view.FlyToCard(order, cells, board.Animator);
            board.Deselect();
            // False means no script took charge of the card, so it is removed here; otherwise its
            // removal is left to the script.
            if (!OrdersExtensions.ExecuteCompleteOrderBhv(manager, order, board, cells))
                view.RemoveItemView(order);
        };
        manager.OnFinishOrder += order =>
        {
            if (!OrdersExtensions.ExecuteFinishOrderBhv(manager, order))
                view.RemoveItemView(order);
        };
        // An absent demand configuration becomes an empty one, so the view gets an object either
        // way.
        view.Setup(
            manager,
            generator,
            settings,
            configs.Find<ConfOrderDemand>(OrderDemand.ConfPath) ?? new ConfOrderDemand()
        );
        manager.SetGenerator(generator);
        // The generator and controller belong to OrdersPersistent and outlive the screen, so only
        // their ties to this board are cut. The captured controller is the one attached above,
        // even if a later load has put another in its place.
        view.Closed += () =>
        {
            manager.Destroy();
            manager.Tasks?.Stop();
            board.Notifications.Remove(controller);
            controller.SetM2E(null);
        };
        return view;
    }

    private static T Require<T>(IFactory factory, string path)
        where T : class =>
        factory.Get<IConfigs>().Find<T>(path) ?? throw new InvalidOperationException($"Invalid config: {path}");
}
