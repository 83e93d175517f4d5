namespace Orvane.Core;

/// <summary>The process-wide logging facade; every line goes through the replaceable <see cref="LogWriter"/>.</summary>
public static class Log
{
    public static ILogWriter LogWriter = new ConsoleLogWriter();

    /// <summary>Whether a line at this level would be written; see <see cref="ILogWriter.Writes"/>.</summary>
    public static bool Writes(Orvane.Engine.LogLevel level) => LogWriter.Writes(level);

    public static void Debug(string? text) => LogWriter.Debug(text);

    public static void Info(string? text) => LogWriter.Info(text);

    public static void Warn(string? text) => LogWriter.Warn(text);

    public static void Error(string? text) => LogWriter.Error(text);
}
