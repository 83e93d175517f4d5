/*
 * Pins down the retry, backoff and circuit breaker rules of RpcPolicies by running an ApiCall over
 * a ScriptedClient with a given policy. Waits happen on a ManualTime, so a test that expects a
 * delay starts the call without awaiting it, lets RunUntilDone move the clock, and then reads the
 * number of tries and the gaps between them. RpcPolicies.Time is static, so the constructor
 * installs the manual clock and Dispose restores the system one.
 */
using Orvane.Records;
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Rpc.Tests.Calls;

/// <summary>
/// Parallel running is off for this collection because its tests replace static state;
/// FailoverTests, in another collection, sets the same RpcPolicies.Time, and an overlap would swap
/// the clock under a running policy.
/// </summary>
[CollectionDefinition(PolicyTests.Collection, DisableParallelization = true)]
public sealed class PolicyCollection;

[Collection(Collection)]
public class PolicyTests : IDisposable
{
    public const string Collection = "rpc policies";

    private readonly ManualTime _time = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets its own clock starting from
    /// the same state.
    /// </summary>
    public PolicyTests() => RpcPolicies.Time = _time;

    public void Dispose() => RpcPolicies.Time = TimeProvider.System;

    private static Task<IRpc> Run(ScriptedClient client, Polly.ResiliencePipeline<IRpc> policy, IRpc? rpc = null) =>
        new ApiCall(client, rpc ?? new LOGIN(), false, null, default, policy, default).Call(default);

    /// <summary>
    /// The delay is step × 2^attempt with a ceiling of 30000: 1000 × 2^3 gives 8000, while 10000 ×
    /// 2^2 would be 40000 and comes out as 30000. Jitter is 0 here to keep the results exact.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, 2000)]
    [InlineData(3, 1000, 8000)]
    [InlineData(1, 10000, 20000)]
    [InlineData(2, 10000, 30000)]
    public void Backoff_doubles_and_is_capped_before_the_jitter(int attempt, int step, int expected) =>
        Assert.Equal(expected, RpcPolicies.BackoffDelayMs(attempt, step, 0));

