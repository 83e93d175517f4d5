/*
 * Ties an effect and the music level to a component's life. Starting or enabling leads to PlaySfx,
 * which lowers both music tracks, then records and plays a clip; disabling ramps the music up and
 * fades the recorded clip. The record is static, so the last play of any instance replaces it.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Sounds.Components;

/// <summary>Plays an effect while its object is shown and ducks the music under it, restoring the music when hidden.</summary>
public sealed class PlaySfxSidechainMusic : Component, IInjectionTarget
{
    public const float DuckTime = 0.2f;
    public const float AmbientDuckVolume = 0.2f;
    public const float BackgroundDuckVolume = 0.1f;
    public const float RestoreTime = 0.7f;

    /// <summary>The clip of the latest play of any instance: hiding any of them fades that one out.</summary>
    public static SoundClip? sound;

    public static float sidechainFadeTime = 0.4f;

    public SoundClip? clip;
    public SoundClip? localizedClip;
    public bool PlayOnEnable;
    public bool IsSidechainNeed = true;

    [InjectOptional]
    private ISoundProvider? _soundProvider = null;

    protected override void OnStarted()
    {
        // Complements the check in OnEnabled, so one showing does not play twice; with
        // PlayOnEnable false, enabling again later stays silent.
        if (!PlayOnEnable)
            PlaySfx();
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable)
            PlaySfx();
    }

    protected override void OnDisabled()
    {
        if (_soundProvider is null)
            return;
        // Ramps to full volume, 1, whatever the level was before the duck.
        if (IsSidechainNeed)
            JustSidechainMusic(1f, RestoreTime);
        if (sound is not null)
            _soundProvider.StopFadeOutCertainClip(sound, sidechainFadeTime);
    }

    public void PlaySfx()
    {
        if (_soundProvider is null)
            return;
        if (IsSidechainNeed)
        {
            _soundProvider.SetAmbientMusicVolume(AmbientDuckVolume, DuckTime);
            _soundProvider.SetBackgroundMusicVolume(BackgroundDuckVolume, DuckTime);
        }
        // Without a localized clip the plain one is used; if that is null, the shared field is
        // cleared and the music stays ducked until hiding.
        sound = Sound.NeedToLocalization && localizedClip is not null ? localizedClip : clip;
        if (sound is not null)
            _soundProvider.PlayOnceAt(sound, default);
    }

    public void JustSidechainMusic(float volume, float fadeTime)
    {
        _soundProvider?.SetAmbientMusicVolume(volume, fadeTime);
        _soundProvider?.SetBackgroundMusicVolume(volume, fadeTime);
    }
}
