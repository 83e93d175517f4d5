using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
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
    const int IdleFrames = 3600;
    const double FrameBudgetMs = 1000.0 / 60;

    public static int Run()
    {
        var hour = VirtualHour.Play();
        var fill = BoardFill.Measure();
        var launch = LaunchTimes.Measure();
        var board = MeasureBoardApart();
        Header();
        BoardRows(board);
        Row("launch to lobby, the game's own build, ms", launch.Lobby, launch.Empty, "<= 2.5");
        Console.WriteLine(launch.Steps);
        Console.WriteLine(
            $"{"managed heap after 1 h of play, MB (start)", -Name} {hour.EndMb, 10:F1} {hour.StartMb, 10:F1} {hour.EndMb / hour.StartMb, 7:F2} {"flat", 8}"
        );
        Console.WriteLine(
            $"{"process memory at its peak, MB, the hour", -Name} {hour.PeakWorkingSetMb, 10:F1} {"", 10} {"", 7} {"< 300", 8}"
        );
        Console.WriteLine(
            $"(the hour: {hour.Moves} moves in {hour.Frames} frames, heap sampled every 10 minutes: {hour.Samples})"
        );
        Console.WriteLine();
        FillRow(fill);
        return 0;
    }

    /// <summary>The window's figures alone, for quick looks while working on the renderer.</summary>
    public static int RunBoardAlone()
    {
        var board = MeasureBoardApart();
        Header();
        BoardRows(board);
        return 0;
    }

    /// <summary>The board's fill at its three sizes alone.</summary>
    public static int RunFillAlone()
    {
        FillRow(BoardFill.Measure());
        return 0;
    }

    const int Name = 46;

    static void Header() =>
        Console.WriteLine($"{"figure", -Name} {"ours", 10} {"yardstick", 10} {"ratio", 7} {"aim", 8}");

    static void BoardRows((BoardFigures Board, BoardFrame Lesson) window)
    {
        var (board, full, lesson) = (window.Board, window.Board.Full, window.Lesson);
        FrameRow($"full board frame, ms ({full.Filled}/{full.Cells} cells)", full, "<= 1.3");
        FrameRow($"first lesson's board, ms ({lesson.Filled}/{lesson.Cells} cells)", lesson, "");
        Console.WriteLine(
            $"{"game logic per frame, ms (share of 60 Hz)", -Name} {full.LogicMs, 10:F3} {FrameBudgetMs, 10:F3} {full.LogicMs / FrameBudgetMs, 7:P1} {"< 10%", 8}"
        );
        Idle("bytes per idle frame, first lesson", board.IdleLesson);
        Idle("bytes per idle frame, lobby", board.IdleLobby);
        Idle("bytes per idle frame, board, autosave in", board.IdleBoard);
        Console.WriteLine(
            $"{"process memory, MB, full board in the window", -Name} {board.WorkingSetMb, 10:F1} {"", 10} {"", 7} {"< 300", 8}"
        );
        Console.WriteLine(
            $"{"of it texture pages, MB, full board", -Name} {board.TextureMb, 10:F1} {"", 10} {"", 7} {"", 8}"
        );
        Console.WriteLine($"(the heap was collected at rest {board.RestCollections} times before the figure)");
        Console.WriteLine(
            $"(each board's frame the median of {Rounds} rounds of {RoundFrames} frames, the game's and the yardstick's in turns; the rounds' ratios {full.RatioLow:F2} to {full.RatioHigh:F2} on the full board, {lesson.RatioLow:F2} to {lesson.RatioHigh:F2} on the lesson's)"
        );
        Console.WriteLine(
            $"(full board: {full.Quads} quads from {full.Pages} pages in {full.Batches} batches, {full.Clips} clips; lesson: {lesson.Quads} quads, {lesson.Batches} batches, {lesson.Clips} clips)"
        );
        Console.WriteLine(
            $"(events on the board: {(board.Events.Length == 0 ? "none" : string.Join(", ", board.Events))})"
        );
        static string Names(string[] names) => names.Length == 0 ? "none" : string.Join(", ", names);
        Console.WriteLine(
            $"(windows that opened by themselves and were sent away before the idle counts: first lesson {Names(board.SentAway[0])}; lobby {Names(board.SentAway[1])}; board {Names(board.SentAway[2])})"
        );
    }

    // Beside the script's and the save's growth rows: the cost of a cell at each size, so that linear reads as flat.
    static void FillRow(BoardFill.Figures fill)
    {
        var us = fill.MicrosecondsPerCell;
        var sizes = string.Concat(BoardFill.Copies.Select(c => $" {c + "x", 10}"));
        var last = BoardFill.Copies[^1] + "x/1x";
        Console.WriteLine($"{"growth, per unit", -Name}{sizes} {last, 7} {"aim", 8}");
        Console.WriteLine(
            $"{$"board filled, us a cell ({string.Join("/", fill.Cells)} cells)", -Name}{string.Concat(us.Select(u => $" {u, 10:F3}"))} {us[^1] / us[0], 7:F2} {"<= 1.2", 8}"
        );
    }

    static void Idle(string name, IdleBytes idle) =>
        Console.WriteLine(
            $"{name, -Name} {idle.Mean, 10:F0} {"", 10} {"", 7} {"0", 8}  ({idle.CleanShare:P1} of frames allocate nothing)"
        );

    static void Row(string name, double ours, double yardstick, string aim) =>
        Console.WriteLine($"{name, -Name} {ours, 10:F3} {yardstick, 10:F3} {ours / yardstick, 7:F2} {aim, 8}");

    static void FrameRow(string name, BoardFrame board, string aim) =>
        Console.WriteLine($"{name, -Name} {board.FrameMs, 10:F3} {board.BareMs, 10:F3} {board.Ratio, 7:F2} {aim, 8}");

    /// <summary>
    /// A board's frame beside the bare loop drawing the same list, the median of their rounds in turns with the
    /// median, lowest and highest of the rounds' ratios, and how full the board was at its emptiest round's end.
    /// </summary>
    public sealed record BoardFrame(
        int Quads,
        int Clips,
        int Pages,
        int Batches,
        int Filled,
        int Cells,
        double FrameMs,
        double BareMs,
        double Ratio,
        double RatioLow,
        double RatioHigh,
        double LogicMs
    );

    public sealed record BoardFigures(
        BoardFrame Full,
        IdleBytes IdleLesson,
        IdleBytes IdleLobby,
        IdleBytes IdleBoard,
        double WorkingSetMb,
        double TextureMb,
        int RestCollections,
        string[] Events,
        string[][] SentAway
    );

    /// <summary>The child's side of the board figures: measures them and prints them as one line.</summary>
    public static int RunBoard()
    {
        Console.Out.WriteLine(FiguresLine + " " + JsonSerializer.Serialize(MeasureBoard()));
        return 0;
    }

    /// <summary>The child's side of the first lesson's board: measures it and prints it as one line.</summary>
    public static int RunLessonBoard()
    {
        Console.Out.WriteLine(FiguresLine + " " + JsonSerializer.Serialize(MeasureLessonBoard()));
        return 0;
    }

    public const string BoardMode = "window-board";
    public const string LessonBoardMode = "window-lesson-board";
    const string FiguresLine = "board-figures";

    // The window's figures are taken in processes of their own, as the game runs in one: the hour of play before them
    // would otherwise count its code, heap and the allocator's leftovers against the window. One after the other, so
    // that neither draws while the other does.
    static (BoardFigures Board, BoardFrame Lesson) MeasureBoardApart() =>
        (Child<BoardFigures>(BoardMode), Child<BoardFrame>(LessonBoardMode));

    static T Child<T>(string mode)
        where T : class
    {
        using var child = Process.Start(LaunchTimes.ChildStart(mode))!;
        var errors = child.StandardError.ReadToEndAsync();
        T? figures = null;
        while (child.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(FiguresLine + " ", StringComparison.Ordinal))
                figures = JsonSerializer.Deserialize<T>(line[(FiguresLine.Length + 1)..]);
        child.WaitForExit();
        if (child.ExitCode != 0 || figures is null)
            throw new InvalidOperationException(
                $"the board figures failed ({mode}, {child.ExitCode}): {errors.Result}"
            );
        return figures;
    }

    // The real window without vsync, so that a frame's time is its work and not the display's pace, each frame the
    // game's own host's frame with its sound device: input, the world's step, the sound, the draw and the heap's look
    // at rest. Every frame steps the game by a sixtieth of a second, so that 3,600 of them are a minute of its clock.
    // The returning player's lobby and board, filled by tapping its generators, after the first lesson played through;
    // the lesson's own board is measured in a process of its own (see MeasureLessonBoard).
    static BoardFigures MeasureBoard()
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var session = new WindowSession(contentRoot);
        var (host, world) = (session.Host, session.World);
        var renderer = host.Renderer;
        using var game = new PlayedGame(world, contentRoot, session.Frame);
        // Before each count the windows that open by themselves are sent away, as a player resting sends them away
        // first (see SettleWindows); the count is of the screen at rest.
        GoToLessonBoard(game);
        var sentAwayLesson = game.TakeSentAway();
        var idleLesson = AllocatedPerFrame(game);
        game.FinishFirstLesson();
        game.Step(300);
        game.SettleWindows();
        var sentAwayLobby = game.TakeSentAway();
        var idleLobby = AllocatedPerFrame(game);
        game.GoToBoard();
        game.FillBoard();
        game.Step(300);
        game.SettleWindows();
        var sentAwayBoard = game.TakeSentAway();
        // The saves after the fill are part of the warm-up (see SaveUntilSettled); the minute's autosave still falls
        // in the measured frames.
        game.SaveUntilSettled();
        var idleBoard = AllocatedPerFrame(game);
        // Taken before the yardstick loads its own copies of the pages: the graphics driver does not always give a
        // page's memory back when it is let go, which would count against the game.
        var workingSetMb = Process.GetCurrentProcess().WorkingSet64 / (1024.0 * 1024);
        var restCollections = host.RestCollections;
        var full = FramesInTurns(session, game, contentRoot);
        return new BoardFigures(
            full,
            idleLesson,
            idleLobby,
            idleBoard,
            workingSetMb,
            renderer.TextureBytes / (1024.0 * 1024),
            restCollections,
            game.ActiveEvents(),
            [sentAwayLesson, sentAwayLobby, sentAwayBoard]
        );
    }

    // A new player's board in the first lesson, its windows sent away.
    static void GoToLessonBoard(PlayedGame game)
    {
        game.Step(300);
        game.GoToBoard();
        game.Step(300);
        game.SettleWindows();
    }

    /// <summary>
    /// The first lesson's board, in a process of its own: its yardstick's pages would otherwise be loaded before the
    /// full board's memory is taken, and the driver was seen to keep pages let go. The board as the other process
    /// leaves it for its figures: a new player's, a minute after its windows were sent away.
    /// </summary>
    static BoardFrame MeasureLessonBoard()
    {
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var session = new WindowSession(contentRoot);
        using var game = new PlayedGame(session.World, contentRoot, session.Frame);
        GoToLessonBoard(game);
        game.Step(IdleFrames);
        return FramesInTurns(session, game, contentRoot);
    }

    const int Rounds = 15;
    const int RoundFrames = 100;
    const int RoundWarmUp = 10;

    // The game's frames and the yardstick's in turns, a round of each, so that a change in the machine's load falls
    // on both alike; each figure is the median of its rounds and the ratio the median of the rounds' ratios. Each
    // yardstick round draws the list of the game's round before it, the board counted cell by cell at its end, and
    // loads its own copies of the pages and lets them go before the game's next round. Both warm up alike first,
    // the game's warm-up frames being frames of its clock too; the game's logic is the mean of all its timed frames.
    static BoardFrame FramesInTurns(WindowSession session, PlayedGame game, string contentRoot)
    {
        var (host, renderer) = (session.Host, session.Host.Renderer);
        var logic = new Stopwatch();
        var frame = new Stopwatch();
        host.LogicClock = logic;
        var (ours, bare, ratios) = (new double[Rounds], new double[Rounds], new double[Rounds]);
        var (filled, cells) = (int.MaxValue, 0);
        var (quads, batches, clips, pages) = (0, 0, 0, 0);
        var logicMs = 0.0;
        for (var round = 0; round < Rounds; round++)
        {
            game.Step(RoundWarmUp);
            logic.Reset();
            frame.Restart();
            for (var i = 0; i < RoundFrames; i++)
                session.Frame();
            frame.Stop();
            logicMs += logic.Elapsed.TotalMilliseconds;
            ours[round] = frame.Elapsed.TotalMilliseconds / RoundFrames;
            (quads, batches) = (renderer.QuadCount, renderer.BatchCount);
            var counted = game.CountCells();
            (filled, cells) = (Math.Min(filled, counted.Filled), counted.Cells);
            using (var list = BareDrawList.Capture(host.DrawList, session.World.Camera, contentRoot))
            {
                (clips, pages) = (list.Clips, list.Pages);
                bare[round] = list.MeasureFrame(RoundFrames, RoundWarmUp);
            }
            ratios[round] = ours[round] / bare[round];
        }
        host.LogicClock = null;
        return new BoardFrame(
            quads,
            clips,
            pages,
            batches,
            filled,
            cells,
            Median(ours),
            Median(bare),
            Median(ratios),
            ratios.Min(),
            ratios.Max(),
            logicMs / (Rounds * RoundFrames)
        );
    }

    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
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

    public readonly record struct IdleBytes(double Mean, double CleanShare);
}
