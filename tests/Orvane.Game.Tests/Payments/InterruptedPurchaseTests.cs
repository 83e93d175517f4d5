using System.Text.Json;
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Payments;
using Orvane.Game.Payments.Shop;
using Orvane.Game.Payments.TestForms;
using Orvane.Game.Pendings;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Payments;

/// <summary>
/// Purchases that the game is killed in the middle of, at every step of the card flow, and a server whose answers
/// are lost, come twice or cannot settle a payment yet: the player pays once, receives the goods once, and the
/// history holds the payment once.
/// </summary>
[Collection("dev server")]
public sealed class InterruptedPurchaseTests : IAsyncLifetime
{
    private const string Gems = DevServerPurchases.Gems;
    private const int PouchGems = 80;
    private DevServerPurchases _purchases = null!;

    private DevServerHost Server => _purchases.Server;

    public async Task InitializeAsync() => _purchases = await DevServerPurchases.StartAsync();

    public async Task DisposeAsync() => await _purchases.DisposeAsync();

    private static void BuyPouch(TestGame game)
    {
        game.CloseWindows();
        game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
        var shop = game.Window<UIFromConfWindow<UIBilling>>()!;
        game.TapNode(shop.Visuals!, "Sheet/Gems/Offers/Row/Pouch/Buy");
    }

    private StoredPayment LastPayment(string state) =>
        Server.Store.FindPayment(LastPaymentId()) is { } p && p.State == state
            ? p
            : throw new Xunit.Sdk.XunitException("the last payment is not " + state);

    private ulong LastPaymentId()
    {
        for (ulong id = 1; ; id++)
            if (Server.Store.FindPayment(id + 1) is null)
                return Server.Store.FindPayment(id) is null ? 0 : id;
    }

    private static Orvane.UIKit.Windows.UI.ActiveWindow? EmailWindow(TestGame game) =>
        game
            .Factory.Get<Orvane.UIKit.Windows.UI>()
            .Windows.FirstOrDefault(w =>
                w.State == Orvane.UIKit.Windows.UIWindowState.Open
                && w.Wnd.Visuals?.GetComponentInChildren<Orvane.Game.Email.UIEmailRequest>() is not null
            );

    // The player types the address into the e-mail window by taps and keys, once it has opened, and confirms it.
    private static void TypeEmail(TestGame game, string email)
    {
        Assert.True(game.RunReal(() => EmailWindow(game) is { } w && !w.IsInTransition()));
        var window = EmailWindow(game)!.Wnd.Visuals!;
        game.TapNode(window, "Sheet/Body/Email");
        game.Host.World.Input.FeedText(email);
        game.Host.Step(2);
        game.TapNode(window, "Sheet/Body/Confirm");
    }

    // The player answers the bank's page outside the game, as in a browser left open while the game died.
    private void PayOnTheBanksPage(StoredPayment payment) =>
        Assert.True(Server.Payments.Confirm(payment.Id, payment.ConfirmKey, paid: true));

    private static List<DataClientPayment> Completed(TestGame game) =>
        [
            .. game
                .Factory.Get<PaymentsHistory>()
                .GetHistory()
                .Where(e => e.status == EnumClientPaymentStatus.Complete && e.result == EnumBillingPaymentResult.OK),
        ];

    // Where a purchase that should have been completed stands: the server's count of completions, the stored receipt,
    // the history and the game's errors.
    private string Where(TestGame game, StoredPayment payment) =>
        string.Format(
            "completions asked: {0}; receipt: {1}; history: {2}; errors: {3}",
            Server.RequestsOf(DevServerPurchases.CompletePurchase),
            Orvane.Game.Payments.Card.YookassaReceipt.Load(payment.Id)?.Status.ToString() ?? "none",
            string.Join(", ", game.Factory.Get<PaymentsHistory>().GetHistory().Select(e => e.id + " " + e.status)),
            string.Join("; ", game.Errors)
        );

