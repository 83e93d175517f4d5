using Orvane.ContentBuild.Diagnostics;
using Orvane.Engine;
using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>Packs drawn sprites onto pages and writes the page images and the atlas description.</summary>
public static class AtlasWriter
{
    public static IReadOnlyList<string> Write(
        string outputFolder,
        string atlas,
        IReadOnlyList<RasterSprite> sprites,
        ShelfPacker packer,
        string? display = null
    )
    {
        Directory.CreateDirectory(outputFolder);
        var placements = new ShelfPacker.Placement[sprites.Count];
        var pageList = new List<AtlasPage>();
        // Each page set is packed on its own, the atlas's own pages first; a sprite's page is its index in the list of
        // every page of the atlas, which each source folder's description carries whole.
        foreach (
            var set in sprites
                .Select((s, i) => (s.Page, Index: i))
                .GroupBy(p => p.Page)
                .OrderBy(g => g.Key, StringComparer.Ordinal)
        )
        {
            var members = set.Select(p => p.Index).ToList();
            var (packed, pageCount) = packer.Pack(
                members.Select(i => (sprites[i].Bitmap.Width, sprites[i].Bitmap.Height)).ToList()
            );
            var first = pageList.Count;
            for (var i = 0; i < members.Count; i++)
                placements[members[i]] = packed[i] with { Page = first + packed[i].Page };
            for (var page = 0; page < pageCount; page++)
            {
                var name = PageFile(atlas, set.Key, page);
                var path = Path.Combine(outputFolder, name);
                if (File.Exists(path))
                    throw new ContentException(
                        display ?? atlas,
                        0,
                        $"the page {name} of the atlas '{atlas}' has the name of a page another atlas wrote",
                        "name the page set differently from the atlases beside it"
                    );
                var onPage = members.Where(i => placements[i].Page == first + page).ToList();
                var (width, height) = UsedSize(sprites, placements, onPage, packer);
                WritePage(path, width, height, sprites, placements, onPage);
                pageList.Add(
                    new AtlasPage
                    {
                        File = $"atlases/{name}",
                        Width = width,
                        Height = height,
                    }
                );
            }
        }
        // One atlas per source folder, each listing every page of its top folder, so that a sprite's name never holds a slash
        // and sprites of one top folder still share textures.
        foreach (
            var group in sprites.Select((s, i) => (Sprite: s, At: placements[i])).GroupBy(p => FolderOf(p.Sprite.Id))
        )
        {
            var data = new AtlasData
            {
                Name = group.Key,
                Pages = pageList,
                Sprites = group.Select(p => Describe(group.Key, p.Sprite, p.At)).ToList(),
            };
            var path = Path.Combine(outputFolder, group.Key + ".atlas.json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = File.Create(path);
            data.Write(file);
        }
        return sprites.Select(s => s.Id).ToList();
    }

    /// <summary>The file of a page: the atlas's name, then the page set's, if any, then the page's number in its set.</summary>
    public static string PageFile(string atlas, string set, int page) =>
        set.Length == 0 ? $"{atlas}_{page}.png" : $"{atlas}_{set}_{page}.png";

    /// <summary>The atlas a sprite id belongs to: everything before its last slash.</summary>
    public static string FolderOf(string id) => id[..id.LastIndexOf('/')];

    /// <summary>Copies pixels one to one, with no filtering.</summary>
    public static readonly SKSamplingOptions Exact = new(SKFilterMode.Nearest);

    private static AtlasSprite Describe(string atlas, RasterSprite sprite, ShelfPacker.Placement at) =>
        new()
        {
            Name = sprite.Id[(atlas.Length + 1)..],
            Page = at.Page,
            X = at.X,
            Y = at.Y,
            Width = sprite.Bitmap.Width,
            Height = sprite.Bitmap.Height,
            Border = sprite.BorderPixels.IsNone
                ? []
                :
                [
                    sprite.BorderPixels.Left,
                    sprite.BorderPixels.Bottom,
                    sprite.BorderPixels.Right,
                    sprite.BorderPixels.Top,
                ],
            PivotX = sprite.PivotX,
            PivotY = sprite.PivotY,
            // One SVG unit is one canvas unit, so a sprite's natural size is the size it was drawn at.
            PixelsPerUnit = Camera.DefaultPixelsPerUnit * sprite.Scale,
        };

    // A page is cut to the sprites on it and their padding, rounded up to a multiple of four: a half-empty page
    // would cost the game its full size in texture memory.
    private static (int Width, int Height) UsedSize(
        IReadOnlyList<RasterSprite> sprites,
        ShelfPacker.Placement[] placements,
        List<int> onPage,
        ShelfPacker packer
    )
    {
        var (width, height) = (1, 1);
        foreach (var i in onPage)
        {
            width = Math.Max(width, placements[i].X + sprites[i].Bitmap.Width + packer.Padding);
            height = Math.Max(height, placements[i].Y + sprites[i].Bitmap.Height + packer.Padding);
        }
        return (Math.Min(RoundUp4(width), packer.PageSize), Math.Min(RoundUp4(height), packer.PageSize));
    }

    private static int RoundUp4(int n) => (n + 3) & ~3;

    private static void WritePage(
        string path,
        int width,
        int height,
        IReadOnlyList<RasterSprite> sprites,
        ShelfPacker.Placement[] placements,
        List<int> onPage
    )
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var i in onPage)
                canvas.DrawBitmap(sprites[i].Bitmap, placements[i].X, placements[i].Y, Exact, null);
        }
        foreach (var i in onPage)
            Extrude(bitmap, sprites[i].Bitmap, placements[i].X, placements[i].Y);
        PngFile.WritePage(path, bitmap);
    }

    // Where a sprite's outermost pixel is solid paint (a hillside, a sky), it is repeated into the padding beside
    // it, so that a sample at the very edge meets its own colour rather than the clear page and no dark line shows
    // where two drawings meet. Partly clear pixels (soft shadows, glows, outlines' rims) are left alone.
    // Two pixels are enough for a full-size sample; the rest of the padding stays clear between neighbours.
    private const int Extruded = 2;

    private static void Extrude(SKBitmap page, SKBitmap sprite, int x, int y)
    {
        int w = sprite.Width,
            h = sprite.Height;
        void Repeat(int sx, int sy, int dx, int dy)
        {
            var colour = sprite.GetPixel(sx, sy);
            if (colour.Alpha != 255)
                return;
            for (var i = 1; i <= Extruded; i++)
                page.SetPixel(x + sx + dx * i, y + sy + dy * i, colour);
        }
        for (var row = 0; row < h; row++)
        {
            Repeat(0, row, -1, 0);
            Repeat(w - 1, row, 1, 0);
        }
        for (var column = 0; column < w; column++)
        {
            Repeat(column, 0, 0, -1);
            Repeat(column, h - 1, 0, 1);
        }
    }
}
