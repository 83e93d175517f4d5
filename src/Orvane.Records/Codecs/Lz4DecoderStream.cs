namespace Orvane.Records;

/// <summary>
/// A read-only stream that decodes one LZ4 block (token, literals, offset, match; no frame) while it is read,
/// keeping a 64 KiB history window so that the caller may drain it in pieces of any size. Decoding can resume at any
/// byte when the input ends mid-sequence. Corrupt input yields unspecified bytes but never touches memory outside
/// the window and the caller's range. Over a memory stream whose buffer is visible, the compressed bytes are read in
/// place, and the stream's position follows what has been consumed.
/// </summary>
public sealed class Lz4DecoderStream : Stream
{
    private const int WindowSize = 1 << 16;
    private const int WindowMask = WindowSize - 1;
    private const int InputChunk = 4096;

    // A length that runs past this stays about here: only a corrupt block gets so far, and a sum that wrapped round
    // to a negative length would make the copies fail. The room above it keeps the bounds checks from wrapping too.
    private const int LongestLength = 1 << 30;

    private enum DecodePhase
    {
        ReadToken = 0,
        ReadExLiteralLength = 1,
        CopyLiteral = 2,
        ReadOffset = 3,
        ReadExMatchLength = 4,
        CopyMatch = 5,
    }

    private readonly byte[] _window = new byte[WindowSize];
    private readonly byte[] _inBuf = new byte[InputChunk];
    private readonly byte[] _onebyte = new byte[1];
    private byte[] _in;
    private MemoryStream? _direct;
    private int _directBase;
    private Stream? _input;
    private long _inputLength;
    private int _windowPos;
    private int _inPos;
    private int _inEnd;
    private DecodePhase _phase;
    private int _litLen;
    private int _matLen;
    private int _matDst;

    public Lz4DecoderStream() => _in = _inBuf;

    public Lz4DecoderStream(Stream input, long inputLength)
        : this() => Reset(input, inputLength);

    /// <summary>Binds a new input of at most <paramref name="inputLength"/> compressed bytes.</summary>
    public void Reset(Stream input, long inputLength)
    {
        _input = input;
        _inputLength = inputLength;
        _windowPos = 0;
        _in = _inBuf;
        _direct = null;
        _inPos = _inEnd = 0;
        if (input is MemoryStream memory && memory.TryGetBuffer(out var visible))
            ReadInPlace(memory, visible, inputLength);
        _phase = DecodePhase.ReadToken;
        _litLen = _matLen = _matDst = 0;
    }

