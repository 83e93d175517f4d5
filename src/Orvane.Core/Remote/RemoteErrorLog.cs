/*
 * Turns an error report into JSON and posts it to one configured endpoint. Init builds the shared
 * instance and must come before the static logging calls, which pass through Message to Report,
 * then ConvertLogToJson and Send. An endpoint that fails the check in the constructor leaves the
 * instance without an HTTP client, and Send then returns without posting. Failures while posting
 * are logged locally and do not reach the caller.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Orvane.Core;

/// <summary>Posts error reports as JSON to the remote log collector, fire and forget.</summary>
public sealed class RemoteErrorLog
{
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);
    private static RemoteErrorLog? _instance;

    private readonly string _endpoint;
    private readonly string _authUser;
    private readonly string _authPass;
    private readonly string _appVersion;
    private readonly HttpClient? _http;
    private string _remoteErrorAuth = "";

    private RemoteErrorLog(
        string endpoint,
        string authUser,
        string authPass,
        string appVersion,
        HttpMessageHandler? handler
    )
    {
        _endpoint = endpoint;
        _authUser = authUser;
        _authPass = authPass;
        _appVersion = appVersion;
        // A relative or malformed endpoint, or plain http to another machine, leaves _http null,
        // which Send and Init read as disabled.
        if (IsUsable(endpoint))
            _http = new HttpClient(handler ?? new HttpClientHandler()) { Timeout = RequestTimeout };
    }

    /// <summary>The report kinds, sent by name.</summary>
    public enum Severity
    {
        DIAG_INFO = 0,
        ERROR_LOG = 1,
        FATAL_CRASH = 2,
        TECH_SUPPORT_INFO = 3,
        SUPPRESSED_CRASH = 4,
        M3_INFO = 5,
    }

    public static void Init(string endpoint, string authUser, string authPass, string appVersion) =>
        Init(endpoint, authUser, authPass, appVersion, null);

    /// <summary>As <see cref="Init(string,string,string,string)"/> with the HTTP transport given, for tests.</summary>
    public static void Init(
        string endpoint,
        string authUser,
        string authPass,
        string appVersion,
        HttpMessageHandler? handler
    )
    {
        // A later Init replaces the instance, so reports made after it use the new endpoint and
        // credentials.
        _instance = new RemoteErrorLog(endpoint, authUser, authPass, appVersion, handler);
        // An empty endpoint turns reporting off without a warning; only a non-empty one that was
        // refused is logged.
        if (_instance._http is null && endpoint.Length > 0)
            Log.Warn("Remote error log disabled: its endpoint must be an https address or on this machine");
    }

    public static Task LogError(string message, string stack, Extras? extras) =>
        Message(Severity.ERROR_LOG, message, stack, extras);

    public static Task LogCrash(string message, string stack, Extras? extras) =>
        Message(Severity.FATAL_CRASH, message, stack, extras);

    /// <summary>
    /// Before Init the call itself does not throw: the error is in the returned task and shows only
    /// when that task is awaited or inspected.
    /// </summary>
    public static Task Message(Severity severity, string message, string stack, Extras? extras) =>
        _instance is { } sender
            ? sender.Report(severity, message, stack, extras)
            : Task.FromException(new InvalidOperationException("The remote error log is not initialised"));

    public Task Report(Severity severity, string message, string stack, Extras? extras) =>
        Send(ConvertLogToJson(severity, message, stack, extras));

    public string ConvertLogToJson(Severity severity, string message, string stacktrace, Extras? extras)
    {
        string? vrClientId = null,
            plrId = null;
        if (extras is not null)
        {
            // Both ids are taken out of the caller's Extras, so they appear once in the JSON, at
            // the top level and not again under zz_extras.
            vrClientId = extras.Extract<string>("vr_client_id");
            plrId = extras.Extract<string>("plr_id");
        }
        // The severity goes out as its member name, "ERROR_LOG" rather than 1, so renaming a
        // member changes what the collector receives.
        var report = new JsonError(
            message,
            stacktrace,
            severity.ToString(),
            _appVersion,
            plrId,
            Platform.Get().Store.Code,
            vrClientId,
            extras?.Values
        );
        // The serializer takes the JSON names from the record's parameters, so renaming one of
        // those changes the format too.
        return JsonSerializer.Serialize(report);
    }

    /// <summary>One report as the collector reads it; the fields go out under their own names, in this order.</summary>
    public readonly record struct JsonError(
        string a_message,
        string stack,
        string severity,
        string version,
        string? plr_id,
        int platform,
        string? vr_client_id,
        OrderedDictionary<string, object?>? zz_extras
    );

    public async Task Send(string message)
    {
        if (_http is null)
            return;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint)
            {
                Content = new StringContent(message, Encoding.UTF8, "application/json"),
            };
            request.Headers.TryAddWithoutValidation("Authorization", RemoteErrorAuth());
            // Completes once the response headers arrive, without buffering the body; the 30
            // second timeout covers the wait up to then.
            using var response = await _http
                .SendAsync(request, HttpCompletionOption.ResponseHeadersRead)
                .ConfigureAwait(false);
        }
        catch (Exception error)
        {
            // Timeouts and connection errors end here, so a discarded task leaves no unobserved
            // exception from the request.
            Log.Warn(string.Format("Failed to send a remote message: {0}", error));
        }
    }

    public string RemoteErrorAuth()
    {
        // Built on first use and kept, as the user and password are fixed at construction; the
        // result starts with "Basic ", so it is not built twice in sequence.
        if (_remoteErrorAuth.Length == 0)
            _remoteErrorAuth = HTTPAuthHeader.Basic(_authUser, _authPass);
        return _remoteErrorAuth;
    }

    // The password travels in the Authorization header, so it only goes out encrypted or to this machine.
    private static bool IsUsable(string endpoint) =>
        Uri.TryCreate(endpoint, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri));

    /// <summary>
    /// A host written as an IP address is also parsed and tested against the loopback range; a name
    /// that does not parse counts only if Uri itself reports loopback.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || IPAddress.TryParse(uri.Host, out var address) && IPAddress.IsLoopback(address);

    /// <summary>Extra report fields in insertion order; "plr_id" and "vr_client_id" are lifted to the top level.</summary>
    public sealed class Extras
    {
        public OrderedDictionary<string, object?> Values { get; } = new();

        public object? this[string key]
        {
            get => Values[key];
            // Setting an existing key replaces its value, whereas Add throws on a duplicate.
            set => Values[key] = value;
        }

        public void Add(string key, object? value) => Values.Add(key, value);

        public T? Extract<T>(string key)
        {
            // A missing key gives the default, and a found one is removed before the cast, so a
            // value that is not a T throws with the entry already gone.
            if (!Values.Remove(key, out var value))
                return default;
            return value is null ? default : (T)value;
        }
    }
}
