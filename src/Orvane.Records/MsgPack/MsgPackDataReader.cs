using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Orvane.Records;

/// <summary>
/// Reads a record pass from MessagePack bytes: maps by key in any order, arrays in order, integers of any width.
/// Every count is checked against the bytes left and nesting is bounded, so bad input fails with a
/// <see cref="MetaException"/> rather than a hang, an overflow or a huge allocation.
/// </summary>
public sealed partial class MsgPackDataReader : IDataReader
{
    /// <summary>How deep records and lists may nest.</summary>
    public const int MaxDepth = 128;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] _bytes = [];
    private int _start;
    private int _end;
    private int _pos;
    private ContainerInfo[] _stack = new ContainerInfo[8];

    // The key index of a map that had to be searched, beside its entry in _stack; null until a key is sought out of order.
    private Dictionary<string, int>?[] _indexes = new Dictionary<string, int>?[8];
    private int _depth;

    private byte _code;
    private int _len;
    private long _int;
    private double _double;

    public MsgPackFormat format;

    public MsgPackDataReader(ReadOnlyMemory<byte> data, MsgPackFormat format)
    {
        this.format = format;
        Refill(data);
    }

    /// <summary>Reads other bytes from their start and forgets all open containers.</summary>
    public void Refill(ReadOnlyMemory<byte> data)
    {
        if (MemoryMarshal.TryGetArray(data, out var segment))
        {
            _bytes = segment.Array!;
            _start = segment.Offset;
            _end = segment.Offset + segment.Count;
        }
        else
        {
            _bytes = data.ToArray();
            _start = 0;
            _end = _bytes.Length;
        }
        _pos = _start;
        Reset();
    }

    /// <summary>The read position, counted from the start of the bytes.</summary>
    public int Position
    {
        get => _pos - _start;
        set => _pos = _start + Math.Clamp(value, 0, _end - _start);
    }

    public int Length => _end - _start;

    public void Reset() => _depth = 0;

    public void Configure(MetaSyncOpts opts) =>
        format = (opts & MetaSyncOpts.FLATTEN) != 0 ? MsgPackFormat.Flattened : MsgPackFormat.AssocKeys;

    public TypeIO Advance(Key k)
    {
        if (!SeekToKeyValue(k))
            throw new MetaException(MetaError.NO_KEY_VALUE);
        if (_depth > 0 && ContainerCountUnread() <= 0)
            throw new MetaException(MetaError.CONTAINER_FULL);
        DecodeToken();
        return MapType();
    }

    public void GetI8(ref sbyte v) => v = (sbyte)ReadInteger();

    public void GetU8(ref byte v) => v = (byte)ReadInteger();

    public void GetI32(ref int v) => v = (int)ReadInteger();

    public void GetU32(ref uint v) => v = (uint)ReadInteger();

    public void GetU64(ref ulong v) => v = (ulong)ReadInteger();

    public void GetI64(ref long v) => v = ReadInteger();

    public void GetFloat(ref float v)
    {
        if (IsFloatToken)
            v = (float)_double;
        else if (IsIntegerToken && _code != 0xCF && _code != 0xD3)
            v = _int;
        else
            throw Mismatch();
        ContainerPositionMoveNext();
    }

    public void GetDouble(ref double v)
    {
        if (IsFloatToken)
            v = _double;
        else if (_code == 0xCF)
            v = (ulong)_int;
        else if (IsIntegerToken)
            v = _int;
        else
            throw Mismatch();
        ContainerPositionMoveNext();
    }

    public void GetBool(ref bool v)
    {
        if (_code != 0xC2 && _code != 0xC3)
            throw Mismatch();
        v = _code == 0xC3;
        ContainerPositionMoveNext();
    }

    public void GetNil()
    {
        if (_code != 0xC0)
            throw Mismatch();
        ContainerPositionMoveNext();
    }

    public void GetString(ref string v)
    {
        if (!IsRawToken)
            throw Mismatch();
        v = _len == 0 ? "" : Utf8.GetString(_bytes, _pos, _len);
        _pos += _len;
        ContainerPositionMoveNext();
    }

    public void GetRaw(ref ArraySegment<byte> v)
    {
        if (!IsRawToken)
            throw Mismatch();
        var target = v.Array;
        if (target == null)
            target = new byte[_len];
        else if (target.Length < _len)
            Array.Resize(ref target, _len);
        Buffer.BlockCopy(_bytes, _pos, target, 0, _len);
        _pos += _len;
        v = new ArraySegment<byte>(target, 0, _len);
        ContainerPositionMoveNext();
    }

    public void PushArray()
    {
        if (!IsArrayToken)
            throw Mismatch();
        PushContainer();
    }

    public void GetArraySize(ref int v)
    {
        if (!IsArrayToken)
            throw Mismatch();
        v = _len;
    }

    public void PopArray()
    {
        PopContainer();
        ContainerPositionMoveNext();
    }

    public void PushStruct()
    {
        var ok = format switch
        {
            MsgPackFormat.Flattened => IsArrayToken,
            MsgPackFormat.AssocKeys => IsMapToken,
            _ => throw new MetaException(MetaError.INVALID_STATE),
        };
        if (!ok)
            throw Mismatch();
        PushContainer();
    }

    /// <summary>Enters the record that is the next element of the open list, as a key map.</summary>
    internal void EnterListedRecord()
    {
        // A row of fewer than sixteen fields, the usual case, is a fixmap: its header is taken here in place.
        var depth = _depth;
        var pos = _pos;
        if (depth > 0 && depth < _stack.Length && pos < _end && (_bytes[pos] & 0xF0) == 0x80)
        {
            ref var list = ref _stack[depth - 1];
            var entries = _bytes[pos] & 0x0F;
            if (list.curr_idx < list.size && 2 * entries <= _end - pos - 1)
            {
                _code = _bytes[pos];
                _len = entries;
                _pos = pos + 1;
                _indexes[depth] = null;
                _stack[depth] = new ContainerInfo(entries, pos + 1);
                _depth = depth + 1;
                return;
            }
        }
        if (_depth > 0 && ContainerCountUnread() <= 0)
            throw new MetaException(MetaError.CONTAINER_FULL);
        DecodeToken();
        if (!IsMapToken)
            throw Mismatch();
        PushContainer();
    }

    /// <summary>Leaves a record entered by <see cref="EnterListedRecord"/>, passing over the entries it left unread.</summary>
    internal void LeaveListedRecord()
    {
        var depth = _depth;
        if (depth >= 2)
        {
            ref var row = ref _stack[depth - 1];
            if (row.curr_idx >= row.size && row.struct_end_pos < 0)
            {
                _depth = depth - 1;
                _stack[depth - 2].curr_idx++;
                return;
            }
        }
        PopStruct();
    }

    public void PopStruct()
    {
        SkipStructUnreadFields();
        var closed = PopContainer();
        if (closed.struct_end_pos >= 0)
            _pos = closed.struct_end_pos;
        ContainerPositionMoveNext();
    }

    private void PushContainer()
    {
        if (_depth == MaxDepth)
            throw new MetaException(MetaError.INVALID_STATE, "Nested deeper than " + MaxDepth);
        if (_depth == _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
            Array.Resize(ref _indexes, _stack.Length);
        }
        if (_indexes[_depth] != null)
            _indexes[_depth] = null;
        _stack[_depth++] = new ContainerInfo(_len, _pos);
    }

    private ContainerInfo PopContainer()
    {
        if (_depth == 0)
            throw new MetaException(MetaError.INVALID_STATE, "No open container");
        return _stack[--_depth];
    }

    private int ContainerCountUnread() => _depth == 0 ? -1 : _stack[_depth - 1].size - _stack[_depth - 1].curr_idx;

    private void ContainerPositionMoveNext()
    {
        if (_depth > 0)
            _stack[_depth - 1].curr_idx++;
    }

    private void SkipStructUnreadFields()
    {
        if (ContainerCountUnread() < 1)
            return;
        ref var top = ref _stack[_depth - 1];
        _pos = top.stream_pos;
        var entries = format == MsgPackFormat.AssocKeys ? 2L * top.size : top.size;
        for (long i = 0; i < entries; i++)
            SkipEntry();
    }

    private long ReadInteger()
    {
        if (!IsIntegerToken)
            throw Mismatch();
        ContainerPositionMoveNext();
        return _int;
    }

    private MetaException Mismatch() => new(MetaError.TYPE_MISMATCH, TypeName(_code));

    /// <summary>One open record or list.</summary>
    private struct ContainerInfo(int size, int stream_pos)
    {
        public readonly int size = size;
        public int curr_idx;
        public readonly int stream_pos = stream_pos;
        public int struct_end_pos = -1;
    }
}
