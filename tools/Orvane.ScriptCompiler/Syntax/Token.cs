namespace Orvane.ScriptCompiler.Syntax;

/// <summary>One token of script source with its text and position.</summary>
public readonly record struct Token(TokenKind Kind, string Text, SourceSpan At, double Number = 0)
{
    public bool Is(string text) => (Kind is TokenKind.Punct or TokenKind.Keyword) && Text == text;

    public override string ToString() => Kind == TokenKind.End ? "end of file" : $"'{Text}'";
}
