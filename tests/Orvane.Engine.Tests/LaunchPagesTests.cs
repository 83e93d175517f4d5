using System.Collections.Concurrent;
using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

public sealed class LaunchPagesTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("launch-pages-").FullName;
    private readonly string _player = Directory.CreateTempSubdirectory("launch-record-").FullName;
    private readonly ConcurrentBag<string> _decoded = [];
    private readonly ConcurrentBag<string> _freed = [];

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        Directory.Delete(_player, recursive: true);
    }

    private LaunchPages<string> Start(params string[] listed)
    {
        File.WriteAllLines(Path.Combine(_content, LaunchPages<string>.ListFile), listed);
        return LaunchPages<string>.Start(_content, Decode, _freed.Add, _player);
    }

    private string Decode(string name, int? level)
    {
        _decoded.Add(level is { } at ? $"{name} from {at}" : name);
        return name == "atlases/broken.png" ? throw new InvalidDataException("broken") : "pixels of " + name;
    }

    private string Record => Path.Combine(_player, LaunchPages<string>.RecordFile);

    [Fact]
    public void Listed_pages_are_decoded_ahead_and_each_is_taken_once()
    {
        using var pages = Start("atlases/a_0.png", "", "atlases/b_0.png", "atlases/a_0.png");

        Assert.True(pages.TryTake("atlases/b_0.png", out var b));
        Assert.Equal("pixels of atlases/b_0.png", b);
        Assert.False(pages.TryTake("atlases/b_0.png", out _));
        Assert.False(pages.TryTake("atlases/unlisted.png", out _));
        Assert.True(pages.TryTake("atlases/a_0.png", out _));
        Assert.Equal(["atlases/a_0.png", "atlases/b_0.png"], _decoded.Order());
    }

    [Fact]
    public void A_failed_decode_is_left_to_the_caller_and_what_nothing_took_is_freed()
    {
        var pages = Start("atlases/broken.png", "atlases/kept.png", "atlases/unused.png");

        Assert.False(pages.TryTake("atlases/broken.png", out _));
        Assert.True(pages.TryTake("atlases/kept.png", out _));
        pages.Dispose();

        Assert.True(SpinWait.SpinUntil(() => _freed.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(["pixels of atlases/unused.png"], _freed);
        Assert.Equal(0, pages.Pending);
    }

    // A page claimed before its decode is done belongs to the claimer: nothing takes it again, and the launch's end
    // does not free it under the claimer's hands.
    [Fact]
    public void A_claimed_page_is_the_claimers_and_its_failure_is_left_to_it()
    {
        var pages = Start("atlases/a_0.png", "atlases/broken.png", "atlases/unused.png");

        Assert.True(pages.TryPeek("atlases/a_0.png", out var peeked));
        Assert.True(pages.TryClaim("atlases/a_0.png", out var a));
        Assert.Same(peeked, a);
        Assert.False(pages.TryPeek("atlases/a_0.png", out _));
        Assert.False(pages.TryTake("atlases/a_0.png", out _));
        Assert.False(pages.TryClaim("atlases/a_0.png", out _));
        Assert.True(pages.TryClaim("atlases/broken.png", out var broken));
        pages.Dispose();

        Assert.True(LaunchPages<string>.Finished(a, out var pixels));
        Assert.Equal("pixels of atlases/a_0.png", pixels);
        Assert.False(LaunchPages<string>.Finished(broken, out _));
        Assert.True(SpinWait.SpinUntil(() => _freed.Count == 1, TimeSpan.FromSeconds(10)));
        Assert.Equal(["pixels of atlases/unused.png"], _freed);
    }

    [Fact]
    public void Without_a_list_nothing_is_decoded()
    {
        using var pages = LaunchPages<string>.Start(_content, Decode, _freed.Add, _player);

        Assert.False(pages.TryTake("atlases/a_0.png", out _));
        Assert.Empty(_decoded);
    }

    // A launch records the listed pages it drew, in the order first drawn, each at the finest level it was drawn at
    // (a page first seen small grows to its size in the frames after); the next decodes only those, at those levels,
    // and leaves the record alone when it drew the same.
    [Fact]
    public void The_next_launch_decodes_only_the_pages_the_last_one_drew_from_their_levels()
    {
        string[] listed = ["atlases/a_0.png", "atlases/b_0.png", "atlases/c_0.png"];
        using (var first = Start(listed))
        {
            Assert.False(first.FromRecord);
            first.Drawn("atlases/c_0.png", 2);
            first.Drawn("atlases/unlisted.png", 1);
            first.Drawn("atlases/a_0.png", 0);
            first.Drawn("atlases/c_0.png", 1);
            first.Drawn("atlases/a_0.png", 2);
        }
        Assert.Equal(["1 atlases/c_0.png", "0 atlases/a_0.png"], File.ReadAllLines(Record));
        Assert.True(SpinWait.SpinUntil(() => _freed.Count == 3, TimeSpan.FromSeconds(10)));
        _decoded.Clear();

        var written = File.GetLastWriteTimeUtc(Record);
        using (var next = Start(listed))
        {
            Assert.True(next.FromRecord);
            Assert.Equal(["atlases/c_0.png", "atlases/a_0.png"], next.Order);
            Assert.True(next.TryTake("atlases/c_0.png", out _));
            Assert.False(next.TryTake("atlases/b_0.png", out _));
            Assert.True(next.TryTake("atlases/a_0.png", out _));
            next.Drawn("atlases/c_0.png", 1);
            next.Drawn("atlases/a_0.png", 0);
            File.SetLastWriteTimeUtc(Record, written.AddHours(-1));
        }
        Assert.Equal(["atlases/a_0.png from 0", "atlases/c_0.png from 1"], _decoded.Order());
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Record));
    }

    // A page loaded only for a screen made ready unseen is recorded after the drawn ones, unless the launch drew it as
    // well; the next launch decodes it only once its first frame is up, or at once where something claims it sooner,
    // and one never started as the launch closes is given up rather than decoded for nothing.
    [Fact]
    public void Pages_asked_ahead_are_recorded_apart_and_decoded_after_the_first_frame()
    {
        string[] listed = ["atlases/a_0.png", "atlases/b_0.png", "atlases/c_0.png", "atlases/d_0.png"];
        using (var first = Start(listed))
        {
            first.Drawn("atlases/a_0.png", 1);
            first.Asked("atlases/b_0.png");
            first.Asked("atlases/c_0.png", 2);
            first.Asked("atlases/d_0.png", 1);
            first.Drawn("atlases/d_0.png", 2);
            first.Asked("atlases/unlisted.png", 1);
        }
        Assert.Equal(
            ["1 atlases/a_0.png", "2 atlases/d_0.png", "ahead 0 atlases/b_0.png", "ahead 2 atlases/c_0.png"],
            File.ReadAllLines(Record)
        );
        Assert.True(SpinWait.SpinUntil(() => _freed.Count == 4, TimeSpan.FromSeconds(10)));
        _decoded.Clear();

        using (var next = Start(listed))
        {
            Assert.Equal(["atlases/a_0.png", "atlases/d_0.png", "atlases/b_0.png", "atlases/c_0.png"], next.Order);
            Assert.True(next.TryTake("atlases/a_0.png", out _));
            Assert.True(next.TryTake("atlases/d_0.png", out _));
            Assert.True(next.TryPeek("atlases/b_0.png", out var b));
            Assert.False(SpinWait.SpinUntil(() => b.IsCompleted, TimeSpan.FromMilliseconds(50)));
            next.Asked("atlases/b_0.png");
            next.Asked("atlases/c_0.png");
            next.Drawn("atlases/a_0.png", 1);
            next.Drawn("atlases/d_0.png", 2);
            next.StartLater();
            Assert.True(next.TryTake("atlases/b_0.png", out var pixels));
            Assert.Equal("pixels of atlases/b_0.png", pixels);
        }
        Assert.True(SpinWait.SpinUntil(() => _decoded.Count == 4, TimeSpan.FromSeconds(10)));
        Assert.Equal(
            ["atlases/a_0.png from 1", "atlases/b_0.png from 0", "atlases/c_0.png from 2", "atlases/d_0.png from 2"],
            _decoded.Order()
        );
        _decoded.Clear();
        _freed.Clear();

        using (var claimedSooner = Start(listed))
            Assert.True(claimedSooner.TryTake("atlases/c_0.png", out _));
        Assert.Contains("atlases/c_0.png from 2", _decoded);

        var closing = Start(listed);
        Assert.True(closing.TryPeek("atlases/b_0.png", out var never));
        closing.Dispose();
        Assert.True(SpinWait.SpinUntil(() => never.IsCanceled, TimeSpan.FromSeconds(10)));
        Assert.False(LaunchPages<string>.Finished(never, out _));
    }

    // The first frames wait for the last of the recorded pages, so the slowest decodes start first: by the size of the
    // picture, a quarter of it for each level coarser; a page without a picture to look at goes last. Without a
    // record the list's order holds.
    [Fact]
    public void A_recorded_launch_decodes_its_slowest_pages_first()
    {
        string[] listed = ["atlases/a_0.png", "atlases/b_0.png", "atlases/c_0.png", "atlases/d_0.png"];
        Directory.CreateDirectory(Path.Combine(_content, "atlases"));
        foreach (var (name, bytes) in new[] { ("a", 1000), ("b", 3000), ("c", 9000) })
            File.WriteAllBytes(Path.Combine(_content, "atlases", name + "_0.png"), new byte[bytes]);
        using (var whole = Start(listed))
            Assert.Equal(listed, whole.Order);
        File.WriteAllLines(
            Record,
            ["1 atlases/d_0.png", "0 atlases/a_0.png", "0 atlases/b_0.png", "2 atlases/c_0.png"]
        );

        using var recorded = Start(listed);

        Assert.Equal(["atlases/b_0.png", "atlases/a_0.png", "atlases/c_0.png", "atlases/d_0.png"], recorded.Order);
    }

    [Fact]
    public void A_record_of_pages_no_longer_listed_leaves_every_listed_page_decoded_whole()
    {
        File.WriteAllLines(Record, ["1 atlases/old_0.png", "2 atlases/old_1.png"]);
        using (var pages = Start("atlases/a_0.png", "atlases/b_0.png"))
        {
            Assert.True(pages.TryTake("atlases/a_0.png", out _));
            Assert.True(pages.TryTake("atlases/b_0.png", out _));
            pages.Drawn("atlases/b_0.png", 2);
        }
        Assert.Equal(["atlases/a_0.png", "atlases/b_0.png"], _decoded.Order());
        Assert.Equal(["2 atlases/b_0.png"], File.ReadAllLines(Record));
    }

    // The record is outside input: one cut short, damaged, naming a page twice (which would decode it twice and leak
    // the first) or too large is refused with its file named, every listed page is decoded whole, each once, and the
    // launch's own record replaces it.
    [Theory]
    [InlineData("2 atlases/a_0.png\nnot a level")]
    [InlineData("9 atlases/a_0.png")]
    [InlineData("2 atlases/a_0.png\n1 atlases/a_0.png")]
    [InlineData("2 atlases/a_0.png\nahead 1 atlases/a_0.png")]
    [InlineData("2 atlases/a_0.png\nahead atlases/b_0.png")]
    [InlineData("large")]
    public void A_record_that_does_not_read_is_refused_and_every_listed_page_decoded_whole(string record)
    {
        if (record == "large")
            record = string.Concat(Enumerable.Range(0, 4000).Select(i => $"1 atlases/elsewhere_{i}.png\n"));
        File.WriteAllText(Record, record);
        var warnings = new ConcurrentBag<string>();
        void Heard(LogLevel level, string message, Exception? _)
        {
            if (message.Contains(Record, StringComparison.Ordinal))
                warnings.Add(message);
        }
        EngineLog.Logged += Heard;
        try
        {
            using (var pages = Start("atlases/a_0.png", "atlases/b_0.png"))
            {
                Assert.False(pages.FromRecord);
                Assert.True(pages.TryTake("atlases/a_0.png", out _));
                Assert.True(pages.TryTake("atlases/b_0.png", out _));
                pages.Drawn("atlases/a_0.png", 1);
            }
            Assert.Equal(["atlases/a_0.png", "atlases/b_0.png"], _decoded.Order());
            Assert.Contains("refused", Assert.Single(warnings));
            Assert.Equal(["1 atlases/a_0.png"], File.ReadAllLines(Record));
        }
        finally
        {
            EngineLog.Logged -= Heard;
        }
    }
}
