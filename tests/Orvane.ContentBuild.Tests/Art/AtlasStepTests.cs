/*
 * Runs AtlasStep over small drawings and checks the sprites, pages and errors it produces. Each
 * test writes its content to a ContentFixture, runs the step, then reads the returned context for
 * sprite names or logged errors; the layout tests also read the atlas JSON through ReadAtlas and
 * decode the page image to look at single pixels. Positions and sizes in the JSON are page pixels,
 * two for each unit of the drawing, so a 20 by 20 drawing covers 40 by 40.
 */
using System.Numerics;
using Orvane.ContentBuild.Art;
using Orvane.Engine;

namespace Orvane.ContentBuild.Tests.Art;

public sealed class AtlasStepTests
{
    [Fact]
    public void Drawings_are_packed_at_twice_their_size_with_borders_in_pixels()
    {
        using var content = new ContentFixture()
            .Write("art/common/panel.svg", ContentFixture.Box(64, 48))
            .Write("art/common/icons/coin.svg", ContentFixture.Box(20, 20))
            .Write("art/common/sprites.yaml", "sprites:\n  panel: { border: [10, 8, 12, 6], pivot: [0.5, 0] }\n");

        var context = content.Run(new AtlasStep());

        Assert.Empty(context.Log.Errors);
        Assert.Equal(["common/icons/coin", "common/panel"], context.Sprites);
        var data = ReadAtlas(content, "common");
        var icons = ReadAtlas(content, "common/icons");
        var panel = data.Sprites.Single(s => s.Name == "panel");
        // 64 by 48 doubles to 128 by 96, and the border doubles with it, 10 to 20 and 8 to 16; the
        // pivot is a fraction of the sprite and stays as written.
        Assert.Equal((128, 96), (panel.Width, panel.Height));
        Assert.Equal([20f, 16f, 24f, 12f], panel.Border);
        Assert.Equal((0.5f, 0f), (panel.PivotX, panel.PivotY));
        // The icons folder has an atlas description of its own but shares its pages with the
        // parent folder.
        Assert.Equal(data.Pages.Select(p => p.File), icons.Pages.Select(p => p.File));
        var coin = new Atlas(icons).Find("coin")!;
        Assert.Equal(new Vector2(40, 40), coin.PixelSize);
        Assert.False(coin.HasBorder);
        // World size follows the drawing, not the doubled pixels: the 40-pixel coin still measures
        // 20 at the camera's default scale.
        Assert.Equal(new Vector2(20, 20), coin.WorldSize * Camera.DefaultPixelsPerUnit);
        Assert.All(data.Pages, page => Assert.True(File.Exists(content.OutputFile(page.File))));
        // The page is cut to its sprites and padding, and the image is the size its description gives.
        var page = Assert.Single(data.Pages);
        Assert.True(page.Width < AtlasStep.PageSize && page.Height < AtlasStep.PageSize);
        Assert.True(page.Width >= 128 + 40 && page.Height >= 96);
        using var image = SkiaSharp.SKBitmap.Decode(content.OutputFile(page.File));
        Assert.Equal((page.Width, page.Height), (image.Width, image.Height));
        // Beside it, its coarser levels, made from it and checked against it.
        var levels = PageLevels.Open(content.OutputFile(page.File));
        Assert.NotNull(levels);
        Assert.Equal((page.Width, page.Height), (levels.Width, levels.Height));
        // A painted edge is repeated into the padding, so a sample at the edge never meets the clear page; further
        // out the padding stays clear.
        var row = panel.Y + 10;
        Assert.NotEqual(0, image.GetPixel(panel.X, row).Alpha);
        Assert.Equal(image.GetPixel(panel.X, row), image.GetPixel(panel.X - 1, row));
        // X + Width is the first column outside the sprite, so + 1 looks at the second: the edge
        // is repeated at least twice. On the left, three columns out must already be clear.
        Assert.Equal(image.GetPixel(panel.X + panel.Width - 1, row), image.GetPixel(panel.X + panel.Width + 1, row));
        Assert.Equal(
            image.GetPixel(panel.X + 10, panel.Y + panel.Height - 1),
            image.GetPixel(panel.X + 10, panel.Y + panel.Height)
        );
        Assert.Equal(0, image.GetPixel(panel.X - 3, row).Alpha);
    }

