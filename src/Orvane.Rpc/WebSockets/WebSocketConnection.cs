using System.Net.WebSockets;

namespace Orvane.Rpc;

/// <summary>
/// One socket of the platform's WebSocket client, reporting open, binary and text messages and close through
/// callbacks from its own receive loop.
/// </summary>
internal sealed class WebSocketConnection(Uri uri, IReadOnlyList<KeyValuePair<string, string>> headers) : IDisposable
{
    private const int MaxMessageBytes = 8 * 1024 * 1024;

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
    /// messages (from a handler of its own) says goodbye to its peer first.
    /// </summary>
    public void Close()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        if (_socket.State == WebSocketState.Open)
            _ = SayGoodbye();
        else
            _socket.Dispose();
    }

    public void Dispose() => Close();

    // A peer gone already fails the goodbye: no failure of the game's, which has let the socket go, and nothing any
    // caller waits for; left unread it would surface once collected, as an unobserved failure of the game.
    private async Task SayGoodbye()
    {
        try
        {
            await _socket
                .CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None)
                .ConfigureAwait(false);
        }
        catch (Exception error)
            when (error is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException)
        { }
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
        catch (Exception error)
            when (error is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            if (!_stop.IsCancellationRequested)
                OnClose?.Invoke(-1, error.Message);
        }
    }
}
