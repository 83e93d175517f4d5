namespace Orvane.Engine;

/// <summary>Severity of an engine console message; only <see cref="Exception"/> is meant to be fatal.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>The engine console: messages at four levels, raised as one event; written to stderr when nobody listens.</summary>
public static class EngineLog
{
    public static event Action<LogLevel, string, Exception?>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.Message, exception);

    internal static void Reset() => Logged = null;

    private static void Write(LogLevel level, string message, Exception? exception)
    {
        if (Logged is { } handler)
            handler(level, message, exception);
        else if (level != LogLevel.Info)
            System.Console.Error.WriteLine($"[{level}] {(exception?.ToString() ?? message)}");
    }
}
