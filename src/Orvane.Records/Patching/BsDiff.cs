using ICSharpCode.SharpZipLib.BZip2;

namespace Orvane.Records;

/// <summary>Applies a BSDIFF40 patch (header, then bzip2-compressed control, diff and extra blocks) to an old file.</summary>
public static class BsDiff
{
    private const long Magic = 0x3034464649445342;
    private const int HeaderSize = 32;
    private const int BufferSize = 1 << 20;

    /// <summary>Writes the new file to <paramref name="output"/>; <paramref name="openPatchStream"/> opens the patch anew on each call.</summary>
    public static void Apply(Stream input, Func<Stream> openPatchStream, Stream output)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(openPatchStream);
        ArgumentNullException.ThrowIfNull(output);
        var (controlLength, diffLength, newSize) = ReadHeader(openPatchStream);
        using var controlFile = OpenAt(openPatchStream, HeaderSize);
        using var diffFile = OpenAt(openPatchStream, HeaderSize + controlLength);
        using var extraFile = OpenAt(openPatchStream, HeaderSize + controlLength + diffLength);
        using var control = new BZip2InputStream(controlFile);
        using var diff = new BZip2InputStream(diffFile);
        using var extra = new BZip2InputStream(extraFile);
        Run(input, output, newSize, control, diff, extra);
    }

    private static (long Control, long Diff, long NewSize) ReadHeader(Func<Stream> openPatchStream)
    {
        using var patch = openPatchStream();
        if (!patch.CanRead)
            throw new ArgumentException("Patch stream must be readable.", nameof(openPatchStream));
        if (!patch.CanSeek)
            throw new ArgumentException("Patch stream must be seekable.", nameof(openPatchStream));
        var header = ReadExactly(patch, HeaderSize);
        if (ReadInt64(header, 0) != Magic)
            throw new InvalidOperationException("Corrupt patch.");
        var control = ReadInt64(header, 8);
        var diff = ReadInt64(header, 16);
        var newSize = ReadInt64(header, 24);
        if (control < 0 || diff < 0 || newSize < 0)
            throw new InvalidOperationException("Corrupt patch.");
        return (control, diff, newSize);
    }

    private static Stream OpenAt(Func<Stream> openPatchStream, long offset)
    {
        var stream = openPatchStream();
        stream.Seek(offset, SeekOrigin.Current);
        return stream;
    }

    private static void Run(Stream input, Stream output, long newSize, Stream control, Stream diff, Stream extra)
    {
        var newData = new byte[BufferSize];
        var oldData = new byte[BufferSize];
        var triple = new byte[8];
        var oldPos = 0;
        var newPos = 0;
        while (newSize > newPos)
        {
            var add = ReadControl(control, triple);
            var copy = ReadControl(control, triple);
            var seek = ReadControl(control, triple);
            if (newPos + add > newSize)
                throw new InvalidOperationException("Corrupt patch.");
            input.Position = oldPos;
            for (var n = (int)add; n > 0; )
            {
                var k = Math.Min(n, BufferSize);
                ReadExactly(diff, newData, 0, k);
                var m = Math.Min(k, (int)(input.Length - input.Position));
                ReadExactly(input, oldData, 0, m);
                for (var i = 0; i < m; i++)
                    newData[i] += oldData[i];
                output.Write(newData, 0, k);
                n -= k;
                newPos += k;
                oldPos += k;
            }
            if (newPos + copy > newSize)
                throw new InvalidOperationException("Corrupt patch.");
            for (var n = (int)copy; n > 0; )
            {
                var k = Math.Min(n, BufferSize);
                ReadExactly(extra, newData, 0, k);
                output.Write(newData, 0, k);
                n -= k;
                newPos += k;
            }
            oldPos += (int)seek;
        }
    }

    private static long ReadControl(Stream control, byte[] buffer)
    {
        ReadExactly(control, buffer, 0, 8);
        return ReadInt64(buffer, 0);
    }

    /// <summary>bsdiff's 8-byte integer: sign and magnitude, little-endian.</summary>
    public static long ReadInt64(byte[] buf, int offset)
    {
        long value = buf[offset + 7] & 0x7F;
        for (var i = 6; i >= 0; i--)
            value = value * 256 + buf[offset + i];
        return (buf[offset + 7] & 0x80) != 0 ? -value : value;
    }

    public static byte[] ReadExactly(Stream stream, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var buffer = new byte[count];
        ReadExactly(stream, buffer, 0, count);
        return buffer;
    }

    public static void ReadExactly(Stream stream, byte[] buffer, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(offset, buffer.Length);
        if (count < 0 || count > buffer.Length - offset)
            throw new ArgumentOutOfRangeException(nameof(count));
        stream.ReadExactly(buffer, offset, count);
    }
}
