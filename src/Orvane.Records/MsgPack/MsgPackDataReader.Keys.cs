namespace Orvane.Records;

public sealed partial class MsgPackDataReader
{
    /// <summary>Places the read position at the value of <paramref name="key"/> in the innermost map.</summary>
    private bool SeekToKeyValue(Key key)
    {
        if (format != MsgPackFormat.AssocKeys || key.IsEmpty)
            return true;
        if (_depth == 0)
            return false;
        var start = _pos;
        if (StandsInsideMap() && NextKeyIs(key.s!))
            return true;
        _pos = start;
        ref var top = ref _stack[_depth - 1];
        ref var index = ref _indexes[_depth - 1];
        if (index == null)
        {
            _pos = top.stream_pos;
            index = ReadStructKeysAndValueOffsets(top.size);
            top.struct_end_pos = _pos;
        }
        _pos = start;
        if (!index.TryGetValue(key.s!, out var valuePos))
            return false;
        _pos = valuePos;
        return true;
    }

    // Until a key index exists every value was found in order, so the stream has passed curr_idx entries.
    private bool StandsInsideMap()
    {
        ref var top = ref _stack[_depth - 1];
        return _indexes[_depth - 1] == null ? top.curr_idx < top.size : _pos < top.struct_end_pos;
    }

    private bool NextKeyIs(string key) =>
        _pos < _end && (_bytes[_pos] & 0xE0) == 0xA0 ? NextShortKeyIs(key) : NextKeyIsDecoded(key);

    // A key stored as a short string, the usual case: compared in place without decoding a token.
    private bool NextShortKeyIs(string key)
    {
        var len = _bytes[_pos] & 0x1F;
        if (len != key.Length || _pos + 1 + len > _end)
            return len != key.Length ? LongerUtf8Match(key) : false;
        for (var i = 0; i < len; i++)
            if (_bytes[_pos + 1 + i] != key[i])
                return LongerUtf8Match(key);
        _code = _bytes[_pos];
        _len = len;
        _pos += 1 + len;
        return true;
    }

    // A key with characters beyond ASCII has more bytes than characters; such keys take the general path.
    private bool LongerUtf8Match(string key)
    {
        foreach (var c in key)
            if (c >= 0x80)
                return NextKeyIsDecoded(key);
        return false;
    }

    private bool NextKeyIsDecoded(string key)
    {
        try
        {
            DecodeToken();
        }
        catch (MetaException)
        {
            return false;
        }
        if (!IsRawToken || !RawEquals(_pos, _len, key))
            return false;
        _pos += _len;
        return true;
    }

    private bool RawEquals(int pos, int len, string key)
    {
        if (len == key.Length)
        {
            var ascii = true;
            for (var i = 0; i < len; i++)
            {
                var c = key[i];
                if (c >= 0x80)
                {
                    ascii = false;
                    break;
                }
                if (_bytes[pos + i] != c)
                    return false;
            }
            if (ascii)
                return true;
        }
        return Utf8.GetString(_bytes, pos, len) == key;
    }

    /// <summary>The key of the next entry of the innermost map, leaving the position at its value; false at the end.</summary>
    public bool NextFieldKey(out ReadOnlySpan<byte> key)
    {
        key = default;
        if (_depth == 0)
            return false;
        ref var top = ref _stack[_depth - 1];
        if (top.curr_idx >= top.size)
            return false;
        DecodeToken();
        if (!IsRawToken)
            throw Mismatch();
        key = new ReadOnlySpan<byte>(_bytes, _pos, _len);
        _pos += _len;
        return true;
    }

    /// <summary>Decodes the value of the entry whose key was just taken, for one of the getters to read.</summary>
    public void NextValue()
    {
        if (_depth > 0 && ContainerCountUnread() <= 0)
            throw new MetaException(MetaError.CONTAINER_FULL);
        DecodeToken();
    }

    /// <summary>Passes over the value of an entry whose key nobody reads.</summary>
    public void SkipFieldValue()
    {
        SkipEntry();
        ContainerPositionMoveNext();
    }

    /// <summary>Reads the map's keys from the current position; each key maps to where its value starts, the last one winning.</summary>
    private Dictionary<string, int> ReadStructKeysAndValueOffsets(int size)
    {
        var index = new Dictionary<string, int>(Math.Min(size, _end - _pos));
        for (var i = 0; i < size; i++)
        {
            DecodeToken();
            if (!IsRawToken)
                throw Mismatch();
            var name = Utf8.GetString(_bytes, _pos, _len);
            _pos += _len;
            index[name] = _pos;
            SkipEntry();
        }
        return index;
    }
}
