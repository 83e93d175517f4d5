using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>A store purchase the store confirmed to the server: completed through the billing pipeline.</summary>
public sealed class PendingHandlerRuStorePayment(IFactory factory, EnumPaymentSource paymentSource)
    : PendingHandler<PendingPayloadPayment>
{
    public EnumPaymentSource PaymentSource { get; } = paymentSource;

    public override bool Handle(DataPending pending, PendingPayloadPayment payload) =>
        factory.Get<IPendingPurchases>().Complete(pending, payload, PaymentSource, TransactionId(payload));

    /// <summary>The store's transaction id when the payload has one, else one made from the source and payment id.</summary>
    public string TransactionId(PendingPayloadPayment payload) =>
        string.IsNullOrEmpty(payload.explicit_tx_id)
            ? string.Format("{0}_{1}", PaymentSource, payload.internal_payment_id)
            : payload.explicit_tx_id;
}

/// <summary>The billing pipeline's side of a payment pending: verify, grant, consume, then claim the pending; false refuses it.</summary>
public interface IPendingPurchases
{
    bool Complete(DataPending pending, PendingPayloadPayment payload, EnumPaymentSource source, string transactionId);
}
