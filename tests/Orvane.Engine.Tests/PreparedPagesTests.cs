using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

/// <summary>
/// A launch's pages kept under the player's folder in their uploaded form serve the next launch only while they are
/// whole and made from the pictures shipped now; otherwise the page is decoded as before and kept again.
/// </summary>
public sealed class PreparedPagesTests : IDisposable
{
    private const int Width = 37;
    private const int Height = 22;
    private const string Name = "atlases/page_0.png";
    private const string Other = "atlases/page_1.png";

    private readonly string _content = Directory.CreateTempSubdirectory("prepared-content-").FullName;
    private readonly string _player = Directory.CreateTempSubdirectory("prepared-player-").FullName;
    private readonly string _picture;
    private readonly PreparedPages _prepared;
    private readonly List<string> _warnings = [];
    private readonly List<string> _news = [];

    public PreparedPagesTests()
    {
        _picture = Path.Combine(_content, Name);
        Directory.CreateDirectory(Path.GetDirectoryName(_picture)!);
        var texels = PageLevelsTests.Texels(Width, Height, seed: 3);
        PageLevelsTests.WritePicture(_picture, texels, Width, Height);
        PageLevels.Write(PageLevels.FileOf(_picture), File.ReadAllBytes(_picture), texels, Width, Height);
        PageLevelsTests.WritePicture(Path.Combine(_content, Other), PageLevelsTests.Texels(9, 5, seed: 4), 9, 5);
        _prepared = PreparedPages.In(_player);
        EngineLog.Logged += Log;
    }

