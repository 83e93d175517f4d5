using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Orvane.Rpc.Tests.WebSockets;

/// <summary>
/// A peer on loopback that takes one socket's opening and agrees to it, then does only what its test asks: as a
/// server that dies, freezes or sends what it likes would.
/// </summary>
internal sealed class AgreeingPeer : IDisposable
{
    private const string AcceptSuffix = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public AgreeingPeer() => _listener.Start();

    public string Gateway => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/rpc";

    public Uri SocketUri => new($"ws://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/rpc");

    /// <summary>How long the peer waits for a connection and its opening before it gives up, failing its test.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Accepts the next connection and answers its opening; the caller owns the connection. A client that never comes,
    /// or leaves before its opening is whole, fails the wait rather than holding its test for good.
    /// </summary>
    public async Task<TcpClient> Agree()
    {
        using var patience = new CancellationTokenSource(Patience);
        var peer = await _listener.AcceptTcpClientAsync(patience.Token);
        var stream = peer.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[4096];
        while (!request.ToString().Contains("\r\n\r\n"))
        {
            var read = await stream.ReadAsync(buffer, patience.Token);
            if (read == 0)
                throw new IOException("the client left before its opening was whole");
            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        var key = request
            .ToString()
            .Split("\r\n")
            .First(line => line.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..]
            .Trim();
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptSuffix)));
        await stream.WriteAsync(
            Encoding.ASCII.GetBytes(
                "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                    + $"Sec-WebSocket-Accept: {accept}\r\n\r\n"
            )
        );
        return peer;
    }

    /// <summary>One unmasked binary frame of a server's, as short as its length allows.</summary>
    public static byte[] BinaryFrame(byte[] payload)
    {
        if (payload.Length > 125)
            throw new ArgumentException("a test frame is short", nameof(payload));
        return [0x82, (byte)payload.Length, .. payload];
    }

    public void Dispose() => _listener.Stop();
}
