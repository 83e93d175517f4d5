using Orvane.Core;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>
/// The store of a desktop build. There is no real store on this device: for players it answers that billing is
/// not available; in developer mode it completes purchases locally, marked as test payments, and takes no money.
/// </summary>
public sealed class LocalPaymentAPI(bool developerMode) : PaymentAPI, IAPIWithCurrencyInfo
{
    public const string NotAvailable = "Store purchases are not available on this device";

    private int _nextOrder;

    public string Currency => developerMode ? UserCurrency.DEFAULT_CURRENCY : "";

    public override void Init(InitHandler onInitialized)
    {
        if (developerMode)
            Log.Info("The local store completes purchases as test payments (developer mode); no money is taken");
        else
            Log.Info(NotAvailable);
        onInitialized(developerMode ? EnumBillingInitResult.OK : EnumBillingInitResult.ErrDisabled);
    }

    public override void Purchase(string sku, string payload)
    {
        var request = new PurchaseRequest
        {
            SKU = sku,
            Payload = payload,
            RuntimeInfo = MakeRuntimeInfo(),
        };
        if (!developerMode)
        {
            request.Result = EnumBillingPaymentResult.ErrDisabled;
            request.RuntimeInfo.ErrorMessage = NotAvailable;
        }
        else
        {
            request.TransactionID = string.Format("local-{0}-{1}", DateTime.UtcNow.Ticks, ++_nextOrder);
            request.Receipt = new LocalReceipt(request.TransactionID);
        }
        OnPurchased?.Invoke(request);
    }

    public override EnumPaymentSource PaymentSourceName() => EnumPaymentSource.Debug;

    public override string ToString() => developerMode ? "local store (developer mode)" : "local store (not available)";

    /// <summary>The receipt of a local test payment: always a sandbox one.</summary>
    private sealed class LocalReceipt(string orderId) : IReceiptSandbox
    {
        public bool IsSandbox => true;

        public override string ToString() => "local test payment " + orderId;
    }
}
