/*
 * Combines the runtime platform with the store code, since neither alone tells which shop an
 * installation belongs to. The store questions all go through IsAndroidStore, while AsInt lets iOS
 * override whatever store code was set.
 */
namespace Orvane.Core;

/// <summary>Store-flavour questions about the running platform.</summary>
public static class PlatformExtensions
{
    /// <summary>The platform code the server connection sends: iOS, or else the store code.</summary>
    public static int AsInt(this PlatformInfo platformID) =>
        platformID.IsiOS() ? PlatformStoreID.IOS : platformID.Store.Code;

    public static bool IsGooglePlay(this PlatformInfo platformID) => IsAndroidStore(platformID, PlatformStoreID.GPLAY);

    public static bool IsAmazon(this PlatformInfo platformID) => IsAndroidStore(platformID, PlatformStoreID.AMAZON);

    public static bool IsSamsung(this PlatformInfo platformID) => IsAndroidStore(platformID, PlatformStoreID.SAMSUNG);

    public static bool IsHuawei(this PlatformInfo platformID) => IsAndroidStore(platformID, PlatformStoreID.HUAWEI);

    public static bool IsRuStore(this PlatformInfo platformID) => IsAndroidStore(platformID, PlatformStoreID.RUSTORE);

    /// <summary>
    /// Both must match: store code 2 (GPLAY) on a Windows machine is not Google Play, so desktop
    /// runs answer no to each of these questions.
    /// </summary>
    private static bool IsAndroidStore(PlatformInfo platformID, int code) =>
        platformID.IsAndroid() && platformID.Store.Code == code;
}
