namespace Orvane.Core;

/// <summary>The password of the local file encryption: made once from the device identifier, then kept.</summary>
public static class AESSekret
{
    private static readonly PrefString _cache = new("GameData_Hackers_Not_Welcome", "");

    // No character of the password reaches the log: it is the device identifier reversed, so even a part of it
    // narrows the key of every save on this machine. The log says only what happened and how long the text is.
    public static string Resolve()
    {
        var sekret = CacheGet();
        if (string.IsNullOrEmpty(sekret))
        {
            sekret = FromDeviceID();
            Log.Debug("[Resolve] No AES sekret in cache, made one from device id: '" + Hidden(sekret) + "'");
        }
        else if (FromDeviceID() is var fromDevice && sekret != fromDevice)
        {
            Log.Debug(
                "[Resolve] AES sekret stored in cache doesn't match device id! '"
                    + Hidden(sekret)
                    + "' vs. '"
                    + Hidden(fromDevice)
                    + "'"
            );
        }
        Log.Debug("[Resolve] Using AES sekret '" + Hidden(sekret) + "'");
        CacheStore(sekret);
        return sekret;
    }

    /// <summary>The cached password, read once per process like every stored preference.</summary>
    public static string CacheGet() => _cache.Get();

    public static string FromDeviceID() => DeviceInfo.Current.DeviceUniqueIdentifier.Reverse();

    private static string Hidden(string sekret) => new('*', sekret.Length);

    public static void CacheStore(string sekret)
    {
        Error.Assert(!string.IsNullOrEmpty(sekret));
        _cache.Update(sekret);
    }
}
