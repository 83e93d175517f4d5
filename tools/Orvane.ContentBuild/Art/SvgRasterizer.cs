/*
 * Parses SVG text into a picture and draws it on a clear bitmap just large enough for the
 * picture's bounds at the given scale. Text that does not parse, draws nothing or has no size ends
 * in a ContentException carrying the display name.
 */
using Orvane.ContentBuild.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Orvane.ContentBuild.Art;

/// <summary>Draws one SVG into a bitmap at a given number of pixels per SVG unit.</summary>
public static class SvgRasterizer
{
    /// <summary>
    /// The caller owns the returned bitmap and must dispose it.
    /// </summary>
    public static SKBitmap Render(string svgText, float scale, string display)
    {
        using var svg = LoadSvg(svgText, display);
        var picture = svg.Picture
            ?? throw new ContentException(display, 1, "the SVG draws nothing", "give it a width, height and viewBox");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            throw new ContentException(display, 1, "the SVG has no size", "give it a width, height and viewBox");
        // Rounds up so that a partly covered last pixel is kept: 10.2 units at scale 2 need 20.4
        // pixels and get 21.
        var width = (int)MathF.Ceiling(bounds.Width * scale);
        var height = (int)MathF.Ceiling(bounds.Height * scale);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // Scale comes before Translate so that the shift is in SVG units: with a left bound of -5
        // and scale 2, that edge lands at (-5 + 5) * 2 = 0.
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();
        return bitmap;
    }

    private static SKSvg LoadSvg(string text, string display)
    {
        try
        {
            return SKSvg.CreateFromSvg(text);
        }
        catch (Exception error)
            when (error is System.Xml.XmlException or InvalidOperationException or ArgumentException)
        {
            var line = error is System.Xml.XmlException xml ? xml.LineNumber : 1;
            throw new ContentException(display, line, $"the SVG does not read: {error.Message}");
        }
    }
}
