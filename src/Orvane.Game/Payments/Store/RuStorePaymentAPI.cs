/*
 * Drives a store purchase from the Purchase call to a reported failure or the server's grant.
 * Purchase takes the in-progress flag and starts PurchaseSequence, which turns the client's
 * callbacks into tasks: a success goes through HandleSuccess to WaitForServerPending, while a
 * cancellation or error goes to CheckStatus, which may also end in that wait. Failures leave
 * through Settle, which raises OnPurchased. The flag and the started purchase id are shared by
 * these steps and are released by a failing Settle, by Consume or by LeaveOpen. Init loads the
 * prices beforehand, and disposal cancels one token that ends the waits.
 */
using System.Text;
using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Email;
using Orvane.Game.Payments.Registration;
using Orvane.Game.Pendings;
using Orvane.IAP;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Payments.Store;

/// <summary>
/// The app-store back end. It sells the catalogue's offers as store products, one purchase at a time, and never
/// reports a successful payment itself: the game server confirms it as a pending grant, which the pendings hand to
/// the pipeline. After a payment it only waits for that grant; a cancel grant, no grant in time, or a store failure
/// is reported here. Where the store's answer does not settle the outcome, the purchase's actual status is asked.
/// </summary>
public sealed class RuStorePaymentAPI : PaymentAPI, IAPIWithCurrencyInfo, IDisposable
{
    public const int PurchaseTimeoutMs = 300_000;
    public const int StatusTimeoutMs = 30_000;
    public const int StatusPauseMs = 2000;
    public const int PriceLoadAttempts = 3;
    public const int PriceLoadPauseMs = 1500;
    /// <summary>
    /// 186 bytes make 248 Base64 characters, as each 3 bytes become 4.
    /// </summary>
    public const int DevPayloadMaxBytes = 186;

    private static readonly MergeTaggedLogger _log = new("RuStorePaymentAPI", true);

    private readonly IRuStoreServerApi _serverApi;
    private readonly IEmailProvider _emailProvider;
    private readonly IServerIdentity _serverIdentity;
    private readonly OffersStore _offersStore;
    private readonly IProcessingLog? _processingLog;
    private readonly IStorePaymentConfirmations _confirmations;
    private readonly IRuStorePayClient _client;
    private readonly IPaymentWaits _waits;
    /// <summary>
    /// Its token is handed to the waits on the store, the pauses and the server, so that disposal
    /// ends them.
    /// </summary>
    private readonly CancellationTokenSource _disposalCts = new();
    /// <summary>
    /// Price texts by store product id, which is the offer's SKU; a reload overwrites entries and
    /// removes none.
    /// </summary>
    private readonly Dictionary<string, string> _priceCache = [];
    private bool _isDisposed;
    /// <summary>
    /// What the store answered at Init, or true after a first successful purchase. It decides
    /// whether HandleSuccess reloads the prices and does not block a purchase.
    /// </summary>
    private bool _isAvailable;
    /// <summary>
    /// Set from Purchase until the payment fails, is consumed or is left open, so it stays set
    /// while the server's grant is awaited; meanwhile Purchase ignores calls.
    /// </summary>
    private bool _purchaseInProgress;
    /// <summary>
    /// Null until the store reports the payment as started. CheckStatus takes null to mean that
    /// there is nothing to ask the store about, and compares a confirmed purchase with it to see
    /// whether that one is still current.
    /// </summary>
    private PurchaseId? _startedPurchaseId;
    private ulong _runningPaymentId;
    private string? _detectedCurrency;

    public RuStorePaymentAPI(
        IRuStoreServerApi serverApi,
        IEmailProvider emailProvider,
        IServerIdentity serverIdentity,
        OffersStore offersStore,
        IProcessingLog? processingLog,
        IPendingsService pendingsService,
        IPendingsRepository pendingsStorage,
        IRuStorePayClient client
    )
        : this(
            serverApi,
            emailProvider,
            serverIdentity,
            offersStore,
            processingLog,
            new PendingStoreConfirmations(pendingsService, pendingsStorage),
            client,
            FramePaymentWaits.Instance
        ) { }

