/*
 * Builds Polly pipelines that judge the error inside a returned IRpc. Strategies added first wrap
 * those added later, so by default the breaker is outermost, then the 429 retry, then the
 * no-connection retry, with a wrapped policy nearest the call. The breaker therefore sees one
 * result per run, after the retries inside it are spent. Each build makes a new breaker with its
 * own count, so calls share a breaker only by sharing the built pipeline.
 */
using Orvane.Core;
using Orvane.Records;
using Polly;
using Polly.Retry;

namespace Orvane.Rpc;

/// <summary>The resilience policies that RPC tries run under: a server-error breaker, 429 and no-connection retries, N retries.</summary>
public static class RpcPolicies
{
    private const int MaxDelayMs = 30000;

    /// <summary>
    /// Set on a run's context when a retry policy gave up on a result it still counted as a fault; cleared at the start
    /// of every try, so that only the result that comes out of the run decides.
    /// </summary>
    public static readonly ResiliencePropertyKey<bool> GaveUpOnFault = new("Orvane.Rpc.GaveUpOnFault");

    /// <summary>The clock of waits and breaks; tests put a manual one here.</summary>
    public static TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>
    /// Allows at most eight tries: the no-connection retry makes up to 4, and the single 429 retry
    /// can run that group once more.
    /// </summary>
    public static ResiliencePipeline<IRpc> BuildDefaultPolicy() =>
        Builder().AddBreaker500(2, 10000).AddRetry429(1000, 500).AddRetryOnNoConnection(3, 1000, 500).Build();

    public static ResiliencePipeline<IRpc> BuildDefault500Policy() => Build500BreakerPolicy(2, 10000);

    public static ResiliencePipeline<IRpc> BuildDefault429RetryPolicy() => Build429RetryPolicy(1000, 500);

    public static ResiliencePipeline<IRpc> BuildDefaultNoConnectionRetryPolicy() =>
        BuildRetryOnNoConnectionPolicy(3, 1000, 500);

    public static ResiliencePipeline<IRpc> Build500BreakerPolicy(int eventsBeforeBreak, int msDurationBreak) =>
        Builder().AddBreaker500(eventsBeforeBreak, msDurationBreak).Build();

    public static ResiliencePipeline<IRpc> Build429RetryPolicy(int msBackoffStep, int msJitter) =>
        Builder().AddRetry429(msBackoffStep, msJitter).Build();

    public static ResiliencePipeline<IRpc> BuildRetryOnNoConnectionPolicy(
        int retryCount,
        int msBackoffStep,
        int msJitter
    ) => Builder().AddRetryOnNoConnection(retryCount, msBackoffStep, msJitter).Build();

    /// <summary>
    /// The session check comes first, so a caller's condition cannot force a retry of an ended
    /// session. Without a condition, a failed rpc is the fault. Zero or fewer retries gives a
    /// pipeline that passes calls straight through.
    /// </summary>
    public static ResiliencePipeline<IRpc> BuildNRetriesPolicy(
        int totalRetries,
        int msBackoffBase,
        int msJitter,
        Func<IRpc, bool>? condition
    ) =>
        Builder()
            .AddRetry(
                totalRetries,
                msBackoffBase,
                msJitter,
                rpc => !IsSessionEnded(rpc) && (condition?.Invoke(rpc) ?? rpc.IsFailed()),
                (rpc, attempt, delay) =>
                    string.Format(
                        "[RpcPolicy] {0} {1} retries, attempt {2} to call {3} after delay: {4}",
                        rpc.Name(),
                        totalRetries,
                        attempt,
                        rpc.Name(),
                        delay
                    )
            )
            .Build();

    public static ResiliencePipeline<IRpc> BuildNRetriesWithDefaultsPolicy(
        int totalRetries,
        int msBackoffBase,
        int msJitter,
        Func<IRpc, bool>? condition
    ) => WrapPolicyWithDefaults(BuildNRetriesPolicy(totalRetries, msBackoffBase, msJitter, condition));

    /// <summary>
    /// The given policy spends its retries before the defaults judge the result: if it retries
    /// failures twice, three 503 answers in a row reach the breaker as one fault.
    /// </summary>
    public static ResiliencePipeline<IRpc> WrapPolicyWithDefaults(ResiliencePipeline<IRpc> policy) =>
        Builder()
            .AddBreaker500(2, 10000)
            .AddRetry429(1000, 500)
            .AddRetryOnNoConnection(3, 1000, 500)
            .AddPipeline(policy)
            .Build();

    /// <summary>
    /// The server refused the call's session, ended by a login of its player elsewhere: the same ticket is refused at
    /// every try, so the call is not tried again.
    /// </summary>
    public static bool IsSessionEnded(IRpc rpc) =>
        rpc.GetError() is RpcServerError { Error: (int)Orvane.Schema.EnumServerError.BadAuth };

    /// <summary>
    /// An empty or reversed range gives start, where Random.Shared.Next would throw on a reversed
    /// one.
    /// </summary>
    public static int RandomRange(int start, int end) =>
        end <= start ? start
        : Orvane.Engine.World.Current is { } world ? world.Random.Range(start, end)
        : Random.Shared.Next(start, end);

