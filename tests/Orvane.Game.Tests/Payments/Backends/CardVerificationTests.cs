/*
 * Checks which verdict the card payment verification gives for each kind of server answer, using a
 * fake server and a real recovery queue. The constructor builds the recovery manager first,
 * because the verification is handed it for payments left undecided. Most tests go through the
 * `Verify` helper, which scripts the answer, sends one request and returns the verdict with the
 * queue length seen at that moment. The cut-off case calls the verification directly, since the
 * helper insists on exactly one answer and there must be none.
 */
using Orvane.Game.Payments.Card;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class CardVerificationTests : IDisposable
{
    private readonly ScopedPrefs _prefs = new();
    private readonly FakeCardServer _server = new();
    private readonly YookassaPaymentRecoveryManager _recovery;
    private readonly YookassaPaymentVerification _verification;
    private readonly List<string> _remote = [];

    public CardVerificationTests()
    {
        _recovery = new YookassaPaymentRecoveryManager(
            new ManualClock(),
            _server,
            new TestWaits(0) { Online = false },
            _ => { }
        );
        _verification = new YookassaPaymentVerification(_server, _recovery, _remote.Add);
    }

    public void Dispose()
    {
        // Reverse order of creation: the verification goes before the recovery manager it was
        // given, and the preferences scope outlasts both.
        _verification.Dispose();
        _recovery.Dispose();
        _prefs.Dispose();
    }

    private (EnumBillingPaymentResult Result, int Queued, PurchaseRequest Request) Verify(
        YookassaReceiptStatus? status,
        YookassaVerificationPurchaseResult answer
    )
    {
        _server.DefaultVerification = answer;
        // This id is 4294967305, too large for 32 bits; cut to an int it would become 9 and show
        // up in the server's call list.
        var payload = Payloads.For((1ul << 32) + 9);
        var request = new PurchaseRequest
        {
            SKU = "gems",
            Payload = payload,
            Receipt = status is { } s ? new YookassaReceipt { Payload = payload, Status = s } : null,
        };
        var answers = new List<(EnumBillingPaymentResult, int)>();
        // The queue is counted inside the callback, so a payment queued only after the answer
        // would show as 0.
        _verification.Verify(request, r => answers.Add((r.Result, _recovery.GetQueueCount())));
        var (result, queued) = Assert.Single(answers);
        return (result, queued, request);
    }

    /// <summary>
    /// The server is scripted to answer "try again", so asking it would change the verdict as well
    /// as leave a call behind.
    /// </summary>
    [Fact]
    public void A_payment_the_server_reported_paid_is_not_asked_again()
    {
        Assert.Equal(
            EnumBillingPaymentResult.OK,
            Verify(YookassaReceiptStatus.VerifyPaymentSucceeded, FakeCardServer.TryAgain()).Result
        );
        Assert.Empty(_server.Calls);
    }

    [Fact]
    public void The_server_decides_paid_cancelled_or_failed_and_is_asked_by_the_whole_id()
    {
        var paid = Verify(YookassaReceiptStatus.VerifyPending, FakeCardServer.Verified());
        var cancelled = Verify(null, FakeCardServer.CancelledOnServer());
        // A default answer has every flag false, which counts as a refusal.
        var refused = Verify(YookassaReceiptStatus.Confirming, default);
        // Completed already, by another road or another game of the player: received, not a failed verification.
        var received = Verify(
            YookassaReceiptStatus.VerifyPending,
            default(YookassaVerificationPurchaseResult) with
            {
                IsCompleted = true,
            }
        );

        Assert.Equal(EnumBillingPaymentResult.OK, paid.Result);
        // The income amount is left on the request, not in the verdict, which is why the helper
        // hands the request back.
        Assert.Equal(120.5, paid.Request.RuntimeInfo.IncomeAmount);
        Assert.Equal(EnumBillingPaymentResult.Cancelled, cancelled.Result);
        Assert.Equal(EnumBillingPaymentResult.ErrVerify, refused.Result);
        Assert.Equal(EnumBillingPaymentResult.ErrAlreadyPurchased, received.Result);
        Assert.Equal(Enumerable.Repeat("verify 4294967305", 4), _server.Calls);
        // None of the four decided outcomes, the refusal included, may leave a payment waiting for
        // recovery.
        Assert.Equal(0, _recovery.GetQueueCount());
    }

    [Fact]
    public void An_undecided_payment_is_queued_for_recovery_before_the_answer()
    {
        var (result, queued, _) = Verify(YookassaReceiptStatus.VerifyPending, FakeCardServer.TryAgain());

        Assert.Equal(EnumBillingPaymentResult.ErrVerifyTryAgain, result);
        Assert.Equal(1, queued);
    }

    [Fact]
    public void A_verification_cut_off_by_the_games_end_gives_no_verdict_and_leaves_the_receipt_stored()
    {
        // The answer is both verified and cancelled, so the cancellation has to win over the
        // success.
        _server.DefaultVerification = FakeCardServer.Verified() with { WasCancelledByToken = true };
        var payload = Payloads.For(12);
        var receipt = new YookassaReceipt { Payload = payload, Status = YookassaReceiptStatus.VerifyPending };
        receipt.Save();
        var answers = new List<PurchaseRequest>();

        _verification.Verify(
            new PurchaseRequest
            {
                SKU = "gems",
                Payload = payload,
                Receipt = receipt,
            },
            answers.Add
        );

        Assert.Empty(answers);
        // Loaded afresh by payment id: the stored receipt must be neither removed nor moved on to
        // another status.
        Assert.Equal(YookassaReceiptStatus.VerifyPending, YookassaReceipt.Load(12)!.Status);
    }
}
