using System.Globalization;
using System.Net;
using System.Net.Http.Headers;

namespace Orvane.Quillon;

/// <summary>What became of the upload of one record file.</summary>
public enum SendOutcome
{
    /// <summary>The endpoint took the file.</summary>
    Accepted,

    /// <summary>The file did not get through this time: no connection, a time-out, a busy or failing endpoint.</summary>
    Failed,

    /// <summary>The endpoint answered that it will not take this file's content, however often it is sent.</summary>
    Refused,

    /// <summary>
    /// The endpoint failed on this request (500): perhaps on this file's content, perhaps on every file. It is tried
    /// again a few times, and told apart by whether the endpoint takes other files.
    /// </summary>
    Faulted,
}

/// <summary>Uploads the bytes of one record file and says what became of them.</summary>
public interface ISendMethod
{
    Task<SendOutcome> Send(byte[] data);
}

public static class SendOutcomes
{
    /// <summary>
    /// The answers about the file itself: a malformed request (400), a body too large (413), a content type or
    /// content the endpoint does not read (415, 422). Any other answer says nothing against the file: a wrong token,
    /// a wrong address, a busy or failing endpoint would refuse every file alike, and the files wait for a better run.
    /// </summary>
    public static bool RefusesTheFile(int status) => status is 400 or 413 or 415 or 422;

    /// <summary>An internal error of the endpoint; a busy, unreachable or misrouted one answers 502, 503 or 504.</summary>
    public static bool FaultsOnTheRequest(int status) => status == 500;

    public static SendOutcome Of(int status, bool accepted) =>
        accepted ? SendOutcome.Accepted
        : RefusesTheFile(status) ? SendOutcome.Refused
        : FaultsOnTheRequest(status) ? SendOutcome.Faulted
        : SendOutcome.Failed;
}

/// <summary>The upload of record files through the configured send method; it never fails.</summary>
public sealed class Sender(ISendMethod method)
{
    public ISendMethod method { get; } = method;

    public static Sender Create(Config.Sender config, ITimeSource time) =>
        new(
            config.type switch
            {
                SendMethod.webrequest => new SendMethodWebRequest(config.token, config.url, config.timeout, time),
                SendMethod.http => new SendMethodHttp(new Http(config.token, config.url, config.timeout, time)),
                _ => new SendMethodStub(),
            }
        );

    public async Task<SendOutcome> Send(byte[] data)
    {
        try
        {
            return await method.Send(data);
        }
        catch (Exception)
        {
            Log.Error("Sender: An error occured during data sending");
            return SendOutcome.Failed;
        }
    }
}

/// <summary>Posts over an HTTP client; only a 200 counts as accepted.</summary>
public sealed class SendMethodHttp(Http http) : ISendMethod
{
    public Http http { get; } = http;

    public async Task<SendOutcome> Send(byte[] data)
    {
        if (data is null || data.Length == 0)
            return SendOutcome.Failed;
        var result = await http.Send(data);
        Log.Debug(string.Format("Sending status: {0}", result.code));
        // A request that got no answer at all also reads 400; only an answer from the endpoint refuses the file.
        return SendOutcomes.Of(result.answered ? (int)result.code : 0, result.code == HttpStatusCode.OK);
    }
}

/// <summary>The HTTP client of the upload: the token as a default header, the client's time on every request.</summary>
public sealed class Http
{
    /// <summary>The answer's status and body; without an answer (<paramref name="answered"/> false) the status is 400.</summary>
    public readonly record struct ResponseResult(HttpStatusCode code, byte[]? resp, bool answered = true);

    public Http(string token, string url, double timeout, ITimeSource time)
        : this(token, url, timeout, time, new HttpClientHandler()) { }

    public Http(string token, string url, double timeout, ITimeSource time, HttpMessageHandler handler)
    {
        this.time = time;
        client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(timeout) };
        if (Uri.TryCreate(url, UriKind.Absolute, out var address))
            client.BaseAddress = address;
        client.DefaultRequestHeaders.Accept.Clear();
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("application/octet-stream"));
        client.DefaultRequestHeaders.TryAddWithoutValidation("TOKEN", token);
    }

    public HttpClient client { get; }

    public ITimeSource time { get; }

    public HttpRequestMessage CreateRequest(byte[] content)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, client.BaseAddress)
        {
            Content = new ByteArrayContent(content),
        };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.TryAddWithoutValidation("CLIENT-TIME", time.UtcNow.ToString(CultureInfo.InvariantCulture));
        return request;
    }

    public async Task<ResponseResult> Send(byte[] content)
    {
        var result = new ResponseResult(HttpStatusCode.BadRequest, null, answered: false);
        try
        {
            result = await Task.Run(async () =>
            {
                using var request = CreateRequest(content);
                using var response = await client.SendAsync(request);
                return new ResponseResult(response.StatusCode, await response.Content.ReadAsByteArrayAsync());
            });
        }
        catch (Exception e)
        {
            Log.Debug("Http async call's got an exception: " + e.Message + "; \n" + e.StackTrace);
            if (e is HttpRequestException)
                Log.Debug(e.Message + " " + e.InnerException?.Message);
        }
        return result;
    }
}

/// <summary>
/// Posts the way an engine's web request does: the request is polled once per frame, and every completed exchange
/// below status 400 counts as accepted.
/// </summary>
public sealed class SendMethodWebRequest(string token, string endpoint, double timeout, ITimeSource time) : ISendMethod
{
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly string _endpoint = endpoint;
    private readonly double _timeout = timeout;
    private readonly string _token = token;
    private readonly ITimeSource _time = time;

    public HttpRequestMessage CreateRequest(byte[] data)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = new ByteArrayContent(data) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        request.Headers.TryAddWithoutValidation("CLIENT-TIME", _time.UtcNow.ToString(CultureInfo.InvariantCulture));
        request.Headers.TryAddWithoutValidation("TOKEN", _token);
        return request;
    }

    public async Task<SendOutcome> Send(byte[] data)
    {
        using var request = CreateRequest(data);
        using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Round((double)(float)_timeout)));
        var exchange = Client.SendAsync(request, cut.Token);
        // Read below; a game that ends while the exchange is out leaves it unread, and its failure is no one's then.
        _ = exchange.ContinueWith(
            static t => _ = t.Exception,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default
        );
        while (!exchange.IsCompleted)
            await Frame.Next();
        string result;
        SendOutcome outcome;
        try
        {
            using var response = await exchange;
            var status = (int)response.StatusCode;
            outcome = SendOutcomes.Of(status, status < 400);
            result = outcome == SendOutcome.Accepted ? "Success" : "ProtocolError " + status;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            outcome = SendOutcome.Failed;
            result = "ConnectionError " + e.Message;
        }
        Log.Debug("Request result: " + result);
        return outcome;
    }
}

/// <summary>Sends nothing: each file counts as accepted after a second.</summary>
public sealed class SendMethodStub : ISendMethod
{
    public async Task<SendOutcome> Send(byte[] data)
    {
        var until = DateTime.UtcNow.AddSeconds(1);
        while (DateTime.UtcNow < until)
            await Frame.Next();
        return SendOutcome.Accepted;
    }
}
