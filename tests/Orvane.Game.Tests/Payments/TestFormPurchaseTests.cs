/*
 * Buys gem packs through the card and store back ends and checks both sides of the payment: what
 * the game grants and records, and what the dev server was asked. A test starts a game on the
 * shared DevServerPurchases fixture, opens the shop, and plays the player on the payment sheets
 * through Answer. It then pumps the game with RunReal until a higher balance, a BillingFailedEvent
 * or a request count shows the outcome. Request counts are compared as absolute numbers, so a test
 * needs a server that has seen no earlier purchase.
 */
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Engine;
using Orvane.Game.Payments;
using Orvane.Game.Payments.Shop;
using Orvane.Game.Payments.TestForms;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

/// <summary>Purchases from the shop through each back end's test form, confirmed by the dev server on loopback.</summary>
[Collection("dev server")]
public sealed class TestFormPurchaseTests : IAsyncLifetime
{
    /// <summary>
    /// The names below repeat the fixture's constants, so the tests count requests under the same
    /// ids the fixture uses.
    /// </summary>
    private const string Gems = DevServerPurchases.Gems;
    private const int CompletePurchase = DevServerPurchases.CompletePurchase;
    private const int CreateCardPayment = DevServerPurchases.CreateCardPayment;
    private const int ValidateCardPayment = DevServerPurchases.ValidateCardPayment;
    /// <summary>
    /// xUnit makes a new instance for each test case and awaits InitializeAsync before the body
    /// runs, so the null is replaced before Server or Start reads it.
    /// </summary>
    private DevServerPurchases _purchases = null!;

    private DevServerHost Server => _purchases.Server;

    public async Task InitializeAsync() => _purchases = await DevServerPurchases.StartAsync();

    public async Task DisposeAsync() => await _purchases.DisposeAsync();

    private TestGame Start(string backend) => _purchases.Start(backend);

    /// <summary>
    /// Needs a game standing in its lobby with a shop that can sell. It returns right after the tap
    /// on Buy, so the caller still has to wait for the sheet or window that follows.
    /// </summary>
    private static void BuyPouch(TestGame game)
    {
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        game.TapNode(shop.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
    }

    /// <summary>
    /// Puts the button before the step, so a test reads in the order the player acts. The result
    /// has to be asserted, since a false means the button was not pressed.
    /// </summary>
    private static bool Answer(TestGame game, string button, TestPaymentStep step) =>
        DevServerPurchases.Answer(game, step, button);

    [Fact]
    public void A_card_payment_runs_its_steps_with_the_server_and_is_granted_once()
    {
        using var game = Start("card");
        // Pins the back end the name selects, so a wrong binding fails here and not later as a
        // sheet that never shows.
        Assert.IsType<Orvane.Game.Payments.Card.YookassaPaymentAPI>(game.Factory.Get<PaymentAPI>());
        // The new game may already hold gems, so the checks compare with this balance and not with
        // zero.
        var before = game.Amount(Gems);

        BuyPouch(game);
        Assert.True(Answer(game, "Pay", TestPaymentStep.CardDetails));
        Assert.True(Answer(game, "Pay", TestPaymentStep.BankConfirmation));
        Assert.True(game.RunReal(() => game.Amount(Gems) > before), string.Join("; ", game.Errors));
        // The completion request is waited for separately because it comes after the grant: gems
        // in the balance do not yet mean the server has been told.
        Assert.True(game.RunReal(() => Server.RequestsOf(CompletePurchase) == 1));
        Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
        // Runs on after the purchase has finished, so that a second grant or a second completion
        // would have time to show before the exact checks below.
        game.Host.Step(120);

        // One pouch is worth 80 gems; a pack granted twice would give before + 160 and fail here.
        Assert.Equal(before + 80, game.Amount(Gems));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(1, Server.RequestsOf(CreateCardPayment));
        // Only a lower bound, because the client may ask about the same payment several times
        // before it is settled.
        Assert.True(Server.RequestsOf(ValidateCardPayment) >= 1);
        // The history entry's id is also the server's key for the payment, so this ties both
        // records to one purchase.
        Assert.Equal(PaymentDesk.Completed, Server.Store.FindPayment(entry.id)!.State);
        // The one-time token never reaches the history.
        Assert.DoesNotContain("test_", entry.ToString());
        // A completed purchase closes the shop, while one that was backed out of leaves it open.
        Assert.Null(game.Window<UIFromConfWindow<UIBilling>>());
    }

    [Fact]
    public void A_card_payment_the_player_backs_out_of_at_the_bank_grants_nothing_and_says_so()
    {
        using var game = Start("card");
        var before = game.Amount(Gems);
        var failed = new List<BillingFailedEvent>();
        // Subscribed before the purchase starts, so a failure raised early is not missed.
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);

        BuyPouch(game);
        Assert.True(Answer(game, "Pay", TestPaymentStep.CardDetails));
        // The card details have gone through by now, so the cancellation meets a payment already
        // past its first step.
        Assert.True(Answer(game, "Cancel", TestPaymentStep.BankConfirmation));
        Assert.True(game.RunReal(() => failed.Count > 0, 30), string.Join("; ", game.Errors));

        Assert.Equal(before, game.Amount(Gems));
        Assert.Equal(EnumBillingPaymentResult.Cancelled, failed[0].Request.Result);
        Assert.Equal(0, Server.RequestsOf(CompletePurchase));
        // The failure window gets a wait of its own, as it may open some frames after the event.
        Assert.True(
            game.RunReal(() => game.Window<UIFromConfWindow<Orvane.Game.Payments.UIBillingFailed>>() is not null, 5)
        );
    }

