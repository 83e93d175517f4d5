/*
 * Checks how FailoverRPCGatewayProvider chooses an endpoint as gateways fail, cool down and
 * recover. Each test reports outcomes through NotifyFailure and NotifySuccess, moves a hand-set
 * clock, and asks GetRpcEndpoint which gateway is current. The first gateway in the list is
 * preferred whenever it is not cooling.
 */
using Orvane.Core;

namespace Orvane.Rpc.Tests.Gateways;

public class FailoverRPCGatewayProviderTests
{
    private sealed class Clock : ITimeProvider
    {
        public DateTime CurrentTime { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

        public long CurrentTimeStamp => (long)CurrentTime.ToStamp();
    }

    private const string A = "https://a.example/rpc";
    private const string B = "https://b.example/rpc";

    [Fact]
    public void Bad_and_repeated_gateways_are_dropped_and_none_left_is_an_error()
    {
        var provider = new FailoverRPCGatewayProvider(["not a uri", A, A], new Clock(), 3);
        Assert.Equal(A, provider.GetRpcEndpoint());
        var error = Assert.Throws<InvalidOperationException>(() =>
            new FailoverRPCGatewayProvider(["::"], new Clock(), 3)
        );
        Assert.Equal("No valid endpoints provided after filtering", error.Message);
        // An empty list is a different error from a list whose entries were all dropped:
        // ArgumentException here, InvalidOperationException above.
        Assert.Throws<ArgumentException>(() => new FailoverRPCGatewayProvider([], new Clock(), 3));
    }

    [Fact]
    public void Failures_past_the_threshold_cool_a_gateway_down_for_longer_each_time()
    {
        var clock = new Clock();
        var provider = new FailoverRPCGatewayProvider([A, B], clock, 3);
        var start = clock.CurrentTime;
        // The threshold of 3 is the number of failures tolerated, so A is still named after the
        // third and gives way on the fourth.
        for (var i = 0; i < 3; i++)
            provider.NotifyFailure(A);
        Assert.Equal(A, provider.GetRpcEndpoint());

        var cooldowns = new List<double>();
        // Passing time ends a cooldown but does not clear the failure count, so one more failure
        // is enough in each round. The cooldown doubles from 30 to 60 to 120 seconds and stays
        // there.
        foreach (var _ in Enumerable.Range(0, 4))
        {
            provider.NotifyFailure(A);
            Assert.Equal(B, provider.GetRpcEndpoint());
            var back = WaitUntil(clock, provider, A);
            cooldowns.Add((back - start).TotalSeconds);
            start = back;
        }
        Assert.Equal([30, 60, 120, 120], cooldowns);
    }

    [Fact]
    public void A_success_lifts_the_cooldown_and_resets_the_count()
    {
        var clock = new Clock();
        // With a threshold of 0 the first failure already starts a cooldown.
        var provider = new FailoverRPCGatewayProvider([A, B], clock, 0);
        provider.NotifyFailure(A);
        Assert.Equal(B, provider.GetRpcEndpoint());
        provider.NotifySuccess(A);
        Assert.Equal(A, provider.GetRpcEndpoint());
        // Because the success reset the count, this cooldown is the first-step 30 seconds and not
        // 60: B is still named at 29 seconds and A returns at 30.
        provider.NotifyFailure(A);
        clock.CurrentTime += TimeSpan.FromSeconds(29);
        Assert.Equal(B, provider.GetRpcEndpoint());
        clock.CurrentTime += TimeSpan.FromSeconds(1);
        Assert.Equal(A, provider.GetRpcEndpoint());
    }

    [Fact]
    public void A_single_gateway_is_named_even_while_cooling_and_unknown_ones_change_nothing()
    {
        var provider = new FailoverRPCGatewayProvider([A], new Clock(), 0);
        provider.NotifyFailure("https://other.example/rpc");
        provider.NotifyFailure("%%%");
        provider.NotifyFailure(A);
        Assert.Equal(A, provider.GetRpcEndpoint());
    }

    /// <summary>
    /// Steps one second at a time, so cooldowns are measured in whole seconds. It loops until the
    /// expected gateway is named and has no limit of its own.
    /// </summary>
    private static DateTime WaitUntil(Clock clock, FailoverRPCGatewayProvider provider, string expected)
    {
        while (provider.GetRpcEndpoint() != expected)
            clock.CurrentTime += TimeSpan.FromSeconds(1);
        return clock.CurrentTime;
    }
}
