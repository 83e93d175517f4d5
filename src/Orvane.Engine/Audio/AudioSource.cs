namespace Orvane.Engine;

/// <summary>Plays a sound clip through the world's audio output: volume, loop, delayed start, playing state.</summary>
public sealed class AudioSource : Component
{
    [NotCopied]
    private int _handle;

    public SoundClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnEnable;

    /// <summary>True while the output reports the sound playing; always false without a sound device.</summary>
    public bool IsPlaying => _handle != 0 && World?.Audio.IsPlaying(_handle) == true;

    public void Play(float delay = 0)
    {
        Stop();
        if (Clip is not null && World is { } world)
            _handle = world.Audio.Play(Clip, Volume, Loop, delay);
    }

    /// <summary>Plays another clip once, leaving this source's own clip alone.</summary>
    public void PlayOneShot(SoundClip clip, float volume = 1f) => World?.Audio.Play(clip, Volume * volume);

    public void Stop()
    {
        if (_handle != 0)
            World?.Audio.Stop(_handle);
        _handle = 0;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
            Play();
    }

    protected internal override void OnDisabled() => Stop();
}