    [Fact]
    public void Painted_edges_of_neighbours_stay_far_enough_apart_for_a_quarter_size_drawing()
    {
        using var content = new ContentFixture()
            .Write("art/common/left.svg", ContentFixture.Box(40, 40))
            .Write("art/common/right.svg", ContentFixture.Box(40, 40));

        content.Run(new AtlasStep());

        var data = ReadAtlas(content, "common");
        var (left, right) = (data.Sprites.Single(s => s.Name == "left"), data.Sprites.Single(s => s.Name == "right"));
        // The count below runs along one pixel row, so it needs the two sprites side by side on
        // the same shelf. Which one comes first does not matter, hence the swap.
        Assert.Equal(left.Y, right.Y);
        if (right.X < left.X)
            (left, right) = (right, left);
        using var image = SkiaSharp.SKBitmap.Decode(content.OutputFile(data.Pages[0].File));
        // The page's mipmaps halve the padding at every level: at a quarter of its size a sprite's edge is sampled
        // from a block of four columns beside it, which must hold its own repeated edge and clear page only.
        var row = left.Y + 20;
        // Counts the fully transparent columns from the end of the left sprite to the start of the
        // right one. With two repeated columns on each side, for example, a gap of 8 would leave
        // exactly 4.
        var clear = Enumerable
            .Range(left.X + left.Width, right.X - left.X - left.Width)
            .Count(x => image.GetPixel(x, row).Alpha == 0);
        Assert.True(clear >= 4, $"only {clear} clear columns between two painted edges");
    }

    [Fact]
    public void Page_sets_pack_their_sprites_on_pages_of_their_own()
    {
        // The town's picture names a set for its folder, the panel one of its own, and the coin goes back to the
        // atlas's own pages although its folder names a set.
        using var content = new ContentFixture()
            .Write("art/story/bubble.svg", ContentFixture.Box(30, 20))
            .Write("art/story/panel.svg", ContentFixture.Box(40, 40))
            .Write("art/story/sprites.yaml", "sprites:\n  panel: { border: 8, page: stretched }\n")
            .Write("art/story/town/land.svg", ContentFixture.Box(300, 200))
            .Write("art/story/town/coin.svg", ContentFixture.Box(10, 10))
            .Write("art/story/town/sprites.yaml", "page: town\nsprites:\n  coin: { page: \"\" }\n");

        var context = content.Run(new AtlasStep());

        Assert.Empty(context.Log.Errors);
        var story = ReadAtlas(content, "story");
        var town = ReadAtlas(content, "story/town");
        // There is one page for the atlas's default set and one for each named set, numbered from
        // 0. Both descriptions list all three, so a sprite's Page indexes the same list in either.
        Assert.Equal(
            ["atlases/story_0.png", "atlases/story_stretched_0.png", "atlases/story_town_0.png"],
            story.Pages.Select(p => p.File)
        );
        Assert.Equal(story.Pages.Select(p => p.File), town.Pages.Select(p => p.File));
        string PageOf(AtlasData atlas, string sprite) =>
            atlas.Pages[atlas.Sprites.Single(s => s.Name == sprite).Page].File;
        Assert.Equal("atlases/story_0.png", PageOf(story, "bubble"));
        Assert.Equal("atlases/story_0.png", PageOf(town, "coin"));
        Assert.Equal("atlases/story_stretched_0.png", PageOf(story, "panel"));
        Assert.Equal("atlases/story_town_0.png", PageOf(town, "land"));
        // Each page is cut to its own sprites: the big picture neither widens the small pages nor is drawn on them.
        var own = story.Pages[0];
        // The bubble takes 60 by 40 pixels and the coin 20 by 20, well under 150; the 600 by 400
        // land picture would push both sides past it.
        Assert.True(own.Width < 150 && own.Height < 150, $"{own.Width}x{own.Height}");
        using var image = SkiaSharp.SKBitmap.Decode(content.OutputFile(own.File));
        Assert.Equal((own.Width, own.Height), (image.Width, image.Height));
        var coin = town.Sprites.Single(s => s.Name == "coin");
        var bubble = story.Sprites.Single(s => s.Name == "bubble");
        Assert.NotEqual(0, image.GetPixel(coin.X + 10, coin.Y + 10).Alpha);
        Assert.NotEqual(0, image.GetPixel(bubble.X + 30, bubble.Y + 20).Alpha);
        Assert.Equal(0, image.GetPixel(own.Width - 1, own.Height - 1).Alpha);
    }

