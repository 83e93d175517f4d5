using System.Text.Json;
using Orvane.Core;

namespace Orvane.Game.Content;

/// <summary>
/// Remembers across runs which remote templates finished loading; a new build starts the record afresh, so each
/// remote template goes through the asset pool again.
/// </summary>
public sealed class LoaderChecker : IDisposable
{
    public const string CacheKey = "LoaderChecker_cache";
    public const string VersionKey = "LoaderChecker_cache_version_rev_hash";

    private Dictionary<string, bool> _cache = new(StringComparer.Ordinal);

    public LoaderChecker()
    {
        LoadDictionary();
        EventBus.Subscribe<PrefabLoad>(OnLoad);
    }

    public bool IsLoaded(string bundleName) => _cache.ContainsKey(bundleName);

    public void Clear()
    {
        _cache.Clear();
        Prefs.Store.DeleteKey(CacheKey);
        Prefs.Store.DeleteKey(VersionKey);
    }

    public void Dispose() => EventBus.Unsubscribe<PrefabLoad>(OnLoad);

    public void OnLoad(PrefabLoad loaded)
    {
        _cache[loaded.Prefab] = true;
        SaveDictionary();
    }

    public void LoadDictionary()
    {
        if (Prefs.Store.GetString(VersionKey, "") != Settings.VERSION_REV_HASH)
        {
            Prefs.Store.DeleteKey(CacheKey);
            return;
        }
        if (!Prefs.Store.HasKey(CacheKey))
            return;
        try
        {
            _cache = new Dictionary<string, bool>(
                JsonSerializer.Deserialize<Dictionary<string, bool>>(Prefs.Store.GetString(CacheKey, "{}")) ?? [],
                StringComparer.Ordinal
            );
        }
        catch (JsonException)
        {
            // An unreadable record only costs a second look at each template.
            Prefs.Store.DeleteKey(CacheKey);
        }
    }

    public void SaveDictionary()
    {
        Prefs.Store.SetString(CacheKey, JsonSerializer.Serialize(_cache));
        Prefs.Store.SetString(VersionKey, Settings.VERSION_REV_HASH);
    }
}
