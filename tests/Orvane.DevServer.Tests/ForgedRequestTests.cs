/*
 * Checks what the dev server refuses or limits by entering it at several depths: game calls
 * through ClientGame, raw HTTP posts to the grant address, and bytes handed straight to
 * GameService. Other tests cover the settings file with its tokens, the access modes of the
 * database files and the gate that limits warnings. Refusals are mostly paired with a
 * near-identical request that is accepted, so that a failure points to the one thing changed.
 * Tests that make their own temporary folder delete it in a finally block, while the others leave
 * their files to ServerFixture.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Extensions.Logging;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

/// <summary>Requests a client would never send, made up by hand: each is refused and changes nothing.</summary>
[Collection("dev server")]
public class ForgedRequestTests
{
    /// <summary>
    /// Player a attaches an identity and leaves; player b then asks to restore by that identity
    /// while keeping b's own data. Granting this would move the identity to b, so the store must
    /// still name a as its owner after each try.
    /// </summary>
    [Fact]
    public async Task Keeping_ones_data_never_takes_over_the_identity_of_another_player()
    {
        await using var f = await ServerFixture.StartAsync();
        ulong owner;
        using (var a = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a"))
        {
            await a.Hub.Startup();
            owner = a.Controller.PlayerId;
            var add = new ADD_CLIENT_IDENTIFIER();
            add.req.id_type = EnumClientIdentifier.GPLAY;
            add.req.id_value = "a-signs-in-here";
            // Call returns false when the server answered and true when it sent an error, as the
            // longer list in the profile test shows. The outcome of the request itself is in the
            // status, so both are checked.
            Assert.False(await a.Hub.Call(add, default));
            Assert.Equal(AddClientIdentifierStatus.Success, add.rsp.status);
        }
        using var b = new ClientGame(f.ClientFolder("b"), f.Server.Gateway, "device-b");
        await b.Hub.Startup();

        // A refusal comes back as a status in a normal answer, not as a call error, hence the
        // False assertion even for the tries that are turned down.
        async Task<RestoreGameStatus> KeepMine(EnumClientIdentifier type, string value)
        {
            var restore = new RESTORE_GAME();
            restore.req.id_type = type;
            restore.req.id_value = value;
            restore.req.keep_my_data = true;
            Assert.False(await b.Hub.Call(restore, default));
            return restore.rsp.status;
        }
        // Twice, as a replay would send it.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(
                RestoreGameStatus.InvalidIdValue,
                await KeepMine(EnumClientIdentifier.GPLAY, "a-signs-in-here")
            );
            Assert.Equal(owner, f.Server.Store.IdentityOwner((int)EnumClientIdentifier.GPLAY, "a-signs-in-here"));
        }
        Assert.Equal(RestoreGameStatus.InvalidIdValue, await KeepMine(EnumClientIdentifier.GPLAY, ""));
        // A free identity, or one the caller has, is kept as before.
        for (var i = 0; i < 2; i++)
            Assert.Equal(RestoreGameStatus.Success, await KeepMine(EnumClientIdentifier.VK, "b-signs-in-here"));
        // The Success status alone would not show that the identity was recorded, so its owner is
        // looked up as well.
        Assert.Equal(
            b.Controller.PlayerId,
            f.Server.Store.IdentityOwner((int)EnumClientIdentifier.VK, "b-signs-in-here")
        );
    }

    /// <summary>
    /// The limit is tried from both sides: exactly MaxProfiles ids are answered, and one more turns
    /// the whole call into an error.
    /// </summary>
    [Fact]
    public async Task Profiles_are_answered_for_a_bounded_list_of_ids_and_a_longer_one_is_refused()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        await client.Hub.Startup();
        var own = client.Controller.PlayerId;
        // Builds consecutive ids from the caller's own upwards: with own = 1, Ask(3) lists 1, 2
        // and 3. The caller is the one player registered here, so the other ids belong to nobody.
        GET_PROFILES Ask(int count)
        {
            var ask = new GET_PROFILES();
            ask.req.player_ids.AddRange(Enumerable.Range(0, count).Select(i => own + (ulong)i));
            return ask;
        }
        var bounded = Ask(GameService.MaxProfiles);
        Assert.False(await client.Hub.Call(bounded, default));
        // Ids without a player are left out of the answer and cause no error, so a full list
        // yields a single profile.
        Assert.Equal(own, Assert.Single(bounded.rsp.profiles).player_id);
        var longer = Ask(GameService.MaxProfiles + 1);
        Assert.True(await client.Hub.Call(longer, default));
        Assert.Contains("at most " + GameService.MaxProfiles, longer.GetError()?.ToString());
    }

    /// <summary>
    /// A null token leaves the Authorization header out altogether, which is a different case from
    /// a wrong token.
    /// </summary>
    private static HttpRequestMessage Grant(
        ServerFixture f,
        string json,
        string? token,
        string type = "application/json"
    )
    {
        var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Address + "/dev/grant")
        {
            Content = new StringContent(json, Encoding.UTF8),
        };
        // StringContent has already set text/plain with a charset; this replaces it whole, so the
        // server sees just the type under test.
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    [Fact]
    public async Task A_grant_needs_the_developer_token_a_json_body_no_foreign_page_and_amounts_the_game_holds()
    {
        await using var f = await ServerFixture.StartAsync();
        // Registers player 1, whom the grants name. Without it the 400 cases below could be
        // refused for an unknown player and not for the fault they carry.
        using (var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a"))
            await client.Hub.Startup();
        using var http = new HttpClient();
        var token = f.Server.DeveloperToken;
        // The valid grant from which most cases are made by one replacement. "50" and "]}" each
        // occur once in it, so replacing "]}" with "],\"letter\":\"storm\"}" adds a field just
        // before the closing brace. A change to this text must keep those pieces unique.
        const string coins = """{"player_id":1,"resources":[{"item":"@item/stocks/coin","amount":50}]}""";
        // The cases go from 401 for the token through 415 for the content type to 400 for the
        // body. From the second group on the token is right, so it cannot be the cause. The wrong
        // token is the right one with a letter added, so a comparison by prefix would be caught.
        var forged = new (string Name, HttpRequestMessage Request, HttpStatusCode Status)[]
        {
            ("no token", Grant(f, coins, null), HttpStatusCode.Unauthorized),
            ("a wrong token", Grant(f, coins, token + "x"), HttpStatusCode.Unauthorized),
            (
                "a form post",
                Grant(f, coins, token, "application/x-www-form-urlencoded"),
                HttpStatusCode.UnsupportedMediaType
            ),
            ("plain text", Grant(f, coins, token, "text/plain"), HttpStatusCode.UnsupportedMediaType),
            (
                "the largest amount",
                Grant(f, coins.Replace("50", long.MaxValue.ToString()), token),
                HttpStatusCode.BadRequest
            ),
            ("a negative amount", Grant(f, coins.Replace("50", "-5"), token), HttpStatusCode.BadRequest),
            (
                "a name that is no record",
                Grant(f, coins.Replace("@item/stocks/coin", "coin"), token),
                HttpStatusCode.BadRequest
            ),
            ("no resources", Grant(f, """{"player_id":1,"resources":null}""", token), HttpStatusCode.BadRequest),
            ("a null resource", Grant(f, """{"player_id":1,"resources":[null]}""", token), HttpStatusCode.BadRequest),
            (
                "a letter that is no record name",
                Grant(f, coins.Replace("]}", "],\"letter\":\"storm\"}"), token),
                HttpStatusCode.BadRequest
            ),
            (
                "both a text and a letter",
                Grant(f, coins.Replace("]}", "],\"text\":\"Hi\",\"letter\":\"@pendings/letters/storm\"}"), token),
                HttpStatusCode.BadRequest
            ),
            (
                "an unknown player",
                Grant(f, coins.Replace("\"player_id\":1", "\"player_id\":99"), token),
                HttpStatusCode.BadRequest
            ),
        };
        // Token, type and body are all valid here, which leaves the Origin header as the only
        // ground for the 403.
        var fromPage = Grant(f, coins, token);
        fromPage.Headers.Add("Origin", "http://evil.example");
        forged = [.. forged, ("a web page", fromPage, HttpStatusCode.Forbidden)];
        foreach (var (name, request, status) in forged)
        {
            using var answer = await http.SendAsync(request);
            Assert.True(status == answer.StatusCode, name + " got " + answer.StatusCode);
        }
        // One look after the loop covers all the cases that name player 1: a single grant let
        // through would leave a pending here.
        Assert.Empty(f.Server.Store.OpenPendings(1));

        // The unchanged text is accepted, which shows that the refusals came from what each case
        // altered.
        using var granted = await http.SendAsync(Grant(f, coins, token));
        Assert.Equal(HttpStatusCode.OK, granted.StatusCode);
        Assert.Single(f.Server.Store.OpenPendings(1));

        // A grant that names a letter carries the letter's id for the game to look its texts up by.
        var letter = coins.Replace("]}", "],\"letter\":\"@pendings/letters/storm\"}");
        using var lettered = await http.SendAsync(Grant(f, letter, token));
        Assert.Equal(HttpStatusCode.OK, lettered.StatusCode);
        // The pending of the plain grant is still open beside this one, so the test searches the
        // list and does not expect a single entry.
        Assert.Contains(f.Server.Store.OpenPendings(1), p =>
            p.Payload.Contains($"\"text_config\":{Orvane.Records.ConfigHash.NumericId("@pendings/letters/storm")}")
        );
    }

    /// <summary>
    /// Asking twice for one database must give equal settings, or a restart would change the token.
    /// Another database in the same folder must get different ones, so the settings belong to the
    /// database path and not to the folder.
    /// </summary>
    [Fact]
    public void The_token_comes_from_the_servers_settings_file_made_at_its_first_start()
    {
        var folder = Directory.CreateTempSubdirectory("tirra-settings-").FullName;
        try
        {
            var database = Path.Combine(folder, "devserver.db");
            var first = DevServerSettings.ForDatabase(database);
            Assert.Equal(first, DevServerSettings.ForDatabase(database));
            Assert.Equal(48, first.DeveloperToken.Length);
            // .NET supports Unix file modes only on other systems than Windows, so the check is
            // left out there.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(
                    UnixFileMode.UserRead | UnixFileMode.UserWrite,
                    File.GetUnixFileMode(DevServerSettings.PathFor(database))
                );
            Assert.NotEqual(first, DevServerSettings.ForDatabase(Path.Combine(folder, "other.db")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The database holds the players' session tickets, with which anyone who reads them plays as those players over
    // the loopback port: another user of the machine may read none of its files, a new one or one an older server
    // left readable to all.
    [Fact]
    public async Task The_database_and_its_log_are_readable_by_their_owner_only()
    {
        if (OperatingSystem.IsWindows())
            return;
        var folder = Directory.CreateTempSubdirectory("tirra-private-").FullName;
        try
        {
            var older = Path.Combine(folder, "older.db");
            // Starting and stopping a server creates the files, whose modes are then widened to
            // stand for those of an older server.
            await (await DevServerHost.StartAsync(older, 0, quiet: true)).DisposeAsync();
            foreach (var file in Directory.EnumerateFiles(folder, "older.db*"))
                File.SetUnixFileMode(
                    file,
                    File.GetUnixFileMode(file) | UnixFileMode.GroupRead | UnixFileMode.OtherRead
                );

            foreach (var database in new[] { Path.Combine(folder, "new.db"), older })
            {
                await using var server = await DevServerHost.StartAsync(database, 0, quiet: true);
                // A write makes the database create its -wal file. The files are listed while the
                // server still runs, because SQLite normally removes that one when the last
                // connection closes.
                await server.Store.RegisterAsync("15.0.0", 1);
                var files = Directory.EnumerateFiles(folder, Path.GetFileName(database) + "*").ToList();
                Assert.Contains(files, f => f.EndsWith("-wal", StringComparison.Ordinal));
                // The mask drops the owner's read and write bits, and nothing may remain: mode 600
                // leaves 0 and passes, while 644 leaves 044 and fails.
                foreach (var file in files)
                    Assert.True(
                        (File.GetUnixFileMode(file) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) == 0,
                        file + " is " + File.GetUnixFileMode(file)
                    );
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_flood_of_unreadable_requests_writes_a_few_warnings_a_minute_and_counts_the_rest()
    {
        var folder = Directory.CreateTempSubdirectory("tirra-flood-").FullName;
        try
        {
            var log = new CountingLog();
            var store = new PlayerStore(Path.Combine(folder, "db"));
            var game = new GameService(store, log, new PaymentDesk(store, log, () => "", () => 0));
            // The fixed seed gives the same 2000 bodies on each run, so a failure can be repeated.
            var random = new Random(3);
            for (var i = 0; i < 2000; i++)
            {
                // Lengths run from 2 to 63, as the upper bound is exclusive. Two is the least that
                // works, because the first two bytes are overwritten below.
                var body = new byte[random.Next(2, 64)];
                random.NextBytes(body);
                // A known request code, so that the body reaches the record reader.
                body[0] = 0x92;
                body[1] = 100;
                // An exception from an unreadable body would end the test here, so the loop also
                // shows that HandleAsync deals with it itself.
                await game.HandleAsync(body, new RpcRequestInfo("1.0", 0));
            }
            // Both ends count: no warning at all fails just as a warning for each body would.
            Assert.InRange(log.Warnings, 1, 10);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class CountingLog : ILogger
    {
        public int Warnings;

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Answering true lets through callers that ask before they log, so their warnings are
        /// counted too.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(
            LogLevel logLevel,
            EventId eventId,
            TState state,
            Exception? exception,
            Func<TState, Exception?, string> formatter
        )
        {
            // Error and Critical rank above Warning and are counted with it.
            if (logLevel >= LogLevel.Warning)
                Warnings++;
        }
    }

    [Fact]
    public void The_warning_gate_tells_what_it_held_back_when_the_next_minute_begins()
    {
        // The gate reads its time through the lambda, so changing this local moves its clock
        // without any waiting.
        long now = 0;
        var gate = new WarningGate(perMinute: 3, clock: () => now);
        // Count runs the ten calls at once, all at time 0: three pass and seven are held back.
        var passed = Enumerable.Range(0, 10).Count(_ => gate.Pass(out _));
        Assert.Equal(3, passed);
        now += 60_000;
        // At 60,000 ms a new minute begins, so this call passes and reports the seven held back
        // before it; it does not count itself.
        Assert.True(gate.Pass(out var held));
        Assert.Equal(7, held);
    }
}
