namespace Orvane.ContentBuild.Diagnostics;

/// <summary>One fault in the content sources, with where it is and what to do about it.</summary>
public sealed record ContentError(string File, int Line, string Message, string? Hint = null)
{
    /// <summary>The form MSBuild and editors recognise: <c>file(line): error CODE: text</c>.</summary>
    public string Format()
    {
        var hint = Hint is null ? "" : $" Hint: {Hint}";
        return $"{File}({Math.Max(1, Line)}): error TIRRA: {Message}{hint}";
    }

    public override string ToString() => Format();
}
