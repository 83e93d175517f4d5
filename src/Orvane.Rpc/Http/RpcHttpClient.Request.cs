/*
 * Carries one RPC as an HTTP POST and keeps the outcome in the request's fields, with an error on
 * the RPC if it fails. Send runs the exchange and hands an answer or an HTTP failure to
 * OnFinished, which stores it and has StoreFailure choose the RPC error. Abort may fail the
 * request from elsewhere meanwhile; both sides take the lock and check Completed, so the first
 * failure stored stands. Stats turns the fields into the report for listeners.
 */
using System.Net;
using System.Text;
using Orvane.Core;
using Orvane.Records;

namespace Orvane.Rpc;

public sealed partial class RpcHttpClient
{
    /// <summary>One request in the client; completed once, and never changed by a report that comes after that.</summary>
    private sealed class Request(int id, IRpc rpc, CallOptions call_options, ILogWriter logger)
    {
        public readonly int id = id;
        public readonly IRpc rpc = rpc;
        public readonly CallOptions call_options = call_options;
        private readonly CancellationTokenSource _abort = new();
        private readonly Lock _lock = new();
        private HttpRequestState _state = HttpRequestState.Initial;
        private string? _url;
        private Exception? _exception;
        private HttpStatusCode? _status;
        private string? _reason;
        private readonly RequestTimings _timings = new();

        public bool Completed { get; private set; }

        public byte[]? Body { get; private set; }

        public int? StatusCode => _status is { } s ? (int)s : null;

        /// <summary>
        /// 304 counts as success beside the 2xx codes, so 204 and 304 pass while 302 and 404 fail.
        /// With no answer the status is null and this is false.
        /// </summary>
        public bool Succeeded => _status is { } s && ((int)s is >= 200 and <= 299 || s == HttpStatusCode.NotModified);

