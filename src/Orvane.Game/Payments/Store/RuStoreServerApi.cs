using Orvane.Game.Payments.Registration;
using Orvane.Rpc;
using Orvane.Schema.BillingService;
using Polly;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Game.Payments.Store;

/// <summary>Completes a verified store purchase on the game server.</summary>
public interface IRuStoreServerApi : IDisposable
{
    Task<RuStoreCompletePurchaseResult> CompletePurchase(ulong paymentId, CancellationToken cancellationToken);
}

/// <summary>Whether the server completed the purchase; a cancelled call, which has no answer, says so too.</summary>
public readonly record struct RuStoreCompletePurchaseResult(bool IsSuccess, bool WasCancelled = false);

/// <summary>The completion call over the game server, retried up to five times with a 10 s limit per try.</summary>
public sealed class RuStoreServerApi : IRuStoreServerApi
{
    private const double _timeoutSeconds = 10;

    private static readonly Orvane.Core.MergeTaggedLogger _logger = new("RuStoreServerApi", true);

    private readonly BillingServerCalls _calls;
    private readonly ResiliencePipeline<IRpc> _completePurchaseResilience;
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public RuStoreServerApi(GameServerHub serverHub)
        : this(new BillingServerCalls(serverHub)) { }

    public RuStoreServerApi(BillingServerCalls calls)
    {
        _calls = calls;
        _completePurchaseResilience = RpcPolicies.BuildNRetriesWithDefaultsPolicy(5, 1000, 500, null);
    }

    public async Task<RuStoreCompletePurchaseResult> CompletePurchase(
        ulong paymentId,
        CancellationToken cancellationToken
    )
    {
        if (_isDisposed)
            return new RuStoreCompletePurchaseResult(false, WasCancelled: true);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
        var rpc = new COMPLETE_PURCHASE();
        rpc.req.payment_id = paymentId;
        if (await _calls.Run(rpc, _completePurchaseResilience, _timeoutSeconds, linked.Token))
            return new RuStoreCompletePurchaseResult(false, WasCancelled: true);
        if (rpc.IsFailed())
        {
            _calls.Report(
                string.Format(
                    "[RuStore][CompletePurchase] Failed. PaymentId={0}, Error='{1}'",
                    paymentId,
                    BillingServerCalls.ErrorText(rpc)
                )
            );
            return new RuStoreCompletePurchaseResult(false);
        }
        // A store purchase reaches its completion only after the server's grant for it, so the server held it paid: an
        // answer that it is no longer in that state means it is completed, by a retry whose first attempt got through
        // or by an earlier start that lost the answer. A payment the server does not know is not completed.
        if (rpc.rsp.status == CompletePurchaseStatus.INVALID_STATE)
        {
            _logger.Info(string.Format("[RuStore][CompletePurchase] Payment {0} was completed before", paymentId));
            return new RuStoreCompletePurchaseResult(true);
        }
        if (rpc.rsp.status != CompletePurchaseStatus.OK)
        {
            _calls.Report(
                string.Format(
                    "[RuStore][CompletePurchase] Refused. PaymentId={0}, Status={1}",
                    paymentId,
                    rpc.rsp.status
                )
            );
            return new RuStoreCompletePurchaseResult(false);
        }
        return new RuStoreCompletePurchaseResult(true);
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }
}
