using Orvane.Engine;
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

    /// <summary>
    /// Writes a texture page: its picture, and beside it the coarser detail levels the game draws it from when it is
    /// shown at half its size or less. The levels are made from the texels read back from the written picture, as the
    /// game reads them, so they match the levels it would make itself to the byte.
    /// </summary>
    public static void WritePage(string path, SKBitmap bitmap)
    {
        Write(path, bitmap);
        var picture = File.ReadAllBytes(path);
        using var codec = SKCodec.Create(new SKMemoryStream(picture))
            ?? throw new InvalidDataException($"the page {Path.GetFileName(path)} just written does not read back");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var texels = new byte[info.BytesSize];
        if (codec.GetPixels(info, texels) != SKCodecResult.Success)
            throw new InvalidDataException($"the page {Path.GetFileName(path)} just written does not read back");
        PageLevels.Write(PageLevels.FileOf(path), picture, texels, info.Width, info.Height);
    }
}
