using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Orvane.Schema;

namespace Orvane.DevServer;

/// <summary>
/// The local game server: RPC over HTTP POST and over a WebSocket opened on "/rpc", the clock and country on "/country2",
/// a developer's grant on "/dev/grant", the test store's purchases on "/dev/store/purchase", and the content updates of
/// a folder on "/content/" (HEAD and GET, with ranges). It listens on the loopback address only and refuses anyone else. The developer routes also want the developer
/// token of the server's settings and a JSON body, so that no web page open on the same machine can call them.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    public const string RpcPath = "/rpc";
    public const string ContentPath = "/content";

    private readonly WebApplication _app;
    private bool _disposed;
    private int _port;
    private string _analyticsToken = "";

    private DevServerHost(
        WebApplication app,
        PlayerStore store,
        string? contentRoot,
        string developerToken,
        TimeProvider clock
    )
    {
        _app = app;
        Clock = clock;
        Store = store;
        ContentRoot = contentRoot;
        DeveloperToken = developerToken;
    }

    /// <summary>The clock the server answers by: the players' registration, the requests' time, the time it tells.</summary>
    public TimeProvider Clock { get; }

    internal long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The token the developer routes want, as "Authorization: Bearer TOKEN".</summary>
    public string DeveloperToken { get; }

    /// <summary>The most of one resource a grant may give: far below what the game's counters hold.</summary>
    public const long MaxGrantAmount = 1_000_000_000;

    /// <summary>The most resources one grant may name.</summary>
    public const int MaxGrantResources = 32;

    /// <summary>The folder served under "/content/", or none.</summary>
    public string? ContentRoot { get; }

    public PlayerStore Store { get; }

    public FaultPlan Faults { get; } = new();

    /// <summary>The game's analytics uploads and what they hold.</summary>
    public AnalyticsIngest Analytics { get; private set; } = null!;

    /// <summary>How many requests of each RPC code arrived, faulted ones included.</summary>
    public System.Collections.Concurrent.ConcurrentDictionary<int, int> Requests { get; } = new();

    public int RequestsOf(int code) => Requests.GetValueOrDefault(code);

    /// <summary>The game service it answers with; tests and the command line set its recommended client.</summary>
    public GameService Game { get; private set; } = null!;

    /// <summary>The league the server runs.</summary>
    public LeagueService League => Game.League!;

    /// <summary>The test accounts and the support desk for the client's sign-in and support test forms.</summary>
    public AccountDesk Accounts { get; private set; } = null!;

    /// <summary>The payment side for the client's test payment forms.</summary>
    public PaymentDesk Payments { get; private set; } = null!;

    /// <summary>The base address, such as "http://127.0.0.1:5080".</summary>
    public string Address { get; private set; } = "";

    /// <summary>The gateway a client names in its settings.</summary>
    public string Gateway => Address + RpcPath;

    /// <summary>Starts on the loopback port (0 picks a free one) over the SQLite file at the path.</summary>
    public static async Task<DevServerHost> StartAsync(
        string databasePath,
        int port,
        bool quiet = false,
        string? contentRoot = null,
        LeagueSettings? league = null,
        string? developerToken = null,
        string? analyticsToken = null,
        TimeProvider? clock = null
    )
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://" + IPAddress.Loopback + ":" + port);
        // One line for a request that goes wrong, none for each that goes right.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // No route takes more than an analytics upload; each route caps its own body below that as it reads.
        builder.WebHost.ConfigureKestrel(kestrel =>
            kestrel.Limits.MaxRequestBodySize = AnalyticsIngest.MaxBodyBytes + 64 * 1024
        );
        if (quiet)
            builder.Logging.ClearProviders();
        var app = builder.Build();
        var store = new PlayerStore(databasePath);
        var host = new DevServerHost(
            app,
            store,
            contentRoot is null ? null : Path.GetFullPath(contentRoot),
            developerToken ?? DevServerSettings.ForDatabase(databasePath).DeveloperToken,
            clock ?? TimeProvider.System
        );
        host.Payments = new PaymentDesk(store, app.Logger, () => host.Address, () => host.Now);
        host.Game = new GameService(store, app.Logger, host.Payments)
        {
            League = new LeagueService(databasePath, league ?? new LeagueSettings()),
            Calendar = new EventCalendar(EventCalendar.PathFor(databasePath), app.Logger),
        };
        host.Game.League.Calendar = host.Game.Calendar;
        host.Accounts = new AccountDesk(databasePath, app.Logger);
        host._analyticsToken = analyticsToken ?? DevServerSettings.ForDatabase(databasePath).AnalyticsToken;
        host.Analytics = new AnalyticsIngest(databasePath, host._analyticsToken, app.Logger);
        host.Map(host.Game);
        await app.StartAsync();
        host.Address = app
            .Services.GetRequiredService<IServer>()
            .Features.Get<IServerAddressesFeature>()!
            .Addresses.First()
            .Replace("[::]", "127.0.0.1");
        host._port = new Uri(host.Address).Port;
        return host;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
            return;
        _disposed = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
        Store.Release();
    }

    private void Map(GameService game)
    {
        _app.UseWebSockets();
        _app.Use(
            async (context, next) =>
            {
                if (context.Connection.RemoteIpAddress is { } remote && !IPAddress.IsLoopback(remote))
                {
                    context.Response.StatusCode = StatusCodes.Status403Forbidden;
                    return;
                }
                if (PageGuard.Refusal(context.Request, _port) is { } refusal)
                {
                    await Results.Text(refusal, statusCode: StatusCodes.Status403Forbidden).ExecuteAsync(context);
                    return;
                }
                await next(context);
            }
        );
        _app.MapPost(RpcPath, context => Rpc(context, game));
        _app.MapPost(RpcPath + Orvane.Schema.BillingService.Service.Route, context =>
            Rpc(context, game, Orvane.Schema.BillingService.Service.Route)
        );
        _app.MapPost(RpcPath + Orvane.Schema.RoyalLeagueService.Service.Route, context =>
            Rpc(context, game, Orvane.Schema.RoyalLeagueService.Service.Route)
        );
        _app.MapPost(RpcPath + "/{service}", context => Refuse(context, "Service not offered by this server"));
        _app.MapGet(RpcPath, context => WebSocketRpc(context, game));
        _app.MapGet("/country2", () => Results.Json(Country()));
        _app.MapPost("/dev/grant", context => Grant(context));
        _app.MapPost("/dev/store/purchase", context => StorePurchase(context));
        _app.MapPost(PaymentDesk.ConfirmPath + "{payment:long}", async (long payment, string? key, string? answer) =>
            await Payments.ConfirmAsync((ulong)payment, key ?? "", answer == "pay")
                ? Results.Ok()
                : Results.BadRequest("No payment waits for this confirmation")
        );
        Accounts.Map(_app, RefuseUnlessDeveloper);
        _app.MapPost(AnalyticsIngest.Path, context => Analytics.Handle(context));
        _app.MapGet(AnalyticsIngest.Path, (HttpRequest request, int? last) =>
            !HasToken(request.Headers["TOKEN"].ToString(), _analyticsToken)
                ? Results.Text("The analytics records want the analytics token in the header TOKEN", statusCode: 401)
                : Results.Text(
                    string.Join(
                        '\n',
                        Analytics.Records(Math.Clamp(last ?? 100, 1, 10000)).Select(AnalyticsIngest.Describe)
                    ) + '\n'
                )
        );
        _app.MapMethods(ContentPath + "/{**path}", ["GET", "HEAD"], (string? path) => ContentFile(path));
    }

    // Only files under the content folder, by a path whose every part is a plain name that is neither hidden nor a
    // link: a link could lead anywhere on the machine.
    private IResult ContentFile(string? path)
    {
        if (ContentRoot is null || path is null || !Orvane.Content.ContentPaths.IsSafeRelative(path))
            return Results.NotFound();
        var file = ContentRoot;
        foreach (var part in path.Split('/'))
        {
            file = Path.Combine(file, part);
            if (part.StartsWith('.') || new FileInfo(file).LinkTarget is not null)
                return Results.NotFound();
        }
        return File.Exists(file)
            ? Results.File(file, "application/octet-stream", enableRangeProcessing: true)
            : Results.NotFound();
    }

    private async Task Rpc(HttpContext context, GameService game, string route = "")
    {
        // The game names its version in a header of its own, which a page can send only after asking, and is never
        // allowed to: a form or a no-cors fetch of another site is turned away here.
        if (context.Request.Headers[ClientVersionHeader].ToString().Length == 0)
        {
            await Results
                .Text("A request wants the header " + ClientVersionHeader, statusCode: StatusCodes.Status400BadRequest)
                .ExecuteAsync(context);
            return;
        }
        if (await ReadBody(context.Request, context.RequestAborted) is not { } body)
        {
            await Results
                .Text("A request is at most " + MaxBody + " bytes", statusCode: StatusCodes.Status413PayloadTooLarge)
                .ExecuteAsync(context);
            return;
        }
        var code = RpcEnvelope.ReadCode(body);
        if (code is { } known)
            Requests.AddOrUpdate(known, 1, (_, n) => n + 1);
        var faulty = Faults.TryTake(code, out var fault);
        if (faulty && await Misbehave(context, fault))
            return;
        var answer = await game.HandleAsync(body, Info(context.Request.Headers), route);
        if (faulty && fault == Fault.AnswerLost)
        {
            await Misbehave(context, Fault.Stall);
            return;
        }
        context.Response.ContentType = "application/octet-stream";
        await context.Response.Body.WriteAsync(answer, context.RequestAborted);
    }

    private static async Task<bool> Misbehave(HttpContext context, Fault fault)
    {
        switch (fault)
        {
            case Fault.TooManyRequests:
                context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                return true;
            case Fault.ServerError:
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                return true;
            case Fault.Garbage:
                context.Response.ContentType = "text/html";
                await context.Response.WriteAsync("<html><body>proxy says hello</body></html>");
                return true;
            case Fault.Stall:
                await Task.Delay(TimeSpan.FromSeconds(30), context.RequestAborted).ContinueWith(_ => { });
                return true;
        }
        return false;
    }

    private static async Task Refuse(HttpContext context, string text)
    {
        context.Response.ContentType = "application/octet-stream";
        await context.Response.Body.WriteAsync(RpcEnvelope.Refusal(RpcRefusal.Generic, text));
    }

    // Each binary message is one request envelope; its answer goes back as [0, answer envelope].
    private async Task WebSocketRpc(HttpContext context, GameService game)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var info = Info(context.Request.Headers);
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var buffer = new byte[64 * 1024];
        while (socket.State == WebSocketState.Open)
        {
            var message = await ReceiveMessage(socket, buffer, context.RequestAborted);
            if (message == null)
                break;
            var code = RpcEnvelope.ReadCode(message);
            if (code is { } known)
                Requests.AddOrUpdate(known, 1, (_, n) => n + 1);
            // A stalled answer still comes, late, as a slow server's would.
            if (Faults.TryTake(code, out var fault) && fault == Fault.Stall)
                await Task.Delay(StallOnSocket, context.RequestAborted);
            var answer = await game.HandleAsync(message, info with { Now = Now });
            var frame = new byte[answer.Length + 2];
            frame[0] = 0x92;
            frame[1] = 0x00;
            answer.CopyTo(frame, 2);
            await socket.SendAsync(frame, WebSocketMessageType.Binary, true, context.RequestAborted);
        }
    }

    private static async Task<byte[]?> ReceiveMessage(WebSocket socket, byte[] buffer, CancellationToken ct)
    {
        using var message = new MemoryStream();
        while (true)
        {
            var part = await socket.ReceiveAsync(buffer, ct);
            if (part.MessageType == WebSocketMessageType.Close)
            {
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", ct);
                return null;
            }
            if (message.Length + part.Count > MaxBody)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "at most " + MaxBody + " bytes", ct);
                return null;
            }
            message.Write(buffer, 0, part.Count);
            if (part.EndOfMessage)
                return message.ToArray();
        }
    }

    // A developer route answers only the developer: the token of the server's settings, a JSON body (which a page
    // of another site cannot send without asking first, and is never allowed to), and no page of another origin.
    private IResult? RefuseUnlessDeveloper(HttpRequest request)
    {
        if (!HasToken(request.Headers.Authorization.ToString(), "Bearer " + DeveloperToken))
            return Results.Text("A developer route wants 'Authorization: Bearer TOKEN'", statusCode: 401);
        if (
            !Microsoft.Net.Http.Headers.MediaTypeHeaderValue.TryParse(request.ContentType, out var type)
            || !type.MediaType.Equals("application/json", StringComparison.OrdinalIgnoreCase)
        )
            return Results.Text("A developer route takes only application/json", statusCode: 415);
        if (request.Headers.Origin.ToString() is { Length: > 0 } origin && origin != Address)
            return Results.Text("A developer route answers no web page", statusCode: 403);
        return null;
    }

    // The developer routes take small JSON bodies only; a larger one is refused before it is read whole.
    private const int MaxDeveloperBody = 64 * 1024;

    private static async Task<T?> ReadDeveloperJson<T>(HttpContext context)
    {
        var tooLarge = "the body is larger than " + MaxDeveloperBody + " bytes";
        if (context.Request.ContentLength > MaxDeveloperBody)
            throw new JsonException(tooLarge);
        using var body = new MemoryStream();
        var buffer = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(buffer, context.RequestAborted)) > 0)
        {
            if (body.Length + read > MaxDeveloperBody)
                throw new JsonException(tooLarge);
            body.Write(buffer, 0, read);
        }
        return JsonSerializer.Deserialize<T>(body.GetBuffer().AsSpan(0, (int)body.Length), JsonOptions);
    }

    private async Task Grant(HttpContext context)
    {
        if (RefuseUnlessDeveloper(context.Request) is { } refusal)
        {
            await refusal.ExecuteAsync(context);
            return;
        }
        GrantRequest? grant;
        try
        {
            grant = await ReadDeveloperJson<GrantRequest>(context);
        }
        catch (JsonException e)
        {
            await Results.BadRequest("Not a grant: " + e.Message).ExecuteAsync(context);
            return;
        }
        var player = grant?.player_id is { } id ? Store.Find(id) : null;
        if (grant == null || player == null || GrantProblem(grant) is { } problem)
        {
            await Results
                .BadRequest(
                    player == null
                        ? "A grant names a known player_id"
                        : GrantProblem(grant!) ?? "A grant names a known player_id"
                )
                .ExecuteAsync(context);
            return;
        }
        var payload = new PendingPayloadAddResource
        {
            text = grant.text ?? "",
            text_config = string.IsNullOrEmpty(grant.letter) ? 0 : Orvane.Records.ConfigHash.NumericId(grant.letter),
        };
        payload.resources.AddRange(grant.resources!.Select(r => r!.ToReward()));
        var pending = await Store.AddPendingAsync(
            player.Id,
            EnumPendingPurpose.AddResource,
            JsonSerializer.Serialize(payload, JsonOptions),
            Now
        );
        await Results.Json(new { id = pending }).ExecuteAsync(context);
    }

    // The test store's word on a purchase it took: paid or cancelled, by the developer payload it was given.
    private async Task StorePurchase(HttpContext context)
    {
        if (RefuseUnlessDeveloper(context.Request) is { } refusal)
        {
            await refusal.ExecuteAsync(context);
            return;
        }
        StorePurchaseReport? report;
        try
        {
            report = await ReadDeveloperJson<StorePurchaseReport>(context);
        }
        catch (JsonException e)
        {
            await Results.BadRequest("Not a purchase report: " + e.Message).ExecuteAsync(context);
            return;
        }
        var receipt = report is null
            ? null
            : await Payments.ReportStorePurchase(
                report.developer_payload ?? "",
                report.product_id ?? "",
                report.paid,
                Now
            );
        if (receipt is null)
        {
            await Results.BadRequest("The payload names no open payment of this product").ExecuteAsync(context);
            return;
        }
        await Results
            .Json(new { invoice_id = receipt.InvoiceId, purchase_id = receipt.PurchaseId })
            .ExecuteAsync(context);
    }

    /// <summary>What the test store reports of one purchase.</summary>
    public sealed class StorePurchaseReport
    {
        public string? developer_payload;
        public string? product_id;
        public bool paid;
    }

    // What a grant may give: a few resources, each named by its record name or numeric id, in amounts the game holds.
    private static string? GrantProblem(GrantRequest grant)
    {
        if (grant.resources is not { Count: > 0 and <= MaxGrantResources })
            return "A grant gives 1 to " + MaxGrantResources + " resources";
        foreach (var resource in grant.resources)
        {
            if (resource is null)
                return "Each resource is an object with an item or a proto_id and an amount";
            if (resource.amount is < 1 or > MaxGrantAmount)
                return "Each amount is 1 to " + MaxGrantAmount;
            var named = !string.IsNullOrEmpty(resource.item);
            if (named ? !resource.item!.StartsWith('@') : resource.proto_id == 0)
                return "Each resource is a record name, such as @item/stocks/coin, or a proto_id";
        }
        if (grant.text is { Length: > 1000 })
            return "The text of a grant is at most 1000 characters";
        if (!string.IsNullOrEmpty(grant.letter))
        {
            if (!grant.letter.StartsWith('@'))
                return "A grant's letter is a record name, such as @pendings/letters/storm";
            if (!string.IsNullOrEmpty(grant.text))
                return "A grant has a text or a letter, not both";
        }
        return null;
    }

    /// <summary>The largest request taken, over HTTP or as one WebSocket message: far above the game's largest save.</summary>
    public const int MaxBody = 2 * 1024 * 1024;

    private static readonly TimeSpan StallOnSocket = TimeSpan.FromSeconds(1.5);

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    // The body up to the cap, or null past it: a larger one is never held whole.
    private static async Task<byte[]?> ReadBody(HttpRequest request, CancellationToken ct)
    {
        if (request.ContentLength > MaxBody)
            return null;
        using var copy = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(buffer, ct)) > 0)
        {
            if (copy.Length + read > MaxBody)
                return null;
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    private static bool HasToken(string sent, string expected) =>
        expected.Length > 0
        && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(sent),
            System.Text.Encoding.UTF8.GetBytes(expected)
        );

    private const string ClientVersionHeader = "Kesto-Client-Version";

    private RpcRequestInfo Info(IHeaderDictionary headers) => new(headers[ClientVersionHeader].ToString(), Now);

    private object Country() =>
        new
        {
            ip = "127.0.0.1",
            country = "GB",
            region = "",
            ts = Now.ToString(),
        };

    /// <summary>A developer's resource grant for one player.</summary>
    public sealed class GrantRequest
    {
        public ulong? player_id;
        public List<GrantItem?>? resources = [];
        public string? text;

        /// <summary>A letter of the game's configuration, such as "@pendings/letters/storm", whose texts the grant shows in place of a text of its own.</summary>
        public string? letter;
    }

    /// <summary>One granted resource, by its numeric id or by its record name such as "@item/stocks/coin".</summary>
    public sealed class GrantItem
    {
        public uint proto_id;
        public string? item;
        public long amount;

        public PendingRewardItem ToReward() =>
            new()
            {
                proto_id = string.IsNullOrEmpty(item) ? proto_id : Orvane.Records.ConfigHash.NumericId(item),
                amount = amount,
            };
    }
}
