/*
 * Plays the game headlessly through an hour of its own clock and returns heap, working set and
 * move figures. Every frame passes through the callback given to PlayedGame, which steps the host
 * and counts the frame, so the loop measures time by frames and not by moves or the wall clock.
 * The process state has to be reset before the host is built.
 */
using System.Diagnostics;
using Orvane.Engine;

namespace Tirra.Bench.Game;

/// <summary>An hour of play on the virtual clock, without a window: a move every few seconds, the heap sampled as it goes.</summary>
static class VirtualHour
{
    const double FrameSeconds = 1.0 / 30;
    const int FramesPerMove = 90;
    /// <summary>
    /// 3,600 seconds at 30 frames each are 108,000 frames; SampleEvery is ten minutes, 18,000
    /// frames.
    /// </summary>
    const int Hour = 3600 * 30;
    const int SampleEvery = 600 * 30;

    public sealed record Figures(
        double StartMb,
        double EndMb,
        double PeakWorkingSetMb,
        int Moves,
        long Frames,
        string Samples
    );

    public static Figures Play()
    {
        World.ResetProcessState();
        using var host = new HeadlessHost(540, 960, frameSeconds: FrameSeconds);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        long frames = 0;
        using var game = new PlayedGame(host.World, contentRoot, () =>
        {
            host.Step();
            frames++;
        });
        game.GoToBoard();
        game.Step(300);
        var samples = new List<double> { HeapMb() };
        var moves = 0;
        var start = frames;
        while (frames - start < Hour)
        {
            game.PlayOneMove();
            moves++;
            game.Step(FramesPerMove);
            // The first sample precedes the loop, so with one held the next falls due once 18,000
            // frames have passed.
            if ((frames - start) / SampleEvery >= samples.Count)
                samples.Add(HeapMb());
        }
        samples.Add(HeapMb());
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024);
        return new Figures(
            samples[0],
            samples[^1],
            peak,
            moves,
            frames - start,
            string.Join(" ", samples.Select(s => s.ToString("F1")))
        );
    }

    /// <summary>
    /// Collecting first leaves only reachable objects in the number, so a rise between samples is
    /// memory still held.
    /// </summary>
    static double HeapMb() => GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
}
