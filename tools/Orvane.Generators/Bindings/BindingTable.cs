/*
 * Turns the text of a binding table into ordered rows. Parse goes line by line: header words fill
 * the table itself, part and in set where the following lines belong, and other words become a
 * BindRow, with helpers splitting the longer grammars. The current part and the current owner
 * carry over between lines, so the order of lines matters. An unknown word, a row out of place or
 * a signature without its brackets ends the reading with a BindingTableException, which
 * BindingGenerator reports as a diagnostic.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Orvane.Generators.Bindings;

/// <summary>One argument of a bound method or function: its script name, its type and its default when it has one.</summary>
internal sealed class BindArg(string name, string type, string? fallback)
{
    public string Name { get; } = name;
    public string Type { get; } = type;
    public string? Default { get; } = fallback;
}

/// <summary>One row of a binding table: what it binds, in the order scripts will see it.</summary>
internal sealed class BindRow(int line, string kind)
{
    public int Line { get; } = line;

    /// <summary>enum, class, inline, host, list, field, get, number, listfield, method, native, function, wait, export.</summary>
    public string Kind { get; } = kind;
    public string Name { get; set; } = "";

    /// <summary>The class the member belongs to; empty for definitions of the namespace.</summary>
    public string Owner { get; set; } = "";
    /// <summary>
    /// The codec for an inline, the element type for a list, the result for a method or function,
    /// where void stands for none written.
    /// </summary>
    public string Type { get; set; } = "";
    /// <summary>
    /// Filled for class and inline rows only; a class that names no native type gets its own script
    /// name.
    /// </summary>
    public string Native { get; set; } = "";
    public string Base { get; set; } = "";
    public bool Creatable { get; set; }

    /// <summary>For a list type: its elements may be none.</summary>
    public bool ElementsMayBeNone { get; set; }
    /// <summary>
    /// The text after the equals sign, except for an inline, where it is the zero expression or the
    /// word default.
    /// </summary>
    public string Body { get; set; } = "";
    public bool Owns { get; set; }
    public List<BindArg> Args { get; } = new List<BindArg>();
}

/// <summary>A binding table: the registration parts of one bindings class, each an ordered list of rows.</summary>
internal sealed class BindingTable
{
    public string Namespace { get; set; } = "";
    public string ClassName { get; set; } = "";
    public List<string> Usings { get; } = new List<string>();
    /// <summary>
    /// Sorted by part number, so parts come out in that order however the table lists them.
    /// </summary>
    public SortedDictionary<int, List<BindRow>> Parts { get; } = new SortedDictionary<int, List<BindRow>>();

    public IEnumerable<BindRow> Rows => Parts.Values.SelectMany(p => p);

    /// <summary>Reads the table; a line it cannot read is an error naming that line.</summary>
    public static BindingTable Parse(string text)
    {
        var table = new BindingTable();
        List<BindRow>? part = null;
        var owner = "";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            // A hash starts a comment only at the start of a line or after a space, so a#b stays
            // whole; the cut falls at the first such hash, also inside a body.
            var hash = raw.IndexOf(" #", StringComparison.Ordinal);
            var line = (
                raw.TrimStart().StartsWith("#") ? ""
                : hash >= 0 ? raw.Substring(0, hash)
                : raw
            ).Trim();
            if (line.Length == 0)
                continue;
            var n = i + 1;
            var (word, rest) = Split(line);
            switch (word)
            {
                case "namespace":
                    table.Namespace = rest;
                    continue;
                case "bindings":
                    table.ClassName = rest;
                    continue;
                case "using":
                    table.Usings.Add(rest);
                    continue;
                case "part":
                    var number = int.Parse(rest);
                    // A number met before reopens its part, and new rows go after the ones already
                    // there. The owner is cleared, so members need a new in line.
                    if (!table.Parts.TryGetValue(number, out part))
                        table.Parts[number] = part = new List<BindRow>();
                    owner = "";
                    continue;
                case "in":
                    owner = rest;
                    continue;
            }
            // Header words have continued the loop by now, so they may stand before the first
            // part; what is left needs a list to go into.
            if (part is null)
                throw new BindingTableException(n, "a row before the first part");
            var row = new BindRow(n, word);
            switch (word)
            {
                // Definitions by enum, class, inline and host close the open in block; list,
                // function, wait and export leave it open.
                case "enum":
                    row.Name = rest;
                    owner = "";
                    break;
                case "class":
                    ReadClass(row, rest);
                    owner = "";
                    break;
                case "inline":
                    // inline Name = NativeType by Codec [zero Expr]
                    var (head, zero) = Around(rest, " zero ");
                    // Cutting from the right end inwards keeps each clause out of the one before
                    // it: Id = uint by Codec zero 0 gives the zero 0, the codec Codec, the native
                    // type uint and the name Id.
                    var (named, codec) = Around(head, " by ");
                    var (name, native) = Around(named, "=");
                    row.Name = name;
                    row.Native = native;
                    row.Type = codec;
                    row.Body = zero.Length == 0 ? "default" : zero;
                    owner = "";
                    break;
                case "host":
                case "export":
                    var (left, right) = Around(rest, "=");
                    row.Name = left;
                    row.Body = right;
                    if (word == "host")
                        owner = "";
                    break;
                case "list":
                    var (list, item) = Around(rest, ":");
                    row.Name = list;
                    row.Type = item.TrimEnd('?');
                    row.ElementsMayBeNone = item.EndsWith("?");
                    break;
                case "field":
                case "get":
                case "number":
                case "listfield":
                    if (owner.Length == 0)
                        throw new BindingTableException(n, "a member outside any 'in' block");
                    row.Owner = owner;
                    // The equals sign is split first, so colons in the body do no harm: hp: int =
                    // a ? b : c gives the name hp, the type int and the body a ? b : c.
                    var (declared, body) = Around(rest, "=");
                    var (member, type) = Around(declared, ":");
                    row.Name = member;
                    row.Type = type;
                    row.Body = body;
                    break;
                case "method":
                case "native":
                    if (owner.Length == 0)
                        throw new BindingTableException(n, "a method outside any 'in' block");
                    row.Owner = owner;
                    ReadSignature(row, rest, n);
                    break;
                case "function":
                case "wait":
                    ReadSignature(row, rest, n);
                    break;
                default:
                    throw new BindingTableException(n, "unknown row '" + word + "'");
            }
            part.Add(row);
        }
        return table;
    }

    /// <summary>
    /// The suffix new is taken off first, then the base, then the native type: Item : Thing new
    /// gives a creatable Item with base Thing and native type Item.
    /// </summary>
    private static void ReadClass(BindRow row, string rest)
    {
        // class Script [= Native] [: Base] [new]
        if (rest.EndsWith(" new"))
        {
            row.Creatable = true;
            rest = rest.Substring(0, rest.Length - 4).Trim();
        }
        var (head, parent) = Around(rest, ":");
        var (name, native) = Around(head, "=");
        row.Name = name;
        row.Native = native.Length == 0 ? name : native;
        row.Base = parent;
    }

    /// <summary>Name(a: T, b: T = 0): R = body, where the result and the body may be left out.</summary>
    private static void ReadSignature(BindRow row, string rest, int line)
    {
        var open = rest.IndexOf('(');
        // In Find(a: int, b: int = Max(1, 2)): Item = Get(a, b) owns, pairing by depth finds the
        // bracket before the result, not the one that ends Max, and the second argument gets the
        // default Max(1, 2).
        var close = open < 0 ? -1 : Matching(rest, open);
        if (open < 0 || close < 0)
            throw new BindingTableException(line, "a signature needs its argument list");
        row.Name = rest.Substring(0, open).Trim();
        foreach (var part in SplitArgs(rest.Substring(open + 1, close - open - 1)))
        {
            var (declared, fallback) = Around(part, "=");
            var (name, type) = Around(declared, ":");
            row.Args.Add(new BindArg(name, type, fallback.Length == 0 ? null : fallback));
        }
        var tail = rest.Substring(close + 1).Trim();
        if (tail.StartsWith(":"))
        {
            // The equals sign is put back after the split, so the step below strips it alike with
            // or without a result type.
            var (type, body) = Around(tail.Substring(1), "=");
            row.Type = type;
            tail = body.Length == 0 ? "" : "=" + body;
        }
        else
            row.Type = "void";
        if (tail.StartsWith("="))
            tail = tail.Substring(1).Trim();
        // The word owns is read last, when only the body is left: Get(a, b) owns leaves the body
        // Get(a, b) and sets Owns.
        if (tail.EndsWith(" owns"))
        {
            row.Owns = true;
            tail = tail.Substring(0, tail.Length - 5).Trim();
        }
        row.Body = tail;
    }

    /// <summary>
    /// Counts depth from the bracket at open, and returns -1 when the text ends before that bracket
    /// is closed.
    /// </summary>
    private static int Matching(string text, int open)
    {
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            if (text[i] == '(')
                depth++;
            else if (text[i] == ')' && --depth == 0)
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Splits at commas outside round brackets, so Max(1, 2) stays in one piece. The last piece is
    /// dropped when blank, which makes an empty argument list give no arguments.
    /// </summary>
    private static IEnumerable<string> SplitArgs(string text)
    {
        var depth = 0;
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '(')
                depth++;
            else if (text[i] == ')')
                depth--;
            else if (text[i] == ',' && depth == 0)
            {
                yield return text.Substring(start, i - start).Trim();
                start = i + 1;
            }
        }
        var last = text.Substring(start).Trim();
        if (last.Length > 0)
            yield return last;
    }

    private static (string, string) Split(string line)
    {
        var space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line.Substring(0, space), line.Substring(space + 1).Trim());
    }

    /// <summary>The text before and after the first separator, both trimmed; all of it and nothing without one.</summary>
    private static (string, string) Around(string text, string separator)
    {
        var at = text.IndexOf(separator, StringComparison.Ordinal);
        return at < 0
            ? (text.Trim(), "")
            : (text.Substring(0, at).Trim(), text.Substring(at + separator.Length).Trim());
    }
}

/// <summary>A binding table line that cannot be read.</summary>
internal sealed class BindingTableException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
