using System.Runtime.Intrinsics;

namespace Orvane.Engine;

/// <summary>
/// The detail levels of a texture page: which level the screen actually samples, and the chain of halved images
/// below it. Level 0 is the page as shipped; each further level halves both sides.
/// </summary>
/// <remarks>
/// With trilinear filtering the GPU samples level log2(texels per pixel): a page drawn at half size or less never
/// touches level 0 at all. Keeping only the levels the screen samples gives the same picture for a quarter of the
/// memory and upload time, and a page shown larger later is simply loaded again at the finer level.
/// </remarks>
public static class TextureLevels
{
    /// <summary>Coarsest first level kept: a page is never held at less than an eighth of its size.</summary>
    public const int MaxFirstLevel = 3;

    /// <summary>
    /// Screen pixels a texel of the first level kept may cover. Drawn a little over half its size, a page still has
    /// the finer level sampled, but only a little of it: trilinear filtering at 1.1 pixels a texel of the coarser level
    /// takes 86 % of each pixel from that level and 14 % from the finer one, and less the nearer to half size it is.
    /// Holding the finer level for that sliver costs four times the page's memory (a reward's icon of 250 points drawn
    /// from art of 240 texels held a whole 18 MB page at its full size), so the coarser level is drawn alone there,
    /// stretched by a tenth at most. The headroom also keeps rounding in the layout from tipping a half-size page over.
    /// </summary>
    public const float Headroom = 1.1f;

    /// <summary>
    /// The coarsest level that gives every quad a texel per pixel, or within <see cref="Headroom"/> of one, for quads
    /// drawn at most at <paramref name="pixelsPerTexel"/> screen pixels per page texel; 0 for a page drawn at full size
    /// or larger, or not measured yet.
    /// </summary>
    public static int FirstLevelFor(float pixelsPerTexel, int width, int height)
    {
        if (!(pixelsPerTexel > 0) || float.IsInfinity(pixelsPerTexel))
            return 0;
        var level = 0;
        while (
            level < MaxFirstLevel
            && pixelsPerTexel * (2 << level) <= Headroom
            && width >> (level + 1) >= 1
            && height >> (level + 1) >= 1
        )
            level++;
        return level;
    }

    /// <summary>
    /// The level to hold a page at after a while in which it was held at <paramref name="held"/> and drawn at most at
    /// <paramref name="pixelsPerTexel"/>: coarser when every quad of that while would still have had a texel per
    /// pixel there (within <see cref="Headroom"/>), else the level held. A page not drawn in the while is left to the
    /// eviction of idle pages.
    /// </summary>
    public static int LevelAfterWhile(int held, float pixelsPerTexel, int width, int height)
    {
        if (!(pixelsPerTexel > 0))
            return held;
        return Math.Max(held, FirstLevelFor(pixelsPerTexel, width, height));
    }

    /// <summary>
    /// The level a frame asks of a page held at <paramref name="held"/> that it drew at most at
    /// <paramref name="pixelsPerTexel"/>: finer when a quad of the frame needs more than a texel per pixel of the held
    /// level (beyond <see cref="Headroom"/>), else the level held. A frame that did not draw the page, or drew it at no
    /// size, asks for no detail: a page kept for a screen that has closed stays at the level it was drawn at.
    /// </summary>
    public static int LevelForFrame(int held, float pixelsPerTexel, int width, int height)
    {
        if (!(pixelsPerTexel > 0))
            return held;
        return Math.Min(held, FirstLevelFor(pixelsPerTexel, width, height));
    }

    /// <summary>Size of level <paramref name="level"/> of a page: both sides halved, rounded down, at least 1.</summary>
    public static (int Width, int Height) SizeAt(int width, int height, int level) =>
        (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>Levels in a full chain from a base of this size down to 1 x 1, the base included.</summary>
    public static int ChainLength(int width, int height)
    {
        var count = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            count++;
        }
        return count;
    }

    /// <summary>Bytes of a chain of RGBA levels from a base of this size down to 1 x 1.</summary>
    public static long ChainBytes(int width, int height)
    {
        long bytes = 0;
        while (true)
        {
            bytes += (long)width * height * 4;
            if (width == 1 && height == 1)
                return bytes;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
    }

    /// <summary>
    /// Where level <paramref name="level"/> starts in a chain from a base of this size, in bytes: the levels from there
    /// on are the chain of that level, as if it had been the base.
    /// </summary>
    public static long ChainOffset(int width, int height, int level)
    {
        var (w, h) = SizeAt(width, height, level);
        return ChainBytes(width, height) - ChainBytes(w, h);
    }

    /// <summary>
    /// Halves an RGBA image (8 bits a channel, straight alpha) into <paramref name="target"/>: each target pixel is the
    /// mean of a 2 x 2 block, its colour weighted by alpha so that invisible texels do not darken the edges of the art.
    /// A side of 1 stays 1; an odd side drops its last row or column, as the GPU's own levels do.
    /// </summary>
    public static unsafe void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        var (tw, th) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        if (width < 1 || height < 1 || source.Length < width * height * 4 || target.Length < tw * th * 4)
            throw new ArgumentException("the image buffers are smaller than their sizes");
        var dx = width > 1 ? 4 : 0;
        var dy = height > 1 ? width * 4 : 0;
        var stepX = width > 1 ? 8 : 4;
        var stepY = (height > 1 ? 2 : 1) * width * 4;
        fixed (byte* from = source)
        fixed (byte* to = target)
            for (var y = 0; y < th; y++)
            {
                var s = from + y * stepY;
                var t = to + y * tw * 4;
                var x = 0;
                // Four blocks side by side at a time where the image has both sides of two or more.
                if (dx != 0 && dy != 0)
                    for (; x + 4 <= tw; x += 4, s += 32, t += 16)
                        if (!PlainMeans(s, s + dy, t))
                            for (var i = 0; i < 4; i++)
                                Blend(s + i * 8, s + i * 8 + 4, s + dy + i * 8, s + dy + i * 8 + 4, t + i * 4);
                for (; x < tw; x++, s += stepX, t += 4)
                    Blend(s, s + dx, s + dy, s + dx + dy, t);
            }
    }

