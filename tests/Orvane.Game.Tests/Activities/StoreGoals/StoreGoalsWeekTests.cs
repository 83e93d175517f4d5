using Orvane.Content;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.StoreGoals;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Rewards;
using Orvane.Game.Shell;
using Orvane.Game.UIComponents;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using StoreGoalsEvent = Orvane.Game.Analytics.Catalogue.StoreGoals;

namespace Orvane.Game.Tests.Activities.StoreGoals;

public sealed class StoreGoalsWeekTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Energy = "@item/stocks/energy";

    private static ActivityStoreGoals? Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.STORE_GOALS)
            ?.FindImplementation<ActivityStoreGoals>();

    private static UIStoreGoalsMainScreen? MainWindow(TestGame game) =>
        game.Live<UIStoreGoalsMainScreen>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    private static Orvane.Game.Tweaks.TweaksContext Tweaks(TestGame game) => new(game.Factory);

    // A new player whom the errands were started for from the developer menu: no other event greets them yet, so the
    // board opens with the errands' daily window alone.
    private static TestGame PlayerWithErrands()
    {
        var game = TestGame.New();
        StoreGoalsTweaks.Start(Tweaks(game));
        game.Play();
        return game;
    }

    private static UIStoreGoalsMainScreen WaitForMainWindow(TestGame game)
    {
        // On a new Monday the week's first order event may greet the board instead; the player sends its window away
        // and opens the errands from their icon, where they wait for the next entry.
        for (var i = 0; i < 45 && MainWindow(game) is null; i++)
        {
            game.Host.Step(20);
            if (MainWindow(game) is null)
                game.CloseWindows(w => w is RewardsWindow || w.Meta.Prefab?.StartsWith("liveops/store_goals/") == true);
        }
        if (MainWindow(game) is null && game.Board is not null && game.Window<RewardsWindow>() is null)
        {
            TapTheBoardIcon(game);
            game.Host.RunUntil(() => MainWindow(game) is not null, 300);
        }
        // The window opens with its pop and, on a new day, the unlock of the day's errands.
        game.Host.Step(150);
        return MainWindow(game)!;
    }

    private static void CloseMainWindow(TestGame game)
    {
        var window = MainWindow(game)!;
        game.TapNode(window.Node, "Close");
        game.Host.RunUntil(() => MainWindow(game) is null, 300);
    }

    private static void OpenFromTheBoard(TestGame game)
    {
        TapTheBoardIcon(game);
        WaitForMainWindow(game);
    }

    private static void TapTheBoardIcon(TestGame game)
    {
        var icon = game.Board!.Node.GetComponentInChildren<Orvane.Game.Activities.Icons.UIM2ActivityIconManager>()!
            .Icons.Single(i => i.Icon!.Name == "StoreGoalsBoardIcon")
            .Icon!;
        game.TapNode(icon, "Pivot");
    }

    // Every unlocked day in turn: its toggle, then each Collect button it shows; the bar then runs to the new total
    // and pays the milestones it passes.
    private static void CollectEverything(TestGame game, ActivityStoreGoals part)
    {
        var window = MainWindow(game)!;
        for (var day = 1; day <= part.DayNum.Value && day <= 7; day++)
        {
            game.TapNode(window.Node, $"Day{day}");
            for (var row = 1; row <= 5; row++)
            {
                var collect = window.Node.FindDeep($"Goal{row}")?.Find("Collect");
                if (collect is { ActiveInHierarchy: true })
                    game.TapNode(collect);
            }
        }
        RunTheBar(game, part);
        game.Host.Step(60);
    }

    private static void CloseRewardWindows(TestGame game)
    {
        for (var i = 0; i < 20 && game.Window<RewardsWindow>() is not null; i++)
        {
            game.Host.Step(40);
            if (game.Window<RewardsWindow>() is { Visuals: { } visuals })
                game.TapNode(visuals, "Dim");
            game.Host.Step(30);
        }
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

    private static void MergeOnTheBoard(TestGame game, int times)
    {
        for (var i = 0; i < times; i++)
        {
            var a = Place(game, (0, 8), "shells/shell_1");
            var b = Place(game, (6, 8), "shells/shell_1");
            game.Drag(a, b);
            game.Host.Step(10);
        }
    }

    private static void Deliver(TestGame game)
    {
        var strip = game.Board!.Orders!;
        var order = strip.SortedOrders.First(o => o.Type is EnumOrderType.Generated or EnumOrderType.Initial);
        var card = strip.FindCard(order)!.Node;
        game.PutTheAskedItemsOnTheBoard(order);
        game.TapNode(card);
        game.Host.RunUntil(() => card.IsDestroyed, 900);
        game.Host.Step(30);
    }

    private static GoalTracker Goal(ActivityStoreGoals part, int day, GoalType type) =>
        part.GoalsTrackers[day - 1].Goals.First(g => g.Type == type);

    // The errand to earn coins counts the coins won in play, where the festival counts every coin the purse gets:
    // coins bought with money, gems or league points move the purse and the festival and leave the errand, whose line
    // on the window says it counts coins earned in play.
    [Fact]
    public void Bought_coins_count_for_the_festival_and_not_for_the_errand_whose_line_says_coins_earned_in_play()
    {
        using var game = PlayerWithErrands();
        var goal = Part(game)!
            .GoalsTrackers.SelectMany(d => d.Goals)
            .First(g => g.Type == GoalType.ITEM_COLLECT && !g.IsLocked.Value && g.State == GoalState.NONE);
        var festival = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.NONE)!
            .FindImplementation<Orvane.Game.Activities.Parts.ActivityScore>()!;
        void Pay(AnalyticsEvent source, long amount)
        {
            using var transaction = game.Factory.Get<IEconomics>().GetContext(source.ToEconomics());
            transaction.Add(ConfigHash.NumericId(Coin), amount);
        }
        var (errand, counted, purse) = (goal.ProgressValue, festival.Score, game.Amount(Coin));

        Pay(new EventOrderCompleted(), 5);
        foreach (
            var bought in new AnalyticsEvent[] { new Billing(), new ShopDailySpecial(), new EventRoyalLeagueExchange() }
        )
            Pay(bought, 10);
        Assert.Equal((errand + 5, counted + 35, purse + 35), (goal.ProgressValue, festival.Score, game.Amount(Coin)));

        var lines = WaitForMainWindow(game).Node.GetComponentsInChildren<Orvane.Engine.Text>().Select(t => t.Value);
        Assert.Contains($"Earn {goal.TargetValue} coins in play", lines);
    }

    [Fact]
    public void A_started_week_unlocks_its_days_counts_real_play_and_pays_its_track_once_across_a_restart()
    {
        using var game = PlayerWithErrands();
        var fired = new List<StoreGoalsEvent>();
        game.Factory.Get<Analytic>().AddReporter(new Recorder(fired));
        var part = Part(game)!;

        // The week opened on its own day: every day up to today is open and its coming-back errand is done.
        var window = WaitForMainWindow(game);
        var day = part.GetDayNum();
        Assert.Equal(day, part.DayNum.Value);
        Assert.Equal(day, window.Day.Value);
        Assert.Equal(Enumerable.Range(1, 7).Select(d => d > day), window.DayToggles.Select(t => t.IsLocked.Value));
        Assert.Equal(day, part.RewardsReadyToClaim.Value);
        CloseMainWindow(game);

        // Merges and a delivery on the board count for the first day's errands; the done errand shows its widget.
        MergeOnTheBoard(game, 4);
        Assert.Equal(4u, Goal(part, 1, GoalType.ITEMS_MERGE).ProgressValue);
        MergeOnTheBoard(game, 1);
        Assert.Equal(GoalState.COMPLETED, Goal(part, 1, GoalType.ITEMS_MERGE).State);
        game.Host.RunUntil(() => UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget), 300);
        game.Host.RunUntil(() => !UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget), 600);
        Deliver(game);
        Assert.Equal(GoalState.COMPLETED, Goal(part, 1, GoalType.ORDERS_COMPLETE).State);

        // Collected from the window, the errands' bells ring up the track, which pays each milestone once.
        var coins = game.Amount(Coin);
        OpenFromTheBoard(game);
        CollectEverything(game, part);
        var track = part.MilestoneTracker!;
        var bells = (uint)
            part
                .GoalsTrackers.Take(day)
                .SelectMany(d => d.Goals)
                .Where(g => g.State == GoalState.CLAIMED)
                .Sum(g => g.RewardItems.Where(r => r.proto_id == part.TokenProtoId).Sum(r => r.amount));
        Assert.True(bells >= 5);
        Assert.Equal(bells, track.TotalProgress);
        Assert.Equal(0, game.Amount("@liveops/store_goals/bell"));
        var paid = Paid(track, 0, bells);
        var goalCoins = part
            .GoalsTrackers.SelectMany(d => d.Goals)
            .Where(g => g.State == GoalState.CLAIMED)
            .Sum(g => g.RewardItems.Where(r => r.proto_id == Id(game, Coin)).Sum(r => r.amount));
        Assert.Equal(coins + paid + goalCoins, game.Amount(Coin));
        Assert.Contains(fired, e => e.action == (byte)StoreGoalsAction.MILESTONE_REACHED && e.mlst_num == 1);
        // The chosen day's frame has sprung up, the others rest, and a collected errand's picture is faded back.
        game.Host.StepSeconds(1);
        var screen = MainWindow(game)!;
        Assert.All(screen.Node.GetComponentsInChildren<StoreGoalsDayToggleModelHolder>(), t =>
            Assert.Equal(
                t.Model!.IsEnable.Value ? "lift" : "rest",
                t.Node.Find("On")!.GetComponent<Orvane.Engine.Animator>()!.CurrentStateName
            )
        );
        var rows = screen.Node.GetComponentsInChildren<GoalTrackerHolder>().Where(r => r.Node.ActiveInHierarchy);
        Assert.All(rows, r =>
            Assert.Equal(
                r.Model!.IsClaimed.Value ? 0.45f : 1f,
                r.Node.Find("Icon")!.GetComponent<Orvane.Engine.CanvasGroup>()!.Alpha,
                3
            )
        );
        Assert.Contains(rows, r => r.Model!.IsClaimed.Value);
        CloseMainWindow(game);

        // A restart keeps the week: the claimed errands, the applied track, and nothing pays a second time.
        var after = game.Amount(Coin);
        game.Restart();
        part = Part(game)!;
        game.Host.Step(60);
        Assert.Equal(bells, part.MilestoneTracker!.TotalProgress);
        Assert.Equal(bells, part.MilestoneTracker.AppliedProgress);
        Assert.Equal(GoalState.CLAIMED, Goal(part, 1, GoalType.ITEMS_MERGE).State);
        Assert.Equal(after, game.Amount(Coin));
        Assert.DoesNotContain(game.Errors, e => e.Contains("StoreGoals", StringComparison.Ordinal));
    }

    // A day still to open counts the week's play as well, as the window's own line tells: merges made today have
    // already moved a later day's merge errand.
    [Fact]
    public void A_later_days_errands_count_todays_play_and_the_window_says_so()
    {
        using var game = PlayerWithErrands();
        var part = Part(game)!;
        var window = WaitForMainWindow(game);
        var rule = window.Node.GetComponentsInChildren<Orvane.Engine.Text>().Single(t => t.Node.Name == "Rule");
        Assert.True(rule.Node.ActiveInHierarchy);
        Assert.Contains("days still to open too", rule.Value, StringComparison.Ordinal);
        CloseMainWindow(game);

        var day = part.GetDayNum();
        var later = Enumerable
            .Range(day + 1, part.GoalsTrackers.Count - day)
            .First(d => part.GoalsTrackers[d - 1].Goals.Any(g => g.Type == GoalType.ITEMS_MERGE));
        var before = Goal(part, later, GoalType.ITEMS_MERGE).ProgressValue;
        MergeOnTheBoard(game, 2);
        Assert.True(window.DayToggles[later - 1].IsLocked.Value);
        Assert.Equal(before + 2, Goal(part, later, GoalType.ITEMS_MERGE).ProgressValue);
    }

    // The line under the errands follows the day's last errand, and the sheet keeps both however many errands the
    // day has: a day of five once ran its last rows over the line and past the sheet's foot.
    [Fact]
    public void The_line_under_the_errands_follows_the_last_of_them_on_the_sheet_for_a_day_of_three_or_five()
    {
        using var game = PlayerWithErrands();
        var window = WaitForMainWindow(game);
        var goals = window.Node.Find("Sheet/Body/Goals")!;
        var sheet = window.Node.Find("Sheet")!.GetComponent<Orvane.Engine.RectTransform>()!;
        var rule = goals.Find("Rule")!.GetComponent<Orvane.Engine.RectTransform>()!;
        foreach (var rows in new[] { 3, 5 })
        {
            for (var i = 1; i <= 5; i++)
                goals.Find("Goal" + i)!.SetActive(i <= rows);
            game.Host.Step(120);
            var shown = Enumerable
                .Range(1, 5)
                .Select(i => goals.Find("Goal" + i)!)
                .Where(n => n.ActiveInHierarchy)
                .Select(n => n.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect)
                .ToList();
            Assert.Equal(rows, shown.Count);
            var line = rule.WorldRect;
            // Every row stands on the same side of the line, clear of it.
            var rowsAbove = shown.Count(r => r.Y >= line.YMax);
            var rowsBelow = shown.Count(r => r.YMax <= line.Y);
            Assert.True(
                rowsAbove == rows || rowsBelow == rows,
                $"{rows} rows: line {line}, rows {string.Join(" ", shown)}"
            );
            var box = sheet.WorldRect;
            Assert.True(box.Contains(line.Min) && box.Contains(line.Max), $"the line leaves the sheet under {rows}");
            Assert.All(shown, r => Assert.True(box.Contains(r.Min) && box.Contains(r.Max), "a row leaves the sheet"));
        }
    }

    [Fact]
    public void A_tapped_day_is_the_one_chosen_its_errands_shown_and_a_tap_on_the_chosen_day_keeps_it()
    {
        using var game = PlayerWithErrands();
        var window = WaitForMainWindow(game);
        var today = window.Day.Value;
        var other = today == 1 ? 2 : 1;
        bool[] Chosen() =>
            [
                .. Enumerable
                    .Range(1, 7)
                    .Select(d => window.Node.FindDeep("Day" + d)!.GetComponent<Orvane.Engine.Toggle>()!.IsOn),
            ];
        bool[] Only(int day) => [.. Enumerable.Range(1, 7).Select(d => d == day)];
        Assert.Equal(Only(today), Chosen());

        foreach (var (tap, shown) in new[] { (other, other), (other, other), (today, today) })
        {
            game.TapNode(window.Node, "Day" + tap);
            Assert.Equal(shown, window.Day.Value);
            Assert.Equal(Only(shown), Chosen());
            Assert.Equal(Only(shown), window.DayToggles.Select(t => t.IsEnable.Value));
        }
        Assert.Same(window.Part!.GoalsTrackers[today - 1].Goals.First(), window.DailyGoals.First());
    }

    // A done errand's card slides in over the board while other loads run (a reward's flight, a floating text): its
    // pictures load without stalling them, and the card shows them.
    [Fact]
    public void A_done_errands_card_loads_its_pictures_while_other_loads_run_and_shows_them()
    {
        using var game = PlayerWithErrands();
        WaitForMainWindow(game);
        CloseMainWindow(game);
        var part = Part(game)!;
        var lines = game.Lines.Count;

        // Pictures nothing has loaded yet, one a frame from the last merge on, so some load is always under way.
        var others = new Queue<string>(
            game.Factory.Get<IConfigs>()
                .FindAll<ConfBase>(null)
                .OfType<IIconHolder>()
                .Select(h => h.GetIcon())
                .Where(i => i.Length > 0 && !i.StartsWith("liveops/store_goals/", StringComparison.Ordinal))
                .Distinct()
        );
        MergeOnTheBoard(game, 4);
        var a = Place(game, (0, 8), "shells/shell_1");
        var b = Place(game, (6, 8), "shells/shell_1");
        var pending = 0;
        var loading = true;
        async Task KeepLoading()
        {
            // Started from the frame's waits, each load is under way through the rest of the frame.
            while (loading && others.TryDequeue(out var other))
            {
                _ = Orvane.Content.Assets.PreloadAsync<SpriteRef>(other, 1);
                pending = Math.Max(pending, Orvane.Content.Assets.PendingLoads);
                await Orvane.Engine.Frames.Next();
            }
        }
        var keep = KeepLoading();
        game.Drag(a, b);
        game.Host.RunUntil(() => UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget), 300);
        loading = false;
        game.Host.Run(keep, 10);
        Assert.Equal(GoalState.COMPLETED, Goal(part, 1, GoalType.ITEMS_MERGE).State);
        Assert.True(pending > 0);
        Assert.True(UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget));
        game.Host.Step(20);

        string[] seen;
        lock (game.Lines)
            seen = [.. game.Lines.Skip(lines)];
        Assert.Empty(seen.Where(l => l.Contains("Sync request")).Select(l => l.Split('\'')[1]));
        var pictures = game.Live<Orvane.UIKit.Views.Images.SpriteRefImageView>()
            .Where(v => v.Node.ActiveInHierarchy && v.Path.StartsWith("liveops/store_goals/goal_"))
            .ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, v => Assert.NotNull(v.Node.GetComponent<Orvane.Engine.Image>()!.Sprite));
        game.Host.RunUntil(() => !UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget), 600);
    }

    // Joining on a Saturday counts the days since Monday at once: the one toast it brings says what the window's day
    // says, from its first frame on, where each day's goal came in turn, caught counting up.
    [Fact]
    public void The_days_since_monday_counted_at_once_bring_one_toast_with_the_windows_numbers()
    {
        using var game = TestGame.New(lessons: false, at: TestClock.Next(DayOfWeek.Saturday, 10));
        StoreGoalsTweaks.Start(Tweaks(game));
        var shown = new List<string>();
        void Watch(int frames)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                game.Host.Step();
                foreach (var toast in game.Live<UIStoreGoalsWidgetScreen>())
                    if (toast.Node.Find("Card") is { ActiveInHierarchy: true } card)
                        shown.Add(string.Join(" ", Texts(card)));
            }
        }
        game.Play();
        for (var look = 0; look < 60 && MainWindow(game) is null; look++)
            Watch(20);
        Watch(150);
        var part = Part(game)!;
        Assert.Equal(6, part.DayNum.Value);
        var row = Enumerable
            .Range(1, 5)
            .Select(r => Texts(MainWindow(game)!.Node.FindDeep($"Goal{r}")!).ToList())
            .Single(texts => texts.Any(t => t.StartsWith("Play")));
        Assert.Equal("6/6", row.Single(t => t.Contains('/')));
        CloseMainWindow(game);
        Watch(1200);

        Assert.Equal(["Play 6 days this week 6/6 x1"], shown.Distinct().Where(t => t.StartsWith("Play")));
    }

    private static IEnumerable<string> Texts(Orvane.Engine.Node node)
    {
        var texts = new List<Orvane.Engine.Text>();
        node.GetComponentsInChildren(texts);
        return texts.Where(t => t.Node.ActiveInHierarchy && !string.IsNullOrEmpty(t.Value)).Select(t => t.Value);
    }

    // The daily window waits out its short delay in the queue once it has been looked at; it is asked for once a day,
    // not again while it waits, shows, or its window opens.
    [Fact]
    public void The_daily_window_is_asked_for_once_and_shows_once()
    {
        using var game = PlayerWithErrands();
        WaitForMainWindow(game);
        CloseMainWindow(game);
        game.Host.Step(240);

        string[] lines;
        lock (game.Lines)
            lines = [.. game.Lines];
        Assert.Single(lines, l => l.Contains("STORE_GOALS_DAILY_SHOWAdd (", StringComparison.Ordinal));
        Assert.Single(lines, l =>
            l.Contains("START (", StringComparison.Ordinal) && l.Contains("STORE_GOALS_DAILY_SHOW")
        );
        Assert.DoesNotContain(lines, l =>
            l.Contains("Preset STORE_GOALS_DAILY_SHOW already added", StringComparison.Ordinal)
        );
        Assert.Null(MainWindow(game));
    }

    // The game's clock pushed past the running week's end, as the week ends while the player is away.
    private static long PastTheWeek(TestGame game, ActivityStoreGoals part)
    {
        var finish = part.Activity.FindImplementation<ActivityFinish>()!.FinishStamp.Value;
        var step = finish - game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 30;
        Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(step);
        return step;
    }

    // The week's closing on the board: each of its windows is tapped away as it comes, until the next week runs.
    private static List<string> PlayTheClosing(TestGame game, ActivityStoreGoals part, uint week)
    {
        var seen = new List<string>();
        for (var i = 0; i < 200 && part.CurrentWeekIndex == week; i++)
        {
            game.Host.Step(20);
            // Other events greet the new day too; the player sends them away.
            game.CloseWindows(w => w is RewardsWindow || w.Meta.Prefab?.StartsWith("liveops/store_goals/") == true);
            if (game.Window<RewardsWindow>() is { } rewards)
            {
                game.Host.Step(40);
                seen.Add(rewards.Chest.Value is not null ? "chest: " + rewards.Title.Value : rewards.Title.Value);
                while (game.Window<RewardsWindow>() == rewards)
                {
                    game.TapNode(rewards.Visuals!, "Dim");
                    game.Host.Step(30);
                }
            }
            else if (game.Live<UIStoreGoalsLostStarScreen>().FirstOrDefault() is { } lost)
            {
                seen.Add("lost: " + lost.DescriptionText.Value);
                game.TapNode(lost.Node, "Ok");
            }
        }
        Assert.True(
            week != part.CurrentWeekIndex,
            $"state {part.Activity.State}, closing ready {part.IsFinishActionReady()}, windows "
                + string.Join(", ", game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Select(w => w.Wnd.Meta.Prefab))
                + "; "
                + string.Join(" | ", game.Errors.Where(e => e.StartsWith("error", StringComparison.Ordinal)).Take(3))
        );
        return seen;
    }

    // The main window's bar runs to the week's total; every milestone window it opens is tapped away.
    private static List<string> RunTheBar(TestGame game, ActivityStoreGoals part)
    {
        var seen = new List<string>();
        var track = part.MilestoneTracker!;
        for (var i = 0; i < 300 && track.AppliedProgress < track.TotalProgress; i++)
        {
            game.Host.Step(10);
            if (game.Window<RewardsWindow>() is not { } rewards)
                continue;
            game.Host.Step(40);
            seen.Add(rewards.Chest.Value is not null ? "chest: " + rewards.Title.Value : rewards.Title.Value);
            while (game.Window<RewardsWindow>() == rewards)
            {
                game.TapNode(rewards.Visuals!, "Dim");
                game.Host.Step(30);
            }
        }
        Assert.Equal(track.TotalProgress, track.AppliedProgress);
        return seen;
    }

    private static void AddBells(TestGame game, int tens)
    {
        var ctx = Tweaks(game);
        for (var i = 0; i < tens; i++)
            StoreGoalsTweaks.AddTokens(ctx, 10);
    }

    [Fact]
    public void Two_weeks_in_a_row_carry_the_streak_and_each_closing_pays_what_was_left()
    {
        using var game = PlayerWithErrands();
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        long pushed = 0;
        try
        {
            var part = Part(game)!;
            WaitForMainWindow(game);
            CloseMainWindow(game);
            var first = part.CurrentWeekIndex;
            Assert.Equal(first, part.FirstWeekIndex);
            Assert.True(part.IsFirstActivityStart.Value);

            // A done errand left uncollected, and a full track left unplayed, across a restart.
            MergeOnTheBoard(game, 5);
            AddBells(game, 4);
            var track = part.MilestoneTracker!;
            Assert.Equal(track.MaxTarget, track.TotalProgress);
            Assert.Equal(0u, track.AppliedProgress);
            game.Restart();
            part = Part(game)!;
            Assert.Equal(GoalState.COMPLETED, Goal(part, 1, GoalType.ITEMS_MERGE).State);
            Assert.Equal(part.MilestoneTracker!.MaxTarget, part.MilestoneTracker.TotalProgress);

            // The week ends: the closing lists the errand's coins left on the quay with the track's small prizes,
            // opens the harbour chest, and the next week starts with its star.
            var coins = game.Amount(Coin);
            var gems = game.Amount("@item/stocks/gem");
            pushed += PastTheWeek(game, part);
            var seen = PlayTheClosing(game, part, first);
            Assert.Equal(["Left on the quay", "chest: The harbour chest!"], seen);
            track = part.MilestoneTracker!;
            Assert.Equal(first + 1, part.CurrentWeekIndex);
            Assert.Equal(1, part.DayNum.Value);
            Assert.Equal(0u, track.TotalProgress);
            Assert.All(part.GoalsTrackers.SelectMany(d => d.Goals).Skip(1), g => Assert.Equal(GoalState.NONE, g.State));
            Assert.Equal(1, part.WinStreakCounter.Value);
            Assert.False(part.IsFirstActivityStart.Value);
            // The merge errand's 10 coins and the track's 40 + 120, each once; its gems 5 + 15.
            Assert.Equal(coins + 10 + 40 + 120, game.Amount(Coin));
            Assert.Equal(gems + 5 + 15, game.Amount("@item/stocks/gem"));

            // The second week's daily window; its track is played through from the window and pays its star there.
            // It opens springing the streak's one star.
            var week2 = WaitForMainWindow(game);
            game.Host.Step(2);
            Assert.Equal(
                "star1",
                week2.Node.FindDeep("Streak")!.GetComponent<Orvane.Engine.Animator>()!.CurrentStateName
            );
            AddBells(game, 4);
            // Each milestone the bar reaches shows its prize in the reward window; the bar goes on once it is closed.
            var titles = RunTheBar(game, part);
            Assert.Equal(
                [
                    "The bells rang!",
                    "The bells rang!",
                    "The bells rang!",
                    "The bells rang!",
                    "chest: The harbour chest!",
                ],
                titles
            );
            Assert.Equal(2, part.WinStreakCounter.Value);
            game.Host.Step(60);
            Assert.Equal(
                "star2",
                week2.Node.FindDeep("Streak")!.GetComponent<Orvane.Engine.Animator>()!.CurrentStateName
            );
            CloseRewardWindows(game);
            if (MainWindow(game) is not null)
                CloseMainWindow(game);

            // A restart and a second boundary: nothing is left, no window shows, and the streak goes on.
            game.Restart();
            part = Part(game)!;
            Assert.Equal(2, part.WinStreakCounter.Value);
            coins = game.Amount(Coin);
            pushed += PastTheWeek(game, part);
            Assert.Empty(PlayTheClosing(game, part, first + 1));
            Assert.Equal(first + 2, part.CurrentWeekIndex);
            Assert.Equal(2, part.WinStreakCounter.Value);
            Assert.Equal(coins, game.Amount(Coin));
            Assert.DoesNotContain(game.Errors, e => e.Contains("StoreGoals", StringComparison.Ordinal));
        }
        finally
        {
            clock.DebugAddTime(-pushed);
        }
    }

    // A game killed while the closing shows what was left on the quay, with or without a save written since it was
    // paid, pays the week's leftovers and its harbour chest once: the closing that comes back pays only what it had not.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_killed_during_the_weeks_closing_pays_its_leftovers_and_chest_once(bool saveOnTheWay)
    {
        using var game = PlayerWithErrands();
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        long pushed = 0;
        try
        {
            var part = Part(game)!;
            WaitForMainWindow(game);
            CloseMainWindow(game);
            MergeOnTheBoard(game, 5);
            AddBells(game, 4);
            var (coins, gems) = (game.Amount(Coin), game.Amount("@item/stocks/gem"));
            var week = part.CurrentWeekIndex;
            game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();
            pushed += PastTheWeek(game, part);
            for (var i = 0; i < 200 && game.Window<RewardsWindow>() is null; i++)
            {
                game.Host.Step(20);
                game.CloseWindows(w => w is RewardsWindow || w.Meta.Prefab?.StartsWith("liveops/store_goals/") == true);
            }
            Assert.Equal("Left on the quay", game.Window<RewardsWindow>()?.Title.Value);
            // The errand's coins and the track's small prizes are paid; the chest waits for its window.
            Assert.Equal((coins + 10 + 40 + 120, gems + 5), (game.Amount(Coin), game.Amount("@item/stocks/gem")));
            if (saveOnTheWay)
                game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveLocal();

            game.KillAndStart(toBoard: true);
            part = Part(game)!;
            PlayTheClosing(game, part, week);
            Assert.Equal((coins + 170, gems + 20), (game.Amount(Coin), game.Amount("@item/stocks/gem")));
            Assert.Equal(1, part.WinStreakCounter.Value);
        }
        finally
        {
            clock.DebugAddTime(-pushed);
        }
    }

    [Fact]
    public void A_week_that_ends_short_of_the_chest_tells_the_stars_are_lost_and_starts_the_streak_again()
    {
        using var game = PlayerWithErrands();
        var fired = new List<StoreGoalsEvent>();
        game.Factory.Get<Analytic>().AddReporter(new Recorder(fired));
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        long pushed = 0;
        try
        {
            var part = Part(game)!;
            WaitForMainWindow(game);
            CloseMainWindow(game);
            part.AddWeeklyStars(2);
            var week = part.CurrentWeekIndex;
            pushed += PastTheWeek(game, part);
            Assert.Equal(
                ["lost: The bell track stopped short of the harbour chest, and your weekly stars blew away."],
                PlayTheClosing(game, part, week)
            );
            Assert.Equal(0, part.WinStreakCounter.Value);
            var finish = fired.Single(e => e.action == (byte)StoreGoalsAction.FINISH);
            Assert.Equal((0, 0), (finish.winstreak_current, finish.mlst_num));
            // The finished week reports the broken streak, then the next week's start follows.
            Assert.Equal(StoreGoalsAction.START, (StoreGoalsAction)fired[fired.IndexOf(finish) + 1].action);
        }
        finally
        {
            clock.DebugAddTime(-pushed);
        }
    }

    // Coming back after the week's end is a day of the next week: while the ended week waits for its closing, the
    // day's coming-back errands of the old week gain nothing, as nothing else counts for it then.
    [Fact]
    public void A_day_after_the_weeks_end_counts_no_coming_back_errand_of_the_ended_week()
    {
        using var game = PlayerWithErrands();
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        var scheduler = game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        long pushed = 0;
        try
        {
            var part = Part(game)!;
            WaitForMainWindow(game);
            CloseMainWindow(game);
            var last = Goal(part, part.GoalsTrackers.Count, GoalType.STORE_GOALS_LOGIN_DAY_NUM);
            var before = last.ProgressValue;
            var day = part.DayNum.Value;
            scheduler.Hold = true;
            pushed += PastTheWeek(game, part);
            game.Host.Step(240);
            Assert.True(part.IsFinishActionReady());
            Assert.Equal((before, day), (last.ProgressValue, part.DayNum.Value));
            scheduler.Hold = false;
        }
        finally
        {
            clock.DebugAddTime(-pushed);
        }
    }

    private static void Click(string child) =>
        (
            (Orvane.Game.Tweaks.TweakButtonSimple)
                Orvane
                    .Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Where(b =>
                        b.Name is "Store Goals:" or "Live event: Harbour errands"
                    )
                    .SelectMany(b => b.Buttons)
                    .First(b => b.Name == child)
        ).ApplyAction!();

    [Fact]
    public void The_developer_menu_starts_the_errands_moves_a_day_adds_bells_and_ends_the_week()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var time = game.Factory.Get<ITimeProvider>();
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        long pushed = 0;
        try
        {
            Click("Restart");
            Assert.Contains("error: Store Goals is not running!", game.Errors);
            Click("Start");
            game.Host.Step(2);
            var part = Part(game)!;
            var day = part.DayNum.Value;

            var before = time.CurrentTimeStamp;
            Click("Next day");
            pushed = time.CurrentTimeStamp - before;
            Assert.InRange(pushed, 1, ActivityStoreGoals.TimeStampDayLong + 1);
            if (day < 7)
                game.Host.RunUntil(() => part.DayNum.Value == day + 1, 300);

            Click("Add 10 bells");
            Assert.Equal(10u, part.TotalScores.Value);
            Click("Complete All");
            Assert.All(part.GoalsTrackers.SelectMany(d => d.Goals), g => Assert.NotEqual(GoalState.NONE, g.State));

            // The week ends at once; its closing pays on the board and a fresh week starts on the same day.
            Click("End week");
            // The days pushed on have opened other events, whose greetings are pressed away on the way to the board.
            game.Host.Step(60);
            game.CloseWindows();
            game.Play();
            for (var i = 0; i < 200 && part.MilestoneTracker!.TotalProgress != 0; i++)
            {
                game.Host.Step(20);
                CloseRewardWindows(game);
            }
            Assert.Equal(0u, part.MilestoneTracker!.TotalProgress);
            Assert.Equal(EnumActivityState.ACTIVE, part.Activity.State);
            Assert.Equal(part.GetDayNum(), part.DayNum.Value);
        }
        finally
        {
            clock.DebugAddTime(-pushed);
        }
    }

    private static uint Id(TestGame game, string strid) => game.Factory.Get<IConfigs>().Find<ConfBase>(strid)!.id;

    // The coins the track's milestones pay between two totals.
    private static long Paid(MilestoneTracker track, uint from, uint to) =>
        track
            .Milestones.Where(m => m.target > from && m.target <= to)
            .SelectMany(m => m.reward_items)
            .Where(r => r.proto_id == Orvane.Records.ConfigHash.NumericId("@item/stocks/coin"))
            .Sum(r => r.amount);

    private sealed class Recorder(List<StoreGoalsEvent> fired) : IAnalyticsReporter
    {
        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e)
        {
            if (e is StoreGoalsEvent goals)
                fired.Add(goals);
        }
    }

    // The done errand's card draws above every window: while one is open over the board it waits, and shows once the
    // player is back on the board.
    [Fact]
    public void A_done_errand_s_card_waits_for_an_open_window_to_close()
    {
        using var game = PlayerWithErrands();
        var part = Part(game)!;
        WaitForMainWindow(game);
        CloseMainWindow(game);
        MergeOnTheBoard(game, 4);
        var a = Place(game, (0, 8), "shells/shell_1");
        var b = Place(game, (6, 8), "shells/shell_1");
        game.Host.Drag(game.ScreenOfCell(a), game.ScreenOfCell(b), steps: 2);
        _ = Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow.OpenAsync(game.Factory, null);
        Assert.Equal(GoalState.COMPLETED, Goal(part, 1, GoalType.ITEMS_MERGE).State);

        game.Host.Step(240);
        Assert.NotNull(game.Window<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>());
        Assert.False(UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget));
        game.CloseWindows();
        game.Host.RunUntil(() => UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget), 300);
        Assert.True(UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget));
    }

    // A window opened while the card plays takes its place: the card goes at once rather than draw over the window.
    [Fact]
    public void A_done_errand_s_card_goes_when_a_window_opens_over_it()
    {
        using var game = PlayerWithErrands();
        var part = Part(game)!;
        WaitForMainWindow(game);
        CloseMainWindow(game);
        MergeOnTheBoard(game, 4);
        var a = Place(game, (0, 8), "shells/shell_1");
        var b = Place(game, (6, 8), "shells/shell_1");
        game.Host.Drag(game.ScreenOfCell(a), game.ScreenOfCell(b), steps: 2);
        game.Host.RunUntil(() => UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget), 300);

        _ = Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow.OpenAsync(game.Factory, null);
        game.Host.RunUntil(() => game.Window<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>() is not null, 120);
        game.Host.Step(5);
        Assert.False(UIWidgetPlaceholder.HasWidget(part.Proto.complete_goal_widget));
        Assert.Equal(GoalState.COMPLETED, Goal(part, 1, GoalType.ITEMS_MERGE).State);
    }
}
