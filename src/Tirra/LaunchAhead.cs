using System.Runtime.ExceptionServices;
using Orvane.Engine.Desktop;
using Orvane.Game.Shell;

namespace Tirra;

/// <summary>
/// What a launch starts before its window: the content's files, the sound device and the texture pages it draws
/// first. None needs the window, and starting them has costs of its own (the first worker threads, the first file
/// reads, the sound driver), so threads of their own start them while the settings are read and the window opens.
/// </summary>
public sealed class LaunchAhead : IDisposable
{
    private readonly Thread _thread;
    private readonly TaskCompletionSource<bool?> _developer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ManualResetEventSlim _readingStarted = new();
    private readonly ManualResetEventSlim _pagesStarted = new();
    private ContentReadAhead? _reading;
    private LaunchPages<DesktopRenderer.DecodedPage>? _pages;
    private ExceptionDispatchInfo? _failed;
    private bool _joined;

    private readonly SoundDeviceOpening _sound;

    private LaunchAhead(string contentRoot, string dataFolder, bool developer)
    {
        _thread = new Thread(() => Run(contentRoot, dataFolder)) { Name = "Launch ahead", IsBackground = true };
        _thread.Start();
        // The sound device opens on a thread of its own from the start, while the settings are read, so that the
        // window's opening, which waits for its driver's start (see AwaitSoundDevice), waits as little as it can.
        _sound = new SoundDeviceOpening(
            () => OpenSoundDevice(contentRoot, developer),
            () => DesktopAudio.Silent(contentRoot),
            SoundDeviceOpening.Patience
        );
    }

    /// <summary>
    /// Starts reading the content and opening the sound device at once, its driver's complaints shown on standard
    /// error only for a launch with the developer's option; the pages follow once the settings are known.
    /// </summary>
    public static LaunchAhead Start(string contentRoot, string dataFolder, bool developer) =>
        new(contentRoot, dataFolder, developer);

    /// <summary>The settings are read: the pages start.</summary>
    public void SettingsRead(bool developer) => _developer.TrySetResult(developer);

    /// <summary>The launch stops before its window: the thread ends, and what it opened is closed.</summary>
    public void Abandon()
    {
        _developer.TrySetResult(null);
        _thread.Join();
        _joined = true;
        _sound.Dispose();
        _pages?.Dispose();
    }

    // Each piece is at hand as soon as it is started: the sound device, the slowest to open, is waited for only by
    // the first that uses it.
    public ContentReadAhead Reading => After(_readingStarted)._reading!;

    public LaunchPages<DesktopRenderer.DecodedPage> Pages => After(_pagesStarted)._pages!;

    public DesktopAudio Audio => Joined()._sound.Audio;

    /// <summary>
    /// Returns once the sound device's driver has started (or the launch stopped before it): the window's own native
    /// start waits for it. The driver loads and unloads its library and plugins dozens of times while it probes the
    /// devices, and the window layer loads the display's libraries, connects to the display and starts the graphics
    /// driver; the two run one after the other rather than beside each other, and only the page decoding, plain
    /// computation, goes on beside the window. A failure to start the device is told where the device is taken. A
    /// driver that does not answer within its patience leaves the game silent, and the window opens without it.
    /// </summary>
    public void AwaitSoundDevice() => _sound.Await();

    /// <summary>Why the game plays no sound when the device never answered; none otherwise.</summary>
    public string? SoundSilence => _sound.Silence;

    /// <summary>Closes the sound device once the game is done with it.</summary>
    public void Dispose()
    {
        if (!_joined)
            _thread.Join();
        _joined = true;
        _sound.Dispose();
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

    private static DesktopAudio OpenSoundDevice(string contentRoot, bool developer)
    {
        var audio = DesktopAudio.Open(contentRoot, developer);
        Orvane.Core.StartupSteps.Mark("sound device open");
        return audio;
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
