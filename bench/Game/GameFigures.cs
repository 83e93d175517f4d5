using System.Diagnostics;
using System.Globalization;
using Orvane.Engine;
using Orvane.Engine.Desktop;
using Raylib_cs;
using Tirra.Bench.Rendering;

namespace Tirra.Bench.Game;

/// <summary>
/// The game's own figures in one run, each beside its yardstick: a full board's frame against a bare Raylib loop
/// drawing as many sprites, launch to the lobby against an empty window, game logic's share of a 60 Hz frame, bytes
/// allocated in an idle frame, and memory over an hour of virtual play.
/// </summary>
static class GameFigures
{
    const int Frames = 600;
    const int IdleFrames = 3600;
    const double FrameBudgetMs = 1000.0 / 60;

    public static int Run()
    {
        var hour = VirtualHour.Play();
        var (lobby, empty) = LaunchTimes.Measure();
        var board = MeasureBoardApart();
        Console.WriteLine($"{"figure", -44} {"ours", 10} {"yardstick", 10} {"ratio", 7} {"aim", 8}");
        Row($"full board frame, ms ({board.Sprites} sprites)", board.FrameMs, board.BareMs, "<= 3");
        Row("launch to lobby, ms", lobby, empty, "<= 5");
        Console.WriteLine(
            $"{"game logic per frame, ms (share of 60 Hz)", -44} {board.LogicMs, 10:F3} {FrameBudgetMs, 10:F3} {board.LogicMs / FrameBudgetMs, 7:P1} {"< 10%", 8}"
        );
        Console.WriteLine(
            $"{"bytes allocated per idle frame, lobby", -44} {board.IdleLobby.Mean, 10:F0} {"", 10} {"", 7} {"0", 8}"
        );
        Console.WriteLine(
            $"{"bytes per idle frame, board, autosave in", -44} {board.IdleBoard.Mean, 10:F0} {"", 10} {"", 7} {"0", 8}"
        );
        Console.WriteLine(
            $"{"idle frames allocating nothing, lobby/board", -44} {board.IdleLobby.CleanShare, 10:P1} {board.IdleBoard.CleanShare, 10:P1} {"", 7} {"100%", 8}"
        );
        Console.WriteLine(
            $"{"managed heap after 1 h of play, MB (start)", -44} {hour.EndMb, 10:F1} {hour.StartMb, 10:F1} {hour.EndMb / hour.StartMb, 7:F2} {"flat", 8}"
        );
        Console.WriteLine(
            $"{"process memory at its peak, MB, the hour", -44} {hour.PeakWorkingSetMb, 10:F1} {"", 10} {"", 7} {"< 300", 8}"
        );
        Console.WriteLine(
            $"{"process memory, MB, full board in the window", -44} {board.WorkingSetMb, 10:F1} {"", 10} {"", 7} {"< 300", 8}"
        );
        Console.WriteLine(
            $"{"of it texture pages, MB, full board", -44} {board.TextureMb, 10:F1} {"", 10} {"", 7} {"", 8}"
        );
        Console.WriteLine(
            $"(the hour: {hour.Moves} moves in {hour.Frames} frames, heap sampled every 10 minutes: {hour.Samples})"
        );
        return 0;
    }

    static void Row(string name, double ours, double yardstick, string aim) =>
        Console.WriteLine($"{name, -44} {ours, 10:F3} {yardstick, 10:F3} {ours / yardstick, 7:F2} {aim, 8}");

    sealed record BoardFigures(
        int Sprites,
        double FrameMs,
        double BareMs,
        double LogicMs,
        IdleBytes IdleLobby,
        IdleBytes IdleBoard,
        double WorkingSetMb,
        double TextureMb
    );

    /// <summary>The child's side of the board figures: measures them and prints them as one line.</summary>
    public static int RunBoard()
    {
        var b = MeasureBoard();
        FormattableString line =
            $"{BoardLine} {b.Sprites} {b.FrameMs:R} {b.BareMs:R} {b.LogicMs:R} {b.IdleLobby.Mean:R} {b.IdleLobby.CleanShare:R} {b.IdleBoard.Mean:R} {b.IdleBoard.CleanShare:R} {b.WorkingSetMb:R} {b.TextureMb:R}";
        Console.Out.WriteLine(FormattableString.Invariant(line));
        return 0;
    }

