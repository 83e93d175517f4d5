namespace Orvane.Core;

/// <summary>The levels of the console that log lines end up in; only <see cref="Exception"/> is fatal.</summary>
public enum ConsoleLevel
{
    Log,
    Warning,
    Error,
    Exception,
}
