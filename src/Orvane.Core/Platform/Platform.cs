namespace Orvane.Core;

/// <summary>What the game runs as: store flavour, runtime platform, bundle id.</summary>
public static class Platform
{
    private static PlatformInfo _platform;
    private static object? _sGameInstance;

    public static string BundleIdentifier { get; private set; } = "";

    /// <summary>The player's data folder; the host sets it from the launch options.</summary>
    public static string PersistentDataPath { get; set; } = DefaultPersistentDataPath();

    /// <summary>
    /// The game's temporary cache, which the device may clear: by default "Cache" in the player's data folder, so that
    /// two data folders never share one.
    /// </summary>
    public static string TemporaryCachePath
    {
        get => _temporaryCachePath ?? Path.Combine(PersistentDataPath, "Cache");
        set => _temporaryCachePath = value;
    }

    private static string? _temporaryCachePath;

    /// <summary>The read-only folder of shipped content, beside the executable by default.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static object? GameInstance => _sGameInstance;

    public static void Init(object gameInstance, PlatformStoreID storeFlavor, string bundleID)
    {
        _sGameInstance = gameInstance;
        _platform = new PlatformInfo(storeFlavor);
        if (!string.IsNullOrEmpty(bundleID))
            BundleIdentifier = bundleID;
    }

    public static void Reset()
    {
        _platform = default;
        _sGameInstance = null;
    }

    public static PlatformInfo Get() => _platform;

    public static bool IsAndroid() => _platform.IsAndroid();

    public static bool IsiOS() => _platform.IsiOS();

    public static bool IsWebGL() => _platform.IsWebGL();

    public static bool InGame() => true;

    public static bool IsEditor() => false;

    public static bool IsStandalone() => false;

    public static int GetIOSVersion() => 0;

    public static string GetPersistentPath(string relPath) => Path.Combine(PersistentDataPath, relPath);

    public static string GetStreamingAssetsPath() => StreamingAssetsPath;

    /// <summary>
    /// While set, the game behaves as a device with no network: reachability says so and server calls fail at once.
    /// The developer menu flips it to try the offline paths on a connected machine.
    /// </summary>
    public static bool OfflineSimulated
    {
        get => Volatile.Read(ref _offlineSimulated);
        set => Volatile.Write(ref _offlineSimulated, value);
    }

    private static bool _offlineSimulated;

    public static NetworkReachability GetInternetReachability() =>
        !OfflineSimulated && System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;

    public static bool InternetIsTurnedOff() => GetInternetReachability() == NetworkReachability.NotReachable;

    public static int GetAndroidApiLevel() =>
        IsAndroid()
            ? throw new PlatformNotSupportedException("The Android system bridge is not part of this build")
            : throw new PlatformNotSupportedException("Not running on Android");

    private static string DefaultPersistentDataPath() => Orvane.Engine.DataFolder.Default("Tirra");
}
