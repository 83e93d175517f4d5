using Orvane.Core;

namespace Orvane.Core.Tests;

/// <summary>A console that keeps every line it receives.</summary>
public sealed class RecordingConsole : ILogConsole
{
    public List<(ConsoleLevel Level, string Line)> Lines { get; } = [];

    public void Write(ConsoleLevel level, string line) => Lines.Add((level, line));
}
