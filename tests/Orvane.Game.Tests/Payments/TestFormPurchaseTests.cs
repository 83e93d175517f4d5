using Orvane.Core;
using Orvane.DevServer;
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
    private const string Gems = DevServerPurchases.Gems;
    private const int CompletePurchase = DevServerPurchases.CompletePurchase;
    private const int CreateCardPayment = DevServerPurchases.CreateCardPayment;
    private const int ValidateCardPayment = DevServerPurchases.ValidateCardPayment;
    private DevServerPurchases _purchases = null!;

    private DevServerHost Server => _purchases.Server;

    public async Task InitializeAsync() => _purchases = await DevServerPurchases.StartAsync();

    public async Task DisposeAsync() => await _purchases.DisposeAsync();

    private TestGame Start(string backend) => _purchases.Start(backend);

    private static void BuyPouch(TestGame game)
    {
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        game.TapNode(shop.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
    }

    private static bool Answer(TestGame game, string button, TestPaymentStep step) =>
        DevServerPurchases.Answer(game, step, button);

    [Fact]
    public void A_card_payment_runs_its_steps_with_the_server_and_is_granted_once()
    {
        using var game = Start("card");
        Assert.IsType<Orvane.Game.Payments.Card.YookassaPaymentAPI>(game.Factory.Get<PaymentAPI>());
        var before = game.Amount(Gems);

        BuyPouch(game);
        Assert.True(Answer(game, "Pay", TestPaymentStep.CardDetails));
        Assert.True(Answer(game, "Pay", TestPaymentStep.BankConfirmation));
        Assert.True(game.RunReal(() => game.Amount(Gems) > before), string.Join("; ", game.Errors));
        Assert.True(game.RunReal(() => Server.RequestsOf(CompletePurchase) == 1));
        Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
        game.Host.Step(120);

        Assert.Equal(before + 80, game.Amount(Gems));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(1, Server.RequestsOf(CreateCardPayment));
        Assert.True(Server.RequestsOf(ValidateCardPayment) >= 1);
        Assert.Equal(PaymentDesk.Completed, Server.Store.FindPayment(entry.id)!.State);
        // The one-time token never reaches the history.
        Assert.DoesNotContain("test_", entry.ToString());
        Assert.Null(game.Window<UIFromConfWindow<UIBilling>>());
    }

    [Fact]
    public void A_card_payment_the_player_backs_out_of_at_the_bank_grants_nothing_and_says_so()
    {
        using var game = Start("card");
        var before = game.Amount(Gems);
        var failed = new List<BillingFailedEvent>();
        EventBus.Subscribe<BillingFailedEvent>(failed.Add);

        BuyPouch(game);
        Assert.True(Answer(game, "Pay", TestPaymentStep.CardDetails));
        Assert.True(Answer(game, "Cancel", TestPaymentStep.BankConfirmation));
        Assert.True(game.RunReal(() => failed.Count > 0, 30), string.Join("; ", game.Errors));

        Assert.Equal(before, game.Amount(Gems));
        Assert.Equal(EnumBillingPaymentResult.Cancelled, failed[0].Request.Result);
        Assert.Equal(0, Server.RequestsOf(CompletePurchase));
        Assert.True(
            game.RunReal(() => game.Window<UIFromConfWindow<Orvane.Game.Payments.UIBillingFailed>>() is not null, 5)
        );
    }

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
        game.Host.Step(120);

        Assert.Equal(before + 80, game.Amount(Gems));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(PaymentDesk.Completed, Server.Store.FindPayment(entry.id)!.State);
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
