using Orvane.Engine;

namespace Orvane.Core;

/// <summary>Writes log lines to the engine's console, where a line at the exception level is fatal.</summary>
public sealed class EngineConsole : ILogConsole
{
    public static readonly EngineConsole Instance = new();

    public bool Hears(LogLevel level) => EngineLog.Heard(level);

    public void Write(LogLevel level, string line)
    {
        switch (level)
        {
            case LogLevel.Info:
                EngineLog.Info(line);
                break;
            case LogLevel.Warning:
                EngineLog.Warning(line);
                break;
            case LogLevel.Error:
                EngineLog.Error(line);
                break;
            default:
                EngineLog.Exception(new FatalLogLine(line));
                break;
        }
    }

    /// <summary>A fatal line written through the log, carried to the console's exception level.</summary>
    public sealed class FatalLogLine(string line) : Exception(line);
}
