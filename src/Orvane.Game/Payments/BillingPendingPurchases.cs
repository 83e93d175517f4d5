using Orvane.Core;
using Orvane.Game.Payments.Registration;
using Orvane.Game.Pendings;
using Orvane.Game.Pendings.Handlers;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>
/// Takes a payment that the server confirmed into the purchase pipeline; the pending is claimed once the payment
/// is consumed. A payment already in the history is not granted again: the server that presents it again may never
/// have heard its completion, so the pipeline finishes its transaction again, and the pending is claimed once the
/// server answers that it is completed.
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
        // Granted before, it is not granted again: the pipeline only finishes its transaction again, since a server
        // that presents it again may never have heard its completion.
        if (
            billing.Ledger.History.FindRelevantEntry(request, out var entry)
            && entry.status == EnumClientPaymentStatus.Complete
        )
            PendingsIntegration.Logger.Info(
                string.Format(
                    "Payment pending id={0} was granted before; its transaction is finished again",
                    pending.id
                )
            );
        ClaimWhenConsumed(pending, request);
        billing.OnApiPayment(request);
        return true;
    }

    // A payment granted here is claimed only once the server answered its completion, so that a completion it never
    // heard is asked for again when it presents the payment again; one the pipeline refused is claimed as it ends.
    private void ClaimWhenConsumed(DataPending pending, PurchaseRequest request)
    {
        var callbacks = factory.Get<BillingGameCallbacks>();
        ConsumptionHandler? handler = null;
        handler = (consumed, result) =>
        {
            if (consumed.SKU != request.SKU || consumed.TransactionID != request.TransactionID)
                return;
            callbacks.OnPurchaseConsumed -= handler;
            if (consumed.Result == EnumBillingPaymentResult.OK && result != ConsumptionResult.Success)
            {
                PendingsIntegration.Logger.Warn(
                    string.Format("Payment pending id={0} stays open: its completion was not answered", pending.id)
                );
                return;
            }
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
