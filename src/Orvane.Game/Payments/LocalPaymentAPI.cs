using System.Text.Json;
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
/// <remarks>
/// As a phone's store does, it keeps each payment open on the device until the game has finished it: asked on the
/// sheet, then paid, then gone once the pipeline consumes it. A payment the game stopped with (the window closed while
/// the sheet was up, a kill before the grant was kept) comes back at the next start, once the game is ready: one
/// still unanswered is asked again, and a paid one is presented to the pipeline, whose history grants it only once.
/// </remarks>
public sealed class LocalPaymentAPI(
    bool developerMode,
    Func<string, Task<bool>>? confirm = null,
    Func<string, double?>? dollarPrice = null,
    Func<Task>? gameReady = null
) : PaymentAPI, IAPIWithCurrencyInfo
{
    public const string NotAvailable = "Store purchases are not available on this device";
    public const string Declined = "The test payment was cancelled";
    public const string StoreCurrency = "USD";

    /// <summary>The device's preference that holds the open payments, as a JSON list.</summary>
    public const string OpenPaymentsKey = "Billing_LocalStoreOpenPayments";

    private static readonly TaggedLogger _log = new("LocalPaymentAPI", true);

    /// <summary>How long a paid test payment waits for the preferences' file before the pipeline hears of it.</summary>
    public static readonly TimeSpan KeepPatience = TimeSpan.FromSeconds(5);

    private int _nextOrder;
    private int _asking;

    /// <summary>One payment of this store that the game has not finished yet.</summary>
    public sealed class OpenPayment
    {
        public string Order { get; set; } = "";
        public string Sku { get; set; } = "";
        public string Payload { get; set; } = "";

        /// <summary>The developer paid on the sheet; until then the payment waits for an answer.</summary>
        public bool Paid { get; set; }
    }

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
        if (Load().Count > 0)
            TakeUpOpenPaymentsAsync().Forget();
    }

    public override void Purchase(string sku, string payload) => PurchaseAsync(sku, payload).Forget();

    // While the sheet asks, or a paid payment waits for the disk, a purchase is under way here: the pipeline starts
    // no other.
    public override bool IsRunningBackgroundJob() => _asking > 0;

    // The pipeline finished the payment: the store forgets it. A payment left open stays kept for the next start.
    public override void Consume(PurchaseRequest request, ConsumptionHandler handler)
    {
        Forget(request.TransactionID);
        handler(request, ConsumptionResult.Success);
    }

    private async Task PurchaseAsync(string sku, string payload)
    {
        var request = new PurchaseRequest
        {
            SKU = sku,
            Payload = payload,
            RuntimeInfo = MakeRuntimeInfo(),
        };
        if (!developerMode)
        {
            Refuse(request, EnumBillingPaymentResult.ErrDisabled, NotAvailable);
            OnPurchased?.Invoke(request);
            return;
        }
        var open = new OpenPayment
        {
            Order = string.Format("local-{0}-{1}", DateTime.UtcNow.Ticks, ++_nextOrder),
            Sku = sku,
            Payload = payload,
        };
        Keep(open);
        if (!await Ask(sku))
        {
            Forget(open.Order);
            Refuse(request, EnumBillingPaymentResult.Cancelled, Declined);
            OnPurchased?.Invoke(request);
            return;
        }
        await Paid(open, request);
        OnPurchased?.Invoke(request);
    }

    // The game stopped with these payments open. Each is taken up once the game is ready, one after another: a sheet
    // left unanswered is shown again (with no sheet to show, outside developer mode, it is refused), and a paid one
    // is presented as a store presents a payment after a restart, without a purchase call.
    private async Task TakeUpOpenPaymentsAsync()
    {
        if (gameReady is not null)
            await gameReady();
        foreach (var open in Load())
        {
            var request = new PurchaseRequest
            {
                SKU = open.Sku,
                Payload = open.Payload,
                RuntimeInfo = MakeRuntimeInfo(),
            };
            if (!open.Paid)
            {
                _log.Info(
                    "Test payment " + open.Order + " of '" + open.Sku + "' was left unanswered; it is asked again"
                );
                if (!developerMode || !await Ask(open.Sku))
                {
                    Forget(open.Order);
                    _log.Info("Test payment " + open.Order + " of '" + open.Sku + "' is refused; nothing is granted");
                    continue;
                }
            }
            else
                _log.Info(
                    "Test payment "
                        + open.Order
                        + " of '"
                        + open.Sku
                        + "' was paid but not finished; it is presented again"
                );
            await Paid(open, request);
            OnPurchased?.Invoke(request);
        }
    }

    private async Task<bool> Ask(string sku)
    {
        if (confirm is null)
            return true;
        _asking++;
        try
        {
            return await confirm(sku);
        }
        finally
        {
            _asking--;
        }
    }

    // Kept as paid before the pipeline hears of it, so a kill from here on presents the payment again: the file holds
    // it before the pipeline's grant can reach the save. The frame goes on while the disk takes it, with the purchase
    // still under way for the pipeline.
    private async Task Paid(OpenPayment open, PurchaseRequest request)
    {
        open.Paid = true;
        Keep(open);
        _asking++;
        try
        {
            if (!await Prefs.Store.FlushAsync(KeepPatience))
                _log.Error(
                    "Test payment " + open.Order + " did not reach the disk in " + KeepPatience.TotalSeconds + " s"
                );
        }
        finally
        {
            _asking--;
        }
        request.Result = EnumBillingPaymentResult.OK;
        request.TransactionID = open.Order;
        request.Receipt = new LocalReceipt(open.Order);
    }

    private static void Refuse(PurchaseRequest request, EnumBillingPaymentResult result, string message)
    {
        request.Result = result;
        request.RuntimeInfo.ErrorMessage = message;
    }

    public override EnumPaymentSource PaymentSourceName() => EnumPaymentSource.Debug;

    public override string ToString() => developerMode ? "local store (developer mode)" : "local store (not available)";

    /// <summary>The payments kept open on this device, oldest first.</summary>
    public static List<OpenPayment> Load()
    {
        var text = Prefs.Store.GetString(OpenPaymentsKey, "");
        if (text.Length == 0)
            return [];
        try
        {
            return JsonSerializer.Deserialize<List<OpenPayment>>(text) ?? [];
        }
        catch (JsonException error)
        {
            // Never dropped unseen: the log keeps the text for a developer to read, and new payments start over.
            _log.Error("The local store's open payments do not read and are dropped: " + error.Message + ": " + text);
            return [];
        }
    }

    private static void Keep(OpenPayment open)
    {
        var kept = Load();
        var at = kept.FindIndex(p => p.Order == open.Order);
        if (at >= 0)
            kept[at] = open;
        else
            kept.Add(open);
        Store(kept);
    }

    private static void Forget(string? order)
    {
        var kept = Load();
        if (kept.RemoveAll(p => p.Order == order) > 0)
            Store(kept);
    }

    private static void Store(List<OpenPayment> kept)
    {
        if (kept.Count == 0)
            Prefs.Store.DeleteKey(OpenPaymentsKey);
        else
            Prefs.Store.SetString(OpenPaymentsKey, JsonSerializer.Serialize(kept));
    }

    /// <summary>The receipt of a local test payment: always a sandbox one.</summary>
    private sealed class LocalReceipt(string orderId) : IReceiptSandbox
    {
        public bool IsSandbox => true;

        public override string ToString() => "local test payment " + orderId;
    }
}
