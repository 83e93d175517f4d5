using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Orvane.Engine;

/// <summary>
/// A texture page's coarser detail levels, made when the content is built and shipped beside the page's picture, so
/// that a page drawn at half its size or less is loaded from the levels it is drawn at without decoding the picture.
/// </summary>
/// <remarks>
/// The file holds level 1 down to 1 x 1, each level compressed on its own so that a page wanted from level 2 reads
/// nothing of level 1. Its header names the picture it was made from (its length and a hash of its bytes) and gives
/// each level's place, length and a hash of its texels, and is itself hashed: a file damaged, cut short, or made
/// from another picture than the one beside it is refused whole, and the page is then decoded from its picture. The
/// levels are made with <see cref="TextureLevels.Halve"/> from the picture's own texels, so they are the very levels
/// the renderer would make.
/// <code>
/// 0   "OPLV"             8   base width, height (u32)   16  picture length (u64)   24  picture hash (u64)
/// 32  levels stored (u32), 0 (u32)
/// 40  a row of 24 bytes a level: offset (u64), texel hash (u64), stored length (u32), texel bytes (u32)
/// ... header hash (u64), then the levels' compressed bytes
/// </code>
/// The levels file stays open while its page is held, so that reading another level later opens nothing.
/// </remarks>
public sealed class PageLevels : IDisposable
{
    public const string Extension = ".levels";

    private const uint Magic = 0x564C504F; // "OPLV" read as a little-endian word
    private const int FixedBytes = 40;
    private const int RowBytes = 24;
    private const int BrotliQuality = 5;
    private const int BrotliWindow = 22;

    private readonly string _file;
    private readonly SafeFileHandle _handle;
    private readonly long[] _offsets;
    private readonly ulong[] _hashes;
    private readonly int[] _stored;

    private PageLevels(
        string file,
        SafeFileHandle handle,
        int width,
        int height,
        long[] offsets,
        ulong[] hashes,
        int[] stored,
        long pictureLength,
        ulong pictureHash
    )
    {
        _file = file;
        PictureLength = pictureLength;
        PictureHash = pictureHash;
        _handle = handle;
        Width = width;
        Height = height;
        _offsets = offsets;
        _hashes = hashes;
        _stored = stored;
    }

    /// <summary>The page's own size, its level 0.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>The length of the picture beside the file, which it was checked against as it opened.</summary>
    public long PictureLength { get; }

    /// <summary>The hash of that picture's bytes.</summary>
    public ulong PictureHash { get; }

    /// <summary>The coarsest level held: levels 1 to this one are in the file.</summary>
    public int Coarsest => _offsets.Length;

    /// <summary>The levels file shipped beside a page's picture.</summary>
    public static string FileOf(string picture) => Path.ChangeExtension(picture, Extension);

