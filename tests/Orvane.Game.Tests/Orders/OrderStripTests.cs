using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class OrderStripTests
{
    [Fact]
    public void Merging_what_a_card_asks_for_and_tapping_it_pays_coins_and_the_strip_survives_a_restart()
    {
        using var game = TestGame.OnBoard();
        var order = Strip(game).Manager.Orders[0];
        // The first card of a new game asks for a conch and a scallop; the start board holds two of each kind below.
        Assert.Equal(["shell_3", "shell_2"], Names(game, order));
        Assert.False(Strip(game).Find(order)!.ShowsReady);
        // The third card asks for a lone mackerel, which the board does not hold yet, so no card is ready and the
        // strip keeps the cards in the order they came.
        Assert.Equal(1u, FirstCard(game).Id);
        Assert.All(Strip(game).Cards.Values, card => Assert.NotNull(card.Node.Find("Portrait/Portrait")));

        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.True(Strip(game).Find(order)!.ShowsReady);

        var before = Coins(game);
        TapCard(game, order);

        Assert.Equal(before + order.Coins, Coins(game));
        Assert.Equal(". . . . . . .", game.Row(3));
        Assert.Equal(". . . . . . .", game.Row(5));
        // The delivered items flew into the card and are gone: one view per item left on the board.
        var items = Enumerable.Range(0, game.Field.Height).Sum(y => game.Row(y).Split(' ').Count(n => n != "."));
        Assert.Equal(
            items,
            game.Board!.FieldView!.Root.GetComponentsInChildren<M2ItemView>().Count(v => !v.IsDestroyed)
        );
        var strip = Strip(game);
        Assert.Equal(3, strip.Manager.Orders.Count);
        Assert.DoesNotContain(order, strip.Manager.Orders);
        Assert.Equal(3, strip.Cards.Count);
        var kept = strip.Manager.Orders.Select(o => (o.Id, string.Join(",", o.Tasks), o.Coins)).ToArray();

        game.Restart();

        Assert.Equal(before + order.Coins, Coins(game));
        Assert.Equal(kept, Strip(game).Manager.Orders.Select(o => (o.Id, string.Join(",", o.Tasks), o.Coins)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    private static OrdersView Strip(TestGame game) => game.Board!.Orders!;

    private static Order FirstCard(TestGame game) =>
        Strip(game).Node.Find("Cards")!.GetChild(0).GetComponent<OrderCardView>()!.Order;

    private static string[] Names(TestGame game, Order order) =>
        order.Tasks.Select(t => game.Factory.Get<IConfigs>().Find<ProtoM2Item>(t)!.strid.Split('/')[^1]).ToArray();

    private static long Coins(TestGame game) =>
        game
            .Factory.Get<IInventory>()
            .Amount(game.Factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")!.money);

    private static void TapCard(TestGame game, Order order)
    {
        var rect = Strip(game).Find(order)!.Node.GetComponent<RectTransform>()!.WorldRect;
        game.Host.Tap(game.Host.World.Camera.WorldToScreen(new Vector3(rect.Center, 0)));
        game.Host.Step(30);
    }
}
