using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Orvane.Records;

public sealed partial class MsgPackDataReader
{
    /// <summary>
    /// Takes the next key of the innermost map when it is this one, given as the bytes a writer puts for it (its str
    /// header first, at most eight bytes in all) packed least significant byte first; false, with nothing taken, for
    /// any other key or at the map's end. A record's reader asks for its fields in the order they are written, so
    /// that a key is one comparison of a word.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool NextKeyIs(ulong encoded, int length)
    {
        if (!InsideOpenMap())
            return false;
        var pos = _pos;
        if (_end - pos >= sizeof(ulong))
        {
            var word = BinaryPrimitives.ReadUInt64LittleEndian(new ReadOnlySpan<byte>(_bytes, pos, sizeof(ulong)));
            var mask = length >= sizeof(ulong) ? ulong.MaxValue : (1UL << (length * 8)) - 1;
            if ((word & mask) != encoded)
                return false;
        }
        else if (!TailKeyIs(encoded, length))
            return false;
        _pos = pos + length;
        return true;
    }

    /// <summary>As <see cref="NextKeyIs(ulong, int)"/>, for a key of any length given as its encoded bytes.</summary>
    public bool NextKeyIs(ReadOnlySpan<byte> encoded)
    {
        if (!InsideOpenMap() || _end - _pos < encoded.Length)
            return false;
        if (!new ReadOnlySpan<byte>(_bytes, _pos, encoded.Length).SequenceEqual(encoded))
            return false;
        _pos += encoded.Length;
        return true;
    }

    /// <summary>
    /// The integer value of the entry whose key was just taken, decoded in place; near the end of the input, or for a
    /// value that is no integer, as <see cref="NextValue"/> and a getter read it, with the same errors.
    /// </summary>
    public long NextInteger()
    {
        var depth = _depth;
        var pos = _pos;
        if (depth == 0 || _end - pos < 9)
            return NextIntegerOfAnyForm();
        ref var top = ref _stack[depth - 1];
        if (top.curr_idx >= top.size)
            return NextIntegerOfAnyForm();
        var at = new ReadOnlySpan<byte>(_bytes, pos, 9);
        var code = at[0];
        long value;
        int size;
        if (code <= 0x7F)
            (value, size) = (code, 1);
        else if (code >= 0xE0)
            (value, size) = ((sbyte)code, 1);
        else
            switch (code)
            {
                case 0xCC:
                    (value, size) = (at[1], 2);
                    break;
                case 0xCD:
                    (value, size) = (BinaryPrimitives.ReadUInt16BigEndian(at[1..]), 3);
                    break;
                case 0xCE:
                    (value, size) = (BinaryPrimitives.ReadUInt32BigEndian(at[1..]), 5);
                    break;
                case 0xCF:
                    (value, size) = ((long)BinaryPrimitives.ReadUInt64BigEndian(at[1..]), 9);
                    break;
                case 0xD0:
                    (value, size) = ((sbyte)at[1], 2);
                    break;
                case 0xD1:
                    (value, size) = (BinaryPrimitives.ReadInt16BigEndian(at[1..]), 3);
                    break;
                case 0xD2:
                    (value, size) = (BinaryPrimitives.ReadInt32BigEndian(at[1..]), 5);
                    break;
                case 0xD3:
                    (value, size) = (BinaryPrimitives.ReadInt64BigEndian(at[1..]), 9);
                    break;
                default:
                    return NextIntegerOfAnyForm();
            }
        _pos = pos + size;
        _code = code;
        _int = value;
        top.curr_idx++;
        return value;
    }

    private long NextIntegerOfAnyForm()
    {
        NextValue();
        return ReadInteger();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InsideOpenMap()
    {
        if (_depth == 0)
            return false;
        ref var top = ref _stack[_depth - 1];
        return top.curr_idx < top.size;
    }

    // Fewer than eight bytes are left: the key is compared a byte at a time.
    private bool TailKeyIs(ulong encoded, int length)
    {
        if (_end - _pos < length)
            return false;
        for (var i = 0; i < length; i++)
            if (_bytes[_pos + i] != (byte)(encoded >> (8 * i)))
                return false;
        return true;
    }
}
