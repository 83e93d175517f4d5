using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvane.Script;

/// <summary>
/// The hash of a text key of a script map: eight bytes at a time with a multiply and a rotate, so that the short
/// keys scripts use as field names cost a few instructions instead of the runtime's seeded hash, which is built
/// for hostile input. Map keys come from the game's own content, and a table that did meet colliding keys only
/// grows its chains.
/// </summary>
static class TextHash
{
    const ulong Prime = 0x9E3779B97F4A7C15;

    /// <summary>
    /// No text hashes to this, so that a caller that has not worked out a key's hash passes it instead and the map
    /// hashes the key only when it must: a null text, which hashes to it too, is hashed again for nothing.
    /// </summary>
    public const int Unknown = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Of(string s)
    {
        var bytes = MemoryMarshal.AsBytes(s.AsSpan());
        ulong h = (ulong)bytes.Length * Prime;
        while (bytes.Length >= 8)
        {
            h = BitOperations.RotateLeft((h ^ MemoryMarshal.Read<ulong>(bytes)) * Prime, 29);
            bytes = bytes[8..];
        }
        // A text's bytes come in pairs, so what is left is two, four or six of them, read little-endian at once.
        if (bytes.Length > 0)
        {
            ulong tail =
                bytes.Length >= 4
                    ? MemoryMarshal.Read<uint>(bytes)
                        | (bytes.Length == 6 ? (ulong)MemoryMarshal.Read<ushort>(bytes[4..]) << 32 : 0)
                    : MemoryMarshal.Read<ushort>(bytes);
            h = BitOperations.RotateLeft((h ^ tail) * Prime, 29);
        }
        h ^= h >> 32;
        h *= Prime;
        int hash = (int)(h ^ (h >> 29));
        return hash == 0 ? Unknown + 1 : hash;
    }
}
