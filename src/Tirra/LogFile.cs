using Orvane.Engine;

namespace Tirra;

/// <summary>Writes the engine console's warnings and errors to a file in the player's data folder, so that a failure can be read after the window is gone.</summary>
public sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;

    private LogFile(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, Share)) { AutoFlush = true };
    }

    public string Path { get; }

    // Windows keeps a second writer out of a file opened for shared reading; elsewhere only an exclusive open is
    // refused to a second game, which would otherwise empty the log of the game still running. Readers that take no
    // lock (a viewer, tail) still read it there.
    private static FileShare Share => OperatingSystem.IsWindows() ? FileShare.Read : FileShare.None;

    /// <summary>Opens the log afresh; while another game still writes it, this one writes a log of its own.</summary>
    public static LogFile Open(string dataFolder)
    {
        var folder = System.IO.Path.Combine(dataFolder, "logs");
        try
        {
            return new LogFile(System.IO.Path.Combine(folder, "tirra.log"));
        }
        catch (IOException)
        {
            return new LogFile(System.IO.Path.Combine(folder, $"tirra-{Environment.ProcessId}.log"));
        }
    }

    public void Write(LogLevel level, string message, Exception? error)
    {
        if (level == LogLevel.Info)
            return;
        _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level}] {error?.ToString() ?? message}");
    }

    public void Dispose() => _writer.Dispose();
}
