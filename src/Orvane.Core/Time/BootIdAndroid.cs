namespace Orvane.Core;

/// <summary>The device's count of boots, as the phone's system reports it.</summary>
public interface IBootCountSource
{
    long GetBootCount();
}

/// <summary>
/// The boot id of an Android phone: its boot count, asked anew on every read; 0 for a read the system cannot answer,
/// which the error log tells.
/// </summary>
public sealed class BootIdAndroid(IBootCountSource source) : IBootId
{
    public long BootId
    {
        get
        {
            try
            {
                return source.GetBootCount();
            }
            catch (Exception e)
            {
                Log.Error("Failed to get boot count from Android helper: " + e);
                return 0;
            }
        }
    }
}

/// <summary>The boot id of an iPhone, which offers none: always 0, so only the uptime tells a reboot.</summary>
public sealed class BootIdIOS : IBootId
{
    public long BootId => 0;
}

/// <summary>The boot id of the platform the game runs on; a desktop reads its own.</summary>
public static class BootIds
{
    public static IBootId ForPlatform(PlatformInfo platform, Func<IBootCountSource> androidSource) =>
        platform.IsAndroid() ? new BootIdAndroid(androidSource())
        : platform.IsiOS() ? new BootIdIOS()
        : new DesktopBootId();
}
