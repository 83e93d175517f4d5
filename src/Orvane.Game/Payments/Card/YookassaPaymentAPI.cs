using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Email;
using Orvane.Game.Shell;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments.Card;

/// <summary>
/// The card-payment back end: one purchase at a time through e-mail, the payment form's token, the server's
/// invoice and the bank's confirmation; each step is stored before the next, so that a purchase interrupted while it
/// is confirmed or verified is handed to the recovery queue after a pause or a restart. The server does the money
/// side; consumption completes the purchase there.
/// </summary>
public sealed class YookassaPaymentAPI : PaymentAPI, IAPIWithCurrencyInfo, IBillingClientDelegate, IDisposable
{
    private static readonly MergeTaggedLogger _logger = new("YookassaPaymentAPI", true);

    private static readonly List<PaymentMethodType> PaymentMethods =
    [
        PaymentMethodType.YOO_MONEY,
        PaymentMethodType.BANK_CARD,
        PaymentMethodType.SBERBANK,
        PaymentMethodType.SBP,
    ];

    private readonly ITimeProvider _timeProvider;
    private readonly OffersStore _offersStore;
    private readonly IPurchaseFlowEvents _billingCallbacks;
    private readonly PaymentsHistory _paymentsHistory;
    private readonly YookassaPurchaseStateManager _stateManager;
    private readonly IYookassaServerApi? _serverApi;
    private readonly YookassaPaymentRecoveryManager _recoveryManager;
    private readonly IEmailRequester _emailRequester;
    private readonly IDeviceID _deviceID;
    private readonly IIdentityProvider _identityProvider;
    private readonly BillingClient _client;
    private readonly IPaymentWaits _waits;
    private readonly CancellationTokenSource _disposalCts = new();

    // One completion per payment: a payment brought again while its completion is asked for (by the stored receipt
    // and by the server's list of paid payments at the same start) waits for that same answer, and one this back end
    // completed is not asked for again.
    private readonly Dictionary<ulong, Task<YookassaCompletePurchaseResult>> _completing = [];
    private readonly HashSet<ulong> _completed = [];
    private bool _isDisposed;
    private bool _isInitialized;
    private bool _pendingRestartSignal;
    private InitHandler? _onInitializedDelegate;

    public YookassaPaymentAPI(
        ITimeProvider timeProvider,
        OffersStore offersStore,
        IPurchaseFlowEvents billingCallbacks,
        PaymentsHistory paymentsHistory,
        IYookassaServerApi? serverApi,
        YookassaPaymentRecoveryManager recoveryManager,
        IEmailRequester emailRequester,
        IDeviceID deviceID,
        IIdentityProvider identityProvider,
        BillingClient client,
        IPaymentWaits? waits = null
    )
    {
        _timeProvider = timeProvider;
        _offersStore = offersStore;
        _billingCallbacks = billingCallbacks;
        _paymentsHistory = paymentsHistory;
        _serverApi = serverApi;
        _recoveryManager = recoveryManager;
        _emailRequester = emailRequester;
        _deviceID = deviceID;
        _identityProvider = identityProvider;
        _client = client;
        _waits = waits ?? FramePaymentWaits.Instance;
        _stateManager = new YookassaPurchaseStateManager(timeProvider);
    }

    public string Currency { get; } = UserCurrency.DEFAULT_CURRENCY;

    public bool IsInitialized => _isInitialized;

    public YookassaPurchaseStateManager StateManager => _stateManager;

    public override EnumPaymentSource PaymentSourceName() => EnumPaymentSource.YookassaIAP;

    public override bool IsRunningBackgroundJob() => _stateManager.IsPurchaseInProgress;

    public override void Init(InitHandler onInitialized)
    {
        if (_isDisposed)
            return;
        _onInitializedDelegate = onInitialized;
        if (_serverApi is null)
        {
            onInitialized(EnumBillingInitResult.ErrDisabled);
            return;
        }
        var initParams = new InitParams(
            Settings.YOOKASSA_CLIENT_APPLICATION_KEY,
            Settings.YOOKASSA_SHOP_ID,
            [.. PaymentMethods],
            null
        )
        {
            ShowLogs = true,
        };
        _client.Delegate = this;
        _client.Init(initParams);
        Unsubscribe();
        if (_offersStore.IsReady())
            OnInitialized();
        else
            _billingCallbacks.OffersStoreInited += OnInitialized;
    }

