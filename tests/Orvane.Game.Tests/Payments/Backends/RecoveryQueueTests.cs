/*
 * Tests the queue that retries card payments whose verification is still undecided, running a real
 * YookassaPaymentRecoveryManager against a fake server, a clock moved by hand and controllable
 * waits. A test schedules a request, lets the background pass run, polls with Eventually.True
 * until the pass has settled, and then compares server calls, announced purchases, queue size and
 * stored text. xUnit builds a new instance of the class for each test, so the queue and the
 * recording lists start empty every time.
 */
using Orvane.Core;
using Orvane.Game.Payments.Card;
using Orvane.IAP;
using Orvane.Schema;
using Orvane.Schema.BillingService;
using Orvane.Testing;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class RecoveryQueueTests : IDisposable
{
    private readonly ScopedPrefs _prefs = new();
    private readonly ManualClock _clock = new();
    private readonly FakeCardServer _server = new();
    /// <summary>
    /// No positive delay finishes at once here, so an undecided payment stays at one attempt until
    /// the test moves the clock and resumes the queue.
    /// </summary>
    private readonly TestWaits _waits = new(instantUpToMs: 0);
    private readonly List<string> _remote = [];
    private readonly List<PurchaseRequest> _recovered = [];
    private readonly YookassaPaymentRecoveryManager _queue;

    public RecoveryQueueTests()
    {
        _queue = new YookassaPaymentRecoveryManager(_clock, _server, _waits, _remote.Add);
        // Subscribed before anything is scheduled, since the first attempt follows the scheduling
        // at once and its announcement must not be missed.
        _queue.OnPurchaseRecovered += _recovered.Add;
    }

    public void Dispose()
    {
        // The queue stores itself in the preferences, so it is ended while they still stand.
        _queue.Dispose();
        _prefs.Dispose();
    }

    /// <summary>
    /// The payment id travels only inside the payload, so that is where the queue has to find it.
    /// The request starts with a verify-again error, so an OK seen later was set by the recovery.
    /// </summary>
    private static PurchaseRequest Request(ulong paymentId, YookassaReceipt? receipt = null) =>
        new()
        {
            SKU = "gems",
            Payload = Payloads.For(paymentId),
            Receipt = receipt,
            Result = EnumBillingPaymentResult.ErrVerifyTryAgain,
        };

    private static YookassaReceipt Receipt(ulong paymentId) =>
        new()
        {
            Payload = Payloads.For(paymentId),
            TxID = "tx-" + paymentId,
            Status = YookassaReceiptStatus.VerifyPending,
            Product = new YookassaPurchaseProduct("gems", "RUB", 149),
        };

    /// <summary>
    /// The delay is zero for attempt 0 and then doubles from one second: attempt 5 waits 16,
    /// attempt 6 would wait 32 and is cut to 30, and attempt 30 stays at that cap.
    /// </summary>
    [Fact]
    public void Retry_delays_grow_to_half_a_minute() =>
        Assert.Equal(
            [0, 1, 2, 4, 8, 16, 30, 30],
            new[] { 0, 1, 2, 3, 4, 5, 6, 30 }.Select(YookassaPaymentRecoveryManager.GetRetryDelaySeconds)
        );

    // The receipt's record leaves only once the queue holds the payment: a kill at any write, whichever values the
    // writer beside the game took, finds the payment in one or the other.
    [Fact]
    public void Every_file_written_while_a_payment_goes_to_recovery_holds_it()
    {
        var prefs = new FlushedPrefs();
        // Receipt and queue both write through this static store, so the recording one must be in
        // place before the receipt is first saved.
        Prefs.Store = prefs;
        var receipt = Receipt(41);
        receipt.Save();
        _queue.ScheduleRecovery(Request(41, receipt));

        // Assert.All passes on an empty collection, so this first proves that something was
        // flushed.
        Assert.NotEmpty(prefs.Flushed);
        Assert.All(prefs.States, file =>
            Assert.True(
                file.ContainsKey(YookassaReceipt.PREFS_KEY + 41)
                    || file.ContainsKey(YookassaPaymentRecoveryManager.RECOVERY_QUEUE_KEY)
            )
        );
        // A receipt that simply stayed would satisfy the either-or check above; this shows that
        // the payment did reach the queue.
        Assert.Contains(prefs.Flushed, file => file.ContainsKey(YookassaPaymentRecoveryManager.RECOVERY_QUEUE_KEY));
    }

    [Fact]
    public async Task A_new_payment_is_tried_at_once_and_a_paid_one_is_announced_with_its_receipt_marked_paid()
    {
        var receipt = Receipt(41);
        receipt.Save();

        _queue.ScheduleRecovery(Request(41, receipt));
        await Eventually.True(() => _recovered.Count == 1, "the payment is announced");

        Assert.Equal(["recover 41"], _server.Calls);
        var recovered = Assert.Single(_recovered);
        Assert.Equal(
            (EnumBillingPaymentResult.OK, "gems", "tx-41"),
            (recovered.Result, recovered.SKU, recovered.TransactionID)
        );
        // Currency and price match the receipt's product, while the income of 120.5 is in neither
        // the receipt nor the request.
        Assert.Equal(
            (120.5, "RUB", 149.0),
            (
                recovered.RuntimeInfo.IncomeAmount,
                recovered.RuntimeInfo.RuntimeCurrency,
                recovered.RuntimeInfo.RuntimePrice
            )
        );
        Assert.Same(receipt, recovered.Receipt);
        // Loading by id checks the stored record as well as the object in memory, so the paid
        // status would outlive a restart.
        Assert.Equal(YookassaReceiptStatus.VerifyPaymentSucceeded, YookassaReceipt.Load(41)!.Status);
        Assert.Equal(0, _queue.GetQueueCount());
        // An emptied queue is stored as an empty list; its key is not removed.
        Assert.Equal("{\"Items\":[]}", StoredQueue());
    }

    [Fact]
    public async Task An_undecided_payment_waits_its_delay_and_the_same_id_is_queued_once()
    {
        _server.DefaultVerification = FakeCardServer.TryAgain();

        _queue.ScheduleRecovery(Request(7));
        _queue.ScheduleRecovery(Request(7));
        // The queue is also idle before its pass begins, so the wait must see a server call too,
        // or it could end too early.
        await Eventually.True(() => !_queue.IsProcessing && _server.Calls.Count > 0, "the attempt ends");

        Assert.Equal(["recover 7"], _server.Calls);
        Assert.Equal(1, _queue.GetQueueCount());
        // The count is stored with the payment, so a restart does not give it a fresh set of
        // attempts.
        Assert.Contains("\"AttemptCount\":1", StoredQueue());
        Assert.Empty(_recovered);
    }

    // A payment the server completed was delivered by another road or in another game of the player: it is no more
    // announced than a cancelled one.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_payment_cancelled_or_completed_on_the_server_is_dropped_unannounced_and_one_without_id_is_never_queued(
        bool completed
    )
    {
        _server.DefaultVerification = completed
            ? new YookassaVerificationPurchaseResult(false, false, false, 0, EnumPaymentMethod.None, false, true)
            : FakeCardServer.CancelledOnServer();

        // An empty payload yields no payment id. This request goes first, so the single "recover
        // 9" call below shows that it was skipped.
        _queue.ScheduleRecovery(new PurchaseRequest { SKU = "gems", Payload = "" });
        _queue.ScheduleRecovery(Request(9));
        await Eventually.True(() => !_queue.IsProcessing && _queue.GetQueueCount() == 0, "the payment is dropped");

        Assert.Equal(["recover 9"], _server.Calls);
        Assert.Equal(0, _queue.GetQueueCount());
        Assert.Empty(_recovered);
    }

    [Fact]
    public async Task A_pause_keeps_the_payment_queued_without_spending_an_attempt()
    {
        // Without a connection the pass stops before it calls the server, which lets the pause
        // strike in the middle of a pass.
        _waits.Online = false;
        _queue.ScheduleRecovery(Request(5));
        await Eventually.True(() => _queue.IsProcessing, "the pass waits for a connection");

        _queue.PauseRecovery();
        await Eventually.True(() => !_queue.IsProcessing, "the pass ends");

        Assert.True(_queue.IsPaused);
        Assert.Empty(_server.Calls);
        Assert.Equal(1, _queue.GetQueueCount());
        Assert.Contains("\"AttemptCount\":0", StoredQueue());

        // The connection returns before the resume, because a new pass would otherwise stop at the
        // same wait.
        _waits.Online = true;
        _queue.ResumeRecovery();
        await Eventually.True(() => _recovered.Count == 1, "the payment is announced after the resume");
        Assert.Equal(["recover 5"], _server.Calls);
    }

    /// <summary>
    /// The clock counts seconds, so the limit is 25 hours: a payment aged 89,999 is kept and one
    /// aged exactly 90,000 is dropped.
    /// </summary>
    [Theory]
    [InlineData(89_999, true)]
    [InlineData(90_000, false)]
    public void A_stored_queue_comes_back_at_start_without_payments_over_a_day_old(long age, bool kept)
    {
        // Being offline keeps the payment unsent, so it is still in the stored queue when this
        // manager is disposed and the next one has to load it.
        var old = new YookassaPaymentRecoveryManager(_clock, _server, new TestWaits(0) { Online = false }, _remote.Add);
        old.ScheduleRecovery(Request(11, Receipt(11)));
        old.Dispose();
        _clock.Now += age;

        var started = new YookassaPaymentRecoveryManager(
            _clock,
            _server,
            new TestWaits(0) { Online = false },
            _remote.Add
        );
        started.Start();

        // Read straight after Start, so loading and dropping old payments must be finished when
        // Start returns.
        Assert.Equal(kept ? 1 : 0, started.GetQueueCount());
        started.Dispose();
    }

    [Fact]
    public async Task A_payment_out_of_attempts_is_dropped_and_reported_remotely()
    {
        _server.DefaultVerification = FakeCardServer.TryAgain();
        _queue.ScheduleRecovery(Request(3));
        await Eventually.True(() => !_queue.IsProcessing && _server.Calls.Count == 1, "the first attempt ends");
        // Starts at 2 because scheduling already made the first attempt.
        for (var attempt = 2; attempt <= YookassaPaymentRecoveryManager.MAX_RETRY_ATTEMPTS; attempt++)
        {
            // The longest delay covers the wait of any attempt, so each resume finds the payment
            // due.
            _clock.Now += YookassaPaymentRecoveryManager.RETRY_DELAY_MAX_SECONDS;
            _queue.ResumeRecovery();
            await Eventually.True(
                () => !_queue.IsProcessing && _server.Calls.Count == attempt,
                "attempt " + attempt + " ends"
            );
        }

        Assert.Equal(YookassaPaymentRecoveryManager.MAX_RETRY_ATTEMPTS, _server.Calls.Count);
        Assert.Equal(0, _queue.GetQueueCount());
        Assert.Equal(["Payment recovery 3 exceeded max retry attempts."], _remote);
    }

    // The queue is stored sealed; its text is read back through the same seal.
    private static string StoredQueue() =>
        CardStoredText.Open(Prefs.Store.GetString(YookassaPaymentRecoveryManager.RECOVERY_QUEUE_KEY, "")) ?? "";
}