    private static Orvane.Game.Agreement.AgreementViewModelHolder? Terms(TestGame game) =>
        game.Live<Orvane.Game.Agreement.AgreementViewModelHolder>().FirstOrDefault();

    // Real seconds in which a late answer or a queued recovery would have come.
    private static void Idle(TestGame game, double seconds) => game.RunReal(() => false, seconds);

    // A server call's retries pass in moments on this clock.
    private static void WithFastRetries(Action body)
    {
        var time = RpcPolicies.Time;
        RpcPolicies.Time = new FastTime();
        try
        {
            body();
        }
        finally
        {
            RpcPolicies.Time = time;
        }
    }

    // A new game that buys the pouch through the back end while every answer to a call of the code, that many times,
    // is garbage.
    private TestGame BuyWithGarbage(string backend, int code, int times, out long before)
    {
        var game = _purchases.Start(backend);
        before = game.Amount(Gems);
        Server.Faults.Add(Fault.Garbage, times: times, onlyCode: code);
        BuyPouch(game);
        Assert.True(DevServerPurchases.Pay(game, backend, "Pay"));
        return game;
    }

    public enum Step
    {
        Email,
        Tokenising,
        Invoicing,
        Confirming,
        Verifying,
    }

    public enum Stop
    {
        Killed,
        Quit,

        // The game layer is built again inside the running process, whose frames go on.
        Relaunched,
    }

    [Theory]
    [InlineData(Step.Email, Stop.Killed)]
    [InlineData(Step.Tokenising, Stop.Killed)]
    [InlineData(Step.Invoicing, Stop.Killed)]
    [InlineData(Step.Confirming, Stop.Killed)]
    [InlineData(Step.Verifying, Stop.Killed)]
    [InlineData(Step.Invoicing, Stop.Quit)]
    [InlineData(Step.Confirming, Stop.Quit)]
    [InlineData(Step.Verifying, Stop.Quit)]
    [InlineData(Step.Confirming, Stop.Relaunched)]
    public void A_card_purchase_killed_or_quit_at_a_step_is_paid_once_and_granted_once_after_the_restart(
        Step step,
        Stop stop
    )
    {
        using var game = _purchases.Start("card", email: step == Step.Email ? null : "player@example.com");
        var before = game.Amount(Gems);
        BuyPouch(game);
        switch (step)
        {
            case Step.Email:
                // The payment is registered and the game asks for the player's address when it dies.
                Assert.True(game.RunReal(() => EmailWindow(game) is { Wnd.Visuals.ActiveInHierarchy: true }));
                game.Host.Step(30);
                break;
            case Step.Tokenising:
                // The payment is registered and the card form is open when the game dies.
                Assert.True(game.RunReal(() => DevServerPurchases.Sheet(game, TestPaymentStep.CardDetails) != null));
                break;
            case Step.Invoicing:
                // The server makes the invoice, but its answer is lost with the game.
                Server.Faults.Add(Fault.AnswerLost, onlyCode: DevServerPurchases.CreateCardPayment);
                Assert.True(DevServerPurchases.Answer(game, TestPaymentStep.CardDetails, "Pay"));
                Assert.True(
                    game.RunReal(() => Server.Store.FindPayment(LastPaymentId())?.State == PaymentDesk.Invoiced)
                );
                break;
            case Step.Confirming:
                Assert.True(DevServerPurchases.Answer(game, TestPaymentStep.CardDetails, "Pay"));
                Assert.True(
                    game.RunReal(() => DevServerPurchases.Sheet(game, TestPaymentStep.BankConfirmation) != null)
                );
                break;
            case Step.Verifying:
                // The server says paid, but the answer is lost with the game.
                Server.Faults.Add(Fault.AnswerLost, onlyCode: DevServerPurchases.ValidateCardPayment);
                Assert.True(DevServerPurchases.Pay(game, "card", "Pay"));
                Assert.True(game.RunReal(() => Server.RequestsOf(DevServerPurchases.ValidateCardPayment) >= 1));
                break;
        }
        var paymentId = LastPaymentId();
        Assert.NotEqual(0UL, paymentId);
        Assert.Equal(before, game.Amount(Gems));

        switch (stop)
        {
            case Stop.Killed:
                game.KillAndStart();
                break;
            case Stop.Quit:
                game.Restart(toBoard: false);
                break;
            case Stop.Relaunched:
                game.RestartLayer();
                break;
        }
        // The bank's sheet that the game closed as it went down answered nothing for the player.
        if (step == Step.Confirming)
            Idle(game, 2);
        if (step is Step.Invoicing or Step.Confirming)
            PayOnTheBanksPage(LastPayment(PaymentDesk.Invoiced));
        DevServerPurchases.Ready(game);

        if (step is Step.Email or Step.Tokenising)
        {
            // Nothing was paid: nothing is granted, and the player can buy again.
            game.Host.Step(120);
            Assert.Equal(before, game.Amount(Gems));
            Assert.Empty(Completed(game));
            Assert.Equal(PaymentDesk.Created, Server.Store.FindPayment(paymentId)!.State);
            BuyPouch(game);
            if (step == Step.Email)
                TypeEmail(game, "mae@tirra.game");
            Assert.True(DevServerPurchases.Pay(game, "card", "Pay"));
            paymentId = LastPaymentId();
        }
        Assert.True(
            game.RunReal(() => Server.Store.FindPayment(paymentId)!.State == PaymentDesk.Completed, 90),
            string.Join("; ", game.Errors)
        );
        Assert.True(game.RunReal(() => game.Amount(Gems) > before, 30));
        Assert.True(DevServerPurchases.Finished(game), Where(game, Server.Store.FindPayment(paymentId)!));
        game.Host.Step(120);

        Assert.Equal(before + PouchGems, game.Amount(Gems));
        var entry = Assert.Single(Completed(game));
        Assert.Equal(paymentId, entry.id);
        Assert.Equal(1, Server.RequestsOf(DevServerPurchases.CompletePurchase));

        // Another restart finds the purchase done and grants nothing more.
        game.Restart(toBoard: false);
        DevServerPurchases.Ready(game);
        game.Host.Step(240);
        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(paymentId, Assert.Single(Completed(game)).id);
    }

