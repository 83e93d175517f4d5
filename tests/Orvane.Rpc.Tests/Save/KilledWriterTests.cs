/*
 * Starts a separate writer program on a temporary folder again and again, kills it after a random
 * delay, and compares what it printed with what the save now holds. RunAndKill returns the printed
 * lines: "loaded N" first, then "w N" for a write begun and "d N" for a write done. Load reads the
 * save back in this process, and the number it finds is the least the next round may start from.
 * The folder is kept between rounds, so each writer continues from what the last kill left behind.
 */
using System.Diagnostics;
using System.Globalization;
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Rpc.Tests.Save;

/// <summary>
/// A process that does nothing but save is killed at random moments, so that the kills land inside writes; after each,
/// the save must hold the last number written or the one being written, never an older one, never a new game.
/// KILL_ROUNDS sets how many kills (CI asks for hundreds).
/// </summary>
[Collection("save files")]
public sealed class KilledWriterTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tirra-kill-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// An unset or unparsable KILL_ROUNDS gives 30.
    /// </summary>
    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("KILL_ROUNDS"), CultureInfo.InvariantCulture, out var n)
            ? n
            : 30;

    /// <summary>
    /// Four steps up from this project's own output folder lie the folders of its sibling projects.
    /// The path names the Debug net10.0 output, so the writer must have been built that way before
    /// the test runs.
    /// </summary>
    private static string Writer =>
        Path.GetFullPath(
            Path.Combine(
                AppContext.BaseDirectory,
                "..",
                "..",
                "..",
                "..",
                "Orvane.SaveWriter",
                "bin",
                "Debug",
                "net10.0",
                "Orvane.SaveWriter.dll"
            )
        );

    [Fact]
    public void A_kill_at_any_moment_of_a_write_loses_at_most_that_write()
    {
        // The fixed seed repeats the same delays on every run; where in a write each kill lands
        // still depends on the machine.
        var random = new Random(11);
        var midWrite = 0;
        long last = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var lines = RunAndKill(TimeSpan.FromMilliseconds(random.Next(20, 300)));
            var loaded = long.Parse(lines[0]["loaded ".Length..], CultureInfo.InvariantCulture);
            Assert.True(loaded >= last, $"round {round}: the save went back from {last} to {loaded}");
            // If no such line was printed, the loaded number stands in. After "loaded 40, w 41, d
            // 41, w 42", done is 41 and started is 42, so the save may hold either one and nothing
            // else.
            var done = lines.LastOrDefault(l => l.StartsWith("d ")) is { } d ? long.Parse(d[2..]) : loaded;
            var started = lines.LastOrDefault(l => l.StartsWith("w ")) is { } w ? long.Parse(w[2..]) : loaded;
            // A last line of "w" means that the kill came after a write was announced and before
            // it was reported done.
            if (lines[^1].StartsWith("w "))
                midWrite++;
            // What the next start finds: the last save done, or the one the kill cut into.
            var found = Load();
            Assert.True(
                found == done || found == started,
                $"round {round}: found {found}, wrote {done}, writing {started}"
            );
            last = found;
        }
        // By construction most kills cut into a write.
        Assert.True(midWrite * 2 >= Rounds, $"only {midWrite} of {Rounds} kills landed during a write");
        Assert.Empty(Directory.GetFiles(_folder, "game.dat*.unreadable-*"));
    }

    private List<string> RunAndKill(TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet", [Writer, _folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var first = process.StandardOutput.ReadLine();
        Assert.True(
            first is not null && first.StartsWith("loaded "),
            "the writer did not start: " + process.StandardError.ReadToEnd()
        );
        lines.Add(first!);
        Thread.Sleep(after);
        process.Kill();
        process.WaitForExit();
        // Lines printed before the kill can still be waiting in the pipe, so it is drained after
        // the exit; without this the last "w" or "d" would be missed.
        while (process.StandardOutput.ReadLine() is { } line)
            lines.Add(line);
        return lines;
    }

    /// <summary>
    /// Points the static data path and preferences at the test folder for the time of one read and
    /// puts them back even when an assertion fails. The probe's preferences are flushed before the
    /// switch back, while Prefs.Store still refers to them. A save without items counts as 0.
    /// </summary>
    private long Load()
    {
        var previousData = Platform.PersistentDataPath;
        var previousPrefs = Prefs.Store;
        try
        {
            Platform.PersistentDataPath = _folder;
            Prefs.Store = new FilePreferences(Path.Combine(_folder, "probe-prefs.json"));
            var save = new DataSave();
            var storage = new SekretLocalStorage(AutogenBundle.createById, "kill-test");
            var file = Path.Combine(_folder, "game.dat");
            // An error on the main file is tolerated as long as the backup loads. The backup goes
            // into a new DataSave, so nothing half-read from the main file is left in the result.
            var error = storage.Load(file, save);
            if (error != null)
                Assert.Null(storage.Load(SekretDataPersister.BackupPath(file), save = new DataSave()));
            return save.local.items.Count > 0 ? save.local.items[0].amount : 0;
        }
        finally
        {
            (Prefs.Store as FilePreferences)?.Flush(TimeSpan.FromSeconds(30));
            Platform.PersistentDataPath = previousData;
            Prefs.Store = previousPrefs;
        }
    }
}
