using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Orvane.Engine;

/// <summary>
/// The built-in templates of a content build in one file, in a binary form that is read without parsing any text:
/// a table of every string the templates hold (field names, small numbers, file names, each once), an index of the
/// template paths, and each template's expanded tree. Opening a pack checks it whole and reads only its index; a
/// template's tree is decoded when the template is first used, its strings shared with every other template's.
/// </summary>
/// <remarks>
/// Little-endian throughout; a count or number is an unsigned base-128 varint, a string a varint index into the table.
/// <code>
/// "OTPK" version:u8 crc32:u32 (of everything after it)
/// strings:n  { bytes:n utf8 }*   templates:n  { path:s length:n }*   bodies (each template's, in index order)
/// body  = params:n { s }* node
/// node  = name:s flags:u8 (1 inactive, 2 layer, 4 position, 8 rotation, 16 scale) [layer:s] file:s line:n
///         [position:value] [rotation:value] [scale:value] scopes:n { n }* components:n { component }* children:n { node }*
/// component = type:s file:s line:n fields:n { name:s value }*
/// value = head:u8 (kind in the low two bits: scalar, sequence, mapping, null; 4 when its file differs from the one it
///         is written in) line:n scope:n [file:s] then text:s | items:n { value }* | entries:n { key:s value }*
/// </code>
/// </remarks>
public sealed class TemplatePack
{
    /// <summary>The file suffix a content folder's packs end with.</summary>
    public const string Suffix = ".templates";

    /// <summary>Where a content build puts the pack of its built-in templates, relative to the content folder.</summary>
    public const string ShippedFile = "ui/shipped" + Suffix;

    private const byte Version = 1;
    private const int HeaderLength = 9;

    // Deeper than any layout is written; a tree past it is damage, refused before it could exhaust the stack.
    private const int MaxDepth = 256;

    private const byte Inactive = 1,
        HasLayer = 2,
        HasPosition = 4,
        HasRotation = 8,
        HasScale = 16;

    private const byte KindMask = 3,
        OwnFile = 4;

    private static ReadOnlySpan<byte> Magic => "OTPK"u8;

    private readonly byte[] _data;
    private readonly int[] _stringStarts;
    private readonly string?[] _strings;
    private readonly string[] _paths;
    private readonly int[] _bodyStarts;

    private TemplatePack(string file, byte[] data, int[] stringStarts, string[] paths, int[] bodyStarts)
    {
        File = file;
        _data = data;
        _stringStarts = stringStarts;
        _strings = new string?[stringStarts.Length];
        _paths = paths;
        _bodyStarts = bodyStarts;
    }

    /// <summary>The file the pack was read from, as its errors name it.</summary>
    public string File { get; }

    /// <summary>The template paths the pack holds, in its order.</summary>
    public IReadOnlyList<string> Paths => _paths;

    public int Count => _paths.Length;

    /// <summary>Reads a pack file, checking its form, version and checksum; a fault names the file.</summary>
    public static TemplatePack Open(string file) => Read(System.IO.File.ReadAllBytes(file), file);

