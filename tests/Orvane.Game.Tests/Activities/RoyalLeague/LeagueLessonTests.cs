using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.RoyalLeague;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.RoyalLeague;

public sealed class LeagueLessonTests
{
    private const string Gem = "@item/stocks/gem";

    private sealed class Recorder : IAnalyticsReporter
    {
        public readonly List<byte> Funnel = [];

        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e)
        {
            if (e is RoyalLeagueTutorialFunnel step)
                Funnel.Add(step.action);
        }
    }

    private static IActivity? League(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE);

    private static UITutorial? Overlay(TestGame game) =>
        game.Live<UITutorial>().FirstOrDefault(u => u.Node.ActiveInHierarchy);

    // The lesson's words are up.
    private static bool Telling(TestGame game) => Overlay(game)?.TextBubble?.ActiveSelf == true;

    private static bool Until(TestGame game, Func<bool> condition, int frames = 600)
    {
        game.Host.RunUntil(condition, frames);
        return condition();
    }

    // A player past the first lesson reaches the league's level: the league's invitation opens with its lesson.
    private static (TestGame Game, uint Lesson, Recorder Fired) NewLeaguePlayer(int width = 540, int height = 960)
    {
        var game = TestGame.New(width, height);
        var configs = game.Factory.Get<IConfigs>();
        TutorialManager.DebugSkipAll.Set(false);
        game.Factory.Get<TutorialManager>().Complete(configs.Get<ProtoTutorial>("@tutorials/lobby/intro").id);
        var fired = new Recorder();
        game.Factory.Get<Analytic>().AddReporter(fired);
        game.Give("@item/progress/level", 2);
        game.Factory.Get<IActivityManager>().CheckSchedules();
        Assert.True(Until(game, () => game.Live<RoyalLeagueStartScreen>().Any(), 1200), string.Join("; ", game.Errors));
        return (game, configs.Get<ProtoTutorial>("@tutorials/liveops/royal_league").id, fired);
    }

    // A player who reaches the league's level while the first lesson is still being told meets the league once it is.
    [Fact]
    public void The_league_opens_only_once_the_first_lesson_is_told()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        TutorialManager.DebugSkipAll.Set(false);
        game.Give("@item/progress/level", 2);
        var manager = game.Factory.Get<IActivityManager>();
        manager.CheckSchedules();
        Assert.Null(League(game));
        game.Factory.Get<TutorialManager>().Complete(configs.Get<ProtoTutorial>("@tutorials/lobby/intro").id);
        manager.CheckSchedules();
        Assert.NotNull(League(game));
    }

    private static (bool, bool, bool) Shown(RoyalLeagueExchangeScreen sale, string a, string b, string c) =>
        (Visible(sale, a), Visible(sale, b), Visible(sale, c));

    private static bool Visible(RoyalLeagueExchangeScreen sale, string path) =>
        sale.Node.Find(path) is { } node ? node.ActiveInHierarchy : throw new Xunit.Sdk.XunitException("no " + path);

    // The lesson only points: no dimming, no hole and no lock stand between the player and the window below.
    private static void AssertOnlyPoints(UITutorial overlay)
    {
        Assert.False(overlay.MaskHole!.Node.ActiveSelf, "the lesson cuts a hole");
        Assert.False(overlay.MaskObject!.Node.ActiveSelf, "the lesson dims the screen");
        Assert.False(overlay.InputLock!.ActiveSelf, "the lesson locks the screen");
    }

    [Fact]
    public void The_lesson_points_through_the_league_windows_sells_its_first_pack_free_and_never_holds_a_press()
    {
        var (game, lesson, fired) = NewLeaguePlayer();
        using var _ = game;
        var tutorials = game.Factory.Get<TutorialManager>();
        Assert.True(Until(game, () => Telling(game)));
        AssertOnlyPoints(Overlay(game)!);
        Assert.True(tutorials.IsActive(lesson));
        // A lesson halfway through holds no other event's greeting back.
        Assert.False(tutorials.LessonUnderway);

        game.Host.Step(90);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Start");
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 1200));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        Assert.True(Until(game, () => Telling(game) && !board.WaitForServer.Value));
        AssertOnlyPoints(Overlay(game)!);

        // The words stand over the standings, yet the rules button answers at once; the lesson waits behind the
        // rules until they close, and then goes on where it was.
        game.Host.Step(30);
        game.TapNode(board.Node, "Sheet/Info");
        Assert.True(Until(game, () => game.Live<RoyalLeagueRulesScreen>().Any()));
        game.Host.Step(60);
        Assert.False(Telling(game), "the lesson speaks over the rules");
        Assert.Equal(1, tutorials.GetStep(lesson));
        game.TapNode(game.Live<RoyalLeagueRulesScreen>().Single().Node, "Sheet");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueRulesScreen>().Any() && Telling(game)));

        // Prizes, then the clock: a tap anywhere goes on. Alone in the offline group, the player hears and reads
        // that first place is theirs, not that a top ten wins.
        Assert.Contains("first place and its prize are yours", Overlay(game)!.Text.Value);
        Assert.StartsWith("Alone this season", board.Description.Value);
        Assert.DoesNotContain("top ten", Overlay(game)!.Text.Value + board.Description.Value);
        game.TapNode(board.Node, "Sheet/Description");
        Assert.True(Until(game, () => tutorials.GetStep(lesson) == 2 && Telling(game)));
        game.TapNode(board.Node, "Sheet/Description");
        Assert.True(Until(game, () => tutorials.GetStep(lesson) == 4 && Telling(game)));

        // The sale: its first pack costs nothing and is bought with a tap on the button the hand points at.
        var gems = game.Amount(Gem);
        var part = League(game)!.FindImplementation<ActivityRoyalLeague>()!;
        var points = part.Score;
        game.TapNode(board.Node, "Exchange");
        Assert.True(Until(game, () => game.Live<RoyalLeagueExchangeScreen>().Any() && Telling(game)));
        Assert.Equal(0, part.GetPrice());
        var sale = game.Live<RoyalLeagueExchangeScreen>().Single();
        game.Host.Step(30);
        // The free pack says so in the shop's word, with no gem beside it.
        Assert.Equal("Free", sale.PriceText.Value);
        Assert.Equal(
            (true, false, false),
            Shown(sale, "Sheet/Body/Buy/Free", "Sheet/Body/Buy/PaysWhole/Gem", "Sheet/Body/Buy/PaysWhole/Price")
        );
        game.TapNode(sale.Node, "Buy");
        Assert.Equal((gems, points + part.GetPointsAmount()), (game.Amount(Gem), part.Score));
        Assert.Equal(5, tutorials.GetStep(lesson));
        Assert.True(part.GetPrice() > 0, "a second pack is free too");
        game.Host.Step(2);
        Assert.Equal(part.GetPrice().ToString(), sale.PriceText.Value);
        Assert.Equal(
            (false, true, true),
            Shown(sale, "Sheet/Body/Buy/Free", "Sheet/Body/Buy/PaysWhole/Gem", "Sheet/Body/Buy/PaysWhole/Price")
        );
        game.Host.Step(60);
        game.TapNode(sale.Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueExchangeScreen>().Any()));
        Assert.Equal(6, tutorials.GetStep(lesson));

        // Last, the rules: once the hand's button is pressed the lesson is done and never plays again.
        Assert.True(Until(game, () => Telling(game)));
        game.TapNode(board.Node, "Sheet/Info");
        Assert.True(Until(game, () => tutorials.IsComplete(lesson)));
        Assert.True(Until(game, () => Overlay(game) is null));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, fired.Funnel.Distinct().Order().ToArray());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The lesson only points, so the back key goes past its words to the window under them, as a tap does.
    [Fact]
    public void Escape_closes_the_league_windows_under_the_lessons_words()
    {
        var (game, _, _) = NewLeaguePlayer();
        using var __ = game;
        game.Host.Step(60);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Start");
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any() && Telling(game)));
        game.Host.Press(Orvane.Engine.Key.Escape);
        Assert.True(
            Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any()),
            "Escape left the standings open under the lesson's words"
        );
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // From the league's invitation to its standings, where Points is tapped while the lesson is still on its first
    // words: the lesson's free pack is bought there and then, and the sale closed, which leaves the lesson at its step
    // after the sale.
    private static (RoyalLeagueLeaderboardScreen Board, ActivityRoyalLeague Part) PointsBoughtBeforeTheSale(
        TestGame game,
        uint lesson
    )
    {
        var tutorials = game.Factory.Get<TutorialManager>();
        game.Give(Gem, 20);
        game.Host.Step(90);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Start");
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 1200));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        Assert.True(Until(game, () => Telling(game) && !board.WaitForServer.Value));
        Assert.True(tutorials.GetStep(lesson) < 4);
        var part = League(game)!.FindImplementation<ActivityRoyalLeague>()!;

        game.TapNode(board.Node, "Exchange");
        Assert.True(Until(game, () => game.Live<RoyalLeagueExchangeScreen>().Any()));
        var sale = game.Live<RoyalLeagueExchangeScreen>().Single();
        game.Host.Step(30);
        Assert.Equal(0, part.GetPrice());
        Assert.Equal("Free", sale.PriceText.Value);
        var (gems, points) = (game.Amount(Gem), part.Score);
        game.TapNode(sale.Node, "Buy");
        Assert.Equal((gems, points + part.GetPointsAmount()), (game.Amount(Gem), part.Score));
        game.Host.Step(2);
        Assert.True(part.GetPrice() > 0, "a second pack is free too");
        Assert.Equal(part.GetPrice().ToString(), sale.PriceText.Value);
        game.Host.Step(60);
        game.TapNode(sale.Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueExchangeScreen>().Any()));
        Assert.Equal(6, tutorials.GetStep(lesson));
        return (board, part);
    }

    // Taps the given place of the standings at each of the lesson's words still to come, until the lesson is done.
    private static void TapThroughTheLastWords(
        TestGame game,
        RoyalLeagueLeaderboardScreen board,
        uint lesson,
        string place
    )
    {
        var tutorials = game.Factory.Get<TutorialManager>();
        for (var i = 0; i < 4 && !tutorials.IsComplete(lesson); i++)
        {
            if (!Until(game, () => Telling(game), 300))
                break;
            game.TapNode(board.Node, place);
            Until(game, () => tutorials.IsComplete(lesson), 120);
        }
        Assert.True(tutorials.IsComplete(lesson), $"the lesson stopped at step {tutorials.GetStep(lesson)}");
    }

    // A player who taps Points while the lesson is still on its first words meets the lesson's free pack there and
    // then: the pack costs nothing, and the lesson, moved on to its sale, sells no second one free and goes on to
    // the rules.
    [Fact]
    public void Points_tapped_before_the_lesson_reaches_the_sale_sell_the_first_pack_free_and_only_that_one()
    {
        var (game, lesson, _) = NewLeaguePlayer();
        using var __ = game;
        var (board, part) = PointsBoughtBeforeTheSale(game, lesson);

        // The words still up when Points was tapped are let go, and the lesson ends at the rules, its step kept.
        TapThroughTheLastWords(game, board, lesson, "Sheet/Info");
        Assert.True(part.GetPrice() > 0);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The last words only show where the rules are: a tap anywhere lets them go and ends the lesson, as a tap on the
    // rules button does, so a player who wants no rules does not find them standing over the standings' rows at every
    // visit.
    [Fact]
    public void The_lessons_last_words_go_with_a_tap_anywhere_and_never_come_back()
    {
        var (game, lesson, _) = NewLeaguePlayer();
        using var __ = game;
        var (board, part) = PointsBoughtBeforeTheSale(game, lesson);
        TapThroughTheLastWords(game, board, lesson, "Sheet/Description");
        Assert.Empty(game.Live<RoyalLeagueRulesScreen>());
        Assert.True(Until(game, () => Overlay(game) is null));

        game.TapNode(board.Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any()));
        part.OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any()));
        game.Host.Step(120);
        Assert.False(Telling(game), "the lesson's words come back");

        // Ended for good: a kill soon after finds it ended, and the standings open without its words.
        game.Host.Step(60);
        game.KillAndStart();
        game.Host.Step(120);
        Assert.True(game.Factory.Get<TutorialManager>().IsComplete(lesson), "the ended lesson was not kept");
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Standings_closed_halfway_take_the_lesson_up_again_at_its_step_after_a_restart()
    {
        var (game, lesson, _) = NewLeaguePlayer();
        using var __ = game;
        var tutorials = game.Factory.Get<TutorialManager>();
        game.Host.Step(60);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Start");
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any() && Telling(game)));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        game.TapNode(board.Node, "Sheet/Description");
        Assert.True(Until(game, () => tutorials.GetStep(lesson) == 1 && Telling(game)));

        // Closing the standings takes the lesson's words with them, and the step they were telling is told again.
        game.TapNode(board.Node, "Close");
        Assert.True(Until(game, () => !game.Live<RoyalLeagueLeaderboardScreen>().Any()));
        game.Host.Step(30);
        Assert.Null(Overlay(game));

        var reached = tutorials.GetStep(lesson);
        Assert.Equal(1, reached);
        game.Restart(toBoard: false);
        game.Host.Step(120);
        part(game).OpenLeaderboard();
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any() && Telling(game)));
        Assert.Equal(reached, game.Factory.Get<TutorialManager>().GetStep(lesson));
        game.TapNode(game.Live<RoyalLeagueLeaderboardScreen>().Single().Node, "Sheet/Description");
        Assert.True(Until(game, () => game.Factory.Get<TutorialManager>().GetStep(lesson) == 2));

        static ActivityRoyalLeague part(TestGame g) => League(g)!.FindImplementation<ActivityRoyalLeague>()!;
    }

    // Each word of the standings' lesson leaves the buttons it does not point at in view, Points and Play at the
    // sheet's foot among them, and its own arrow too, at the window shapes players play in.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_standings_lessons_words_leave_points_and_play_in_view(int width, int height)
    {
        var (game, lesson, _) = NewLeaguePlayer(width, height);
        using var __ = game;
        var tutorials = game.Factory.Get<TutorialManager>();
        game.Host.Step(90);
        game.TapNode(game.Live<RoyalLeagueStartScreen>().Single().Node, "Start");
        Assert.True(Until(game, () => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 1200));
        var board = game.Live<RoyalLeagueLeaderboardScreen>().Single();
        foreach (var step in new[] { 1, 2, 4 })
        {
            Assert.True(Until(game, () => Telling(game) && !board.WaitForServer.Value), $"no words before step {step}");
            game.Host.Step(10);
            var words = RectOf(Overlay(game)!.TextBubble!);
            // The line a player alone in the group reads in the list's place is one of them.
            var covered = new[] { "Exchange", "Play" }
                .Select(name => board.Node.FindDeep(name))
                .Append(board.Node.Find("Sheet/Alone/Label"))
                .OfType<Orvane.Engine.Node>()
                .Where(node => node.ActiveInHierarchy);
            foreach (var part in covered)
                Assert.False(
                    words.Intersect(RectOf(part)) is { Width: > 0, Height: > 0 },
                    $"the words before step {step} cover {part.Name}: {Overlay(game)!.Text.Value}"
                );
            // Nor do they hide the arrow of their own step, the one under the pedestals among them.
            if (Overlay(game)!.Node.FindDeep("Arrow")?.Find("Sprite") is { ActiveInHierarchy: true } arrow)
                Assert.False(
                    words.Intersect(RectOf(arrow)) is { Width: > 0, Height: > 0 },
                    $"the words before step {step} cover their arrow: {words} over {RectOf(arrow)}"
                );
            game.TapNode(board.Node, "Sheet/Description");
            Assert.True(Until(game, () => tutorials.GetStep(lesson) >= step), $"step {step} not reached");
        }
    }

    private static Orvane.Engine.Rect RectOf(Orvane.Engine.Node node) =>
        node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
}
