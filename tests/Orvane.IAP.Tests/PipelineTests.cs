/*
 * Drives the billing pipeline from purchase to finished transaction through a fixture whose store,
 * verifier and ledger are steered by the tests. A test starts a purchase or presents a paid
 * request, then raises the store's answer by hand and reads back step codes, completions,
 * consumptions and the payment history. The history is what links presentations of one payment:
 * its transaction ID decides whether a repeat is granted or only finished. The assertions follow
 * the triggering call without waiting, so they rely on the pipeline running its callbacks within
 * that call.
 */
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.IAP.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another. ReceiptDumpTests is in the same
/// collection and changes the static Platform.PersistentDataPath, so the two classes must not
/// overlap.
/// </summary>
[Collection(BillingCollection.Name)]
public class PipelineTests
{
    [Fact]
    public void Readiness_follows_the_store_answer_and_the_catalogue()
    {
        var fixture = new BillingFixture(("gems_1", 149));
        fixture.Billing.Init();
        // The three flags are joined by ||, so the assertion holds only if all of them are false:
        // Init alone, without the store's answer, makes nothing ready.
        Assert.False(fixture.Billing.IsInitialized() || fixture.Billing.IsApiReady || fixture.Billing.IsReady());

        fixture.Store.FinishInit(EnumBillingInitResult.OK);
        Assert.True(fixture.Billing.IsApiReady);
        // A store that answered OK is not enough. IsReady also needs the offers, which are in
        // place only after RefreshOffers.
        Assert.False(fixture.Billing.IsReady());
        fixture.Billing.RefreshOffers();
        Assert.True(fixture.Billing.IsReady());

        var disabled = new BillingFixture(("gems_1", 149));
        disabled.Billing.Init();
        disabled.Store.FinishInit(EnumBillingInitResult.ErrDisabled);
        disabled.Billing.RefreshOffers();
        // IsInitialized means that the store has answered, not that it can be used. ErrDisabled
        // sets it but leaves IsApiReady false, and loaded offers do not make up for that in
        // IsReady.
        Assert.True(disabled.Billing.IsInitialized());
        Assert.False(disabled.Billing.IsApiReady || disabled.Billing.IsReady());
    }

    /// <summary>
    /// The rows share 10, 30, 40, 50, 60, the steps up to the store's answer. The answer then picks
    /// the tail: OK goes on through 70, 80 and 110 to 90, a cancel ends at 20 and a decline at
    /// 32000.
    /// </summary>
    [Theory]
    [InlineData(EnumBillingPaymentResult.OK, new[] { 10, 30, 40, 50, 60, 70, 80, 110, 90 })]
    [InlineData(EnumBillingPaymentResult.Cancelled, new[] { 10, 30, 40, 50, 60, 20 })]
    [InlineData(EnumBillingPaymentResult.ErrDeclined, new[] { 10, 30, 40, 50, 60, 32000 })]
    public void A_store_answer_walks_its_steps(EnumBillingPaymentResult answer, int[] steps)
    {
        var fixture = BillingFixture.Ready();
        fixture.Billing.Purchase("gems_1");
        fixture.Store.Answer(answer);

        Assert.Equal(steps, fixture.Steps.Codes);
        // A cancelled or declined purchase also raises its one completion, so a caller waiting for
        // the end of a purchase hears of it whatever the answer. Only the OK row reaches
        // consumption.
        Assert.Single(fixture.Completed);
        Assert.Equal(answer == EnumBillingPaymentResult.OK ? 1 : 0, fixture.Consumed.Count);
        Assert.False(fixture.Billing.IsBusy());
    }

