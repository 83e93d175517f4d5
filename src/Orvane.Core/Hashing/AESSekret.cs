namespace Orvane.Core;

/// <summary>The password of the local file encryption: made once from the device identifier, then kept.</summary>
public static class AESSekret
{
    private static readonly PrefString _cache = new("GameData_Hackers_Not_Welcome", "");

    // No part of the password is ever logged: the device identifier it comes from is enough to rebuild it.
    public static string Resolve()
    {
        var sekret = CacheGet();
        if (string.IsNullOrEmpty(sekret))
        {
            sekret = FromDeviceID();
            Log.Debug("[Resolve] No AES sekret in cache, made one from device id");
        }
        else if (sekret != FromDeviceID())
        {
            Log.Debug("[Resolve] AES sekret stored in cache doesn't match device id, keeping the cached one");
        }
        CacheStore(sekret);
        return sekret;
    }

    /// <summary>The cached password, read once per process like every stored preference.</summary>
    public static string CacheGet() => _cache.Get();

    public static string FromDeviceID() => DeviceInfo.Current.DeviceUniqueIdentifier.Reverse();

    public static void CacheStore(string sekret)
    {
        Error.Assert(!string.IsNullOrEmpty(sekret));
        _cache.Update(sekret);
    }
}
