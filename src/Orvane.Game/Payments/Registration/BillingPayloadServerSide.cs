using Orvane.Engine;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.BillingService;

namespace Orvane.Game.Payments.Registration;

/// <summary>
/// Registers every purchase with the game server before the store is asked to take money: it waits for a server
/// session, sends the purchase summary and makes the purchase payload of the server's payment id and creation time.
/// The payment id is also the purchase's entry id in the payment history.
/// </summary>
public sealed class BillingPayloadServerSide : Ledger.PayloadProvider, PaymentsHistory.IEntryIDProvider, IDisposable
{
    public const string EmptyAdIdentity = "00000000-0000-0000-0000-000000000000";

    /// <summary>How long a registration waits for the player to be logged in with the server.</summary>
    public const int SessionWaitMilliseconds = 12000;

    private const string RpcName = nameof(CREATE_PURCHASE);

    private readonly ILogger _logger;
    private readonly IPurchaseServer _server;
    private readonly PurchaseSummary _summary;
    private readonly CancellationTokenSource _disposal = new();
    private bool _disposed;

    public BillingPayloadServerSide(ILogger logger, IPurchaseServer server, PurchaseSummary summary)
    {
        _logger = logger;
        _server = server;
        _summary = summary;
    }

    public override void RetrievePayload(
        Offer offer,
        EnumPaymentSource source,
        Ledger.RegistrationDelegate onRegistered
    )
    {
        if (!_server.IsOnline)
        {
            onRegistered(
                Ledger.RegistrationResult.NewErr(
                    EnumBillingPaymentResult.ErrServerNoSession,
                    "There is no Internet connection."
                ),
                offer.SKU
            );
            return;
        }
        Register(offer, source, onRegistered).Forget();
    }

    private async Task Register(Offer offer, EnumPaymentSource source, Ledger.RegistrationDelegate onRegistered)
    {
        if (_disposed)
            return;
        var token = _disposal.Token;
        var hasSession = await WaitServerSession(token);
        if (token.IsCancellationRequested)
            return;
        if (!hasSession)
        {
            onRegistered(
                Ledger.RegistrationResult.NewErr(
                    EnumBillingPaymentResult.ErrServerNoSession,
                    "Not yet logged in with our server"
                ),
                offer.SKU
            );
            return;
        }
        Ledger.RegistrationResult result;
        try
        {
            var rpc = new CREATE_PURCHASE();
            rpc.req.purchase = BuildPaymentSummary(offer, source);
            // The same key on every try of this registration, so that a repeat sent after a lost answer opens no
            // second payment.
            rpc.req.purchase_key = Guid.NewGuid().ToString("N");
            await _server.Call(rpc, token);
            if (token.IsCancellationRequested)
                return;
            result = rpc.IsFailed()
                ? ErrorOf(rpc.GetError())
                : Ledger.RegistrationResult.NewOK(
                    PurchasePayloads.PayloadToString(
                        PayloadFromIdAndTime(rpc.rsp.payment_id, rpc.rsp.payment_created_at)
                    )
                );
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            // The pipeline stays busy until it hears back, so an unexpected failure still answers, as a failure.
            _logger.Error("Unhandled error during Billing payment registration: " + e);
            result = Ledger.RegistrationResult.NewErr(
                EnumBillingPaymentResult.ErrServerUnknown,
                "Unhandled error during Billing payment registration: " + e.Message
            );
        }
        onRegistered(result, offer.SKU);
    }

    /// <summary>
    /// True once the player holds a server session; the pauses between tests grow from a tenth of a second by a
    /// tenth of the time waited, never above a second, and the wait gives up after twelve seconds.
    /// </summary>
    public async Task<bool> WaitServerSession(CancellationToken token)
    {
        if (token.IsCancellationRequested)
            return false;
        var start = _server.Seconds();
        try
        {
            while (true)
            {
                if (token.IsCancellationRequested)
                    return false;
                if (_server.HasActiveSession)
                    return true;
                var elapsed = (int)((_server.Seconds() - start) * 1000);
                if (elapsed >= SessionWaitMilliseconds)
                    return false;
                await _server.Pause(Math.Min(1000, elapsed / 10 + 100), token);
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public PurchaseData BuildPaymentSummary(Offer offer, EnumPaymentSource source) => _summary.Build(offer, source);

    public static DataPurchasePayload PayloadFromIdAndTime(ulong paymentId, long ctime) =>
        PurchasePayloads.FromIdAndTime(paymentId, ctime);

    public uint HistoryEntryID(PurchaseRequest request) =>
        (uint)PurchasePayloads.PayloadFromString(request.Payload, _logger).payment_id;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _disposal.Cancel();
        _disposal.Dispose();
    }

    private Ledger.RegistrationResult ErrorOf(IRpcError? error)
    {
        _logger.Error("Failed to register payment on server, error occured: " + error);
        var (status, text) = error switch
        {
            RpcMetaError meta => (
                EnumBillingPaymentResult.ErrServerIncompatible,
                string.Format("{0} had meta error {1}: '{2}'", RpcName, (int)meta.Error, meta)
            ),
            RpcServerError server => (
                EnumBillingPaymentResult.ErrServerInternal,
                string.Format("{0} had srv error {1}: '{2}'", RpcName, server.Error, server)
            ),
            RpcClientError client => (
                EnumBillingPaymentResult.ErrInet,
                string.Format("{0} had client error {1}: '{2}'", RpcName, (int)client.Error, client)
            ),
            RpcHttpError http => (
                EnumBillingPaymentResult.ErrServerInternal,
                string.Format("{0} had http srv error '{1}: '{2}'", RpcName, http.Code, http)
            ),
            _ => (
                EnumBillingPaymentResult.ErrServerUnknown,
                string.Format("Unhandled error during Billing payment registration: {0}", error)
            ),
        };
        return Ledger.RegistrationResult.NewErr(status, text);
    }
}

/// <summary>The game server as purchase registration needs it: reachability, the session, the call and its waits.</summary>
public interface IPurchaseServer
{
    bool IsOnline { get; }

    bool HasActiveSession { get; }

    /// <summary>Sends the RPC with the session ticket and the hub's retries; its error, if any, is on the RPC.</summary>
    Task Call(Orvane.Records.IRpc rpc, CancellationToken token);

    /// <summary>A clock of seconds that runs with the frame loop.</summary>
    double Seconds();

    Task Pause(int milliseconds, CancellationToken token);
}
