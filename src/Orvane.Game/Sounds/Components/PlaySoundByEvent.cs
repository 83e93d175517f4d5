using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Sounds.Components;

/// <summary>Plays clips of a list when animation events or controls call it: at random, by name, or one named play only.</summary>
public sealed class PlaySoundByEvent : Component, IInjectionTarget
{
    public const float StopFadeTime = 0.2f;

    public List<SoundClip> sound = [];
    public bool repeat = true;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    public SoundClip? GetSound() => sound.Count == 0 ? null : sound[World?.VisualRandom.Range(0, sound.Count) ?? 0];

    public SoundClip? GetSoundByName(string clip_name) => sound.Find(c => c.Name == clip_name);

    public void PlaySfx() => Play(GetSound());

    public void StopSfx() => FadeOut(GetSound());

    public void PlaySfxByName(string name) => Play(GetSoundByName(name));

    public void StopSfxByName(string name) => FadeOut(GetSoundByName(name));

    /// <summary>Plays the named clip the first time only; a name that is not in the list uses up the play as well.</summary>
    public void PlaySfxByNameOnce(string name)
    {
        if (repeat)
            PlaySfxByName(name);
        repeat = false;
    }

    private void Play(SoundClip? clip)
    {
        if (clip is not null)
            _soundProvider?.PlayOnceAt(clip, default);
    }

    private void FadeOut(SoundClip? clip)
    {
        if (clip is not null)
            _soundProvider?.StopFadeOutCertainClip(clip, StopFadeTime);
    }
}
