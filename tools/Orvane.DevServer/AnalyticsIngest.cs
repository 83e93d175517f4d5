using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Orvane.Quillon;

namespace Orvane.DevServer;

/// <summary>One analytics record as the server keeps it: the bytes the client wrote and what they decode to.</summary>
public sealed record StoredRecord(
    long Seq,
    long FileId,
    SerializerCodec Codec,
    string EventName,
    long EventId,
    byte[] Raw,
    string Fields
);

/// <summary>
/// Takes the game's analytics uploads: one record file per POST, with the ingest token in the header "TOKEN". A file
/// whose records all hold and decode is kept in the SQLite file in the order they arrived (200). Any other file is
/// refused whole (422) with the reason, and nothing of it is kept: the client keeps such a file aside for a look by
/// hand, and the files behind it go on. A file that arrives a second time, because the client stopped before it could
/// forget it, is answered 200 and kept once. Refusals are logged a few to the minute.
/// </summary>
public sealed class AnalyticsIngest
{
    public const string Path = "/analytics";

    /// <summary>The largest upload taken: far above the client's record file limit.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    private readonly string _connection;
    private readonly SqliteWriter _writer;
    private readonly byte[] _token;
    private readonly Microsoft.Extensions.Logging.ILogger _log;
    private readonly WarningGate _wrongTokens = new(perMinute: 1);
    private readonly WarningGate _refusals = new();

