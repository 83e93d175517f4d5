using System.Diagnostics;

namespace Tirra.Bench;

/// <summary>
/// Times the same work at several sizes steadily enough that a growth row on a shared machine shows the work and not
/// the load: on the thread's own processor clock, the median of 21 samples a size, the sizes taking turns sample by
/// sample, each sample starting on a collected heap, after a second of warm-up and a pause in which the runtime
/// compiles the work's methods again, optimised.
/// </summary>
static class SizeTurns
{
    public const int Rounds = 21;

    /// <summary>
    /// Microseconds a unit at each size, the median of its samples: <paramref name="sample"/> does one sample's work
    /// at the size it is given (its index), which holds <paramref name="units"/> units of work at that size.
    /// </summary>
    public static double[] MedianMicrosecondsPerUnit(int sizes, Action<int> sample, Func<int, double> units)
    {
        WarmUp(() =>
        {
            for (var i = 0; i < sizes; i++)
                sample(i);
        });
        var samples = Enumerable.Range(0, sizes).Select(_ => new double[Rounds]).ToArray();
        for (var s = 0; s < Rounds; s++)
        for (var turn = 0; turn < sizes; turn++)
        {
            // Starting with another size each round, so that a busy stretch of the machine slows every size alike.
            var i = (s + turn) % sizes;
            // Each sample starts on a collected heap, so that no sample pays for the garbage of the one before it;
            // the collections its own work causes fall in it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var start = ThreadClock.Now();
            sample(i);
            samples[i][s] = (ThreadClock.Now() - start).TotalMicroseconds / units(i);
        }
        return [.. samples.Select(row => row.Order().ElementAt(row.Length / 2))];
    }

    // The work's methods are compiled again, optimised, on a background thread a while after their first calls: the
    // warm-up runs for a second and then leaves that thread a pause, so that no size is timed in the code the others
    // are not.
    static void WarmUp(Action round)
    {
        var watch = Stopwatch.StartNew();
        do round();
        while (watch.Elapsed < TimeSpan.FromSeconds(1));
        Thread.Sleep(300);
        round();
    }
}
