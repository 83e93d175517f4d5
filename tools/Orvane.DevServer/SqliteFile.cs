using Microsoft.Data.Sqlite;

namespace Orvane.DevServer;

/// <summary>
/// How the server's parts open its SQLite file: pooled connections, one per request, over a write-ahead log, so
/// that readers never wait for a writer and a commit syncs only the log. Every write goes through the file's
/// <see cref="SqliteWriter"/>, so that SQLite never has to make writers wait and retry.
/// </summary>
public static class SqliteFile
{
    /// <summary>The connection string of the file at the path, which is made its owner's alone first.</summary>
    public static string ConnectionString(string path)
    {
        var full = Path.GetFullPath(path);
        KeepToOwner(full);
        return new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // The file holds the players' session tickets, and whoever reads one plays as its player on the loopback port:
    // no other user of the machine may read it. A missing file is made empty, which SQLite takes as a new database,
    // readable and writable by its owner only; SQLite gives its log and shared memory the file's own mode. A file
    // made readable to others, as older servers left theirs, is closed to them.
    private static void KeepToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        if (!File.Exists(path))
        {
            try
            {
                using var made = new FileStream(
                    path,
                    new FileStreamOptions
                    {
                        Mode = FileMode.CreateNew,
                        Access = FileAccess.Write,
                        UnixCreateMode = OwnerOnly,
                    }
                );
            }
            catch (IOException) when (File.Exists(path)) { }
        }
        foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerOnly) != 0)
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) & OwnerOnly);
    }

    /// <summary>The writer of the file, which every part of this process writes through.</summary>
    public static SqliteWriter WriterOf(string connectionString) => SqliteWriter.Of(connectionString);

    /// <summary>Puts the file on the write-ahead log; the file keeps it, so this is needed once.</summary>
    public static void UseLog(string connectionString)
    {
        using var connection = Open(connectionString);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A pooled connection; a reader needs no setting of its own, and one that finds the file busy (a writer of another
    /// process checkpointing) tries again for the connection's timeout.
    /// </summary>
    public static SqliteConnection Open(string connectionString)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>Closes the pooled connections of the file, so that nothing holds it once the server stopped.</summary>
    public static void Release(string connectionString)
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
