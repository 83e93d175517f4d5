using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Orvane.Engine.Color;

namespace Orvane.Engine.Desktop;

/// <summary>
/// Draws the engine's draw list with Raylib: one texture per atlas page, loaded when first drawn and let go when long
/// unused, quads batched by page, clips as scissor rectangles. A page is held only at the detail the screen samples
/// (see <see cref="TextureLevels"/>), read from the coarser levels the content ships beside it (see
/// <see cref="PageLevels"/>) where it is drawn at about half its size or less, and decoded from its picture only when
/// its full size is wanted; drawn larger later, it is loaded again at the finer level in the background and drawn at
/// the coarser one until then. The pages a launch draws first are decoded ahead, from the moment the host asks for them
/// (see <see cref="ReadLaunchPages"/>) or else from the moment the renderer is made, and uploaded ahead as they decode
/// where the window's context can be shared (see <see cref="AheadUploads"/>), so that its first frames only draw them.
/// </summary>
public sealed partial class DesktopRenderer(
    string contentRoot,
    LaunchPages<DesktopRenderer.DecodedPage>? launchPages = null
) : IDisposable
{
    // Texture memory kept for pages no screen is drawing; pages in use stay, whatever their size. A screen draws
    // some 20-30 MB of pages in a phone-sized window, so little more than one screen's pages is kept for going back.
    private const long ResidentBudgetBytes = 32L << 20;
    private const int EvictAfterFrames = 120;
    private const int ParallelDecodes = 4;

    // Pages that hold more than this many frames unused after the launch are not the launch's after all.
    private const int LaunchPagesFrames = 600;

    // The graphics driver compiles its shaders, and the libraries beside the game do their work, in memory of the C
    // heap that stays with the process once freed until the heap is trimmed: every ten seconds of frames it is, and at
    // the start of the frame after one that put pages up, whose drawing is when the driver compiles for a new screen.
    // A trim takes about a millisecond; on this thread it allocates nothing and wakes no other.
    private const int TrimAfterFrames = 600;
    private bool _trimAtNextFrame;

    private readonly LaunchPages<DecodedPage> _launchPages = launchPages ??= StartLaunchPages(contentRoot, null);

    // The launch's pages are uploaded as they decode, beside the frame loop, where the window's context can be shared.
    private readonly AheadUploads? _aheadUploads = AheadUploads.Start(launchPages);

    // Textures of pages let go off this thread (a page decoded and uploaded ahead that nothing drew, or drew at another
    // level): deleted here, at the next frame, where the window's context is current.
    private static readonly ConcurrentQueue<uint> LetGoTextures = new();

    /// <summary>
    /// Starts decoding the pages a launch draws first on worker threads (see <see cref="LaunchPages{T}"/>), each from
    /// the level it is drawn at where the content ships that level, else from its picture. Neither needs a window, so
    /// a host calls this before it opens its own and hands the result to the renderer: the pages then decode while the
    /// window and the game start, and the first frames only upload them.
    /// </summary>
    /// <param name="verbose">Whether Raylib writes its warnings, as the window's own option says; it is quiet otherwise.</param>
    /// <param name="recordFolder">The player's folder, where a launch leaves the pages it drew for the next one.</param>
    public static LaunchPages<DecodedPage> ReadLaunchPages(
        string contentRoot,
        bool verbose = false,
        string? recordFolder = null
    )
    {
        // Raylib writes a line for every file it loads unless told otherwise, and the window has not told it yet.
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Warning : TraceLogLevel.None);
        return StartLaunchPages(contentRoot, recordFolder);
    }

    private static LaunchPages<DecodedPage> StartLaunchPages(string contentRoot, string? recordFolder)
    {
        var prepared = recordFolder is null ? null : PreparedPages.In(recordFolder);
        return LaunchPages<DecodedPage>.Start(
            contentRoot,
            (name, level) => DecodeAhead(contentRoot, name, level, prepared),
            page =>
            {
                page.Free();
                page.Levels?.Dispose();
            },
            recordFolder,
            recorded => prepared?.KeepOnly(recorded)
        );
    }

    // A page the last launch drew coarse comes from its shipped levels; one drawn at full size, or not known, is
    // decoded whole, so that any level the screen asks for is at hand. A page the record names at a level is mapped
    // from the form kept from an earlier launch where there is one, and kept so for the next launch where not.
    // Either way the page's levels file is opened here, off the frame loop, and kept with the page for its later levels.
    internal static DecodedPage DecodeAhead(string contentRoot, string name, int? level, PreparedPages? prepared = null)
    {
        var path = Path.Combine(contentRoot, name);
        var shipped = OpenShipped(path, name);
        if (prepared is null || level is not { } at)
            return Decoded(path, name, level, shipped);
        var picture = PreparedPages.PictureId.Of(path, shipped);
        if (prepared.TryMap(name, at, picture) is { } mapped)
        {
            // Checked, its texels wait for the window in the file rather than in the process: a launch maps its
            // pages long before it can upload them.
            mapped.LetPagesGo();
            return FromPrepared(mapped, name, shipped);
        }
        var page = Decoded(path, name, level, shipped);
        prepared.Keep(name, page.Level, picture, page.Width, page.Height, ChainOf(page));
        return page;
    }

    private static DecodedPage Decoded(string path, string name, int? level, PageLevels? shipped) =>
        level is > 0
            ? DecodeFile(path, name, 0, level, shipped)
            : WholePage(LoadRgbaFrom(path, name), name) with
            {
                Levels = shipped,
            };

    private static unsafe ReadOnlySpan<byte> ChainOf(DecodedPage page) =>
        new(page.Image.Data, (int)TextureLevels.ChainBytes(page.Image.Width, page.Image.Height));

    private static unsafe DecodedPage FromPrepared(PreparedPages.MappedChain mapped, string name, PageLevels? shipped)
    {
        var (width, height, level, _) = mapped.Layout;
        var (w, h) = TextureLevels.SizeAt(width, height, level);
        var image = new Raylib_cs.Image
        {
            Data = mapped.Texels,
            Width = w,
            Height = h,
            Mipmaps = TextureLevels.ChainLength(w, h),
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return new DecodedPage(name, image, (nint)mapped.Texels, width, height, level, shipped, Mapped: mapped);
    }

    private static unsafe DecodedPage WholePage(Raylib_cs.Image image, string name)
    {
        var chain = WholeChain(image);
        return new DecodedPage(name, chain, (nint)chain.Data, chain.Width, chain.Height, 0);
    }

    private readonly Dictionary<int, ResidentPage> _textures = [];
    private readonly List<int> _missing = [];
    private readonly List<int> _prefetched = [];

    // Pages asked for ahead of their drawing while the launch still prepares them: each is loaded once it is ready
    // (decoded, and uploaded where the uploads' thread takes it), so that no frame waits for a page it does not draw.
    private readonly List<int> _waitingAhead = [];
    private readonly List<float> _missingDensity = [];
    private float _pixelScale = 1;
    private float _frameDensity;
    private float _lastFrameDensity;
    private readonly Stack<Rectangle> _clips = new();
    private long _residentBytes;
    private long _frame;

    /// <summary>Quads drawn in the last frame, for benchmarks.</summary>
    public int QuadCount { get; private set; }

    /// <summary>Texture switches in the last frame: each one ends a batch.</summary>
    public int BatchCount { get; private set; }

    /// <summary>Texture memory held for pages now, mipmap levels included.</summary>
    public long TextureBytes => _residentBytes;

    /// <summary>
    /// Each page held now: the level it is held from, its bytes, whether the last frame drew it, and the most screen
    /// pixels per page texel it was drawn at then, with the page rectangle of the quad drawn so (the drawing that keeps
    /// the page at its detail).
    /// </summary>
    public IEnumerable<(string Name, int Level, long Bytes, bool Drawn, float Density, Rect Densest)> ResidentPages() =>
        _textures.Values.Select(p => (p.Name, p.Level, p.Bytes, p.LastDrawn == _frame, p.LastDensity, p.LastDensest));

    public void Draw(DrawList list, Camera camera)
    {
        _frame++;
        // The first frame is up: what the launch prepares only for screens made ready unseen may go ahead now.
        if (_frame == 2)
            _launchPages.StartLater();
        if (_frame == LaunchPagesFrames)
        {
            _aheadUploads?.Release();
            _launchPages.Release();
        }
        DeleteLetGoTextures();
        if (_trimAtNextFrame)
        {
            _trimAtNextFrame = false;
            NativeHeap.Trim();
        }
        _pixelScale = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        SwapRefinedPages();
        _lastFrameDensity = _frameDensity;
        _frameDensity = 0;
        LoadNewPages(list, camera);
        Rlgl.DisableBackfaceCulling();
        _clips.Clear();
        QuadCount = 0;
        BatchCount = 0;
        var page = -1;
        ResidentPage? resident = null;
        foreach (ref readonly var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawKind.Quad:
                case DrawKind.MappedQuad:
                    if (command.Page != page)
                    {
                        EndBatch(page);
                        page = command.Page;
                        resident = ResidentOf(page);
                        Rlgl.SetTexture(resident.Texture.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        BatchCount++;
                    }
                    if (command.Kind == DrawKind.Quad)
                        Quad(command, camera, resident!);
                    else
                        MappedQuad(list.MappingOf(command), command, camera, resident!);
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
        RefineSharpenedPages(list.Pages);
        EvictIdlePages(list.Pages);
        if (_frame % TrimAfterFrames == 0)
            NativeHeap.Trim();
    }

    private static void DeleteLetGoTextures()
    {
        while (LetGoTextures.TryDequeue(out var texture))
            Rlgl.UnloadTexture(texture);
    }

    private static void EndBatch(int page)
    {
        if (page < 0)
            return;
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Texture coordinates come from the page's shipped size, whatever level of it is held.
    private void Quad(in DrawCommand command, Camera camera, ResidentPage page)
    {
        QuadCount++;
        var tint = command.Tint;
        Rlgl.Color4ub(Byte(tint.R), Byte(tint.G), Byte(tint.B), Byte(tint.A));
        var u0 = command.Source.X / page.Width;
        var v0 = command.Source.Y / page.Height;
        var u1 = command.Source.XMax / page.Width;
        var v1 = command.Source.YMax / page.Height;
        var tl = camera.WorldToScreen(new Vector3(command.TopLeft, 0));
        var bl = camera.WorldToScreen(new Vector3(command.BottomLeft, 0));
        var br = camera.WorldToScreen(new Vector3(command.BottomRight, 0));
        var tr = camera.WorldToScreen(new Vector3(command.TopRight, 0));
        Vertex(tl, u0, v0);
        Vertex(bl, u0, v1);
        Vertex(br, u1, v1);
        Vertex(tr, u1, v0);
        var density = Density(command, tl, bl, tr);
        if (density > page.DrawnDensity)
        {
            page.DrawnDensity = density;
            page.DensestSource = command.Source;
        }
        if (density > _frameDensity)
            _frameDensity = density;
    }

    private static void Vertex(Vector2 screen, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    // Frame buffer pixels per page texel along the quad's more shrunken axis: the GPU picks its level by that axis, so
    // a nine-sliced edge stretched one way still samples the level its other axis asks for.
    private float Density(in DrawCommand command, Vector2 tl, Vector2 bl, Vector2 tr)
    {
        var across = command.Source.Width > 0 ? Vector2.Distance(tl, tr) / command.Source.Width : 0;
        var down = command.Source.Height > 0 ? Vector2.Distance(tl, bl) / command.Source.Height : 0;
        return (across > 0 && down > 0 ? MathF.Min(across, down) : MathF.Max(across, down)) * _pixelScale;
    }

    private float DensityOnScreen(in DrawCommand command, Camera camera) =>
        Density(
            command,
            camera.WorldToScreen(new Vector3(command.TopLeft, 0)),
            camera.WorldToScreen(new Vector3(command.BottomLeft, 0)),
            camera.WorldToScreen(new Vector3(command.TopRight, 0))
        );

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

    private ResidentPage ResidentOf(int page)
    {
        if (!_textures.TryGetValue(page, out var resident))
        {
            // Only the white page is made here; every other page was loaded before the walk.
            resident = new ResidentPage("white", WhiteTexture(), 1, 1, 0, 4);
            _textures[page] = resident;
            _residentBytes += resident.Bytes;
        }
        resident.LastDrawn = _frame;
        if (resident.AheadOnly)
        {
            resident.AheadOnly = false;
            _launchPages.Drawn(resident.Name, resident.Level);
        }
        return resident;
    }

    // Whether the launch is still preparing the page: decoding it, or uploading it on the uploads' thread.
    private bool PreparingAhead(string name) => _aheadUploads?.Holds(name) ?? _launchPages.TryPeek(name, out _);

    // Whether taking the page now would wait for nothing: prepared, or no longer the launch's to prepare.
    private bool AheadReady(string name) =>
        _aheadUploads?.Ready(name) ?? (!_launchPages.TryPeek(name, out var decode) || decode.IsCompleted);

    // Pages first drawn in this frame are decoded together on worker threads, so that a screen that opens on many new
    // pages waits for the slowest of them rather than for all in turn; only the upload is left to this thread. Each
    // is decoded at the level its quads in this frame need.
    private void LoadNewPages(DrawList list, Camera camera)
    {
        _missing.Clear();
        _missingDensity.Clear();
        foreach (ref readonly var command in list.Commands)
        {
            if (command.Kind is not (DrawKind.Quad or DrawKind.MappedQuad) || command.Page == TexturePages.White)
                continue;
            if (_textures.ContainsKey(command.Page))
                continue;
            var density = DensityOnScreen(command, camera);
            var index = _missing.IndexOf(command.Page);
            if (index < 0)
            {
                _missing.Add(command.Page);
                _missingDensity.Add(density);
            }
            else if (density > _missingDensity[index])
                _missingDensity[index] = density;
        }
        var drawn = _missing.Count;
        // Pages made ready ahead of use (a pooled screen waiting to open) load with them, though nothing draws them yet;
        // they are taken at the finest detail anything on screen was drawn at in the last frame. One the launch is
        // still preparing waits until it is ready, instead of holding up this frame.
        _prefetched.Clear();
        list.Pages.TakePrefetches(_prefetched);
        foreach (var page in _prefetched)
            if (!_textures.ContainsKey(page) && !_missing.Contains(page) && !_waitingAhead.Contains(page))
            {
                if (PreparingAhead(list.Pages.NameOf(page)))
                {
                    _waitingAhead.Add(page);
                    _launchPages.Asked(list.Pages.NameOf(page));
                    continue;
                }
                _missing.Add(page);
                _missingDensity.Add(_lastFrameDensity);
            }
        for (var i = _waitingAhead.Count - 1; i >= 0; i--)
        {
            var page = _waitingAhead[i];
            if (_missing.Contains(page) || _textures.ContainsKey(page))
                _waitingAhead.RemoveAt(i);
            else if (AheadReady(list.Pages.NameOf(page)))
            {
                _waitingAhead.RemoveAt(i);
                _missing.Add(page);
                _missingDensity.Add(_lastFrameDensity);
            }
        }
        if (_missing.Count == 0)
            return;
        var decoded =
            _missing.Count == 1 ? [Decode(list.Pages, _missing[0], _missingDensity[0])] : DecodeMissing(list.Pages);
        for (var i = 0; i < decoded.Length; i++)
        {
            var resident = Upload(decoded[i]);
            resident.LastDrawn = _frame;
            resident.Later.Path = Path.Combine(contentRoot, resident.Name);
            if (i < drawn)
                _launchPages.Drawn(resident.Name, resident.Level);
            else
            {
                resident.AheadOnly = true;
                _launchPages.Asked(resident.Name, resident.Level);
            }
            _textures[_missing[i]] = resident;
            _residentBytes += resident.Bytes;
        }
        // The decoders' working memory is freed on their own threads, into heaps of their own, and the driver's for
        // drawing the new pages once this frame is drawn: handed back at the next frame, neither stays with the
        // process.
        _trimAtNextFrame = true;
    }

    // Apart from the walk above: a lambda's captures are made where its variables come into scope, so inside the
    // walk they would be an allocation every frame, pages missing or not.
    private DecodedPage[] DecodeMissing(TexturePages pages)
    {
        var decoded = new DecodedPage[_missing.Count];
        Parallel.For(0, decoded.Length, new ParallelOptions { MaxDegreeOfParallelism = ParallelDecodes }, i =>
            decoded[i] = Decode(pages, _missing[i], _missingDensity[i])
        );
        return decoded;
    }

    // A page drawn finer than the level it is held at is decoded again at the finer level, off this thread. One drawn
    // coarser than its level all through a while (a page refined for a moment, as an item popping in or a window's
    // art flying past drew it large) goes back to the coarser level the same way, so a moment's detail is not held
    // for the rest of the run.
    private void RefineSharpenedPages(TexturePages pages)
    {
        var judging = _frame % CoarsenAfterFrames == 0;
        foreach (var (page, resident) in _textures)
        {
            var density = resident.DrawnDensity;
            (resident.LastDensity, resident.LastDensest) = (density, resident.DensestSource);
            resident.DrawnDensity = 0;
            resident.DensestSource = default;
            resident.WhileDensity = MathF.Max(resident.WhileDensity, density);
            var whileDensity = resident.WhileDensity;
            if (judging)
                resident.WhileDensity = 0;
            if (page == TexturePages.White || resident.Refining)
                continue;
            var level = TextureLevels.LevelForFrame(resident.Level, density, resident.Width, resident.Height);
            if (level < resident.Level)
            {
                // A page wanted finer again after it went coarser is drawn finer now and then (a looping animation,
                // a hint's pulse): it keeps its detail from now on, instead of being decoded twice in every while.
                resident.KeepsDetail |= resident.Coarsened;
                DecodeLater(resident, level);
            }
            else if (
                judging
                && !resident.KeepsDetail
                && TextureLevels.LevelAfterWhile(resident.Level, whileDensity, resident.Width, resident.Height)
                    is var coarser
                && coarser > resident.Level
            )
            {
                resident.Coarsened = true;
                DecodeLater(resident, coarser);
            }
        }
    }

    // Half a minute of frames: a page is judged coarser only on what every frame of that while drew.
    private const int CoarsenAfterFrames = 1800;

    // On the renderer's own decoding threads, through the request kept with the page: a page going coarser while the
    // game idles makes no garbage for it.
    private void DecodeLater(ResidentPage resident, int level)
    {
        resident.Refining = true;
        _laterDecodes.Post(resident.Later, level);
    }

    private LaterDecodes<DecodedPage>? _laterDecodesMade;

    private LaterDecodes<DecodedPage> _laterDecodes =>
        _laterDecodesMade ??= new LaterDecodes<DecodedPage>(
            job => Decode(job.Name, job.Path, job.Level, job.Levels),
            ParallelDecodes
        );

    // Finer levels decoded since the last frame replace the coarser textures; a failed decode is raised here.
    private void SwapRefinedPages()
    {
        foreach (var (page, resident) in _textures)
        {
            if (!resident.Refining || !resident.Later.IsCompleted)
                continue;
            resident.Refining = false;
            var decoded = resident.Later.Take();
            // A levels file refused while decoding was closed there; the page is decoded from its picture from then on.
            resident.Later.Levels = decoded.Levels;
            var (texture, level, bytes) = UploadLevels(decoded);
            Raylib.UnloadTexture(resident.Texture);
            _residentBytes += bytes - resident.Bytes;
            resident.Replace(texture, level, bytes);
            _launchPages.Drawn(resident.Name, level);
            _trimAtNextFrame = true;
        }
    }

    /// <summary>
    /// A decoded page's levels, from the first one kept down to 1 x 1, and the block that holds them; the page's own
    /// size is <see cref="Width"/> x <see cref="Height"/>. <see cref="Levels"/> is its shipped levels file, opened and
    /// checked, which the page keeps while it is held.
    /// </summary>
    public readonly record struct DecodedPage(
        string Name,
        Raylib_cs.Image Image,
        nint Block,
        int Width,
        int Height,
        int Level,
        PageLevels? Levels = null,
        uint Texture = 0,
        int TextureLevel = 0,
        PreparedPages.MappedChain? Mapped = null
    )
    {
        /// <summary>Lets go of the block, and of the texture uploaded from it, if any, at the renderer's next frame.</summary>
        public void Free()
        {
            FreeBlock();
            if (Texture != 0)
                LetGoTextures.Enqueue(Texture);
        }

        // The block alone: unmapped where it was mapped from a prepared page's file.
        private unsafe void FreeBlock()
        {
            if (Mapped is not null)
                Mapped.Dispose();
            else
                Raylib.MemFree((void*)Block);
        }
    }

    private DecodedPage Decode(TexturePages pages, int page, float density)
    {
        var name = pages.NameOf(page);
        return Decode(name, Path.Combine(contentRoot, name), density, level: null);
    }

    // A page already held, decoded again at another level from the levels file it keeps.
    private DecodedPage Decode(string name, string path, int level, PageLevels? levels) =>
        Decode(name, path, 0, level, levels);

    // Decoding and the mipmap chain are plain memory work, safe off the render thread. Mipmaps keep art sharp and calm
    // when a 2x atlas is drawn at phone or small window sizes.
    private DecodedPage Decode(string name, string path, float density, int? level, PageLevels? levels = null) =>
        (_aheadUploads?.TryTake(name, out var ahead) ?? _launchPages.TryTake(name, out ahead))
            ? FromAhead(ahead, path, density, level)
            : DecodeFile(path, name, density, level, levels);

    /// <summary>
    /// A page from its files, at <paramref name="level"/> or else at the level <paramref name="density"/> asks for: from
    /// the levels shipped beside it where that level is coarser than the page itself, else decoded from its picture.
    /// The levels file is opened unless <paramref name="shipped"/> is it already, and goes with the page.
    /// </summary>
    public static unsafe DecodedPage DecodeFile(
        string path,
        string name,
        float density,
        int? level,
        PageLevels? shipped = null
    )
    {
        shipped ??= OpenShipped(path, name);
        if (level is not 0 && shipped is not null)
        {
            var first = level ?? TextureLevels.FirstLevelFor(density, shipped.Width, shipped.Height);
            if (first > 0 && ReadShipped(shipped, path, name, first) is { } page)
                return page;
            // A file found damaged while reading is refused for good: the page is decoded from its picture.
            if (Refused.ContainsKey(path))
            {
                shipped.Dispose();
                shipped = null;
            }
        }
        var image = LoadRgbaFrom(path, name);
        var (width, height) = (image.Width, image.Height);
        var at = level ?? TextureLevels.FirstLevelFor(density, width, height);
        var levels = MipChain(image, at);
        return new DecodedPage(name, levels, (nint)levels.Data, width, height, at, shipped);
    }

    // Levels files refused in this run: each is named in the log once, and not read again.
    private static readonly ConcurrentDictionary<string, bool> Refused = new(StringComparer.Ordinal);

    private static PageLevels? OpenShipped(string path, string name)
    {
        if (Refused.ContainsKey(path))
            return null;
        try
        {
            return PageLevels.Open(path);
        }
        catch (Exception error) when (error is InvalidDataException or IOException)
        {
            Refuse(path, name, error);
            return null;
        }
    }

    private static unsafe DecodedPage? ReadShipped(PageLevels levels, string path, string name, int level)
    {
        if (level > levels.Coarsest)
            return null;
        var (w, h) = TextureLevels.SizeAt(levels.Width, levels.Height, level);
        var bytes = TextureLevels.ChainBytes(w, h);
        var block = (byte*)Raylib.MemAlloc((uint)bytes);
        if (block == null)
            throw new OutOfMemoryException("no memory for a texture page's mipmap levels");
        try
        {
            levels.ReadChain(level, new Span<byte>(block, (int)bytes));
        }
        catch (Exception error) when (error is InvalidDataException or IOException)
        {
            Raylib.MemFree(block);
            Refuse(path, name, error);
            return null;
        }
        var image = new Raylib_cs.Image
        {
            Data = block,
            Width = w,
            Height = h,
            Mipmaps = TextureLevels.ChainLength(w, h),
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return new DecodedPage(name, image, (nint)block, levels.Width, levels.Height, level, levels);
    }

    private static void Refuse(string path, string name, Exception error)
    {
        if (Refused.TryAdd(path, true))
            EngineLog.Warning($"texture page {name}: {error.Message}; it is decoded from its picture instead");
    }

    // A page decoded ahead holds its levels from the one it was decoded at down: those from the one the screen asks
    // for are uploaded from where they lie in that block, and the finer ones are let go with it after the upload. A
    // screen that asks for a finer level than was decoded ahead has the page decoded again.
    internal static unsafe DecodedPage FromAhead(DecodedPage ahead, string path, float density, int? level)
    {
        var (width, height) = (ahead.Width, ahead.Height);
        var first = level ?? TextureLevels.FirstLevelFor(density, width, height);
        if (first == ahead.Level)
            return ahead;
        if (first < ahead.Level)
        {
            ahead.Free();
            return DecodeFile(path, ahead.Name, density, first, ahead.Levels);
        }
        var (w, h) = TextureLevels.SizeAt(width, height, first);
        var kept = new Raylib_cs.Image
        {
            Data =
                (byte*)ahead.Image.Data
                + TextureLevels.ChainOffset(ahead.Image.Width, ahead.Image.Height, first - ahead.Level),
            Width = w,
            Height = h,
            Mipmaps = TextureLevels.ChainLength(w, h),
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return ahead with { Image = kept, Level = first };
    }

    internal static Raylib_cs.Image WholeChain(Raylib_cs.Image image) => MipChain(image, 0);

    internal static Raylib_cs.Image LoadRgba(string contentRoot, string name) =>
        LoadRgbaFrom(Path.Combine(contentRoot, name), name);

    private static Raylib_cs.Image LoadRgbaFrom(string path, string name)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"the texture page {name} is not in the shipped content", path);
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
            throw new InvalidDataException($"the texture page {name} could not be loaded");
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    // The levels from the first one kept down to 1 x 1, in one block as Raylib uploads them. The decoded image is
    // taken over: kept from its base, its own block grows to hold the chain (a large block grows by mapping pages
    // after its own, so its texels are neither copied nor touched again); kept from a coarser level, it is let go.
    internal static unsafe Raylib_cs.Image MipChain(Raylib_cs.Image image, int first)
    {
        var (width, height) = (image.Width, image.Height);
        byte* data;
        if (first == 0)
        {
            data = (byte*)Raylib.MemRealloc(image.Data, (uint)TextureLevels.ChainBytes(width, height));
            if (data == null)
            {
                Raylib.UnloadImage(image);
                throw new OutOfMemoryException("no memory for a texture page's mipmap levels");
            }
        }
        else
            data = CoarserLevel(image, first, ref width, ref height);
        var chain = new Span<byte>(data, (int)TextureLevels.ChainBytes(width, height));
        var offset = 0;
        var (lw, lh) = (width, height);
        while (lw > 1 || lh > 1)
        {
            var size = lw * lh * 4;
            var (nw, nh) = (Math.Max(1, lw / 2), Math.Max(1, lh / 2));
            TextureLevels.Halve(chain.Slice(offset, size), lw, lh, chain.Slice(offset + size, nw * nh * 4));
            offset += size;
            (lw, lh) = (nw, nh);
        }
        return new Raylib_cs.Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = TextureLevels.ChainLength(width, height),
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    // Halves the image down to the first level kept, the last halving straight into the chain's block. Levels between
    // are halved in native scratch memory and dropped: they are large and short-lived, and kept out of the managed heap.
    private static unsafe byte* CoarserLevel(Raylib_cs.Image image, int first, ref int width, ref int height)
    {
        var source = (byte*)image.Data;
        byte* scratch = null;
        try
        {
            for (var level = 0; level < first; level++)
            {
                var (w, h) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
                var next =
                    level == first - 1
                        ? (byte*)Raylib.MemAlloc((uint)TextureLevels.ChainBytes(w, h))
                        : (byte*)NativeMemory.Alloc((nuint)(w * h * 4));
                if (next == null)
                    throw new OutOfMemoryException("no memory for a texture page's mipmap levels");
                TextureLevels.Halve(
                    new ReadOnlySpan<byte>(source, width * height * 4),
                    width,
                    height,
                    new Span<byte>(next, w * h * 4)
                );
                NativeMemory.Free(scratch);
                scratch = level == first - 1 ? null : next;
                source = next;
                (width, height) = (w, h);
            }
            return source;
        }
        finally
        {
            NativeMemory.Free(scratch);
            Raylib.UnloadImage(image);
        }
    }

    private static ResidentPage Upload(DecodedPage page)
    {
        var (width, height, name) = (page.Width, page.Height, page.Name);
        var (texture, level, bytes) = UploadLevels(page);
        var resident = new ResidentPage(name, texture, width, height, level, bytes);
        resident.Later.Levels = page.Levels;
        return resident;
    }

    // The page's levels on the GPU, and the block they were decoded into let go. A page uploaded ahead at the level
    // wanted is on the GPU already, and its block is let go off this thread; one wanted at another level is uploaded
    // again from its block.
    private static unsafe (Texture2D Texture, int Level, long Bytes) UploadLevels(DecodedPage page)
    {
        if (page.Texture != 0 && page.TextureLevel == page.Level && (nint)page.Image.Data == page.Block)
        {
            if (page.Mapped is { } mapped)
                ThreadPool.UnsafeQueueUserWorkItem(Unmap, mapped, preferLocal: false);
            else
                ThreadPool.UnsafeQueueUserWorkItem(FreeBlock, page.Block, preferLocal: false);
            var image = page.Image;
            var uploaded = new Texture2D
            {
                Id = page.Texture,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = image.Mipmaps,
                Format = image.Format,
            };
            return (uploaded, page.Level, TextureLevels.ChainBytes(image.Width, image.Height));
        }
        if (page.Texture != 0)
        {
            Rlgl.UnloadTexture(page.Texture);
            page = page with { Texture = 0 };
        }
        try
        {
            var texture = Raylib.LoadTextureFromImage(page.Image);
            if (!Raylib.IsTextureValid(texture))
                throw new InvalidDataException($"the texture page {page.Name} could not be loaded");
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return (texture, page.Level, TextureLevels.ChainBytes(texture.Width, texture.Height));
        }
        finally
        {
            page.Free();
        }
    }

    private static unsafe void FreeBlock(nint block) => Raylib.MemFree((void*)block);

    private static void Unmap(PreparedPages.MappedChain mapped) => mapped.Dispose();

    // Pages that no screen has drawn for a while give their memory back once the resident pages pass the budget,
    // those drawn longest ago first; a page drawn again is simply loaded again. A page held for a hidden part that may
    // show at any moment stays.
    private void EvictIdlePages(TexturePages pages)
    {
        var evictedAny = false;
        while (_residentBytes > ResidentBudgetBytes)
        {
            var oldest = -1;
            var oldestFrame = _frame - EvictAfterFrames;
            foreach (var (page, resident) in _textures)
                if (
                    page != TexturePages.White
                    && !resident.Refining
                    && resident.LastDrawn < oldestFrame
                    && !pages.IsHeld(page)
                )
                    (oldest, oldestFrame) = (page, resident.LastDrawn);
            if (oldest < 0)
                break;
            var evicted = _textures[oldest];
            Raylib.UnloadTexture(evicted.Texture);
            evicted.Later.Levels?.Dispose();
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

    /// <summary>A page on the GPU: its shipped size, the level it is held from, and a finer one on its way.</summary>
    private sealed class ResidentPage(string name, Texture2D texture, int width, int height, int level, long bytes)
    {
        public string Name { get; } = name;
        public Texture2D Texture { get; private set; } = texture;
        public int Width { get; } = width;
        public int Height { get; } = height;
        public int Level { get; private set; } = level;
        public long Bytes { get; private set; } = bytes;
        public long LastDrawn { get; set; }

        /// <summary>The most screen pixels per page texel of its quads in this frame.</summary>
        public float DrawnDensity { get; set; }

        /// <summary>The page rectangle of the quad drawn at <see cref="DrawnDensity"/>.</summary>
        public Rect DensestSource { get; set; }

        /// <summary>The most screen pixels per page texel since the page was last judged for a coarser level.</summary>
        public float WhileDensity { get; set; }

        /// <summary>The last finished frame's <see cref="DrawnDensity"/> and <see cref="DensestSource"/>.</summary>
        public float LastDensity { get; set; }

        public Rect LastDensest { get; set; }

        /// <summary>Set while <see cref="Later"/> is out with a decoding thread.</summary>
        public bool Refining { get; set; }

        /// <summary>The page's decode at another level, kept for all of them.</summary>
        public LaterDecode<DecodedPage> Later { get; } = new(name);

        /// <summary>Set once the page went back to a coarser level after a while drawn coarse.</summary>
        public bool Coarsened { get; set; }

        /// <summary>Set once the page was wanted finer again after going coarser: it is not made coarser again.</summary>
        public bool KeepsDetail { get; set; }

        /// <summary>Set while the page is loaded only for a screen made ready unseen, not yet drawn.</summary>
        public bool AheadOnly { get; set; }

        /// <summary>Takes over the texture of the same page loaded at another level.</summary>
        public void Replace(Texture2D texture, int level, long bytes) =>
            (Texture, Level, Bytes) = (texture, level, bytes);
    }

    public void Dispose()
    {
        // The decoding threads finish the decodes they are on before the pages they decoded are let go.
        _laterDecodesMade?.Dispose();
        _aheadUploads?.Dispose();
        _launchPages.Dispose();
        DeleteLetGoTextures();
        foreach (var resident in _textures.Values)
        {
            Raylib.UnloadTexture(resident.Texture);
            resident.Later.Levels?.Dispose();
            if (resident.Refining && resident.Later.IsCompleted)
                try
                {
                    resident.Later.Take().Free();
                }
                catch (Exception e) when (e is IOException or InvalidDataException) { }
        }
        _textures.Clear();
    }
}
