using System.Diagnostics;

namespace Tirra.Bench.Records;

/// <summary>Runs the record and codec workloads next to their library peers in one process and prints the ratios.</summary>
static class RecordsRatios
{
    const int Rounds = 7;

    public static int Run()
    {
        var state = new StateBenchmarks();
        state.Setup();
        var codecs = new CodecBenchmarks();
        codecs.Setup();
        var rows = new (string Name, int Repeat, Action Ours, Action Library, double Aim)[]
        {
            ("write a mid-game state", 50, () => state.WriteOurs(), () => state.WriteLibrary(), 1.5),
            ("read a mid-game state", 50, () => state.ReadOurs(), () => state.ReadLibrary(), 1.5),
            ("CRC-32 of 1 MB", 50, () => codecs.Crc32Ours(), () => codecs.Crc32Library(), 1.2),
            ("LZ4 decode of 1 MB", 50, () => codecs.Lz4Ours(), () => codecs.Lz4Library(), 1.5),
        };
        Console.WriteLine($"{"workload", -26} {"ours ms", 10} {"library ms", 11} {"ratio", 7} {"aim", 5}");
        foreach (var (name, repeat, ours, library, aim) in rows)
        {
            var a = Median(ours, repeat);
            var b = Median(library, repeat);
            Console.WriteLine($"{name, -26} {a, 10:F3} {b, 11:F3} {a / b, 7:F2} {aim, 5:F1}");
        }
        return 0;
    }

    // The median of several rounds, each the mean of a batch, after a warm-up batch.
    static double Median(Action work, int repeat)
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
