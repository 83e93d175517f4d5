using Orvane.Content;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Activities.PaymentChain;
using Orvane.Game.Activities.SaveProgressReward;
using Orvane.Game.Activities.SprintOrders;
using Orvane.Game.Activities.StarterPack;
using Orvane.Game.Activities.StoryQuest;
using Orvane.Game.Activities.SuperDrop;
using Orvane.Game.Rewards;
using Orvane.Game.Rewards.Chests;
using Orvane.Game.Tests.Activities.PaymentChain;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Views.Images;

namespace Orvane.Game.Tests.Windows;

/// <summary>
/// Windows that fill in their rewards' widgets and pictures while other loads run (a reward's flight, a floating text,
/// another window's art): what they take from the pool is loaded before they need it, or asked for asynchronously, so
/// nothing is loaded on the spot to stall those loads; and every picture still shows.
/// </summary>
public sealed class LoadsUnderWayTests
{
    // Keeps one load of a picture nothing has loaded yet under way through every frame, until told to stop: each load
    // starts from the frame's waits, so it is still pending while the rest of the frame runs.
    private sealed class Loads
    {
        private readonly Queue<string> _others;
        private bool _loading = true;

        public Loads(TestGame game, string skip)
        {
            _others = new Queue<string>(
                game.Factory.Get<IConfigs>()
                    .FindAll<ConfBase>(null)
                    .OfType<IIconHolder>()
                    .Select(h => h.GetIcon())
                    .Where(i => i.Length > 0 && !i.StartsWith(skip, StringComparison.Ordinal))
                    .Where(i => !i.StartsWith("common/icons/", StringComparison.Ordinal))
                    .Distinct()
            );
            Running = Run();
        }

        public int MostPending { get; private set; }

        public Task Running { get; }

        private async Task Run()
        {
            while (_loading && _others.TryDequeue(out var other))
            {
                _ = Assets.PreloadAsync<SpriteRef>(other, 1);
                MostPending = Math.Max(MostPending, Assets.PendingLoads);
                await Orvane.Engine.Frames.Next();
            }
        }

        public void Stop(TestGame game)
        {
            _loading = false;
            game.Host.Run(Running, 10);
        }
    }

    private static string[] LoadedOnTheSpot(TestGame game, int from)
    {
        lock (game.Lines)
            return [.. game.Lines.Skip(from).Where(l => l.Contains("Sync request")).Select(l => l.Split('\'')[1])];
    }

    private static void AllShown(IEnumerable<SpriteRefImageView> views)
    {
        var pictures = views.Where(v => v.Node.ActiveInHierarchy && v.Path.Length > 0).ToList();
        Assert.NotEmpty(pictures);
        Assert.All(pictures, v => Assert.NotNull(v.Node.GetComponent<Orvane.Engine.Image>()!.Sprite));
    }

    // The chain opens on seven steps' rewards, and a taken step's view comes back with the step seven places on while
    // the taken rewards fly to their counters.
    [Fact]
    public void The_harbour_chain_opens_and_moves_on_while_other_loads_run()
    {
        using var game = TestGame.NewDeveloper();
        var chain = PaymentChainTests.Start(game);
        var lines = game.Lines.Count;

        var loads = new Loads(game, "@");
        var controller = PaymentChainTests.OpenChain(game, chain);
        PaymentChainTests.TapStep(game, 0);
        Assert.Equal(1, chain.CurrentMilestoneIndex);
        game.Host.RunUntil(() => !controller.AnimationRunning, 600);
        loads.Stop(game);
        game.Host.Step(10);

        Assert.True(loads.MostPending > 0);
        Assert.Empty(LoadedOnTheSpot(game, lines));
        Assert.Equal(7, controller._elements[^1].Index);
        AllShown(
            game.Window<UIFromConfWindow<PaymentChainScreen>>()!.Visuals!.GetComponentsInChildren<SpriteRefImageView>()
        );
    }

