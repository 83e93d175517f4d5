using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.FastDerby;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Content;
using Orvane.Game.Rewards;
using Orvane.Game.Saves;
using Orvane.Game.Server;
using Orvane.Game.Shell.Loops;
using Orvane.Game.Story.Chapters;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;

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
        game.SettleKeptStates();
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
        var probe = new FrameAllocations();
        game.Host.World.Allocations = probe;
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
        game.Host.World.Allocations = null;
        Assert.True(saves.Count == 1, $"the minute wrote the save {saves.Count} times");
        Assert.True(saves[0] == 0, $"the autosave allocated {saves[0]} B (by stage: {probe})");
        Assert.True(
            total == 0,
            $"an idle minute on the board allocated {total} B ({string.Join(", ", allocating)}; by stage: {probe})"
        );
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void An_idle_minute_in_the_lobby_with_its_play_time_event_allocates_nothing()
    {
        using var game = TestGame.New(lessons: false);
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        var minutes = new MinuteCount();
        game.Factory.Get<Analytic>().AddReporter(minutes);
        game.Host.Step(MinuteFrames);
        var sent = minutes.Sent;
        // A minute and a second: the play clock's minute turns once among them, and its event, filled again in the
        // one kept for it, goes to every reporter.
        var (total, _, allocating) = Count(game, MinuteFrames + 60);
        Assert.True(minutes.Sent == sent + 1, $"the minute sent {minutes.Sent - sent} play time events");
        Assert.True(total == 0, $"an idle minute in the lobby allocated {total} B ({string.Join(", ", allocating)})");
        Assert.Empty(game.Errors);
    }

    // Counts the play time events handed over, and holds none of them.
    private sealed class MinuteCount : IAnalyticsReporter
    {
        public int Sent;

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => Sent += e is Dna ? 1 : 0;

        public bool KeepsEvents => false;
    }

    [Fact]
    public void A_popup_waiting_out_the_queues_pause_allocates_nothing_while_the_board_idles()
    {
        // As an event's stage reached in play does: once two popups have shown on the board, one of the queue's second
        // rank waits out the pause the queue keeps before it, asked every frame while it waits.
        using var game = TestGame.New(lessons: false, at: TestClock.Next(DayOfWeek.Thursday, 12));
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        var scheduler = game.Factory.Get<UIScheduler>();
        var queue = game.Factory.Get<UIContext>();
        var shown = 0;
        void Queue(EnumUISchedulerPreset preset) =>
            scheduler.Add(
                UIContext.EmptyCondition,
                () =>
                    new UIStepTaskAction(() =>
                    {
                        shown++;
                        return Task.CompletedTask;
                    }),
                preset,
                UIContextFlags.Board
            );
        Queue(EnumUISchedulerPreset.REWARDS);
        Queue(EnumUISchedulerPreset.NEW_LEVEL);
        game.Host.RunUntil(() => shown == 2, 600);
        Queue(EnumUISchedulerPreset.NOTIFICATIONS);
        Assert.True(queue.GetPause() > 0, "the queue keeps no pause after two popups");
        AssertIdle(game, "the board with a popup waiting out the pause");
        Assert.True(shown == 2 && queue.Items.Count == 1, "the popup did not wait out the pause");
        game.Host.RunUntil(() => shown == 3, (int)(queue.GetPause() * 60) + 120);
    }

    [Theory]
    [InlineData(DayOfWeek.Thursday, null)]
    // The gull post's day: the energy the fill spends moves the post on, and what it opens is sent away first.
    [InlineData(DayOfWeek.Friday, EnumActivityType.SUPER_DROP)]
    public void A_player_past_the_first_lesson_with_a_full_board_and_events_running_allocates_nothing_while_idle(
        DayOfWeek day,
        EnumActivityType? dayEvent
    )
    {
        // The state a player reaches: the first lesson played through to its built mission, back in town, then on the
        // board filled by tapping its generators, with the day's events beside it, and what they opened sent away.
        using var game = TestGame.New(lessons: true, at: TestClock.Next(day, 12));
        PlayFirstLesson(game);
        game.Host.Step(300);
        game.CloseWindows();
        AssertIdle(game, "the lobby after the first lesson");

        game.Play();
        game.CloseWindows();
        FillBoard(game);
        SettlePopups(game);
        var shown = game
            .Factory.Get<IActivityManager>()
            .Activities.Where(a => a.FindImplementation<ActivityM2IconPart>() is { } icon && icon.IsVisible())
            .Select(a => a.ActivityType)
            .ToList();
        Assert.True(shown.Count >= 2, $"the board shows {shown.Count} events: {string.Join(", ", shown)}");
        if (dayEvent is { } expected)
            Assert.Contains(expected, shown);
        // The fill's saves grow the kept save states to the board's rows once; that is the fill's cost, not idling's.
        var save = game.Factory.Get<ILocalSave>();
        for (var i = 0; i < 4; i++)
            save.SaveLocal();
        AssertIdle(game, $"the full board with {string.Join(", ", shown)}");
        AssertScheduleCheckIdle(game, "the full board");
    }

    // The popups the board may show now are let show, the queue's pause between them waited out, and each window
    // sent away, until none waits.
    private static void SettlePopups(TestGame game)
    {
        var queue = game.Factory.Get<UIContext>();
        bool Waiting() =>
            queue.IsPlaying || queue.Items.Any(i => (i.Flags & (UIContextFlags.Board | UIContextFlags.AnyState)) != 0);
        for (var round = 0; round < 4; round++)
        {
            game.CloseWindows();
            if (!Waiting())
                return;
            game.Host.RunUntil(() => !Waiting(), 2 * MinuteFrames);
            game.Host.Step(60);
        }
        game.CloseWindows();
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

    [Fact]
    public void Windows_standing_over_an_idle_board_until_the_player_taps_allocate_nothing()
    {
        // Each window is opened the way the game opens it, with whatever waits for it waiting, and left alone; then it
        // is sent away and its waits end. A wait that asks the loop for a fresh task every frame shows in every frame.
        using var game = TestGame.New();
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        var configs = game.Factory.Get<IConfigs>();
        var coins = new ItemAmount { proto_id = ConfigHash.NumericId("@item/stocks/coin"), amount = 5 };
        var dialog = configs
            .Get<ProtoCutscene>("@story/cutscenes/harbour_1")
            .sequence.OfType<ProtoCutsceneDialog>()
            .First();
        var location = configs.Get<ProtoLocation>("@story/locations/village");
        var chest = configs.Get<ProtoItemChest>("@item/chests/captain");
        // A tap beside the window, on its backdrop.
        var beside = new System.Numerics.Vector2(20, 20);
        (string Where, Func<Task> Open, Action? Then)[] windows =
        [
            // The reward list, with callers waiting for its launch and its close, as the season's stages do.
            ("a reward list", () => ShowAndWait(new RewardWindowBuilder(game.Factory, coins)), null),
            ("a shut chest", () => ShowAndWait(new RewardWindowBuilder(game.Factory, chest)), null),
            (
                "an open chest",
                () => ShowAndWait(new RewardWindowBuilder(game.Factory, chest)),
                () =>
                {
                    game.Host.StepSeconds(0.5);
                    game.Host.Tap(beside);
                    Assert.True(game.Window<RewardsWindow>()!.IsChestOpened.Value, "the tap did not open the chest");
                }
            ),
            ("a story dialog", () => game.Factory.Get<ICutsceneDialogs>().PlayDialog(dialog, default), null),
            ("a new place's window", () => UILocationUnlock.Execute(game.Factory, location, 0), null),
            (
                "a notice",
                () => UIInfoScreen.ShowAndWaitClose(game.Factory, "Notice", "The harbour is calm.", "OK"),
                null
            ),
            ("the conflict screen", () => UIConflictState.ShowAndWaitClose(game.Factory), null),
            // A race started now, and its main window with its countdown of two days opened from its board widget.
            // The save after the start makes the race's rows once; that is the start's cost, not idling's, and every
            // autosave after it makes nothing. Over a day the countdown names its days and hours, a text made anew as
            // the hour left changes, which it does as the race's first second ends ("2d", then "1d 23h"): the window is
            // watched once that second has passed, however quickly the frames before it ran.
            (
                "the regatta's window",
                () =>
                {
                    FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
                    var clock = game.Factory.Get<ITimeProvider>();
                    var started = clock.CurrentTimeStamp;
                    var derby = game
                        .Factory.Get<IActivityManager>()
                        .FindRunningActivityByType(EnumActivityType.FAST_DERBY)
                        ?.FindImplementation<ActivityFastDerby>();
                    Assert.NotNull(derby);
                    game.Factory.Get<ILocalSave>().SaveLocal();
                    var shown = derby.ShowMainWindow();
                    Assert.True(
                        game.RunReal(() => clock.CurrentTimeStamp > started, 10),
                        "the race's first second did not end"
                    );
                    return shown;
                },
                null
            ),
        ];
        foreach (var (where, open, then) in windows)
        {
            var waits = open();
            game.Host.Step(60);
            then?.Invoke();
            AssertIdle(game, $"the board under {where}");
            Assert.False(waits.IsCompleted, $"{where} stopped waiting for the player");
            game.CloseWindows();
            game.Host.RunUntil(() => waits.IsCompleted, 600);
            Assert.True(waits.IsCompletedSuccessfully, $"{where}: {waits.Status} {waits.Exception}");
        }
    }

    private static async Task ShowAndWait(RewardWindowBuilder builder)
    {
        Assert.True(await builder.TryShow(null), "the reward window did not open");
        await Task.WhenAll(builder.WaitLaunchRewards(default), builder.WaitClose(default));
    }

    // The idle hints of two minutes of the game's clock.
    private const int HintFrames = 7200;

    // A minute and a second of the lesson's board: its idle hints again and again beside the lesson's hand, and the
    // minute's autosave among them whatever its phase.
    private const int LessonHintFrames = MinuteFrames + 60;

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
        // the board's few items anew. The minute's autosave is the lesson's first, with the board's first rows in it.
        var saves = new List<long>(2);
        var (total, frames, allocating) = Count(game, LessonHintFrames, saves);
        Assert.True(saves.Count == 1, $"the lesson's minute wrote the save {saves.Count} times");
        Assert.True(
            total == 0,
            $"the lesson's board allocated {total} B in {frames} of {LessonHintFrames} idle frames through its hints and its autosave ({string.Join(", ", allocating)})"
        );
        AssertScheduleCheckIdle(game, "the lesson's board");
    }

    // The schedules are looked at again as each minute of the clock begins, which the frames counted above reach only
    // when the test's own minute turns among them: the look is made here, as many times as a long idle would make it.
    // The script conditions a look asks are translated by their eighth call, once: the warm looks come first.
    private static void AssertScheduleCheckIdle(TestGame game, string where)
    {
        var manager = game.Factory.Get<IActivityManager>();
        for (var warm = 0; warm < 20; warm++)
            manager.CheckAllSchedules();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var minute = 0; minute < 5; minute++)
            manager.CheckAllSchedules();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{where}: five looks at the schedules allocated {bytes} B");
    }

    // Warmed up first, so that lists reaching their size and first-time caches fall outside the count. Nothing is let
    // pass: a cost paid every frame shows in many frames, a one-off (a pointer made or an animator entering a state
    // for the first time) in one. Each frame that allocates is named with its bytes.
    private static void AssertIdle(TestGame game, string where)
    {
        game.SettleKeptStates();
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

    // The bytes the loop's thread allocates over the frames, and each frame that allocates with its bytes; the bytes
    // of each frame that wrote the save file go to saves, when given.
    private static (long Total, int Frames, List<string> Allocating) Count(
        TestGame game,
        int count,
        List<long>? saves = null
    )
    {
        game.SettleKeptStates();
        var allocating = new List<string>(16);
        var total = 0L;
        var frames = 0;
        var file = game.Factory.Get<CustomSaveController>().Controller.DataFile;
        var written = File.GetLastWriteTimeUtc(file);
        var probe = new FrameAllocations();
        game.Host.World.Allocations = probe;
        for (var frame = 0; frame < count; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            frames += bytes > 0 ? 1 : 0;
            var time = saves is null ? written : File.GetLastWriteTimeUtc(file);
            var saved = time != written;
            written = time;
            if (saved)
                saves!.Add(bytes);
            if (bytes > 0 && allocating.Count < 10)
                allocating.Add($"frame {frame}: {bytes} B" + (saved ? " (the autosave)" : ""));
        }
        game.Host.World.Allocations = null;
        if (total > 0)
            allocating.Add($"by stage: {probe}");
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
            // A window the spent energy brings (an event's stage reached) would take the taps meant for the board.
            game.CloseWindows();
            game.Give("@item/stocks/energy", 10);
            var generators = cells.Where(c => game.At(c) is ProtoM2ItemSpawner).ToList();
            Assert.NotEmpty(generators);
            game.Tap(generators[tap % generators.Count]);
        }
        Assert.True(!cells.Any(Empty), $"the board was filled to {cells.Count(c => !Empty(c))} of {cells.Count} cells");
    }
}