    // The player pays on the bank's page while the game is gone, and the game comes back as a fresh install of the
    // same device: the receipt it kept is lost with its files, and only the server knows the payment. It waits there
    // for the player and is delivered once.
    [Fact]
    public void A_card_payment_paid_at_the_bank_while_the_game_is_reinstalled_is_delivered_once_from_the_server()
    {
        using var game = _purchases.Start("card");
        var before = game.Amount(Gems);
        BuyPouch(game);
        Assert.True(DevServerPurchases.Answer(game, TestPaymentStep.CardDetails, "Pay"));
        Assert.True(game.RunReal(() => DevServerPurchases.Sheet(game, TestPaymentStep.BankConfirmation) != null));
        var payment = LastPayment(PaymentDesk.Invoiced);

        PayOnTheBanksPage(payment);
        var held = Assert.Single(Server.Store.OpenPendings(payment.PlayerId)).Id;
        game.KillAndReinstall();
        // A fresh install asks for the terms again, once its start is over; the player accepts them when they come.
        Orvane.Game.Agreement.AgreementViewModelHolder? accepted = null;
        Assert.True(
            game.RunReal(() =>
            {
                if (Terms(game) is { Node.ActiveInHierarchy: true } terms && terms != accepted)
                {
                    game.Host.Step(30);
                    game.TapNode(terms.Node, "Accept");
                    accepted = terms;
                }
                return game.Factory.Get<GameServerHub>().IsStartupCompleted
                    && game.Factory.Get<Orvane.IAP.Billing>().IsReady();
            }),
            Where(game, payment)
        );
        Assert.Null(Orvane.Game.Payments.Card.YookassaReceipt.Load(payment.Id));
        Assert.True(
            game.RunReal(() => Server.Store.FindPayment(payment.Id)!.State == PaymentDesk.Completed, 90),
            Where(game, payment)
        );
        Assert.True(DevServerPurchases.Finished(game), Where(game, payment));
        for (var i = 0; i < 2; i++)
        {
            var sync = game.Factory.Get<IPendingsService>().ForceSync();
            Assert.True(game.RunReal(() => sync.IsCompleted, 30));
            Idle(game, 2);
        }

        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(payment.Id, Assert.Single(Completed(game)).id);
        Assert.Empty(Server.Store.OpenPendings(payment.PlayerId));
        Assert.Equal(1, Server.RequestsOf(DevServerPurchases.CompletePurchase));

        // The server hands the payment out again, as one whose acknowledgement was lost: nothing is granted again.
        Server.Store.Redeliver(held);
        for (var i = 0; i < 2; i++)
        {
            var sync = game.Factory.Get<IPendingsService>().ForceSync();
            Assert.True(game.RunReal(() => sync.IsCompleted, 30));
            Idle(game, 2);
        }
        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(payment.Id, Assert.Single(Completed(game)).id);
        Assert.Empty(Server.Store.OpenPendings(payment.PlayerId));

        // A later start finds it delivered.
        game.Restart(toBoard: false);
        DevServerPurchases.Ready(game);
        game.Host.Step(120);
        Idle(game, 2);
        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(1, Server.RequestsOf(DevServerPurchases.CompletePurchase));
    }