    public override void Purchase(string sku, string payload)
    {
        if (_isDisposed)
            return;
        if (_stateManager.IsPurchaseInProgress)
        {
            ReportError(sku, payload, EnumBillingPaymentResult.ErrBusy, "Purchase already in progress", refused: true);
            return;
        }
        if (!_offersStore.IsReady())
        {
            ReportError(sku, payload, EnumBillingPaymentResult.ErrNotReady, "Store offers not ready");
            return;
        }
        if (!_offersStore.OffersBySKU.ContainsKey(sku))
        {
            ReportError(sku, payload, EnumBillingPaymentResult.ErrItemUnavailable, "SKU " + sku + " not found");
            return;
        }
        _ = PurchaseSequence(sku, payload, isSandbox: true);
    }

    public override void Consume(PurchaseRequest request, ConsumptionHandler handler)
    {
        if (_isDisposed)
        {
            handler(request, ConsumptionResult.Error);
            return;
        }
        var receipt = request.Receipt as YookassaReceipt;
        receipt?.StateChange(YookassaReceiptStatus.Consuming);
        if (request.Result != EnumBillingPaymentResult.OK)
        {
            receipt?.StateChange(YookassaReceiptStatus.Processed);
            handler(request, ConsumptionResult.Error);
            return;
        }
        _ = Complete(request, receipt, handler);
    }

    /// <summary>On a resume, a purchase left waiting for the server's verdict goes to the recovery queue.</summary>
    public void OnApplicationPause(bool pause)
    {
        if (pause || !_isInitialized || _stateManager.IsPurchaseInProgress)
            return;
        if (_stateManager.TryRestorePreviousPurchase())
            HandOverRestoredPurchase();
    }

    public void OnTokenizationResultSuccessful(string token, PaymentMethodType paymentMethodType)
    {
        if (_isDisposed)
            return;
        _ = HandleTokenizationSuccessAsync(token, paymentMethodType);
    }

    public void OnTokenizationResultFailed()
    {
        if (_isDisposed)
            return;
        var receipt = _stateManager.CurrentReceipt;
        ReportError(
            receipt?.Product.Sku ?? "",
            receipt?.Payload ?? "",
            EnumBillingPaymentResult.Cancelled,
            "Tokenization failed"
        );
    }

    public void OnConfirmationResultSuccessful() => ConfirmationFinished().Forget();

    // The player closing the confirmation page is no verdict either: the server's verification decides.
    public void OnConfirmationCanceled(int resultCode) => ConfirmationFinished().Forget();

    public void OnConfirmationResultFailed(int errorCode, string errorDescription, string errorFailingUrl)
    {
        if (_isDisposed)
            return;
        var receipt = _stateManager.CurrentReceipt;
        ReportError(
            receipt?.Product.Sku ?? "",
            receipt?.Payload ?? "",
            EnumBillingPaymentResult.ErrSystem,
            "Confirmation failed: " + errorDescription
        );
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _stateManager.Dispose();
        EventBus.Unsubscribe<RestartSignal>(OnRestartSignal);
        Unsubscribe();
        _disposalCts.Dispose();
    }

    public override string ToString() => nameof(YookassaPaymentAPI);

    private void OnInitialized()
    {
        _isInitialized = true;
        EventBus.Unsubscribe<RestartSignal>(OnRestartSignal);
        EventBus.Subscribe<RestartSignal>(OnRestartSignal);
        _billingCallbacks.OffersStoreInited -= OnInitialized;
        _onInitializedDelegate?.Invoke(EnumBillingInitResult.OK);
        _billingCallbacks.OnPurchaseIntention += OnPurchaseIntention;
        _billingCallbacks.OnPurchase += OnPurchaseHandled;
        _recoveryManager.OnPurchaseRecovered += OnPurchaseRecovered;
        _recoveryManager.Start();
        FinishInterruptedCompletions();
        CleanOldReceipts();
        if (_stateManager.TryRestorePreviousPurchase())
            HandOverRestoredPurchase();
    }

