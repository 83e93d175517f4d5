using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Sounds.Components;

/// <summary>Plays a clip when its object first starts and, as set, whenever it is shown again; may fade it out when hidden.</summary>
public sealed class PlaySoundOnEnable : Component, IInjectionTarget
{
    public const float StopFadeTime = 0.3f;

    public SoundClip? sound;
    public SoundClip? localizedSound;
    public bool PlayOnEnable;
    public bool StopOnDisable;
    public bool RepeatSfx;
    public bool Repeat;

    [NotCopied]
    public SoundClip? currentSound;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    protected override void OnEnabled()
    {
        if (PlayOnEnable || Repeat)
            PlayOnce();
    }

    // On a first showing with PlayOnEnable both paths ask for the clip; the duplicate window lets it sound once.
    protected override void OnStarted()
    {
        PlayOnce();
        if (RepeatSfx)
            Repeat = true;
    }

    protected override void OnDisabled()
    {
        if (currentSound is not null && StopOnDisable)
            _soundProvider?.StopFadeOutCertainClip(currentSound, StopFadeTime);
    }

    public void PlayOnce()
    {
        if (Sound.NeedToLocalization && localizedSound is not null)
            currentSound = localizedSound;
        else if (sound is not null)
            currentSound = sound;
        if (currentSound is not null)
            _soundProvider?.PlayOnceAt(currentSound, default);
    }
}
