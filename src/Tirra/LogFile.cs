using Orvane.Engine;

namespace Tirra;

/// <summary>
/// Writes the engine console's warnings and errors to a file in the player's data folder, so that a failure can be read
/// after the window is gone. The last game's log is kept beside it, so a crash is still there when the player starts
/// the game again to report it.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "tirra.log";
    public const string PreviousFileName = "tirra.previous.log";

    private readonly StreamWriter _writer;

    private LogFile(string path, string? previous)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        // The file is held before the last game's lines are moved aside, so a game still writing it keeps its log.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, Share);
        try
        {
            if (previous is not null)
                KeepPrevious(stream, previous);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        _writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    // Windows keeps a second writer out of a file opened for shared reading; elsewhere only an exclusive open is
    // refused to a second game, which would otherwise empty the log of the game still running. Readers that take no
    // lock (a viewer, tail) still read it there.
    private static FileShare Share => OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None;

    /// <summary>Opens the log afresh, the last one kept beside it; while another game still writes it, this one writes a log of its own.</summary>
    public static LogFile Open(string dataFolder)
    {
        var folder = System.IO.Path.Combine(dataFolder, "logs");
        try
        {
            return new LogFile(
                System.IO.Path.Combine(folder, FileName),
                System.IO.Path.Combine(folder, PreviousFileName)
            );
        }
        catch (IOException)
        {
            return new LogFile(System.IO.Path.Combine(folder, $"tirra-{Environment.ProcessId}.log"), null);
        }
    }

    // Copied rather than renamed: the log is already held, and an open file cannot be renamed everywhere.
    private static void KeepPrevious(FileStream log, string previous)
    {
        using (var copy = new FileStream(previous, FileMode.Create, FileAccess.Write))
            log.CopyTo(copy);
        log.SetLength(0);
        log.Position = 0;
    }

    public void Write(LogLevel level, string message, Exception? error)
    {
        if (level == LogLevel.Info)
            return;
        _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level}] {error?.ToString() ?? message}");
    }

    public void Dispose() => _writer.Dispose();
}
