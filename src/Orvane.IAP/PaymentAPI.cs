using Orvane.Core;
using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>The store back end as the pipeline sees it: initialise, take a payment, finish its transaction.</summary>
public abstract class PaymentAPI
{
    public const string LOCAL_PRICE_UNAVAILABLE = "N/A";

    public PurchaseHandler? OnPurchased;

    public abstract void Init(InitHandler onInitialized);

    public abstract void Purchase(string sku, string payload);

    public virtual void Consume(PurchaseRequest request, ConsumptionHandler handler) =>
        handler(request, ConsumptionResult.Success);

    /// <summary>
    /// The pipeline leaves a paid payment unfinished for now, to be presented again later: the back end's part in the
    /// purchase is over all the same, and one that holds new purchases off while a purchase runs lets them in again.
    /// </summary>
    public virtual void LeaveOpen(PurchaseRequest request) { }

    public virtual string GetLocalizedPrice(string sku) => LOCAL_PRICE_UNAVAILABLE;

    public virtual EnumPaymentSource PaymentSourceName() => EnumPaymentSource.Unknown;

    public virtual bool IsRunningBackgroundJob() => false;

    public RuntimeInfo MakeRuntimeInfo()
    {
        var source = PaymentSourceName();
        Error.Assert(
            source != EnumPaymentSource.Unknown,
            "Please specify a payment source for API {0} by overriding {1} method",
            this,
            nameof(PaymentSourceName)
        );
        return new RuntimeInfo(source);
    }
}

/// <summary>A back end that knows the currency the player pays in.</summary>
public interface IAPIWithCurrencyInfo
{
    string Currency { get; }
}
