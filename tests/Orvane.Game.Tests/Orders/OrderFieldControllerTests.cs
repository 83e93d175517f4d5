/*
 * Runs the order controller over a real start board, with hand-made orders for scallops. Order
 * builds an active order with one task per item, OnOrderStarted matches its tasks to the board,
 * and CompleteOrder removes the matched items and reports the freed cells. Cells reads the board's
 * text rows before and after, to show what was taken.
 */
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>What the board holds makes orders ready, one board item for each task, and delivery takes exactly those.</summary>
public sealed class OrderFieldControllerTests
{
    [Fact]
    public void Each_task_needs_its_own_board_item_and_delivery_takes_the_leftmost_ones()
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var controller = new FakeOrderFieldController(game.Field, game.Factory.Get<M2MergeRule>(), configs);
        var tasks = new FakeOrderTaskItemFactory();
        var scallop = configs.Find<ProtoM2Item>("@m2/items/shells/shell_2")!;
        var cells = Cells(game, "shell_2");
        // Two scallops are just enough for the first order and one short for the second, which the
        // checks below rest on.
        Assert.Equal(2, cells.Count);
        var two = Order(1, tasks, scallop, scallop);
        var three = Order(2, tasks, scallop, scallop, scallop);

        controller.OnOrderStarted(two);
        controller.OnOrderStarted(three);

        Assert.True(two.IsReadyToFinish);
        Assert.Equal(0, two.Rtime);
        Assert.False(three.IsReadyToFinish);
        // Orders don't reserve items from each other: both count the same two scallops, so the
        // third task alone stays open here.
        Assert.Equal([true, true, false], three.Tasks.Select(t => t.IsReadyToFinish.Value));
        // The order is listed once per task, hence twice for its two scallop tasks.
        Assert.Equal(2, controller.RequestedItems[scallop.id].Count(o => o == two));
        Assert.True(controller.IsHighlightedItem(scallop.id));
        Assert.True(controller.IsLockedByGeneratorSequence(null!));
        Assert.Equal(0, three.Tasks[0].Level);

        Assert.True(controller.CompleteOrder(two, out var freed));

        // Items are taken by column first and then by row, whereas Cells scans row by row, so its
        // list is sorted again before comparing.
        Assert.Equal(cells.OrderBy(c => c.x).ThenBy(c => c.y), freed);
        Assert.Empty(Cells(game, "shell_2"));
        Assert.DoesNotContain(two, controller.RequestedItems[scallop.id]);
        // The first delivery used up both scallops, so this one is refused and hands back an empty
        // list, not null.
        Assert.False(controller.CompleteOrder(three, out var none));
        Assert.Empty(none);
    }

    [Fact]
    public void A_task_sequence_gone_from_the_configuration_does_not_break_off_a_delivery()
    {
        using var game = TestGame.OnBoard();
        var configs = game.Factory.Get<IConfigs>();
        var controller = new FakeOrderFieldController(game.Field, game.Factory.Get<M2MergeRule>(), configs);
        var scallop = configs.Find<ProtoM2Item>("@m2/items/shells/shell_2")!;
        var order = Order(1, new FakeOrderTaskItemFactory(), scallop);
        // An id with no record behind it, still within the range of uint.
        order.TaskSequences.Add(4_000_000_001);
        controller.OnOrderStarted(order);
        var before = Cells(game, "shell_2");

        Assert.True(controller.CompleteOrder(order, out var freed));

        Assert.Equal([before.OrderBy(c => c.x).ThenBy(c => c.y).First()], freed);
        Assert.Equal(before.Count - 1, Cells(game, "shell_2").Count);
    }

    private static Order Order(uint id, IOrderTaskItemFactory tasks, params ProtoM2Item[] items)
    {
        var order = new Order
        {
            Id = id,
            Status = EnumOrderStatus.Active,
            Character = new Character("", "Fisher", 1),
        };
        foreach (var item in items)
            order.Tasks.Add(tasks.Create(item));
        return order;
    }

    private static List<M2Pos> Cells(TestGame game, string name)
    {
        var cells = new List<M2Pos>();
        for (var y = 0; y < game.Field.Height; y++)
        {
            var row = game.Row(y).Split(' ');
            // The position of a name in the split row is its x, so each cell must print as one
            // word.
            for (var x = 0; x < row.Length; x++)
                if (row[x] == name)
                    cells.Add(new M2Pos(x, y));
        }
        return cells;
    }
}
