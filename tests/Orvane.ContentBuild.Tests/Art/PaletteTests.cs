/*
 * Checks that palette names in SVG drawings are replaced by their hex colours and that paint
 * outside the palette is refused. Load reads the fixture palette from a temporary file, Svg wraps
 * attributes in a small drawing, and Apply either returns the rewritten text or throws a
 * ContentException carrying file, line and hint.
 */
using Orvane.ContentBuild.Art;
using Orvane.ContentBuild.Diagnostics;

namespace Orvane.ContentBuild.Tests.Art;

public sealed class PaletteTests
{
    private static Palette Load()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, ContentFixture.Palette);
        try
        {
            return Palette.Load(path, "palette.yaml");
        }
        finally
        {
            // Apply works from the loaded palette, so the file can go before it is called; finally
            // removes it even when loading throws.
            File.Delete(path);
        }
    }

    private static string Svg(string attributes) =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\">\n  <g>\n    <rect {attributes}/>\n  </g>\n</svg>";

    [Fact]
    public void Names_become_their_colours()
    {
        var svg = Load().Apply(Svg("fill=\"@cream\" stroke=\"@ink\" fill-opacity=\"0.5\""), "a.svg");

        Assert.Contains("fill=\"#fff3dc\"", svg);
        Assert.Contains("stroke=\"#4a2c22\"", svg);
    }

    /// <summary>
    /// Passing means only that Apply does not throw. The # in url(#shine) starts a reference, not a
    /// hex colour.
    /// </summary>
    [Theory]
    [InlineData("fill=\"none\" stroke=\"url(#shine)\"")]
    [InlineData("style=\"fill:@cream;stroke:@ink\"")]
    public void Paint_without_colours_of_its_own_is_accepted(string attributes) =>
        Load().Apply(Svg(attributes), "a.svg");

    [Theory]
    [InlineData("fill=\"@creme\"", "unknown palette colour '@creme'", "@cream")]
    [InlineData("fill=\"#ff0000\"", "'#ff0000' is written out", "palette name")]
    [InlineData("style=\"stroke:#fff\"", "'#fff' is written out", "palette name")]
    [InlineData("stop-color=\"red\"", "'red' is written out", "palette name")]
    [InlineData("fill=\"rgb(1,2,3)\"", "written out", "palette name")]
    public void A_colour_outside_the_palette_fails_on_its_line(string attributes, string message, string hint)
    {
        var error = Assert.Throws<ContentException>(() => Load().Apply(Svg(attributes), "art/a.svg")).Error;

        Assert.Equal(("art/a.svg", 3), (error.File, error.Line));
        Assert.Contains(message, error.Message);
        Assert.Contains(hint, error.Hint);
    }

    [Fact]
    public void A_palette_entry_that_is_no_colour_fails_on_its_line()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "ink: \"#4a2c22\"\nsea: blue\n");
        try
        {
            var error = Assert.Throws<ContentException>(() => Palette.Load(path, "palette.yaml")).Error;
            Assert.Equal(2, error.Line);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