    // Every way of backing out of a purchase: the buttons and the back key on each sheet, and closing the e-mail
    // window the card path asks first.
    [Theory]
    [InlineData("card", "card form", "Cancel")]
    [InlineData("card", "card form", "Escape")]
    [InlineData("card", "bank", "Cancel")]
    [InlineData("card", "bank", "Escape")]
    [InlineData("card", "e-mail", "Escape")]
    [InlineData("store", "store", "Cancel")]
    [InlineData("store", "store", "Escape")]
    public void A_purchase_backed_out_of_anywhere_grants_nothing_closes_the_payment_and_leaves_the_shop_open(
        string backend,
        string where,
        string how
    )
    {
        // Only the e-mail case starts without an address, which makes the card path ask for one
        // first. With an address given, the card form is the first thing the player meets.
        using var game = _purchases.Start(backend, email: where == "e-mail" ? null : "player@example.com");
        var before = game.Amount(Gems);
        var failed = new List<BillingFailedEvent>();
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);

        BuyPouch(game);
        // The bank sheet can be reached only by paying on the card form first.
        if (where == "bank")
            Assert.True(Answer(game, "Pay", TestPaymentStep.CardDetails));
        // The e-mail window is not a payment step, so it is looked for among the UI's windows
        // instead of through Sheet.
        if (where == "e-mail")
            Assert.True(game.RunReal(() => EmailWindowOpen(game)), string.Join("; ", game.Errors));
        else
        {
            // The card form is the default arm. For example "bank" with "Escape" waits for the
            // BankConfirmation sheet, and the key is pressed further down.
            var step = where switch
            {
                "store" => TestPaymentStep.StorePurchase,
                "bank" => TestPaymentStep.BankConfirmation,
                _ => TestPaymentStep.CardDetails,
            };
            if (how == "Cancel")
                Assert.True(Answer(game, "Cancel", step));
            else
                Assert.True(game.RunReal(() => DevServerPurchases.Sheet(game, step) is not null, 60));
        }
        if (how == "Escape")
        {
            // Until now the sheet is only known to exist, so the game runs on a little before the
            // key is pressed.
            game.Host.Step(30);
            game.Host.Press(Key.Escape);
        }
        Assert.True(game.RunReal(() => failed.Count > 0, 30), string.Join("; ", game.Errors));
        // Gives a late grant or completion time to appear; without it the checks for nothing would
        // pass too early.
        game.Host.Step(120);

