/*
 * Compares the text on the visible resource counters with the inventory amount put through the
 * same ResourceCounter.Format. It does so on the first screen, after money is added there, and
 * after energy is spent once Play has been called.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Economy;

public class ResourceCounterTests
{
    [Fact]
    public void The_counter_pills_of_both_screens_show_the_stock_through_their_bindings()
    {
        using var game = TestGame.New();
        var stock = game.Factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")!;
        Assert.Equal(Shown(game, StockResource.Money), Format(game, stock.money));

        game.Factory.Get<IInventory>().Add(stock.money, 1234);
        // No frame is stepped after the Add, so the binding has to change the text at once.
        Assert.Equal(Shown(game, StockResource.Money), Format(game, stock.money));

        game.Play();
        game.Factory.Get<IInventory>().Spend(stock.energy, 1);
        Assert.Equal(Shown(game, StockResource.Energy), Format(game, stock.energy));
        Assert.Empty(game.Errors);
    }

    private static string Format(TestGame game, uint protoId) =>
        ResourceCounter.Format(game.Factory.Get<IInventory>().Amount(protoId));

    /// <summary>
    /// Counters of a hidden screen can still be live, so only those active in the hierarchy
    /// qualify, and the last match is read. A missing counter or Amount node makes the test throw.
    /// </summary>
    private static string Shown(TestGame game, StockResource resource) =>
        game.Live<ResourceCounter>()
            .Last(c => c.Resource == resource && c.Node.ActiveInHierarchy)
            .Node.Find("Amount")!
            .GetComponent<Text>()!
            .Value;
}
