/*
 * Checks that saving and loading the orders of a running game keeps all rewards of a configured
 * order. The test adds gems to the order's record, notes its coins, passes everything through one
 * DataGame, then compares.
 */
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>An open configured order keeps every reward of its record across a restart, not its coins alone.</summary>
public sealed class OrderPersistenceTests
{
    [Fact]
    public void A_configured_order_open_at_a_restart_still_pays_its_gems_and_its_coins_once()
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var settings = configs.Find<ConfM2OrderGenerationSettings>("@orders/order_generation_settings")!;
        var gem = configs.Find<ConfBase>("@item/stocks/gem")!.id;
        var conf = configs.Find<ConfOrders>(settings.initial_orders)!.items.Single(o => o.identifier == "first_conch");
        conf.rewards.Add(new ItemAmount { proto_id = gem, amount = 3 });
        var orders = game.Factory.Get<OrdersPersistent>();
        // Read before the save, this is the figure the loaded order has to match.
        var coins = orders.Generator!.PAZ.Single(o => o.Identifier == "first_conch").Coins;
        var saved = new DataGame();

        orders.Save(saved);
        orders.Load(saved);

        // Looked up again after Load, so the checks read the loaded order.
        var first = orders.Generator!.PAZ.Single(o => o.Identifier == "first_conch");
        Assert.Equal((3L, coins), (first.GetRewardAmount(gem), first.Coins));
        // One coin entry means loading added no second one.
        Assert.Single(first.Rewards, r => r.proto_id == OrderRewardGenerator.COIN_ID);
    }
}
