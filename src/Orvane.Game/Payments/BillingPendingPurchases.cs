using Orvane.Core;
using Orvane.Game.Payments.Registration;
using Orvane.Game.Pendings;
using Orvane.Game.Pendings.Handlers;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>
/// Takes a payment that the server confirmed into the purchase pipeline; the pending is claimed once the payment
/// is consumed, and a payment already in the history is claimed without a second grant.
/// </summary>
public sealed class BillingPendingPurchases(IFactory factory) : IPendingPurchases
{
    public bool Complete(
        DataPending pending,
        PendingPayloadPayment payload,
        EnumPaymentSource source,
        string transactionId
    )
    {
        var billing = factory.Get<Orvane.IAP.Billing>();
        var request = ToRequest(payload, source, transactionId);
        if (
            billing.Ledger.History.FindRelevantEntry(request, out var entry)
            && entry.status == EnumClientPaymentStatus.Complete
        )
        {
            PendingsIntegration.Logger.Info(
                string.Format("Payment pending id={0} was granted before; it is only claimed", pending.id)
            );
            factory.Get<IPendingsService>().ClaimPending(pending);
            return true;
        }
        ClaimWhenConsumed(pending, request);
        billing.OnApiPayment(request);
        return true;
    }

    private void ClaimWhenConsumed(DataPending pending, PurchaseRequest request)
    {
        var callbacks = factory.Get<BillingGameCallbacks>();
        ConsumptionHandler? handler = null;
        handler = (consumed, _) =>
        {
            if (consumed.SKU != request.SKU || consumed.TransactionID != request.TransactionID)
                return;
            callbacks.OnPurchaseConsumed -= handler;
            factory.Get<IPendingsService>().ClaimPending(pending);
        };
        callbacks.OnPurchaseConsumed += handler;
    }

    private static PurchaseRequest ToRequest(PendingPayloadPayment payload, EnumPaymentSource source, string txId)
    {
        var info = new RuntimeInfo(source)
        {
            ExternalTransactionID = payload.explicit_tx_id ?? "",
            RuntimePrice = payload.gross_revenue_local,
            RuntimeCurrency = payload.local_currency_code ?? "",
        };
        // The server's payment id travels as the purchase payload, so that the history entry is named by it.
        var payloadText = PurchasePayloads.PayloadToString(
            PurchasePayloads.FromIdAndTime(payload.internal_payment_id, 0)
        );
        return new PurchaseRequest
        {
            SKU = payload.sku,
            Payload = payloadText,
            TransactionID = txId,
            Result = EnumBillingPaymentResult.OK,
            Receipt = new MockReceipt { RawReceipt = txId },
            RuntimeInfo = info,
        };
    }
}
