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
        Prefs.Store.GetString(key, DefaultRoot(buildDefault)).TrimEnd('/') + "/" + Settings.EXT_FILES_PLATFORM_SUBTRACK;

    /// <summary>The path under a game server where it serves content.</summary>
    public const string ServerContentPath = "/content";

    // Without a root of its own the content comes from the game server the run plays against, on whatever port it
    // listens: a server run with remote content needs no second address.
    private static string DefaultRoot(string buildDefault) =>
        buildDefault.Length == 0
        && Settings.SERVER_USE
        && Uri.TryCreate(Settings.SERVER_GATEWAY, UriKind.Absolute, out var gateway)
            ? gateway.GetLeftPart(UriPartial.Authority) + ServerContentPath
            : buildDefault;

    /// <summary>Stores the configured roots; an empty root leaves that root to the run's settings.</summary>
    public static void Update(ConfStaticContentRoot conf)
    {
        SetOrClear(CdnRootKey, conf.cdn_root);
        SetOrClear(StaticServerRootKey, conf.static_server_root);
        Prefs.Store.SetInt(AntiCacheTimeKey, conf.manifest_anticache_time ? 1 : 0);
        Prefs.Store.SetInt(AntiCacheDeviceIdKey, conf.manifest_anticache_device_id ? 1 : 0);
    }

    private static void SetOrClear(string key, string value)
    {
        if (value.Length == 0)
        {
            Prefs.Store.DeleteKey(key);
            return;
        }
        if (!Prefs.Store.HasKey(key) || Prefs.Store.GetString(key, "") != value)
            Prefs.Store.SetString(key, value);
    }

    public static void Reset()
    {
        foreach (var key in new[] { CdnRootKey, StaticServerRootKey, AntiCacheTimeKey, AntiCacheDeviceIdKey })
            Prefs.Store.DeleteKey(key);
    }
}
