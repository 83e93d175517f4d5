using System.Text.Json;
using Orvane.Core;

namespace Orvane.Script;

/// <summary>
/// A configuration asset loaded once per process from the host's resource folder, as a JSON file named by its
/// resource path. A missing asset is reported once each time it is asked for, and reads as none.
/// </summary>
public abstract class ConfigAssetSingleton<T>
    where T : ConfigAssetSingleton<T>, new()
{
    static T? _instance;

    /// <summary>The folder that holds the configuration assets; none until the host says where it is.</summary>
    public static string? ResourceFolder { get; set; }

    /// <summary>Where the asset lies among the resources, without its extension.</summary>
    public abstract string ResourcePath { get; }

    public static T? Instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            var path = GetResourcePath();
            var file = ResourceFolder == null ? null : Path.Combine(ResourceFolder, path + ".json");
            if (file != null && File.Exists(file))
            {
                _instance = JsonSerializer.Deserialize<T>(File.ReadAllText(file));
                _instance?.OnEnable();
            }
            if (_instance == null)
                Log.Error(typeof(T).Name + " not found at Resources/" + path + ".json");
            return _instance;
        }
    }

    public static string GetResourcePath() => new T().ResourcePath;

    /// <summary>Forgets the loaded asset, so the next read loads it again.</summary>
    public static void Unload() => _instance = null;

    /// <summary>Runs each time the asset is loaded.</summary>
    protected virtual void OnEnable() { }
}
