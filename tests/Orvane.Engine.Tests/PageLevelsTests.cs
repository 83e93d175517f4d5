/*
 * Checks that the levels file beside a picture gives the same texels as halving the picture
 * itself, and that decoding falls back to the picture when that file is missing, damaged or made
 * from another one. The constructor writes a picture and its levels into a temporary folder, and
 * the tests then spoil, delete or reuse them. Results from the renderer's decode calls are
 * compared byte for byte with a chain built from the picture alone. Warnings are gathered from the
 * engine's log to tell a quiet fallback from a reported one. Several helpers also serve the
 * prepared pages tests.
 */
using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

/// <summary>A page's shipped levels stand in for its picture's only while they are whole and made from it.</summary>
public sealed class PageLevelsTests : IDisposable
{
    /// <summary>
    /// The odd width makes halving round down: 37, 18, 9, 4, 2, 1 is five steps, which is why the
    /// coarsest level is 5.
    /// </summary>
    private const int Width = 37;
    private const int Height = 22;
    private const string Name = "atlases/page_0.png";

    private readonly string _content = Directory.CreateTempSubdirectory("page-levels-").FullName;
    private readonly string _picture;
    private readonly byte[] _texels;
    private readonly List<string> _warnings = [];

    public PageLevelsTests()
    {
        _picture = Path.Combine(_content, Name);
        Directory.CreateDirectory(Path.GetDirectoryName(_picture)!);
        _texels = Texels(Width, Height, seed: 7);
        // The picture must be on disk before the levels are written, since they are made from its
        // encoded bytes as well as its texels.
        WritePicture(_picture, _texels, Width, Height);
        PageLevels.Write(PageLevels.FileOf(_picture), File.ReadAllBytes(_picture), _texels, Width, Height);
        EngineLog.Logged += Log;
    }

    public void Dispose()
    {
        // The log's event is static and would otherwise go on calling this instance after its test
        // has ended.
        EngineLog.Logged -= Log;
        Directory.Delete(_content, recursive: true);
    }

