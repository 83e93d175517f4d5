/*
 * Computes CRC-32 over spans and streams, and lets a caller build a sum value by value. A register
 * starts at the seed, takes each byte through a 256-entry table, and is inverted at the end.
 * CalculateHash and AddHash return the raw register, so their result can be passed in again, while
 * Compute returns it inverted. A stepwise sum therefore calls BeginHash, then AddHash for each
 * value, then FinalizeHash once.
 */
namespace Orvane.Records;

/// <summary>CRC-32 (ISO-HDLC, the checksum of zlib and PNG) with the raw table steps that other code folds values into.</summary>
public static class Crc32
{
    public const uint DefaultPolynomial = 0xEDB88320;
    public const uint DefaultSeed = 0xFFFFFFFF;

    private static uint[]? _defaultTable;

    public static uint Compute(ReadOnlySpan<byte> bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);

    /// <summary>
    /// The seed is the raw register, not a finished sum: to continue from an earlier result, pass
    /// its complement.
    /// </summary>
    public static uint Compute(uint seed, ReadOnlySpan<byte> bytes) =>
        seed == DefaultSeed ? Compute(bytes) : ~CalculateHash(InitializeTable(DefaultPolynomial), seed, bytes);

    public static uint Compute(uint polynomial, uint seed, ReadOnlySpan<byte> bytes) =>
        ~CalculateHash(InitializeTable(polynomial), seed, bytes);

    public static uint Compute(Stream stream) => Compute(DefaultPolynomial, DefaultSeed, stream);

    public static uint Compute(uint seed, Stream stream) => Compute(DefaultPolynomial, seed, stream);

    public static uint Compute(uint polynomial, uint seed, Stream stream) =>
        ~CalculateHash(InitializeTable(polynomial), seed, stream);

    /// <summary>The table of a reflected polynomial; the one of the default polynomial is built once and kept.</summary>
    public static uint[] InitializeTable(uint polynomial)
    {
        // Callers get the cached array itself, so writing to it would alter later sums.
        if (polynomial == DefaultPolynomial && _defaultTable != null)
            return _defaultTable;
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            // Eight shifts, one per bit: 128 reaches 1 after seven, and the eighth leaves the
            // polynomial itself as entry 128.
            var e = i;
            for (var k = 0; k < 8; k++)
                e = (e & 1) != 0 ? (e >> 1) ^ polynomial : e >> 1;
            table[i] = e;
        }
        if (polynomial == DefaultPolynomial)
            _defaultTable = table;
        return table;
    }

    public static uint CalculateHash(uint[] table, uint seed, ReadOnlySpan<byte> bytes)
    {
        var crc = seed;
        foreach (var b in bytes)
            crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static uint CalculateHash(uint[] table, uint seed, Stream stream)
    {
        // Needs a stream that reports Length and Position; it is read from its current position
        // and not rewound.
        var remaining = (int)stream.Length - (int)stream.Position;
        if (remaining < 1)
            return seed;
        var buffer = new byte[4096];
        var crc = seed;
        while (remaining > 0)
        {
            var read = stream.Read(buffer, 0, buffer.Length);
            if (read == 0)
                break;
            remaining -= read;
            crc = CalculateHash(table, crc, buffer.AsSpan(0, read));
        }
        return crc;
    }

    public static uint BeginHash() => DefaultSeed;

    public static uint AddHash(uint crc, byte b) => InitializeTable(DefaultPolynomial)[(crc ^ b) & 0xFF] ^ (crc >> 8);

    /// <summary>
    /// Folds the lowest byte first, so 0x04030201 gives the same register as adding bytes 1, 2, 3,
    /// 4 in turn.
    /// </summary>
    public static uint AddHash(uint crc, uint data)
    {
        var table = InitializeTable(DefaultPolynomial);
        crc = table[(crc ^ data) & 0xFF] ^ (crc >> 8);
        crc = table[(crc ^ (data >> 8)) & 0xFF] ^ (crc >> 8);
        crc = table[(crc ^ (data >> 16)) & 0xFF] ^ (crc >> 8);
        return table[(crc ^ (data >> 24)) & 0xFF] ^ (crc >> 8);
    }

    public static uint FinalizeHash(uint crc) => ~crc;
}
