namespace Orvane.Engine.Desktop;

/// <summary>
/// Uploads the launch's pages as they finish decoding, on a thread of its own with a GL context that shares the
/// window's textures, so that the frame loop's thread finds them on the GPU already and only draws them. Each page
/// keeps its decoded block until the renderer takes it: a page the screen wants at another level than it was decoded
/// at is uploaded again from the block, as without this thread.
/// </summary>
/// <remarks>
/// The thread takes each page once its decode has finished, in the order the decodes finish; a page the renderer asks
/// for before the thread took it is the renderer's, as before.
/// Without a context to share (no GLX, or one that will not make a second context) nothing is uploaded here.
/// </remarks>
internal sealed class AheadUploads : IDisposable
{
    private readonly object _gate = new();
    private readonly LaunchPages<DesktopRenderer.DecodedPage> _pages;
    private readonly Dictionary<string, Task<DesktopRenderer.DecodedPage>> _uploads = new(StringComparer.Ordinal);
    private readonly Thread _thread;
    private volatile bool _stopping;

    private AheadUploads(LaunchPages<DesktopRenderer.DecodedPage> pages, nint display, nint shared)
    {
        _pages = pages;
        _thread = new Thread(() => Work(display, shared)) { IsBackground = true, Name = "Page uploads" };
        _thread.Start();
    }

    /// <summary>
    /// Starts uploading the pages decoded ahead, with the GL context current on this thread to share: those the last
    /// launch's record chose, at the levels it drew them at. Without a record each page is decoded whole, and most are
    /// drawn from a coarser level than that, so they are left to the renderer.
    /// </summary>
    public static AheadUploads? Start(LaunchPages<DesktopRenderer.DecodedPage> pages) =>
        pages.FromRecord && pages.Pending > 0 && GlxUploads.Current() is { } current
            ? new AheadUploads(pages, current.Display, current.Context)
            : null;

    /// <summary>
    /// The page decoded ahead, uploaded already where this thread took it (see
    /// <see cref="DesktopRenderer.DecodedPage.Texture"/>); false as <see cref="LaunchPages{T}.TryTake"/> says.
    /// </summary>
    public bool TryTake(string name, out DesktopRenderer.DecodedPage page)
    {
        Task<DesktopRenderer.DecodedPage>? taken;
        lock (_gate)
            if (!_uploads.Remove(name, out taken) && !_pages.TryClaim(name, out taken))
            {
                page = default;
                return false;
            }
        return LaunchPages<DesktopRenderer.DecodedPage>.Finished(taken, out page);
    }

    /// <summary>Whether the page is still the launch's: decoding, or taken here and not yet by the renderer.</summary>
    public bool Holds(string name)
    {
        lock (_gate)
            return _uploads.ContainsKey(name) || _pages.TryPeek(name, out _);
    }

    /// <summary>
    /// Whether the renderer can take the page without waiting: uploaded here, or no longer held, or decoded where this
    /// thread has stopped taking pages (the renderer then uploads it itself).
    /// </summary>
    public bool Ready(string name)
    {
        lock (_gate)
        {
            if (_uploads.TryGetValue(name, out var upload))
                return upload.IsCompleted;
            return !_pages.TryPeek(name, out var decode) || (decode.IsCompleted && !_thread.IsAlive);
        }
    }

    /// <summary>Lets go of the pages uploaded here and not taken, once each is done.</summary>
    public void Release()
    {
        lock (_gate)
        {
            foreach (var upload in _uploads.Values)
                LaunchPages<DesktopRenderer.DecodedPage>.Free(upload, page => page.Free());
            _uploads.Clear();
        }
    }

    private void Work(nint display, nint shared)
    {
        GlxUploads.Context? context;
        try
        {
            context = GlxUploads.MakeCurrent(display, shared);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return;
        }
        if (context is null)
            return;
        try
        {
            UploadAsDecoded();
        }
        finally
        {
            context.Release();
        }
    }

    // The pages are taken as their decodes finish, the first in launch order among those done: a page that decodes
    // slowly (a large picture) holds up none decoded after it, which the renderer would otherwise find not uploaded and
    // upload on the frame loop's thread. A page is taken only once decoded, so the renderer waits here for an upload at
    // most, never for a decode; one it asks for sooner it takes and uploads itself.
    private void UploadAsDecoded()
    {
        var left = new List<string>(_pages.Order);
        while (!_stopping)
        {
            left.RemoveAll(name => !_pages.TryPeek(name, out _));
            if (left.Count == 0)
                return;
            var name = FirstDecoded(left);
            if (_stopping)
                return;
            var done = new TaskCompletionSource<DesktopRenderer.DecodedPage>(
                TaskCreationOptions.RunContinuationsAsynchronously
            );
            Task<DesktopRenderer.DecodedPage>? decode;
            lock (_gate)
            {
                if (!_pages.TryClaim(name, out decode))
                    continue;
                _uploads[name] = done.Task;
            }
            try
            {
                done.SetResult(Uploaded(decode.GetAwaiter().GetResult()));
            }
            catch (Exception error)
            {
                done.SetException(error);
            }
        }
    }

    // Waits until one of the pages left has decoded, or was taken by the renderer meanwhile; of several, the first.
    private string FirstDecoded(List<string> left)
    {
        var decodes = new Task[left.Count];
        for (var i = 0; i < left.Count; i++)
            decodes[i] = _pages.TryPeek(left[i], out var decode) ? decode : Task.CompletedTask;
        return left[Task.WaitAny(decodes)];
    }

    private static unsafe DesktopRenderer.DecodedPage Uploaded(DesktopRenderer.DecodedPage page)
    {
        var image = page.Image;
        var texture = GlxUploads.Upload((nint)image.Data, image.Width, image.Height, image.Mipmaps);
        if (texture == 0)
            return page;
        // A page mapped from its prepared file is on the GPU now: its texels need not stay in the process as well.
        page.Mapped?.LetPagesGo();
        return page with { Texture = texture, TextureLevel = page.Level };
    }

    /// <summary>Stops the thread once it has finished the page it is on, and lets go of every page it holds.</summary>
    public void Dispose()
    {
        _stopping = true;
        // The thread may be waiting on pages whose decodes were to start after the first frame.
        _pages.CancelLater();
        _thread.Join();
        Release();
    }
}
