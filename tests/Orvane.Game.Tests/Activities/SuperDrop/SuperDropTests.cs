using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SuperDrop;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.SuperDrop;

public sealed class SuperDropTests
{
    // The gull post flies on Mondays: its players start on a Monday morning.
    private static readonly DateTimeOffset Monday = TestClock.Next(DayOfWeek.Monday, 9);

    private static ActivitySuperDrop Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SUPER_DROP)!
            .FindImplementation<ActivitySuperDrop>()!;

    private static uint Id(TestGame game, string strid) => game.Factory.Get<IConfigs>().Find<ConfBase>(strid)!.id;

    // Spent energy opens the session, whose start shows the main window on the board.
    private static ActivitySuperDrop Activate(TestGame game)
    {
        var part = Part(game);
        Assert.Equal(EnumActivityState.INCOMING, part.Activity.State);
        game.Give("@item/stocks/energy", -(long)part.Segment!.run_after_energy_spent + 1);
        game.Host.Step(10);
        Assert.Equal(EnumActivityState.INCOMING, part.Activity.State);
        game.Give("@item/stocks/energy", -1);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/main" }, 600);
        Assert.Equal(EnumActivityState.ACTIVE, part.Activity.State);
        CloseTop(game);
        return part;
    }

    private static void CloseTop(TestGame game)
    {
        var window = game.Window<UIFromConfWindow>()!;
        game.Host.Step(40);
        game.TapNode(window.Visuals!, "Continue");
        game.Host.RunUntil(() => !window.HasVisuals(), 300);
    }

    // Tokens granted anywhere become points and never reach the inventory.
    private static void GrantStamps(TestGame game, long amount)
    {
        using var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>();
        using var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info);
        transaction.Add(Id(game, "@liveops/super_drop/stamp"), amount);
    }

    [Fact]
    public void A_session_from_the_energy_threshold_to_victory_drops_each_parcel_on_the_board()
    {
        using var game = TestGame.OnBoard(Monday);
        var fired = new List<Orvane.Game.Analytics.Catalogue.SuperDrop>();
        var rewards = new List<EventCustomContextRewardWithConfId>();
        game.Factory.Get<Analytic>().AddReporter(new Recorder<Orvane.Game.Analytics.Catalogue.SuperDrop>(fired));
        game.Factory.Get<Analytic>().AddReporter(new Recorder<EventCustomContextRewardWithConfId>(rewards));
        var part = Activate(game);
        var stages = part.GetStagesConf()!.stages;
        Assert.True(stages.Count >= 3);
        // The gull beside the board holds the running post for its bar and its hour.
        Assert.Same(part, Gull(game).GetComponent<SuperDropM2Widget>()!.Model);

        // Points past the first two marks: the main window's bar runs to them and claims each in turn.
        GrantStamps(game, stages[1].points_required);
        Assert.Equal(0, game.Amount("@liveops/super_drop/stamp"));
        Assert.Equal((int)stages[1].points_required, part.TotalPoints);
        var items = ItemsOnBoard(game);
        ClaimThrough(game, part, 2);
        var dropped = stages[0].reward_items_count + stages[1].reward_items_count;
        // A parcel rocks on its cell for its wrapper's life time before it opens, its picture lifted to the cell's
        // middle.
        game.Host.RunUntil(() => WrapView(game) is not null, 1800);
        var wrap = WrapView(game)!;
        Assert.True(wrap.GetComponent<Orvane.Game.Board.Animation.M2ItemWrapperAnimatior>() is { LifeTime: > 0 });
        Assert.True(wrap.GetComponent<Orvane.Game.Board.Items.M2ItemView>()!.Icon.Node.LocalPosition.Y > 0);
        game.Host.RunUntil(() => ItemsOnBoard(game) >= items + dropped && Wraps(game) == 0, 1800);
        Assert.Equal(items + (int)dropped, ItemsOnBoard(game));
        // Each stage's economics event lists the parcels it put on the board, one line per item.
        Assert.Equal(
            [(long)stages[0].reward_items_count, (long)stages[1].reward_items_count],
            rewards.Select(r => r.res_received.Sum(l => l.amount))
        );
        Assert.All(rewards, r => Assert.Equal(EnumContext.SuperDropStageReward, r.economics_context));
        CloseRewardWindows(game);

        // The last parcel; the victory window follows its drop and the event rests until its end.
        GrantStamps(game, 10_000);
        Assert.Equal((int)stages[^1].points_required, part.TotalPoints);
        ClaimThrough(game, part, stages.Count);
        CloseRewardWindows(game);
        // The popup queue waits while the player looks at the post.
        if (game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/main" })
            CloseTop(game);
        // After two popups in a row the queue pauses between the next ones.
        game.Host.RunUntil(
            () => game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/victory" },
            4000
        );
        game.Host.RunUntil(() => part.Activity.State == EnumActivityState.COOLDOWN, 300);
        Assert.True(part.Finished);
        Assert.Equal(
            [
                SuperDropAction.ACTIVATION,
                SuperDropAction.GET_POINTS,
                SuperDropAction.STAGE_REACHED,
                SuperDropAction.STAGE_REACHED,
                SuperDropAction.GET_POINTS,
                SuperDropAction.STAGE_REACHED,
            ],
            fired.Select(e => (SuperDropAction)e.action)
        );
        Assert.Equal([1, 2, 3], fired.Where(e => e.action == 2).Select(e => (int)e.step));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    // A player tapping on through a delivery plays on: each tap under the drop screen reaches the board, rather than
    // closing the screen, and the screen goes by itself once the finds are out.
    [Fact]
    public void A_burst_of_taps_under_the_drop_screen_reaches_the_board_tap_by_tap()
    {
        using var game = TestGame.OnBoard(Monday);
        var part = Activate(game);
        game.Give("@item/stocks/energy", 100);
        GrantStamps(game, part.GetStagesConf()!.stages[0].points_required);
        UIFromConfWindow? Drop() =>
            game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/drop" } w ? w : null;
        for (var frame = 0; frame < 3000 && Drop() is null; frame += 30)
        {
            game.Host.Step(30);
            CloseRewardWindows(game);
            var none = game.Window<UIFromConfWindow>() is null;
            if (none && game.Window<Orvane.Game.Rewards.RewardsWindow>() is null)
                game.TapNode(Gull(game), "Pivot");
        }
        var drop = Drop()!;
        Assert.NotNull(drop);

        var energy = game.Amount("@item/stocks/energy");
        for (var tap = 1; tap <= 5; tap++)
        {
            game.Tap((3, 1));
            game.Host.Step(6);
            Assert.Equal(energy - tap, game.Amount("@item/stocks/energy"));
            if (tap == 1)
                Assert.True(drop.HasVisuals(), "a tap closed the drop screen");
        }
        game.Host.RunUntil(() => !drop.HasVisuals(), 600);
        Assert.False(drop.HasVisuals());
    }

    // Each parcel's mark on the main window's bar, where its tick shows once the parcel has dropped, stands under that
    // parcel and under no other.
    [Fact]
    public void Each_parcel_s_mark_on_the_bar_stands_under_its_parcel()
    {
        using var game = TestGame.OnBoard(Monday);
        var part = Part(game);
        game.Give("@item/stocks/energy", -(long)part.Segment!.run_after_energy_spent);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/main" }, 600);
        game.Host.Step(40);
        var visuals = game.Window<UIFromConfWindow>()!.Visuals!;
        var parcels = visuals
            .GetComponentInChildren<UISuperDropMainScreen>()!
            .Parcels.Select(p => p!.Position.X)
            .ToList();
        var marks = visuals
            .FindDeep("Milestones")!
            .Children.Where(m => m.ActiveSelf)
            .Select(m => m.Find("Knob")!.Position.X)
            .ToList();
        Assert.Equal(3, parcels.Count);
        Assert.Equal(parcels.Count, marks.Count);
        var spacing = parcels[1] - parcels[0];
        Assert.All(parcels.Zip(marks), pair => Assert.InRange(pair.Second - pair.First, -spacing / 20, spacing / 20));
    }

    [Fact]
    public void A_session_whose_hour_runs_out_ends_in_defeat_and_a_restart_keeps_its_progress()
    {
        using var game = TestGame.OnBoard(Monday);
        var part = Activate(game);
        var stages = part.GetStagesConf()!.stages;
        GrantStamps(game, stages[0].points_required - 1);
        var finish = part.SessionFinishStamp.Value;
        Assert.InRange(
            finish,
            game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 3595,
            game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 3600
        );

        game.Restart();
        part = Part(game);
        Assert.Equal(EnumActivityState.ACTIVE, part.Activity.State);
        Assert.Equal((int)stages[0].points_required - 1, part.TotalPoints);
        Assert.Equal(finish, part.SessionFinishStamp.Value);

        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime(3601);
        try
        {
            game.Host.RunUntil(
                () => game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/defeat" },
                900
            );
            game.Host.RunUntil(() => part.Activity.State == EnumActivityState.COOLDOWN, 300);
            Assert.True(part.Finished);
            Assert.Equal(0, part.CurrentStageIndexValue);
        }
        finally
        {
            clock.DebugAddTime(-3601);
        }
        // A clock pushed on regenerates stock, whose own record reports a warning here.
        Assert.DoesNotContain(game.Errors, e => e.Contains("Super", StringComparison.Ordinal));
    }

    // Points that reach a mark as the hour runs out, before any bar has run to it, still drop the mark's parcel.
    [Fact]
    public void A_mark_reached_as_the_hour_runs_out_still_pays_its_parcel()
    {
        using var game = TestGame.OnBoard(Monday);
        var part = Activate(game);
        var stage = part.GetStagesConf()!.stages[0];
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var items = ItemsOnBoard(game) + box.Items.Count;
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        GrantStamps(game, stage.points_required);
        clock.DebugAddTime(3601);
        try
        {
            // The mark's window comes first, then its drop, then the end's own window.
            game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 900);
            Assert.Equal(1, part.CurrentStageIndexValue);
            CloseRewardWindows(game);
            game.Host.RunUntil(
                () => game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/defeat" },
                1800
            );
            game.Host.RunUntil(() => part.Activity.State == EnumActivityState.COOLDOWN, 300);
            Assert.True(ItemsOnBoard(game) + box.Items.Count > items);
        }
        finally
        {
            clock.DebugAddTime(-3601);
        }
    }

    [Fact]
    public void The_possible_rewards_window_marks_the_finds_the_open_orders_ask_for()
    {
        using var game = TestGame.OnBoard(Monday);
        var part = Activate(game);
        var demand = part.GetDemandData();
        Assert.True(demand.demandCount > 0);
        part.ShowPossibleRewardsScreen1();
        game.Host.RunUntil(() => game.Live<UISuperDropPossibleRewardsScreen>().Any(s => s.Items.Count > 0), 300);
        var screen = game.Live<UISuperDropPossibleRewardsScreen>().Single();
        var weights = part.GetItemWeightsData(part.GetStagesConf()!.stages[0], demand);
        Assert.Equal(weights.Select(w => w.proto.id), screen.Items.Select(i => i.Proto!.id));
        // A favoured find is one whose chain the orders ask for above the average; the rest keep their weight.
        foreach (var (row, weight) in screen.Items.Zip(weights))
            Assert.Equal(weight.finalWeight > weight.baseWeight, row.HigherChance.Value);
        Assert.Contains(screen.Items, i => i.HigherChance.Value);
        // A find an open order asks for carries the board's tick, in the window's own cell.
        var asked = game
            .Factory.Get<Orvane.Game.Orders.OrdersPersistent>()
            .Generator!.PAZ.SelectMany(o => o.Tasks)
            .Select(t => t.Id)
            .ToHashSet();
        Assert.Contains(screen.Items, i => asked.Contains(i.Proto!.id));
        foreach (var row in screen.Items)
            Assert.Equal(asked.Contains(row.Proto!.id), row.Requested.Value);
        game.Host.Step(30);
        var ticks = game.Live<Orvane.Game.Board.ItemInfo.UIM2ItemViewHolder>()
            .Where(c => c.Model is { } m && screen.Items.Contains(m))
            .Select(c => (c.Model!.Requested.Value, c.Node.Find("Requested")!.ActiveInHierarchy))
            .ToList();
        Assert.Equal(screen.Items.Count, ticks.Count);
        Assert.All(ticks, t => Assert.Equal(t.Item1, t.Item2));
        Assert.Equal("Parcel 1 may hold", screen.TextSubTitle.Value);
    }

    [Fact]
    public void A_claim_takes_away_the_shown_possible_rewards_window_but_not_a_hidden_one()
    {
        using var game = TestGame.OnBoard(Monday);
        var part = Activate(game);
        part.ShowPossibleRewardsScreen1();
        game.Host.RunUntil(
            () => game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/possible_rewards" },
            300
        );
        var window = game.Window<UIFromConfWindow>()!;
        GrantStamps(game, part.GetStagesConf()!.stages[1].points_required);
        window.Hide();
        part.ClaimStage(0);
        game.Host.Step(60);
        Assert.True(window.HasVisuals());
        // Shown again, it listens again, and the next claim closes it so that the drop is not covered.
        window.Show();
        part.ClaimStage(1);
        game.Host.RunUntil(() => !window.HasVisuals(), 300);
        Assert.False(window.HasVisuals());
    }

    [Fact]
    public void The_bar_built_again_keeps_a_tick_on_every_mark_already_dropped_and_none_on_the_others()
    {
        using var game = TestGame.OnBoard(Monday);
        var part = Activate(game);
        var stages = part.GetStagesConf()!.stages;
        GrantStamps(game, stages[1].points_required);
        part.ClaimStage(0);
        part.ClaimStage(1);
        game.Host.Step(30);
        CloseRewardWindows(game);

        // Opening the window again builds its bar afresh from the part.
        part.FillProgressParams();
        var marks = part.ProgressParams.Value!.Rewards;
        Assert.Equal([true, true, false], marks.Select(m => m.IsRewardReceivedValue));
    }

    [Fact]
    public void A_stage_claimed_while_the_board_is_closed_puts_its_rewards_in_the_inventory_box()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var part = Part(game);
        part.DebugForceActivate();
        game.Host.RunUntil(() => part.Activity.State == EnumActivityState.ACTIVE, 60);
        var stage = part.GetStagesConf()!.stages[0];
        GrantStamps(game, stage.points_required);
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var before = box.Items.Count;
        Assert.Null(part.RewardsProcessor);
        part.ClaimStage(0);
        Assert.Equal(1, part.CurrentStageIndexValue);
        Assert.Equal(before + (int)stage.reward_items_count, box.Items.Count);
    }

    // Points for every stage at once: however the claims come, each stage pays once, in order, also after a restart.
    [Fact]
    public void A_stage_pays_once_whatever_asks_for_it_and_in_whatever_order()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var part = Part(game);
        part.DebugForceActivate();
        game.Host.RunUntil(() => part.Activity.State == EnumActivityState.ACTIVE, 60);
        var stages = part.GetStagesConf()!.stages;
        GrantStamps(game, stages[^1].points_required);
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var before = box.Items.Count;

        part.ClaimStage(2);
        part.ClaimStage(stages.Count);
        Assert.Equal((0, before), (part.CurrentStageIndexValue, box.Items.Count));
        part.ClaimStage(0);
        part.ClaimStage(0);
        Assert.Equal((1, before + (int)stages[0].reward_items_count), (part.CurrentStageIndexValue, box.Items.Count));

        game.Restart(toBoard: false);
        part = Part(game);
        box = game.Factory.Get<IM2ItemInventoryBox>();
        part.ClaimStage(0);
        part.ClaimStage(2);
        part.ClaimStage(1);
        part.ClaimStage(1);
        Assert.Equal(
            (2, before + (int)(stages[0].reward_items_count + stages[1].reward_items_count)),
            (part.CurrentStageIndexValue, box.Items.Count)
        );
    }

    // A kill in the claim's own frame, or a little after it, and a kill once the hour has ended: each parcel is paid
    // once, neither again nor lost, and an ended hour pays nothing more at the next start.
    [Fact]
    public void A_parcel_claimed_then_killed_is_paid_once_and_an_ended_hour_pays_nothing_more()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var part = Part(game);
        part.DebugForceActivate();
        game.Host.RunUntil(() => part.Activity.State == EnumActivityState.ACTIVE, 60);
        var stages = part.GetStagesConf()!.stages;
        GrantStamps(game, stages[1].points_required);
        game.Host.Step(5);
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var paid = box.Items.Count + (int)stages[0].reward_items_count;
        part.ClaimStage(0);
        Assert.Equal((1, paid), (part.CurrentStageIndexValue, box.Items.Count));

        foreach (var inFrame in new[] { true, false })
        {
            if (inFrame)
                game.KillAndStart(game.FilesNow());
            else
            {
                game.Host.Step(30);
                game.KillAndStart();
            }
            part = Part(game);
            box = game.Factory.Get<IM2ItemInventoryBox>();
            part.ClaimStage(0);
            Assert.Equal((1, paid), (part.CurrentStageIndexValue, box.Items.Count));
        }

        // The hour ends with the second parcel reached: the end pays it, and a game killed while its window shows
        // pays it no second time, its end coming again at the next start.
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime(3601);
        game.Play();
        game.Host.RunUntil(() => game.Window<Orvane.Game.Rewards.RewardsWindow>() is not null, 900);
        Assert.Equal(2, part.CurrentStageIndexValue);
        var held = Held(game);
        game.KillAndStart(toBoard: true);
        part = Part(game);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow>() is { Meta.Prefab: "liveops/super_drop/defeat" }, 1800);
        game.Host.RunUntil(() => part.Activity.State == EnumActivityState.COOLDOWN, 300);
        Assert.Null(game.Window<Orvane.Game.Rewards.RewardsWindow>());
        Assert.Equal((2, held), (part.CurrentStageIndexValue, Held(game)));
    }

    // Every item the player holds on the board and in the inventory box.
    private static int Held(TestGame game)
    {
        var count = game.Factory.Get<IM2ItemInventoryBox>().Items.Count;
        M2Extensions.ForeachUnlockedItems(game.Field, (_, _) => count++);
        return count;
    }

    [Fact]
    public void The_integer_pick_never_takes_a_zero_weight_unless_every_weight_is_zero()
    {
        Assert.Equal("b", ActivitySuperDrop.GetWeightedRandom([new("a", 0), new WeightedItem<string>("b", 0)]));
        Assert.Equal("a", ActivitySuperDrop.GetWeightedRandom([new("a", 5), new WeightedItem<string>("b", 0)]));
    }

    // The stage popup opens the main window once; a claim closes it, and the board's gull opens it again.
    private static void ClaimThrough(TestGame game, ActivitySuperDrop part, int stage)
    {
        for (var frame = 0; frame < 3000 && part.CurrentStageIndexValue < stage; frame += 30)
        {
            game.Host.Step(30);
            CloseRewardWindows(game);
            if (game.Window<UIFromConfWindow>() is null && game.Window<Orvane.Game.Rewards.RewardsWindow>() is null)
                game.TapNode(Gull(game), "Pivot");
        }
        Assert.Equal(stage, part.CurrentStageIndexValue);
    }

    private static Engine.Node Gull(TestGame game) =>
        game.Board!.Node.GetComponentInChildren<Orvane.Game.Activities.Icons.UIM2ActivityIconManager>()!
            .Icons.Single(i => i.Icon!.Name == "SuperDropBoardIcon")
            .Icon!;

    private static void CloseRewardWindows(TestGame game)
    {
        for (var i = 0; i < 20 && game.Window<Orvane.Game.Rewards.RewardsWindow>() is { } window; i++)
        {
            game.TapNode(window.Visuals!, "Dim");
            game.Host.Step(30);
        }
    }

    private static int Wraps(TestGame game) => Count(game, p => p is ProtoM2ItemWrapper);

    // The view of a parcel standing on the board, if one stands there.
    private static Engine.Node? WrapView(TestGame game)
    {
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (
                game.At((x, y)) is ProtoM2ItemWrapper
                && game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(x, y))
                    is Orvane.Game.Board.Items.M2ItemViewModel { ViewObject: { IsDestroyed: false } view }
            )
                return view;
        return null;
    }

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

    private sealed class Recorder<T>(List<T> fired) : IAnalyticsReporter
        where T : AnalyticsEvent
    {
        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e)
        {
            if (e is T seen)
                fired.Add(seen);
        }
    }
}
