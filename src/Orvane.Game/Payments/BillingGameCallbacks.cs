using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Saves;
using Orvane.IAP;
using Orvane.Schema;
using BillingEvent = Orvane.Game.Analytics.Catalogue.Billing;

namespace Orvane.Game.Payments;

/// <summary>
/// The game's side of the purchase pipeline: grants a paid offer's rewards in one economics transaction with its
/// analytics event, saves, reports failures, and passes each callback on to the game objects that listen.
/// </summary>
public sealed class BillingGameCallbacks : IPurchaseFlowEvents, IDisposable
{
    private readonly IFactory _factory;
    private readonly CustomSaveController _save;
    private readonly IProcessingLog _processingLog;
    private readonly Orvane.IAP.ILogger _logger;
    private readonly IEconomics _economics;
    private readonly Analytic _analytic;
    private readonly PaymentsHistory _history;
    private readonly IAnalyticsPlayerProfile _profile;
    private bool _disposed;

    public BillingGameCallbacks(IFactory factory)
    {
        _factory = factory;
        _save = factory.Get<CustomSaveController>();
        _processingLog = factory.Get<IProcessingLog>();
        _logger = factory.Get<Orvane.IAP.ILogger>();
        _economics = factory.Get<IEconomics>();
        _analytic = factory.Get<Analytic>();
        _history = factory.Get<PaymentsHistory>();
        _profile = factory.Get<IAnalyticsPlayerProfile>();
        EventBus.Subscribe<OffersStoreInitedEvent>(OnOffersStoreInited);
    }

    public event PurchaseHandler? OnPurchase;
    public event PurchaseInitHandler? OnPurchaseIntention;
    public event InitHandler? OnInit;
    public event ConsumptionHandler? OnPurchaseConsumed;
    public event Action? OffersStoreInited;

    public void OnBillingInitialized(EnumBillingInitResult result)
    {
        _logger.Debug(string.Format("Billing init result: {0}", result));
        OnInit?.Invoke(result);
    }

    public void OnBillingPurchaseInit(Offer offer)
    {
        _logger.Debug("Payment starting...");
        UIBillingSpinner.PresentAsync(_factory);
        OnPurchaseIntention?.Invoke(offer);
    }

    public void OnBillingPurchase(PurchaseRequest request)
    {
        _logger.Debug("Payment done...");
        _logger.Debug(
            "Billing purchase: "
                + string.Format("result: {0}, ", request.Result)
                + "tx id: '"
                + request.TransactionID
                + "', payload: '"
                + request.Payload
                + "', "
                + string.Format("receipt: '{0}'", request.Receipt)
        );
        try
        {
            switch (request.Result)
            {
                case EnumBillingPaymentResult.OK:
                    OnBillingSuccess(request);
                    break;
                case EnumBillingPaymentResult.Cancelled:
                case EnumBillingPaymentResult.ErrAlreadyPurchased:
                    OnBillingCancelled(request);
                    _save.SaveLocal();
                    break;
                default:
                    OnBillingFailure(request);
                    _save.SaveLocal();
                    break;
            }
        }
        finally
        {
            UIBillingSpinner.Dismiss(_factory);
        }
        OnPurchase?.Invoke(request);
    }

    public void OnBillingPurchaseConsumed(PurchaseRequest request, ConsumptionResult result)
    {
        _logger.Debug(string.Format("OnBillingPurchaseConsumed(({0}), ({1}))", request, result));
        OnPurchaseConsumed?.Invoke(request, result);
        SaveFull();
    }

