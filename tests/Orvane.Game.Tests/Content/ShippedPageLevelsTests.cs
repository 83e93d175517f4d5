using Orvane.Engine;
using Orvane.Engine.Desktop;

namespace Orvane.Game.Tests.Content;

public sealed class ShippedPageLevelsTests
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");

    // What the player sees of a page drawn coarse comes from the levels shipped beside it: over every page the content
    // holds, they must be the levels the renderer makes from the page's picture, to the byte.
    [Fact]
    public unsafe void Every_page_ships_the_very_levels_the_renderer_makes_from_its_picture()
    {
        var pictures = new[] { "atlases", "fonts" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(Shipped, folder), "*.png"))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(pictures.Count > 20, $"only {pictures.Count} pages in the shipped content");
        var alone = Directory.CreateTempSubdirectory("page-alone-").FullName;
        try
        {
            var differing = new System.Collections.Concurrent.ConcurrentBag<string>();
            Parallel.ForEach(pictures, picture =>
            {
                var name = Path.GetRelativePath(Shipped, picture);
                var levels = PageLevels.Open(picture);
                Assert.NotNull(levels);
                var (w, h) = TextureLevels.SizeAt(levels.Width, levels.Height, 1);
                var shipped = new byte[TextureLevels.ChainBytes(w, h)];
                levels.ReadChain(1, shipped);
                // The picture alone, with no levels beside it, is decoded and halved by the renderer itself.
                var copy = Path.Combine(alone, Path.GetFileName(picture));
                File.Copy(picture, copy);
                var made = DesktopRenderer.DecodeFile(copy, name, 0, 1);
                try
                {
                    Assert.Equal(
                        (levels.Width, levels.Height, w, h),
                        (made.Width, made.Height, made.Image.Width, made.Image.Height)
                    );
                    if (!new ReadOnlySpan<byte>(made.Image.Data, shipped.Length).SequenceEqual(shipped))
                        differing.Add(name);
                }
                finally
                {
                    made.Free();
                }
            });
            Assert.Empty(differing);
        }
        finally
        {
            Directory.Delete(alone, recursive: true);
        }
    }
}
