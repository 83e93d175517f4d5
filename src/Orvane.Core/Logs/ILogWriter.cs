namespace Orvane.Core;

/// <summary>A destination for diagnostic lines at the four levels plus fatal and exception.</summary>
public interface ILogWriter
{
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
