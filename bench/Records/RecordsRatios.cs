namespace Tirra.Bench.Records;

/// <summary>Runs the record and codec workloads next to their library peers in one process and prints the ratios.</summary>
static class RecordsRatios
{
    public static int Run()
    {
        var state = new StateBenchmarks();
        state.Setup();
        var codecs = new CodecBenchmarks();
        codecs.Setup();
        var rows = new (string Name, int Repeat, Action Ours, Action Library, double Aim)[]
        {
            ("write a mid-game state", 50, () => state.WriteOurs(), () => state.WriteLibrary(), 1.5),
            ("write it, buffers kept", 50, () => state.WriteOursReused(), () => state.WriteLibraryReused(), 1.5),
            ("read a mid-game state", 50, () => state.ReadOurs(), () => state.ReadLibrary(), 1.5),
            ("CRC-32 of 1 MB", 50, () => codecs.Crc32Ours(), () => codecs.Crc32Library(), 1.2),
            ("LZ4 decode of 1 MB", 50, () => codecs.Lz4OursWhole(), () => codecs.Lz4Library(), 1.5),
            ("LZ4 1 MB in 8 KiB reads", 50, () => codecs.Lz4Ours(), () => codecs.Lz4Library(), 1.5),
        };
        Console.WriteLine($"{"workload", -26} {"ours ms", 10} {"library ms", 11} {"ratio", 7} {"aim", 5}");
        foreach (var (name, repeat, ours, library, aim) in rows)
        {
            var (a, b, ratio) = RatioRun.Compare(ours, library, repeat);
            Console.WriteLine($"{name, -26} {a, 10:F3} {b, 11:F3} {ratio, 7:F2} {aim, 5:F1}");
        }
        return 0;
    }
}
