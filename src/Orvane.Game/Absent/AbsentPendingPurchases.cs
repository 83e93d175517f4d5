using Orvane.Game.Pendings;
using Orvane.Schema;

namespace Orvane.Game.Absent;

/// <summary>Store billing is not part of this build: a payment pending is refused and stays listed on the server.</summary>
public sealed class AbsentPendingPurchases : IPendingPurchases
{
    public bool Complete(
        DataPending pending,
        PendingPayloadPayment payload,
        EnumPaymentSource source,
        string transactionId
    )
    {
        PendingsIntegration.Logger.Error(
            string.Format(
                "Store purchases are not available in this build; payment pending id={0} for SKU '{1}' is not granted",
                pending.id,
                payload.sku
            )
        );
        return false;
    }
}
