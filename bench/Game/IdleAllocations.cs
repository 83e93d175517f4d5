using System.Diagnostics.Tracing;
using Orvane.Engine;

namespace Tirra.Bench.Game;

/// <summary>
/// Where an idle frame's bytes go, in the real window as the figures run it: a new player's first lesson, then the
/// returning player's lobby and full board, for many frames each, while the runtime's allocation samples (one about
/// every 100 KB) are counted by type and the frames that allocate are listed by their size. A finder, not a figure:
/// the figure is the plain run's bytes per idle frame.
/// </summary>
static class IdleAllocations
{
    public const string Mode = "idle-allocations";

    // A minute of the game's clock by default, so that the minute's autosave falls in once; a count can be given.
    const int DefaultFrames = 3600;
    static int Frames = DefaultFrames;

    public static int Run(string[] args)
    {
        if (args is [var count])
            Frames = int.Parse(count, System.Globalization.CultureInfo.InvariantCulture);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var session = new WindowSession(contentRoot);
        using var game = new PlayedGame(session.World, contentRoot, session.Frame);
        game.Step(300);
        game.GoToBoard();
        game.Step(300);
        game.SettleWindows();
        Report("first lesson", game);
        game.FinishFirstLesson();
        game.Step(300);
        game.SettleWindows();
        Report("lobby", game);
        game.GoToBoard();
        game.FillBoard();
        game.Step(300);
        game.SettleWindows();
        game.SaveUntilSettled();
        var (filled, cells) = game.CountCells();
        var events = game.ActiveEvents();
        Report(
            $"board ({filled}/{cells} cells; events: {(events.Length == 0 ? "none" : string.Join(", ", events))})",
            game
        );
        return 0;
    }

    // The frames that allocate, grouped by their bytes, show the small periodic costs too (a step every few seconds, a
    // save every minute), each with its first frame and the share of the frame loop's own thread; then the samples name the types of the big ones. Apart, as the
    // listener's own events would otherwise count in the frames.
    static void Report(string where, PlayedGame game)
    {
        // What opened by itself before the count and was sent away, so that the count is seen to be of rest.
        var sentAway = game.TakeSentAway();
        Console.WriteLine(
            $"{where}: windows sent away before the count: {(sentAway.Length == 0 ? "none" : string.Join(", ", sentAway))}"
        );
        // Made and sized before the count starts, so that neither it nor its first entries are counted in the frames.
        // Keyed by the frame's bytes on every thread and those on the loop's own.
        var sizes = new Dictionary<(long All, long Here), (int Count, int First, int Last)>(256);
        // Its key's comparer is made at the first look-up.
        _ = sizes.GetValueOrDefault((0, 0));
        var start = GC.GetTotalAllocatedBytes(precise: true);
        var startHere = GC.GetAllocatedBytesForCurrentThread();
        var (before, beforeHere) = (start, startHere);
        for (var frame = 0; frame < Frames; frame++)
        {
            game.Step();
            var after = GC.GetTotalAllocatedBytes(precise: true);
            var afterHere = GC.GetAllocatedBytesForCurrentThread();
            if (after != before)
            {
                var key = (after - before, afterHere - beforeHere);
                var (count, first, _) = sizes.GetValueOrDefault(key, (0, frame, frame));
                sizes[key] = (count + 1, first, frame);
            }
            (before, beforeHere) = (after, afterHere);
        }
        var bytes = (before - start) / (double)Frames;
        var here = (GC.GetAllocatedBytesForCurrentThread() - startHere) / (double)Frames;
        var allocating = sizes.Values.Sum(v => v.Count);
        Console.WriteLine(
            $"{where}: {bytes:F0} bytes per frame, {here:F0} of them on the frame loop's thread; {allocating} of {Frames} frames allocate:"
        );
        foreach (
            var ((size, sizeHere), (count, first, last)) in sizes
                .OrderByDescending(p => p.Key.All * p.Value.Count)
                .Take(20)
        )
            Console.WriteLine(
                $"  {count, 5} x {size, 7} bytes, {sizeHere, 7} of them on the loop's thread, first at frame {first}"
                    + (count > 1 ? $", last at {last}" : "")
            );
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
