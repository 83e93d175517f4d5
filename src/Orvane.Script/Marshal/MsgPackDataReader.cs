/*
 * Decodes MessagePack tokens from a byte range into typed values. ReadToken parses one header into
 * the shared fields kind, sval, uval and length, and the public methods then check the kind and
 * use the matching field, so each token overwrites the one before. A stack of open containers
 * counts the fields read; EndContainer uses those counts to skip what the caller did not ask for.
 * Calls to BeginContainer and EndContainer must therefore be paired, and the fields between them
 * read in their written order.
 */
using System.Buffers.Binary;
using System.Text;

namespace Orvane.Script.Marshal;

/// <summary>Reads compiled symbol data: MessagePack over a byte range, skipping fields a newer writer appended.</summary>
public sealed class MsgPackDataReader : IReader
{
    const int MaxContainerDepth = 128;
    /// <summary>
    /// Bounds the recursion of SkipField, so deeply nested input ends in a MarshalError and not in
    /// a stack overflow.
    /// </summary>
    const int MaxSkipDepth = 64;

    /// <summary>The open container's declared field count (-1 for a null container) and fields read.</summary>
    public struct StructPos(int max)
    {
        public int max = max;
        public int curr;
    }

    byte[] buf = [];
    /// <summary>
    /// start, end and pos are absolute indexes into buf, with end exclusive; callers see positions
    /// counted from start.
    /// </summary>
    int start;
    int end;
    int pos;
    readonly List<StructPos> structs_pos = [];

    MsgPackType kind;
    long sval;
    ulong uval;
    /// <summary>
    /// Means body bytes for raw and extension tokens, items for arrays and key-value pairs for
    /// maps.
    /// </summary>
    int length;

    public MsgPackDataReader(byte[] data)
        : this(data, 0, data.Length) { }

    public MsgPackDataReader(byte[] data, int offset, int count) => Reset(data, offset, count);

    /// <summary>
    /// Points the reader at a new range and drops any open containers. The array is not copied, so
    /// it must stay unchanged while it is being read.
    /// </summary>
    public void Reset(byte[] data, int offset, int count)
    {
        if (offset < 0 || count < 0 || offset + count > data.Length)
            throw new ArgumentOutOfRangeException(nameof(count));
        buf = data;
        start = offset;
        end = offset + count;
        pos = offset;
        structs_pos.Clear();
    }

    /// <summary>
    /// Relative to the range: with start 10 and pos 14 the position is 4. Setting it keeps the open
    /// containers and their counts.
    /// </summary>
    public int Position
    {
        get => pos - start;
        set => pos = start + value;
    }

    public int BytesLeft => Math.Max(0, end - pos);

    /// <summary>
    /// Moves to a checked position, where the end of the range is itself allowed, and forgets the
    /// open containers because their counts belong to the old place.
    /// </summary>
    public void SetPos(int p)
    {
        if (p < 0 || p > end - start)
            throw new MarshalError(ErrorCode.INVALID_POS, "Position " + p + " is outside the data");
        pos = start + p;
        structs_pos.Clear();
    }

    public void ReadU8(ref byte v) => v = (byte)NextInt();

    public void ReadI32(ref int v) => v = NextInt();

    /// <summary>
    /// The cast undoes the wrap in NextInt: 0xFFFFFFFF arrives as -1 and becomes 4294967295 again.
    /// </summary>
    public void ReadU32(ref uint v) => v = (uint)NextInt();

    public void ReadBool(ref bool v) => v = NextBool();

    /// <summary>
    /// Accepts string and binary tokens alike. ReadToken has already checked that the body fits,
    /// and it leaves pos at the first body byte, so the body has to be stepped over here.
    /// </summary>
    public void ReadString(ref string v)
    {
        Next();
        CheckRaw();
        v = Encoding.UTF8.GetString(buf, pos, length);
        pos += length;
    }

