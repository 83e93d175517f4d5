using Orvane.Engine;

namespace Orvane.Core;

/// <summary>A destination for diagnostic lines at the four levels plus fatal and exception.</summary>
public interface ILogWriter
{
    /// <summary>
    /// Whether a line at this level would be written (debug lines are at the info level). A caller whose line takes
    /// work to make asks first.
    /// </summary>
    bool Writes(LogLevel level) => true;

    void Debug(string? text);
    void Debug(string? text, params object?[] args);
    void Info(string? text);
    void Info(string? text, params object?[] args);
    void Warn(string? text);
    void Warn(string? text, params object?[] args);
    void Error(string? text);
    void Error(string? text, params object?[] args);
    void Fatal(string? text);
    void Exception(Exception exception);
}