    // The fair's prize window shows each chain's pieces and prizes, pictures no other window has loaded before.
    [Fact]
    public void The_fairs_prizes_open_while_other_loads_run_and_show_every_picture()
    {
        using var game = TestGame.New();
        EventBoardTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Host.Step(30);
        game.CloseWindows();
        game.TapNode(Assert.Single(game.Live<ActivityM2EventHolder>(), h => h.Node.ActiveInHierarchy).Node, "Pivot");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UIM2EventMainScreen>>() is not null, 300);
        game.Host.Step(30);
        var board = game.Window<UIFromConfWindow<UIM2EventMainScreen>>()!.Visuals!;
        var lines = game.Lines.Count;

        var loads = new Loads(game, "liveops/event_board/");
        game.TapNode(board, "Overlay/Prizes");
        game.Host.RunUntil(() => game.Live<UIM2EventSequencesScreen>().Any(s => s.Node.ActiveInHierarchy), 300);
        game.Host.Step(5);
        loads.Stop(game);
        game.Host.Step(10);

        Assert.True(loads.MostPending > 0);
        Assert.Empty(LoadedOnTheSpot(game, lines));
        AllShown(
            game.Live<UIM2EventSequencesScreen>()
                .Single(s => s.Node.ActiveInHierarchy)
                .Node.GetComponentsInChildren<SpriteRefImageView>()
        );
    }

    // A chest's window shows what the chest holds in its slots, each item with its own template and icon.
    [Fact]
    public void A_chests_window_opens_while_other_loads_run_and_shows_what_the_chest_holds()
    {
        using var game = TestGame.New();
        game.Host.Step(30);
        var chest = game.Factory.Get<IConfigs>().Get<ProtoItemChest>("@item/chests/captain");
        var lines = game.Lines.Count;

        var loads = new Loads(game, "@");
        var builder = new RewardWindowBuilder(game.Factory, chest) { Autoplay = false };
        Assert.True(game.Host.Run(builder.TryShow(null), 300));
        game.Host.Step(5);
        loads.Stop(game);
        game.Host.Step(10);

        Assert.True(loads.MostPending > 0);
        Assert.Empty(LoadedOnTheSpot(game, lines));
        var slots =
            game.Window<RewardsWindow>()!.Screen!.chestPlaceholder!.Holder!.chestPackVariantsView!.CurrentVariant!;
        Assert.Equal(chest.content.Count, slots.GetComponentsInChildren<ChestRewardPlaceholder>().Count);
        AllShown(slots.GetComponentsInChildren<SpriteRefImageView>());
    }

    // The story's end window only thanks the player; its rewards are listed once, in the story's rewards window.
    public static TheoryData<string> RewardWindows =>
        ["starter pack", "story rewards", "sign-in prize", "sign-in", "sprint start", "sprint main"];

    private static Action OpenRewardWindow(TestGame game, string window)
    {
        switch (window)
        {
            case "starter pack":
                game.Give("@item/progress/level", 6 - game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel);
                game.Restart(toBoard: false);
                var pack = () =>
                    game
                        .Factory.Get<IActivityManager>()
                        .FindRunningActivityByType(EnumActivityType.STARTER_PACK)
                        ?.FindImplementation<StarterPackActivityPart>();
                game.Host.RunUntil(() => pack() is { Activity.State: EnumActivityState.ACTIVE }, 300);
                game.CloseWindows();
                return () => pack()!.OpenWindow();
            case "sign-in prize":
                var offer = game
                    .Factory.Get<IActivityManager>()
                    .FindRunningActivityByType(EnumActivityType.SAVE_PROGRESS_REWARD)!
                    .FindImplementation<ActivitySaveProgressRewardPart>()!;
                return () => _ = offer.OpenMainWindowAsync();
            case "sign-in":
                return () => _ = UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
            case "sprint start":
            case "sprint main":
                var sprintProto = game.Factory.Get<IConfigs>().Find<ProtoActivity>("@liveops/sprint_orders/event")!;
                var from = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
                game.Factory.Get<IActivityManager>()
                    .DebugStartActivity(sprintProto, from, from + 259200, false, 0, false);
                game.Host.Step(30);
                game.CloseWindows();
                var sprint = game
                    .Factory.Get<IActivityManager>()
                    .FindRunningActivityByType(EnumActivityType.SPRINT_ORDERS)!
                    .FindImplementation<ActivitySprintOrders>()!;
                return window == "sprint main"
                    ? sprint.StartProcess
                    : () => game.TapNode(game.Live<SprintOrdersLobbyIconHolder>().Single().Node.Find("Pivot")!);
            default:
                var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>(StoryQuestTweaks.EventId)!;
                var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
                game.Factory.Get<IActivityManager>().DebugStartActivity(proto, now, now + 1209600, false, 0, false);
                game.Host.Step(30);
                game.CloseWindows();
                return () => _ = StoryQuestRewardsWindow.OpenAsync(game.Factory);
        }
    }

    // Windows that show a list of rewards, each a widget with its icon, load those with themselves.
    [Theory]
    [MemberData(nameof(RewardWindows))]
    public void A_reward_list_window_opens_while_other_loads_run_and_shows_every_reward(string name)
    {
        using var game = TestGame.NewDeveloper();
        game.Host.Step(30);
        var open = OpenRewardWindow(game, name);
        var lines = game.Lines.Count;

        var loads = new Loads(game, "@");
        open();
        game.Host.RunUntil(() => game.Live<AbstractRewardWidget>().Any(w => w.Node.ActiveInHierarchy), 300);
        game.Host.Step(5);
        loads.Stop(game);
        game.Host.Step(10);

        Assert.True(loads.MostPending > 0);
        Assert.Empty(LoadedOnTheSpot(game, lines));
        AllShown(
            game.Live<AbstractRewardWidget>()
                .Where(w => w.Node.ActiveInHierarchy)
                .SelectMany(w => w.Node.GetComponentsInChildren<SpriteRefImageView>())
        );
    }

    // A generator's drops bubble makes a cell and an icon for each drop as it opens; they loaded when the generator was
    // picked, so the bubble opening while other loads run makes them from the pool.
    [Fact]
    public void A_generators_drops_bubble_opens_while_other_loads_run_and_shows_every_drop()
    {
        using var game = TestGame.OnBoard();
        game.Tap((3, 1));
        Assert.True(game.Board!.ItemWidget!.ShowSpawnerDrops.Value);
        game.Host.Step(5);
        var lines = game.Lines.Count;

        var loads = new Loads(game, "@");
        game.Host.Step(2);
        game.TapBoardNode("SpawnerTooltip");
        var bubble = game.Popup<Orvane.UIKit.Tooltips.TooltipContainer>();
        Assert.NotNull(bubble);
        game.Host.Step(5);
        loads.Stop(game);
        game.Host.Step(10);

        Assert.True(loads.MostPending > 0);
        Assert.Empty(LoadedOnTheSpot(game, lines));
        AllShown(bubble!.Node.GetComponentsInChildren<SpriteRefImageView>());
    }

    // The super drop's window of what a parcel may hold makes one cell for each find, from a template of its own.
    [Fact]
    public void The_parcels_possible_finds_open_while_other_loads_run_and_show_one_cell_for_each()
    {
        using var game = TestGame.OnBoard(TestClock.Next(DayOfWeek.Monday, 9));
        var part = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SUPER_DROP)!
            .FindImplementation<ActivitySuperDrop>()!;
        game.Give("@item/stocks/energy", -(long)part.Segment!.run_after_energy_spent);
        game.Host.RunUntil(() => part.Activity.State == EnumActivityState.ACTIVE, 600);
        game.Host.Step(30);
        game.CloseWindows();
        var lines = game.Lines.Count;

        var loads = new Loads(game, "@");
        part.ShowPossibleRewardsScreen1();
        UISuperDropPossibleRewardsScreen? Screen() =>
            game.Live<UISuperDropPossibleRewardsScreen>().SingleOrDefault(s => s.Items.Count > 0);
        game.Host.RunUntil(() => Screen() is { } s && s._grid!.Children.Count() == s.Items.Count, 300);
        loads.Stop(game);
        game.Host.Step(10);

        Assert.True(loads.MostPending > 0);
        Assert.Empty(LoadedOnTheSpot(game, lines));
        Assert.Equal(Screen()!.Items.Count, Screen()!._grid!.Children.Count());
    }
}
