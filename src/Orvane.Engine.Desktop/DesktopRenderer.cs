using System.Numerics;
using Raylib_cs;
using EngineColor = Orvane.Engine.Color;

namespace Orvane.Engine.Desktop;

/// <summary>
/// Draws the engine's draw list with Raylib: one texture per atlas page, loaded when first drawn and let go when long
/// unused, quads batched by page, clips as scissor rectangles.
/// </summary>
public sealed class DesktopRenderer(string contentRoot) : IDisposable
{
    // Texture memory kept for pages no screen is drawing; pages in use stay, whatever their size.
    private const long ResidentBudgetBytes = 64L << 20;
    private const int EvictAfterFrames = 120;
    private const int ParallelDecodes = 4;

    private readonly Dictionary<int, ResidentPage> _textures = [];
    private readonly List<int> _missing = [];
    private readonly List<int> _prefetched = [];
    private readonly Stack<Rectangle> _clips = new();
    private long _residentBytes;
    private long _frame;

    /// <summary>Quads drawn in the last frame, for benchmarks.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Texture switches in the last frame: each one ends a batch.</summary>
    public int BatchCount { get; private set; }

    public void Draw(DrawList list, Camera camera)
    {
        _frame++;
        LoadNewPages(list);
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        QuadCount = 0;
        BatchCount = 0;
        var page = -1;
        var texture = default(Texture2D);
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawKind.Quad:
                    if (command.Page != page)
                    {
                        EndBatch(page);
                        page = command.Page;
                        texture = TextureOf(list.Pages, page);
                        Rlgl.SetTexture(texture.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        BatchCount++;
                    }
                    Quad(command, camera, texture);
                    break;
                case DrawKind.PushClip:
                    EndBatch(page);
                    page = -1;
                    PushClip(ScreenRect(command.Clip, camera));
                    break;
                case DrawKind.PopClip:
                    EndBatch(page);
                    page = -1;
                    PopClip();
                    break;
            }
        }
        EndBatch(page);
        if (_clips.Count > 0)
            Raylib.EndScissorMode();
        EvictIdlePages();
    }

    private static void EndBatch(int page)
    {
        if (page < 0)
            return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Quad(in DrawCommand command, Camera camera, Texture2D texture)
    {
        QuadCount++;
        var tint = command.Tint;
        Rlgl.Color4ub(Byte(tint.R), Byte(tint.G), Byte(tint.B), Byte(tint.A));
        var u0 = command.Source.X / texture.Width;
        var v0 = command.Source.Y / texture.Height;
        var u1 = command.Source.XMax / texture.Width;
        var v1 = command.Source.YMax / texture.Height;
        Vertex(camera, command.TopLeft, u0, v0);
        Vertex(camera, command.BottomLeft, u0, v1);
        Vertex(camera, command.BottomRight, u1, v1);
        Vertex(camera, command.TopRight, u1, v0);
    }

    private static void Vertex(Camera camera, Vector2 world, float u, float v)
    {
        var screen = camera.WorldToScreen(new Vector3(world, 0));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    private static Rectangle ScreenRect(Rect world, Camera camera)
    {
        var a = camera.WorldToScreen(new Vector3(world.X, world.YMax, 0));
        var b = camera.WorldToScreen(new Vector3(world.XMax, world.Y, 0));
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private void PushClip(Rectangle rect)
    {
        if (_clips.Count > 0)
            rect = Intersect(rect, _clips.Peek());
        _clips.Push(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        if (_clips.Count > 0)
            _clips.Pop();
        if (_clips.Count > 0)
            Scissor(_clips.Peek());
        else
            Raylib.EndScissorMode();
    }

    private static void Scissor(Rectangle rect)
    {
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        Raylib.BeginScissorMode(
            x,
            y,
            Math.Max(0, (int)MathF.Ceiling(rect.X + rect.Width) - x),
            Math.Max(0, (int)MathF.Ceiling(rect.Y + rect.Height) - y)
        );
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    private Texture2D TextureOf(TexturePages pages, int page)
    {
        if (!_textures.TryGetValue(page, out var resident))
        {
            resident = page == TexturePages.White ? new ResidentPage(WhiteTexture(), 4) : Upload(Decode(pages, page));
            _textures[page] = resident;
            _residentBytes += resident.Bytes;
        }
        resident.LastDrawn = _frame;
        return resident.Texture;
    }

    // Pages first drawn in this frame are decoded together on worker threads, so that a screen that opens on many new
    // pages waits for the slowest of them rather than for all in turn; only the upload is left to this thread.
    private void LoadNewPages(DrawList list)
    {
        _missing.Clear();
        foreach (ref readonly var command in list.Commands)
            if (
                command.Kind == DrawKind.Quad
                && command.Page != TexturePages.White
                && !_textures.ContainsKey(command.Page)
                && !_missing.Contains(command.Page)
            )
                _missing.Add(command.Page);
        // Pages made ready ahead of use (a pooled screen waiting to open) load with them, though nothing draws them yet.
        _prefetched.Clear();
        list.Pages.TakePrefetches(_prefetched);
        foreach (var page in _prefetched)
            if (!_textures.ContainsKey(page) && !_missing.Contains(page))
                _missing.Add(page);
        if (_missing.Count == 0 || (_missing.Count == 1 && _prefetched.Count == 0))
            return;
        var decoded = DecodeMissing(list.Pages);
        for (var i = 0; i < decoded.Length; i++)
        {
            var resident = Upload(decoded[i]);
            resident.LastDrawn = _frame;
            _textures[_missing[i]] = resident;
            _residentBytes += resident.Bytes;
        }
    }

    // Apart from the walk above: a lambda's captures are made where its variables come into scope, so inside the
    // walk they would be an allocation every frame, pages missing or not.
    private DecodedPage[] DecodeMissing(TexturePages pages)
    {
        var decoded = new DecodedPage[_missing.Count];
        Parallel.For(0, decoded.Length, new ParallelOptions { MaxDegreeOfParallelism = ParallelDecodes }, i =>
            decoded[i] = Decode(pages, _missing[i])
        );
        return decoded;
    }

    private readonly record struct DecodedPage(string Name, Raylib_cs.Image Image);

    // Decoding and the mipmap chain are plain memory work, safe off the render thread.
    private DecodedPage Decode(TexturePages pages, int page)
    {
        var name = pages.NameOf(page);
        var path = Path.Combine(contentRoot, name);
        if (!File.Exists(path))
            throw new FileNotFoundException($"the texture page {name} is not in the shipped content", path);
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
            throw new InvalidDataException($"the texture page {name} could not be loaded");
        // Mipmaps keep art sharp and calm when a 2x atlas is drawn at phone or small window sizes.
        Raylib.ImageMipmaps(ref image);
        return new DecodedPage(name, image);
    }

    private static ResidentPage Upload(DecodedPage page)
    {
        try
        {
            var texture = Raylib.LoadTextureFromImage(page.Image);
            if (!Raylib.IsTextureValid(texture))
                throw new InvalidDataException($"the texture page {page.Name} could not be loaded");
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            // Four bytes a pixel, and a third more for the smaller levels.
            return new ResidentPage(texture, (long)texture.Width * texture.Height * 4 * 4 / 3);
        }
        finally
        {
            Raylib.UnloadImage(page.Image);
        }
    }

    // Pages that no screen has drawn for a while give their memory back once the resident pages pass the budget,
    // those drawn longest ago first; a page drawn again is simply loaded again.
    private void EvictIdlePages()
    {
        var evictedAny = false;
        while (_residentBytes > ResidentBudgetBytes)
        {
            var oldest = -1;
            var oldestFrame = _frame - EvictAfterFrames;
            foreach (var (page, resident) in _textures)
                if (page != TexturePages.White && resident.LastDrawn < oldestFrame)
                    (oldest, oldestFrame) = (page, resident.LastDrawn);
            if (oldest < 0)
                break;
            var evicted = _textures[oldest];
            Raylib.UnloadTexture(evicted.Texture);
            _residentBytes -= evicted.Bytes;
            _textures.Remove(oldest);
            evictedAny = true;
        }
        if (evictedAny)
            NativeHeap.Trim();
    }

    private static Texture2D WhiteTexture()
    {
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    private sealed class ResidentPage(Texture2D texture, long bytes)
    {
        public Texture2D Texture { get; } = texture;
        public long Bytes { get; } = bytes;
        public long LastDrawn { get; set; }
    }

    public void Dispose()
    {
        foreach (var resident in _textures.Values)
            Raylib.UnloadTexture(resident.Texture);
        _textures.Clear();
    }
}
