/*
 * Drives the energy shop from a tap on the board to a purchase and checks prices, payment in gems
 * and sea glass, refusals and closing. Tests that play on the board open the popup by a generator
 * tap or the Plus button, press Buy and compare amounts. The first pack is free, so tests about
 * paying take it first to reach the price of 10 gems. A purchase closes the popup, which is why it
 * is looked up again after each opening. Small stubs at the end replace the gem shop, the payment
 * and the ad counter where a test must control them.
 */
using Orvane.Core;
using Orvane.Game.Ads;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Board.Popups;
using Orvane.Game.Tests.UIComponents;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.EnergyShop;

/// <summary>Out of energy, a generator tap opens the energy shop; packs cost gems at a price that steps up.</summary>
public sealed class EnergyShopTests
{
    private const string Energy = "@item/stocks/energy";
    private const string Gems = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";

    [Fact]
    public void Running_dry_opens_the_shop_and_packs_are_bought_with_gems_at_rising_prices()
    {
        using var game = TestGame.OnBoard();
        // Give takes a signed change, so giving minus the current amount leaves exactly zero.
        game.Give(Energy, -game.Amount(Energy));

        game.Tap((3, 1));
        var shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        Assert.Equal("Free", shop.Screen!.CostText.Value);
        Assert.True(shop.Screen.IsFree.Value);
        game.TapNode(shop.Node, "Buy");
        Assert.Equal(50, game.Amount(Energy));
        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());

        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        Assert.Equal("10", shop.Screen!.CostText.Value);
        // The gem stands beside the price, not over it, and both stay on the button.
        var paid = shop.Node.FindDeep("PaysWhole")!;
        Assert.True(paid.ActiveInHierarchy);
        var gem = paid.Find("CostIcon")!.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var price = TextFit.DrawnInWorld(paid.Find("CostText")!.GetComponent<Orvane.Engine.Text>()!)!.Value;
        // Rectangles that only touch have an intersection without width or height, so only a real
        // overlap fails.
        Assert.True(gem.Intersect(price) is not { Width: > 0, Height: > 0 }, $"the gem {gem} covers the price {price}");
        Assert.Empty(TextFit.Overflows(paid.Parent!));
        game.TapNode(shop.Node, "Buy");
        Assert.Equal("Not enough gems or sea glass", shop.Screen.MessageText);
        Assert.Equal(50, game.Amount(Energy));

