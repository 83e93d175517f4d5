using System.Diagnostics;
using Microsoft.Diagnostics.Runtime;

namespace Tirra.Bench.Game;

/// <summary>
/// The managed heap of a running process of this program by type: a second process attaches to it, walks every live
/// object and prints the types that hold the most, with the strings that repeat most, since content read record by
/// record tends to repeat them.
/// </summary>
static class HeapTypes
{
    public const string Mode = "heap-types";
    const int Largest = 25;

    /// <summary>Prints this process's heap by type, read from outside by a child; the process stands still meanwhile.</summary>
    public static void ReportOwn()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var start = LaunchTimes.ChildStart(Mode);
        start.ArgumentList.Add(Environment.ProcessId.ToString());
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        while (child.StandardOutput.ReadLine() is { } line)
            Console.WriteLine(line);
        child.WaitForExit();
        if (child.ExitCode != 0)
            Console.WriteLine($"  (the heap could not be read: {errors.Result.Trim()})");
    }

    /// <summary>The child's side: attaches, walks the heap, prints.</summary>
    public static int Run(int pid)
    {
        using var target = DataTarget.AttachToProcess(pid, suspend: true);
        using var runtime = target.ClrVersions[0].CreateRuntime();
        var types = new Dictionary<string, (long Bytes, long Count)>();
        var strings = new Dictionary<string, (long Bytes, long Count)>();
        long total = 0;
        foreach (var obj in runtime.Heap.EnumerateObjects())
        {
            if (!obj.IsValid || obj.IsFree)
                continue;
            var name = obj.Type?.Name ?? "?";
            var size = (long)obj.Size;
            total += size;
            var (bytes, count) = types.GetValueOrDefault(name);
            types[name] = (bytes + size, count + 1);
            if (obj.Type?.IsString == true && obj.AsString(200) is { } text)
            {
                var (sb, sc) = strings.GetValueOrDefault(text);
                strings[text] = (sb + size, sc + 1);
            }
        }
        const double Mb = 1024 * 1024;
        Console.WriteLine($"  managed objects {total / Mb:F1} MB in {types.Values.Sum(t => t.Count):N0} objects");
        foreach (var (name, (bytes, count)) in types.OrderByDescending(t => t.Value.Bytes).Take(Largest))
            Console.WriteLine($"  {bytes / Mb, 8:F2} MB {count, 9:N0}  {name}");
        var repeated = strings.Where(s => s.Value.Count > 1).ToList();
        Console.WriteLine(
            $"  strings held more than once: {repeated.Sum(s => s.Value.Bytes - s.Value.Bytes / s.Value.Count) / Mb:F2} MB of copies over {repeated.Count:N0} texts"
        );
        foreach (var (text, (bytes, count)) in repeated.OrderByDescending(s => s.Value.Bytes).Take(Largest))
            Console.WriteLine($"  {bytes / Mb, 8:F3} MB {count, 9:N0}  \"{Shorten(text)}\"");
        return 0;
    }

    static string Shorten(string text) =>
        (text.Length > 60 ? text[..60] + "…" : text).Replace("\n", "\\n").Replace("\r", "\\r");
}