    // The whole input is then buffered already: nothing more is read from the stream itself.
    private void ReadInPlace(MemoryStream memory, ArraySegment<byte> visible, long inputLength)
    {
        _direct = memory;
        _directBase = visible.Offset;
        _in = visible.Array!;
        _inPos = visible.Offset + (int)Math.Min(memory.Position, visible.Count);
        _inEnd = (int)Math.Min(visible.Offset + visible.Count, _inPos + Math.Max(0, inputLength));
        _inputLength = 0;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override void Flush() { }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override void Close()
    {
        _input = null;
        base.Close();
    }

    public override int ReadByte() => Read(_onebyte, 0, 1) == 1 ? _onebyte[0] : -1;

    public override int Read(byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (offset < 0 || count < 0 || offset + count > buffer.Length)
            throw new ArgumentOutOfRangeException();
        if (_input == null)
            throw new InvalidOperationException();
        var produced = Decode(buffer, offset, count);
        RememberDelivered(buffer, offset, produced);
        if (_direct != null)
            _direct.Position = _inPos - _directBase;
        return produced;
    }

    private int Decode(byte[] buffer, int offset, int count)
    {
        var produced = 0;
        while (true)
        {
            switch (_phase)
            {
                case DecodePhase.ReadExLiteralLength:
                    if (!ReadLengthExtension(ref _litLen))
                        return produced;
                    _phase = DecodePhase.CopyLiteral;
                    break;
                case DecodePhase.CopyLiteral:
                    if (!CopyLiterals(buffer, offset, count, ref produced))
                        return produced;
                    _phase = DecodePhase.ReadOffset;
                    break;
                case DecodePhase.ReadOffset:
                    var distance = ReadOffsetCore();
                    if (distance < 0)
                        return produced;
                    _matDst = distance;
                    _phase = _matLen == 19 ? DecodePhase.ReadExMatchLength : DecodePhase.CopyMatch;
                    break;
                case DecodePhase.ReadExMatchLength:
                    if (!ReadLengthExtension(ref _matLen))
                        return produced;
                    _phase = DecodePhase.CopyMatch;
                    break;
                case DecodePhase.CopyMatch:
                    CopyMatch(buffer, offset, count, ref produced);
                    if (produced == count)
                        return produced;
                    _phase = DecodePhase.ReadToken;
                    break;
                default:
                    if (DecodeWhole(buffer, offset, count, ref produced))
                        break;
                    if (produced == count)
                        return produced;
                    var token = ReadByteCore();
                    if (token < 0)
                        return produced;
                    _litLen = token >> 4;
                    _matLen = (token & 15) + 4;
                    _phase =
                        _litLen == 0 ? DecodePhase.ReadOffset
                        : _litLen == 15 ? DecodePhase.ReadExLiteralLength
                        : DecodePhase.CopyLiteral;
                    break;
            }
        }
    }

    // The common case in one tight loop: whole sequences whose input is already buffered, whose output fits and
    // whose match lies in this call's output. Anything else is left to the resumable steps above: unconsumed, or,
    // when only its literals do not fit, with its token and lengths taken (true), so that a long run of literals,
    // whose length is told in a byte for every 255 of them, is not read twice.
    private bool DecodeWhole(byte[] buffer, int offset, int count, ref int produced)
    {
        var input = _in;
        var pos = _inPos;
        var end = _inEnd;
        var outPos = offset + produced;
        var outEnd = offset + count;
        while (end - pos >= 3)
        {
            var p = pos;
            int token = input[p++];
            var litLen = token >> 4;
            if (litLen == 15 && !TryLengthExtension(input, ref p, end, ref litLen))
                break;
            if (end - p < litLen + 2 || outEnd - outPos < litLen)
            {
                _inPos = p;
                produced = outPos - offset;
                _litLen = litLen;
                _matLen = (token & 15) + 4;
                _phase = DecodePhase.CopyLiteral;
                return true;
            }
            var distance = input[p + litLen] | (input[p + litLen + 1] << 8);
            var matLen = (token & 15) + 4;
            var q = p + litLen + 2;
            if (matLen == 19 && !TryLengthExtension(input, ref q, end, ref matLen))
                break;
            var litEnd = outPos + litLen;
            if (distance == 0 || outEnd - litEnd < matLen)
                break;
            // Short pieces go as one fixed 16-byte copy where there is room: the bytes past them are overwritten next.
            if (litLen <= 16 && end - p >= 16 && outEnd - outPos >= 16)
                input.AsSpan(p, 16).CopyTo(buffer.AsSpan(outPos, 16));
            else
                Buffer.BlockCopy(input, p, buffer, outPos, litLen);
            if (litEnd - distance < offset)
                CopyFromHistory(buffer, offset, litEnd, distance, matLen);
            else if (matLen <= 16 && distance >= 16 && outEnd - litEnd >= 16)
                buffer.AsSpan(litEnd - distance, 16).CopyTo(buffer.AsSpan(litEnd, 16));
            else
                CopyWithin(buffer, litEnd - distance, litEnd, matLen);
            outPos = litEnd + matLen;
            pos = q;
        }
        _inPos = pos;
        produced = outPos - offset;
        return false;
    }

    private static bool TryLengthExtension(byte[] input, ref int p, int end, ref int length)
    {
        var last = input.AsSpan(p, end - p).IndexOfAnyExcept((byte)255);
        if (last < 0)
            return false;
        length = Extended(length, last, input[p + last]);
        p += last + 1;
        return true;
    }

    // A length after this many 255s and the byte that ends them; the 255s are found together, not a byte at a time.
    private static int Extended(int length, int full, byte last) =>
        (int)Math.Min(Math.Min(length, LongestLength) + 255L * full, LongestLength) + last;

    // A match that starts before this call's output takes those bytes from the window of what was delivered.
    private void CopyFromHistory(byte[] buffer, int offset, int to, int distance, int n)
    {
        var fromWindow = Math.Min(n, offset - (to - distance));
        var start = (_windowPos - (offset - (to - distance))) & WindowMask;
        var first = Math.Min(fromWindow, WindowSize - start);
        Buffer.BlockCopy(_window, start, buffer, to, first);
        Buffer.BlockCopy(_window, 0, buffer, to + first, fromWindow - first);
        if (n > fromWindow)
            CopyWithin(buffer, offset, to + fromWindow, n - fromWindow);
    }

    // An overlapping match repeats its first bytes, so it is copied forwards in steps no longer than its distance.
    private static void CopyWithin(byte[] buffer, int from, int to, int n)
    {
        var distance = to - from;
        if (distance >= n)
        {
            Buffer.BlockCopy(buffer, from, buffer, to, n);
            return;
        }
        for (var i = 0; i < n; i++)
            buffer[to + i] = buffer[from + i];
    }

    private bool ReadLengthExtension(ref int length)
    {
        while (true)
        {
            if (_inPos == _inEnd && Refill(0) == 0)
                return false;
            var buffered = _in.AsSpan(_inPos, _inEnd - _inPos);
            var last = buffered.IndexOfAnyExcept((byte)255);
            if (last >= 0)
            {
                length = Extended(length, last, buffered[last]);
                _inPos += last + 1;
                return true;
            }
            length = Extended(length, buffered.Length - 1, 255);
            _inPos = _inEnd;
        }
    }

    // False when the output is full or the input ran out; the phase then stays where it is.
    private bool CopyLiterals(byte[] buffer, int offset, int count, ref int produced)
    {
        while (_litLen > 0)
        {
            var n = Math.Min(_litLen, count - produced);
            if (n == 0)
                return false;
            var got = ReadCore(buffer, offset + produced, n);
            if (got == 0)
                return false;
            produced += got;
            _litLen -= got;
        }
        return produced < count;
    }

    private void CopyMatch(byte[] buffer, int offset, int count, ref int produced)
    {
        var n = Math.Min(_matLen, count - produced);
        _matLen -= n;
        // Bytes from before this call come from the window; the rest from this call's own output.
        while (n > 0 && _matDst - produced >= 1)
        {
            buffer[offset + produced] = _window[(_windowPos - (_matDst - produced)) & WindowMask];
            produced++;
            n--;
        }
        if (n == 0)
            return;
        var from = offset + produced - _matDst;
        if (_matDst >= n && _matDst > 0)
        {
            Buffer.BlockCopy(buffer, from, buffer, offset + produced, n);
            produced += n;
            return;
        }
        for (var i = 0; i < n; i++)
            buffer[offset + produced + i] = buffer[from + i];
        produced += n;
    }

    private void RememberDelivered(byte[] buffer, int offset, int delivered)
    {
        if (delivered >= WindowSize)
        {
            Buffer.BlockCopy(buffer, offset + delivered - WindowSize, _window, 0, WindowSize);
            _windowPos = 0;
            return;
        }
        var first = Math.Min(delivered, WindowSize - _windowPos);
        Buffer.BlockCopy(buffer, offset, _window, _windowPos, first);
        Buffer.BlockCopy(buffer, offset + first, _window, 0, delivered - first);
        _windowPos = (_windowPos + delivered) & WindowMask;
    }

    private int Refill(int at)
    {
        if (_direct != null)
            return 0;
        var want = (int)Math.Min(_inputLength, InputChunk - at);
        var read = want > 0 ? _input!.Read(_inBuf, at, want) : 0;
        _inputLength -= read;
        _inPos = 0;
        _inEnd = at + read;
        return read;
    }

    private int ReadByteCore()
    {
        if (_inPos == _inEnd && Refill(0) == 0)
            return -1;
        return _in[_inPos++];
    }

    private int ReadOffsetCore()
    {
        if (_inPos == _inEnd && Refill(0) == 0)
            return -1;
        if (_inEnd - _inPos == 1)
        {
            if (_direct != null)
                return -1;
            _inBuf[0] = _inBuf[_inPos];
            if (Refill(1) == 0)
            {
                _inPos = 0;
                _inEnd = 1;
                return -1;
            }
        }
        var value = _in[_inPos] | (_in[_inPos + 1] << 8);
        _inPos += 2;
        return value;
    }

    private int ReadCore(byte[] buffer, int offset, int n)
    {
        var buffered = Math.Min(_inEnd - _inPos, n);
        Buffer.BlockCopy(_in, _inPos, buffer, offset, buffered);
        _inPos += buffered;
        var rest = n - buffered;
        if (rest == 0 || _direct != null)
            return buffered;
        if (rest < InputChunk)
        {
            var read = Refill(0);
            var take = Math.Min(rest, read);
            Buffer.BlockCopy(_inBuf, 0, buffer, offset + buffered, take);
            _inPos = take;
            return buffered + take;
        }
        var direct = _input!.Read(buffer, offset + buffered, (int)Math.Min(_inputLength, rest));
        _inputLength -= direct;
        return buffered + direct;
    }
}
