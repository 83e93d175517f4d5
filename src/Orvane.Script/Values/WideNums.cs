namespace Orvane.Script;

/// <summary>
/// The numbers after the first of a value that holds more than one: a vector, a rotation or a board position. Never
/// changed once made, so that values copied from one another may share it; equal when every number is.
/// </summary>
public sealed record WideNums(double Y, double Z, double W)
{
    public static readonly WideNums Zero = new(0, 0, 0);

    // The objects made last, by their numbers' hash: a frame that reads the same positions and vectors as the frame
    // before finds them here and allocates nothing. Sharing is safe since none is ever changed; two threads writing
    // one slot at once cost one of them an object, nothing more.
    const int RecentBits = 10;
    static readonly WideNums?[] recent = new WideNums?[1 << RecentBits];

    /// <summary>The object for these numbers, none when all are zero, as a one-number value has none.</summary>
    public static WideNums? Of(double y, double z, double w)
    {
        if (y == 0 && z == 0 && w == 0)
            return null;
        int slot = Slot(y, z, w);
        var known = recent[slot];
        if (known != null && known.Y.Equals(y) && known.Z.Equals(z) && known.W.Equals(w))
            return known;
        var made = new WideNums(y, z, w);
        recent[slot] = made;
        return made;
    }

    // Whole numbers differ in a double's high bits only: each is multiplied by an odd constant and the slot taken
    // from the top bits of the sum, where every bit of the numbers has an effect.
    static int Slot(double y, double z, double w)
    {
        ulong h =
            (ulong)BitConverter.DoubleToInt64Bits(y) * 0x9E3779B97F4A7C15UL
            + (ulong)BitConverter.DoubleToInt64Bits(z) * 0xC2B2AE3D27D4EB4FUL
            + (ulong)BitConverter.DoubleToInt64Bits(w) * 0x165667B19E3779F9UL;
        return (int)(h >> (64 - RecentBits));
    }
}