    private void Unsubscribe()
    {
        _billingCallbacks.OffersStoreInited -= OnInitialized;
        _billingCallbacks.OnPurchaseIntention -= OnPurchaseIntention;
        _billingCallbacks.OnPurchase -= OnPurchaseHandled;
        _recoveryManager.OnPurchaseRecovered -= OnPurchaseRecovered;
    }

    /// <summary>
    /// A purchase granted and then cut off while the server completed it, by the game's end or a restart: the history
    /// holds the grant, the receipt still says it was being consumed, and the server still has it paid. It is handed
    /// to the pipeline again, which finds it granted already and only consumes it, so the server completes it now.
    /// Asked at the start, and again once purchases a restore carried into this game are delivered.
    /// </summary>
    public void FinishInterruptedCompletions()
    {
        if (_isDisposed || !_isInitialized)
            return;
        try
        {
            var interrupted = new List<YookassaReceipt>();
            foreach (var entry in _paymentsHistory.GetHistory())
                if (
                    PaymentsHistory.ShouldCountPayment(entry)
                    && YookassaReceipt.Load(entry.id) is { Status: YookassaReceiptStatus.Consuming } receipt
                )
                    interrupted.Add(receipt);
            foreach (var receipt in interrupted)
            {
                _logger.Debug(string.Format("Completing payment {0} left unfinished", receipt.PaymentId));
                OnPurchased?.Invoke(
                    new PurchaseRequest
                    {
                        Result = EnumBillingPaymentResult.OK,
                        SKU = receipt.Product.Sku,
                        Receipt = receipt,
                        TransactionID = receipt.TxID,
                        Payload = receipt.Payload,
                        RuntimeInfo = new RuntimeInfo(PaymentSourceName())
                        {
                            RuntimeCurrency = Currency,
                            ExternalTransactionID = receipt.TxID,
                            RuntimePrice = receipt.Product.Price,
                        },
                    }
                );
            }
        }
        catch (Exception e)
        {
            _logger.Error("Finishing interrupted completions failed: " + e.Message);
        }
    }

    private void CleanOldReceipts()
    {
        try
        {
            foreach (var entry in _paymentsHistory.GetHistory())
                if (YookassaReceipt.Load(entry.id) is { } receipt && receipt.IsTokenExpired(_timeProvider))
                    receipt.Delete(save: false);
        }
        catch (Exception)
        {
            // Old receipts are tidied again at the next start.
        }
    }

    private async Task PurchaseSequence(string sku, string payload, bool isSandbox)
    {
        var token = _disposalCts.Token;
        try
        {
            if (_isDisposed || token.IsCancellationRequested)
            {
                ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Purchase cancelled");
                return;
            }
            var (ok, email) = await _emailRequester.RequestEmailAsync(token, useCached: true);
            if (_isDisposed || token.IsCancellationRequested)
            {
                ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Purchase cancelled");
                return;
            }
            if (!ok)
            {
                ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Failed to get email");
                return;
            }
            while (_identityProvider.RegisterIdentityAttempt && !token.IsCancellationRequested)
                await _waits.NextFrame(token);
            if (_isDisposed || token.IsCancellationRequested)
            {
                ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Purchase cancelled");
                return;
            }
            if (_pendingRestartSignal)
                return;
            var offer = _offersStore.OffersBySKU[sku];
            if (_stateManager.StartNewPurchase(offer, Currency, payload, isSandbox, email) is not { } receipt)
            {
                ReportError(
                    sku,
                    payload,
                    EnumBillingPaymentResult.ErrSystem,
                    "Failed to create receipt",
                    refused: true
                );
                return;
            }
            if (!string.IsNullOrEmpty(_deviceID.DeviceId))
                receipt.Product.CustomerId = _deviceID.DeviceId;
            await CardStoredText.OnDisk();
            if (_isDisposed || token.IsCancellationRequested)
            {
                ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Purchase cancelled");
                return;
            }
            _client.Tokenize(receipt.Product);
        }
        catch (OperationCanceledException)
        {
            ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Purchase cancelled");
        }
        catch (Exception e)
        {
            _logger.Error(string.Format("{0}", e));
            ReportError(sku, payload, EnumBillingPaymentResult.ErrSystem, "Payment error: " + e.Message);
        }
    }

