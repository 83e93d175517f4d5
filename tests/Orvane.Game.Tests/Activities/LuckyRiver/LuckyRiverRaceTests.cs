using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.LuckyRiver;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.LuckyRiver;

public sealed class LuckyRiverRaceTests
{
    private const string Token = "@liveops/lucky_river/token";
    private const string Coin = "@item/stocks/coin";
    private const string Gem = "@item/stocks/gem";

    private static ActivityLuckyRiver? Race(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.LUCKY_RIVER)
            ?.FindImplementation<ActivityLuckyRiver>();

    private static UILuckyRiverMainScreen? MainWindow(TestGame game) =>
        game.Window<UIFromConfWindow<UILuckyRiverMainScreen>>()?.Visuals?.GetComponent<UILuckyRiverMainScreen>();

    private static void EarnTokens(TestGame game, long amount)
    {
        var context = new EventDebug().ToEconomics();
        using var transaction = game.Factory.Get<IEconomics>().GetContext(context);
        transaction.Add(ConfigHash.NumericId(Token), amount);
    }

    // A river started from the developer menu, for a new player whom no other event greets yet; the river greets
    // at the next entry of the harbour.
    private static TestGame PlayerWithTheRiver()
    {
        var game = TestGame.New();
        LuckyRiverTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Restart(toBoard: false);
        return game;
    }

    // Other events may greet first: each of their windows is sent away with the back key.
    private static void WaitForTheRiverWindow(TestGame game)
    {
        for (var i = 0; i < 100 && MainWindow(game) is null; i++)
        {
            game.Host.Step(20);
            if (MainWindow(game) is null && TopPopup(game) is { } other && !IsRiver(other))
                game.Host.Press(Orvane.Engine.Key.Escape);
        }
        if (MainWindow(game) is null)
            throw new InvalidOperationException("the river window did not open");
    }

    private static bool IsRiver(Orvane.UIKit.Windows.UIWindowBase window) =>
        window is UIFromConfWindow<UILuckyRiverMainScreen> or UIFromConfWindow<UILuckyRiverFinishScreen>;

    private static void CloseMainWindow(TestGame game)
    {
        // The window opens with its replay running; the player taps on once the river has settled.
        WaitForTheRiverWindow(game);
        game.Host.Step(30);
        game.Host.RunUntil(() => MainWindow(game) is { IsReplaying: false }, 1200);
        var window = MainWindow(game) ?? throw new InvalidOperationException("the river window is not open");
        game.TapNode(window.Node, "Continue");
        game.Host.RunUntil(() => MainWindow(game) is null, 300);
    }

    [Fact]
    public void The_river_opens_at_level_ten()
    {
        using var game = TestGame.New();
        Assert.Null(Race(game));
        game.Give("@item/progress/level", 9);
        game.Restart(toBoard: false);
        Assert.NotNull(Race(game));
    }

