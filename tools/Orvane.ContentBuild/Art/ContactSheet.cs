using Orvane.ContentBuild.Fonts;
using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>Draws every sprite under one art folder into one labelled PNG, to look at the art side by side.</summary>
public static class ContactSheet
{
    private const int Cell = 160;
    private const int Label = 26;
    private const int Columns = 6;

    public static int Write(string contentRoot, string folder, string output, string? fontPackage, int cellPixels = 128)
    {
        var art = Path.Combine(contentRoot, "art");
        var palette = Palette.Load(Path.Combine(art, "palette.yaml"), "palette.yaml");
        var files = Directory
            .GetFiles(Path.Combine(art, folder), "*.svg", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .ToList();
        var rows = Math.Max(1, (files.Count + Columns - 1) / Columns);
        using var sheet = new SKBitmap(Columns * Cell, rows * (Cell + Label));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(0xC8, 0xE6, 0xEE));
        using var typeface = LabelFace(fontPackage);
        using var font = new SKFont(typeface, 13);
        using var ink = new SKPaint { Color = new SKColor(0x4A, 0x2C, 0x22), IsAntialias = true };
        for (var i = 0; i < files.Count; i++)
        {
            var (x, y) = (i % Columns * Cell, i / Columns * (Cell + Label));
            DrawCell(canvas, palette, files[i], x, y, cellPixels);
            var name = Path.ChangeExtension(Path.GetRelativePath(Path.Combine(art, folder), files[i]), null);
            canvas.DrawText(name, x + Cell / 2f, y + Cell + 16, SKTextAlign.Center, font, ink);
        }
        canvas.Flush();
        PngFile.Write(output, sheet);
        return files.Count;
    }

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
