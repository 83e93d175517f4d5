using System.Runtime.ExceptionServices;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The sound device opened on a thread of its own, waited for at most a few seconds: a driver that never answers (a
/// sound server that hangs, a device held by another program) leaves the game silent, with one line in the log, and
/// never holds the window; so does a driver that answers at once that it has no device. A device that answers after the game gave up on it is closed by the thread that opened it.
/// </summary>
public sealed class SoundDeviceOpening : IDisposable
{
    /// <summary>How long the launch waits for the sound driver before it goes on without sound.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private readonly Thread _thread;
    private readonly ManualResetEventSlim _opened = new();
    private readonly Func<DesktopAudio> _silent;
    private readonly TimeSpan _patience;
    private readonly object _lock = new();
    private DesktopAudio? _audio;
    private ExceptionDispatchInfo? _failed;
    private bool _gaveUp;
    private bool _disposed;

    public SoundDeviceOpening(Func<DesktopAudio> open, Func<DesktopAudio> silent, TimeSpan patience)
    {
        _silent = silent;
        _patience = patience;
        _thread = new Thread(() => Open(open)) { Name = "Sound device", IsBackground = true };
        _thread.Start();
    }

    /// <summary>
    /// Returns once the driver has started, or once the patience ran out (then for good: later waits return at once).
    /// </summary>
    public void Await()
    {
        if (Volatile.Read(ref _gaveUp) || _opened.Wait(_patience))
            return;
        lock (_lock)
        {
            if (_opened.IsSet || _gaveUp)
                return;
            _gaveUp = true;
            _audio = _silent();
        }
        Silence = $"The sound device did not answer in {_patience.TotalSeconds:0.#} s; the game goes on without sound";
        EngineLog.Warning(Silence);
    }

    /// <summary>
    /// Why the game is silent when it gave up on the device or the driver found none, for the game's own log once it
    /// is open.
    /// </summary>
    public string? Silence { get; private set; }

    /// <summary>The device, or the silent one when it never answered; a failure to open it is thrown here.</summary>
    public DesktopAudio Audio
    {
        get
        {
            Await();
            _failed?.Throw();
            return _audio!;
        }
    }

    /// <summary>Closes the device; one still opening is left to its thread, which closes it when it answers.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            if (!_opened.IsSet)
                _gaveUp = true;
        }
        _audio?.Dispose();
    }

    private void Open(Func<DesktopAudio> open)
    {
        DesktopAudio? audio = null;
        ExceptionDispatchInfo? failed = null;
        try
        {
            audio = open();
        }
        catch (Exception error)
        {
            failed = ExceptionDispatchInfo.Capture(error);
        }
        lock (_lock)
        {
            if (!_gaveUp)
            {
                if (audio is { Available: false })
                    Silence = "The sound device could not be opened; the game goes on without sound";
                _audio = audio;
                _failed = failed;
                _opened.Set();
                return;
            }
        }
        // Too late: the game plays silent, so the device goes as soon as it came.
        EngineLog.Info("The sound device answered after the game went on without it; it is closed again");
        audio?.Dispose();
    }
}
