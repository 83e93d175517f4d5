using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.FastDerby;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.FastDerby;

public sealed class FastDerbyRaceTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Energy = "@item/stocks/energy";

    private static ActivityFastDerby? Derby(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.FAST_DERBY)
            ?.FindImplementation<ActivityFastDerby>();

    private static UIFastDerbyMainScreen? MainWindow(TestGame game) =>
        game.Window<UIFromConfWindow<UIFastDerbyMainScreen>>()?.Visuals?.GetComponent<UIFastDerbyMainScreen>();

    // Coins as delivered orders pay them.
    private static void EarnOrderCoins(TestGame game, long amount)
    {
        using var scope = game.Factory.Get<Analytic>().BeginEconomics<EventOrderCompleted>();
        using var transaction = game.Factory.Get<IEconomics>().GetContext(scope);
        transaction.Add(ConfigHash.NumericId(Coin), amount);
    }

    private static void EarnOtherCoins(TestGame game, long amount)
    {
        using var transaction = game.Factory.Get<IEconomics>().GetContext(new EventDebug().ToEconomics());
        transaction.Add(ConfigHash.NumericId(Coin), amount);
    }

    // The numbers written on the window's two bars, as the player reads them.
    private static (string Buoy, string Course) Scores(UIFastDerbyMainScreen window)
    {
        string On(string bar) =>
            window.Node.FindDeep(bar)!.Find("Bar/Score")!.GetComponent<Orvane.Engine.Text>()!.Value;
        return (On("Buoy"), On("Course"));
    }

    private static void WaitFor(TestGame game, Func<bool> shown)
    {
        game.Host.RunUntil(shown, 900);
        game.Host.Step(60);
    }

    private static void TakeRewards(TestGame game)
    {
        WaitFor(game, () => game.Window<RewardsWindow>() is not null);
        game.TapNode(game.Window<RewardsWindow>()!.Visuals!, "Tap");
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is null, 600);
    }

    // Takes the regatta's prizes once their window comes, closing the windows that stand before it in the queue.
    private static void TakeRewardsPastOthers(TestGame game)
    {
        for (var i = 0; i < 30 && game.Window<RewardsWindow>() is null; i++)
        {
            game.CloseWindows(w => w is RewardsWindow);
            game.Host.Step(30);
        }
        Assert.Equal("Harbour Regatta", game.Window<RewardsWindow>()?.Title.Value);
        TakeRewards(game);
    }

    // The window's blocks follow one another down the sheet with no empty strip between them, as the race runs and
    // once it is over: the result takes the clock's place.
    [Fact]
    public void The_regatta_s_window_leaves_no_blank_strip_between_its_blocks()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        var derby = Derby(game)!;
        foreach (var ended in new[] { false, true })
        {
            game.CloseWindows();
            if (ended)
                derby.IsEndEvent.Value = true;
            _ = UIFastDerbyMainScreen.Open(game.Factory, derby);
            WaitFor(game, () => MainWindow(game) is not null);
            game.Host.Step(30);
            var sheet = MainWindow(game)!.Node.Find("Sheet")!;
            var scale = sheet.GetComponent<RectTransform>()!.WorldRect.Height / 1456;
            var blocks = sheet
                .Find("Body")!
                .Children.Where(Drawn)
                .Select(b => (b.Name, Rect: b.GetComponent<RectTransform>()!.WorldRect))
                .OrderByDescending(b => b.Rect.YMax)
                .ToList();
            var bottom = blocks[0].Rect.Y;
            foreach (var (name, rect) in blocks.Skip(1))
            {
                Assert.True(
                    bottom - rect.YMax <= 60 * scale,
                    $"{(ended ? "over" : "racing")}: {(bottom - rect.YMax) / scale} blank above {name}"
                );
                bottom = Math.Min(bottom, rect.Y);
            }
        }
    }

    // The "Next buoy" caption and the number of the buoy the race sails for.
    private static (bool Caption, bool Number) NextBuoyShown(UIFastDerbyMainScreen main)
    {
        var buoy = main.Node.FindDeep("Buoy")!;
        return (buoy.Find("Caption")!.ActiveInHierarchy, buoy.Find("Number")!.ActiveInHierarchy);
    }

    private static bool Drawn(Node node) =>
        node.ActiveInHierarchy
        && (node.GetComponent<Graphic>() is { IsActiveAndEnabled: true, Color.A: > 0 } || node.Children.Any(Drawn));

    [Fact]
    public void The_regatta_greets_counts_order_coins_pays_waiting_buoys_when_opened_and_ends_at_its_time()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        var derby = Derby(game)!;
        // Before the regatta's window has shown, coins from orders sail nowhere.
        EarnOrderCoins(game, 40);
        Assert.Equal(0, derby.CurrentProgress.Value);

        // The harbour greets with the regatta's window; its button takes the player to the board.
        game.Restart(toBoard: false);
        derby = Derby(game)!;
        WaitFor(game, () => MainWindow(game) is not null);
        var window = MainWindow(game)!;
        Assert.Equal(
            "Wind in the sails! From now on, coins from delivered orders take us further; earlier coins, chests and prizes do not.",
            window.TextSpeech.Value
        );
        // The row holds the whole course, its two challenge buoys too.
        Assert.Equal(8, window._itemList!.ItemCount());
        // Each bar carries its numbers: the coins of the next buoy's price, and the buoys passed of the course.
        Assert.Equal(("0/30", "0/6"), Scores(window));
        // While the race runs, the window does not call it over.
        Assert.False(window.Node.FindDeep("Over")!.ActiveInHierarchy);
        game.TapNode(window.Node, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 900);
        game.Host.Step(60);

        // Coins from orders move the boat; the buoys reached wait, and other coins do not count.
        EarnOtherCoins(game, 500);
        EarnOrderCoins(game, 75);
        Assert.Equal(75, derby.CurrentProgress.Value);
        Assert.Equal(
            [EnumActivityRewardState.UNLOCK, EnumActivityRewardState.UNLOCK, EnumActivityRewardState.LOCK],
            derby.Milestones.Take(3).Select(m => m.State)
        );
        Assert.Equal((0, 2), (derby.CurMilestoneIndex.Value, derby.RewardsCount.Value));
        var widget = Assert.Single(game.Live<FastDerbyM2Widget>());
        Assert.True(widget.Node.ActiveInHierarchy);

        // A tap on the widget pays both buoys in one reward window, then shows the course.
        var (coins, energy) = (game.Amount(Coin), game.Amount(Energy));
        game.TapNode(widget.Node);
        TakeRewards(game);
        Assert.Equal((coins + 30, energy + 10), (game.Amount(Coin), game.Amount(Energy)));
        Assert.Equal((2, 5L), (derby.CurMilestoneIndex.Value, derby.CurrentProgress.Value));
        WaitFor(game, () => MainWindow(game) is not null);
        Assert.Equal(("5/60", "2/6"), Scores(MainWindow(game)!));
        Assert.Equal((true, true), NextBuoyShown(MainWindow(game)!));
        game.TapNode(MainWindow(game)!.Node, "Close");

        // A restart keeps the course and pays nothing again.
        game.Restart();
        derby = Derby(game)!;
        Assert.Equal((2, 5L), (derby.CurMilestoneIndex.Value, derby.CurrentProgress.Value));
        Assert.Equal(coins + 30, game.Amount(Coin));

        // A buoy reached and not collected by the end time is paid by the last look at the course.
        EarnOrderCoins(game, 60);
        Assert.Equal((65L, EnumActivityRewardState.UNLOCK), (derby.CurrentProgress.Value, derby.Milestones[2].State));
        // The player comes back after the end time: the course shows once more, and pays the buoy still waiting.
        var time = game.Factory.Get<ITimeProvider>();
        energy = game.Amount(Energy);
        derby.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        game.Quit();
        game.Start();
        derby = Derby(game)
            ?? game.Factory.Get<IActivityManager>()
                .Activities.Single(a => a.ActivityType == EnumActivityType.FAST_DERBY)
                .FindImplementation<ActivityFastDerby>()!;
        WaitFor(game, () => MainWindow(game) is not null);
        Assert.True(derby.IsEndEvent.Value);
        Assert.Equal("Not this time. We will sail again soon!", MainWindow(game)!.TextSpeech.Value);
        var over = MainWindow(game)!.Node.FindDeep("Over")!.Find("Label")!;
        Assert.True(over.ActiveInHierarchy);
        Assert.Equal("The regatta is over", over.GetComponent<Orvane.Engine.Text>()!.Value);
        // A race that is over sails for no buoy.
        Assert.Equal((false, false), NextBuoyShown(MainWindow(game)!));
        game.TapNode(MainWindow(game)!.Node, "Close");
        game.Host.Step(30);
        Assert.Equal(EnumActivityRewardState.CLAIMED, derby.Milestones[2].State);
        Assert.Equal(energy + 20, game.Amount(Energy));
        // Its prize shows in the town, where the player is; with the last look and the prize shown, it is over.
        Assert.Null(game.Board);
        TakeRewards(game);
        game.Host.Step(30);
        Assert.Equal(EnumActivityState.ARCHIVE, derby.Activity.State);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A greeting just shown starts the pause between greetings; a tap on the town's icon is the player's own ask and
    // does not wait it out.
    [Fact]
    public void The_regattas_town_icon_opens_its_window_at_once_right_after_a_greeting()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Restart(toBoard: false);
        WaitFor(game, () => MainWindow(game) is not null);
        game.TapNode(MainWindow(game)!.Node, "Close");
        game.Host.RunUntil(() => MainWindow(game) is null, 300);
        game.Host.Step(10);
        Assert.Null(game.Board);

        var icon = Assert.Single(game.Live<FastDerbyLobbyIconHolder>());
        game.TapNode(icon.Node.Find("Pivot")!);
        game.Host.RunUntil(() => MainWindow(game) is not null, 90);
        Assert.NotNull(MainWindow(game));
        game.TapNode(MainWindow(game)!.Node, "Close");
        game.Host.RunUntil(() => MainWindow(game) is null, 300);

        // With buoys waiting, the tap pays them at once and then shows the course.
        EarnOrderCoins(game, 75);
        game.TapNode(icon.Node.Find("Pivot")!);
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is not null, 90);
        Assert.NotNull(game.Window<RewardsWindow>());
        TakeRewards(game);
        game.Host.RunUntil(() => MainWindow(game) is not null, 90);
        Assert.NotNull(MainWindow(game));
    }

    // The race counts the orders' coins only once it has greeted, and it runs two days: it greets the town ahead of the
    // offers and the harbour's stories that started before it and keep for days or weeks, so that it is not over
    // before its turn comes.
    [Fact]
    public void The_regatta_greets_the_town_before_the_offers_and_stories_that_started_before_it()
    {
        using var game = TestGame.New();
        var ctx = new Orvane.Game.Tweaks.TweaksContext(game.Factory);
        foreach (
            var record in new[]
            {
                Orvane.Game.Activities.StoryQuest.StoryQuestTweaks.EventId,
                Orvane.Game.Activities.PaymentChain.PaymentChainTweaks.EventPath,
                Orvane.Game.Activities.SaveProgressReward.SaveProgressRewardTweaks.EventPath,
            }
        )
        {
            Orvane.Game.Tweaks.EventTweaks.Start(ctx, record, 7 * 86400);
            Assert.NotNull(Orvane.Game.Tweaks.EventTweaks.Running(ctx, record));
        }
        FastDerbyTweaks.Start(ctx);
        game.Restart(toBoard: false);
        string? first = null;
        game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w =>
            first ??= w is Orvane.Game.Lobby.UIMainMenuWindow ? null : w.GetType().Name + " " + w.Meta.Prefab;
        game.Host.RunUntil(() => first is not null, 900);
        Assert.True(MainWindow(game) is not null, first);
    }

    // The greeting of a race the new level opened waits its turn in the town's queue, behind the pause between
    // greetings; a player who opens the race from its icon before then has seen it, and the orders' coins sail from
    // there, with no second greeting.
    [Fact]
    public void A_regatta_first_opened_from_its_icon_counts_order_coins_from_there_and_greets_no_more()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        var derby = Derby(game)!;
        game.Host.Step(30);
        game.CloseWindows();
        var activities = game.Factory.Get<IActivityManager>();
        Assert.False(activities.GetOneTimeWelcomeState(EnumActivityType.FAST_DERBY));

        var icon = Assert.Single(game.Live<FastDerbyLobbyIconHolder>());
        game.TapNode(icon.Node.Find("Pivot")!);
        game.Host.RunUntil(() => MainWindow(game) is not null, 300);
        Assert.True(activities.GetOneTimeWelcomeState(EnumActivityType.FAST_DERBY));
        game.TapNode(MainWindow(game)!.Node, "Close");
        game.Host.RunUntil(() => MainWindow(game) is null, 300);
        EarnOrderCoins(game, 20);
        Assert.Equal(20, derby.CurrentProgress.Value);

        game.Restart(toBoard: false);
        game.Host.Step(600);
        Assert.Null(MainWindow(game));
        Assert.Equal(20, Derby(game)!.CurrentProgress.Value);
    }

    [Fact]
    public void A_regatta_won_before_its_end_time_ends_and_lets_the_next_regatta_greet_the_player_again()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        var derby = Derby(game)!;
        var activities = game.Factory.Get<IActivityManager>();
        activities.SetOneTimeWelcomeState(EnumActivityType.FAST_DERBY, true);
        game.Host.Step(5);
        Assert.Equal(EnumActivityState.ACTIVE, derby.Activity.State);
        // The whole course sailed, paid and its prizes taken: the regatta is won while it still runs.
        EarnOrderCoins(game, derby.Milestones.Sum(m => m.UnlockPrice));
        derby.ClampRewards();
        TakeRewardsPastOthers(game);
        Assert.True(derby.IsEndEvent.Value && derby.IsVictory.Value);

        // Its end time comes in the same session.
        var time = game.Factory.Get<ITimeProvider>();
        derby.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        game.Host.Step(10);

        Assert.False(activities.GetOneTimeWelcomeState(EnumActivityType.FAST_DERBY));
        // Its course was never shown after the win (the player went elsewhere first): with nothing left to pay, the
        // regatta still ends and leaves room for the next one.
        game.Host.Step(30);
        Assert.Equal(EnumActivityState.ARCHIVE, derby.Activity.State);
    }

    // The end time comes while the player looks at the race: the buoys reached meanwhile are paid once, their reward
    // window follows the race's own, and the race is put away.
    [Fact]
    public void A_regatta_whose_time_runs_out_with_its_window_open_pays_the_buoys_waiting_once()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Restart(toBoard: false);
        var derby = Derby(game)!;
        WaitFor(game, () => MainWindow(game) is not null);
        EarnOrderCoins(game, 75);
        Assert.True(derby.IsOpenedMainWindow());
        Assert.Equal(2, derby.RewardsCount.Value);

        var (coins, energy) = (game.Amount(Coin), game.Amount(Energy));
        var time = game.Factory.Get<ITimeProvider>();
        derby.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        game.Host.Step(30);
        Assert.Equal(
            [EnumActivityRewardState.CLAIMED, EnumActivityRewardState.CLAIMED],
            derby.Milestones.Take(2).Select(m => m.State)
        );
        Assert.Equal((coins + 30, energy + 10), (game.Amount(Coin), game.Amount(Energy)));

        game.TapNode(MainWindow(game)!.Node, "Close");
        TakeRewards(game);
        game.Host.Step(30);
        Assert.Equal(EnumActivityState.ARCHIVE, derby.Activity.State);
        Assert.Equal((coins + 30, energy + 10), (game.Amount(Coin), game.Amount(Energy)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A kill while the prize's reward window is up, with or without a save since the tap: the buoys are paid once,
    // never twice and never lost, whether collected from the board's widget or by the last look at a race that ended
    // while the player was away, killed in the town before the board is entered.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_killed_as_the_regattas_prizes_are_collected_pays_them_once(bool saveOnTheWay)
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Factory.Get<IActivityManager>().SetOneTimeWelcomeState(EnumActivityType.FAST_DERBY, true);
        game.Restart();
        game.CloseWindows();
        EarnOrderCoins(game, 75);
        void Save() => game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
        Save();
        var (coins, energy) = (game.Amount(Coin), game.Amount(Energy));

        // Killed with the reward window up: without a save since the tap (the files as the tap left them, before the
        // save that follows the payment) the buoys still wait for the widget; with one, the next start shows the
        // prizes it paid.
        game.TapNode(Assert.Single(game.Live<FastDerbyM2Widget>()).Node);
        var atTap = game.FilesNow();
        WaitFor(game, () => game.Window<RewardsWindow>() is not null);
        if (saveOnTheWay)
            Save();
        game.KillAndStart(saveOnTheWay ? game.FilesNow() : atTap, toBoard: true);
        var derby = Derby(game)!;
        if (!saveOnTheWay)
        {
            game.CloseWindows();
            game.TapNode(Assert.Single(game.Live<FastDerbyM2Widget>()).Node);
        }
        TakeRewardsPastOthers(game);
        Assert.Equal((coins + 30, energy + 10), (game.Amount(Coin), game.Amount(Energy)));
        Assert.Equal((2, 5L), (derby.CurMilestoneIndex.Value, derby.CurrentProgress.Value));

        // Killed as the prizes fly, after a save: they are neither paid nor shown again.
        game.Host.Step(5);
        Save();
        game.KillAndStart(toBoard: true);
        derby = Derby(game)!;
        game.Host.Step(300);
        game.CloseWindows();
        Assert.Null(game.Window<RewardsWindow>());
        Assert.Equal((coins + 30, energy + 10), (game.Amount(Coin), game.Amount(Energy)));

        // The next buoy is reached, then the race ends while the player is away: the town shows its last look, whose
        // close pays the buoy, and the game is killed with the prize's window up, before the board is entered.
        EarnOrderCoins(game, 60);
        (coins, energy) = (game.Amount(Coin), game.Amount(Energy));
        var time = game.Factory.Get<ITimeProvider>();
        derby.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        Save();
        game.KillAndStart();
        WaitFor(game, () => MainWindow(game) is not null);
        game.TapNode(MainWindow(game)!.Node, "Close");
        atTap = game.FilesNow();
        WaitFor(game, () => game.Window<RewardsWindow>() is not null);
        Assert.Equal(energy + 20, game.Amount(Energy));
        if (saveOnTheWay)
            Save();
        game.KillAndStart(saveOnTheWay ? game.FilesNow() : atTap);

        // The next start shows the prize once, whichever of the two it found, pays it no second time, and puts the
        // race away once the player has seen its end.
        IActivity? Race() =>
            game
                .Factory.Get<IActivityManager>()
                .Activities.FirstOrDefault(a =>
                    a.ActivityType == EnumActivityType.FAST_DERBY && a.State != EnumActivityState.ARCHIVE
                );
        var prizes = 0;
        for (var i = 0; i < 40 && Race() is not null; i++)
        {
            game.Host.Step(30);
            if (MainWindow(game) is { } look)
                game.TapNode(look.Node, "Close");
            if (game.Window<RewardsWindow>() is { } prize)
            {
                Assert.Equal("Harbour Regatta", prize.Title.Value);
                TakeRewards(game);
                prizes++;
            }
        }
        Assert.Null(Race());
        Assert.Equal(1, prizes);
        Assert.Equal((coins, energy + 20), (game.Amount(Coin), game.Amount(Energy)));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A race that ends while the player is in the town, opened from its icon: the last look is the one the icon
    // shows, and once it is closed the race is put away and its icon goes.
    [Fact]
    public void A_regatta_ended_in_the_town_and_opened_from_its_icon_is_put_away_when_its_last_look_closes()
    {
        using var game = TestGame.New();
        game.Host.Step(60);
        game.CloseWindows();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        var derby = Derby(game)!;
        game.Host.RunUntil(() => game.Live<FastDerbyLobbyIcon>().Any(), 300);
        var icon = Assert.Single(game.Live<FastDerbyLobbyIcon>());
        Assert.Same(derby, icon._iconModelHolder!.Model);
        game.TapNode(icon.Node.Find("Pivot")!);
        WaitFor(game, () => MainWindow(game) is not null);
        game.TapNode(MainWindow(game)!.Node, "Close");
        game.Host.RunUntil(() => MainWindow(game) is null, 300);
        var time = game.Factory.Get<ITimeProvider>();
        derby.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        game.Host.Step(120);
        Assert.Null(MainWindow(game));
        // The ended race's icon says so where its countdown stood.
        Assert.Equal(
            derby.CompletedEventTimerText.Value,
            icon.Node.Find("Pivot/Timer/Label")!.GetComponent<Orvane.Engine.Text>()!.Value
        );
        game.TapNode(icon.Node.Find("Pivot")!);
        WaitFor(game, () => MainWindow(game) is not null);
        Assert.True(derby.IsEndEvent.Value);
        game.TapNode(MainWindow(game)!.Node, "Close");
        game.Host.Step(120);
        Assert.Equal(EnumActivityState.ARCHIVE, derby.Activity.State);
        Assert.DoesNotContain(game.Live<FastDerbyLobbyIconHolder>(), i => i.Node.ActiveInHierarchy);
        // Back from the board, the town does not show the ended race again.
        game.Play();
        game.Home();
        game.Host.Step(300);
        Assert.Null(MainWindow(game));
    }

    // A buoy that costs nothing waits for the player from the moment it is the current one, and is paid like any.
    [Fact]
    public void A_free_buoy_waits_for_the_player_at_once_and_is_paid_like_any_other()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        foreach (var track in new[] { "@liveops/fast_derby/track_early", "@liveops/fast_derby/track_late" })
            configs.Find<ConfActivityFastDerbyReward>(track)!.milestones[0].price = 0;
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        var derby = Derby(game)!;
        Assert.Equal(EnumActivityRewardState.UNLOCK, derby.Milestones[0].State);
        Assert.Equal(EnumActivityRewardState.LOCK, derby.Milestones[1].State);
        Assert.Equal((1, 1f), (derby.RewardsCount.Value, derby.Progress.Value));

        var paid = derby.ClampRewards()!;
        Assert.Equal(derby.Milestones[0].GivenItems, paid);
        Assert.Equal((1, 0L), (derby.CurMilestoneIndex.Value, derby.CurrentProgress.Value));
        Assert.Equal(EnumActivityRewardState.CLAIMED, derby.Milestones[0].State);
    }

    [Fact]
    public void The_regattas_window_closed_as_it_opens_leaves_nothing_to_clean_twice()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        // At once, while its buoys and its fisher may still be loading.
        game.Restart(toBoard: false);
        game.Host.RunUntil(() => MainWindow(game) is not null, 900);
        game.CloseWindows();
        game.Host.Step(120);
        Assert.DoesNotContain(game.Errors, e => e.Contains("Asset pool"));
    }

    // The story's missions are all the experience there was: they open level eleven and stop short of twelve, and a
    // player who had told the story stayed at eleven for good, below the levels the orders, the smiles, the chests and
    // the generators' multipliers still wait for.
    [Fact]
    public void After_the_story_a_regatta_sailed_to_the_harbour_mouth_opens_the_next_level()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var quests = configs.Get<ProtoQuests>("@quests");
        var story = quests
            .items.SelectMany(id => configs.Get<ProtoQuestsGroup>(id).quests)
            .SelectMany(q => q.rewards)
            .Where(r => r.proto_id == quests.xp_id)
            .Sum(r => (long)r.amount);
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Restart(toBoard: false);
        var derby = Derby(game)!;
        WaitFor(game, () => MainWindow(game) is not null);
        game.TapNode(MainWindow(game)!.Node, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 900);
        game.Host.Step(60);

        game.Give("@item/progress/xp", story);
        Assert.Equal(11, game.Amount("@item/progress/level"));
        game.Host.Step(60);
        game.CloseWindows();
        EarnOrderCoins(game, derby.Milestones.Sum(m => m.UnlockPrice));
        game.TapNode(Assert.Single(game.Live<FastDerbyM2Widget>()).Node);
        game.Host.RunUntil(() => derby.Milestones.All(m => m.IsClaimed), 900);
        Assert.Equal(12, game.Amount("@item/progress/level"));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_track_is_the_one_of_the_highest_level_the_player_has_reached()
    {
        var proto = new ProtoActivityFastDerbyPart { rewards = [1, 2, 3] };
        var configs = new Orvane.Game.Tests.Orders.MemoryConfigs();
        configs.Add(new ConfActivityFastDerbyReward { id = 1, from_xp_level = 1 });
        configs.Add(new ConfActivityFastDerbyReward { id = 2, from_xp_level = 10 });
        configs.Add(new ConfActivityFastDerbyReward { id = 3, from_xp_level = 10 });
        Assert.Equal(3u, FastDerbyExtensions.GetMilestonesByLevel(proto, 0, 12, configs)!.id);
        Assert.Equal(1u, FastDerbyExtensions.GetMilestonesByLevel(proto, 0, 5, configs)!.id);
        // A kept track stays the run's whatever the level is now.
        Assert.Equal(1u, FastDerbyExtensions.GetMilestonesByLevel(proto, 1, 12, configs)!.id);
        // Below every track's level the first listed one serves.
        var high = new ProtoActivityFastDerbyPart { rewards = [2, 3] };
        Assert.Equal(2u, FastDerbyExtensions.GetMilestonesByLevel(high, 0, 3, configs)!.id);
    }

    // The course is longer than the track: the row of buoys opens on the one the race sails for, the first buoys at
    // the start and the harbour mouth near the end.
    [Theory]
    [InlineData(0, new[] { 0, 5 }, new[] { 7 })]
    [InlineData(6, new[] { 6, 7 }, new[] { 0 })]
    public void The_buoy_row_opens_on_the_buoy_the_race_sails_for(int current, int[] inView, int[] outOfView)
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.CloseWindows();
        var derby = Derby(game)!;
        derby.CurMilestoneIndex.Value = current;
        UIFastDerbyMainScreen.Open(game.Factory, derby).Forget();
        WaitFor(game, () => MainWindow(game) is { MilestoneItems.Count: > 0 });
        var window = MainWindow(game)!;
        Assert.Equal(8, window._itemList!.ItemCount());

        var track = window.Node.FindDeep("Buoys")!.GetComponent<RectTransform>()!.WorldRect;
        bool InView(int buoy)
        {
            // A buoy far out of view has no cell in the row at all.
            if (window._itemList.GetCell(buoy) is not { } cell)
                return false;
            var rect = cell.GetComponent<RectTransform>()!.WorldRect;
            return rect.X >= track.X - 0.5f && rect.X + rect.Width <= track.X + track.Width + 0.5f;
        }
        Assert.All(inView, buoy => Assert.True(InView(buoy), $"buoy {buoy} is out of view"));
        Assert.All(outOfView, buoy => Assert.False(InView(buoy), $"buoy {buoy} is in view"));
    }

    // How a buoy in the row reads: passed with a tick, reached with a sparkle while its prizes wait, the one sailed for
    // on a light card, those still ahead faded.
    private static string Look(Node buoy)
    {
        var marks = new List<string>();
        if (buoy.Find("Marks/Passed")!.ActiveInHierarchy)
            marks.Add("passed");
        if (buoy.Find("Marks/Ready")!.ActiveInHierarchy)
            marks.Add("ready");
        if (buoy.Find("Here")!.ActiveInHierarchy)
            marks.Add("here");
        if (buoy.GetComponent<CanvasGroup>()!.Alpha < 1)
            marks.Add("ahead");
        return string.Join("+", marks);
    }

    private static string[] Looks(TestGame game) => [.. MainWindow(game)!.MilestoneItems.Take(4).Select(Look)];

    // The row marks the race's course as it runs, in the open window too: the buoy sailed for, the one reached whose
    // prizes wait, those passed, those ahead; and the marks come back as they were after a restart.
    [Fact]
    public void The_buoy_row_marks_the_buoys_passed_reached_sailed_for_and_ahead()
    {
        using var game = TestGame.New();
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.CloseWindows();
        var derby = Derby(game)!;
        derby.ShowMainWindow().Forget();
        WaitFor(game, () => MainWindow(game) is { MilestoneItems.Count: > 3 });
        Assert.Equal(["here", "ahead", "ahead", "ahead"], Looks(game));

        // The first buoy's price reached while the window stands: it waits with its prizes, still the one sailed for.
        EarnOrderCoins(game, 35);
        game.Host.Step(2);
        Assert.Equal(["ready+here", "ahead", "ahead", "ahead"], Looks(game));
        game.TapNode(MainWindow(game)!.Node, "Close");
        game.Host.RunUntil(() => MainWindow(game) is null, 300);

        // The icon pays it: the row then shows it passed and sails for the next.
        derby.Action_ClickMainScreen();
        TakeRewards(game);
        WaitFor(game, () => MainWindow(game) is { MilestoneItems.Count: > 3 });
        Assert.Equal(["passed", "here", "ahead", "ahead"], Looks(game));
        game.TapNode(MainWindow(game)!.Node, "Close");

        game.Restart(toBoard: false);
        game.CloseWindows();
        Derby(game)!.ShowMainWindow().Forget();
        WaitFor(game, () => MainWindow(game) is { MilestoneItems.Count: > 3 });
        Assert.Equal(["passed", "here", "ahead", "ahead"], Looks(game));
    }

    // Every buoy's prizes read on their own, a buoy that pays two shows both, and none lies over another buoy's or
    // over a caption of the window, in a phone's tall window as in a desktop's wide ones.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_regattas_prizes_stand_clear_of_each_other_and_of_the_captions(int width, int height)
    {
        using var game = TestGame.New(width, height);
        FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.CloseWindows();
        UIFastDerbyMainScreen.Open(game.Factory, Derby(game)!).Forget();
        WaitFor(game, () => MainWindow(game) is { MilestoneItems.Count: > 0 });
        game.Host.Step(10);
        var window = MainWindow(game)!;

        static Rect Of(Node node) => node.GetComponent<RectTransform>()!.WorldRect;
        var prizes = window
            .MilestoneItems.SelectMany(buoy => new[] { "Prize", "First", "Second" }.Select(buoy.Find))
            .Where(prize => prize is { ActiveInHierarchy: true })
            .Select(prize => (prize!.Name, Rect: Of(prize)))
            .ToList();
        // The row opens on the first buoys: three of the early track pay one prize, and the others in view two.
        Assert.Equal(3 + 2 * (window.MilestoneItems.Count - 3), prizes.Count);
        var captions = new[] { "Buoy/Caption", "Buoy/Challenge", "Course/Caption" }.Select(path =>
            (Name: path, Rect: Of(window.Node.FindDeep("Body")!.Find(path)!))
        );
        var all = prizes.Concat(captions).ToList();
        for (var i = 0; i < all.Count; i++)
        for (var j = i + 1; j < all.Count; j++)
        {
            var overlap = all[i].Rect.Intersect(all[j].Rect);
            Assert.True(
                overlap.Width <= 0 || overlap.Height <= 0,
                $"{all[i].Name} {all[i].Rect} lies over {all[j].Name} {all[j].Rect}"
            );
        }
    }
}
