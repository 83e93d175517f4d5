using Orvane.Core;
using Orvane.Game.Payments.Store;

namespace Orvane.Game.Absent;

/// <summary>
/// The app store's payment service is not part of this build: it contacts no one, and every question fails with
/// the store's own "not installed" error, so no offer is sold through it and no payment is taken.
/// </summary>
public sealed class AbsentRuStorePayClient : IRuStorePayClient
{
    public const string NotAvailable = "The app store's payments are not available on this device";

    private static readonly TaggedLogger _log = new("AbsentRuStorePayClient", true);

    private static RuStoreError NotInstalled() => new("RuStoreNotInstalledException", NotAvailable);

    public void GetPurchaseAvailability(Action<RuStoreError> onFailure, Action<PurchaseAvailabilityResult> onSuccess)
    {
        _log.Warn(NotAvailable);
        onFailure(NotInstalled());
    }

    public void GetProducts(ProductId[] productIds, Action<RuStoreError> onFailure, Action<List<Product>> onSuccess) =>
        onFailure(NotInstalled());

    public void Purchase(
        ProductPurchaseParams parameters,
        PreferredPurchaseType preferredPurchaseType,
        Action<RuStoreError> onFailure,
        Action<ProductPurchaseResult> onSuccess,
        PurchaseEventListener listener
    )
    {
        _log.Warn(NotAvailable);
        onFailure(NotInstalled());
    }

    public void GetPurchase(PurchaseId purchaseId, Action<RuStoreError> onFailure, Action<IPurchase> onSuccess) =>
        onFailure(NotInstalled());
}
