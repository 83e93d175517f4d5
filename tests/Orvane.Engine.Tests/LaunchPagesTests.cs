using System.Collections.Concurrent;
using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

public sealed class LaunchPagesTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("launch-pages-").FullName;
    private readonly ConcurrentBag<string> _decoded = [];
    private readonly ConcurrentBag<string> _freed = [];

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private LaunchPages<string> Start(params string[] listed)
    {
        File.WriteAllLines(Path.Combine(_content, LaunchPages<string>.ListFile), listed);
        return LaunchPages<string>.Start(_content, Decode, _freed.Add);
    }

    private string Decode(string name)
    {
        _decoded.Add(name);
        return name == "atlases/broken.png" ? throw new InvalidDataException("broken") : "pixels of " + name;
    }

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

    [Fact]
    public void Without_a_list_nothing_is_decoded()
    {
        using var pages = LaunchPages<string>.Start(_content, Decode, _freed.Add);

        Assert.False(pages.TryTake("atlases/a_0.png", out _));
        Assert.Empty(_decoded);
    }
}
