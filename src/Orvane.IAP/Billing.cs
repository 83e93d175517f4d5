using Orvane.Core;
using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>
/// The purchase pipeline: one purchase at a time is registered, paid in the store, entered in the history,
/// verified, handed to the game and consumed, and every step goes to the processing log.
/// </summary>
public sealed class Billing
{
    public static ILogger Logger = new NullLogger();
    public static IProcessingLog ProcessingLog = new NullProcessingLog();

    public OffersStore Offers = null!;
    public PaymentAPI API = null!;
    public PaymentVerification Verification = null!;
    public Ledger Ledger = null!;

    public PurchaseHandler? OnPurchaseComplete;
    public PurchaseInitHandler? OnPurchaseInit;
    public InitHandler? OnInitComplete;
    public ConsumptionHandler? OnPurchaseConsumed;

    /// <summary>
    /// Answers whether the game's storage holds what it granted so far. A finished transaction is never presented
    /// again, so one whose grant the game could not write (a full disk) is left open: a game that dies before it writes
    /// starts from a state without the grant, and the payment presented again is granted then.
    /// </summary>
    public Func<bool>? GrantsKept;

    public EnumBillingInitResult InitResult { get; private set; } = EnumBillingInitResult.InProgress;

    private readonly List<PurchaseRequest> _waitingForInit = [];
    private readonly HashSet<string> _inVerification = [];
    private bool _busy;
    private string? _runningSku;
    private Action<string, string>? ApiPurchaseMethod;

    public bool IsApiReady => InitResult == EnumBillingInitResult.OK;

    public bool IsInitialized() => InitResult != EnumBillingInitResult.InProgress;

    public bool IsReady() => IsApiReady && Offers.IsReady();

    public bool IsBusy() => _busy || API.IsRunningBackgroundJob();

    public void Init()
    {
        ApiPurchaseMethod = API.Purchase;
        API.OnPurchased = OnApiPayment;
        API.Init(OnApiInitialized);
    }

    public void RefreshOffers()
    {
        Offers.Init(API);
        EventBus.Fire(new OffersStoreInitedEvent());
    }

