/*
 * Checks which rpcs each service API takes and what happens to a call on its way to the client.
 * ApiTransport.SetupApi binds an API to a client and a preprocessor; Begin and Call then run the
 * preprocessor, which may fill in the ticket or fail the rpc, before the client sees it. A
 * ScriptedClient counts the calls that got through.
 */
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Rpc.Tests.Services;

public class ServiceApiTests
{
    private sealed class Tickets(string ticket) : ISessionTicketProvider
    {
        /// <summary>
        /// Counts the lookups, so a test can tell a ticket that was fetched from one the caller had
        /// set.
        /// </summary>
        public int Asked { get; private set; }

        public Task<string> TryGetSessionTicket(CancellationToken ct)
        {
            Asked++;
            return Task.FromResult(ticket);
        }
    }

    /// <summary>
    /// Logs its name before it fails, so the log shows which steps ran. It fails by setting an
    /// error on the rpc, not by throwing.
    /// </summary>
    private sealed class Recorder(List<string> log, string name, bool fail) : IRpcPreprocessor
    {
        public Task Preprocess(IRpc rpc, CancellationToken cancellationToken)
        {
            log.Add(name);
            if (fail)
                rpc.SetError(new RpcClientError(ClientErrors.Exception, name));
            return Task.CompletedTask;
        }
    }

    [Fact]
    public void Each_service_accepts_only_its_own_rpcs()
    {
        Assert.True(new GameServiceApi().IsCompatible(new LOGIN()));
        Assert.False(new BillingServiceApi().IsCompatible(new LOGIN()));
        Assert.Equal(
            ("", "/billing", "/royal_league"),
            (new GameServiceApi().Route, new BillingServiceApi().Route, new RoyalLeagueServiceApi().Route)
        );
    }

    [Fact]
    public async Task A_bound_api_sends_through_its_current_client_with_the_session_ticket()
    {
        var api = new GameServiceApi();
        var first = new ScriptedClient();
        var tickets = new Tickets("T-1");
        ApiTransport.SetupApi(
            api,
            first,
            false,
            new RpcPreprocessorComposite(new RpcPreprocessorTicketAssigner(tickets)),
            null,
            null
        );

        var pendings = new PENDINGS_SYNC();
        await api.Begin(pendings).Call(default);
        Assert.Equal("T-1", pendings.req.ticket);
        Assert.Equal(1, first.Calls);

        var second = new ScriptedClient();
        // Replaces the transport on an API already in use; the next call has to go to the new
        // client.
        api.Transport = new ApiTransport(second);
        var explicitTicket = new PENDINGS_SYNC();
        explicitTicket.req.ticket = "mine";
        await api.Begin(explicitTicket).Call(default);
        // The caller's own ticket is kept without asking the provider again, and each client has
        // had exactly one call.
        Assert.Equal(("mine", 1, 1, 1), (explicitTicket.req.ticket, first.Calls, second.Calls, tickets.Asked));
    }

    [Fact]
    public async Task Without_a_session_the_call_fails_before_sending()
    {
        var api = new GameServiceApi();
        var client = new ScriptedClient();
        ApiTransport.SetupApi(api, client, false, new RpcPreprocessorTicketAssigner(new Tickets("")), null, null);
        var rpc = await api.Begin(new PENDINGS_SYNC()).Call(default);
        Assert.Equal("No session ticket", ((RpcClientError)rpc.GetError()!).Text);
        Assert.Equal(0, client.Calls);

        // LOGIN passes with the same blank ticket, since a login cannot need a session that it has
        // yet to open.
        var login = await api.Begin(new LOGIN()).Call(default);
        Assert.False(login.IsFailed());
    }

    [Fact]
    public async Task The_composite_stops_at_the_first_failure_and_skips_empty_entries()
    {
        var log = new List<string>();
        // The null entry is skipped, "a" passes and "b" fails, so "c", though added later, must
        // not run.
        var composite = new RpcPreprocessorComposite(null, new Recorder(log, "a", false), new Recorder(log, "b", true));
        composite.AddPreprocessor(new Recorder(log, "c", false));
        await composite.Preprocess(new LOGIN(), default);
        Assert.Equal(["a", "b"], log);
    }
}
