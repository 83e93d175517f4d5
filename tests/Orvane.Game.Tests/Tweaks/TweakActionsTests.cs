using Orvane.Core;
using Orvane.Game.Activities.SeasonPass;
using Orvane.Game.Ads.TestForms;
using Orvane.Game.Censorship;
using Orvane.Game.Rewards;
using Orvane.Game.Shell;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Tests.Tweaks;

public sealed class TweakActionsTests
{
    private static void Click(string group, string child, int nth = 0) =>
        (
            (TweakButtonSimple)
                Orvane
                    .Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Where(b => b.Name == group)
                    .ElementAt(nth)
                    .Buttons.Single(b => b.Name == child)
        ).ApplyAction!();

    private static void ClickRow(TestGame game, string title)
    {
        TweakCatalogueTests.Row(TweakCatalogueTests.OpenMenu(game), title).Click();
        game.Host.Step(30);
    }

    [Fact]
    public void The_season_buttons_begin_the_season_again_and_show_its_bank_and_passes_without_paying()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        // Without a season every button does nothing.
        Click("Season pass", "Add 10 progress");
        Click("Season pass", "Show bank", 1);
        game.Host.Step(30);
        Assert.Null(game.Window<RewardsWindow>());

        Assert.True(SeasonPassTweaks.Start(new TweaksContext(game.Factory)));
        game.Host.Step(30);
        game.CloseWindows();
        var season = SeasonPassWindows.Running(game.Factory)!;
        ClickRow(game, "Season pass Add 10 progress");
        ClickRow(game, "Season pass Add 1 progress");
        Assert.Equal(11, season.PendingProgress);
        ClickRow(game, "Season pass Open stages");
        Assert.Equal(season.Count, season.CurrentStageNumber.Value);
        Assert.All(season.RewardPairs, p => Assert.True(p.IsUnlock()));

        ClickRow(game, "Season pass Reset progress");
        Assert.Equal(
            (0, 0, 0, false, false, season.GetTargetProgress(0)),
            (
                season.PendingProgress,
                season.CurrentStageNumber.Value,
                season.CurrentProgress.Value,
                season.IsBonusBankActivated.Value,
                season.HasVip.Value,
                season.TargetProgress.Value
            )
        );
        Assert.All(season.RewardPairs, p => Assert.False(p.IsUnlock()));

