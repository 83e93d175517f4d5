using SkiaSharp;

namespace Orvane.ContentBuild;

/// <summary>Tells whether a screenshot shows a drawn screen: a real image, of real size, with more than a few colours.</summary>
public static class ScreenshotCheck
{
    /// <summary>Answers a one-line verdict and whether the image passes.</summary>
    public static (bool Passed, string Verdict) Check(string path, int minimumColours)
    {
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
            return (false, $"{path}: no screenshot was written");
        using var bitmap = SKBitmap.Decode(path);
        if (bitmap is null || bitmap.Width == 0 || bitmap.Height == 0)
            return (false, $"{path}: not a readable image");
        var colours = CountColours(bitmap, minimumColours);
        var verdict =
            $"{path}: {bitmap.Width}x{bitmap.Height}, {(colours >= minimumColours ? "at least " : "")}{colours} colours";
        return (colours >= minimumColours, verdict);
    }

    private static int CountColours(SKBitmap bitmap, int enough)
    {
        var seen = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y += 2)
        for (var x = 0; x < bitmap.Width; x += 2)
        {
            seen.Add((uint)bitmap.GetPixel(x, y));
            if (seen.Count >= enough)
                return seen.Count;
        }
        return seen.Count;
    }
}
