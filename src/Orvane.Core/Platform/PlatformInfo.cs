/*
 * Pairs a store code, given by the caller, with a runtime platform that is either given or
 * detected from the operating system on first use. The platform questions all read Runtime, which
 * fills the cache. As a struct it is copied by value, so a detection made on a copy is not
 * remembered by the value it came from.
 */
namespace Orvane.Core;

/// <summary>The store flavour and the runtime platform the game runs as.</summary>
public struct PlatformInfo
{
    private RuntimePlatform _runtime;
    /// <summary>
    /// Needed because the default of _runtime is LinuxPlayer, a real answer; the flag tells "not
    /// yet detected" from "Linux". A default PlatformInfo therefore still detects its platform.
    /// </summary>
    private bool _runtimeCached;

    public PlatformInfo(PlatformStoreID store) => Store = store;

    /// <summary>A platform other than the one running, for code that chooses by platform.</summary>
    public PlatformInfo(PlatformStoreID store, RuntimePlatform runtime)
    {
        Store = store;
        _runtime = runtime;
        _runtimeCached = true;
    }

    public PlatformStoreID Store { get; }

    public RuntimePlatform Runtime
    {
        get
        {
            if (!_runtimeCached)
            {
                _runtime = DetectRuntime();
                _runtimeCached = true;
            }
            return _runtime;
        }
    }

    public bool IsMobile() => IsiOS() || IsAndroid();

    public bool IsiOS() => Runtime == RuntimePlatform.IPhonePlayer;

    public bool IsAndroid() => Runtime == RuntimePlatform.Android;

    public bool IsWebGL() => Runtime == RuntimePlatform.WebGLPlayer;

    public override string ToString() => $"'{Runtime}' (store id: {Store.Code})";

    /// <summary>
    /// A system that matches none of the tests counts as Linux.
    /// </summary>
    private static RuntimePlatform DetectRuntime() =>
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : OperatingSystem.IsBrowser() ? RuntimePlatform.WebGLPlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
