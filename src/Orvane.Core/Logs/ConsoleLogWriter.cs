using System.Globalization;
using System.Text;
using Orvane.Engine;

namespace Orvane.Core;

/// <summary>The default log writer: stamps each line with time of day, frame and tick and hands it to a console.</summary>
public sealed class ConsoleLogWriter : ILogWriter
{
    public static int frameCount;
    public static int tickCount;

    /// <summary>The clock that stamps lines; tests put a fixed one here.</summary>
    public static TimeProvider Clock = TimeProvider.System;

    private readonly string prefix = "";
    private readonly ILogConsole _console;

    public ConsoleLogWriter(ILogConsole? console = null)
    {
        _console = console ?? EngineConsole.Instance;
    }

    // A line nobody hears is neither stamped nor formatted.
    public bool Writes(LogLevel level) => _console.Hears(level);

    public void Debug(string? text) => Write(LogLevel.Info, text);

    public void Debug(string? text, params object?[] args) => Write(LogLevel.Info, text, args);

    public void Info(string? text) => Write(LogLevel.Info, text);

    public void Info(string? text, params object?[] args) => Write(LogLevel.Info, text, args);

    public void Warn(string? text) => Write(LogLevel.Warning, text);

    public void Warn(string? text, params object?[] args) => Write(LogLevel.Warning, text, args);

    public void Error(string? text) => Write(LogLevel.Error, text);

    public void Error(string? text, params object?[] args) => Write(LogLevel.Error, text, args);

    // Written unformatted, so that braces in a fatal message cannot replace it with a format error.
    public void Fatal(string? text) => Write(LogLevel.Exception, text);

    public void Exception(Exception exception)
    {
        if (exception is AggregateException aggregate)
        {
            foreach (var inner in aggregate.InnerExceptions)
                _console.Write(LogLevel.Error, inner.ToString() + inner.StackTrace);
            return;
        }
        _console.Write(LogLevel.Error, exception.ToString() + exception.StackTrace);
    }

    // Lines are built in one kept buffer per thread, so a line costs only its finished text.
    [ThreadStatic]
    private static StringBuilder? _line;

    public static StringBuilder Format(string? text) => Format(Clock.GetLocalNow().DateTime, text);

    public static StringBuilder Format(DateTime localTime, string? text) =>
        Stamp(new StringBuilder(64), localTime).Append(text ?? "<Null>");

    public static string PrepareMsg(string? prefix, string? text)
    {
        var sb = _line ??= new StringBuilder(256);
        sb.Clear();
        Stamp(sb, Clock.GetLocalNow().DateTime);
        if (string.IsNullOrEmpty(prefix))
            sb.Append(text ?? "<Null>");
        else
            sb.Append(prefix).Append(text);
        var line = sb.Append('\n').ToString();
        // A very long line would leave a large buffer behind for the thread's life; let it go instead.
        if (sb.Capacity > MaxKeptLine)
            _line = null;
        return line;
    }

    private const int MaxKeptLine = 4096;

    private static StringBuilder Stamp(StringBuilder sb, DateTime localTime)
    {
        var invariant = CultureInfo.InvariantCulture;
        sb.Append(
            invariant,
            $"{localTime.Hour}:{localTime.Minute:00}:{localTime.Second:00}.{localTime.Millisecond:000}"
        );
        return sb.Append(invariant, $" {frameCount}({tickCount}) ");
    }

    private void Write(LogLevel level, string? text)
    {
        if (_console.Hears(level))
            _console.Write(level, PrepareMsg(prefix, text));
    }

    private void Write(LogLevel level, string? text, object?[] args)
    {
        if (!_console.Hears(level))
            return;
        var line = PrepareMsg(prefix, text);
        _console.Write(level, args.Length == 0 ? line : string.Format(CultureInfo.CurrentCulture, line, args));
    }
}
