/*
 * Runs the special order chest activity in a test game, from a blank order turning into a chest
 * order to its delivery and the pause that follows. The main test starts the activity, then spoils
 * blanks through the order generator so that new orders are drawn, and checks the outcome in the
 * generator's list, the activity and the board. It restarts the game midway, so activity and
 * generator references have to be looked up again after that point. A separate theory pins the
 * mapping from identifier to chest kind.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SpecialOrderChest;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.SpecialOrderChest;

public sealed class OrderChestTests
{
    private const string Wood = "special_order_wood";

    /// <summary>
    /// Runs the activity for 86400 seconds from now, a full day, so it outlasts the 1800-second
    /// cooldown checked later.
    /// </summary>
    private static ActivitySpecialOrderChest StartChests(TestGame game)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>("@liveops/special_order_chest/event")!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        var manager = game.Factory.Get<IActivityManager>();
        manager.DebugStartActivity(proto, now, now + 86400, false, 0, false);
        return manager
            .FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER_CHEST)!
            .FindImplementation<ActivitySpecialOrderChest>()!;
    }

    // Makes room on the strip for one new order, drawn from the head of the blanks.
    private static void Redraw(IOrderGenerator generator)
    {
        generator.Tick();
        // Only an order with an empty identifier is spoiled, so a standing chest order survives a
        // redraw; First throws if no blank is left.
        generator.SpoilOrder(generator.PAZ.First(o => o.Identifier == ""));
        generator.Tick();
    }

    [Fact]
    public void A_blank_becomes_one_chest_order_whose_delivery_pays_board_items_and_starts_the_cooldown()
    {
        using var game = TestGame.New();
        var chests = StartChests(game);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        Redraw(generator);
        var chest = Assert.Single(generator.PAZ, o => o.Identifier == Wood);
        Assert.Equal(
            game.Factory.Get<IConfigs>().Find<ProtoCharacter>("@orders/characters/cat")!.id,
            chest.Character.Id
        );
        Assert.True(chests.IsVisible(chest));
        Assert.True(chests.TryGetOrderTooltipContent(chest, out var tip));
        Assert.Equal("Wooden chest", Assert.IsType<SpecialOrderChestTooltip>(tip).Title);

        // One chest order stands at a time.
        Redraw(generator);
        Assert.Single(generator.PAZ, o => o.Identifier == Wood);

        // Saved and loaded, the chest order keeps its kind and the limits their counts.
        game.Restart();
        // Looked up rather than started again, since StartChests would launch a new activity
        // instead of showing what was loaded.
        chests = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER_CHEST)!
            .FindImplementation<ActivitySpecialOrderChest>()!;
        Assert.Equal(1, chests.PozCount);
        // The count is already 1 with nothing delivered yet, so creating the order is what uses
        // the limit.
        Assert.Equal(1u, chests.Limits.Single(l => l.identifier == Wood).daily_amount.Single().amount);

        // The chests' greeting on the board is pressed away first.
        game.CloseWindows();
        var strip = game.Board!.Orders!;
        var order = strip.SortedOrders.Single(o => o.Identifier == Wood);
        Assert.True(chests.TryGetOrderEconomics(order, out var info));
        Assert.Equal(EnumContext.SpecialOrderChest, info!.Type);
        ((IDisposable)info).Dispose();
        var before = ItemsOnBoard(game);
        Deliver(game, order);
        game.Host.RunUntil(() => ItemsOnBoard(game) > before, 900);
        Assert.True(ItemsOnBoard(game) > before);
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        // The clock is read after the wait for the reward, so up to five seconds of the cooldown
        // may have passed: created at 1000 and read at 1003, 2800 lies within 2798 to 2803.
        Assert.InRange(chests.NextCreateTime, now + 1795, now + 1800);
        Assert.Equal(0, chests.PozCount);

        // In the pause after a chest, no blank becomes one.
        generator = game.Factory.Get<OrdersPersistent>().Generator!;
        Redraw(generator);
        Assert.DoesNotContain(generator.PAZ, o => o.Identifier == Wood);
    }

    /// <summary>
    /// Kinds are compared as numbers, so reordering the enum breaks these cases; gold is 0, the
    /// enum's default value.
    /// </summary>
    [Theory]
    [InlineData("special_order_wood", 1)]
    [InlineData("special_order_green", 2)]
    [InlineData("special_order_silver", 3)]
    [InlineData("special_order_pink", 4)]
    [InlineData("special_order_gold", 0)]
    public void Each_chest_identifier_has_its_kind(string identifier, int kind) =>
        Assert.Equal(kind, (int)ActivitySpecialOrderChest.GetChestType(identifier));

    /// <summary>
    /// Counts the occupied cells of the whole field; a null cell is empty.
    /// </summary>
    private static int ItemsOnBoard(TestGame game)
    {
        var count = 0;
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (game.At((x, y)) is not null)
                count++;
        return count;
    }

    /// <summary>
    /// Returns right after the tap, so the caller must run the host until the reward lands.
    /// </summary>
    private static void Deliver(TestGame game, Order order)
    {
        game.PutTheAskedItemsOnTheBoard(order);
        game.TapNode(game.Board!.Orders!.FindCard(order)!.Node);
    }
}
