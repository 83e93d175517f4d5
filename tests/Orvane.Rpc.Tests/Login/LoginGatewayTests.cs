/*
 * Checks how LoginGateway obtains, keeps, loses and withholds a session. Gateway() wires a
 * GameServiceApi to a scripted FakeServer, a Tie that remembers the player's registration, and an
 * Info with fixed client data. Requests go from the gateway through the API to FakeServer.Call,
 * which records the RPC's name and fills in its answer; the tests then compare the returned
 * session, the tie and the list of sent names. A test that wants to skip registration attaches the
 * tie itself before asking for a session.
 */
using Orvane.Core;
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Rpc.Tests.Login;

public class LoginGatewayTests
{
    private sealed class Tie : IServerTie
    {
        public string ExtId { get; private set; } = "";
        public ulong PlayerId { get; private set; }
        public ulong RegTimeStamp { get; private set; }
        public string PublicId { get; private set; } = "";

        public event AttachmentDelegate? OnAttachedToServer;
        public event PublicIdChangedDelegate? OnPublicIdChanged;

        /// <summary>
        /// The external id alone decides: empty means not registered yet, which is the state a new
        /// Tie starts in.
        /// </summary>
        public bool IsAttachedToServer() => ExtId.Length > 0;

        public void AttachToServer(ulong playerID, string extID, ulong regAt, string publicId)
        {
            (PlayerId, ExtId, RegTimeStamp, PublicId) = (playerID, extID, regAt, publicId);
            // The properties are assigned before the events are raised, so a handler that reads
            // the tie already sees the new player.
            OnAttachedToServer?.Invoke(playerID, extID, regAt, publicId);
            OnPublicIdChanged?.Invoke(publicId);
        }
    }

    private sealed class Info : IClientInfoProvider
    {
        public string Country => "NL";
        public string Currency => "EUR";
        public byte LanguageId => 3;
        public string DeviceId => "dev-1";
    }

    /// <summary>
    /// Answers within the call itself and returns a completed task, so no test has to wait for a
    /// network.
    /// </summary>
    private sealed class FakeServer : IRpcClient
    {
        public List<string> Sent { get; } = [];
        /// <summary>
        /// Read at each LOGIN, so a test can let one login fail and the next succeed on the same
        /// server.
        /// </summary>
        public bool FailLogin;
        public EnumLoginStatus Status = EnumLoginStatus.Success;

        public event Action<IRpc>? OnError;
        public event Action<IRpc, RequestStats>? OnComplete;

        public void Disconnect() { }

        public void CancelAll() { }