    /// <summary>
    /// Writes the levels of a page beside its picture: <paramref name="texels"/> are the picture's own, as RGBA with
    /// straight alpha, and <paramref name="picture"/> the bytes of the picture file they were read from.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> picture, ReadOnlySpan<byte> texels, int width, int height)
    {
        if (width < 1 || height < 1 || texels.Length != width * height * 4)
            throw new ArgumentException("the texels do not fill the page's size");
        var count = TextureLevels.ChainLength(width, height) - 1;
        var levels = new List<(byte[] Stored, ulong Hash, int Bytes)>(count);
        var source = texels.ToArray();
        var (w, h) = (width, height);
        for (var level = 1; level <= count; level++)
        {
            var (nw, nh) = TextureLevels.SizeAt(width, height, level);
            var next = new byte[nw * nh * 4];
            TextureLevels.Halve(source, w, h, next);
            var stored = new byte[BrotliEncoder.GetMaxCompressedLength(next.Length)];
            if (!BrotliEncoder.TryCompress(next, stored, out var written, BrotliQuality, BrotliWindow))
                throw new InvalidOperationException("a detail level did not compress");
            levels.Add((stored[..written], XxHash3.HashToUInt64(next), next.Length));
            (source, w, h) = (next, nw, nh);
        }
        var headerBytes = FixedBytes + RowBytes * count + 8;
        var header = new byte[headerBytes];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), 1);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(16), picture.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(24), XxHash3.HashToUInt64(picture));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(32), count);
        long offset = headerBytes;
        for (var i = 0; i < count; i++)
        {
            var row = header.AsSpan(FixedBytes + RowBytes * i);
            BinaryPrimitives.WriteInt64LittleEndian(row, offset);
            BinaryPrimitives.WriteUInt64LittleEndian(row[8..], levels[i].Hash);
            BinaryPrimitives.WriteInt32LittleEndian(row[16..], levels[i].Stored.Length);
            BinaryPrimitives.WriteInt32LittleEndian(row[20..], levels[i].Bytes);
            offset += levels[i].Stored.Length;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(
            header.AsSpan(headerBytes - 8),
            XxHash3.HashToUInt64(header.AsSpan(0, headerBytes - 8))
        );
        var temporary = path + ".part";
        using (var file = File.Create(temporary))
        {
            file.Write(header);
            foreach (var level in levels)
                file.Write(level.Stored);
        }
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// The levels shipped beside the picture at <paramref name="picture"/>, checked against it; null when none are
    /// shipped (a page added by a package, or content built without them).
    /// </summary>
    /// <exception cref="InvalidDataException">The levels file is damaged or was made from another picture.</exception>
    public static PageLevels? Open(string picture)
    {
        var path = FileOf(picture);
        if (!File.Exists(path))
            return null;
        var name = Path.GetFileName(path);
        var handle = File.OpenHandle(path);
        try
        {
            return Open(picture, name, handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static PageLevels Open(string picture, string name, SafeFileHandle handle)
    {
        var length = RandomAccess.GetLength(handle);
        Span<byte> start = stackalloc byte[FixedBytes];
        if (length < FixedBytes + 8 || RandomAccess.Read(handle, start, 0) != FixedBytes)
            throw Damaged(name, "it is cut short");
        if (BinaryPrimitives.ReadUInt32LittleEndian(start) != Magic)
            throw Damaged(name, "it is not a detail levels file");
        if (BinaryPrimitives.ReadUInt32LittleEndian(start[4..]) != 1)
            throw Damaged(name, "it is of another version");
        var width = BinaryPrimitives.ReadInt32LittleEndian(start[8..]);
        var height = BinaryPrimitives.ReadInt32LittleEndian(start[12..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(start[32..]);
        if (width < 1 || height < 1 || count != TextureLevels.ChainLength(width, height) - 1)
            throw Damaged(name, "its sizes do not agree");
        var headerBytes = FixedBytes + RowBytes * count + 8;
        if (length < headerBytes)
            throw Damaged(name, "it is cut short");
        var header = new byte[headerBytes];
        if (RandomAccess.Read(handle, header, 0) != headerBytes)
            throw Damaged(name, "it is cut short");
        if (
            XxHash3.HashToUInt64(header.AsSpan(0, headerBytes - 8))
            != BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(headerBytes - 8))
        )
            throw Damaged(name, "its header does not match its checksum");
        var offsets = new long[count];
        var hashes = new ulong[count];
        var stored = new int[count];
        for (var i = 0; i < count; i++)
        {
            var row = header.AsSpan(FixedBytes + RowBytes * i);
            (offsets[i], hashes[i], stored[i]) = (
                BinaryPrimitives.ReadInt64LittleEndian(row),
                BinaryPrimitives.ReadUInt64LittleEndian(row[8..]),
                BinaryPrimitives.ReadInt32LittleEndian(row[16..])
            );
            var (w, h) = TextureLevels.SizeAt(width, height, i + 1);
            if (
                BinaryPrimitives.ReadInt32LittleEndian(row[20..]) != w * h * 4
                || stored[i] < 0
                || offsets[i] < headerBytes
            )
                throw Damaged(name, "its sizes do not agree");
            if (offsets[i] + stored[i] > length)
                throw Damaged(name, "it is cut short");
        }
        CheckPicture(picture, name, start);
        return new PageLevels(
            name,
            handle,
            width,
            height,
            offsets,
            hashes,
            stored,
            BinaryPrimitives.ReadInt64LittleEndian(start[16..]),
            BinaryPrimitives.ReadUInt64LittleEndian(start[24..])
        );
    }

    /// <summary>
    /// Reads level <paramref name="level"/> and every coarser one into <paramref name="chain"/>, one after another as a
    /// texture's levels are uploaded: <see cref="TextureLevels.ChainBytes"/> of that level's size.
    /// </summary>
    /// <exception cref="InvalidDataException">A level's bytes are damaged.</exception>
    public unsafe void ReadChain(int level, Span<byte> chain)
    {
        if (level < 1 || level > Coarsest)
            throw new ArgumentOutOfRangeException(nameof(level), $"the file holds levels 1 to {Coarsest}");
        var (lw, lh) = TextureLevels.SizeAt(Width, Height, level);
        if (chain.Length != TextureLevels.ChainBytes(lw, lh))
            throw new ArgumentException("the chain's block is not the size of its levels");
        var largest = 0;
        for (var i = level - 1; i < Coarsest; i++)
            largest = Math.Max(largest, _stored[i]);
        var scratch = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, largest));
        try
        {
            var at = 0;
            for (var i = level - 1; i < Coarsest; i++)
            {
                var (w, h) = TextureLevels.SizeAt(Width, Height, i + 1);
                var texels = chain.Slice(at, w * h * 4);
                var stored = new Span<byte>(scratch, _stored[i]);
                if (RandomAccess.Read(_handle, stored, _offsets[i]) != stored.Length)
                    throw Damaged(_file, "it is cut short");
                if (
                    !BrotliDecoder.TryDecompress(stored, texels, out var written)
                    || written != texels.Length
                    || XxHash3.HashToUInt64(texels) != _hashes[i]
                )
                    throw Damaged(_file, $"its level {i + 1} does not match its checksum");
                at += texels.Length;
            }
        }
        finally
        {
            NativeMemory.Free(scratch);
        }
    }

    /// <summary>Closes the levels file.</summary>
    public void Dispose() => _handle.Dispose();

    // The picture beside the file must be the one it was made from: its length and the hash of its bytes.
    private static unsafe void CheckPicture(string picture, string name, ReadOnlySpan<byte> start)
    {
        using SafeFileHandle handle = File.OpenHandle(picture);
        var length = RandomAccess.GetLength(handle);
        if (length != BinaryPrimitives.ReadInt64LittleEndian(start[16..]))
            throw Damaged(name, $"it was made from another picture than {Path.GetFileName(picture)}");
        var bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
        try
        {
            var span = new Span<byte>(bytes, (int)length);
            if (RandomAccess.Read(handle, span, 0) != length)
                throw new IOException($"the picture {Path.GetFileName(picture)} could not be read whole");
            if (XxHash3.HashToUInt64(span) != BinaryPrimitives.ReadUInt64LittleEndian(start[24..]))
                throw Damaged(name, $"it was made from another picture than {Path.GetFileName(picture)}");
        }
        finally
        {
            NativeMemory.Free(bytes);
        }
    }

    private static InvalidDataException Damaged(string name, string why) =>
        new($"the detail levels {name} are refused: {why}");
}
