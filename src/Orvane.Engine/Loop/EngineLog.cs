namespace Orvane.Engine;

/// <summary>Severity of an engine console message; only <see cref="Exception"/> is meant to be fatal.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// The engine console: messages at four levels, raised as one event; written to stderr when nobody listens. A listener
/// that wants only warnings and worse listens to <see cref="Problems"/>, so that while nobody listens to
/// <see cref="Logged"/> the info lines are not even made (see <see cref="Heard"/>).
/// </summary>
public static class EngineLog
{
    /// <summary>Every message, at every level.</summary>
    public static event Action<LogLevel, string, Exception?>? Logged;

    /// <summary>Warnings, errors and exceptions only, after <see cref="Logged"/>'s listeners have had them.</summary>
    public static event Action<LogLevel, string, Exception?>? Problems;

    /// <summary>
    /// Whether a message at this level goes anywhere: an info line only while someone listens to every level, the
    /// others always (to stderr when nobody listens). A writer asks before it formats a line.
    /// </summary>
    public static bool Heard(LogLevel level) => level != LogLevel.Info || Logged is not null;

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.Message, exception);

    internal static void Reset()
    {
        Logged = null;
        Problems = null;
    }

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        var all = Logged;
        var problems = Problems;
        if (all is null && problems is null)
        {
            if (level != LogLevel.Info)
                System.Console.Error.WriteLine($"[{level}] {(exception?.ToString() ?? message)}");
            return;
        }
        all?.Invoke(level, message, exception);
        if (level != LogLevel.Info)
            problems?.Invoke(level, message, exception);
    }
}
