using Orvane.Core;

namespace Orvane.Content;

public static partial class Assets
{
    public static void RegisterPrefab(string name) => _ref2Count[name] = _ref2Count.GetValueOrDefault(name) + 1;

    /// <summary>One user of the name is gone; the last one of an unpinned name lets the loading layer release it.</summary>
    public static void UnregisterPrefab(string name)
    {
        if (string.IsNullOrEmpty(name))
            return;
        if (!_ref2Count.TryGetValue(name, out var count))
        {
            Log.Error("Try to unregister asset. Asset ref for " + name + " not found!");
            return;
        }
        if (count == 0)
            throw new InvalidOperationException("Reference count < 0 for " + name);
        _ref2Count[name] = --count;
        if (count == 0 && !KeepInMemoryAssets.ContainsKey(name))
        {
            Loader.Release(name);
            _ref2Count.Remove(name);
        }
    }

    /// <summary>Adds one pin to each name; a pinned name is never released to the loading layer.</summary>
    public static void KeepInMemory(IEnumerable<string> assets)
    {
        foreach (var name in assets)
            KeepInMemoryAssets[name] = KeepInMemoryAssets.GetValueOrDefault(name) + 1;
    }

    public static void ReleaseKeepInMemory(IEnumerable<string> assets)
    {
        foreach (var name in assets)
            if (KeepInMemoryAssets.TryGetValue(name, out var count))
            {
                if (count <= 1)
                    KeepInMemoryAssets.Remove(name);
                else
                    KeepInMemoryAssets[name] = count - 1;
            }
    }

    public static bool IsKeepInMemoryAsses(string name) => KeepInMemoryAssets.ContainsKey(name);

    public static int KeepCount(string name) => (int)KeepInMemoryAssets.GetValueOrDefault(name);

    /// <summary>Releases every name nobody uses and nothing pins.</summary>
    public static void ReleaseUnused()
    {
        foreach (var (name, count) in _ref2Count.ToList())
            if (count == 0 && !KeepInMemoryAssets.ContainsKey(name))
            {
                Loader.Release(name);
                _ref2Count.Remove(name);
            }
    }

    /// <summary>
    /// Drops free pooled instances (of the mark, or all when it is 0), unpins the given names, and with
    /// <see cref="AssetUnloadMode.Bundles"/> releases the loaded assets nobody uses. It finishes within the call.
    /// </summary>
    public static Task UnloadUnused(
        uint withMark = 0,
        AssetUnloadMode mode = AssetUnloadMode.Everything,
        IEnumerable<string>? specificPrefabs = null
    )
    {
        _unloadInProgress = true;
        var pool = (mode & AssetUnloadMode.Pool) != 0;
        var bundles = (mode & AssetUnloadMode.Bundles) != 0;
        Log.Debug(
            string.Format("{0}.{1} mode {2}. ", "Assets", "UnloadUnused", mode)
                + string.Format("Unload pool: {0}, unload bundles: {1}, mark: {2}", pool, bundles, withMark)
        );
        // A fault fails the returned task rather than the caller, which is usually closing a window.
        try
        {
            var names = specificPrefabs?.ToList();
            if (pool)
                Log.Debug("Assets removed from pool: " + DropFree(withMark, names ?? [.. PoolByPrefab.Keys]));
            if (names is not null)
                ReleaseKeepInMemory(names);
            if (bundles)
                Loader.UnloadUnusedBundles();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        _unloadInProgress = false;
        return Task.CompletedTask;
    }

    private static int DropFree(uint withMark, List<string> names)
    {
        var removed = 0;
        foreach (var name in names)
        {
            if (!PoolByPrefab.TryGetValue(name, out var list))
                continue;
            if (list.Instances.Count == 0)
            {
                Trim(name, list, withMark);
                continue;
            }
            for (var i = list.Instances.Count - 1; i >= 0 && PoolByPrefab.ContainsKey(name); i--)
            {
                var item = list.Instances[i];
                if ((withMark != 0 && item.Mark != withMark) || (item.Used && !item.IsGone))
                    continue;
                DestroyAsset(item);
                RemoveFromPool(name, list, i, item);
                removed++;
            }
        }
        return removed;
    }

    /// <summary>Lets the loading layer release the key's asset; sprite views call it for the sprite they stop showing.</summary>
    public static void Dispose(string key)
    {
        if (!string.IsNullOrEmpty(key))
            Loader.Release(key);
    }

    public static bool TryGetCache(string path, out object? obj) => Loader.TryGetCache(path, out obj);

    public static Task<long> GetDownloadSize(string path) => Loader.GetDownloadSize(path);

    public static Task DownloadAsync(string key, IProgress<float>? progress = null) =>
        string.IsNullOrEmpty(key) ? Task.CompletedTask : Loader.DownloadAsync(key, progress);
}
