using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Orvane.DevServer;

/// <summary>
/// The accounts side of the client's test forms: a sign-in that issues test accounts of the VK and Google kinds (the
/// same account id and e-mail for the same test user, every time and on every server), the user-info answer for an
/// access token it issued, and a support desk of tickets with the support team's answers.
/// </summary>
public sealed class AccountDesk
{
    public const string SignInPath = "/dev/signin";
    public const string UserInfoPath = "/dev/signin/userinfo";
    public const string TicketsPath = "/dev/support/tickets";
    public const string NewTicketPath = "/dev/support/ticket";
    public const string UnreadPath = "/dev/support/unread";
    public const string AnswerPath = "/dev/support/answer";

    /// <summary>The providers it signs in: the names the client's forms send.</summary>
    public static readonly IReadOnlyList<string> Providers = ["vk", "google"];

    /// <summary>The longest ticket text it keeps.</summary>
    public const int MaxTicketText = 2000;

    // An access token is good for an hour, as the providers' are.
    private static readonly TimeSpan TokenLifetime = TimeSpan.FromHours(1);

    private readonly string _connection;
    private readonly SqliteWriter _writer;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, (TestAccount Account, DateTimeOffset Until)> _tokens = new();

    public AccountDesk(string databasePath, ILogger log)
    {
        _connection = SqliteFile.ConnectionString(databasePath);
        _writer = SqliteFile.WriterOf(_connection);
        _log = log;
        _writer.WriteNow(connection =>
            Execute(
                connection,
                """
                CREATE TABLE IF NOT EXISTS support_tickets (
                    id INTEGER PRIMARY KEY AUTOINCREMENT, player TEXT NOT NULL, text TEXT NOT NULL,
                    created_at INTEGER NOT NULL, answer TEXT NOT NULL DEFAULT '', answer_read INTEGER NOT NULL DEFAULT 1);
                """
            )
        );
    }

    /// <summary>A test account as a provider hands it out.</summary>
    public sealed record TestAccount(string Provider, string User, string UserId, string Email);

    /// <summary>A ticket with the support team's answer, if any.</summary>
    public sealed record Ticket(long Id, string Player, string Text, long CreatedAt, string Answer, bool AnswerRead);

    /// <summary>
    /// The account of a test user with a provider; null for an unknown provider or a user name that is not 1 to 24
    /// lower-case letters and digits.
    /// </summary>
    public static TestAccount? Account(string? provider, string? user)
    {
        if (provider is null || !Providers.Contains(provider) || !IsUserName(user))
            return null;
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("tirra-test-account:" + provider + ":" + user));
        var number = BitConverter.ToUInt64(hash, 0);
        // VK ids are positive 32-bit numbers; Google ids are 21 digits.
        var userId =
            provider == "vk"
                ? (100_000_000 + number % 900_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "1" + number.ToString("D20", System.Globalization.CultureInfo.InvariantCulture);
        return new TestAccount(provider, user!, userId, user + "." + provider + "@signin.test");
    }

    private static bool IsUserName(string? user) =>
        user is { Length: > 0 and <= 24 } && user.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    /// <summary>Signs a test user in: the account and a fresh access token for it.</summary>
    public (TestAccount Account, string AccessToken)? SignIn(string? provider, string? user, DateTimeOffset now)
    {
        if (Account(provider, user) is not { } account)
            return null;
        foreach (var (old, entry) in _tokens)
            if (entry.Until <= now)
                _tokens.TryRemove(old, out _);
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        _tokens[token] = (account, now + TokenLifetime);
        _log.LogInformation("Test sign-in of a {Provider} test user", provider);
        return (account, token);
    }

    /// <summary>The account an access token was issued for, while it is good.</summary>
    public TestAccount? UserOf(string? accessToken, DateTimeOffset now) =>
        accessToken is { Length: > 0 } && _tokens.TryGetValue(accessToken, out var entry) && entry.Until > now
            ? entry.Account
            : null;

