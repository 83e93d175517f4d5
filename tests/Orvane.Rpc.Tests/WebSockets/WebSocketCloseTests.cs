using System.Net.Sockets;
using System.Net.WebSockets;

namespace Orvane.Rpc.Tests.WebSockets;

public sealed class WebSocketCloseTests
{
    // Agrees to the opening, then drops the connection without a word, as a server that dies does: the client still
    // holds the socket open until it next reads.
    private static async Task AgreeThenVanish(AgreeingPeer listener)
    {
        using var peer = await listener.Agree();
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
        using var listener = new AgreeingPeer();
        TaskScheduler.UnobservedTaskException += Note;
        try
        {
            var server = AgreeThenVanish(listener);
            var client = new RpcWebSocketClient([], listener.Gateway, Orvane.Schema.AutogenBundle.createById, null);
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
        }
    }

    [Fact]
    public async Task A_goodbye_to_a_peer_that_stopped_reading_ends_within_its_patience_and_the_stuck_send_with_it()
    {
        using var listener = new AgreeingPeer();
        var agreed = listener.Agree();
        var socket = new WebSocketConnection(listener.SocketUri, []);
        await socket.Open(new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
        // The peer is frozen: it holds the connection and reads nothing, so a large send fills the buffers and waits.
        using var frozen = await agreed;
        var send = socket.Send(new byte[64 * 1024 * 1024], CancellationToken.None);
        await Task.Delay(300);
        Assert.False(send.IsCompleted);

        socket.Close();

        var bound = WebSocketConnection.GoodbyePatience + TimeSpan.FromSeconds(3);
        Assert.Same(socket.Goodbye, await Task.WhenAny(socket.Goodbye, Task.Delay(bound)));
        Assert.Same(send, await Task.WhenAny(send, Task.Delay(TimeSpan.FromSeconds(3))));
        // Read here, as the socket's owner reads it: left unread, its failure would surface once collected.
        await Assert.ThrowsAnyAsync<Exception>(() => send);
        Assert.False(socket.IsOpen);
    }

    [Fact]
    public async Task A_message_its_handler_fails_on_ends_the_socket_and_tells_its_owner()
    {
        using var listener = new AgreeingPeer();
        var agreed = listener.Agree();
        var socket = new WebSocketConnection(listener.SocketUri, []);
        var closed = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        socket.OnBinary += _ => throw new InvalidOperationException("a record the game cannot take");
        // The owner lets the socket go before the test is told, so that the goodbye the test waits for is the one
        // the close started.
        socket.OnClose += (code, _) =>
        {
            socket.Close();
            closed.TrySetResult(code);
        };
        await socket.Open(new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
        using var peer = await agreed;

        await peer.GetStream().WriteAsync(AgreeingPeer.BinaryFrame([1, 2, 3]));

        Assert.Same(closed.Task, await Task.WhenAny(closed.Task, Task.Delay(TimeSpan.FromSeconds(5))));
        Assert.Equal(-1, await closed.Task);
        await socket.Goodbye.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(socket.IsOpen);
    }

    [Fact]
    public async Task A_call_whose_socket_the_server_drops_ends_at_its_time_out_as_cancelled_and_is_not_sent_again()
    {
        using var listener = new AgreeingPeer();
        async Task TakeTheCallThenDrop()
        {
            using var peer = await listener.Agree();
            // The request's first bytes are enough to know it was sent.
            using var patience = new CancellationTokenSource(AgreeingPeer.Patience);
            await peer.GetStream().ReadExactlyAsync(new byte[2], patience.Token);
            peer.Client.LingerState = new LingerOption(true, 0);
        }
        var server = TakeTheCallThenDrop();
        var client = new RpcWebSocketClient([], listener.Gateway, Orvane.Schema.AutogenBundle.createById, null);
        var call = new Orvane.Schema.GameService.CHECK_CLIENT_VERSION();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // The connect's own limit is far past the call's, so that a slow connect on a busy machine still ends as the
        // call's time-out rather than as a connect that failed.
        await client.Call(
            call,
            CallOptions.Default with
            {
                TotalTimeout = TimeSpan.FromSeconds(3),
                ConnectTimeout = TimeSpan.FromSeconds(30),
            },
            default
        );

        await server;
        Assert.True(clock.Elapsed >= TimeSpan.FromSeconds(2.5), $"the call ended after {clock.Elapsed}");
        var error = (RpcClientError)call.GetError()!;
        Assert.Equal((ClientErrors.Cancelled, "Call timeout"), (error.Error, error.Text));
        Assert.False(client.IsConnected);
    }
}
