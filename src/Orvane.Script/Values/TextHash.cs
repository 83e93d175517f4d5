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
        if (bytes.Length > 0)
        {
            ulong tail = 0;
            for (int i = bytes.Length - 1; i >= 0; i--)
                tail = (tail << 8) | bytes[i];
            h = BitOperations.RotateLeft((h ^ tail) * Prime, 29);
        }
        h ^= h >> 32;
        h *= Prime;
        return (int)(h ^ (h >> 29));
    }
}
