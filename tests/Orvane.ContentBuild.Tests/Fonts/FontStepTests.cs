/*
 * Checks the font step by loading its output as the engine does, through FontData and Font, and
 * then comparing the metrics with the page image on disk. It also checks that a missing package
 * becomes a logged error and that the bundle parser rejects an entry reaching past its data.
 */
using Orvane.ContentBuild.Fonts;
using Orvane.Engine;

namespace Orvane.ContentBuild.Tests.Fonts;

public sealed class FontStepTests
{
    [Fact]
    public void Inter_is_drawn_with_latin_and_cyrillic_letters_and_their_metrics()
    {
        using var content = new ContentFixture();

        var context = content.Run(new FontStep(ContentFixture.FontPackage));

        Assert.Empty(context.Log.Errors);
        // The checks run for each face in turn; the description is read first, since it names the
        // page image that the later checks open.
        foreach (var (name, _) in FontStep.Faces)
        {
            FontData data;
            using (var file = File.OpenRead(content.OutputFile($"fonts/{name}.font.json")))
                data = FontData.Read(file);
            var font = new Font(data);
            Assert.All("AgЖяЁ€", c => Assert.True(font.HasGlyph(c) && font.Glyph(c)!.Width > 0, $"{c} is not drawn"));
            // A space is kept as a glyph with no width, so it draws nothing but still advances the
            // pen.
            Assert.Equal(0, font.Glyph(' ')!.Width);
            Assert.True(font.Glyph(' ')!.Advance > 0);
            Assert.True(font.Glyph('W')!.Advance > font.Glyph('i')!.Advance);
            // A descender reaches below the baseline, a capital's top lies near the ascent.
            var g = font.Glyph('g')!;
            // BearingY is the top's height above the baseline, so taking away the glyph's height
            // gives its bottom: a top at 10 and a height of 14 end at -4, below the line.
            Assert.True(g.BearingY - g.Height < 0);
            // The upper bound allows for the padding that a glyph's box may have above the letter
            // itself.
            Assert.InRange(font.Glyph('H')!.BearingY, data.Size * 0.6f, data.Ascent + FontStep.Padding);
            // Descent is negative here, so subtracting it adds its depth: an ascent of 30 and a
            // descent of -8 need a line of at least 38.
            Assert.True(data.Ascent > 0 && data.Descent < 0 && data.LineHeight >= data.Ascent - data.Descent);
            Assert.True(File.Exists(content.OutputFile(data.Page)));
            // The page is cut below its last glyph, and its image is the size its description gives.
            using var image = SkiaSharp.SKBitmap.Decode(content.OutputFile(data.Page));
            Assert.Equal((data.PageWidth, data.PageHeight), (image.Width, image.Height));
            Assert.True(data.PageHeight < FontStep.PageSize, $"{name} keeps all {data.PageHeight} rows");
            // Cutting the page must not cost a glyph its lowest rows, so each one's bottom edge
            // has to lie within the height that is left.
            Assert.All(data.Glyphs, glyph => Assert.True(glyph.Y + glyph.Height <= data.PageHeight, $"{glyph.Code}"));
        }
    }

    [Fact]
    public void A_missing_font_package_is_a_build_error()
    {
        using var content = new ContentFixture();

        // The folder does not exist, and the failure is expected in the log as a single error.
        var error = Assert.Single(content.Run(new FontStep(Path.Combine(content.Content, "nowhere"))).Log.Errors);

        Assert.Contains("Inter font cannot be read", error.Message);
    }

    [Fact]
    public void A_resource_bundle_whose_entry_lies_outside_it_is_refused()
    {
        var bundle = new MemoryStream();
        using (var writer = new BinaryWriter(bundle, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The inner writer must leave this stream open, because its Length is read afterwards
            // for the prefix that goes before the index.
            var index = new MemoryStream();
            using (var entries = new BinaryWriter(index, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                entries.Write(2);
                entries.Write(1);
                entries.Write("/Assets/Inter-Bold.ttf");
                entries.Write(0);
                // The entry claims 1000 bytes where only 10 are written after the index, so the
                // parser must compare the claim with the real length before it reads.
                entries.Write(1000);
            }
            writer.Write((int)index.Length);
            writer.Write(index.ToArray());
            writer.Write(new byte[10]);
        }

        Assert.Throws<InvalidDataException>(() => InterSource.ParseBundle(bundle.ToArray()));
    }
}