        game.Give(Gems, 15);
        // A second press on the same popup: 15 gems less the price of 10 leave 5, and the pack
        // adds 100 to the 50 from the free one.
        game.TapNode(shop.Node, "Buy");
        Assert.Equal(150, game.Amount(Energy));
        Assert.Equal(5, game.Amount(Gems));
        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());

        // The step in the price must outlive a restart: two packs were bought, so the third price
        // is shown.
        game.Restart();
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        Assert.Equal("20", game.Popup<UIM2EnergyShopScreenHolder>()!.Screen!.CostText.Value);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // Sea glass makes up the gems a price lacks: the button shows both parts, a purchase takes both, and a price the
    // two cannot cover together takes nothing and says why.
    [Fact]
    public void Sea_glass_makes_up_the_gems_a_pack_lacks_shown_on_the_button_and_spent_with_them()
    {
        using var game = TestGame.OnBoard();
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        game.TapNode(game.Popup<UIM2EnergyShopScreenHolder>()!.Node, "Buy");
        // Sets gems to exactly 4, whatever the board began with. The price of 10 then takes 4 gems
        // and 6 sea glass, and 9 less 6 leaves the 3 pieces checked later.
        game.Give(Gems, 4 - game.Amount(Gems));
        game.Give(SeaGlass, 9);
        var energy = game.Amount(Energy);

        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        var shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        var screen = shop.Screen!;
        // The split and whole price rows exclude each other. One tuple compares flags, amounts and
        // icons together, the gem part first and the glass part second.
        Assert.Equal(
            (true, false, "4", "6", "common/icons/gem", "common/icons/sea_glass"),
            (
                screen.PaysSplit.Value,
                screen.PaysWhole.Value,
                screen.CostText.Value,
                screen.PartSecondText.Value,
                screen.CostIcon.Value,
                screen.PartSecondIcon.Value
            )
        );
        game.Host.Step(5);
        var row = shop.Node.FindDeep("PaysSplit")!;
        Assert.True(row.ActiveInHierarchy && !shop.Node.FindDeep("PaysWhole")!.ActiveInHierarchy);
        Assert.Empty(TextFit.Overflows(row));
        var button = shop.Node.FindDeep("Buy")!.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        foreach (var part in row.Children)
        {
            var rect = part.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
            Assert.True(button.Contains(rect.Min) && button.Contains(rect.Max), part.Name + " lies off the button");
        }
        game.TapNode(shop.Node, "Buy");
        Assert.Equal((0, 3, energy + 100), (game.Amount(Gems), game.Amount(SeaGlass), game.Amount(Energy)));

        // Twenty gems' worth from three pieces of glass: refused, and nothing is taken.
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        // With 0 gems and 3 pieces of glass the two fall short of 20, so there is no split to show
        // and the button gives the full gem price.
        Assert.Equal((true, "20"), (shop.Screen!.PaysWhole.Value, shop.Screen.CostText.Value));
        game.TapNode(shop.Node, "Buy");
        Assert.Equal("Not enough gems or sea glass", shop.Screen.MessageText);
        Assert.Equal((0, 3, energy + 100), (game.Amount(Gems), game.Amount(SeaGlass), game.Amount(Energy)));
        game.CloseWindows();

        // Gems enough on their own: the price is paid in gems alone and the glass is kept.
        game.Give(Gems, 25);
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        Assert.Equal((true, "20"), (shop.Screen!.PaysWhole.Value, shop.Screen.CostText.Value));
        game.TapNode(shop.Node, "Buy");
        // 25 less 20 leaves 5 gems; glass still at 3 shows that it is drawn on only when gems fall
        // short.
        Assert.Equal((5, 3), (game.Amount(Gems), game.Amount(SeaGlass)));
    }

    // Too few gems and no store to send the player to: the reason floats over the energy shop at once, nothing is
    // taken, and the shop stays for the player to close.
    [Fact]
    public void A_pack_the_player_cannot_pay_for_says_why_in_the_window_and_takes_nothing()
    {
        using var game = TestGame.OnBoard();
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        game.TapNode(game.Popup<UIM2EnergyShopScreenHolder>()!.Node, "Buy");
        game.Give(Gems, 3 - game.Amount(Gems));
        var energy = game.Amount(Energy);
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        var shop = game.Popup<UIM2EnergyShopScreenHolder>()!;

        game.TapNode(shop.Node, "Buy");
        game.Host.Step(3);

        var told = Orvane.UIKit.Animators.UIStandaloneFText.At(shop._messageContainer ?? shop.Node);
        Assert.Equal("Not enough gems or sea glass", told?.Message);
        Assert.Null(game.Window<UIFromConfWindow<Orvane.Game.Payments.Shop.UIBilling>>());
        Assert.Same(shop, game.Popup<UIM2EnergyShopScreenHolder>());
        Assert.Equal((3, energy), (game.Amount(Gems), game.Amount(Energy)));
    }

    [Fact]
    public void Escape_closes_the_shop_and_leaves_the_player_on_the_board()
    {
        using var game = TestGame.OnBoard();
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        Assert.NotNull(game.Popup<UIM2EnergyShopScreenHolder>());

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(30);

        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());
        Assert.NotNull(game.Board);
    }

    /// <summary>
    /// The two cases differ only in whether 10 gems, exactly the price, arrive before the gem shop
    /// closes.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Short_of_gems_the_gem_shop_opens_first_and_the_energy_shop_stays_only_if_the_player_can_now_pay(
        bool boughtGems,
        bool staysOpen
    )
    {
        using var game = TestGame.OnBoard();
        var gemShop = new GemShop();
        game.Factory.Bind<IBillingWindowOpener>(gemShop);
        game.Give(Energy, -game.Amount(Energy));
        game.Tap((3, 1));
        game.TapNode(game.Popup<UIM2EnergyShopScreenHolder>()!.Node, "Buy");
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        var shop = game.Popup<UIM2EnergyShopScreenHolder>()!;

        game.TapNode(shop.Node, "Buy");
        Assert.Equal(1, gemShop.Opened);
        Assert.Equal("Not enough gems or sea glass", shop.Screen!.MessageText);

        if (boughtGems)
            game.Give(Gems, 10);
        // Closing runs the callback the stub was handed; after it the energy shop stays if the
        // price can be paid and closes if not.
        gemShop.Close();
        game.Host.Step(30);
        Assert.Equal(staysOpen, game.Popup<UIM2EnergyShopScreenHolder>() is not null);
        // Still the 50 of the free pack: coming back with enough gems buys nothing by itself.
        Assert.Equal(50, game.Amount(Energy));
    }

    [Fact]
    public void A_video_is_priced_at_the_pack_as_many_steps_on_as_videos_were_watched_and_shows_its_energy()
    {
        using var game = TestGame.OnBoard();
        // A shop made by hand with three packs at 0, 10 and 20 gems, so the prices below do not
        // hang on the game's config.
        var shop = new M2EnergyShop(
            new ConfM2EnergyShop { items = [Pack(50, 0), Pack(100, 10), Pack(100, 20)] },
            new AnyPayment(),
            game.Factory.Get<ITimeProvider>()
        );
        var limits = new WatchedToday();
        var screen = new UIM2EnergyShopScreen(shop, new(), new ConfStockMap { energy = 7 }, limits);
        screen.Initialize(null);
        Assert.Equal((0, "0"), (screen.ComputeAdPrice(), screen.AdRewardText.Value));

        var withVideo = new UIM2EnergyShopScreen(shop, new(), new ConfStockMap { energy = 7 }, limits);
        var widget = new Orvane.Engine.Node("Ad", game.Board!.Node).AddComponent<UIAdPlacementWidget>();
        game.Factory.InjectRecursive(widget.Node);
        withVideo.Initialize(
            null,
            widget,
            new ConfAdPlacementWithReward
            {
                placement_id = EnumAdvertisingPlacementId.EnergyShop,
                rewards = [new() { proto_id = 7, amount = 30 }],
            }
        );
        // The reward's proto_id of 7 equals the energy id in the stock map, so its amount, 30, is
        // the one shown.
        Assert.Equal("30", withVideo.AdRewardText.Value);
        // With no video watched the price is 10, the first one above the free pack. Tuple members
        // are evaluated left to right, so Asked is read after ComputeAdPrice has run.
        Assert.Equal((10, "EnergyShop"), (withVideo.ComputeAdPrice(), limits.Asked));
        limits.Count = 5;
        // Five videos reach past the end of the three packs, and the last price, 20, holds.
        Assert.Equal(20, withVideo.ComputeAdPrice());
    }

    [Fact]
    public void A_gem_price_the_board_cannot_pay_offers_the_gem_shop_and_then_says_why()
    {
        using var game = TestGame.OnBoard();
        var gemShop = new GemShop();
        game.Factory.Bind<IBillingWindowOpener>(gemShop);
        var gem = game.Factory.Get<Orvane.Records.IConfigs>().Find<ConfStockMap>("@item/stock_map")!.crystal;

        game.Board!.M2E!.Notifications.OnM2NotEnoughResource(new ItemAmount { proto_id = gem, amount = 5 });
        game.Host.Step(3);

        Assert.Equal(1, gemShop.Opened);
        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());
        // The stub is not closed in this test, so the message appears without waiting for the gem
        // shop's callback.
        var told = Orvane.UIKit.Animators.UIStandaloneFText.At(game.Board.Node.Find("BoardHud")!)!;
        Assert.Equal("Not enough", told.Message);
    }

    private static ConfM2EnergyShopItem Pack(long energy, long gems) =>
        new()
        {
            item = new() { proto_id = 7, amount = energy },
            price = new() { proto_id = 8, amount = gems },
        };

    /// <summary>
    /// Takes the gem shop's place: counts each opening and holds the callback until the test calls
    /// Close, which lets a test add gems while the shop counts as open.
    /// </summary>
    private sealed class GemShop : IBillingWindowOpener
    {
        /// <summary>
        /// Keeps the latest callback only; it is null until the first opening, and Close then does
        /// nothing.
        /// </summary>
        private Action? _onClose;

        public int Opened { get; private set; }

        public Task<bool> TryShowBillingWindowAsync(bool forced, Action? onClose)
        {
            Opened++;
            _onClose = onClose;
            return Task.FromResult(true);
        }

        public void Close() => _onClose?.Invoke();
    }

    /// <summary>
    /// Accepts every price and spends nothing; the video test that uses it only reads prices.
    /// </summary>
    private sealed class AnyPayment : IM2EnergyShopPayment
    {
        public bool CanSpend(ItemAmount price) => true;

        public bool Buy(ConfM2EnergyShopItem item, int index, bool tutorial) => true;
    }

    /// <summary>
    /// Returns Count for whichever placement is asked about and remembers the last id, so a test
    /// can set the videos watched and see which placement was looked up. The other members give
    /// fixed answers.
    /// </summary>
    private sealed class WatchedToday : IAdLimitService
    {
        public long Count;
        public string Asked = "";

        public long GetPlacementUsageCount(string placementId)
        {
            Asked = placementId;
            return Count;
        }

        public bool IsAllowed(string placementId) => true;

        public bool IsBankAllowed(long amount) => true;

        public void OnPlacementShown(string placementId) { }

        public void OnBankUsed(long amount) { }

        public void ResetAllLimits() { }

        public long IncrementAndGetDailyShowsCount() => 0;

        public int GetPlacementDailyLimit(string placementId) => 0;

        public int GetBankDailyLimit() => 0;

        public uint GetCurrentSegmentProtoId() => 0;
    }
}
