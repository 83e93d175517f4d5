/*
 * Runs one RPC and leaves its outcome on the request object itself: the same IRpc comes back
 * whether the call succeeded, failed or was cancelled. Call settles the token, answers a fake call
 * at once, preprocesses, then either sends once or hands the sending to a Polly pipeline. Under a
 * pipeline each try goes through Attempt, which clears what the last try left before Send. The
 * chained setters must come before Call, which works on the values held at that moment.
 */
using Orvane.Records;
using Polly;
using Polly.Timeout;

namespace Orvane.Rpc;

/// <summary>One call of a bound API: fake check, preprocessing, then the tries under the API's resilience policy.</summary>
public struct ApiCall : IApiCall
{
    public const string CancelledByPolicy = "The attempt was cancelled by the resilience policy's interruption";

    /// <summary>The name of a policy run that ended on a result its policy still counted as a fault.</summary>
    public const string FailedOutcome = "Failure";

    /// <summary>
    /// Read only when a call is constructed with empty options, so a change here does not reach
    /// calls already built.
    /// </summary>
    public static CallOptions DefaultCallOptions = CallOptions.Default;

    private readonly IRpcClient _rpcClient;
    private readonly IRpc _rpc;
    private readonly IRpcPreprocessor? _rpcPreprocessor;
    private readonly bool _isFake;
    private ResiliencePipeline<IRpc>? _policy;
    private CallOptions _callOptions;
    private CancellationToken _cancellationToken;

    public ApiCall(
        IRpcClient client,
        IRpc rpc,
        bool isFake,
        IRpcPreprocessor? preprocessor,
        CancellationToken cancellationToken,
        ResiliencePipeline<IRpc>? policy,
        CallOptions options
    )
    {
        _rpcClient = client;
        _rpc = rpc;
        _isFake = isFake;
        _rpcPreprocessor = preprocessor;
        _cancellationToken = cancellationToken;
        _policy = policy;
        _callOptions = options.IsEmpty ? DefaultCallOptions : options;
    }

    public readonly CallOptions Options => _callOptions;

    /// <summary>
    /// As this is a struct, the setter changes the instance it is called on and returns a copy;
    /// later changes to one do not show in the other.
    /// </summary>
    public ApiCall MetaSyncOpts(MetaSyncOpts opts)
    {
        _callOptions.MetaOpts = opts;
        return this;
    }

    public ApiCall Policy(ResiliencePipeline<IRpc>? policy)
    {
        _policy = policy;
        return this;
    }

    public ApiCall CallTimeout(double timeoutSec)
    {
        _callOptions.CallTimeout = TimeSpan.FromSeconds(timeoutSec);
        return this;
    }

    public ApiCall SetCancellation(CancellationToken cancellationToken)
    {
        _cancellationToken = cancellationToken;
        return this;
    }

    public readonly async Task<IRpc> Call(CancellationToken ct)
    {
        // A token given here replaces the stored one rather than being linked with it; the stored
        // one counts only when the argument is None.
        if (ct == CancellationToken.None)
            ct = _cancellationToken;
        if (_isFake)
        {
            _rpc.SetError(new RpcClientError(ClientErrors.Exception, "Fake execution"));
            return _rpc;
        }
        // Preprocessing runs once, ahead of the policy, so retries do not repeat it, and a request
        // it marks as failed is never sent.
        if (_rpcPreprocessor is not null)
        {
            await _rpcPreprocessor.Preprocess(_rpc, ct);
            if (_rpc.IsFailed())
                return _rpc;
        }
        if (_policy is null)
            return await Send(ct);
        return await RunUnderPolicy(_policy, ct);
    }

    private readonly async Task<IRpc> RunUnderPolicy(ResiliencePipeline<IRpc> policy, CancellationToken ct)
    {
        var mainThread = MainThread.Capture();
        // The policy's steps go on on the loop, as the attempts do: resumed on a worker, the answer would come back to
        // the loop whenever that worker runs, a frame or more after it came.
        var context = ResilienceContextPool.Shared.Get(continueOnCapturedContext: true, ct);
        Outcome<IRpc> outcome;
        bool gaveUp;
        try
        {
            outcome = await policy.ExecuteOutcomeAsync(
                static async (ctx, state) =>
                {
                    // Cleared at the start of every try, so a mark left by try 1 does not condemn
                    // a good try 2.
                    ctx.Properties.Set(RpcPolicies.GaveUpOnFault, false);
                    return Outcome.FromResult(await state.call.Attempt(state.mainThread, ctx.CancellationToken));
                },
                context,
                (call: this, mainThread)
            );
            // Must be read before the context goes back to the pool, which clears its properties.
            gaveUp = context.Properties.GetValue(RpcPolicies.GaveUpOnFault, false);
        }
        finally
        {
            ResilienceContextPool.Shared.Return(context);
        }
        await mainThread;
        // The timeout is tested first because the general case would match it too. A policy
        // exception replaces the error of the last try, while giving up adds one only if the
        // request holds none.
        if (outcome.Exception is TimeoutRejectedException timeout)
            _rpc.SetError(new RpcClientError(ClientErrors.Timeout, "Resilience policy exception: " + timeout.Message));
        else if (outcome.Exception is { } error)
            _rpc.SetError(new RpcClientError(ClientErrors.Exception, "Resilience policy exception: " + error.Message));
        else if (gaveUp && !_rpc.IsFailed())
            _rpc.SetError(new RpcClientError(ClientErrors.Exception, "Resilience policy outcome: " + FailedOutcome));
        return _rpc;
    }

    private readonly async Task<IRpc> Attempt(MainThread mainThread, CancellationToken ct)
    {
        await mainThread;
        if (ct.IsCancellationRequested)
        {
            _rpc.SetError(new RpcClientError(ClientErrors.Cancelled, CancelledByPolicy));
            return _rpc;
        }
        // All tries share one request: without this, the error of try 1 would still mark a
        // successful try 2 as failed.
        _rpc.SetError(null);
        _rpc.GetResponse().Reset();
        return await Send(ct);
    }

    private readonly async Task<IRpc> Send(CancellationToken ct)
    {
        try
        {
            await _rpcClient.Call(_rpc, _callOptions, ct);
        }
        catch (OperationCanceledException error)
        {
            // Exceptions become errors on the request, so a policy sees a returned result and has
            // to judge the fault from that.
            _rpc.SetError(new RpcClientError(ClientErrors.Cancelled, error.Message));
        }
        catch (Exception error)
        {
            _rpc.SetError(new RpcClientError(ClientErrors.Exception, error.Message));
        }
        return _rpc;
    }
}
