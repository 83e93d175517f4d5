using System.Diagnostics;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.Schema.RoyalLeagueService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.DevServer.Load;

/// <summary>What a run of many players against a dev server gave: how many requests, how fast, and what failed.</summary>
public sealed record LoadFigures(
    int Clients,
    TimeSpan Elapsed,
    long Requests,
    IReadOnlyList<LoadFailure> Failures,
    double P50Milliseconds,
    double P99Milliseconds
)
{
    public double RequestsPerSecond => Requests / Elapsed.TotalSeconds;

    /// <summary>How many players' loops ended in a failure.</summary>
    public long Errors => Failures.Count;

    /// <summary>
    /// The failures by kind, the most frequent first: how many, of which request, when the first came and what it
    /// said; empty when none failed.
    /// </summary>
    public string FailureSummary =>
        string.Join(
            "; ",
            Failures
                .GroupBy(f => (f.Request, f.Kind))
                .OrderByDescending(g => g.Count())
                .Select(g =>
                {
                    var first = g.MinBy(f => f.At)!;
                    return $"{g.Count()}x {g.Key.Request} {g.Key.Kind}, first at {first.At.TotalSeconds:F1} s after "
                        + $"waiting {first.Waited.TotalSeconds:F1} s: {first.Message}";
                })
        );

    // The failures lead, so that a message cut short still names them.
    public override string ToString() =>
        (Failures.Count == 0 ? "" : $"{Failures.Count} players failed: {FailureSummary}. ")
        + $"{Clients} clients, {Elapsed.TotalSeconds:F1} s: {Requests} requests, {RequestsPerSecond:F0}/s, "
        + $"p50 {P50Milliseconds:F1} ms, p99 {P99Milliseconds:F1} ms, {Errors} errors";
}

/// <summary>
/// What ended one player's loop: the request it was waiting for, the kind of failure (the exception's type, or the
/// answer the player refused), how long into the run it came, and the whole message with its inner causes.
/// </summary>
public sealed record LoadFailure(string Request, string Kind, TimeSpan At, TimeSpan Waited, string Message)
{
    public static LoadFailure Of(string request, Exception e, TimeSpan at, TimeSpan waited)
    {
        var causes = new List<string>();
        for (var cause = e; cause is not null; cause = cause.InnerException)
            causes.Add(cause.GetType().Name + ": " + FirstLine(cause.Message));
        var kind = e is AnswerRefused refused ? refused.Kind : e.GetType().Name;
        return new LoadFailure(request, kind, at, waited, string.Join(" <- ", causes));
    }

    // A cause in one line: an error answer may carry a whole stack trace.
    private static string FirstLine(string message)
    {
        var line = message.Split('\n', 2)[0].TrimEnd();
        return line.Length > 300 ? line[..300] + "..." : line;
    }
}

/// <summary>An answer that came, but not the one the player's loop needs to go on.</summary>
public sealed class AnswerRefused(string kind, string message) : Exception(message)
{
    public string Kind { get; } = kind;
}

/// <summary>
/// Players doing what the game does with its server, each on its own loop over loopback HTTP: register, log in, a
/// full save, then delta saves of a changing state, schedules and the league (join, report points, read the group),
/// a fresh login now and then and a new player at times. Every answer is checked; a refusal or a failed status is an
/// error. The yardstick is a plain GET of the same server, which does no work of the game.
/// </summary>
public static class GameMixLoad
{
    private const string ClientVersion = "15.0.0";

    public static Task<LoadFigures> Run(string address, int clients, TimeSpan duration) =>
        Drive(address, clients, duration, (http, random, player, deadline) =>
            new MixPlayer(http, address, random, player).Play(deadline)
        );

    /// <summary>The same clients asking the server's clock, the cheapest route it has, as fast as they can.</summary>
    public static Task<LoadFigures> RunPlainGet(string address, int clients, TimeSpan duration) =>
        Drive(address, clients, duration, async (http, _, player, deadline) =>
        {
            player.Request = "GET /country2";
            while (Stopwatch.GetTimestamp() < deadline)
            {
                var started = player.Sent = Stopwatch.GetTimestamp();
                using var answer = await http.GetAsync(address + "/country2");
                await answer.Content.ReadAsByteArrayAsync();
                player.Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (!answer.IsSuccessStatusCode)
                    throw new AnswerRefused("HTTP " + (int)answer.StatusCode, "answered " + (int)answer.StatusCode);
            }
        });

