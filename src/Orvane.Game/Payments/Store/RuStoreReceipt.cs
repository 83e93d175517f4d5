using System.Text.Json;
using Orvane.IAP;

namespace Orvane.Game.Payments.Store;

/// <summary>The receipt of a store purchase: the store's ids and sandbox flag, and the game's own payload text.</summary>
public sealed class RuStoreReceipt : IReceiptSandbox
{
    public readonly PurchaseId? purchaseId;
    public readonly InvoiceId? invoiceId;
    public readonly OrderId? orderId;
    public readonly int? quantity;
    public readonly ProductId? productId;
    public readonly ProductPurchaseStatus status;
    public readonly string? developerPayload;
    public readonly bool sandbox;
    private readonly string _json;

    public RuStoreReceipt(ProductPurchaseResult result, string payload)
    {
        _json = JsonSerializer.Serialize(result);
        developerPayload = payload;
        purchaseId = result.purchaseId;
        invoiceId = result.invoiceId;
        orderId = result.orderId;
        quantity = result.quantity;
        productId = result.productId;
        sandbox = result.sandbox;
    }

    public RuStoreReceipt(ProductPurchase purchase)
    {
        _json = JsonSerializer.Serialize(purchase);
        developerPayload = purchase.developerPayload;
        purchaseId = purchase.purchaseId;
        invoiceId = purchase.invoiceId;
        orderId = purchase.orderId;
        quantity = purchase.quantity;
        productId = purchase.productId;
        status = purchase.status;
        sandbox = purchase.sandbox;
    }

    public bool IsSandbox => sandbox;

    public string GetRawReceipt() => _json;

    public string? DeveloperPayload() => developerPayload;

    public override string ToString() => _json;
}
