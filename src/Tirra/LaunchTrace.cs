using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvane.Core;

namespace Tirra;

/// <summary>
/// The steps of a timed launch, stamped as the start passes them and written after its first frame is shown, so that
/// telling them costs the launch nothing. A step reached on the launching thread carries that thread's own processor
/// time by then, which tells its work from its waits for a core.
/// </summary>
internal sealed partial class LaunchTrace
{
    private readonly List<(long At, string Name, double ThreadMs)> _steps = [];
    private readonly int _launchingThread = Environment.CurrentManagedThreadId;

    private LaunchTrace() => StartupSteps.Reached = Stamp;

    /// <summary>Starts stamping the steps passed from now on.</summary>
    public static LaunchTrace Start()
    {
        var trace = new LaunchTrace();
        trace.Stamp("runtime started");
        return trace;
    }

    public void Stamp(string step)
    {
        var at = Stopwatch.GetTimestamp();
        var threadMs = Environment.CurrentManagedThreadId == _launchingThread ? ThreadMilliseconds() : double.NaN;
        lock (_steps)
            _steps.Add((at, step, threadMs));
    }

    /// <summary>
    /// Writes each step as "step MS NAME [THREAD MS]", counted from the process's start so that the runtime's own start
    /// is in the first, then the runtime's compiled methods and its compiler's time, on all threads and on this one.
    /// </summary>
    public void Write(TextWriter output)
    {
        StartupSteps.Reached = null;
        var now = Stopwatch.GetTimestamp();
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        lock (_steps)
            foreach (var (at, name, threadMs) in _steps)
            {
                var ms = sinceStart.TotalMilliseconds - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                output.WriteLine(
                    double.IsNaN(threadMs)
                        ? FormattableString.Invariant($"step {ms:F1} {name}")
                        : FormattableString.Invariant($"step {ms:F1} {name} [{threadMs:F0}]")
                );
            }
        output.WriteLine(
            FormattableString.Invariant(
                $"jit {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F1} {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F1}"
            )
        );
        output.Flush();
    }

    private const int ThreadCpuClock = 3;

    private static bool _noThreadClock = !OperatingSystem.IsLinux();

    // Where the system keeps no clock of a thread's own, none is given.
    private static double ThreadMilliseconds()
    {
        if (_noThreadClock)
            return double.NaN;
        try
        {
            if (clock_gettime(ThreadCpuClock, out var time) == 0)
                return time.Seconds * 1000.0 + time.Nanoseconds / 1e6;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _noThreadClock = true;
        return double.NaN;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
