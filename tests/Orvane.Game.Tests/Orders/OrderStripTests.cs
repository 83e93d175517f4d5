using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>The row of order cards at rest and under the finger, played through pointer input.</summary>
public sealed class OrderStripTests
{
    // More cards than the row shows at once, each a copy of the first order under a new id.
    private static OrdersView Crowded(TestGame game, int extra)
    {
        var strip = game.Board!.Orders!;
        var first = strip.SortedOrders[^1];
        for (var i = 0; i < extra; i++)
            strip.NewItemView(
                new Order
                {
                    Id = (uint)(9000 + i),
                    Status = EnumOrderStatus.Active,
                    Type = first.Type,
                    Character = first.Character,
                    Tasks = [new TaskItem(first.Tasks[0].Proto)],
                }
            );
        game.Host.Step(30);
        return strip;
    }

    private static (float Left, float Right) Edges(Node node)
    {
        var rect = node.GetComponent<RectTransform>()!.WorldRect;
        return (rect.X, rect.XMax);
    }

    // Every card stands wholly inside the row or wholly outside it, and the last card reaches the row's right edge.
    private static void AssertAtRest(OrdersView strip)
    {
        var (viewLeft, viewRight) = Edges(strip.Node.Find("Row")!);
        var cards = strip.SortedOrders.Select(o => Edges(strip.FindCard(o)!.Node)).ToList();
        const float slack = 2f;
        foreach (var (left, right) in cards)
        {
            var inside = left >= viewLeft - slack && right <= viewRight + slack;
            var outside = right <= viewLeft + slack || left >= viewRight - slack;
            Assert.True(inside || outside, $"a card stands cut at {left}..{right} in a row of {viewLeft}..{viewRight}");
        }
        Assert.True(
            cards.Max(c => c.Right) >= viewRight - slack || cards.Min(c => c.Left) >= viewLeft - slack,
            "a gap stands after the last card"
        );
    }

    private Vector2 Screen(TestGame game, Node node) =>
        game.Host.World.Camera.WorldToScreen(new Vector3(node.GetComponent<RectTransform>()!.WorldRect.Center, 0));

    [Fact]
    public void A_row_let_go_part_way_or_shortened_by_a_delivery_comes_to_rest_on_whole_cards()
    {
        using var game = TestGame.OnBoard();
        var strip = Crowded(game, extra: 3);
        var row = strip.Node.Find("Row")!;
        var middle = Screen(game, row);

        // Half a card's drag, let go: the row settles instead of stopping with cards cut at both edges.
        var half =
            game.Host.World.Camera.WorldToScreen(new Vector3(Edges(row).Left + 165, 0, 0)).X
            - game.Host.World.Camera.WorldToScreen(new Vector3(Edges(row).Left, 0, 0)).X;
        game.Host.Drag(middle, middle - new Vector2(half * 1.4f, 0), steps: 12);
        game.Host.Step(90);
        AssertAtRest(strip);

        // All the way along, then the far cards leave: no gap opens after the last one.
        game.Host.Drag(middle, middle - new Vector2(half * 8, 0), steps: 12);
        game.Host.Step(90);
        AssertAtRest(strip);
        foreach (var order in strip.SortedOrders.Where(o => o.Id >= 9000).ToList())
            strip.RemoveItemView(order);
        game.Host.Step(90);
        AssertAtRest(strip);
    }

    [Fact]
    public void A_ready_card_beyond_the_edge_lights_its_tab_and_a_tap_on_the_tab_brings_it_into_view()
    {
        using var game = TestGame.OnBoard();
        var strip = Crowded(game, extra: 3);
        var ready = strip.SortedOrders[0];
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        game.Host.Step(90);
        Assert.True(strip.Find(ready)!.IsReadyToFinish.Value);
        Assert.False(strip.ReadyOffBefore);

        var middle = Screen(game, strip.Node.Find("Row")!);
        game.Host.Drag(middle, middle - new Vector2(900, 0), steps: 12);
        game.Host.Step(90);
        Assert.True(strip.ReadyOffBefore, "the ready card went off the left edge with no hint");
        Assert.False(strip.ReadyOffAfter);
        // The tab covers no card on the row, nor the event icons beside the board.
        var tab = strip.Node.Find("ReadyBefore")!.GetComponent<RectTransform>()!.WorldRect;
        foreach (
            var (name, other) in new[]
            {
                ("the row", strip.Node.Find("Row")!),
                ("the event icons", game.Board!.Node.FindDeep("Events")!),
            }
        )
        {
            var overlap = tab.Intersect(other.GetComponent<RectTransform>()!.WorldRect);
            Assert.True(overlap.Width <= 0.01f || overlap.Height <= 0.01f, $"the tab lies over {name}: {overlap}");
        }

        game.TapNode(strip.Node, "ReadyBefore");
        game.Host.Step(90);
        Assert.False(strip.ReadyOffBefore);
        var (viewLeft, viewRight) = Edges(strip.Node.Find("Row")!);
        var (left, right) = Edges(strip.FindCard(ready)!.Node);
        Assert.True(left >= viewLeft - 2 && right <= viewRight + 2);
    }

