using System.Globalization;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Publisher.Network;

/// <summary>How a fetch of the publisher's small JSON documents ended.</summary>
public enum TOLVNetworkErrorType
{
    None = 0,
    NetworkError = 1,
    Timeout = 2,
    Cancelled = 3,
    ParsingError = 4,
    ServiceError = 5,
}

/// <summary>The outcome of one fetch: the response, or the kind of failure with its message.</summary>
public readonly record struct TOLVNetworkResult<TResponse>(
    bool IsSuccess,
    TResponse? Data,
    TOLVNetworkErrorType ErrorType,
    string? ErrorMessage
)
{
    public static TOLVNetworkResult<TResponse> Success(TResponse data) =>
        new(true, data, TOLVNetworkErrorType.None, null);

    public static TOLVNetworkResult<TResponse> Failure(TOLVNetworkErrorType errorType, string message) =>
        new(false, default, errorType, message);
}

/// <summary>Turns a response text into the typed response.</summary>
public interface IResponseParser<TResponse>
{
    TOLVNetworkResult<TResponse> Parse(string? json, string endpoint);
}

/// <summary>Reads the response's public fields from the JSON members of the same names; other members are ignored.</summary>
public sealed class JsonUtilityResponseParser<TResponse> : IResponseParser<TResponse>
    where TResponse : new()
{
    public TOLVNetworkResult<TResponse> Parse(string? json, string endpoint)
    {
        if (string.IsNullOrEmpty(json))
            return TOLVNetworkResult<TResponse>.Failure(
                TOLVNetworkErrorType.ParsingError,
                "Empty response from " + endpoint
            );
        try
        {
            var data = FieldJson.FromJson<TResponse>(json) ?? new TResponse();
            return TOLVNetworkResult<TResponse>.Success(data);
        }
        catch (Exception e)
        {
            return TOLVNetworkResult<TResponse>.Failure(
                TOLVNetworkErrorType.ParsingError,
                e.Message + "\n" + e.StackTrace
            );
        }
    }
}

/// <summary>
/// Fetches a small JSON document by HTTP GET with a time-out per request, one endpoint or several in turn until one
/// answers. It never throws for network, time-out or parsing problems: every outcome is a result. Made for one lookup
/// and disposed after it.
/// </summary>
public sealed class TOLVNetworkService<TResponse> : IDisposable
    where TResponse : new()
{
    private readonly TOLVConfig _config;
    private readonly IResponseParser<TResponse> _responseParser;
    private readonly TaggedLogger _log;
    private readonly float _timeoutSec;
    private readonly IWebTextRequests _requests;
    private readonly CancellationTokenSource _internalCts = new();
    private bool _disposed;

    public TOLVNetworkService(TOLVConfig config, TaggedLogger log, float timeoutSec, IWebTextRequests requests)
        : this(config, new JsonUtilityResponseParser<TResponse>(), log, timeoutSec, requests) { }

    public TOLVNetworkService(
        TOLVConfig config,
        IResponseParser<TResponse> responseParser,
        TaggedLogger log,
        float timeoutSec,
        IWebTextRequests requests
    )
    {
        ArgumentNullException.ThrowIfNull(responseParser, "responseParser");
        _config = config;
        _responseParser = responseParser;
        _log = log;
        _timeoutSec = timeoutSec;
        _requests = requests;
    }

    public Task<TOLVNetworkResult<TResponse>> FetchDataAsync(string? endpoint, CancellationToken cancellation) =>
        FetchDataAsync(endpoint, null, cancellation);

    /// <summary>
    /// One GET that names its caller by a bearer token in the Authorization header, never in the address; log lines
    /// and error texts write the endpoint without its query.
    /// </summary>
    public async Task<TOLVNetworkResult<TResponse>> FetchDataAsync(
        string? endpoint,
        string? bearerToken,
        CancellationToken cancellation
    )
    {
        if (_disposed)
            return Fail(TOLVNetworkErrorType.ServiceError, "Service is disposed");
        if (string.IsNullOrEmpty(endpoint))
            return Fail(TOLVNetworkErrorType.ServiceError, "Endpoint cannot be null or empty");
        var address = endpoint;
        endpoint = WithoutQuery(endpoint);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(_timeoutSec));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(
            _internalCts.Token,
            cancellation,
            timeout.Token
        );
        try
        {
            var response = string.IsNullOrEmpty(bearerToken)
                ? await _requests.GetTextAsync(address, linked.Token)
                : await _requests.GetTextAsync(address, bearerToken, linked.Token);
            if (linked.IsCancellationRequested)
                return Stopped(endpoint, timeout);
            if (!response.Success)
                return Fail(
                    TOLVNetworkErrorType.NetworkError,
                    string.Format(
                        "Request to {0} failed with result: {1}, error: {2}",
                        endpoint,
                        response.Result,
                        response.Error
                    )
                );
            return _responseParser.Parse(response.Body, endpoint);
        }
        catch (OperationCanceledException) when (linked.IsCancellationRequested)
        {
            return Stopped(endpoint, timeout);
        }
        catch (Exception e)
        {
            return Fail(
                TOLVNetworkErrorType.NetworkError,
                "Request to " + endpoint + " failed: " + e.Message + "\n" + e.StackTrace
            );
        }
    }

    /// <summary>Tries the endpoints in order; the first answer, or a cancellation, ends the lookup.</summary>
    public async Task<TOLVNetworkResult<TResponse>> FetchDataAsync(
        IReadOnlyList<string>? endpoints,
        CancellationToken cancellation
    )
    {
        if (_disposed)
            return Fail(TOLVNetworkErrorType.ServiceError, "Service is disposed");
        if (endpoints is null || endpoints.Count == 0)
            return Fail(TOLVNetworkErrorType.ServiceError, "Endpoints array cannot be null or empty");
        foreach (var endpoint in endpoints)
        {
            if (string.IsNullOrEmpty(endpoint))
                continue;
            var result = await FetchDataAsync(endpoint, cancellation);
            if (result.IsSuccess || result.ErrorType == TOLVNetworkErrorType.Cancelled)
                return result;
            if (_config.DebugMode)
                _log.Error(
                    string.Format(
                        "ErrorType={0}, ErrorMessage={1}, Data={2}",
                        result.ErrorType,
                        result.ErrorMessage,
                        result.Data
                    )
                );
        }
        return Fail(TOLVNetworkErrorType.NetworkError, "All endpoints failed");
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _internalCts.Cancel();
        _internalCts.Dispose();
    }

    /// <summary>The address without its query, as log lines and error texts write it.</summary>
    public static string WithoutQuery(string endpoint) =>
        endpoint.IndexOf('?') is var at and >= 0 ? endpoint[..at] : endpoint;

    private TOLVNetworkResult<TResponse> Stopped(string endpoint, CancellationTokenSource timeout) =>
        timeout.IsCancellationRequested
            ? Fail(
                TOLVNetworkErrorType.Timeout,
                string.Format(
                    "Request to {0} timed out after {1}s",
                    endpoint,
                    _timeoutSec.ToString(CultureInfo.InvariantCulture)
                )
            )
            : Fail(TOLVNetworkErrorType.Cancelled, "Request to " + endpoint + " cancelled");

    private static TOLVNetworkResult<TResponse> Fail(TOLVNetworkErrorType type, string message) =>
        TOLVNetworkResult<TResponse>.Failure(type, message);
}