    private async Task HandleTokenizationSuccessAsync(string paymentToken, PaymentMethodType method)
    {
        var token = _disposalCts.Token;
        if (_isDisposed || token.IsCancellationRequested)
            return;
        if (_stateManager.CurrentReceipt is not { } receipt)
        {
            _logger.Error("No current receipt in HandleTokenizationSuccessAsync");
            return;
        }
        var sku = receipt.Product.Sku;
        var payload = receipt.Payload;
        try
        {
            _stateManager.SetToken(paymentToken, method.ToString());
            _stateManager.UpdateReceiptStatus(YookassaReceiptStatus.Invoicing);
            // The server may take the money on the invoice: the file holds the token first, the frame going on.
            await CardStoredText.OnDisk();
            if (_isDisposed || token.IsCancellationRequested)
            {
                ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Payment cancelled");
                return;
            }
            var invoice = await _serverApi!.CreateInvoice(receipt.Token, receipt.PaymentId, receipt.Email, token);
            if (_isDisposed || token.IsCancellationRequested)
            {
                ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Payment cancelled");
                return;
            }
            await ProcessInvoice(invoice, method, sku, payload);
        }
        catch (OperationCanceledException)
        {
            ReportError(sku, payload, EnumBillingPaymentResult.Cancelled, "Payment cancelled");
        }
        catch (Exception e)
        {
            _logger.Error(string.Format("{0}", e));
            ReportError(sku, payload, EnumBillingPaymentResult.ErrSystem, "Payment error: " + e.Message);
        }
    }

    private async Task ProcessInvoice(
        YookassaInvoiceResult invoice,
        PaymentMethodType method,
        string sku,
        string payload
    )
    {
        if (invoice.IsSuccess)
            _stateManager.SetInvoiceResult(invoice.TxID, invoice.ConfirmationUrl);
        if (invoice.IsPaymentSucceeded)
        {
            _stateManager.UpdateReceiptStatus(YookassaReceiptStatus.VerifyPaymentSucceeded);
            await ReportSuccess();
        }
        else if (invoice.IsPaymentPending)
        {
            _stateManager.UpdateReceiptStatus(YookassaReceiptStatus.Confirming);
            if (invoice.ConfirmationUrl.Length > 0)
            {
                // The bank may take the money while the game is killed on its page: the file holds the purchase as
                // confirming first, so the next start takes it up again.
                await CardStoredText.OnDisk();
                if (!_isDisposed)
                    _client.Confirm(invoice.ConfirmationUrl, method);
            }
            else if (method == PaymentMethodType.SBERBANK)
                await WaitForSberbank();
            else
            {
                _stateManager.UpdateReceiptStatus(YookassaReceiptStatus.VerifyPending);
                await ReportSuccess();
            }
        }
        else if (invoice.IsUndecided)
            LeaveUndecided(invoice);
        else
        {
            var current = _stateManager.CurrentReceipt;
            ReportError(
                current?.Product.Sku ?? sku,
                current?.Payload ?? payload,
                EnumBillingPaymentResult.ErrServerInternal,
                "Failed to create invoice"
            );
        }
    }

    // No answer to the invoice is no verdict: the server may have made and charged the payment. Cut off by the game's
    // end, the receipt stays stored as it is and the next start hands it to the recovery queue; otherwise the queue
    // takes it now, and the player is told that this purchase did not go through for the time being.
    private void LeaveUndecided(YookassaInvoiceResult invoice)
    {
        if (_isDisposed || _disposalCts.IsCancellationRequested || invoice.WasCancelled)
            return;
        if (_stateManager.CurrentReceipt is not { } receipt)
            return;
        _recoveryManager.ScheduleRecovery(
            new PurchaseRequest
            {
                Result = EnumBillingPaymentResult.OK,
                SKU = receipt.Product.Sku,
                Receipt = receipt,
                Payload = receipt.Payload,
                RuntimeInfo = new RuntimeInfo(PaymentSourceName())
                {
                    RuntimeCurrency = Currency,
                    RuntimePrice = receipt.Product.Price,
                },
            }
        );
        ReportError(
            receipt.Product.Sku,
            receipt.Payload,
            EnumBillingPaymentResult.ErrServerInternal,
            "No answer to the invoice; the payment is checked with the server later"
        );
    }

