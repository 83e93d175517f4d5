using System.Text.Json;
using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>Packs drawn sprites onto pages and writes the page images and the atlas description.</summary>
public static class AtlasWriter
{
    public static IReadOnlyList<string> Write(
        string outputFolder,
        string atlas,
        IReadOnlyList<RasterSprite> sprites,
        ShelfPacker packer
    )
    {
        Directory.CreateDirectory(outputFolder);
        var (placements, pageCount) = packer.Pack(sprites.Select(s => (s.Bitmap.Width, s.Bitmap.Height)).ToList());
        var pages = new List<string>();
        for (var page = 0; page < pageCount; page++)
        {
            var name = $"{atlas}_{page}.png";
            WritePage(Path.Combine(outputFolder, name), packer.PageSize, sprites, placements, page);
            pages.Add(name);
        }
        var description = new AtlasDescription(
            pages,
            sprites
                .Select((s, i) => Describe(s, placements[i], packer.PageSize))
                .ToDictionary(d => d.Id, StringComparer.Ordinal)
        );
        File.WriteAllText(Path.Combine(outputFolder, atlas + ".json"), JsonSerializer.Serialize(description, Options));
        return sprites.Select(s => s.Id).ToList();
    }

    /// <summary>Copies pixels one to one, with no filtering.</summary>
    public static readonly SKSamplingOptions Exact = new(SKFilterMode.Nearest);

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private static AtlasSpriteDescription Describe(RasterSprite sprite, ShelfPacker.Placement at, int pageSize) =>
        new(
            sprite.Id,
            at.Page,
            at.X,
            at.Y,
            sprite.Bitmap.Width,
            sprite.Bitmap.Height,
            sprite.Scale,
            [sprite.BorderPixels.Left, sprite.BorderPixels.Bottom, sprite.BorderPixels.Right, sprite.BorderPixels.Top],
            [sprite.PivotX, sprite.PivotY]
        );

    private static void WritePage(
        string path,
        int size,
        IReadOnlyList<RasterSprite> sprites,
        ShelfPacker.Placement[] placements,
        int page
    )
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (var i = 0; i < sprites.Count; i++)
                if (placements[i].Page == page)
                    canvas.DrawBitmap(sprites[i].Bitmap, placements[i].X, placements[i].Y, Exact, null);
        }
        PngFile.Write(path, bitmap);
    }
}

/// <summary>An atlas as written to the shipped content.</summary>
public sealed record AtlasDescription(List<string> Pages, Dictionary<string, AtlasSpriteDescription> Sprites);

/// <summary>One sprite of an atlas: page, pixel rectangle from the top left, pixels per unit, border and pivot.</summary>
public sealed record AtlasSpriteDescription(
    string Id,
    int Page,
    int X,
    int Y,
    int Width,
    int Height,
    float PixelsPerUnit,
    float[] Border,
    float[] Pivot
);
