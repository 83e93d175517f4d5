using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Board;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The orders' share of the container, and the strip the board screen opens with.</summary>
public static class OrdersBindings
{
    public const string StockMapPath = "@item/stock_map";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<OrdersPersistent>(() => new OrdersPersistent());
        factory.BindCreator<OrderGenerator>(() => new OrderGenerator(factory.Get<IConfigs>()));
    }

    /// <summary>Builds the manager over the open board and puts the strip on the screen.</summary>
    public static OrdersView Attach(IFactory factory, Node screen, M2E board, Func<string, Sprite?> sprites)
    {
        var configs = factory.Get<IConfigs>();
        var stock = configs.Find<ConfStockMap>(StockMapPath)
            ?? throw new InvalidOperationException($"Invalid config {StockMapPath}");
        var manager = new OrdersManager(
            factory.Get<OrdersPersistent>(),
            factory.Get<OrderGenerator>(),
            board.FieldItem,
            board.Animator,
            factory.Get<IEconomics>(),
            factory.Get<Analytic>(),
            stock.money
        );
        return OrdersView.Create(screen, manager, board.Animator, factory.Get<IBoardSounds>(), configs, sprites);
    }
}
