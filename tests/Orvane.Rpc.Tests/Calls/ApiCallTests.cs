/*
 * Drives ApiCall and BasicApiCall against a ScriptedClient, which hands out the answers a test
 * lined up and counts in Calls what reached it. The static Call helper builds an ApiCall with
 * empty options and no policy; awaiting that object's own Call gives an rpc whose outcome is read
 * from GetError, since failures land there and are not thrown. The class shares a collection with
 * PolicyTests, so the two never run side by side while one of them changes static defaults or the
 * policies' clock.
 */
using Orvane.Records;
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Rpc.Tests.Calls;

[Collection(PolicyTests.Collection)]
public class ApiCallTests
{
    private sealed class FailingPreprocessor : IRpcPreprocessor
    {
        public Task Preprocess(IRpc rpc, CancellationToken cancellationToken)
        {
            // The failure is reported by setting the error on the rpc and returning a finished
            // task; nothing is thrown, so the caller has to look at the rpc afterwards to know it
            // must stop.
            rpc.SetError(new RpcClientError(ClientErrors.Exception, "no ticket"));
            return Task.CompletedTask;
        }
    }

    private static ApiCall Call(ScriptedClient client, IRpc rpc, bool fake = false, IRpcPreprocessor? pre = null) =>
        new(client, rpc, fake, pre, default, null, default);

    [Fact]
    public async Task A_fake_api_sends_nothing()
    {
        var client = new ScriptedClient();
        // The failing preprocessor is passed as well, yet the expected text is "Fake execution"
        // and not "no ticket": the fake flag decides the outcome.
        var rpc = await Call(client, new LOGIN(), fake: true, pre: new FailingPreprocessor()).Call(default);
        var error = Assert.IsType<RpcClientError>(rpc.GetError());
        Assert.Equal((ClientErrors.Exception, "Fake execution"), (error.Error, error.Text));
        Assert.Equal(0, client.Calls);
    }

    [Fact]
    public async Task A_preprocessor_that_fails_the_rpc_stops_the_call()
    {
        var client = new ScriptedClient();
        var rpc = await Call(client, new LOGIN(), pre: new FailingPreprocessor()).Call(default);
        Assert.Equal("no ticket", ((RpcClientError)rpc.GetError()!).Text);
        Assert.Equal(0, client.Calls);
    }

    [Theory]
    [InlineData(true, ClientErrors.Cancelled)]
    [InlineData(false, ClientErrors.Exception)]
    public async Task Client_exceptions_become_client_errors(bool cancellation, ClientErrors expected)
    {
        // Both exceptions are thrown by the client; only the cancellation type maps to Cancelled,
        // and the message is carried over as the error text in either case.
        var client = new ScriptedClient().Throw(
            cancellation ? new OperationCanceledException("stop") : new InvalidOperationException("boom")
        );
        var rpc = await Call(client, new LOGIN()).Call(default);
        var error = Assert.IsType<RpcClientError>(rpc.GetError());
        Assert.Equal((expected, cancellation ? "stop" : "boom"), (error.Error, error.Text));
    }

    [Fact]
    public void Empty_options_take_the_defaults_of_the_moment_and_setters_change_one_field()
    {
        var saved = ApiCall.DefaultCallOptions;
        try
        {
            // Must be built before the default changes: it still reports 3 s afterwards, while a
            // call built later reports 10 s, so empty options are filled in at construction.
            var before = Call(new ScriptedClient(), new LOGIN());
            ApiCall.DefaultCallOptions.CallTimeout = TimeSpan.FromSeconds(10);
            var after = Call(new ScriptedClient(), new LOGIN());
            Assert.Equal(TimeSpan.FromSeconds(3), before.Options.CallTimeout);
            Assert.Equal(TimeSpan.FromSeconds(10), after.Options.CallTimeout);

            // The setter takes whole seconds and its result carries the change: 7 becomes a 7 s
            // call timeout, with the connect and total timeouts left at their defaults.
            var changed = before.CallTimeout(7);
            Assert.Equal(
                (TimeSpan.FromSeconds(7), Defaults.ConnectTimeout, Defaults.TotalTimeout),
                (changed.Options.CallTimeout, changed.Options.ConnectTimeout, changed.Options.TotalTimeout)
            );
        }
        finally
        {
            ApiCall.DefaultCallOptions = saved;
        }
    }

    [Fact]
    public async Task A_retried_try_starts_clean()
    {
        // A null answer stands for success, so the first try fails with -1 and the single retry
        // succeeds, which makes two calls.
        var client = new ScriptedClient().Answer(new RpcServerError(-1, "first"), null);
        var rpc = new LOGIN();
        // Plants a stale value in the response. Neither scripted answer writes this field, so
        // finding 0 at the end shows that the response was reset along the way.
        rpc.rsp.banned_until_stamp = 99;
        var call = Call(client, rpc).Policy(RpcPolicies.BuildNRetriesPolicy(1, 0, 0, null));
        await call.Call(default);
        Assert.Equal(2, client.Calls);
        Assert.Same(Defaults.Ok, rpc.GetError());
        Assert.Equal(0, rpc.rsp.banned_until_stamp);
    }

    [Fact]
    public async Task An_attempt_after_cancellation_sends_nothing()
    {
        var client = new ScriptedClient();
        // The token is cancelled before the call begins. Even with a retry allowed, the client
        // sees no request, and the rpc must still come back failed.
        var rpc = await Call(client, new LOGIN())
            .Policy(RpcPolicies.BuildNRetriesPolicy(1, 0, 0, null))
            .Call(new CancellationToken(true));
        Assert.Equal(0, client.Calls);
        Assert.True(rpc.IsFailed());
    }

    [Fact]
    public async Task An_unbound_call_has_no_transport_and_a_bound_transport_refuses_direct_calls()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => new BasicApiCall(null, new LOGIN()).Call(default));
        var transport = new ApiTransport(new ScriptedClient());
        await Assert.ThrowsAsync<NotImplementedException>(() => new BasicApiCall(transport, new LOGIN()).Call(default));
        Assert.Throws<InvalidCastException>(() => new BasicApiCall(transport, new LOGIN()).AsApiCall());
    }
}
