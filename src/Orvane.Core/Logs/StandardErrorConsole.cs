namespace Orvane.Core;

/// <summary>Writes log lines to the process's standard error; the console until the engine installs its own.</summary>
public sealed class StandardErrorConsole : ILogConsole
{
    public static readonly StandardErrorConsole Instance = new();

    public void Write(ConsoleLevel level, string line) => System.Console.Error.Write(line);
}
