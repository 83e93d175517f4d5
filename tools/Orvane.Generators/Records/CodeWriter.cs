/*
 * Collects generated source text, indented four spaces per open block; calls can be chained, and
 * each Open needs a matching Close.
 */
using System.Text;

namespace Orvane.Generators.Records;

/// <summary>A small indenting text builder for generated sources.</summary>
internal sealed class CodeWriter
{
    private readonly StringBuilder _text = new StringBuilder();
    private int _depth;

    public CodeWriter Line(string line = "")
    {
        if (line.Length > 0)
            _text.Append(' ', _depth * 4);
        _text.Append(line).Append('\n');
        return this;
    }

    public CodeWriter Open(string line)
    {
        Line(line);
        Line("{");
        _depth++;
        return this;
    }

    public CodeWriter Close(string suffix = "")
    {
        // Lowered before the brace is written, so that it aligns with the line given to Open.
        _depth--;
        return Line("}" + suffix);
    }

    public override string ToString() => _text.ToString();
}