    [Fact]
    public void A_card_purchase_killed_after_the_grant_while_its_completion_is_unanswered_is_not_granted_again()
    {
        using var game = _purchases.Start("card");
        var before = game.Amount(Gems);
        Server.Faults.Add(Fault.AnswerLost, onlyCode: DevServerPurchases.CompletePurchase);
        BuyPouch(game);
        Assert.True(DevServerPurchases.Pay(game, "card", "Pay"));
        Assert.True(game.RunReal(() => Server.RequestsOf(DevServerPurchases.CompletePurchase) == 1));
        Assert.Equal(before + PouchGems, game.Amount(Gems));

        game.KillAndStart();
        DevServerPurchases.Ready(game);
        game.Host.Step(240);
        Idle(game, 3);

        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(PaymentDesk.Completed, LastPayment(PaymentDesk.Completed).State);
        Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
    }

    // Every try of the completion fails: the payment stays paid on the server, and a card receipt waits to be
    // completed. The next start (and, for the store, the server's pending that presents the payment again) asks again
    // and completes it, and nothing is granted a second time.
    [Theory]
    [InlineData("card")]
    [InlineData("store")]
    public void A_completion_that_fails_through_all_its_tries_is_asked_for_again_at_the_next_start(string backend) =>
        WithFastRetries(() =>
        {
            using var game = BuyWithGarbage(backend, DevServerPurchases.CompletePurchase, 6, out var before);
            Assert.True(game.RunReal(() => Server.RequestsOf(DevServerPurchases.CompletePurchase) == 6, 60));
            Idle(game, 1);
            var payment = LastPayment(PaymentDesk.Paid);
            Assert.Equal(before + PouchGems, game.Amount(Gems));
            if (backend == "card")
                Assert.Equal(
                    Orvane.Game.Payments.Card.YookassaReceiptStatus.Consuming,
                    Orvane.Game.Payments.Card.YookassaReceipt.Load(payment.Id)?.Status
                );

            game.Restart(toBoard: false);
            DevServerPurchases.Ready(game);
            if (backend == "store")
            {
                var sync = game.Factory.Get<IPendingsService>().ForceSync();
                Assert.True(game.RunReal(() => sync.IsCompleted, 30));
            }
            Assert.True(
                game.RunReal(() => Server.Store.FindPayment(payment.Id)!.State == PaymentDesk.Completed, 60),
                Where(game, payment)
            );
            Assert.True(DevServerPurchases.Finished(game), Where(game, payment));
            game.Host.Step(120);
            Idle(game, 2);
            Assert.Equal(before + PouchGems, game.Amount(Gems));
            Assert.Equal(payment.Id, Assert.Single(Completed(game)).id);
            Assert.Equal(7, Server.RequestsOf(DevServerPurchases.CompletePurchase));
            if (backend == "card")
                Assert.Equal(
                    Orvane.Game.Payments.Card.YookassaReceiptStatus.Processed,
                    Orvane.Game.Payments.Card.YookassaReceipt.Load(payment.Id)?.Status
                );
        });

