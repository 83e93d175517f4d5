using Orvane.Engine;

namespace Orvane.Core;

/// <summary>The sink that finished log lines are written to, one call per line.</summary>
public interface ILogConsole
{
    void Write(LogLevel level, string line);

    /// <summary>Whether a line at this level would go anywhere; a writer makes no line that would not.</summary>
    bool Hears(LogLevel level) => true;
}
