using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.DevServer;

/// <summary>A registered player as the store keeps it.</summary>
public sealed record StoredPlayer(ulong Id, string ExtId, string PublicId, long RegAt, string ClientVersion);

/// <summary>A grant waiting for its player.</summary>
public sealed record StoredPending(
    ulong Id,
    ulong PlayerId,
    EnumPendingPurpose Purpose,
    string Payload,
    long CreatedAt
);

/// <summary>
/// A purchase's payment and how far it has come: created, invoiced, paid, cancelled, expired or completed, with the
/// times it was created and invoiced (Unix seconds; 0 for an invoice an older server made). A payment whose player's
/// game a restore replaced with another player's belongs to that other player, and names the player it came from,
/// whose device may still be asking about it.
/// </summary>
public sealed record StoredPayment(
    ulong Id,
    ulong PlayerId,
    string Sku,
    EnumPaymentSource Source,
    string State,
    string TxId,
    string ConfirmKey,
    ulong MovedFrom = 0,
    long CreatedAt = 0,
    long InvoicedAt = 0
);

/// <summary>
/// The server's SQLite file: players with their saved state, session tickets, identities and pendings. Everything
/// lives as long as the file, so tickets stay valid across restarts of the server; a player's login ends the
/// sessions that player had open before, so the account plays on one device at a time.
/// </summary>
public sealed class PlayerStore
{
    private readonly string _connection;
    private readonly SqliteWriter _writer;

    public PlayerStore(string path)
    {
        _connection = SqliteFile.ConnectionString(path);
        _writer = SqliteFile.WriterOf(_connection);
        SqliteFile.UseLog(_connection);
        Execute(
            """
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY AUTOINCREMENT, ext_id TEXT NOT NULL UNIQUE, public_id TEXT NOT NULL,
                reg_at INTEGER NOT NULL, client_version TEXT NOT NULL, state BLOB);
            CREATE TABLE IF NOT EXISTS tickets (ticket TEXT PRIMARY KEY, player_id INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS identities (
                id_type INTEGER NOT NULL, id_value TEXT NOT NULL, player_id INTEGER NOT NULL,
                PRIMARY KEY (id_type, id_value));
            CREATE TABLE IF NOT EXISTS pendings (
                id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, purpose INTEGER NOT NULL,
                payload TEXT NOT NULL, ctime INTEGER NOT NULL, received INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS payments (
                id INTEGER PRIMARY KEY AUTOINCREMENT, player_id INTEGER NOT NULL, sku TEXT NOT NULL,
                source INTEGER NOT NULL, ctime INTEGER NOT NULL);
            """
        );
        AddMissingColumns("payments", PaymentColumns);
        AddMissingColumns("pendings", PendingColumns);
        AddMissingColumns("players", PlayerColumns);
        AddMissingColumns("tickets", TicketColumns);
    }

    // Columns a ticket gained after the first files were made: set once a later login of its player ended it.
    private static readonly (string Name, string Definition)[] TicketColumns =
    [
        ("ended", "INTEGER NOT NULL DEFAULT 0"),
    ];

    // Columns a pending gained after the first files were made: the payment it pays, 0 for a grant of no payment.
    private static readonly (string Name, string Definition)[] PendingColumns =
    [
        ("payment_id", "INTEGER NOT NULL DEFAULT 0"),
    ];

    // Columns a player gained after the first files were made.
    private static readonly (string Name, string Definition)[] PlayerColumns =
    [
        ("save_version", "INTEGER NOT NULL DEFAULT 0"),
    ];

    // Columns a payment gained after the first files were made; an older file gets them with their defaults.
    private static readonly (string Name, string Definition)[] PaymentColumns =
    [
        ("state", "TEXT NOT NULL DEFAULT 'created'"),
        ("tx_id", "TEXT NOT NULL DEFAULT ''"),
        ("confirm_key", "TEXT NOT NULL DEFAULT ''"),
        ("request_key", "TEXT NOT NULL DEFAULT ''"),
        ("moved_from", "INTEGER NOT NULL DEFAULT 0"),
        ("invoiced_at", "INTEGER NOT NULL DEFAULT 0"),
    ];