    [Fact]
    public void Cards_keep_still_under_a_finger_and_move_to_their_places_once_it_lifts()
    {
        using var game = TestGame.OnBoard();
        var strip = Crowded(game, extra: 1);
        var last = strip.SortedOrders[^1];
        var card = strip.FindCard(last)!.Node;
        var at = Screen(game, card);

        game.Host.PointerDown(at);
        game.Host.Step(2);
        last.Priority = strip.SortedOrders[0].Priority + 1;
        strip.Sync([last]);
        game.Host.Step(40);
        Assert.False(strip.IsPlayingAnimation);
        Assert.Equal(at, Screen(game, card));

        game.Host.PointerUp(at);
        game.Host.Step(3);
        Assert.True(strip.IsPlayingAnimation);
        game.Host.Step(120);
        Assert.Equal(last, strip.SortedOrders[0]);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Of_two_ready_orders_counting_on_one_item_only_the_first_says_Done_and_the_other_that_it_shares()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var first = generator.PAZ.Single(o => o.Identifier == "first_conch");
        var twin = new Order
        {
            Id = 9100,
            Status = EnumOrderStatus.Active,
            Type = first.Type,
            Character = first.Character,
            Tasks = [.. first.Tasks.Select(t => new TaskItem(t.Proto))],
        };
        generator.PAZ.Add(twin);
        generator.Notifications.OnOrderStarted(twin);
        game.Host.Step(10);

        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        game.Host.Step(60);

        Assert.True(first.IsReadyToFinish && twin.IsReadyToFinish, "each order alone could be filled");
        Assert.True(strip.FindCard(first)!.ShowsReady);
        var other = strip.FindCard(twin)!;
        Assert.False(other.ShowsReady);
        Assert.True(other.Node.Find("Shared")!.ActiveSelf);
        Assert.False(strip.FindCard(first)!.Node.Find("Shared")!.ActiveSelf);

        // Back on the board the new strip's cards say the same from their first frame.
        game.Home();
        game.Play();
        strip = game.Board!.Orders!;
        game.Host.Step(10);
        Assert.True(strip.FindCard(first)!.ShowsReady);
        Assert.False(strip.FindCard(twin)!.ShowsReady);
        Assert.True(strip.FindCard(twin)!.Node.Find("Shared")!.ActiveSelf);
    }

    // The first order takes a large and a small shell; the next needs both too and shares them, but leaves the second
    // small shell to the last, which needs only that one: the last card says Done beside the first. Ready cards stand
    // in the order they became ready, to the second, so the clock stands still while the moves make them ready: a
    // slow frame between the moves would put the last card before the sharing one.
    [Fact]
    public void An_order_that_shares_its_items_leaves_the_rest_to_the_cards_after_it()
    {
        using var game = TestGame.OnBoard(TestClock.Start);
        TestClock.Device.HoldAt(TestClock.Device.GetUtcNow());
        var strip = game.Board!.Orders!;
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var first = generator.PAZ.Single(o => o.Identifier == "first_conch");
        Order Copy(uint id, params TaskItem[] tasks)
        {
            var order = new Order
            {
                Id = id,
                Status = EnumOrderStatus.Active,
                Type = first.Type,
                Character = first.Character,
                Tasks = [.. tasks.Select(t => new TaskItem(t.Proto))],
            };
            generator.PAZ.Add(order);
            generator.Notifications.OnOrderStarted(order);
            return order;
        }
        var both = Copy(9100, first.Tasks[0], first.Tasks[1]);
        var small = Copy(9101, first.Tasks[1]);
        // A second small shell in a corner of the board.
        var board = game.Board!.M2E!;
        var shell = game.Factory.Get<Orvane.M2.IM2ItemFactory>().Create(first.Tasks[1].Proto!);
        var corner = new Orvane.M2.M2Pos(3, 2);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, corner, shell, false);
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, corner)!, shell, corner);
        game.Host.Step(10);
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        game.Host.Step(60);
        Assert.Equal([first, both, small], strip.SortedOrders.Where(o => o == first || o == both || o == small));
        Assert.True(first.IsReadyToFinish && both.IsReadyToFinish && small.IsReadyToFinish);
        Assert.True(strip.FindCard(first)!.ShowsReady);
        Assert.True(strip.FindCard(both)!.Node.Find("Shared")!.ActiveSelf);
        Assert.True(strip.FindCard(small)!.ShowsReady);
    }
}
