using System.Globalization;

namespace Orvane.Script;

/// <summary>Error texts with a file and a source position.</summary>
public static class ErrorUtils
{
    public static string MakeMessage(string file, SourceRange range, string msg)
    {
        if (msg.Length > 200)
            msg = msg[..100] + "..." + msg[^100..];
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0}@({1},{2}) : {3}",
            file,
            range.start.line,
            range.start.column,
            msg
        );
    }

    public static string MakeMessage(Symbol symbol, string msg) => MakeMessage("", default, msg);
}

/// <summary>A line and column of a source file.</summary>
public struct SourcePos(int line, int column)
{
    public int line = line;
    public int column = column;

    public override readonly string ToString() => line + ":" + column;
}

/// <summary>A range of source text.</summary>
public struct SourceRange(SourcePos start, SourcePos end)
{
    public SourcePos start = start;
    public SourcePos end = end;

    public override readonly string ToString() => start + ".." + end;
}
