using System.Diagnostics.Tracing;
using Orvane.Engine;

namespace Tirra.Bench.Game;

/// <summary>
/// Where an idle frame's bytes go: a returning player sits in the lobby, then on a full board, for many frames each, while the
/// runtime's allocation samples (one about every 100 KB) are counted by type and the frames that allocate are listed
/// by their size. A finder, not a figure: the figure is the plain run's bytes per idle frame.
/// </summary>
static class IdleAllocations
{
    public const string Mode = "idle-allocations";
    const int Frames = 20_000;

    public static int Run()
    {
        World.ResetProcessState();
        using var host = new HeadlessHost(540, 960);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var game = new PlayedGame(host.World, contentRoot, () => host.Step());
        game.Step(300);
        game.FinishFirstLesson();
        game.Step(300);
        Report("lobby", game);
        game.GoToBoard();
        game.FillBoard();
        game.Step(300);
        game.SaveUntilSettled();
        Report("board", game);
        return 0;
    }

    // The frames that allocate, grouped by their bytes, show the small periodic costs too (a step every second, a save
    // every minute), each with its first frame; then the samples name the types of the big ones. Apart, as the
    // listener's own events would otherwise count in the frames.
    static void Report(string where, PlayedGame game)
    {
        // Made and sized before the count starts, so that neither it nor its first entries are counted in the frames.
        var sizes = new Dictionary<long, (int Count, int First)>(256);
        var start = GC.GetTotalAllocatedBytes(precise: true);
        var startHere = GC.GetAllocatedBytesForCurrentThread();
        var before = start;
        for (var frame = 0; frame < Frames; frame++)
        {
            game.Step();
            var after = GC.GetTotalAllocatedBytes(precise: true);
            if (after != before)
            {
                var (count, first) = sizes.GetValueOrDefault(after - before, (0, frame));
                sizes[after - before] = (count + 1, first);
            }
            before = after;
        }
        var bytes = (before - start) / (double)Frames;
        var here = (GC.GetAllocatedBytesForCurrentThread() - startHere) / (double)Frames;
        var allocating = sizes.Values.Sum(v => v.Count);
        Console.WriteLine(
            $"{where}: {bytes:F0} bytes per frame, {here:F0} of them on the frame loop's thread; {allocating} of {Frames} frames allocate:"
        );
        foreach (var (size, (count, first)) in sizes.OrderByDescending(p => p.Key * p.Value.Count).Take(15))
            Console.WriteLine($"  {count, 5} x {size, 7} bytes, first at frame {first}");
        using var samples = new AllocationSamples();
        game.Step(Frames);
        Console.WriteLine("  sampled types over as many frames again:");
        foreach (var (type, count) in samples.Counts.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"  {count, 5}  {type}");
    }

    sealed class AllocationSamples : EventListener
    {
        const EventKeywords GcKeyword = (EventKeywords)0x1;
        readonly object _gate = new();
        public Dictionary<string, int> Counts { get; } = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null)
                return;
            var index = e.PayloadNames!.IndexOf("TypeName");
            var type = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
            lock (_gate)
                Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
