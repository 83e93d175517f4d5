/*
 * Decodes MessagePack one token at a time over the input bytes. DecodeToken stores the lead byte
 * in _code and leaves the payload in _int, _double or _len; the Is...Token tests and MapType then
 * look only at _code. Each decode overwrites that state, so a caller must use it before decoding
 * again. For strings and containers _pos stops at the first content byte, and moving past the
 * content is the caller's job, as SkipEntry does.
 */
using System.Buffers.Binary;

namespace Orvane.Records;

public sealed partial class MsgPackDataReader
{
    /// <summary>
    /// Small integers are the lead byte itself, 0x00 to 0x7F for 0 to 127 and 0xE0 to 0xFF for -32
    /// to -1; 0xCC to 0xD3 carry theirs in the bytes after it.
    /// </summary>
    private bool IsIntegerToken => _code <= 0x7F || _code >= 0xE0 || (_code >= 0xCC && _code <= 0xD3);

    private bool IsFloatToken => _code == 0xCA || _code == 0xCB;

    /// <summary>
    /// Text (0xA0 to 0xBF, 0xD9 to 0xDB) and binary (0xC4 to 0xC6) forms count alike, so either can
    /// serve as a key.
    /// </summary>
    private bool IsRawToken =>
        (_code >= 0xA0 && _code <= 0xBF) || (_code >= 0xD9 && _code <= 0xDB) || (_code >= 0xC4 && _code <= 0xC6);

    private bool IsArrayToken => (_code >= 0x90 && _code <= 0x9F) || _code == 0xDC || _code == 0xDD;

    private bool IsMapToken => (_code >= 0x80 && _code <= 0x8F) || _code == 0xDE || _code == 0xDF;

    /// <summary>Decodes one token at the read position; a string's bytes, a container's entries follow it.</summary>
    private void DecodeToken()
    {
        if (_pos >= _end)
            throw new MetaException(MetaError.NO_DATA);
        var code = _bytes[_pos++];
        _code = code;
        // Each test relies on the ones before it to set its lower bound. The low bits hold the
        // length: 0x85 is a map of 5 pairs, 0x93 an array of 3 entries, 0xA4 a string of 4 bytes.
        if (code <= 0x7F)
            _int = code;
        else if (code >= 0xE0)
            _int = (sbyte)code;
        else if (code <= 0x8F)
            SetLength(code & 0x0F, 2);
        else if (code <= 0x9F)
            SetLength(code & 0x0F, 1);
        else if (code <= 0xBF)
            SetLength(code & 0x1F, 0);
        else
            DecodeLongToken(code);
    }

    private void DecodeLongToken(byte code)
    {
        switch (code)
        {
            // Nil, false and true are complete in the lead byte, so _int, _double and _len keep
            // what an earlier token left there.
            case 0xC0:
            case 0xC2:
            case 0xC3:
                return;
            case 0xC4:
            case 0xD9:
                SetLength(Take(1)[0], 0);
                return;
            case 0xC5:
            case 0xDA:
                SetLength(BinaryPrimitives.ReadUInt16BigEndian(Take(2)), 0);
                return;
            case 0xC6:
            case 0xDB:
                SetLength(BinaryPrimitives.ReadUInt32BigEndian(Take(4)), 0);
                return;
            case 0xCA:
                // Single precision widens into the same field as double, so only _code tells which
                // width was stored.
                _double = BinaryPrimitives.ReadSingleBigEndian(Take(4));
                return;
            case 0xCB:
                _double = BinaryPrimitives.ReadDoubleBigEndian(Take(8));
                return;
            case 0xCC:
                _int = Take(1)[0];
                return;
            case 0xCD:
                _int = BinaryPrimitives.ReadUInt16BigEndian(Take(2));
                return;
            case 0xCE:
                _int = BinaryPrimitives.ReadUInt32BigEndian(Take(4));
                return;
            case 0xCF:
                // In C#'s default unchecked context a value above long.MaxValue keeps its bits and
                // turns negative: eight 0xFF bytes give -1. Only the 0xCF in _code marks it as
                // unsigned.
                _int = (long)BinaryPrimitives.ReadUInt64BigEndian(Take(8));
                return;
            case 0xD0:
                // The sbyte cast carries the sign over: 0xFF becomes -1, where the bare byte would
                // give 255.
                _int = (sbyte)Take(1)[0];
                return;
            case 0xD1:
                _int = BinaryPrimitives.ReadInt16BigEndian(Take(2));
                return;
            case 0xD2:
                _int = BinaryPrimitives.ReadInt32BigEndian(Take(4));
                return;
            case 0xD3:
                _int = BinaryPrimitives.ReadInt64BigEndian(Take(8));
                return;
            case 0xDC:
                SetLength(BinaryPrimitives.ReadUInt16BigEndian(Take(2)), 1);
                return;
            case 0xDD:
                SetLength(BinaryPrimitives.ReadUInt32BigEndian(Take(4)), 1);
                return;
            case 0xDE:
                SetLength(BinaryPrimitives.ReadUInt16BigEndian(Take(2)), 2);
                return;
            case 0xDF:
                SetLength(BinaryPrimitives.ReadUInt32BigEndian(Take(4)), 2);
                return;
            default:
                // The extension forms 0xC7 to 0xC9 and 0xD4 to 0xD8 end here as well as 0xC1, so
                // SkipEntry cannot pass over them either.
                throw new MetaException(MetaError.TYPE_MISMATCH, "Not a MessagePack form: 0x" + code.ToString("X2"));
        }
    }

