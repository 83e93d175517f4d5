using System.Diagnostics;
using System.Numerics;
using Orvane.Engine;
using Raylib_cs;

namespace Tirra.Bench.Rendering;

/// <summary>
/// One frame of the game's draw list as a plain Raylib program would hold it: every quad already in screen pixels with
/// its texture coordinates and colour, every clip change as the scissor rectangle it leaves in force, and the atlas
/// pages loaded straight from their files with Raylib's own loader, mipmapped and filtered as the game's are. Drawn
/// by <see cref="MeasureFrame"/> with the calls Raylib's own textured-rectangle drawing makes, one quad at a time,
/// the scissor set as each clip change asks.
/// </summary>
public sealed class BareDrawList : IDisposable
{
    readonly Step[] _steps;
    readonly Dictionary<int, string> _pageNames;
    readonly string _contentRoot;
    readonly Dictionary<int, Texture2D> _textures = [];

    public int Quads { get; }
    public int Clips { get; }
    public int Pages => _pageNames.Count;

    BareDrawList(Step[] steps, Dictionary<int, string> pageNames, string contentRoot, int quads, int clips)
    {
        _steps = steps;
        _pageNames = pageNames;
        _contentRoot = contentRoot;
        Quads = quads;
        Clips = clips;
    }

    enum StepKind : byte
    {
        Quad,
        Scissor,
        NoScissor,
    }

    struct Step
    {
        public StepKind Kind;
        public int Page;
        public uint Texture;
        public Vector2 A,
            B,
            C,
            D;
        public Vector2 UvA,
            UvB,
            UvC,
            UvD;
        public byte R,
            G,
            B8,
            A8;
        public int X,
            Y,
            Width,
            Height;
    }

