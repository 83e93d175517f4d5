using System.Numerics;
using Orvane.Schema;

namespace Orvane.Game.Sounds;

/// <summary>Plays the sounds a window record names by key.</summary>
public static class GameSoundExtensions
{
    /// <summary>Plays the window's sound for the key once; only the game's own sound service keeps the cache it needs.</summary>
    public static void PlayOnceFromWindowConfig(
        this ISoundProvider? soundProvider,
        ConfUIWindow? windowConf,
        string soundKey
    )
    {
        if (soundProvider is SoundProvider provider)
            PlayOnceFromWindowConfig(provider, provider.SoundWindowCache, windowConf, soundKey);
    }

    public static void PlayOnceFromWindowConfig(
        ISoundProvider? soundProvider,
        Dictionary<string, string>? cache,
        ConfUIWindow? windowConf,
        string soundKey
    )
    {
        if (windowConf is null || string.IsNullOrEmpty(soundKey) || soundProvider is null || cache is null)
            return;
        var key = string.Format("window_{0}_{1}", windowConf.id, soundKey);
        if (!cache.TryGetValue(key, out var prefab))
        {
            // A key the record lacks is not cached, so a record mended by an update is read again.
            prefab = windowConf.sounds.Find(s => s.key == soundKey)?.prefab;
            if (prefab is null)
                return;
            cache[key] = prefab;
        }
        if (prefab.Length > 0)
            soundProvider.PlayOnceAt(prefab, Vector3.Zero);
    }
}
