using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Orvane.DevServer;

/// <summary>
/// The one way the server writes its SQLite file. Writes wait in a queue; whichever arrive while a commit is under way
/// go together into the next transaction, each in a savepoint of its own, so that one write's failure undoes only it.
/// A write is answered once its transaction is on disk. A caller waits without holding a thread or a lock, and only
/// one thread at a time ever writes, so no write waits for another's thread to be scheduled again.
/// </summary>
public sealed class SqliteWriter
{
    private static readonly ConcurrentDictionary<string, SqliteWriter> Writers = new();

    /// <summary>The most writes one transaction takes, so that the first of them waits a bounded time.</summary>
    public const int MaxBatch = 256;

    private readonly string _connection;
    private readonly ConcurrentQueue<Write> _queue = new();
    private int _draining;

    private SqliteWriter(string connectionString) => _connection = connectionString;

    /// <summary>The writer of the file a connection string names, shared by every part of the server.</summary>
    public static SqliteWriter Of(string connectionString) =>
        Writers.GetOrAdd(connectionString, cs => new SqliteWriter(cs));

    /// <summary>How many transactions were committed: fewer than the writes when writes arrived together.</summary>
    public long Commits => Interlocked.Read(ref _commits);

    private long _commits;

    /// <summary>How many writes were committed or refused.</summary>
    public long Writes => Interlocked.Read(ref _writes);

    private long _writes;

    /// <summary>
    /// Runs a write on the writer's connection inside the next transaction and answers its result once that
    /// transaction is committed. The work must neither begin nor commit a transaction of its own.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, T> work)
    {
        var write = new Write<T>(work);
        _queue.Enqueue(write);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
            // A thread of its own: a busy pool never keeps a commit, and every write waiting on it, from starting.
            _ = Task.Factory.StartNew(Drain, TaskCreationOptions.LongRunning);
        return write.Answer.Task;
    }

    public Task WriteAsync(Action<SqliteConnection> work) =>
        WriteAsync(connection =>
        {
            work(connection);
            return true;
        });

    /// <summary>
    /// Waits for an asynchronous piece of work from a caller that cannot await, such as a test on a game's thread: the
    /// work runs off that thread's synchronization context, whose thread it would otherwise need to go on.
    /// </summary>
    public static T Wait<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public static void Wait(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    /// <summary>A write for callers that have no way to wait: tests, and start-up before any request.</summary>
    public T WriteNow<T>(Func<SqliteConnection, T> work) => WriteAsync(work).GetAwaiter().GetResult();

    private void Drain()
    {
        while (true)
        {
            var batch = new List<Write>();
            while (batch.Count < MaxBatch && _queue.TryDequeue(out var write))
                batch.Add(write);
            if (batch.Count > 0)
            {
                Commit(batch);
                continue;
            }
            Volatile.Write(ref _draining, 0);
            // A write queued after the queue was found empty, but before the flag fell, would wait for ever.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
                return;
        }
    }

    private void Commit(List<Write> batch)
    {
        try
        {
            using var connection = SqliteFile.Open(_connection);
            // A commit is answered once it is on disk; the writes of a transaction share one sync.
            Run(connection, "PRAGMA synchronous = FULL");
            Run(connection, "BEGIN IMMEDIATE");
            try
            {
                foreach (var write in batch)
                    RunAlone(connection, write);
                Run(connection, "COMMIT");
            }
            catch
            {
                // SQLite may have taken the transaction back itself; the write's own error is the one to tell.
                TryRun(connection, "ROLLBACK");
                throw;
            }
            Interlocked.Increment(ref _commits);
            Interlocked.Add(ref _writes, batch.Count);
            foreach (var write in batch)
                write.Finish(null);
        }
        catch (Exception e)
        {
            foreach (var write in batch)
                write.Finish(e);
        }
    }

    // A write that fails leaves nothing behind, and the others of its transaction go on.
    private static void RunAlone(SqliteConnection connection, Write write)
    {
        Run(connection, "SAVEPOINT one_write");
        try
        {
            write.Run(connection);
            Run(connection, "RELEASE one_write");
        }
        catch (Exception e) when (e is not SqliteException { SqliteErrorCode: 10 or 13 })
        {
            // Disk I/O errors and a full disk fail the whole transaction; anything else is this write's own,
            // unless SQLite took the whole transaction back with it.
            if (!TryRun(connection, "ROLLBACK TO one_write") || !TryRun(connection, "RELEASE one_write"))
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
            write.Failed = e;
        }
    }

    private static bool TryRun(SqliteConnection connection, string sql)
    {
        try
        {
            Run(connection, sql);
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private abstract class Write
    {
        public Exception? Failed;

        public abstract void Run(SqliteConnection connection);

        public abstract void Finish(Exception? batchFailure);
    }

    private sealed class Write<T>(Func<SqliteConnection, T> work) : Write
    {
        private T _result = default!;

        public TaskCompletionSource<T> Answer { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run(SqliteConnection connection) => _result = work(connection);

        public override void Finish(Exception? batchFailure)
        {
            if ((batchFailure ?? Failed) is { } failure)
                Answer.TrySetException(failure);
            else
                Answer.TrySetResult(_result);
        }
    }
}
