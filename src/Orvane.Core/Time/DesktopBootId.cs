using System.IO.Hashing;
using System.Text;

namespace Orvane.Core;

/// <summary>The boot id of a desktop: the kernel's boot UUID where there is one, else the boot moment in minutes.</summary>
public sealed class DesktopBootId : IBootId
{
    private const string LinuxBootIdPath = "/proc/sys/kernel/random/boot_id";

    public long BootId => ReadLinuxBootId() ?? BootMinute();

    private static long? ReadLinuxBootId()
    {
        try
        {
            var text = File.ReadAllText(LinuxBootIdPath).Trim();
            return text.Length == 0 ? null : (long)XxHash64.HashToUInt64(Encoding.ASCII.GetBytes(text));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static long BootMinute() =>
        (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - Environment.TickCount64) / 60_000;
}