    // A length is believed only as far as the bytes left can hold it: each entry takes at least one byte.
    private void SetLength(long length, int bytesPerEntry)
    {
        var left = _end - _pos;
        // A map entry is a key and a value, hence 2 bytes: 6 pairs need 12, and with 10 left the
        // length is refused. In long arithmetic even a 32-bit length doubled does not overflow.
        var needed = bytesPerEntry == 0 ? length : length * bytesPerEntry;
        if (needed > left)
            throw new MetaException(MetaError.NO_DATA, "Length " + length + " exceeds the input");
        // The cast cannot lose bits, as the length is now known to be no more than left, which is
        // an int.
        _len = (int)length;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (_end - _pos < count)
            throw new MetaException(MetaError.NO_DATA);
        // The span is a view of _bytes, not a copy, and _pos moves only once the bytes are known
        // to be there.
        var span = new ReadOnlySpan<byte>(_bytes, _pos, count);
        _pos += count;
        return span;
    }

    /// <summary>Skips one whole value, nested containers included, without recursion.</summary>
    private void SkipEntry()
    {
        // Counts the values still to pass. For [1, {"a": 2}] it goes 1, then 2 after the array
        // head, 1 after the 1, 2 after the map head, 1 after the key and 0 after the 2. Every
        // round takes at least one byte or throws, so the loop ends.
        long remaining = 1;
        while (remaining > 0)
        {
            DecodeToken();
            remaining--;
            if (IsArrayToken)
                remaining += _len;
            else if (IsMapToken)
                remaining += 2L * _len;
            else if (IsRawToken)
                _pos += _len;
        }
    }

    /// <summary>
    /// Names the stored form, not the type of the field: 5 written as a single byte reports U8, -1
    /// reports I8, and text and binary both report Raw.
    /// </summary>
    private TypeIO MapType()
    {
        var c = _code;
        if (IsArrayToken)
            return TypeIO.Array;
        if (IsMapToken)
            return TypeIO.Map;
        if (IsRawToken)
            return TypeIO.Raw;
        if (c <= 0x7F || c == 0xCC)
            return TypeIO.U8;
        if (c >= 0xE0 || c == 0xD0)
            return TypeIO.I8;
        return c switch
        {
            0xCD => TypeIO.U16,
            0xCE => TypeIO.U32,
            0xCF => TypeIO.U64,
            0xD1 => TypeIO.I16,
            0xD2 => TypeIO.I32,
            0xD3 => TypeIO.I64,
            0xC2 or 0xC3 => TypeIO.Bool,
            0xC0 => TypeIO.Nil,
            _ => TypeIO.Unknown,
        };
    }

    /// <summary>
    /// The arms are tried from the top, so each upper bound covers only what earlier arms left:
    /// 0x93 passes the first three and gives FixArray.
    /// </summary>
    private static string TypeName(byte c) =>
        c switch
        {
            <= 0x7F => "PositiveFixNum",
            >= 0xE0 => "NegativeFixNum",
            <= 0x8F => "FixMap",
            <= 0x9F => "FixArray",
            <= 0xBF => "FixRaw",
            0xDE => "Map16",
            0xDF => "Map32",
            0xDC => "Array16",
            0xDD => "Array32",
            0xD9 => "Raw8",
            0xDA => "Raw16",
            0xDB => "Raw32",
            0xC4 => "Bin8",
            0xC5 => "Bin16",
            0xC6 => "Bin32",
            0xC0 => "Nil",
            0xC2 => "False",
            0xC3 => "True",
            0xCA => "Float",
            0xCB => "Double",
            0xCC => "UInt8",
            0xCD => "UInt16",
            0xCE => "UInt32",
            0xCF => "UInt64",
            0xD0 => "Int8",
            0xD1 => "Int16",
            0xD2 => "Int32",
            0xD3 => "Int64",
            _ => "Unknown",
        };
}
