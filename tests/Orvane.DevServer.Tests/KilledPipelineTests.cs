using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Orvane.Quillon;

namespace Orvane.DevServer.Tests;

/// <summary>
/// A process that does nothing but write analytics records and upload them to the dev server is killed again and
/// again: while it appends a record, while the server holds an upload it has not taken, and while the server holds
/// the answer to an upload it has kept. Each time it is started again on the same folder, and at the end every record
/// it wrote is in the store exactly once, byte for byte, in the order written. KILL_ROUNDS sets how many kills.
/// </summary>
[Collection("dev server")]
public sealed class KilledPipelineTests : IAsyncLifetime
{
    private ServerFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("KILL_ROUNDS"), CultureInfo.InvariantCulture, out var n)
            ? n
            : 15;

    private static string Writer =>
        Path.GetFullPath(
            Path.Combine(
                AppContext.BaseDirectory,
                "..",
                "..",
                "..",
                "..",
                "Orvane.Quillon.Writer",
                "bin",
                "Debug",
                "net10.0",
                "Orvane.Quillon.Writer.dll"
            )
        );

    private string Folder => _fixture.ClientFolder("records");

    private string Token => DevServerSettings.ForDatabase(_fixture.Database).AnalyticsToken;

    [Fact]
    public void Killed_while_writing_or_uploading_it_still_delivers_every_record_once_in_order()
    {
        var ingest = _fixture.Server.Analytics;
        var random = new Random(5);
        var written = new Dictionary<long, string>();
        var unfinished = new HashSet<long>();
        var logs = new List<string>();
        var next = 1L;
        var (midWrite, midUpload) = (0, 0);
        for (var round = 0; round < Rounds; round++)
        {
            // Two rounds in three kill during an append; the third during an upload the server holds, before or
            // after keeping it.
            var upload = round % 3 == 2;
            if (upload)
                ingest.Faults.Enqueue(round % 2 == 0 ? AnalyticsIngest.Stall : AnalyticsIngest.TakeThenStall);
            var uploadsBefore = ingest.Uploads;
            var lines = Run(next, null, () =>
            {
                if (!upload)
                {
                    Thread.Sleep(random.Next(150, 600));
                    return;
                }
                // A run's first upload comes once its first file is full, within a second; the bound is for a
                // loaded machine.
                var until = DateTime.UtcNow.AddSeconds(60);
                while (ingest.Uploads == uploadsBefore && DateTime.UtcNow < until)
                    Thread.Sleep(2);
                Thread.Sleep(20);
            });
            var last = Take(lines, written, unfinished, logs);
            if (upload)
                Assert.True(
                    ingest.Uploads > uploadsBefore,
                    $"round {round}: no upload came to be held; " + Where(logs)
                );
            if (upload && ingest.Faults.IsEmpty)
                midUpload++;
            else if (last is { } n && !written.ContainsKey(n))
                midWrite++;
            next = Math.Max(next, (last ?? next - 1) + 1);
        }
        // The last run is let to finish: it writes a few more, flushes and waits until the folder is empty.
        var end = Run(next, 10, null);
        Assert.Equal("done", end[^1]);
        Take(end, written, unfinished, logs);

        var stored = ingest.Records();
        var numbers = stored.Select(Number).ToList();
        Assert.Equal(numbers.Order().Distinct(), numbers);
        // Each record that was written is there as written; a record the kill cut short may be missing, but only one
        // that the pipeline had started on when its run was killed. Each stored record is decoded once: the rounds
        // leave thousands.
        var byNumber = numbers.Zip(stored).ToDictionary(p => p.First, p => p.Second);
        Assert.All(written, w =>
            Assert.Equal(w.Value, byNumber.TryGetValue(w.Key, out var r) ? Hash(r) : $"record {w.Key} missing")
        );
        Assert.All(numbers, n => Assert.True(written.ContainsKey(n) || unfinished.Contains(n), $"record {n}"));
        Assert.Empty(System.IO.Directory.GetFiles(Folder));
        Assert.DoesNotContain(logs, l => l.Contains(Token));
        Assert.True(midUpload * 3 >= Rounds - 2, $"only {midUpload} kills landed while an upload was held");
        Assert.True(midWrite * 3 >= Rounds, $"only {midWrite} of {Rounds} kills landed while a record was written");
    }

    // The folder's files and the pipeline's last words, for a round that went wrong.
    private string Where(List<string> logs)
    {
        var files = new DirectoryInfo(Folder).GetFiles();
        return $"{files.Length} files of {files.Sum(f => f.Length) / 1024} KB in the folder; last lines: "
            + string.Join(" | ", logs.TakeLast(5));
    }

    private List<string> Run(long first, int? count, Action? beforeKill)
    {
        string[] arguments =
        [
            Writer,
            Folder,
            _fixture.Server.Address + AnalyticsIngest.Path,
            Token,
            first.ToString(CultureInfo.InvariantCulture),
            .. count is { } c ? [c.ToString(CultureInfo.InvariantCulture)] : Array.Empty<string>(),
        ];
        var start = new ProcessStartInfo("dotnet", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var lines = new List<string>();
        var reading = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
                lock (lines)
                    lines.Add(line);
        });
        if (beforeKill is null)
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(240)), "the last run did not finish");
        else
        {
            // The first record starts only once the pipeline has looked over the folder.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < until && !Started(lines))
                Thread.Sleep(2);
            beforeKill();
            process.Kill();
            process.WaitForExit();
        }
        reading.Wait();
        var error = process.StandardError.ReadToEnd();
        Assert.True(lines.Count > 0, "the writer said nothing: " + error);
        return lines;
    }

    private static bool Started(List<string> lines)
    {
        lock (lines)
            return lines.Any(l => l.StartsWith("w "));
    }

    // Notes what a run wrote; the number of the record it was on when it ended, if any.
    private static long? Take(
        List<string> lines,
        Dictionary<long, string> written,
        HashSet<long> unfinished,
        List<string> logs
    )
    {
        long? last = null;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts[0] == "w")
            {
                var n = long.Parse(parts[1], CultureInfo.InvariantCulture);
                unfinished.Add(n);
                last = n;
            }
            else if (parts[0] == "d")
            {
                var n = long.Parse(parts[1], CultureInfo.InvariantCulture);
                unfinished.Remove(n);
                written.Add(n, parts[2]);
            }
            else if (parts[0] == "x")
                unfinished.Remove(long.Parse(parts[1], CultureInfo.InvariantCulture));
            else if (parts[0] == "log")
                logs.Add(line);
        }
        return last;
    }

    private static long Number(StoredRecord r) =>
        long.Parse(
            PayloadText.Decode(r.Codec, RecordReader.Read(r.Raw).Records[0].Payload)["n"]!["v"]!.ToString(),
            CultureInfo.InvariantCulture
        );

    private static string Hash(StoredRecord r) => Convert.ToHexStringLower(SHA256.HashData(r.Raw));
}