    // Another game of the player receives and completes the payment while this one is still checking it: the purchase
    // ends as received before, told so in words, with nothing granted here a second time and no failure logged.
    [Fact]
    public void A_card_payment_completed_elsewhere_before_its_first_check_is_told_received_not_failed()
    {
        using var game = _purchases.Start("card");
        var before = game.Amount(Gems);
        Server.Faults.Add(Fault.Garbage, onlyCode: DevServerPurchases.ValidateCardPayment);
        BuyPouch(game);
        Assert.True(DevServerPurchases.Pay(game, "card", "Pay"));
        Assert.True(game.RunReal(() => Server.RequestsOf(DevServerPurchases.ValidateCardPayment) >= 1));
        var payment = LastPayment(PaymentDesk.Paid);
        Assert.True(SqliteWriter.Wait(() => Server.Store.CompletePaymentAsync(payment.Id)));
        var logged = game.Errors.Count;

        Assert.True(game.RunReal(() => game.Live<UIBillingFailed>().Any(), 60), string.Join("; ", game.Errors));
        game.Host.Step(20);
        var told = Assert.Single(game.Live<UIBillingFailed>());
        Assert.Equal("Already received", told.TextTitle.Value);
        Assert.Equal(
            "This payment was received already and its goods delivered. There is no need to pay again. (code 9)",
            told.TextDescription.Value
        );
        Idle(game, 2);
        Assert.Equal(before, game.Amount(Gems));
        Assert.Empty(Completed(game));
        Assert.DoesNotContain(game.Errors.Skip(logged), e => e.Contains("Purchase failed"));
        Assert.Equal(0, Server.RequestsOf(DevServerPurchases.CompletePurchase));
    }

    [Fact]
    public void A_card_payment_the_server_cannot_settle_yet_is_told_as_pending_and_granted_once_when_it_clears() =>
        // The verification's own retries pass in moments; the payment stays undecided through all of them.
        WithFastRetries(() =>
        {
            using var game = BuyWithGarbage("card", DevServerPurchases.ValidateCardPayment, 11, out var before);
            Assert.True(game.RunReal(() => game.Live<UIBillingFailed>().Any(), 60), string.Join("; ", game.Errors));
            game.Host.Step(20);

            var told = Assert.Single(game.Live<UIBillingFailed>());
            Assert.Equal("One moment", told.TextTitle.Value);
            Assert.Equal(
                "Your payment is still being checked. Your goods arrive once it goes through; "
                    + "there is no need to pay again. (code 18)",
                told.TextDescription.Value
            );

            // The payment is checked again in the background; once the server settles it, the goods come once.
            var paymentId = LastPaymentId();
            Assert.True(
                game.RunReal(() => Server.Store.FindPayment(paymentId)!.State == PaymentDesk.Completed, 60),
                string.Join("; ", game.Errors)
            );
            Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
            game.Host.Step(120);
            Idle(game, 2);
            Assert.Equal(before + PouchGems, game.Amount(Gems));
            Assert.Equal(paymentId, Assert.Single(Completed(game)).id);
            Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
            Assert.Equal(1, Server.RequestsOf(DevServerPurchases.CompletePurchase));
        });