    private void Log(LogLevel level, string message, Exception? error)
    {
        // The event carries the whole process's log, so only warnings about texture pages are
        // kept.
        if (level == LogLevel.Warning && message.Contains("texture page"))
            lock (_warnings)
                _warnings.Add(message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Shipped_levels_read_from_any_level_as_the_renderer_halves_the_picture(int level)
    {
        var levels = PageLevels.Open(_picture)!;
        Assert.Equal((Width, Height, 5), (levels.Width, levels.Height, levels.Coarsest));
        var (w, h) = TextureLevels.SizeAt(Width, Height, level);
        // Sized for the asked level and the coarser ones after it, not for the full picture.
        var chain = new byte[TextureLevels.ChainBytes(w, h)];

        levels.ReadChain(level, chain);

        Assert.Equal(FromPicture(level), chain);
        // A refused levels file would give the same bytes by way of the picture, so the empty
        // warning list is what shows the file was used.
        Assert.Equal(FromPicture(level), Decoded(level));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Each first string must match a case in the test's switch, and the second is text the warning
    /// must contain.
    /// </summary>
    public static TheoryData<string, string> Damages =>
        new()
        {
            { "a texel's byte", "does not match its checksum" },
            { "a header byte", "its header does not match" },
            { "cut short", "cut short" },
            { "another picture", "another picture than page_0.png" },
            { "another kind of file", "not a detail levels file" },
        };

    // A refused file costs nothing the player sees: the page comes from its picture, to the byte, and the file is
    // named in the log once, however often the page is loaded.
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_mismatched_levels_file_is_refused_by_name_once_and_the_picture_decoded(
        string damage,
        string why
    )
    {
        var file = PageLevels.FileOf(_picture);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "a texel's byte":
                // Flipping one bit keeps the length and header intact, which leaves the checksum
                // to notice the change.
                bytes[^40] ^= 0x10;
                break;
            case "a header byte":
                bytes[48] ^= 0x01;
                break;
            case "cut short":
                Array.Resize(ref bytes, bytes.Length - 100);
                break;
            case "another picture":
                // The new picture has the same size as the old one, so the size cannot give the
                // mismatch away. The levels file itself stays as it was.
                WritePicture(_picture, Texels(Width, Height, seed: 8), Width, Height);
                break;
            case "another kind of file":
                bytes[0] = (byte)'X';
                break;
        }
        File.WriteAllBytes(file, bytes);
        // Taken after the damage, because one case replaces the picture and with it the right
        // answer.
        var expected = FromPicture(1);

        Assert.Equal(expected, Decoded(1));
        // The second decode must give the same texels again without adding a second warning.
        Assert.Equal(expected, Decoded(1));

        var warning = Assert.Single(_warnings);
        Assert.Contains(Name, warning);
        Assert.Contains("page_0.levels", warning);
        Assert.Contains(why, warning);
    }

    [Fact]
    public void A_page_shipped_without_levels_is_decoded_from_its_picture_without_a_word()
    {
        File.Delete(PageLevels.FileOf(_picture));

        Assert.Null(PageLevels.Open(_picture));
        Assert.Equal(FromPicture(2), Decoded(2));
        Assert.Empty(_warnings);
    }

    // A page decoded ahead from a coarse level and then wanted finer is decoded again at the finer level.
    [Fact]
    public void A_page_decoded_ahead_coarser_than_the_screen_asks_is_decoded_again_finer()
    {
        var ahead = DesktopRenderer.DecodeAhead(_content, Name, 2);
        Assert.Equal(2, ahead.Level);

        var page = DesktopRenderer.FromAhead(ahead, _picture, 0, 1);
        try
        {
            Assert.Equal(1, page.Level);
            Assert.Equal(FromPicture(1), Bytes(page));
        }
        finally
        {
            page.Free();
        }
    }

    // A page keeps its levels file from its first decode, whole or coarse: decoding it again at another level, as a
    // page does when it goes coarser while the game idles, opens nothing and makes no garbage.
    [Theory]
    [InlineData(null)]
    [InlineData(1)]
    public void A_page_decoded_again_from_the_levels_file_it_keeps_allocates_nothing(int? aheadLevel)
    {
        var ahead = DesktopRenderer.DecodeAhead(_content, Name, aheadLevel);
        // Freeing the page leaves its levels file open, so the decodes below can read from it
        // until the using ends.
        ahead.Free();
        using var levels = ahead.Levels;
        Assert.NotNull(levels);
        // A first decode takes the one-time allocations, such as those of first use, out of the
        // measured one.
        DesktopRenderer.DecodeFile(_picture, Name, 0, 2, levels).Free();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var page = DesktopRenderer.DecodeFile(_picture, Name, 0, 3, levels);
        // Read before the checks, since copying the page's bytes allocates an array on this same
        // thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        try
        {
            Assert.Equal(0, allocated);
            Assert.Same(levels, page.Levels);
            Assert.Equal(FromPicture(3), Bytes(page));
        }
        finally
        {
            page.Free();
        }
    }

    private byte[] Decoded(int level)
    {
        var page = DesktopRenderer.DecodeFile(_picture, Name, 0, level);
        try
        {
            // The page reports the full picture's size at any level, while its image has the size
            // of the level decoded.
            Assert.Equal((Width, Height, level), (page.Width, page.Height, page.Level));
            // Copied out before the finally block frees the image memory.
            return Bytes(page);
        }
        finally
        {
            page.Free();
        }
    }

    internal static unsafe byte[] Bytes(DesktopRenderer.DecodedPage page) =>
        new ReadOnlySpan<byte>(
            page.Image.Data,
            (int)TextureLevels.ChainBytes(page.Image.Width, page.Image.Height)
        ).ToArray();

    private byte[] FromPicture(int level) => FromPicture(_content, Name, level);

    // The chain the renderer makes from the picture itself, from the level asked down.
    internal static unsafe byte[] FromPicture(string content, string name, int level)
    {
        var chain = DesktopRenderer.MipChain(DesktopRenderer.LoadRgba(content, name), level);
        try
        {
            return new ReadOnlySpan<byte>(
                chain.Data,
                (int)TextureLevels.ChainBytes(chain.Width, chain.Height)
            ).ToArray();
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(chain);
        }
    }

    // Random texels with clear and opaque runs beside the mixed alpha, as art has them.
    internal static byte[] Texels(int width, int height, int seed)
    {
        var texels = new byte[width * height * 4];
        new Random(seed).NextBytes(texels);
        // Visits the alpha bytes only, and i / 4 % width is the texel's column. Byte 51 belongs to
        // texel 12, so it becomes 255. At width 37, columns 0 to 11 are clear, 12 to 23 opaque and
        // 24 to 36 keep their random alpha. A page under 13 wide is clear throughout.
        for (var i = 3; i < texels.Length; i += 4)
            texels[i] = (i / 4 % width) switch
            {
                < 12 => 0,
                < 24 => 255,
                _ => texels[i],
            };
        return texels;
    }

    internal static unsafe void WritePicture(string path, byte[] texels, int width, int height)
    {
        // Pinned so the array cannot move while the native export reads it. The image only borrows
        // this memory, so it must not be unloaded.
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
    }
}
