using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>How a late-bound atlas is loaded when a window asks for it.</summary>
public enum AtlasLateBindingApproach
{
    Async = 0,
    Sync = 1,
}

/// <summary>
/// Chooses where each asset name loads from (the addressable bundles for names the catalog lists, the built-in
/// content for every other) and keeps the atlases windows preloaded.
/// </summary>
public sealed class AssetLoading
{
    private readonly IAssetLoader _resourcesLoader = new ResourceLoader();
    private AddressableLoader _addressableLoader = new(new NoAddressables());
    private readonly Dictionary<string, Atlas?> _preloadedAtlasesCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _atlasesPendingPreload = new(StringComparer.Ordinal);

    public AtlasLateBindingApproach PreferredAtlasLateBindingApproach { get; set; }

    public AddressableLoader Addressables => _addressableLoader;

    /// <summary>Puts a bundle system under the addressable loader; what the old one held is forgotten.</summary>
    public void UseAddressables(IAddressableSystem system) => _addressableLoader = new AddressableLoader(system);

    public IAssetLoader ResolveLoader(string name, Type type) =>
        AddressableAssetsEntries.IsAddressable(name) ? _addressableLoader : _resourcesLoader;

    public IAssetLoader ResolveLoaderRuntime(string name, Type type) => ResolveLoader(name, type);

    public object? LoadAsset<T>(string name) => ResolveLoader(name, typeof(T)).LoadSync(name, typeof(T));

    public object? LoadAsset(string name, Type type) => ResolveLoader(name, type).LoadSync(name, type);

    public Task<object?> LoadAssetAsync(string name, Type type) => ResolveLoader(name, type).LoadAsync(name, type);

    public async Task<object?> LoadImmediate(string path, Type type) =>
        PreferredAtlasLateBindingApproach == AtlasLateBindingApproach.Sync
            ? ResolveLoader(path, type).LoadSync(path, type)
            : await ResolveLoader(path, type).LoadAsync(path, type);

    /// <summary>Bytes still to download for the key; a failed query answers 0.</summary>
    public async Task<long> GetDownloadSize(string key)
    {
        try
        {
            return await ResolveLoader(key, typeof(object)).GetDownloadSize(key);
        }
        catch (Exception e)
        {
            Log.Warn($"Download size of '{key}' is unknown: {e.Message}");
            return 0;
        }
    }

    public Task DownloadAsync(string key, IProgress<float>? progress) =>
        ResolveLoader(key, typeof(object)).Download(key, progress);

    public bool TryGetCache(string path, out object? obj) =>
        ResolveLoader(path, typeof(object)).TryGetCache(path, out obj);

    public void Release(string key) => ResolveLoader(key, typeof(object)).Release(key);

    public void Reset()
    {
        _resourcesLoader.Reset();
        _addressableLoader.Reset();
    }

    public void UnloadUnusedBundles() => Assets.ReleaseUnused();

    /// <summary>Loads an atlas and keeps it for the run: 1 when it loaded a new one, 0 when it had it or another load runs.</summary>
    public async Task<int> PreloadAtlas(string atlasName)
    {
        if (!_atlasesPendingPreload.Add(atlasName))
            return 0;
        try
        {
            if (AtlasPreloadCacheCheck(atlasName) is not null)
                return 0;
            Log.Debug("Preloading atlas " + atlasName);
            if (await LoadImmediate(atlasName, typeof(Atlas)) is not Atlas atlas)
                return 0;
            AtlasPreloadCacheStore(atlasName, atlas);
            return 1;
        }
        finally
        {
            _atlasesPendingPreload.Remove(atlasName);
        }
    }

    public Atlas? PreloadAtlasSync(string atlasName)
    {
        if (AtlasPreloadCacheCheck(atlasName) is { } cached)
            return cached;
        var atlas = ResolveLoader(atlasName, typeof(Atlas)).LoadSync(atlasName, typeof(Atlas)) as Atlas;
        _preloadedAtlasesCache[atlasName] = atlas;
        return atlas;
    }

    public Atlas? AtlasPreloadCacheCheck(string atlasName) => _preloadedAtlasesCache.GetValueOrDefault(atlasName);

    public void AtlasPreloadCacheStore(string atlasName, Atlas atlas)
    {
        _preloadedAtlasesCache[atlasName] = atlas;
        _atlasesPendingPreload.Remove(atlasName);
    }
}
