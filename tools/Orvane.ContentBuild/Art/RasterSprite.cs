using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>One sprite drawn and ready for packing, with its id, size in SVG units and settings in pixels.</summary>
public sealed record RasterSprite(
    string Id,
    SKBitmap Bitmap,
    float Scale,
    Border BorderPixels,
    float PivotX,
    float PivotY
);
