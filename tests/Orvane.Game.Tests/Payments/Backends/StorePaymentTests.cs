/*
 * Drives RuStorePaymentAPI through whole purchases with small fakes for the store client, the
 * server, its confirmations and the player. Buy starts a purchase, the fake client keeps the
 * callbacks, and the test then plays the store with Started, Succeed or Fail. A failure lands in
 * _reported, while a paid purchase first goes to Confirmations and, once granted, stays running
 * until Consume or LeaveOpen names its payment. The fakes mostly answer with completed tasks, so
 * results are read right after the call without polling. Fake answers must therefore be set before
 * the call that uses them.
 */
using System.Text;
using Orvane.Game.Absent;
using Orvane.Game.Email;
using Orvane.Game.Payments.Store;
using Orvane.IAP;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class StorePaymentTests : IDisposable
{
    private readonly StoreClient _store = new();
    private readonly Confirmations _confirmations = new();
    private readonly StoreServer _server = new();
    /// <summary>
    /// Waits of up to 5000 ms end at once. That covers the 2000 ms pauses between status queries,
    /// while the five-minute purchase timeout stays pending and cannot end a purchase by itself.
    /// </summary>
    private readonly TestWaits _waits = new(instantUpToMs: 5000);
    /// <summary>
    /// Holds what OnPurchased delivers. A payment the server grants does not show up here, so an
    /// empty list after a success is the expected outcome.
    /// </summary>
    private readonly List<PurchaseRequest> _reported = [];
    private readonly List<EnumBillingInitResult> _inits = [];
    private readonly RuStorePaymentAPI _api;

    public StorePaymentTests() => _api = Make(_store);

    public void Dispose() => _api.Dispose();

    private RuStorePaymentAPI Make(IRuStorePayClient client)
    {
        var api = new RuStorePaymentAPI(
            _server,
            new Mail(),
            new Player(),
            new TestOffers("gems", "coins"),
            null,
            _confirmations,
            client,
            _waits
        );
        // Set before the api is handed out, so no purchase can end without being recorded.
        api.OnPurchased = _reported.Add;
        return api;
    }

    private void Buy(ulong paymentId = 31) => _api.Purchase("gems", Payloads.For(paymentId));

    [Fact]
    public void At_start_the_store_prices_and_currency_replace_the_configured_ones()
    {
        _store.Products =
        [
            new Product(new ProductId("gems"), "149 ₸", 14900, "KZT"),
            new Product(new ProductId("coins"), "", 19950, "RUB"),
        ];
        _api.Init(_inits.Add);

        Assert.Equal([EnumBillingInitResult.OK], _inits);
        Assert.Equal(["gems", "coins"], _store.AskedProducts);
        // A label from the store is shown as it is. An empty one is built from the price in
        // hundredths with the fraction cut off: 19950 becomes 199 ₽, not 200. A product the store
        // did not return reads "N/A".
        Assert.Equal(
            ("149 ₸", "199 ₽", "N/A"),
            (_api.GetLocalizedPrice("gems"), _api.GetLocalizedPrice("coins"), _api.GetLocalizedPrice("other"))
        );
        // The two products carry different currencies, and the one kept here is KZT, that of the
        // first.
        Assert.Equal("KZT", _api.Currency);
    }

    [Theory]
    [InlineData(true, EnumBillingInitResult.ErrUnknown)]
    [InlineData(false, EnumBillingInitResult.OK)]
    public void A_store_that_cannot_say_fails_the_start_and_one_that_says_no_keeps_the_offers(
        bool fails,
        EnumBillingInitResult result
    )
    {
        // Null makes the fake client call its failure callback; false makes it answer that
        // purchases are unavailable.
        _store.Available = fails ? null : false;
        _api.Init(_inits.Add);

        Assert.Equal([result], _inits);
        // Neither case goes on to ask for products, so no store price can replace the configured
        // offers.
        Assert.Empty(_store.AskedProducts);
    }

    [Fact]
    public void A_paid_purchase_is_left_to_the_server_grant_and_consumed_by_completing_it_there()
    {
        Buy();
        var sent = Assert.Single(_store.Purchases).Params;
        Assert.Equal(
            ("gems", "me@example.org", "9001", 1),
            (sent.productId.value, sent.appUserEmail, sent.appUserId, sent.quantity)
        );
        // The developer payload is the payment's JSON in base64. It carries payment id 31, which
        // ties the store's purchase to the game's payment, and its transaction id is still empty
        // because the store has not answered yet.
        Assert.Equal(
            "{\"player_id\":9001,\"payment_id\":31,\"tx_id\":\"\",\"ctime\":1799999000}",
            Encoding.UTF8.GetString(Convert.FromBase64String(sent.developerPayload!))
        );

        _store.Succeed(sandbox: true);

        Assert.Equal([31ul], _confirmations.Asked);
        Assert.Empty(_reported);
        // Being paid and confirmed does not finish the purchase: it keeps running until the
        // granted request is consumed.
        Assert.True(_api.IsRunningBackgroundJob());
        // A new request object with the same payment id, so the api has to match by the id in the
        // payload and not by reference.
        var granted = new PurchaseRequest { SKU = "gems", Payload = Payloads.For(31) };
        var consumed = new List<ConsumptionResult>();
        _api.Consume(granted, (_, r) => consumed.Add(r));
        Assert.Equal([ConsumptionResult.Success], consumed);
        // Consuming is what completes the purchase on the server, under the payment id and not the
        // store's purchase id.
        Assert.Equal([31ul], _server.Completed);
        Assert.False(_api.IsRunningBackgroundJob());
    }

    // The pipeline may leave a granted payment unfinished for a later start: the purchase it answers is over for the
    // store all the same, so the next one goes through; another payment left open leaves a running purchase alone.
    [Fact]
    public void A_payment_left_open_ends_the_purchase_it_answers_and_no_other()
    {
        Buy();
        _store.Succeed(sandbox: false);

        // Payment 77 is not the running one, so it must leave the purchase of 31 alone; the next
        // call, with the matching id, ends it.
        _api.LeaveOpen(new PurchaseRequest { SKU = "gems", Payload = Payloads.For(77) });
        Assert.True(_api.IsRunningBackgroundJob());
        _api.LeaveOpen(new PurchaseRequest { SKU = "gems", Payload = Payloads.For(31) });
        Assert.False(_api.IsRunningBackgroundJob());
        Assert.Empty(_server.Completed);

        // A new purchase is ignored while another runs, so a second entry in the client's list
        // proves that 31 was released.
        Buy(32);
        Assert.Equal(2, _store.Purchases.Count);
        Assert.True(_api.IsRunningBackgroundJob());
    }

    /// <summary>
    /// The first row is a confirmation that arrives and says the payment was cancelled; the second
    /// is a wait that ends without finding one.
    /// </summary>
    [Theory]
    [InlineData(true, EnumPendingPurpose.RuStoreIAPCancel, EnumBillingPaymentResult.Cancelled)]
    [InlineData(false, EnumPendingPurpose.None, EnumBillingPaymentResult.ErrS2SConfirmationWaitTimeExceeded)]
    public void A_paid_purchase_the_server_cancels_or_never_confirms_is_reported_as_such(
        bool found,
        EnumPendingPurpose purpose,
        EnumBillingPaymentResult result
    )
    {
        _confirmations.Answer = (found, purpose);
        Buy();
        _store.Succeed(sandbox: false);

        var request = Assert.Single(_reported);
        Assert.Equal(result, request.Result);
        Assert.IsType<RuStoreReceipt>(request.Receipt);
        // The transaction id comes from the store's invoice id, "inv-1", and not from its purchase
        // id, "p-1".
        Assert.Equal(("inv-1", "inv-1"), (request.TransactionID, request.RuntimeInfo.ExternalTransactionID));
        Assert.False(_api.IsRunningBackgroundJob());
    }

    [Fact]
    public void A_store_that_never_answers_is_given_up_as_a_cancellation_after_five_minutes()
    {
        using var api = new RuStorePaymentAPI(
            _server,
            new Mail(),
            new Player(),
            new TestOffers("gems"),
            null,
            _confirmations,
            _store,
            new TestWaits(instantUpToMs: RuStorePaymentAPI.PurchaseTimeoutMs)
        );
        api.OnPurchased = _reported.Add;

        api.Purchase("gems", Payloads.For(31));
        // The store's success comes after the purchase was given up, so it must cause neither a
        // second report nor a question to the server.
        _store.Succeed(sandbox: false);

        var request = Assert.Single(_reported);
        Assert.Equal(EnumBillingPaymentResult.Cancelled, request.Result);
        Assert.False(api.IsRunningBackgroundJob());
        Assert.Empty(_confirmations.Asked);
    }

    [Fact]
    public void A_back_end_disposed_while_it_waits_for_the_server_grant_reports_nothing()
    {
        // Keeps the confirmation pending until its token is cancelled, so the disposal meets a
        // wait that is still open.
        _confirmations.Hold = true;
        Buy();
        _store.Succeed(sandbox: false);
        Assert.Equal([31ul], _confirmations.Asked);

        // Disposal cancels the wait, which then answers "not found". On a live api that answer is
        // reported as an exceeded wait, so the empty list shows that a disposed one drops it. The
        // test class disposes the same api again afterwards, so a second call must be harmless.
        _api.Dispose();

        Assert.Empty(_reported);
    }

    [Fact]
    public void A_cancel_before_the_payment_started_is_a_plain_cancellation()
    {
        Buy();
        // Started was not called, so the api has no purchase id to ask about and takes the cancel
        // at its word.
        _store.Fail(new ProductPurchaseCancelled("closed"));

        var request = Assert.Single(_reported);
        Assert.Equal(EnumBillingPaymentResult.Cancelled, request.Result);
        // Only the beginning is compared, because the rest is a trace of the error's members.
        Assert.StartsWith(
            "ProductPurchaseCancelled: closed (ProductPurchaseCancelled",
            request.RuntimeInfo.ErrorMessage
        );
        Assert.Empty(_store.StatusQueries);
    }

    /// <summary>
    /// PROCESSING is the one status here that is asked again; it is given up as abandoned after
    /// four queries. The others are settled by the first answer.
    /// </summary>
    [Theory]
    [InlineData(ProductPurchaseStatus.PROCESSING, 4, EnumBillingPaymentResult.ErrRuStorePurchaseAbandoned)]
    [InlineData(ProductPurchaseStatus.REJECTED, 1, EnumBillingPaymentResult.ErrDeclined)]
    [InlineData(ProductPurchaseStatus.EXPIRED, 1, EnumBillingPaymentResult.ErrRuStorePurchaseExpired)]
    [InlineData(ProductPurchaseStatus.CANCELLED, 1, EnumBillingPaymentResult.Cancelled)]
    [InlineData(ProductPurchaseStatus.REFUNDED, 1, EnumBillingPaymentResult.ErrRuStorePurchaseAbandoned)]
    public void A_cancel_after_the_payment_started_asks_the_store_how_it_actually_ended(
        ProductPurchaseStatus status,
        int queries,
        EnumBillingPaymentResult result
    )
    {
        _store.Status = status;
        Buy();
        // Delivers the purchase id that the status query needs, so it has to come before the
        // cancel.
        _store.Started("p-1");
        _store.Fail(new ProductPurchaseCancelled("closed"));

        Assert.Equal(result, Assert.Single(_reported).Result);
        Assert.Equal(queries, _store.StatusQueries.Count);
        // A settled status causes no pause at all, so the pause follows an undecided answer and
        // also comes after the fourth: 4 times 2000 ms, eight seconds in all before the purchase
        // is abandoned.
        Assert.Equal(status == ProductPurchaseStatus.PROCESSING ? 4 : 0, _waits.Delays.Count(d => d == 2000));
    }

    [Fact]
    public void A_payment_the_store_confirms_after_a_cancel_still_waits_for_the_server_grant()
    {
        // PAID overrides the cancel, so the purchase continues on the same path as a normal
        // success.
        _store.Status = ProductPurchaseStatus.PAID;
        Buy();
        _store.Started("p-1");
        _store.Fail(new ProductPurchaseCancelled("closed"));

        Assert.Equal([31ul], _confirmations.Asked);
        Assert.Empty(_reported);
    }

    [Fact]
    public void A_store_error_is_mapped_and_one_no_rule_covers_fails_as_a_system_error()
    {
        // The code sits in the wrapped cause, so this result also shows that the api's mapping
        // looks inside the purchase exception.
        Buy(31);
        _store.Fail(
            new ProductPurchaseException("wrapped", new RuStorePaymentNetworkException("limit", "4000018", "x"))
        );
        // Goes through only because the failure above ended the first purchase.
        Buy(32);
        _store.Fail(new RuStoreError("SomethingNew", "odd"));

        Assert.Equal(
            [EnumBillingPaymentResult.ErrRuStoreRateLimitReached, EnumBillingPaymentResult.ErrSystem],
            _reported.Select(r => r.Result)
        );
        // The mapping throws for an error without a rule; the api catches that, reports ErrSystem
        // and keeps the exception's message for diagnosis.
        Assert.StartsWith("Unhandled RuStore error: SomethingNew: odd", _reported[1].RuntimeInfo.ErrorMessage);
    }

    [Fact]
    public void A_second_purchase_while_one_runs_changes_nothing_and_a_failed_request_is_not_completed()
    {
        Buy(31);
        Buy(32);
        // The second call does not reach the store while payment 31 is still running.
        Assert.Single(_store.Purchases);

        var consumed = new List<ConsumptionResult>();
        _api.Consume(
            new PurchaseRequest { Result = EnumBillingPaymentResult.ErrVerify, Payload = Payloads.For(31) },
            (_, r) => consumed.Add(r)
        );
        // The request did not succeed, so nothing may be completed on the server, yet its purchase
        // still ends and the shop is free again.
        Assert.Equal([ConsumptionResult.Error], consumed);
        Assert.Empty(_server.Completed);
        Assert.False(_api.IsRunningBackgroundJob());
    }

    [Fact]
    public void The_developer_payload_is_cut_to_186_bytes_before_encoding()
    {
        // Each letter is one byte in UTF-8, so the string lengths here are also byte counts.
        var exact = new string('a', 186);
        var longer = new string('a', 187);

        Assert.Equal(
            exact,
            Encoding.UTF8.GetString(Convert.FromBase64String(RuStorePaymentAPI.EncodeDevPayload(exact)))
        );
        Assert.Equal(
            exact,
            Encoding.UTF8.GetString(Convert.FromBase64String(RuStorePaymentAPI.EncodeDevPayload(longer)))
        );
        // Base64 turns 3 bytes into 4 characters: 400 bytes are cut to 186, which is 62 groups and
        // so 248 characters without padding.
        Assert.Equal(248, RuStorePaymentAPI.EncodeDevPayload(new string('a', 400)).Length);
    }

    [Fact]
    public void Without_the_store_on_the_device_nothing_is_offered_and_no_purchase_succeeds()
    {
        using var api = Make(new AbsentRuStorePayClient());
        api.Init(_inits.Add);
        // The client fails the purchase itself, so the player gets a clear result and no purchase
        // is left running.
        api.Purchase("gems", Payloads.For(31));

        Assert.Equal([EnumBillingInitResult.ErrUnknown], _inits);
        var request = Assert.Single(_reported);
        Assert.Equal(EnumBillingPaymentResult.ErrRuStoreNotInstalled, request.Result);
        Assert.Empty(_confirmations.Asked);
    }

    /// <summary>
    /// Availability, products and status answer inside the call, while a purchase only stores its
    /// callbacks, so the test decides when and how it ends.
    /// </summary>
    private sealed class StoreClient : IRuStorePayClient
    {
        /// <summary>
        /// Three states: true for available, false for a clear no, null for a store that fails to
        /// answer.
        /// </summary>
        public bool? Available = true;
        public List<Product> Products = [];
        public ProductPurchaseStatus Status = ProductPurchaseStatus.PROCESSING;
        public readonly List<string> AskedProducts = [];
        public readonly List<string> StatusQueries = [];
        public readonly List<(
            ProductPurchaseParams Params,
            Action<RuStoreError> Fail,
            Action<ProductPurchaseResult> Ok,
            PurchaseEventListener Events
        )> Purchases = [];

        public void GetPurchaseAvailability(
            Action<RuStoreError> onFailure,
            Action<PurchaseAvailabilityResult> onSuccess
        )
        {
            if (Available is { } available)
                onSuccess(new PurchaseAvailabilityResult(available, null));
            else
                onFailure(new RuStoreError("RuStoreException", "no answer"));
        }

        public void GetProducts(ProductId[] productIds, Action<RuStoreError> onFailure, Action<List<Product>> onSuccess)
        {
            AskedProducts.AddRange(productIds.Select(p => p.value));
            onSuccess(Products);
        }

        public void Purchase(
            ProductPurchaseParams parameters,
            PreferredPurchaseType preferredPurchaseType,
            Action<RuStoreError> onFailure,
            Action<ProductPurchaseResult> onSuccess,
            PurchaseEventListener listener
        )
        {
            // Checked inside the fake, so every test that buys through it also verifies that a
            // one-step payment is requested.
            Assert.Equal(PreferredPurchaseType.ONE_STEP, preferredPurchaseType);
            Purchases.Add((parameters, onFailure, onSuccess, listener));
        }

        public void GetPurchase(PurchaseId purchaseId, Action<RuStoreError> onFailure, Action<IPurchase> onSuccess)
        {
            StatusQueries.Add(purchaseId.value);
            // Reads Status when asked, so a test can set it at any point before the query.
            onSuccess(new ProductPurchase(purchaseId, null, null, 1, null, Status, null, false));
        }

        /// <summary>
        /// Acts on the newest purchase, as Fail and Succeed do, so a Buy that reaches the store has
        /// to come first; with an empty list the index throws.
        /// </summary>
        public void Started(string purchaseId) =>
            Purchases[^1].Events.onPaymentStarted?.Invoke(new PurchaseId(purchaseId), new InvoiceId("inv-1"));

        public void Fail(RuStoreError error) => Purchases[^1].Fail(error);

        public void Succeed(bool sandbox) =>
            Purchases[^1]
                .Ok(new ProductPurchaseResult(new InvoiceId("inv-1"), new PurchaseId("p-1"), null, 1, null, sandbox));
    }

    private sealed class Confirmations : IStorePaymentConfirmations
    {
        /// <summary>
        /// By default the payment is found and granted, so a test sets this only for a cancelled or
        /// missing confirmation.
        /// </summary>
        public (bool, EnumPendingPurpose) Answer = (true, EnumPendingPurpose.RuStoreIAP);
        public readonly List<ulong> Asked = [];

        public bool Hold;

        public async Task<(bool Found, EnumPendingPurpose Purpose)> WaitProcessPending(
            ulong paymentId,
            CancellationToken token
        )
        {
            // Recorded before any waiting, so a test that holds the answer can still see that the
            // question was asked.
            Asked.Add(paymentId);
            if (!Hold)
                return Answer;
            // The pendings' own wait answers "not found" once it is cancelled.
            await token.WhenCancelled();
            return (false, EnumPendingPurpose.None);
        }
    }

    private sealed class StoreServer : IRuStoreServerApi
    {
        public readonly List<ulong> Completed = [];

        public Task<RuStoreCompletePurchaseResult> CompletePurchase(
            ulong paymentId,
            CancellationToken cancellationToken
        )
        {
            Completed.Add(paymentId);
            // An already completed task lets Consume call back before it returns, which is why the
            // tests read its result on the next line.
            return Task.FromResult(new RuStoreCompletePurchaseResult(true));
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Both lookups give the same address, so the expected buyer email does not depend on which one
    /// the api uses.
    /// </summary>
    private sealed class Mail : IEmailProvider
    {
        public event Action<EnumEmailSource, string>? OnEmailRegistered;

        public void RegisterNewEmail(EnumEmailSource source, string email) => OnEmailRegistered?.Invoke(source, email);

        public bool TryGetEmail(EnumEmailSource source, out string email)
        {
            email = "me@example.org";
            return true;
        }

        public (EnumEmailSource Source, string Email) GetAnyEmail() => (default, "me@example.org");
    }

    private sealed class Player : IServerIdentity
    {
        public string ExtId => "";
        /// <summary>
        /// Expected twice in the sent purchase: as the text "9001" in the user id and as a number
        /// in the developer payload.
        /// </summary>
        public ulong PlayerId => 9001;
        public ulong RegTimeStamp => 0;
        public string PublicId => "";

        public bool IsAttachedToServer() => true;
    }
}
