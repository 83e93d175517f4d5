using Orvane.Engine;

namespace Orvane.Core;

/// <summary>The game side's switchable log channel; its switches are kept apart from <see cref="TaggedLogger"/>'s.</summary>
public class MergeTaggedLogger
{
    public const string PREF_KEY_PREFIX = "Orvane_MergeTaggedLogger_";

    // Loggers are made on any thread (services, tests run side by side), so the switches must take concurrent writes.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _sessionState = new();

    // The tagged form of each literal text written so far. Literals are few and fixed, so this stays small, and a
    // line that repeats (a poll's, a step's) costs only the writer's own line.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _taggedLiterals = new();
    private readonly string _prefKey;
    private readonly bool _enabledByDefault;

    public MergeTaggedLogger(string tag, bool enabledByDefault)
    {
        Tag = tag;
        _prefKey = PREF_KEY_PREFIX + tag;
        _enabledByDefault = enabledByDefault;
        _sessionState[_prefKey] = _enabledByDefault;
    }

    public string Tag { get; }

    public static bool IsEnabledByKey(string key) => _sessionState.TryGetValue(key, out var on) && on;

    public static void SetEnabledByKey(string key, bool enabled) => _sessionState[key] = enabled;

    public static string[] GetAllTags() => _sessionState.Keys.ToArray();

    // A debug or info line is made only when it is switched on and would be written; see ILogWriter.Writes.
    private bool Hears(LogLevel level) => IsEnabled() && Log.LogWriter.Writes(level);

    public bool IsEnabled() => IsEnabledByKey(_prefKey);

    public void Enable(bool enable) => _sessionState[_prefKey] = enable;

    public string GetFormattedMessage(object? value) => string.Format("[{0}] {1}", Tag, value);

    private string Tagged(string? text)
    {
        if (text is null || string.IsInterned(text) is not { } literal)
            return GetFormattedMessage(text);
        if (_taggedLiterals.TryGetValue(literal, out var tagged))
            return tagged;
        tagged = GetFormattedMessage(literal);
        _taggedLiterals.TryAdd(literal, tagged);
        return tagged;
    }

    public void Debug(string? text)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Debug(Tagged(text));
    }

    public void Debug(string? text, params object?[] args)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Debug(GetFormattedMessage(text), args);
    }

    public void Info(string? text)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Info(Tagged(text));
    }

    public void Info(string? text, params object?[] args)
    {
        if (Hears(LogLevel.Info))
            Log.LogWriter.Info(GetFormattedMessage(text), args);
    }

    public void Warn(string? text)
    {
        if (IsEnabled())
            Log.LogWriter.Warn(Tagged(text));
    }

    public void Warn(string? text, params object?[] args)
    {
        if (IsEnabled())
            Log.LogWriter.Warn(GetFormattedMessage(text), args);
    }

    public void Error(string? text)
    {
        if (IsEnabled())
            Log.LogWriter.Error(Tagged(text));
    }

    public void Error(string? text, params object?[] args)
    {
        if (IsEnabled())
            Log.LogWriter.Error(GetFormattedMessage(text), args);
    }

    public void Fatal(string? text)
    {
        if (IsEnabled())
            Log.LogWriter.Fatal(Tagged(text));
    }

    // The writer has no fatal form with values, so the values are dropped.
    public void Fatal(string? text, params object?[] args) => Fatal(text);

    public void Exception(Exception exception) => Log.LogWriter.Exception(exception);
}
