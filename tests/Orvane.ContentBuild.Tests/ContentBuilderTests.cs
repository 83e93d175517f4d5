/*
 * Checks that a build refuses an output folder that is the content folder, lies in it or holds it,
 * and that the sources survive the refusal.
 */
namespace Orvane.ContentBuild.Tests;

public sealed class ContentBuilderTests
{
    /// <summary>
    /// With the sources in root/content, the cases are that folder itself, a folder inside it, and
    /// root, which holds it.
    /// </summary>
    [Theory]
    [InlineData("content")]
    [InlineData("content/out")]
    [InlineData(".")]
    public void An_output_that_holds_or_lies_in_the_sources_is_refused(string output)
    {
        using var content = new ContentFixture().Write("art/common/panel.svg", ContentFixture.Box(16, 16));
        var root = Path.GetDirectoryName(content.Content)!;

        Assert.Throws<ArgumentException>(() =>
            ContentBuilder.Build(content.Content, Path.Combine(root, output), fontPackage: null)
        );
        Assert.True(File.Exists(Path.Combine(content.Content, "art/common/panel.svg")));
    }
}
