using SkiaSharp;

namespace Orvane.ContentBuild.Art;

/// <summary>
/// One sprite drawn and ready for packing, with its id, size in SVG units, settings in pixels and the page set it goes
/// on ("" for its atlas's own pages).
/// </summary>
public sealed record RasterSprite(
    string Id,
    SKBitmap Bitmap,
    float Scale,
    Border BorderPixels,
    float PivotX,
    float PivotY,
    string Page = ""
);
