using Microsoft.Data.Sqlite;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.Schema.RoyalLeagueService;
using IRpc = Orvane.Records.IRpc;
using RivalEntry = Orvane.Schema.RoyalLeagueService.RoyalLeaguePlayer;

namespace Orvane.DevServer;

/// <summary>How the dev server runs its league: the season's length, the group's make-up and the rivals' pace.</summary>
public sealed record LeagueSettings(
    long SeasonSeconds = 3 * 86400,
    int GroupSize = 8,
    int RivalsPerGroup = 5,
    double RivalPointsPerHour = 60,
    string EventRecord = "@liveops/royal_league/server_event"
);

/// <summary>
/// The seasons a calendar gives the league: the one running at a moment or the next, and a season's span by its id.
/// A calendar that names no league season has none, and the league's own seasons run.
/// </summary>
public interface ILeagueSeasons
{
    bool HasSeasons { get; }

    GameEvent? SeasonAt(long now);

    (long Start, long Finish)? Season(ulong eventId);
}

/// <summary>
/// The league service: seasons one after the other (or the calendar's, when it names them), each a scheduled event; players who join an event are put in
/// groups, and each group gets rivals of the server's own whose points grow over the season at a pace of their own,
/// so that a league is a race. Groups, members, points and finishes live in the SQLite file and survive a restart.
/// </summary>
public sealed class LeagueService
{
    public const ulong RivalIdBase = 1_000_000_000_000;

    private static readonly string[] RivalNames =
    [
        "Marnie",
        "Tobias Reed",
        "Wren",
        "Old Halvard",
        "Juno",
        "Perrin Cole",
        "Isla",
        "Cato",
        "Bryn Hollis",
        "Fenna",
        "Dorian",
        "Maud Salter",
        "Ossie",
        "Rhea Penn",
        "Lark",
        "Silas Moor",
    ];

    private static readonly string[] RivalAvatars =
    [
        "@item/avatar/oren",
        "@item/avatar/mira",
        "@item/avatar/tobo",
        "@item/avatar/pip",
        "@item/avatar/vessa",
    ];

    // The frames rivals wear over their portraits; every fourth rival wears none.
    private static readonly string[] RivalFrames =
    [
        "@item/avatar_frame/rope",
        "@item/avatar_frame/shells",
        "@item/avatar_frame/gold",
    ];

    private readonly string _connection;
    private readonly SqliteWriter _writer;

    public LeagueService(string databasePath, LeagueSettings settings)
    {
        Settings = settings;
        _connection = SqliteFile.ConnectionString(databasePath);
        _writer = SqliteFile.WriterOf(_connection);
        Execute(
            """
            CREATE TABLE IF NOT EXISTS league_groups (
                id INTEGER PRIMARY KEY AUTOINCREMENT, event_id INTEGER NOT NULL, created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS league_members (
                event_id INTEGER NOT NULL, player_id INTEGER NOT NULL, group_id INTEGER NOT NULL,
                score INTEGER NOT NULL, score_time INTEGER NOT NULL, joined_at INTEGER NOT NULL,
                rival INTEGER NOT NULL, pace REAL NOT NULL, step INTEGER NOT NULL,
                PRIMARY KEY (event_id, player_id));
            CREATE TABLE IF NOT EXISTS league_finishes (event_id INTEGER PRIMARY KEY, finish INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS league_members_of_group ON league_members (group_id, rival);
            CREATE INDEX IF NOT EXISTS league_rivals ON league_members (player_id) WHERE rival = 1;
            """
        );
    }

    public LeagueSettings Settings { get; set; }

    /// <summary>The most points a player may report in a season: far above what a season of play earns.</summary>
    public const long MaxScore = 1_000_000_000;

    /// <summary>Seconds added to the server's clock, so that a season can be run to its end without waiting.</summary>
    public long ClockOffset { get; set; }

    /// <summary>The calendar whose league seasons the league runs, when it names any.</summary>
    public ILeagueSeasons? Calendar { get; set; }

    private ILeagueSeasons? CalendarSeasons => Calendar is { HasSeasons: true } calendar ? calendar : null;

    /// <summary>
    /// The id of the season running at a time: its start divided by the season's length, never 0; with the
    /// calendar's seasons, the one running or next, 0 when it has none to come.
    /// </summary>
    public ulong SeasonAt(long now) =>
        CalendarSeasons is { } calendar ? calendar.SeasonAt(now)?.id ?? 0 : (ulong)(now / Settings.SeasonSeconds) + 1;

