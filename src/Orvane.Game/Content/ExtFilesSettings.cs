using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Content;

/// <summary>The content roots and manifest anti-cache switches, stored so a root set by configuration outlives the run.</summary>
/// <remarks>
/// Read from the store at every use: the game's preference store is replaced per data folder, and the build defaults
/// come from settings that are read after this class loads.
/// </remarks>
public static class ExtFilesSettings
{
    public const string CdnRootKey = "ExtFilesSettings_CdnRoot";
    public const string StaticServerRootKey = "ExtFilesSettings_StaticServerRoot";
    public const string AntiCacheTimeKey = "ExtFilesSettings_ManifestAntiCacheTime";
    public const string AntiCacheDeviceIdKey = "ExtFilesSettings_ManifestAntiCacheDeviceId";

    public static string CdnRoot => Root(CdnRootKey, Settings.EXT_FILES_CDN_ROOT);

    public static string StaticServerRoot => Root(StaticServerRootKey, Settings.EXT_FILES_STATIC_SERVER_ROOT);

    public static bool ManifestAntiCacheTime => Prefs.Store.GetInt(AntiCacheTimeKey, 0) > 0;

    public static bool ManifestAntiCacheDeviceId => Prefs.Store.GetInt(AntiCacheDeviceIdKey, 0) > 0;

    private static string Root(string key, string buildDefault) =>
        Prefs.Store.GetString(key, buildDefault).TrimEnd('/') + "/" + Settings.EXT_FILES_PLATFORM_SUBTRACK;

    public static void Update(ConfStaticContentRoot conf)
    {
        SetIfChanged(CdnRootKey, conf.cdn_root);
        SetIfChanged(StaticServerRootKey, conf.static_server_root);
        Prefs.Store.SetInt(AntiCacheTimeKey, conf.manifest_anticache_time ? 1 : 0);
        Prefs.Store.SetInt(AntiCacheDeviceIdKey, conf.manifest_anticache_device_id ? 1 : 0);
    }

    private static void SetIfChanged(string key, string value)
    {
        if (!Prefs.Store.HasKey(key) || Prefs.Store.GetString(key, "") != value)
            Prefs.Store.SetString(key, value);
    }

    public static void Reset()
    {
        foreach (var key in new[] { CdnRootKey, StaticServerRootKey, AntiCacheTimeKey, AntiCacheDeviceIdKey })
            Prefs.Store.DeleteKey(key);
    }
}
