using Orvane.Game.Payments.Store;
using Orvane.Game.Payments.TestForms;

namespace Orvane.Game.Tests.Payments;

/// <summary>What the test store makes of a paid purchase the local server does not confirm.</summary>
public sealed class TestStoreReportTests
{
    // A server that refuses the report (here one the test store has no address for) rejects the payment, as a store
    // does one it declined; a server that gives no answer (nothing listens on the port) leaves the store unable to
    // tell, so the purchase is not found rejected and the back end reports the lost connection instead.
    [Theory]
    [InlineData("", false)]
    [InlineData("http://127.0.0.1:9/rpc", true)]
    public void A_report_the_server_refuses_is_a_rejection_and_one_it_never_answers_is_no_verdict(
        string gateway,
        bool unanswered
    )
    {
        using var game = TestGame.NewDeveloper();
        var store = new TestStorePayClient(game.Factory, new TestPaymentServer(gateway, "token"));
        var failures = new List<RuStoreError>();
        PurchaseId? started = null;
        var listener = new PurchaseEventListener { onPurchaseCreated = (p, _) => started = p };

        store.Purchase(
            new ProductPurchaseParams(new ProductId("tirra.gems.pouch"), null, null, "", null, 1),
            PreferredPurchaseType.ONE_STEP,
            failures.Add,
            _ => Assert.Fail("no server confirmed the purchase"),
            listener
        );
        Assert.True(DevServerPurchases.Answer(game, TestPaymentStep.StorePurchase, "Pay"));
        Assert.True(game.RunReal(() => failures.Count > 0, 30));

        ProductPurchaseStatus? status = null;
        store.GetPurchase(started!, _ => { }, p => status = ((ProductPurchase)p).status);
        Assert.Equal(unanswered ? null : ProductPurchaseStatus.REJECTED, status);
    }
}
