using System.Net.WebSockets;

namespace Orvane.Rpc;

/// <summary>
/// One socket of the platform's WebSocket client, reporting open, binary and text messages and close through
/// callbacks from its own receive loop.
/// </summary>
internal sealed class WebSocketConnection(Uri uri, IReadOnlyList<KeyValuePair<string, string>> headers) : IDisposable
{
    private const int MaxMessageBytes = 8 * 1024 * 1024;

    // How long a goodbye may take: a peer that stopped reading would hold it, and the socket with it, for good.
    internal static readonly TimeSpan GoodbyePatience = TimeSpan.FromSeconds(2);

    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _sending = new(1, 1);

    public event Action? OnOpen;

    public event Action<byte[]>? OnBinary;

    public event Action<string?>? OnText;

    public event Action<int, string?>? OnClose;

    public bool IsOpen => _socket.State == WebSocketState.Open;

    public async Task Open(CancellationToken ct)
    {
        foreach (var (name, value) in headers)
            _socket.Options.SetRequestHeader(name, value);
        await _socket.ConnectAsync(uri, ct);
        OnOpen?.Invoke();
        _ = ReceiveLoop();
    }

    public async Task Send(byte[] bytes, CancellationToken ct)
    {
        await _sending.WaitAsync(ct);
        try
        {
            await _socket.SendAsync(bytes, WebSocketMessageType.Binary, true, ct);
        }
        finally
        {
            _sending.Release();
        }
    }

    /// <summary>
    /// Lets the socket go. A receive under way is aborted by the stop, and the socket with it; a socket closed between
    /// messages (from a handler of its own) says goodbye to its peer first, for at most <see cref="GoodbyePatience"/>,
    /// after which the socket is aborted, and a send under way with it.
    /// </summary>
    public void Close()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        if (_socket.State == WebSocketState.Open)
            Goodbye = SayGoodbye();
        else
            _socket.Dispose();
    }

    public void Dispose() => Close();

    /// <summary>The goodbye under way, for a caller that wants to know when the socket is let go.</summary>
    internal Task Goodbye { get; private set; } = Task.CompletedTask;

    // A peer gone already fails the goodbye, and one that stopped reading outlasts its patience: neither is a failure
    // of the game's, which has let the socket go, and nothing any caller waits for; left unread it would surface once
    // collected, as an unobserved failure of the game.
    private async Task SayGoodbye()
    {
        using var patience = new CancellationTokenSource(GoodbyePatience);
        try
        {
            await _socket
                .CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", patience.Token)
                .WaitAsync(patience.Token)
                .ConfigureAwait(false);
        }
        catch (Exception error)
            when (error is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException
                || error is InvalidOperationException
            ) { }
        finally
        {
            _socket.Dispose();
        }
    }

    private async Task ReceiveLoop()
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var part = await _socket.ReceiveAsync(buffer, _stop.Token);
                if (part.MessageType == WebSocketMessageType.Close)
                {
                    OnClose?.Invoke((int)(part.CloseStatus ?? 0), part.CloseStatusDescription);
                    return;
                }
                message.Write(buffer, 0, part.Count);
                if (message.Length > MaxMessageBytes)
                    throw new WebSocketException("message too long");
                if (!part.EndOfMessage)
                    continue;
                var bytes = message.ToArray();
                message.SetLength(0);
                if (part.MessageType == WebSocketMessageType.Binary)
                    OnBinary?.Invoke(bytes);
                else
                    OnText?.Invoke(System.Text.Encoding.UTF8.GetString(bytes));
            }
        }
        // Whatever ends the loop, a broken connection, a stream error underneath or a handler's own failure, ends the
        // socket for its owner, who is told once: a loop that died unheard would leave the socket looking open while
        // nothing reads it, and each request sent on it waiting out its time-out.
        catch (Exception error)
        {
            if (!_stop.IsCancellationRequested)
                OnClose?.Invoke(-1, error.Message);
        }
    }
}
