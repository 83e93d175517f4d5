using System.IO.Compression;
using Orvane.Core;

namespace Orvane.Records;

/// <summary>Record utilities: the state checksum, and records as bytes or as a line of (optionally compressed) Base64 text.</summary>
public static class MetaDataUtils
{
    [ThreadStatic]
    private static MetaCRCHasher? _crcHasher;

    [ThreadStatic]
    private static MsgPackDataWriter? _tlsMsgpackWriter;

    [ThreadStatic]
    private static MsgPackDataReader? _tlsMsgpackReader;

    [ThreadStatic]
    private static byte[]? _tlsReaderBytes;

    public static MetaCRCHasher CRCHasher => _crcHasher ??= new MetaCRCHasher();

    /// <summary>This thread's key-map writer, reused for every record written here.</summary>
    public static MsgPackDataWriter TlsMsgPackWriter =>
        _tlsMsgpackWriter ??= new MsgPackDataWriter(MsgPackFormat.AssocKeys);

    /// <summary>This thread's key-map reader, reused for every record read here.</summary>
    public static MsgPackDataReader TlsMsgPackReader =>
        _tlsMsgpackReader ??= new MsgPackDataReader(ReadOnlyMemory<byte>.Empty, MsgPackFormat.AssocKeys);

    /// <summary>The checksum of every value the record writes, in writing order; client and server must agree on it.</summary>
    public static uint CalcHash(IMetaStruct meta)
    {
        var hasher = CRCHasher;
        hasher.Hash = 0;
        MetaIO.Write(meta, hasher, MetaSyncOpts.NONE);
        return hasher.Hash;
    }

    public static MsgPackDataWriter ResetTlsMsgPackWriter()
    {
        var writer = TlsMsgPackWriter;
        writer.format = MsgPackFormat.AssocKeys;
        writer.Reset();
        return writer;
    }

    /// <summary>This thread's reader over its own copy of the bytes, so that the caller may reuse them at once.</summary>
    public static MsgPackDataReader ResetTlsMsgPackReader(ArraySegment<byte> bytes)
    {
        var copy = _tlsReaderBytes;
        if (copy == null || copy.Length < bytes.Count)
            copy = _tlsReaderBytes = new byte[Math.Max(bytes.Count, 256)];
        bytes.AsSpan().CopyTo(copy);
        var reader = TlsMsgPackReader;
        reader.format = MsgPackFormat.AssocKeys;
        reader.Refill(copy.AsMemory(0, bytes.Count));
        return reader;
    }

    /// <summary>The record's MessagePack bytes in a rented buffer that the caller disposes.</summary>
    public static RentedPoolData<byte> Save(IMetaStruct val, MetaSyncOpts syncOpts)
    {
        var writer = ResetTlsMsgPackWriter();
        MetaIO.Write(val, writer, syncOpts);
        return RentedPoolData<byte>.Clone(writer.WrittenSpan);
    }

    public static void Save(IMetaStruct val, out string str, MetaSyncOpts syncOpts, bool gzip)
    {
        using var bytes = Save(val, syncOpts);
        str = gzip ? "g:" + Convert.ToBase64String(Gzip(bytes.Array)) : Convert.ToBase64String(bytes.Span);
    }

    public static void Load<T>(ref T data, MetaFactory? factory, ArraySegment<byte> bytes, MetaSyncOpts syncOpts)
        where T : IMetaStruct, new() => MetaIO.Read(ref data, factory, ResetTlsMsgPackReader(bytes), syncOpts);

    /// <summary>Reads a record from its plain, gzip ("g:") or LZ4 ("4:") text form.</summary>
    public static void Load<T>(ref T data, MetaFactory? factory, string str, MetaSyncOpts syncOpts)
        where T : IMetaStruct, new()
    {
        var lz4 = str.StartsWith("4:", StringComparison.Ordinal);
        if (lz4)
            str = str[2..];
        var gzip = str.StartsWith("g:", StringComparison.Ordinal);
        if (gzip)
            str = str[2..];
        var bytes = Convert.FromBase64String(str);
        if (lz4)
            bytes = UnLz4(bytes);
        else if (gzip)
            bytes = UnGzip(bytes);
        Load(ref data, factory, bytes, syncOpts);
    }

    /// <summary>A 4-byte little-endian length, then a gzip stream of the bytes.</summary>
    public static byte[] Gzip(ArraySegment<byte> bytes)
    {
        using var output = new MemoryStream();
        output.Write(BitConverter.GetBytes(bytes.Count));
        using (var gzip = new GZipStream(output, CompressionMode.Compress, leaveOpen: true))
            gzip.Write(bytes);
        return output.ToArray();
    }

    public static byte[] UnGzip(ArraySegment<byte> bytes)
    {
        var length = BitConverter.ToInt32(bytes.AsSpan(0, 4));
        if (length < 0)
            throw new InvalidDataException("A negative length in a gzip block");
        // The stored length only sizes the buffer; gzip expands at most about a thousand times.
        using var output = new MemoryStream((int)Math.Min(length, 1032L * bytes.Count + 64));
        using (
            var gzip = new GZipStream(
                new MemoryStream(
                    bytes.Array!,
                    bytes.Offset + 4,
                    bytes.Count - 4,
                    writable: false,
                    publiclyVisible: true
                ),
                CompressionMode.Decompress
            )
        )
            gzip.CopyTo(output);
        return output.ToArray();
    }

    public static byte[] UnLz4(ArraySegment<byte> bytes)
    {
        var decoder = new Lz4DecoderStream(
            new MemoryStream(bytes.Array!, bytes.Offset + 4, bytes.Count - 4, writable: false, publiclyVisible: true),
            long.MaxValue
        );
        using var output = new MemoryStream();
        decoder.CopyTo(output);
        return output.ToArray();
    }
}
