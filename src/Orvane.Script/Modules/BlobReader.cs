/*
 * Walks a byte array from front to back, decoding numbers, strings and blocks. Every read goes
 * through Take, which checks the bytes left and then moves the position. The position lives in the
 * struct itself, so helpers must receive the reader by ref; a copy would advance on its own.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orvane.Script;

/// <summary>Little-endian reading of a module blob; every length is checked against the bytes left.</summary>
struct BlobReader(byte[] data)
{
    readonly byte[] data = data;
    int pos;

    public readonly int Left => data.Length - pos;

    public uint ReadU32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public int ReadI32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public double ReadF64() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public bool ReadBool() => Take(1)[0] != 0;

    public byte ReadByte() => Take(1)[0];

    /// <summary>A count of items, each at least the given size, that must fit in the bytes left.</summary>
    public int ReadCount(int minItemSize, string what)
    {
        int n = ReadI32();
        // The product is taken as long because it can overflow int: 536870912 items of 8 bytes
        // would wrap to 0 and pass. The check also bounds what callers allocate from the count.
        if (n < 0 || (long)n * minItemSize > Left)
            throw new InvalidDataException("Bad " + what + " count " + n);
        return n;
    }

    public string ReadString()
    {
        int len = Read7BitLength();
        return Encoding.UTF8.GetString(Take(len));
    }

    /// <summary>
    /// Reads seven bits per byte, lowest group first, until a byte has its top bit clear: ac 02
    /// gives 44 + (2 &lt;&lt; 7) = 300. A fifth byte that still continues, or a result above
    /// int.MaxValue, ends in the exception.
    /// </summary>
    int Read7BitLength()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = ReadByte();
            result |= (uint)(b & 0x7f) << shift;
            if ((b & 0x80) == 0)
            {
                if (result > int.MaxValue)
                    break;
                return (int)result;
            }
        }
        throw new InvalidDataException("Bad string length");
    }

    public byte[] ReadBlock(string what)
    {
        int len = ReadI32();
        // A zero or negative length means an empty block, and nothing more is consumed.
        if (len <= 0)
            return [];
        if (len > Left)
            throw new InvalidDataException("Bad " + what + " length " + len);
        return Take(len).ToArray();
    }

    /// <summary>
    /// Returns a view into the array without copying, which is why ReadBlock calls ToArray.
    /// </summary>
    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Left)
            throw new EndOfStreamException("Module data ends early");
        var span = new ReadOnlySpan<byte>(data, pos, n);
        pos += n;
        return span;
    }
}
