using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>
/// Restored payments are not granted by the client: a purchase comes back through its store's payment pending, so
/// every restore pending is refused, and said so in the log.
/// </summary>
public sealed class PendingHandlerRestorePayment : PendingHandler<PendingPayloadPayment>
{
    public override bool Handle(DataPending pending, PendingPayloadPayment payload)
    {
        _Logger?.Warn(
            string.Format(
                "Restore payment pending refused, id={0}, sku '{1}': purchases are restored through the store's payment pendings",
                pending.id,
                payload.sku
            )
        );
        return false;
    }
}
