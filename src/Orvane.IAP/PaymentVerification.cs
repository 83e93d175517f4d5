using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>Decides whether a paid request is genuine; answers exactly once.</summary>
public abstract class PaymentVerification
{
    public abstract void Verify(PurchaseRequest request, PurchaseHandler onVerified);
}

/// <summary>A verifier that answers a fixed result at once, for back ends whose payments the server confirms.</summary>
public sealed class PaymentVerificationDebug : PaymentVerification
{
    public EnumBillingPaymentResult Result;

    public override void Verify(PurchaseRequest request, PurchaseHandler onVerified)
    {
        request.Result = Result;
        onVerified(request);
    }

    public override string ToString() => string.Format("{0}: {1}", nameof(PaymentVerificationDebug), Result);
}