    /// <summary>
    /// The base is 1000 × 2 = 2000 and the bound of 500 is exclusive, so 2499 is the largest value
    /// allowed. The draw is random, hence 200 samples.
    /// </summary>
    [Fact]
    public void Jitter_stays_below_its_bound() =>
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(RpcPolicies.BackoffDelayMs(1, 1000, 500), 2000, 2499));

    [Fact]
    public async Task Two_server_errors_open_the_breaker_for_ten_seconds_across_rpcs()
    {
        // The two failures come from different rpc types but pass through one policy object, which
        // holds the breaker's state; a policy built anew for each call would not add them up.
        var client = new ScriptedClient().Answer(new RpcHttpError(503, null), new RpcHttpError(500, null));
        var policy = RpcPolicies.BuildDefaultPolicy();
        await Run(client, policy);
        await Run(client, policy, new REGISTER_PLAYER());

        var refused = await Run(client, policy);
        // Still two: neither server error was retried, and the third call was refused before it
        // reached the client.
        Assert.Equal(2, client.Calls);
        var error = Assert.IsType<RpcClientError>(refused.GetError());
        Assert.StartsWith("Resilience policy exception: ", error.Text);

        // After the ten seconds a call gets through again. The scripted answers are used up by
        // then, and the client answers with success.
        _time.Advance(TimeSpan.FromSeconds(10));
        Assert.False((await Run(client, policy)).IsFailed());
        Assert.Equal(3, client.Calls);
    }

    [Fact]
    public async Task A_429_is_retried_once_after_about_two_seconds()
    {
        // Clock makes the client stamp CallTimes with the manual time, so the gap measured below
        // is the policy's wait and not real time.
        var client = new ScriptedClient { Clock = _time }.Answer(
            new RpcHttpError(429, null),
            new RpcHttpError(429, null)
        );
        var call = Run(client, RpcPolicies.BuildDefaultPolicy());
        await _time.RunUntilDone(call);
        Assert.Equal(2, client.Calls);
        Assert.InRange((client.CallTimes[1] - client.CallTimes[0]).TotalMilliseconds, 2000, 2499);
        Assert.Equal(429, ((RpcHttpError)(await call).GetError()!).Code);
    }

    [Fact]
    public async Task No_connection_is_tried_four_times_and_404_is_not_retried()
    {
        // One error object serves all four tries: the first and three retries, after waits of
        // about 2, 4 and 8 seconds, each with up to half a second of jitter.
        var noResponse = new RpcClientError(ClientErrors.NoResponse, null);
        var client = new ScriptedClient { Clock = _time }.Answer(noResponse, noResponse, noResponse, noResponse);
        await _time.RunUntilDone(Run(client, RpcPolicies.BuildDefaultPolicy()));
        Assert.Equal(4, client.Calls);
        // Pairs each call time with the one after it, so four times give three gaps.
        var waits = client.CallTimes.Zip(client.CallTimes.Skip(1), (a, b) => (b - a).TotalSeconds).ToList();
        Assert.Collection(
            waits,
            w => Assert.InRange(w, 2, 2.5),
            w => Assert.InRange(w, 4, 4.5),
            w => Assert.InRange(w, 8, 8.5)
        );

        var notFound = new ScriptedClient().Answer(new RpcHttpError(404, null));
        await Run(notFound, RpcPolicies.BuildDefaultPolicy());
        Assert.Equal(1, notFound.Calls);
    }

    [Fact]
    public async Task N_retries_within_the_defaults_retry_server_refusals()
    {
        var refusal = new RpcServerError(-5, "no");
        var client = new ScriptedClient().Answer(refusal, refusal, refusal, refusal);
        var call = Run(client, RpcPolicies.BuildNRetriesWithDefaultsPolicy(3, 10, 0, null));
        await _time.RunUntilDone(call);
        Assert.Equal(4, client.Calls);

        // The same refusal that was retried three times under a null condition is tried only once
        // when the condition says false.
        var never = new ScriptedClient().Answer(refusal);
        await Run(never, RpcPolicies.BuildNRetriesWithDefaultsPolicy(3, 10, 0, _ => false));
        Assert.Equal(1, never.Calls);

        // A session the server ended is refused at every try, whatever the call's own condition says.
        var ended = new RpcServerError(-2, "session ended");
        foreach (Func<IRpc, bool>? condition in new Func<IRpc, bool>?[] { null, _ => true })
        {
            var elsewhere = new ScriptedClient().Answer(ended, ended);
            var refused = Run(elsewhere, RpcPolicies.BuildNRetriesWithDefaultsPolicy(3, 10, 0, condition));
            await _time.RunUntilDone(refused);
            Assert.Equal(1, elsewhere.Calls);
            Assert.Same(ended, (await refused).GetError());
        }
    }

    [Fact]
    public async Task A_condition_that_still_holds_after_the_last_retry_fails_the_call()
    {
        // Null answers are successes, yet a condition that stays true asks for another try each
        // time. With two retries that makes three calls, and the good answer is then turned into a
        // client error.
        var pending = new ScriptedClient().Answer(null, null, null);
        var call = Run(pending, RpcPolicies.BuildNRetriesWithDefaultsPolicy(2, 10, 0, _ => true));
        await _time.RunUntilDone(call);
        Assert.Equal(3, pending.Calls);
        var error = Assert.IsType<RpcClientError>((await call).GetError());
        Assert.Equal("Resilience policy outcome: Failure", error.Text);

        var settled = 0;
        var laterFine = new ScriptedClient().Answer(null, null);
        // True only the first time it is asked, so one retry follows and the second answer is
        // accepted. It counts evaluations, not tries, and so relies on being asked once for each
        // answer.
        var retried = Run(laterFine, RpcPolicies.BuildNRetriesWithDefaultsPolicy(2, 10, 0, _ => settled++ == 0));
        await _time.RunUntilDone(retried);
        Assert.Equal(2, laterFine.Calls);
        Assert.False((await retried).IsFailed());
    }
}
