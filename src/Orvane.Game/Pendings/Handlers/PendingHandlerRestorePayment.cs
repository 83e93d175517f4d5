using Orvane.Core;
using Orvane.Game.Payments.Card;
using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>
/// A card payment the server holds paid for the player: it waits there from the bank's confirmation until the game
/// completes it, so a game that lost its own record of the purchase, killed and installed again or started on another
/// device, still receives it. It is completed through the billing pipeline, which grants a payment once whichever
/// road brings it. A game whose purchases go through another back end cannot complete it and refuses it.
/// </summary>
public sealed class PendingHandlerRestorePayment(IFactory factory) : PendingHandler<PendingPayloadPayment>
{
    public override bool Handle(DataPending pending, PendingPayloadPayment payload)
    {
        if (factory.Get<Orvane.IAP.Billing>().API is not YookassaPaymentAPI)
        {
            _Logger?.Warn(
                string.Format(
                    "Restore payment pending refused, id={0}, sku '{1}': card payments are not taken here",
                    pending.id,
                    payload.sku
                )
            );
            return false;
        }
        return factory
            .Get<IPendingPurchases>()
            .Complete(pending, payload, EnumPaymentSource.YookassaIAP, payload.explicit_tx_id);
    }
}