    /// <summary>
    /// First half of a pair: it reports the length so that the caller can size a buffer for
    /// ReadRawEnd. No other read may come between them, since kind and length would be overwritten.
    /// </summary>
    public void ReadRawBegin(out int len)
    {
        Next();
        CheckRaw();
        len = length;
    }

    public void ReadRawEnd(byte[] buffer)
    {
        CheckRaw();
        Buffer.BlockCopy(buf, pos, buffer, 0, length);
        pos += length;
    }

    public int BeginContainer()
    {
        if (structs_pos.Count >= MaxContainerDepth)
            throw new MarshalError(ErrorCode.TYPE_MISMATCH, "Containers nested too deep");
        // ReadToken is used here instead of Next because the container is counted as one field of
        // its parent in EndContainer, once it has been closed.
        ReadToken();
        if (kind is MsgPackType.FixArray or MsgPackType.Array16 or MsgPackType.Array32)
        {
            structs_pos.Add(new StructPos(length));
            return length;
        }
        // The integer -1, for example the single byte 0xff, stands for a null container. It is
        // still put on the stack, so EndContainer must be called for it too.
        if (IsSigned(kind) && sval == -1)
        {
            structs_pos.Add(new StructPos(-1));
            return -1;
        }
        throw Mismatch();
    }

    /// <summary>
    /// The order is essential: skip the rest of this container while it is on top, remove it, then
    /// count it as one field of the parent.
    /// </summary>
    public void EndContainer()
    {
        SkipTrailingFields();
        structs_pos.RemoveAt(structs_pos.Count - 1);
        MoveSpaceCursor();
    }

    void MoveSpaceCursor()
    {
        if (structs_pos.Count == 0)
            return;
        // StructPos is a struct, so the changed copy has to be stored back.
        var top = structs_pos[^1];
        top.curr++;
        structs_pos[^1] = top;
    }

    /// <summary>
    /// Gives the unread fields less one, so zero still means one field is left. With max 3 and curr
    /// 1 it returns 1, then 0 after another field, then -1 when all are read. A null container
    /// gives -1 from the start.
    /// </summary>
    int SpaceLeft()
    {
        if (structs_pos.Count == 0)
            return 0;
        var top = structs_pos[^1];
        return top.max == -1 ? -1 : top.max - top.curr - 1;
    }

    void SkipTrailingFields()
    {
        // Stops quietly at the end of the data, even if the container declared more fields than
        // there are.
        while (SpaceLeft() >= 0 && pos < end)
        {
            SkipField(0);
            MoveSpaceCursor();
        }
    }

    /// <summary>
    /// Steps over one whole value, nested ones included. It uses ReadToken, so inner values are not
    /// counted as fields of the open container; the caller counts the whole as one.
    /// </summary>
    void SkipField(int depth)
    {
        if (depth > MaxSkipDepth)
            throw new MarshalError(ErrorCode.TYPE_MISMATCH, "Skipped data nested too deep");
        if (pos >= end)
            return;
        ReadToken();
        // Worked out before the recursion, which overwrites kind and length. A map holds a key and
        // a value per pair: bytes 81 a1 61 01 give length 1 and so two values to skip. The long
        // product cannot overflow.
        long values = kind switch
        {
            MsgPackType.FixArray or MsgPackType.Array16 or MsgPackType.Array32 => length,
            MsgPackType.FixMap or MsgPackType.Map16 or MsgPackType.Map32 => 2L * length,
            _ => 0,
        };
        // Raw bodies are stepped over here, whereas ReadToken has already consumed extension and
        // number bodies.
        if (IsRawKind(kind))
            pos += length;
        for (long i = 0; i < values && pos < end; i++)
            SkipField(depth + 1);
    }

    void Next()
    {
        ReadToken();
        MoveSpaceCursor();
    }

