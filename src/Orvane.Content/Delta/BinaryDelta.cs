/*
 * Builds and applies binary patches between two versions of a file. Create indexes the source in
 * fixed blocks, scans the target for them and writes a header followed by copy and insert
 * operations. Apply reads the same layout back: it checks the source against the header, lets Run
 * replay the operations into memory, and writes to the output only once length and checksum of the
 * result agree. Writer and reader share the operation codes and the varint form, so a change to
 * either side must be matched in the other.
 */
using System.IO.Hashing;

namespace Orvane.Content;

/// <summary>
/// The content server's patch format: a short header naming the source and result (length and CRC-32 of each), then
/// copy runs from the source and inserted bytes. Applying a patch to anything but its source, or a patch that would
/// read outside the source, fails instead of writing a wrong file.
/// </summary>
/// <remarks>
/// Layout: "TDLT", format byte 1, source length, result length, source CRC-32, result CRC-32 (each 4 bytes, little
/// endian), then operations: 1 = copy (offset, length as 7-bit varints), 2 = insert (length, bytes), 0 = end.
/// </remarks>
public static class BinaryDelta
{
    private static readonly byte[] Magic = "TDLT"u8.ToArray();
    private const byte Format = 1;
    private const byte OpEnd = 0;
    private const byte OpCopy = 1;
    private const byte OpInsert = 2;
    /// <summary>
    /// Smallest run that can become a copy. Only Create's side uses it, so changing it alters which
    /// matches are found, while existing patches still apply.
    /// </summary>
    private const int Block = 32;

    /// <summary>A patch that turns <paramref name="source"/> into <paramref name="target"/>.</summary>
    public static byte[] Create(ReadOnlySpan<byte> source, ReadOnlySpan<byte> target)
    {
        using var patch = new MemoryStream();
        using (var w = new BinaryWriter(patch, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write((uint)source.Length);
            w.Write((uint)target.Length);
            w.Write(Crc32.HashToUInt32(source));
            w.Write(Crc32.HashToUInt32(target));
            WriteOperations(w, source, target);
            w.Write(OpEnd);
        }
        return patch.ToArray();
    }

    /// <summary>
    /// Scans the target byte by byte, so content that has shifted is still found. If the target is
    /// one new byte followed by a 100-byte source, position 0 normally matches nothing, position 1
    /// matches source offset 0 and grows to 100, giving an insert of 1 byte and a copy of (0, 100).
    /// A target shorter than a block becomes a single insert.
    /// </summary>
    private static void WriteOperations(BinaryWriter w, ReadOnlySpan<byte> source, ReadOnlySpan<byte> target)
    {
        var index = IndexBlocks(source);
        var literalStart = 0;
        var i = 0;
        while (i + Block <= target.Length)
        {
            // Different blocks can share a hash, so the bytes are compared before a copy is
            // written.
            if (index.TryGetValue(BlockKey(target.Slice(i, Block)), out var at) && Matches(source, at, target, i))
            {
                var length = Block;
                while (
                    at + length < source.Length
                    && i + length < target.Length
                    && source[at + length] == target[i + length]
                )
                    length++;
                // Bytes passed over since the last copy must go out first, because operations are
                // replayed in target order.
                WriteInsert(w, target[literalStart..i]);
                w.Write(OpCopy);
                WriteVarint(w, (uint)at);
                WriteVarint(w, (uint)length);
                i += length;
                literalStart = i;
            }
            else
                i++;
        }
        WriteInsert(w, target[literalStart..]);
    }

    /// <summary>
    /// Only whole blocks at multiples of 32 are indexed: a 100-byte source gives offsets 0, 32 and
    /// 64, and its last 4 bytes are reached only by extending a match. Of equal blocks the first
    /// offset is kept.
    /// </summary>
    private static Dictionary<ulong, int> IndexBlocks(ReadOnlySpan<byte> source)
    {
        var index = new Dictionary<ulong, int>();
        for (var at = 0; at + Block <= source.Length; at += Block)
            index.TryAdd(BlockKey(source.Slice(at, Block)), at);
        return index;
    }

    private static ulong BlockKey(ReadOnlySpan<byte> block) => XxHash64.HashToUInt64(block);

    private static bool Matches(ReadOnlySpan<byte> source, int at, ReadOnlySpan<byte> target, int i) =>
        source.Slice(at, Block).SequenceEqual(target.Slice(i, Block));

    private static void WriteInsert(BinaryWriter w, ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            return;
        w.Write(OpInsert);
        WriteVarint(w, (uint)bytes.Length);
        w.Write(bytes);
    }

    /// <summary>
    /// Low seven bits first, with the high bit set while more follow: 300 is written as 0xAC, 0x02.
    /// </summary>
    private static void WriteVarint(BinaryWriter w, uint value)
    {
        while (value >= 0x80)
        {
            w.Write((byte)(value | 0x80));
            value >>= 7;
        }
        w.Write((byte)value);
    }

    /// <summary>Writes the patched result; a patch that does not fit the source, or is damaged, throws.</summary>
    public static void Apply(Stream source, Stream patch, Stream output)
    {
        var sourceBytes = ReadAll(source);
        using var r = new BinaryReader(patch, System.Text.Encoding.UTF8, leaveOpen: true);
        if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || r.ReadByte() != Format)
            throw new InvalidDataException("not a content patch");
        var sourceLength = r.ReadUInt32();
        var targetLength = r.ReadUInt32();
        var sourceCrc = r.ReadUInt32();
        var targetCrc = r.ReadUInt32();
        if (sourceBytes.Length != sourceLength || Crc32.HashToUInt32(sourceBytes) != sourceCrc)
            throw new InvalidDataException("the patch was made for another version of the file");
        if (targetLength > Array.MaxLength)
            throw new InvalidDataException("the patch's result is too large");
        // The result grows with what the operations write, so a damaged length in the header costs no memory.
        using var result = new MemoryStream((int)Math.Min(targetLength, InitialResultCapacity));
        Run(r, sourceBytes, result, targetLength);
        // GetBuffer exposes the whole backing array, which can be longer than what was written,
        // hence the cut to the stream's length.
        var bytes = result.GetBuffer().AsSpan(0, (int)result.Length);
        if (bytes.Length != targetLength || Crc32.HashToUInt32(bytes) != targetCrc)
            throw new InvalidDataException("the patch is damaged");
        output.Write(bytes);
    }