        public Task Call(IRpc rpc, CallOptions options, CancellationToken cancellationToken)
        {
            Sent.Add(rpc.Name());
            // Ok is the starting point; a failing LOGIN overwrites it below.
            rpc.SetError(Defaults.Ok);
            switch (rpc)
            {
                // The expected tuple repeats what Info supplies, which proves that registration
                // takes its data from the client info provider.
                case REGISTER_PLAYER register:
                    Assert.Equal(
                        ("NL", "EUR", (byte)3, "dev-1", false),
                        (
                            register.req.country,
                            register.req.currency,
                            register.req.language,
                            register.req.device_id,
                            register.req.is_test
                        )
                    );
                    (register.rsp.player_id, register.rsp.ext_id, register.rsp.public_id) = (42, "ext-42", "pub");
                    break;
                // The guarded case must stand before the plain LOGIN case, which would otherwise
                // match failing logins too. A failed login raises OnError here and then still
                // reaches OnComplete after the switch.
                case LOGIN login when FailLogin:
                    login.SetError(new RpcHttpError(503, null));
                    OnError?.Invoke(login);
                    break;
                case LOGIN login:
                    // "ext-42" reaches the tie either from the registration answer or from a
                    // test's own AttachToServer; in both cases the login has to send it back.
                    Assert.Equal("ext-42", login.req.ext_id);
                    (login.rsp.ticket, login.rsp.status, login.rsp.banned_until_stamp) = ("T", Status, 99);
                    break;
            }
            OnComplete?.Invoke(rpc, default);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The same fake flag goes to the transport and to the gateway, so the two agree on whether a
    /// server exists.
    /// </summary>
    private static LoginGateway Gateway(bool fake, FakeServer server, Tie tie)
    {
        var api = new GameServiceApi();
        ApiTransport.SetupApi(api, server, fake, null, null, null);
        return new LoginGateway(fake, api, tie, new Info());
    }

    [Fact]
    public async Task A_new_installation_registers_once_then_reuses_its_ticket()
    {
        var server = new FakeServer();
        var tie = new Tie();
        var gateway = Gateway(false, server, tie);
        // Asking just for a ticket does not register an unattached player: the answer is an empty
        // ticket and nothing is sent.
        Assert.Equal("", await gateway.TryGetSessionTicket(default));
        Assert.Empty(server.Sent);

        // With an unattached tie this one request makes two calls, REGISTER_PLAYER and then LOGIN.
        // The ticket request after it is served from the live session, so the list still holds two
        // names at the end.
        var session = await gateway.TryGetSession(true, default);
        Assert.Equal(("T", 42ul, "pub"), (session.Ticket, tie.PlayerId, tie.PublicId));
        Assert.Equal("T", await gateway.TryGetSessionTicket(default));
        Assert.Equal(["REGISTER_PLAYER", "LOGIN"], server.Sent);
    }

    [Fact]
    public async Task The_emulated_server_answers_locally()
    {
        var server = new FakeServer();
        var tie = new Tie();
        var gateway = Gateway(true, server, tie);
        var session = await gateway.TryGetSession(true, default);
        Assert.Equal(LoginGateway.FAKE_SERVER_TICKET, session.Ticket);
        // Registration is emulated as well: the tie gets player 1 and a public id built from that
        // number, without a call to the client.
        Assert.Equal((1ul, "FakePublicId: 1"), (tie.PlayerId, tie.PublicId));
        Assert.Empty(server.Sent);
    }

    [Fact]
    public async Task A_failed_login_leaves_no_session_and_the_next_request_tries_again()
    {
        var server = new FakeServer { FailLogin = true };
        var tie = new Tie();
        tie.AttachToServer(42, "ext-42", 0, "pub");
        var gateway = Gateway(false, server, tie);
        // The failure comes back inside the result and is not thrown. The tie is already attached,
        // so the final count of 2 is one failed LOGIN and one repeated LOGIN, with no registration
        // between them.
        var failed = await gateway.TryGetSession(false, default);
        Assert.True(failed.RpcError.IsFailed());
        Assert.False(gateway.HasActiveSession());
        server.FailLogin = false;
        Assert.Equal("T", await gateway.TryGetSessionTicket(default));
        Assert.Equal(2, server.Sent.Count);
    }

    [Fact]
    public async Task A_ban_is_reported_with_its_end()
    {
        var server = new FakeServer { Status = EnumLoginStatus.Banned };
        var tie = new Tie();
        tie.AttachToServer(42, "ext-42", 0, "pub");
        var gateway = Gateway(false, server, tie);
        long? bannedUntil = null;
        // The end of the ban, 99, must arrive both through the event and in the result; starting
        // from null shows that the event really fired.
        gateway.OnBanned += end => bannedUntil = end;
        var result = await gateway.TryGetSession(false, default);
        Assert.Equal((EnumLoginStatus.Banned, 99L, 99L), (result.Status, result.BannedUntilStamp, bannedUntil));
    }

    [Fact]
    public async Task A_suspended_session_makes_requests_wait_until_lifted_or_cancelled()
    {
        var server = new FakeServer();
        var tie = new Tie();
        tie.AttachToServer(42, "ext-42", 0, "pub");
        var gateway = Gateway(false, server, tie);
        await gateway.SuspendSession(true);

        using var cts = new CancellationTokenSource();
        // Cancelling ends this waiter with an error of its own but leaves the gateway in
        // transition, so one caller giving up does not lift the suspension for others.
        var cancelled = gateway.TryGetSession(false, cts.Token);
        cts.Cancel();
        Assert.Equal("Await transition cancelled", ((RpcClientError)(await cancelled).RpcError!).Text);
        Assert.True(gateway.IsInTransition());

        var waiting = gateway.TryGetSessionTicket(default);
        // Checked before the suspension is lifted, since afterwards a completed task would prove
        // nothing about waiting.
        Assert.False(waiting.IsCompleted);
        await gateway.SuspendSession(false);
        Assert.Equal("T", await waiting);
        await gateway.ResetSession();
        Assert.False(gateway.HasActiveSession());
    }
}
