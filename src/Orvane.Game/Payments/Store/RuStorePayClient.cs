namespace Orvane.Game.Payments.Store;

/// <summary>
/// The app store's payment service on the device: whether purchases are available, the products' prices, a one-step
/// purchase and a purchase's actual status. Every answer comes on the main thread, through one of the two callbacks.
/// A platform without the store binds one that answers that it is not available.
/// </summary>
public interface IRuStorePayClient
{
    void GetPurchaseAvailability(Action<RuStoreError> onFailure, Action<PurchaseAvailabilityResult> onSuccess);

    void GetProducts(ProductId[] productIds, Action<RuStoreError> onFailure, Action<List<Product>> onSuccess);

    void Purchase(
        ProductPurchaseParams parameters,
        PreferredPurchaseType preferredPurchaseType,
        Action<RuStoreError> onFailure,
        Action<ProductPurchaseResult> onSuccess,
        PurchaseEventListener listener
    );

    void GetPurchase(PurchaseId purchaseId, Action<RuStoreError> onFailure, Action<IPurchase> onSuccess);
}

/// <summary>An error of the store's payment service: its name and description.</summary>
public class RuStoreError(string name, string description)
{
    public string name { get; } = name;
    public string description { get; } = description;
}

/// <summary>A payment error of the store, possibly wrapping the error that caused it.</summary>
public class RuStorePaymentException(string name, string description, RuStoreError? cause)
    : RuStoreError(name, description)
{
    public RuStoreError? cause { get; } = cause;
}

/// <summary>A purchase that failed for the reason its cause names.</summary>
public sealed class ProductPurchaseException(string description, RuStoreError? cause)
    : RuStorePaymentException(nameof(ProductPurchaseException), description, cause);

/// <summary>The player left the purchase.</summary>
public sealed class ProductPurchaseCancelled(string description)
    : RuStorePaymentException(nameof(ProductPurchaseCancelled), description, null);

/// <summary>A failed request of the store, with the store's numeric code as text.</summary>
public class RuStorePaymentNetworkException(string description, string code, string id)
    : RuStorePaymentException(nameof(RuStorePaymentNetworkException), description, null)
{
    public string code { get; } = code;
    public string id { get; } = id;
}

public sealed record PurchaseAvailabilityResult(bool isAvailable, RuStoreError? cause);

public sealed record ProductId(string value)
{
    public override string ToString() => value;
}

public sealed record PurchaseId(string value)
{
    public override string ToString() => value;
}

public sealed record InvoiceId(string value)
{
    public override string ToString() => value;
}

public sealed record OrderId(string value)
{
    public override string ToString() => value;
}

/// <summary>A product of the store with its price text, its price in minor units and its currency.</summary>
public sealed record Product(ProductId productId, string? amountLabel, long? price, string? currency);

public enum PreferredPurchaseType
{
    ONE_STEP,
    TWO_STEP,
}

/// <summary>What a purchase is started with; absent values are left out of the request.</summary>
public sealed record ProductPurchaseParams(
    ProductId productId,
    string? appUserEmail,
    string? appUserId,
    string? developerPayload,
    OrderId? orderId,
    int quantity
);

/// <summary>The store's answer to a finished purchase.</summary>
public sealed record ProductPurchaseResult(
    InvoiceId? invoiceId,
    PurchaseId? purchaseId,
    OrderId? orderId,
    int? quantity,
    ProductId? productId,
    bool sandbox
);

/// <summary>The store's status of a purchase.</summary>
public enum ProductPurchaseStatus
{
    INVOICE_CREATED = 0,
    CANCELLED = 1,
    PROCESSING = 2,
    REJECTED = 3,
    CONFIRMED = 4,
    REFUNDED = 5,
    REFUNDING = 6,
    EXECUTING = 7,
    EXPIRED = 8,
    PAID = 9,
    REVERSED = 10,
}

/// <summary>A purchase as the store's status query answers it.</summary>
public interface IPurchase;

public sealed record ProductPurchase(
    PurchaseId? purchaseId,
    InvoiceId? invoiceId,
    OrderId? orderId,
    int? quantity,
    ProductId? productId,
    ProductPurchaseStatus status,
    string? developerPayload,
    bool sandbox
) : IPurchase;

/// <summary>The moments of a running purchase, each with the purchase and invoice ids.</summary>
public sealed class PurchaseEventListener
{
    public Action<PurchaseId?, InvoiceId?>? onPurchaseCreated;
    public Action<PurchaseId?, InvoiceId?>? onPaymentStarted;
    public Action<PurchaseId?, InvoiceId?>? onPaymentCompleted;
    public Action<PurchaseId?, InvoiceId?>? onPaymentFailed;
    public Action<PurchaseId?, InvoiceId?>? onPurchaseCancelled;
}
