/*
 * Sends a running dev server real loopback HTTP and WebSocket traffic that it must turn down for
 * its headers or its size, then checks by status code, close code and store that nothing came of
 * it. Each test starts a ServerFixture of its own, in which the first registration becomes player
 * 1. Register supplies the body and Post puts the headers around it. In the HTTP test the refused
 * requests have to go first, because the accepted one fills the very id that they must leave
 * empty.
 */
using System.Net;
using System.Net.WebSockets;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

/// <summary>
/// What a web page open in a browser on the same machine can send: fetches and no-cors posts from a page on another
/// loopback address, a WebSocket it opens, and requests through a host name rebound to loopback. It gets nothing.
/// </summary>
[Collection("dev server")]
public class ForeignPageTests
{
    private const string Page = "http://127.0.0.2:8000";

    /// <summary>
    /// A complete registration, which the socket test sends unchanged and gets player 1 for. With
    /// this same body in each post of the origin test, the headers are what tells a refused one
    /// from an accepted one.
    /// </summary>
    private static byte[] Register()
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys, 64);
        MetaExtensions.EncodeRequest(new REGISTER_PLAYER(), writer, MetaSyncOpts.NONE);
        return writer.ToArray();
    }

    /// <summary>
    /// A null origin leaves the header out, while the string "null" is sent as it stands, which is
    /// what browsers send for a page with an opaque origin. With no type given the post has no
    /// Content-Type at all, because ByteArrayContent sets none.
    /// </summary>
    private static HttpRequestMessage Post(ServerFixture f, string? origin, bool gameHeader, string? type = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Gateway)
        {
            Content = new ByteArrayContent(Register()),
        };
        if (type is not null)
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        if (origin is not null)
            request.Headers.Add("Origin", origin);
        if (gameHeader)
            request.Headers.Add("Kesto-Client-Version", "15.0.0");
        return request;
    }

    [Fact]
    public async Task A_page_of_another_origin_or_host_gets_no_answer_and_registers_no_player()
    {
        await using var f = await ServerFixture.StartAsync();
        using var http = new HttpClient();
        // The connection still goes to the loopback address in the URI; the Host header alone
        // names another site. The port is kept right so that the name is the one thing wrong.
        var rebound = new HttpRequestMessage(HttpMethod.Get, f.Server.Address + AnalyticsIngest.Path);
        rebound.Headers.Host = "evil.example:" + new Uri(f.Server.Address).Port;
        var otherPort = Post(f, null, gameHeader: true);
        otherPort.Headers.Host = "127.0.0.1:1";
        // No Origin is sent here, so Sec-Fetch-Site is the one sign of a foreign page.
        var crossSite = Post(f, null, gameHeader: true);
        crossSite.Headers.Add("Sec-Fetch-Site", "cross-site");
        // Each case needs a message of its own, since HttpClient refuses to send one twice. The
        // post without an origin expects 400 and not 403: no header in it points to a foreign
        // page, but it lacks the game's version header.
        var cases = new (string Name, HttpRequestMessage Request, HttpStatusCode Status)[]
        {
            ("a fetch of another loopback page", Post(f, Page, gameHeader: true), HttpStatusCode.Forbidden),
            ("a no-cors post", Post(f, Page, gameHeader: false, "text/plain"), HttpStatusCode.Forbidden),
            ("a sandboxed page", Post(f, "null", gameHeader: true), HttpStatusCode.Forbidden),
            ("a no-cors post that names no origin", Post(f, null, false, "text/plain"), HttpStatusCode.BadRequest),
            ("a cross-site fetch", crossSite, HttpStatusCode.Forbidden),
            ("a rebound host name", rebound, HttpStatusCode.Forbidden),
            ("another port in the host", otherPort, HttpStatusCode.Forbidden),
        };
        foreach (var (name, request, status) in cases)
        {
            using var answer = await http.SendAsync(request);
            Assert.True(status == answer.StatusCode, name + " got " + answer.StatusCode);
            // A substring match: a refusal whose body held a word like "text" would fail here too.
            Assert.DoesNotContain("ext", await answer.Content.ReadAsStringAsync());
        }
        Assert.Null(f.Server.Store.Find(1));

        // The game's own requests, and a page of the server itself, are answered.
        using var own = await http.SendAsync(Post(f, f.Server.Address, gameHeader: true));
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        var byName = new HttpRequestMessage(HttpMethod.Get, f.Server.Address + "/country2");
        byName.Headers.Host = "localhost:" + new Uri(f.Server.Address).Port;
        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(byName)).StatusCode);
        // Shows that a registration does land at id 1, so the null found after the refusals meant
        // something.
        Assert.NotNull(f.Server.Store.Find(1));
    }

    [Fact]
    public async Task A_page_cannot_open_the_socket_and_the_game_still_can()
    {
        await using var f = await ServerFixture.StartAsync();
        var socketAddress = new Uri(f.Server.Gateway.Replace("http://", "ws://"));
        using (var page = new ClientWebSocket())
        {
            // Browsers add this header to the handshake themselves, while ClientWebSocket sends it
            // only when told to, as the game's connection below does not. The refusal is an HTTP
            // status in place of 101, which ClientWebSocket throws as an exception with the status
            // in its message.
            page.Options.SetRequestHeader("Origin", Page);
            var refused = await Assert.ThrowsAsync<WebSocketException>(() =>
                page.ConnectAsync(socketAddress, CancellationToken.None)
            );
            Assert.Contains("403", refused.Message);
        }
        using var game = new ClientWebSocket();
        await game.ConnectAsync(socketAddress, CancellationToken.None);
        await game.SendAsync(Register(), WebSocketMessageType.Binary, true, CancellationToken.None);
        var buffer = new byte[4096];
        // Waiting for the answer ensures that the registration has been handled before the store
        // is read.
        var answer = await game.ReceiveAsync(buffer, CancellationToken.None);
        Assert.Equal(WebSocketMessageType.Binary, answer.MessageType);
        Assert.NotNull(f.Server.Store.Find(1));
    }

    [Fact]
    public async Task A_body_past_the_cap_is_refused_before_it_is_read_whole()
    {
        await using var f = await ServerFixture.StartAsync();
        using var http = new HttpClient();
        // One byte past the cap, the smallest size that must be refused.
        var large = new byte[DevServerHost.MaxBody + 1];
        foreach (var announced in new[] { true, false })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Gateway);
            // Without a length the body arrives in chunks and is counted as it comes.
            request.Content = announced
                ? new ByteArrayContent(large)
                : new StreamContent(new NoLength(new MemoryStream(large)));
            request.Headers.Add("Kesto-Client-Version", "15.0.0");
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        }
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(f.Server.Gateway.Replace("http://", "ws://")), CancellationToken.None);
        await socket.SendAsync(large, WebSocketMessageType.Binary, true, CancellationToken.None);
        // The oversize message gets no answer: the next thing to arrive is the close frame, and
        // its status can be read from the socket afterwards.
        var closed = await socket.ReceiveAsync(new byte[256], CancellationToken.None);
        Assert.Equal(WebSocketMessageType.Close, closed.MessageType);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
        Assert.Equal(0, f.Server.RequestsOf(2));
    }

    // A stream that does not tell its length, so that the body goes chunked.
    private sealed class NoLength(Stream inner) : Stream
    {
        public override bool CanRead => true;
        /// <summary>
        /// StreamContent asks a stream for its length only if it can seek. With false the length
        /// stays unknown and HttpClient sends chunks without a Content-Length; with true it would
        /// run into the throwing Length.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