    [Fact]
    public void A_page_set_named_like_another_atlas_is_refused()
    {
        // The set busts of atlas story and the atlas story_busts would both use the page name
        // story_busts_0.png, so the step reports an error rather than let two pages claim one
        // file.
        using var content = new ContentFixture()
            .Write("art/story/busts/kai.svg", ContentFixture.Box(20, 20))
            .Write("art/story/busts/sprites.yaml", "page: busts\n")
            .Write("art/story_busts/pip.svg", ContentFixture.Box(20, 20));

        var error = Assert.Single(content.Run(new AtlasStep()).Log.Errors);

        Assert.Contains("story_busts_0.png", error.Message);
    }

    /// <summary>
    /// Each row gives the settings text, the line of the fault and part of the message. In the
    /// border row 40 + 40 = 80 is more than the 64 by 48 panel can hold. A scale field is accepted,
    /// so only the second line of its row fails.
    /// </summary>
    [Theory]
    [InlineData("page: Town\n", 1, "lower-case letters, digits and '_'")]
    [InlineData("sprites:\n  panel: { page: [a] }\n", 2, "lower-case letters, digits and '_'")]
    [InlineData("sprites:\n  panel: { border: 4 }\n  pannel: { border: 4 }\n", 3, "no drawing 'pannel.svg'")]
    [InlineData("sprites:\n  panel: { boder: 4 }\n", 2, "unknown field 'boder'")]
    [InlineData("scale: 2\nsprite: {}\n", 2, "unknown field 'sprite'")]
    [InlineData("sprites:\n  panel: { border: [40, 0, 40, 0] }\n", 2, "border of 'common/panel' is wider")]
    [InlineData("sprites:\n  panel: { border: [1, 2] }\n", 2, "list of 4 numbers")]
    public void Faulty_sprite_settings_fail_with_file_and_line(string settings, int line, string message)
    {
        using var content = new ContentFixture()
            .Write("art/common/panel.svg", ContentFixture.Box(64, 48))
            .Write("art/common/sprites.yaml", settings);

        var error = Assert.Single(content.Run(new AtlasStep()).Log.Errors);

        Assert.EndsWith(Path.Combine("common", "sprites.yaml"), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_broken_drawing_is_reported_and_the_others_still_built()
    {
        // The rect tag in bad.svg is never closed, so the file is not well-formed XML. The step
        // logs it and goes on, leaving only the good drawing in the sprite list.
        using var content = new ContentFixture()
            .Write("art/common/good.svg", ContentFixture.Box(16, 16))
            .Write("art/common/bad.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\">\n<rect fill=\"@cream\"\n</svg>");

        var context = content.Run(new AtlasStep());

        var error = Assert.Single(context.Log.Errors);
        Assert.EndsWith("bad.svg", error.File);
        Assert.Equal(["common/good"], context.Sprites);
    }

    private static AtlasData ReadAtlas(ContentFixture content, string name)
    {
        // Folders in the atlas name stay folders in the path, as in
        // atlases/common/icons.atlas.json, while page image names join them with '_'.
        using var file = File.OpenRead(content.OutputFile($"atlases/{name}.atlas.json"));
        return AtlasData.Read(file);
    }
}
