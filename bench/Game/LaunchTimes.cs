using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Orvane.Engine;
using Orvane.Engine.Desktop;
using Orvane.Game.Shell;
using Raylib_cs;

namespace Tirra.Bench.Game;

/// <summary>
/// The game's launch to its lobby against opening an empty window: the game is its own release build, the program a
/// player runs, started with the option that has it say when its first frame of the started game is drawn; the
/// empty window is this program again, in a mode that opens the window and shows one frame. Each launch is a fresh
/// process, the two taken in turns so that a busy machine slows both alike, and the median of each is given with the
/// processor time its process had used by then. Closing down afterwards is not part of a launch.
/// </summary>
static partial class LaunchTimes
{
    public const string LobbyMode = "launch-to-lobby";
    public const string FirstRunMode = "first-run";
    public const string EmptyMode = "launch-empty-window";
    const int Launches = 7;
    const string Shown = "shown";

    /// <summary>Prints the launch figure alone, for quick looks while working on start-up.</summary>
    public static int Run()
    {
        var launch = Measure();
        Console.WriteLine(
            $"launch to lobby {launch.Lobby:F0} ms, empty window {launch.Empty:F0} ms, ratio {launch.Lobby / launch.Empty:F2} (aim <= 2.5)"
        );
        Console.WriteLine(launch.Steps);
        return 0;
    }

    /// <summary>The launch figures: medians of each side, and what each side's processor time and spread were.</summary>
    public sealed record Figures(double Lobby, double Empty, string Steps);

