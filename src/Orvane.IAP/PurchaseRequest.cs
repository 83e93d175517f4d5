using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>One purchase as it travels through the pipeline, from the store's answer to its consumption.</summary>
public sealed class PurchaseRequest
{
    private static readonly List<ItemAmount> NoRewards = [];

    public string SKU = "";
    public string Payload = "";
    public EnumBillingPaymentResult Result = EnumBillingPaymentResult.OK;
    public bool NeedWaitBillingInitialization = true;
    public string TransactionID = "";
    public IReceipt? Receipt;
    public Offer? Offer;
    public RuntimeInfo RuntimeInfo = new(EnumPaymentSource.Unknown);

    /// <summary>The offer's rewards; one shared empty list while the request has no offer.</summary>
    public IReadOnlyList<ItemAmount> GetRewards() => Offer?.Rewards ?? NoRewards;

    public override string ToString()
    {
        var text = string.Format(
            "{0}, SKU: {1}, Payload: {2}, Order ID: '{3}', Result: {4}",
            nameof(PurchaseRequest),
            SKU,
            Payload,
            TransactionID,
            Result
        );
        if (Result is EnumBillingPaymentResult.OK or EnumBillingPaymentResult.Cancelled)
            return text;
        return text + " (" + (RuntimeInfo?.ErrorMessage ?? "<error message is null>") + ")";
    }
}
