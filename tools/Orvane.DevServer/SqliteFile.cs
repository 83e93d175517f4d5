using Microsoft.Data.Sqlite;

namespace Orvane.DevServer;

/// <summary>
/// How the server's parts open its SQLite file: pooled connections, one per request, over a write-ahead log, so
/// that readers never wait for a writer and a commit costs no sync of the whole file. Writers of one process take
/// turns at a lock of the file's own, so that SQLite never has to make them wait and retry.
/// </summary>
public static class SqliteFile
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lock> Writers = new();

    public static string ConnectionString(string path) =>
        new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

    /// <summary>The lock the writers of this process take for the file.</summary>
    public static Lock WriterOf(string connectionString) => Writers.GetOrAdd(connectionString, _ => new Lock());

    /// <summary>Puts the file on the write-ahead log; the file keeps it, so this is needed once.</summary>
    public static void UseLog(string connectionString)
    {
        using var connection = Open(connectionString);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        command.ExecuteNonQuery();
    }

    public static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var setup = connection.CreateCommand();
        // A writer of another process or part of the server is waited for rather than failed.
        setup.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000;";
        setup.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Closes the pooled connections of the file, so that nothing holds it once the server stopped.</summary>
    public static void Release(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
