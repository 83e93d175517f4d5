using Orvane.Core;
using Orvane.Game.AbTests;
using Orvane.Game.Payments.Shop;
using Orvane.Game.Payments.TestForms;
using Orvane.Game.Saves;
using Orvane.Game.Tests.Payments;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.AbTests;

/// <summary>
/// The gem pouch's price test as players meet it: the dev server registers them, their player id puts them in a
/// group, and the shop shows and the card form takes that group's price, from start to start.
/// </summary>
[Collection("dev server")]
public sealed class PouchPriceTestTests : IAsyncLifetime
{
    private const string Test = "@billing/pouch_price_test";
    private DevServerPurchases _purchases = null!;

    public async Task InitializeAsync() => _purchases = await DevServerPurchases.StartAsync();

    public async Task DisposeAsync() => await _purchases.DisposeAsync();

    private static ABTestingBase.StorageDataABTest? Entry(TestGame game)
    {
        var id = game.Factory.Get<IConfigs>().Find<ConfABTestBillingPricing>(Test)!.id;
        var storage = game.Factory.Get<ABTesting>().Storage;
        return storage.Has(id) ? storage.Get(id) : null;
    }

    private static ulong PlayerId(TestGame game) => game.Factory.Get<CustomSaveController>().Controller.PlayerId;

    // The price on the pouch's button, in the shop that the gem counter's plus opens.
    private static string ShopPrice(TestGame game)
    {
        // The shop waits for the store's products from the server, in real time; a greeting that came up meanwhile
        // over the town is closed first, as a player would.
        for (var tap = 0; tap < 3 && game.Window<UIFromConfWindow<UIBilling>>() is null; tap++)
        {
            game.CloseWindows();
            game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
            game.RunReal(() => game.Window<UIFromConfWindow<UIBilling>>() is not null, 15);
        }
        game.Host.Step(30);
        var shop = Assert.IsType<UIFromConfWindow<UIBilling>>(game.Window<UIFromConfWindow<UIBilling>>());
        return shop.Visuals!.Find("Sheet/Gems/Offers/Row/Pouch/Buy/Label")!.GetComponent<Orvane.Engine.Text>()!.Value;
    }

    [Fact]
    public void Odd_and_even_players_see_and_pay_their_groups_pouch_price_and_keep_it_after_a_restart()
    {
        using (var first = _purchases.Start("card"))
        {
            Assert.Equal(1ul, PlayerId(first));
            Assert.Equal((1, EnumABTestClientStatus.Active), (Entry(first)!.GroupIndex, Entry(first)!.Status));
            Assert.Contains("149", ShopPrice(first));
        }

        using var second = _purchases.Start("card");
        Assert.Equal(2ul, PlayerId(second));
        Assert.Equal((0, EnumABTestClientStatus.Active), (Entry(second)!.GroupIndex, Entry(second)!.Status));
        var price = ShopPrice(second);
        Assert.Contains("129", price);
        Assert.DoesNotContain("149", price);

        // The card form takes the group's price, and the pouch's gems are paid.
        var gems = second.Amount(DevServerPurchases.Gems);
        second.TapNode(second.Window<UIFromConfWindow<UIBilling>>()!.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
        Assert.True(
            second.RunReal(() => DevServerPurchases.Sheet(second, TestPaymentStep.CardDetails) is not null, 20)
        );
        Assert.Contains("129", DevServerPurchases.Sheet(second, TestPaymentStep.CardDetails)!.Model!.TextPrice.Value);
        Assert.True(DevServerPurchases.Pay(second, "card", "Pay"));
        Assert.True(
            second.RunReal(() => second.Amount(DevServerPurchases.Gems) == gems + 80),
            string.Join("; ", second.Errors)
        );

        // The group is the save's, not drawn again: the next start shows the same price.
        second.Restart(toBoard: false);
        DevServerPurchases.Ready(second);
        Assert.Equal((0, EnumABTestClientStatus.Active), (Entry(second)!.GroupIndex, Entry(second)!.Status));
        Assert.Contains("129", ShopPrice(second));
    }

    [Fact]
    public void A_game_that_never_reached_the_server_stays_out_of_the_test_and_shows_its_own_groups_price()
    {
        using var game = TestGame.NewDeveloper();
        Assert.Equal(0ul, PlayerId(game));
        Assert.Equal(
            -1,
            game.Factory.Get<ABTesting>()
                .GetGroupFromConf(game.Factory.Get<IConfigs>().Find<ConfABTestBillingPricing>(Test)!.id)
        );
        Assert.Equal(OfflinePouchPriceTests.PouchPrice(game), ShopPrice(game));
    }
}