    /// <summary>
    /// The store has already taken payment here, so both rows pass 70 and 80 before the error. They
    /// differ in the last code: 90 goes with one consumption, 101 with none, which leaves the
    /// payment open for another attempt.
    /// </summary>
    [Theory]
    [InlineData(EnumBillingPaymentResult.ErrVerify, new[] { 10, 30, 40, 50, 60, 70, 80, 32000, 90 }, 1)]
    [InlineData(EnumBillingPaymentResult.ErrVerifyTryAgain, new[] { 10, 30, 40, 50, 60, 70, 80, 32000, 101 }, 0)]
    public void A_failed_verification_is_consumed_unless_it_asks_to_try_again(
        EnumBillingPaymentResult verdict,
        int[] steps,
        int consumed
    )
    {
        var fixture = BillingFixture.Ready();
        // The verdict has to be set before the store answers, because verification runs as part of
        // handling that answer.
        fixture.Verification.Result = verdict;
        fixture.Billing.Purchase("gems_1");
        fixture.Store.Answer(EnumBillingPaymentResult.OK);

        Assert.Equal(steps, fixture.Steps.Codes);
        Assert.Equal(consumed, fixture.Consumed.Count);
        var entry = Assert.Single(fixture.History.GetHistory());
        // Consumed or not, a payment that failed verification stays Pending with its verdict
        // recorded, and GetPaymentsCount leaves it out.
        Assert.Equal(EnumClientPaymentStatus.Pending, entry.status);
        Assert.Equal(verdict, entry.result);
        Assert.Equal(0, fixture.History.GetPaymentsCount());
    }

    [Fact]
    public void A_second_purchase_while_one_runs_is_refused_as_busy()
    {
        var fixture = BillingFixture.Ready(("gems_1", 149), ("gems_2", 299));
        fixture.Billing.Purchase("gems_1");
        // Drops the codes of the first purchase, so that the list compared below holds only those
        // of the refused one.
        fixture.Steps.Clear();
        fixture.Billing.Purchase("gems_2");

        Assert.Equal([10, 32000], fixture.Steps.Codes);
        // The one completion belongs to gems_2. The first purchase has not completed yet, and
        // refusing the second must not complete it or release its hold on the pipeline.
        var refused = Assert.Single(fixture.Completed);
        Assert.Equal(("gems_2", EnumBillingPaymentResult.ErrBusy), (refused.SKU, refused.Result));
        Assert.True(fixture.Billing.IsBusy());

        // The answer still reaches gems_1, which shows that the refusal did not replace the
        // running request.
        fixture.Store.Answer(EnumBillingPaymentResult.OK);
        Assert.Equal(1, fixture.Granted("gems_1"));
        Assert.False(fixture.Billing.IsBusy());
    }

    [Fact]
    public void A_purchase_of_a_product_the_catalogue_no_longer_holds_fails_as_unavailable_instead_of_throwing()
    {
        var fixture = BillingFixture.Ready(("gems_1", 149));
        fixture.Billing.Purchase("gems_gone");

        Assert.Equal([10, 32000], fixture.Steps.Codes);
        var failed = Assert.Single(fixture.Completed);
        Assert.Equal(("gems_gone", EnumBillingPaymentResult.ErrItemUnavailable), (failed.SKU, failed.Result));
        // The offer is looked up before the store is asked, so no store purchase is started for a
        // product without one.
        Assert.Empty(fixture.Store.Purchases);
        Assert.False(fixture.Billing.IsBusy());

        // While another purchase runs, that one keeps its place.
        fixture.Billing.Purchase("gems_1");
        // This call fails too, but its failure path must not clear the busy state, which now
        // belongs to gems_1.
        fixture.Billing.Purchase("gems_gone");
        Assert.True(fixture.Billing.IsBusy());
        fixture.Store.Answer(EnumBillingPaymentResult.OK);
        Assert.Equal(1, fixture.Granted("gems_1"));
        Assert.False(fixture.Billing.IsBusy());
    }

    [Fact]
    public void A_failed_registration_passes_its_status_and_text_on()
    {
        var fixture = BillingFixture.Ready();
        // Makes the ledger refuse the registration. This happens before the store is opened, so
        // the steps stop after 30 and no store purchase exists that would need finishing.
        fixture.Billing.Ledger.Payload = new LedgerPayloadDebug
        {
            DebugResult = EnumBillingPaymentResult.ErrServerNoSession,
            DebugErrorMessage = "There is no Internet connection.",
        };
        fixture.Billing.Purchase("gems_1");

        Assert.Equal([10, 30, 32000], fixture.Steps.Codes);
        // The extra text is the result's name, a colon and the ledger's message, so both the
        // status and the readable reason survive into the step log.
        Assert.Equal("ErrServerNoSession: There is no Internet connection.", fixture.Steps.Entries[^1].extra);
        Assert.Empty(fixture.Store.Purchases);
        Assert.False(fixture.Billing.IsBusy());
    }

