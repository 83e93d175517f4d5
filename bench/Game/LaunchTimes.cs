using System.Diagnostics;
using Orvane.Engine;
using Orvane.Engine.Desktop;
using Orvane.Game.Shell;
using Raylib_cs;

namespace Tirra.Bench.Game;

/// <summary>
/// Launch to the lobby against opening an empty window, each as a fresh process of this program so that both pay the
/// same runtime start; the median of a few launches of each, taken in turns so that a busy machine slows both alike. A launch lasts until the child says its first frame of
/// the lobby (or of the empty window) is on screen: closing down afterwards is not part of it.
/// </summary>
static class LaunchTimes
{
    public const string LobbyMode = "launch-to-lobby";
    public const string FirstRunMode = "first-run";
    public const string EmptyMode = "launch-empty-window";
    const int Launches = 5;
    const string Shown = "shown";

    /// <summary>Prints the launch figure alone, for quick looks while working on start-up.</summary>
    public static int Run()
    {
        var launch = Measure();
        Console.WriteLine(
            $"launch to lobby {launch.Lobby:F0} ms, empty window {launch.Empty:F0} ms, ratio {launch.Lobby / launch.Empty:F2} (aim <= 3)"
        );
        Console.WriteLine(launch.Steps);
        return 0;
    }

    /// <summary>The launch figures: medians of each side, and where a launch's time goes, step by step.</summary>
    public sealed record Figures(double Lobby, double Empty, string Steps);

