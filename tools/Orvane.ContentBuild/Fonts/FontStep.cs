/*
 * Turns each face into one PNG page and a .font.json with glyph positions and metrics. Run reads
 * the package and hands each face's bytes to WriteFace, which draws the glyphs into bitmaps of
 * their own; WriteAtlas then packs and copies them onto the page. WriteFace owns those bitmaps and
 * disposes them once the atlas is written or has failed. Positions are measured to the edge of the
 * padded bitmap, not to the ink, so drawing, packing and description must agree on the padding.
 */
using Orvane.ContentBuild.Art;
using Orvane.Engine;
using SkiaSharp;

namespace Orvane.ContentBuild.Fonts;

/// <summary>Draws the game's faces of Inter into glyph atlases with the metrics that text layout needs.</summary>
public sealed class FontStep(string? packageFolder) : IContentStep
{
    /// <summary>Pixels per em in the glyph atlas; text is drawn smaller, so large sizes stay sharp too.</summary>
    public const float EmPixels = 64f;
    /// <summary>
    /// Empty pixels kept around the ink inside each glyph's bitmap; the packer is given the same
    /// number.
    /// </summary>
    public const int Padding = 3;
    /// <summary>
    /// The page's fixed width and its greatest height, in pixels.
    /// </summary>
    public const int PageSize = 1024;

    /// <summary>The faces shipped: the name text asks for, and the file inside the package.</summary>
    public static readonly IReadOnlyList<(string Name, string File)> Faces =
    [
        ("inter", "/Assets/Inter-Medium.ttf"),
        ("inter_bold", "/Assets/Inter-Bold.ttf"),
    ];

    public string Name => "fonts";

    public void Run(BuildContext context)
    {
        // This is logged, not thrown, so the steps after this one still run and report their own
        // faults.
        if (packageFolder is null)
        {
            context.Log.Error("content", 1, "the font package was not given", "pass --font-package, as the build does");
            return;
        }
        IReadOnlyDictionary<string, byte[]> files;
        // A missing assembly arrives as an IOException, a missing resource or broken bundle as
        // InvalidDataException, and a file that is no .NET assembly as BadImageFormatException.
        try
        {
            files = InterSource.ReadFiles(packageFolder);
        }
        catch (Exception error) when (error is IOException or InvalidDataException or BadImageFormatException)
        {
            context.Log.Error(packageFolder, 1, $"the Inter font cannot be read: {error.Message}");
            return;
        }
        var output = context.FreshOutput("fonts");
        foreach (var (name, file) in Faces)
        {
            if (!files.TryGetValue(file, out var data))
            {
                context.Log.Error(packageFolder, 1, $"the font package lacks {file}");
                continue;
            }
            // The face is written even when characters are missing; the errors logged for them
            // then keep the build from being published.
            var missing = WriteFace(output, name, data);
            foreach (var codepoint in missing)
                context.Log.Error(packageFolder, 1, $"{file} has no glyph for U+{codepoint:X4}");
        }
    }

    /// <summary>Writes one face and returns the required characters it lacks.</summary>
    public static IReadOnlyList<int> WriteFace(string output, string name, byte[] fontFile)
    {
        using var typeface = SKTypeface.FromData(SKData.CreateCopy(fontFile));
        using var font = new SKFont(typeface, EmPixels) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var required = GlyphSet.Required.ToHashSet();
        // Glyph id 0 is the font's mark for a character it lacks. Only required characters are
        // reported; optional ones are left out below without a word.
        var missing = required.Where(c => font.GetGlyph(c) == 0).ToList();
        // Distinct matters because the two sets overlap in the Cyrillic range (0x410 to 0x44F is
        // in both), and a repeated codepoint would make ToDictionary in WriteAtlas throw.
        var glyphs = GlyphSet
            .Required.Concat(GlyphSet.Optional)
            .Distinct()
            .Where(c => font.GetGlyph(c) != 0)
            .Select(c => DrawGlyph(font, c))
            .ToList();
        try
        {
            WriteAtlas(output, name, font, glyphs);
        }
        finally
        {
            foreach (var glyph in glyphs)
                glyph.Bitmap?.Dispose();
        }
        return missing;
    }

