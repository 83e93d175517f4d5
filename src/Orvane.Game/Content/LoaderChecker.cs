using System.Text.Json;
using System.Text.Json.Serialization;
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
            _cache = SerializableDictionary.FromJson(Prefs.Store.GetString(CacheKey, "{}"));
        }
        catch (JsonException)
        {
            // An unreadable record only costs a second look at each template.
            Prefs.Store.DeleteKey(CacheKey);
        }
    }

    public void SaveDictionary()
    {
        Prefs.Store.SetString(CacheKey, SerializableDictionary.ToJson(_cache));
        Prefs.Store.SetString(VersionKey, Settings.VERSION_REV_HASH);
    }
}

/// <summary>The stored form of the loaded-template record: its pairs in order, under "_list".</summary>
public sealed class SerializableDictionary
{
    [JsonPropertyName("_list")]
    public List<KeyValuePair<string, bool>> List { get; init; } = [];

    public static string ToJson(Dictionary<string, bool> cache) =>
        JsonSerializer.Serialize(new SerializableDictionary { List = [.. cache] });

    /// <summary>The pairs of a stored record; a record that is not one raises a JSON error.</summary>
    public static Dictionary<string, bool> FromJson(string json)
    {
        var stored = JsonSerializer.Deserialize<SerializableDictionary>(json);
        var cache = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (key, value) in stored?.List ?? [])
            if (key is not null)
                cache[key] = value;
        return cache;
    }
}