    /// <summary>
    /// Takes the list as the camera places it now; the pages come from the content folder when the list is first
    /// drawn, so that a list taken early and drawn later holds no pages in between.
    /// </summary>
    public static BareDrawList Capture(DrawList list, Camera camera, string contentRoot)
    {
        var pageNames = new Dictionary<int, string>();
        var steps = new List<Step>(list.Count);
        var clips = new Stack<Rectangle>();
        var (quads, clipCount) = (0, 0);
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                case DrawKind.MappedQuad:
                    pageNames.TryAdd(c.Page, c.Page == TexturePages.White ? "" : list.Pages.NameOf(c.Page));
                    // Texture coordinates in page pixels until the page is loaded and its size known.
                    var (w, h) = (1f, 1f);
                    var step = new Step
                    {
                        Kind = StepKind.Quad,
                        Page = c.Page,
                        A = camera.WorldToScreen(new Vector3(c.TopLeft, 0)),
                        B = camera.WorldToScreen(new Vector3(c.BottomLeft, 0)),
                        C = camera.WorldToScreen(new Vector3(c.BottomRight, 0)),
                        D = camera.WorldToScreen(new Vector3(c.TopRight, 0)),
                        R = Byte(c.Tint.R),
                        G = Byte(c.Tint.G),
                        B8 = Byte(c.Tint.B),
                        A8 = Byte(c.Tint.A),
                    };
                    if (c.Kind == DrawKind.MappedQuad)
                    {
                        var m = list.MappingOf(c);
                        (step.UvA, step.UvB, step.UvC, step.UvD) = (
                            m.TopLeft / new Vector2(w, h),
                            m.BottomLeft / new Vector2(w, h),
                            m.BottomRight / new Vector2(w, h),
                            m.TopRight / new Vector2(w, h)
                        );
                    }
                    else
                    {
                        var (u0, v0, u1, v1) = (c.Source.X / w, c.Source.Y / h, c.Source.XMax / w, c.Source.YMax / h);
                        (step.UvA, step.UvB, step.UvC, step.UvD) = (new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
                    }
                    steps.Add(step);
                    quads++;
                    break;
                case DrawKind.PushClip:
                    clipCount++;
                    var a = camera.WorldToScreen(new Vector3(c.Clip.X, c.Clip.YMax, 0));
                    var b = camera.WorldToScreen(new Vector3(c.Clip.XMax, c.Clip.Y, 0));
                    var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                    if (clips.Count > 0)
                        rect = Intersect(rect, clips.Peek());
                    clips.Push(rect);
                    steps.Add(ScissorStep(rect));
                    break;
                case DrawKind.PopClip:
                    if (clips.Count > 0)
                        clips.Pop();
                    steps.Add(clips.Count > 0 ? ScissorStep(clips.Peek()) : new Step { Kind = StepKind.NoScissor });
                    break;
            }
        }
        if (clips.Count > 0)
            steps.Add(new Step { Kind = StepKind.NoScissor });
        return new BareDrawList([.. steps], pageNames, contentRoot, quads, clipCount);
    }

    // Loads the pages and turns the quads' page pixels into texture coordinates, once.
    void Load()
    {
        if (_textures.Count > 0 || _pageNames.Count == 0)
            return;
        foreach (var (page, name) in _pageNames)
            _textures[page] = TextureOf(page, name, _contentRoot);
        foreach (ref var step in _steps.AsSpan())
        {
            if (step.Kind != StepKind.Quad)
                continue;
            var texture = _textures[step.Page];
            var size = new Vector2(texture.Width, texture.Height);
            step.Texture = texture.Id;
            (step.UvA, step.UvB, step.UvC, step.UvD) = (
                step.UvA / size,
                step.UvB / size,
                step.UvC / size,
                step.UvD / size
            );
        }
    }

    /// <summary>
    /// Mean milliseconds a frame over <paramref name="frames"/> frames, after <paramref name="warmUp"/> frames
    /// untimed.
    /// </summary>
    public double MeasureFrame(int frames, int warmUp = 10)
    {
        Load();
        var clock = new Stopwatch();
        for (var frame = -warmUp; frame < frames; frame++)
        {
            if (frame == 0)
                clock.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            Draw();
            Raylib.EndDrawing();
        }
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    void Draw()
    {
        foreach (ref readonly var s in _steps.AsSpan())
        {
            switch (s.Kind)
            {
                case StepKind.Quad:
                    // What Raylib's own textured-rectangle drawing does for each sprite.
                    Rlgl.SetTexture(s.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(s.R, s.G, s.B8, s.A8);
                    Rlgl.Normal3f(0, 0, 1);
                    Rlgl.TexCoord2f(s.UvA.X, s.UvA.Y);
                    Rlgl.Vertex2f(s.A.X, s.A.Y);
                    Rlgl.TexCoord2f(s.UvB.X, s.UvB.Y);
                    Rlgl.Vertex2f(s.B.X, s.B.Y);
                    Rlgl.TexCoord2f(s.UvC.X, s.UvC.Y);
                    Rlgl.Vertex2f(s.C.X, s.C.Y);
                    Rlgl.TexCoord2f(s.UvD.X, s.UvD.Y);
                    Rlgl.Vertex2f(s.D.X, s.D.Y);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case StepKind.Scissor:
                    Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
                    break;
                case StepKind.NoScissor:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    static Step ScissorStep(Rectangle rect)
    {
        var x = (int)MathF.Floor(rect.X);
        var y = (int)MathF.Floor(rect.Y);
        return new Step
        {
            Kind = StepKind.Scissor,
            X = x,
            Y = y,
            Width = Math.Max(0, (int)MathF.Ceiling(rect.X + rect.Width) - x),
            Height = Math.Max(0, (int)MathF.Ceiling(rect.Y + rect.Height) - y),
        };
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var left = MathF.Max(a.X, b.X);
        var top = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, MathF.Max(0, right - left), MathF.Max(0, bottom - top));
    }

    // Texture coordinates are taken against the page file's own size; the white page is Raylib's default texture.
    static Texture2D TextureOf(int page, string name, string contentRoot)
    {
        Texture2D texture;
        if (page == TexturePages.White)
            texture = new Texture2D
            {
                Id = Rlgl.GetTextureIdDefault(),
                Width = 1,
                Height = 1,
            };
        else
        {
            texture = Raylib.LoadTexture(Path.Combine(contentRoot, name));
            if (!Raylib.IsTextureValid(texture))
                throw new InvalidDataException($"the page {name} could not be loaded");
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        return texture;
    }

    static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (page, texture) in _textures)
            if (page != TexturePages.White)
                Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
