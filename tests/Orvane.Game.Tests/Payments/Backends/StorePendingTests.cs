/*
 * Checks that a payment pending's transaction id is the payload's explicit id, or else the
 * source's name joined to the internal payment id.
 */
using Orvane.Game.Pendings.Handlers;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class StorePendingTests
{
    [Theory]
    [InlineData("inv-77", "inv-77")]
    [InlineData("", "RuStoreIAPSandbox_41")]
    public void A_payment_pending_names_its_transaction_by_the_stores_id_or_else_by_its_payment(
        string explicitTxId,
        string expected
    )
    {
        // The null first argument is never needed to work out the id.
        var handler = new PendingHandlerRuStorePayment(null!, EnumPaymentSource.RuStoreIAPSandbox);
        var payload = new PendingPayloadPayment { internal_payment_id = 41, explicit_tx_id = explicitTxId };
        Assert.Equal(expected, handler.TransactionId(payload));
    }
}