    private static async Task<LoadFigures> Drive(
        string address,
        int clients,
        TimeSpan duration,
        Func<HttpClient, Random, LoadPlayer, long, Task> play
    )
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsLoopback)
            throw new ArgumentException("The load runs against a server on loopback only", nameof(address));
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false };
        // A request waits as long as the game waits for one in all, its connection's retries included: a loaded
        // machine answers late, and a player's game would still take that answer.
        using var http = new HttpClient(handler) { Timeout = Defaults.TotalTimeout };
        var clock = Stopwatch.StartNew();
        var deadline = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var players = Enumerable.Range(0, clients).Select(_ => new LoadPlayer()).ToArray();
        var failures = new LoadFailure?[clients];
        var runs = Enumerable
            .Range(0, clients)
            .Select(i =>
                Task.Run(async () =>
                {
                    try
                    {
                        await play(http, new Random(i), players[i], deadline);
                    }
                    catch (Exception e)
                    {
                        var waited = Stopwatch.GetElapsedTime(players[i].Sent);
                        failures[i] = LoadFailure.Of(players[i].Request, e, clock.Elapsed, waited);
                    }
                })
            )
            .ToArray();
        await Task.WhenAll(runs);
        var elapsed = clock.Elapsed;
        var all = players.SelectMany(p => p.Latencies).Order().ToArray();
        return new LoadFigures(
            clients,
            elapsed,
            all.Length,
            [.. failures.OfType<LoadFailure>()],
            Percentile(all, 0.50),
            Percentile(all, 0.99)
        );
    }

    private static double Percentile(double[] sorted, double share) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];

    // What one player's loop leaves for the run's figures: each answer's time, and the request it waits for now.
    private sealed class LoadPlayer
    {
        public List<double> Latencies { get; } = [];

        public string Request { get; set; } = "";

        // When the request went out, as a timestamp of the stopwatch.
        public long Sent { get; set; } = Stopwatch.GetTimestamp();
    }

    // One player of the mix; an error ends its loop, and the run counts it.
    private sealed class MixPlayer(HttpClient http, string address, Random random, LoadPlayer player)
    {
        private string _extId = "";
        private string _ticket = "";
        private DataGame _state = new();
        private DataGame _server = new();
        private ulong _season;
        private long _points;
        private long _version = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        public async Task Play(long deadline)
        {
            await NewPlayer();
            while (Stopwatch.GetTimestamp() < deadline)
            {
                var roll = random.Next(100);
                if (roll < 35)
                    await DeltaSave();
                else if (roll < 45)
                    await FullSave();
                else if (roll < 60)
                    await Schedule();
                else if (roll < 75)
                    await ReportPoints();
                else if (roll < 88)
                    await LeagueGroup();
                else if (roll < 96)
                    await Login();
                else
                    await NewPlayer();
            }
        }

        private async Task NewPlayer()
        {
            var register = await Call(new REGISTER_PLAYER());
            _extId = register.rsp.ext_id;
            await Login();
            _state = FirstState();
            _state.ext_id = _extId;
            _state.player.id = register.rsp.player_id;
            await FullSave();
            await Schedule();
            var join = new ROYAL_LEAGUE_JOIN();
            join.req.ticket = _ticket;
            join.req.event_id = _season;
            await Call(join, LeagueRoute);
            _points = 0;
        }

        private async Task Login()
        {
            var login = new LOGIN();
            login.req.ext_id = _extId;
            await Call(login);
            if (login.rsp.status != EnumLoginStatus.Success)
                throw new AnswerRefused("status " + login.rsp.status, "LOGIN answered " + login.rsp.status);
            _ticket = login.rsp.ticket;
        }

        private async Task FullSave()
        {
            var save = new SAVE_GAME();
            save.req.ticket = _ticket;
            save.req.save_version = ++_version;
            save.req.checksum = MetaDataUtils.CalcHash(_state);
            _state.CloneTo(ref save.req.data);
            await Call(save);
            Saved(save.rsp.status);
        }

        private async Task DeltaSave()
        {
            Change(_state);
            var diff = new SAVE_GAME_DIFF();
            diff.req.ticket = _ticket;
            if (!_state.GetDiff(_server, diff.req.data, diff.req.removed_ids))
                return;
            diff.req.checksum = MetaDataUtils.CalcHash(_state);
            diff.req.save_version = ++_version;
            await Call(diff, "", MetaSyncOpts.CHANGED_ONLY);
            Saved(diff.rsp.status);
        }

        private void Saved(SaveGameStatus status)
        {
            if (status != SaveGameStatus.Success)
                throw new AnswerRefused("status " + status, "a save answered " + status);
            _state.CloneTo(ref _server);
        }

        private async Task Schedule()
        {
            var schedule = new GET_EVENTS_SCHEDULE();
            schedule.req.ticket = _ticket;
            await Call(schedule);
            _season = schedule.rsp.schedule.FirstOrDefault(e => e.type == EnumActivityType.ROYAL_LEAGUE)?.id ?? 0;
            if (schedule.rsp.status != GetEventsScheduleStatus.Success || _season == 0)
                throw new AnswerRefused(
                    "no league season",
                    $"the schedule answered {schedule.rsp.status} with {schedule.rsp.schedule.Count} events and no league season"
                );
        }

        private async Task ReportPoints()
        {
            var update = new ROYAL_LEAGUE_UPDATE_PROGRESS();
            update.req.ticket = _ticket;
            update.req.event_id = _season;
            update.req.score.score = _points += random.Next(1, 40);
            update.req.score.score_time = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            await Call(update, LeagueRoute);
            if (update.rsp.state != RoyalLeagueTourState.Active)
                throw new AnswerRefused(
                    "state " + update.rsp.state,
                    $"a league report to season {_season} answered {update.rsp.state}"
                );
        }

        private async Task LeagueGroup()
        {
            var progress = new ROYAL_LEAGUE_GET_PROGRESS();
            progress.req.ticket = _ticket;
            progress.req.event_id = _season;
            await Call(progress, LeagueRoute);
            if (progress.rsp.state != RoyalLeagueTourState.Active || progress.rsp.players.Count == 0)
                throw new AnswerRefused(
                    "state " + progress.rsp.state,
                    $"the group of season {_season} answered {progress.rsp.state} with {progress.rsp.players.Count} players"
                );
        }

        private const string LeagueRoute = Orvane.Schema.RoyalLeagueService.Service.Route;

        // A state of the size of a few days' play: stocks, an open profile and a session's counters.
        private DataGame FirstState()
        {
            var state = new DataGame();
            for (uint i = 1; i <= 60; i++)
                state.items.Add(new DataItem { proto_id = i * 7, amount = random.Next(1, 500) });
            state.player_profile.name = "player " + random.Next(100_000);
            state.game_session.session_id = 1;
            return state;
        }

        // What a few minutes of play change: some stocks, a new one, one spent out, the counters.
        private void Change(DataGame state)
        {
            for (var n = 0; n < 3; n++)
            {
                var i = random.Next(state.items.Count);
                state.items[i] = state.items[i] with { amount = random.Next(1, 500) };
            }
            state.items.Add(new DataItem { proto_id = NewProto(state), amount = 1 });
            state.items.RemoveAt(random.Next(state.items.Count));
            state.game_session.orders_complete++;
            state.game_session.merges_count += (uint)random.Next(1, 9);
        }

        // The inventory holds one row for each kind of item, as the game's does: a delta cannot pair two rows of one key.
        private uint NewProto(DataGame state)
        {
            while (true)
            {
                var proto = (uint)random.Next(1000, 1_000_000);
                if (!state.items.Exists(i => i.proto_id == proto))
                    return proto;
            }
        }

        private async Task<T> Call<T>(T rpc, string route = "", MetaSyncOpts options = MetaSyncOpts.NONE)
            where T : IRpc
        {
            var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys, 4096);
            MetaExtensions.EncodeRequest(rpc, writer, options);
            using var request = new HttpRequestMessage(HttpMethod.Post, address + "/rpc" + route)
            {
                Content = new ByteArrayContent(writer.ToArray()),
            };
            request.Headers.Add("Kesto-Client-Version", ClientVersion);
            player.Request = rpc.Name();
            var started = player.Sent = Stopwatch.GetTimestamp();
            using var answer = await http.SendAsync(request);
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            player.Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (!answer.IsSuccessStatusCode)
                throw new AnswerRefused(
                    "HTTP " + (int)answer.StatusCode,
                    $"answered HTTP {(int)answer.StatusCode} \""
                        + System.Text.Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 300))
                        + "\""
                );
            var reader = new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys);
            if (!MetaExtensions.DecodeResponse(rpc, reader, AutogenBundle.createById, MetaSyncOpts.NONE, null))
                throw new AnswerRefused("error answer", "answered an error: " + rpc.GetError());
            return rpc;
        }
    }
}