    // The game stops with the grant saved and the server's completion not yet answered; it is finished after the start.
    // A store payment's grant comes again as the server's pending, which the sync claims.
    [Theory]
    [InlineData("card", Stop.Killed)]
    [InlineData("card", Stop.Relaunched)]
    [InlineData("store", Stop.Killed)]
    [InlineData("store", Stop.Relaunched)]
    public void A_purchase_stopped_after_the_grant_while_its_completion_hangs_is_completed_without_a_second_grant(
        string backend,
        Stop stop
    )
    {
        using var game = _purchases.Start(backend);
        var before = game.Amount(Gems);
        Server.Faults.Add(Fault.Stall, onlyCode: DevServerPurchases.CompletePurchase);
        BuyPouch(game);
        Assert.True(DevServerPurchases.Pay(game, backend, "Pay"));
        Assert.True(game.RunReal(() => Server.RequestsOf(DevServerPurchases.CompletePurchase) == 1, 60));
        Assert.Equal(before + PouchGems, game.Amount(Gems));
        var payment = LastPayment(PaymentDesk.Paid);

        var logged = game.Errors.Count;
        if (stop == Stop.Killed)
            game.KillAndStart();
        else
            game.RestartLayer();
        DevServerPurchases.Ready(game);
        // The old layer, whose completion was cut off, neither reports it failed nor tries to save after its end.
        var since = game.Errors.Skip(logged).ToList();
        Assert.DoesNotContain(since, e =>
            e.Contains("Consume cancelled") || e.Contains("CompletePurchase failed") || e.Contains("Can't save")
        );
        Assert.True(
            game.RunReal(() => Server.Store.FindPayment(payment.Id)!.State == PaymentDesk.Completed, 60),
            Where(game, payment)
        );
        game.Host.Step(120);
        if (backend == "store")
        {
            var sync = game.Factory.Get<IPendingsService>().ForceSync();
            Assert.True(game.RunReal(() => sync.IsCompleted, 30));
        }
        Idle(game, 2);
        Assert.True(DevServerPurchases.Finished(game), Where(game, payment));
        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(payment.Id, Assert.Single(Completed(game)).id);
        Assert.Empty(Server.Store.OpenPendings(payment.PlayerId));

        // A later start finds nothing left to finish.
        // The completion cut off, then the one that finished it.
        var completions = Server.RequestsOf(DevServerPurchases.CompletePurchase);
        Assert.Equal(2, completions);
        game.Restart(toBoard: false);
        DevServerPurchases.Ready(game);
        game.Host.Step(120);
        Idle(game, 2);

        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(payment.Id, Assert.Single(Completed(game)).id);
        Assert.Equal(completions, Server.RequestsOf(DevServerPurchases.CompletePurchase));
    }

    [Fact]
    public void A_store_payment_the_server_hands_out_twice_is_granted_once()
    {
        using var game = _purchases.Start("store");
        var before = game.Amount(Gems);
        BuyPouch(game);
        Assert.True(DevServerPurchases.Pay(game, "store", "Pay"));
        Assert.True(game.RunReal(() => Server.RequestsOf(DevServerPurchases.CompletePurchase) == 1, 60));
        Assert.True(DevServerPurchases.Finished(game), string.Join("; ", game.Errors));
        game.Host.Step(120);
        Assert.Equal(before + PouchGems, game.Amount(Gems));

        // The same payment comes back as a second pending, as from a server that wrote its grant twice.
        var payment = LastPayment(PaymentDesk.Completed);
        Server.Store.AddPending(
            payment.PlayerId,
            EnumPendingPurpose.RuStoreIAPSandbox,
            JsonSerializer.Serialize(
                new PendingPayloadPayment
                {
                    sku = payment.Sku,
                    explicit_tx_id = payment.TxId,
                    internal_payment_id = payment.Id,
                    local_currency_code = "RUB",
                },
                new JsonSerializerOptions { IncludeFields = true }
            ),
            TestClock.Device.GetUtcNow().ToUnixTimeSeconds()
        );
        for (var i = 0; i < 2; i++)
        {
            var sync = game.Factory.Get<IPendingsService>().ForceSync();
            Assert.True(game.RunReal(() => sync.IsCompleted, 30));
            Idle(game, 2);
        }

        Assert.Equal(before + PouchGems, game.Amount(Gems));
        Assert.Equal(payment.Id, Assert.Single(Completed(game)).id);
        Assert.Empty(Server.Store.OpenPendings(payment.PlayerId));
    }
}