    [Fact]
    public void An_answer_before_the_store_started_waits_and_then_finds_its_offer()
    {
        var fixture = new BillingFixture(("gems_1", 149));
        fixture.Billing.Init();
        fixture.Billing.RefreshOffers();
        // Raised before FinishInit, so the request is held back: no completion may appear until
        // the store has reported its start.
        fixture.Store.OnPurchased!(fixture.Paid("gems_1", "tx-early"));
        Assert.Empty(fixture.Completed);

        // Even a failed start releases the waiting request. The wait is for an answer, not for
        // success, and by then the refreshed catalogue can supply the offer the request came
        // without.
        fixture.Store.FinishInit(EnumBillingInitResult.ErrUnknown);
        var request = Assert.Single(fixture.Completed);
        Assert.NotNull(request.Offer);
        Assert.Equal(1, fixture.History.GetPaymentsCount());
    }

    [Fact]
    public void A_request_that_brings_its_offer_is_processed_at_once()
    {
        // The store's start is never answered in this test and the SKU is not in the catalogue.
        // The request can only complete because it waives the wait and carries its own offer,
        // which is kept as the same instance.
        var fixture = new BillingFixture(("gems_1", 149));
        fixture.Billing.Init();
        var offer = new Offer("other", 5, 5, "", [new ItemAmount { proto_id = 1, amount = 3 }], EnumOfferId.None);
        var request = fixture.Paid("other", "tx-5");
        request.NeedWaitBillingInitialization = false;
        request.Offer = offer;
        fixture.Store.OnPurchased!(request);

        Assert.Same(offer, Assert.Single(fixture.Completed).Offer);
    }

    [Fact]
    public void A_payment_is_granted_once_whatever_repeats()
    {
        var fixture = BillingFixture.Ready();
        fixture.Billing.Purchase("gems_1");
        fixture.Store.Answer(EnumBillingPaymentResult.OK, "tx-9");

        // The store presents the same payment again after a restart, and the server reports it as a pending grant.
        fixture.Store.OnPurchased!(fixture.Paid("gems_1", "tx-9"));
        fixture.Billing.OnApiPayment(fixture.Paid("gems_1", "tx-9"));

        Assert.Equal(1, fixture.Granted("gems_1"));
        // Three presentations give three consumptions but one grant and one counted payment. A
        // repeat is recognised by its transaction ID and skips the grant, yet it is still
        // finished, since otherwise the store could go on presenting it.
        Assert.Equal(3, fixture.Consumed.Count);
        Assert.Equal(1, fixture.History.GetPaymentsCount());
    }

    [Fact]
    public void A_payment_saved_while_verified_is_not_granted_again_after_a_restart()
    {
        // The game saves right after the grant, while the entry is still verified; then the game dies before the
        // completed entry is saved, and the store presents the unconsumed payment again.
        var fixture = BillingFixture.Ready();
        var saved = new DataGame();
        // The completion event fires before the transaction is finished, so the copy saved here
        // holds the Verified status that the test needs.
        fixture.Billing.OnPurchaseComplete += _ => fixture.History.Save(saved);
        fixture.Billing.Purchase("gems_1");
        fixture.Store.Answer(EnumBillingPaymentResult.OK, "tx-5");
        Assert.Equal(EnumClientPaymentStatus.Verified, Assert.Single(saved.client_payments).status);

        // A second fixture plays the restarted game: it shares nothing with the first except the
        // saved history loaded into it.
        var restarted = BillingFixture.Ready();
        restarted.History.Load(saved);
        restarted.Billing.OnApiPayment(restarted.Paid("gems_1", "tx-5"));

        // The loaded Verified entry stands for a grant that is already in the save. The payment is
        // therefore only consumed and moved to Complete; granting it here would pay out twice.
        Assert.Equal(0, restarted.Granted("gems_1"));
        Assert.Single(restarted.Consumed);
        Assert.Equal(EnumClientPaymentStatus.Complete, Assert.Single(restarted.History.GetHistory()).status);
    }

