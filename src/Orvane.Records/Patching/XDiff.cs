namespace Orvane.Records;

/// <summary>Applies a binary delta of insert and copy operations after checking the old data's Adler-32 and length.</summary>
public static class XDiff
{
    public const int TooShort = -1;
    public const int WrongFingerprint = -2;
    public const int UnknownOperation = -3;
    public const int Truncated = -4;
    public const int WrongOldSize = -20;

    private const byte Insert = 1;
    private const byte Copy = 2;
    private const byte InsertBig = 3;

    /// <summary>Appends the new data to <paramref name="res"/>; 0 on success, a negative code otherwise.</summary>
    public static int Bpatch(Stream src, Stream dlt, Stream res)
    {
        if (dlt.Length - dlt.Position < 8)
            return TooShort;
        var reader = new BinaryReader(dlt);
        if ((uint)reader.ReadInt32() != (uint)Adler32.Compute(0, src))
            return WrongFingerprint;
        if (reader.ReadInt32() != (int)(src.Length - src.Position))
            return WrongOldSize;
        var buffer = new byte[8192];
        while (dlt.Position < dlt.Length)
        {
            var code = reader.ReadByte();
            var ok = code switch
            {
                InsertBig => dlt.Length - dlt.Position >= 4 && CopyFromTo(dlt, res, reader.ReadInt32(), buffer),
                Insert => dlt.Position < dlt.Length && CopyFromTo(dlt, res, reader.ReadByte(), buffer),
                Copy => dlt.Length - dlt.Position >= 8
                    && CopyOld(src, res, reader.ReadInt32(), reader.ReadInt32(), buffer),
                _ => (bool?)null,
            };
            if (ok == null)
                return UnknownOperation;
            if (ok == false)
                return Truncated;
        }
        return 0;
    }

    private static bool CopyOld(Stream src, Stream res, int offset, int length, byte[] buffer)
    {
        var position = src.Position;
        src.Position = offset;
        var complete = CopyFromTo(src, res, length, buffer);
        src.Position = position;
        return complete;
    }

    /// <summary>Copies up to <paramref name="size"/> bytes; false when the source ended first.</summary>
    public static bool CopyFromTo(Stream src, Stream dest, int size, byte[] tmpBuf)
    {
        while (size > 0)
        {
            var n = src.Read(tmpBuf, 0, Math.Min(tmpBuf.Length, size));
            if (n == 0)
                return false;
            dest.Write(tmpBuf, 0, n);
            size -= n;
        }
        return true;
    }
}
