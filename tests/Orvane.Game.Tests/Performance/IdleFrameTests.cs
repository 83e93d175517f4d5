using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Saves;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Performance;

/// <summary>
/// A game left alone allocates nothing frame after frame: the looping animations, the lesson's pointer and the screens'
/// updates all run on kept objects, so an idle player never makes the collector run.
/// </summary>
public sealed class IdleFrameTests
{
    // Long enough for every looping animation to go round many times; short of the minute's autosave.
    private const int Frames = 400;

    // A minute of the game's clock.
    private const int MinuteFrames = 3600;

    [Fact]
    public void A_returning_players_lobby_and_board_allocate_nothing_while_idle()
    {
        using var game = TestGame.New();
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        AssertIdle(game, "the lobby");

        game.Play();
        game.CloseWindows();
        AssertIdle(game, "the board");
    }

    [Fact]
    public void Live_events_on_the_lobby_and_the_board_allocate_nothing_while_idle()
    {
        // A Thursday, when the week's races sail beside the events that always run.
        using var game = TestGame.New(lessons: false, at: TestClock.Next(DayOfWeek.Thursday, 12));
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        game.Host.Step(60);
        game.CloseWindows();
        AssertIdle(game, "the lobby with events");

        game.Play();
        game.CloseWindows();
        var shown = game
            .Factory.Get<IActivityManager>()
            .Activities.Where(a => a.FindImplementation<ActivityM2IconPart>() is { } icon && icon.IsVisible())
            .Select(a => a.ActivityType)
            .ToList();
        Assert.True(shown.Count >= 2, $"the board shows {shown.Count} events: {string.Join(", ", shown)}");
        // A few taps on a generator, as a player makes: the energy counter counts down to its next unit, the
        // generator's panel is open, and new items stand on the board.
        var generator = Enumerable
            .Range(0, 9 * 7)
            .Select(i => (i % 7, i / 7))
            .First(c => game.At(c) is ProtoM2ItemSpawner);
        for (var tap = 0; tap < 4; tap++)
            game.Tap(generator);
        AssertIdle(game, $"the board with {string.Join(", ", shown)}");
    }

    [Fact]
    public void An_idle_minute_on_the_board_with_its_autosave_allocates_nothing()
    {
        using var game = TestGame.New(lessons: false, at: TestClock.Next(DayOfWeek.Thursday, 12));
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        game.Host.Step(MinuteFrames);
        var file = game.Factory.Get<CustomSaveController>().Controller.DataFile;
        var written = File.GetLastWriteTimeUtc(file);
        // A minute and a second, so that the autosave falls in once whatever the phase, beside the clock's minute
        // check and whatever else runs every few seconds. The time played changes in any minute, so the autosave
        // writes the file: the state filled into a kept one, serialised, encrypted, written to its side file and
        // moved over the save, all into kept buffers and names; the events' rows that changed are copied into the
        // kept state's lists, which grew in the save that first met them. Nothing else of the minute allocates.
        var (total, allocating) = (0L, new List<string>(16));
        var saves = new List<long>(2);
        for (var frame = 0; frame < MinuteFrames + 60; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0 && allocating.Count < 10)
                allocating.Add($"frame {frame}: {bytes} B");
            var time = File.GetLastWriteTimeUtc(file);
            if (time == written)
                continue;
            written = time;
            saves.Add(bytes);
        }
        Assert.True(saves.Count == 1, $"the minute wrote the save {saves.Count} times");
        Assert.True(saves[0] == 0, $"the autosave allocated {saves[0]} B");
        Assert.True(total == 0, $"an idle minute on the board allocated {total} B ({string.Join(", ", allocating)})");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_player_past_the_first_lesson_with_a_full_board_and_events_running_allocates_nothing_while_idle()
    {
        // The state a player reaches on a Thursday: the first lesson played through to its built mission, back in
        // town, then on the board filled by tapping its generators, with the day's events beside it.
        using var game = TestGame.New(lessons: true, at: TestClock.Next(DayOfWeek.Thursday, 12));
        PlayFirstLesson(game);
        game.Host.Step(300);
        game.CloseWindows();
        AssertIdle(game, "the lobby after the first lesson");

        game.Play();
        game.CloseWindows();
        FillBoard(game);
        game.CloseWindows();
        var shown = game
            .Factory.Get<IActivityManager>()
            .Activities.Where(a => a.FindImplementation<ActivityM2IconPart>() is { } icon && icon.IsVisible())
            .Select(a => a.ActivityType)
            .ToList();
        Assert.True(shown.Count >= 2, $"the board shows {shown.Count} events: {string.Join(", ", shown)}");
        // The fill's saves grow the kept save states to the board's rows once; that is the fill's cost, not idling's.
        var save = game.Factory.Get<ILocalSave>();
        for (var i = 0; i < 4; i++)
            save.SaveLocal();
        AssertIdle(game, $"the full board with {string.Join(", ", shown)}");
    }

