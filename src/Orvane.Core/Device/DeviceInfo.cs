namespace Orvane.Core;

/// <summary>The process-wide device facts, installed by the host before the game layer is built.</summary>
public static class DeviceInfo
{
    private static IDeviceInfo? _current;

    public static IDeviceInfo Current
    {
        get => _current ?? throw new InvalidOperationException("No device identity was installed by the host");
        set => _current = value;
    }

    /// <summary>The installed device facts, or null before the host has installed them.</summary>
    public static IDeviceInfo? Installed => _current;
}