        public async Task Send(
            HttpClient http,
            IReadOnlyList<KeyValuePair<string, string>> headers,
            string url,
            byte[] body,
            CancellationToken total
        )
        {
            _url = url;
            // A separate source for each cause lets the catch filters below tell a call time-out
            // from an abort or the caller's token. A zero or negative CallTimeout sets no limit
            // here.
            using var callTimeout = new CancellationTokenSource();
            if (call_options.CallTimeout > TimeSpan.Zero)
                callTimeout.CancelAfter(call_options.CallTimeout);
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(total, callTimeout.Token, _abort.Token);
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Post, url)
                {
                    Content = new ByteArrayContent(body),
                };
                message.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true };
                AddHeaders(message.Headers, headers);
                // RequestTimings.Connect finds the timings under this key on the message that
                // opens a connection.
                message.Options.Set(RequestTimings.Key, _timings);
                _state = HttpRequestState.Processing;
                var sent = System.Diagnostics.Stopwatch.StartNew();
                // The answer is taken off the game loop: a loop that stops meanwhile must not leave the failure unseen.
                using var response = await http.SendAsync(
                        message,
                        HttpCompletionOption.ResponseHeadersRead,
                        linked.Token
                    )
                    .ConfigureAwait(false);
                // SendAsync returns once the headers are in, so the elapsed time excludes reading
                // the body. For example, 180 ms with a 20 ms look-up and a 50 ms connection leaves
                // 110 ms; with no such entries both are zero and nothing is subtracted.
                var connecting = _timings.Last(RequestTimings.DnsLookup) + _timings.Last(RequestTimings.TcpConnection);
                _timings.Add(RequestTimings.WaitingTtfb, sent.Elapsed - connecting);
                var bytes = await response.Content.ReadAsByteArrayAsync(linked.Token).ConfigureAwait(false);
                OnFinished(HttpRequestState.Finished, response.StatusCode, response.ReasonPhrase, bytes, null);
            }
            catch (OperationCanceledException) when (total.IsCancellationRequested)
            {
                // The caller's own cancellation goes back to the caller with no error written to
                // the RPC here. Its filter comes first, so it wins when several sources have
                // fired.
                throw;
            }
            catch (OperationCanceledException error) when (_abort.IsCancellationRequested)
            {
                OnFinished(HttpRequestState.Aborted, null, null, null, error);
            }
            catch (OperationCanceledException error) when (callTimeout.IsCancellationRequested)
            {
                OnFinished(HttpRequestState.TimedOut, null, null, null, error);
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
            {
                var state = IsConnectTimeout(error) ? HttpRequestState.ConnectionTimedOut : HttpRequestState.Error;
                OnFinished(state, null, null, null, error);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                // The request could not even start (an address or scheme the HTTP client refuses).
                logger.Error("Request start exception: " + error.Message);
                // This path bypasses OnFinished, so it repeats the lock and the Completed check to
                // keep an error that Abort has already stored.
                lock (_lock)
                {
                    if (Completed)
                        return;
                    (_state, _exception) = (HttpRequestState.Error, error);
                    rpc.SetError(new RpcClientError(ClientErrors.Exception, error.Message));
                    Completed = true;
                }
            }
        }

        public void Abort(IRpcError error)
        {
            lock (_lock)
            {
                if (Completed)
                    return;
                rpc.SetError(error);
                Completed = true;
            }
            // The error is stored before cancelling, so when Send wakes, OnFinished finds the
            // request completed and leaves that error alone. Cancel can run registered callbacks
            // synchronously, and outside the lock they do not run while it is held.
            _abort.Cancel();
        }

        /// <summary>
        /// Before Send has run, gateway_uri is null and the durations are zero. response_message
        /// stays empty unless an answer came with a failing status, and total_time and call_time
        /// are left at zero here.
        /// </summary>
        public RequestStats Stats() =>
            new()
            {
                http_request_state = _state,
                gateway_uri = _url is null ? null : new Uri(_url, UriKind.RelativeOrAbsolute).ToString(),
                exception_occured = _exception,
                http_status_code = StatusCode ?? 0,
                response_exists = _status is not null,
                response_successful = Succeeded,
                response_message = _status is not null && !Succeeded ? _reason ?? "" : "",
                dns_resolve_time = _timings.Last(RequestTimings.DnsLookup),
                tcp_conn_time = _timings.Last(RequestTimings.TcpConnection),
                ttfb_time = _timings.Last(RequestTimings.WaitingTtfb),
            };

        private void OnFinished(
            HttpRequestState state,
            HttpStatusCode? status,
            string? reason,
            byte[]? body,
            Exception? error
        )
        {
            lock (_lock)
            {
                if (Completed)
                    return;
                (_state, _status, _reason, Body, _exception) = (state, status, reason, body, error);
                // Succeeded and StoreFailure read the fields assigned just above, so the
                // assignment must come first.
                if (!Succeeded)
                    StoreFailure();
                Completed = !Succeeded;
            }
        }

        /// <summary>
        /// Runs under the lock held by OnFinished. A 503 for an RPC named Foo logs a line starting
        /// "[HttpClient] Foo (Finished 503) message: " and stores an RpcHttpError; without an
        /// answer the number is left blank and the state picks the error.
        /// </summary>
        private void StoreFailure()
        {
            var text = new StringBuilder("[HttpClient] ")
                .Append(rpc.Name())
                .Append(" (")
                .Append(_state)
                .Append(' ')
                .Append(StatusCode)
                .Append(") ");
            if (_exception is not null)
                text.Append(_exception.Message).Append(", ");
            IRpcError error = _state switch
            {
                HttpRequestState.TimedOut => new RpcClientError(ClientErrors.Timeout, ""),
                HttpRequestState.ConnectionTimedOut => new RpcClientError(ClientErrors.ConnectTimeout, ""),
                HttpRequestState.Aborted => new RpcClientError(ClientErrors.Cancelled, "Http request aborted"),
                _ when _status is not null => HttpError(text),
                _ => new RpcClientError(ClientErrors.NoResponse, ""),
            };
            rpc.SetError(error);
            logger.Warn(text.ToString());
        }

        private RpcHttpError HttpError(StringBuilder text)
        {
            // Needs a stored status, which the calling switch arm has checked; a null body is
            // logged as empty text.
            text.Append("message: ").Append(_reason).Append(", data: ").Append(Encoding.UTF8.GetString(Body ?? []));
            return new RpcHttpError(StatusCode!.Value, _reason);
        }

        /// <summary>
        /// The earlier filters in Send take cancellations by the caller, Abort and the call
        /// time-out, so one that reaches this test came from within the HTTP client and counts as a
        /// connect time-out. Another error counts if it directly wraps a TimeoutException.
        /// </summary>
        private static bool IsConnectTimeout(Exception error) =>
            error is OperationCanceledException || error.InnerException is TimeoutException;
    }
}