    public AnalyticsIngest(string databasePath, string token, Microsoft.Extensions.Logging.ILogger log)
    {
        _connection = SqliteFile.ConnectionString(databasePath);
        _writer = SqliteFile.WriterOf(_connection);
        _token = Encoding.UTF8.GetBytes(token);
        _log = log;
        _writer.WriteNow(db =>
        {
            using var command = db.CreateCommand();
            command.CommandText = """
                CREATE TABLE IF NOT EXISTS analytics_files (
                    id INTEGER PRIMARY KEY AUTOINCREMENT, digest TEXT NOT NULL UNIQUE, client_time INTEGER NOT NULL,
                    received_at INTEGER NOT NULL, size INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS analytics_records (
                    seq INTEGER PRIMARY KEY AUTOINCREMENT, file_id INTEGER NOT NULL, codec INTEGER NOT NULL,
                    event_name TEXT NOT NULL, event_id INTEGER NOT NULL, raw BLOB NOT NULL, fields TEXT NOT NULL);
                """;
            return command.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Answers to give instead of taking the next uploads: a status such as 500, <see cref="Stall"/> to hold the
    /// request without taking it, or <see cref="TakeThenStall"/> to keep its records and then hold the answer back.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentQueue<int> Faults { get; } = new();

    public const int Stall = 0;

    /// <summary>The records are kept, but the client hears nothing, as when the link drops after the upload.</summary>
    public const int TakeThenStall = -1;

    private static readonly TimeSpan StallTime = TimeSpan.FromSeconds(30);

    /// <summary>How many uploads arrived, refused and faulted ones included.</summary>
    public int Uploads => _uploads;

    private int _uploads;

    /// <summary>How many uploads were refused for their token.</summary>
    public int RefusedTokens => _refusedTokens;

    private int _refusedTokens;

    public async Task Handle(HttpContext context)
    {
        var request = context.Request;
        Interlocked.Increment(ref _uploads);
        var fault = Faults.TryDequeue(out var queued) ? queued : (int?)null;
        if (fault is Stall)
        {
            await Task.Delay(StallTime, context.RequestAborted).ContinueWith(_ => { });
            return;
        }
        if (fault is { } status and not TakeThenStall)
        {
            await Answer(context, status, "fault");
            return;
        }
        var given = Encoding.UTF8.GetBytes(request.Headers["TOKEN"].ToString());
        if (_token.Length == 0 || !CryptographicOperations.FixedTimeEquals(given, _token))
        {
            Interlocked.Increment(ref _refusedTokens);
            if (_wrongTokens.Pass(out var heldTokens))
                _log.LogWarning(
                    "Analytics upload refused: wrong or missing TOKEN{Held}",
                    heldTokens > 0 ? $" ({heldTokens} more such uploads in the minute before)" : ""
                );
            await Answer(context, 401, "wrong or missing TOKEN");
            return;
        }
        if (!long.TryParse(request.Headers["CLIENT-TIME"].ToString(), out var clientTime))
        {
            await Answer(context, 400, "CLIENT-TIME wants the client's Unix time in seconds");
            return;
        }
        if (request.ContentLength > MaxBodyBytes)
        {
            await Answer(context, 413, "a record file is at most " + MaxBodyBytes + " bytes");
            return;
        }
        var body = await ReadBody(request.Body, context.RequestAborted);
        if (body is null)
        {
            await Answer(context, 413, "a record file is at most " + MaxBodyBytes + " bytes");
            return;
        }
        var (taken, text) = await TakeAsync(body, clientTime);
        if (taken != 200 && _refusals.Pass(out var heldRefusals))
            _log.LogWarning(
                "Analytics upload refused: {Reason}{Held}",
                text,
                heldRefusals > 0 ? $" ({heldRefusals} more refused uploads in the minute before)" : ""
            );
        if (fault is TakeThenStall)
        {
            await Task.Delay(StallTime, context.RequestAborted).ContinueWith(_ => { });
            return;
        }
        await Answer(context, taken, text);
    }

    /// <summary>
    /// Checks and keeps one record file; the answer's status and text. Only a file that decodes whole is kept: a piece
    /// of it kept would be taken for the whole file when it arrives again, and the client's start-up check already
    /// cuts out of its files the damage a stopped run leaves.
    /// </summary>
    public (int Status, string Text) Take(byte[] body, long clientTime) =>
        SqliteWriter.Wait(() => TakeAsync(body, clientTime));

    public async Task<(int Status, string Text)> TakeAsync(byte[] body, long clientTime)
    {
        if (body.Length == 0)
            return (400, "no records");
        var scan = RecordReader.Scan(body);
        if (!scan.IsWhole)
            return (
                422,
                scan.DamagedBytes
                    + " of "
                    + body.Length
                    + " bytes hold no whole record: "
                    + string.Join("; ", scan.Damaged.Take(5).Select(d => d.Fault))
            );
        var decoded = new List<(Record Record, string Name, long Id, string Fields)>();
        foreach (var record in scan.Records)
        {
            try
            {
                var fields = PayloadText.Decode(record.Codec, record.Payload);
                decoded.Add(
                    (
                        record,
                        Field(fields, "event_name"),
                        long.TryParse(Field(fields, "id"), out var id) ? id : -1,
                        fields.ToJsonString()
                    )
                );
            }
            catch (Exception e)
            {
                return (
                    422,
                    "record " + (decoded.Count + 1) + " at byte " + record.Offset + " does not decode: " + e.Message
                );
            }
        }
        // The same records arrive again when the client did not hear the answer.
        var digest = Convert.ToHexStringLower(SHA256.HashData(body));
        var kept = await _writer.WriteAsync(db =>
        {
            using (var seen = db.CreateCommand())
            {
                seen.CommandText = "SELECT COUNT(*) FROM analytics_files WHERE digest = $d";
                seen.Parameters.AddWithValue("$d", digest);
                if ((long)seen.ExecuteScalar()! > 0)
                    return false;
            }
            long fileId;
            using (var file = db.CreateCommand())
            {
                file.CommandText = """
                    INSERT INTO analytics_files (digest, client_time, received_at, size) VALUES ($d, $c, $r, $s);
                    SELECT last_insert_rowid();
                    """;
                file.Parameters.AddWithValue("$d", digest);
                file.Parameters.AddWithValue("$c", clientTime);
                file.Parameters.AddWithValue("$r", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
                file.Parameters.AddWithValue("$s", body.Length);
                fileId = (long)file.ExecuteScalar()!;
            }
            foreach (var (record, name, id, fields) in decoded)
            {
                using var insert = db.CreateCommand();
                insert.CommandText = """
                    INSERT INTO analytics_records (file_id, codec, event_name, event_id, raw, fields)
                    VALUES ($f, $c, $n, $i, $r, $x)
                    """;
                insert.Parameters.AddWithValue("$f", fileId);
                insert.Parameters.AddWithValue("$c", (int)record.Codec);
                insert.Parameters.AddWithValue("$n", name);
                insert.Parameters.AddWithValue("$i", id);
                insert.Parameters.AddWithValue("$r", body.AsSpan(record.Offset, record.Length).ToArray());
                insert.Parameters.AddWithValue("$x", fields);
                insert.ExecuteNonQuery();
            }
            return true;
        });
        return kept ? (200, "kept " + decoded.Count + " records") : (200, "already kept");
    }

    /// <summary>The records kept, in arrival order; the last ones when a limit is given.</summary>
    public IReadOnlyList<StoredRecord> Records(int limit = int.MaxValue) => ReadRecords(_connection, limit);

    /// <summary>The records of a server's SQLite file, for the command that lists them.</summary>
    public static IReadOnlyList<StoredRecord> ReadRecords(string databasePathOrConnection, int limit = int.MaxValue)
    {
        var connection = databasePathOrConnection.Contains("Data Source=", StringComparison.OrdinalIgnoreCase)
            ? databasePathOrConnection
            : new SqliteConnectionStringBuilder
            {
                DataSource = databasePathOrConnection,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString();
        using var db = new SqliteConnection(connection);
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = """
            SELECT * FROM (SELECT seq, file_id, codec, event_name, event_id, raw, fields FROM analytics_records
            ORDER BY seq DESC LIMIT $l) ORDER BY seq
            """;
        command.Parameters.AddWithValue("$l", limit);
        var records = new List<StoredRecord>();
        try
        {
            using var rows = command.ExecuteReader();
            while (rows.Read())
                records.Add(
                    new StoredRecord(
                        rows.GetInt64(0),
                        rows.GetInt64(1),
                        (SerializerCodec)rows.GetInt32(2),
                        rows.GetString(3),
                        rows.GetInt64(4),
                        (byte[])rows[5],
                        rows.GetString(6)
                    )
                );
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1)
        {
            // A server that never took an upload has no table yet.
        }
        return records;
    }

    /// <summary>One line per record, as the listing page and command show it.</summary>
    public static string Describe(StoredRecord r) =>
        r.Seq + "\tfile " + r.FileId + "\t" + r.Codec + "\t" + r.EventName + " #" + r.EventId + "\t" + r.Fields;

    private static string Field(System.Text.Json.Nodes.JsonObject fields, string name) =>
        fields[name] switch
        {
            System.Text.Json.Nodes.JsonObject entry => entry["v"]?.ToString() ?? "",
            { } value => value.ToString(),
            null => "",
        };

    private static async Task<byte[]?> ReadBody(Stream body, CancellationToken ct)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, ct)) > 0)
        {
            if (copy.Length + read > MaxBodyBytes)
                return null;
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }

    private static async Task Answer(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text);
    }
}
