/*
 * Drives YookassaPaymentAPI through whole card purchases with a fake form, mail and server, and
 * checks reports, server calls and stored receipts at each step. A purchase goes from Purchase to
 * the form's token, the invoice, the bank's confirmation, the paid report and at last Consume. The
 * test plays the form and the bank by calling the API's callbacks itself. The fakes mostly answer
 * with finished tasks, so a step is usually done when the call returns. Receipts live in the
 * static Prefs.Store, which tests swap to imitate a killed game or a slow disk.
 */
using Orvane.Core;
using Orvane.Game.Absent;
using Orvane.Game.Accounts;
using Orvane.Game.Email;
using Orvane.Game.Payments;
using Orvane.Game.Payments.Card;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class CardPaymentTests : IDisposable
{
    /// <summary>
    /// Declared first because field initialisers run in order: the fresh store is in place before
    /// the constructor builds anything that may read Prefs.Store.
    /// </summary>
    private readonly ScopedPrefs _prefs = new();
    private readonly ManualClock _clock = new();
    private readonly FakeCardServer _server = new();
    private readonly FormClient _form = new();
    private readonly Flow _flow = new();
    private readonly Mail _mail = new();
    private readonly YookassaPaymentRecoveryManager _recovery;
    private readonly List<PurchaseRequest> _reported = [];
    private readonly List<EnumBillingInitResult> _inits = [];
    private YookassaPaymentAPI _api;

    public CardPaymentTests()
    {
        // Online is false, so the recovery waits for a connection until it is cancelled. A payment
        // handed to it stays in the queue, where GetQueueCount can see it, and the server's call
        // list holds no recovery checks.
        _recovery = new YookassaPaymentRecoveryManager(_clock, _server, new TestWaits(0) { Online = false }, _ => { });
        _api = Make(_form);
    }

    public void Dispose()
    {
        _api.Dispose();
        _recovery.Dispose();
        // The earlier store comes back last, after the API and the recovery have ended, so nothing
        // they write while closing reaches it. This also undoes any store a test put in
        // Prefs.Store itself.
        _prefs.Dispose();
    }

    /// <summary>
    /// Builds an API on the shared fakes and starts it. OnPurchased is set before Init so that no
    /// report made during the start is lost. The constructor goes through here, so each test begins
    /// with one result already in _inits.
    /// </summary>
    private YookassaPaymentAPI Make(BillingClient client)
    {
        var api = new YookassaPaymentAPI(
            _clock,
            new TestOffers("gems", "coins"),
            _flow,
            new PaymentsHistory(_clock),
            _server,
            _recovery,
            _mail,
            new MockDeviceID { DeviceId = "device-7", DeviceModel = "desk" },
            new IdentityProvider(null),
            client,
            new TestWaits(0)
        );
        api.OnPurchased = _reported.Add;
        api.Init(_inits.Add);
        return api;
    }

    private PurchaseRequest Last => _reported[^1];

    private static string Key(ulong id) => YookassaReceipt.PREFS_KEY + id;

    [Fact]
    public void A_confirmed_payment_is_reported_paid_with_its_stored_receipt_and_completes_on_consumption()
    {
        Assert.Equal([EnumBillingInitResult.OK], _inits);
        _api.Purchase("gems", Payloads.For(21));

        var product = Assert.Single(_form.Tokenized);
        Assert.Equal(
            ("gems", 149.0, "RUB", "device-7"),
            (product.Sku, product.Price, product.Currency, product.CustomerId)
        );
        Assert.True(_api.IsRunningBackgroundJob());
        _api.OnTokenizationResultSuccessful("live-1234567890abcd", PaymentMethodType.BANK_CARD);
        Assert.Equal(["invoice 21 me@example.org"], _server.Calls);
        Assert.Equal(("https://bank.example/confirm", PaymentMethodType.BANK_CARD), Assert.Single(_form.Confirmed));
        // The invoice exists and the bank's page is open, but nothing may be reported until the
        // bank has answered.
        Assert.Empty(_reported);
        _api.OnConfirmationResultSuccessful();

        var paid = Assert.Single(_reported);
        Assert.Equal((EnumBillingPaymentResult.OK, "gems", "tx-1"), (paid.Result, paid.SKU, paid.TransactionID));
        // The provider's transaction id names the payment; the one-time token reaches neither history nor analytics.
        Assert.Equal(
            ("tx-1", 149.0, EnumPaymentSource.YookassaIAP),
            (paid.RuntimeInfo.ExternalTransactionID, paid.RuntimeInfo.RuntimePrice, paid.RuntimeInfo.Source)
        );
        // The raw record must show neither the token nor the address, yet Load has to give both
        // back, because a later start may need them. ToString hides them as well, so a logged
        // receipt does not give them away.
        var stored = Prefs.Store.GetString(Key(21), "");
        Assert.DoesNotContain("live-1234567890abcd", stored);
        Assert.DoesNotContain("me@example.org", stored);
        Assert.Equal(
            ("live-1234567890abcd", "me@example.org"),
            (YookassaReceipt.Load(21)!.Token, YookassaReceipt.Load(21)!.Email)
        );
        var receipt = Assert.IsType<YookassaReceipt>(paid.Receipt);
        Assert.True(receipt.IsSandbox);
        Assert.Equal(YookassaReceiptStatus.VerifyPending, receipt.Status);
        Assert.DoesNotContain("live-1234567890abcd", receipt.ToString());
        Assert.DoesNotContain("me@example.org", receipt.ToString());
        // The verdict is the server's: the receipt stays stored until then.
        Assert.Equal("21", Prefs.Store.GetString(YookassaPurchaseStateManager.PREFS_KEY, ""));
        // The payment is no longer a running job, although its id is still under the state key:
        // the purchase on screen is over, while its receipt waits for the server's verdict.
        Assert.False(_api.IsRunningBackgroundJob());

        var consumed = new List<ConsumptionResult>();
        _api.Consume(paid, (_, result) => consumed.Add(result));

        Assert.Equal([ConsumptionResult.Success], consumed);
        Assert.Equal("complete 21", _server.Calls[^1]);
        Assert.Equal(YookassaReceiptStatus.Processed, YookassaReceipt.Load(21)!.Status);
    }

    // The bank may take the money while the game is killed on its confirmation: the file already holds the purchase
    // as confirming, so the next start takes it up again; a failed confirmation leaves no record behind on disk.
    [Fact]
    public void A_kill_on_the_banks_confirmation_finds_the_purchase_on_disk_and_a_failed_one_leaves_none()
    {
        var prefs = new FlushedPrefs();
        Prefs.Store = prefs;
        _api.Purchase("gems", Payloads.For(21));
        _api.OnTokenizationResultSuccessful("live-1234567890abcd", PaymentMethodType.BANK_CARD);
        Assert.Single(_form.Confirmed);

        // From here the store is what a killed game would find: only flushed values, without later
        // changes. The receipt must already be Confirming in it, which means the flush came before
        // the bank's page was opened.
        Prefs.Store = prefs.AfterKill();
        Assert.Equal(YookassaReceiptStatus.Confirming, YookassaReceipt.Load(21)?.Status);
        Assert.True(new YookassaPurchaseStateManager(_clock).TryRestorePreviousPurchase());

        // Back to the running game's store for the other course. The failure has to delete the
        // receipt and the state key and also flush the deletions; without that flush the next
        // AfterKill would still show both.
        Prefs.Store = prefs;
        _api.OnConfirmationResultFailed(1, "declined", "");
        Prefs.Store = prefs.AfterKill();
        Assert.False(Prefs.Store.HasKey(Key(21)));
        Assert.False(Prefs.Store.HasKey(YookassaPurchaseStateManager.PREFS_KEY));
    }

    // A disk that holds the card records holds the purchase's next step, never the thread that made them: the form
    // waits for the new receipt, the invoice for the token, the bank's page for the confirming status, the pipeline
    // for the paid one and the server's completion for the consuming one.
    [Fact]
    public void Each_step_of_a_card_purchase_waits_for_its_records_on_disk_without_holding_the_thread()
    {
        var disk = new HeldPrefs();
        Prefs.Store = disk;
        // Each step goes on from the disk's release on this thread, as the frame takes it up, one after another.
        var context = SynchronizationContext.Current;
        // With no synchronization context, code waiting for a flush goes on inside Release itself.
        // Under a context it could be posted for later, and Step would check the result before it
        // had run.
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            // One step of the purchase: a flush must be waiting, the step must not have happened
            // yet, and releasing the disk must be enough to make it happen. For the form,
            // Tokenized is empty before the release and holds one product after it.
            void Step(string what, Func<bool> done)
            {
                Assert.NotEqual(0, disk.Held);
                Assert.False(done(), what + " went ahead of the disk");
                disk.Release();
                Assert.True(done(), what + " did not follow the disk");
            }

            _api.Purchase("gems", Payloads.For(21));
            Step("the payment form", () => _form.Tokenized.Count == 1);
            _api.OnTokenizationResultSuccessful("live-1234567890abcd", PaymentMethodType.BANK_CARD);
            Step("the invoice", () => _server.Calls.Contains("invoice 21 me@example.org"));
            // No new callback is needed here. The release that let the invoice go also ran the
            // code up to the next flush, for the confirming status. Release empties its list
            // before resuming anyone, so that flush is held anew and needs a release of its own.
            Step("the bank's page", () => _form.Confirmed.Count == 1);
            _api.OnConfirmationResultSuccessful();
            Step("the paid report", () => _reported.Count == 1);
            var consumed = new List<ConsumptionResult>();
            _api.Consume(Last, (_, result) => consumed.Add(result));
            Step("the completion", () => _server.Calls[^1] == "complete 21");
            // Later flushes now end at once, and the last release frees whatever is still held, so
            // the consumption can run to its end.
            disk.Holding = false;
            disk.Release();
            Assert.Equal([ConsumptionResult.Success], consumed);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    // The pipeline may verify and grant within the paid report and start the completion before the purchase ends: the
    // receipt being completed stays stored, so that a game cut off now completes it at its next start.
    [Fact]
    public void A_receipt_whose_completion_started_within_the_paid_report_stays_stored_until_it_completes()
    {
        _server.CompleteAnswer = new TaskCompletionSource<YookassaCompletePurchaseResult>();
        var consumed = new List<ConsumptionResult>();
        _api.OnPurchased = request =>
        {
            // Plays the pipeline's part inside the report: it marks the receipt verified and asks
            // for the completion before OnPurchased has returned to the API.
            Assert.IsType<YookassaReceipt>(request.Receipt).StateChange(YookassaReceiptStatus.VerifyPaymentSucceeded);
            _api.Consume(request, (_, result) => consumed.Add(result));
        };
        _api.Purchase("gems", Payloads.For(21));
        _api.OnTokenizationResultSuccessful("live-1234567890abcd", PaymentMethodType.BANK_CARD);
        _api.OnConfirmationResultSuccessful();

        Assert.Equal("complete 21", _server.Calls[^1]);
        // The purchase has ended and let go of its current receipt, but the stored record must
        // outlive it. Deleting it here would leave the unanswered completion with nothing to
        // resume from.
        Assert.Null(_api.StateManager.CurrentReceipt);
        Assert.Equal(YookassaReceiptStatus.Consuming, YookassaReceipt.Load(21)?.Status);

        _server.CompleteAnswer.SetResult(new YookassaCompletePurchaseResult(true));
        Assert.Equal([ConsumptionResult.Success], consumed);
        Assert.Equal(YookassaReceiptStatus.Processed, YookassaReceipt.Load(21)?.Status);
    }

    // The layer that asked for the completion is gone with the back end: nobody of it is answered, and the receipt
    // stays as being completed, which the next start finishes.
    [Fact]
    public void A_completion_cut_off_by_the_end_of_its_layer_answers_nobody_and_stays_to_be_finished()
    {
        _server.CompleteAnswer = new TaskCompletionSource<YookassaCompletePurchaseResult>();
        _api.Purchase("gems", Payloads.For(21));
        _api.OnTokenizationResultSuccessful("live-1234567890abcd", PaymentMethodType.BANK_CARD);
        _api.OnConfirmationResultSuccessful();
        var consumed = new List<ConsumptionResult>();
        _api.Consume(Last, (_, result) => consumed.Add(result));

        // The order matters: the API ends while the completion is still pending, and only then
        // does the cancelled answer arrive. It must neither reach the callback nor move the
        // receipt on from Consuming.
        _api.Dispose();
        _server.CompleteAnswer.SetResult(new YookassaCompletePurchaseResult(false, WasCancelled: true));

        Assert.Empty(consumed);
        Assert.Equal(YookassaReceiptStatus.Consuming, YookassaReceipt.Load(21)?.Status);
    }

    // The stored receipt and the server's list of paid payments may bring the same payment at one start: the second
    // consumption waits for the completion the first asked for, and a repeat after it is not sent to the server.
    [Fact]
    public void A_payment_consumed_twice_is_completed_on_the_server_once_and_both_are_answered()
    {
        _server.CompleteAnswer = new TaskCompletionSource<YookassaCompletePurchaseResult>();
        _api.Purchase("gems", Payloads.For(21));
        _api.OnTokenizationResultSuccessful("live-1234567890abcd", PaymentMethodType.BANK_CARD);
        _api.OnConfirmationResultSuccessful();
        var paid = Last;
        // The answers of the two that waited come on whatever thread the server's answer resumes: here the pool's.
        var consumed = new List<ConsumptionResult>();
        void Answered(ConsumptionResult result)
        {
            lock (consumed)
                consumed.Add(result);
        }
        ConsumptionResult[] Answers()
        {
            lock (consumed)
                return [.. consumed];
        }
        _api.Consume(paid, (_, result) => Answered(result));
        _api.Consume(paid, (_, result) => Answered(result));
        // The server has not answered, so neither consumption may be answered yet; the second must
        // not take the pending first one for a success.
        Assert.Empty(Answers());

        _server.CompleteAnswer.SetResult(new YookassaCompletePurchaseResult(true));
        _api.Consume(paid, (_, result) => Answered(result));

        Assert.True(SpinWait.SpinUntil(() => Answers().Length >= 3, 5000), $"answered {Answers().Length} of 3");
        // The wait above ends as soon as three answers are there. This short pause leaves time for
        // a surplus one, which the exact comparison below would then catch.
        Thread.Sleep(50);
        Assert.Equal([ConsumptionResult.Success, ConsumptionResult.Success, ConsumptionResult.Success], Answers());
        Assert.Single(_server.Calls, c => c == "complete 21");
        Assert.Equal(YookassaReceiptStatus.Processed, YookassaReceipt.Load(21)?.Status);
    }

    // A completion with no answer is no completion: the receipt waits as being consumed, so the next consumption (or
    // the next start) asks the server again. Only the server's refusal settles a completion that failed.
    [Theory]
    [InlineData(false, YookassaReceiptStatus.Consuming)]
    [InlineData(true, YookassaReceiptStatus.Processed)]
    public void A_completion_that_failed_is_asked_for_again_unless_the_server_refused_it(
        bool refused,
        YookassaReceiptStatus left
    )
    {
        _server.CompleteAnswer = new TaskCompletionSource<YookassaCompletePurchaseResult>();
        // The answer is set beforehand, so the first consumption fails straight away. Without a
        // refusal the receipt stays Consuming; with one it is stored as Processed. The callback
        // hears Error in both cases.
        _server.CompleteAnswer.SetResult(new YookassaCompletePurchaseResult(false, IsRefused: refused));
        _api.Purchase("gems", Payloads.For(21));
        _api.OnTokenizationResultSuccessful("live-1234567890abcd", PaymentMethodType.BANK_CARD);
        _api.OnConfirmationResultSuccessful();
        var paid = Last;
        var consumed = new List<ConsumptionResult>();
        _api.Consume(paid, (_, result) => consumed.Add(result));
        Assert.Equal(left, YookassaReceipt.Load(21)?.Status);
        // With no prepared answer the fake server falls back to CompleteOk and accepts. The second
        // Consume asks the server again and succeeds in both cases, hence two complete calls; the
        // refusal changes only the status stored in between.
        _server.CompleteAnswer = null;
        _api.Consume(paid, (_, result) => consumed.Add(result));

        Assert.Equal([ConsumptionResult.Error, ConsumptionResult.Success], consumed);
        Assert.Equal(2, _server.Calls.Count(c => c == "complete 21"));
    }

    [Fact]
    public void A_second_purchase_while_one_runs_is_refused_and_the_first_goes_on()
    {
        _api.Purchase("gems", Payloads.For(21));
        _api.Purchase("coins", Payloads.For(22));

        Assert.Equal(EnumBillingPaymentResult.ErrBusy, Last.Result);
        Assert.Equal("Purchase already in progress, PaymentId=22", Last.RuntimeInfo.ErrorMessage);
        // The refused purchase must leave the running one untouched: the current receipt is still
        // the one for gems, and the record of payment 21 is still stored.
        Assert.Equal("gems", _api.StateManager.CurrentReceipt?.Product.Sku);
        Assert.True(Prefs.Store.HasKey(Key(21)));
        _api.OnTokenizationResultSuccessful("tok-12345678", PaymentMethodType.SBP);
        // Leaving the bank's page is reported as OK and not as cancelled, because the form can't
        // tell whether the money was taken; that is left to the verification.
        _api.OnConfirmationCanceled(0);
        Assert.Equal(EnumBillingPaymentResult.OK, Last.Result);
    }

    /// <summary>
    /// Each row stops the purchase one stage further on: before the form for an unknown SKU or a
    /// missing address, then at the form, the invoice and the bank's page. A missing address and a
    /// failed form count as Cancelled, the others as errors. For bank_failed, the bank's own text
    /// is part of the message: "Confirmation failed: declined, PaymentId=30".
    /// </summary>
    [Theory]
    [InlineData("unknown_sku", "SKU unknown_sku not found", EnumBillingPaymentResult.ErrItemUnavailable)]
    [InlineData("no_email", "Failed to get email", EnumBillingPaymentResult.Cancelled)]
    [InlineData("form_failed", "Tokenization failed", EnumBillingPaymentResult.Cancelled)]
    [InlineData("no_invoice", "Failed to create invoice", EnumBillingPaymentResult.ErrServerInternal)]
    [InlineData("bank_failed", "Confirmation failed: declined", EnumBillingPaymentResult.ErrSystem)]
    public void Each_failure_is_reported_once_with_its_payment_id_and_the_purchase_is_dropped(
        string course,
        string message,
        EnumBillingPaymentResult result
    )
    {
        _mail.Ok = course != "no_email";
        if (course == "no_invoice")
            _server.Invoice = YookassaInvoiceResult.Empty;
        _api.Purchase(course == "unknown_sku" ? "unknown_sku" : "gems", Payloads.For(30));
        if (course == "form_failed")
            _api.OnTokenizationResultFailed();
        if (course is "no_invoice" or "bank_failed")
            _api.OnTokenizationResultSuccessful("tok-12345678", PaymentMethodType.BANK_CARD);
        if (course == "bank_failed")
            _api.OnConfirmationResultFailed(3, "declined", "https://bank.example/confirm");

        var failure = Assert.Single(_reported);
        Assert.Equal((result, message + ", PaymentId=30"), (failure.Result, failure.RuntimeInfo.ErrorMessage));
        Assert.Null(failure.Receipt);
        Assert.False(_api.IsRunningBackgroundJob());
        // Both the receipt and the state key must go. Either one left behind would let a later
        // resume find a purchase that has already been reported as failed.
        Assert.False(Prefs.Store.HasKey(Key(30)));
        Assert.False(Prefs.Store.HasKey(YookassaPurchaseStateManager.PREFS_KEY));
    }

    [Fact]
    public void A_payment_waiting_in_the_bank_app_is_reported_waiting_and_left_to_recovery()
    {
        _server.Invoice = new YookassaInvoiceResult(true, true, false, "tx-5", "");
        _api.Purchase("gems", Payloads.For(44));
        _api.OnTokenizationResultSuccessful("tok-12345678", PaymentMethodType.SBERBANK);

        var waiting = Assert.Single(_reported);
        Assert.Equal(EnumBillingPaymentResult.ErrYookassaWaitSberPayPurchase, waiting.Result);
        Assert.Equal(YookassaReceiptStatus.WaitingSberbank, Assert.IsType<YookassaReceipt>(waiting.Receipt).Status);
        // The recovery queue now owns the payment. The API's own record is removed, so a resume
        // does not hand the same payment over a second time.
        Assert.Equal(1, _recovery.GetQueueCount());
        Assert.False(_api.IsRunningBackgroundJob());
        Assert.False(Prefs.Store.HasKey(Key(44)));
    }

    // A payment handed to recovery, from the bank's app or found unfinished at a resume, leaves its receipt's record in
    // the write that brings it into the queue: a kill at any write from the first that holds it finds it in one or
    // the other.
    [Theory]
    [InlineData("bank app")]
    [InlineData("found at a resume")]
    public void Every_file_written_while_a_payment_goes_to_recovery_holds_it(string course)
    {
        var prefs = new FlushedPrefs();
        Prefs.Store = prefs;
        if (course == "bank app")
        {
            _server.Invoice = new YookassaInvoiceResult(true, true, false, "tx-5", "");
            _api.Purchase("gems", Payloads.For(44));
            _api.OnTokenizationResultSuccessful("tok-12345678", PaymentMethodType.SBERBANK);
        }
        else
        {
            // Builds what a game cut off on the bank's page leaves behind: a receipt with its
            // token in status Confirming, and its id under the state key, by which the resume
            // finds it.
            var left = new YookassaReceipt(new TestOffers("gems").AllOffers[0], "RUB", Payloads.For(44), false)
            {
                Status = YookassaReceiptStatus.Confirming,
            };
            left.SetToken("tok-12345678", "BANK_CARD", _clock);
            Prefs.Store.SetString(YookassaPurchaseStateManager.PREFS_KEY, "44");
            _api.OnApplicationPause(false);
        }

        Assert.Equal(1, _recovery.GetQueueCount());
        // States before the receipt first appears are skipped, since there is nothing to lose yet.
        // From then on each single change must leave the receipt or the queue in the store;
        // removing the receipt before writing the queue would produce a state with neither.
        var first = prefs.States.FindIndex(file => file.ContainsKey(Key(44)));
        Assert.True(first >= 0);
        Assert.All(prefs.States.Skip(first), file =>
            Assert.True(
                file.ContainsKey(Key(44)) || file.ContainsKey(YookassaPaymentRecoveryManager.RECOVERY_QUEUE_KEY)
            )
        );
        // The last flushed file no longer has the receipt, so the next start finds the payment in
        // the queue alone and not twice.
        Assert.False(prefs.AfterKill().HasKey(Key(44)));
    }

    [Theory]
    [InlineData("bank app")]
    [InlineData("killed while invoicing")]
    [InlineData("no answer to the invoice")]
    public async Task A_payment_the_server_confirms_later_is_handed_on_paid_once_recovery_verifies_it(string course)
    {
        if (course == "bank app")
        {
            _server.Invoice = new YookassaInvoiceResult(true, true, false, "tx-5", "");
            _api.Purchase("gems", Payloads.For(44));
            _api.OnTokenizationResultSuccessful("tok-12345678", PaymentMethodType.SBERBANK);
        }
        else if (course == "no answer to the invoice")
        {
            // The invoice call failed after its retries: the server may have charged the card all the same.
            _server.Invoice = new YookassaInvoiceResult(false, false, false, "", "", IsUndecided: true);
            _api.Purchase("gems", Payloads.For(44));
            _api.OnTokenizationResultSuccessful("tok-12345678", PaymentMethodType.BANK_CARD);
            Assert.Equal(EnumBillingPaymentResult.ErrServerInternal, Assert.Single(_reported).Result);
            Assert.False(_api.IsRunningBackgroundJob());
        }
        else
        {
            // The game died after the form's token went to the server, which may have charged the card.
            var offer = new TestOffers("gems").AllOffers[0];
            var left = new YookassaReceipt(offer, "RUB", Payloads.For(44), false)
            {
                Status = YookassaReceiptStatus.Invoicing,
            };
            left.SetToken("tok-12345678", "BANK_CARD", _clock);
            Prefs.Store.SetString(YookassaPurchaseStateManager.PREFS_KEY, "44");
            _api.OnApplicationPause(false);
        }
        Assert.Equal(1, _recovery.GetQueueCount());
        // The game's restart is played from here: earlier reports are forgotten and the old
        // recovery and API end, while Prefs.Store keeps the queue that the new ones read.
        _reported.Clear();
        _recovery.Dispose();
        _api.Dispose();

        // This recovery is online, so it can ask the server about the queued payment. The fake's
        // default verification says paid, which is what turns the queue entry into a report.
        using var online = new YookassaPaymentRecoveryManager(_clock, _server, new TestWaits(0), _ => { });
        var api = new YookassaPaymentAPI(
            _clock,
            new TestOffers("gems", "coins"),
            _flow,
            new PaymentsHistory(_clock),
            _server,
            online,
            _mail,
            new MockDeviceID { DeviceId = "device-7", DeviceModel = "desk" },
            new IdentityProvider(null),
            _form,
            new TestWaits(0)
        );
        api.OnPurchased = _reported.Add;
        api.Init(_inits.Add);
        await Eventually.True(() => _reported.Count > 0, "the recovered payment is handed on");
        // The API ends before the reports are read, because the recovery's work may resume on
        // other threads and the list has no lock.
        api.Dispose();

        var paid = Assert.Single(_reported);
        Assert.Equal((EnumBillingPaymentResult.OK, "gems"), (paid.Result, paid.SKU));
        Assert.Equal(44ul, CardPayloadsOf(paid));
    }

    private static ulong CardPayloadsOf(PurchaseRequest request) =>
        Orvane
            .Game.Payments.Registration.PurchasePayloads.PayloadFromString(request.Payload, new NullLogger())
            .payment_id;

    [Fact]
    public void Payment_ids_beyond_32_bits_reach_the_server_whole()
    {
        // An id above 4,294,967,295 no longer fits in 32 bits. Cut down to them, 5,000,000,021
        // would become 705,032,725, and both the invoice and the completion would name another
        // payment.
        const ulong id = 5_000_000_021;
        _api.Purchase("gems", Payloads.For(id));
        _api.OnTokenizationResultSuccessful("tok-12345678", PaymentMethodType.BANK_CARD);
        _api.OnConfirmationResultSuccessful();
        _api.Consume(Last, (_, _) => { });

        Assert.Equal(["invoice " + id + " me@example.org", "complete " + id], _server.Calls);
    }

    [Fact]
    public void A_purchase_interrupted_while_verified_goes_to_recovery_on_resume_and_an_expired_one_is_removed()
    {
        new YookassaReceipt { Payload = Payloads.For(50), Status = YookassaReceiptStatus.VerifyPending }.Save();
        Prefs.Store.SetString(YookassaPurchaseStateManager.PREFS_KEY, "50");
        // The argument false means the game is resumed. VerifyPending comes after the bank's
        // confirmation, so money may have been taken and the payment has to be checked, not
        // dropped.
        _api.OnApplicationPause(false);

        Assert.Equal(1, _recovery.GetQueueCount());
        Assert.False(Prefs.Store.HasKey(YookassaPurchaseStateManager.PREFS_KEY));
        Assert.False(Prefs.Store.HasKey(Key(50)));

        // Both payloads carry the same time, so the status makes the difference here. While
        // Tokenizing no token has gone to the server and nothing can have been charged: the record
        // is removed, the queue stays at one and nobody is told.
        new YookassaReceipt { Payload = Payloads.For(51), Status = YookassaReceiptStatus.Tokenizing }.Save();
        Prefs.Store.SetString(YookassaPurchaseStateManager.PREFS_KEY, "51");
        _api.OnApplicationPause(false);

        Assert.Equal(1, _recovery.GetQueueCount());
        Assert.False(Prefs.Store.HasKey(Key(51)));
        Assert.Empty(_reported);
    }

    [Fact]
    public void Recovery_rests_while_a_purchase_runs_and_a_repeated_start_follows_the_flow_once()
    {
        // The constructor has already called Init, so this is the repeat. It answers OK again, but
        // the later OffersReady must not add a third result.
        _api.Init(_inits.Add);
        var offer = new TestOffers("gems").AllOffers[0];

        // The recovery is paused from the intention to buy until the request is handled, which
        // keeps its checks out of a purchase in progress.
        _flow.Starting(offer);
        Assert.True(_recovery.IsPaused);
        _flow.Handled(new PurchaseRequest());
        Assert.False(_recovery.IsPaused);
        _flow.OffersReady();
        Assert.Equal([EnumBillingInitResult.OK, EnumBillingInitResult.OK], _inits);
    }

    [Fact]
    public void A_failed_request_is_consumed_as_an_error_without_asking_the_server()
    {
        var receipt = new YookassaReceipt { Payload = Payloads.For(60), Status = YookassaReceiptStatus.VerifyPending };
        var consumed = new List<ConsumptionResult>();

        _api.Consume(
            new PurchaseRequest
            {
                Result = EnumBillingPaymentResult.ErrVerify,
                Receipt = receipt,
                Payload = receipt.Payload,
            },
            (_, result) => consumed.Add(result)
        );

        Assert.Equal([ConsumptionResult.Error], consumed);
        // A request that failed verification is settled on the device: its receipt becomes
        // Processed, the callback hears Error and no completion is sent.
        Assert.Equal(YookassaReceiptStatus.Processed, receipt.Status);
        Assert.Empty(_server.Calls);
    }

    [Fact]
    public void Without_a_card_form_on_the_device_no_purchase_succeeds()
    {
        // The API built by the constructor ends first, since both would listen to the same flow
        // and recovery. The new one takes its place in _api, so Dispose closes it.
        _api.Dispose();
        _api = Make(new AbsentCardPaymentClient());

        _api.Purchase("gems", Payloads.For(70));

        var failure = Assert.Single(_reported);
        Assert.Equal(EnumBillingPaymentResult.Cancelled, failure.Result);
        Assert.Empty(_server.Calls);
        Assert.False(_api.IsRunningBackgroundJob());
    }

    /// <summary>
    /// Records what the form is asked to show and gives no answers of its own. Tests call the API's
    /// callbacks directly, which is why the delegate it is given can be ignored.
    /// </summary>
    private sealed class FormClient : BillingClient
    {
        public readonly List<YookassaPurchaseProduct> Tokenized = [];
        public readonly List<(string, PaymentMethodType)> Confirmed = [];

        public override IBillingClientDelegate? Delegate
        {
            set { }
        }

        /// <summary>
        /// Checks the offered payment methods and their order. It runs whenever an API is built on
        /// this form, so a change to that list fails each test of the class in its constructor.
        /// </summary>
        public override void Init(InitParams initParams) =>
            Assert.Equal(
                [
                    PaymentMethodType.YOO_MONEY,
                    PaymentMethodType.BANK_CARD,
                    PaymentMethodType.SBERBANK,
                    PaymentMethodType.SBP,
                ],
                initParams.PaymentMethodTypes!
            );

        /// <summary>
        /// The cast also checks that the API passes a YookassaPurchaseProduct; any other product
        /// type fails the test here.
        /// </summary>
        public override void Tokenize(Product product) => Tokenized.Add((YookassaPurchaseProduct)product);

        public override void Confirm(string confirmationUrl, PaymentMethodType paymentMethodType) =>
            Confirmed.Add((confirmationUrl, paymentMethodType));
    }

    /// <summary>
    /// Lets a test raise the shop's events by hand. Each call does nothing while nobody has
    /// subscribed.
    /// </summary>
    private sealed class Flow : IPurchaseFlowEvents
    {
        public event Action? OffersStoreInited;
        public event PurchaseInitHandler? OnPurchaseIntention;
        public event PurchaseHandler? OnPurchase;

        public void OffersReady() => OffersStoreInited?.Invoke();

        public void Starting(Offer offer) => OnPurchaseIntention?.Invoke(offer);

        public void Handled(PurchaseRequest request) => OnPurchase?.Invoke(request);
    }

    /// <summary>
    /// Answers at once, so a purchase passes the address step within the Purchase call. With Ok
    /// false it stands for a buyer from whom no address was obtained.
    /// </summary>
    private sealed class Mail : IEmailRequester
    {
        public bool Ok = true;

        public Task<(bool Ok, string Email)> RequestEmailAsync(CancellationToken cancellationToken, bool useCached) =>
            Task.FromResult((Ok, Ok ? "me@example.org" : ""));
    }
}