    private async Task ConfirmationFinished()
    {
        if (_isDisposed)
            return;
        if (_stateManager.CurrentReceipt is null)
        {
            ReportError("", "", EnumBillingPaymentResult.ErrSystem, "No active receipt");
            return;
        }
        _stateManager.UpdateReceiptStatus(YookassaReceiptStatus.VerifyPending);
        await ReportSuccess();
    }

    // The pipeline may grant and save at once: the file holds the receipt's last status first, so a kill after the
    // grant still finds the purchase. Past a disposal meanwhile, the stored receipt is left to the next start.
    private async Task ReportSuccess()
    {
        if (_isDisposed || _stateManager.CurrentReceipt is not { } receipt)
            return;
        await CardStoredText.OnDisk();
        if (_isDisposed || _stateManager.CurrentReceipt != receipt)
            return;
        var info = MakeRuntimeInfo();
        info.RuntimeCurrency = Currency;
        // The provider's transaction id names the payment; the one-time token is a secret and stays in the receipt.
        info.ExternalTransactionID = receipt.TxID;
        info.RuntimePrice = receipt.Product.Price;
        OnPurchased?.Invoke(
            new PurchaseRequest
            {
                Result = EnumBillingPaymentResult.OK,
                SKU = receipt.Product.Sku,
                Receipt = receipt,
                TransactionID = receipt.TxID,
                Payload = receipt.Payload,
                RuntimeInfo = info,
            }
        );
        _stateManager.CompletePurchase();
    }

    /// <summary>A failure told to the pipeline; a refusal while another purchase runs leaves that one alone.</summary>
    private void ReportError(
        string sku,
        string payload,
        EnumBillingPaymentResult result,
        string message,
        bool refused = false
    )
    {
        if (_isDisposed)
            return;
        message = string.Format("{0}, PaymentId={1}", message, CardPayloads.PaymentId(payload));
        var info = new RuntimeInfo(PaymentSourceName()) { RuntimeCurrency = Currency, ErrorMessage = message };
        OnPurchased?.Invoke(
            new PurchaseRequest
            {
                Result = result,
                SKU = sku,
                Payload = payload,
                RuntimeInfo = info,
            }
        );
        if (!refused)
            _stateManager.CancelPurchase();
    }

    private async Task WaitForSberbank()
    {
        if (_stateManager.CurrentReceipt is not { } receipt)
            return;
        _stateManager.UpdateReceiptStatus(YookassaReceiptStatus.WaitingSberbank);
        // The receipt travels with the queued payment, so that the recovered payment is handed on and granted.
        var request = new PurchaseRequest
        {
            Result = EnumBillingPaymentResult.ErrYookassaWaitSberPayPurchase,
            SKU = receipt.Product.Sku,
            Payload = receipt.Payload,
            Receipt = receipt,
            TransactionID = receipt.TxID,
            RuntimeInfo = new RuntimeInfo(PaymentSourceName())
            {
                RuntimeCurrency = Currency,
                RuntimePrice = receipt.Product.Price,
            },
        };
        // Queued before the receipt's record and the last id go, so that no file written between the two lacks the
        // payment; the pipeline hears of it once the file holds the queue.
        _recoveryManager.ScheduleRecovery(request);
        _stateManager.CancelPurchase();
        await CardStoredText.OnDisk();
        if (!_isDisposed)
            OnPurchased?.Invoke(request);
    }

    private void HandOverRestoredPurchase()
    {
        if (_isDisposed || _stateManager.CurrentReceipt is not { IsRestoreStatus: true } receipt)
            return;
        var info = new RuntimeInfo(PaymentSourceName())
        {
            RuntimeCurrency = Currency,
            ExternalTransactionID = receipt.TxID,
            RuntimePrice = receipt.Product.Price,
        };
        _recoveryManager.ScheduleRecovery(
            new PurchaseRequest
            {
                Result = EnumBillingPaymentResult.OK,
                SKU = receipt.Product.Sku,
                Receipt = receipt,
                TransactionID = receipt.TxID,
                Payload = receipt.Payload,
                RuntimeInfo = info,
            }
        );
        // Queued before the receipt's record and the last id go, so that no file written between the two lacks it.
        _stateManager.CancelPurchase();
    }

