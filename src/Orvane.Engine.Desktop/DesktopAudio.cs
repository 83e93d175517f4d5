using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>The sound device through Raylib; a machine without one simply stays silent.</summary>
public sealed class DesktopAudio : IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private bool _disposed;

    private DesktopAudio(bool available) => Available = available;

    public bool Available { get; }

    public static DesktopAudio Open(bool verbose = false)
    {
        if (verbose)
            Raylib.InitAudioDevice();
        else
            QuietStderr.Run(Raylib.InitAudioDevice);
        return new DesktopAudio(Raylib.IsAudioDeviceReady());
    }

    /// <summary>Plays a WAV file once; without a device nothing is heard, but a missing file is still an error.</summary>
    public void PlayOnce(string path, float volume = 1f)
    {
        if (!Available)
            return;
        if (!_sounds.TryGetValue(path, out var sound))
        {
            if (!File.Exists(path))
                throw new FileNotFoundException("no such sound", path);
            sound = Raylib.LoadSound(path);
            _sounds[path] = sound;
        }
        if (!Raylib.IsSoundValid(sound))
            return;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!Available)
            return;
        foreach (var sound in _sounds.Values.Where(s => Raylib.IsSoundValid(s)))
            Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }
}
