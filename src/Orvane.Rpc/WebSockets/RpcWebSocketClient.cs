/*
 * Runs RPCs one at a time over a single socket that is opened on demand. OneRequest takes the
 * _one_at_a_time slot, records the request in _reqs and as the current id, connects if needed,
 * encodes, sends, and waits on the request's completion. BinaryMessage runs from the socket's
 * events: it raises event records, or lets Response decode the answer into the waiting RPC and
 * complete it. Responses are matched by the current id held here, not by one read from the frame,
 * so the matching rests on the slot being held until the request ends. Failures are mostly written
 * to the RPC by CancelWithError, which also ends the wait.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>
/// Carries RPCs over one WebSocket: connects on the first call and after a loss, sends each request envelope as one
/// binary message and takes the next response frame as the answer to the one request in flight; server events
/// arrive as records of their own.
/// </summary>
public sealed class RpcWebSocketClient : RpcQueuedClient
{
    private const string Prefix = "[RpcWebSocketClient] ";

    private readonly ILogWriter _logger;
    private readonly IReadOnlyList<KeyValuePair<string, string>> _headers;
    private readonly MetaFactory _struct_factory;
    /// <summary>
    /// Lets one connection attempt run at a time; a caller that waited finds the socket open in
    /// Connect and returns at once.
    /// </summary>
    private readonly SimpleSemaphore _connect_sem = new(1);
    private readonly ConcurrentDictionary<int, Request> _reqs = new();
    private readonly SimpleSemaphore _one_at_a_time = new(1);
    /// <summary>
    /// Writer and reader are reused from message to message. The request slot keeps two calls from
    /// encoding into the writer at once.
    /// </summary>
    private readonly MsgPackDataWriter _writer = new(MsgPackFormat.AssocKeys, 1024);
    private readonly MsgPackDataReader _reader = new(ReadOnlyMemory<byte>.Empty, MsgPackFormat.AssocKeys);
    /// <summary>
    /// Set only during a connection attempt; the socket's open and close events settle it, and
    /// Connect waits on it.
    /// </summary>
    private TaskCompletionSource<bool>? _connect_tcs;
    private WebSocketConnection? _ws;
    private string _uri;
    private int _ids_seq;
    /// <summary>
    /// The id of the request holding the slot, or 0 for none; ids are incremented before use, so
    /// the first is 1.
    /// </summary>
    private int _current_rpc_seq_id;

    public bool verbose_debug_log;

    public RpcWebSocketClient(
        IReadOnlyList<KeyValuePair<string, string>> headers,
        string uri,
        MetaFactory struct_factory,
        ILogWriter? logger
    )
    {
        _logger = logger ?? Log.LogWriter;
        _headers = headers;
        _struct_factory = struct_factory;
        _logger.Debug(Prefix + string.Format("{0}", uri));
        _uri = uri;
    }

    public event Action<IMetaStruct>? OnEvent;

    public event Action? OnConnected;

    public event Action? OnDisconnected;

    public bool IsConnecting { get; set; }

    public bool IsConnected => _ws?.IsOpen == true;

    /// <summary>
    /// A new address is used by the next connection attempt; a socket already open stays on the old
    /// one until it closes.
    /// </summary>
    public string Uri
    {
        set => _uri = value;
    }

    /// <summary>
    /// Counts the request that holds the slot, not the calls still waiting for it, since a request
    /// enters _reqs only after taking the slot.
    /// </summary>
    protected override int QueuedCount => _reqs.Count;

    public override void Disconnect() =>
        DisconnectWithError(new RpcClientError(ClientErrors.Cancelled, "Disconnected"));

    /// <summary>
    /// Ends the registered request with the error before closing the socket, because closing alone
    /// does not complete it. Calls still waiting for the slot are not touched and may connect
    /// again. An exception on the way, such as one from an OnDisconnected handler, is logged and
    /// not passed on.
    /// </summary>
    public void DisconnectWithError(IRpcError err)
    {
        try
        {
            ClearAllWithError(err);
            CloseWebSocket();
        }
        catch (Exception error)
        {
            _logger.Warn(Prefix + "disconnect exception: " + error);
        }
    }

    /// <summary>
    /// Does nothing when there is no socket, so repeated calls are harmless to callers. Requests
    /// are left as they are; ending them is up to the caller.
    /// </summary>
    public void CloseWebSocket()
    {
        var ws = _ws;
        if (ws == null)
            return;
        // An attempt that fails was never announced as connected, so its close is not announced as
        // a disconnect.
        if (!IsConnecting)
            OnDisconnected?.Invoke();
        // Handlers come off before Close, so that a close event from this socket cannot re-enter
        // SocketClosed.
        Unsubscribe(ws);
        if (ws.IsOpen)
            _logger.Debug(Prefix + "Close");
        ws.Close();
        _ws = null;
    }

    public async Task<ConnectResult> TryConnect(CancellationToken ct)
    {
        // Stands outside the try: a wait that is cancelled has not taken the semaphore and must
        // not release it.
        await _connect_sem.WaitAsync(ct);
        try
        {
            return await Connect(ct);
        }
        finally
        {
            // Has no effect if an event already settled the attempt. The attempt's state is
            // cleared before the release, or the next attempt could have its own state wiped.
            _connect_tcs?.TrySetResult(IsConnected);
            _connect_tcs = null;
            IsConnecting = false;
            _connect_sem.Release();
        }
    }

    private async Task<ConnectResult> Connect(CancellationToken ct)
    {
        if (IsConnected)
            return ConnectResult.Success;
        IsConnecting = true;
        var ws = new WebSocketConnection(SocketUri(_uri), _headers);
        _ws = ws;
        var opened = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _connect_tcs = opened;
        // Handlers and _connect_tcs are in place before the opening starts, so an early open or
        // close event is not missed.
        Subscribe(ws);
        // Not awaited: the open event reports success, OpenSocket reports failure, and the wait
        // below ends on cancellation.
        _ = OpenSocket(ws, opened, ct);
        bool result;
        try
        {
            result = await opened.Task.WaitAsync(ct);
        }
        catch (OperationCanceledException)
        {
            _logger.Warn(Prefix + "Open cancelled/timeout");
            CloseWebSocket();
            return ConnectResult.Cancelled;
        }
        // The socket may have closed between the open event and this continuation, so the result
        // alone is not enough.
        if (result && IsConnected)
            return ConnectResult.Success;
        _logger.Warn(Prefix + "Open failed/closed before connect");
        CloseWebSocket();
        return ConnectResult.Error;
    }

    /// <summary>
    /// Catches its own exceptions because nobody awaits it. Cancellation needs no report here, as
    /// Connect waits with the same token. A normal return settles nothing; that is left to
    /// SocketOpened.
    /// </summary>
    private async Task OpenSocket(WebSocketConnection ws, TaskCompletionSource<bool> opened, CancellationToken ct)
    {
        try
        {
            await ws.Open(ct);
        }
        catch (OperationCanceledException) { }
        catch (Exception error)
        {
            _logger.Warn(Prefix + "Open exception: " + error.Message);
            opened.TrySetResult(false);
        }
    }

    // The socket takes ws and wss; a gateway named by its http address gets the matching scheme.
    private static Uri SocketUri(string uri)
    {
        // Only the scheme is replaced, so host, port and path stay: https becomes wss, while ws
        // and wss pass unchanged.
        var builder = new UriBuilder(uri);
        builder.Scheme = builder.Scheme switch
        {
            "http" => "ws",
            "https" => "wss",
            _ => builder.Scheme,
        };
        return builder.Uri;
    }

    /// <summary>
    /// Returns timings whether or not the call succeeded; errors such as a time-out or failed
    /// connect are found on the RPC. A response that fails to decode is different: its exception
    /// leaves this method.
    /// </summary>
    protected override async Task<RequestStats> OneRequest(IRpc rpc, CallOptions options, CancellationToken ct)
    {
        var stopwatch = Stopwatch.StartNew();
        // Stays zero when the call ends before sending or by cancellation, so only total_time then
        // tells how long it took.
        var callTime = TimeSpan.Zero;
        // One budget covers the wait for the slot, connecting, sending and the answer, because
        // each of them gets this token or one linked to it.
        using var total = ct.WithTimeout(options.TotalTimeout);
        try
        {
            await _one_at_a_time.WaitAsync(total.Token);
        }
        catch (OperationCanceledException)
        {
            // The slot was not taken, so this path returns before the try whose finally releases
            // it.
            rpc.SetError(CancelledError(ct));
            return Finish(callTime, stopwatch);
        }
        var request = new Request(Interlocked.Increment(ref _ids_seq), rpc);
        Volatile.Write(ref _current_rpc_seq_id, request.id);
        _reqs[request.id] = request;
        try
        {
            _logger.Debug(Prefix + string.Format("Call {0} {1}", request.id, rpc.Name()));
            if (!IsConnected && !await ConnectFor(request, options, total.Token, ct))
                return Finish(callTime, stopwatch);
            if (!Encode(request, options))
                return Finish(callTime, stopwatch);
            var bytes = _writer.ToArray();
            if (verbose_debug_log)
                _logger.Debug(
                    Prefix
                        + string.Format(
                            "sending {0} ({1} seq, {2} queue) ({3} bytes)",
                            rpc.Name(),
                            request.id,
                            _reqs.Count,
                            bytes.Length
                        )
                );
            var sentAt = stopwatch.Elapsed;
            // Set before sending, because the answer can arrive before Send returns and Response
            // accepts only a request marked Sent.
            request.status = RequestStatus.Sent;
            await Send(bytes, total.Token);
            // Also ends when the request is cancelled by CancelWithError, for example after a
            // failed Send; the RPC then carries the error.
            await request.completion.Task.WaitAsync(total.Token);
            callTime = stopwatch.Elapsed - sentAt;
            return Finish(callTime, stopwatch);
        }
        catch (OperationCanceledException) when (total.Token.IsCancellationRequested)
        {
            CancelWithError(request, CancelledError(ct));
            // A late answer must not be taken for the next request's: after a time-out the socket is dropped.
            if (!ct.IsCancellationRequested)
                CloseWebSocket();
            return Finish(callTime, stopwatch);
        }
        finally
        {
            _reqs.TryRemove(request.id, out _);
            // Resets the id only if it is still this request's. This comes before the release, so
            // the next request starts with no trace of this one.
            Interlocked.CompareExchange(ref _current_rpc_seq_id, 0, request.id);
            _one_at_a_time.Release();
        }
    }

    private async Task<bool> ConnectFor(
        Request request,
        CallOptions options,
        CancellationToken total,
        CancellationToken ct
    )
    {
        // The attempt ends at whichever comes first, the connect limit or what is left of the
        // total. With 5 seconds to connect but 2 left in total, it stops after 2 and is still
        // reported as a connect time-out; only the caller's own cancellation reads differently.
        using var connectTimeout = new CancellationTokenSource(options.ConnectTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(total, connectTimeout.Token);
        ConnectResult result;
        try
        {
            result = await TryConnect(linked.Token);
        }
        catch (OperationCanceledException)
        {
            result = ConnectResult.Cancelled;
        }
        switch (result)
        {
            case ConnectResult.Success:
                return true;
            case ConnectResult.Cancelled:
                CancelWithError(
                    request,
                    ct.IsCancellationRequested
                        ? new RpcClientError(ClientErrors.Cancelled, "Connect cancelled")
                        : new RpcClientError(ClientErrors.ConnectTimeout, "Connect timeout")
                );
                return false;
            default:
                CancelWithError(request, new RpcClientError(ClientErrors.Exception, "Websocket connect failure"));
                return false;
        }
    }

    private bool Encode(Request request, CallOptions options)
    {
        // Drops the previous request's bytes, which would otherwise precede this one in the same
        // message.
        _writer.Reset();
        if (MetaExtensions.EncodeRequest(request.rpc, _writer, options.MetaOpts, _logger))
            return true;
        // Nothing has been sent yet, so only the request fails and the socket stays open.
        CancelWithError(request, new RpcClientError(ClientErrors.Exception, "Encoding error"));
        return false;
    }

    private async Task Send(byte[] bytes, CancellationToken total)
    {
        try
        {
            // A socket lost since the connection check throws here and is handled below like any
            // other failed send.
            await (_ws ?? throw new InvalidOperationException("The socket is closed")).Send(bytes, total);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            // Completes the request with the error, so the wait that follows in OneRequest returns
            // at once. Cancellation is let through to OneRequest, which tells a time-out from the
            // caller's cancel.
            DisconnectWithError(new RpcClientError(ClientErrors.Exception, error.Message));
        }
    }

    private RequestStats Finish(TimeSpan callTime, Stopwatch stopwatch) =>
        new()
        {
            gateway_uri = System.Uri.TryCreate(_uri, UriKind.Absolute, out var uri) ? uri.AbsoluteUri : null,
            call_time = callTime,
            total_time = stopwatch.Elapsed,
            response_message = "",
        };

    /// <summary>
    /// Looks at the caller's token, not the total one: if the caller has not cancelled, the time
    /// budget must have run out.
    /// </summary>
    private static RpcClientError CancelledError(CancellationToken ct) =>
        new(ClientErrors.Cancelled, ct.IsCancellationRequested ? "Canceled" : "Call timeout");

    private void CancelWithError(Request request, IRpcError error)
    {
        request.status = RequestStatus.Cancelled;
        // The error is written before the completion is set, so that whoever wakes finds it on the
        // RPC.
        request.rpc.SetError(error);
        request.completion.TrySetResult();
        _reqs.TryRemove(request.id, out _);
    }

    protected override void ClearAllWithError(IRpcError error)
    {
        // CancelWithError removes each entry, which ends the loop; Values is a snapshot, so
        // removing while iterating is allowed. The outer loop catches a request added meanwhile.
        while (!_reqs.IsEmpty)
            foreach (var request in _reqs.Values)
                CancelWithError(request, error);
    }

    private void Subscribe(WebSocketConnection ws)
    {
        ws.OnOpen += SocketOpened;
        ws.OnBinary += BinaryMessage;
        ws.OnText += TextMessage;
        ws.OnClose += SocketClosed;
    }

    private void Unsubscribe(WebSocketConnection ws)
    {
        ws.OnOpen -= SocketOpened;
        ws.OnBinary -= BinaryMessage;
        ws.OnText -= TextMessage;
        ws.OnClose -= SocketClosed;
    }

    private void SocketOpened()
    {
        if (verbose_debug_log)
            _logger.Debug(Prefix + "OnOpen");
        _connect_tcs?.TrySetResult(true);
        OnConnected?.Invoke();
    }

    private void SocketClosed(int code, string? text)
    {
        if (verbose_debug_log)
            _logger.Debug(Prefix + string.Format("OnClose: {0} {1}", code, text));
        // Fails an attempt still waiting to open, so Connect returns Error without waiting for its
        // time-out; otherwise it changes nothing.
        _connect_tcs?.TrySetResult(false);
        CloseWebSocket();
        // A request in flight is not ended by the close: it ends at its own time-out as cancelled, which no policy
        // sends again, since the server may have carried it out before the socket went.
    }

    private void TextMessage(string? text)
    {
        if (verbose_debug_log)
            _logger.Debug(Prefix + string.Format("OnMessageStr: {0}", text ?? "null"));
    }

    private void BinaryMessage(byte[]? data)
    {
        if (data == null)
        {
            _logger.Warn(Prefix + "NULL data");
            return;
        }
        if (verbose_debug_log)
            _logger.Debug(Prefix + string.Format("OnMessage: {0}", data.Length));
        // The header is read first and leaves the reader at the body, which the decoders below
        // take from the same reader.
        var header = MetaExtensions.DecodeHeader(_reader, data, out var type);
        if (header != MetaError.NONE)
        {
            _logger.Warn(Prefix + string.Format("Header decode error: {0}", header));
            return;
        }
        switch (type)
        {
            case 1:
                if (
                    MetaExtensions.DecodeStruct(_reader, _logger, _struct_factory, MetaSyncOpts.NONE, Prefix) is
                    { } record
                )
                    OnEvent?.Invoke(record);
                return;
            case 0:
                Response();
                return;
            default:
                _logger.Warn(Prefix + "Unknown packet type: " + type);
                return;
        }
    }

    private void Response()
    {
        // Once a request has finished the id is 0, which no request holds, so a stray response is
        // logged and dropped.
        var id = Volatile.Read(ref _current_rpc_seq_id);
        if (!_reqs.TryGetValue(id, out var request))
        {
            _logger.Warn(string.Format("[WebSocketClient] Unexpected RPC response (seq id: {0})", id));
            return;
        }
        // Refuses a response that comes before sending, after cancellation, or as a second answer
        // to a request already done.
        if (request.status != RequestStatus.Sent)
        {
            _logger.Warn(
                string.Format("[WebSocketClient] Unexpected RPC status (seq id: {0}, {1})", id, request.status)
            );
            return;
        }
        try
        {
            MetaExtensions.DecodeResponse(request.rpc, _reader, _struct_factory, MetaSyncOpts.NONE, _logger);
            request.status = RequestStatus.Done;
            request.completion.TrySetResult();
        }
        catch (Exception error)
        {
            _logger.Warn(Prefix + string.Format("RPC decode failed (seq id: {0})", id));
            request.status = RequestStatus.Done;
            // Passes the decoding exception to the wait in OneRequest, which rethrows it to its
            // caller.
            request.completion.TrySetException(error);
        }
    }

    /// <summary>How a connection attempt ended.</summary>
    public enum ConnectResult
    {
        Success = 0,
        Cancelled = 1,
        Error = 2,
    }

    /// <summary>How far a request has got.</summary>
    public enum RequestStatus
    {
        Init = 0,
        Sent = 1,
        Done = 2,
        Cancelled = 3,
    }

    private sealed class Request(int id, IRpc rpc)
    {
        public readonly int id = id;
        public readonly IRpc rpc = rpc;
        public volatile RequestStatus status = RequestStatus.Init;
        /// <summary>
        /// Continuations run asynchronously, so the rest of OneRequest does not execute inside the
        /// socket's message handler. Answer and cancellation may race; with the TrySet calls the
        /// first one wins.
        /// </summary>
        public readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
