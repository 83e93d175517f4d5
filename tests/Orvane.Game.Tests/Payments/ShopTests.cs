using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Payments.Shop;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

public class ShopTests
{
    private const string Gems = "@item/stocks/gem";
    private const string Energy = "@item/stocks/energy";
    private const string SeaGlass = "@item/stocks/sea_glass";

    [Fact]
    public void The_coins_plus_opens_the_shop_and_a_pack_bought_there_is_paid_once_and_closes_it()
    {
        using var game = TestGame.NewDeveloper();
        var before = game.Amount(Gems);

        game.TapNode(game.Lobby!.Node, "Ui/Counters/Coins/Plus");
        var shop = Assert.IsType<UIFromConfWindow<UIBilling>>(game.Window<UIFromConfWindow<UIBilling>>());
        var prices = game.Live<UIBillingOfferGemsItemModelHolder>().Select(h => h.Model!.TextLocalPrice.Value);
        Assert.Equal([Orvane.Game.Tests.AbTests.OfflinePouchPriceTests.PouchPrice(game), "$4.99", "$9.99"], prices);

        game.TapNode(shop.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
        Assert.True(game.AnswerTestStore());
        game.Host.Step(60);

        Assert.Equal(before + 80, game.Amount(Gems));
        Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Null(game.Window<UIFromConfWindow<UIBilling>>());
        Assert.Null(game.Window<Orvane.Game.Payments.UIBillingSpinner>());
    }

    // On the board the shop closes on a purchase and the counters re-read the purse: the gems bought still wait for
    // the reward window's "Tap to collect", as the harbour chain's paid step does, and fly onto the counter with it.
    [Fact]
    public void Gems_bought_from_the_boards_shop_reach_its_counter_only_when_collected()
    {
        using var game = TestGame.NewDeveloper();
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        var hud = game.Board!.Node.Find("BoardHud")!;
        var counter = hud.GetComponentsInChildren<CrystalItemAmountWidget>().Single();
        var before = game.Amount(Gems);
        Assert.Equal(before, counter.Model!.Amount.Value);

        game.TapNode(hud, "Counters/Gems/Plus");
        game.TapNode(game.Window<UIFromConfWindow<UIBilling>>()!.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
        Assert.True(game.AnswerTestStore());
        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 600);
        game.Host.Step(180);
        Assert.Equal(before + 80, game.Amount(Gems));
        Assert.Equal(before, counter.Model.Amount.Value);

        for (var i = 0; i < 10 && game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null; i++)
        {
            game.Host.Tap(new System.Numerics.Vector2(20, 20));
            game.Host.Step(30);
        }
        game.Host.RunUntil(() => counter.Model.Amount.Value == before + 80, 600);
    }

    // The store may present a payment once more after the game has granted it, as it does when the game stopped before
    // the payment's transaction was closed: that is finished quietly, and a shop the player has open meanwhile stays.
    [Fact]
    public void A_payment_the_store_presents_again_is_not_granted_twice_and_leaves_the_open_shop_open()
    {
        using var game = TestGame.NewDeveloper();
        PurchaseRequest? paid = null;
        game.Factory.Get<Orvane.Game.Payments.BillingGameCallbacks>().OnPurchase += r => paid = r;
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        game.TapNode(game.Window<UIFromConfWindow<UIBilling>>()!.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
        Assert.True(game.AnswerTestStore());
        game.Host.Step(60);
        Assert.Null(game.Window<UIFromConfWindow<UIBilling>>());
        var gems = game.Amount(Gems);

        game.CloseWindows();
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        Assert.NotNull(game.Window<UIFromConfWindow<UIBilling>>());
        game.Factory.Get<Billing>().OnApiPayment(Assert.IsType<PurchaseRequest>(paid));
        game.Host.Step(60);

        Assert.NotNull(game.Window<UIFromConfWindow<UIBilling>>());
        Assert.Equal(gems, game.Amount(Gems));
        Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
    }

    // Modal as it is, the shop's close button must not read as one control lying on another.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_shops_close_button_lies_clear_of_the_towns_gear_and_portrait(int width, int height)
    {
        using var game = TestGame.New(width, height);
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        game.Host.Step(40);
        var close = Rect(shop.Visuals!.Find("Sheet/Close")!);
        foreach (var name in new[] { "Settings", "Avatar" })
            Assert.True(
                close.Intersect(Rect(game.Lobby!.Node.Find("Ui/" + name)!)) is not { Width: > 0, Height: > 0 },
                $"the shop's close button lies over the town's {name}"
            );
        game.TapNode(shop.Visuals!, "Sheet/Close");
        game.Host.Step(40);
        Assert.Null(game.Window<UIFromConfWindow<UIBilling>>());
    }

    private static Rect Rect(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    [Fact]
    public void Without_a_ready_store_the_shop_shows_only_the_daily_specials_and_they_sell_for_gems_or_free()
    {
        using var game = TestGame.New();
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        Assert.False(shop.Visuals!.Find("Sheet/Gems")!.ActiveSelf);
        // The gem packs' shelf says why it is bare rather than stand empty.
        game.Host.Step(10);
        var note = shop.Visuals!.Find("Sheet/NoStore")!;
        Assert.True(note.ActiveSelf);
        Assert.Equal(
            "Gem packs are not sold on this device.",
            note.Find("Label")!.GetComponent<Orvane.Engine.Text>()!.Value
        );
        // The sheet is as tall as what it shows: the note under the ribbon, the specials under the note, no empty
        // half where the gem packs would stand.
        var sheet = Rect(shop.Visuals!.Find("Sheet")!);
        var daily = Rect(shop.Visuals!.Find("Sheet/Daily")!);
        var line = Rect(note);
        Assert.True(sheet.YMax - line.YMax < sheet.Height * 0.15f, $"the note stands {sheet.YMax - line.YMax} down");
        Assert.InRange(line.Y - daily.YMax, -1e-3f, sheet.Height * 0.05f);
        Assert.InRange(daily.Y - sheet.Y, 0, sheet.Height * 0.05f);
        var energy = game.Amount(Energy);

        var cards = game.Live<UIBillingOfferM2ItemModelHolder>().Where(h => h.Node.ActiveInHierarchy).ToList();
        Assert.Equal(3, cards.Count);
        var free = cards[0];
        Assert.True(free.Model!.Free.Value);
        game.TapNode(free.Node, "Buy");
        Assert.Equal(energy + 20, game.Amount(Energy));
        Assert.True(free.Model.SoldOut.Value);
        Assert.False(free.Node.Find("Buy")!.ActiveSelf);
        // Its stock strip has run dry; the others' stand full.
        Assert.Equal(0, free.Node.Find("Stock/Fill")!.GetComponent<Orvane.Engine.Image>()!.FillAmount);
        Assert.Equal(1, cards[1].Node.Find("Stock/Fill")!.GetComponent<Orvane.Engine.Image>()!.FillAmount);

        // Short of gems, a chest stays in the shop and the page says why.
        // The free energy's reward window is sent away first, as a player does.
        game.CloseWindows(keep: w => w is UIFromConfWindow<UIBilling>);
        game.Give(Gems, -game.Amount(Gems));
        game.TapNode(cards[1].Node, "Buy");
        Assert.Equal("3 left", cards[1].Model!.ItemsLeftText.Value);
        game.Host.Step(10);
        // The note rises from the card tapped.
        Assert.Contains(cards[1].Node.GetComponentsInChildren<Orvane.Engine.Text>(), t =>
            t.Value == "Not enough gems\nor sea glass" && t.Node.ActiveInHierarchy && t.Color.A > 0.5f
        );
        game.Give(Gems, 15);
        game.TapNode(cards[1].Node, "Buy");
        Assert.Equal(0, game.Amount(Gems));
        Assert.Equal("2 left", cards[1].Model!.ItemsLeftText.Value);
    }

    // A special's price shows as it would be paid and buying it takes exactly that: the gems first, the sea glass
    // paired with them for the rest; short of both, the card says so and nothing is taken.
    [Theory]
    [InlineData(20, 0, false, "15", "", "common/icons/gem", 5, 0)]
    [InlineData(4, 20, true, "4", "11", "common/icons/gem", 0, 9)]
    [InlineData(0, 20, false, "15", "", "common/icons/sea_glass", 0, 5)]
    [InlineData(4, 5, false, "15", "", "common/icons/gem", 4, 5)]
    public void A_special_shows_the_gems_and_sea_glass_it_takes(
        long gems,
        long glass,
        bool split,
        string first,
        string second,
        string icon,
        long gemsAfter,
        long glassAfter
    )
    {
        using var game = TestGame.New();
        game.Give(Gems, gems - game.Amount(Gems));
        game.Give(SeaGlass, glass - game.Amount(SeaGlass));
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        game.Host.Step(10);
        var chest = game.Live<UIBillingOfferM2ItemModelHolder>().Where(h => h.Node.ActiveInHierarchy).ToList()[1].Node;

        Orvane.Game.Tests.UIComponents.PriceRows.AssertShows(chest, split, first, second, icon);
        // Every part stays on the card's button.
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(chest.Find("Buy")!, border: 4));

        game.TapNode(chest, "Buy");
        Assert.Equal((gemsAfter, glassAfter), (game.Amount(Gems), game.Amount(SeaGlass)));
        if ((gemsAfter, glassAfter) == (gems, glass))
        {
            game.Host.Step(10);
            Assert.Contains(chest.GetComponentsInChildren<Text>(), t =>
                t.Value == "Not enough gems\nor sea glass" && t.Node.ActiveInHierarchy
            );
        }
    }

    [Fact]
    public async Task A_player_build_does_not_offer_the_shop_for_a_price_it_cannot_pay()
    {
        using var game = TestGame.New();
        var opened = UIBilling.TryShowAsync(game.Factory, forced: false, onClose: null);
        game.Host.Step(10);
        Assert.True(opened.IsCompleted);
        Assert.False(await opened);
        Assert.Null(game.Window<UIFromConfWindow<UIBilling>>());
    }

    // A purchase's reward window asks for a tap to collect: until that tap the counters show what the player had,
    // and the tap sends the goods to them.
    [Fact]
    public void A_purchase_reaches_the_counters_when_its_rewards_are_collected_not_before()
    {
        using var game = TestGame.New();
        var counter = game.Lobby!.Node.Find("Ui/Counters/Energy/Amount")!.GetComponent<Text>()!;
        game.Host.Step(30);
        var energy = game.Amount(Energy);
        Assert.Equal(energy.ToString(), counter.Value);
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var free = game.Live<UIBillingOfferM2ItemModelHolder>().First(h => h.Node.ActiveInHierarchy);

        game.TapNode(free.Node, "Buy");
        Assert.True(game.RunReal(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 10));
        game.Host.StepSeconds(4);
        Assert.Equal(energy + 20, game.Amount(Energy));
        Assert.Equal(energy.ToString(), counter.Value);

        game.Host.Tap(new System.Numerics.Vector2(20, 20));
        Assert.True(game.RunReal(() => counter.Value == (energy + 20).ToString(), 10), counter.Value);
    }

    [Fact]
    public void A_pack_the_catalogue_does_not_know_shows_placeholders_and_buys_nothing()
    {
        using var game = TestGame.NewDeveloper();
        var billing = game.Factory.Get<Orvane.IAP.Billing>();
        var item = new UIBillingOfferGemsItem(null, billing);
        Assert.Equal(("100", "99 ₽"), (item.TextTitle.Value, item.TextLocalPrice.Value));
        item.OnBuy();
        Assert.Empty(game.Factory.Get<PaymentsHistory>().GetHistory());
    }

    [Fact]
    public void A_pack_whose_group_or_place_the_table_lacks_shows_placeholders_instead_of_breaking_the_shop()
    {
        using var game = TestGame.NewDeveloper();
        var billing = game.Factory.Get<Orvane.IAP.Billing>();
        var conf = new ConfUIBillingOfferGems
        {
            title = "Gems",
            refs =
            [
                new ConfBillingItemRef { group_id = (EnumBillingGoodsGroup)250, index = 0 },
                new ConfBillingItemRef { index = 1000 },
            ],
        };

        var offer = new UIBillingOfferGems(conf, billing);

        Assert.All(offer.Items, item =>
            Assert.Equal(("100", "99 ₽"), (item.TextTitle.Value, item.TextLocalPrice.Value))
        );
        Assert.All(offer.Items, item => Assert.Null(item.Offer));
    }
}
