using System.Text.Json;
using Orvane.ContentBuild.Art;
using SkiaSharp;

namespace Orvane.ContentBuild.Fonts;

/// <summary>Draws the game's faces of Inter into glyph atlases with the metrics that text layout needs.</summary>
public sealed class FontStep(string? packageFolder) : IContentStep
{
    /// <summary>Pixels per em in the glyph atlas; text is drawn smaller, so large sizes stay sharp too.</summary>
    public const float EmPixels = 64f;
    public const int Padding = 3;

    /// <summary>The faces shipped: the name text asks for, and the file inside the package.</summary>
    public static readonly IReadOnlyList<(string Name, string File)> Faces =
    [
        ("inter", "/Assets/Inter-Medium.ttf"),
        ("inter_bold", "/Assets/Inter-Bold.ttf"),
    ];

    public string Name => "fonts";

    public void Run(BuildContext context)
    {
        if (packageFolder is null)
        {
            context.Log.Error("content", 1, "the font package was not given", "pass --font-package, as the build does");
            return;
        }
        IReadOnlyDictionary<string, byte[]> files;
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
        var missing = required.Where(c => font.GetGlyph(c) == 0).ToList();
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
        if (box.Width <= 0 || box.Height <= 0)
            return new DrawnGlyph(codepoint, null, 0, 0, advance);
        var width = (int)MathF.Ceiling(box.Width) + 2 * Padding;
        var height = (int)MathF.Ceiling(box.Height) + 2 * Padding;
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var originX = Padding - MathF.Floor(box.Left);
        var originY = Padding - MathF.Floor(box.Top);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(char.ConvertFromUtf32(codepoint), originX, originY, SKTextAlign.Left, font, paint);
        }
        return new DrawnGlyph(codepoint, bitmap, -originX, originY, advance);
    }

    private static void WriteAtlas(string output, string name, SKFont font, List<DrawnGlyph> glyphs)
    {
        var drawn = glyphs.Where(g => g.Bitmap is not null).ToList();
        var packer = new ShelfPacker(1024, Padding);
        var (placements, pageCount) = packer.Pack(drawn.Select(g => (g.Bitmap!.Width, g.Bitmap.Height)).ToList());
        var pages = new List<string>();
        for (var page = 0; page < pageCount; page++)
        {
            var file = $"{name}_{page}.png";
            using var bitmap = new SKBitmap(new SKImageInfo(1024, 1024, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                for (var i = 0; i < drawn.Count; i++)
                    if (placements[i].Page == page)
                        canvas.DrawBitmap(drawn[i].Bitmap!, placements[i].X, placements[i].Y, AtlasWriter.Exact, null);
            }
            PngFile.Write(Path.Combine(output, file), bitmap);
            pages.Add(file);
        }
        var at = drawn.Select((g, i) => (g.Codepoint, placements[i])).ToDictionary(p => p.Codepoint, p => p.Item2);
        var metrics = font.Metrics;
        var description = new FontDescription(
            name,
            EmPixels,
            -metrics.Ascent,
            metrics.Descent,
            -metrics.Ascent + metrics.Descent + metrics.Leading,
            pages,
            glyphs.Select(g => Describe(g, at)).ToList()
        );
        File.WriteAllText(Path.Combine(output, name + ".json"), JsonSerializer.Serialize(description, Json));
    }

    private static GlyphDescription Describe(DrawnGlyph glyph, Dictionary<int, ShelfPacker.Placement> at)
    {
        if (glyph.Bitmap is null || !at.TryGetValue(glyph.Codepoint, out var place))
            return new GlyphDescription(glyph.Codepoint, -1, 0, 0, 0, 0, 0, 0, glyph.Advance);
        return new GlyphDescription(
            glyph.Codepoint,
            place.Page,
            place.X,
            place.Y,
            glyph.Bitmap.Width,
            glyph.Bitmap.Height,
            glyph.OffsetX,
            glyph.OffsetY,
            glyph.Advance
        );
    }

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private sealed record DrawnGlyph(int Codepoint, SKBitmap? Bitmap, float OffsetX, float OffsetY, float Advance);
}

/// <summary>A font face as written to the shipped content: metrics in pixels at <see cref="Size"/> and its glyphs.</summary>
public sealed record FontDescription(
    string Name,
    float Size,
    float Ascent,
    float Descent,
    float LineHeight,
    List<string> Pages,
    List<GlyphDescription> Glyphs
);

/// <summary>One glyph: its atlas rectangle (page -1 when it draws nothing), the offset of that rectangle's top left from the pen on the baseline (y up), and the advance.</summary>
public sealed record GlyphDescription(
    int Codepoint,
    int Page,
    int X,
    int Y,
    int Width,
    int Height,
    float OffsetX,
    float OffsetY,
    float Advance
);
