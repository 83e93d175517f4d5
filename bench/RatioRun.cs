using System.Diagnostics;

namespace Tirra.Bench;

/// <summary>Times a workload for the side-by-side ratio runs: the median of several batches after a warm-up batch.</summary>
static class RatioRun
{
    const int Rounds = 7;

    public static double Median(Action work, int repeat)
    {
        for (var i = 0; i < repeat; i++)
            work();
        var times = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < repeat; i++)
                work();
            times[r] = watch.Elapsed.TotalMilliseconds / repeat;
        }
        Array.Sort(times);
        return times[Rounds / 2];
    }
}
