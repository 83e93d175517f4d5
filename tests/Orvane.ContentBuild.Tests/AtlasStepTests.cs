/*
 * Runs AtlasStep on drawings written to a ContentFixture and checks what comes out: sprite names
 * and errors from the returned context, sizes and borders from the atlas JSON, and the dimensions
 * of the page image. The tests share no state; each writes its own content, and ReadAtlas can open
 * a description only after the step has run.
 */
using System.Numerics;
using Orvane.ContentBuild.Art;
using Orvane.Engine;

namespace Orvane.ContentBuild.Tests;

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
        // Pixel sizes and borders are twice the drawing's values, so 48 becomes 96 and a border of
        // 12 becomes 24; the pivot is a fraction and is not scaled.
        Assert.Equal((128, 96), (panel.Width, panel.Height));
        Assert.Equal([20f, 16f, 24f, 12f], panel.Border);
        Assert.Equal((0.5f, 0f), (panel.PivotX, panel.PivotY));
        Assert.Equal(data.Pages.Select(p => p.File), icons.Pages.Select(p => p.File));
        var coin = new Atlas(icons).Find("coin")!;
        Assert.Equal(new Vector2(40, 40), coin.PixelSize);
        Assert.False(coin.HasBorder);
        Assert.Equal(new Vector2(20, 20), coin.WorldSize * Camera.DefaultPixelsPerUnit);
        Assert.All(data.Pages, page => Assert.True(File.Exists(content.OutputFile(page.File))));
        // The page is cut to its sprites and padding, and the image is the size its description gives.
        var page = Assert.Single(data.Pages);
        Assert.True(page.Width < AtlasStep.PageSize && page.Height < AtlasStep.PageSize);
        // The panel and the 40-pixel coin stand side by side, so the page is at least 168 wide and
        // at least as high as the panel.
        Assert.True(page.Width >= 128 + 40 && page.Height >= 96);
        using var image = SkiaSharp.SKBitmap.Decode(content.OutputFile(page.File));
        Assert.Equal((page.Width, page.Height), (image.Width, image.Height));
    }

    /// <summary>
    /// The expected line is that of the faulty entry, counted from 1: pannel is on the third line
    /// of its text. Borders must fit the drawing, and 40 + 40 = 80 is more than the panel's 64.
    /// </summary>
    [Theory]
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
        // The unclosed rect tag makes this file unreadable as XML; its error must not stop
        // good.svg from being packed.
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
        // The name may contain folders: common/icons is read from atlases/common/icons.atlas.json.
        using var file = File.OpenRead(content.OutputFile($"atlases/{name}.atlas.json"));
        return AtlasData.Read(file);
    }
}
