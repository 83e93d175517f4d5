using Orvane.Core;

namespace Orvane.Core.Tests.Support;

/// <summary>Routes the process log into a recording console for the life of a test.</summary>
public sealed class CapturedLog : IDisposable
{
    private readonly ILogWriter _previous = Log.LogWriter;

    public CapturedLog()
    {
        Log.LogWriter = new ConsoleLogWriter(Console);
    }

    public RecordingConsole Console { get; } = new();

    public IEnumerable<string> Lines(LogLevel level) => Console.Lines.Where(l => l.Level == level).Select(l => l.Line);

    public IEnumerable<string> All => Console.Lines.Select(l => l.Line);

    public void Dispose() => Log.LogWriter = _previous;
}