    /// <summary>
    /// A returning player's launch: a first, untimed run accepts the terms, reads the comic and plays the first lesson.
    /// The game's first launch after it leaves its own caches in the player's folder (the asset tables and the launch
    /// pages in the form they are uploaded in), as the first launch after an install or an update does; it is timed
    /// apart, so that the seven in turns are the launches a returning player has every day.
    /// </summary>
    public static Figures Measure()
    {
        var game = GameProgram();
        var data = Path.Combine(Path.GetTempPath(), "tirra-bench-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            Launch(FirstRunMode, data);
            var caching = LaunchGame(game, data);
            var lobby = new List<Child>();
            var empty = new List<Child>();
            for (var i = 0; i < Launches; i++)
            {
                lobby.Add(LaunchGame(game, data));
                empty.Add(Launch(EmptyMode, null));
            }
            var medianLobby = lobby.OrderBy(l => l.Shown).ElementAt(Launches / 2);
            var medianEmpty = empty.OrderBy(l => l.Shown).ElementAt(Launches / 2);
            var ratios = lobby.Zip(empty, (l, e) => l.Shown / e.Shown).Order().ToArray();
            return new Figures(
                medianLobby.Shown,
                medianEmpty.Shown,
                FormattableString.Invariant(
                    $"{string.Join("\n", medianLobby.Trace)}\n  {ByThread(medianLobby)}\n  the game's release build: {Spread(lobby)}\n  the empty window: {Spread(empty)}\n  the launches' ratios in turn {ratios[0]:F2} to {ratios[^1]:F2}; processor time of the median launch {Median(lobby.Select(l => l.CpuMs)):F0} ms against {Median(empty.Select(e => e.CpuMs)):F0} ms; peak memory {Median(lobby.Select(l => l.PeakMb)):F0} MB against {Median(empty.Select(e => e.PeakMb)):F0} MB\n  the launch that made the caches, before them: shown after {caching.Shown:F0} ms ({caching.Shown / medianEmpty.Shown:F2} of the median empty window), processor time {caching.CpuMs:F0} ms, peak memory {caching.PeakMb:F0} MB"
                )
            );
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    static double Median(IEnumerable<double> values) => values.Order().ElementAt(Launches / 2);

    // Where the median launch's processor time went, by thread name (the pool's workers, say, summed), as the threads
    // still running at its shown frame had used it; what threads that had ended by then used is the rest.
    static string ByThread(Child launch)
    {
        if (launch.ThreadMs.Count == 0)
            return "processor time by thread: not read on this system";
        var named = string.Join(
            ", ",
            launch
                .ThreadMs.OrderByDescending(t => t.Value.Ms)
                .Select(t =>
                    FormattableString.Invariant(
                        $"{t.Key}{(t.Value.Count > 1 ? $" (x{t.Value.Count})" : "")} {t.Value.Ms:F0}"
                    )
                )
        );
        var ended = launch.CpuMs - launch.ThreadMs.Values.Sum(t => t.Ms);
        return FormattableString.Invariant(
            $"processor time by thread at the shown frame, ms: {named}; threads ended by then {ended:F0}"
        );
    }

    static string Spread(List<Child> launches) =>
        FormattableString.Invariant(
            $"shown after {launches.Min(l => l.Shown):F0} to {launches.Max(l => l.Shown):F0} ms (median {Median(launches.Select(l => l.Shown)):F0}), processor time {launches.Min(l => l.CpuMs):F0} to {launches.Max(l => l.CpuMs):F0} ms, peak memory {launches.Min(l => l.PeakMb):F0} to {launches.Max(l => l.PeakMb):F0} MB"
        );

    // The game's release build beside this one in the repository: the program a player runs.
    static string GameProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tirra.slnx")))
            {
                var program = Path.Combine(dir.FullName, "src", "Tirra", "bin", "Release", "net10.0", "Tirra");
                if (File.Exists(program))
                    return program;
                throw new InvalidOperationException(
                    $"the game's release build is missing ({program}): dotnet build src/Tirra -c Release"
                );
            }
        throw new InvalidOperationException("the bench runs from outside the repository");
    }

    // The game itself on the returning player's folder, at the bench's window size, until it says its first frame is on
    // screen.
    static Child LaunchGame(string program, string data)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "--data-dir", data, "--size", "540x960", "--exit-when-shown" })
            start.ArgumentList.Add(arg);
        return Watch(start, "the game");
    }

    /// <summary>
    /// One launch: when its first frame was seen, and the processor time its process had used by then and the most
    /// memory it had held.
    /// </summary>
    sealed record Child(
        double Shown,
        double CpuMs,
        double PeakMb,
        IReadOnlyList<string> Trace,
        IReadOnlyDictionary<string, (int Count, double Ms)> ThreadMs
    );

    static Child Launch(string mode, string? data)
    {
        var start = ChildStart(mode);
        if (data is not null)
            start.ArgumentList.Add(data);
        return Watch(start, mode);
    }

    static Child Watch(ProcessStartInfo start, string name)
    {
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var shownAt = double.NaN;
        var cpuMs = double.NaN;
        var peakMb = double.NaN;
        var trace = new List<string>();
        IReadOnlyDictionary<string, (int, double)> threadMs = new Dictionary<string, (int, double)>();
        while (child.StandardOutput.ReadLine() is { } line)
            if (!double.IsNaN(shownAt))
                trace.Add(line);
            else if (line == Shown)
            {
                shownAt = clock.Elapsed.TotalMilliseconds;
                // Read while the process still runs, before it closes down.
                child.Refresh();
                cpuMs = child.TotalProcessorTime.TotalMilliseconds;
                peakMb = child.PeakWorkingSet64 / (1024.0 * 1024);
                threadMs = ThreadTimes(child);
            }
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"{name} exited with {child.ExitCode}: {errors.Result}");
        if (double.IsNaN(shownAt))
            throw new InvalidOperationException($"{name} ended without showing its first frame");
        return new Child(shownAt, cpuMs, peakMb, trace, threadMs);
    }

    // The processor time of each thread still running, summed by the name the thread gave itself (numbered names, as
    // the rasterizer's, under one); read where the system names a process's threads, and empty elsewhere. A thread
    // that ends while it is read is left out, and so is one that had used no time.
    static Dictionary<string, (int Count, double Ms)> ThreadTimes(Process child)
    {
        var byName = new Dictionary<string, (int Count, double Ms)>();
        var tasks = $"/proc/{child.Id}/task";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(tasks))
            return byName;
        foreach (ProcessThread thread in child.Threads)
        {
            try
            {
                var ms = thread.TotalProcessorTime.TotalMilliseconds;
                var comm = Path.Combine(tasks, thread.Id.ToString(CultureInfo.InvariantCulture), "comm");
                if (ms <= 0 || !File.Exists(comm))
                    continue;
                var name = NumberedName().Replace(File.ReadAllText(comm).Trim(), "");
                var (count, sum) = byName.GetValueOrDefault(name);
                byName[name] = (count + 1, sum + ms);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException) { }
        }
        return byName;
    }

    [GeneratedRegex(@"-\d+$")]
    private static partial Regex NumberedName();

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
        // As the game's own host does, one thread of its own starts reading the content, opening the sound device and
        // decoding the launch pages while this one opens the window, once the sound driver's start is done.
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        ContentReadAhead? reading = null;
        LaunchPages<DesktopRenderer.DecodedPage>? pages = null;
        DesktopAudio? opened = null;
        using var soundStarted = new ManualResetEventSlim();
        var ahead = new Thread(() =>
        {
            reading = ContentReadAhead.Start(contentRoot, data);
            try
            {
                opened = DesktopAudio.Open(contentRoot);
            }
            finally
            {
                soundStarted.Set();
            }
            pages = DesktopRenderer.ReadLaunchPages(contentRoot, recordFolder: data);
        });
        ahead.Start();
        Say("runtime started, reading ahead");
        soundStarted.Wait();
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