    private async Task Complete(PurchaseRequest request, YookassaReceipt? receipt, ConsumptionHandler handler)
    {
        var token = _disposalCts.Token;
        try
        {
            // The server's completion is what a start finds unfinished by the receipt's status: the file holds it
            // as being consumed first, the frame going on.
            await CardStoredText.OnDisk();
            if (_isDisposed || token.IsCancellationRequested)
            {
                _logger.Error("Consume cancelled!");
                handler(request, ConsumptionResult.Error);
                return;
            }
            var result = await CompleteOnce(CardPayloads.PaymentId(request.Payload), token);
            if (_isDisposed || token.IsCancellationRequested || result.WasCancelled)
            {
                LeaveCompletionToNextStart(request);
                return;
            }
            if (result.IsSuccess || result.IsRefused)
                receipt?.StateChange(YookassaReceiptStatus.Processed);
            else
                LeaveUnansweredCompletion(request);
            handler(request, result.IsSuccess ? ConsumptionResult.Success : ConsumptionResult.Error);
        }
        catch (OperationCanceledException)
        {
            LeaveCompletionToNextStart(request);
        }
        catch (Exception e)
        {
            _logger.Error(string.Format("Consume error: {0}", e.Message));
            handler(request, ConsumptionResult.Error);
        }
    }

    private async Task<YookassaCompletePurchaseResult> CompleteOnce(ulong paymentId, CancellationToken token)
    {
        Task<YookassaCompletePurchaseResult> asked;
        lock (_completed)
        {
            if (_completed.Contains(paymentId))
            {
                _logger.Debug(string.Format("Payment {0} is completed already; it is not asked for again", paymentId));
                return new YookassaCompletePurchaseResult(true);
            }
            if (_completing.TryGetValue(paymentId, out var running))
            {
                _logger.Debug(string.Format("Payment {0} is being completed; its answer is awaited", paymentId));
                asked = running;
            }
            else
            {
                asked = _serverApi!.CompletePurchase(paymentId, token);
                _completing[paymentId] = asked;
            }
        }
        try
        {
            var result = await asked;
            lock (_completed)
                if (result.IsSuccess)
                    _completed.Add(paymentId);
            return result;
        }
        finally
        {
            lock (_completed)
                if (_completing.TryGetValue(paymentId, out var current) && current == asked)
                    _completing.Remove(paymentId);
        }
    }

    // Only the end of the game layer cancels a completion: this back end's disposal or that of its server calls. The
    // completion then has no answer, and the pipeline, the saves and the listeners that waited for it go with the
    // layer, so none of them is told. The receipt stays as being consumed, and the next start, in this process or
    // another, asks the server again.
    private void LeaveCompletionToNextStart(PurchaseRequest request) =>
        _logger.Debug(
            string.Format(
                "Consume cancelled: payment {0} is completed at the next start",
                CardPayloads.PaymentId(request.Payload)
            )
        );

    // A completion the server did not answer after all its retries leaves the payment paid there: the receipt stays as
    // being consumed, so that the next start asks for the completion again, and the history's grant keeps the payment
    // from being granted a second time whichever road brings it back meanwhile.
    private static void LeaveUnansweredCompletion(PurchaseRequest request) =>
        _logger.Warn(
            string.Format(
                "Payment {0} was not completed on the server; it is asked for again at the next start",
                CardPayloads.PaymentId(request.Payload)
            )
        );

    private void OnPurchaseRecovered(PurchaseRequest request)
    {
        _logger.Debug(
            "Purchase recovered: "
                + string.Format("result:   {0}, ", request.Result)
                + "tx id:   '"
                + request.TransactionID
                + "', payload: '"
                + request.Payload
                + "', "
                + string.Format("receipt: '{0}'", request.Receipt)
        );
        if (
            request.Result == EnumBillingPaymentResult.OK
            && request.Receipt is YookassaReceipt { Status: YookassaReceiptStatus.VerifyPaymentSucceeded }
        )
            OnPurchased?.Invoke(request);
    }

    private void OnPurchaseIntention(Offer offer)
    {
        if (_isInitialized)
            _recoveryManager.PauseRecovery();
    }

    private void OnPurchaseHandled(PurchaseRequest request)
    {
        if (_isInitialized)
            _recoveryManager.ResumeRecovery();
    }

    private void OnRestartSignal(RestartSignal signal) => _pendingRestartSignal = true;
}