    // Four blocks of two texels from each of two rows, when every block's texels share one alpha: the plain rounded
    // mean of each channel, written as Blend writes it for such a block. False, writing nothing, when any block differs.
    private static unsafe bool PlainMeans(byte* upper, byte* lower, byte* output)
    {
        var (u0, u1) = (Vector128.Load((uint*)upper), Vector128.Load((uint*)(upper + 16)));
        var (l0, l1) = (Vector128.Load((uint*)lower), Vector128.Load((uint*)(lower + 16)));
        // Each block's left texels and right texels, a block to a lane.
        var (ul, ur) = Unzip(u0, u1);
        var (ll, lr) = Unzip(l0, l1);
        var alpha = Vector128.Create(AlphaBits);
        if (!Vector128.EqualsAll(((ul ^ ur) | (ul ^ ll) | (ul ^ lr)) & alpha, Vector128<uint>.Zero))
            return false;
        var two = Vector128.Create((ushort)2);
        var low =
            Vector128.WidenLower(ul.AsByte())
            + Vector128.WidenLower(ur.AsByte())
            + Vector128.WidenLower(ll.AsByte())
            + Vector128.WidenLower(lr.AsByte())
            + two;
        var high =
            Vector128.WidenUpper(ul.AsByte())
            + Vector128.WidenUpper(ur.AsByte())
            + Vector128.WidenUpper(ll.AsByte())
            + Vector128.WidenUpper(lr.AsByte())
            + two;
        Vector128.Narrow(low >>> 2, high >>> 2).Store(output);
        return true;
    }

    // Texels 0-3 and 4-7 to the even ones and the odd ones.
    private static (Vector128<uint> Even, Vector128<uint> Odd) Unzip(Vector128<uint> first, Vector128<uint> second)
    {
        var a = Vector128.Shuffle(first, Vector128.Create(0u, 2, 1, 3)).AsUInt64();
        var b = Vector128.Shuffle(second, Vector128.Create(0u, 2, 1, 3)).AsUInt64();
        return (
            Vector128.Create(a.GetElement(0), b.GetElement(0)).AsUInt32(),
            Vector128.Create(a.GetElement(1), b.GetElement(1)).AsUInt32()
        );
    }

    // The alpha byte of a texel read as one word.
    private static uint AlphaBits => BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;

    // Texels of one block that share one alpha (all clear or all opaque, most of any page) weigh alike, so their
    // weighted mean is the plain rounded mean: a * (sum + 2) / (4 * a) == (sum + 2) / 4. Only blocks on the edges of the
    // art need the weighted sum, and there the division by the total alpha is a multiply by its reciprocal, which
    // gives the same quotient for every numerator a block can make.
    private static unsafe void Blend(byte* a, byte* b, byte* c, byte* d, byte* output)
    {
        int a0 = a[3],
            a1 = b[3],
            a2 = c[3],
            a3 = d[3];
        var alpha = a0 + a1 + a2 + a3;
        if (a0 == a1 && a1 == a2 && a2 == a3)
        {
            output[0] = (byte)((a[0] + b[0] + c[0] + d[0] + 2) >> 2);
            output[1] = (byte)((a[1] + b[1] + c[1] + d[1] + 2) >> 2);
            output[2] = (byte)((a[2] + b[2] + c[2] + d[2] + 2) >> 2);
        }
        else
        {
            var reciprocal = Reciprocals[alpha];
            var half = alpha >> 1;
            output[0] = Divide(a[0] * a0 + b[0] * a1 + c[0] * a2 + d[0] * a3 + half, reciprocal);
            output[1] = Divide(a[1] * a0 + b[1] * a1 + c[1] * a2 + d[1] * a3 + half, reciprocal);
            output[2] = Divide(a[2] * a0 + b[2] * a1 + c[2] * a2 + d[2] * a3 + half, reciprocal);
        }
        output[3] = (byte)((alpha + 2) >> 2);
    }

    private static byte Divide(int numerator, ulong reciprocal) => (byte)(((ulong)numerator * reciprocal) >> 32);

    // floor(2^32 / d) + 1 for every total alpha d of a block. For a numerator n and n * d < 2^32 (here n < 2^18 and
    // d <= 1020), (n * that) >> 32 is exactly n / d rounded down.
    private static readonly ulong[] Reciprocals = BuildReciprocals();

    private static ulong[] BuildReciprocals()
    {
        var table = new ulong[4 * 255 + 1];
        for (var d = 1; d < table.Length; d++)
            table[d] = (1UL << 32) / (ulong)d + 1;
        return table;
    }
}
