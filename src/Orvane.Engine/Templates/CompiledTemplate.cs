/*
 * Saves an expanded template tree as compact JSON and builds it again. Write goes down from the
 * root, with WriteNode and WriteValue calling themselves for children and nested values; Read
 * parses the whole stream and rebuilds the tree through ReadNode, ReadComponent and ReadValue. A
 * value's file name is left out when it equals that of what encloses it, so both directions must
 * hand down the same file at every level.
 */
using System.Text.Json;

namespace Orvane.Engine;

/// <summary>A template with every nested template, parameter, style and override expanded: the form the game loads.</summary>
/// <remarks>
/// Stored as JSON: <c>{"path":…,"params":[…],"root":node}</c>; a node is <c>{"name","active","layer","position",
/// "rotation","scale","file","line","scopes","components":[{"type","file","line","fields":[[name,value]…]}],
/// "children":[…]}</c>; a value is <c>{"s":text}</c>, <c>{"a":[values]}</c>, <c>{"m":[[key,value]…]}</c> or
/// <c>{"n":1}</c> for null, each with <c>"l"</c> (line) and <c>"c"</c> (scope); "f" gives a value's file when it
/// differs from its node's.
/// </remarks>
public sealed class CompiledTemplate(string path, TemplateNode root, IReadOnlyList<string> parameters)
{
    public string Path { get; } = path;

    public TemplateNode Root { get; } = root;

    /// <summary>Names of the parameters a use of this template may set.</summary>
    public IReadOnlyList<string> Parameters { get; } = parameters;

    public void Write(Stream stream)
    {
        // Disposing the writer flushes the last of the JSON to the stream but leaves the stream
        // open for the caller.
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
        w.WriteStartObject();
        w.WriteString("path", Path);
        w.WriteStartArray("params");
        foreach (var p in Parameters)
            w.WriteStringValue(p);
        w.WriteEndArray();
        w.WritePropertyName("root");
        WriteNode(w, Root);
        w.WriteEndObject();
    }

    public static CompiledTemplate Read(Stream stream)
    {
        // The elements are valid only until the document is disposed at the end of this method, so
        // each query here and in the readers ends in ToList; a lazy one would fail when used
        // later.
        using var doc = JsonDocument.Parse(stream);
        var root = doc.RootElement;
        var parameters = root.GetProperty("params").EnumerateArray().Select(p => p.GetString()!).ToList();
        return new CompiledTemplate(
            root.GetProperty("path").GetString()!,
            ReadNode(root.GetProperty("root")),
            parameters
        );
    }