    /// <summary>
    /// A returning player's launch: a first, untimed run accepts the terms, reads the comic and plays the first lesson.
    /// </summary>
    public static Figures Measure()
    {
        var data = Path.Combine(Path.GetTempPath(), "tirra-bench-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            Launch(FirstRunMode, data);
            var lobby = new List<Child>();
            var empty = new List<Child>();
            for (var i = 0; i < Launches; i++)
            {
                lobby.Add(Launch(LobbyMode, data));
                empty.Add(Launch(EmptyMode, null));
            }
            var medianLobby = lobby.OrderBy(l => l.Shown).ElementAt(Launches / 2);
            var medianEmpty = empty.OrderBy(l => l.Shown).ElementAt(Launches / 2);
            return new Figures(
                medianLobby.Shown,
                medianEmpty.Shown,
                $"  the median launch, ms from the process's start: {Describe(medianLobby.Steps)}\n  the empty window's: {Describe(medianEmpty.Steps)}\n  {Compiled(medianLobby)}; the empty window's: {Compiled(medianEmpty)}"
            );
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>One launch as its process told it: when its first frame was seen, its steps, and what the JIT did.</summary>
    sealed record Child(
        double Shown,
        List<(string Name, double At)> Steps,
        long Jitted,
        double JitMs,
        double JitHereMs
    );

    static string Compiled(Child launch) =>
        FormattableString.Invariant(
            $"methods compiled at run time until shown {launch.Jitted}, in {launch.JitMs:F0} ms of the JIT's time ({launch.JitHereMs:F0} ms on the launching thread)"
        );

    static string Describe(List<(string Name, double At)> steps) =>
        string.Join(", ", steps.Select(s => FormattableString.Invariant($"{s.Name} {s.At:F0}")));

    static Child Launch(string mode, string? data)
    {
        var clock = Stopwatch.StartNew();
        var start = ChildStart(mode);
        if (data is not null)
            start.ArgumentList.Add(data);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var shownAt = double.NaN;
        var steps = new List<(string, double)>();
        var (jitted, jitMs, jitHereMs) = (0L, 0.0, 0.0);
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line == Shown && double.IsNaN(shownAt))
                shownAt = clock.Elapsed.TotalMilliseconds;
            else if (line.Split(' ', 3) is [Step, var at, var name])
                steps.Add((name, double.Parse(at, System.Globalization.CultureInfo.InvariantCulture)));
            else if (line.Split(' ') is [Jit, var count, var ms, var here])
                (jitted, jitMs, jitHereMs) = (
                    long.Parse(count, System.Globalization.CultureInfo.InvariantCulture),
                    double.Parse(ms, System.Globalization.CultureInfo.InvariantCulture),
                    double.Parse(here, System.Globalization.CultureInfo.InvariantCulture)
                );
        }
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"{mode} exited with {child.ExitCode}: {errors.Result}");
        if (double.IsNaN(shownAt))
            throw new InvalidOperationException($"{mode} ended without showing its first frame");
        return new Child(shownAt, steps, jitted, jitMs, jitHereMs);
    }

    /// <summary>This program again, as a fresh process in the given mode, its output read by the caller.</summary>
    public static ProcessStartInfo ChildStart(string mode)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Started as "dotnet Tirra.Bench.dll", the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(typeof(LaunchTimes).Assembly.Location);
        start.ArgumentList.Add(mode);
        return start;
    }

    /// <summary>
    /// The child's side: open the window, start the game, stop at the first frame that shows the lobby. A new player
    /// goes on to finish the first lesson, so that the next start is a returning player's, as the figure says.
    /// </summary>
    public static int RunLobby(string data, bool returning)
    {
        _launchingThread = Environment.CurrentManagedThreadId;
        // The game's own start tells its steps too, so the lines under the figure say where the launch goes.
        Orvane.Core.StartupSteps.Reached = Say;
        // As the game's own host does, one thread of its own starts reading the content, decoding the launch pages
        // and opening the sound device while this one opens the window.
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        ContentReadAhead? reading = null;
        LaunchPages<DesktopRenderer.DecodedPage>? pages = null;
        DesktopAudio? opened = null;
        var ahead = new Thread(() =>
        {
            reading = ContentReadAhead.Start(contentRoot);
            pages = DesktopRenderer.ReadLaunchPages(contentRoot, recordFolder: data);
            opened = DesktopAudio.Open(contentRoot);
        });
        ahead.Start();
        Say("runtime started, reading ahead");
        using var window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        Say("window open");
        ahead.Join();
        using var audio = opened!;
        Say(audio.Available ? "sound device open" : "sound device tried (none here)");
        World.ResetProcessState();
        using var world = new World { Audio = audio };
        using var renderer = new DesktopRenderer(contentRoot, pages);
        var list = new DrawList();
        var frames = 0;
        using var game = new PlayedGame(
            world,
            contentRoot,
            () =>
            {
                Frame(world, renderer, list);
                audio.Update(1f / 60);
                if (++frames == 1)
                    Say("first frame drawn");
            },
            data,
            returning,
            reading
        );
        if (returning && game.ComicOpen)
            throw new InvalidOperationException("a returning player was shown the intro comic");
        SayShown();
        if (!returning)
            game.FinishFirstLesson();
        return 0;
    }

    /// <summary>The child's side of the yardstick: open the window and show one empty frame.</summary>
    public static int RunEmpty()
    {
        _launchingThread = Environment.CurrentManagedThreadId;
        Say("runtime started");
        using var window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        Say("window open");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
        Raylib.EndDrawing();
        SayShown();
        return 0;
    }

    // Steps are only stamped while the launch runs; they are written after it, so that writing them costs it nothing.
    // A step reached on the launching thread also keeps that thread's processor time, so that the lines tell the
    // thread's own work from its waits for a core or a lock.
    static readonly List<(long At, string Name, double ThreadMs)> Steps = [];
    static int _launchingThread = -1;

    static void Say(string step)
    {
        var at = Stopwatch.GetTimestamp();
        var threadMs =
            Environment.CurrentManagedThreadId == _launchingThread ? ThreadClock.Now().TotalMilliseconds : double.NaN;
        lock (Steps)
            Steps.Add((at, step, threadMs));
    }

    const string Step = "step";
    const string Jit = "jit";

    // The first frame is on screen: the parent hears "shown" at once, then each step's time since the process
    // started, so that the runtime's own start counts in the first step.
    static void SayShown()
    {
        Say("shown");
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        var jitHere = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        Console.Out.WriteLine(Shown);
        Console.Out.Flush();
        var now = Stopwatch.GetTimestamp();
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        lock (Steps)
            foreach (var (at, name, threadMs) in Steps)
            {
                var ms = sinceStart.TotalMilliseconds - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
                Console.Out.WriteLine(
                    double.IsNaN(threadMs)
                        ? FormattableString.Invariant($"{Step} {ms:F1} {name}")
                        : FormattableString.Invariant($"{Step} {ms:F1} {name} [{threadMs:F0}]")
                );
            }
        Console.Out.WriteLine(
            FormattableString.Invariant($"{Jit} {jitted} {jitTime.TotalMilliseconds:F1} {jitHere.TotalMilliseconds:F1}")
        );
        Console.Out.Flush();
    }

    internal static void Frame(World world, DesktopRenderer renderer, DrawList list, HeapAtRest? heap = null)
    {
        world.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Step(1.0 / 60);
        world.Render(list);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
        renderer.Draw(list, world.Camera);
        Raylib.EndDrawing();
        heap?.Frame();
    }
}
