using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Zaruvize;
using Orvane.Game.Orders;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.Zaruvize;

public sealed class FullSteamTests
{
    private static ActivityZaruvize? Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.ZARUVIZE)
            ?.FindImplementation<ActivityZaruvize>();

    private static ActivityZaruvize Start(TestGame game)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>(ZaruvizeTweaks.EventId)!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        game.Factory.Get<IActivityManager>().DebugStartActivity(proto, now, now + 2419200, false, 0, false);
        return Part(game) ?? throw new InvalidOperationException("Full Steam did not start");
    }

    private static void TapContinue<T>(TestGame game, int frames = 600)
        where T : class
    {
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<T>>() is { Visuals: not null }, frames);
        var window = game.Window<UIFromConfWindow<T>>()
            ?? throw new InvalidOperationException(typeof(T).Name + " is not open");
        game.Host.Step(40);
        game.TapNode(window.Visuals!, "Continue");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<T>>() is null, 300);
    }

    // The first order the round counts, its asked items put on free cells and its card tapped, as a player delivers.
    private static Order Deliver(TestGame game, bool counted = true)
    {
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => !counted || o.ZaruvizeReward > 0), 600);
        var order = strip.SortedOrders.First(o => !counted || o.ZaruvizeReward > 0);
        game.PutTheAskedItemsOnTheBoard(order);
        game.TapNode(strip.FindCard(order)!.Node);
        game.Host.RunUntil(() => !strip.SortedOrders.Contains(order), 900);
        return order;
    }

    private static GameTimeBridge Clock(TestGame game) => Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>());

    [Fact]
    public void Delivered_orders_fill_the_gauge_and_start_full_steam_which_ends_the_round_until_the_next_grid_line()
    {
        using var game = TestGame.New();
        var zaruvize = Start(game);
        Assert.True(zaruvize.IsActiveRound.Value);
        var round = zaruvize.UniqId;
        Assert.NotEqual(0u, round);
        game.Play();
        game.Host.Step(10);

        // The gauge stands on the board while the round runs; every shown order carries the puff.
        var widget = game.Live<ZaruvizeM2Widget>().Single();
        Assert.True(widget.Node.ActiveInHierarchy);
        Assert.Same(zaruvize, widget.Model);
        var orders = game.Factory.Get<OrdersPersistent>().Generator!;
        Assert.All(orders.PAZ, o => Assert.Equal(1, o.ZaruvizeReward));
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(
            () =>
                strip.SortedOrders.All(o =>
                    strip
                        .FindCard(o)!
                        .Node.GetComponentsInChildren<OrderActivityIconModelHolder>()
                        .Any(h =>
                            h.IsActivityType(EnumActivityType.ZARUVIZE)
                            && h.Node.Find("Pivot/Puff") is { ActiveInHierarchy: true }
                        )
                ),
            300
        );

        // A point lands on the gauge for each delivered order.
        Deliver(game);
        game.Host.RunUntil(() => zaruvize.TextProgress.Value == "1/4", 600);
        Deliver(game);
        game.Host.RunUntil(() => zaruvize.TextProgress.Value == "2/4", 600);

        // A restart keeps the round, its id and its points, and the rebuilt orders carry the puff again.
        game.Restart();
        zaruvize = Part(game)!;
        Assert.Equal(round, zaruvize.UniqId);
        Assert.Equal(2, zaruvize.Progress);
        game.Host.Step(10);
        orders = game.Factory.Get<OrdersPersistent>().Generator!;
        Assert.NotEmpty(orders.PAZ);
        Assert.All(orders.PAZ, o => Assert.Equal(1, o.ZaruvizeReward));

        Deliver(game);
        game.Host.RunUntil(() => zaruvize.Progress == 3, 600);
        var modes = game.Factory.Get<M2ModesManager>();
        Assert.Null((modes.GetManager(EnumM2Mode.UltraMode) as M2UltraModeManager)?.UltraMode);

        // The fourth point starts full steam: the banner shows and goes by itself, then the gauge shows the mode.
        Deliver(game);
        Assert.True(zaruvize.IsActiveMode);
        Assert.NotNull((modes.GetManager(EnumM2Mode.UltraMode) as M2UltraModeManager)?.UltraMode);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIZaruvizeModeActivationScreen>>() is not null, 900);
        game.Host.RunUntil(() => zaruvize.IsActiveUltraMode.Value, 900);
        Assert.Null(game.Window<UIFromConfWindow<UIZaruvizeModeActivationScreen>>());
        Assert.True(game.Live<ZaruvizeM2Widget>().Single().IsActiveUltraMode());
        Assert.All(orders.PAZ, o => Assert.Equal(0, o.ZaruvizeReward));

        // Orders delivered at full steam add nothing.
        Deliver(game, counted: false);
        Assert.Equal(4, zaruvize.Progress);

        // One second past full steam the round closes: the main window tells of it on the board and the gauge goes.
        var clock = Clock(game);
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        var shift = (long)zaruvize.UltraModeTotalDuration + 2;
        clock.DebugAddTime(shift);
        try
        {
            game.Host.Step(5);
            Assert.False(zaruvize.IsActiveRound.Value);
            Assert.Equal(0u, zaruvize.UniqId);
            var grid = zaruvize.Proto.schedule;
            Assert.Equal(0, (zaruvize.NextRoundStartTime - grid.first_round_date) % grid.round_duration);
            Assert.InRange(zaruvize.NextRoundStartTime - (now + shift), 1, grid.round_duration);
            TapContinue<UIZaruvizeMainScreen>(game);
            Assert.Empty(game.Live<ZaruvizeM2Widget>());

            // At the next grid line a new round begins, greeted with the main window this time.
            var wait = zaruvize.NextRoundStartTime - game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
            clock.DebugAddTime(wait);
            shift += wait;
            game.Host.Step(5);
            Assert.True(zaruvize.IsActiveRound.Value);
            Assert.NotEqual(0u, zaruvize.UniqId);
            Assert.Equal("0/4", zaruvize.TextProgress.Value);
            // This stay on the board has had its windows: the new round greets on the player's next entry to it.
            game.Home();
            game.TapAwayWindows();
            game.Play();
            TapContinue<UIZaruvizeMainScreen>(game);
            Assert.True(game.Live<ZaruvizeM2Widget>().Single().Node.ActiveInHierarchy);
            Assert.All(orders.PAZ, o => Assert.Equal(1, o.ZaruvizeReward));
            Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning:", StringComparison.Ordinal));
        }
        finally
        {
            clock.DebugAddTime(-shift);
        }
    }

    // Each point that lands rattles the gauge's boiler from side to side, and the boiler comes back to rest where it stood.
    [Fact]
    public void A_point_landing_on_the_gauge_rattles_its_boiler_sideways_and_leaves_it_where_it_stood()
    {
        using var game = TestGame.New();
        var zaruvize = Start(game);
        game.Play();
        game.Host.Step(10);
        var boiler = game.Live<ZaruvizeM2Widget>().Single().Node.Find("Badge/Boiler")!;
        var rest = boiler.LocalPosition;

        Deliver(game);
        var xs = new List<float>();
        while (zaruvize.TextProgress.Value != "1/4" && xs.Count < 600)
        {
            game.Host.Step();
            xs.Add(boiler.LocalPosition.X - rest.X);
        }
        for (var i = 0; i < 40; i++, game.Host.Step())
            xs.Add(boiler.LocalPosition.X - rest.X);

        Assert.True(xs.Max() > 3 && xs.Min() < -3, "the boiler's sideways offsets: " + string.Join(" ", xs));
        Assert.Equal(rest, boiler.LocalPosition);
        Assert.Empty(game.Errors);
    }

    // Orders delivered at full steam count for nothing, so they carry no puff, also when the game comes back to a
    // round still at full steam.
    [Fact]
    public void A_restart_at_full_steam_leaves_the_orders_without_the_puff()
    {
        using var game = TestGame.New();
        var zaruvize = Start(game);
        game.Play();
        game.Host.Step(10);
        for (var i = 0; i < zaruvize.MaxProgress; i++)
            zaruvize.AddProgress();
        Assert.True(zaruvize.IsActiveMode);
        Assert.All(game.Factory.Get<OrdersPersistent>().Generator!.PAZ, o => Assert.Equal(0, o.ZaruvizeReward));

        game.Restart();
        game.Host.Step(10);
        zaruvize = Part(game)!;
        Assert.True(zaruvize.IsActiveUltraMode.Value);
        var orders = game.Factory.Get<OrdersPersistent>().Generator!;
        Assert.NotEmpty(orders.PAZ);
        Assert.All(orders.PAZ, o => Assert.Equal(0, o.ZaruvizeReward));
    }

    // What the windows say is what the records count and pay: the orders that fill the gauge, how long full steam
    // lasts, that it betters the four first chains' generators and drops coins, and when the next round comes.
    [Fact]
    public void The_windows_words_name_the_orders_that_fill_the_gauge_and_what_full_steam_pays_for_how_long()
    {
        using var game = TestGame.New();
        var zaruvize = Start(game);
        game.Play();
        game.TapAwayWindows(quietRounds: 3);
        // What a window's label reads, found by its name and, below that, its own path.
        static string Said(Orvane.Engine.Node window, string path) =>
            (
                path.Split('/') is [var name, .. var rest] && window.FindDeep(name) is { } node && rest.Length > 0
                    ? node.Find(string.Join('/', rest))
                    : window.FindDeep(path)
            )!
                .GetComponent<Orvane.Engine.Text>()!
                .Value;

        game.TapNode(game.Live<ZaruvizeM2Widget>().Single().Node);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>() is { Visuals: not null }, 600);
        game.Host.Step(40);
        var main = game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>()!.Visuals!;
        Assert.Equal(4u, zaruvize.Proto.orders_to_activate_ultra_mode);
        Assert.Equal(600u, zaruvize.Proto.ultra_mode_duration);
        Assert.Equal(
            "Deliver 4 orders in a round to fill the gauge. Then for 10 minutes your best generators work a level higher and may drop coins!",
            Said(main, "Description")
        );
        game.TapNode(main, "Info");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIZaruvizeRulesScreen>>() is { Visuals: not null }, 600);
        game.Host.Step(40);
        var rules = game.Window<UIFromConfWindow<UIZaruvizeRulesScreen>>()!.Visuals!;
        var said = string.Join(" ", new[] { "Step1/Text", "Step2/Text", "Step3/Text" }.Select(p => Said(rules, p)));
        Assert.Contains("4 points fill the gauge", said);
        Assert.Contains("tide pool, boat, watering can and stove work a level higher and may drop coins", said);
        Assert.DoesNotContain("{", said);
        TapContinue<UIZaruvizeRulesScreen>(game);
        TapContinue<UIZaruvizeMainScreen>(game);

        // The chains full steam betters are the four the words name, and it drops coins as they say.
        var core = game.Factory.Get<IConfigs>().Get<ConfCoreGeneratorList>("@orders/core_generators").list;
        Assert.Equal(
            ["tide_pools", "fishing_boats", "watering_cans", "kitchens"],
            core.Select(id => game.Factory.Get<IConfigs>().Find<ConfM2ItemSequence>(id)!.strid.Split('/')[^1])
        );
        for (var i = 0; i < 4; i++)
            Deliver(game);
        var modes = game.Factory.Get<M2ModesManager>();
        Assert.NotNull((modes.GetManager(EnumM2Mode.UltraMode) as M2UltraModeManager)?.UltraMode);
        Assert.NotEmpty(modes.GetManager(EnumM2Mode.MidasMode)!.List);

        // Once full steam is over the round closes, and its window says how soon the next one comes.
        var clock = Clock(game);
        var shift = (long)zaruvize.UltraModeTotalDuration + 2;
        clock.DebugAddTime(shift);
        try
        {
            game.Host.Step(5);
            Assert.False(zaruvize.IsActiveRound.Value);
            game.Host.RunUntil(
                () => game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>() is { Visuals: not null },
                600
            );
            game.Host.Step(40);
            Assert.Equal(
                "The boiler is cooling down. The next round starts within 4 hours.",
                Said(game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>()!.Visuals!, "EndEvent")
            );
        }
        finally
        {
            clock.DebugAddTime(-shift);
        }
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gauge_opens_the_main_window_and_its_rules_and_an_archived_event_hears_no_more_orders()
    {
        using var game = TestGame.New();
        var zaruvize = Start(game);
        game.Play();
        game.Host.Step(10);
        zaruvize.AddProgress();

        game.TapNode(game.Live<ZaruvizeM2Widget>().Single().Node);
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>() is { Visuals: not null }, 600);
        game.Host.Step(40);
        var main = game.Live<UIZaruvizeMainScreen>().Single();
        Assert.Equal("1/4", main.TextProgress.Value);
        // A lesson script waits for the window and finds the rules button's focus target.
        var probe = new Orvane.Game.Tests.Scripting.ScriptProbe(
            """
            coro func void Lesson() {
                var screen = WaitUIZaruvizeMainScreen();
                note(string(screen.InfoFocus != null));
            }
            """
        );
        probe.Run("Lesson", ticks: 3);
        Assert.Equal(["1"], probe.Notes);
        Assert.False(main.IsCompletedEvent.Value);
        game.TapNode(game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>()!.Visuals!, "Info");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIZaruvizeRulesScreen>>() is { Visuals: not null }, 600);
        var rules = game.Live<UIZaruvizeRulesScreen>().Single();
        Assert.Equal("+1", rules.TextPoint.Value);
        Assert.Equal("10:00", rules.TextUltraModeDuration.Value);
        TapContinue<UIZaruvizeRulesScreen>(game);
        TapContinue<UIZaruvizeMainScreen>(game);

        zaruvize.Activity.ChangeState(EnumActivityState.ARCHIVE);
        game.Host.Step(3);
        Assert.DoesNotContain(zaruvize.Activity, game.Factory.Get<IActivityManager>().Activities);
        Deliver(game, counted: false);
        Assert.Equal(1, zaruvize.Progress);
        Assert.Empty(game.Errors);
    }

    // The first gauge is taught: the hand on it, then in its window on the rules, the window's Let's go put away
    // meanwhile. A window left by the back key brings the look back and the lesson back to the gauge; once the rules
    // are open the lesson is done and the board teaches no more. A mission ready to build meanwhile keeps Home's glow
    // back while the hand stands on the gauge, and it glows again once the lesson is done.
    [Fact]
    public void The_first_gauge_brings_the_hand_on_it_and_then_on_the_rules_with_its_lets_go_put_away()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var tutorials = game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>();
        Orvane.Game.Tutorial.TutorialManager.DebugSkipAll.Set(false);
        tutorials.Complete(configs.Get<ProtoTutorial>("@tutorials/lobby/intro").id);
        var lesson = configs.Get<ProtoTutorial>("@tutorials/liveops/zaruvize").id;
        var zaruvize = Start(game);
        game.Give("@item/stocks/coin", 1000);
        game.Play();
        var widget = game.Live<ZaruvizeM2Widget>().Single();
        Node Main() => game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>()!.Visuals!;
        bool HomeGlows() => game.Board!.Node.FindDeep("Home")!.Find("Spot/Glow")!.ActiveInHierarchy;

        for (var pass = 0; pass < 2; pass++)
        {
            game.Host.RunUntil(() => PointingAt(widget.Node), 900);
            Assert.True(PointingAt(widget.Node), "the hand is not on the gauge");
            game.Host.Step(2);
            Assert.False(HomeGlows(), "Home glows beside the hand on the gauge");
            Assert.Equal(pass, tutorials.GetStep(lesson));
            // The board's idle hint holds back while a lesson's words are up: one hand on the screen.
            game.Host.Step(480);
            Assert.Single(game.Live<Orvane.Game.Tutorial.Overlay.TutorialHand>(), h => h.Node.ActiveInHierarchy);
            game.TapNode(widget.Node);
            game.Host.RunUntil(
                () => game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>() is { Visuals: not null },
                600
            );
            game.Host.RunUntil(() => PointingAt(Main().Find("Sheet/Body/Info")!), 600);
            Assert.True(PointingAt(Main().Find("Sheet/Body/Info")!), "the hand is not on the rules");
            Assert.True(zaruvize.IsTutorialMode.Value);
            Assert.False(Main().Find("Sheet/Body/Continue")!.ActiveInHierarchy);
            Assert.False(tutorials.IsComplete(lesson));
            if (pass == 1)
                break;
            // Left by the back key: the board's next opening points at the gauge again.
            game.Host.Press(Orvane.Engine.Key.Escape);
            game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIZaruvizeMainScreen>>() is null, 300);
            Assert.False(zaruvize.IsTutorialMode.Value);
            game.Host.Step(60);
            Assert.False(PointingAt(widget.Node));
            game.Restart();
            widget = game.Live<ZaruvizeM2Widget>().Single();
            zaruvize = Part(game)!;
            tutorials = game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>();
        }

        game.TapNode(Main(), "Info");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIZaruvizeRulesScreen>>() is { Visuals: not null }, 600);
        game.Host.Step(10);
        Assert.True(tutorials.IsComplete(lesson));
        Assert.False(zaruvize.IsTutorialMode.Value);
        TapContinue<UIZaruvizeRulesScreen>(game);
        Assert.True(Main().Find("Sheet/Body/Continue")!.ActiveInHierarchy);
        TapContinue<UIZaruvizeMainScreen>(game);
        game.Host.Step(120);
        Assert.False(PointingAt(widget.Node));
        Assert.True(HomeGlows(), "the ready mission does not glow on Home after the lesson");
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));

        // The words are up and the overlay's hand stands on the button.
        bool PointingAt(Node button) =>
            game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>()
                .Any(u => u.Node.ActiveInHierarchy && u.TextBubble?.ActiveSelf == true)
            && game.Live<Orvane.Game.Tutorial.Overlay.TutorialHand>()
                .Any(h =>
                    h.Node.ActiveInHierarchy
                    && h.Node.GetComponentInParent<Orvane.Game.Tutorial.Overlay.UITutorial>() is not null
                    && button
                        .GetComponent<Orvane.Engine.RectTransform>()!
                        .WorldRect.Contains(new System.Numerics.Vector2(h.Node.Position.X, h.Node.Position.Y))
                );
    }

    private static void Click(string child) =>
        (
            (Orvane.Game.Tweaks.TweakButtonSimple)
                Orvane
                    .Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == "Live event: Full Steam")
                    .Buttons.Single(b => b.Name == child)
        ).ApplyAction!();

    [Fact]
    public void The_developer_menu_starts_the_event_adds_a_point_starts_the_round_over_greets_and_ends_it()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        Click("Add progress");
        Assert.Null(Part(game));
        Click("Start");
        var zaruvize = Part(game)!;
        Click("Add progress");
        Assert.Equal(("1/4", 1), (zaruvize.TextProgress.Value, zaruvize.Progress));
        Click("Reset progress");
        Assert.Equal(("0/4", 0), (zaruvize.TextProgress.Value, zaruvize.Progress));
        Assert.True(zaruvize.IsActiveRound.Value);

        game.Play();
        game.CloseWindows();
        Click("Show start");
        TapContinue<UIZaruvizeMainScreen>(game, frames: 3000);

        Click("End");
        game.Host.Step(3);
        Assert.DoesNotContain(zaruvize.Activity, game.Factory.Get<IActivityManager>().Activities);
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning:", StringComparison.Ordinal));
    }
}
