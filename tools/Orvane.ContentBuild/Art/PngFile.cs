using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>Writes bitmaps as PNG files, replacing an old file only once the new one is whole.</summary>
public static class PngFile
{
    public static void Write(string path, SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var temporary = path + ".part";
        using (var file = File.Create(temporary))
            data.SaveTo(file);
        File.Move(temporary, path, overwrite: true);
    }
}
