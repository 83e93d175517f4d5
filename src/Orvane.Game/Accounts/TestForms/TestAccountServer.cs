using System.Net.Http.Json;
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Accounts.TestForms;

/// <summary>
/// The local game server as the sign-in and support test forms reach it: its test accounts, their user-info answer
/// and its support desk. The developer routes go with the server's developer token; an access token goes in the
/// Authorization header only. Only addresses of that server are ever called, and nothing it answers is logged.
/// </summary>
public sealed class TestAccountServer(string gateway, string developerToken)
{
    public const string SignInPath = "/dev/signin";
    public const string UserInfoPath = "/dev/signin/userinfo";
    public const string TicketsPath = "/dev/support/tickets";
    public const string NewTicketPath = "/dev/support/ticket";
    public const string UnreadPath = "/dev/support/unread";

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static readonly TaggedLogger _log = new("TestAccountServer", true);

    // The support form asks for its unread answers every few seconds: while the server stays down or keeps refusing,
    // each failure is told once, and its coming back once.
    private string? _lastFailure;

    /// <summary>The server's base address, taken from its gateway; empty when the gateway is not an address.</summary>
    public string Address { get; } =
        Uri.TryCreate(gateway, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : "";

    /// <summary>The user-info endpoint of the server's test accounts.</summary>
    public string UserInfoEndpoint => Address.Length == 0 ? "" : Address + UserInfoPath;

    /// <summary>The account of a test user: its id, e-mail and access token; or the reason it was not given.</summary>
    public async Task<(SignedIn? Account, string? Error)> SignIn(string provider, string user, CancellationToken token)
    {
        var (answer, error) = await Post<SignedIn>(SignInPath, new { provider, user }, token);
        return answer is { user_id.Length: > 0 } ? (answer, null) : (null, error ?? "The server named no account");
    }

    /// <summary>A player's tickets with the support team's answers, newest first; reading them marks them read.</summary>
    public async Task<(List<Ticket>? Tickets, string? Error)> Tickets(string player, CancellationToken token)
    {
        var (answer, error) = await Post<TicketList>(TicketsPath, new { player, mark_read = true }, token);
        return (answer?.tickets, error);
    }

    public async Task<(Ticket? Ticket, string? Error)> File(string player, string text, CancellationToken token) =>
        await Post<Ticket>(NewTicketPath, new { player, text }, token);

    public async Task<(int Unread, string? Error)> Unread(string player, CancellationToken token)
    {
        var (answer, error) = await Post<UnreadCount>(UnreadPath, new { player }, token);
        return (answer?.unread ?? 0, error);
    }

    private async Task<(T? Answer, string? Error)> Post<T>(string path, object body, CancellationToken token)
        where T : class
    {
        if (Address.Length == 0)
            return (null, "No local server is set: the test forms want SERVER_USE and SERVER_GATEWAY");
        if (developerToken.Length == 0)
            return (null, "The test forms call the local server with its developer token: set SERVER_DEVELOPER_TOKEN");
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Address + path)
            {
                Content = JsonContent.Create(body, options: Json),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(
                "Bearer",
                developerToken
            );
            using var response = await LoopAnswer.Of(Http.SendAsync(request, token));
            if (!response.IsSuccessStatusCode)
            {
                var error = string.Format(
                    "The local server refused {0}: {1}{2}",
                    path,
                    (int)response.StatusCode,
                    response.StatusCode == System.Net.HttpStatusCode.Unauthorized
                        ? " (SERVER_DEVELOPER_TOKEN is not its developer token)"
                        : ""
                );
                return (null, Failed(error));
            }
            var answer = await LoopAnswer.Of(response.Content.ReadFromJsonAsync<T>(Json, token));
            if (_lastFailure is not null)
            {
                _lastFailure = null;
                _log.Info("The local server answers again");
            }
            return (answer, null);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            return (null, Failed("The local server did not answer " + path + ": " + e.Message));
        }
    }

    private string Failed(string error)
    {
        if (error != _lastFailure)
            _log.Warn(error);
        _lastFailure = error;
        return error;
    }

    public sealed class SignedIn
    {
        public string user_id = "";
        public string email = "";
        public string access_token = "";
    }

    public sealed class Ticket
    {
        public long id;
        public string text = "";
        public long created_at;
        public string answer = "";
        public bool answer_read;
    }

    private sealed class TicketList
    {
        public List<Ticket> tickets = [];
    }

    private sealed record UnreadCount(int unread);
}
