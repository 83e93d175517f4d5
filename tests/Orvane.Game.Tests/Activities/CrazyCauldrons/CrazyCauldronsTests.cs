using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.CrazyCauldrons;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Orders;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.CrazyCauldrons;

public sealed class CrazyCauldronsTests
{
    // The cauldrons open on Thursdays: their players start on a Thursday morning.
    private static readonly DateTimeOffset Thursday = TestClock.Next(DayOfWeek.Thursday, 9);

    private static ActivityCrazyCauldronsPart Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS)!
            .FindImplementation<ActivityCrazyCauldronsPart>()!;

    // A player on the board on a Thursday, past the cauldrons' greeting that waits there for the first entry.
    private static TestGame OnBoard()
    {
        var game = TestGame.OnBoard(Thursday);
        game.TapAwayWindows();
        return game;
    }

    private static uint Id(TestGame game, string strid) => game.Factory.Get<IConfigs>().Find<ConfBase>(strid)!.id;

    [Fact]
    public void Delivered_orders_fill_the_three_cauldrons_and_from_silver_on_each_order_drops_a_wrapped_find()
    {
        using var game = OnBoard();
        var fired = new List<Frenzy>();
        game.Factory.Get<Analytic>().AddReporter(new Recorder(fired));
        var part = Part(game);
        Assert.Equal(EnumActivityState.ACTIVE, part.Activity.State);
        var levels = part.GetLevels().Select(l => (long)l).ToArray();
        Assert.Equal(3, levels.Length);
        Assert.Equal(EnumBonusLevel.None, part.GetBonusLevel());
        Assert.Equal(EnumBonusLevel.Silver, part.GetVisualBonusLevel());

        // The order whose coins reach Silver pays no find: its cauldron opens only now.
        var first = Deliver(game, coins: levels[0] + 10);
        Assert.Equal(levels[0] + 10, part.Score);
        Assert.Equal(EnumBonusLevel.Silver, part.GetBonusLevel());
        Assert.Equal(first.Id, part.ActivationOrderId);
        Assert.True(part.IsOrderIconDisabled);
        Assert.Equal(0, Pots(game));
        UnlockAndSend(game, part);
        Assert.False(part.IsOrderIconDisabled);
        Assert.Equal("Silver", MarkedPot(game));

        // The next order pays a find in the silver pot, which opens into it on the board.
        var items = ItemsOnBoard(game);
        Deliver(game, coins: 10);
        Assert.Equal(levels[0] + 20, part.Score);
        game.Host.RunUntil(() => ItemsOnBoard(game) > items && Pots(game) == 0, 900);
        Assert.Equal(items + 1, ItemsOnBoard(game));

        // Crossing into Gold still pays a Silver find, then Ruby; each new level waits for its window.
        items = ItemsOnBoard(game);
        Deliver(game, coins: levels[1] - part.Score);
        Assert.Equal(EnumBonusLevel.Gold, part.GetBonusLevel());
        Assert.True(part.IsUnlockedNewCauldron);
        game.Host.RunUntil(() => ItemsOnBoard(game) > items && Pots(game) == 0, 900);
        UnlockAndSend(game, part);
        Assert.Equal("Gold", MarkedPot(game));
        Deliver(game, coins: levels[2] - part.Score);
        Assert.Equal(EnumBonusLevel.Ruby, part.GetBonusLevel());
        UnlockAndSend(game, part);
        Assert.Equal("Ruby", MarkedPot(game));
        Assert.Equal(1f, part.GetProgress());

        // Coins the board makes count too; the order's own payout counts once, through the delivery.
        game.Host.Step(60);
        Assert.Equal(
            [EnumFrenzyAction.RICH_MILESTONE, EnumFrenzyAction.RICH_MILESTONE, EnumFrenzyAction.RICH_MILESTONE],
            fired.Select(e => (EnumFrenzyAction)e.action)
        );
        Assert.Equal([1u, 2u, 3u], fired.Select(e => e.step));
        Assert.All(fired, e => Assert.Equal(part.UniqId, e.frenzy_id));

        // The run's score, id and segment survive a restart.
        var score = part.Score;
        game.Restart();
        part = Part(game);
        Assert.Equal(score, part.Score);
        Assert.Equal(EnumBonusLevel.Ruby, part.GetBonusLevel());
        Assert.Empty(game.Errors);
    }

    // A player without a server counts their days from their first start; their first week, days 0 to 6, takes the
    // lower thresholds, and from day 7 on the common ones, in the run of that week and for the rest of that run.
    [Fact]
    public void The_first_week_fills_sooner_from_the_first_start_and_the_common_thresholds_follow_it()
    {
        using var game = OnBoard();
        var part = Part(game);
        var filter = game.Factory.Get<Orvane.Game.PlayerSegments.PlayerSegmentFilter>();
        Assert.Equal([60ul, 180, 400], part.GetLevels());
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        var added = 0L;
        uint RowAt(long secondsSinceStart)
        {
            clock.DebugAddTime(secondsSinceStart - added);
            added = secondsSinceStart;
            // The clock takes a shift at its next tick.
            game.Host.Step(1);
            return filter.GetSegment(part.Proto.options)!.id;
        }
        try
        {
            Assert.Equal((1u, 1u, 2u), (RowAt(0), RowAt(7 * 86_400 - 120), RowAt(7 * 86_400 + 60)));

            // The run that opens a week on takes the common thresholds, and keeps them over a restart.
            game.Host.RunUntil(() => part.Activity.State == EnumActivityState.ACTIVE && part.Score == 0, 900);
            part = Part(game);
            Assert.Equal([100ul, 300, 600], part.GetLevels());
            game.Restart();
            clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
            Assert.Equal([100ul, 300, 600], Part(game).GetLevels());

            // A registration time the server gave wins over the first start: an account three days old is in its
            // first week, though this device first started it over a week ago.
            var now = (ulong)game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
            var state = new DataGame();
            state.player.reg_time = now - 3 * 86_400;
            filter = game.Factory.Get<Orvane.Game.PlayerSegments.PlayerSegmentFilter>();
            filter.Load(state);
            Assert.Equal(1u, filter.GetSegment(part.Proto.options)!.id);
        }
        finally
        {
            clock.DebugAddTime(-added);
        }
    }

    [Fact]
    public void A_new_week_empties_the_cauldrons_for_a_new_run_with_its_own_id()
    {
        using var game = OnBoard();
        var part = Part(game);
        Deliver(game, coins: 10);
        var run = part.UniqId;
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        // A run rests for the week after its half day, so the next one opens a week after it.
        clock.DebugAddTime(7 * 86_400);
        try
        {
            game.Host.RunUntil(() => part.Activity.State == EnumActivityState.ACTIVE && part.Score == 0, 900);
            Assert.Equal(0, part.Score);
            Assert.Equal(EnumBonusLevel.None, part.GetBonusLevel());
            Assert.True(part.IsOrderIconDisabled);
            Assert.Same(part, Part(game));
        }
        finally
        {
            clock.DebugAddTime(-7 * 86_400);
        }
        Assert.NotEqual(0u, run);
    }

    // The developer's button ends the week's rest at once: the next run opens empty without waiting for its week.
    [Fact]
    public void The_menu_button_ends_the_rest_after_a_run_and_says_when_there_is_none()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper(Thursday);
        game.CloseWindows();
        game.Play();
        game.TapAwayWindows();
        var part = Part(game);
        Deliver(game, coins: 10);
        Press(game);
        Assert.Equal("Crazy cauldrons are not resting", Notice(game));

        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime(13 * 3600);
        try
        {
            game.Host.RunUntil(() => part.Activity.State != EnumActivityState.ACTIVE, 300);
            game.Host.Step(60);
            Assert.NotEqual(EnumActivityState.ACTIVE, part.Activity.State);
            Press(game);
            Assert.Equal("Crazy cauldrons: the rest is over", Notice(game));
            game.Host.RunUntil(() => part.Activity.State == EnumActivityState.ACTIVE && part.Score == 0, 900);
        }
        finally
        {
            clock.DebugAddTime(-13 * 3600);
        }

        static void Press(TestGame game)
        {
            game.CloseWindows();
            Tests.Tweaks.TweakCatalogueTests.TapRow(
                game,
                Tests.Tweaks.TweakCatalogueTests.OpenMenu(game),
                "CrC Reset Cooldown"
            );
            game.Host.Step(10);
        }

        static string? Notice(TestGame game) =>
            Orvane
                .UIKit.Animators.UIStandaloneFText.At(
                    game.Window<Orvane.Game.Board.Screen.UIM2Window>()!.Visuals!.Find("BoardHud")!
                )
                ?.Message;
    }

    // A player who presses Close on the unlock window while its brew is still on the way closes it mid-flight: the
    // flights still waiting go down with the window and the log stays quiet.
    [Fact]
    public void The_unlock_window_closed_while_its_brew_flies_goes_quietly()
    {
        using var game = OnBoard();
        var part = Part(game);
        // Drops far apart leave the last still waiting when the window goes.
        game
            .Factory.Get<IConfigs>()
            .Find<ConfUICrazyCauldronsUnlockWindow>("@windows/liveops/crazy_cauldrons/unlock")!
            .projectile_delay_ms = 2000;
        Deliver(game, coins: (long)part.GetLevels()[0] + 10);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UICrazyCauldronsUnlock>>() is not null, 4000);
        var window = game.Window<UIFromConfWindow<UICrazyCauldronsUnlock>>()!;
        var screen = game.Live<UICrazyCauldronsUnlock>().Single();
        game.Host.Step(60);
        game.TapNode(screen.Node, "Activation");
        Assert.True(screen.CollectTargets().Count > 1);
        // The brew leaves after a short pause, a drop to each marked card a while after the one before.
        game.Host.Step(30);
        game.TapNode(window.Visuals!, "Close");
        game.Host.RunUntil(() => !window.HasVisuals(), 900);
        game.Host.Step(120);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Coins_still_flying_when_the_player_leaves_the_board_do_not_hold_the_next_unlock_window_back()
    {
        using var game = OnBoard();
        var part = Part(game);
        var strip = game.Board!.Orders!;
        var order = strip.SortedOrders.First(o => o.Type is EnumOrderType.Generated or EnumOrderType.Initial);
        order.ChangeReward(new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = 10 });
        var card = strip.FindCard(order)!.Node;
        game.PutTheAskedItemsOnTheBoard(order);
        game.TapNode(card);
        game.Host.RunUntil(() => card.IsDestroyed, 900);
        var flying = typeof(ActivityCrazyCauldronsPart).GetField(
            "_flyingResourcesCounter",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
        )!;
        Assert.True((int)flying.GetValue(part)! > 0);
        // The board closes with the coins in the air: their flight never lands.
        game.Home();
        game.Play();

        Deliver(game, coins: (long)part.GetLevels()[0]);
        Assert.True(part.IsUnlockedNewCauldron);
        UnlockAndSend(game, part);
        Assert.False(part.IsUnlockedNewCauldron);
    }

    [Fact]
    public void The_bars_fill_between_the_thresholds()
    {
        using var game = TestGame.New(lessons: false, Thursday);
        var part = Part(game);
        var (silver, gold, ruby) = ((long)part.GetLevels()[0], (long)part.GetLevels()[1], (long)part.GetLevels()[2]);
        // Each bar fills between its threshold and the one before; a score past the last fills all three.
        (long Score, float Silver, float Gold, float Ruby)[] table =
        [
            (0, 0f, 0f, 0f),
            (silver / 2, 0.5f, 0f, 0f),
            (silver, 1f, 0f, 0f),
            (gold + (ruby - gold) / 4, 1f, 1f, 0.25f),
            (ruby + 1, 1f, 1f, 1f),
        ];
        foreach (var row in table)
        {
            // Coins a developer adds count as the board's do.
            using (var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>())
            using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info))
                transaction.Add(game.Factory.Get<ConfStockMap>().money, row.Score - part.Score);
            Assert.Equal(row.Score, part.Score);
            Assert.Equal(row.Silver, part.GetProgressFrom(EnumBonusLevel.None), 3);
            Assert.Equal(row.Gold, part.GetProgressFrom(EnumBonusLevel.Silver), 3);
            Assert.Equal(row.Ruby, part.GetProgressFrom(EnumBonusLevel.Gold), 3);
        }
    }

    // The icon beside the board counts the score against the mark its bar fills to, so an empty bar says what it waits
    // for; a cauldron won holds its bar full at its own mark until its window is seen, and past the last mark only the
    // score is left. Coins that fly nowhere count at once: a developer's, an order's once the last cauldron is won, and
    // the developer's reset empties the icon with the cauldrons.
    [Fact]
    public void The_board_icon_counts_the_score_to_the_next_cauldron_s_mark()
    {
        using var game = OnBoard();
        var part = Part(game);
        var (silver, gold, ruby) = ((long)part.GetLevels()[0], (long)part.GetLevels()[1], (long)part.GetLevels()[2]);
        game.Host.Step(10);
        var icon = game
            .Host.World.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<UIM2CrazyCauldronsHolder>())
            .Single(h => !h.IsDestroyed);
        var shown = icon.Node.Find("Pivot/Count")!.GetComponent<Orvane.Engine.Text>()!;
        // The pot shows the grade filling, the silver one before the first coin; a won one waits for its window.
        string Pot() => Assert.Single(["Silver", "Gold", "Ruby"], g => icon.Node.Find($"Pivot/Pot/{g}")!.ActiveSelf);
        Assert.Equal($"0/{silver}", shown.Value);
        Assert.Equal("Silver", Pot());
        (long Score, string? Held, string Count, string Pot)[] table =
        [
            (silver / 2, null, $"{silver / 2}/{silver}", "Silver"),
            (gold + 1, $"{gold}/{gold}", $"{gold + 1}/{ruby}", "Gold"),
            (ruby + 5, null, $"{ruby + 5}", "Gold"),
        ];
        foreach (var row in table)
        {
            using (var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>())
            using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info))
                transaction.Add(game.Factory.Get<ConfStockMap>().money, row.Score - part.Score);
            game.Host.Step(5);
            if (row.Held is { } held)
            {
                Assert.Equal(held, shown.Value);
                UnlockAndSend(game, part);
                game.Host.Step(5);
            }
            Assert.Equal(row.Count, icon.ProgressText.Value);
            Assert.Equal(row.Count, shown.Value);
            Assert.Equal(row.Pot, Pot());
        }
        // The ruby cauldron won, its window seen, an order's coins fly nowhere.
        UnlockAndSend(game, part);
        Deliver(game, coins: 7);
        Assert.Equal($"{ruby + 12}", shown.Value);
        Assert.Equal("Ruby", Pot());
        part.Reset();
        game.Host.Step(5);
        Assert.Equal($"0/{silver}", shown.Value);
        Assert.Equal(0f, icon.Progress.Value);
    }

    // Each pot's brew foams up out of its mouth as far as the pot is full: none on an empty pot, a whole heap on a
    // full one, as the main window shows them.
    [Fact]
    public void The_main_window_s_pots_foam_as_far_as_they_are_full()
    {
        using var game = TestGame.New(lessons: false, Thursday);
        var part = Part(game);
        var (silver, gold) = ((long)part.GetLevels()[0], (long)part.GetLevels()[1]);
        using (var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>())
        using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info))
            transaction.Add(game.Factory.Get<ConfStockMap>().money, silver + (gold - silver) / 4);

        var opening = part
            .Activity.FindImplementation<Orvane.Game.Activities.Windows.ActivityWindowsByConfigsPart>()!
            .ShowAsync(EnumActivityUIKey.MAIN_UI);
        var window = game.Host.Run(opening, 300)!;
        game.Host.Step(5);

        var froth = Enumerable
            .Range(1, 3)
            .Select(i => window.Visuals!.Find($"Sheet/Body/Cauldrons/Cauldron{i}/Pot/Froth")!.LocalScale)
            .ToList();
        Assert.Equal([1f, 0.25f, 0f], froth.Select(s => MathF.Round(s.X, 3)));
        Assert.All(froth, s => Assert.Equal(s.X, s.Y));
        Assert.Empty(game.Errors);
    }

    // One big payout can lift the score over two thresholds at once: the cauldron passed on the way is reached too,
    // so an errand that waits for the silver cauldron is done, and each level is told once.
    [Fact]
    public void A_score_that_jumps_two_cauldrons_tells_the_errands_of_both()
    {
        using var game = OnBoard();
        Orvane.Game.Activities.StoreGoals.StoreGoalsTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Host.Step(2);
        var errands = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.STORE_GOALS)!
            .FindImplementation<Orvane.Game.Activities.StoreGoals.ActivityStoreGoals>()!;
        var silver = errands
            .GoalsTrackers.SelectMany(d => d.Goals)
            .Single(g => g.Type == Orvane.Schema.GoalType.CRAZY_CAULDRONS_STAGE);
        var part = Part(game);
        Assert.Equal(EnumBonusLevel.None, part.GetBonusLevel());
        Assert.Equal(Orvane.Schema.GoalState.NONE, silver.State);

        using (var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>())
        using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info))
            transaction.Add(game.Factory.Get<ConfStockMap>().money, (long)part.GetLevels()[1]);
        Assert.Equal(EnumBonusLevel.Gold, part.GetBonusLevel());
        Assert.NotEqual(Orvane.Schema.GoalState.NONE, silver.State);
    }

    // Gives the first plain order of the strip the coins, puts what it asks on the board and taps its card.
    private static Order Deliver(TestGame game, long coins)
    {
        var strip = game.Board!.Orders!;
        var order = strip.SortedOrders.First(o => o.Type is EnumOrderType.Generated or EnumOrderType.Initial);
        order.ChangeReward(new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = coins });
        var card = strip.FindCard(order)!.Node;
        game.PutTheAskedItemsOnTheBoard(order);
        Assert.True(order.IsReadyToFinish);
        game.TapNode(card);
        game.Host.RunUntil(() => card.IsDestroyed, 900);
        game.Host.Step(30);
        return order;
    }

    // The unlock window waits for the coins to land, then for a tap; the brew flies to the marked cards.
    private static void UnlockAndSend(TestGame game, ActivityCrazyCauldronsPart part)
    {
        // After two popups in a row the queue pauses between the next ones.
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UICrazyCauldronsUnlock>>() is not null, 4000);
        var window = game.Window<UIFromConfWindow<UICrazyCauldronsUnlock>>()!;
        var screen = game.Live<UICrazyCauldronsUnlock>().Single();
        // The window pops open before it takes a tap.
        game.Host.Step(60);
        game.TapNode(screen.Node, "Activation");
        Assert.True(screen.IsActivated);
        game.Host.RunUntil(() => !window.HasVisuals(), 900);
        Assert.False(window.HasVisuals());
        game.Host.RunUntil(() => !part.IsUnlockedNewCauldron, 120);
    }

    // The pot every marked order card shows, the same on each: its grade's, and only that one.
    private static string MarkedPot(TestGame game)
    {
        var marks = game.Live<UIM2CrazyCauldronsOrderHolder>().Where(m => m.Node.ActiveInHierarchy).ToList();
        Assert.NotEmpty(marks);
        var pots = marks
            .Select(m => Assert.Single(["Silver", "Gold", "Ruby"], g => m.Node.Find($"Pivot/Pot/{g}")!.ActiveSelf))
            .Distinct();
        Assert.All(marks, m => Assert.NotNull(m.TooltipReward.Value));
        return Assert.Single(pots);
    }

    private static int Pots(TestGame game) => Count(game, p => p is ProtoM2ItemWrapper);

    private static int ItemsOnBoard(TestGame game) => Count(game, _ => true);

    private static int Count(TestGame game, Func<ProtoM2Item, bool> which)
    {
        var count = 0;
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (game.At((x, y)) is { } proto && which(proto))
                count++;
        return count;
    }

    private sealed class Recorder(List<Frenzy> fired) : IAnalyticsReporter
    {
        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e)
        {
            if (e is Frenzy frenzy && frenzy.action == (byte)EnumFrenzyAction.RICH_MILESTONE)
                fired.Add(frenzy);
        }
    }
}
