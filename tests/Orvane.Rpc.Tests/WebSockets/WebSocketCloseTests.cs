using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace Orvane.Rpc.Tests.WebSockets;

public sealed class WebSocketCloseTests
{
    private const string AcceptSuffix = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    // Takes one socket's opening and agrees to it, then drops the connection without a word, as a server that dies
    // does: the client still holds the socket open until it next reads.
    private static async Task AgreeThenVanish(TcpListener listener)
    {
        using var peer = await listener.AcceptTcpClientAsync();
        var stream = peer.GetStream();
        var request = new StringBuilder();
        var buffer = new byte[4096];
        while (!request.ToString().Contains("\r\n\r\n"))
            request.Append(Encoding.ASCII.GetString(buffer, 0, await stream.ReadAsync(buffer)));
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
        peer.Client.LingerState = new LingerOption(true, 0);
    }

    [Fact]
    public async Task A_goodbye_to_a_peer_gone_already_leaves_no_failure_behind()
    {
        var unobserved = new List<Exception>();
        void Note(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            lock (unobserved)
                unobserved.AddRange(e.Exception.InnerExceptions.Where(x => x is WebSocketException));
        }
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        TaskScheduler.UnobservedTaskException += Note;
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            var server = AgreeThenVanish(listener);
            var client = new RpcWebSocketClient(
                [],
                $"http://127.0.0.1:{port}/rpc",
                Orvane.Schema.AutogenBundle.createById,
                null
            );
            // Closed from its own opening handler, the socket is between reads and says goodbye to a peer that has
            // reset the connection meanwhile.
            client.OnConnected += () =>
            {
                server.Wait(TimeSpan.FromSeconds(10));
                Thread.Sleep(100);
                client.Disconnect();
            };

            await client.TryConnect(new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
            await server;
            await Task.Delay(200);
            for (var i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }

            lock (unobserved)
                Assert.Empty(unobserved);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= Note;
            listener.Stop();
        }
    }
}