    /// <summary>
    /// Takes over serverApi, which Dispose disposes; the client and the other services are left to
    /// the caller.
    /// </summary>
    public RuStorePaymentAPI(
        IRuStoreServerApi serverApi,
        IEmailProvider emailProvider,
        IServerIdentity serverIdentity,
        OffersStore offersStore,
        IProcessingLog? processingLog,
        IStorePaymentConfirmations confirmations,
        IRuStorePayClient client,
        IPaymentWaits waits
    )
    {
        _serverApi = serverApi;
        _emailProvider = emailProvider;
        _serverIdentity = serverIdentity;
        _offersStore = offersStore;
        _processingLog = processingLog;
        _confirmations = confirmations;
        _client = client;
        _waits = waits;
    }

    public string Currency { get; private set; } = UserCurrency.DEFAULT_CURRENCY;

    public override EnumPaymentSource PaymentSourceName() => EnumPaymentSource.RuStoreIAP;

    public override bool IsRunningBackgroundJob() => _purchaseInProgress;

    public override string GetLocalizedPrice(string sku) =>
        _priceCache.TryGetValue(sku, out var price) ? price : base.GetLocalizedPrice(sku);

    public override void Init(InitHandler onInitialized)
    {
        if (_isDisposed)
            return;
        _ = InitAsync(onInitialized);
    }

    /// <summary>
    /// A call during a running purchase or after disposal is dropped without raising OnPurchased,
    /// so a caller must not wait for an answer to it.
    /// </summary>
    public override void Purchase(string sku, string payload)
    {
        if (_isDisposed || _purchaseInProgress)
            return;
        _log.Debug("Purchase: sku='" + sku + "' payload='" + payload + "'");
        // The state is set before the sequence starts: that runs synchronously up to its first
        // real wait, and a payment-started event in that stretch would be wiped by a later reset.
        _purchaseInProgress = true;
        _startedPurchaseId = null;
        _runningPaymentId = PaymentIdOf(payload);
        _ = PurchaseSequence(sku, payload);
    }

    public override void Consume(PurchaseRequest request, ConsumptionHandler handler)
    {
        _log.Debug(string.Format("Consume: '{0}'", request));
        _ = ConsumeAsync(request, handler);
    }

    /// <summary>
    /// A payment the pipeline leaves unfinished ends the purchase it answers as its finishing would: the server presents
    /// it again at a later start, and meanwhile the store takes new purchases. One of another payment, presented again
    /// while a purchase runs, leaves that purchase alone.
    /// </summary>
    public override void LeaveOpen(PurchaseRequest request)
    {
        // With payment 7 running, a request for payment 5 returns here and 7 keeps its state. A
        // request for 7 clears it, and a status check still under way then finds itself no longer
        // current.
        if (!_purchaseInProgress || PaymentIdOf(request.Payload) != _runningPaymentId)
            return;
        _startedPurchaseId = null;
        _purchaseInProgress = false;
    }

