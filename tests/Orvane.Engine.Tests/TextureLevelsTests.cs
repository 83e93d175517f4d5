using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

public class TextureLevelsTests
{
    public static TheoryData<float, int, int, int> Levels =>
        new()
        {
            // Drawn at full size or between full and half: the shipped level is sampled.
            { 1.0f, 2000, 1400, 0 },
            { 0.6f, 2000, 1400, 0 },
            { 0.57f, 2000, 1400, 0 },
            // Half size or less: level 0 is never sampled. A little over half: it would be, for a sliver of each pixel.
            { 0.54f, 2000, 1400, 1 },
            { 0.5f, 2000, 1400, 1 },
            { 0.3f, 2000, 1400, 1 },
            { 0.25f, 2000, 1400, 2 },
            { 0.01f, 2000, 1400, TextureLevels.MaxFirstLevel },
            // A tiny page stops where a side would vanish.
            { 0.01f, 4, 16, 2 },
            // Not measured, or nonsense: keep everything.
            { 0f, 2000, 1400, 0 },
            { float.NaN, 2000, 1400, 0 },
            { float.PositiveInfinity, 2000, 1400, 0 },
        };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_first_level_kept_is_the_finest_the_screen_samples(float density, int w, int h, int level) =>
        Assert.Equal(level, TextureLevels.FirstLevelFor(density, w, h));

    [Theory]
    // Refined for a moment, then drawn small all through a while: back to the level the while needed.
    [InlineData(0, 0.19f, 2)]
    [InlineData(0, 0.33f, 1)]
    // Drawn at the held level's detail, or finer: held as it is, never refined by this.
    [InlineData(1, 0.33f, 1)]
    [InlineData(1, 0.9f, 1)]
    // Not drawn in the while: left as it is, for the eviction of idle pages.
    [InlineData(0, 0f, 0)]
    [InlineData(2, float.NaN, 2)]
    public void A_page_drawn_coarser_all_through_a_while_goes_back_to_a_coarser_level(
        int held,
        float density,
        int level
    ) => Assert.Equal(level, TextureLevels.LevelAfterWhile(held, density, 2048, 2048));

    [Theory]
    // Drawn finer than the held level samples: refined to the level the frame needs.
    [InlineData(2, 0.3f, 1)]
    [InlineData(1, 0.9f, 0)]
    // Drawn at the held level's detail or coarser: held as it is, never made coarser by one frame.
    [InlineData(1, 0.4f, 1)]
    [InlineData(0, 0.1f, 0)]
    // Not drawn in the frame, or drawn at no size: nothing asks for detail, so a hidden page is not decoded whole.
    [InlineData(2, 0f, 2)]
    [InlineData(1, float.NaN, 1)]
    public void A_frame_refines_a_page_only_where_its_quads_need_more_detail(int held, float density, int level) =>
        Assert.Equal(level, TextureLevels.LevelForFrame(held, density, 2048, 2048));

    [Fact]
    public void Halving_weights_colour_by_alpha_and_keeps_sides_of_one()
    {
        // One opaque red texel among three invisible black ones: still red, a quarter as opaque.
        byte[] block = [255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        var half = new byte[4];
        TextureLevels.Halve(block, 2, 2, half);
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, half);

        // All invisible: the plain mean of the colours.
        byte[] clear = [100, 0, 0, 0, 200, 0, 0, 0, 100, 0, 0, 0, 200, 0, 0, 0];
        TextureLevels.Halve(clear, 2, 2, half);
        Assert.Equal(new byte[] { 150, 0, 0, 0 }, half);

        // A column of one: pairs of rows, the odd last row dropped.
        byte[] column = [10, 10, 10, 255, 30, 30, 30, 255, 99, 99, 99, 255];
        TextureLevels.Halve(column, 1, 3, half);
        Assert.Equal(new byte[] { 20, 20, 20, 255 }, half);

        Assert.Throws<ArgumentException>(() => TextureLevels.Halve(block, 4, 4, half));
    }

