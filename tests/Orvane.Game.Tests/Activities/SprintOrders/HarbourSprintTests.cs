using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SprintOrders;
using Orvane.Game.Orders;
using Orvane.Game.Rewards;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Activities.SprintOrders;

public sealed class HarbourSprintTests
{
    private const string Sprint = "sprint_order";
    private const string Gem = "@item/stocks/gem";

    private static ActivitySprintOrders? Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .Activities.FirstOrDefault(a => a.ActivityType == EnumActivityType.SPRINT_ORDERS)
            ?.FindImplementation<ActivitySprintOrders>();

    private static ActivitySprintOrders StartSprint(TestGame game)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>("@liveops/sprint_orders/event")!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        game.Factory.Get<IActivityManager>().DebugStartActivity(proto, now, now + 259200, false, 0, false);
        return Part(game) ?? throw new InvalidOperationException("the sprint did not start");
    }

    private static UIFromConfWindow<T> WaitWindow<T>(TestGame game)
        where T : class
    {
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<T>>() is { Visuals: not null }, 600);
        game.Host.Step(40);
        return game.Window<UIFromConfWindow<T>>()
            ?? throw new InvalidOperationException(typeof(T).Name + " is not open");
    }

    private static void Tap<T>(TestGame game, string button)
        where T : class
    {
        var window = WaitWindow<T>(game);
        game.TapNode(window.Visuals!, button);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<T>>() is null, 300);
    }

    private static Order DeliverSprintOrder(TestGame game)
    {
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == Sprint), 600);
        var order = strip.SortedOrders.Single(o => o.Identifier == Sprint);
        game.PutTheAskedItemsOnTheBoard(order);
        game.TapNode(strip.FindCard(order)!.Node);
        return order;
    }

    // The lobby icon hands the sprint to its holder; each window binds its screen through its own holder and shows
    // the player's own portrait: on the start window's badge, on the main window's boat and beside the rules.
    [Fact]
    public void The_sprint_s_icon_and_windows_bind_through_their_holders_and_show_the_player_s_portrait()
    {
        using var game = TestGame.New();
        var sprint = StartSprint(game);
        game.Host.Step(10);
        var icon = game.Live<SprintOrdersLobbyIconHolder>().Single();
        Assert.Same(sprint, icon.Model);
        Assert.Same(
            sprint,
            icon.Node.GetComponent<SprintOrdersLobbyIcon>()!.CurrentActivity!.FindImplementation<ActivitySprintOrders>()
        );
        var me = game.Factory.Get<Orvane.Game.Profile.IProfileManager>().MyProfile;

        game.TapNode(icon.Node.Find("Pivot")!);
        var start = WaitWindow<SprintOrdersStartScreen>(game).Visuals!;
        Assert.Same(
            start.GetComponent<SprintOrdersStartScreen>(),
            start.GetComponent<UISprintOrdersStartScreenModelHolder>()!.Model
        );
        Assert.Equal("Harbour Sprint", Caption(start.Find("Sheet/Title")!, "Caption"));
        ShowsMe(start.FindDeep("Badge")!);
        Tap<SprintOrdersStartScreen>(game, "Start");

        var main = WaitWindow<UISprintOrdersMainScreen>(game).Visuals!;
        var screen = main.GetComponent<UISprintOrdersMainScreen>()!;
        Assert.Same(screen, main.GetComponent<UISprintOrdersMainScreenModelHolder>()!.Model);
        Assert.Equal(screen.TextGoalDescription.Value, Caption(main, "Goal"));
        ShowsMe(main.FindDeep("Boat")!);

        game.TapNode(main, "Rules");
        var rules = WaitWindow<UISprintOrdersInfoScreen>(game).Visuals!;
        var info = rules.GetComponent<UISprintOrdersInfoScreen>()!;
        Assert.Same(info, rules.GetComponent<UISprintOrdersInfoScreenModelHolder>()!.Model);
        Assert.NotEmpty(info.Rule1.Value);
        Assert.Equal(info.Rule1.Value, Caption(rules, "Rule1"));
        ShowsMe(rules);
        Tap<UISprintOrdersInfoScreen>(game, "Continue");
        Assert.NotNull(game.Window<UIFromConfWindow<UISprintOrdersMainScreen>>());
        Assert.Empty(game.Errors);

        void ShowsMe(Node under)
        {
            var portrait = under.FindDeep("Portrait")!;
            Assert.Same(me, portrait.GetComponent<Orvane.Game.Profile.PlayerAvatarHolder>()!.Model);
            game.Host.RunUntil(() => portrait.FindDeep("Image")!.GetComponent<Image>()!.Sprite is not null, 120);
            Assert.True(portrait.ActiveInHierarchy);
        }

        static string Caption(Node root, string name) => root.FindDeep(name)!.GetComponentInChildren<Text>()!.Value;
    }

    // The start and path windows show each prize in the template their record maps for it, and a reward the map
    // does not list in the map's default, whatever template the reward's own record names.
    [Fact]
    public void The_sprint_windows_show_each_prize_in_the_template_their_record_maps_for_it()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var gem = configs.Get<ConfBase>(Gem).id;
        foreach (var window in new[] { "start", "main" })
            configs.Get<ConfUIWindow>("@windows/liveops/sprint_orders/" + window).items_prefab_map =
                new ConfUIWindowItemsPrefab
                {
                    inventory = new()
                    {
                        default_prefab = "common/reward_chip",
                        items = [new() { key = gem, value = "common/reward_widget" }],
                    },
                };
        StartSprint(game);
        game.Host.Step(10);
        game.TapNode(game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!);

        string[] prize = ["RewardWidget", "RewardChip"];
        Assert.Equal(prize, Cells(WaitWindow<SprintOrdersStartScreen>(game).Visuals!));
        Tap<SprintOrdersStartScreen>(game, "Start");
        Assert.Equal(prize, Cells(WaitWindow<UISprintOrdersMainScreen>(game).Visuals!));
        Assert.Empty(game.Errors);

        static string[] Cells(Node window) =>
            window.FindDeep("Prize")!.Find("Row")!.Children.Select(c => c.Name).ToArray();
    }

    // The pennant marks the sprint's card in every state: a ready card's ribbon, "Done" or "Same items", and the
    // stage's clock beside it stay whole and readable.
    [Fact]
    public void A_ready_sprint_card_shows_its_pennant_clear_of_its_ribbon_and_clock()
    {
        using var game = TestGame.New();
        StartSprint(game);
        game.Host.Step(10);
        game.TapNode(game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!);
        Tap<SprintOrdersStartScreen>(game, "Start");
        Tap<UISprintOrdersMainScreen>(game, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 600);
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == Sprint), 600);
        var order = strip.SortedOrders.Single(o => o.Identifier == Sprint);
        game.PutTheAskedItemsOnTheBoard(order);
        game.Host.RunUntil(() => strip.Find(order) is { IsReadyToFinish.Value: true }, 300);
        var card = strip.FindCard(order)!;

        var pennant = card.Node.Find("Pennant")!.GetComponent<RectTransform>()!.WorldRect;
        foreach (var shares in new[] { false, true })
        {
            card.SharesItems = shares;
            game.Host.Step(2);
            foreach (var name in new[] { shares ? "Shared" : "Ready", "Timer", "Coins" })
            {
                var part = card.Node.Find(name)!;
                Assert.True(part.ActiveInHierarchy, name + " is hidden");
                var overlap = part.GetComponent<RectTransform>()!.WorldRect.Intersect(pennant);
                Assert.True(
                    overlap.Width <= 0 || overlap.Height <= 0,
                    "the pennant lies over " + name + ": " + overlap
                );
            }
        }
    }

    // The board's own orders that carry the main event's tokens rank before the sprint's, so its card comes in at the
    // end of a row longer than the screen: the row scrolls to it as it arrives, and it stands whole in view, also when
    // the player shuts the sprint's window with its close button rather than its Continue.
    [Fact]
    public void A_sprint_card_that_sorts_past_the_rows_edge_is_brought_into_view_as_it_arrives()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        Orvane.Game.Tests.Orders.OrderRowFixtures.CrowdWithTokens(strip, 4, tokens: 3);
        game.Host.Step(60);
        var row = strip.Node.Find("Row")!.GetComponent<RectTransform>()!.WorldRect;
        var offset = strip.Scroll!.HorizontalNormalizedPosition;

        var sprint = StartSprint(game);
        sprint.StartProcess();
        Tap<UISprintOrdersMainScreen>(game, "Close");
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == Sprint), 600);
        var card = strip.SortedOrders.Single(o => o.Identifier == Sprint);
        Assert.Equal(EnumOrderType.Special, card.Type);
        // It ranks after every order with tokens and before the board's generated orders without them.
        var at = strip.SortedOrders.ToList().IndexOf(card);
        Assert.All(strip.SortedOrders.Take(at), o => Assert.True(OrdersView.ComesBefore(o, card)));
        Assert.All(strip.SortedOrders.Skip(at + 1), o => Assert.True(OrdersView.ComesBefore(card, o)));
        Assert.True(at > 2, "the fixture's tokens did not put the sprint's card past the row's edge");

        game.Host.Step(120);
        var shown = strip.FindCard(card)!.Node.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(
            shown.X >= row.X - 0.05f && shown.XMax <= row.XMax + 0.05f,
            $"the sprint's card stands at {shown.X}..{shown.XMax}, outside the row {row.X}..{row.XMax}"
        );
        Assert.NotEqual(offset, strip.Scroll.HorizontalNormalizedPosition);
    }

    // Configured orders older than the sprint's stand before its card, which the board's strip already holds when the
    // game starts again on the board: the row opens with it brought into view, as when it arrived.
    [Fact]
    public void A_sprint_card_already_on_the_strip_when_the_board_opens_is_brought_into_view()
    {
        using var game = TestGame.OnBoard();
        var orders = game.Board!.Orders!.Manager!.OrdersGenerator!.PAZ;
        var first = orders.First(o => o.IsActive());
        for (var i = 0; i < 4; i++)
        {
            var order = new Order
            {
                Id = (uint)(4 + i),
                Status = EnumOrderStatus.Active,
                Type = EnumOrderType.Initial,
                Priority = first.Priority,
                Character = first.Character,
                Tasks = [new TaskItem(first.Tasks[0].Proto)],
            };
            orders.Add(order);
        }
        var sprint = StartSprint(game);
        sprint.StartProcess();
        Tap<UISprintOrdersMainScreen>(game, "Close");
        game.Host.RunUntil(() => game.Board!.Orders!.SortedOrders.Any(o => o.Identifier == Sprint), 600);
        game.Restart();

        var strip = game.Board!.Orders!;
        var card = strip.SortedOrders.Single(o => o.Identifier == Sprint);
        Assert.True(
            strip.SortedOrders.ToList().IndexOf(card) > 2,
            "the sprint's card stands in view unscrolled: "
                + string.Join(", ", strip.SortedOrders.Select(o => $"{o.Id}/{o.Identifier}/{o.Priority}/{o.Type}"))
        );
        game.Host.Step(120);
        var row = strip.Node.Find("Row")!.GetComponent<RectTransform>()!.WorldRect;
        var shown = strip.FindCard(card)!.Node.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(
            shown.X >= row.X - 0.05f && shown.XMax <= row.XMax + 0.05f,
            $"the sprint's card stands at {shown.X}..{shown.XMax}, outside the row {row.X}..{row.XMax}"
        );
    }

    [Fact]
    public void A_sprint_starts_from_its_icon_advances_a_stage_per_delivered_order_and_pays_its_prize_once_at_the_finish()
    {
        using var game = TestGame.New();
        var sprint = StartSprint(game);
        var pennant = sprint.Proto.target_item;
        Assert.False(sprint.CanModifyOrder());

        // The lobby's icon offers the sprint; its button starts the first stage's clock and shows the path.
        game.Host.Step(10);
        var icon = game.Live<SprintOrdersLobbyIconHolder>().Single();
        game.TapNode(icon.Node.Find("Pivot")!);
        Tap<SprintOrdersStartScreen>(game, "Start");
        Assert.True(sprint.IsStarted.Value);
        var stage = (long)sprint.Stages.stages[0].time;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Tap<UISprintOrdersMainScreen>(game, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 600);
        Assert.InRange(sprint.Lifetime.Value, now + stage - 5, now + stage + 5);

        // Only the sprint order's card wears the pennant the path speaks of.
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == Sprint), 600);
        game.Host.RunUntil(() => strip.SortedOrders.All(o => strip.FindCard(o) is not null), 300);
        Assert.All(strip.SortedOrders, o =>
            Assert.Equal(o.Identifier == Sprint, strip.FindCard(o)!.Node.Find("Pennant") is not null)
        );

        // A sprint order carries the pennant; delivered, it moves the boat one stage and no pennant reaches the stock.
        var first = DeliverSprintOrder(game);
        game.Host.RunUntil(() => sprint.StageIndex == 1, 900);
        Assert.Equal("1/3", sprint.ProgressText.Value);
        Assert.Equal(0, game.Amount("@liveops/sprint_orders/pennant"));
        // The pennant flies to the board's sprint icon, whose stage count moves as it lands.
        game.Host.RunUntil(() => sprint.IconProgressText.Value == "1/3", 600);
        var main = WaitWindow<UISprintOrdersMainScreen>(game);
        game.TapNode(main.Visuals!, "Continue");

        // After a restart the shown sprint order still carries its pennant.
        game.Restart();
        sprint = Part(game)!;
        game.Host.RunUntil(() => game.Board!.Orders!.SortedOrders.Any(o => o.Identifier == Sprint), 600);
        var shown = game.Board!.Orders!.SortedOrders.Single(o => o.Identifier == Sprint);
        Assert.NotEqual(first.Id, shown.Id);
        Assert.Equal(1, shown.GetRewardAmount(pennant));

        var gems = game.Amount(Gem);
        DeliverSprintOrder(game);
        game.Host.RunUntil(() => sprint.StageIndex == 2, 900);
        Tap<UISprintOrdersMainScreen>(game, "Continue");
        DeliverSprintOrder(game);
        game.Host.RunUntil(() => sprint.IsWin, 900);
        Assert.Equal(EnumActivityState.FINISH, sprint.Activity.State);
        Assert.Equal(gems + 10, game.Amount(Gem));
        game.Restart();
        Assert.Equal(gems + 10, game.Amount(Gem));
        Assert.True(Part(game)!.IsWin);
    }

    // A player well into the game has more orders than the strip shows, and the sprint's order is sorted past them:
    // the path window's button, which sends the player to that order, scrolls the strip to it.
    [Fact]
    public void The_path_windows_button_brings_the_sprint_order_into_view_on_a_strip_wider_than_the_screen()
    {
        using var game = TestGame.New();
        game.Give("@item/progress/level", 14);
        var sprint = StartSprint(game);
        game.Host.Step(10);
        game.TapNode(game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!);
        Tap<SprintOrdersStartScreen>(game, "Start");
        Tap<UISprintOrdersMainScreen>(game, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 600);

        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == Sprint), 900);
        game.Host.RunUntil(() => strip.SortedOrders.All(o => strip.FindCard(o) is not null), 300);
        game.Host.Step(240);
        Assert.True(sprint.IsStarted.Value);
        Assert.Contains(strip.SortedOrders, o => !strip.Shows(strip.FindCard(o)!.Node));
        var shown = strip.SortedOrders.Single(o => o.Identifier == Sprint);
        Assert.True(strip.Shows(strip.FindCard(shown)!.Node));
    }

    // Only the sprint's order carries the pennant, but a pennant may still come after the end, from another grant:
    // an ended sprint moves no further, pays its prize no second time, and the pennant does not reach the stock.
    [Fact]
    public void A_pennant_after_the_sprint_has_ended_moves_nothing_and_pays_no_second_prize()
    {
        using var game = TestGame.New();
        var won = StartSprint(game);
        won.StartProcess();
        var pennant = won.Proto.target_item;
        var gems = game.Amount(Gem);
        for (var stage = 0; stage < won.StageCount; stage++)
            Assert.True(won.HandleAddTransaction(null!, pennant, 1));
        Assert.True(won.IsWin);
        Assert.Equal(gems + 10, game.Amount(Gem));
        Assert.True(won.HandleAddTransaction(null!, pennant, 1));
        Assert.Equal((uint)won.StageCount, won.StageIndex);
        Assert.Equal(gems + 10, game.Amount(Gem));
        won.Activity.ChangeState(EnumActivityState.ARCHIVE);
        game.Host.Step(10);

        var lost = StartSprint(game);
        lost.StartProcess();
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)lost.Stages.stages[0].time + 5);
        try
        {
            game.Host.Step(10);
            Assert.True(lost.IsLose);
            Assert.True(lost.HandleAddTransaction(null!, pennant, 1));
            Assert.Equal(0u, lost.StageIndex);
            Assert.True(lost.IsLose);
        }
        finally
        {
            clock.DebugAddTime(-(long)lost.Stages.stages[0].time - 5);
        }
    }

    [Fact]
    public void A_stage_whose_clock_runs_out_loses_the_sprint_and_shows_the_loss()
    {
        using var game = TestGame.New();
        var sprint = StartSprint(game);
        sprint.StartProcess();
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)sprint.Stages.stages[0].time + 5);
        try
        {
            game.Host.Step(10);
            Assert.True(sprint.IsLose);
            Assert.Equal(EnumActivityState.FINISH, sprint.Activity.State);
            Assert.False(sprint.CanModifyOrder());
        }
        finally
        {
            clock.DebugAddTime(-(long)sprint.Stages.stages[0].time - 5);
        }
    }

    // The board's icon catches its count up with the sprint as it comes, such as after a pennant still in flight when
    // the board closed; once the stage's clock has run out its countdown calls for the start instead of naught.
    [Fact]
    public void The_board_icon_catches_up_with_the_sprint_and_calls_for_the_start_once_its_clock_runs_out()
    {
        using var game = TestGame.New(lessons: false);
        var sprint = StartSprint(game);
        game.Host.Step(10);
        game.TapNode(game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!);
        Tap<SprintOrdersStartScreen>(game, "Start");
        sprint.IconProgressText.Value = "";
        Tap<UISprintOrdersMainScreen>(game, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 600);
        game.Host.RunUntil(() => game.Live<SprintOrdersM2Icon>().Any(), 300);
        var icon = game.Live<SprintOrdersM2Icon>().Single();
        Assert.Same(sprint, icon.Model);
        Assert.Equal(sprint.ProgressText.Value, icon.Node.Find("Pivot/Progress/Text")!.GetComponent<Text>()!.Value);
        var timer = icon.Node.Find("Pivot/Timer/Label")!.GetComponent<Text>()!;
        Assert.NotEqual(sprint.Proto.start_orders_text, timer.Value);
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)sprint.Stages.stages[0].time + 5);
        try
        {
            game.Host.Step(10);
            Assert.True(sprint.IsLose);
            Assert.Equal(sprint.Proto.start_orders_text, timer.Value);
        }
        finally
        {
            clock.DebugAddTime(-(long)sprint.Stages.stages[0].time - 5);
        }
    }

    // A stage run out of time ends the sprint in one window: the path, which says the clock ran out, and no end
    // window after it saying so again.
    [Fact]
    public void A_lost_sprint_says_so_once_on_its_path_and_opens_no_end_window_after_it()
    {
        using var game = TestGame.New(lessons: false);
        var sprint = StartSprint(game);
        game.Host.Step(10);
        game.TapNode(game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!);
        Tap<SprintOrdersStartScreen>(game, "Start");
        Tap<UISprintOrdersMainScreen>(game, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 600);
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)sprint.Stages.stages[0].time + 5);
        try
        {
            var path = WaitWindow<UISprintOrdersMainScreen>(game);
            Assert.True(sprint.IsLose);
            Assert.Contains("clock ran out", game.Live<UISprintOrdersMainScreen>().Single().TextEndDescription.Value);
            // Its clock says the time is up, not a clock at naught.
            Assert.Equal("Time's up", path.Visuals!.FindDeep("TimeLeft")!.Find("Label")!.GetComponent<Text>()!.Value);
            game.TapNode(path.Visuals!, "Continue");
            var ends = 0;
            for (var i = 0; i < 30; i++)
            {
                game.Host.Step(10);
                ends += game.Window<UIFromConfWindow<UISprintOrdersEndScreenModelHolder>>() is null ? 0 : 1;
            }
            Assert.Equal(0, ends);
            Assert.Null(game.Window<UIFromConfWindow<UISprintOrdersMainScreen>>());
            // The next run of the sprint offers its start window again.
            Assert.False(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.SPRINT_ORDERS));
        }
        finally
        {
            clock.DebugAddTime(-(long)sprint.Stages.stages[0].time - 5);
        }
    }

    // An ended sprint waits out its rest in FINISH; its lobby icon stays only while the path has an outcome to show.
    [Fact]
    public void An_ended_sprints_lobby_icon_shows_only_until_its_outcome_has_been_shown()
    {
        using var game = TestGame.New();
        bool IconShown() => game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!.ActiveInHierarchy;

        // A run the server's schedule ended before the player started it has nothing to show.
        var unstarted = StartSprint(game);
        game.Host.Step(10);
        Assert.True(IconShown());
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        unstarted.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(now - 1);
        game.Host.Step(10);
        Assert.Equal(EnumActivityState.FINISH, unstarted.Activity.State);
        Assert.False(IconShown());
        unstarted.Activity.ChangeState(EnumActivityState.ARCHIVE);
        game.Host.Step(10);

        // A lost run keeps its icon until the path has shown the loss.
        var lost = StartSprint(game);
        lost.StartProcess();
        WaitWindow<UISprintOrdersMainScreen>(game).Close();
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UISprintOrdersMainScreen>>() is null, 300);
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)lost.Stages.stages[0].time + 5);
        try
        {
            game.Host.Step(10);
            Assert.True(lost.IsLose);
            Assert.True(IconShown());
            lost.UpdateIconVisibility();
            game.Host.Step(2);
            Assert.False(IconShown());
        }
        finally
        {
            clock.DebugAddTime(-(long)lost.Stages.stages[0].time - 5);
        }
    }

    [Fact]
    public void A_won_sprint_plays_its_prize_and_end_windows_through_and_gives_the_board_its_input_back()
    {
        using var game = TestGame.New(lessons: false);
        var sprint = StartSprint(game);
        game.Host.Step(10);
        game.TapNode(game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!);
        Tap<SprintOrdersStartScreen>(game, "Start");
        Tap<UISprintOrdersMainScreen>(game, "Continue");
        game.Host.RunUntil(() => game.Board is not null, 600);
        for (var stage = 1; stage <= 3; stage++)
        {
            DeliverSprintOrder(game);
            game.Host.RunUntil(() => sprint.StageIndex == stage, 900);
            if (stage < 3)
                Tap<UISprintOrdersMainScreen>(game, "Continue");
        }

        // The won path hides itself behind the prize; once the prize is taken away the end window must follow.
        var ui = game.Factory.Get<UI>();
        var me = game.Factory.Get<Orvane.Game.Profile.IProfileManager>().MyProfile;
        var seen = new HashSet<string>();
        var illustrated = false;
        for (var round = 0; round < 60; round++)
        {
            game.Host.Step(40);
            var top = ui
                .Windows.Select(w => w.Wnd)
                .LastOrDefault(w =>
                    w
                        is RewardsWindow
                            or UIFromConfWindow<UISprintOrdersMainScreen>
                            or UIFromConfWindow<UISprintOrdersEndScreenModelHolder>
                    && w.Visuals is { ActiveInHierarchy: true }
                );
            if (top is null)
                continue;
            seen.Add(top.Meta.Prefab!);
            // The path plays on its own up to the prize; the prize goes with a tap anywhere.
            if (top is RewardsWindow)
            {
                // The prize shows the sprint's badge with the player's own portrait under the rewards.
                var picture = top.Visuals!.FindDeep("Illustration")!;
                game.Host.RunUntil(() => picture.FindDeep("Portrait") is { ActiveInHierarchy: true }, 120);
                illustrated |=
                    picture.FindDeep("Portrait")?.GetComponent<Orvane.Game.Profile.PlayerAvatarHolder>()?.Model == me;
                game.Host.Tap(new System.Numerics.Vector2(20, 20));
            }
            else if (
                top is UIFromConfWindow<UISprintOrdersEndScreenModelHolder>
                && top.Visuals!.GetComponentsInChildren<Button>()
                    .FirstOrDefault(b => b.IsInteractable && b.Node.ActiveInHierarchy)
                    is { } okay
            )
                game.TapNode(okay.Node);
        }
        game.Host.Step(60);

        Assert.Contains("liveops/sprint_orders/end", seen);
        Assert.True(illustrated);
        Assert.DoesNotContain(ui.Windows, w =>
            w.Wnd is UIFromConfWindow<UISprintOrdersMainScreen> or UIFromConfWindow<UISprintOrdersEndScreenModelHolder>
        );
        Assert.True(ui.InputEnabled);
        Assert.False(ui.ConveyorBusy);
    }
}