    /// <summary>Reads a pack held in memory; <paramref name="file"/> is the name its errors give.</summary>
    public static TemplatePack Read(byte[] data, string file)
    {
        if (data.Length < HeaderLength || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw Damaged(file, "it is not a template pack");
        if (data[Magic.Length] != Version)
            throw Damaged(
                file,
                $"it is of form {data[Magic.Length]}, and this game reads form {Version}: the content was built by another version"
            );
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(Magic.Length + 1));
        if (Crc32.HashToUInt32(data.AsSpan(HeaderLength)) != crc)
            throw Damaged(file, "its checksum does not match its contents");
        var reader = new Reader(data, HeaderLength, file, null);
        var stringStarts = new int[reader.Count()];
        for (var i = 0; i < stringStarts.Length; i++)
        {
            stringStarts[i] = reader.Position;
            reader.Skip(reader.Count());
        }
        var paths = new string[reader.Count()];
        var lengths = new int[paths.Length];
        var pack = new TemplatePack(file, data, stringStarts, paths, new int[paths.Length]);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < paths.Length; i++)
        {
            paths[i] = pack.String(reader.Number());
            if (!seen.Add(paths[i]))
                throw Damaged(file, $"it holds the template '{paths[i]}' twice");
            lengths[i] = reader.Number();
        }
        var at = reader.Position;
        for (var i = 0; i < paths.Length; i++)
        {
            if (lengths[i] > data.Length - at)
                throw Damaged(file, $"the template '{paths[i]}' runs past the end of the file");
            pack._bodyStarts[i] = at;
            at += lengths[i];
        }
        if (at != data.Length)
            throw Damaged(file, "it goes on past its last template");
        return pack;
    }

    /// <summary>Decodes the tree of the template at an index of <see cref="Paths"/>; each call makes a new tree.</summary>
    public CompiledTemplate Template(int index)
    {
        var end = index + 1 < _bodyStarts.Length ? _bodyStarts[index + 1] : _data.Length;
        var reader = new Reader(_data, _bodyStarts[index], File, _paths[index], end);
        var parameters = new string[reader.Count()];
        for (var i = 0; i < parameters.Length; i++)
            parameters[i] = String(reader.Number());
        var root = ReadNode(ref reader, 0);
        if (reader.Position != end)
            throw reader.Fault("it goes on past its tree");
        return new CompiledTemplate(_paths[index], root, parameters);
    }

    /// <summary>Decodes every template, for a check that the whole pack reads.</summary>
    public IEnumerable<CompiledTemplate> All() => Enumerable.Range(0, Count).Select(Template);

    // A string is decoded once, when a template first holds it; a race between two threads makes an equal copy.
    private string String(int index)
    {
        if ((uint)index >= (uint)_strings.Length)
            throw Damaged(File, $"it names a string {index} of {_strings.Length}");
        if (_strings[index] is { } known)
            return known;
        var reader = new Reader(_data, _stringStarts[index], File, null);
        var length = reader.Count();
        return _strings[index] = Encoding.UTF8.GetString(_data, reader.Position, length);
    }

    private TemplateNode ReadNode(ref Reader reader, int depth)
    {
        if (depth > MaxDepth)
            throw reader.Fault($"its nodes nest deeper than {MaxDepth}");
        var name = String(reader.Number());
        var flags = reader.Byte();
        var layer = (flags & HasLayer) != 0 ? String(reader.Number()) : null;
        var file = String(reader.Number());
        var node = new TemplateNode
        {
            Name = name,
            Active = (flags & Inactive) == 0,
            Layer = layer,
            File = file,
            Line = reader.Number(),
        };
        if ((flags & HasPosition) != 0)
            node.Position = ReadValue(ref reader, file, depth);
        if ((flags & HasRotation) != 0)
            node.Rotation = ReadValue(ref reader, file, depth);
        if ((flags & HasScale) != 0)
            node.Scale = ReadValue(ref reader, file, depth);
        var scopes = new List<int>(reader.Count());
        for (var i = scopes.Capacity; i > 0; i--)
            scopes.Add(reader.Number());
        node.ScopeRoots = scopes;
        var components = new List<TemplateComponent>(reader.Count());
        for (var i = components.Capacity; i > 0; i--)
            components.Add(ReadComponent(ref reader, depth));
        node.Components = components;
        var children = new List<TemplateNode>(reader.Count());
        for (var i = children.Capacity; i > 0; i--)
            children.Add(ReadNode(ref reader, depth + 1));
        node.Children = children;
        return node;
    }

    private TemplateComponent ReadComponent(ref Reader reader, int depth)
    {
        var type = String(reader.Number());
        var file = String(reader.Number());
        var line = reader.Number();
        var fields = new List<KeyValuePair<string, TemplateValue>>(reader.Count());
        for (var i = fields.Capacity; i > 0; i--)
        {
            var name = String(reader.Number());
            fields.Add(new(name, ReadValue(ref reader, file, depth)));
        }
        return new TemplateComponent
        {
            Type = type,
            File = file,
            Line = line,
            Fields = fields,
        };
    }

    private TemplateValue ReadValue(ref Reader reader, string file, int depth)
    {
        if (depth > MaxDepth)
            throw reader.Fault($"its values nest deeper than {MaxDepth}");
        var head = reader.Byte();
        if (head > (KindMask | OwnFile))
            throw reader.Fault($"a value of unknown kind {head}");
        var line = reader.Number();
        var scope = reader.Number();
        if ((head & OwnFile) != 0)
            file = String(reader.Number());
        switch ((TemplateValueKind)(head & KindMask))
        {
            case TemplateValueKind.Scalar:
                return TemplateValue.Scalar(String(reader.Number()), file, line, scope);
            case TemplateValueKind.Sequence:
                var items = new List<TemplateValue>(reader.Count());
                for (var i = items.Capacity; i > 0; i--)
                    items.Add(ReadValue(ref reader, file, depth + 1));
                return new TemplateValue
                {
                    Kind = TemplateValueKind.Sequence,
                    Items = items,
                    File = file,
                    Line = line,
                    Scope = scope,
                };
            case TemplateValueKind.Mapping:
                var entries = new List<KeyValuePair<string, TemplateValue>>(reader.Count());
                for (var i = entries.Capacity; i > 0; i--)
                {
                    var key = String(reader.Number());
                    entries.Add(new(key, ReadValue(ref reader, file, depth + 1)));
                }
                return new TemplateValue
                {
                    Kind = TemplateValueKind.Mapping,
                    Entries = entries,
                    File = file,
                    Line = line,
                    Scope = scope,
                };
            default:
                return new TemplateValue
                {
                    Kind = TemplateValueKind.Null,
                    File = file,
                    Line = line,
                    Scope = scope,
                };
        }
    }

    /// <summary>Writes templates as one pack; their paths must differ.</summary>
    public static void Write(Stream stream, IEnumerable<CompiledTemplate> templates)
    {
        var writer = new Writer();
        var bodies = new List<(int Path, byte[] Body)>();
        foreach (var template in templates)
        {
            var body = new MemoryStream();
            writer.Body = body;
            writer.Number(template.Parameters.Count);
            foreach (var parameter in template.Parameters)
                writer.String(parameter);
            WriteNode(writer, template.Root);
            bodies.Add((writer.Id(template.Path), body.ToArray()));
        }
        var rest = new MemoryStream();
        writer.Body = rest;
        writer.Number(writer.Strings.Count);
        foreach (var text in writer.Strings)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            writer.Number(bytes.Length);
            rest.Write(bytes);
        }
        writer.Number(bodies.Count);
        foreach (var (path, body) in bodies)
        {
            writer.Number(path);
            writer.Number(body.Length);
        }
        foreach (var (_, body) in bodies)
            rest.Write(body);
        var payload = rest.ToArray();
        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        header[Magic.Length] = Version;
        BinaryPrimitives.WriteUInt32LittleEndian(header[(Magic.Length + 1)..], Crc32.HashToUInt32(payload));
        stream.Write(header);
        stream.Write(payload);
    }

    private static void WriteNode(Writer w, TemplateNode node)
    {
        w.String(node.Name);
        var flags =
            (node.Active ? 0 : Inactive)
            | (node.Layer is null ? 0 : HasLayer)
            | (node.Position is null ? 0 : HasPosition)
            | (node.Rotation is null ? 0 : HasRotation)
            | (node.Scale is null ? 0 : HasScale);
        w.Body.WriteByte((byte)flags);
        if (node.Layer is { } layer)
            w.String(layer);
        w.String(node.File);
        w.Number(node.Line);
        foreach (var placement in (ReadOnlySpan<TemplateValue?>)[node.Position, node.Rotation, node.Scale])
            if (placement is not null)
                WriteValue(w, placement, node.File);
        w.Number(node.ScopeRoots.Count);
        foreach (var scope in node.ScopeRoots)
            w.Number(scope);
        w.Number(node.Components.Count);
        foreach (var component in node.Components)
        {
            w.String(component.Type);
            w.String(component.File);
            w.Number(component.Line);
            w.Number(component.Fields.Count);
            foreach (var (name, value) in component.Fields)
            {
                w.String(name);
                WriteValue(w, value, component.File);
            }
        }
        w.Number(node.Children.Count);
        foreach (var child in node.Children)
            WriteNode(w, child);
    }

    private static void WriteValue(Writer w, TemplateValue value, string file)
    {
        var ownFile = value.File != file;
        w.Body.WriteByte((byte)((int)value.Kind | (ownFile ? OwnFile : 0)));
        w.Number(value.Line);
        w.Number(value.Scope);
        if (ownFile)
            w.String(value.File);
        switch (value.Kind)
        {
            case TemplateValueKind.Scalar:
                w.String(value.Text);
                break;
            case TemplateValueKind.Sequence:
                w.Number(value.Items.Count);
                foreach (var item in value.Items)
                    WriteValue(w, item, value.File);
                break;
            case TemplateValueKind.Mapping:
                w.Number(value.Entries.Count);
                foreach (var (key, entry) in value.Entries)
                {
                    w.String(key);
                    WriteValue(w, entry, value.File);
                }
                break;
        }
    }

    private static InvalidDataException Damaged(string file, string reason) =>
        new($"The template pack {file} cannot be read: {reason}.");

    private sealed class Writer
    {
        private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);

        public List<string> Strings { get; } = [];

        public Stream Body { get; set; } = Stream.Null;

        public int Id(string text)
        {
            if (!_ids.TryGetValue(text, out var id))
            {
                _ids[text] = id = Strings.Count;
                Strings.Add(text);
            }
            return id;
        }

        public void String(string text) => Number(Id(text));

        public void Number(int value)
        {
            if (value < 0)
                throw new ArgumentOutOfRangeException(
                    nameof(value),
                    value,
                    "a template pack holds no negative numbers"
                );
            var v = (uint)value;
            while (v >= 0x80)
            {
                Body.WriteByte((byte)(v | 0x80));
                v >>= 7;
            }
            Body.WriteByte((byte)v);
        }
    }

    // Every read is checked against the end of its part of the file, so damage gives an error, never a wrong tree.
    private struct Reader(byte[] data, int position, string file, string? template, int end = -1)
    {
        private readonly int _end = end < 0 ? data.Length : end;

        public int Position { get; private set; } = position;

        public byte Byte()
        {
            if (Position >= _end)
                throw Fault("it ends early");
            return data[Position++];
        }

        public int Number()
        {
            uint value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                var b = Byte();
                if (shift == 28 && b > 0x07)
                    break;
                value |= (uint)(b & 0x7F) << shift;
                if (b < 0x80)
                    return value <= int.MaxValue ? (int)value : throw Fault("a number is out of range");
            }
            throw Fault("a number is out of range");
        }

        // A count of things that each take at least a byte cannot exceed the bytes left.
        public int Count()
        {
            var count = Number();
            return count <= _end - Position
                ? count
                : throw Fault($"it counts {count} things in {_end - Position} bytes");
        }

        public void Skip(int bytes) => Position += bytes;

        public readonly InvalidDataException Fault(string reason) =>
            Damaged(file, template is null ? reason : $"{reason} in the template '{template}'");
    }
}