        Assert.Equal(EnumBillingPaymentResult.Cancelled, failed[0].Request.Result);
        Assert.Equal(before, game.Amount(Gems));
        Assert.Equal(0, Server.RequestsOf(CompletePurchase));
        // Neither the back end nor billing may still hold the payment, or the next purchase would
        // find them busy.
        Assert.False(game.Factory.Get<PaymentAPI>().IsRunningBackgroundJob());
        Assert.False(game.Factory.Get<Billing>().IsBusy());
        Assert.NotNull(game.Window<UIFromConfWindow<UIBilling>>());
    }

    [Fact]
    public void Without_the_servers_developer_token_the_test_store_is_not_offered_and_a_purchase_says_it_is_not_available()
    {
        using var game = _purchases.StartUnready("store", developerToken: "");
        // Billing finishes initializing even when it has nothing to sell with, so this wait ends
        // and the shop can be opened to show its NoStore part.
        Assert.True(game.RunReal(() => game.Factory.Get<Billing>().IsInitialized()), string.Join("; ", game.Errors));
        var failed = new List<BillingFailedEvent>();
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);

        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        game.Host.Step(60);
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        Assert.True(shop.Visuals!.Find("Sheet/NoStore")!.ActiveSelf);
        Assert.False(shop.Visuals!.Find("Sheet/Gems")!.ActiveSelf);
        // A pack sold elsewhere than the shop asks nothing and is refused as not available, not declined.
        game.Factory.Get<Billing>().Purchase(game.Factory.Get<OffersStore>().AllOffers.First().SKU);
        Assert.True(game.RunReal(() => failed.Count > 0, 30), string.Join("; ", game.Errors));

        Assert.Equal(EnumBillingPaymentResult.ErrDisabled, failed[0].Request.Result);
        Assert.Null(DevServerPurchases.Sheet(game, TestPaymentStep.StorePurchase));
        // Both phrases are looked for in the same error, so the log must name the setting together
        // with its consequence.
        Assert.Contains(game.Errors, e =>
            e.Contains("SERVER_DEVELOPER_TOKEN") && e.Contains("purchases are not available")
        );
    }

    /// <summary>
    /// A window counts only when it is open, has finished its transition and carries a
    /// UIEmailRequest in its visuals; one without visuals yields null and is passed over.
    /// </summary>
    private static bool EmailWindowOpen(TestGame game) =>
        game
            .Factory.Get<Orvane.UIKit.Windows.UI>()
            .Windows.Any(w =>
                w.State == Orvane.UIKit.Windows.UIWindowState.Open
                && !w.IsInTransition()
                && w.Wnd.Visuals?.GetComponentInChildren<Orvane.Game.Email.UIEmailRequest>() is not null
            );

    [Fact]
    public void A_store_payment_is_confirmed_by_the_servers_pending_and_completed_once()
    {
        using var game = Start("store");
        Assert.IsType<Orvane.Game.Payments.Store.RuStorePaymentAPI>(game.Factory.Get<PaymentAPI>());
        var before = game.Amount(Gems);

        BuyPouch(game);
        Assert.True(Answer(game, "Pay", TestPaymentStep.StorePurchase));
        Assert.True(game.RunReal(() => game.Amount(Gems) > before, 60), string.Join("; ", game.Errors));
        Assert.True(game.RunReal(() => Server.RequestsOf(CompletePurchase) == 1));
        Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
        // As with the card, a repeated grant or completion gets time to show before the exact
        // checks.
        game.Host.Step(120);

        Assert.Equal(before + 80, game.Amount(Gems));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(PaymentDesk.Completed, Server.Store.FindPayment(entry.id)!.State);
    }

    // A purchase whose grant the game could not keep is left unfinished with the server for a later start; the store
    // has done its part all the same, and the shop goes on selling: the next pack is paid, granted and finished.
    [Fact]
    public void A_store_purchase_left_open_for_its_unwritten_grant_lets_the_next_one_through()
    {
        using var game = Start("store");
        var before = game.Amount(Gems);
        var save = game.Factory.Get<Orvane.Game.Saves.CustomSaveController>();
        // Turned off before the purchase, so the gems reach the balance in memory but cannot be
        // written, which is what holds the completion back.
        save.AllowSaving(false);
        BuyPouch(game);
        Assert.True(Answer(game, "Pay", TestPaymentStep.StorePurchase));
        Assert.True(game.RunReal(() => game.Amount(Gems) > before, 60), string.Join("; ", game.Errors));
        game.Host.Step(60);
        save.AllowSaving(true);
        // The gems are granted and still no completion was sent: the server is told only about a
        // grant the save has kept.
        Assert.Equal(0, Server.RequestsOf(CompletePurchase));

        // The shop is still open, so the pack is tapped directly; BuyPouch would go through the
        // lobby's counter first.
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        game.TapNode(shop.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
        Assert.True(Answer(game, "Pay", TestPaymentStep.StorePurchase), "the second purchase found the store busy");
        // Two pouches of 80 make 160, so the first grant was neither lost nor repeated.
        Assert.True(game.RunReal(() => game.Amount(Gems) == before + 160, 60), string.Join("; ", game.Errors));
        // The single completion belongs to the second purchase; the first stays open.
        Assert.True(game.RunReal(() => Server.RequestsOf(CompletePurchase) == 1));
        Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
        // Sorting by the enum's value makes the check independent of the history's order. The
        // Verified entry is the purchase whose grant was not written.
        Assert.Equal(
            [EnumClientPaymentStatus.Complete, EnumClientPaymentStatus.Verified],
            game.Factory.Get<PaymentsHistory>().GetHistory().Select(e => e.status).Order()
        );
    }

    [Fact]
    public void A_store_purchase_the_player_cancels_grants_nothing_and_reaches_no_server_completion()
    {
        using var game = Start("store");
        var before = game.Amount(Gems);
        var failed = new List<BillingFailedEvent>();
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);

        BuyPouch(game);
        Assert.True(Answer(game, "Cancel", TestPaymentStep.StorePurchase));
        Assert.True(game.RunReal(() => failed.Count > 0, 30), string.Join("; ", game.Errors));

        Assert.Equal(EnumBillingPaymentResult.Cancelled, failed[0].Request.Result);
        Assert.Equal(before, game.Amount(Gems));
        Assert.Equal(0, Server.RequestsOf(CompletePurchase));
    }
}
