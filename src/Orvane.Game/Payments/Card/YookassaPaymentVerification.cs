using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments.Card;

/// <summary>
/// Asks the game server whether a card payment went through. An undecided answer is never a failure: the payment
/// goes to the recovery queue, which keeps asking, and stays unconsumed meanwhile.
/// </summary>
public sealed class YookassaPaymentVerification : PaymentVerification, IDisposable
{
    private static readonly MergeTaggedLogger _log = new("YookassaPaymentVerification", true);

    private readonly IYookassaServerApi _serverApi;
    private readonly YookassaPaymentRecoveryManager _recoveryManager;
    private readonly Action<string> _reportRemote;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public YookassaPaymentVerification(IYookassaServerApi serverApi, YookassaPaymentRecoveryManager recoveryManager)
        : this(serverApi, recoveryManager, message => ExceptionHandling.SendRemoteErrorMessage(message, "", false)) { }

    public YookassaPaymentVerification(
        IYookassaServerApi serverApi,
        YookassaPaymentRecoveryManager recoveryManager,
        Action<string> reportRemote
    )
    {
        _serverApi = serverApi;
        _recoveryManager = recoveryManager;
        _reportRemote = reportRemote;
    }

    public override void Verify(PurchaseRequest request, PurchaseHandler onVerified)
    {
        if (_isDisposed)
            return;
        _ = VerifyAsync(request, onVerified, _disposalCts.Token);
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    public override string ToString() => nameof(YookassaPaymentVerification);

    private async Task VerifyAsync(PurchaseRequest request, PurchaseHandler onVerified, CancellationToken token)
    {
        if (token.IsCancellationRequested)
        {
            _log.Debug("Cancelled before start");
            request.Result = EnumBillingPaymentResult.ErrVerify;
            onVerified(request);
            _reportRemote("[Yookassa][VerificationPurchase] Failed. Cancelled before start");
            return;
        }
        var status = (request.Receipt as YookassaReceipt)?.Status ?? YookassaReceiptStatus.VerifyPending;
        if (status == YookassaReceiptStatus.VerifyPaymentSucceeded)
        {
            _log.Debug("Verification skip, payment succeeded.");
            request.Result = EnumBillingPaymentResult.OK;
            onVerified(request);
            return;
        }
        ulong fullId = 0;
        try
        {
            fullId = CardPayloads.PaymentId(request.Payload);
            var paymentId = fullId;
            _log.Debug(string.Format("Verification start, PaymentId={0}, Status={1}", paymentId, status));
            var answer = await _serverApi.VerificationPurchase(paymentId, token);
            // Cut off by the game's end, the verification gives no verdict: a cancelled result would be consumed
            // as a failure and mark the stored receipt processed, so that a payment made would never be granted.
            // The receipt stays as stored and the next start verifies it again.
            if (_isDisposed || token.IsCancellationRequested || answer.WasCancelledByToken)
            {
                _log.Debug("Verification cancelled (token cancellation)");
                return;
            }
            if (answer.IsTryAgain)
            {
                _log.Warn(string.Format("Verification requires retry. PaymentId: {0}", fullId));
                request.Result = EnumBillingPaymentResult.ErrVerifyTryAgain;
                _recoveryManager.ScheduleRecovery(request);
            }
            else if (answer.IsCancelled)
            {
                _log.Debug("Verification: payment was cancelled on server.");
                request.Result = EnumBillingPaymentResult.Cancelled;
            }
            else if (answer.IsCompleted)
            {
                // Paid and completed already: another road of this game, or another game of the player, received it
                // first. Nothing is missing and nothing is granted again; the purchase ends as received before.
                _log.Info(string.Format("Verification: payment {0} was completed before", fullId));
                request.Result = EnumBillingPaymentResult.ErrAlreadyPurchased;
            }
            else
                request.Result = answer.IsSuccess ? EnumBillingPaymentResult.OK : EnumBillingPaymentResult.ErrVerify;
            request.RuntimeInfo.IncomeAmount = answer.IncomeAmount;
            request.RuntimeInfo.PaymentMethod = answer.PaymentMethod;
            onVerified(request);
        }
        catch (OperationCanceledException)
        {
            _log.Debug("Verification cancelled via OperationCanceledException");
        }
        catch (Exception e)
        {
            _log.Error(string.Format("Verification error: {0}", e.Message));
            _reportRemote(
                string.Format("[Yookassa][VerificationPurchase] Failed. PaymentId={0}, ", fullId)
                    + string.Format("error: {0}", e.Message)
            );
            request.Result = EnumBillingPaymentResult.ErrVerify;
            onVerified(request);
        }
    }
}