    private void AddMissingColumns(string table, (string Name, string Definition)[] columns)
    {
        var present = new HashSet<string>();
        using (var connection = Open())
        using (var command = Command(connection, "SELECT name FROM pragma_table_info('" + table + "')"))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
                present.Add(reader.GetString(0));
        foreach (var (name, definition) in columns)
            if (!present.Contains(name))
                Execute("ALTER TABLE " + table + " ADD COLUMN " + name + " " + definition);
    }

    public async Task<StoredPlayer> RegisterAsync(string clientVersion, long now)
    {
        var extId = Secret(24);
        var publicId = Secret(6);
        var id = await InsertAsync(
            "INSERT INTO players (ext_id, public_id, reg_at, client_version) VALUES ($e, $p, $r, $v); SELECT last_insert_rowid();",
            ("$e", extId),
            ("$p", publicId),
            ("$r", now),
            ("$v", clientVersion)
        );
        return new StoredPlayer((ulong)(long)id!, extId, publicId, now, clientVersion);
    }

    public StoredPlayer? FindByExtId(string extId) =>
        QueryPlayer(
            "SELECT id, ext_id, public_id, reg_at, client_version FROM players WHERE ext_id = $e",
            ("$e", extId)
        );

    public StoredPlayer? Find(ulong playerId) =>
        QueryPlayer(
            "SELECT id, ext_id, public_id, reg_at, client_version FROM players WHERE id = $i",
            ("$i", (long)playerId)
        );

    /// <summary>
    /// A new session of the player; the sessions it had open end in the same write, so two devices never take the
    /// same grants or save over each other under one account.
    /// </summary>
    public async Task<string> OpenSessionAsync(ulong playerId)
    {
        var ticket = Secret(24);
        await _writer.WriteAsync(connection =>
        {
            using var end = Command(
                connection,
                "UPDATE tickets SET ended = 1 WHERE player_id = $p AND ended = 0",
                ("$p", (long)playerId)
            );
            end.ExecuteNonQuery();
            using var open = Command(
                connection,
                "INSERT INTO tickets (ticket, player_id) VALUES ($t, $p)",
                ("$t", ticket),
                ("$p", (long)playerId)
            );
            return open.ExecuteNonQuery();
        });
        return ticket;
    }

    /// <summary>The player of an open session ticket, in one look-up; null for a ticket no login gave or one that ended.</summary>
    public StoredPlayer? PlayerOfTicket(string ticket) =>
        QueryPlayer(
            "SELECT p.id, p.ext_id, p.public_id, p.reg_at, p.client_version FROM tickets t "
                + "JOIN players p ON p.id = t.player_id WHERE t.ticket = $t AND t.ended = 0",
            ("$t", ticket)
        );

    /// <summary>True for a ticket whose session a later login of its player ended.</summary>
    public bool IsEndedTicket(string ticket) =>
        Scalar("SELECT ended FROM tickets WHERE ticket = $t", ("$t", ticket)) is long ended && ended != 0;

