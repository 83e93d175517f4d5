namespace Orvane.Core;

/// <summary>The process-wide logging facade; every line goes through the replaceable <see cref="LogWriter"/>.</summary>
public static class Log
{
    public static ILogWriter LogWriter = new ConsoleLogWriter();

    public static void Debug(string? text) => LogWriter.Debug(text);

    public static void Info(string? text) => LogWriter.Info(text);

    public static void Warn(string? text) => LogWriter.Warn(text);

    public static void Error(string? text) => LogWriter.Error(text);
}
