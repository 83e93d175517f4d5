using Orvane.Engine;

namespace Tirra;

/// <summary>
/// The sound device as the game is given it while the device may still be opening beside the launch: the first
/// sound played or asked about waits for it, so that the game's start does not.
/// </summary>
internal sealed class AheadAudio(LaunchAhead ahead) : IAudioOutput
{
    public int Play(
        SoundClip clip,
        float volume = 1f,
        bool loop = false,
        float delay = 0f,
        bool ignoresListener = false,
        AudioChannel channel = AudioChannel.Effects
    ) => ahead.Audio.Play(clip, volume, loop, delay, ignoresListener, channel);

    public void Stop(int handle) => ahead.Audio.Stop(handle);

    public bool IsPlaying(int handle) => ahead.Audio.IsPlaying(handle);

    public void SetVolume(int handle, float volume) => ahead.Audio.SetVolume(handle, volume);

    public void PlayMusic(SoundClip? clip, float volume = 1f) => ahead.Audio.PlayMusic(clip, volume);

    public float ListenerVolume
    {
        get => ahead.Audio.ListenerVolume;
        set => ahead.Audio.ListenerVolume = value;
    }

    public float GetChannelVolume(AudioChannel channel) => ahead.Audio.GetChannelVolume(channel);

    public void SetChannelVolume(AudioChannel channel, float volume) => ahead.Audio.SetChannelVolume(channel, volume);
}
