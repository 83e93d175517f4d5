/*
 * Renders SVG sources through the palette onto one PNG with a label under each picture, as a grid
 * of a folder's files (Write) or as one row per merge chain (WriteChains). Both load the palette
 * first, because the drawings hold colour names that must be replaced before they can be
 * rasterized. Each drawing is then scaled to fit its slot and centred there. Both return the
 * number of drawings placed, and a fault in any drawing stops the run before the PNG is written.
 */
using Orvane.ContentBuild.Fonts;
using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>Draws every sprite under one art folder into one labelled PNG, to look at the art side by side.</summary>
public static class ContactSheet
{
    /// <summary>
    /// A slot is Cell pixels square with a strip of Label pixels under it for the name, so rows
    /// repeat every 160 + 26 = 186 pixels.
    /// </summary>
    private const int Cell = 160;
    private const int Label = 26;
    private const int Columns = 6;

    public static int Write(string contentRoot, string folder, string output, string? fontPackage, int cellPixels = 128)
    {
        var art = Path.Combine(contentRoot, "art");
        var palette = Palette.Load(Path.Combine(art, "palette.yaml"), "palette.yaml");
        // The file system promises no order, so the ordinal sort is what keeps a drawing's place
        // steady between runs.
        var files = Directory
            .GetFiles(Path.Combine(art, folder), "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToList();
        // Rounds the division up: 7 files give (7 + 5) / 6 = 2 rows. An empty folder would give 0,
        // and the floor of 1 keeps the bitmap from having no height.
        var rows = Math.Max(1, (files.Count + Columns - 1) / Columns);
        using var sheet = new SKBitmap(Columns * Cell, rows * (Cell + Label));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xC8, 0xE6, 0xEE));
        using var typeface = LabelFace(fontPackage);
        using var font = new SKFont(typeface, 13);
        using var ink = new SKPaint { Color = new SKColor(0x4A, 0x2C, 0x22), IsAntialias = true };
        for (var i = 0; i < files.Count; i++)
        {
            // Fills left to right, then down: index 7 is column 1 of row 1, so its corner is (160,
            // 186).
            var (x, y) = (i % Columns * Cell, i / Columns * (Cell + Label));
            DrawCell(canvas, palette, files[i], x, y, cellPixels);
            // The label keeps the path below the folder, without the extension, so equal file
            // names in different subfolders stay apart.
            var name = Path.ChangeExtension(Path.GetRelativePath(Path.Combine(art, folder), files[i]), null);
            canvas.DrawText(name, x + Cell / 2f, y + Cell + 16, SKTextAlign.Center, font, ink);
        }
        canvas.Flush();
        PngFile.Write(output, sheet);
        return files.Count;
    }

    /// <summary>
    /// Draws every merge chain of the board, one row each in the board's order, every item at the given size with its
    /// name under it, so the levels of a chain can be compared side by side.
    /// </summary>
    public static int WriteChains(string contentRoot, string output, string? fontPackage, int cellPixels = 64)
    {
        var art = Path.Combine(contentRoot, "art");
        var palette = Palette.Load(Path.Combine(art, "palette.yaml"), "palette.yaml");
        var chains = BoardChains.Read(Path.Combine(contentRoot, "configs"));
        // The slot is larger than the drawing to leave room around it: 64 pixels give a slot of
        // 108. Rows are 20 pixels further apart than that, and the item names are written in that
        // gap.
        var cell = cellPixels + 44;
        var title = 150;
        // The longest chain sets the width for every row; the floor of 1 covers chains that hold
        // no items.
        var columns = Math.Max(1, chains.Max(c => c.Items.Count));
        using var sheet = new SKBitmap(title + columns * cell, chains.Count * (cell + 20));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xC8, 0xE6, 0xEE));
        using var typeface = LabelFace(fontPackage);
        using var font = new SKFont(typeface, 11);
        using var heading = new SKFont(typeface, 15);
        using var ink = new SKPaint { Color = new SKColor(0x4A, 0x2C, 0x22), IsAntialias = true };
        var drawn = 0;
        for (var row = 0; row < chains.Count; row++)
        {
            var y = row * (cell + 20);
            canvas.DrawText(chains[row].Name, 10, y + cell / 2f, SKTextAlign.Left, heading, ink);
            for (var i = 0; i < chains[row].Items.Count; i++)
            {
                var (name, icon) = chains[row].Items[i];
                var x = title + i * cell;
                DrawSprite(canvas, palette, Path.Combine(art, icon + ".svg"), x + cell / 2, y + cell / 2, cellPixels);
                canvas.DrawText(name, x + cell / 2f, y + cell + 10, SKTextAlign.Center, font, ink);
                drawn++;
            }
        }
        canvas.Flush();
        PngFile.Write(output, sheet);
        return drawn;
    }

    /// <summary>
    /// Takes the slot's centre. The first render, at scale 1, only measures the drawing; the second
    /// draws it from the vectors at the final scale, which stays sharper than resizing the first.
    /// The smaller ratio wins so that both sides fit: a 200x100 drawing at size 64 gets min(0.32,
    /// 0.64) = 0.32 and comes out 64x32.
    /// </summary>
    private static void DrawSprite(SKCanvas canvas, Palette palette, string file, int centreX, int centreY, int size)
    {
        var text = palette.Apply(File.ReadAllText(file), file);
        using var probe = SvgRasterizer.Render(text, 1f, file);
        var scale = Math.Min((float)size / probe.Width, (float)size / probe.Height);
        using var sprite = SvgRasterizer.Render(text, scale, file);
        canvas.DrawBitmap(
            sprite,
            centreX - sprite.Width / 2,
            centreY - sprite.Height / 2,
            new SKSamplingOptions(SKFilterMode.Linear),
            null
        );
    }

    /// <summary>
    /// Fits the drawing as DrawSprite does, but takes the slot's top-left corner and centres within
    /// Cell: a sprite 128 pixels wide starts 16 pixels in.
    /// </summary>
    private static void DrawCell(SKCanvas canvas, Palette palette, string file, int x, int y, int size)
    {
        var text = palette.Apply(File.ReadAllText(file), file);
        using var probe = SvgRasterizer.Render(text, 1f, file);
        var scale = Math.Min((float)size / probe.Width, (float)size / probe.Height);
        using var sprite = SvgRasterizer.Render(text, scale, file);
        canvas.DrawBitmap(
            sprite,
            x + (Cell - sprite.Width) / 2,
            y + (Cell - sprite.Height) / 2,
            new SKSamplingOptions(SKFilterMode.Linear),
            null
        );
    }

    /// <summary>
    /// Uses the first of the font step's faces when a package is given and holds that file;
    /// otherwise the labels fall back to the platform's default typeface.
    /// </summary>
    private static SKTypeface LabelFace(string? fontPackage)
    {
        if (
            fontPackage is not null
            && InterSource.ReadFiles(fontPackage).TryGetValue(FontStep.Faces[0].File, out var data)
        )
            return SKTypeface.FromData(SKData.CreateCopy(data));
        return SKTypeface.Default;
    }
}
