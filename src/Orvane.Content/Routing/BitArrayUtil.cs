/*
 * Treats bit arrays as sets and tests whether one holds every member of another, after a shared
 * check that both have the same length.
 */
using System.Collections;
using Orvane.Core;

namespace Orvane.Content;

/// <summary>Comparisons of bit arrays of one length.</summary>
public static class BitArrayUtil
{
    /// <summary>
    /// With b = 0110, a = 0111 passes and a = 0011 fails; a b with no bits set passes against any a
    /// of its length.
    /// </summary>
    public static bool HasAllSetFrom(BitArray a, BitArray b)
    {
        var n = EnsureLen(a, b);
        for (var i = 0; i < n; i++)
            if (b[i] && !a[i])
                return false;
        return true;
    }

    public static int EnsureLen(BitArray a, BitArray b)
    {
        // Unequal lengths throw here, so the minimum below is simply the common length.
        Error.Assert(
            a.Length == b.Length,
            "Arrays must be same length for comparison, got {0} vs {1}",
            a.Length,
            b.Length
        );
        return Math.Min(a.Length, b.Length);
    }
}
