using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Payments.Store;
using Orvane.IAP;

namespace Orvane.Game.Payments.TestForms;

/// <summary>
/// The app store's payment service in a developer run: its sheet, marked as a test, asks the player to pay, and the
/// local server, told of the purchase, confirms it with its pending grant as the store's own server would. Prices
/// come from the catalogue; no money is taken.
/// </summary>
public sealed class TestStorePayClient(IFactory factory, TestPaymentServer server) : IRuStorePayClient
{
    private static readonly TaggedLogger _log = new("TestStorePayClient", true);

    private readonly Dictionary<string, ProductPurchaseStatus> _purchases = [];
    private int _next;

    public void GetPurchaseAvailability(Action<RuStoreError> onFailure, Action<PurchaseAvailabilityResult> onSuccess) =>
        onSuccess(new PurchaseAvailabilityResult(true, null));

    // The test store names no price of its own, so the catalogue's prices are shown.
    public void GetProducts(ProductId[] productIds, Action<RuStoreError> onFailure, Action<List<Product>> onSuccess) =>
        onSuccess([.. productIds.Select(id => new Product(id, null, null, UserCurrency.DEFAULT_CURRENCY))]);

    public void Purchase(
        ProductPurchaseParams parameters,
        PreferredPurchaseType preferredPurchaseType,
        Action<RuStoreError> onFailure,
        Action<ProductPurchaseResult> onSuccess,
        PurchaseEventListener listener
    ) => PurchaseAsync(parameters, onFailure, onSuccess, listener).Forget();

    public void GetPurchase(PurchaseId purchaseId, Action<RuStoreError> onFailure, Action<IPurchase> onSuccess)
    {
        if (!_purchases.TryGetValue(purchaseId.value, out var status))
        {
            onFailure(new RuStoreError("RuStorePaymentException", "No such purchase in the test store"));
            return;
        }
        onSuccess(new ProductPurchase(purchaseId, null, null, 1, null, status, null, true));
    }

    private async Task PurchaseAsync(
        ProductPurchaseParams parameters,
        Action<RuStoreError> onFailure,
        Action<ProductPurchaseResult> onSuccess,
        PurchaseEventListener listener
    )
    {
        var purchaseId = new PurchaseId("test-purchase-" + ++_next);
        _purchases[purchaseId.value] = ProductPurchaseStatus.INVOICE_CREATED;
        listener.onPurchaseCreated?.Invoke(purchaseId, null);
        var sku = parameters.productId.value;
        var paid = await UITestPaymentSheet.AskAsync(factory, TestPaymentQuestion.ForPurchase(factory, sku, false));
        if (!paid)
        {
            _purchases[purchaseId.value] = ProductPurchaseStatus.CANCELLED;
            listener.onPurchaseCancelled?.Invoke(purchaseId, null);
            onFailure(new ProductPurchaseCancelled("The player closed the test store"));
            return;
        }
        listener.onPaymentStarted?.Invoke(purchaseId, null);
        var reply = await server.ReportStorePurchase(parameters.developerPayload ?? "", sku, true, default);
        if (reply.Paid is not { } answer)
        {
            // Refused by the server, the payment is rejected as a store rejects one. Unanswered, the store cannot
            // tell whether it went through, as with a phone that lost its network: it is not told as declined, and
            // should the server have taken it, its pending grant still delivers it.
            if (reply.WasRefused)
                _purchases[purchaseId.value] = ProductPurchaseStatus.REJECTED;
            else
                _purchases.Remove(purchaseId.value);
            listener.onPaymentFailed?.Invoke(purchaseId, null);
            onFailure(new RuStoreError("RuStorePaymentNetworkException", "No Network on request to the local server"));
            return;
        }
        _log.Info("Test store purchase " + purchaseId + " paid, invoice " + answer.invoice_id);
        var invoice = new InvoiceId(answer.invoice_id);
        _purchases[purchaseId.value] = ProductPurchaseStatus.PAID;
        listener.onPaymentCompleted?.Invoke(purchaseId, invoice);
        onSuccess(new ProductPurchaseResult(invoice, purchaseId, null, 1, parameters.productId, true));
    }
}