    [Fact]
    public void The_river_counts_nothing_until_its_window_was_seen()
    {
        using var game = TestGame.New();
        LuckyRiverTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        var race = Race(game)!;
        // Tokens earned before the river's window has shown are not the race's: they move it nowhere.
        EarnTokens(game, 3);
        Assert.Equal(0, race.CurrentTokens.Value);

        game.Restart(toBoard: false);
        race = Race(game)!;
        Assert.Equal(0, race.CurrentTokens.Value);
        CloseMainWindow(game);
        EarnTokens(game, 5);
        Assert.Equal(5, race.CurrentTokens.Value);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The river's icon in the town follows the running river: its countdown is the river's time left, and a tap
    // opens the river's window.
    [Fact]
    public void The_river_s_town_icon_counts_down_the_river_s_time_and_opens_its_window()
    {
        using var game = PlayerWithTheRiver();
        CloseMainWindow(game);
        var race = Race(game)!;
        var icon = Assert.Single(game.Live<LuckyRiverLobbyIcon>());
        Assert.Same(race, icon.Node.GetComponent<LuckyRiverLobbyIconHolder>()!.Model);
        Assert.Same(race.Activity, icon.CurrentActivity);
        game.Host.Step(5);
        var timer = icon.Node.Find("Pivot/Timer/Label")!.GetComponent<Orvane.Engine.Text>()!.Value;
        Assert.Matches(@"\d", timer);
        Assert.NotEqual(race.CompletedEventTimerText.Value, timer);

        game.TapNode(icon.Node.Find("Pivot")!);
        game.Host.RunUntil(() => MainWindow(game) is not null, 300);
        Assert.NotNull(MainWindow(game));
    }

    // The river's marks on the cards, as the player sees them: the token count of each mark shown.
    private static List<string> ShownMarks(TestGame game) =>
        [
            .. game.Live<UIM2LuckyRiverOrderHolder>()
                .Where(h => h.Node.Find("Pivot")?.ActiveInHierarchy == true)
                .Select(h => h.TokenAmount.Value),
        ];

    [Fact]
    public void Cards_mark_the_river_s_tokens_only_once_the_river_counts_them()
    {
        using var game = TestGame.New();
        LuckyRiverTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        // The river's greeting is held back, as another event's greeting holds it when that one takes the entry.
        var scheduler = game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        scheduler.Hold = true;
        game.Play();
        game.Host.Step(60);
        var race = Race(game)!;
        var token = ConfigHash.NumericId(Token);
        var order = game.Board!.Orders!.SortedOrders.First(o => o.GetRewardAmount(token) > 0);
        // Before the river's window has shown, a delivery brings no token: no card says it would.
        Assert.False(race.CountsTokens);
        Assert.Empty(ShownMarks(game));

        scheduler.Hold = false;
        CloseMainWindow(game);
        game.Host.Step(30);
        Assert.Contains(order.GetRewardAmount(token).ToString(), ShownMarks(game));
        Deliver(game, order);
        Assert.Equal(order.GetRewardAmount(token), race.CurrentTokens.Value);
    }

    // A river whose greeting waits for a later entry, once the player has opened it from its icon, keeps no place in
    // the queue: the stones reached next bring its window up by themselves, in this very entry.
    [Fact]
    public void A_river_opened_from_its_icon_shows_the_stones_reached_next_without_waiting_for_another_entry()
    {
        // The season and the river open at level ten, and the season's start greets this entry of the harbour.
        using var game = TestGame.NewDeveloper();
        game.Give("@item/progress/level", 10 - game.Amount("@item/progress/level"));
        game.Restart(toBoard: false);
        game.Host.RunUntil(
            () => game.Window<Orvane.Game.Activities.SeasonPass.SeasonPassStartWindow>() is not null,
            1200
        );
        game.Host.Step(60);
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(120);
        Assert.Null(MainWindow(game));

        var race = Race(game)!;
        race.Action_ClickMainScreen();
        CloseMainWindow(game);
        EarnTokens(game, 25);
        Assert.Equal(2, race.CurMilestoneIndex);
        for (var i = 0; i < 20 && MainWindow(game) is null; i++)
            SendAwayOtherEvents(game);
        Assert.NotNull(MainWindow(game));
    }

    // The river's window replays each stone reached: the player taps each prize window on as it comes, and sends
    // away with the back key any other event's window that shows first.
    private static void WatchTheReplay(TestGame game)
    {
        var seen = false;
        for (var i = 0; i < 400; i++)
        {
            game.Host.Step(15);
            if (game.Window<RewardsWindow>() is { } rewards)
            {
                game.Host.Step(60);
                game.TapNode(rewards.Visuals!, "Tap");
                game.Host.RunUntil(() => game.Window<RewardsWindow>() is null, 600);
                continue;
            }
            if (MainWindow(game) is { } window)
            {
                seen = true;
                if (window.IsReplaying)
                    continue;
                game.Host.Step(15);
                if (MainWindow(game) is { IsReplaying: false } && game.Window<RewardsWindow>() is null)
                    return;
                continue;
            }
            // A won river's window closes itself after the last prize.
            if (seen)
                return;
            if (TopPopup(game) is { } other && other is not UIFromConfWindow<UILuckyRiverFinishScreen>)
                game.Host.Press(Orvane.Engine.Key.Escape);
        }
        throw new InvalidOperationException("the river window did not replay its stones");
    }

    // The river's window comes up by itself once the tokens land, unless another event's window held the queue; then
    // the player opens it from the river's icon beside the board.
    private static void OpenTheRiver(TestGame game)
    {
        SendAwayOtherEvents(game);
        if (MainWindow(game) is null)
            game.TapNode(Assert.Single(game.Live<LuckyRiverM2Icon>()).Node, "Pivot");
    }

    private static Orvane.UIKit.Windows.UIWindowBase? TopPopup(TestGame game) =>
        game
            .Factory.Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .LastOrDefault(w => w.HasVisuals() && w.Meta.HasBackgroundTint);

    private static void Deliver(TestGame game, Order order)
    {
        game.PutTheAskedItemsOnTheBoard(order);
        game.TapNode(game.Board!.Orders!.FindCard(order)!.Node);
        game.Host.Step(120);
    }

    private static (int x, int y) Place(TestGame game, (int x, int y) cell, string item)
    {
        var board = game.Board!.M2E!;
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>($"@m2/items/{item}")!;
        var made = game.Factory.Get<IM2ItemFactory>().Create(proto);
        var pos = new M2Pos(cell.x, cell.y);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, made, false);
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, made, pos);
        return cell;
    }

    // Other events greet on the board too: each of their windows is sent away with the back key.
    private static void SendAwayOtherEvents(TestGame game)
    {
        for (var i = 0; i < 12; i++)
        {
            game.Host.Step(60);
            var popup = TopPopup(game);
            if (popup is null or UIFromConfWindow<UILuckyRiverMainScreen> or UIFromConfWindow<UILuckyRiverFinishScreen>)
                return;
            game.Host.Press(Orvane.Engine.Key.Escape);
        }
    }

    [Fact]
    public void Orders_and_merges_move_the_river_each_stone_pays_once_and_the_far_bank_wins_across_restarts()
    {
        using var game = PlayerWithTheRiver();
        CloseMainWindow(game);
        game.Play();
        SendAwayOtherEvents(game);
        var race = Race(game)!;
        var token = ConfigHash.NumericId(Token);

        // A shown order carries its tokens and the card marks them; delivering it brings them to the race.
        var strip = game.Board!.Orders!;
        var order = strip.SortedOrders.First(o => o.GetRewardAmount(token) > 0);
        var carried = order.GetRewardAmount(token);
        game.Host.RunUntil(
            () => strip.FindCard(order)!.Node.GetComponentInChildren<UIM2LuckyRiverOrderHolder>() is not null,
            300
        );
        Assert.Equal(
            carried.ToString(),
            strip.FindCard(order)!.Node.GetComponentInChildren<UIM2LuckyRiverOrderHolder>()!.TokenAmount.Value
        );
        Deliver(game, order);
        Assert.Equal(carried, race.CurrentTokens.Value);

        // A merge into the third shell drops one token on the board.
        var a = Place(game, (0, 8), "shells/shell_2");
        var b = Place(game, (6, 8), "shells/shell_2");
        game.Drag(a, b);
        Assert.Equal(carried + 1, race.CurrentTokens.Value);
        game.Host.Step(120);

        // Enough tokens for the first two stones: both pay at once, and the river's icon opens the window that
        // replays them.
        var (coins, energy) = (game.Amount(Coin), game.Amount("@item/stocks/energy"));
        EarnTokens(game, 25 - race.CurrentTokens.Value);
        Assert.Equal(2, race.CurMilestoneIndex);
        Assert.Equal((coins + 50, energy + 20), (game.Amount(Coin), game.Amount("@item/stocks/energy")));
        OpenTheRiver(game);
        WatchTheReplay(game);
        CloseMainWindow(game);

        // A restart keeps the stones paid and the tokens gathered; nothing pays twice.
        game.Restart();
        SendAwayOtherEvents(game);
        race = Race(game)!;
        Assert.Equal((2, 0), (race.CurMilestoneIndex, race.CurrentTokens.Value));
        Assert.Equal(
            [EnumActivityRewardState.CLAIMED, EnumActivityRewardState.CLAIMED, EnumActivityRewardState.LOCK],
            race.Milestones.Take(3).Select(m => m.State)
        );
        Assert.Equal(20, race.UnlockPrice.Value);
        Assert.Equal(coins + 50, game.Amount(Coin));

        // The rest of the river at once: the far bank's stone wins; the race ends after the window shows it.
        var gems = game.Amount(Gem);
        EarnTokens(game, 500);
        Assert.True(race.IsWin);
        Assert.Equal(gems + 13, game.Amount(Gem));
        OpenTheRiver(game);
        WatchTheReplay(game);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>() is not null, 600);
        game.Host.Step(60);
        var finish = game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>()!
            .Visuals!.GetComponent<UILuckyRiverFinishScreen>()!;
        Assert.Equal("You reached the far bank!", finish.TextFinal.Value);
        game.TapNode(finish.Node, "Continue");
        game.Host.Step(60);
        var river = race.Activity;
        Assert.NotEqual(EnumActivityState.ACTIVE, river.State);

        // The won run has gone: a river running after the restart is a new one, from its first stone.
        game.Restart();
        Assert.Equal(gems + 13, game.Amount(Gem));
        Assert.True(Race(game) is null or { CurMilestoneIndex: 0, IsWin: false });
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A won river whose window the player never saw before quitting is over when the game comes back: its tokens
    // do not ride on the orders again, where delivering them would drop them in the inventory.
    [Fact]
    public void A_river_won_and_left_before_its_window_showed_carries_no_tokens_after_a_restart()
    {
        using var game = PlayerWithTheRiver();
        CloseMainWindow(game);
        game.Play();
        SendAwayOtherEvents(game);
        var token = ConfigHash.NumericId(Token);
        Assert.Contains(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o => o.GetRewardAmount(token) > 0);
        EarnTokens(game, 500);
        Assert.True(Race(game)!.IsWin);
        Assert.All(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o => Assert.Equal(0, o.GetRewardAmount(token)));

        game.Quit();
        game.Start(toBoard: false);
        var race = game
            .Factory.Get<IActivityManager>()
            .Activities.Single(a => a.ActivityType == EnumActivityType.LUCKY_RIVER)
            .FindImplementation<ActivityLuckyRiver>()!;
        Assert.All(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o => Assert.Equal(0, o.GetRewardAmount(token)));
        Assert.True(race.IsEndEvent.Value);
        // Its result still shows once, as a win, and closes the run.
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>() is not null, 900);
        game.Host.Step(60);
        var finish = game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>()!
            .Visuals!.GetComponent<UILuckyRiverFinishScreen>()!;
        Assert.Equal(("You reached the far bank!", true), (finish.TextFinal.Value, finish.IsWin.Value));
        game.TapNode(finish.Node, "Continue");
        game.Host.Step(120);
        Assert.NotEqual(EnumActivityState.FINISH, race.Activity.State);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The far bank reached, and the river's time runs out while its window replays the win: the run closes once its
    // last window has shown, and stays closed when that window is sent away.
    [Fact]
    public void A_river_won_and_run_out_while_its_window_shows_stays_closed()
    {
        using var game = PlayerWithTheRiver();
        CloseMainWindow(game);
        game.Play();
        SendAwayOtherEvents(game);
        var race = Race(game)!;
        EarnTokens(game, 500);
        Assert.True(race.IsWin);
        OpenTheRiver(game);
        WaitForTheRiverWindow(game);
        var time = game.Factory.Get<ITimeProvider>();
        race.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        WatchTheReplay(game);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>() is not null, 600);
        game.Host.Step(60);
        var finish = game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>()!
            .Visuals!.GetComponent<UILuckyRiverFinishScreen>()!;
        Assert.True(finish.IsWin.Value);
        game.TapNode(finish.Node, "Continue");
        game.Host.Step(120);
        Assert.Equal(EnumActivityState.ARCHIVE, race.Activity.State);
        Assert.Null(game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>());
    }

    // A token still flying when the player leaves the board never lands; the river's window still comes up by itself
    // when a later token passes a stone.
    [Fact]
    public void A_token_flight_cut_short_by_leaving_the_board_does_not_hold_the_river_window_back()
    {
        using var game = PlayerWithTheRiver();
        CloseMainWindow(game);
        game.Play();
        SendAwayOtherEvents(game);
        var race = Race(game)!;
        var a = Place(game, (0, 8), "shells/shell_2");
        var b = Place(game, (6, 8), "shells/shell_2");
        game.Drag(a, b);
        game.Home();
        game.Play();
        SendAwayOtherEvents(game);
        var scheduler = game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        Assert.False(scheduler.IsAdded(EnumUISchedulerPreset.LUCKY_RIVER));
        // Tokens as a delivered order brings them, short of the stone by one; the next merge's token passes it.
        using (var scope = game.Factory.Get<Analytic>().BeginEconomics<EventOrderCompleted>())
        using (var transaction = game.Factory.Get<IEconomics>().GetContext(scope))
            transaction.Add(ConfigHash.NumericId(Token), race.UnlockPrice.Value - race.CurrentTokens.Value - 1);
        a = Place(game, (0, 8), "shells/shell_2");
        b = Place(game, (6, 8), "shells/shell_2");
        game.Drag(a, b);
        Assert.Equal(1, race.CurMilestoneIndex);
        game.Host.Step(120);
        game.Host.RunUntil(() => MainWindow(game) is not null, 300);
        Assert.NotNull(MainWindow(game));
    }

    [Fact]
    public void A_river_whose_time_runs_out_closes_with_its_lost_window()
    {
        using var game = PlayerWithTheRiver();
        CloseMainWindow(game);
        var race = Race(game)!;
        EarnTokens(game, 8);
        var time = game.Factory.Get<ITimeProvider>();
        race.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(time.CurrentTimeStamp - 1);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>() is not null, 900);
        game.Host.Step(60);
        var finish = game.Window<UIFromConfWindow<UILuckyRiverFinishScreen>>()!
            .Visuals!.GetComponent<UILuckyRiverFinishScreen>()!;
        Assert.Equal(("The river has run dry", false), (finish.TextFinal.Value, finish.IsWin.Value));
        Assert.True(race.IsEndEvent.Value);
        // The run ends once its last window has shown, and tokens no longer count.
        game.TapNode(finish.Node, "Continue");
        game.Host.Step(120);
        Assert.NotEqual(EnumActivityState.ACTIVE, race.Activity.State);
        EarnTokens(game, 5);
        Assert.Equal(8, race.CurrentTokens.Value);
    }

    [Fact]
    public async Task The_debug_tally_folds_order_contexts_and_reads_its_file_from_the_first_brace()
    {
        var folder = Directory.CreateTempSubdirectory("tirra-river-").FullName;
        try
        {
            var tally = new LuckyRiverDebugStats(folder);
            tally.Init(7);
            tally.AddProgress(EnumContext.StoryOrder, 2);
            tally.AddProgress(EnumContext.SpecialOrderTimer, 3);
            tally.AddProgress(EnumContext.LuckyRiverMergeItem, 1);
            Assert.Equal(5u, tally.ProgressEntries[EnumContext.OrderCompleted]);
            await tally.Save();
            var file = Path.Combine(folder, LuckyRiverDebugStats.FILE_NAME);
            File.WriteAllText(file, "noise before " + File.ReadAllText(file));

            var again = new LuckyRiverDebugStats(folder);
            again.Init(7);
            Assert.Equal((6u, 1u), (again.Sum, again.ProgressEntries[EnumContext.LuckyRiverMergeItem]));
            // A tally of another run is not this one's.
            var other = new LuckyRiverDebugStats(folder);
            other.Init(8);
            Assert.Equal(0u, other.Sum);

            // Saved at every token, faster than the disk takes them, the file ends with the last tally whole.
            Task written = Task.CompletedTask;
            for (var i = 0; i < 500; i++)
            {
                other.AddProgress(EnumContext.LuckyRiverMergeItem, 1);
                written = other.Save();
            }
            await written;
            var reread = new LuckyRiverDebugStats(folder);
            reread.Init(8);
            Assert.Equal(500u, reread.Sum);
            Assert.False(File.Exists(file + ".new"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