    private static ulong PaymentIdOf(string payload) =>
        PurchasePayloads.PayloadFromString(payload, new NullLogger()).payment_id;

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // The flag goes first because Cancel runs the registered callbacks at once, and the
        // continuations they release check it before going on. Once the source is disposed its
        // Token can no longer be read, so ConsumeAsync must test the flag first.
        _isDisposed = true;
        _disposalCts.Cancel();
        _serverApi.Dispose();
        _disposalCts.Dispose();
    }

    public override string ToString() => nameof(RuStorePaymentAPI);

    /// <summary>What goes to the store as developer payload: the JSON, cut to 186 bytes, in Base64.</summary>
    public static string EncodeDevPayload(string json)
    {
        // A JSON of 200 bytes loses its last 14, so a cut text is no longer complete JSON. The cut
        // counts bytes, not characters.
        var bytes = Encoding.UTF8.GetBytes(json);
        if (bytes.Length > DevPayloadMaxBytes)
            bytes = bytes[..DevPayloadMaxBytes];
        return Convert.ToBase64String(bytes);
    }

    /// <summary>The developer payload's JSON: who pays, which payment, with its transaction id and creation time.</summary>
    public static string DevPayloadJson(ulong playerId, DataPurchasePayload payload)
    {
        using var buffer = new MemoryStream();
        // This inner using has to end before the buffer is read, because the writer flushes its
        // text to the stream on disposal.
        using (var json = new Utf8JsonWriter(buffer))
        {
            // The order matters for the cut in EncodeDevPayload: with 20 digits each, the two ids
            // end by byte 67 of the 186 and so survive it.
            json.WriteStartObject();
            json.WriteNumber("player_id", playerId);
            json.WriteNumber("payment_id", payload.payment_id);
            json.WriteString("tx_id", payload.tx_id);
            json.WriteNumber("ctime", payload.ctime);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// PAID counts as Confirmed like CONFIRMED, and the three unfinished states as InProgress, the
    /// one answer that makes CheckStatus ask again. A value outside the enum becomes Unknown.
    /// </summary>
    public static PurchaseStatus ToPurchaseStatus(ProductPurchaseStatus status) =>
        status switch
        {
            ProductPurchaseStatus.INVOICE_CREATED
            or ProductPurchaseStatus.PROCESSING
            or ProductPurchaseStatus.EXECUTING => PurchaseStatus.InProgress,
            ProductPurchaseStatus.CANCELLED => PurchaseStatus.Cancelled,
            ProductPurchaseStatus.REJECTED => PurchaseStatus.Rejected,
            ProductPurchaseStatus.CONFIRMED or ProductPurchaseStatus.PAID => PurchaseStatus.Confirmed,
            ProductPurchaseStatus.REFUNDED or ProductPurchaseStatus.REFUNDING or ProductPurchaseStatus.REVERSED =>
                PurchaseStatus.Refunded,
            ProductPurchaseStatus.EXPIRED => PurchaseStatus.Expired,
            _ => PurchaseStatus.Unknown,
        };

    private async Task InitAsync(InitHandler onInitialized)
    {
        // Taken before the first await, since Token throws once Dispose has released the source.
        var token = _disposalCts.Token;
        try
        {
            var available = await CheckAvailability(token);
            if (_isDisposed)
                return;
            // Null is a failed query and ends in ErrUnknown; false is a clear no from the store,
            // which skips the prices but still initialises with OK.
            if (available is not { } isAvailable)
            {
                onInitialized(EnumBillingInitResult.ErrUnknown);
                return;
            }
            _isAvailable = isAvailable;
            if (isAvailable)
                await LoadPrices(token);
            // Offers stay on sale even when the store said no: the first successful purchase loads the prices.
            if (!_isDisposed)
                onInitialized(EnumBillingInitResult.OK);
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>
    /// Has no time limit: it ends with the store's answer or with disposal. The false set on
    /// disposal is a filler that InitAsync discards, as it checks for disposal first.
    /// </summary>
    private Task<bool?> CheckAvailability(CancellationToken token)
    {
        var answer = new TaskCompletionSource<bool?>();
        var registration = token.Register(() => answer.TrySetResult(false));
        _client.GetPurchaseAvailability(
            error =>
            {
                registration.Dispose();
                _log.Error("CheckAvailability failed: " + RuStoreBillingExtensions.Trace(error));
                answer.TrySetResult(null);
            },
            result =>
            {
                registration.Dispose();
                _log.Debug(
                    string.Format(
                        "CheckAvailability done: installed={0}, available={1}, cause='{2}'",
                        RuStoreNativeUtility.IsRuStoreInstalled(),
                        result.isAvailable,
                        RuStoreBillingExtensions.Trace(result.cause)
                    )
                );
                answer.TrySetResult(result.isAvailable);
            }
        );
        return answer.Task;
    }

    /// <summary>
    /// Failed loading is not passed on: after the last attempt, or an error that is not retried, it
    /// returns with whatever is cached. A cancellation during the pause is thrown to the caller.
    /// </summary>
    private async Task LoadPrices(CancellationToken token)
    {
        if (!_offersStore.IsReady())
            return;
        var ids = _offersStore.AllOffers.Select(o => new ProductId(o.SKU)).ToArray();
        if (ids.Length == 0)
            return;
        for (var attempt = 1; attempt <= PriceLoadAttempts; attempt++)
        {
            var error = await LoadProductsOnce(ids, token);
            if (error is null)
                break;
            if (RuStoreBillingExtensions.IsUnauthorizedError(error))
            {
                _log.Warn("LoadProducts: unauthorized, not retrying");
                break;
            }
            if (error.name == "PaylibProductsException")
            {
                _log.Warn("LoadProducts: no products in store (PaylibProductsException), not retrying");
                break;
            }
            // No pause follows the last attempt, so three failures cost two pauses, 3000 ms in
            // all.
            if (attempt == PriceLoadAttempts)
                break;
            _log.Debug(
                string.Format(
                    "LoadProducts: attempt {0}/{1} failed, retrying in {2} ms",
                    attempt,
                    PriceLoadAttempts,
                    PriceLoadPauseMs
                )
            );
            await _waits.Delay(PriceLoadPauseMs, token);
        }
        // Published after the loop, so Currency changes at most once per load, and keeps its value
        // when no product named a currency.
        if (!string.IsNullOrEmpty(_detectedCurrency))
            Currency = _detectedCurrency;
    }

    /// <summary>
    /// Null means there is nothing to retry: the products were taken, even from an empty list, or
    /// disposal cut the call off.
    /// </summary>
    private Task<RuStoreError?> LoadProductsOnce(ProductId[] ids, CancellationToken token)
    {
        var answer = new TaskCompletionSource<RuStoreError?>();
        var registration = token.Register(() => answer.TrySetResult(null));
        _client.GetProducts(
            ids,
            error =>
            {
                registration.Dispose();
                _log.Error("LoadProducts failed: " + RuStoreBillingExtensions.Trace(error));
                answer.TrySetResult(error);
            },
            products =>
            {
                registration.Dispose();
                foreach (var product in products)
                    TakePrice(product);
                answer.TrySetResult(null);
            }
        );
        return answer.Task;
    }

    private void TakePrice(Product product)
    {
        var text = product.amountLabel ?? "";
        // The price is in minor units and the division is a whole-number one: 19900 gives "199 ₽".
        // With neither a label nor a price nothing is cached, and GetLocalizedPrice falls back to
        // the base class.
        if (text.Length == 0 && product.price is { } minor)
            text = string.Format("{0} {1}", minor / 100, "₽");
        if (text.Length > 0)
            _priceCache[product.productId.value] = text;
        // The first currency seen stays for this object's lifetime; later products and reloads do
        // not replace it.
        _detectedCurrency ??= product.currency;
    }

    /// <summary>
    /// Runs unawaited from Purchase, so it has to catch its own exceptions: one that escaped would
    /// go unseen and leave the in-progress flag set, and later purchases would be dropped.
    /// </summary>
    private async Task PurchaseSequence(string sku, string payload)
    {
        var token = _disposalCts.Token;
        try
        {
            if (_isDisposed)
                return;
            var email = _emailProvider.GetAnyEmail().Email;
            var playerId = _serverIdentity.PlayerId.ToString();
            var answer = await PurchaseSDKAsync(sku, email, playerId, payload, token);
            if (_isDisposed)
                return;
            if (answer.IsSuccess)
            {
                await HandleSuccess(sku, payload, answer, token);
                return;
            }
            // Covers the player leaving, which arrives as an error type, and the timeout, which
            // has no error. The payment may still have gone through, so the status is asked up to
            // 4 times. Cancelled is reported if payment did not begin, and
            // ErrRuStorePurchaseAbandoned if the answers stay unclear.
            if (answer.Error?.GetType() == typeof(ProductPurchaseCancelled) || answer.IsCancelled)
            {
                _log.Debug("SDK said the purchase has been cancelled");
                var request = MakePurchaseRequest(sku, payload, EnumBillingPaymentResult.Cancelled);
                request.RuntimeInfo.ErrorMessage = answer.Error is null
                    ? "Purchase cancelled"
                    : RuStoreBillingExtensions.Trace(answer.Error);
                await CheckStatus(request, 4, EnumBillingPaymentResult.ErrRuStorePurchaseAbandoned, token);
            }
            else
            {
                _log.Debug("SDK said it's an actual error, not cancellation");
                var result = answer.Error is null
                    ? EnumBillingPaymentResult.ErrSystem
                    : RuStoreBillingExtensions.ToPaymentResult(answer.Error);
                if (result == EnumBillingPaymentResult.ErrUnknown)
                    result = EnumBillingPaymentResult.ErrSystem;
                var request = MakePurchaseRequest(sku, payload, result);
                request.RuntimeInfo.ErrorMessage = answer.Error is null
                    ? "Purchase failed"
                    : RuStoreBillingExtensions.Trace(answer.Error);
                _log.Debug("Purchase failed: " + request.RuntimeInfo.ErrorMessage);
                // A single query can still turn the error into a wait for the grant, if the store
                // confirms the payment. Otherwise the mapped error serves as both the starting
                // result and the fallback.
                await CheckStatus(request, 1, result, token);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            _log.Error(string.Format("Purchase exception: {0}", e.Message));
            var request = MakePurchaseRequest(sku, payload, EnumBillingPaymentResult.ErrSystem);
            request.RuntimeInfo.ErrorMessage = e.Message;
            Settle(request);
        }
    }

    /// <summary>
    /// Bridges the callbacks to one task with three possible endings: the store's answer, disposal,
    /// or the timeout after 300 s. The first to set the task wins, and a later callback has no
    /// effect.
    /// </summary>
    private async Task<PurchaseSDKResult> PurchaseSDKAsync(
        string sku,
        string email,
        string playerIdText,
        string payloadText,
        CancellationToken token
    )
    {
        var payload = PurchasePayloads.PayloadFromString(payloadText ?? "", new NullLogger());
        // A player id that is not a number goes into the developer payload as 0, while appUserId
        // keeps the text as it is.
        var playerId = ulong.TryParse(playerIdText, out var id) ? id : 0;
        var json = DevPayloadJson(playerId, payload);
        _log.Debug("PurchaseSDKAsync: sku='" + sku + "' payload='" + json + "'");
        var parameters = new ProductPurchaseParams(
            new ProductId(sku),
            email.Length > 0 ? email : null,
            playerIdText.Length > 0 ? playerIdText : null,
            EncodeDevPayload(json),
            null,
            1
        );
        var answer = new TaskCompletionSource<PurchaseSDKResult>();
        var registration = token.Register(() => answer.TrySetResult(new PurchaseSDKResult { IsCancelled = true }));
        _client.Purchase(
            parameters,
            PreferredPurchaseType.ONE_STEP,
            error =>
            {
                registration.Dispose();
                answer.TrySetResult(new PurchaseSDKResult { Error = error });
            },
            result =>
            {
                registration.Dispose();
                answer.TrySetResult(
                    new PurchaseSDKResult
                    {
                        IsSuccess = true,
                        IsSandbox = result.sandbox,
                        SDKResult = result,
                        TransactionId = result.invoiceId?.value ?? "",
                    }
                );
            },
            Listener()
        );
        using var timer = new CancellationTokenSource();
        var timeout = _waits.Delay(PurchaseTimeoutMs, timer.Token);
        var first = await Task.WhenAny(answer.Task, timeout);
        timer.Cancel();
        // TrySetResult returns false if the store answered between WhenAny and this line; then the
        // store's answer is kept and returned instead of the timeout.
        if (first != answer.Task && answer.TrySetResult(new PurchaseSDKResult { IsCancelled = true }))
        {
            registration.Dispose();
            _log.Debug(string.Format("Purchase timed out after {0}s for sku='{1}'", PurchaseTimeoutMs / 1000, sku));
        }
        return await answer.Task;
    }

    private PurchaseEventListener Listener() =>
        new()
        {
            onPurchaseCreated = (p, i) =>
                LogPurchaseStep(EnumBillingPaymentProcessingStep.RuStorePurchaseCreated, p, i),
            onPaymentStarted = (p, i) =>
            {
                LogPurchaseStep(EnumBillingPaymentProcessingStep.RuStorePaymentStarted, p, i);
                // From here a cancellation or error is no longer final by itself: CheckStatus has
                // an id to ask about.
                _startedPurchaseId = p;
            },
            onPaymentCompleted = (p, i) =>
                LogPurchaseStep(EnumBillingPaymentProcessingStep.RuStorePaymentSuccess, p, i),
            onPaymentFailed = (p, i) => LogPurchaseStep(EnumBillingPaymentProcessingStep.RuStorePaymentFailed, p, i),
            onPurchaseCancelled = (p, i) =>
                LogPurchaseStep(EnumBillingPaymentProcessingStep.RuStorePurchaseCancelled, p, i),
        };

    private void LogPurchaseStep(EnumBillingPaymentProcessingStep step, PurchaseId? purchaseId, InvoiceId? invoiceId)
    {
        _log.Debug(string.Format("PurchaseStep: {0}, p: '{1}', i: '{2}'", step, purchaseId, invoiceId));
        _processingLog?.LogStep(step, "p: '" + purchaseId + "', i: '" + invoiceId + "'");
    }

    private async Task HandleSuccess(string sku, string payload, PurchaseSDKResult answer, CancellationToken token)
    {
        _log.Debug(string.Format("Purchase '{0}' success, sandbox={1}", sku, answer.IsSandbox));
        if (!_isAvailable)
        {
            // Set before the reload, so that this branch runs once. The reload comes before the
            // request is made, so that the request carries the detected currency instead of the
            // default.
            _isAvailable = true;
            _log.Debug("First successful purchase after unavailable init — reloading product prices");
            await LoadPrices(token);
        }
        if (_isDisposed)
            return;
        // Not reported through OnPurchased: OK is the result assumed while the grant is awaited,
        // and a missing grant or a cancel grant overwrites it.
        var request = MakePurchaseRequest(sku, payload, EnumBillingPaymentResult.OK);
        request.Receipt = new RuStoreReceipt(answer.SDKResult!, payload);
        request.TransactionID = answer.TransactionId;
        request.RuntimeInfo.RuntimeCurrency = Currency;
        request.RuntimeInfo.ExternalTransactionID = answer.TransactionId;
        await WaitForServerPending(request, token);
    }

    /// <summary>
    /// Settles a purchase that did not plainly succeed. The request arrives with the result to
    /// report if nothing contradicts it, fallback serves unclear answers, and attempts counts the
    /// queries, the first included.
    /// </summary>
    private async Task CheckStatus(
        PurchaseRequest request,
        int attempts,
        EnumBillingPaymentResult fallback,
        CancellationToken token
    )
    {
        // Copied to a local because LeaveOpen or Consume can clear the field during the awaits
        // below.
        if (_startedPurchaseId is not { } purchaseId)
        {
            _log.Debug("Payment hasn't been started yet, reporting valid cancellation");
            Settle(request);
            return;
        }
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            _log.Debug(
                string.Format(
                    "Checking actual status of purchase '{0}' with RuStore SDK, attempt {1}/{2}",
                    purchaseId,
                    attempt,
                    attempts
                )
            );
            var status = await QueryPurchaseStatus(purchaseId, token);
            if (_isDisposed)
                return;
            switch (status.Status)
            {
                case PurchaseStatus.InProgress:
                    _log.Debug(
                        string.Format(
                            "SDK said '{0}' is still processing, will try again in {1} ms",
                            purchaseId,
                            StatusPauseMs
                        )
                    );
                    // This pause also follows the last attempt, so four in-progress answers take
                    // four pauses, 8000 ms, before the fallback is reported.
                    await _waits.Delay(StatusPauseMs, token);
                    continue;
                case PurchaseStatus.Cancelled:
                    _log.Debug("Got updated status from SDK for '" + purchaseId + "': actually cancelled");
                    Settle(request);
                    return;
                case PurchaseStatus.Rejected:
                    _log.Debug(
                        "Got updated status from SDK for '" + purchaseId + "': rejected (probably not enough money)"
                    );
                    request.Result = EnumBillingPaymentResult.ErrDeclined;
                    Settle(request);
                    return;
                case PurchaseStatus.Expired:
                    _log.Debug("Got updated status from SDK for '" + purchaseId + "': expired (user took too long)");
                    request.Result = EnumBillingPaymentResult.ErrRuStorePurchaseExpired;
                    Settle(request);
                    return;
                case PurchaseStatus.Confirmed:
                    // False when Consume or LeaveOpen has ended this purchase during the query.
                    // Its outcome was then handled there, and settling it here would disturb the
                    // state of a newer purchase. Records compare by value, so equal ids match.
                    var current = _startedPurchaseId == purchaseId;
                    _log.Debug(
                        string.Format(
                            "SDK said '{0}' is now successful, still waiting (not yet rewarded): {1}",
                            purchaseId,
                            current
                        )
                    );
                    if (current)
                    {
                        request.RuntimeInfo.RuntimeCurrency = Currency;
                        request.Result = EnumBillingPaymentResult.OK;
                        await WaitForServerPending(request, token);
                    }
                    return;
                default:
                    // Unknown and Refunded end here at the first such answer, so a failed or
                    // timed-out query is not repeated.
                    _log.Debug(
                        string.Format(
                            "Don't know how to handle state '{0}' for '{1}', resorting to fallback",
                            status.Status,
                            purchaseId
                        )
                    );
                    request.Result = fallback;
                    Settle(request);
                    return;
            }
        }
        request.Result = fallback;
        Settle(request);
    }

    /// <summary>
    /// Failure, timeout, disposal and a purchase of another type give the default value, whose
    /// status is Unknown because that member is 0. CheckStatus therefore handles a store error as a
    /// status, not as an exception.
    /// </summary>
    private async Task<PurchaseStatusSDKResult> QueryPurchaseStatus(PurchaseId purchaseId, CancellationToken token)
    {
        var answer = new TaskCompletionSource<PurchaseStatusSDKResult>();
        var registration = token.Register(() => answer.TrySetResult(default));
        _client.GetPurchase(
            purchaseId,
            error =>
            {
                registration.Dispose();
                _log.Debug("GetPurchase failed for '" + purchaseId + "': " + RuStoreBillingExtensions.Trace(error));
                answer.TrySetResult(default);
            },
            purchase =>
            {
                registration.Dispose();
                answer.TrySetResult(
                    purchase is ProductPurchase product
                        ? new PurchaseStatusSDKResult(ToPurchaseStatus(product.status), product.sandbox)
                        : default
                );
            }
        );
        using var timer = new CancellationTokenSource();
        var timeout = _waits.Delay(StatusTimeoutMs, timer.Token);
        var first = await Task.WhenAny(answer.Task, timeout);
        timer.Cancel();
        if (first != answer.Task && answer.TrySetResult(default))
        {
            registration.Dispose();
            _log.Debug(
                string.Format("GetPurchaseStatus timed out after {0}s for '{1}'", StatusTimeoutMs / 1000, purchaseId)
            );
        }
        return await answer.Task;
    }

    /// <summary>
    /// On a payment grant it returns with the in-progress flag still set, so new purchases are
    /// ignored until the pipeline calls Consume or LeaveOpen. The payment id from the payload is
    /// the key that ties the grant to this purchase.
    /// </summary>
    private async Task WaitForServerPending(PurchaseRequest request, CancellationToken token)
    {
        var paymentId = PurchasePayloads.PayloadFromString(request.Payload, new NullLogger()).payment_id;
        var (found, purpose) = await _confirmations.WaitProcessPending(paymentId, token);
        if (_isDisposed)
            return;
        if (!found)
        {
            request.Result = EnumBillingPaymentResult.ErrS2SConfirmationWaitTimeExceeded;
            Settle(request);
        }
        else if (purpose == EnumPendingPurpose.RuStoreIAPCancel)
        {
            request.Result = EnumBillingPaymentResult.Cancelled;
            Settle(request);
        }
        // A payment grant: its handler brings the purchase to the pipeline, which consumes it here.
    }

    private void Settle(PurchaseRequest request)
    {
        if (request.Result != EnumBillingPaymentResult.OK)
        {
            // Cleared before the event, so that a listener can start the next purchase from within
            // OnPurchased. An OK result would keep the purchase open for Consume.
            _startedPurchaseId = null;
            _purchaseInProgress = false;
        }
        OnPurchased?.Invoke(request);
    }

    private async Task ConsumeAsync(PurchaseRequest request, ConsumptionHandler? handler)
    {
        // Released before the server is asked, so that a slow or failed completion does not hold
        // back the next purchase.
        _startedPurchaseId = null;
        _purchaseInProgress = false;
        try
        {
            // A request without OK has no payment to complete; the handler still gets an Error, so
            // that whoever waits on it is released.
            if (request.Result != EnumBillingPaymentResult.OK || _isDisposed)
            {
                handler?.Invoke(request, ConsumptionResult.Error);
                return;
            }
            var paymentId = PurchasePayloads.PayloadFromString(request.Payload, new NullLogger()).payment_id;
            var result = await _serverApi.CompletePurchase(paymentId, _disposalCts.Token);
            // Only the end of the game layer cancels a completion, this back end's disposal or that of its server
            // call: the pipeline and the listeners that waited go with the layer and are not told, and the server
            // presents the payment again to the next start, which completes it.
            if (_isDisposed || result.WasCancelled)
                return;
            if (!result.IsSuccess)
                _log.Error(string.Format("CompletePurchase failed for payment_id={0}", paymentId));
            handler?.Invoke(request, result.IsSuccess ? ConsumptionResult.Success : ConsumptionResult.Error);
        }
        catch (OperationCanceledException)
        {
            // Cut off as above.
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Consume error: {0}", e.Message));
            handler?.Invoke(request, ConsumptionResult.Error);
        }
    }

    private PurchaseRequest MakePurchaseRequest(string sku, string payload, EnumBillingPaymentResult result) =>
        new()
        {
            Result = result,
            SKU = sku,
            Payload = payload,
            RuntimeInfo = MakeRuntimeInfo(),
        };

    /// <summary>What the store's purchase call answered.</summary>
    private sealed class PurchaseSDKResult
    {
        public bool IsSuccess;
        /// <summary>
        /// Set for the timeout and for disposal; a player who leaves arrives as an Error of type
        /// ProductPurchaseCancelled instead.
        /// </summary>
        public bool IsCancelled;
        public bool IsSandbox;
        /// <summary>
        /// Set together with IsSuccess, which HandleSuccess relies on when it builds the receipt.
        /// </summary>
        public ProductPurchaseResult? SDKResult;
        public RuStoreError? Error;
        /// <summary>
        /// The store's invoice id, not its purchase id; empty if the store gave none.
        /// </summary>
        public string TransactionId = "";
    }

    private readonly record struct PurchaseStatusSDKResult(PurchaseStatus Status, bool IsSandbox);
}

/// <summary>A store purchase's status as this back end acts on it.</summary>
public enum PurchaseStatus
{
    /// <summary>
    /// Has to stay 0, since QueryPurchaseStatus returns the default value for a query without a
    /// usable answer.
    /// </summary>
    Unknown = 0,
    InProgress = 1,
    Cancelled = 2,
    Rejected = 3,
    Expired = 4,
    Confirmed = 5,
    Refunded = 6,
}