    [Fact]
    public void A_full_board_with_events_allocates_nothing_through_its_idle_hints()
    {
        // The board's idle hint comes after a rest and comes back again and again: the hand points at a pair, the
        // pair nudges towards each other, the hand hides, and the wait starts over.
        using var game = TestGame.New(lessons: false, at: TestClock.Next(DayOfWeek.Thursday, 12));
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        FillBoard(game);
        game.CloseWindows();
        var save = game.Factory.Get<ILocalSave>();
        for (var i = 0; i < 4; i++)
            save.SaveLocal();
        var hints = game.Live<Orvane.Game.Board.Hints.UIM2HintAndTutorial>().Single();
        // Counted from just before the first hint after the rest, so that the hint the player meets first is in the
        // count; long enough for two more after it.
        game.Host.Step(FirstHintFrames - 15);
        var (total, frames, allocating) = Count(game, HintFrames);
        Assert.True(hints.GetHint() is not null, "the full board has nothing to hint at");
        Assert.True(
            total == 0,
            $"the full board allocated {total} B in {frames} of {HintFrames} idle frames ({string.Join(", ", allocating)})"
        );
        Assert.Empty(game.Errors);
    }

    // The idle hints of two minutes of the game's clock.
    private const int HintFrames = 7200;

    // Twenty seconds of the lesson's board: two of its idle hints, short of its autosave.
    private const int LessonHintFrames = 1200;

    // The rest before the first hint, six seconds.
    private const int FirstHintFrames = 360;

    [Fact]
    public void The_first_lesson_allocates_nothing_while_it_waits_for_the_player()
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        var lesson = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        var lessons = game.Factory.Get<TutorialManager>();
        game.Host.Step(30);
        Assert.True(lessons.IsActive(lesson));
        AssertIdle(game, "the lesson in the lobby");

        game.Play();
        game.Host.RunUntil(() => lessons.GetStep(lesson) == 1, 600);
        AssertIdle(game, "the lesson on the board");