    public long SeasonStart(ulong eventId) =>
        CalendarSeasons is { } calendar
            ? calendar.Season(eventId)?.Start ?? 0
            : ((long)eventId - 1) * Settings.SeasonSeconds;

    /// <summary>A season ends at its scheduled end unless it was ended early.</summary>
    public long SeasonFinish(ulong eventId) =>
        Scalar("SELECT finish FROM league_finishes WHERE event_id = $e", ("$e", (long)eventId)) is long early ? early
        : CalendarSeasons is { } calendar ? calendar.Season(eventId)?.Finish ?? 0
        : SeasonStart(eventId) + Settings.SeasonSeconds;

    /// <summary>Ends a season now, as an operator would; it is stored, so it stays ended.</summary>
    public void EndSeason(ulong eventId, long now) =>
        Execute(
            "INSERT INTO league_finishes (event_id, finish) VALUES ($e, $f) ON CONFLICT (event_id) DO UPDATE SET finish = excluded.finish",
            ("$e", (long)eventId),
            ("$f", now)
        );

    /// <summary>The season running now (or, on the calendar's, the next), as the events schedule lists it.</summary>
    public GameEvent? ScheduledEvent(long now)
    {
        var id = SeasonAt(now);
        if (id == 0)
            return null;
        return new GameEvent
        {
            id = id,
            type = EnumActivityType.ROYAL_LEAGUE,
            proto_id = ConfigHash.NumericId(Settings.EventRecord),
            start_time = SeasonStart(id),
            finish_time = SeasonFinish(id),
        };
    }

    public void Answer(IRpc rpc, ulong playerId, long now) => SqliteWriter.Wait(() => AnswerAsync(rpc, playerId, now));

    public async Task AnswerAsync(IRpc rpc, ulong playerId, long now)
    {
        switch (rpc)
        {
            case ROYAL_LEAGUE_JOIN r:
                await Join(r, playerId, now);
                break;
            case ROYAL_LEAGUE_UPDATE_PROGRESS r:
                await Update(r, playerId, now);
                break;
            case ROYAL_LEAGUE_GET_PROGRESS r:
                Progress(r, playerId, now);
                break;
        }
    }

    private RoyalLeagueTourState StateOf(ulong eventId, long now)
    {
        if (CalendarSeasons is { } calendar)
            return eventId == 0 || calendar.Season(eventId) is not { } season ? RoyalLeagueTourState.NotFound
                : now < season.Start ? RoyalLeagueTourState.Upcoming
                : now < SeasonFinish(eventId) ? RoyalLeagueTourState.Active
                : RoyalLeagueTourState.Finished;
        if (eventId == 0 || eventId > SeasonAt(now))
            return eventId == 0 ? RoyalLeagueTourState.NotFound : RoyalLeagueTourState.Upcoming;
        return now < SeasonFinish(eventId) ? RoyalLeagueTourState.Active : RoyalLeagueTourState.Finished;
    }

    private async Task Join(ROYAL_LEAGUE_JOIN r, ulong playerId, long now)
    {
        var eventId = r.req.event_id;
        r.rsp.state = StateOf(eventId, now);
        if (r.rsp.state != RoyalLeagueTourState.Active)
            return;
        var member = Member(null, eventId, playerId) ?? await _writer.WriteAsync(c => Seat(c, eventId, playerId, now));
        r.rsp.join_info.group_id = member.Group;
        r.rsp.join_info.joined_at = member.JoinedAt;
    }

    // One write, and writes are taken one at a time: two players never both open a new group when one place is left,
    // and no player ever meets, nor does a kill leave, a group without its rivals.
    private LeagueMember Seat(SqliteConnection connection, ulong eventId, ulong playerId, long now)
    {
        if (Member(connection, eventId, playerId) is { } seated)
            return seated;
        var group = OpenGroup(connection, eventId, now);
        using (var add = AddMemberCommand(connection, eventId, playerId, group, now, rival: false, pace: 0, step: 0))
            add.ExecuteNonQuery();
        return Member(connection, eventId, playerId)!.Value;
    }

    private async Task Update(ROYAL_LEAGUE_UPDATE_PROGRESS r, ulong playerId, long now)
    {
        var eventId = r.req.event_id;
        var state = StateOf(eventId, now);
        if (state == RoyalLeagueTourState.Active && Member(null, eventId, playerId) is null)
            state = RoyalLeagueTourState.ParticipantNotFound;
        r.rsp.state = state;
        if (state != RoyalLeagueTourState.Active)
            return;
        if (r.req.score.score is < 0 or > MaxScore)
            throw new RpcRefusal(RpcRefusal.Generic, "A league score is 0 to " + MaxScore);
        // Points only grow: a late, older report never takes back what a newer one gave.
        await ExecuteAsync(
            "UPDATE league_members SET score = MAX(score, $s), score_time = MAX(score_time, $t) WHERE event_id = $e AND player_id = $p",
            ("$s", r.req.score.score),
            ("$t", r.req.score.score_time),
            ("$e", (long)eventId),
            ("$p", (long)playerId)
        );
    }