    /// <summary>
    /// Reads integers of up to 32 bits; 64-bit tokens are a mismatch even when the value is small.
    /// A UInt32 above int.MaxValue wraps to a negative number.
    /// </summary>
    int NextInt()
    {
        Next();
        return kind switch
        {
            MsgPackType.Int8 or MsgPackType.Int16 or MsgPackType.Int32 or MsgPackType.NegativeFixNum => (int)sval,
            MsgPackType.PositiveFixNum => (int)sval,
            MsgPackType.UInt8 or MsgPackType.UInt16 or MsgPackType.UInt32 => (int)(uint)uval,
            _ => throw Mismatch(),
        };
    }

    /// <summary>
    /// Integers are accepted as well as true and false, with any nonzero value read as true.
    /// </summary>
    bool NextBool()
    {
        Next();
        return kind switch
        {
            MsgPackType.Int8 or MsgPackType.Int16 or MsgPackType.Int32 or MsgPackType.NegativeFixNum => sval != 0,
            MsgPackType.UInt8 or MsgPackType.UInt16 or MsgPackType.UInt32 or MsgPackType.PositiveFixNum => uval != 0,
            MsgPackType.False => false,
            MsgPackType.True => true,
            _ => throw Mismatch(),
        };
    }

    void CheckRaw()
    {
        if (!IsRawKind(kind))
            throw Mismatch();
    }

    MarshalError Mismatch() => new(ErrorCode.TYPE_MISMATCH, "Got type: " + kind);

    static bool IsSigned(MsgPackType k) =>
        k
            is MsgPackType.Int8
                or MsgPackType.Int16
                or MsgPackType.Int32
                or MsgPackType.NegativeFixNum
                or MsgPackType.PositiveFixNum;

    static bool IsRawKind(MsgPackType k) =>
        k
            is MsgPackType.FixRaw
                or MsgPackType.Raw8
                or MsgPackType.Raw16
                or MsgPackType.Raw32
                or MsgPackType.Bin8
                or MsgPackType.Bin16
                or MsgPackType.Bin32;

