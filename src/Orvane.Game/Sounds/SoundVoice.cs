using Orvane.Engine;

namespace Orvane.Game.Sounds;

/// <summary>One clip on the audio output, with the volume, loop and delayed start that fades and switches change.</summary>
public sealed class SoundVoice(IAudioOutput output, SoundClip clip)
{
    private int _handle;
    private float _volume = 1f;

    public SoundClip Clip { get; } = clip;

    public bool Loop { get; set; }

    /// <summary>Plays at its own volume whatever the listener hears; the music channel's tracks do.</summary>
    public bool IgnoresListener { get; init; }

    /// <summary>The master volume it follows: the music channel's tracks follow the music's, the rest the effects'.</summary>
    public AudioChannel Channel { get; init; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_handle != 0)
                output.SetVolume(_handle, _volume);
        }
    }

    /// <summary>False without a sound device, which never reports a sound playing.</summary>
    public bool IsPlaying => _handle != 0 && output.IsPlaying(_handle);

    public void Play(float delay = 0f)
    {
        Stop();
        _handle = output.Play(Clip, _volume, Loop, delay, IgnoresListener, Channel);
    }

    public void Stop()
    {
        if (_handle != 0)
            output.Stop(_handle);
        _handle = 0;
    }
}