    public DataGame? LoadState(ulong playerId)
    {
        if (Scalar("SELECT state FROM players WHERE id = $i", ("$i", (long)playerId)) is not byte[] bytes)
            return null;
        var state = new DataGame();
        MetaIO.ReadInto(
            state,
            AutogenBundle.createById,
            new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys),
            MetaSyncOpts.NONE
        );
        return state;
    }

    /// <summary>
    /// Stores the state with the client's version of it; a version of 0 (a client that keeps none) leaves the stored
    /// version as it is.
    /// </summary>
    public Task SaveStateAsync(ulong playerId, DataGame state, long version = 0, string? clientVersion = null)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys, 4096);
        MetaIO.Write(state, writer, MetaSyncOpts.NONE);
        return ExecuteAsync(
            "UPDATE players SET state = $s, save_version = MAX(save_version, $v), "
                + "client_version = COALESCE($c, client_version) WHERE id = $i",
            ("$s", writer.ToArray()),
            ("$v", version),
            ("$c", (object?)clientVersion ?? DBNull.Value),
            ("$i", (long)playerId)
        );
    }

    /// <summary>The highest version of a save the player's clients sent; 0 when none sent one.</summary>
    public long SaveVersion(ulong playerId) =>
        Scalar("SELECT save_version FROM players WHERE id = $i", ("$i", (long)playerId)) is long v ? v : 0;

    public ulong? IdentityOwner(int idType, string idValue) =>
        Scalar("SELECT player_id FROM identities WHERE id_type = $t AND id_value = $v", ("$t", idType), ("$v", idValue))
            is long id
            ? (ulong)id
            : null;

    /// <summary>
    /// Ties a free identity to the player; true when it is the player's afterwards. An identity of another player
    /// stays theirs, unless that player is gone.
    /// </summary>
    public Task<bool> TieIdentityAsync(int idType, string idValue, ulong playerId) =>
        _writer.WriteAsync(connection =>
        {
            using (
                var tie = Command(
                    connection,
                    "INSERT INTO identities (id_type, id_value, player_id) VALUES ($t, $v, $p) "
                        + "ON CONFLICT (id_type, id_value) DO UPDATE SET player_id = excluded.player_id "
                        + "WHERE identities.player_id NOT IN (SELECT id FROM players)",
                    ("$t", idType),
                    ("$v", idValue),
                    ("$p", (long)playerId)
                )
            )
                tie.ExecuteNonQuery();
            using var owner = Command(
                connection,
                "SELECT player_id FROM identities WHERE id_type = $t AND id_value = $v",
                ("$t", idType),
                ("$v", idValue)
            );
            return owner.ExecuteScalar() is long id && (ulong)id == playerId;
        });

    public bool TieIdentity(int idType, string idValue, ulong playerId) =>
        TieIdentityAsync(idType, idValue, playerId).GetAwaiter().GetResult();

    public ulong AddPending(ulong playerId, EnumPendingPurpose purpose, string payload, long now) =>
        SqliteWriter.Wait(() => AddPendingAsync(playerId, purpose, payload, now));

    public async Task<ulong> AddPendingAsync(ulong playerId, EnumPendingPurpose purpose, string payload, long now) =>
        (ulong)
            (long)
                (
                    await InsertAsync(
                        "INSERT INTO pendings (player_id, purpose, payload, ctime) VALUES ($p, $k, $j, $c); SELECT last_insert_rowid();",
                        ("$p", (long)playerId),
                        ("$k", (int)purpose),
                        ("$j", payload),
                        ("$c", now)
                    )
                )!;

    /// <summary>Opens a payment for a purchase the player is about to make; its id is the purchase's from then on.</summary>
    public async Task<ulong> AddPaymentAsync(
        ulong playerId,
        string sku,
        EnumPaymentSource source,
        long now,
        string requestKey = ""
    ) =>
        (ulong)
            (long)
                (
                    await InsertAsync(
                        "INSERT INTO payments (player_id, sku, source, ctime, request_key) VALUES ($p, $s, $o, $c, $k); SELECT last_insert_rowid();",
                        ("$p", (long)playerId),
                        ("$s", sku),
                        ("$o", (int)source),
                        ("$c", now),
                        ("$k", requestKey)
                    )
                )!;

    /// <summary>The payment a registration with this key opened for the player, with its creation time; null when none.</summary>
    public (ulong Id, long CreatedAt)? FindPaymentByKey(ulong playerId, string requestKey)
    {
        if (requestKey.Length == 0)
            return null;
        using var connection = Open();
        using var command = Command(
            connection,
            "SELECT id, ctime FROM payments WHERE player_id = $p AND request_key = $k",
            ("$p", (long)playerId),
            ("$k", requestKey)
        );
        using var reader = command.ExecuteReader();
        return reader.Read() ? ((ulong)reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    public StoredPayment? FindPayment(ulong paymentId)
    {
        using var connection = Open();
        using var command = Command(
            connection,
            "SELECT id, player_id, sku, source, state, tx_id, confirm_key, moved_from, ctime, invoiced_at FROM payments WHERE id = $i",
            ("$i", (long)paymentId)
        );
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new StoredPayment(
            (ulong)reader.GetInt64(0),
            (ulong)reader.GetInt64(1),
            reader.GetString(2),
            (EnumPaymentSource)reader.GetInt32(3),
            reader.GetString(4),
            reader.GetString(5),
            reader.GetString(6),
            (ulong)reader.GetInt64(7),
            reader.GetInt64(8),
            reader.GetInt64(9)
        );
    }

    /// <summary>
    /// Hands a player's game over to the device of another, in one commit: every payment of that other player goes to
    /// the first, with the pendings still waiting to pay them, and the sessions the first player had open end. The
    /// device now plays the first player's game, and what it paid for is delivered there; until it logs in as that
    /// player no other device of the player may take a grant or a payment for a game whose state its first save
    /// replaces. The payments keep the player they came from. The number of payments moved.
    /// </summary>
    public Task<int> HandOverAsync(ulong fromPlayer, ulong toPlayer) =>
        _writer.WriteAsync(connection =>
        {
            using var sessions = Command(
                connection,
                "UPDATE tickets SET ended = 1 WHERE player_id = $t AND ended = 0",
                ("$t", (long)toPlayer)
            );
            sessions.ExecuteNonQuery();
            using var pendings = Command(
                connection,
                "UPDATE pendings SET player_id = $t WHERE received = 0 AND payment_id IN (SELECT id FROM payments WHERE player_id = $f)",
                ("$f", (long)fromPlayer),
                ("$t", (long)toPlayer)
            );
            pendings.ExecuteNonQuery();
            using var payments = Command(
                connection,
                "UPDATE payments SET player_id = $t, moved_from = $f WHERE player_id = $f",
                ("$f", (long)fromPlayer),
                ("$t", (long)toPlayer)
            );
            return payments.ExecuteNonQuery();
        });

    /// <summary>Moves a payment on only from one of the given states, so that two answers never both move it.</summary>
    public async Task<bool> MovePaymentAsync(
        ulong paymentId,
        string[] from,
        string to,
        string? txId = null,
        string? confirmKey = null,
        long? invoicedAt = null
    )
    {
        var states = string.Join(", ", from.Select((_, i) => "$f" + i));
        var args = new List<(string, object)> { ("$i", (long)paymentId), ("$t", to) };
        args.AddRange(from.Select((state, i) => ("$f" + i, (object)state)));
        var sets = "state = $t";
        if (txId is not null)
        {
            sets += ", tx_id = $x";
            args.Add(("$x", txId));
        }
        if (confirmKey is not null)
        {
            sets += ", confirm_key = $k";
            args.Add(("$k", confirmKey));
        }
        if (invoicedAt is not null)
        {
            sets += ", invoiced_at = $n";
            args.Add(("$n", invoicedAt.Value));
        }
        return await ExecuteAsync(
                "UPDATE payments SET " + sets + " WHERE id = $i AND state IN (" + states + ")",
                [.. args]
            ) > 0;
    }

    /// <summary>
    /// Moves a payment on from the states given and gives its player the pending that the move pays, in one commit:
    /// a move that lands leaves its pending behind it, and one that does not adds none.
    /// </summary>
    public Task<bool> MovePaymentWithPendingAsync(
        ulong paymentId,
        string[] from,
        string to,
        string txId,
        EnumPendingPurpose purpose,
        string payload,
        long now
    ) =>
        _writer.WriteAsync(connection =>
        {
            var states = string.Join(", ", from.Select((_, i) => "$f" + i));
            var args = new List<(string, object)> { ("$i", (long)paymentId), ("$t", to), ("$x", txId) };
            args.AddRange(from.Select((state, i) => ("$f" + i, (object)state)));
            using var move = Command(
                connection,
                "UPDATE payments SET state = $t, tx_id = $x WHERE id = $i AND state IN (" + states + ")",
                [.. args]
            );
            if (move.ExecuteNonQuery() == 0)
                return false;
            using var pending = Command(
                connection,
                "INSERT INTO pendings (player_id, purpose, payload, ctime, payment_id) SELECT player_id, $k, $j, $c, id FROM payments WHERE id = $i",
                ("$i", (long)paymentId),
                ("$k", (int)purpose),
                ("$j", payload),
                ("$c", now)
            );
            pending.ExecuteNonQuery();
            return true;
        });

    /// <summary>
    /// Completes a paid payment and closes the pendings that pay it, in one commit: the game that completes a payment
    /// has granted it, so nothing is left waiting to grant it again. False, and nothing changes, unless it was paid.
    /// </summary>
    public Task<bool> CompletePaymentAsync(ulong paymentId) =>
        _writer.WriteAsync(connection =>
        {
            using var move = Command(
                connection,
                "UPDATE payments SET state = 'completed' WHERE id = $i AND state = 'paid'",
                ("$i", (long)paymentId)
            );
            if (move.ExecuteNonQuery() == 0)
                return false;
            using var close = Command(
                connection,
                "UPDATE pendings SET received = 1 WHERE payment_id = $i",
                ("$i", (long)paymentId)
            );
            close.ExecuteNonQuery();
            return true;
        });

    /// <summary>A secret of the given number of random bytes, in hex.</summary>
    public static string NewSecret(int bytes) => Secret(bytes);

    /// <summary>Marks the player's listed pendings received; ids of other players are left alone.</summary>
    public Task AcknowledgeAsync(ulong playerId, IReadOnlyCollection<ulong> ids) =>
        ids.Count == 0
            ? Task.CompletedTask
            : _writer.WriteAsync(connection =>
            {
                using var command = Command(
                    connection,
                    "UPDATE pendings SET received = 1 WHERE id = $i AND player_id = $p",
                    ("$i", 0L),
                    ("$p", (long)playerId)
                );
                foreach (var id in ids)
                {
                    command.Parameters["$i"].Value = (long)id;
                    command.ExecuteNonQuery();
                }
            });

    /// <summary>Lists a grant again, as a server does whose acknowledgement got lost.</summary>
    public void Redeliver(ulong pendingId) =>
        Execute("UPDATE pendings SET received = 0 WHERE id = $i", ("$i", (long)pendingId));

    public bool IsReceived(ulong pendingId) =>
        Scalar("SELECT received FROM pendings WHERE id = $i", ("$i", (long)pendingId)) is long received
        && received != 0;

    public List<StoredPending> OpenPendings(ulong playerId)
    {
        using var connection = Open();
        using var command = Command(
            connection,
            "SELECT id, player_id, purpose, payload, ctime FROM pendings WHERE player_id = $p AND received = 0 ORDER BY id",
            ("$p", (long)playerId)
        );
        using var reader = command.ExecuteReader();
        var list = new List<StoredPending>();
        while (reader.Read())
            list.Add(
                new StoredPending(
                    (ulong)reader.GetInt64(0),
                    (ulong)reader.GetInt64(1),
                    (EnumPendingPurpose)reader.GetInt32(2),
                    reader.GetString(3),
                    reader.GetInt64(4)
                )
            );
        return list;
    }

    private static string Secret(int bytes) => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(bytes));

    private StoredPlayer? QueryPlayer(string sql, params (string, object)[] args)
    {
        using var connection = Open();
        using var command = Command(connection, sql, args);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new StoredPlayer(
            (ulong)reader.GetInt64(0),
            reader.GetString(1),
            reader.GetString(2),
            reader.GetInt64(3),
            reader.GetString(4)
        );
    }

    private int Execute(string sql, params (string, object)[] args) => ExecuteAsync(sql, args).GetAwaiter().GetResult();

    private Task<int> ExecuteAsync(string sql, params (string, object)[] args) =>
        _writer.WriteAsync(connection =>
        {
            using var command = Command(connection, sql, args);
            return command.ExecuteNonQuery();
        });

    // A write that answers a value, such as the id it gave.
    private Task<object?> InsertAsync(string sql, params (string, object)[] args) =>
        _writer.WriteAsync(connection =>
        {
            using var command = Command(connection, sql, args);
            var value = command.ExecuteScalar();
            return value is DBNull ? null : value;
        });

    private object? Scalar(string sql, params (string, object)[] args)
    {
        using var connection = Open();
        using var command = Command(connection, sql, args);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    private SqliteConnection Open() => SqliteFile.Open(_connection);

    /// <summary>Lets go of the file: its pooled connections are closed.</summary>
    public void Release() => SqliteFile.Release(_connection);

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string, object)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
