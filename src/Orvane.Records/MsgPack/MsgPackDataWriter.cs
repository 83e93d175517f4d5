using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>Grows the buffer to hold at least this many bytes, so that writes up to it never grow it.</summary>
    public void EnsureCapacity(int bytes)
    {
        if (_buffer.Length < bytes)
            Array.Resize(ref _buffer, bytes);
    }

    /// <summary>The bytes written since the last <see cref="Reset"/>.</summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, _length);

    public byte[] ToArray()
    {
        // Every byte is copied over, so the array need not be cleared first: a state's bytes are tens of kilobytes.
        var bytes = GC.AllocateUninitializedArray<byte>(_length);
        WrittenSpan.CopyTo(bytes);
        return bytes;
    }

    /// <summary>Room for this many bytes of the caller's own after what is written, counted as written.</summary>
    public Span<byte> Append(int count)
    {
        var room = Room(count)[..count];
        _length += count;
        return room;
    }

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
            Unsafe.CopyBlockUnaligned(
                ref Claim(encoded.Length),
                ref MemoryMarshal.GetReference(encoded),
                (uint)encoded.Length
            );
    }

    /// <summary>
    /// Starts the fixed-size fields of a record: room for at most <paramref name="maxBytes"/> is made once and the
    /// fields are put without further checks of room; <see cref="EndFixed"/> takes the bytes and counts the values.
    /// </summary>
    public FixedFields BeginFixed(int maxBytes) => new(Room(maxBytes), format == MsgPackFormat.AssocKeys);

    /// <summary>Takes the bytes put through <paramref name="fields"/> and counts its values in the open container.</summary>
    public void EndFixed(in FixedFields fields, int values)
    {
        _length += fields.Length;
        for (var i = 0; i < values; i++)
            DecContainerSpace();
    }

    /// <summary>Keys and fixed-size values put into room made beforehand, in the writer's encodings.</summary>
    public ref struct FixedFields
    {
        private readonly Span<byte> _room;
        private readonly bool _keys;
        private int _at;

        internal FixedFields(Span<byte> room, bool keys)
        {
            _room = room;
            _keys = keys;
        }

        internal readonly int Length => _at;

        /// <summary>A key encoded as <see cref="WriteKey"/> takes it; left out unless the layout has keys.</summary>
        public void Key(ReadOnlySpan<byte> encoded)
        {
            if (!_keys)
                return;
            encoded.CopyTo(_room[_at..]);
            _at += encoded.Length;
        }

        public void SetI64(long v) => _at += PutSigned(_room[_at..], v);

        public void SetU64(ulong v) => _at += PutUnsigned(_room[_at..], v);

        public void SetI8(sbyte v) => SetI64(v);

        public void SetI32(int v) => SetI64(v);

        public void SetU8(byte v) => SetU64(v);

        public void SetU32(uint v) => SetU64(v);

        public void SetFloat(float v) => _at += PutFloat(_room[_at..], v);

        public void SetDouble(double v) => _at += PutDouble(_room[_at..], v);

        public void SetBool(bool v) => _room[_at++] = v ? (byte)0xC3 : (byte)0xC2;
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
        _length += PutFloat(Room(5), v);
        DecContainerSpace();
    }

    public void SetDouble(double v)
    {
        _length += PutDouble(Room(9), v);
        DecContainerSpace();
    }

    public void SetBool(bool v)
    {
        Claim(1) = v ? (byte)0xC3 : (byte)0xC2;
        DecContainerSpace();
    }

    public void SetNil()
    {
        Claim(1) = 0xC0;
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

    private void WriteSigned(long v) => _length += PutSigned(Room(9), v);

    private void WriteUnsigned(ulong v) => _length += PutUnsigned(Room(9), v);

    // The encoders write the last byte first, so that one bounds check covers the form.
    internal static int PutSigned(Span<byte> to, long v)
    {
        if (v >= -32 && v <= 127)
        {
            to[0] = (byte)v;
            return 1;
        }
        if (v >= sbyte.MinValue && v < -32)
        {
            to[1] = (byte)v;
            to[0] = 0xD0;
            return 2;
        }
        if (v >= short.MinValue && v <= short.MaxValue)
        {
            BinaryPrimitives.WriteInt16BigEndian(to.Slice(1, 2), (short)v);
            to[0] = 0xD1;
            return 3;
        }
        if (v >= int.MinValue && v <= int.MaxValue)
        {
            BinaryPrimitives.WriteInt32BigEndian(to.Slice(1, 4), (int)v);
            to[0] = 0xD2;
            return 5;
        }
        BinaryPrimitives.WriteInt64BigEndian(to.Slice(1, 8), v);
        to[0] = 0xD3;
        return 9;
    }

    internal static int PutUnsigned(Span<byte> to, ulong v)
    {
        if (v <= 127)
        {
            to[0] = (byte)v;
            return 1;
        }
        if (v <= byte.MaxValue)
        {
            to[1] = (byte)v;
            to[0] = 0xCC;
            return 2;
        }
        if (v <= ushort.MaxValue)
        {
            BinaryPrimitives.WriteUInt16BigEndian(to.Slice(1, 2), (ushort)v);
            to[0] = 0xCD;
            return 3;
        }
        if (v <= uint.MaxValue)
        {
            BinaryPrimitives.WriteUInt32BigEndian(to.Slice(1, 4), (uint)v);
            to[0] = 0xCE;
            return 5;
        }
        BinaryPrimitives.WriteUInt64BigEndian(to.Slice(1, 8), v);
        to[0] = 0xCF;
        return 9;
    }

    internal static int PutFloat(Span<byte> to, float v)
    {
        BinaryPrimitives.WriteSingleBigEndian(to.Slice(1, 4), v);
        to[0] = 0xCA;
        return 5;
    }

    internal static int PutDouble(Span<byte> to, double v)
    {
        BinaryPrimitives.WriteDoubleBigEndian(to.Slice(1, 8), v);
        to[0] = 0xCB;
        return 9;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put16(ref byte at, byte code, ushort v)
    {
        at = code;
        Unsafe.WriteUnaligned(
            ref Unsafe.Add(ref at, 1),
            BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v
        );
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put32(ref byte at, byte code, uint v)
    {
        at = code;
        Unsafe.WriteUnaligned(
            ref Unsafe.Add(ref at, 1),
            BitConverter.IsLittleEndian ? BinaryPrimitives.ReverseEndianness(v) : v
        );
    }

    private void WriteString(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            Claim(1) = 0xA0;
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
            Claim(1) = (byte)(0xA0 | n);
        else if (n <= ushort.MaxValue)
            Put16(ref Claim(3), 0xDA, (ushort)n);
        else
            Put32(ref Claim(5), 0xDB, (uint)n);
    }

    private void WriteContainerHeader(int n, byte fix, byte code16)
    {
        if (n < 16)
            Claim(1) = (byte)(fix | n);
        else if (n <= ushort.MaxValue)
            Put16(ref Claim(3), code16, (ushort)n);
        else
            Put32(ref Claim(5), (byte)(code16 + 1), (uint)n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int count) => MemoryMarshal.CreateSpan(ref Claim(count), count);

    // At least count bytes of room after the written ones, not yet taken.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Room(int count)
    {
        if (count > _buffer.Length - _length)
            Grow(count);
        return _buffer.AsSpan(_length);
    }

    // Room for count more bytes, checked once; the reference is to the first of them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Claim(int count)
    {
        var at = _length;
        if (count > _buffer.Length - at)
            Grow(count);
        _length = at + count;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), at);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int count) => Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
}
