namespace Orvane.ScriptCompiler.Emit;

/// <summary>Maps code to source lines as runs: each entry holds the last offset of a run and its line.</summary>
public sealed class LineTable
{
    int _line;
    int _runStart;

    public List<(int Ip, int Line)> Entries { get; } = [];

    /// <summary>Starts a run of a line at the given offset, closing the run before it.</summary>
    public void Mark(int ip, int line)
    {
        if (line == _line)
            return;
        Close(ip);
        _line = line;
        _runStart = ip;
    }

    /// <summary>Ends the open run just before the given offset.</summary>
    public void Close(int ip)
    {
        if (_line > 0 && ip > _runStart)
            Entries.Add((ip - 1, _line));
        _line = 0;
        _runStart = ip;
    }
}