    /// <summary>Files a ticket of a player (the public id the client's support form names).</summary>
    public async Task<Ticket> AddTicketAsync(string player, string text, long now)
    {
        var id = await _writer.WriteAsync(connection =>
            (long)
                Scalar(
                    connection,
                    "INSERT INTO support_tickets (player, text, created_at) VALUES ($p, $t, $c); SELECT last_insert_rowid();",
                    ("$p", player),
                    ("$t", text),
                    ("$c", now)
                )!
        );
        return new Ticket(id, player, text, now, "", true);
    }

    /// <summary>The support team answers a ticket; false when there is no such ticket.</summary>
    public bool Answer(long ticketId, string answer) => AnswerAsync(ticketId, answer).GetAwaiter().GetResult();

    public Task<bool> AnswerAsync(long ticketId, string answer) =>
        _writer.WriteAsync(connection =>
            Execute(
                connection,
                "UPDATE support_tickets SET answer = $a, answer_read = 0 WHERE id = $i",
                ("$a", answer),
                ("$i", ticketId)
            ) == 1
        );

    /// <summary>
    /// A player's tickets, newest first; reading them marks their answers read, in the same write, so that an answer
    /// given meanwhile is never marked read unseen.
    /// </summary>
    public Task<List<Ticket>> TicketsAsync(string player, bool markRead) =>
        markRead
            ? _writer.WriteAsync(connection =>
            {
                var list = Query(connection, "WHERE player = $p ORDER BY id DESC", ("$p", player));
                Execute(connection, "UPDATE support_tickets SET answer_read = 1 WHERE player = $p", ("$p", player));
                return list;
            })
            : Task.FromResult(Query(null, "WHERE player = $p ORDER BY id DESC", ("$p", player)));

    /// <summary>Every ticket of every player, newest first: what the support team sees.</summary>
    public List<Ticket> AllTickets() => Query(null, "ORDER BY id DESC");

    public int Unread(string player) => Query(null, "WHERE player = $p AND answer_read = 0", ("$p", player)).Count;

    private static int Execute(SqliteConnection connection, string sql, params (string, object)[] args)
    {
        using var command = Command(connection, sql, args);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, params (string, object)[] args)
    {
        using var command = Command(connection, sql, args);
        return command.ExecuteScalar();
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string, object)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    // On the writer's connection inside a write, on a reader's own otherwise.
    private List<Ticket> Query(SqliteConnection? on, string where, params (string, object)[] args)
    {
        using var own = on is null ? SqliteFile.Open(_connection) : null;
        using var command = (on ?? own!).CreateCommand();
        command.CommandText = "SELECT id, player, text, created_at, answer, answer_read FROM support_tickets " + where;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        using var reader = command.ExecuteReader();
        var list = new List<Ticket>();
        while (reader.Read())
            list.Add(
                new Ticket(
                    reader.GetInt64(0),
                    reader.GetString(1),
                    reader.GetString(2),
                    reader.GetInt64(3),
                    reader.GetString(4),
                    reader.GetInt64(5) != 0
                )
            );
        return list;
    }

