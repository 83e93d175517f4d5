/*
 * Walks the source once from start to end, turning it into a token list that closes with an End
 * token. Tokenize alternates SkipTrivia, which stops at the first meaningful character, with Next,
 * which picks a reader by that character. The readers share the position and line fields, so each
 * must leave the position just past what it consumed. Malformed input throws CompileError, so no
 * partial list is returned.
 */
using System.Globalization;
using System.Text;

namespace Orvane.ScriptCompiler.Syntax;

/// <summary>Splits script source into tokens; comments and white space are dropped.</summary>
public sealed class Lexer(string file, string text)
{
    static readonly HashSet<string> Keywords =
    [
        "import",
        "namespace",
        "func",
        "coro",
        "return",
        "if",
        "else",
        "while",
        "for",
        "foreach",
        "in",
        "break",
        "continue",
        "var",
        "enum",
        "class",
        "defer",
        "paral",
        "paral_all",
        "yield",
        "true",
        "false",
        "null",
        "new",
        "as",
        "is",
        "typeof",
    ];

    /// <summary>
    /// Next takes the first entry that matches, so a longer mark must stand before its own
    /// prefixes: with "&lt;" ahead of "&lt;&lt;=", the text "&lt;&lt;=" would split into three
    /// tokens.
    /// </summary>
    static readonly string[] Puncts =
    [
        "<<=",
        ">>=",
        "==",
        "!=",
        "<=",
        ">=",
        "&&",
        "||",
        "++",
        "--",
        "+=",
        "-=",
        "*=",
        "/=",
        "%=",
        "&=",
        "|=",
        "<<",
        ">>",
        "...",
        "+",
        "-",
        "*",
        "/",
        "%",
        "<",
        ">",
        "=",
        "!",
        "~",
        "&",
        "|",
        "(",
        ")",
        "{",
        "}",
        "[",
        "]",
        ",",
        ";",
        ".",
        ":",
        "?",
    ];

    int _pos;
    int _line = 1;
    /// <summary>
    /// Index in the text of the current line's first character; it must move with the line number
    /// at each newline, or columns come out wrong.
    /// </summary>
    int _lineStart;

    /// <summary>
    /// Works once per instance: the position is not reset, so a second call returns only the End
    /// token.
    /// </summary>
    public List<Token> Tokenize()
    {
        var tokens = new List<Token>();
        while (true)
        {
            SkipTrivia();
            var token = Next();
            tokens.Add(token);
            if (token.Kind == TokenKind.End)
                return tokens;
        }
    }

    /// <summary>
    /// Columns count from 1: at position 12 on a line that starts at 10, the column is 3.
    /// </summary>
    SourceSpan Here => new(file, _line, _pos - _lineStart + 1);

    /// <summary>
    /// Gives a zero character past the end, which matches no letter, digit or quote, so scanning
    /// loops stop there without their own bounds check.
    /// </summary>
    char Peek(int ahead = 0) => _pos + ahead < text.Length ? text[_pos + ahead] : '\0';

    void SkipTrivia()
    {
        while (_pos < text.Length)
        {
            var c = text[_pos];
            if (c == '\n')
            {
                _pos++;
                _line++;
                _lineStart = _pos;
            }
            else if (char.IsWhiteSpace(c))
                _pos++;
            else if (c == '/' && Peek(1) == '/')
                while (_pos < text.Length && text[_pos] != '\n')
                    _pos++;
            else if (c == '/' && Peek(1) == '*')
                SkipBlockComment();
            else
                return;
        }
    }

    void SkipBlockComment()
    {
        var at = Here;
        _pos += 2;
        while (!(Peek() == '*' && Peek(1) == '/'))
        {
            if (_pos >= text.Length)
                throw new CompileError(at, "unterminated comment");
            if (text[_pos] == '\n')
            {
                _line++;
                // The position is still on the newline here, so the next line starts one further
                // on.
                _lineStart = _pos + 1;
            }
            _pos++;
        }
        _pos += 2;
    }

    Token Next()
    {
        var at = Here;
        if (_pos >= text.Length)
            return new Token(TokenKind.End, "", at);
        var c = text[_pos];
        if (char.IsLetter(c) || c == '_' || c == '$')
            return Word(at);
        if (char.IsDigit(c))
            return NumberToken(at);
        if (c == '"')
            return StringToken(at);
        foreach (var p in Puncts)
            if (string.CompareOrdinal(text, _pos, p, 0, p.Length) == 0)
            {
                _pos += p.Length;
                return new Token(TokenKind.Punct, p, at);
            }
        throw new CompileError(at, $"unexpected character '{c}'");
    }

    Token Word(SourceSpan at)
    {
        var start = _pos;
        // The whole word is read before the keyword test, so "index" is not cut at "in", nor
        // "paral_all" at "paral".
        while (char.IsLetterOrDigit(Peek()) || Peek() == '_' || Peek() == '$')
            _pos++;
        var word = text[start.._pos];
        return new Token(Keywords.Contains(word) ? TokenKind.Keyword : TokenKind.Identifier, word, at);
    }

    Token NumberToken(SourceSpan at)
    {
        var start = _pos;
        if (Peek() == '0' && (Peek(1) == 'x' || Peek(1) == 'X'))
        {
            _pos += 2;
            while (Uri.IsHexDigit(Peek()))
                _pos++;
            var hex = text[(start + 2).._pos];
            // The digits are parsed without their prefix, so "0xFF" gives 255. A bare "0x" fails
            // the length test, and a value too wide for 64 bits fails the parse.
            if (hex.Length == 0 || !long.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var h))
                throw new CompileError(at, "bad hexadecimal number");
            return new Token(TokenKind.Int, text[start.._pos], at, h);
        }
        while (char.IsDigit(Peek()))
            _pos++;
        var isFloat = false;
        // A dot belongs to the number only when a digit follows: "1.5" is one float, while "1.x"
        // gives the integer 1, a dot and a name.
        if (Peek() == '.' && char.IsDigit(Peek(1)))
        {
            isFloat = true;
            _pos++;
            while (char.IsDigit(Peek()))
                _pos++;
        }
        var literal = text[start.._pos];
        var value = double.Parse(literal, CultureInfo.InvariantCulture);
        return new Token(isFloat ? TokenKind.Float : TokenKind.Int, literal, at, value);
    }

    Token StringToken(SourceSpan at)
    {
        _pos++;
        var sb = new StringBuilder();
        while (Peek() != '"')
        {
            // A string must close on its own line, which is why the line fields need no update
            // here. The error points at the opening quote.
            if (_pos >= text.Length || Peek() == '\n')
                throw new CompileError(at, "unterminated string");
            var c = text[_pos++];
            // The character after a backslash is consumed together with it, so an escaped quote
            // does not end the loop.
            if (c == '\\')
                sb.Append(Escape(text[_pos++]));
            else
                sb.Append(c);
        }
        _pos++;
        return new Token(TokenKind.String, sb.ToString(), at);
    }

    char Escape(char c) =>
        c switch
        {
            'n' => '\n',
            't' => '\t',
            'r' => '\r',
            '0' => '\0',
            '\\' => '\\',
            '"' => '"',
            _ => throw new CompileError(Here, $"unknown escape '\\{c}'"),
        };
}
