/*
 * Runs the server-side registration of a purchase against a fake server whose clock moves only
 * when the registration pauses. The fake's tasks are already complete and no synchronization
 * context is set, so a whole registration, including a twelve-second wait for a session, finishes
 * inside the call to Register. A test first sets up the fake (online or not, when the session
 * opens, how a call is answered), then calls Register and reads the collected answers, the sent
 * requests and the logged errors.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Payments;
using Orvane.Game.Payments.Registration;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.BillingService;

namespace Orvane.Game.Tests.Payments;

public sealed class PurchaseRegistrationTests
{
    private readonly Server _server = new();
    private readonly Logger _log = new();
    private readonly BillingPayloadServerSide _registration;
    private readonly List<(Ledger.RegistrationResult Result, string Sku)> _answers = [];
    /// <summary>
    /// The price of 149.9 is expected as 149 in the sent request: the fraction is dropped, not
    /// rounded. The offer id 3 goes out as it is.
    /// </summary>
    private readonly Offer _offer = new(
        "gems_small",
        149.9,
        149.9,
        "",
        [new ItemAmount { proto_id = 7, amount = 50 }],
        (EnumOfferId)3
    );

    public PurchaseRegistrationTests()
    {
        // The registration continues inline, as it does on the frame loop.
        SynchronizationContext.SetSynchronizationContext(null);
        var summary = new PurchaseSummary(
            new Player(),
            new MockDeviceID { DeviceId = "6f1c2a3b-4d5e-4f60-8a7b-9c0d1e2f3a4b", DeviceModel = "desk" },
            new FixedInstall(),
            () => EnumWallClockMode.RemoteSyncedMonotonic,
            "",
            "42"
        );
        _registration = new BillingPayloadServerSide(_log, _server, summary);
    }

    /// <summary>
    /// Answers are collected in a list rather than a single field, so a callback that ran twice
    /// would fail the Assert.Single checks.
    /// </summary>
    private void Register() =>
        _registration.RetrievePayload(_offer, EnumPaymentSource.Debug, (result, sku) => _answers.Add((result, sku)));

    [Fact]
    public void Offline_the_answer_comes_at_once_and_nothing_is_sent()
    {
        _server.Online = false;
        Register();
        // The status is the same as when no session ever opens; only the text tells the two cases
        // apart.
        Assert.Equal(
            [(EnumBillingPaymentResult.ErrServerNoSession, "There is no Internet connection.", "gems_small")],
            _answers.Select(a => (a.Result.Status, a.Result.ErrorMessage, a.Sku))
        );
        Assert.Empty(_server.Sent);
    }

    [Fact]
    public void A_late_session_is_waited_for_and_the_payment_id_becomes_the_payload_and_the_entry_id()
    {
        _server.SessionAt = 3;
        _server.Answer = rpc =>
        {
            // One more than 2 to the power of 32, so the id does not fit in 32 bits and shows
            // below how the history's id is derived from it.
            rpc.rsp.payment_id = 4294967297;
            rpc.rsp.payment_created_at = 1_700_000_000;
        };
        Register();

        var answer = Assert.Single(_answers);
        Assert.True(answer.Result.IsOK());
        Assert.Equal("""{"payment_id":4294967297,"tx_id":"","ctime":1700000000}""", answer.Result.AssignedPayload);
        // The first test after the session opened: pauses there are 400 ms at most.
        Assert.InRange(_server.Now, 3, 3.4);
        var sent = Assert.Single(_server.Sent).req.purchase;
        Assert.Equal(
            (77ul, EnumPaymentSource.Debug, "gems_small", 149u, "RUB", 5u, (uint)3, "desk", "42", (byte)4),
            (
                sent.player_id,
                sent.payment_source,
                sent.sku,
                sent.price,
                sent.currency,
                sent.table_id,
                sent.offer_id,
                sent.device_model,
                sent.extfiles_version,
                sent.clock_mode
            )
        );
        // The id's 32 hex digits are split in reading order: the first 16 become the lower half
        // and the last 16 the upper.
        Assert.Equal((0x6f1c2a3b4d5e4f60ul, 0x8a7b9c0d1e2f3a4bul), (sent.device_id_lower, sent.device_id_upper));
        Assert.Equal((0ul, 0ul), (sent.idfa_lower, sent.idfa_upper));
        var request = new PurchaseRequest { SKU = "gems_small", Payload = answer.Result.AssignedPayload };
        // The entry id is the low 32 bits of the payment id: 4294967297 - 4294967296 = 1. It is
        // read back from the payload, since the request carries no other copy of the payment id.
        Assert.Equal(1u, _registration.HistoryEntryID(request));
    }

    [Fact]
    public void Without_a_session_it_gives_up_after_twelve_seconds_and_sends_nothing()
    {
        // SessionAt keeps its default, which the clock never reaches, so the wait can end only by
        // giving up.
        Register();
        var answer = Assert.Single(_answers);
        Assert.Equal(
            (EnumBillingPaymentResult.ErrServerNoSession, "Not yet logged in with our server"),
            (answer.Result.Status, answer.Result.ErrorMessage)
        );
        // The clock moves a whole pause at a time, so the end of the wait may overshoot twelve
        // seconds a little.
        Assert.InRange(_server.Now, 12, 13);
        Assert.Empty(_server.Sent);
    }

    /// <summary>
    /// One row for each kind of RPC error. Server and HTTP errors share a status, so the text is
    /// what separates them; the whole text is compared, so a change of wording in the registration
    /// must be made here too.
    /// </summary>
    public static TheoryData<IRpcError, EnumBillingPaymentResult, string> Failures =>
        new()
        {
            {
                new RpcServerError(-5, "no such offer"),
                EnumBillingPaymentResult.ErrServerInternal,
                "CREATE_PURCHASE had srv error -5: 'server error: -5 (no such offer)'"
            },
            {
                new RpcMetaError(MetaError.DATA_INSUFFICIENT, null),
                EnumBillingPaymentResult.ErrServerIncompatible,
                "CREATE_PURCHASE had meta error 2: 'meta error: DATA_INSUFFICIENT'"
            },
            {
                new RpcClientError(ClientErrors.Timeout, null),
                EnumBillingPaymentResult.ErrInet,
                "CREATE_PURCHASE had client error 3: 'client error: Timeout'"
            },
            {
                new RpcHttpError(502, null),
                EnumBillingPaymentResult.ErrServerInternal,
                "CREATE_PURCHASE had http srv error '502: 'http error: 502'"
            },
        };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_call_answers_with_the_status_and_text_of_its_kind(
        IRpcError error,
        EnumBillingPaymentResult status,
        string text
    )
    {
        // The clock starts at 0, so the session is open from the first check and the call is made
        // without a wait.
        _server.SessionAt = 0;
        _server.Answer = rpc => rpc.SetError(error);
        Register();
        var answer = Assert.Single(_answers);
        Assert.Equal(
            (status, text, ""),
            (answer.Result.Status, answer.Result.ErrorMessage, answer.Result.AssignedPayload)
        );
        // Exactly one logged error may carry this prefix; a failure logged twice fails the test.
        Assert.Single(_log.Errors, e => e.StartsWith("Failed to register payment on server, error occured: "));
    }

    [Fact]
    public void A_registration_that_throws_still_answers_as_a_failure_and_every_try_sends_one_key()
    {
        _server.SessionAt = 0;
        // Thrown out of the call itself, unlike the errors set on the RPC in the test above, so
        // this takes the registration's exception path.
        _server.Answer = _ => throw new InvalidOperationException("broken summary");
        Register();
        var answer = Assert.Single(_answers);
        Assert.Equal(EnumBillingPaymentResult.ErrServerUnknown, answer.Result.Status);
        Assert.Contains("broken summary", answer.Result.ErrorMessage);

        // Each registration has a key of its own.
        _server.Answer = null;
        Register();
        Register();
        // Three keys for three registrations: the fake records a request before it runs Answer, so
        // the one that threw counts too. Empty keys are filtered out and repeated ones collapse,
        // and either would bring the count below 3.
        Assert.Equal(3, _server.Sent.Select(r => r.req.purchase_key).Where(k => k.Length > 0).Distinct().Count());
    }

    [Fact]
    public void Shutting_down_during_the_wait_leaves_the_purchase_unanswered()
    {
        _server.OnPause = () =>
        {
            // Disposal comes from inside the wait, just after two seconds and well before the
            // twelve at which an answer would be given, so the empty list is due to the disposal.
            if (_server.Now > 2)
                _registration.Dispose();
        };
        Register();
        Assert.Empty(_answers);
        Assert.Empty(_server.Sent);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("[1,2]", false)]
    [InlineData("{\"payment_id\":", true)]
    [InlineData("{\"payment_id\":-4}", true)]
    public void An_unreadable_payload_is_an_empty_one_and_only_a_broken_text_is_logged(string text, bool logged)
    {
        // Empty text and valid JSON that is not an object give the empty payload silently. Text
        // cut short, or a negative number for the unsigned payment id, gives the same payload but
        // logs an error.
        var payload = PurchasePayloads.PayloadFromString(text, _log);
        Assert.Equal((0ul, "", 0L), (payload.payment_id, payload.tx_id, payload.ctime));
        Assert.Equal(logged, _log.Errors.Any(e => e.StartsWith("Failed to deserialize DataPurchasePayload from '")));
    }

    private sealed class Server : IPurchaseServer
    {
        public bool Online = true;
        public double SessionAt = double.MaxValue;
        /// <summary>
        /// The fake's time in seconds, moved only by Pause. HasActiveSession compares it with
        /// SessionAt on each read, so the session opens as the registration waits.
        /// </summary>
        public double Now;
        public Action<CREATE_PURCHASE>? Answer;
        public Action? OnPause;
        public readonly List<CREATE_PURCHASE> Sent = [];

        public bool IsOnline => Online;

        public bool HasActiveSession => Now >= SessionAt;

        /// <summary>
        /// Keeps the request object itself, which Answer then fills in or marks as failed. An
        /// exception from Answer leaves this method directly instead of through a faulted task.
        /// </summary>
        public Task Call(Orvane.Records.IRpc rpc, CancellationToken token)
        {
            var purchase = (CREATE_PURCHASE)rpc;
            Sent.Add(purchase);
            Answer?.Invoke(purchase);
            return Task.CompletedTask;
        }

        public double Seconds() => Now;

        public Task Pause(int milliseconds, CancellationToken token)
        {
            // Time moves before OnPause runs, so the hook sees the moment at which the pause ends.
            // A pause of 400 adds 0.4 seconds and takes no real time.
            Now += milliseconds / 1000.0;
            OnPause?.Invoke();
            return Task.CompletedTask;
        }
    }

    private sealed class Logger : Orvane.IAP.ILogger
    {
        /// <summary>
        /// Only errors are kept, because the tests assert on them; debug and warning messages are
        /// dropped.
        /// </summary>
        public readonly List<string> Errors = [];

        public void Debug(string msg) { }

        public void Warn(string msg) { }

        public void Error(string msg) => Errors.Add(msg);
    }

    private sealed class FixedInstall : IInstallID
    {
        public string GetInstallID() => "00000000-0000-0000-0000-000000000001";
    }

    /// <summary>
    /// The player id 77, currency RUB and billing table 5 are expected again in the sent request,
    /// so change them together with that test.
    /// </summary>
    private sealed class Player : IAnalyticsPlayerProfile
    {
        public ulong PlayerID => 77;
        public string PublicID => "p77";
        public string AdvertisingID => "";
        public string Country => "RU";
        public string CountryRegion => "MOW";
        public string Currency => "RUB";
        public uint BillingTableId => 5;
        public long RegTime => 0;
        public long LastPaymentTime => 0;
        public long PrevPaymentTime => 0;
        public ushort PaymentsCountLast30d => 0;
        public uint LtvLast30d => 0;
    }
}
