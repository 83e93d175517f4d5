namespace Orvane.Core;

/// <summary>The password of the local file encryption: made once from the device identifier, then kept.</summary>
public static class AESSekret
{
    private const int ShownEnds = 6;

    private static readonly PrefString _cache = new("GameData_Hackers_Not_Welcome", "");

    // The password only ever reaches the log through MaskForLogs, never whole.
    public static string Resolve()
    {
        var sekret = CacheGet();
        if (string.IsNullOrEmpty(sekret))
        {
            sekret = FromDeviceID();
            Log.Debug("[Resolve] No AES sekret in cache, made one from device id: '" + MaskForLogs(sekret) + "'");
        }
        else if (FromDeviceID() is var fromDevice && sekret != fromDevice)
        {
            Log.Debug(
                "[Resolve] AES sekret stored in cache doesn't match device id! '"
                    + MaskForLogs(sekret)
                    + "' vs. '"
                    + MaskForLogs(fromDevice)
                    + "'"
            );
        }
        Log.Debug("[Resolve] Using AES sekret '" + MaskForLogs(sekret) + "'");
        CacheStore(sekret);
        return sekret;
    }

    /// <summary>The cached password, read once per process like every stored preference.</summary>
    public static string CacheGet() => _cache.Get();

    public static string FromDeviceID() => DeviceInfo.Current.DeviceUniqueIdentifier.Reverse();

    /// <summary>
    /// The first and last six characters with one "*" for each between; a text of twelve characters or fewer is all
    /// stars, so that it never shows whole.
    /// </summary>
    public static string MaskForLogs(string sekret)
    {
        if (sekret.Length <= 2 * ShownEnds)
            return new string('*', sekret.Length);
        return string.Concat(
            sekret.AsSpan(0, ShownEnds),
            new string('*', sekret.Length - 2 * ShownEnds),
            sekret.AsSpan(sekret.Length - ShownEnds)
        );
    }

    public static void CacheStore(string sekret)
    {
        Error.Assert(!string.IsNullOrEmpty(sekret));
        _cache.Update(sekret);
    }
}