        var coins = game.Amount("@item/stocks/coin");
        ClickRow(game, "Season pass Show bank");
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 300);
        game.TapAwayWindows();
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is null, 600);
        Assert.Equal(coins, game.Amount("@item/stocks/coin"));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error"));
    }

    [Fact]
    public void The_hint_switch_reads_every_hint_as_on_and_a_time_step_moves_the_trusted_time_by_its_seconds()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var hints = game.Factory.Get<Orvane.Game.Board.Hints.M2HintManager>();
        hints.MergeButton = false;
        Click("Hint", "ON");
        Assert.Equal((true, true), (hints.EnableAllState, hints.MergeButton));
        Click("Hint", "OFF");
        Assert.Equal((false, false), (hints.EnableAllState, hints.MergeButton));

        var time = game.Factory.Get<ITimeProvider>();
        var before = time.CurrentTimeStamp;
        Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        ClickRow(game, "+Time +5d");
        Assert.InRange(time.CurrentTimeStamp - before, 432000, 432002);
        Assert.Contains(game.Lines, l => l.Contains("Current local time: ") && l.Contains(". Current UTC time: "));

        // A clock moved on stays moved: the events' clocks read the same time after a restart, give or take the second
        // between the whole seconds of the time source it had and of the one the restart finds.
        game.Restart(toBoard: false);
        Assert.InRange(game.Factory.Get<ITimeProvider>().CurrentTimeStamp - before, 431999, 432060);
    }

    // The debug dumps land in the log file, which keeps warnings and leaves out plain information, and the screen
    // says so.
    [Theory]
    [InlineData("Energy Analytic Debug", "Written to the log: the energy analytics")]
    [InlineData("Player Filter Debug", "Written to the log: the player filter")]
    public void A_debug_dump_is_written_where_the_log_file_keeps_it_and_the_screen_says_so(string row, string notice)
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        ClickRow(game, row);
        Assert.Equal(notice, Notice(game));
        Assert.Contains(game.Errors, e => e.StartsWith("warning: [Tweaks] ", StringComparison.Ordinal));
    }

    // A long notice (the gull post's hour opened by hand) is written at the size of the screen's own texts, on a
    // second line when one does not hold it, rather than shrunk into one line of the pill.
    [Fact]
    public void A_long_notice_keeps_its_size_and_takes_the_lines_it_needs()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        ClickRow(game, "Live event: Super drop Start");
        game.CloseWindows();
        ClickRow(game, "Super Drop: Force Activate");
        Assert.Equal("Super drop: the hour opens now, whatever energy was spent", Notice(game));
        var screen = game.Window<Orvane.Game.Lobby.UIMainMenuWindow>()!.Visuals!.Find("Ui")!;
        var pill = Orvane.UIKit.Animators.UIStandaloneFText.At(screen)!.Node;
        var label = pill.GetComponentInChildren<Orvane.Engine.Text>()!;
        // Once it has popped up and stands still.
        game.Host.Step(30);
        Assert.True(label.RenderedSize >= label.AutoSizeMax - 1, $"the notice is written at {label.RenderedSize}");
        Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(pill.Find("Body")!));
    }

    // What the developer reads on the town's screen after a self-test ends.
    private static string? Notice(TestGame game)
    {
        game.Host.Step(5);
        if (game.Window<Orvane.Game.Lobby.UIMainMenuWindow>()?.Visuals?.Find("Ui") is not { } screen)
            return null;
        // It stands on the screen, at the size of the screen's own texts.
        var notice = Orvane.UIKit.Animators.UIStandaloneFText.At(screen);
        var shown = notice?.Node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var canvas = screen.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        Assert.True(shown is { } r && r.Width < canvas.Width && canvas.Contains(r.Center), $"{shown} on {canvas}");
        return notice?.Message;
    }

    // A filter that finds nothing at all.
    private sealed class BlindFilter : IProfanityFilter
    {
        public void Init() { }

        public string Censor(string? text) => text ?? "";

        public bool HasCensoredWord(string? text) => false;
    }

    // A filter that answers every case as the list expects, masking the matching ones whole.
    private sealed class ExpectedFilter : IProfanityFilter
    {
        private readonly Dictionary<string, bool> _expected = Orvane
            .Game.Tweaks.Tweaks.ProfanityCases.GroupBy(c => c.Phrase)
            .ToDictionary(g => g.Key, g => g.First().Censored);

        public void Init() { }

        public string Censor(string? text) => HasCensoredWord(text) ? new string('*', text!.Length) : text ?? "";

        public bool HasCensoredWord(string? text) => _expected.GetValueOrDefault(text ?? "");
    }

    [Fact]
    public void The_profanity_self_test_reports_each_miss_by_the_filters_name_then_every_phrase_and_its_mask()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        Assert.Equal(
            (110, 78),
            (
                Orvane.Game.Tweaks.Tweaks.ProfanityCases.Length,
                Orvane.Game.Tweaks.Tweaks.ProfanityCases.Count(c => c.Censored)
            )
        );
        var real = game.Factory.Get<IProfanityFilter>();
        game.Factory.Bind(typeof(IProfanityFilter), new ExpectedFilter());
        var lines = game.Lines.Count;
        ClickRow(game, "Test Profanity");
        var written = game.Lines.Skip(lines).Where(l => l.Contains("[ExpectedFilter] ")).ToList();
        Assert.Equal(220, written.Count);
        Assert.DoesNotContain(written, l => l.Contains("Не прошло проверку"));
        Assert.EndsWith("[ExpectedFilter] Оригинал: hello world", written[0]);
        Assert.EndsWith("[ExpectedFilter] Цензура: ****\n", written[21]);
        Assert.Equal("Profanity: all 110 phrases answered as expected", Notice(game));

        // A filter that misses every word to mask is told on screen, not only in the log.
        game.Factory.Bind(typeof(IProfanityFilter), new BlindFilter());
        ClickRow(game, "Test Profanity");
        Assert.Equal("Profanity: 78 of 110 phrases answered wrong, see the log", Notice(game));

        // The game's own filter answers every phrase as expected, so the toolbar's run reports no miss.
        game.Factory.Bind(typeof(IProfanityFilter), real);
        lines = game.Lines.Count;
        Click("Test", "Profanity");
        Assert.DoesNotContain(game.Lines.Skip(lines), l => l.Contains("Не прошло проверку"));
        Assert.Equal(
            220,
            game.Lines.Skip(lines).Count(l => l.Contains("[AhoCorasickCensor] ") && !l.StartsWith("error"))
        );
    }

    [Fact]
    public void The_rewards_window_self_test_opens_the_window_five_times_around_its_cancellations_in_turn()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var lines = game.Lines.Count;
        ClickRow(game, "Test RewardsWindow");
        game.Host.RunUntil(
            () =>
            {
                game.TapAwayWindows(quietRounds: 1);
                return game.Lines.Skip(lines).Any(l => l.StartsWith("error: [Test5] Окно"));
            },
            3000
        );
        var said = game
            .Lines.Skip(lines)
            .Where(l => l.StartsWith("error: [Test"))
            .Select(l => l["error: ".Length..])
            .ToList();
        // The window opens at once from loaded assets, so a cancel after the open started may come too late.
        string[] Late(string test, string cancelled) =>
            said.Contains($"[{test}] Окно открылось.")
                ? [$"[{test}] Открываем окно.", cancelled, $"[{test}] Окно открылось.", $"[{test}] Окно закрылось."]
                : [$"[{test}] Открываем окно.", cancelled, $"[{test}] Окно не открылось."];
        Assert.Equal(
            [
                "[Test1] Открываем окно.",
                "[Test1] Окно открылось.",
                "[Test1] Окно закрылось.",
                "[Test2] Отменили токен.",
                "[Test2] Открываем окно.",
                "[Test2] Окно не открылось (ожидаемое поведение).",
                .. Late("Test3", "[Test3] Отменили токен."),
                "[Test4] Отменили токен в билдере.",
                "[Test4] Открываем окно.",
                "[Test4] Окно не открылось (ожидаемое поведение).",
                .. Late("Test5", "[Test5] Отменили токен в билдере."),
            ],
            said
        );
        Assert.Matches(@"^RewardsWindow: five runs as expected, the window opened [1-3] times$", Notice(game) ?? "");
    }

    // A busy day at one tap: every event of the content starts, each kind once, and one more tap ends them all.
    [Fact]
    public void Every_event_starts_at_one_tap_and_ends_at_another()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var manager = game.Factory.Get<Orvane.Game.Activities.IActivityManager>();
        Click(EventTweaks.GroupPrefix + "Every event", "Start");
        game.Host.Step(30);
        var running = manager.Activities.Where(a => a.IsRunning()).ToList();
        Assert.True(running.Count >= 10, string.Join(", ", running.Select(a => a.Proto.id)));
        Assert.Equal(running.Count, running.DistinctBy(a => a.Proto.id).Count());

        // Each one's clock has run out; the manager archives them on its own ticks.
        Click(EventTweaks.GroupPrefix + "Every event", "End");
        game.Host.Step(30);
        Assert.All(
            running
                .Select(a => a.FindImplementation<Orvane.Game.Activities.ActivityFinish>())
                .OfType<Orvane.Game.Activities.ActivityFinish>(),
            f => Assert.True(f.TimeIsOver())
        );
    }
}
