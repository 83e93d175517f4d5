using System.Text;

namespace Orvane.Quillon;

/// <summary>The kinds of console logger the pipeline can write to.</summary>
public enum LoggerType
{
    editor_console = 0,
    runtime_console = 1,
}

/// <summary>One sink of the pipeline's diagnostics.</summary>
public interface ILogger
{
    LoggerType GetLoggerType();

    bool CanUse();

    void Error(object msg);

    void Warn(object msg);

    void Log(object msg);
}

/// <summary>Writes to the process log while a developer's debugger is attached; silent in a player's build.</summary>
public sealed class EditorConsoleLogger : ILogger
{
    public LoggerType GetLoggerType() => LoggerType.editor_console;

    public bool CanUse() => System.Diagnostics.Debugger.IsAttached;

    public void Error(object msg) => Orvane.Core.Log.Error(msg.ToString());

    public void Warn(object msg) => Orvane.Core.Log.Warn(msg.ToString());

    public void Log(object msg) => Orvane.Core.Log.Debug(msg.ToString());
}

/// <summary>Writes to the process log in every build.</summary>
public sealed class RuntimeConsoleLogger : ILogger
{
    public LoggerType GetLoggerType() => LoggerType.runtime_console;

    public bool CanUse() => true;

    public void Error(object msg) => Orvane.Core.Log.Error(msg.ToString());

    public void Warn(object msg) => Orvane.Core.Log.Warn(msg.ToString());

    public void Log(object msg) => Orvane.Core.Log.Debug(msg.ToString());
}

/// <summary>
/// The pipeline's own log: every message goes to each registered logger, prefixed with the library's name and the
/// writing thread. Nothing is written before a logger is registered.
/// </summary>
public static class Log
{
    private static readonly List<ILogger> loggers = [];

    public static IReadOnlyList<ILogger> Loggers => loggers;

    public static void Register(Config.Log? config)
    {
        if (config is null)
            return;
        foreach (var type in config.types)
            Register(type);
    }

    public static void Register(LoggerType type)
    {
        if (FindLogger(type) >= 0)
            return;
        var logger = GetLogger(type);
        if (logger.CanUse())
            loggers.Add(logger);
    }

    /// <summary>Adds a logger of the caller's own; a host can watch the pipeline's lines this way.</summary>
    public static void Register(ILogger logger)
    {
        if (FindLogger(logger.GetLoggerType()) < 0 && logger.CanUse())
            loggers.Add(logger);
    }

    public static int FindLogger(LoggerType type) => loggers.FindIndex(l => l.GetLoggerType() == type);

    public static ILogger GetLogger(LoggerType type) =>
        type == LoggerType.runtime_console ? new RuntimeConsoleLogger() : new EditorConsoleLogger();

    public static void Debug(object msg)
    {
        foreach (var logger in loggers.ToArray())
            Send(msg, logger.CanUse(), logger.Log);
    }

    public static void Warn(object msg)
    {
        foreach (var logger in loggers.ToArray())
            Send(msg, logger.CanUse(), logger.Warn);
    }

    public static void Error(object msg)
    {
        foreach (var logger in loggers.ToArray())
            Send(msg, logger.CanUse(), logger.Error);
    }

    public static void Send(object msg, bool can_send, Action<object>? method)
    {
        if (!can_send)
            return;
        PreprocessMessage(ref msg);
        method?.Invoke(msg);
    }

    public static void PreprocessMessage(ref object msg)
    {
        if (msg is byte[] bytes)
            msg = ContentPreview(bytes);
        msg = string.Format("[Orvane.Quillon][Thread {0}] {1}", Environment.CurrentManagedThreadId, msg?.ToString());
    }

    // For JSON payloads: per record, the text from its payload's last opening brace on.
    private static string ContentPreview(byte[] bytes)
    {
        string[] lines;
        try
        {
            lines = Encoding
                .GetEncoding("us-ascii", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback)
                .GetString(bytes)
                .Split('\n');
        }
        catch (DecoderFallbackException)
        {
            lines = [];
        }
        var text = new StringBuilder("File content:\n");
        foreach (var line in lines)
        {
            var brace = line.LastIndexOf('{');
            if (brace >= 0)
                text.Append(line, brace, line.Length - brace).Append('\n');
        }
        return text.ToString();
    }
}