    private static void WriteNode(Utf8JsonWriter w, TemplateNode node)
    {
        w.WriteStartObject();
        w.WriteString("name", node.Name);
        // Written only when false; ReadNode takes a missing "active" as true.
        if (!node.Active)
            w.WriteBoolean("active", false);
        if (node.Layer is not null)
            w.WriteString("layer", node.Layer);
        WriteOptional(w, "position", node.Position, node.File);
        WriteOptional(w, "rotation", node.Rotation, node.File);
        WriteOptional(w, "scale", node.Scale, node.File);
        w.WriteString("file", node.File);
        w.WriteNumber("line", node.Line);
        w.WriteStartArray("scopes");
        foreach (var scope in node.ScopeRoots)
            w.WriteNumberValue(scope);
        w.WriteEndArray();
        w.WriteStartArray("components");
        foreach (var c in node.Components)
        {
            w.WriteStartObject();
            w.WriteString("type", c.Type);
            w.WriteString("file", c.File);
            w.WriteNumber("line", c.Line);
            w.WriteStartArray("fields");
            // Name and value pairs in an array, not an object's properties, keep the fields' order
            // and would keep a repeated name.
            foreach (var (name, value) in c.Fields)
            {
                w.WriteStartArray();
                w.WriteStringValue(name);
                // The base is the component's own file, not the node's, and ReadComponent passes
                // down the same one.
                WriteValue(w, value, c.File);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("children");
        foreach (var child in node.Children)
            WriteNode(w, child);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// A missing value leaves no property at all and reads back as null, which differs from a value
    /// of kind Null, written as an object with "n".
    /// </summary>
    private static void WriteOptional(Utf8JsonWriter w, string name, TemplateValue? value, string file)
    {
        if (value is null)
            return;
        w.WritePropertyName(name);
        WriteValue(w, value, file);
    }

    /// <summary>
    /// The file passed in is that of whatever directly encloses the value: the node, the component,
    /// or the sequence or mapping around it. In a component of file A, a sequence from B gets
    /// "f":"B"; its items from B get none, and an item from A gets "f":"A".
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, TemplateValue v, string file)
    {
        w.WriteStartObject();
        switch (v.Kind)
        {
            case TemplateValueKind.Scalar:
                w.WriteString("s", v.Text);
                break;
            case TemplateValueKind.Null:
                // The number carries nothing: ReadValue never looks at "n" and settles on Null
                // when "s", "a" and "m" are all missing.
                w.WriteNumber("n", 1);
                break;
            case TemplateValueKind.Sequence:
                w.WriteStartArray("a");
                foreach (var i in v.Items)
                    WriteValue(w, i, v.File);
                w.WriteEndArray();
                break;
            // Every kind not named above is written as a mapping, so a new kind needs its own case
            // here and in ReadValue.
            default:
                w.WriteStartArray("m");
                foreach (var (k, e) in v.Entries)
                {
                    w.WriteStartArray();
                    w.WriteStringValue(k);
                    WriteValue(w, e, v.File);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
                break;
        }
        w.WriteNumber("l", v.Line);
        w.WriteNumber("c", v.Scope);
        if (v.File != file)
            w.WriteString("f", v.File);
        w.WriteEndObject();
    }

    /// <summary>
    /// Properties are found by name, so their order in the JSON does not matter. A missing required
    /// one throws, while active, layer and the three transform values may be absent.
    /// </summary>
    private static TemplateNode ReadNode(JsonElement e)
    {
        // Read first, because the position, rotation and scale fall back on it when they carry no
        // "f".
        var file = Shared(e.GetProperty("file").GetString()!);
        return new TemplateNode
        {
            Name = Shared(e.GetProperty("name").GetString()!),
            Active = !e.TryGetProperty("active", out var a) || a.GetBoolean(),
            Layer = e.TryGetProperty("layer", out var l) ? l.GetString() : null,
            Position = e.TryGetProperty("position", out var p) ? ReadValue(p, file) : null,
            Rotation = e.TryGetProperty("rotation", out var r) ? ReadValue(r, file) : null,
            Scale = e.TryGetProperty("scale", out var s) ? ReadValue(s, file) : null,
            File = file,
            Line = e.GetProperty("line").GetInt32(),
            ScopeRoots = e.GetProperty("scopes").EnumerateArray().Select(x => x.GetInt32()).ToList(),
            Components = e.GetProperty("components").EnumerateArray().Select(ReadComponent).ToList(),
            Children = e.GetProperty("children").EnumerateArray().Select(ReadNode).ToList(),
        };
    }

    private static TemplateComponent ReadComponent(JsonElement e)
    {
        var file = Shared(e.GetProperty("file").GetString()!);
        return new TemplateComponent
        {
            Type = Shared(e.GetProperty("type").GetString()!),
            File = file,
            Line = e.GetProperty("line").GetInt32(),
            Fields = e.GetProperty("fields")
                .EnumerateArray()
                .Select(f => new KeyValuePair<string, TemplateValue>(Shared(f[0].GetString()!), ReadValue(f[1], file)))
                .ToList(),
        };
    }

    // Templates repeat the same few field names, small numbers and file names tens of thousands of times; each is
    // kept once for the whole process instead of once for every value that holds it.
    private static string Shared(string text) => string.Intern(text);

    /// <summary>
    /// The file argument is the enclosing one, used unless the value names its own.
    /// </summary>
    private static TemplateValue ReadValue(JsonElement e, string file)
    {
        var line = e.GetProperty("l").GetInt32();
        var scope = e.GetProperty("c").GetInt32();
        // Replaced before any items or entries are read, so they inherit this value's file, just
        // as WriteValue compared them with it.
        if (e.TryGetProperty("f", out var f))
            file = Shared(f.GetString()!);
        if (e.TryGetProperty("s", out var s))
            return TemplateValue.Scalar(Shared(s.GetString()!), file, line, scope);
        if (e.TryGetProperty("a", out var a))
            return new TemplateValue
            {
                Kind = TemplateValueKind.Sequence,
                Items = a.EnumerateArray().Select(i => ReadValue(i, file)).ToList(),
                File = file,
                Line = line,
                Scope = scope,
            };
        if (e.TryGetProperty("m", out var m))
            return new TemplateValue
            {
                Kind = TemplateValueKind.Mapping,
                Entries = m.EnumerateArray()
                    .Select(i => new KeyValuePair<string, TemplateValue>(
                        Shared(i[0].GetString()!),
                        ReadValue(i[1], file)
                    ))
                    .ToList(),
                File = file,
                Line = line,
                Scope = scope,
            };
        // Reached when there is no text, sequence or mapping; the line, scope and file are kept
        // for a null too.
        return new TemplateValue
        {
            Kind = TemplateValueKind.Null,
            File = file,
            Line = line,
            Scope = scope,
        };
    }
}
