using Orvane.Core;
using Orvane.Game.AbTests;
using Orvane.Game.Payments.Shop;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.AbTests;

/// <summary>
/// With no game server the pouch's price test runs on this device: the install's own id puts the player in a group,
/// the shop shows that group's price, and the group is the save's from start to start.
/// </summary>
public sealed class OfflinePouchPriceTests
{
    private static ABTestingBase.StorageDataABTest? Entry(TestGame game, string test)
    {
        var id = game.Factory.Get<IConfigs>().Find<ConfABTestBillingPricing>(test)!.id;
        var storage = game.Factory.Get<ABTesting>().Storage;
        return storage.Has(id) ? storage.Get(id) : null;
    }

    /// <summary>
    /// The gem pouch's price in a game with no server: that of the group this device drew, in the dollars of the
    /// desktop's test store.
    /// </summary>
    public static string PouchPrice(TestGame game) =>
        Entry(game, "@billing/pouch_price_test_offline")?.GroupIndex == 0 ? "$1.49" : "$1.99";

    private static string ShopPrice(TestGame game)
    {
        game.CloseWindows();
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIBilling>>() is not null, 300);
        game.Host.Step(30);
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        return shop.Visuals!.Find("Sheet/Gems/Offers/Row/Pouch/Buy/Label")!.GetComponent<Orvane.Engine.Text>()!.Value;
    }

    [Fact]
    public void A_game_without_a_server_is_put_in_a_group_on_this_device_and_its_shop_keeps_the_groups_price()
    {
        using var game = TestGame.NewDeveloper();
        var entry = Entry(game, "@billing/pouch_price_test_offline");
        Assert.NotNull(entry);
        Assert.Equal(EnumABTestClientStatus.Active, entry.Status);
        var group = entry.GroupIndex;
        Assert.InRange(group, 0, 1);
        // The server's test does not take in a game that never meets a server.
        Assert.NotEqual(EnumABTestClientStatus.Active, Entry(game, "@billing/pouch_price_test")?.Status);
        var price = group == 0 ? "$1.49" : "$1.99";
        Assert.Equal(price, ShopPrice(game));
        Assert.Equal(price, PouchPrice(game));

        game.Restart(toBoard: false);
        entry = Entry(game, "@billing/pouch_price_test_offline")!;
        Assert.Equal((group, EnumABTestClientStatus.Active), (entry.GroupIndex, entry.Status));
        Assert.Equal(price, ShopPrice(game));
    }

    /// <summary>
    /// The developer menu's example text is overridden by the player's group of the offline test, and a player moved
    /// to the other group reads that group's text at the next lookup.
    /// </summary>
    [Fact]
    public void The_example_override_reads_the_text_of_the_player_s_group_and_follows_a_change_of_group()
    {
        using var game = TestGame.NewDeveloper();
        var configs = game.Factory.Get<IConfigs>();
        string Text() =>
            configs.Get<ConfExampleABTestOverride>(Orvane.Game.Tweaks.Tweaks.ExampleAbOverridePath).test_text.Str;
        string Expected(int group) => $"The text of group {(group == 0 ? "A" : "B")} of the offline pouch price test";
        var test = configs.Find<ConfABTestBillingPricing>("@billing/pouch_price_test_offline")!.id;
        var group = Entry(game, "@billing/pouch_price_test_offline")!.GroupIndex;
        Assert.Equal(Expected(group), Text());

        EventBus.Fire(new ABTestEvent(test, 1 - group));
        Assert.Equal(Expected(1 - group), Text());
        EventBus.Fire(new ABTestEvent(test, group));
        Assert.Equal(Expected(group), Text());
    }
}
