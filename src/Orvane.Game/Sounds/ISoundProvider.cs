using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Sounds;

/// <summary>The game's sound service: effects by clip or asset name, music switches and volumes, fades and stops.</summary>
public interface ISoundProvider : Orvane.UIKit.Widgets.ISoundProvider
{
    void Init();

    void PlayOnceAt(string name, Vector3 pos);

    void Stop(string name);

    void QuickSwitchBackgroundMusic(string name, bool loop);

    void StopFadeOutCertainClip(SoundClip clip, float fadeTime);

    ActiveSound? GetActiveSound(string name);

    void SetAmbientMusicVolume(float volume, float fadeTime);

    void SetBackgroundMusicVolume(float volume, float fadeTime);

    void FadeAllSfx(float fade);

    void StopBackgroundMusic();
}
