using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Text;

namespace Orvane.Records;

/// <summary>Writes a record pass as MessagePack in the fixed encodings that checksums and the server rely on.</summary>
public sealed class MsgPackDataWriter : IDataWriter
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] _buffer;
    private int _length;

    // Values still owed to the innermost open container; the outer containers' counts wait in _space.
    private int _left;
    private int[] _space = new int[16];
    private int _depth;

    public MsgPackFormat format;

    public MsgPackDataWriter(MsgPackFormat format, int capacity = 256)
    {
        this.format = format;
        _buffer = new byte[Math.Max(capacity, 16)];
        Reset();
    }

    /// <summary>The bytes written since the last <see cref="Reset"/>.</summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    /// <summary>Forgets the bytes and open containers; the top level then takes exactly one value.</summary>
    public void Reset()
    {
        _length = 0;
        _depth = 1;
        _left = 1;
    }

    public void Configure(MetaSyncOpts opts) =>
        format = (opts & MetaSyncOpts.FLATTEN) != 0 ? MsgPackFormat.Flattened : MsgPackFormat.AssocKeys;

    public void Advance(Key k)
    {
        if (format == MsgPackFormat.AssocKeys && !k.IsEmpty)
            WriteString(k.s);
    }

    /// <summary>
    /// Writes a key already encoded as it would be written: its str header and UTF-8 bytes. Keys of generated
    /// records come this way, so that a record's keys cost one copy each.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteKey(ReadOnlySpan<byte> encoded)
    {
        if (format == MsgPackFormat.AssocKeys)
            encoded.CopyTo(Reserve(encoded.Length));
    }

    public void SetI8(sbyte v) => SetI64(v);

    public void SetI32(int v) => SetI64(v);

    public void SetI64(long v)
    {
        WriteSigned(v);
        DecContainerSpace();
    }

    public void SetU8(byte v) => SetU64(v);

    public void SetU32(uint v) => SetU64(v);

    public void SetU64(ulong v)
    {
        WriteUnsigned(v);
        DecContainerSpace();
    }

    public void SetFloat(float v)
    {
        var span = Reserve(5);
        span[0] = 0xCA;
        BinaryPrimitives.WriteSingleBigEndian(span[1..], v);
        DecContainerSpace();
    }

    public void SetDouble(double v)
    {
        var span = Reserve(9);
        span[0] = 0xCB;
        BinaryPrimitives.WriteDoubleBigEndian(span[1..], v);
        DecContainerSpace();
    }

    public void SetBool(bool v)
    {
        Reserve(1)[0] = v ? (byte)0xC3 : (byte)0xC2;
        DecContainerSpace();
    }

    public void SetNil()
    {
        Reserve(1)[0] = 0xC0;
        DecContainerSpace();
    }

    public void SetString(string? v)
    {
        WriteString(v);
        DecContainerSpace();
    }

    public void SetRaw(ArraySegment<byte> v)
    {
        WriteRawHeader(v.Count);
        v.AsSpan().CopyTo(Reserve(v.Count));
        DecContainerSpace();
    }

    public void PushArray(int len)
    {
        DecContainerSpace();
        PushSpace(len);
        WriteContainerHeader(len, 0x90, 0xDC);
    }

    public void PushStruct(int len)
    {
        DecContainerSpace();
        PushSpace(len);
        switch (format)
        {
            case MsgPackFormat.Flattened:
                WriteContainerHeader(len, 0x90, 0xDC);
                break;
            case MsgPackFormat.AssocKeys:
                WriteContainerHeader(len, 0x80, 0xDE);
                break;
            default:
                throw new MetaException(MetaError.INVALID_STATE);
        }
    }

    public void PopArray() => PopContainer();

    public void PopStruct() => PopContainer();

    private void PopContainer()
    {
        if (_depth < 2)
            throw new MetaException(MetaError.INVALID_STATE);
        var left = _left;
        _depth--;
        _left = _space[_depth - 1];
        if (left != 0)
            throw new MetaException(MetaError.DATA_INSUFFICIENT, "Left: " + left);
    }

    // Once the top level has overflowed no container is open, and _left stays 0, so every value lands here.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DecContainerSpace()
    {
        var left = _left - 1;
        if (left < 0)
            ContainerFull();
        _left = left;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ContainerFull()
    {
        if (_depth == 0)
            throw new MetaException(MetaError.INVALID_STATE);
        _depth--;
        _left = _depth > 0 ? _space[_depth - 1] : 0;
        throw new MetaException(MetaError.DATA_OVERFLOW);
    }

    private void PushSpace(int len)
    {
        if (_depth == _space.Length)
            Array.Resize(ref _space, _space.Length * 2);
        _space[_depth - 1] = _left;
        _depth++;
        _left = len;
    }

    private void WriteSigned(long v)
    {
        if (v >= 0 && v <= 127)
            Reserve(1)[0] = (byte)v;
        else if (v >= -32 && v < 0)
            Reserve(1)[0] = (byte)(sbyte)v;
        else if (v >= sbyte.MinValue && v < -32)
        {
            var span = Reserve(2);
            span[0] = 0xD0;
            span[1] = (byte)(sbyte)v;
        }
        else if (v >= short.MinValue && v <= short.MaxValue)
        {
            var span = Reserve(3);
            span[0] = 0xD1;
            BinaryPrimitives.WriteInt16BigEndian(span[1..], (short)v);
        }
        else if (v >= int.MinValue && v <= int.MaxValue)
        {
            var span = Reserve(5);
            span[0] = 0xD2;
            BinaryPrimitives.WriteInt32BigEndian(span[1..], (int)v);
        }
        else
        {
            var span = Reserve(9);
            span[0] = 0xD3;
            BinaryPrimitives.WriteInt64BigEndian(span[1..], v);
        }
    }

    private void WriteUnsigned(ulong v)
    {
        if (v <= 127)
            Reserve(1)[0] = (byte)v;
        else if (v <= byte.MaxValue)
        {
            var span = Reserve(2);
            span[0] = 0xCC;
            span[1] = (byte)v;
        }
        else if (v <= ushort.MaxValue)
        {
            var span = Reserve(3);
            span[0] = 0xCD;
            BinaryPrimitives.WriteUInt16BigEndian(span[1..], (ushort)v);
        }
        else if (v <= uint.MaxValue)
        {
            var span = Reserve(5);
            span[0] = 0xCE;
            BinaryPrimitives.WriteUInt32BigEndian(span[1..], (uint)v);
        }
        else
        {
            var span = Reserve(9);
            span[0] = 0xCF;
            BinaryPrimitives.WriteUInt64BigEndian(span[1..], v);
        }
    }

    private void WriteString(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            Reserve(1)[0] = 0xA0;
            return;
        }
        if (s.Length < 32 && TryWriteShortAscii(s))
            return;
        var byteCount = Utf8.GetByteCount(s);
        WriteRawHeader(byteCount);
        Utf8.GetBytes(s, Reserve(byteCount));
    }

    // Keys and most texts are short ASCII: written without asking the encoder for a count first.
    private bool TryWriteShortAscii(string s)
    {
        var span = Reserve(s.Length + 1);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c >= 0x80)
            {
                _length -= s.Length + 1;
                return false;
            }
            span[i + 1] = (byte)c;
        }
        span[0] = (byte)(0xA0 | s.Length);
        return true;
    }

    // Strings and raw bytes share the str headers; str 8 is never written.
    private void WriteRawHeader(int n)
    {
        if (n < 32)
            Reserve(1)[0] = (byte)(0xA0 | n);
        else if (n <= ushort.MaxValue)
        {
            var span = Reserve(3);
            span[0] = 0xDA;
            BinaryPrimitives.WriteUInt16BigEndian(span[1..], (ushort)n);
        }
        else
        {
            var span = Reserve(5);
            span[0] = 0xDB;
            BinaryPrimitives.WriteUInt32BigEndian(span[1..], (uint)n);
        }
    }

    private void WriteContainerHeader(int n, byte fix, byte code16)
    {
        if (n < 16)
            Reserve(1)[0] = (byte)(fix | n);
        else if (n <= ushort.MaxValue)
        {
            var span = Reserve(3);
            span[0] = code16;
            BinaryPrimitives.WriteUInt16BigEndian(span[1..], (ushort)n);
        }
        else
        {
            var span = Reserve(5);
            span[0] = (byte)(code16 + 1);
            BinaryPrimitives.WriteUInt32BigEndian(span[1..], (uint)n);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int count)
    {
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