    /// <summary>
    /// 16 MiB; a larger result makes the stream grow as it is written.
    /// </summary>
    private const int InitialResultCapacity = 1 << 24;

    private static void Run(BinaryReader r, byte[] source, MemoryStream result, long targetLength)
    {
        var chunk = new byte[81920];
        while (true)
        {
            var op = r.ReadByte();
            if (op == OpEnd)
                return;
            if (op == OpCopy)
            {
                var offset = ReadVarint(r);
                var length = ReadVarint(r);
                // Each varint is below 2^35, so the sum cannot wrap, and passing this test also
                // makes the casts to int below lossless.
                if (offset + length > (ulong)source.Length || result.Length + (long)length > targetLength)
                    throw new InvalidDataException("the patch reads outside its source");
                result.Write(source, (int)offset, (int)length);
            }
            else if (op == OpInsert)
            {
                var length = (long)ReadVarint(r);
                if (result.Length + length > targetLength)
                    throw new InvalidDataException("the patch writes past its result");
                while (length > 0)
                {
                    // Read may return fewer bytes than asked for, so the loop counts down what
                    // arrived; zero means the patch has ended.
                    var read = r.Read(chunk, 0, (int)Math.Min(length, chunk.Length));
                    if (read == 0)
                        throw new InvalidDataException("the patch ends early");
                    result.Write(chunk, 0, read);
                    length -= read;
                }
            }
            else
                throw new InvalidDataException($"unknown patch operation {op}");
        }
    }

    /// <summary>
    /// Accepts at most five bytes (shifts 0 to 28), enough for any 32-bit value the writer emits.
    /// </summary>
    private static ulong ReadVarint(BinaryReader r)
    {
        ulong value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = r.ReadByte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
                return value;
        }
        throw new InvalidDataException("a patch number is too long");
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }
}
