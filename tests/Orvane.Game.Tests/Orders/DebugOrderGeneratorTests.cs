/*
 * Runs the generator of prepared orders by hand: history is loaded, a pool of orders with their
 * predecessors is set, and ticks after Init start and retire orders. A fixed coin rule and a
 * listener that notes identifiers make the results countable.
 */
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class DebugOrderGeneratorTests
{
    private sealed class Coins : IOrderRewardGenerator
    {
        /// <summary>
        /// Pays 25 for each task, so the one-task orders here are worth 25.
        /// </summary>
        public long GetCoins(List<TaskItem> items) => 25 * items.Count;
    }

    private static Order Prepared(string identifier, EnumOrderType type = EnumOrderType.Initial) =>
        new()
        {
            Identifier = identifier,
            Type = type,
            Tasks = [new TaskItem(new ProtoM2Item { id = 7, strid = "shell" })],
        };

    [Fact]
    public void Prepared_orders_start_in_their_chain_once_the_one_before_is_completed()
    {
        var generator = new DebugOrderGenerator(new Coins());
        var history = Prepared("old");
        history.Id = 41;
        history.Status = EnumOrderStatus.Finish;
        // Loaded history does two things: its highest id, 41, makes the next order 42, and "old"
        // counts as completed, so it is not started again.
        generator.LoadOrders([history]);
        var started = new List<string>();
        generator.Notifications.Add(new Listener(started), false);
        // "second" is listed before the order it waits for, so list position alone cannot explain
        // the start order.
        generator.UsePool([new(Prepared("second"), "first"), new(Prepared("first"), ""), new(Prepared("old"), "")]);

        // A tick before Init must start nothing.
        generator.Tick();
        Assert.Empty(generator.PAZ);

        generator.Init();
        generator.Tick();
        var first = Assert.Single(generator.PAZ);
        Assert.Equal(("first", 42u, 25L, 1L), (first.Identifier, first.Id, first.Coins, first.Stime));

        first.OnComplete();
        generator.Tick();
        Assert.True(generator.IsCompletedOrder("first"));
        Assert.False(first.IsSpoiled);
        generator.Tick();
        var second = Assert.Single(generator.PAZ);
        Assert.Equal(("second", 43u), (second.Identifier, second.Id));
        Assert.Equal(["first", "second"], started);

        // With no prepared order left to start, a further tick leaves "second" alone in place.
        generator.Tick();
        Assert.Single(generator.PAZ);
    }

    [Theory]
    [InlineData(EnumOrderType.Generated, true)]
    [InlineData(EnumOrderType.Initial, false)]
    public void A_generated_order_closed_before_completion_is_spoiled(EnumOrderType type, bool spoiled)
    {
        var generator = new DebugOrderGenerator(new Coins());
        generator.UsePool([new(Prepared("a", type), "")]);
        generator.Init();
        generator.Tick();
        // Closing ends either type with the Finish status; only the generated one is also marked
        // spoiled.
        generator.SpoilOrder(generator.PAZ[0]);
        var closed = Assert.Single(generator.History);
        Assert.Equal((EnumOrderStatus.Finish, spoiled), (closed.Status, closed.IsSpoiled));
        Assert.Empty(generator.PAZ);
    }

    private sealed class Listener(List<string> started) : IOrderStartedDelegate
    {
        public void OnOrderStarted(Order order) => started.Add(order.Identifier);
    }
}
