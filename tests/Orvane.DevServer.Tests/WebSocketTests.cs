/*
 * Runs RpcWebSocketClient against a real DevServerHost on this machine and checks how calls share,
 * lose and reopen the socket. Each test builds its own client, and the ones that need a server
 * take it from a ServerFixture disposed at the end of the test. Faults.Add makes the server stall,
 * but only after a warm-up call has opened the socket, so that the stall hits the intended call.
 * Outcomes are read from the call object, through IsFailed and GetError, not from exceptions.
 */
using System.Net;
using System.Net.Sockets;
using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

/// <summary>
/// xUnit does not run the classes of one collection in parallel; ServerFixture loads and restores
/// process-wide settings, data path and preferences, so overlapping tests would disturb each other.
/// </summary>
[Collection("dev server")]
public sealed class WebSocketTests
{
    private static readonly KeyValuePair<string, string>[] Headers = [new("Kesto-Client-Version", "15.0.7")];

    private static RpcWebSocketClient Client(string gateway) =>
        new(Headers, gateway, Orvane.Schema.AutogenBundle.createById, null);

    // A freshly started server may take more than the game's few seconds to take its first socket on a loaded
    // machine; no test here is about that wait, so each gives it as long as the whole call.
    private static CallOptions Options(double totalSeconds = 30) =>
        CallOptions.Default with
        {
            TotalTimeout = TimeSpan.FromSeconds(totalSeconds),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };

    /// <summary>
    /// Must equal the number under which the server counts CHECK_CLIENT_VERSION requests, or the
    /// wait for the second one runs out.
    /// </summary>
    private const int CheckClientVersion = 4;

    [Fact]
    public async Task Calls_share_one_socket_opened_with_the_headers()
    {
        await using var f = await ServerFixture.StartAsync();
        var client = Client(f.Server.Gateway);
        var connected = 0;
        client.OnConnected += () => connected++;

        var register = new REGISTER_PLAYER();
        await client.Call(register, Options(), default);
        var login = new LOGIN();
        login.req.ext_id = register.rsp.ext_id;
        await client.Call(login, Options(), default);

        Assert.False(register.IsFailed() || login.IsFailed(), register.GetError() + " " + login.GetError());
        Assert.NotEmpty(login.rsp.ticket);
        // Two calls but one connect event: the second call reused the open socket.
        Assert.Equal(1, connected);
        Assert.Equal("15.0.7", f.Server.Store.FindByExtId(register.rsp.ext_id)!.ClientVersion);
        client.Disconnect();
    }

    [Fact]
    public async Task A_late_answer_is_never_taken_for_the_next_request()
    {
        await using var f = await ServerFixture.StartAsync();
        var client = Client(f.Server.Gateway);
        // Connected first, so that the short time-out below is spent on the stalled call alone.
        var warm = new CHECK_CLIENT_VERSION();
        await client.Call(warm, Options(), default);
        Assert.False(warm.IsFailed(), warm.GetError()?.ToString());
        f.Server.Faults.Add(Fault.Stall);

        var slow = new REGISTER_PLAYER();
        await client.Call(slow, Options(totalSeconds: 0.5), default);
        Assert.Equal("Call timeout", ((RpcClientError)slow.GetError()!).Text);
        // The timed-out call costs the client its socket, so the next call has to open another
        // one, where the stalled answer cannot turn up.
        Assert.False(client.IsConnected);

        var next = new CHECK_CLIENT_VERSION();
        await client.Call(next, Options(), default);
        Assert.False(next.IsFailed(), next.GetError()?.ToString());
        client.Disconnect();
    }

    [Fact]
    public async Task No_server_ends_the_call_as_a_connect_failure_and_disconnect_ends_the_call_in_flight()
    {
        var dead = Client("http://127.0.0.1:" + FreePort() + "/rpc");
        var refused = new CHECK_CLIENT_VERSION();
        await dead.Call(refused, Options(), default);
        Assert.Equal("Websocket connect failure", ((RpcClientError)refused.GetError()!).Text);

        await using var f = await ServerFixture.StartAsync();
        var client = Client(f.Server.Gateway);
        var warm = new CHECK_CLIENT_VERSION();
        await client.Call(warm, Options(), default);
        Assert.False(warm.IsFailed(), warm.GetError()?.ToString());
        f.Server.Faults.Add(Fault.Stall);
        var pending = new CHECK_CLIENT_VERSION();
        // Left unawaited so that the test can disconnect under it; the count of 2 awaited below is
        // the warm-up plus this call.
        var call = client.Call(pending, Options(), default);
        // Disconnected once the server holds the call, not while the socket may still be opening.
        Assert.True(SpinWait.SpinUntil(() => f.Server.RequestsOf(CheckClientVersion) == 2, 10_000));
        client.Disconnect();
        await call;
        Assert.Equal("Disconnected", ((RpcClientError)pending.GetError()!).Text);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a port, and disposal on return releases it, so the caller
        // gets a number with no listener behind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