    [Fact]
    public void A_payment_whose_grant_the_game_could_not_write_stays_open_until_it_can()
    {
        var fixture = BillingFixture.Ready();
        var kept = false;
        // The lambda captures the variable and not its value, so setting kept to true further down
        // changes what the pipeline is told on the next presentation.
        fixture.Billing.GrantsKept = () => kept;
        fixture.Billing.Purchase("gems_1");
        fixture.Store.Answer(EnumBillingPaymentResult.OK, "tx-7");

        // Granted, but its transaction is left open and the purchase no longer holds the pipeline.
        Assert.Equal(1, fixture.Granted("gems_1"));
        // Consuming now would lose the purchase if the game stopped before writing the grant,
        // because the store would not present it again. The entry stays Verified, and the steps
        // end at 101 instead of 90.
        Assert.Empty(fixture.Consumed);
        Assert.Equal(101, fixture.Steps.Codes[^1]);
        Assert.False(fixture.Billing.IsBusy());
        Assert.Equal(EnumClientPaymentStatus.Verified, Assert.Single(fixture.History.GetHistory()).status);

        // Presented again while the game still cannot write: still open, and not granted twice.
        fixture.Billing.OnApiPayment(fixture.Paid("gems_1", "tx-7"));
        Assert.Empty(fixture.Consumed);

        kept = true;
        // The third presentation finds the Verified entry and a game that can write, so it does
        // only what was left: consume and mark Complete.
        fixture.Billing.OnApiPayment(fixture.Paid("gems_1", "tx-7"));
        Assert.Equal(1, fixture.Granted("gems_1"));
        Assert.Single(fixture.Consumed);
        Assert.Equal(EnumClientPaymentStatus.Complete, Assert.Single(fixture.History.GetHistory()).status);
    }

    [Fact]
    public void A_repeat_that_arrives_during_verification_is_dropped()
    {
        var fixture = BillingFixture.Ready();
        var slow = new HeldVerification();
        fixture.Billing.Verification = slow;
        fixture.Billing.Purchase("gems_1");
        fixture.Store.Answer(EnumBillingPaymentResult.OK, "tx-3");
        // The same transaction arrives while the first request is still with the verifier. One
        // held entry shows that the repeat was not sent for verification, so a single release
        // cannot lead to two grants.
        fixture.Billing.OnApiPayment(fixture.Paid("gems_1", "tx-3"));
        Assert.Single(slow.Held);

        slow.Release(EnumBillingPaymentResult.OK);
        Assert.Equal(1, fixture.Granted("gems_1"));
        Assert.Single(fixture.History.GetHistory());
    }

    [Fact]
    public void A_paid_answer_for_an_unknown_sku_is_reported_and_kept_unconsumed()
    {
        var fixture = BillingFixture.Ready();
        fixture.Billing.OnApiPayment(fixture.Paid("retired_pack", "tx-7"));

        // No purchase is running and no offer can be found, so nobody is told of a completion and
        // no history entry is made. The Error step naming the SKU is the only trace, and the
        // unconsumed payment can be presented again later.
        Assert.Empty(fixture.Completed);
        Assert.Empty(fixture.Consumed);
        Assert.Empty(fixture.History.GetHistory());
        Assert.Equal(EnumBillingPaymentProcessingStep.Error, fixture.Steps.Entries[^1].step);
        Assert.Contains("retired_pack", fixture.Steps.Entries[^1].extra);
    }

    [Fact]
    public void A_purchase_whose_offer_leaves_the_catalogue_before_the_store_answers_ends_as_unavailable()
    {
        var fixture = BillingFixture.Ready(("gems_1", 149), ("gems_2", 299));
        fixture.Billing.Purchase("gems_2");
        var offers = (ListStore)fixture.Billing.Offers;
        // Removing the offer from the list is not enough by itself; RefreshOffers carries the
        // change into the billing object while the purchase is still waiting for the store.
        offers.Remove("gems_2");
        fixture.Billing.RefreshOffers();
        fixture.Store.Answer(EnumBillingPaymentResult.OK, "tx-8");

        // Unlike a payment that arrives by itself, this one has a running purchase behind it. It
        // must end with a completion, or the pipeline would stay busy.
        var ended = Assert.Single(fixture.Completed);
        Assert.Equal((EnumBillingPaymentResult.ErrItemUnavailable, "tx-8"), (ended.Result, ended.TransactionID));
        Assert.Empty(fixture.Consumed);
        // No entry may be left for tx-8, otherwise the later presentation could be taken for a
        // repeat and pass without its grant.
        Assert.Empty(fixture.History.GetHistory());
        Assert.False(fixture.Billing.IsBusy());
        Assert.Equal(EnumBillingPaymentProcessingStep.Error, fixture.Steps.Entries[^1].step);

        // The store presents the kept payment again once the offer is back, and it is granted once.
        offers.Add("gems_2", 299);
        fixture.Billing.RefreshOffers();
        fixture.Billing.OnApiPayment(fixture.Paid("gems_2", "tx-8"));
        Assert.Equal(1, fixture.Granted("gems_2"));
        Assert.Single(fixture.Consumed);
    }

