using Orvane.Core;

namespace Orvane.Core.Tests.Support;

/// <summary>A console that keeps every line it receives.</summary>
public sealed class RecordingConsole : ILogConsole
{
    public List<(LogLevel Level, string Line)> Lines { get; } = [];

    public void Write(LogLevel level, string line) => Lines.Add((level, line));
}