    public void Dispose()
    {
        EngineLog.Logged -= Log;
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_player, recursive: true);
    }

    private void Log(LogLevel level, string message, Exception? error)
    {
        lock (_warnings)
            (level == LogLevel.Warning ? _warnings : _news).Add(message);
    }

    // Kept at the level asked, or finer: a page drawn at level 1 in one launch and at level 2 in the next is served
    // from the same file, and one drawn finer than it was kept is kept again at the finer level.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    public void A_kept_page_is_mapped_at_the_next_launch_with_the_texels_a_decode_gives(int kept, int asked)
    {
        Free(Ahead(kept));
        Assert.True(File.Exists(_prepared.FileOf(Name)));

        var page = Ahead(asked);
        try
        {
            Assert.NotNull(page.Mapped);
            Assert.Equal((Width, Height, asked), (page.Width, page.Height, page.Level));
            Assert.Equal(FromPicture(asked), Bytes(page));
            Assert.NotNull(page.Levels);
            // Uploaded, the texels leave the process's memory and are read from the file again if wanted.
            page.Mapped.LetPagesGo();
            Assert.Equal(FromPicture(asked), Bytes(page));
        }
        finally
        {
            Free(page);
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_page_kept_coarser_than_asked_is_decoded_and_kept_again_finer_without_a_word()
    {
        Free(Ahead(2));

        var finer = Ahead(1);
        Assert.Null(finer.Mapped);
        Assert.Equal(FromPicture(1), Bytes(finer));
        Free(finer);

        var again = Ahead(2);
        Assert.NotNull(again.Mapped);
        Assert.Equal(FromPicture(2), Bytes(again));
        Free(again);
        Assert.Empty(_warnings);
    }

    // A 2 x 2 page has no level 3: a record naming it there must not have the texels read from past the file's end.
    [Fact]
    public void A_level_a_small_page_lacks_is_not_served_from_its_file()
    {
        var picture = new PreparedPages.PictureId(4, 7);
        _prepared.Keep(Other, 0, picture, 2, 2, new byte[TextureLevels.ChainBytes(2, 2)]);

        Assert.Null(_prepared.TryMap(Other, 3, picture));
        using var whole = _prepared.TryMap(Other, 1, picture);
        Assert.NotNull(whole);
        Assert.Empty(_warnings);
    }

    // Another game on the same folder writing the page: this launch keeps nothing and leaves that game's part alone.
    [Fact]
    public void A_page_another_game_is_writing_is_left_to_it()
    {
        Directory.CreateDirectory(_prepared.Folder);
        var part = _prepared.FileOf(Name) + ".part";
        using (var other = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            other.Write([1, 2, 3]);
            Free(Ahead(1));
            Assert.True(File.Exists(part));
            Assert.False(File.Exists(_prepared.FileOf(Name)));
        }
        Assert.Contains(Name, Assert.Single(_warnings));
    }

    public static TheoryData<string, string, bool> Damages =>
        new()
        {
            { "a texel's byte", "level 1 does not match its checksum", true },
            { "a header byte", "not a prepared page", true },
            { "cut short", "cut short", true },
            { "empty", "empty", true },
            { "another picture", "made from another picture", false },
        };

    // A stale or damaged file costs the player nothing but the decode: the page is its picture's to the byte, the
    // file is named in the log (a damaged one as a warning, one left from before an update as news), and the next
    // launch maps the file made again.
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_stale_or_damaged_file_is_refused_by_name_and_made_again(string damage, string why, bool warned)
    {
        Free(Ahead(1));
        var file = _prepared.FileOf(Name);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "a texel's byte":
                var (w, h) = TextureLevels.SizeAt(Width, Height, 1);
                bytes[bytes.Length - TextureLevels.ChainBytes(w, h) + 10] ^= 0x04;
                break;
            case "a header byte":
                bytes[1] ^= 0x01;
                break;
            case "cut short":
                Array.Resize(ref bytes, bytes.Length - 10);
                break;
            case "another picture":
                var texels = PageLevelsTests.Texels(Width, Height, seed: 5);
                PageLevelsTests.WritePicture(_picture, texels, Width, Height);
                PageLevels.Write(PageLevels.FileOf(_picture), File.ReadAllBytes(_picture), texels, Width, Height);
                break;
            case "empty":
                bytes = [];
                break;
        }
        File.WriteAllBytes(file, bytes);
        var expected = FromPicture(1);

        var decoded = Ahead(1);
        Assert.Null(decoded.Mapped);
        Assert.Equal(expected, Bytes(decoded));
        Free(decoded);
        var told = Assert.Single(warned ? _warnings : _news);
        Assert.Contains(Name, told);
        Assert.Contains(why, told);
        Assert.Empty(warned ? _news : _warnings);

        var mapped = Ahead(1);
        Assert.NotNull(mapped.Mapped);
        Assert.Equal(expected, Bytes(mapped));
        Free(mapped);
        Assert.Single(warned ? _warnings : _news);
    }

    // Through the launch's own pages: a first launch (no record) keeps nothing; the launch after a record keeps the
    // pages it names, the one after that maps them, and a file for a page no record names any more is deleted.
    [Fact]
    public void The_pages_a_launch_record_names_are_kept_and_no_others()
    {
        File.WriteAllLines(Path.Combine(_content, LaunchPages<DesktopRenderer.DecodedPage>.ListFile), [Name, Other]);
        Launch();
        Assert.False(Directory.Exists(_prepared.Folder));

        File.WriteAllLines(Path.Combine(_player, LaunchPages<DesktopRenderer.DecodedPage>.RecordFile), ["2 " + Name]);
        Directory.CreateDirectory(_prepared.Folder);
        File.WriteAllBytes(_prepared.FileOf(Other), [1, 2, 3]);
        Assert.Null(Launch());
        Assert.Equal([_prepared.FileOf(Name)], Directory.GetFiles(_prepared.Folder));

        Assert.NotNull(Launch());
        Assert.Empty(_warnings);
    }

    // Takes the named page as the renderer would and says whether it was mapped from its prepared file.
    private PreparedPages.MappedChain? Launch()
    {
        using var pages = DesktopRenderer.ReadLaunchPages(_content, recordFolder: _player);
        if (!pages.TryClaim(Name, out var decode))
            return null;
        var page = decode.GetAwaiter().GetResult();
        var mapped = page.Mapped;
        Free(page);
        return mapped;
    }

    private DesktopRenderer.DecodedPage Ahead(int level) =>
        DesktopRenderer.DecodeAhead(_content, Name, level, _prepared);

    private static void Free(DesktopRenderer.DecodedPage page)
    {
        page.Free();
        page.Levels?.Dispose();
    }

    private static byte[] Bytes(DesktopRenderer.DecodedPage page) => PageLevelsTests.Bytes(page);

    private byte[] FromPicture(int level) => PageLevelsTests.FromPicture(_content, Name, level);
}
