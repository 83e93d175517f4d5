using Orvane.Engine;

namespace Orvane.Core;

/// <summary>The sink that finished log lines are written to, one call per line.</summary>
public interface ILogConsole
{
    void Write(LogLevel level, string line);
}
