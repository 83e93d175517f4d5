namespace Orvane.Engine;

/// <summary>A template fault, with the source file and line it was found at and a hint on how to mend it.</summary>
public sealed class TemplateException(string file, int line, string message, string? hint = null)
    : Exception($"{file}:{line}: {message}{(hint is null ? "" : $" ({hint})")}")
{
    public string File { get; } = file;

    public int Line { get; } = line;

    public string Problem { get; } = message;

    public string? Hint { get; } = hint;
}
