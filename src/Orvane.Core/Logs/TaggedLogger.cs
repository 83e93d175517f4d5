/*
 * Puts a tag in front of log lines and passes them to the process-wide Log.LogWriter, provided the
 * tag's switch is on. The switches sit in one static table keyed by prefix plus tag, so loggers
 * with the same tag share a switch, and flipping it through one affects the others. Debug and info
 * lines must also pass the writer's own level test, while warnings, errors and fatal lines need
 * only the switch. The writer is looked up at each call, so replacing it takes effect for loggers
 * already made.
 */
using Orvane.Engine;

namespace Orvane.Core;

/// <summary>A log channel that prefixes its tag and can be switched off by tag for the rest of the run.</summary>
public class TaggedLogger : ILogWriter
{
    public const string PREF_KEY_PREFIX = "Orvane_TaggedLogger_";

    // Loggers are made on any thread (services, tests run side by side), so the switches must take concurrent writes.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _sessionState = new();

    private readonly string _prefKey;
    private readonly bool _enabledByDefault;

    public TaggedLogger(string tag, bool enabledByDefault)
    {
        Tag = tag;
        _prefKey = PREF_KEY_PREFIX + tag;
        _enabledByDefault = enabledByDefault;
        // Writes the default over any switch already stored for this tag, so making a second
        // logger with the same tag undoes an earlier Enable call.
        RememberToggleKey(_enabledByDefault);
    }

    public string Tag { get; }

    // A debug or info line is made only when it is switched on and would be written; see ILogWriter.Writes.
    private bool Hears(LogLevel level) => IsEnabled() && Log.LogWriter.Writes(level);

    public bool IsEnabled() => _sessionState.TryGetValue(_prefKey, out var on) && on;

    /// <summary>
    /// True needs both the tag's switch and the current writer's consent. Since the question is
    /// passed on to Log.LogWriter, an enabled TaggedLogger must not itself be installed there, or
    /// the call would come back to it without end.
    /// </summary>
    public bool Writes(LogLevel level) => Hears(level);

    public void Enable(bool enable) => _sessionState[_prefKey] = enable;

    public void RememberToggleKey(bool enabledByDefault) => _sessionState[_prefKey] = enabledByDefault;

    /// <summary>
    /// The text is inserted as a value, so placeholders in it survive: tag "Net" and text "took {0}
    /// ms" give "[Net] took {0} ms", which the overloads with args leave for the writer to fill. A
    /// null value leaves just the tag and a space.
    /// </summary>
    public string GetFormattedMessage(object? value) => string.Format("[{0}] {1}", Tag, value);

    public void Debug(string? text)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Debug(GetFormattedMessage(text));
    }

    public void Debug(string? text, params object?[] args)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Debug(GetFormattedMessage(text), args);
    }

    public void Info(string? text)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Info(GetFormattedMessage(text));
    }

    public void Info(string? text, params object?[] args)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Info(GetFormattedMessage(text), args);
    }

    public void Warn(string? text)
    {
        if (IsEnabled())
            Log.LogWriter.Warn(GetFormattedMessage(text));
    }

    public void Warn(string? text, params object?[] args)
    {
        if (IsEnabled())
            Log.LogWriter.Warn(GetFormattedMessage(text), args);
    }

    public void Error(string? text)
    {
        if (IsEnabled())
            Log.LogWriter.Error(GetFormattedMessage(text));
    }

    public void Error(string? text, params object?[] args)
    {
        if (IsEnabled())
            Log.LogWriter.Error(GetFormattedMessage(text), args);
    }

    public void Fatal(string? text)
    {
        if (IsEnabled())
            Log.LogWriter.Fatal(GetFormattedMessage(text));
    }

    /// <summary>
    /// Goes out without the tag, and even when the channel is switched off.
    /// </summary>
    public void Exception(Exception exception) => Log.LogWriter.Exception(exception);

    public void LogDebug(object? value)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Debug(GetFormattedMessage(value));
    }

    public void LogInfo(object? value)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Info(GetFormattedMessage(value));
    }

    public void LogWarn(object? value)
    {
        if (IsEnabled())
            Log.LogWriter.Warn(GetFormattedMessage(value));
    }

    public void LogError(object? value)
    {
        if (IsEnabled())
            Log.LogWriter.Error(GetFormattedMessage(value));
    }

    public void LogWarnSafe(object? value) => LogWarn(value);

    public void LogErrorSafe(object? value) => LogError(value);
}
