using Orvane.Game.Payments.Registration;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.BillingService;
using Polly;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Game.Payments.Card;

/// <summary>The game server's side of a card payment: create it from the form's token, validate it, complete it.</summary>
public interface IYookassaServerApi : IDisposable
{
    Task<YookassaInvoiceResult> CreateInvoice(
        string token,
        ulong paymentId,
        string email,
        CancellationToken cancellationToken
    );

    Task<YookassaVerificationPurchaseResult> VerificationPurchase(ulong paymentId, CancellationToken cancellationToken);

    Task<YookassaVerificationPurchaseResult> VerificationRecoveryPurchase(
        ulong paymentId,
        CancellationToken cancellationToken
    );

    Task<YookassaCompletePurchaseResult> CompletePurchase(ulong paymentId, CancellationToken cancellationToken);
}

/// <summary>
/// The server's answer to a payment creation: pending or succeeded, its transaction and confirmation page. Undecided
/// when no answer came at all (the call failed or was cancelled): the server may have made, and charged, the payment.
/// </summary>
public readonly record struct YookassaInvoiceResult(
    bool IsSuccess,
    bool IsPaymentPending,
    bool IsPaymentSucceeded,
    string TxID,
    string ConfirmationUrl,
    bool IsUndecided = false,
    bool WasCancelled = false
)
{
    public static YookassaInvoiceResult Empty => new(false, false, false, "", "");

    public static YookassaInvoiceResult Cancelled => new(false, false, false, "", "", true, true);
}

/// <summary>
/// Whether the server completed the payment; a call cut off by the game's end is no answer at all. A completion that
/// failed is unanswered unless the server refused it, not knowing the payment as this player's: an unanswered one is
/// asked for again, a refused one never can be.
/// </summary>
public readonly record struct YookassaCompletePurchaseResult(
    bool IsSuccess,
    bool WasCancelled = false,
    bool IsRefused = false
);

/// <summary>
/// What validating a payment told: paid, undecided, cancelled, completed already (paid and delivered by another road
/// or another game of the player), or the call itself was cancelled.
/// </summary>
public readonly record struct YookassaVerificationPurchaseResult(
    bool IsSuccess,
    bool IsTryAgain,
    bool IsCancelled,
    double IncomeAmount,
    EnumPaymentMethod PaymentMethod,
    bool WasCancelledByToken,
    bool IsCompleted = false
);

/// <summary>The three card-payment calls over the game server, each with its own retries and a 10 s limit per try.</summary>
public sealed class YookassaServerApi : IYookassaServerApi
{
    private const double _timeoutSeconds = 10;
    private static readonly Orvane.Core.MergeTaggedLogger _logger = new("YookassaServerApi", true);

    private readonly BillingServerCalls _calls;
    private readonly ResiliencePipeline<IRpc> _createPaymentResilience;
    private readonly ResiliencePipeline<IRpc> _verificationPurchaseResilience;
    private readonly ResiliencePipeline<IRpc> _verificationRecoveryPurchaseResilience;
    private readonly ResiliencePipeline<IRpc> _completePurchaseResilience;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public YookassaServerApi(GameServerHub serverHub)
        : this(new BillingServerCalls(serverHub)) { }

    public YookassaServerApi(BillingServerCalls calls)
    {
        _calls = calls;
        _createPaymentResilience = RpcPolicies.BuildNRetriesWithDefaultsPolicy(5, 1000, 500, CreatePaymentNeedsRetry);
        _verificationPurchaseResilience = RpcPolicies.BuildNRetriesWithDefaultsPolicy(
            10,
            1000,
            500,
            VerificationNeedsRetry
        );
        _verificationRecoveryPurchaseResilience = RpcPolicies.BuildNRetriesWithDefaultsPolicy(10, 1000, 500, null);
        _completePurchaseResilience = RpcPolicies.BuildNRetriesWithDefaultsPolicy(5, 1000, 500, null);
    }

    /// <summary>Answers that mean "ask again later" rather than a verdict on the payment.</summary>
    public static bool VerificationTryAgainStatus(YookassaValidatePaymentStatus status) =>
        status is YookassaValidatePaymentStatus.TRY_AGAIN or YookassaValidatePaymentStatus.API_ERROR;

    public static bool CreatePaymentNeedsRetry(IRpc rpc) =>
        rpc.IsFailed()
        || rpc.GetResponse() is YOOKASSA_CREATE_PAYMENT.Response { status: YookassaCreatePaymentStatus.API_ERROR };

    public static bool VerificationNeedsRetry(IRpc rpc) =>
        rpc.IsFailed()
        || rpc.GetResponse() is YOOKASSA_VALIDATE_PAYMENT.Response response
            && VerificationTryAgainStatus(response.status);

