/*
 * Exercises RpcHttpClient from the request it sends to the error or response it leaves on the rpc.
 * Most tests plug a StubServer in as the message handler, so no network is involved; the refused
 * connection and the timing test use real loopback sockets, because they depend on how a
 * connection is made. In each case the client's Call is awaited and the result is read from the
 * rpc, since transport failures are recorded there and not thrown. LoginAnswer builds the encoded
 * reply used wherever a valid answer is needed.
 */
using System.Net;
using System.Net.Sockets;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Rpc.Tests.Http;

public class RpcHttpClientTests
{
    /// <summary>
    /// Takes the place of the network: it records each request, reads its body, and leaves the
    /// response to the delegate a test supplies. The client's own token is passed on, so a delegate
    /// can wait until the client gives up.
    /// </summary>
    private sealed class StubServer(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer)
        : HttpMessageHandler
    {
        public List<HttpRequestMessage> Seen { get; } = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            Seen.Add(request);
            // Reading the content makes the request body really get produced, as sending it would,
            // and fails the test if a request has no content.
            await request.Content!.ReadAsByteArrayAsync(ct);
            return await answer(request, ct);
        }
    }

    /// <summary>
    /// Encodes a reply as an array of two elements, a number and then the response. The size given
    /// to PushArray has to match the two writes that follow, and PopArray closes the array before
    /// the bytes are taken.
    /// </summary>
    private static byte[] LoginAnswer(EnumLoginStatus status)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        writer.PushArray(2);
        writer.SetI32(3);
        MetaIO.Write(new LOGIN.Response { status = status }, writer, MetaSyncOpts.NONE);
        writer.PopArray();
        return writer.ToArray();
    }

    private static HttpResponseMessage Bytes(HttpStatusCode code, byte[] body, string? reason = null) =>
        new(code) { Content = new ByteArrayContent(body), ReasonPhrase = reason };

    private static RpcHttpClient Client(HttpMessageHandler handler) =>
        new(
            [new("Kesto-Client-Version", "15.0.0")],
            "https://game.example/rpc",
            AutogenBundle.createById,
            null,
            handler
        );

    [Fact]
    public async Task A_call_posts_the_envelope_with_headers_and_decodes_the_answer()
    {
        var server = new StubServer(
            (_, _) => Task.FromResult(Bytes(HttpStatusCode.OK, LoginAnswer(EnumLoginStatus.Deleted)))
        );
        var client = Client(server);
        var completed = new List<RequestStats>();
        // Subscribed before the call, because the statistics are delivered while the call
        // completes.
        client.OnComplete += (_, stats) => completed.Add(stats);
        var login = new LOGIN();

        await client.Call(login, CallOptions.Default, default);

        // Success is one shared object, so the check is for identity and not just for the absence
        // of an error.
        Assert.Same(Defaults.Ok, login.GetError());
        Assert.Equal(EnumLoginStatus.Deleted, login.rsp.status);
        var request = Assert.Single(server.Seen);
        Assert.Equal(HttpMethod.Post, request.Method);
        // The header may be held as several values, so they are joined before the comparison,
        // which also fixes their order.
        Assert.Equal("gzip, identity", string.Join(", ", request.Headers.GetValues("Accept-Encoding")));
        Assert.Equal("15.0.0", request.Headers.GetValues("Kesto-Client-Version").Single());
        var stats = Assert.Single(completed);
        Assert.Equal(
            (200, true, "https://game.example/rpc"),
            (stats.http_status_code, stats.response_exists, stats.gateway_uri)
        );
    }

    [Fact]
    public async Task An_error_status_is_an_http_error_and_raises_OnError()
    {
        // The error text is expected to be the reason phrase "Internal" and not the body "oops".
        var server = new StubServer(
            (_, _) => Task.FromResult(Bytes(HttpStatusCode.InternalServerError, "oops"u8.ToArray(), "Internal"))
        );
        var client = Client(server);
        var failed = new List<IRpc>();
        client.OnError += failed.Add;
        var login = new LOGIN();
        await client.Call(login, CallOptions.Default, default);
        var error = Assert.IsType<RpcHttpError>(login.GetError());
        Assert.Equal((500, "Internal"), (error.Code, error.Text));
        Assert.Same(login, Assert.Single(failed));
    }

    /// <summary>
    /// A 200 status is not enough: neither an empty body nor these six bytes form the array that
    /// LoginAnswer writes, and both must end as RpcMetaError without an exception leaving Call.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x3C, 0x68, 0x74, 0x6D, 0x6C, 0x3E })]
    public async Task A_200_that_is_not_an_answer_is_a_failed_rpc(byte[] body)
    {
        var client = Client(new StubServer((_, _) => Task.FromResult(Bytes(HttpStatusCode.OK, body))));
        var login = new LOGIN();
        await client.Call(login, CallOptions.Default, default);
        Assert.IsType<RpcMetaError>(login.GetError());
    }

    [Fact]
    public async Task A_refused_connection_is_no_response()
    {
        // Binding to port 0 lets the system pick a free port. Stopping the listener afterwards
        // leaves a port number that nobody listens on, so the connection is refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var client = new RpcHttpClient([], $"http://127.0.0.1:{port}/rpc", AutogenBundle.createById, null);
        var login = new LOGIN();
        await client.Call(login, CallOptions.Default, default);
        Assert.Equal(ClientErrors.NoResponse, Assert.IsType<RpcClientError>(login.GetError()).Error);
    }

    [Fact]
    public async Task A_new_connection_reports_look_up_connection_and_first_byte_times_and_a_reused_one_only_the_wait()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Started before the client and not awaited yet, so it serves while the calls below run.
        // It accepts one connection for both answers, so the second call can only succeed by
        // reusing it.
        var serving = ServeSlowly(listener, TimeSpan.FromMilliseconds(80), answers: 2);
        // The host is a name and not an address, so that the first connection has a look-up to
        // time.
        var client = new RpcHttpClient([], $"http://localhost:{port}/rpc", AutogenBundle.createById, null);
        var stats = new List<RequestStats>();
        client.OnComplete += (_, s) => stats.Add(s);

        await client.Call(new LOGIN(), CallOptions.Default, default);
        await client.Call(new LOGIN(), CallOptions.Default, default);
        // Awaiting the server here brings out an exception from its side, which would otherwise go
        // unnoticed.
        await serving;

        // The server waits 80 ms before each answer; asking for only 70 leaves room for coarse
        // timers.
        Assert.All(stats, s => Assert.True(s.ttfb_time >= TimeSpan.FromMilliseconds(70), s.ttfb_time.ToString()));
        Assert.True(stats[0].tcp_conn_time > TimeSpan.Zero);
        Assert.True(stats[0].dns_resolve_time > TimeSpan.Zero);
        // Reusing the connection needs neither a look-up nor a connect, so both times must be
        // exactly zero.
        Assert.Equal((TimeSpan.Zero, TimeSpan.Zero), (stats[1].dns_resolve_time, stats[1].tcp_conn_time));
    }

    // Answers each request on one kept-alive connection after a delay, so the wait for the first byte is known.
    private static async Task ServeSlowly(TcpListener listener, TimeSpan delay, int answers)
    {
        using var connection = await listener.AcceptTcpClientAsync();
        var stream = connection.GetStream();
        var body = LoginAnswer(EnumLoginStatus.Deleted);
        for (var i = 0; i < answers; i++)
        {
            await ReadRequest(stream);
            await Task.Delay(delay);
            // Content-Length has to equal the body's size, since on a connection that stays open
            // it is the only sign of where the answer ends.
            var head = System.Text.Encoding.ASCII.GetBytes(
                $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: keep-alive\r\n\r\n"
            );
            await stream.WriteAsync(head);
            await stream.WriteAsync(body);
        }
    }

    /// <summary>
    /// Consumes exactly one request, headers and body, so that the next read starts at the next
    /// request.
    /// </summary>
    private static async Task ReadRequest(NetworkStream stream)
    {
        var seen = new List<byte>();
        // Reads a single byte at a time so as not to run past the blank line into the body, whose
        // length is not known yet.
        var one = new byte[1];
        while (!EndsWith(seen, "\r\n\r\n"u8))
        {
            // A read of 0 bytes means the client closed the connection; without this check the
            // loop would never end.
            if (await stream.ReadAsync(one) == 0)
                throw new EndOfStreamException();
            seen.Add(one[0]);
        }
        var head = System.Text.Encoding.ASCII.GetString(seen.ToArray());
        // Header names are compared without regard to case. If no length is given the result is 0
        // and no body is read.
        var length = head.Split("\r\n")
            .Where(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
            .Select(l => int.Parse(l["Content-Length:".Length..].Trim()))
            .FirstOrDefault();
        await stream.ReadExactlyAsync(new byte[length]);
    }

    /// <summary>
    /// Compares only the last bytes of the list; a list shorter than the ending is simply not a
    /// match.
    /// </summary>
    private static bool EndsWith(List<byte> bytes, ReadOnlySpan<byte> end) =>
        bytes.Count >= end.Length && bytes.Skip(bytes.Count - end.Length).SequenceEqual(end.ToArray());

    [Fact]
    public async Task A_request_that_cannot_start_fails_the_rpc_with_the_reason_instead_of_throwing()
    {
        // The handler fails before any response exists. The exception's message must come through
        // as the error text, with Exception as the kind.
        var client = Client(new StubServer((_, _) => throw new InvalidOperationException("no route to the gateway")));
        var login = new LOGIN();
        await client.Call(login, CallOptions.Default, default);
        var error = Assert.IsType<RpcClientError>(login.GetError());
        Assert.Equal((ClientErrors.Exception, "no route to the gateway"), (error.Error, error.Text));
    }

    [Fact]
    public async Task A_slow_server_is_a_time_out_and_a_cancelled_caller_is_cancelled()
    {
        // The delay ends only through the token, so this server never answers and each call below
        // ends by a limit or by its caller.
        var never = new StubServer(
            async (_, ct) =>
            {
                await Task.Delay(Timeout.Infinite, ct);
                return Bytes(HttpStatusCode.OK, []);
            }
        );
        var client = Client(never);
        var slow = new LOGIN();
        // Of the three limits only the 50 ms one is short enough to matter, and no caller token is
        // given, so the end must be reported as Timeout.
        await client.Call(
            slow,
            new CallOptions(
                MetaSyncOpts.NONE,
                TimeSpan.FromSeconds(1),
                TimeSpan.FromMilliseconds(50),
                TimeSpan.FromSeconds(30)
            ),
            default
        );
        Assert.Equal(ClientErrors.Timeout, Assert.IsType<RpcClientError>(slow.GetError()).Error);

        var cancelled = new LOGIN();
        // The same 50 ms now comes from the caller's token, while the shortest limit is 1 s. The
        // server behaves as before, so only the source of the stop separates Cancelled from
        // Timeout.
        using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(50));
        await client.Call(
            cancelled,
            new CallOptions(
                MetaSyncOpts.NONE,
                TimeSpan.FromSeconds(1),
                TimeSpan.FromSeconds(10),
                TimeSpan.FromSeconds(30)
            ),
            cts.Token
        );
        var error = Assert.IsType<RpcClientError>(cancelled.GetError());
        Assert.Equal((ClientErrors.Cancelled, "Canceled"), (error.Error, error.Text));
    }

    [Fact]
    public async Task A_full_queue_refuses_with_busy_and_disconnect_ends_the_call_in_flight()
    {
        var release = new TaskCompletionSource<HttpResponseMessage>();
        // The answer waits until the test releases it, but WaitAsync lets go early if the client
        // cancels the request.
        var client = Client(new StubServer((_, ct) => release.Task.WaitAsync(ct)));
        // A limit of 0 still lets one call through, as nothing is ahead of it. The second finds
        // one call in the queue, more than 0, and is refused at once.
        client.MaxQueueLen = 0;
        var first = new LOGIN();
        // Not awaited here, so that the call is still in flight when the second one arrives and
        // when Disconnect runs.
        var inFlight = client.Call(first, CallOptions.Default, default);
        var second = new LOGIN();
        await client.Call(second, CallOptions.Default, default);
        var busy = Assert.IsType<RpcClientError>(second.GetError());
        Assert.Equal((ClientErrors.Busy, "Too many requests in queue: 1"), (busy.Error, busy.Text));

        client.Disconnect();
        await inFlight;
        Assert.Equal("Disconnected", Assert.IsType<RpcClientError>(first.GetError()).Text);
        // The answer arrives after the call has ended; it must not replace the error already set
        // on the rpc.
        release.SetResult(Bytes(HttpStatusCode.OK, LoginAnswer(EnumLoginStatus.Success)));
        Assert.Equal("Disconnected", Assert.IsType<RpcClientError>(first.GetError()).Text);
    }
}
