/*
 * Checks where the reward of a completed purchase appears: in the game's own reward window, or
 * held back by a lobby component that sells the bought goods group. A test completes a purchase
 * through the test store, or fires BillingSuccessEvent itself to control the timing, then steps
 * the host and reads the rewards listed in RewardsWindow. A seller has to be attached before the
 * purchase, since it takes part as the purchase completes.
 */
using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Game.Rewards;
using Orvane.Game.UIComponents;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

public sealed class PurchaseRewardTests
{
    private const string Pouch = "tirra.gems.pouch";

    /// <summary>
    /// Waits up to the limit of 300 for the window, then insists on exactly one reward in it, so a
    /// doubled or split reward fails here. The pair lets a test compare item and amount in one
    /// assertion.
    /// </summary>
    private static (uint Gem, long Amount) Shown(TestGame game)
    {
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 300);
        var reward = Assert.Single(Assert.IsType<RewardsWindow>(game.Window<RewardsWindow>()).Rewards.Value);
        return (reward.ProtoId, reward.Amount);
    }

    /// <summary>A purchase handler on the lobby's own window, selling the given goods group.</summary>
    private static BillingRewardHandler Seller(TestGame game, EnumBillingGoodsGroup group, bool autoShow)
    {
        // The group and autoShow are set before any purchase is made, because they decide whether
        // the handler takes it and whether it shows it at once.
        var handler = game.Lobby!.Node.AddComponent<BillingRewardHandler>();
        handler._billingGroups = [group];
        handler._autoShow = autoShow;
        // Injecting the whole lobby again would rebind its views; the handler needs only the container.
        typeof(BillingRewardHandler)
            .GetField("_factory", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(handler, game.Factory);
        return handler;
    }

    private static uint Gem(TestGame game) => game.Factory.Get<IConfigs>().Get<ConfBase>("@item/stocks/gem").id;

    /// <summary>
    /// Read from the offer table, so the tests still pick matching and differing groups if the
    /// pouch moves to another group.
    /// </summary>
    private static EnumBillingGoodsGroup PouchGroup(TestGame game) =>
        game.Factory.Get<Orvane.IAP.Billing>().Offers.OffersBySKU[Pouch].Group;

    [Fact]
    public void A_purchase_no_window_takes_is_shown_in_the_game_reward_window()
    {
        using var game = TestGame.NewDeveloper();
        var gem = Gem(game);

        game.BuyOnTestStore(Pouch);

        Assert.Equal((gem, 80L), Shown(game));
    }

    [Fact]
    public void A_window_selling_the_goods_takes_the_purchase_and_shows_it_when_it_chooses()
    {
        using var game = TestGame.NewDeveloper();
        var handler = Seller(game, PouchGroup(game), autoShow: false);

        game.BuyOnTestStore(Pouch);
        // Gives a window ample time to open, so the null check below shows that the reward is
        // being held and is not merely late.
        game.Host.Step(120);
        Assert.Null(game.Window<RewardsWindow>());

        handler.ShowBillingSuccessEvent();
        Assert.Equal((Gem(game), 80L), Shown(game));
    }

    [Fact]
    public void A_window_selling_other_goods_leaves_the_purchase_to_the_game()
    {
        using var game = TestGame.NewDeveloper();
        // Chooses a group that is sure to differ from the pouch's: BankPacks if the pouch is in
        // StarterPack, StarterPack otherwise.
        var other =
            PouchGroup(game) == EnumBillingGoodsGroup.StarterPack
                ? EnumBillingGoodsGroup.BankPacks
                : EnumBillingGoodsGroup.StarterPack;
        Seller(game, other, autoShow: true);

        game.BuyOnTestStore(Pouch);

        Assert.Equal((Gem(game), 80L), Shown(game));
    }

    [Fact]
    public void Two_purchases_completed_before_the_reward_window_opens_are_both_shown_in_it()
    {
        using var game = TestGame.NewDeveloper();
        var offer = game.Factory.Get<Orvane.IAP.Billing>().Offers.OffersBySKU[Pouch];
        // Two payments completing in one frame, as two recovered at start do: the queue holds one reward window.
        EventBus.Fire(new BillingSuccessEvent(new Orvane.IAP.PurchaseRequest { SKU = Pouch, Offer = offer }));
        EventBus.Fire(new BillingSuccessEvent(new Orvane.IAP.PurchaseRequest { SKU = Pouch, Offer = offer }));

        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 300);
        var shown = Assert.IsType<RewardsWindow>(game.Window<RewardsWindow>()).Rewards.Value;
        // Summed rather than read through Shown, so 80 + 80 = 160 holds whether the window merges
        // the two purchases into one line or lists them apart.
        Assert.Equal(160L, shown.Where(r => r.ProtoId == Gem(game)).Sum(r => r.Amount));

        // Once that window is up, a later purchase queues a window of its own.
        game.CloseWindows();
        // Lets the closed window go before the next event; the single 80 expected afterwards
        // proves that nothing of the earlier 160 is carried over.
        game.Host.Step(30);
        EventBus.Fire(new BillingSuccessEvent(new Orvane.IAP.PurchaseRequest { SKU = Pouch, Offer = offer }));
        Assert.Equal((Gem(game), 80L), Shown(game));
    }

    // A purchase completed while its window must wait (behind another, say) as the player leaves the board is shown in
    // the town, not paid without a word.
    [Fact]
    public void A_reward_window_dropped_as_the_player_leaves_the_board_shows_in_the_town()
    {
        using var game = TestGame.OnBoard();
        var offer = game.Factory.Get<Orvane.IAP.Billing>().Offers.OffersBySKU[Pouch];
        var scheduler = game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        // Holding the scheduler before the event keeps the reward window waiting, which the null
        // check confirms while the player is still on the board.
        scheduler.Hold = true;
        EventBus.Fire(new BillingSuccessEvent(new Orvane.IAP.PurchaseRequest { SKU = Pouch, Offer = offer }));
        game.Host.Step(5);
        Assert.Null(game.Window<RewardsWindow>());
        // The player goes home while the hold is still on; released earlier, the window could open
        // on the board and the drop would not be exercised.
        game.Home();
        scheduler.Hold = false;

        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 600);
        Assert.NotNull(game.Lobby);
        var shown = game.Window<RewardsWindow>()!.Rewards.Value;
        Assert.Equal(80L, shown.Where(r => r.ProtoId == Gem(game)).Sum(r => r.Amount));
    }
}
