/*
 * Checks how orders are drawn and how the manager keeps its strip of open orders, on a board and
 * inventory that OrderFixture supplies. A test puts items on the board, ticks the manager and
 * reads the cards' readiness, then completes a card and looks at board, coins and strip. The save
 * test goes through DataGame into a second OrdersPersistent.
 */
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class OrdersTests
{
    [Fact]
    public void Generated_orders_ask_only_for_priced_items_within_the_bound_and_pay_their_sum()
    {
        var t = new OrderFixture(taskCounts: [(1, 1), (2, 1), (3, 2)]);
        Assert.Equal([11u, 12u, 13u], t.Generator.Candidates(0));
        var counts = new HashSet<int>();
        // The loop covers many seeds because one order shows only one task count; together they
        // must produce each of the configured counts 1, 2 and 3, and no other.
        for (uint seed = 1; seed <= 200; seed++)
        {
            var order = t.Generator.Create(seed, 0, seed)!;
            Assert.All(order.Tasks, task => Assert.Contains(task, new uint[] { 11, 12, 13 }));
            Assert.Equal(order.Tasks.Sum(t.Generator.ItemCoins), order.Coins);
            Assert.Equal(EnumOrderStatus.Active, order.Status);
            counts.Add(order.Tasks.Count);
        }
        Assert.Equal([1, 2, 3], counts.Order());
    }

    [Fact]
    public void Without_anything_to_ask_for_the_generator_makes_no_order_and_the_strip_stays_empty()
    {
        // A difficulty limit of 5 leaves no candidate, so Create returns null and Tick has to
        // accept that without adding a card.
        var t = new OrderFixture(maxDifficulty: 5);
        Assert.Null(t.Generator.Create(1, 0, 1));
        t.Manager.Tick();
        Assert.Empty(t.Manager.Orders);
    }

    [Fact]
    public void The_strip_fills_to_the_pool_size_and_a_card_is_ready_only_with_one_item_per_task()
    {
        var t = new OrderFixture(poolSize: 3, taskCounts: [(2, 1)]);
        var started = new List<Order>();
        t.Manager.OrderStarted += started.Add;
        t.Manager.Tick();
        Assert.Equal(3, t.Manager.Orders.Count);
        // OrderStarted is raised once for each new card, in the order the cards stand in the
        // strip.
        Assert.Equal(t.Manager.Orders, started);

        var order = t.Manager.Orders[0];
        t.Put(0, 0, order.Tasks[0]);
        t.Manager.Tick();
        Assert.True(order.IsTaskReady(0));
        // One item serves one task, even when both tasks ask for it.
        Assert.False(order.IsTaskReady(1));
        Assert.False(order.IsReady);

        t.Put(1, 0, order.Tasks[1]);
        t.Manager.Tick();
        Assert.True(order.IsReady);
    }

    [Fact]
    public void Completing_takes_the_items_pays_the_coins_and_puts_a_new_order_in_its_place()
    {
        var t = new OrderFixture(poolSize: 2, taskCounts: [(2, 1)]);
        t.Manager.Tick();
        var order = t.Manager.Orders[0];
        t.Serve(order);
        // Item 14 is outside the candidates 11 to 13, so no card asks for it. It must still lie at
        // (2, 1) after the delivery, which shows that only the order's own items are taken.
        t.Put(2, 1, 14);
        t.Manager.Tick();

        Assert.True(t.Manager.Complete(order));

        Assert.Equal(order.Coins, t.Inventory.Amount(OrderFixture.Coin));
        Assert.Equal((0u, 0u, 14u), (t.At(0, 0), t.At(1, 0), t.At(2, 1)));
        Assert.Equal(2, t.Manager.Orders.Count);
        Assert.DoesNotContain(order, t.Manager.Orders);
        Assert.Equal(EnumOrderStatus.Finish, order.Status);
        // A finished order is refused the second time, so the coins stay at one payment.
        Assert.False(t.Manager.Complete(order));
        Assert.Equal(order.Coins, t.Inventory.Amount(OrderFixture.Coin));
    }

    [Fact]
    public void A_delivery_checks_the_other_cards_again_and_a_card_whose_items_left_is_refused()
    {
        // Only item 11 is orderable, so both cards ask for it and one item serves either but not both.
        var t = new OrderFixture(poolSize: 2, maxDifficulty: 10);
        t.Manager.Tick();
        var (first, second) = (t.Manager.Orders[0], t.Manager.Orders[1]);
        t.Put(0, 0, 11);
        t.Manager.Tick();
        Assert.True(first.IsReady && second.IsReady);

        Assert.True(t.Manager.Complete(first));

        // No Tick comes between the delivery and this check: Complete itself has to refresh the
        // readiness of the cards that remain.
        Assert.False(second.IsReady);
        Assert.All(t.Manager.Orders, o => Assert.False(o.IsReady));
        Assert.False(t.Manager.Complete(second));
        Assert.Equal(first.Coins, t.Inventory.Amount(OrderFixture.Coin));
        Assert.Contains(second, t.Manager.Orders);
    }

    [Fact]
    public void Open_orders_and_the_id_counter_survive_a_save_and_load()
    {
        var t = new OrderFixture(poolSize: 2, taskCounts: [(3, 1)]);
        t.Manager.Tick();
        var game = new DataGame();
        t.Persistent.Save(game);

        var loaded = new OrdersPersistent();
        loaded.Load(game);

        Assert.Equal(
            t.Manager.Orders.Select(o => (o.Id, o.Coins, o.CharacterId)),
            loaded.Active.Select(o => (o.Id, o.Coins, o.CharacterId))
        );
        Assert.Equal(t.Manager.Orders.Select(o => o.Tasks), loaded.Active.Select(o => o.Tasks));
        // Two orders were made before the save, so the loaded counter must go on with 3 and not
        // give an open order's id again.
        Assert.Equal(3u, loaded.NextOrderId());
    }
}
