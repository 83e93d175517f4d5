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
        var played = new PlayedSave();
        var (tables, rowCount) = played.Size();
        var rows = new (string Name, int Repeat, Action Ours, Action Library, double Aim)[]
        {
            ("write a played save", 50, () => played.WriteOurs(), () => played.WriteLibrary(), 1.0),
            ("read a played save", 50, () => played.ReadOurs(), () => played.ReadLibrary(), 1.0),
            ("write a mid-game state", 50, () => state.WriteOurs(), () => state.WriteLibrary(), 1.0),
            ("write it, buffers kept", 50, () => state.WriteOursReused(), () => state.WriteLibraryReused(), 1.0),
            ("read a mid-game state", 50, () => state.ReadOurs(), () => state.ReadLibrary(), 1.0),
            ("CRC-32 of 1 MB", 50, () => codecs.Crc32Ours(), () => codecs.Crc32Library(), 1.2),
            ("LZ4 decode of 1 MB", 50, () => codecs.Lz4OursWhole(), () => codecs.Lz4Library(), 1.5),
            ("LZ4 1 MB in 8 KiB reads", 50, () => codecs.Lz4Ours(), () => codecs.Lz4Library(), 1.5),
        };
        Console.WriteLine($"{"workload", -26} {"ours ms", 10} {"library ms", 11} {"ratio", 7} {"aim", 5}");
        foreach (var (name, repeat, ours, library, aim) in rows)
        {
            var (a, b, ratio) = RatioRun.Compare(ours, library, repeat, collectFirst: true);
            Console.WriteLine($"{name, -26} {a, 10:F3} {b, 11:F3} {ratio, 7:F2} {aim, 5:F1}");
        }
        Console.WriteLine(
            $"(the played save: {tables} tables holding {rowCount} rows, {played.OurBytes} bytes ours and {played.TheirBytes} the library's; the mid-game state: {state.Rows} items and a board, {state.OurBytes} bytes ours and {state.TheirBytes} the library's; the library writes copies of the states in types of the same fields under the same keys)"
        );
        Growth();
        return 0;
    }

    // Rows of one table at 1x, 2x and 10x: microseconds a thousand rows, so that linear reads as a flat row. The sizes
    // are timed in turns, and the growth is the median of the per-round ratios: timed one size after another, a load
    // that rose or fell in between moved the figure either way. Each batch goes over a million rows, so that the full
    // collections the read's row arrays bring on, a few to a batch, fall alike on every size: over a quarter of a
    // million a batch of small reads could pay three where one of large reads paid two, and the figure jumped with it.
    // Only our states are kept, so that a collection costs what it costs the game and not the marking of library copies.
    public static void Growth()
    {
        var sizes = new[] { 5_000, 10_000, 50_000 };
        var states = sizes
            .Select(rows =>
            {
                var state = new StateBenchmarks { Rows = rows };
                state.SetupOurs();
                return state;
            })
            .ToArray();
        var repeats = sizes.Select(rows => 1_000_000 / rows).ToArray();
        var rows = new (string Name, Action<StateBenchmarks> Work)[]
        {
            ("save rows written, us", state => state.WriteOursReused()),
            ("save rows read, us", state => state.ReadOurs()),
        };
        Console.WriteLine(
            $"{"growth, per 1,000 rows", -26} {"1x", 10} {"2x", 10} {"10x", 10} {"10x/1x", 7} {"aim", 7}"
        );
        foreach (var (name, work) in rows)
        {
            var (ms, ratios) = RatioRun.InTurns(
                states.Select(state => (Action)(() => work(state))).ToArray(),
                repeats,
                collectFirst: true
            );
            var us = ms.Select((m, i) => m * 1000.0 * 1000 / sizes[i]).ToArray();
            var perRow = ratios[2] * repeats[2] / repeats[0];
            Console.WriteLine($"{name, -26} {us[0], 10:F1} {us[1], 10:F1} {us[2], 10:F1} {perRow, 7:F2} {"<= 1.2", 7}");
        }
    }
}