    /// <summary>Whether the device's storage holds every grant so far: the last write of the state succeeded.</summary>
    public bool GrantsKept() => !_save.LastWriteFailed;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        EventBus.Unsubscribe<OffersStoreInitedEvent>(OnOffersStoreInited);
    }

    private void OnOffersStoreInited(OffersStoreInitedEvent _) => OffersStoreInited?.Invoke();

    private void OnBillingSuccess(PurchaseRequest request)
    {
        Orvane.IAP.Billing.DebugDumpReceipt(request, "iap_last_successful_transaction.txt");
        var sandbox = request.Receipt is IReceiptSandbox { IsSandbox: true };
        _logger.Debug(string.Format("Payment success, sandbox: {0}", sandbox));
        // The history counts the purchase as granted from here on, and its goods and what it moves besides (a
        // chain's step, a pack that ends with its purchase, the player's counts) are part of the same delivery: all
        // of them go into one write, so a game killed before it finds none, and the store presents the purchase again,
        // and never the entry without its goods, which the next start would finish without a grant.
        ClaimBillingReward(request, sandbox);
        try
        {
            EventBus.Fire(new BillingSuccessEvent(request));
        }
        finally
        {
            _save.SaveLocal();
        }
        _processingLog.LogStep(EnumBillingPaymentProcessingStep.RewardGranted, "");
        SaveFull();
    }

    private void ClaimBillingReward(PurchaseRequest request, bool sandbox)
    {
        var offer = request.Offer;
        Error.Assert(offer is not null, "A granted purchase of SKU '{0}' has no offer", request.SKU);
        using var scope = _analytic.BeginEconomics<BillingEvent>();
        var e = scope.Evt;
        var price = (uint)offer!.InternalPrice;
        FillEvent(e, request, offer, price);
        using (var transaction = _economics.GetContext(scope))
            foreach (var reward in request.GetRewards())
                transaction.Add(reward.proto_id, reward.amount);
        // The event describes the player as they were before this purchase.
        if (e.ltv != 0)
            e.ltv -= Math.Min(e.ltv, price);
        if (e.payments_count != 0)
            e.payments_count--;
        e.last_payment_time = _profile.PrevPaymentTime;
        e.test = sandbox;
    }

    private void FillEvent(BillingEvent e, PurchaseRequest request, Offer offer, uint price)
    {
        e.sku = request.SKU;
        e.gems_received = (uint)offer.GetHardCurrencyAmount();
        e.price = price;
        e.offer_type = offer.Group;
        e.tx_id = request.TransactionID;
        e.payload = request.Payload;
        e.offer_proto_id = (uint)offer.OfferProtoId;
        e.source = request.RuntimeInfo.Source;
        e.currency = request.RuntimeInfo.RuntimeCurrency;
        e.server_side_creation_time = PayloadCreationTime(request.Payload);
        if (_history.FindRelevantEntry(request, out var entry))
        {
            e.external_tx_id = entry.external_tx_id ?? "";
            e.internal_payment_id = entry.id;
        }
        var info = request.RuntimeInfo;
        if (string.IsNullOrEmpty(info.RuntimeCurrency) || info.RuntimePrice <= 0)
            return;
        e.local_currency_price = info.RuntimePrice;
        if (info.RuntimeCurrency == UserCurrency.DEFAULT_CURRENCY)
            e.price = (uint)Math.Round(info.RuntimePrice, MidpointRounding.ToEven);
    }

    // A player who backs out of the store, or whose payment was received already by another road, has not met a
    // fault: it is told, not reported as an error.
    private static void OnBillingCancelled(PurchaseRequest request)
    {
        Log.Info(
            string.Format(
                "Purchase {0} (source: {1}) : {2} (code {3}),",
                request.Result == EnumBillingPaymentResult.Cancelled ? "cancelled" : "received before",
                request.RuntimeInfo.Source,
                request.Result,
                (int)request.Result
            ) + FailureDetails(request)
        );
        EventBus.Fire(new BillingFailedEvent(request));
    }

    private void OnBillingFailure(PurchaseRequest request)
    {
        _logger.Error(
            string.Format(
                "Purchase failed (source: {0}) : {1} (code {2}),",
                request.RuntimeInfo.Source,
                request.Result,
                (int)request.Result
            ) + FailureDetails(request)
        );
        EventBus.Fire(new BillingFailedEvent(request));
    }

    private static string FailureDetails(PurchaseRequest request) =>
        "SKU: '" + request.SKU + "', msg: '" + request.RuntimeInfo.ErrorMessage + "'";

    private void SaveFull() => Orvane.Engine.TaskExtensions.Forget(_save.SaveFull());

    /// <summary>The server's creation time of the purchase from its payload, 0 for an empty or unreadable one.</summary>
    public static long PayloadCreationTime(string payload)
    {
        if (string.IsNullOrEmpty(payload))
            return 0;
        try
        {
            using var json = JsonDocument.Parse(payload);
            return json.RootElement.TryGetProperty("ctime", out var ctime) && ctime.TryGetInt64(out var value)
                ? value
                : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }
}
