namespace Orvane.Engine;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

/// <summary>Direction in which a filled image grows.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>Draws a sprite in its rectangle: stretched, nine-sliced by the sprite's borders, or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>0..1 share of the image shown when filled.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keeps the sprite's shape inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales slice borders: canvas units per sprite pixel beyond the ratio of pixels per unit.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>The sprite's natural size in canvas units.</summary>
    public System.Numerics.Vector2 NativeSize => Sprite is { } s ? s.PixelSize * UnitsPerPixel(s) : default;

    public void SetNativeSize()
    {
        if (Sprite is not null)
            Rect.SizeDelta = NativeSize;
    }

    public override void Draw(DrawList list, float alpha)
    {
        var sprite = Sprite ?? Sprite.White;
        var tint = Tint(alpha);
        var rect = Rect.Rect;
        if (Type == ImageType.Sliced && sprite.HasBorder)
            DrawSliced(list, sprite, rect, tint);
        else if (Type == ImageType.Filled)
            DrawFilled(list, sprite, rect, tint);
        else
            AddLocalQuad(list, sprite.Page, sprite.Source, PreserveAspect ? Fit(rect, sprite) : rect, tint);
    }

    private void DrawFilled(DrawList list, Sprite sprite, Rect rect, Color tint)
    {
        var f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0)
            return;
        float u0 = 0,
            v0 = 0,
            u1 = 1,
            v1 = 1;
        if (FillMethod == FillMethod.Horizontal)
            (u0, u1) = FillFromEnd ? (1 - f, 1f) : (0f, f);
        else
            (v0, v1) = FillFromEnd ? (1 - f, 1f) : (0f, f);
        var local = new Rect(
            rect.X + u0 * rect.Width,
            rect.Y + v0 * rect.Height,
            (u1 - u0) * rect.Width,
            (v1 - v0) * rect.Height
        );
        AddLocalQuad(list, sprite.Page, SubSource(sprite, u0, v0, u1, v1), local, tint);
    }

    private void DrawSliced(DrawList list, Sprite sprite, Rect rect, Color tint)
    {
        var units = UnitsPerPixel(sprite);
        var b = sprite.Border * units;
        // Borders larger than the rectangle shrink together so the corners still meet.
        var sx = Math.Min(1f, rect.Width / Math.Max(1e-5f, b.X + b.Z));
        var sy = Math.Min(1f, rect.Height / Math.Max(1e-5f, b.Y + b.W));
        Span<float> xs = [rect.X, rect.X + b.X * sx, rect.XMax - b.Z * sx, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b.Y * sy, rect.YMax - b.W * sy, rect.YMax];
        var size = sprite.PixelSize;
        Span<float> us = [0, sprite.Border.X / size.X, 1 - sprite.Border.Z / size.X, 1];
        Span<float> vs = [0, sprite.Border.Y / size.Y, 1 - sprite.Border.W / size.Y, 1];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0)
                continue;
            var local = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var source = SubSource(sprite, us[col], vs[row], us[col + 1], vs[row + 1]);
            AddLocalQuad(list, sprite.Page, source, local, tint);
        }
    }

    private float UnitsPerPixel(Sprite sprite) =>
        Camera.DefaultPixelsPerUnit / sprite.PixelsPerUnit * PixelsPerUnitMultiplier;

    private static Rect Fit(Rect rect, Sprite sprite)
    {
        var aspect = sprite.PixelSize.X / Math.Max(1, sprite.PixelSize.Y);
        var w = Math.Min(rect.Width, rect.Height * aspect);
        var h = w / aspect;
        return new Rect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
    }
}
