namespace Orvane.Records;

/// <summary>The Adler-32 sum of RFC 1950 over the rest of a stream, from a caller-given start value.</summary>
public static class Adler32
{
    private const int Base = 65521;

    // The largest run for which s2 cannot overflow before the modulo.
    private const int Run = 5552;

    public static long Compute(long adler, Stream? stream)
    {
        if (stream == null)
            return 1;
        var start = stream.Position;
        var remaining = (int)stream.Length - (int)stream.Position;
        long s1 = adler & 0xFFFF;
        long s2 = (adler >> 16) & 0xFFFF;
        var buffer = new byte[Run];
        while (remaining >= 1)
        {
            var n = Math.Min(remaining, Run);
            var read = stream.ReadAtLeast(buffer.AsSpan(0, n), n, throwOnEndOfStream: false);
            if (read == 0)
                break;
            for (var i = 0; i < read; i++)
            {
                s1 += buffer[i];
                s2 += s1;
            }
            remaining -= read;
            s1 %= Base;
            s2 %= Base;
        }
        stream.Position = start;
        return s1 | (s2 << 16);
    }
}
