namespace Orvane.ScriptCompiler.Syntax;

/// <summary>A place in a source file: its path, 1-based line and 1-based column.</summary>
public readonly record struct SourceSpan(string File, int Line, int Column)
{
    public override string ToString() => $"{File}({Line},{Column})";
}
