namespace Orvane.Rpc;

/// <summary>The final state of an HTTP request as a client reports it.</summary>
public enum HttpRequestState
{
    Initial,
    Queued,
    Processing,
    Finished,
    Error,
    Aborted,
    ConnectionTimedOut,
    TimedOut,
}

/// <summary>What a client reports about one request when it returns.</summary>
public struct RequestStats
{
    public HttpRequestState http_request_state;
    public string? gateway_uri;
    public TimeSpan total_time;
    public TimeSpan call_time;
    public TimeSpan dns_resolve_time;
    public TimeSpan tcp_conn_time;
    public TimeSpan ttfb_time;
    public int http_status_code;
    public bool response_exists;
    public bool response_successful;
    public string response_message;
    public Exception? exception_occured;
}
