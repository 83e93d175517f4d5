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

    // Every run's lengths and the old file's position come from the patch: a length below zero or past the new size,
    // or a run that reads the old file from before its start, is a corrupt patch. Old bytes past the old file's end
    // add nothing, as in the patches' own format.
    private static void Run(Stream input, Stream output, long newSize, Stream control, Stream diff, Stream extra)
    {
        var newData = new byte[BufferSize];
        var oldData = new byte[BufferSize];
        var triple = new byte[8];
        var oldPos = 0L;
        var newPos = 0L;
        while (newSize > newPos)
        {
            var add = ReadControl(control, triple);
            var copy = ReadControl(control, triple);
            var seek = ReadControl(control, triple);
            if (add < 0 || copy < 0 || add > newSize - newPos)
                throw new InvalidOperationException("Corrupt patch.");
            if (add > 0 && oldPos < 0)
                throw new InvalidOperationException("Corrupt patch.");
            for (var n = add; n > 0; )
            {
                var k = (int)Math.Min(n, BufferSize);
                ReadExactly(diff, newData, 0, k);
                var m = (int)Math.Clamp(input.Length - oldPos, 0, k);
                if (m > 0)
                {
                    input.Position = oldPos;
                    ReadExactly(input, oldData, 0, m);
                }
                for (var i = 0; i < m; i++)
                    newData[i] += oldData[i];
                output.Write(newData, 0, k);
                n -= k;
                newPos += k;
                oldPos = Advance(oldPos, k);
            }
            if (copy > newSize - newPos)
                throw new InvalidOperationException("Corrupt patch.");
            for (var n = copy; n > 0; )
            {
                var k = (int)Math.Min(n, BufferSize);
                ReadExactly(extra, newData, 0, k);
                output.Write(newData, 0, k);
                n -= k;
                newPos += k;
            }
            oldPos = Advance(oldPos, seek);
        }
    }

    // A position that overflows is corrupt, rather than wrapped round to one that looks whole.
    private static long Advance(long position, long by)
    {
        try
        {
            return checked(position + by);
        }
        catch (OverflowException)
        {
            throw new InvalidOperationException("Corrupt patch.");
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