    /// <summary>The routes, on the host's application; the developer ones behind the host's developer check.</summary>
    internal void Map(WebApplication app, Func<HttpRequest, IResult?> refuseUnlessDeveloper)
    {
        app.MapPost(SignInPath, async context =>
        {
            if (await Read<SignInRequest>(context, refuseUnlessDeveloper) is not { } request)
                return;
            if (SignIn(request.provider, request.user, DateTimeOffset.UtcNow) is not { } signedIn)
            {
                await Results
                    .BadRequest("No such test user: a provider of vk or google and a user of a-z, 0-9")
                    .ExecuteAsync(context);
                return;
            }
            await Results
                .Json(
                    new
                    {
                        user_id = signedIn.Account.UserId,
                        email = signedIn.Account.Email,
                        access_token = signedIn.AccessToken,
                    }
                )
                .ExecuteAsync(context);
        });
        // The provider's user-info answer: the access token comes in the Authorization header, never in the address.
        app.MapGet(UserInfoPath, (HttpRequest request) =>
        {
            var sent = request.Headers.Authorization.ToString();
            var token = sent.StartsWith("Bearer ", StringComparison.Ordinal) ? sent["Bearer ".Length..] : "";
            return UserOf(token, DateTimeOffset.UtcNow) is { } account
                ? Results.Json(new { id = account.UserId, email = account.Email })
                : Results.Text("An access token of this server wants 'Authorization: Bearer TOKEN'", statusCode: 401);
        });
        app.MapPost(TicketsPath, async context =>
        {
            if (await Read<PlayerRequest>(context, refuseUnlessDeveloper) is not { } request)
                return;
            if (request.player is not { Length: > 0 } player)
            {
                await Results.Json(new { tickets = AllTickets().Select(Json) }).ExecuteAsync(context);
                return;
            }
            var tickets = await TicketsAsync(player, request.mark_read);
            await Results.Json(new { tickets = tickets.Select(Json) }).ExecuteAsync(context);
        });
        app.MapPost(NewTicketPath, async context =>
        {
            if (await Read<TicketRequest>(context, refuseUnlessDeveloper) is not { } request)
                return;
            var text = request.text?.Trim() ?? "";
            if (request.player is not { Length: > 0 } player || text.Length == 0 || text.Length > MaxTicketText)
            {
                await Results
                    .BadRequest("A ticket wants the player and a text of 1 to " + MaxTicketText + " characters")
                    .ExecuteAsync(context);
                return;
            }
            var ticket = await AddTicketAsync(player, text, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            _log.LogInformation("Support ticket {Ticket} filed", ticket.Id);
            await Results.Json(Json(ticket)).ExecuteAsync(context);
        });
        app.MapPost(UnreadPath, async context =>
        {
            if (await Read<PlayerRequest>(context, refuseUnlessDeveloper) is not { } request)
                return;
            await Results.Json(new { unread = Unread(request.player ?? "") }).ExecuteAsync(context);
        });
        app.MapPost(AnswerPath, async context =>
        {
            if (await Read<AnswerRequest>(context, refuseUnlessDeveloper) is not { } request)
                return;
            if (request.answer?.Trim() is not { Length: > 0 and <= MaxTicketText } answer)
            {
                await Results.BadRequest("An answer wants a text").ExecuteAsync(context);
                return;
            }
            await (
                await AnswerAsync(request.ticket, answer) ? Results.Ok() : Results.NotFound("No such ticket")
            ).ExecuteAsync(context);
        });
    }

    private static object Json(Ticket t) =>
        new
        {
            id = t.Id,
            text = t.Text,
            created_at = t.CreatedAt,
            answer = t.Answer,
            answer_read = t.AnswerRead,
        };

    private const int MaxBody = 16 * 1024;
    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    // The body of a developer route, or null once the refusal has been sent.
    private static async Task<T?> Read<T>(HttpContext context, Func<HttpRequest, IResult?> refuseUnlessDeveloper)
        where T : class
    {
        if (refuseUnlessDeveloper(context.Request) is { } refusal)
        {
            await refusal.ExecuteAsync(context);
            return null;
        }
        try
        {
            if (context.Request.ContentLength > MaxBody)
                throw new JsonException("the body is larger than " + MaxBody + " bytes");
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body, context.RequestAborted);
            if (body.Length > MaxBody)
                throw new JsonException("the body is larger than " + MaxBody + " bytes");
            return JsonSerializer.Deserialize<T>(body.GetBuffer().AsSpan(0, (int)body.Length), JsonOptions)
                ?? throw new JsonException("an empty body");
        }
        catch (JsonException e)
        {
            await Results.BadRequest("Unreadable request: " + e.Message).ExecuteAsync(context);
            return null;
        }
    }

    private sealed record SignInRequest(string? provider, string? user);

    private sealed record PlayerRequest(string? player, bool mark_read);

    private sealed record TicketRequest(string? player, string? text);

    private sealed record AnswerRequest(long ticket, string? answer);
}
