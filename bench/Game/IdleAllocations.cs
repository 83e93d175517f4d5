using System.Diagnostics.Tracing;
using Orvane.Engine;

namespace Tirra.Bench.Game;

/// <summary>
/// Where an idle frame's bytes go: the game sits in the lobby, then on a full board, for many frames each, while the
/// runtime's allocation samples (one about every 100 KB) are counted by type. A finder, not a figure: the figure is
/// the plain run's bytes per idle frame.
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
        Report("lobby", game);
        game.GoToBoard();
        game.FillBoard();
        game.Step(300);
        Report("board", game);
        return 0;
    }

    static void Report(string where, PlayedGame game)
    {
        using var samples = new AllocationSamples();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        game.Step(Frames);
        var bytes = (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)Frames;
        Console.WriteLine($"{where}: {bytes:F0} bytes per frame; sampled types:");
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