    // Blocks of one shared alpha take the plain mean and the others divide by a reciprocal: both must give exactly the
    // alpha-weighted mean rounded to nearest, above all at the extremes of colour and alpha where a quotient is closest
    // to tipping over.
    [Fact]
    public void Every_block_halves_to_its_alpha_weighted_mean()
    {
        var random = new Random(7);
        byte[] alphas = [0, 1, 2, 127, 128, 253, 254, 255];
        byte[] colours = [0, 1, 127, 128, 254, 255];
        var block = new byte[16];
        var half = new byte[4];
        for (var i = 0; i < 200_000; i++)
        {
            for (var t = 0; t < 4; t++)
            {
                for (var ch = 0; ch < 3; ch++)
                    block[t * 4 + ch] = i % 2 == 0 ? colours[random.Next(colours.Length)] : (byte)random.Next(256);
                block[t * 4 + 3] = i % 3 == 0 ? (byte)random.Next(256) : alphas[random.Next(alphas.Length)];
            }
            if (i % 5 == 0)
                block[7] = block[11] = block[15] = block[3];
            TextureLevels.Halve(block, 2, 2, half);
            Assert.Equal(Weighted(block), half);
        }
    }

    // Rows are halved several blocks at a time where every block of the group shares one alpha, and a block at a time
    // elsewhere: runs of clear, opaque and mixed texels across odd widths must come out as each block on its own would.
    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 5)]
    [InlineData(16, 4)]
    [InlineData(37, 6)]
    [InlineData(70, 3)]
    [InlineData(133, 8)]
    public void Wide_rows_halve_as_each_block_alone(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var image = new byte[width * height * 4];
        random.NextBytes(image);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var texel = (y * width + x) * 4;
            // Runs of sixteen columns of one alpha, each with one texel of its blocks changed in one row: the lower
            // left one, the upper right one, the lower right one.
            var run = x / 16 % 4;
            var odd = (run, x % 2, y) switch
            {
                (0, 0, 3) or (1, 1, 0) or (2, 1, 5) => true,
                _ => false,
            };
            image[texel + 3] = (run, odd) switch
            {
                (0, false) or (1, true) => 0,
                (1, false) or (0, true) or (2, true) => 255,
                (2, false) => 128,
                _ => image[texel + 3],
            };
            if (x % 7 == 0)
                image[texel] = 255;
        }
        var (tw, th) = (width / 2, height / 2);
        var half = new byte[tw * th * 4];

        TextureLevels.Halve(image, width, height, half);

        var block = new byte[16];
        for (var y = 0; y < th; y++)
        for (var x = 0; x < tw; x++)
        {
            for (var t = 0; t < 4; t++)
                Array.Copy(image, ((y * 2 + t / 2) * width + x * 2 + t % 2) * 4, block, t * 4, 4);
            Assert.Equal(Weighted(block), half.AsSpan((y * tw + x) * 4, 4).ToArray());
        }
    }

    private static byte[] Weighted(byte[] block)
    {
        var alpha = block[3] + block[7] + block[11] + block[15];
        var mean = new byte[4];
        for (var ch = 0; ch < 3; ch++)
        {
            int sum = 0,
                weighted = 0;
            for (var t = 0; t < 4; t++)
            {
                sum += block[t * 4 + ch];
                weighted += block[t * 4 + ch] * block[t * 4 + 3];
            }
            mean[ch] = (byte)(alpha == 0 ? (sum + 2) / 4 : (weighted + alpha / 2) / alpha);
        }
        mean[3] = (byte)((alpha + 2) / 4);
        return mean;
    }

    [Fact]
    public void A_chain_runs_down_to_one_texel()
    {
        Assert.Equal(3, TextureLevels.ChainLength(4, 2));
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, TextureLevels.ChainBytes(4, 2));
        Assert.Equal(1, TextureLevels.ChainLength(1, 1));
        Assert.Equal((250, 175), TextureLevels.SizeAt(2000, 1400, 3));
    }

    // A page decoded ahead holds its whole chain, and the screen takes it from a later level: what it takes must be the
    // chain it would have built from that level, odd sides and all.
    [Theory]
    [InlineData(13, 7, 1)]
    [InlineData(13, 7, 3)]
    [InlineData(64, 2, 2)]
    [InlineData(5, 40, 4)]
    public void A_whole_chain_from_a_later_level_is_that_levels_own_chain(int width, int height, int level)
    {
        var random = new Random(width * 100 + height);
        var image = new byte[width * height * 4];
        random.NextBytes(image);
        var whole = Chain(image, width, height);
        var (w, h) = TextureLevels.SizeAt(width, height, level);
        // The level itself, halved from the base as often as the level says.
        var (lw, lh) = (width, height);
        var halved = image;
        for (var i = 0; i < level; i++)
        {
            var next = new byte[Math.Max(1, lw / 2) * Math.Max(1, lh / 2) * 4];
            TextureLevels.Halve(halved, lw, lh, next);
            (halved, lw, lh) = (next, Math.Max(1, lw / 2), Math.Max(1, lh / 2));
        }
        Assert.Equal((w, h), (lw, lh));

        var offset = (int)TextureLevels.ChainOffset(width, height, level);

        Assert.Equal(Chain(halved, w, h), whole[offset..]);
        Assert.Equal(whole.Length, offset + (int)TextureLevels.ChainBytes(w, h));
    }

    // The renderer builds its levels in native blocks it grows and shares between levels, never copying them: a page
    // decoded ahead and taken from a level, and one decoded straight from that level, must both hold the chain the
    // texels halve to, read from a real page file.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public unsafe void A_decoded_page_holds_the_chain_of_its_file_from_the_level_asked(int level)
    {
        var content = Directory.CreateTempSubdirectory("page-levels-").FullName;
        try
        {
            const int width = 37,
                height = 22;
            var texels = new byte[width * height * 4];
            new Random(7).NextBytes(texels);
            // Clear and opaque runs beside the mixed alpha, as art has them.
            for (var i = 3; i < texels.Length; i += 4)
                texels[i] = (i / 4 % width) switch
                {
                    < 12 => 0,
                    < 24 => 255,
                    _ => texels[i],
                };
            Directory.CreateDirectory(Path.Combine(content, "atlases"));
            var path = Path.Combine(content, "atlases", "page_0.png");
            fixed (byte* data = texels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = data,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
            }
            var (w, h) = TextureLevels.SizeAt(width, height, level);
            var whole = Chain(texels, width, height);
            var expected = whole[(int)TextureLevels.ChainOffset(width, height, level)..];

            var ahead = DesktopRenderer.FromAhead(
                DesktopRenderer.DecodeAhead(content, "atlases/page_0.png", null),
                path,
                0,
                level
            );
            var direct = DesktopRenderer.MipChain(DesktopRenderer.LoadRgba(content, "atlases/page_0.png"), level);
            try
            {
                Assert.Equal((w, h, level), (ahead.Image.Width, ahead.Image.Height, ahead.Level));
                Assert.Equal((w, h), (direct.Width, direct.Height));
                Assert.Equal(TextureLevels.ChainLength(w, h), ahead.Image.Mipmaps);
                Assert.Equal(expected, new ReadOnlySpan<byte>(ahead.Image.Data, expected.Length).ToArray());
                Assert.Equal(expected, new ReadOnlySpan<byte>(direct.Data, expected.Length).ToArray());
            }
            finally
            {
                ahead.Free();
                Raylib_cs.Raylib.UnloadImage(direct);
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static byte[] Chain(byte[] image, int width, int height)
    {
        var chain = new byte[TextureLevels.ChainBytes(width, height)];
        image.CopyTo(chain, 0);
        var offset = 0;
        while (width > 1 || height > 1)
        {
            var (w, h) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            TextureLevels.Halve(
                chain.AsSpan(offset, width * height * 4),
                width,
                height,
                chain.AsSpan(offset + width * height * 4, w * h * 4)
            );
            offset += width * height * 4;
            (width, height) = (w, h);
        }
        return chain;
    }
}
