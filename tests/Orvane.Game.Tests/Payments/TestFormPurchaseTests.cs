using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Email;
using Orvane.Game.Payments;
using Orvane.Game.Payments.Shop;
using Orvane.Game.Payments.TestForms;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

/// <summary>Purchases from the shop through each back end's test form, confirmed by the dev server on loopback.</summary>
[Collection("dev server")]
public sealed class TestFormPurchaseTests : IAsyncLifetime
{
    private const string Gems = "@item/stocks/gem";
    private const int CompletePurchase = 121;
    private const int CreateCardPayment = 300;
    private const int ValidateCardPayment = 301;
    private readonly string _root = Directory.CreateTempSubdirectory("tirra-test-forms-").FullName;
    private DevServerHost _server = null!;

    public async Task InitializeAsync() =>
        _server = await DevServerHost.StartAsync(Path.Combine(_root, "server.db"), 0, quiet: true);

    public async Task DisposeAsync()
    {
        SettingsLoader.RestoreDefaults();
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    private TestGame Start(string backend)
    {
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "SERVER_USE=true",
                    "SERVER_GATEWAY=" + _server.Gateway,
                    "PAYMENT_TEST_BACKEND=" + backend,
                    "SERVER_DEVELOPER_TOKEN=" + _server.DeveloperToken,
                ],
            }
        );
        var game = TestGame.NewDeveloper();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        game.Factory.Get<IEmailProvider>().RegisterNewEmail(EnumEmailSource.ManualInput, "player@example.com");
        Assert.True(game.RunReal(() => game.Factory.Get<Orvane.IAP.Billing>().IsReady()));
        return game;
    }

    private static void BuyPouch(TestGame game)
    {
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        game.TapNode(shop.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
    }

    // Waits for the sheet of the step, checks that it says it is a test, and presses one of its buttons.
    private static bool Answer(TestGame game, string button, TestPaymentStep step)
    {
        var title = step switch
        {
            TestPaymentStep.StorePurchase => "Test store",
            TestPaymentStep.CardDetails => "Test card form",
            _ => "Test bank confirmation",
        };
        if (!game.RunReal(() => Sheet(game, title) is not null, 20))
            return false;
        game.Host.Step(30);
        var sheet = Sheet(game, title)!;
        Assert.Equal("TEST", sheet.Model!.TextMark.Value);
        game.TapNode(sheet.Node, "Sheet/Buttons/" + button);
        return true;
    }

    private static UITestPaymentSheet? Sheet(TestGame game, string title) =>
        game.Live<UITestPaymentSheet>()
            .FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model?.TextTitle.Value == title);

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
        Assert.True(game.RunReal(() => _server.RequestsOf(CompletePurchase) == 1));
        game.Host.Step(120);

        Assert.Equal(before + 80, game.Amount(Gems));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(1, _server.RequestsOf(CreateCardPayment));
        Assert.True(_server.RequestsOf(ValidateCardPayment) >= 1);
        Assert.Equal(PaymentDesk.Completed, _server.Store.FindPayment(entry.id)!.State);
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
        Assert.Equal(0, _server.RequestsOf(CompletePurchase));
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
        Assert.True(game.RunReal(() => _server.RequestsOf(CompletePurchase) == 1));
        game.Host.Step(120);

        Assert.Equal(before + 80, game.Amount(Gems));
        var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(PaymentDesk.Completed, _server.Store.FindPayment(entry.id)!.State);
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
        Assert.Equal(0, _server.RequestsOf(CompletePurchase));
    }
}