    private void Progress(ROYAL_LEAGUE_GET_PROGRESS r, ulong playerId, long now)
    {
        var eventId = r.req.event_id;
        var state = StateOf(eventId, now);
        r.rsp.event_finish_time = eventId == 0 ? 0 : SeasonFinish(eventId);
        if (state is not (RoyalLeagueTourState.Active or RoyalLeagueTourState.Finished))
        {
            r.rsp.state = state;
            return;
        }
        if (Member(null, eventId, playerId) is not { } me)
        {
            r.rsp.state = RoyalLeagueTourState.ParticipantNotFound;
            return;
        }
        r.rsp.state = state;
        var until = Math.Min(now, r.rsp.event_finish_time);
        foreach (var member in Members(eventId, me.Group))
            r.rsp.players.Add(
                new RivalEntry
                {
                    player_id = member.PlayerId,
                    score = member.Rival ? RivalPoints(member, until) : member.Score,
                    joined_at = member.JoinedAt,
                }
            );
    }

    /// <summary>A rival's points: it plays in bursts every few minutes, each at its own pace, until the season ends.</summary>
    public long RivalPoints(LeagueMember rival, long until)
    {
        var played = Math.Max(0, until - rival.JoinedAt);
        var bursts = played / Math.Max(1, rival.Step);
        return (long)(bursts * rival.Step * rival.Pace * Settings.RivalPointsPerHour / 3600);
    }

    /// <summary>
    /// The profile of a rival as it stands at <paramref name="now"/>, for the profiles request; none for an id that is
    /// no rival. A rival plays one season only, so its league record is that season's points, the same the standings
    /// show, and its experience bar is part way to its next level.
    /// </summary>
    public DataProfile? RivalProfile(ulong playerId, long now)
    {
        if (playerId < RivalIdBase || RivalSeat(playerId) is not { } seat)
            return null;
        var n = (int)((playerId - RivalIdBase) % (ulong)RivalNames.Length);
        var points = RivalPoints(seat.Member, Math.Min(now, SeasonFinish(seat.EventId)));
        var level = 3 + n % 9;
        var maxXp = 40L + 20 * level;
        return new DataProfile
        {
            player_id = playerId,
            public_id = "r" + (playerId - RivalIdBase),
            name = RivalNames[n],
            avatar_id = ConfigHash.NumericId(RivalAvatars[n % RivalAvatars.Length]),
            avatar_frame_id = n % 4 == 3 ? 0 : ConfigHash.NumericId(RivalFrames[n % RivalFrames.Length]),
            level = level,
            curr_xp = maxXp * (1 + (long)(playerId % 7)) / 9,
            max_xp = maxXp,
            orders_complete_count = 12L * level + n,
            locations_complete_count = level / 3,
            rl_points_value = points,
            rl_points_max_value = points,
        };
    }

    private (ulong EventId, LeagueMember Member)? RivalSeat(ulong playerId)
    {
        using var connection = Open();
        using var command = Command(
            connection,
            "SELECT event_id, player_id, group_id, score, joined_at, rival, pace, step FROM league_members "
                + "WHERE player_id = $p AND rival = 1 LIMIT 1",
            ("$p", (long)playerId)
        );
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return (
            (ulong)reader.GetInt64(0),
            new LeagueMember(
                (ulong)reader.GetInt64(1),
                (ulong)reader.GetInt64(2),
                reader.GetInt64(3),
                reader.GetInt64(4),
                reader.GetInt64(5) != 0,
                reader.GetDouble(6),
                reader.GetInt32(7)
            )
        );
    }

    // The newest group of the event with a free seat for a player, or a new one with its rivals.
    private ulong OpenGroup(SqliteConnection connection, ulong eventId, long now)
    {
        var seats = Settings.GroupSize - Settings.RivalsPerGroup;
        if (
            Scalar(
                connection,
                "SELECT g.id FROM league_groups g WHERE g.event_id = $e AND "
                    + "(SELECT COUNT(*) FROM league_members m WHERE m.group_id = g.id AND m.rival = 0) < $n "
                    + "ORDER BY g.id DESC LIMIT 1",
                ("$e", (long)eventId),
                ("$n", Math.Max(1, seats))
            )
            is long open
        )
            return (ulong)open;
        return NewGroup(connection, eventId, now);
    }

