using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvane.Core;

namespace Tirra;

/// <summary>
/// The steps of a timed launch, stamped as the start passes them and written after its first frame is shown, so that
/// telling them costs the launch nothing. Each step carries the processor time its own thread had used by then, which
/// tells its work from its waits for a core (a step of another thread than the launching one names that thread too),
/// and the methods the runtime had compiled by then, so that the compiler's work can be placed.
/// </summary>
internal sealed partial class LaunchTrace
{
    private readonly List<(long At, string Name, string? Thread, double ThreadMs, long Compiled)> _steps = [];
    private (long Methods, TimeSpan Time, TimeSpan TimeHere) _compiledByLastStep;
    private (long Allocated, int Young, int Middle, int Full) _heapByLastStep;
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
        var here = Environment.CurrentManagedThreadId == _launchingThread;
        var threadMs = ThreadMilliseconds();
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var thread = here ? null : Thread.CurrentThread.Name ?? "worker";
        lock (_steps)
        {
            _steps.Add((at, step, thread, threadMs, compiled));
            if (here)
            {
                _compiledByLastStep = (
                    compiled,
                    System.Runtime.JitInfo.GetCompilationTime(),
                    System.Runtime.JitInfo.GetCompilationTime(currentThread: true)
                );
                _heapByLastStep = (
                    GC.GetTotalAllocatedBytes(precise: false),
                    GC.CollectionCount(0),
                    GC.CollectionCount(1),
                    GC.CollectionCount(2)
                );
            }
        }
    }

    /// <summary>
    /// Writes each step as "step MS NAME [THREAD MS] (COMPILED)", or "[THREAD: THREAD MS]" for another thread's,
    /// counted from the process's start so that the runtime's own start is in the first; then the methods the runtime
    /// had compiled by the launching thread's last step (the shown frame) and its compiler's time by then, on all
    /// threads and on that one; then what the process had allocated by that step and how many collections of each
    /// generation had run (an older one's counts in the younger ones' too). What closing down compiles or allocates is
    /// not the launch's.
    /// </summary>
    public void Write(TextWriter output)
    {
        StartupSteps.Reached = null;
        var now = Stopwatch.GetTimestamp();
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        lock (_steps)
        {
            foreach (var (at, name, thread, threadMs, compiled) in _steps)
            {
                var ms = sinceStart.TotalMilliseconds - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                var where = thread is null ? "" : thread + ": ";
                output.WriteLine(
                    double.IsNaN(threadMs)
                        ? FormattableString.Invariant($"step {ms:F1} {name} ({compiled})")
                        : FormattableString.Invariant($"step {ms:F1} {name} [{where}{threadMs:F0}] ({compiled})")
                );
            }
            var (methods, time, timeHere) = _compiledByLastStep;
            output.WriteLine(
                FormattableString.Invariant(
                    $"jit {methods} {time.TotalMilliseconds:F1} {timeHere.TotalMilliseconds:F1}"
                )
            );
            var (allocated, young, middle, full) = _heapByLastStep;
            output.WriteLine(
                FormattableString.Invariant(
                    $"heap {allocated / (1024.0 * 1024):F1} MB allocated, collections {young} {middle} {full}"
                )
            );
        }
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