    // Reads one token header; every length is checked against the bytes that remain.
    void ReadToken()
    {
        if (pos >= end)
            throw new MarshalError(ErrorCode.IO_READ, "");
        byte b = buf[pos++];
        // Cleared first, so a token that carries no number or length, such as Nil, does not show
        // those of the token before it.
        sval = 0;
        uval = 0;
        length = 0;
        // The cases rely on their order, each upper bound starting where the last one ended. The
        // low bits hold the size: 0x93 is an array of 3 and 0xa5 a string of 5 bytes. Bytes 0xc0
        // to 0xdf fall through to the second switch.
        switch (b)
        {
            case <= 0x7f:
                kind = MsgPackType.PositiveFixNum;
                sval = b;
                uval = b;
                return;
            case <= 0x8f:
                kind = MsgPackType.FixMap;
                length = b & 0x0f;
                return;
            case <= 0x9f:
                kind = MsgPackType.FixArray;
                length = b & 0x0f;
                return;
            case <= 0xbf:
                kind = MsgPackType.FixRaw;
                SetBodyLength(b & 0x1f);
                return;
            case >= 0xe0:
                kind = MsgPackType.NegativeFixNum;
                sval = (sbyte)b;
                return;
        }
        // The cast works because the enum members for this range have the format's own byte
        // values.
        kind = (MsgPackType)b;
        switch (kind)
        {
            case MsgPackType.Nil or MsgPackType.False or MsgPackType.True:
                return;
            case MsgPackType.Unused:
                throw Mismatch();
            case MsgPackType.Bin8 or MsgPackType.Raw8:
                SetBodyLength(ReadBytes(1)[0]);
                return;
            case MsgPackType.Bin16 or MsgPackType.Raw16:
                SetBodyLength(BinaryPrimitives.ReadUInt16BigEndian(ReadBytes(2)));
                return;
            case MsgPackType.Bin32 or MsgPackType.Raw32:
                SetBodyLength(BinaryPrimitives.ReadUInt32BigEndian(ReadBytes(4)));
                return;
            case MsgPackType.Ext8:
                // The extra byte is the extension's type code, so a length byte of 4 skips 5
                // bytes. Adding 1L makes the sum a long, which matters for Ext32, where a uint
                // could wrap to 0.
                SetBodyLength(ReadBytes(1)[0] + 1L);
                pos += length;
                return;
            case MsgPackType.Ext16:
                SetBodyLength(BinaryPrimitives.ReadUInt16BigEndian(ReadBytes(2)) + 1L);
                pos += length;
                return;
            case MsgPackType.Ext32:
                SetBodyLength(BinaryPrimitives.ReadUInt32BigEndian(ReadBytes(4)) + 1L);
                pos += length;
                return;
            case MsgPackType.FixExt1 or MsgPackType.FixExt2 or MsgPackType.FixExt4 or MsgPackType.FixExt8:
            case MsgPackType.FixExt16:
                // Consumes the type byte plus 1, 2, 4, 8 or 16 data bytes: 0xd6 gives 1 + (1 << 2)
                // = 5.
                ReadBytes(1 + (1 << (b - 0xd4)));
                return;
            case MsgPackType.Float:
                // The bytes are consumed but no value is kept: floating-point data can be skipped,
                // and the typed readers reject it.
                ReadBytes(4);
                return;
            case MsgPackType.Double:
                ReadBytes(8);
                return;
            case MsgPackType.UInt8:
                uval = ReadBytes(1)[0];
                sval = (long)uval;
                return;
            case MsgPackType.UInt16:
                uval = BinaryPrimitives.ReadUInt16BigEndian(ReadBytes(2));
                sval = (long)uval;
                return;
            case MsgPackType.UInt32:
                uval = BinaryPrimitives.ReadUInt32BigEndian(ReadBytes(4));
                sval = (long)uval;
                return;
            case MsgPackType.UInt64:
                uval = BinaryPrimitives.ReadUInt64BigEndian(ReadBytes(8));
                return;
            case MsgPackType.Int8:
                sval = (sbyte)ReadBytes(1)[0];
                return;
            case MsgPackType.Int16:
                sval = BinaryPrimitives.ReadInt16BigEndian(ReadBytes(2));
                return;
            case MsgPackType.Int32:
                sval = BinaryPrimitives.ReadInt32BigEndian(ReadBytes(4));
                return;
            case MsgPackType.Int64:
                sval = BinaryPrimitives.ReadInt64BigEndian(ReadBytes(8));
                return;
            case MsgPackType.Array16 or MsgPackType.Map16:
                length = CountWithin(BinaryPrimitives.ReadUInt16BigEndian(ReadBytes(2)));
                return;
            case MsgPackType.Array32 or MsgPackType.Map32:
                length = CountWithin(BinaryPrimitives.ReadUInt32BigEndian(ReadBytes(4)));
                return;
        }
    }

    /// <summary>
    /// Returns a view into buf and moves past it. Comparing against end - pos avoids a sum that
    /// could overflow.
    /// </summary>
    ReadOnlySpan<byte> ReadBytes(int n)
    {
        if (end - pos < n)
            throw new MarshalError(ErrorCode.IO_READ, "");
        var span = new ReadOnlySpan<byte>(buf, pos, n);
        pos += n;
        return span;
    }

    /// <summary>
    /// Takes a long so that a 32-bit unsigned length is compared without wrapping; after the check
    /// it fits an int. It does not move pos, which is left to the caller.
    /// </summary>
    void SetBodyLength(long n)
    {
        if (n > end - pos)
            throw new MarshalError(ErrorCode.IO_READ, "");
        length = (int)n;
    }

    // An element needs at least one byte, so a count beyond the bytes left is damaged data.
    int CountWithin(uint n)
    {
        if (n > (uint)(end - pos))
            throw new MarshalError(ErrorCode.IO_READ, "Count " + n + " exceeds the data");
        return (int)n;
    }
}
