using System.Runtime.ExceptionServices;
using Orvane.Engine.Desktop;
using Orvane.Game.Shell;

namespace Tirra;

/// <summary>
/// What a launch starts before its window: the content's files, the texture pages it draws first and the sound
/// device. None needs the window, and starting them has costs of its own (the first worker threads, the first file
/// reads, the sound driver), so one thread of their own starts them while the launching thread opens the window.
/// </summary>
public sealed class LaunchAhead : IDisposable
{
    private readonly Thread _thread;
    private readonly TaskCompletionSource<bool?> _developer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ManualResetEventSlim _readingStarted = new();
    private readonly ManualResetEventSlim _pagesStarted = new();
    private ContentReadAhead? _reading;
    private LaunchPages<DesktopRenderer.DecodedPage>? _pages;
    private DesktopAudio? _audio;
    private ExceptionDispatchInfo? _failed;
    private bool _joined;

    private LaunchAhead(string contentRoot, string dataFolder)
    {
        _thread = new Thread(() => Run(contentRoot, dataFolder)) { Name = "Launch ahead", IsBackground = true };
        _thread.Start();
    }

    /// <summary>Starts reading the content at once; the pages and the sound device follow once the settings are known.</summary>
    public static LaunchAhead Start(string contentRoot, string dataFolder) => new(contentRoot, dataFolder);

    /// <summary>The settings are read: the pages and the sound device start, verbose for a developer.</summary>
    public void SettingsRead(bool developer) => _developer.TrySetResult(developer);

    /// <summary>The launch stops before its window: the thread ends, and what it opened is closed.</summary>
    public void Abandon()
    {
        _developer.TrySetResult(null);
        _thread.Join();
        _joined = true;
        _audio?.Dispose();
        _pages?.Dispose();
    }

    // Each piece is at hand as soon as it is started: the sound device, the slowest to open, is waited for only by
    // the first that uses it.
    public ContentReadAhead Reading => After(_readingStarted)._reading!;

    public LaunchPages<DesktopRenderer.DecodedPage> Pages => After(_pagesStarted)._pages!;

    public DesktopAudio Audio => Joined()._audio!;

    /// <summary>Closes the sound device once the game is done with it.</summary>
    public void Dispose()
    {
        if (!_joined)
            _thread.Join();
        _joined = true;
        _audio?.Dispose();
    }

    private void Run(string contentRoot, string dataFolder)
    {
        try
        {
            _reading = ContentReadAhead.Start(contentRoot, dataFolder);
            _readingStarted.Set();
            if (_developer.Task.GetAwaiter().GetResult() is not { } developer)
                return;
            _pages = DesktopRenderer.ReadLaunchPages(contentRoot, developer, dataFolder);
            _pagesStarted.Set();
            Orvane.Core.StartupSteps.Mark("pages started");
            _audio = DesktopAudio.Open(contentRoot, developer);
            Orvane.Core.StartupSteps.Mark("sound device open");
        }
        catch (Exception error)
        {
            _failed = ExceptionDispatchInfo.Capture(error);
        }
        finally
        {
            _readingStarted.Set();
            _pagesStarted.Set();
        }
    }

    private LaunchAhead After(ManualResetEventSlim started)
    {
        started.Wait();
        _failed?.Throw();
        return this;
    }

    private LaunchAhead Joined()
    {
        if (!_joined)
        {
            _thread.Join();
            _joined = true;
        }
        _failed?.Throw();
        return this;
    }
}
