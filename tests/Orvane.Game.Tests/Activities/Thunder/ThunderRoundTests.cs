using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Thunder;
using Orvane.Game.Orders;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Widgets.Timers;

namespace Orvane.Game.Tests.Activities.Thunder;

public sealed class ThunderRoundTests
{
    private const string Energy = "@item/stocks/energy";

    private static ActivityThunder? Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.THUNDER)
            ?.FindImplementation<ActivityThunder>();

    private static ActivityThunder StartRound(TestGame game)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>("@liveops/thunder/event")!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        game.Factory.Get<IActivityManager>().DebugStartActivity(proto, now, now + 7500, false, 0, false);
        return Part(game) ?? throw new InvalidOperationException("the thunder round did not start");
    }

    private static readonly DateTimeOffset TheWeeksRoundOpens = TestClock.Next(DayOfWeek.Wednesday, 13);

    // A player of the round's level starts the game on Wednesday afternoon, as the week's round opens, and has not
    // yet been to the board: the round waits for them.
    private static TestGame GameWithTheWeeksRoundWaiting()
    {
        var game = TestGame.New(lessons: false, TheWeeksRoundOpens);
        game.Give("@item/progress/level", 7);
        game.Restart(toBoard: false);
        Assert.Equal(EnumActivitySessionState.ReadyToActivate, Part(game)!.SessionState);
        return game;
    }

    private static uint EnergyId(TestGame game) => ConfigHash.NumericId(Energy);

    private static void TapContinue<T>(TestGame game)
        where T : class
    {
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<T>>() is { Visuals: not null }, 600);
        var window = game.Window<UIFromConfWindow<T>>()!;
        game.Host.Step(40);
        game.TapNode(window.Visuals!, "Continue");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<T>>() is null, 300);
    }

    private static void EnterUntil<T>(TestGame game)
        where T : class
    {
        for (var entry = 0; entry < 16; entry++)
        {
            game.Host.Step(60);
            if (game.Window<UIFromConfWindow<T>>() is { Visuals: not null })
                return;
            game.CloseWindows();
            if (game.Board is null)
                game.Play();
            else
                game.Home();
        }
        throw new InvalidOperationException($"no {typeof(T).Name} after sixteen entries");
    }

    [Fact]
    public void A_round_greets_starts_on_the_board_pays_the_same_energy_after_a_restart_and_ends_by_its_clock()
    {
        using var game = TestGame.New();
        Assert.Null(Part(game));
        var thunder = StartRound(game);
        Assert.Equal(EnumActivitySessionState.ReadyToActivate, thunder.SessionState);
        var orders = game.Factory.Get<OrdersPersistent>().Generator!;
        var energy = EnergyId(game);
        // Waiting for its player, the round pays nothing yet: its two hours have not begun.
        Assert.All(orders.PAZ, o => Assert.Equal(0, o.GetRewardAmount(energy)));
        game.Restart(toBoard: false);
        thunder = Part(game)!;
        game.Host.Step(5);
        Assert.All(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o =>
            Assert.Equal(0, o.GetRewardAmount(energy))
        );

        // In the town the round's icon carries the plate's beating mark while the player has yet to see its start.
        Orvane.Engine.Node? Mark() =>
            game
                .Lobby?.Node.GetComponentsInChildren<Orvane.Game.Activities.Icons.MainMenuIconPlateModelHolder>()
                .FirstOrDefault()
                ?.Node.Find("Dot");
        game.Host.RunUntil(() => Mark() is { ActiveInHierarchy: true }, 300);
        Assert.True(Mark() is { ActiveInHierarchy: true }, "the round's icon shows no mark");

        // The greeting shows in the lobby and takes the player to the board, where the start window opens the round.
        TapContinue<ThunderWelcomeScreen>(game);
        game.Host.RunUntil(() => game.Board is not null, 600);
        TapContinue<ThunderStartScreen>(game);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        Assert.True(thunder.CanShowTimer());
        orders = game.Factory.Get<OrdersPersistent>().Generator!;
        Assert.All(orders.PAZ, o => Assert.Equal(o.GetDifficulty() > 0, o.GetRewardAmount(energy) > 0));
        var before = orders.PAZ.ToDictionary(o => o.Id, o => o.GetRewardAmount(energy));

        // Saved while it runs, the round still pays: its orders get the very same energy back.
        game.Restart(toBoard: true);
        thunder = Part(game)!;
        orders = game.Factory.Get<OrdersPersistent>().Generator!;
        game.Host.Step(5);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        Assert.Equal(
            before,
            orders.PAZ.Where(o => before.ContainsKey(o.Id)).ToDictionary(o => o.Id, o => o.GetRewardAmount(energy))
        );
        game.TapAwayWindows(quietRounds: 3);

        // The storm beside the board counts down to the round's end, as its windows do, not to the event's end; an
        // event that would end sooner than the round is kept until the round is over.
        var eventEnd = thunder.Activity.FindImplementation<ActivityFinish>()!.FinishStamp.Value;
        Assert.True(eventEnd >= thunder.FinishTime.Value, "the event ends before its round");
        var icon = game.Board!.Node.FindDeep("ThunderBoardIcon")!;
        Assert.Same(thunder, icon.GetComponent<EnergyManiaM2Icon>()!.Model);
        Assert.Equal(thunder.FinishTime.Value, icon.GetComponentInChildren<TimerWidget>()!.TargetTimeStamp);

        // An order delivered from its card pays its energy with its coins.
        orders = game.Factory.Get<OrdersPersistent>().Generator!;
        var strip = game.Board!.Orders!;
        var order = strip.SortedOrders.First(o => o.GetRewardAmount(energy) > 0);
        var (paid, held) = (order.GetRewardAmount(energy), game.Amount(Energy));
        game.PutTheAskedItemsOnTheBoard(order);
        game.TapNode(strip.FindCard(order)!.Node);
        game.Host.RunUntil(() => game.Amount(Energy) != held, 900);
        Assert.Equal(held + paid, game.Amount(Energy));
        Assert.DoesNotContain(thunder.Linker.Rewards, r => r.order_id == order.Id);

        // One second past its end the round takes its energy off the orders and shows its end window.
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)(thunder.FinishTime.Value - game.Factory.Get<ITimeProvider>().CurrentTimeStamp) + 1);
        game.Host.Step(5);
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, thunder.SessionState);
        Assert.All(orders.PAZ, o => Assert.Equal(0, o.GetRewardAmount(energy)));
        TapContinue<ActivityThunder>(game);
        Assert.False(thunder.IsVisible());

        // The storm's icon leaves the town with its round, though the event's day runs on.
        var homeIcon = thunder.Activity.FindImplementation<Orvane.Game.Activities.Icons.ActivityMainMenuIconPart>()!;
        game.Home();
        game.Host.RunUntil(() => game.Lobby is not null, 600);
        game.Host.Step(30);
        Assert.Null(homeIcon.GetActiveIcon());
        Assert.Empty(game.Errors);
    }

    // An order that pays energy of its own shows the round's amount in its place while the round runs, and its own
    // again after the round, also when the game restarted in the middle of the round.
    [Fact]
    public void A_round_ends_by_giving_an_order_back_the_energy_it_had_of_its_own()
    {
        using var game = TestGame.New();
        game.Play();
        var energy = EnergyId(game);
        var id = game.Factory.Get<OrdersPersistent>().Generator!.PAZ.First(o => o.GetDifficulty() > 0).Id;
        var thunder = StartRound(game);
        Order Own() => game.Factory.Get<OrdersPersistent>().Generator!.PAZ.Single(o => o.Id == id);

        // The next start greets the round and starts it on the board; a restart in the middle of it keeps its amount.
        // Until its start the round leaves the order its own energy.
        game.Restart(toBoard: false);
        thunder = Part(game)!;
        Own().AddReward(new ItemAmount { proto_id = energy, amount = 7 });
        game.Host.Step(5);
        Assert.Equal(7, Own().GetRewardAmount(energy));
        TapContinue<ThunderWelcomeScreen>(game);
        game.Host.RunUntil(() => game.Board is not null, 600);
        TapContinue<ThunderStartScreen>(game);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        var roundEnergy = (long)thunder.Linker.Rewards.Single(r => r.order_id == id).energy;
        Assert.Equal(roundEnergy, Own().GetRewardAmount(energy));
        game.Restart();
        thunder = Part(game)!;
        game.Host.Step(5);
        Assert.Equal(roundEnergy, Own().GetRewardAmount(energy));

        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)(thunder.FinishTime.Value - game.Factory.Get<ITimeProvider>().CurrentTimeStamp) + 1);
        game.Host.Step(5);
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, thunder.SessionState);
        var orders = game.Factory.Get<OrdersPersistent>().Generator!.PAZ;
        Assert.Equal(7, Own().GetRewardAmount(energy));
        Assert.All(orders.Where(o => o.Id != id), o => Assert.Equal(0, o.GetRewardAmount(energy)));
    }

    // The greeting in the town is seen however it closes, but only its button goes on to the board: there, with every
    // other event running too, the entry's one greeting is the storm's start, and nothing else opens by itself.
    [Theory]
    [InlineData("Close")]
    [InlineData("Escape")]
    [InlineData("Continue")]
    public void The_greeting_goes_on_to_the_board_by_its_button_alone_where_the_storm_greets_at_once(string way)
    {
        using var game = TestGame.New();
        StartRound(game);
        game.Restart(toBoard: false);
        var thunder = Part(game)!;
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is { Visuals: not null }, 600);
        Assert.True(Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        var opened = new List<string>();
        game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w =>
        {
            if (w is not (Orvane.Game.Lobby.UIMainMenuWindow or Orvane.Game.Board.Screen.UIM2Window))
                opened.Add(w.Meta.Prefab ?? "");
        };
        game.Host.Step(40);
        if (way == "Escape")
            game.Host.Press(Orvane.Engine.Key.Escape);
        else
            game.TapNode(game.Window<UIFromConfWindow<ThunderWelcomeScreen>>()!.Visuals!, way);
        game.Host.Step(600);

        Assert.Null(game.Window<UIFromConfWindow<ThunderWelcomeScreen>>());
        Assert.True(thunder.CanShowTimer());
        if (way != "Continue")
        {
            Assert.Null(game.Board);
            Assert.NotNull(game.Lobby);
            Assert.Empty(opened);
            return;
        }
        Assert.NotNull(game.Board);
        Assert.Equal(["liveops/thunder/start"], opened);
        TapContinue<ThunderStartScreen>(game);
        game.Host.Step(600);
        Assert.Equal(["liveops/thunder/start"], opened);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
    }

    // The player who takes the greeting's button comes to the board for the storm: its start opens there first, though
    // a window of the board (a finished event's, say) waits for the same entry, and that window follows it.
    [Fact]
    public void The_greeting_s_button_meets_the_storm_s_start_on_the_board_ahead_of_a_window_waiting_there()
    {
        using var game = TestGame.New();
        StartRound(game);
        game.Restart(toBoard: false);
        var thunder = Part(game)!;
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is { Visuals: not null }, 600);
        var shown = new List<string>();
        var waiting = new Orvane.UIKit.Popups.UIWaitSequencer();
        waiting.Submit(new Orvane.UIKit.Popups.Steps.UIStepAction(() => shown.Add("waiting")));
        game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>()
            .Add(
                () => true,
                () => waiting,
                EnumUISchedulerPreset.SUPER_DROP_END,
                Orvane.UIKit.Popups.UIContextFlags.Board
            );
        game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w =>
        {
            if (w.Meta.Prefab is { } prefab && prefab.StartsWith("liveops/thunder/", StringComparison.Ordinal))
                shown.Add(prefab);
        };

        TapContinue<ThunderWelcomeScreen>(game);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderStartScreen>>() is not null, 600);
        Assert.NotNull(game.Board);
        Assert.Equal(["liveops/thunder/start"], shown);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        TapContinue<ThunderStartScreen>(game);
        game.Host.RunUntil(() => shown.Count > 1, 300);
        Assert.Equal(["liveops/thunder/start", "waiting"], shown);
        Assert.Empty(game.Errors);
    }

    // Met on the board, the greeting says the storm breaks at the board: however it closes, the round runs from then
    // on, with the player still on the board and no second window after the greeting; the storm's icon there does the
    // same.
    [Theory]
    [InlineData("Close")]
    [InlineData("Escape")]
    [InlineData("Continue")]
    [InlineData("Icon")]
    public void Greeted_on_the_board_the_storm_breaks_there_as_the_greeting_closes(string way)
    {
        using var game = TestGame.New();
        if (way == "Icon")
            game.Play();
        StartRound(game);
        if (way != "Icon")
            game.Restart(toBoard: true);
        var thunder = Part(game)!;
        var board = game.Board!;
        if (way == "Icon")
        {
            game.TapAwayWindows(quietRounds: 3);
            game.TapNode(board.Node.FindDeep("ThunderBoardIcon")!, "Pivot");
        }
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is { Visuals: not null }, 600);
        var opened = new List<string>();
        game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w => opened.Add(w.Meta.Prefab ?? "");
        game.Host.Step(40);
        if (way == "Escape")
            game.Host.Press(Orvane.Engine.Key.Escape);
        else
            game.TapNode(
                game.Window<UIFromConfWindow<ThunderWelcomeScreen>>()!.Visuals!,
                way == "Icon" ? "Continue" : way
            );
        game.Host.Step(300);

        Assert.Null(game.Window<UIFromConfWindow<ThunderWelcomeScreen>>());
        Assert.Same(board, game.Board);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        Assert.DoesNotContain(opened, p => p.StartsWith("liveops/thunder/", StringComparison.Ordinal));
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Assert.InRange(thunder.FinishTime.Value - now, thunder.Proto.round_lifetime - 60, thunder.Proto.round_lifetime);
        Assert.Equal(
            thunder.FinishTime.Value,
            board.Node.FindDeep("ThunderBoardIcon")!.GetComponentInChildren<TimerWidget>()!.TargetTimeStamp
        );
        // The cards stood on the board before the round began: each one's bolt tells the energy its order pays now.
        var energy = EnergyId(game);
        var strip = board.Orders!;
        var paying = strip.SortedOrders.Where(o => o.GetRewardAmount(energy) > 0).ToList();
        Assert.NotEmpty(paying);
        foreach (var order in paying)
        {
            var mark = strip.FindCard(order)!.Node.FindDeep("ThunderOrderMark")!;
            Assert.True(mark.Find("Pivot")!.ActiveInHierarchy);
            Assert.Equal(
                order.GetRewardAmount(energy).ToString(System.Globalization.CultureInfo.InvariantCulture),
                mark.FindDeep("Label")!.GetComponent<Orvane.Engine.Text>()!.Value
            );
        }
        Assert.Empty(game.Errors);
    }

    // The greeting read and closed in the town during the first lesson says the storm breaks at the board. A lesson's
    // step holds the board's windows as the player comes (as it holds them while it teaches), so the start window
    // cannot show, yet the storm breaks there with its whole two hours; the start window tells of it at the next
    // entry, with the clock that runs since, also when the game was closed between the two.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Read_in_the_town_the_greeting_s_storm_breaks_at_the_board_though_the_lesson_holds_its_start_window(
        bool restartBetween
    )
    {
        using var game = TestGame.New(lessons: true);
        game.ReadComic();
        game.Play();
        game.Host.Step(120);
        StartRound(game);
        game.Restart(toBoard: false);
        var thunder = Part(game)!;
        game.TapNode(game.Lobby!.Node.FindDeep("ThunderHomeIcon")!, "Pivot");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is { Visuals: not null }, 300);
        game.Host.Step(40);
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is null, 300);
        Assert.Equal(EnumActivitySessionState.ReadyToActivate, thunder.SessionState);

        var scheduler = game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();
        scheduler.Hold = true;
        game.Play();
        game.Host.Step(300);
        Assert.Null(game.Window<UIFromConfWindow<ThunderStartScreen>>());
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Assert.InRange(thunder.FinishTime.Value - now, thunder.Proto.round_lifetime - 60, thunder.Proto.round_lifetime);
        scheduler.Hold = false;
        if (restartBetween)
        {
            game.Restart(toBoard: false);
            thunder = Part(game)!;
            Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        }

        EnterUntil<ThunderStartScreen>(game);
        Assert.NotNull(game.Board);
        var timer = game.Window<UIFromConfWindow<ThunderStartScreen>>()!
            .Visuals!.GetComponentInChildren<TimerWidget>()!;
        Assert.Equal(thunder.FinishTime.Value, timer.TargetTimeStamp);
        TapContinue<ThunderStartScreen>(game);
        game.Host.Step(300);
        Assert.Null(game.Window<UIFromConfWindow<ThunderStartScreen>>());
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
    }

    [Theory]
    [InlineData(false, "To the board")]
    [InlineData(true, "Got it")]
    public void The_greeting_s_button_says_what_it_does_where_the_player_stands(bool onBoard, string caption)
    {
        using var game = TestGame.New();
        StartRound(game);
        game.Restart(toBoard: onBoard);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is { Visuals: not null }, 600);
        var window = game.Window<UIFromConfWindow<ThunderWelcomeScreen>>()!;
        game.Host.Step(5);
        Assert.Equal(
            caption,
            window.Visuals!.FindDeep("Continue")!.Find("Caption")!.GetComponent<Orvane.Engine.Text>()!.Value
        );
    }

    // Opened from the storm's icon while its round runs, the greeting tells of the storm that has broken, with its
    // countdown, where before the round it tells of the storm to come.
    [Fact]
    public void The_greeting_opened_from_the_icon_during_the_round_says_the_round_runs()
    {
        using var game = TestGame.New();
        StartRound(game);
        game.Restart(toBoard: true);
        var thunder = Part(game)!;
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is { Visuals: not null }, 600);
        string Said() =>
            game.Window<UIFromConfWindow<ThunderWelcomeScreen>>()!
                .Visuals!.FindDeep("Description")!
                .GetComponent<Orvane.Engine.Text>()!
                .Value;
        game.Host.Step(5);
        var texts = game.Factory.Get<IConfigs>().Get<ConfUIWindow>("@windows/liveops/thunder/welcome").localization;
        var words = Assert.IsType<ConfUIThunderStartLocalization>(texts);
        Assert.Equal(words.description, Said());
        game.TapNode(game.Window<UIFromConfWindow<ThunderWelcomeScreen>>()!.Visuals!, "Continue");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is null, 300);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);

        game.TapAwayWindows(quietRounds: 3);
        game.TapNode(game.Board!.Node.FindDeep("ThunderBoardIcon")!, "Pivot");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderWelcomeScreen>>() is { Visuals: not null }, 600);
        game.Host.Step(5);
        Assert.NotEqual("", words.description_running);
        Assert.Equal(words.description_running, Said());
        Assert.DoesNotContain("when you come to the board", Said(), StringComparison.Ordinal);
        var timer = game.Window<UIFromConfWindow<ThunderWelcomeScreen>>()!
            .Visuals!.GetComponentInChildren<TimerWidget>()!;
        Assert.True(timer.Node.ActiveInHierarchy);
        Assert.Equal(thunder.FinishTime.Value, timer.TargetTimeStamp);
    }

    [Fact]
    public void A_round_that_opened_while_the_player_was_away_gives_its_full_hours_from_the_player_s_start_on_the_board()
    {
        // The week's round opens as the game starts in the afternoon; the player leaves and comes back in the evening.
        using var game = GameWithTheWeeksRoundWaiting();
        var thunder = Part(game)!;
        // Until it is taken, the round may be taken until the event's end, and its countdown shows its whole hours
        // standing still, as they will run once it breaks: it does not count down to the event's end and leap up.
        var eventEnd = thunder.Activity.FindImplementation<ActivityFinish>()!.FinishStamp.Value;
        Assert.Equal(eventEnd, thunder.TakeBy);
        var waiting = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Assert.InRange(
            thunder.FinishTime.Value - waiting,
            thunder.Proto.round_lifetime - 1,
            thunder.Proto.round_lifetime
        );
        Assert.True(
            eventEnd - game.Factory.Get<ITimeProvider>().CurrentTimeStamp > 4 * 3600,
            "the event ends too soon"
        );
        game.Quit();

        TestClock.Device.StartAt(TheWeeksRoundOpens.AddHours(6));
        game.Start();
        thunder = Part(game)!;
        Assert.Equal(EnumActivitySessionState.ReadyToActivate, thunder.SessionState);
        // Each entry greets once: the player goes between the town and the board until the storm's turn comes.
        // Greeted in the town, its button leads to the board, where the round breaks as its start window opens;
        // greeted on the board, it breaks there as the greeting closes. Until then the round waits.
        EnterUntil<ThunderWelcomeScreen>(game);
        // Where the game stands, not whether the board's screen is up yet: a greeting may come as the board opens.
        var greetedInTown = thunder.LeadsToBoard;
        Assert.Equal(EnumActivitySessionState.ReadyToActivate, thunder.SessionState);
        TapContinue<ThunderWelcomeScreen>(game);
        if (greetedInTown)
            EnterUntil<ThunderStartScreen>(game);
        var opened = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        Assert.InRange(
            thunder.FinishTime.Value - opened,
            thunder.Proto.round_lifetime - 60,
            thunder.Proto.round_lifetime
        );
        Assert.True(eventEnd >= thunder.FinishTime.Value);
        if (greetedInTown)
            TapContinue<ThunderStartScreen>(game);
        var energy = EnergyId(game);
        Assert.Contains(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o => o.GetRewardAmount(energy) > 0);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_round_never_taken_passes_with_the_event_without_an_end_window_and_leaves_the_orders()
    {
        // The week's round opens as the player starts the game in the town; the player leaves before going to the
        // board and comes back only after the event is over.
        using var game = GameWithTheWeeksRoundWaiting();
        var thunder = Part(game)!;
        var end = thunder.TakeBy;
        game.Quit();

        TestClock.Device.StartAt(DateTimeOffset.FromUnixTimeSeconds(end + 3600));
        game.Start();
        var opened = new List<string>();
        game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w => opened.Add(w.Meta.Prefab ?? "");
        game.Host.Step(10);
        ActivityThunder Round() =>
            game
                .Factory.Get<IActivityManager>()
                .Activities.Single(a => a.Proto.type == EnumActivityType.THUNDER)
                .FindImplementation<ActivityThunder>()!;
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, Round().SessionState);
        Assert.False(Round().IsVisible());
        game.CloseWindows();
        game.Play();
        game.TapAwayWindows(quietRounds: 6);
        game.Restart(toBoard: true);
        game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w => opened.Add(w.Meta.Prefab ?? "");
        game.TapAwayWindows(quietRounds: 6);
        Assert.DoesNotContain(opened, p => p.StartsWith("liveops/thunder/", StringComparison.Ordinal));
        var energy = EnergyId(game);
        Assert.All(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o =>
            Assert.Equal(0, o.GetRewardAmount(energy))
        );
        Assert.Empty(Round().Linker.Rewards);
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, Round().SessionState);
    }

    [Fact]
    public void A_round_over_before_its_greeting_was_seen_greets_no_one_and_leaves_the_player_in_the_town()
    {
        using var game = TestGame.New();
        var thunder = StartRound(game);
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)(thunder.TakeBy - game.Factory.Get<ITimeProvider>().CurrentTimeStamp) + 5);
        game.Host.Step(5);
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, thunder.SessionState);
        Assert.True(thunder.Activity.IsRunning());

        game.Restart(toBoard: false);
        game.Host.Step(300);
        Assert.Null(game.Window<UIFromConfWindow<ThunderWelcomeScreen>>());
        Assert.Null(game.Board);
    }

    // A round the player took runs out while the game is closed, inside the event's day and past it: the next start
    // ends it, and the orders it paid energy on give it up, neither paying the round's energy after its hours nor
    // losing an order's own.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_round_that_runs_out_while_the_game_is_closed_takes_its_energy_off_the_orders(bool pastTheEvent)
    {
        using var game = TestGame.New(lessons: false, TestClock.Start);
        game.Play();
        var energy = EnergyId(game);
        var id = game.Factory.Get<OrdersPersistent>().Generator!.PAZ.First(o => o.GetDifficulty() > 0).Id;
        Order Own() => game.Factory.Get<OrdersPersistent>().Generator!.PAZ.Single(o => o.Id == id);
        var thunder = StartRound(game);
        game.Restart(toBoard: false);
        thunder = Part(game)!;
        Own().AddReward(new ItemAmount { proto_id = energy, amount = 7 });
        TapContinue<ThunderWelcomeScreen>(game);
        game.Host.RunUntil(() => game.Board is not null, 600);
        TapContinue<ThunderStartScreen>(game);
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        Assert.Contains(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o => o.GetRewardAmount(energy) > 7);
        var end = pastTheEvent
            ? thunder.Activity.FindImplementation<ActivityFinish>()!.FinishStamp.Value
            : thunder.FinishTime.Value;
        game.Quit();

        TestClock.Device.StartAt(DateTimeOffset.FromUnixTimeSeconds(end + 60));
        game.Start(toBoard: true);
        game.Host.Step(10);
        Assert.Equal(7, Own().GetRewardAmount(energy));
        Assert.All(game.Factory.Get<OrdersPersistent>().Generator!.PAZ.Where(o => o.Id != id), o =>
            Assert.Equal(0, o.GetRewardAmount(energy))
        );
    }

    [Fact]
    public void A_round_that_ends_under_its_open_start_window_stays_over_once_the_window_is_closed()
    {
        using var game = TestGame.New();
        StartRound(game);
        game.Restart(toBoard: false);
        var fired = new List<Orvane.Game.Analytics.Catalogue.Thunder>();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(new Recorder(fired));
        var thunder = Part(game)!;
        TapContinue<ThunderWelcomeScreen>(game);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<ThunderStartScreen>>() is { Visuals: not null }, 900);

        // The clock runs out while the player reads the start window.
        var clock = Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());
        clock.DebugAddTime((long)(thunder.FinishTime.Value - game.Factory.Get<ITimeProvider>().CurrentTimeStamp) + 1);
        game.Host.Step(5);
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, thunder.SessionState);
        TapContinue<ThunderStartScreen>(game);
        game.Host.Step(5);

        // Closing it starts nothing again: the orders keep no energy and the end shows and is reported once.
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, thunder.SessionState);
        Assert.False(thunder.IsVisible());
        var energy = EnergyId(game);
        Assert.All(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o =>
            Assert.Equal(0, o.GetRewardAmount(energy))
        );
        TapContinue<ActivityThunder>(game);
        game.TapAwayWindows(keep: w => w is UIFromConfWindow<ActivityThunder>, quietRounds: 4);
        Assert.Null(game.Window<UIFromConfWindow<ActivityThunder>>());
        Assert.Single(fired, e => e.action == (byte)Orvane.Game.Analytics.Catalogue.EnumThunderAction.FinishActivity);
    }

    private sealed class Recorder(List<Orvane.Game.Analytics.Catalogue.Thunder> fired)
        : Orvane.Game.Analytics.IAnalyticsReporter
    {
        public void Initialize() { }

        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e)
        {
            if (e is Orvane.Game.Analytics.Catalogue.Thunder thunder)
                fired.Add(thunder);
        }
    }

    private static ConfThunderSegmentMultiplier Everyone(uint id, float multiplier)
    {
        var all = new ConfPlayerSegmentRange { min = long.MinValue };
        return new()
        {
            id = id,
            segment_multiplier = multiplier,
            days_after_reg = all,
            xp_level = all,
            balance_money = all,
            balance_gems = all,
            ltv_30d = all,
            gross = all,
            avg_daily_energy_spend = all,
            days_missed = all,
        };
    }

    [Fact]
    public void The_energy_is_the_difficulty_times_the_later_matching_segment_and_a_drawn_grade_factor()
    {
        using var game = TestGame.New();
        var thunder = StartRound(game);
        thunder.Linker.Stop();
        var proto = thunder.Proto;
        // Both rows match everyone; the later one stands, and stays chosen once taken.
        proto.reward_segment_multipliers.Clear();
        proto.reward_segment_multipliers.Add(Everyone(7, 2));
        proto.reward_segment_multipliers.Add(Everyone(9, 3));
        proto.reward_difficulty_multipliers.Clear();
        proto.reward_difficulty_multipliers.Add(
            new() { order_difficulty_type = EnumOrderDifficulty.Normal, order_difficulty_multiplier = [1.5f, 1.5f] }
        );
        Assert.Equal(3f, thunder.Linker.GetSegmentMultiplier());
        Assert.Equal(9u, thunder.Linker.SegmentId);
        proto.reward_segment_multipliers.RemoveAt(1);
        proto.reward_segment_multipliers.Add(
            new()
            {
                id = 9,
                segment_multiplier = 3,
                xp_level = new() { min = 500 },
            }
        );
        Assert.Equal(3f, thunder.Linker.GetSegmentMultiplier());

        thunder.Linker.Start();
        var energy = EnergyId(game);
        foreach (var order in game.Factory.Get<OrdersPersistent>().Generator!.PAZ)
        {
            var factor = order.Difficulty == EnumOrderDifficulty.Normal ? 1.5f : 1f;
            Assert.Equal((long)(uint)(factor * (3f * order.GetDifficulty())), order.GetRewardAmount(energy));
        }
    }
}
