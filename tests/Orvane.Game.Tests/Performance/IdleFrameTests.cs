using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Tutorial;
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
    }

    // Warmed up first, so that lists reaching their size and first-time caches fall outside the count. A cost paid
    // every frame, or every few, shows in many frames; the runtime's own rare one-offs (a type loaded, a method
    // compiled again) land in a frame or two and are let pass. Each frame that allocates is named with its bytes.
    private static void AssertIdle(TestGame game, string where)
    {
        game.Host.Step(Frames);
        var allocating = new List<string>();
        var total = 0L;
        var frames = 0;
        for (var frame = 0; frame < Frames; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            frames += bytes > 0 ? 1 : 0;
            if (bytes > 0 && allocating.Count < 10)
                allocating.Add($"frame {frame}: {bytes} B");
        }
        Assert.True(
            frames <= 2 && total <= 2048,
            $"{where} allocated {total} B over {Frames} idle frames ({string.Join(", ", allocating)})"
        );
        Assert.Empty(game.Errors);
    }
}
