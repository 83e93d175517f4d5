using Orvane.Engine;

namespace Orvane.Game.Publisher.Network;

/// <summary>What one GET answered: whether it succeeded, the name of its outcome, the error text and the body.</summary>
public readonly record struct WebTextResponse(bool Success, string Result, string? Error, string? Body);

/// <summary>Plain HTTP GETs whose body is text; a cancellation of the token aborts the request.</summary>
public interface IWebTextRequests
{
    Task<WebTextResponse> GetTextAsync(string url, CancellationToken cancellation);

    /// <summary>
    /// The GET with "Authorization: Bearer" and the token, which so never travels in the address; requests that
    /// cannot send the header answer with an error and send nothing.
    /// </summary>
    Task<WebTextResponse> GetTextAsync(string url, string bearerToken, CancellationToken cancellation) =>
        Task.FromResult(new WebTextResponse(false, "ConnectionError", "These requests send no authorization", null));
}

/// <summary>
/// The requests over the base class library's HTTP client; their answers come back to the frame loop as a server's do.
/// </summary>
public sealed class HttpWebTextRequests : IWebTextRequests
{
    public const string ConnectionError = "ConnectionError";
    public const string ProtocolError = "ProtocolError";
    public const string DataProcessingError = "DataProcessingError";

    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    public Task<WebTextResponse> GetTextAsync(string url, CancellationToken cancellation) =>
        GetTextAsync(url, null, cancellation);

    public async Task<WebTextResponse> GetTextAsync(string url, string? bearerToken, CancellationToken cancellation)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "https" && uri.Scheme != "http"))
            return new WebTextResponse(false, ConnectionError, "Not a web address: " + url, null);
        HttpResponseMessage response;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (!string.IsNullOrEmpty(bearerToken))
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(
                    "Bearer",
                    bearerToken
                );
            response = await LoopAnswer.Of(Http.SendAsync(request, cancellation));
        }
        catch (HttpRequestException e)
        {
            return new WebTextResponse(false, ConnectionError, e.Message, null);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
                return new WebTextResponse(
                    false,
                    ProtocolError,
                    "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase,
                    null
                );
            try
            {
                var body = await LoopAnswer.Of(response.Content.ReadAsStringAsync(cancellation));
                return new WebTextResponse(true, "Success", null, body);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return new WebTextResponse(false, DataProcessingError, e.Message, null);
            }
        }
    }
}