    // The entry reads verified, counted but unfinished, while the store or the server finishes the transaction, and
    // complete once that is answered, whichever the answer: a game stopped in between finishes it at its next start.
    [Theory]
    [InlineData(ConsumptionResult.Success)]
    [InlineData(ConsumptionResult.Error)]
    public void A_successful_purchase_is_pending_then_verified_until_its_transaction_is_finished_then_complete(
        ConsumptionResult answer
    )
    {
        var fixture = BillingFixture.Ready();
        // Keeps the consumption unanswered, so the state between grant and finished transaction
        // can be inspected before the handler is called.
        fixture.Store.HoldConsumptions = true;
        var seen = new List<EnumClientPaymentStatus>();
        fixture.Billing.OnPurchaseComplete += _ => seen.Add(fixture.History.GetHistory()[0].status);
        fixture.Billing.OnPurchaseConsumed += (_, _) => seen.Add(fixture.History.GetHistory()[0].status);
        fixture.Billing.Purchase("gems_1");
        fixture.Store.Answer(EnumBillingPaymentResult.OK);

        var (request, handler) = Assert.Single(fixture.Store.HeldConsumptions);
        var entry = fixture.History.GetHistory()[0];
        Assert.Equal(EnumClientPaymentStatus.Verified, entry.status);
        // The payment counts from Verified on, before its transaction is finished, and the count
        // must not rise again at Complete.
        Assert.Equal(1, fixture.History.GetPaymentsCount());

        handler(request, answer);
        // The first status was read at the completion event and the second at the consumption
        // event, so the entry must already be Complete when OnPurchaseConsumed is raised, for an
        // Error answer too.
        Assert.Equal([EnumClientPaymentStatus.Verified, EnumClientPaymentStatus.Complete], seen);
        entry = fixture.History.GetHistory()[0];
        Assert.Equal(EnumClientPaymentStatus.Complete, entry.status);
        Assert.Equal(149.0, entry.player_gross_float);
        Assert.Equal(1, fixture.History.GetPaymentsCount());
    }

    [Fact]
    public void Request_texts_name_the_missing_error_message_and_share_one_empty_reward_list()
    {
        var failed = new PurchaseRequest
        {
            SKU = "s",
            Result = EnumBillingPaymentResult.ErrInet,
            RuntimeInfo = new RuntimeInfo(EnumPaymentSource.Unknown),
        };
        Assert.EndsWith("Result: ErrInet (<error message is null>)", failed.ToString());
        // Neither request has an offer, and both return the same list instance. Code that added to
        // that list would change the rewards seen through other requests without an offer.
        Assert.Same(new PurchaseRequest().GetRewards(), failed.GetRewards());
        Assert.Empty(failed.GetRewards());
    }

    /// <summary>A verifier that answers only when the test releases it.</summary>
    private sealed class HeldVerification : PaymentVerification
    {
        /// <summary>
        /// Keeps each request with its handler, because releasing needs both: the result is written
        /// to the request, then the handler receives it.
        /// </summary>
        public readonly List<(PurchaseRequest, PurchaseHandler)> Held = [];

        public override void Verify(PurchaseRequest request, PurchaseHandler onVerified) =>
            Held.Add((request, onVerified));

        public void Release(EnumBillingPaymentResult result)
        {
            // A handler must not cause another Verify during this loop, since adding to Held while
            // it is enumerated makes the foreach throw.
            foreach (var (request, handler) in Held)
            {
                request.Result = result;
                handler(request);
            }
        }
    }
}
