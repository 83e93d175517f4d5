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
        var (lobby, empty) = Measure();
        Console.WriteLine(
            $"launch to lobby {lobby:F0} ms, empty window {empty:F0} ms, ratio {lobby / empty:F2} (aim <= 5)"
        );
        return 0;
    }

    /// <summary>
    /// A returning player's launch: a first, untimed run accepts the terms, reads the comic and plays the first lesson.
    /// </summary>
    public static (double Lobby, double Empty) Measure()
    {
        var data = Path.Combine(Path.GetTempPath(), "tirra-bench-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            Launch(FirstRunMode, data);
            var lobby = new double[Launches];
            var empty = new double[Launches];
            for (var i = 0; i < Launches; i++)
            {
                lobby[i] = Launch(LobbyMode, data);
                empty[i] = Launch(EmptyMode, null);
            }
            return (Median(lobby), Median(empty));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    static double Median(double[] times) => times.Order().ElementAt(times.Length / 2);

    static double Launch(string mode, string? data)
    {
        var clock = Stopwatch.StartNew();
        var start = ChildStart(mode);
        if (data is not null)
            start.ArgumentList.Add(data);
        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var shownAt = double.NaN;
        while (child.StandardOutput.ReadLine() is { } line)
            if (line == Shown && double.IsNaN(shownAt))
                shownAt = clock.Elapsed.TotalMilliseconds;
        child.WaitForExit();
        if (child.ExitCode != 0)
            throw new InvalidOperationException($"{mode} exited with {child.ExitCode}: {errors.Result}");
        if (double.IsNaN(shownAt))
            throw new InvalidOperationException($"{mode} ended without showing its first frame");
        return shownAt;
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
        // As the game's own host does, the content is read while the window opens.
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        var reading = ContentReadAhead.Start(contentRoot);
        using var window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        World.ResetProcessState();
        using var world = new World();
        using var renderer = new DesktopRenderer(contentRoot);
        var list = new DrawList();
        using var game = new PlayedGame(
            world,
            contentRoot,
            () => Frame(world, renderer, list),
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
        using var window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
        Raylib.EndDrawing();
        SayShown();
        return 0;
    }

    static void SayShown()
    {
        Console.Out.WriteLine(Shown);
        Console.Out.Flush();
    }

    internal static void Frame(World world, DesktopRenderer renderer, DrawList list)
    {
        world.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.Step(1.0 / 60);
        world.Render(list);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
        renderer.Draw(list, world.Camera);
        Raylib.EndDrawing();
    }
}
