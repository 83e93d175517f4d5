using Orvane.Engine;
using Orvane.Engine.Desktop;
using Raylib_cs;

namespace Tirra.Bench.Game;

/// <summary>
/// The real window run by the game's own host, with its sound device, each frame as the host plays it but without
/// vsync and stepped by a sixtieth of a second: 3,600 frames are a minute of the game's clock, however long the
/// machine takes to draw them.
/// </summary>
sealed class WindowSession : IDisposable
{
    const double FrameSeconds = 1.0 / 60;

    readonly DesktopWindow _window;
    readonly DesktopAudio _audio;

    public WindowSession(string contentRoot)
    {
        _window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        _audio = DesktopAudio.Open(contentRoot);
        World.ResetProcessState();
        Host = new DesktopHost(_window, new HostOptions(), contentRoot, _audio);
        World = new World
        {
            Audio = _audio,
            Dialogs = Host.Dialog,
            Screen = Host.Capture,
        };
    }

    public DesktopHost Host { get; }

    public World World { get; }

    /// <summary>Whether the sound device opened; a machine without one plays silent, as the game does.</summary>
    public bool SoundDevice => _audio.Available;

    public void Frame()
    {
        Host.Frame(World, FrameSeconds);
        if (Host.Fatal is { } fatal)
            throw new InvalidOperationException($"the game stopped: {fatal.Title}: {fatal.Detail}");
    }

    public void Dispose()
    {
        World.Dispose();
        Host.Dispose();
        _audio.Dispose();
        _window.Dispose();
    }
}
