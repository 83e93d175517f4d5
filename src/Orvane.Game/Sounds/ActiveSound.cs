namespace Orvane.Game.Sounds;

/// <summary>A sound that plays or waits to start, with its deadlines on the sound clock for release, fades and ramps.</summary>
public sealed class ActiveSound
{
    private SoundVoice? _aus;
    private bool _isStarted;

    public Kind Kind;
    public PlayTag PlayTag;

    /// <summary>When positive and passed, the sound is stopped and released; 0 keeps it (music).</summary>
    public float ReleaseStamp;
    public string Prefab = "";
    public float FadeInTime;
    public float FadeOutTime;
    public float VolumeChangingTime;
    public float TargetVolume;
    public float MaxVolume = 1f;
    public Action? OnStop;

    public SoundVoice? AudioSource => _aus;

    public void SetSource(SoundVoice? aus) => _aus = aus;

    public float Volume
    {
        get => _aus?.Volume ?? 0f;
        set
        {
            if (_aus is not null)
                _aus.Volume = value;
        }
    }

    public void Play()
    {
        _aus?.Play();
        _isStarted = true;
    }

    public void PlayDelayed(float delay)
    {
        _aus?.Play(delay);
        _isStarted = true;
    }

    /// <summary>False before the start; afterwards true once the output no longer plays it.</summary>
    public bool IsFinished() => _isStarted && _aus?.IsPlaying != true;

    public bool ClipEquals(Engine.SoundClip clip) => _aus is not null && ReferenceEquals(_aus.Clip, clip);

    public void HandleStop() => OnStop?.Invoke();
}
