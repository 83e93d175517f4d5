using System.Buffers.Binary;
using Orvane.Script.Marshal;
using Lz4DecoderStream = Orvane.Records.Lz4DecoderStream;

namespace Orvane.Script;

/// <summary>Indexes a script bundle ("trelk.bytes") and decodes one module at a time on demand.</summary>
public sealed class ModuleLoader : IModuleLoader
{
    /// <summary>An entry of the bundle's index.</summary>
    public readonly record struct Entry(ModuleBinaryFormat format, int stream_pos);

    // LZ4 never expands more than this; a larger size field is damaged data.
    const int MaxLz4Ratio = 255;

    public readonly Types types;
    byte[] source = [];
    readonly Dictionary<string, Entry> name2entry = new(StringComparer.Ordinal);

    readonly Lz4DecoderStream decoder = new();
    readonly MemoryStream lz_dst_stream = new();

    /// <summary>The directory file references must stay inside; without one they are refused.</summary>
    public string? file_ref_root;

    public ModuleLoader(Types types, Stream source)
    {
        this.types = types;
        Init(source);
    }

    public ModuleLoader(Types types, byte[] source)
    {
        this.types = types;
        Init(source);
    }

    public IReadOnlyDictionary<string, Entry> entries => name2entry;

    public void Init(Stream stream)
    {
        using var ms = new MemoryStream();
        stream.Position = 0;
        stream.CopyTo(ms);
        Init(ms.ToArray());
    }

    public void Init(byte[] bundle)
    {
        name2entry.Clear();
        source = bundle;
        var reader = new MsgPackDataReader(bundle);
        int format = 0,
            version = 0,
            count = 0;
        reader.ReadI32(ref format);
        if (format != 2)
            throw new InvalidDataException("Bad file format");
        reader.ReadI32(ref version);
        if (version != 1)
            throw new InvalidDataException("Bad file version");
        reader.ReadI32(ref count);
        if (count < 0 || count > reader.BytesLeft)
            throw new InvalidDataException("Bad entry count " + count);
        try
        {
            for (int i = 0; i < count; i++)
                IndexEntry(reader);
        }
        // An index entry that is not one, wherever its reader trips, is the bundle's damage.
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("The script bundle's index is damaged: " + e.Message, e);
        }
    }

    static int ReadFormat(MsgPackDataReader reader)
    {
        int f = 0;
        reader.ReadI32(ref f);
        return f;
    }

    void IndexEntry(MsgPackDataReader reader)
    {
        var format = (ModuleBinaryFormat)ReadFormat(reader);
        string name = "";
        reader.ReadString(ref name);
        var entry = new Entry(format, reader.Position);
        if (!name2entry.TryAdd(name, entry))
            throw new InvalidDataException("Key already exists: " + name);
        reader.ReadRawBegin(out int len);
        reader.Position += len;
    }

    public ModuleDeclared? Load(string module_name, INamedResolver resolver)
    {
        if (!name2entry.TryGetValue(module_name, out var entry))
            return null;
        ModuleDeclared decl;
        try
        {
            decl = ModuleDeclared.FromBytes(types, DecodeBin(entry), resolver);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw Damaged(module_name, e.Message, e);
        }
        if (!string.Equals(decl.name, module_name, StringComparison.Ordinal))
            throw Damaged(module_name, "its blob holds the module '" + decl.name + "'", null);
        return decl;
    }

    /// <summary>Names the module and the fault, whatever part of the decoding found it.</summary>
    internal static InvalidDataException Damaged(string module_name, string what, Exception? inner) =>
        new("Script module '" + module_name + "' cannot be read from the bundle: " + what, inner);

    byte[] DecodeBin(Entry entry)
    {
        var reader = new MsgPackDataReader(source);
        reader.SetPos(entry.stream_pos);
        reader.ReadRawBegin(out int len);
        var data = new byte[len];
        reader.ReadRawEnd(data);
        return entry.format switch
        {
            ModuleBinaryFormat.FMT_BIN => data,
            ModuleBinaryFormat.FMT_LZ4 => DecodeLz4(data),
            ModuleBinaryFormat.FMT_FILE_REF => ReadFileRef(data),
            _ => throw new InvalidDataException("Unknown format: " + entry.format),
        };
    }

    // The size field only sizes the buffer; the blob is whatever the block decodes to, within what LZ4 can expand to.
    byte[] DecodeLz4(byte[] payload)
    {
        if (payload.Length < 4)
            throw new InvalidDataException("LZ4 entry is shorter than its size field");
        long size = BinaryPrimitives.ReadUInt32LittleEndian(payload);
        long limit = (long)(payload.Length - 4) * MaxLz4Ratio + 16;
        lz_dst_stream.SetLength(0);
        lz_dst_stream.Capacity = (int)Math.Min(size, limit);
        decoder.Reset(
            new MemoryStream(payload, 4, payload.Length - 4, writable: false, publiclyVisible: true),
            payload.Length - 4
        );
        var chunk = new byte[4096];
        int n;
        while ((n = decoder.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (lz_dst_stream.Length + n > limit)
                throw new InvalidDataException("LZ4 block decodes to more than it can hold");
            lz_dst_stream.Write(chunk, 0, n);
        }
        return lz_dst_stream.ToArray();
    }

    // A downloaded bundle could name any file; only paths inside the configured root are read.
    byte[] ReadFileRef(byte[] data)
    {
        var path = System.Text.Encoding.UTF8.GetString(data);
        if (file_ref_root == null)
            throw new InvalidDataException("File references are not allowed in this bundle: " + path);
        var root = Path.GetFullPath(file_ref_root);
        var full = Path.GetFullPath(Path.Combine(root, path));
        var rel = Path.GetRelativePath(root, full);
        if (rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel))
            throw new InvalidDataException("File reference outside the content directory: " + path);
        return File.ReadAllBytes(full);
    }
}
