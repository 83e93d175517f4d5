/*
 * Encodes integers, booleans, strings, byte blocks and nested arrays as MessagePack in a memory
 * stream. Each value method first calls Count, which adds one to the innermost open container, and
 * then writes a marker and payload. BeginContainer leaves four bytes for the item count, and
 * EndContainer seeks back to fill them in. Begin and end calls must therefore pair up before
 * ToArray is called.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orvane.Script.Marshal;

/// <summary>Writes what `MsgPackDataReader` reads; container counts are fixed when each container ends.</summary>
public sealed class MsgPackDataWriter : IWriter
{
    readonly MemoryStream output = new();
    readonly List<(long header, int count)> open = [];

    public byte[] ToArray() => output.ToArray();

    public int Length => (int)output.Length;

    public void WriteU8(byte v) => WriteInt(v);

    public void WriteI32(int v) => WriteInt(v);

    public void WriteU32(uint v) => WriteInt(v);

    public void WriteBool(bool v)
    {
        Count();
        output.WriteByte(v ? (byte)0xc3 : (byte)0xc2);
    }

    public void WriteString(string v)
    {
        Count();
        var bytes = Encoding.UTF8.GetBytes(v);
        WriteRawHeader(bytes.Length);
        output.Write(bytes);
    }

    /// <summary>Writes one binary item.</summary>
    public void WriteBin(ReadOnlySpan<byte> bytes)
    {
        Count();
        Span<byte> h = stackalloc byte[5];
        h[0] = 0xc6;
        BinaryPrimitives.WriteUInt32BigEndian(h[1..], (uint)bytes.Length);
        output.Write(h);
        output.Write(bytes);
    }

    public void BeginContainer(int len)
    {
        // Runs before the push, so the new container counts as one item of its parent and not of
        // itself.
        Count();
        open.Add((output.Position, 0));
        Span<byte> h = stackalloc byte[5];
        h[0] = 0xdd;
        output.Write(h);
    }

    public void EndContainer()
    {
        var (header, count) = open[^1];
        open.RemoveAt(open.Count - 1);
        var end = output.Position;
        // The count sits just after the one-byte marker. The position must then go back to the
        // end, or the next write would overwrite finished data.
        output.Position = header + 1;
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(n, (uint)count);
        output.Write(n);
        output.Position = end;
    }

    void Count()
    {
        // The list holds tuples by value, so the whole entry is replaced. Top-level values have no
        // container to count them.
        if (open.Count > 0)
            open[^1] = (open[^1].header, open[^1].count + 1);
    }

    /// <summary>
    /// Picks the form by range: 5 becomes the single byte 05, -1 becomes ff, 200 becomes d2 00 00
    /// 00 c8, and 3000000000, reachable only from WriteU32, becomes ce b2 d0 5e 00.
    /// </summary>
    void WriteInt(long v)
    {
        Count();
        Span<byte> b = stackalloc byte[9];
        if (v >= 0 && v <= 0x7f)
            output.WriteByte((byte)v);
        else if (v < 0 && v >= -32)
            output.WriteByte((byte)(sbyte)v);
        else if (v >= int.MinValue && v <= int.MaxValue)
        {
            b[0] = 0xd2;
            BinaryPrimitives.WriteInt32BigEndian(b[1..], (int)v);
            output.Write(b[..5]);
        }
        else
        {
            b[0] = 0xce;
            BinaryPrimitives.WriteUInt32BigEndian(b[1..], (uint)v);
            output.Write(b[..5]);
        }
    }

    /// <summary>
    /// Takes the length in UTF-8 bytes, not characters: 5 gives the single byte a5, while 40 gives
    /// db 00 00 00 28.
    /// </summary>
    void WriteRawHeader(int n)
    {
        Span<byte> h = stackalloc byte[5];
        if (n < 32)
            output.WriteByte((byte)(0xa0 | n));
        else
        {
            h[0] = 0xdb;
            BinaryPrimitives.WriteUInt32BigEndian(h[1..], (uint)n);
            output.Write(h);
        }
    }
}
