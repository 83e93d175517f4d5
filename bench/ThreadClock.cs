using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tirra.Bench;

/// <summary>
/// The processor time the calling thread has used, to the nanosecond where the system keeps it (Linux): on a machine
/// shared with other work a wall clock also counts the slices in which the thread waited for a core, which come and
/// go with the machine's load and not with the work timed. Elsewhere it is the wall clock.
/// </summary>
static partial class ThreadClock
{
    const int ThreadCpuTime = 3;

    static bool _wallClock = !OperatingSystem.IsLinux();

    public static TimeSpan Now()
    {
        if (!_wallClock)
        {
            try
            {
                if (clock_gettime(ThreadCpuTime, out var time) == 0)
                    return TimeSpan.FromTicks(time.Seconds * TimeSpan.TicksPerSecond + time.Nanoseconds / 100);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            _wallClock = true;
        }
        return Stopwatch.GetElapsedTime(0);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
