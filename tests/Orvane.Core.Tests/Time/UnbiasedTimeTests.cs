/*
 * Checks the system uptime against the kernel's own figure and checks that repeated calls allocate
 * nothing.
 */
namespace Orvane.Core.Tests.Time;

public class UnbiasedTimeTests
{
    // The game asks for the uptime every frame: the answer must follow the system's and cost no allocation.
    [Fact]
    public void The_system_uptime_is_whole_seconds_since_boot_and_asking_again_allocates_nothing()
    {
        var first = UnbiasedTime.SystemUptime();
        Assert.True(first > 0);
        Assert.Equal(System.Math.Floor(first), first);
        if (OperatingSystem.IsLinux())
        {
            var text = File.ReadAllText("/proc/uptime");
            var system = double.Parse(text[..text.IndexOf(' ')], System.Globalization.CultureInfo.InvariantCulture);
            // The two readings are taken at different moments, so a second boundary may fall
            // between them; one second either way is allowed.
            Assert.InRange(first, System.Math.Floor(system) - 1, System.Math.Floor(system) + 1);
        }
        // Measuring starts after the first call, which keeps one-time set-up costs out of the
        // count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Assert.True(UnbiasedTime.SystemUptime() >= first);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
