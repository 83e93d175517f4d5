namespace Orvane.Engine;

/// <summary>Audio for hosts without a sound device: nothing plays and nothing is reported as playing.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    public float ListenerVolume { get; set; } = 1f;

    public int Play(
        SoundClip clip,
        float volume = 1,
        bool loop = false,
        float delay = 0,
        bool ignoresListener = false,
        AudioChannel channel = AudioChannel.Effects
    ) => 0;

    public float GetChannelVolume(AudioChannel channel) =>
        channel == AudioChannel.Music ? _musicVolume : _effectsVolume;

    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        if (channel == AudioChannel.Music)
            _musicVolume = Math.Clamp(volume, 0f, 1f);
        else
            _effectsVolume = Math.Clamp(volume, 0f, 1f);
    }

    public void Stop(int handle) { }

    public bool IsPlaying(int handle) => false;

    public void PlayMusic(SoundClip? clip, float volume = 1) { }
}

/// <summary>A clipboard kept in this process, for hosts that cannot reach the system's.</summary>
public sealed class LocalClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text;
}

/// <summary>Dialogs for hosts without a window system: the message goes to the console and the default answer is given.</summary>
public sealed class ConsoleDialog : ISystemDialog
{
    public bool LastBusy { get; private set; }

    public Task ShowAsync(string title, string message, string ok)
    {
        EngineLog.Warning($"{title}: {message}");
        return Task.CompletedTask;
    }

    public Task<bool> AskAsync(string title, string message, string yes, string no)
    {
        EngineLog.Warning($"{title}: {message} (answered '{no}': no dialog is available)");
        return Task.FromResult(false);
    }

    public void SetBusy(bool busy) => LastBusy = busy;
}

/// <summary>
/// A URL opener for hosts with no browser: it opens nothing and answers so, for the caller to tell the player; a host
/// without one is not at fault, so the log only notes it.
/// </summary>
public sealed class NoUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        EngineLog.Info($"Not opening '{url}': no browser is available.");
        return false;
    }
}

/// <summary>Reachability from the system's view of its network interfaces.</summary>
public sealed class SystemReachability : IReachability
{
    public bool IsReachable => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
}

/// <summary>The capture of a host that draws nothing: there are no pixels to save.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public Task CaptureNextFrame(string path) =>
        Task.FromException(new NotSupportedException("This host draws no pixels, so it cannot save a screenshot"));
}
