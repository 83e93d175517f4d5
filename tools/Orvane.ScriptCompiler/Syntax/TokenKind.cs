namespace Orvane.ScriptCompiler.Syntax;

/// <summary>The kinds of token the lexer produces.</summary>
public enum TokenKind
{
    End,
    Identifier,
    Int,
    Float,
    String,
    Keyword,
    Punct,
}
