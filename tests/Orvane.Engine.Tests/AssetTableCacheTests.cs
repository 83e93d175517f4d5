/*
 * Checks the cache of parsed asset tables that AssetFiles.Read keeps in a player folder. The
 * constructor writes a small set of asset files into a temporary content folder, and a second
 * temporary folder receives the cache. One call of Read stands for one launch of the game; Store
 * loads its result into an AssetStore, and Tables turns a store into text so that two launches can
 * be compared. Tests change the content or the cache file between two reads and look at
 * CacheRefused, the log or the folder. xUnit makes a new instance for each case, so cases share
 * neither folder.
 */
namespace Orvane.Engine.Tests;

public sealed class AssetTableCacheTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("asset-tables-").FullName;
    private readonly string _player = Directory.CreateTempSubdirectory("asset-tables-player-").FullName;

    public AssetTableCacheTests()
    {
        // The sprite "panel" sets border, pivot and pixels per unit, while "dot" leaves them out,
        // so the defaults filled in by parsing must come through the cache as well.
        File(
            "atlases/ui.atlas.json",
            """
            {"name":"ui","pages":[{"file":"atlases/ui_0.png","width":256,"height":128}],
             "sprites":[{"name":"panel","page":0,"x":4,"y":8,"width":96,"height":48,"border":[12,10,12,14],
                         "pivotX":0.25,"pivotY":0.75,"pixelsPerUnit":116},
                        {"name":"dot","page":0,"x":100,"y":0,"width":8,"height":8}]}
            """
        );
        // Values such as 77.454544 and -15.454545 have no short binary form, so a cache that
        // rounded them would show up as a difference in Tables.
        File(
            "fonts/body.font.json",
            """
            {"name":"body","page":"fonts/body_0.png","pageWidth":512,"pageHeight":256,"size":64,"lineHeight":77.454544,
             "ascent":62,"descent":-15.454545,
             "glyphs":[{"code":65,"x":1,"y":2,"width":40,"height":46,"bearingX":1.5,"bearingY":46,"advance":42.25}],
             "kerning":[{"first":65,"second":86,"amount":-2.5}]}
            """
        );
        File(
            "materials/title.material.json",
            """{"name":"ui/title","shader":"text","floats":{"_OutlineWidth":0.16},"colors":{"_FaceColor":"#FFFBF3FF"}}"""
        );
        File("sounds/tap.sound.json", """{"name":"sounds/tap","length":0.1}""");
        // The middle key carries four numbers and its neighbours two, so both forms of key pass
        // through the cache.
        File(
            "clips/pop.clip.json",
            """
            {"name":"ui/pop","length":0.5,"loop":true,
             "tracks":[{"path":"Icon","property":"scale","keys":[[0,1],[0.25,1.2,0.5,-0.5],[0.5,1]]}],
             "events":[{"time":0.25,"name":"sound","argument":"sounds/tap"}]}
            """
        );
        File(
            "ui/card.template.json",
            """{"path":"ui/card","params":[],"root":{"name":"Card","file":"card","line":1,"scopes":[],"components":[],"children":[]}}"""
        );
        File("manifest.json", """{"version":"1"}""");
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_player, recursive: true);
    }

    private string CacheFile => Path.Combine(_player, AssetFiles.CacheFileName);

    /// <summary>
    /// This helper hides System.IO.File inside the class, which is why file calls elsewhere are
    /// written with the full name. Writing a name that exists replaces its text, and the tests of
    /// outdated caches rely on that.
    /// </summary>
    private void File(string name, string text)
    {
        var path = Path.Combine(_content, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
    }

    /// <summary>
    /// Waits for CacheWritten because the cache may still be being written when AssetFiles.Read
    /// returns. Without the wait, a check of the file or the next launch could run ahead of the
    /// write, and Dispose could delete the folder under it.
    /// </summary>
    private AssetFiles Read()
    {
        var files = AssetFiles.Read(_content, _player);
        files.CacheWritten.Wait();
        return files;
    }

    private static AssetStore Store(AssetFiles files)
    {
        var store = new AssetStore();
        store.Add(files);
        return store;
    }

    // Every table the cache holds, as the store has it, in a form two stores can be compared by.
    private static string Tables(AssetStore store)
    {
        // The lookups here use the null-forgiving operator, so an asset missing from a store
        // throws instead of comparing equal to one missing from the other store.
        var sprites = string.Join(
            "; ",
            store
                .Atlas("ui")!
                .Sprites.Select(s =>
                    $"{s.Path} {TexturePages.Shared.NameOf(s.Page)} {s.Source} {s.Border} {s.Pivot} {s.PixelsPerUnit}"
                )
        );
        var font = store.Font("body")!.Data;
        var glyphs = string.Join(
            "; ",
            font.Glyphs.Select(g => $"{g.Code} {g.X},{g.Y} {g.Width}x{g.Height} {g.BearingX},{g.BearingY} {g.Advance}")
        );
        var kerning = string.Join("; ", font.Kerning.Select(k => $"{k.First},{k.Second} {k.Amount}"));
        var material = store.Material("ui/title")!;
        var clip = store.Clip("ui/pop")!;
        var tracks = string.Join(
            "; ",
            clip.Tracks.Select(t => $"{t.Path} {t.Property} {string.Join(" ", t.Curve.Keys)}")
        );
        var events = string.Join("; ", clip.Events.Select(e => $"{e.Time} {e.Name} {e.Argument}"));
        // Each kind of table gets its own line, so a failed comparison points at the kind that
        // differs. Of the template only the name of the instantiated root is compared.
        return string.Join(
            "\n",
            sprites,
            $"{font.Name} {font.Page} {font.PageWidth}x{font.PageHeight} {font.Size} {font.LineHeight} {font.Ascent} {font.Descent}",
            glyphs,
            kerning,
            $"{material.Name} {material.Shader.Name} {material.GetFloat(Material.PropertyToId("_OutlineWidth"))} {material.GetColor(Material.PropertyToId("_FaceColor"))}",
            $"{store.Sound("sounds/tap")!.Length}",
            $"{clip.Name} {clip.Length} {clip.Loop} {tracks} | {events}",
            store.RequireTemplate("ui/card").Instantiate().Name
        );
    }

    [Fact]
    public void A_launch_after_the_first_reads_the_tables_the_first_parsed()
    {
        var cold = Read();
        Assert.Equal(AssetFiles.Missing, cold.CacheRefused);
        Assert.True(System.IO.File.Exists(CacheFile));

        var warm = Read();

        Assert.Null(warm.CacheRefused);
        Assert.Equal(Tables(Store(cold)), Tables(Store(warm)));
        // The third read is given no player folder. Comparing with it guards against the first two
        // launches agreeing on the same wrong tables.
        Assert.Equal(Tables(Store(AssetFiles.Read(_content))), Tables(Store(warm)));
    }

    /// <summary>
    /// Pairs a fault with the start of the reason expected for it. A fault needs its own case in
    /// the switch below; without one the cache stays intact and the check of the reason fails.
    /// </summary>
    public static TheoryData<string, string> Refused =>
        new()
        {
            { "damaged", "it is damaged" },
            { "cut short", "it is damaged" },
            { "foreign", "it is not an asset table file" },
            { "another format", "it is of another format" },
            { "stale", "it was made from other content" },
            { "another file", "it was made from other content" },
        };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_cache_that_cannot_be_trusted_is_refused_with_its_reason_and_made_again(string fault, string reason)
    {
        // This launch only makes a good cache for the fault to spoil.
        Read();
        var data = System.IO.File.ReadAllBytes(CacheFile);
        switch (fault)
        {
            case "damaged":
                // Flips one bit near the end and keeps the length, so the damage can be told only
                // from the content, not from the size.
                data[^7] ^= 0x40;
                System.IO.File.WriteAllBytes(CacheFile, data);
                break;
            case "cut short":
                System.IO.File.WriteAllBytes(CacheFile, data[..(data.Length / 2)]);
                break;
            case "foreign":
                System.IO.File.WriteAllText(CacheFile, "{\"name\":\"not a cache\"}");
                break;
            case "another format":
                // The changed byte must be reported as another format and not as damage, although
                // the content no longer matches what was written. The increment wraps at 255, so
                // the byte differs whatever it held.
                data[4]++;
                System.IO.File.WriteAllBytes(CacheFile, data);
                break;
            case "stale":
                File("sounds/tap.sound.json", """{"name":"sounds/tap","length":0.75}""");
                break;
            case "another file":
                // The files the cache was made from are unchanged here; the addition of one must
                // be enough to outdate it.
                File("sounds/chime.sound.json", """{"name":"sounds/chime","length":2}""");
                break;
        }

        var read = Read();

        // Only the start is compared, so a reason may go on with details. A null, meaning the
        // cache was accepted, fails too.
        Assert.StartsWith(reason, read.CacheRefused);
        var store = Store(read);
        // For "stale" a length of 0.1 would mean that the old tables were used despite the
        // refusal. The other faults leave this sound as the constructor wrote it.
        Assert.Equal(fault == "stale" ? 0.75f : 0.1f, store.Sound("sounds/tap")!.Length);
        Assert.Equal(fault == "another file" ? 2f : null, store.Sound("sounds/chime")?.Length);
        // The refused launch must have written a new cache, which this one accepts and which gives
        // the same tables.
        var again = Read();
        Assert.Null(again.CacheRefused);
        Assert.Equal(Tables(store), Tables(Store(again)));
    }

    [Fact]
    public void A_refused_cache_is_told_in_the_log_as_a_warning_and_a_first_or_outdated_one_as_a_note()
    {
        var lines = new List<(LogLevel, string)>();
        void Listen(LogLevel level, string message, Exception? _) => lines.Add((level, message));
        EngineLog.Logged += Listen;
        // Logged is static, so a listener left behind by a failed assertion or exception would go
        // on hearing other tests.
        try
        {
            Store(Read());
            File("sounds/tap.sound.json", """{"name":"sounds/tap","length":0.75}""");
            Store(Read());
            System.IO.File.WriteAllBytes(CacheFile, [1, 2, 3]);
            Store(Read());
            // The cache was made again by the launch before, so this one adds no line.
            // Assert.Collection also checks the count, and a fourth message would fail it.
            Store(Read());
        }
        finally
        {
            EngineLog.Logged -= Listen;
        }

        Assert.Collection(
            lines,
            l => Assert.Equal((LogLevel.Info, true), (l.Item1, l.Item2.Contains(AssetFiles.Missing))),
            l => Assert.Equal((LogLevel.Info, true), (l.Item1, l.Item2.Contains("other content"))),
            l => Assert.Equal((LogLevel.Warning, true), (l.Item1, l.Item2.Contains("not an asset table file")))
        );
    }

    [Fact]
    public void A_file_that_fails_to_parse_raises_its_error_and_leaves_no_cache()
    {
        // The text is valid JSON but holds no sound. Read itself returns normally, and the error
        // comes out when the store adds the files.
        File("sounds/tap.sound.json", "null");

        var read = Read();

        Assert.Throws<InvalidDataException>(() => Store(read));
        Assert.False(System.IO.File.Exists(CacheFile));
    }

    [Fact]
    public void Making_the_cache_removes_the_temporaries_of_launches_closed_while_they_wrote_and_no_fresh_one()
    {
        var abandoned = CacheFile + ".4001.new";
        var writing = CacheFile + ".4002.new";
        System.IO.File.WriteAllText(abandoned, "half");
        // Age alone tells the two temporaries apart: this one is an hour old and is removed, while
        // the one just written may belong to a launch still at work and stays.
        System.IO.File.SetLastWriteTimeUtc(abandoned, DateTime.UtcNow.AddHours(-1));
        System.IO.File.WriteAllText(writing, "half");

        Read();

        // Ordinal order puts the cache file first, because its path is a prefix of the
        // temporary's.
        Assert.Equal([CacheFile, writing], Directory.GetFiles(_player).Order(StringComparer.Ordinal));
    }
}
