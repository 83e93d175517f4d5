using System.Diagnostics;
using Orvane.DevServer.Load;

namespace Tirra.Bench.Server;

/// <summary>
/// A dev server on loopback under 50, 100 and 200 players doing the game's mix at once, each row beside the same
/// clients asking the server's clock (a plain GET that does none of the game's work): requests per second, p50 and
/// p99, and the share of the yardstick's rate the game's mix keeps.
/// </summary>
static class ServerLoad
{
    static readonly TimeSpan Round = TimeSpan.FromSeconds(10);

    public static int Run()
    {
        var folder = System.IO.Directory.CreateTempSubdirectory("tirra-bench-server-").FullName;
        try
        {
            Console.WriteLine(
                $"{"clients", 8} {"mix req/s", 10} {"p50 ms", 8} {"p99 ms", 8} {"GET req/s", 10} {"p50 ms", 8} {"p99 ms", 8} {"ratio", 6} {"errors", 7}"
            );
            foreach (var clients in new[] { 50, 100, 200 })
            {
                var (mix, get) = Measure(Path.Combine(folder, clients + ".db"), clients).GetAwaiter().GetResult();
                Console.WriteLine(
                    $"{clients, 8} {mix.RequestsPerSecond, 10:F0} {mix.P50Milliseconds, 8:F1} {mix.P99Milliseconds, 8:F1} {get.RequestsPerSecond, 10:F0} {get.P50Milliseconds, 8:F1} {get.P99Milliseconds, 8:F1} {mix.RequestsPerSecond / get.RequestsPerSecond, 6:F2} {mix.Errors + get.Errors, 7}"
                );
            }
            Console.WriteLine("(aim: p99 of the mix under 250 ms at 200 clients, no errors)");
        }
        finally
        {
            System.IO.Directory.Delete(folder, true);
        }
        return 0;
    }

    static async Task<(LoadFigures Mix, LoadFigures Get)> Measure(string database, int clients)
    {
        using var server = Start(database, out var address);
        try
        {
            // A short round first, so that neither row is timed in code the runtime has not optimised yet.
            await GameMixLoad.Run(address, clients, TimeSpan.FromSeconds(2));
            var get = await GameMixLoad.RunPlainGet(address, clients, Round);
            var mix = await GameMixLoad.Run(address, clients, Round);
            return (mix, get);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    // The server in a process of its own, as a developer runs it, with its own collector and threads; it logs
    // warnings only, so that the console is not what is measured.
    static Process Start(string database, out string address)
    {
        var start = new ProcessStartInfo(
            "dotnet",
            [Path.Combine(AppContext.BaseDirectory, "Orvane.DevServer.dll"), "--port", "0", "--data", database]
        )
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        var server = Process.Start(start)!;
        var first = server.StandardOutput.ReadLine() ?? "";
        var at = first.IndexOf("http://", StringComparison.Ordinal);
        if (at < 0)
        {
            server.Kill();
            throw new InvalidOperationException(
                "the dev server did not start: " + first + server.StandardError.ReadToEnd()
            );
        }
        address = first[at..].Split(',')[0];
        _ = server.StandardOutput.ReadToEndAsync();
        _ = server.StandardError.ReadToEndAsync();
        return server;
    }
}
