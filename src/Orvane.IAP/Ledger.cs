using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>The bookkeeping of purchases: registration before the store is asked, and the player's payment history.</summary>
public sealed class Ledger
{
    public PayloadProvider Payload = new LedgerPayloadDebug();
    public PaymentsHistory History = new(null);

    public void RegisterPaymentIntention(Offer offer, EnumPaymentSource source, RegistrationDelegate onRegistered) =>
        Payload.RetrievePayload(offer, source, onRegistered);

    public void RegisterPendingPayment(PurchaseRequest request) => History.SavePendingPayment(request);

    /// <summary>
    /// A purchase's result is final: a failure is recorded in its entry. A paid one stays verified until its store
    /// transaction is finished (<see cref="OnPaymentConsumed"/>).
    /// </summary>
    public void OnPaymentComplete(PurchaseRequest request)
    {
        Payload.OnPaymentComplete(request);
        if (request.Result != EnumBillingPaymentResult.OK)
            History.UpdateBillingResultInPayment(request);
    }

    /// <summary>
    /// The store or the server answered the finishing of a paid purchase's transaction, either way: its entry is
    /// complete. Until then it reads verified, granted but unfinished, so that a game stopped meanwhile finishes it at
    /// its next start, when the store or the server presents the payment again.
    /// </summary>
    public void OnPaymentConsumed(PurchaseRequest request)
    {
        if (
            request.Result == EnumBillingPaymentResult.OK
            && History.FindRelevantEntry(request, out var entry)
            && entry.status == EnumClientPaymentStatus.Verified
        )
            History.UpdatePendingPaymentStatus(request, EnumClientPaymentStatus.Complete);
    }

    /// <summary>The answer of a registration: a status, an error text and the payload assigned to the purchase.</summary>
    public readonly record struct RegistrationResult(
        EnumBillingPaymentResult Status,
        string ErrorMessage,
        string AssignedPayload
    )
    {
        public static RegistrationResult NewOK(string payload) => new(EnumBillingPaymentResult.OK, "", payload);

        public static RegistrationResult NewErr(EnumBillingPaymentResult status, string errorMessage) =>
            new(status, errorMessage, "");

        public bool IsOK() => Status == EnumBillingPaymentResult.OK;
    }

    /// <summary>Answers a payload request with the result and the SKU it was made for.</summary>
    public delegate void RegistrationDelegate(RegistrationResult result, string sku);

    /// <summary>Registers each purchase before the store is asked and hands back its payload.</summary>
    public abstract class PayloadProvider
    {
        public abstract void RetrievePayload(Offer offer, EnumPaymentSource source, RegistrationDelegate onRegistered);

        public virtual void OnPaymentComplete(PurchaseRequest request) { }
    }
}

/// <summary>The registration of builds without a game server: answers at once with a fixed result.</summary>
public sealed class LedgerPayloadDebug : Ledger.PayloadProvider
{
    public string DebugPayload = "";
    public EnumBillingPaymentResult DebugResult = EnumBillingPaymentResult.OK;
    public string DebugErrorMessage = "";

    public override void RetrievePayload(
        Offer offer,
        EnumPaymentSource source,
        Ledger.RegistrationDelegate onRegistered
    ) => onRegistered(new Ledger.RegistrationResult(DebugResult, DebugErrorMessage, DebugPayload), offer.SKU);

    public override string ToString() => nameof(LedgerPayloadDebug);
}
