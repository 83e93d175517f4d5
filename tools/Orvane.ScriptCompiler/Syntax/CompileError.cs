namespace Orvane.ScriptCompiler.Syntax;

/// <summary>A fault in script source, reported with the file, line and column where it was found.</summary>
public sealed class CompileError(SourceSpan at, string message) : Exception($"{at}: error: {message}")
{
    public SourceSpan At { get; } = at;
    public string Text { get; } = message;
}
