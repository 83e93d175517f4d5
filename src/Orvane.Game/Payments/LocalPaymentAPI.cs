using Orvane.Core;
using Orvane.Engine;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>
/// The store of a desktop build. There is no real store on this device: for players it answers that billing is
/// not available; in developer mode each purchase asks the developer first, through the test sheet that stands where a
/// phone shows its store, and completes locally once they pay, marked as a test payment that takes no money. Its
/// prices are in dollars, as a desktop player reads them: each pack's dollar price is looked up by its SKU.
/// </summary>
public sealed class LocalPaymentAPI(
    bool developerMode,
    Func<string, Task<bool>>? confirm = null,
    Func<string, double?>? dollarPrice = null
) : PaymentAPI, IAPIWithCurrencyInfo
{
    public const string NotAvailable = "Store purchases are not available on this device";
    public const string Declined = "The test payment was cancelled";
    public const string StoreCurrency = "USD";

    private int _nextOrder;

    public string Currency => developerMode ? StoreCurrency : "";

    // A pack without a dollar price falls back to the catalogue's own price text, as with any store that has none.
    public override string GetLocalizedPrice(string sku) =>
        developerMode && dollarPrice?.Invoke(sku) is { } price and > 0
            ? CurrencyFormatter.FormatPrice(StoreCurrency, price)
            : base.GetLocalizedPrice(sku);

    public override void Init(InitHandler onInitialized)
    {
        if (developerMode)
            Log.Info("The local store takes test payments on its test sheet (developer mode); no money is taken");
        else
            Log.Info(NotAvailable);
        onInitialized(developerMode ? EnumBillingInitResult.OK : EnumBillingInitResult.ErrDisabled);
    }

    public override void Purchase(string sku, string payload) => PurchaseAsync(sku, payload).Forget();

    private async Task PurchaseAsync(string sku, string payload)
    {
        var request = new PurchaseRequest
        {
            SKU = sku,
            Payload = payload,
            RuntimeInfo = MakeRuntimeInfo(),
        };
        if (!developerMode)
            Refuse(request, EnumBillingPaymentResult.ErrDisabled, NotAvailable);
        else if (confirm is not null && !await confirm(sku))
            Refuse(request, EnumBillingPaymentResult.Cancelled, Declined);
        else
        {
            request.TransactionID = string.Format("local-{0}-{1}", DateTime.UtcNow.Ticks, ++_nextOrder);
            request.Receipt = new LocalReceipt(request.TransactionID);
        }
        OnPurchased?.Invoke(request);
    }

    private static void Refuse(PurchaseRequest request, EnumBillingPaymentResult result, string message)
    {
        request.Result = result;
        request.RuntimeInfo.ErrorMessage = message;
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