    public const string BoardMode = "window-board";
    const string BoardLine = "board-figures";

    // The window's figures are taken in a process of their own, as the game runs in one: the hour of play before them
    // would otherwise count its code, heap and the allocator's leftovers against the window.
    static BoardFigures MeasureBoardApart()
    {
        using var child = Process.Start(LaunchTimes.ChildStart(BoardMode))!;
        var errors = child.StandardError.ReadToEndAsync();
        string[]? figures = null;
        while (child.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(BoardLine + " ", StringComparison.Ordinal))
                figures = line.Split(' ')[1..];
        child.WaitForExit();
        if (child.ExitCode != 0 || figures is not { Length: 10 })
            throw new InvalidOperationException($"the board figures failed ({child.ExitCode}): {errors.Result}");
        double F(int i) => double.Parse(figures[i], CultureInfo.InvariantCulture);
        return new BoardFigures(
            int.Parse(figures[0], CultureInfo.InvariantCulture),
            F(1),
            F(2),
            F(3),
            new IdleBytes(F(4), F(5)),
            new IdleBytes(F(6), F(7)),
            F(8),
            F(9)
        );
    }

    // The real window without vsync, so that a frame's time is its work and not the display's pace; its input is
    // polled as the game's host polls it.
    static BoardFigures MeasureBoard()
    {
        using var window = DesktopWindow.Open(new WindowOptions { Title = "Tirra bench", Size = (540, 960) });
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        World.ResetProcessState();
        using var world = new World();
        using var renderer = new DesktopRenderer(contentRoot);
        var list = new DrawList();
        var input = new DesktopInput();
        var logic = new Stopwatch();
        var frame = new Stopwatch();
        void Frame()
        {
            frame.Start();
            logic.Start();
            input.Poll(world.Input);
            world.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.Step(1.0 / 60);
            logic.Stop();
            world.Render(list);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.RayWhite);
            renderer.Draw(list, world.Camera);
            Raylib.EndDrawing();
            frame.Stop();
        }
        using var game = new PlayedGame(world, contentRoot, Frame);
        game.Step(300);
        var idleLobby = AllocatedPerFrame(game);
        game.GoToBoard();
        game.FillBoard();
        game.Step(300);
        // The saves after the fill are part of the warm-up (see SaveUntilSettled); the minute's autosave still falls
        // in the measured frames.
        game.SaveUntilSettled();
        var idleBoard = AllocatedPerFrame(game);
        logic.Reset();
        frame.Reset();
        game.Step(Frames);
        var sprites = list.Count;
        var bare = MeasureBare(sprites);
        return new BoardFigures(
            sprites,
            frame.Elapsed.TotalMilliseconds / Frames,
            bare,
            logic.Elapsed.TotalMilliseconds / Frames,
            idleLobby,
            idleBoard,
            Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024),
            renderer.TextureBytes / (1024.0 * 1024)
        );
    }

    // Every thread counts: a frame that hands work to the pool still allocates for it. A minute of frames, so the
    // minute's autosave falls in once; the share of frames that allocate nothing at all is counted beside the mean.
    static IdleBytes AllocatedPerFrame(PlayedGame game)
    {
        var start = GC.GetTotalAllocatedBytes(precise: true);
        var clean = 0;
        var before = start;
        for (var i = 0; i < IdleFrames; i++)
        {
            game.Step(1);
            var after = GC.GetTotalAllocatedBytes(precise: true);
            if (after == before)
                clean++;
            before = after;
        }
        return new IdleBytes((before - start) / (double)IdleFrames, clean / (double)IdleFrames);
    }

    readonly record struct IdleBytes(double Mean, double CleanShare);

    static double MeasureBare(int sprites)
    {
        var image = Raylib.GenImageChecked(64, 64, 16, 16, Raylib_cs.Color.Orange, Raylib_cs.Color.Brown);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        try
        {
            return BareRaylibLoop.MeasureFrame(texture, sprites, Frames);
        }
        finally
        {
            Raylib.UnloadTexture(texture);
        }
    }
}
