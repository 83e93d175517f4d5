using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class OrderDeliveryTests
{
    [Fact]
    public void Tapping_a_ready_card_takes_the_item_pays_its_coins_and_the_card_leaves_through_its_script()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        // A new game opens with the fisher's hand-written order for a conch and a scallop; the start board holds two
        // scallops and two pebble shells, so two merges make both.
        var first = generator.PAZ.Single(o => o.Identifier == "first_conch");
        Assert.False(strip.FindCard(first)!.ShowsReady);
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.True(strip.FindCard(first)!.ShowsReady);
        Assert.Equal(first, strip.SortedOrders[0]);
        Assert.Equal(3, generator.PAZ.Count);
        var (conches, scallops) = (Count(game, "shell_3"), Count(game, "shell_2"));
        var before = Coins(game);
        var reported = new Reported();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(reported);

        TapCard(game, strip.FindCard(first)!.Node);

        Assert.Equal(before + first.Coins, Coins(game));
        var sent = Assert.Single(reported.Events.OfType<Orvane.Game.Analytics.Catalogue.OrderEvent>());
        Assert.Equal(
            ((long)first.Id, OrderAnalytics.Completed, (byte)2, first.Tasks[1].Id, 0u, (uint)first.Coins),
            (sent.order_id, sent.result, sent.items_required, sent.item_proto_id_2, sent.item_proto_id_3, sent.reward)
        );
        Assert.Equal((conches - 1, scallops - 1), (Count(game, "shell_3"), Count(game, "shell_2")));
        Assert.Contains(first, generator.History);
        // The card's script waits on the script clock, which runs in real time, and its leaving then plays over frames,
        // which a busy machine steps slowly: the wait gives up only long after a card that leaves at all has gone.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (strip.FindCard(first) is not null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Host.Step();
            Thread.Sleep(5);
        }
        Assert.Null(strip.FindCard(first));
        Assert.Equal(generator.PAZ.Count, strip.ActiveOrderPool.Count);
        // One view per item left on the board, the driftwood over its cells among them: the delivered scallop flew
        // into the card and is gone.
        var items = 0;
        foreach (var layer in game.Field.Conf.layers_masks)
            M2Extensions.Foreach(game.Field, layer, (_, item) => items += item.IsEmpty ? 0 : 1);
        Assert.Equal(
            items,
            game.Board!.FieldView!.Root.GetComponentsInChildren<Orvane.Game.Board.Items.M2ItemView>()
                .Count(v => !v.IsDestroyed)
        );
        var kept = generator.PAZ.Select(o => (o.Id, string.Join(",", o.Tasks.Select(t => t.Id)), o.Coins)).ToArray();

        game.Restart();

        var restored = game.Factory.Get<OrdersPersistent>().Generator!;
        Assert.Equal(before + first.Coins, Coins(game));
        Assert.Equal(kept, restored.PAZ.Select(o => (o.Id, string.Join(",", o.Tasks.Select(t => t.Id)), o.Coins)));
        Assert.True(restored.IsCompletedOrder("first_conch"));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    private sealed class Reported : Orvane.Game.Analytics.IAnalyticsReporter
    {
        public readonly List<Orvane.Game.Analytics.AnalyticsEvent> Events = [];

        public void Initialize() { }

        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e) => Events.Add(e);
    }

    [Theory]
    [InlineData(0f, 0u)]
    [InlineData(0.25f, 25u)]
    [InlineData(0.125f, 12u)]
    public void The_demand_bonus_is_reported_in_whole_percent_after_cutting_to_two_places(float delta, uint percent) =>
        Assert.Equal(percent, OrderAnalytics.RewardBonus(delta));

    [Fact]
    public void An_order_whose_items_left_the_board_is_neither_confirmed_nor_paid()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var first = generator.PAZ.Single(o => o.Identifier == "first_conch");
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.True(first.IsReadyToFinish);
        // Both scallops go, behind the order's back: the field is changed without a board event.
        for (var x = 0; x < game.Field.Width; x++)
        for (var y = 0; y < game.Field.Height; y++)
            if (game.At((x, y))?.strid.EndsWith("shell_2", StringComparison.Ordinal) == true)
                game.Field.ClearAt(EnumM2FieldLayer.Items, new M2Pos(x, y));
        var before = Coins(game);

        Assert.False(strip.Manager!.Confirm(first));
        game.Host.Step(5);

        Assert.Equal(before, Coins(game));
        Assert.Contains(first, generator.PAZ);
        Assert.False(first.IsReadyToFinish);
    }

    // A finger's double tap on a ready card delivers the order once: the second tap finds the card already given.
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_double_tap_on_a_ready_card_delivers_and_pays_once(int frames)
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var first = game.Factory.Get<OrdersPersistent>().Generator!.PAZ.Single(o => o.Identifier == "first_conch");
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        var (conches, scallops, before) = (Count(game, "shell_3"), Count(game, "shell_2"), Coins(game));
        var rect = strip.FindCard(first)!.Node.GetComponent<RectTransform>()!.WorldRect;
        var card = game.Host.World.Camera.WorldToScreen(new Vector3(rect.Center, 0));

        game.Host.Tap(card);
        game.Host.Step(frames);
        game.Host.Tap(card);
        game.Host.Step(30);

        Assert.Equal(before + first.Coins, Coins(game));
        Assert.Equal((conches - 1, scallops - 1), (Count(game, "shell_3"), Count(game, "shell_2")));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    private static int Count(TestGame game, string name) =>
        Enumerable.Range(0, game.Field.Height).Sum(y => game.Row(y).Split(' ').Count(n => n == name));

    private static long Coins(TestGame game) =>
        game
            .Factory.Get<IInventory>()
            .Amount(game.Factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")!.money);

    private static void TapCard(TestGame game, Node card)
    {
        var rect = card.GetComponent<RectTransform>()!.WorldRect;
        game.Host.Tap(game.Host.World.Camera.WorldToScreen(new Vector3(rect.Center, 0)));
        game.Host.Step(5);
    }
}
