/*
 * Runs RPC calls over HTTP strictly one after another. OneRequest waits for its turn, registers
 * the call in _reqs, encodes it into the shared writer, posts it, decodes the body into the same
 * RPC object and passes the turn on. Simulated offline mode, a timeout, a cancellation and an
 * encoding failure end as an error set on the RPC, with stats still returned. The writer, the
 * reader and the id counter have no lock of their own, so code that touches them must hold the
 * turn.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>Sends RPCs one at a time as HTTP POSTs of their envelope and decodes the answers into the RPC objects.</summary>
public sealed partial class RpcHttpClient : RpcQueuedClient
{
    private const string Prefix = "[RpcHttpClient] ";
    public const string OfflineMessage = "No internet connection";

    private readonly ILogWriter _logger;
    private readonly IReadOnlyList<KeyValuePair<string, string>> _headers;
    private readonly MetaFactory? _struct_factory;
    /// <summary>
    /// An entry lives only while its call holds the turn: Register adds it after TakeTurn succeeds,
    /// and it is removed before the turn is released.
    /// </summary>
    private readonly ConcurrentDictionary<int, Request> _reqs = new();
    private readonly SimpleSemaphore _one_at_a_time = new(1);
    private readonly HttpClient _http;
    private readonly MsgPackDataWriter _writer = new(MsgPackFormat.AssocKeys, 1024);
    private readonly MsgPackDataReader _reader = new(ReadOnlyMemory<byte>.Empty, MsgPackFormat.AssocKeys);
    private int _ids_seq;
    private string _uri;

    public RpcHttpClient(
        IReadOnlyList<KeyValuePair<string, string>> headers,
        string uri,
        MetaFactory? struct_factory,
        ILogWriter? logger,
        HttpMessageHandler? handler = null
    )
    {
        _logger = logger ?? Log.LogWriter;
        _logger.Debug(Prefix + uri);
        _uri = uri;
        _headers = headers;
        _struct_factory = struct_factory;
        // HttpClient's own limit of 100 seconds is switched off, so the token from OneRequest
        // decides how long a call may take. A handler passed in is disposed along with the client.
        _http = new HttpClient(handler ?? NewHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public event Action? OnDisconnected;

    public bool debug_log_rpc = true;
    public bool debug_log_rpc_req_body;
    public bool debug_log_rpc_rsp_body;

    public string Uri
    {
        set => _uri = value;
    }

    protected override int QueuedCount => _reqs.Count;

    public override void Disconnect()
    {
        // The registered request gets its error before the event is raised.
        ClearAllWithError(new RpcClientError(ClientErrors.Cancelled, "Disconnected"));
        OnDisconnected?.Invoke();
    }

    private static SocketsHttpHandler NewHandler() =>
        new()
        {
            ConnectTimeout = Defaults.ConnectTimeout,
            AutomaticDecompression = DecompressionMethods.GZip,
            UseCookies = false,
            ConnectCallback = RequestTimings.Connect,
        };

    protected override async Task<RequestStats> OneRequest(IRpc rpc, CallOptions options, CancellationToken ct)
    {
        _logger.Debug(Prefix + "Call " + rpc.Name());
        var stopwatch = Stopwatch.StartNew();
        var callTime = TimeSpan.Zero;
        if (Platform.OfflineSimulated)
        {
            rpc.SetError(new RpcClientError(ClientErrors.NoResponse, OfflineMessage));
            return Finish(null, callTime, stopwatch);
        }
        // The time limit starts before the wait for the turn, so a call stuck behind a slow one
        // can time out without being sent.
        using var total = ct.WithTimeout(options.TotalTimeout);
        // On false the RPC already carries its error. The return sits outside the try block
        // because the finally would release a turn this call never got.
        if (!await TakeTurn(rpc, total.Token, ct))
            return Finish(null, callTime, stopwatch);
        var request = Register(rpc, options);
        try
        {
            if (!Encode(request))
                return Finish(request, callTime, stopwatch);
            // Separates the HTTP exchange from the waiting: with 2 s in the queue and 1 s on the
            // wire, call_time is about 1 s and total_time about 3 s. If Send throws, call_time
            // stays zero.
            var sentAt = stopwatch.Elapsed;
            await Orvane.Engine.LoopAnswer.Of(request.Send(_http, _headers, _uri, _writer.ToArray(), total.Token));
            callTime = stopwatch.Elapsed - sentAt;
            LogResponse(request);
            if (request.Succeeded && !request.Completed)
                DecodeAnswer(request);
            return Finish(request, callTime, stopwatch);
        }
        catch (OperationCanceledException) when (total.Token.IsCancellationRequested)
        {
            // Reached only when the caller's token or the time limit fired; other exceptions go on
            // to the caller, after the finally has passed on the turn.
            CancelWithError(request, CancelledError(ct));
            return Finish(request, callTime, stopwatch);
        }
        finally
        {
            // CancelWithError may have removed the entry already, in which case this does nothing.
            // The release has to come last, since the next call starts using the shared writer and
            // counter after it.
            _reqs.TryRemove(request.id, out _);
            _one_at_a_time.Release();
        }
    }

    private async Task<bool> TakeTurn(IRpc rpc, CancellationToken total, CancellationToken ct)
    {
        try
        {
            await _one_at_a_time.WaitAsync(total);
            return true;
        }
        catch (OperationCanceledException)
        {
            rpc.SetError(CancelledError(ct));
            return false;
        }
    }

    /// <summary>
    /// Tells the two causes apart by the caller's own token: if that is cancelled the text is
    /// "Canceled", even when the time limit has passed too; otherwise the limit must have fired.
    /// </summary>
    private static RpcClientError CancelledError(CancellationToken ct) =>
        new(ClientErrors.Cancelled, ct.IsCancellationRequested ? "Canceled" : "Call timeout");

    private Request Register(IRpc rpc, CallOptions options)
    {
        // The first id is 1. The plain increment relies on the caller holding the turn.
        var request = new Request(++_ids_seq, rpc, options, _logger);
        _reqs[request.id] = request;
        return request;
    }

    private bool Encode(Request request)
    {
        // The writer is reused from call to call, so it is emptied before the next envelope is
        // written.
        _writer.Reset();
        if (MetaExtensions.EncodeRequest(request.rpc, _writer, request.call_options.MetaOpts, _logger))
        {
            if (debug_log_rpc)
                _logger.Debug(
                    Prefix
                        + string.Format(
                            "Sending {0} ({1} seq.id, {2} queue) ({3} bytes) to {4}",
                            request.rpc.Name(),
                            request.id,
                            _reqs.Count,
                            _writer.WrittenSpan.Length,
                            _uri
                        )
                );
            if (debug_log_rpc_req_body)
                _logger.Debug(BitConverter.ToString(_writer.ToArray()));
            return true;
        }
        if (debug_log_rpc)
            _logger.Debug(Prefix + "Failed to encode " + request.rpc.Name());
        // The RPC gets its error here, so OneRequest only has to return the stats; nothing is
        // sent.
        CancelWithError(request, new RpcClientError(ClientErrors.Exception, "Encoding error"));
        return false;
    }

    private void LogResponse(Request request)
    {
        if (!debug_log_rpc)
            return;
        _logger.Debug(
            Prefix
                + string.Format(
                    "Got response {0} ({1} seq.id, {2} queue) ({3} code, {4} bytes) to {5}",
                    request.rpc.Name(),
                    request.id,
                    _reqs.Count,
                    request.StatusCode?.ToString() ?? "",
                    request.Body?.Length.ToString() ?? "",
                    _uri
                )
        );
    }

    private void DecodeAnswer(Request request)
    {
        // Matches a null body as well as an empty one. It only logs: decoding still runs, on an
        // empty buffer, and reports its own failure.
        if (request.Body is not { Length: > 0 })
            _logger.Error(Prefix + "No response received " + request.rpc.Name());
        _reader.Refill(request.Body ?? []);
        if (!MetaExtensions.DecodeResponse(request.rpc, _reader, _struct_factory, MetaSyncOpts.NONE, _logger))
            _logger.Error(Prefix + "Failed to decode response " + request.rpc.Name());
        if (debug_log_rpc_rsp_body)
            _logger.Debug(BitConverter.ToString(request.Body ?? []));
    }

    private void CancelWithError(Request request, IRpcError error)
    {
        request.Abort(error);
        _reqs.TryRemove(request.id, out _);
    }

    protected override void ClearAllWithError(IRpcError error)
    {
        // Values is a snapshot, so the outer loop goes round again for requests registered
        // meanwhile. It ends because CancelWithError removes each entry it aborts.
        while (!_reqs.IsEmpty)
        {
            foreach (var request in _reqs.Values)
                CancelWithError(request, error);
        }
    }

    private static RequestStats Finish(Request? request, TimeSpan callTime, Stopwatch stopwatch)
    {
        // A call that ended before Register has no request, so it gets blank stats with an empty
        // message; the times are filled in either way.
        var stats = request?.Stats() ?? new RequestStats { response_message = "" };
        stats.call_time = callTime;
        stats.total_time = stopwatch.Elapsed;
        return stats;
    }

    private static void AddHeaders(HttpRequestHeaders target, IReadOnlyList<KeyValuePair<string, string>> headers)
    {
        // Name only encodings that NewHandler unpacks: a body in another one would reach the
        // decoder still compressed. The caller's headers are added to this value and do not
        // replace it.
        target.TryAddWithoutValidation("Accept-Encoding", "gzip, identity");
        foreach (var (name, value) in headers)
            target.TryAddWithoutValidation(name, value);
    }
}
