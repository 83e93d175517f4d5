using System.Diagnostics;

namespace Tirra.Bench;

/// <summary>
/// Times two workloads side by side for the ratio runs: batches of the two alternate, so that a busy machine slows
/// both alike, and the ratio reported is the median of the per-pair ratios.
/// </summary>
static class RatioRun
{
    const int Rounds = 15;

    // Tiered compilation promotes hot methods on a background thread some time after their first calls, so the
    // warm-up runs for a while and then gives that thread a pause; otherwise the first workload is timed in its
    // unoptimised code.
    static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);
    static readonly TimeSpan TierUpPause = TimeSpan.FromMilliseconds(300);

    /// <summary>Median milliseconds per call of each workload and the median ratio of the first to the second.</summary>
    /// <param name="collectFirst">
    /// Each batch starts on a collected heap. A workload that makes large arrays brings on full collections of the
    /// heap, and which batch one falls in depends on what both sides made before it: left to chance, a side paid now
    /// for the other's arrays, now for none of its own. Collected first, each batch pays for the collections its own
    /// arrays bring on.
    /// </param>
    public static (double Ours, double Theirs, double Ratio) Compare(
        Action ours,
        Action theirs,
        int repeat,
        bool collectFirst = false
    )
    {
        WarmUpFully(ours, repeat);
        WarmUpFully(theirs, repeat);
        var a = new double[Rounds];
        var b = new double[Rounds];
        var ratios = new double[Rounds];
        for (var r = 0; r < Rounds; r++)
        {
            a[r] = Batch(ours, repeat, collectFirst);
            b[r] = Batch(theirs, repeat, collectFirst);
            ratios[r] = a[r] / b[r];
        }
        return (Median(a), Median(b), Median(ratios));
    }

    /// <summary>
    /// Several workloads in turns, each batch of one followed by a batch of the next, as <see cref="Compare"/> times
    /// two: median milliseconds per call of each and the median per-round ratio of each to the first. Each has its own
    /// number of calls to a batch, so that a batch of each does the same amount of work.
    /// </summary>
    public static (double[] Ms, double[] Ratios) InTurns(Action[] works, int[] repeats, bool collectFirst = false)
    {
        for (var w = 0; w < works.Length; w++)
            WarmUpFully(works[w], repeats[w]);
        var ms = new double[works.Length][];
        var ratios = new double[works.Length][];
        for (var w = 0; w < works.Length; w++)
            (ms[w], ratios[w]) = (new double[Rounds], new double[Rounds]);
        for (var r = 0; r < Rounds; r++)
        for (var w = 0; w < works.Length; w++)
        {
            ms[w][r] = Batch(works[w], repeats[w], collectFirst);
            ratios[w][r] = ms[w][r] / ms[0][r];
        }
        return (ms.Select(Median).ToArray(), ratios.Select(Median).ToArray());
    }

    static double Batch(Action work, int repeat, bool collectFirst = false)
    {
        if (collectFirst)
            GC.Collect();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < repeat; i++)
            work();
        return watch.Elapsed.TotalMilliseconds / repeat;
    }

    static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    static void WarmUpFully(Action work, int repeat)
    {
        var watch = Stopwatch.StartNew();
        do Batch(work, repeat);
        while (watch.Elapsed < WarmUp);
        Thread.Sleep(TierUpPause);
        Batch(work, repeat);
    }
}