    private ulong NewGroup(SqliteConnection connection, ulong eventId, long now)
    {
        ulong group;
        using (
            var insert = Command(
                connection,
                "INSERT INTO league_groups (event_id, created_at) VALUES ($e, $c); SELECT last_insert_rowid();",
                ("$e", (long)eventId),
                ("$c", now)
            )
        )
            group = (ulong)(long)insert.ExecuteScalar()!;
        // Rivals are numbered one after the other across every season, so the next is the one after the highest.
        long rivals;
        using (var highest = Command(connection, "SELECT MAX(player_id) FROM league_members WHERE rival = 1"))
            rivals = highest.ExecuteScalar() is long id ? id - (long)RivalIdBase + 1 : 0;
        var random = new Random((int)(group * 7919 % int.MaxValue));
        for (var i = 0; i < Settings.RivalsPerGroup; i++)
        {
            // Some rivals are keen, some idle; some joined before the player did.
            var pace = 0.35 + random.NextDouble() * 1.3;
            var step = 120 + random.Next(480);
            var joined = Math.Max(SeasonStart(eventId), now - random.Next(3600));
            using var add = AddMemberCommand(
                connection,
                eventId,
                RivalIdBase + (ulong)(rivals + i),
                group,
                joined,
                rival: true,
                pace,
                step
            );
            add.ExecuteNonQuery();
        }
        return group;
    }

    private static SqliteCommand AddMemberCommand(
        SqliteConnection connection,
        ulong eventId,
        ulong playerId,
        ulong group,
        long joined,
        bool rival,
        double pace,
        int step
    ) =>
        Command(
            connection,
            "INSERT INTO league_members (event_id, player_id, group_id, score, score_time, joined_at, rival, pace, step) "
                + "VALUES ($e, $p, $g, 0, 0, $j, $r, $pace, $step)",
            ("$e", (long)eventId),
            ("$p", (long)playerId),
            ("$g", (long)group),
            ("$j", joined),
            ("$r", rival ? 1 : 0),
            ("$pace", pace),
            ("$step", step)
        );

    // On the writer's connection while seating, on a reader's own otherwise.
    private LeagueMember? Member(SqliteConnection? on, ulong eventId, ulong playerId) =>
        Query(
                on,
                "SELECT player_id, group_id, score, joined_at, rival, pace, step FROM league_members "
                    + "WHERE event_id = $e AND player_id = $p",
                ("$e", (long)eventId),
                ("$p", (long)playerId)
            )
            .Cast<LeagueMember?>()
            .FirstOrDefault();

    public List<LeagueMember> Members(ulong eventId, ulong group) =>
        Query(
            null,
            "SELECT player_id, group_id, score, joined_at, rival, pace, step FROM league_members "
                + "WHERE event_id = $e AND group_id = $g ORDER BY joined_at, player_id",
            ("$e", (long)eventId),
            ("$g", (long)group)
        );

    private List<LeagueMember> Query(SqliteConnection? on, string sql, params (string, object)[] args)
    {
        using var own = on is null ? Open() : null;
        using var command = Command(on ?? own!, sql, args);
        using var reader = command.ExecuteReader();
        var list = new List<LeagueMember>();
        while (reader.Read())
            list.Add(
                new LeagueMember(
                    (ulong)reader.GetInt64(0),
                    (ulong)reader.GetInt64(1),
                    reader.GetInt64(2),
                    reader.GetInt64(3),
                    reader.GetInt64(4) != 0,
                    reader.GetDouble(5),
                    reader.GetInt32(6)
                )
            );
        return list;
    }

    private void Execute(string sql, params (string, object)[] args) =>
        ExecuteAsync(sql, args).GetAwaiter().GetResult();

    private Task ExecuteAsync(string sql, params (string, object)[] args) =>
        _writer.WriteAsync(connection =>
        {
            using var command = Command(connection, sql, args);
            command.ExecuteNonQuery();
        });

    private object? Scalar(string sql, params (string, object)[] args) => Scalar(null, sql, args);

    private object? Scalar(SqliteConnection? on, string sql, params (string, object)[] args)
    {
        using var own = on is null ? Open() : null;
        using var command = Command(on ?? own!, sql, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private SqliteConnection Open() => SqliteFile.Open(_connection);

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string, object)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}

/// <summary>One member of a league group: a player, or one of the server's rivals with its pace.</summary>
public readonly record struct LeagueMember(
    ulong PlayerId,
    ulong Group,
    long Score,
    long JoinedAt,
    bool Rival,
    double Pace,
    int Step
);