    /// <summary>
    /// Buys the offer of a SKU. One the catalogue no longer holds (a window kept an offer from before the catalogue
    /// was rebuilt) ends as an unavailable item, as any failure does, and leaves a running purchase alone.
    /// </summary>
    public void Purchase(string sku)
    {
        if (Offers.OffersBySKU.TryGetValue(sku, out var offer))
        {
            Purchase(offer);
            return;
        }
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.Initiated, sku);
        var missing = new PurchaseRequest
        {
            SKU = sku,
            NeedWaitBillingInitialization = false,
            Result = EnumBillingPaymentResult.ErrItemUnavailable,
            RuntimeInfo = new RuntimeInfo(EnumPaymentSource.Unknown)
            {
                ErrorMessage = "SKU '" + sku + "' is not in the catalogue",
            },
        };
        CompletePurchase(missing, keepBusyFlag: true);
    }

    public void Purchase(Offer intendedOffer)
    {
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.Initiated, intendedOffer.SKU);
        if (_busy)
        {
            var rejected = new PurchaseRequest { SKU = intendedOffer.SKU, Result = EnumBillingPaymentResult.ErrBusy };
            CompletePurchase(rejected, keepBusyFlag: true);
            return;
        }
        OnPurchaseInit?.Invoke(intendedOffer);
        _busy = true;
        _runningSku = intendedOffer.SKU;
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.PayloadRequestStarted, "");
        Ledger.RegisterPaymentIntention(intendedOffer, API.PaymentSourceName(), ProceedWithPurchase);
    }

    /// <summary>Takes a paid, failed or cancelled store answer into the pipeline; it may wait for the store to start.</summary>
    public void OnApiPayment(PurchaseRequest request)
    {
        ApiPurchaseMethod = API.Purchase;
        DebugDumpReceipt(request, "iap_last_OnApiPayment.txt");
        if (request.NeedWaitBillingInitialization && !IsInitialized())
        {
            _waitingForInit.Add(request);
            return;
        }
        ProcessApiPayment(request);
    }

    public override string ToString() =>
        string.Format("Offers store: {0}\n", Offers)
        + string.Format("Payments API: {0}\n", API)
        + string.Format("Ledger history: {0}\n", Ledger.History)
        + string.Format("Ledger payload: {0}\n", Ledger.Payload)
        + string.Format("Verification: {0}", Verification);

    /// <summary>
    /// Writes the receipt of a paid request to a file of the player's data folder, for diagnosis. The text is taken
    /// at the call and written by a worker, so the store's answer never waits for the disk.
    /// </summary>
    public static void DebugDumpReceipt(PurchaseRequest request, string fileName)
    {
        if (request.Result != EnumBillingPaymentResult.OK)
            return;
        var text = request.Receipt?.ToString();
        if (string.IsNullOrEmpty(text))
        {
            Logger.Warn("DebugDumpReceipt: empty receipt, won't write anything to " + fileName);
            return;
        }
        ReceiptDumps.Add(Platform.PersistentDataPath + "/" + fileName, fileName, text);
    }

    /// <summary>
    /// Receipt texts waiting for the disk, by file, written one at a time by one worker: a text given while an older
    /// one for the same file still waits replaces it, so the file ends with the latest.
    /// </summary>
    private static class ReceiptDumps
    {
        private static readonly Dictionary<string, (string Name, string Text)> Waiting = new(StringComparer.Ordinal);
        private static bool _writerRunning;

        public static void Add(string path, string name, string text)
        {
            lock (Waiting)
            {
                Waiting[path] = (name, text);
                if (_writerRunning)
                    return;
                _writerRunning = true;
            }
            ThreadPool.UnsafeQueueUserWorkItem(static _ => WriteWaiting(), null);
        }

        private static void WriteWaiting()
        {
            while (true)
            {
                string path;
                (string Name, string Text) dump;
                lock (Waiting)
                {
                    if (Waiting.Count == 0)
                    {
                        _writerRunning = false;
                        return;
                    }
                    (path, dump) = Waiting.First();
                    Waiting.Remove(path);
                }
                try
                {
                    File.WriteAllText(path, dump.Text);
                }
                catch (Exception e)
                {
                    Logger.Error(string.Format("Error dumping receipt to {0}: {1}", dump.Name, e.Message));
                }
            }
        }
    }

    private void OnApiInitialized(EnumBillingInitResult result)
    {
        InitResult = result;
        if (result == EnumBillingInitResult.OK && Offers.IsReady())
            RefreshOffers();
        OnInitComplete?.Invoke(result);
        ReleaseWaitingRequests();
    }

    private void ReleaseWaitingRequests()
    {
        if (!IsInitialized())
            return;
        var waiting = _waitingForInit.ToList();
        _waitingForInit.Clear();
        foreach (var request in waiting)
            ProcessApiPayment(request);
    }

    private void ProceedWithPurchase(Ledger.RegistrationResult result, string sku)
    {
        if (!result.IsOK())
        {
            var failed = new PurchaseRequest
            {
                SKU = sku,
                Payload = result.AssignedPayload,
                Result = result.Status,
                RuntimeInfo = new RuntimeInfo(EnumPaymentSource.Unknown) { ErrorMessage = result.ErrorMessage },
            };
            CompletePurchase(failed);
            return;
        }
        ProcessingLog.SetPayload(result.AssignedPayload);
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.PayloadRequestComplete, "");
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.SysFlowStarted, "");
        ApiPurchaseMethod!(sku, result.AssignedPayload);
    }

    private void ProcessApiPayment(PurchaseRequest request)
    {
        if (request.NeedWaitBillingInitialization)
        {
            request.Offer = Offers.OffersBySKU.GetValueOrDefault(request.SKU);
            Logger.Debug(string.Format("Offer found for SKU '{0}': {1}", request.SKU, request.Offer is not null));
        }
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.SysFlowComplete, "");
        if (request.Result != EnumBillingPaymentResult.OK)
        {
            CompletePurchase(request);
            return;
        }
        if (request.Offer is null)
        {
            HoldUnknownOffer(request);
            return;
        }
        if (IsAlreadyGranted(request))
        {
            ConsumeRepeatedPayment(request);
            return;
        }
        if (!_inVerification.Add(PaymentKey(request)))
        {
            Logger.Warn("Payment '" + request.TransactionID + "' is being verified already; the repeat is dropped");
            return;
        }
        Ledger.RegisterPendingPayment(request);
        ProcessingLog.SetOrderId(request.TransactionID);
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.ServerVerificationStarted, "");
        Verification.Verify(request, OnVerificationComplete);
    }

    // A paid answer whose SKU is not in the catalogue cannot enter the history; it stays unconsumed so that the
    // store presents it again once the catalogue knows the offer. When it answers the purchase the player started
    // (its offer left the catalogue meanwhile), that purchase ends for the game as an unavailable item.
    private void HoldUnknownOffer(PurchaseRequest request)
    {
        var message = string.Format(
            "Paid store answer for unknown SKU '{0}' (order id '{1}') is kept unconsumed",
            request.SKU,
            request.TransactionID
        );
        Logger.Error(message);
        if (_busy && _runningSku == request.SKU)
        {
            CompletePurchase(
                new PurchaseRequest
                {
                    SKU = request.SKU,
                    Payload = request.Payload,
                    TransactionID = request.TransactionID,
                    NeedWaitBillingInitialization = false,
                    Result = EnumBillingPaymentResult.ErrItemUnavailable,
                    RuntimeInfo = new RuntimeInfo(request.RuntimeInfo.Source) { ErrorMessage = message },
                }
            );
            return;
        }
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.Error, message);
    }

    // A verified entry was handed to the game already: it reads so from the grant until its transaction is finished.
    private bool IsAlreadyGranted(PurchaseRequest request) =>
        Ledger.History.FindRelevantEntry(request, out var entry) && PaymentsHistory.ShouldCountPayment(entry);

    // The store or the server presented a payment the player already received: its transaction is finished again
    // so that the store stops presenting it, but nothing is granted twice. An entry the game stopped with while it was
    // verified is completed once that finishing is answered, as its purchase would have done.
    private void ConsumeRepeatedPayment(PurchaseRequest request)
    {
        Logger.Warn("Payment '" + request.TransactionID + "' of SKU '" + request.SKU + "' was granted already");
        if (KeepOpenWhileGrantUnwritten(request))
            return;
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.SysConsumeStarted, "");
        API.Consume(request, (r, result) =>
        {
            Ledger.OnPaymentConsumed(r);
            OnPurchaseConsumed?.Invoke(r, result);
        });
    }

    private void OnVerificationComplete(PurchaseRequest request)
    {
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.ServerVerificationComplete, "");
        _inVerification.Remove(PaymentKey(request));
        CompletePurchase(request);
        if (request.Result == EnumBillingPaymentResult.ErrVerifyTryAgain)
        {
            Logger.Warn("Couldn't verify payment '" + request.TransactionID + "', will try again later!");
            ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.SysConsumePostponed, "");
            return;
        }
        if (request.Result == EnumBillingPaymentResult.OK && KeepOpenWhileGrantUnwritten(request))
            return;
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.SysConsumeStarted, "");
        _busy = true;
        API.Consume(request, FinalizeConsumption);
    }

    private bool KeepOpenWhileGrantUnwritten(PurchaseRequest request)
    {
        if (GrantsKept?.Invoke() ?? true)
            return false;
        Logger.Error(
            "Payment '"
                + request.TransactionID
                + "' stays open: the game could not write its grant, and the payment is finished at a later check"
        );
        ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.SysConsumePostponed, "");
        API.LeaveOpen(request);
        return true;
    }

    private void FinalizeConsumption(PurchaseRequest request, ConsumptionResult result)
    {
        Ledger.OnPaymentConsumed(request);
        OnPurchaseConsumed?.Invoke(request, result);
        _busy = false;
    }

    private void CompletePurchase(PurchaseRequest request, bool keepBusyFlag = false)
    {
        switch (request.Result)
        {
            case EnumBillingPaymentResult.OK:
                Ledger.History.UpdatePendingPaymentStatus(request, EnumClientPaymentStatus.Verified);
                ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.Complete, "");
                break;
            case EnumBillingPaymentResult.Cancelled:
                ProcessingLog.LogStep(EnumBillingPaymentProcessingStep.Cancelled, "");
                break;
            default:
                ProcessingLog.LogStep(
                    EnumBillingPaymentProcessingStep.Error,
                    string.Format("{0}: {1}", request.Result, request.RuntimeInfo?.ErrorMessage ?? "")
                );
                break;
        }
        OnPurchaseComplete?.Invoke(request);
        Ledger.OnPaymentComplete(request);
        if (!keepBusyFlag)
        {
            _busy = false;
            _runningSku = null;
        }
    }

    // One server payment is verified once at a time, whichever road brought it: the purchase itself, its recovery or
    // the server's pending for it.
    private string PaymentKey(PurchaseRequest request) =>
        Ledger.History.PaymentIdOf(request) is > 0 and var id
            ? request.SKU + "\n#" + id
            : request.SKU + "\n" + request.TransactionID + "\n" + request.Payload;
}

/// <summary>The offer catalogue was rebuilt.</summary>
public readonly record struct OffersStoreInitedEvent;
