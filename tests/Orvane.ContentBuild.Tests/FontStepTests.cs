/*
 * Checks the font step by the JSON description it writes for each face, and the resource bundle
 * parser by a bundle forged in memory. The first test needs the real font package named by
 * ContentFixture; the others need no font at all.
 */
using System.Text.Json;
using Orvane.ContentBuild.Fonts;

namespace Orvane.ContentBuild.Tests;

public sealed class FontStepTests
{
    [Fact]
    public void Inter_is_drawn_with_latin_and_cyrillic_letters_and_their_metrics()
    {
        using var content = new ContentFixture();

        var context = content.Run(new FontStep(ContentFixture.FontPackage));

        Assert.Empty(context.Log.Errors);
        foreach (var (name, _) in FontStep.Faces)
        {
            // The file's keys are in camel case and matching is case-sensitive by default, so
            // without this policy the properties would stay unfilled.
            var face = JsonSerializer.Deserialize<FontDescription>(
                File.ReadAllText(content.OutputFile($"fonts/{name}.json")),
                new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }
            )!;
            // ToDictionary throws on a repeated key, so a codepoint listed twice fails the test
            // here.
            var glyphs = face.Glyphs.ToDictionary(g => g.Codepoint);
            Assert.All("AgЖяЁ€", c => Assert.True(glyphs[c].Page >= 0 && glyphs[c].Width > 0, $"{c} is not drawn"));
            // A space has nothing to draw, which the description marks with page -1, yet it must
            // still move the pen forward.
            Assert.Equal(-1, glyphs[' '].Page);
            Assert.True(glyphs[' '].Advance > 0);
            Assert.True(glyphs['W'].Advance > glyphs['i'].Advance);
            // Descent is a positive distance here, so it is added to the ascent to get the least
            // line height.
            Assert.True(face.Ascent > 0 && face.Descent > 0 && face.LineHeight >= face.Ascent + face.Descent);
            Assert.Single(face.Pages);
        }
    }

    [Fact]
    public void A_missing_font_package_is_a_build_error()
    {
        using var content = new ContentFixture();

        // Nothing creates this folder, so the step must turn the failed read into a logged error
        // and not let an exception escape.
        var error = Assert.Single(content.Run(new FontStep(Path.Combine(content.Content, "nowhere"))).Log.Errors);

        Assert.Contains("Inter font cannot be read", error.Message);
    }

    [Fact]
    public void A_resource_bundle_whose_entry_lies_outside_it_is_refused()
    {
        var bundle = new MemoryStream();
        using (var writer = new BinaryWriter(bundle, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The index is built apart because its length has to be written ahead of it. leaveOpen
            // matters: Length throws on a stream that the inner writer has closed.
            var index = new MemoryStream();
            using (var entries = new BinaryWriter(index, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                entries.Write(2);
                entries.Write(1);
                entries.Write("/Assets/Inter-Bold.ttf");
                entries.Write(0);
                // The entry claims 1000 bytes from 0, but only 10 bytes follow the index.
                entries.Write(1000);
            }
            writer.Write((int)index.Length);
            writer.Write(index.ToArray());
            writer.Write(new byte[10]);
        }

        Assert.Throws<InvalidDataException>(() => InterSource.ParseBundle(bundle.ToArray()));
    }
}