    /// <summary>min(2^a × step, 30 s) plus a jitter below <paramref name="msJitter"/>, for retry number a from 1.</summary>
    public static int BackoffDelayMs(int attempt, int msStep, int msJitter)
    {
        // With a step of 1000, attempts 1, 2 and 3 give 2000, 4000 and 8000; attempt 5 gives
        // 32000, cut to 30000. Capping the double first keeps a large attempt from overflowing the
        // cast, and the jitter comes on top of the cap.
        var scaled = Math.Min(Math.Pow(2, attempt) * msStep, MaxDelayMs);
        return (int)scaled + (msJitter > 0 ? RandomRange(0, msJitter) : 0);
    }

    /// <summary>
    /// Time is read at build, so setting it later leaves pipelines already built on their old
    /// clock.
    /// </summary>
    private static ResiliencePipelineBuilder<IRpc> Builder() => new() { TimeProvider = Time };

    /// <summary>
    /// Only HTTP codes from 500 up are faults. Any other result, a 429 or a lost connection
    /// included, resets the count, so 503, no response, 503 does not open a breaker set to 2.
    /// </summary>
    private static ResiliencePipelineBuilder<IRpc> AddBreaker500(
        this ResiliencePipelineBuilder<IRpc> builder,
        int eventsBeforeBreak,
        int msDurationBreak
    ) =>
        builder.AddStrategy(
            context => new ConsecutiveFaultBreaker(
                eventsBeforeBreak,
                TimeSpan.FromMilliseconds(msDurationBreak),
                rpc => rpc.GetError() is RpcHttpError { Code: > 499 },
                context.TimeProvider
            ),
            new ConsecutiveFaultBreakerOptions()
        );

    private static ResiliencePipelineBuilder<IRpc> AddRetry429(
        this ResiliencePipelineBuilder<IRpc> builder,
        int msBackoffStep,
        int msJitter
    ) =>
        builder.AddRetry(
            1,
            msBackoffStep,
            msJitter,
            rpc => rpc.GetError() is RpcHttpError { Code: 429 },
            (rpc, attempt, delay) =>
                string.Format("[RpcPolicy] {0} 429 retry {1}, waiting {2}s...", rpc.Name(), attempt, delay.TotalSeconds)
        );

    /// <summary>
    /// Other errors pass outward without a retry here. The default waits are 2, 4 and 8 seconds
    /// before jitter, 14 in all.
    /// </summary>
    private static ResiliencePipelineBuilder<IRpc> AddRetryOnNoConnection(
        this ResiliencePipelineBuilder<IRpc> builder,
        int retryCount,
        int msBackoffStep,
        int msJitter
    ) =>
        builder.AddRetry(
            retryCount,
            msBackoffStep,
            msJitter,
            rpc => rpc.GetError() is RpcClientError { Error: ClientErrors.NoResponse or ClientErrors.ConnectTimeout },
            (rpc, attempt, delay) =>
                string.Format(
                    "[RpcPolicy] {0} no response retry {1}, waiting {2}s...",
                    rpc.Name(),
                    attempt,
                    delay.TotalSeconds
                )
        );

    /// <summary>
    /// Polly rejects a MaxRetryAttempts below 1, so zero or fewer retries must leave the builder
    /// unchanged.
    /// </summary>
    private static ResiliencePipelineBuilder<IRpc> AddRetry(
        this ResiliencePipelineBuilder<IRpc> builder,
        int retries,
        int msStep,
        int msJitter,
        Func<IRpc, bool> isFault,
        Func<IRpc, int, TimeSpan, string> logLine
    ) =>
        retries <= 0
            ? builder
            : builder.AddRetry(
                new RetryStrategyOptions<IRpc>
                {
                    MaxRetryAttempts = retries,
                    ShouldHandle = args =>
                    {
                        var fault = args.Outcome.Result is { } rpc && isFault(rpc);
                        // AttemptNumber starts at 0 and Polly asks about the last try too: with 3
                        // retries the tries are 0 to 3, so a fault on number 3 has no retry left.
                        if (fault && args.AttemptNumber >= retries)
                            args.Context.Properties.Set(GaveUpOnFault, true);
                        return ValueTask.FromResult(fault);
                    },
                    DelayGenerator = args =>
                        ValueTask.FromResult<TimeSpan?>(
                            TimeSpan.FromMilliseconds(BackoffDelayMs(args.AttemptNumber + 1, msStep, msJitter))
                        ),
                    OnRetry = args =>
                    {
                        if (args.Outcome.Result is { } rpc)
                            Log.Debug(logLine(rpc, args.AttemptNumber + 1, args.RetryDelay));
                        return ValueTask.CompletedTask;
                    },
                }
            );

    /// <summary>
    /// AddStrategy needs an options object and the base class is abstract; Name labels the strategy
    /// in Polly's telemetry.
    /// </summary>
    private sealed class ConsecutiveFaultBreakerOptions : ResilienceStrategyOptions
    {
        public ConsecutiveFaultBreakerOptions() => Name = "Breaker500";
    }
}