    private static DrawnGlyph DrawGlyph(SKFont font, int codepoint)
    {
        var id = font.GetGlyph(codepoint);
        var advance = font.GetGlyphWidths([id], out var bounds)[0];
        var box = bounds[0];
        // A glyph without ink, such as the space, needs no bitmap but must keep its advance, or
        // words would run together.
        if (box.Width <= 0 || box.Height <= 0)
            return new DrawnGlyph(codepoint, null, 0, 0, advance);
        var width = (int)MathF.Ceiling(box.Width) + 2 * Padding;
        var height = (int)MathF.Ceiling(box.Height) + 2 * Padding;
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Floor puts the origin on a whole pixel. With Left 4.3 and Width 30.5 the bitmap is 31 +
        // 6 = 37 wide and the origin is 3 - 4 = -1, so the ink runs from 3.3 to 33.8. Top is
        // negative above the baseline: -46.2 gives an origin of 3 + 47 = 50.
        var originX = Padding - MathF.Floor(box.Left);
        var originY = Padding - MathF.Floor(box.Top);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(char.ConvertFromUtf32(codepoint), originX, originY, SKTextAlign.Left, font, paint);
        }
        // The offsets lead from the pen to the bitmap's top left corner: an origin of (-1, 50)
        // means 1 to the right and 50 above the baseline.
        return new DrawnGlyph(codepoint, bitmap, -originX, originY, advance);
    }

    private static void WriteAtlas(string output, string name, SKFont font, List<DrawnGlyph> glyphs)
    {
        // Placements come back by index, so placements[i] belongs to drawn[i]; the order of this
        // list must not change below.
        var drawn = glyphs.Where(g => g.Bitmap is not null).ToList();
        var packer = new ShelfPacker(PageSize, Padding);
        var (placements, pageCount) = packer.Pack(drawn.Select(g => (g.Bitmap!.Width, g.Bitmap.Height)).ToList());
        if (pageCount > 1)
            throw new InvalidDataException($"the glyphs of {name} need more than one {PageSize} page");
        var file = $"{name}_0.png";
        // The page ends below its last row of glyphs, rounded up to a multiple of four: the rows left empty would cost
        // the game texture memory for nothing.
        var height = 1;
        for (var i = 0; i < drawn.Count; i++)
            height = Math.Max(height, placements[i].Y + drawn[i].Bitmap!.Height + Padding);
        // A height of 553 becomes 556, and 552 stays. With nothing drawn the starting 1 becomes 4.
        // The cap matters when the padding below the last row would reach past the page.
        height = Math.Min((height + 3) & ~3, PageSize);
        using (var bitmap = new SKBitmap(new SKImageInfo(PageSize, height, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                for (var i = 0; i < drawn.Count; i++)
                    canvas.DrawBitmap(drawn[i].Bitmap!, placements[i].X, placements[i].Y, AtlasWriter.Exact, null);
            }
            PngFile.WritePage(Path.Combine(output, file), bitmap);
        }
        var at = drawn.Select((g, i) => (g.Codepoint, placements[i])).ToDictionary(p => p.Codepoint, p => p.Item2);
        // Skia counts y downwards, so its ascent is negative. The signs are turned for y up: an
        // ascent of -62, descent of 15.5 and leading of 0 are stored as 62 and -15.5, with a line
        // height of 77.5.
        var metrics = font.Metrics;
        var data = new FontData
        {
            Name = name,
            Page = $"fonts/{file}",
            PageWidth = PageSize,
            PageHeight = height,
            Size = EmPixels,
            Ascent = -metrics.Ascent,
            Descent = -metrics.Descent,
            LineHeight = -metrics.Ascent + metrics.Descent + metrics.Leading,
            Glyphs = glyphs.Select(g => Describe(g, at)).ToList(),
        };
        using var stream = File.Create(Path.Combine(output, name + ".font.json"));
        data.Write(stream);
    }

    private static GlyphData Describe(DrawnGlyph glyph, Dictionary<int, ShelfPacker.Placement> at)
    {
        var data = new GlyphData { Code = glyph.Codepoint, Advance = glyph.Advance };
        // Without a bitmap only the code and the advance are set, and the rectangle keeps its
        // defaults.
        if (glyph.Bitmap is null || !at.TryGetValue(glyph.Codepoint, out var place))
            return data;
        data.X = place.X;
        data.Y = place.Y;
        data.Width = glyph.Bitmap.Width;
        data.Height = glyph.Bitmap.Height;
        // The rectangle's top left, from the pen on the baseline, y up.
        data.BearingX = glyph.OffsetX;
        data.BearingY = glyph.OffsetY;
        return data;
    }

    private sealed record DrawnGlyph(int Codepoint, SKBitmap? Bitmap, float OffsetX, float OffsetY, float Advance);
}
