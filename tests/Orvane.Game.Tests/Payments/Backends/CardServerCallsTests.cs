/*
 * Drives the card and store server APIs through a scripted sender instead of a network. A test
 * sets `_answer` to fill in or fail the request, builds an API over `Calls()`, then compares the
 * returned result with what was collected in `_sent` and `_reports`. The sender reads `_hold` when
 * a request goes out and `_answer` only once that hold is released, so both have to be set before
 * the call they are meant for. The token masking, the receipt's log line and the retry rules are
 * checked directly, with no sender. xUnit creates a new instance for every test case, so the lists
 * start empty each time.
 */
using Orvane.Game.Payments;
using Orvane.Game.Payments.Card;
using Orvane.Game.Payments.Registration;
using Orvane.Game.Payments.Store;
using Orvane.Rpc;
using Orvane.Schema.BillingService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class CardServerCallsTests
{
    /// <summary>
    /// Tests check the exact number of lines here, so a duplicate report fails them just as a
    /// missing one does.
    /// </summary>
    private readonly List<string> _reports = [];
    /// <summary>
    /// Filled before the hold and the answer, so a request counts as sent even when it later fails
    /// or its caller has given up.
    /// </summary>
    private readonly List<IRpc> _sent = [];
    private Action<IRpc> _answer = _ => { };
    /// <summary>
    /// While this is null a request is answered straight away; once set, requests wait on it until
    /// the test completes it.
    /// </summary>
    private TaskCompletionSource? _hold;

    /// <summary>
    /// Each use builds a separate object, but they share the same script and lists, so two APIs in
    /// one test report into one `_reports`.
    /// </summary>
    private BillingServerCalls Calls() =>
        new(
            async (rpc, _, timeout) =>
            {
                // Checked on every send, so a call made with another timeout fails whichever test
                // made it.
                Assert.Equal(10, timeout);
                _sent.Add(rpc);
                if (_hold is not null)
                    await _hold.Task;
                _answer(rpc);
            },
            _reports.Add
        );

    /// <summary>
    /// Surrounding spaces are dropped before masking. A dash in fourth place keeps that prefix and
    /// four more characters, so `tok-12345678` starts with `tok-1234`; with the dash elsewhere just
    /// the first four remain, as `t-1234567` gives `t-12...4567`. Five or eight characters become
    /// plain stars.
    /// </summary>
    [Theory]
    [InlineData("", "[null]")]
    [InlineData("abcde", "***")]
    [InlineData("abcdefgh", "***")]
    [InlineData("abcdefghijklm", "abcd...jklm")]
    [InlineData("tok-12345678", "tok-1234...5678")]
    [InlineData("  tok-12345678  ", "tok-1234...5678")]
    [InlineData("t-1234567", "t-12...4567")]
    [InlineData("toke-12345678", "toke...5678")]
    public void Tokens_are_only_ever_shown_masked(string token, string masked) =>
        Assert.Equal(masked, YookassaServerApi.MaskToken(token));

    // The receipt's line goes to the log at every step of a card payment; its confirmation page's key would let
    // whoever reads the log answer the page.
    [Fact]
    public void A_receipt_s_line_shows_its_confirmation_page_without_the_key()
    {
        var receipt = new YookassaReceipt
        {
            Token = "tok-12345678",
            ConfirmationUrl = "http://127.0.0.1:5080/dev/card/confirm/7?key=Zq81kR2mWx0p",
        };
        var line = receipt.ToString();
        // The cut falls right after the question mark, so the path with its payment number 7 stays
        // readable in the log.
        Assert.Contains("ConfirmationUrl:http://127.0.0.1:5080/dev/card/confirm/7?...", line);
        Assert.DoesNotContain("Zq81kR2mWx0p", line);
        // The masked form may still hold `1234` and `5678` on either side of the dots; it is the
        // unbroken run that must be absent.
        Assert.DoesNotContain("12345678", line);
    }

    /// <summary>
    /// The flags are success, pending, succeeded. A pending payment counts as a success too:
    /// success means the payment was created, and only the last flag says it is paid.
    /// </summary>
    [Theory]
    [InlineData(YookassaCreatePaymentStatus.OK_PAYMENT_PENDING, true, true, false)]
    [InlineData(YookassaCreatePaymentStatus.OK_PAYMENT_SUCCEEDED, true, false, true)]
    [InlineData(YookassaCreatePaymentStatus.EMPTY_EMAIL, false, false, false)]
    [InlineData(YookassaCreatePaymentStatus.PAYMENT_CANCELED, false, false, false)]
    public async Task A_payment_is_created_pending_or_paid_and_anything_else_is_reported(
        YookassaCreatePaymentStatus status,
        bool success,
        bool pending,
        bool succeeded
    )
    {
        // The url and transaction id are set for refusals as well, which lets the check on the
        // result show that they are passed on whatever the status.
        _answer = rpc =>
        {
            var create = (YOOKASSA_CREATE_PAYMENT)rpc;
            create.rsp.status = status;
            create.rsp.url = "https://bank.example/3ds";
            create.rsp.tx_id = "tx-9";
        };
        var api = new YookassaServerApi(Calls());

        var result = await api.CreateInvoice("tok-1234567890abcd", 77, "me@example.org", default);

        var request = ((YOOKASSA_CREATE_PAYMENT)Assert.Single(_sent)).req;
        Assert.Equal(
            ("tok-1234567890abcd", 77ul, "me@example.org"),
            (request.payment_token, request.payment_id, request.email)
        );
        Assert.Equal(
            (success, pending, succeeded),
            (result.IsSuccess, result.IsPaymentPending, result.IsPaymentSucceeded)
        );
        Assert.Equal(("tx-9", "https://bank.example/3ds"), (result.TxID, result.ConfirmationUrl));
        if (success)
            Assert.Empty(_reports);
        else
        {
            // Error is empty because the call itself went through and the refusal came in the
            // status. The token must appear masked here, although the request carried it whole.
            var report = Assert.Single(_reports);
            Assert.Equal(
                "[Yookassa][CreateInvoice] Failed. PaymentId=77, Token=tok-1234...abcd, Status="
                    + status
                    + ", Error=''",
                report
            );
        }
    }

    [Fact]
    public void Only_undecided_answers_and_failed_calls_are_retried()
    {
        IRpc Create(YookassaCreatePaymentStatus s) => new YOOKASSA_CREATE_PAYMENT { rsp = { status = s } };
        IRpc Validate(YookassaValidatePaymentStatus s) => new YOOKASSA_VALIDATE_PAYMENT { rsp = { status = s } };
        // No status is set on this one, so a retry can only come from the error on the call.
        var failed = new YOOKASSA_VALIDATE_PAYMENT { error = new RpcClientError(ClientErrors.Timeout, "slow") };

        Assert.True(YookassaServerApi.CreatePaymentNeedsRetry(Create(YookassaCreatePaymentStatus.API_ERROR)));
        Assert.False(YookassaServerApi.CreatePaymentNeedsRetry(Create(YookassaCreatePaymentStatus.EMPTY_EMAIL)));
        Assert.False(YookassaServerApi.CreatePaymentNeedsRetry(Create(YookassaCreatePaymentStatus.INVALID_PAYMENT)));
        Assert.True(YookassaServerApi.VerificationNeedsRetry(Validate(YookassaValidatePaymentStatus.TRY_AGAIN)));
        Assert.True(YookassaServerApi.VerificationNeedsRetry(Validate(YookassaValidatePaymentStatus.API_ERROR)));
        Assert.False(
            YookassaServerApi.VerificationNeedsRetry(Validate(YookassaValidatePaymentStatus.PAYMENT_CANCELED))
        );
        Assert.True(YookassaServerApi.VerificationNeedsRetry(failed));
    }

    /// <summary>
    /// At most one flag is set per answer. INVALID_PAYMENT sets none, so a caller has to read four
    /// false flags as a refusal, not as an undecided payment.
    /// </summary>
    [Theory]
    [InlineData(YookassaValidatePaymentStatus.OK, true, false, false, false)]
    [InlineData(YookassaValidatePaymentStatus.TRY_AGAIN, false, true, false, false)]
    [InlineData(YookassaValidatePaymentStatus.API_ERROR, false, true, false, false)]
    [InlineData(YookassaValidatePaymentStatus.PAYMENT_CANCELED, false, false, true, false)]
    [InlineData(YookassaValidatePaymentStatus.PAYMENT_COMPLETED, false, false, false, true)]
    [InlineData(YookassaValidatePaymentStatus.INVALID_PAYMENT, false, false, false, false)]
    public async Task A_validation_answer_becomes_paid_undecided_cancelled_or_completed(
        YookassaValidatePaymentStatus status,
        bool success,
        bool tryAgain,
        bool cancelled,
        bool completed
    )
    {
        _answer = rpc =>
        {
            var validate = (YOOKASSA_VALIDATE_PAYMENT)rpc;
            validate.rsp.status = status;
            validate.rsp.income_amount = 96.5f;
            validate.rsp.payment_method = EnumPaymentMethod.SBP;
        };

        var result = await new YookassaServerApi(Calls()).VerificationPurchase(5, default);

        Assert.Equal(
            (success, tryAgain, cancelled, completed),
            (result.IsSuccess, result.IsTryAgain, result.IsCancelled, result.IsCompleted)
        );
        // 96.5 has an exact binary form, so the float in the answer equals the double here; an
        // amount such as 96.4 would not.
        Assert.Equal((96.5, EnumPaymentMethod.SBP), (result.IncomeAmount, result.PaymentMethod));
        // Unlike a refused creation, a refused validation is an ordinary answer and leaves no
        // report.
        Assert.Empty(_reports);
    }

    [Fact]
    public async Task A_failed_call_is_undecided_and_reported_and_a_completion_of_an_unknown_payment_is_not_a_completion()
    {
        // The two calls fail in different ways: the completion gets a verdict from the server, the
        // verification gets no answer at all.
        _answer = rpc =>
        {
            if (rpc is COMPLETE_PURCHASE complete)
                complete.rsp.status = CompletePurchaseStatus.INVALID_PAYMENT;
            else
                rpc.SetError(new RpcClientError(ClientErrors.NoResponse, "offline"));
        };
        var api = new YookassaServerApi(Calls());

        var verification = await api.VerificationRecoveryPurchase(8, default);
        var completion = await api.CompletePurchase(8, default);

        Assert.True(verification.IsTryAgain);
        Assert.False(verification.IsSuccess);
        // The server's refusal is a verdict: such a completion is never asked for again.
        Assert.Equal((false, true), (completion.IsSuccess, completion.IsRefused));
        Assert.Equal(2, _reports.Count);
        // The recovery call reports under the same tag as the ordinary verification, and reads
        // API_ERROR although only an error was set on the request.
        Assert.StartsWith(
            "[Yookassa][VerificationPurchase] Failed. PaymentId=8, Status=API_ERROR, Error='",
            _reports[0]
        );
        Assert.Contains("offline", _reports[0]);
        Assert.StartsWith("[Yookassa][CompletePurchase] Failed. PaymentId=8, Status=INVALID_PAYMENT", _reports[1]);
    }

    [Fact]
    public async Task A_call_cancelled_in_flight_ends_cancelled_at_once_and_reports_nothing()
    {
        _hold = new TaskCompletionSource();
        _answer = rpc => rpc.SetError(new RpcClientError(ClientErrors.Exception, "late"));
        using var cancel = new CancellationTokenSource();
        var card = new YookassaServerApi(Calls());
        var store = new RuStoreServerApi(Calls());

        // The three calls are started without being awaited, so a single cancel reaches them all
        // in flight.
        var verification = card.VerificationPurchase(3, cancel.Token);
        var cardCompletion = card.CompletePurchase(3, cancel.Token);
        var storeCompletion = store.CompletePurchase(3, cancel.Token);
        cancel.Cancel();

        // The hold is still closed here. An API that waited for its sender before returning would
        // hang on these awaits.
        Assert.True((await verification).WasCancelledByToken);
        Assert.False((await cardCompletion).IsSuccess);
        Assert.False((await storeCompletion).IsSuccess);
        // Now the held requests run on and receive their late error, which must not be reported
        // since the callers have already left.
        _hold.SetResult();
        Assert.Empty(_reports);
    }

    // Nobody awaits a call its caller gave up on: should it throw later, that is told when it comes, and not left to
    // surface when the task is collected, as an unobserved failure of whatever runs by then.
    [Fact]
    public async Task A_call_cancelled_in_flight_that_throws_later_is_reported()
    {
        _hold = new TaskCompletionSource();
        // This throws out of the sender, where the previous test only sets an error on the
        // request; the thrown exception is the one that gets reported.
        _answer = _ => throw new InvalidOperationException("the pipeline broke");
        using var cancel = new CancellationTokenSource();
        var verification = new YookassaServerApi(Calls()).VerificationPurchase(4, cancel.Token);
        cancel.Cancel();
        Assert.True((await verification).WasCancelledByToken);

        _hold.SetResult();

        Assert.Equal(
            ["[Billing] YOOKASSA_VALIDATE_PAYMENT failed after its caller gave up: the pipeline broke"],
            _reports
        );
    }

    [Fact]
    public async Task A_store_completion_that_fails_is_reported_once_and_a_disposed_api_sends_nothing()
    {
        _answer = rpc => rpc.SetError(new RpcClientError(ClientErrors.Exception, "boom"));
        var store = new RuStoreServerApi(Calls());

        Assert.False((await store.CompletePurchase(12, default)).IsSuccess);
        store.Dispose();
        // After disposal the call returns a plain failure instead of throwing, and payment 13
        // leaves neither a request nor a report.
        Assert.False((await store.CompletePurchase(13, default)).IsSuccess);

        Assert.Equal(12ul, ((COMPLETE_PURCHASE)Assert.Single(_sent)).req.payment_id);
        var report = Assert.Single(_reports);
        Assert.StartsWith("[RuStore][CompletePurchase] Failed. PaymentId=12, Error='", report);
    }

    // Either kind of payment is completed only once the server held it paid (a card payment verified, a store one
    // granted): a server that no longer holds it paid has completed it, a retry whose first attempt got through.
    [Theory]
    [InlineData(CompletePurchaseStatus.OK, true, true)]
    [InlineData(CompletePurchaseStatus.INVALID_PAYMENT, false, false)]
    [InlineData(CompletePurchaseStatus.INVALID_STATE, true, true)]
    public async Task A_payment_is_completed_by_an_ok_answer_or_one_that_it_was_completed_before_unless_unknown(
        CompletePurchaseStatus status,
        bool storeCompleted,
        bool cardCompleted
    )
    {
        _answer = rpc => ((COMPLETE_PURCHASE)rpc).rsp.status = status;

        Assert.Equal(storeCompleted, (await new RuStoreServerApi(Calls()).CompletePurchase(14, default)).IsSuccess);
        Assert.Equal(cardCompleted, (await new YookassaServerApi(Calls()).CompletePurchase(14, default)).IsSuccess);
        // Both APIs report into the same list, one line per completion that did not count:
        // INVALID_PAYMENT gives 1 + 1 = 2, while OK and INVALID_STATE give 0.
        Assert.Equal((storeCompleted ? 0 : 1) + (cardCompleted ? 0 : 1), _reports.Count);
    }
}