    public async Task<YookassaInvoiceResult> CreateInvoice(
        string token,
        ulong paymentId,
        string email,
        CancellationToken cancellationToken
    )
    {
        var rpc = new YOOKASSA_CREATE_PAYMENT();
        rpc.req.payment_token = token;
        rpc.req.payment_id = paymentId;
        rpc.req.email = email;
        if (await Run(rpc, _createPaymentResilience, cancellationToken))
            return YookassaInvoiceResult.Cancelled;
        var failed = rpc.IsFailed();
        var response = failed ? null : rpc.rsp;
        var pending = response?.status == YookassaCreatePaymentStatus.OK_PAYMENT_PENDING;
        var succeeded = response?.status == YookassaCreatePaymentStatus.OK_PAYMENT_SUCCEEDED;
        var result = new YookassaInvoiceResult(
            pending || succeeded,
            pending,
            succeeded,
            response?.tx_id ?? "",
            response?.url ?? "",
            IsUndecided: failed
        );
        if (failed || !result.IsSuccess)
            _calls.Report(
                "[Yookassa][CreateInvoice] Failed. "
                    + string.Format("PaymentId={0}, ", paymentId)
                    + "Token="
                    + MaskToken(token)
                    + ", "
                    + string.Format("Status={0}, ", response is null ? "" : response.status.ToString())
                    + string.Format("Error='{0}'", BillingServerCalls.ErrorText(rpc))
            );
        return result;
    }

    public Task<YookassaVerificationPurchaseResult> VerificationPurchase(
        ulong paymentId,
        CancellationToken cancellationToken
    ) => VerificationPurchaseInternal(paymentId, _verificationPurchaseResilience, cancellationToken);

    public Task<YookassaVerificationPurchaseResult> VerificationRecoveryPurchase(
        ulong paymentId,
        CancellationToken cancellationToken
    ) => VerificationPurchaseInternal(paymentId, _verificationRecoveryPurchaseResilience, cancellationToken);

    public async Task<YookassaCompletePurchaseResult> CompletePurchase(
        ulong paymentId,
        CancellationToken cancellationToken
    )
    {
        var rpc = new COMPLETE_PURCHASE();
        rpc.req.payment_id = paymentId;
        if (await Run(rpc, _completePurchaseResilience, cancellationToken))
            return new YookassaCompletePurchaseResult(false, WasCancelled: true);
        // A payment is consumed only once the server verified it paid, so an answer that it is no longer in the paid
        // state means it is completed: a retry whose first attempt reached the server, or a completion another road
        // of this device sent first. A call with no answer, or a payment the server does not know, is not completed.
        var failed = rpc.IsFailed();
        var status = failed ? (CompletePurchaseStatus?)null : rpc.rsp.status;
        var completed = status is CompletePurchaseStatus.OK or CompletePurchaseStatus.INVALID_STATE;
        if (!completed)
            _calls.Report(
                "[Yookassa][CompletePurchase] Failed. "
                    + string.Format("PaymentId={0}, ", paymentId)
                    + string.Format("Status={0}, ", status?.ToString() ?? "")
                    + string.Format("Error='{0}'", BillingServerCalls.ErrorText(rpc))
            );
        else if (status != CompletePurchaseStatus.OK)
            _logger.Info(string.Format("[Yookassa][CompletePurchase] Payment {0} was completed before", paymentId));
        return new YookassaCompletePurchaseResult(
            completed,
            IsRefused: status == CompletePurchaseStatus.INVALID_PAYMENT
        );
    }

    /// <summary>A payment token as logs may show it: its prefix and a few characters at each end.</summary>
    public static string MaskToken(string? token)
    {
        if (string.IsNullOrEmpty(token))
            return "[null]";
        var text = token.Trim();
        var dash = text.IndexOf('-');
        if (dash is >= 1 and <= 3 && text.Length - dash - 1 >= 8)
        {
            var rest = text[(dash + 1)..];
            return text[..(dash + 1)] + rest[..4] + "..." + rest[^4..];
        }
        return text.Length <= 8 ? "***" : text[..4] + "..." + text[^4..];
    }

    /// <summary>
    /// A confirmation address as logs may show it: its page without the query, which carries the key that confirms
    /// the payment.
    /// </summary>
    public static string MaskUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return "";
        var cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut] + "?...";
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    private async Task<YookassaVerificationPurchaseResult> VerificationPurchaseInternal(
        ulong paymentId,
        ResiliencePipeline<IRpc> policy,
        CancellationToken cancellationToken
    )
    {
        var rpc = new YOOKASSA_VALIDATE_PAYMENT();
        rpc.req.payment_id = paymentId;
        if (await Run(rpc, policy, cancellationToken))
            return new YookassaVerificationPurchaseResult(false, false, false, 0, EnumPaymentMethod.None, true);
        var failed = rpc.IsFailed();
        var response = failed ? null : rpc.rsp;
        var status = response?.status ?? YookassaValidatePaymentStatus.API_ERROR;
        var result = new YookassaVerificationPurchaseResult(
            status == YookassaValidatePaymentStatus.OK,
            failed || VerificationTryAgainStatus(status),
            status == YookassaValidatePaymentStatus.PAYMENT_CANCELED,
            response?.income_amount ?? 0,
            response?.payment_method ?? EnumPaymentMethod.None,
            false,
            status == YookassaValidatePaymentStatus.PAYMENT_COMPLETED
        );
        if (failed)
            _calls.Report(
                "[Yookassa][VerificationPurchase] Failed. "
                    + string.Format("PaymentId={0}, ", paymentId)
                    + string.Format("Status={0}, ", status)
                    + string.Format("Error='{0}'", BillingServerCalls.ErrorText(rpc))
            );
        return result;
    }

    private async Task<bool> Run(IRpc rpc, ResiliencePipeline<IRpc> policy, CancellationToken cancellationToken)
    {
        if (_isDisposed)
            return true;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        return await _calls.Run(rpc, policy, _timeoutSeconds, linked.Token);
    }
}