        // The board's idle hints come beside the lesson's hand, again and again while the player waits; each sorts
        // the board's few items anew.
        var (total, frames, allocating) = Count(game, LessonHintFrames);
        Assert.True(
            total == 0,
            $"the lesson's board allocated {total} B in {frames} of {LessonHintFrames} idle frames through its hints ({string.Join(", ", allocating)})"
        );
    }

    // Warmed up first, so that lists reaching their size and first-time caches fall outside the count. Nothing is let
    // pass: a cost paid every frame shows in many frames, a one-off (a pointer made or an animator entering a state
    // for the first time) in one. Each frame that allocates is named with its bytes.
    private static void AssertIdle(TestGame game, string where)
    {
        game.Host.Step(Frames);
        // Nor does it write to the log: a line a frame fills the player's log and costs its text every frame.
        var lines = game.Lines.Count;
        var (total, frames, allocating) = Count(game, Frames);
        Assert.True(
            total == 0,
            $"{where} allocated {total} B in {frames} of {Frames} idle frames ({string.Join(", ", allocating)})"
        );
        var logged = game.Lines.Skip(lines).ToList();
        Assert.True(
            logged.Count == 0,
            $"{where} logged {logged.Count} lines over {Frames} idle frames, such as: {string.Join(" | ", logged.Distinct().Take(5))}"
        );
        Assert.Empty(game.Errors);
    }

    // The bytes the loop's thread allocates over the frames, and each frame that allocates with its bytes.
    private static (long Total, int Frames, List<string> Allocating) Count(TestGame game, int count)
    {
        var allocating = new List<string>(16);
        var total = 0L;
        var frames = 0;
        for (var frame = 0; frame < count; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            frames += bytes > 0 ? 1 : 0;
            if (bytes > 0 && allocating.Count < 10)
                allocating.Add($"frame {frame}: {bytes} B");
        }
        return (total, frames, allocating);
    }

    // As a new player plays it: the pair merged, the tide pool tapped, the first order finished and delivered, home,
    // the first mission built and its scene watched.
    private static void PlayFirstLesson(TestGame game)
    {
        game.ReadComic();
        var lesson = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        var lessons = game.Factory.Get<TutorialManager>();
        game.Host.Step(30);
        game.Play();
        game.Host.RunUntil(() => lessons.GetStep(lesson) == 1 && Overlay(game) is not null, 600);
        game.Host.Step(30);
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        game.Tap((3, 1));
        game.Host.Step(60);
        game.Drag((2, 5), (4, 5));
        game.Host.RunUntil(() => Overlay(game)?.MaskHole?.Node.ActiveSelf == true, 600);
        game.Host.Step(30);
        game.TapNode(TutorialBoard.ReadyOrder(game.Board)!.ArrowTarget!);
        Assert.True(game.RunReal(() => lessons.GetStep(lesson) == 4), "the delivery did not move the lesson on");
        game.Host.Step(30);
        game.Home();
        game.Host.RunUntil(() => game.Lobby!.Node.Find("Ui/Quest") is { ActiveInHierarchy: true }, 600);
        game.Host.Step(60);
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        game.Host.RunUntil(() => game.QuestWindow is not null, 120);
        var build = game.QuestWindow!.Node.Find("Sheet/Body/Build")!;
        // The Build button answers once the lesson's hand has come to it.
        game.Host.RunUntil(() => Overlay(game)?.Node.GetComponentInChildren<TutorialHand>() is not null, 300);
        game.Host.Step(60);
        game.TapNode(build);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 120);
        Assert.True(game.RunReal(() => lessons.IsComplete(lesson)), "building the mission did not end the lesson");
    }

    private static UITutorial? Overlay(TestGame game) => game.Live<UITutorial>().FirstOrDefault();

    // Taps the generators, energy topped up, until every cell holds an item; counted cell by cell, so that the board
    // measured is a full one.
    private static void FillBoard(TestGame game)
    {
        var field = game.Field;
        var cells = new List<(int x, int y)>();
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (field.IsValid(EnumM2FieldLayer.Items, new M2Pos(x, y)))
                cells.Add((x, y));
        bool Empty((int x, int y) c) => field.At(EnumM2FieldLayer.Items, new M2Pos(c.x, c.y)) is not { IsEmpty: false };
        for (var tap = 0; tap < 400 && cells.Any(Empty); tap++)
        {
            game.Give("@item/stocks/energy", 10);
            var generators = cells.Where(c => game.At(c) is ProtoM2ItemSpawner).ToList();
            Assert.NotEmpty(generators);
            game.Tap(generators[tap % generators.Count]);
        }
        Assert.True(!cells.Any(Empty), $"the board was filled to {cells.Count(c => !Empty(c))} of {cells.Count} cells");
    }
}
