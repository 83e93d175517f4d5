using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Shell;

namespace Orvane.Game.Sounds;

/// <summary>The sound service of a game layer: it forwards to the sound manager and ticks it once a frame on real time.</summary>
public sealed class SoundProvider(World world) : ISoundProvider, IUpdateDelegate, IDisposable
{
    private readonly Dictionary<string, string> _soundWindowCache = [];
    private bool _disposed;

    /// <summary>Window sound keys ("window_{id}_{key}") already resolved to sound names.</summary>
    public Dictionary<string, string> SoundWindowCache => _soundWindowCache;

    /// <summary>
    /// Gives the manager this world's sounds and makes sure the world has one ear; the player's switches come with the
    /// settings.
    /// </summary>
    public void Init()
    {
        Sound.Init(null, new WorldSoundAssets(world));
        GlobalAudioListenerGuard.Ensure(world);
    }

    public void Update()
    {
        if (!_disposed)
            Sound.Tick((float)world.Time.RealTimeSinceStart);
    }

    public void PlayOnceAt(SoundClip clip, Vector3 position) => Sound.PlayOnceAt(clip, position, "", PlayTag.None);

    public void PlayOnceAt(string name, Vector3 pos) => Sound.PlayOnceAt(name, pos).Forget();

    public void Stop(SoundClip clip) => Sound.Stop(clip);

    public void Stop(string name) => Sound.Stop(name);

    public void QuickSwitchBackgroundMusic(string name, bool loop) => Sound.QuickSwitchBackgroundMusic(name, loop);

    public void StopFadeOutCertainClip(SoundClip clip, float fadeTime) => Sound.StopFadeOutCertainClip(clip, fadeTime);

    public ActiveSound? GetActiveSound(string name) => Sound.GetActiveSound(name);

    public void SetAmbientMusicVolume(float volume, float fadeTime) => Sound.SetAmbientMusicVolume(volume, fadeTime);

    public void SetBackgroundMusicVolume(float volume, float fadeTime) =>
        Sound.SetBackgroundMusicVolume(volume, fadeTime);

    public void FadeAllSfx(float fade) => Sound.FadeAllSfx(fade);

    public void StopBackgroundMusic() => Sound.StopBackgroundMusic();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _soundWindowCache.Clear();
    }
}
