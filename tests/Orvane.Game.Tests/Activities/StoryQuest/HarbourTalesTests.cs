using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.StoryQuest;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Rewards;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.StoryQuest;

public sealed class HarbourTalesTests
{
    private const string Gem = "@item/stocks/gem";
    private const string Coin = "@item/stocks/coin";
    private const string Basket = "@m2/items/story/craft_basket";
    private const string Chest = "@m2/items/story/craft_chest";

    private static ActivityStoryQuest? Part(TestGame game) => StoryQuestWindowOpener.Running(game.Factory);

    private static ActivityStoryQuest Start(TestGame game)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>(StoryQuestTweaks.EventId)!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        game.Factory.Get<IActivityManager>().DebugStartActivity(proto, now, now + 1209600, false, 0, false);
        return Part(game) ?? throw new InvalidOperationException("the story quest did not start");
    }

    private static UIFromConfWindow WaitWindow<T>(TestGame game)
        where T : UIFromConfWindow
    {
        game.Host.RunUntil(() => game.Window<T>() is { Visuals: not null }, 900);
        game.Host.Step(40);
        return game.Window<T>() ?? throw new InvalidOperationException(typeof(T).Name + " is not open");
    }

    private static void Tap<T>(TestGame game, string button)
        where T : UIFromConfWindow
    {
        game.TapNode(WaitWindow<T>(game).Visuals!, button);
        game.Host.RunUntil(() => game.Window<T>() is null, 300);
    }

    // Taps through the dialogue the story tells, line by line, until its window has gone; in the lobby, the home
    // screen's buttons and icons stand aside while it is told and come back after it.
    private static void TapThroughDialogue(TestGame game)
    {
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<CutscenePlayer>>() is not null, 600);
        var lobby = game.Board is null ? game.Lobby : null;
        if (lobby is not null)
            Assert.False(lobby.ShowUI.Value, "the home screen's buttons stayed under the dialogue");
        for (var i = 0; i < 60 && game.Window<UIFromConfWindow<CutscenePlayer>>() is { } dialog; i++)
        {
            game.Host.Step(20);
            if (dialog.Visuals?.Find("Next") is { ActiveInHierarchy: true } next)
                game.TapNode(next);
            else
                game.Host.Tap(new Vector2(20, 20));
        }
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<CutscenePlayer>>() is null, 300);
        if (lobby is not null)
            Assert.True(lobby.ShowUI.Value, "the home screen's buttons did not come back after the dialogue");
    }

    private static void TapThroughRewards(TestGame game)
    {
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is { Visuals: not null }, 900);
        for (var i = 0; i < 20 && game.Window<RewardsWindow>() is not null; i++)
        {
            game.Host.Step(40);
            game.Host.Tap(new Vector2(20, 20));
        }
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is null, 600);
    }

    private static void PutOnBoard(TestGame game, uint proto)
    {
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (game.At((x, y)) is null && M2Extensions.IsInteractablePos(game.Field, new M2Pos(x, y)))
            {
                game.Field.NewItem(
                    EnumM2FieldLayer.Items,
                    game.Factory.Get<IConfigs>().Find<ProtoM2Item>(proto),
                    new M2Pos(x, y)
                );
                return;
            }
    }

    // A greeting just shown starts the pause between greetings; the tale's town icon opens its offer all the same.
    [Fact]
    public void The_tales_town_icon_opens_its_offer_at_once_right_after_a_greeting()
    {
        using var game = TestGame.New();
        Start(game);
        Orvane.Game.Activities.FastDerby.FastDerbyTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Restart(toBoard: false);
        // The town's greetings show, one after the other, and are closed.
        for (var i = 0; i < 2; i++)
        {
            game.Host.Step(300);
            game.CloseWindows();
        }
        game.Host.Step(10);

        game.TapNode(game.Live<StoryQuestButton>().Single().Node.Find("Pivot")!);
        game.Host.RunUntil(() => game.Window<StoryQuestStartWindow>() is not null, 90);
        game.Host.Step(10);
        game.CloseWindows();
        game.Host.Step(10);
        game.TapNode(game.Live<StoryQuestButton>().Single().Node.Find("Pivot")!);
        game.Host.RunUntil(() => game.Window<StoryQuestStartWindow>() is not null, 90);
    }

    [Fact]
    public void A_story_is_offered_accepted_told_delivered_from_real_items_paid_once_and_the_next_one_is_offered()
    {
        using var game = TestGame.New();
        var story = Start(game);
        Assert.Equal("@liveops/story_quest/lanterns", story.StoryId);
        Assert.False(story.CanCreateOrder());
        var box = game.Factory.Get<IM2ItemInventoryBox>();

        // The lobby icon offers the story; taking it on hands over the craft basket and tells the opening.
        game.Host.Step(10);
        game.TapNode(game.Live<StoryQuestButton>().Single().Node.Find("Pivot")!);
        Tap<StoryQuestStartWindow>(game, "Start");
        Assert.True(story.IsStarted);
        Assert.Contains(ConfigHash.NumericId(Basket), box.Items);
        TapThroughDialogue(game);
        var rewards = WaitWindow<StoryQuestRewardsWindow>(game);
        Assert.Equal(
            [ConfigHash.NumericId("@m2/items/story/lantern_3")],
            game.Live<StoryQuestRewardsScreen>().Single().Tasks.Value.Select(t => t.ProtoId)
        );
        game.TapNode(rewards.Visuals!, "Go");
        game.Host.RunUntil(() => game.Board is not null, 600);
        game.CloseWindows();

        // The story order stands among the orders with no coins of its own: its book tells what the story pays.
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == "story_lanterns"), 600);
        var order = strip.SortedOrders.Single(o => o.Identifier == "story_lanterns");
        Assert.Equal(EnumOrderType.Event, order.Type);
        Assert.Equal(0, order.GetRewardAmount(OrderRewardGenerator.COIN_ID));
        // In the coins' place the card shows the story's rewards: 60 coins and 5 gems, not the order's 0 coins.
        game.Host.Step(30);
        var pays = strip.FindCard(order)!.Node.GetComponentInChildren<OrderCoinViewModelHolder>()!;
        Assert.Equal(
            ("60", "5", true),
            (pays.Model!.FirstAmount.Value, pays.Model.SecondAmount.Value, pays.Node.Find("SecondIcon")!.ActiveSelf)
        );
        Assert.Equal("StoryOrderPays", pays.Node.Name);
        // Both rewards sit inside the pill, which covers the card's coin slot: none spills past its right end.
        var pill = pays.Node.GetComponent<RectTransform>()!.WorldRect;
        foreach (var part in new[] { "FirstIcon", "FirstAmount", "SecondIcon", "SecondAmount" })
        {
            var rect = pays.Node.Find(part)!.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(pill.Contains(rect.Min) && pill.Contains(rect.Max), part + " lies outside the pill");
        }
        game.TapNode(strip.FindCard(order)!.Node.GetComponentsInChildren<StoryQuestOrderIconHolder>().Single().Node);
        Assert.Equal(2, game.Live<StoryQuestInfoScreen>().Single().QuestRewards.Count);
        Tap<StoryQuestInfoWindow>(game, "Continue");

        // A restart keeps the accepted story and its order.
        game.Restart();
        story = Part(game)!;
        Assert.True(story.IsStarted);
        strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == "story_lanterns"), 600);
        order = strip.SortedOrders.Single(o => o.Identifier == "story_lanterns");

        // Delivered from a lantern string on the board, it takes the craft finds away and pays the story once.
        Assert.Equal(0, order.GetRewardAmount(OrderRewardGenerator.COIN_ID));
        var gems = game.Amount(Gem);
        var coins = game.Amount(Coin);
        box = game.Factory.Get<IM2ItemInventoryBox>();
        foreach (var task in order.Tasks)
            PutOnBoard(game, task.Id);
        ((OrderFieldControllerBase)strip.Manager!.FieldController).CheckAll();
        game.Host.Step(30);
        // Ready, the card's Done ribbon leaves the story's book in view, as does the ribbon that says a card before it
        // counts on the same items.
        var card = strip.FindCard(order)!;
        Assert.True(card.ShowsReady);
        var book = card.Node.GetComponentsInChildren<StoryQuestOrderIconHolder>().Single().Node;
        foreach (var shares in new[] { true, false })
        {
            card.SharesItems = shares;
            var ribbon = card.Node.Find(shares ? "Shared" : "Ready")!;
            var under = book.GetComponent<RectTransform>()!
                .WorldRect.Intersect(ribbon.GetComponent<RectTransform>()!.WorldRect);
            Assert.True(ribbon.ActiveInHierarchy && book.ActiveInHierarchy, ribbon.Name);
            Assert.True(under.Width <= 0 || under.Height <= 0, $"the book lies under {ribbon.Name}");
        }
        game.TapNode(card.Node);
        game.Host.RunUntil(() => story.IsFinished, 900);
        Assert.DoesNotContain(ConfigHash.NumericId(Basket), box.Items);
        Assert.Equal(gems + 5, game.Amount(Gem));
        Assert.Equal(coins + 60, game.Amount(Coin));
        Tap<StoryQuestCompleteWindow>(game, "Continue");
        // The end thanks the player and leaves the rewards to the reward window, so they are listed once.
        Assert.Null(WaitWindow<StoryQuestEndWindow>(game).Visuals!.FindDeep("Rewards"));
        Tap<StoryQuestEndWindow>(game, "Continue");
        game.Host.RunUntil(() => game.Window<RewardsWindow>() is { Visuals: not null }, 900);
        var shown = game.Window<RewardsWindow>()!;
        Assert.Equal(2, shown.Rewards.Value.Count);
        // They were paid with the order: the window says so, and does not ask for them to be collected.
        Assert.Equal(
            (story.Proto.order_rewards_desc, story.Proto.order_rewards_continue),
            (shown.Description.Value, shown.TapToContinueText.Value)
        );
        Assert.DoesNotContain("collect", shown.TapToContinueText.Value, StringComparison.OrdinalIgnoreCase);
        TapThroughRewards(game);
        Assert.Equal((gems + 5, coins + 60), (game.Amount(Gem), game.Amount(Coin)));
        game.Host.RunUntil(() => game.Lobby is not null && game.Board is null, 900);

        // Killed before the closing dialogue, the story is paid no second time and still closes in the lobby.
        game.Restart(toBoard: false);
        story = Part(game)!;
        Assert.True(story.IsFinished);
        Assert.Equal(gems + 5, game.Amount(Gem));
        TapThroughDialogue(game);
        game.Host.RunUntil(() => !story.IsFinished, 600);
        Assert.Equal(1, story.CurrentQuestIndex);
        Assert.Equal("@liveops/story_quest/festival_lights", story.StoryId);
        Assert.False(story.IsStarted);
        Assert.True(story.ShowLobbyIcon.Value);

        // The next story is offered on the player's next entry to the town, not behind the dialogue, and once only.
        game.Host.Step(120);
        Assert.Null(game.Window<StoryQuestStartWindow>());
        game.Play();
        game.TapAwayWindows();
        game.Home();
        Tap<StoryQuestStartWindow>(game, "Close");
        game.Restart(toBoard: false);
        game.Host.Step(120);
        Assert.Null(game.Window<StoryQuestStartWindow>());
        Assert.Equal(gems + 5, game.Amount(Gem));
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void Accepting_a_story_makes_up_for_the_generator_value_the_completed_missions_gave_and_the_player_lost(
        int heldBaskets,
        int missing
    )
    {
        using var game = TestGame.New();
        var story = Start(game);
        var (basket, chest) = (ConfigHash.NumericId(Basket), ConfigHash.NumericId(Chest));
        // The first mission is done and paid a craft chest and three craft baskets: worth 2 and 1, each entry once,
        // so 3 in all; the craft basket the story hands over at its start is held already.
        // The second is still open, and the third, done after it, counts no more than the open one does.
        var missions = game.Factory.Get<QuestsManager>().Groups[0].Missions;
        ((List<ItemAmount>)missions[0].Rewards).AddRange([
            new ItemAmount { proto_id = chest, amount = 1 },
            new ItemAmount { proto_id = basket, amount = 3 },
        ]);
        ((List<ItemAmount>)missions[1].Rewards).Add(new ItemAmount { proto_id = chest, amount = 1 });
        ((List<ItemAmount>)missions[2].Rewards).Add(new ItemAmount { proto_id = chest, amount = 1 });
        missions[0].SetStatus(EnumQuestStatus.Completed);
        missions[1].SetStatus(EnumQuestStatus.Active);
        missions[2].SetStatus(EnumQuestStatus.Completed);
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        for (var i = 0; i < heldBaskets; i++)
            box.Enqueue(basket);

        story.StartQuest();
        if (missing > 0)
        {
            game.Host.RunUntil(() => game.Window<RewardsWindow>() is { Visuals: not null }, 600);
            Assert.Equal("Gifts you missed", game.Window<RewardsWindow>()!.Title.Value);
        }
        else
        {
            game.Host.Step(60);
            Assert.Null(game.Window<RewardsWindow>());
        }
        // The start reward's basket is paid first and counts as held; the rest make up exactly what was missing.
        var paid = box.Items.ToList();
        for (var i = 0; i < heldBaskets + 1; i++)
            Assert.True(paid.Remove(basket));
        var costs = paid.Select(id =>
                id == chest ? 2
                : id == basket ? 1
                : 0
            )
            .ToList();
        Assert.Equal(missing, costs.Sum());
        Assert.All(costs, c => Assert.InRange(c, 1, 2));
    }

    // Taken on from its town icon before its greeting came, the story is greeted as it is taken on, with its own id,
    // and no more when the player comes back to the town: the greeting would offer to take on what is under way.
    [Fact]
    public void A_story_taken_on_from_its_town_icon_is_not_offered_again_at_the_next_entry()
    {
        using var game = TestGame.New();
        var story = Start(game);
        game.Host.Step(10);
        game.TapNode(game.Live<StoryQuestButton>().Single().Node.Find("Pivot")!);
        Assert.Equal(0u, story.UniqId);
        Tap<StoryQuestStartWindow>(game, "Start");
        Assert.NotEqual(0u, story.UniqId);
        Assert.True(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.STORY_QUEST));
        TapThroughDialogue(game);
        game.TapNode(WaitWindow<StoryQuestRewardsWindow>(game).Visuals!, "Go");
        game.Host.RunUntil(() => game.Board is not null, 600);
        game.CloseWindows();

        game.Home();
        for (var i = 0; i < 3; i++)
        {
            game.Host.Step(300);
            Assert.Null(game.Window<StoryQuestStartWindow>());
            game.CloseWindows();
        }
        Assert.True(story.IsStarted);
    }

    // A returning player's orders carry the smiles' tokens and rank before the story's card, past the cards the row
    // shows: the rewards window's way to the board scrolls the row to the order it sends the player to.
    [Fact]
    public void The_rewards_windows_way_to_the_board_brings_the_story_card_into_view_past_the_rows_edge()
    {
        using var game = TestGame.New();
        game.Give("@item/progress/level", 14);
        var story = Start(game);
        game.Host.Step(10);
        game.TapNode(game.Live<StoryQuestButton>().Single().Node.Find("Pivot")!);
        Tap<StoryQuestStartWindow>(game, "Start");
        TapThroughDialogue(game);
        var rewards = WaitWindow<StoryQuestRewardsWindow>(game);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        generator.Tick();
        var identifier = story.OrderConf.identifier;
        Assert.Contains(generator.PAZ, o => o.Identifier == identifier);
        foreach (var order in generator.PAZ.Where(o => o.Identifier != identifier))
            order.AddReward(new ItemAmount { proto_id = OrderRewardGenerator.MAIN_EVENT_TOKEN_ID, amount = 1 });

        game.TapNode(rewards.Visuals!, "Go");
        game.Host.RunUntil(() => game.Board?.Orders is not null, 600);
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.All(o => strip.FindCard(o) is not null), 300);
        game.Host.Step(240);
        Assert.Contains(strip.SortedOrders, o => !strip.Shows(strip.FindCard(o)!.Node));
        var card = strip.SortedOrders.Single(o => o.Identifier == identifier);
        Assert.True(
            strip.SortedOrders.ToList().IndexOf(card) > 2,
            "the fixture's tokens left the story's card in view"
        );
        Assert.True(strip.Shows(strip.FindCard(card)!.Node), "the story's card stays past the row's edge");
    }

    // The start button may be pressed again before its window has gone: the story is taken on once, and its start
    // rewards are handed over once.
    [Fact]
    public void A_story_taken_on_twice_hands_over_its_start_rewards_once()
    {
        using var game = TestGame.New();
        var story = Start(game);
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var basket = ConfigHash.NumericId(Basket);
        var before = box.Items.Count(i => i == basket);
        story.StartQuest();
        story.StartQuest();
        Assert.True(story.IsStarted);
        Assert.Equal(before + 1, box.Items.Count(i => i == basket));
    }

    // The lagoon's lantern mission pays a lantern gift that takes the shape of the tale being told: with no tale, forty
    // coins; during the lantern tale, a second craft basket; during the festival lights, energy for the basket.
    [Theory]
    [InlineData(-1, 40, 0, 0)]
    [InlineData(0, 0, 0, 1)]
    [InlineData(1, 0, 40, 0)]
    public void The_lantern_missions_gift_takes_the_shape_of_the_tale_being_told(
        int tale,
        long coins,
        long energy,
        int baskets
    )
    {
        using var game = TestGame.New();
        if (tale >= 0)
        {
            var story = Start(game);
            var state = new DataGame();
            story.Save(state);
            var row = state.activity_story_quest;
            row.current_story_idx = tale;
            state.activity_story_quest = row;
            story.Load(state);
            story.Setup();
            // Kept over a restart, as a player's game keeps the tale it tells.
            game.Restart(toBoard: false);
            Assert.Equal(
                tale == 0 ? "@liveops/story_quest/lanterns" : "@liveops/story_quest/festival_lights",
                Part(game)!.StoryId
            );
        }
        var configs = game.Factory.Get<IConfigs>();
        var mission = configs
            .Find<ProtoQuestsGroup>("@quests/3")!
            .quests.Single(q => q.title == "String up the lanterns");
        var gift = ConfigHash.NumericId("@item/tale_gifts/lantern_gift");
        Assert.Contains(mission.rewards, r => r.proto_id == gift);
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var before = (
            Coins: game.Amount(Coin),
            Energy: game.Amount("@item/stocks/energy"),
            Baskets: box.Items.Count(i => i == ConfigHash.NumericId(Basket))
        );

        // Paid as building the mission pays it, through one transaction of the game's economics.
        var paid = game
            .Factory.Get<IQuestPayment>()
            .Pay(
                configs.Find<ProtoQuests>(QuestsBindings.QuestsPath)!.money_id,
                0,
                [.. mission.rewards.Where(r => r.proto_id == gift)]
            );

        Assert.True(paid);
        Assert.Equal(
            (coins, energy, baskets, 0L),
            (
                game.Amount(Coin) - before.Coins,
                game.Amount("@item/stocks/energy") - before.Energy,
                box.Items.Count(i => i == ConfigHash.NumericId(Basket)) - before.Baskets,
                game.Factory.Get<Orvane.Game.Economy.IInventory>().Amount(gift)
            )
        );
    }

    // The story index comes from the saved game: one outside the story list leaves the event without a story rather
    // than failing the game's load.
    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(99)]
    public void A_saved_story_index_outside_the_list_leaves_the_event_without_a_story(int index)
    {
        using var game = TestGame.New();
        var story = Start(game);
        var state = new DataGame();
        story.Save(state);
        var row = state.activity_story_quest;
        row.current_story_idx = index;
        state.activity_story_quest = row;
        var loaded = new ActivityStoryQuest(
            story.Proto,
            story.Activity,
            game.Factory.Get<IActivityManager>(),
            game.Factory.Get<OrdersPersistent>(),
            game.Factory,
            game.Factory.Get<IConfigs>(),
            game.Factory.Get<Orvane.Game.Economy.IEconomics>(),
            game.Factory.Get<Orvane.Game.Analytics.Analytic>(),
            game.Factory.Get<QuestsManager>(),
            game.Factory.Get<M2ItemCupboard>(),
            game.Factory.Get<IM2ItemInventoryBox>(),
            game.Factory.Get<M2FieldItemPersistent>(),
            game.Factory.Get<RewardsProvider>(),
            game.Factory.Get<ITimeProvider>(),
            game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>()
        );
        loaded.Load(state);
        loaded.Setup();
        try
        {
            Assert.Null(loaded.StoryId);
            Assert.False(loaded.CanCreateOrder());
            Assert.Empty(loaded.GetCurrentTasks());
        }
        finally
        {
            loaded.Dispose();
        }
    }

    [Fact]
    public void A_run_archived_under_an_open_board_leaves_no_story_order_and_the_next_run_posts_its_own()
    {
        using var game = TestGame.New();
        var first = Start(game);
        game.Play();
        game.CloseWindows();
        game.Host.Step(30);
        var strip = game.Board!.Orders!;
        Assert.DoesNotContain(strip.SortedOrders, o => o.Type == EnumOrderType.Event);

        // The run ends while the board is open; the next one starts and its story is taken on there.
        first.Activity.ChangeState(EnumActivityState.ARCHIVE);
        game.Host.Step(3);
        first.StartQuest();
        game.Host.Step(120);
        game.CloseWindows();
        Assert.DoesNotContain(strip.SortedOrders, o => o.Type == EnumOrderType.Event);
        var next = Start(game);
        Assert.NotSame(first, next);
        next.StartQuest();
        game.Host.Step(120);
        game.CloseWindows();
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == "story_lanterns"), 900);
    }

    // The run ends with its story order posted: delivered afterwards, the order still pays its story, once, where it
    // took the lantern string for nothing, and its card says so; a next run that has not taken the story on is not
    // finished by it, and taking it on afterwards posts the story's order again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_story_order_delivered_after_its_run_ended_pays_its_story_once(bool nextRun)
    {
        using var game = TestGame.New();
        TakeTheLanternsOnAndEndTheRun(game);
        game.Host.Step(30);
        // The order keeps what it pays across a restart.
        game.Restart();
        game.CloseWindows();
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == "story_lanterns"), 600);
        var order = strip.SortedOrders.Single(o => o.Identifier == "story_lanterns");
        var next = nextRun ? Start(game) : null;
        game.Host.Step(30);
        game.CloseWindows();
        // Its card still shows what it pays, not the order's 0 coins.
        var pays = strip.FindCard(order)!.Node.GetComponentInChildren<OrderCoinViewModelHolder>()!;
        Assert.Equal(("60", "5"), (pays.Model!.FirstAmount.Value, pays.Model.SecondAmount.Value));

        var (gems, coins) = (game.Amount(Gem), game.Amount(Coin));
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        Assert.Contains(ConfigHash.NumericId(Basket), box.Items);
        var reported = new Reported();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(reported);
        foreach (var task in order.Tasks)
            PutOnBoard(game, task.Id);
        ((OrderFieldControllerBase)strip.Manager!.FieldController).CheckAll();
        game.Host.Step(30);
        game.TapNode(strip.FindCard(order)!.Node);
        game.Host.RunUntil(() => !strip.SortedOrders.Contains(order), 600);
        game.Host.Step(60);
        Assert.Equal((gems + 5, coins + 60), (game.Amount(Gem), game.Amount(Coin)));
        // The story's finds go back with the delivery, as in a run's own, and the claim is reported once.
        Assert.DoesNotContain(ConfigHash.NumericId(Basket), box.Items);
        var claim = Assert.Single(reported.Events.OfType<Orvane.Game.Analytics.Catalogue.StoryOrder>(), e =>
            e.action == (byte)Orvane.Game.Analytics.Catalogue.EnumStoryOrderAction.ClaimRewards
        );
        Assert.Equal(
            game.Factory.Get<IConfigs>().Find<ConfActivityStoryQuest>("@liveops/story_quest/lanterns")!.id,
            claim.story_order_proto_id
        );
        if (next is not null)
            Assert.Equal((false, false, 0), (next.IsStarted, next.IsFinished, next.CurrentQuestIndex));
        game.Restart();
        Assert.Equal((gems + 5, coins + 60), (game.Amount(Gem), game.Amount(Coin)));
        if (!nextRun)
            return;

        // The next run takes the same story on: the order the last run delivered does not keep its own from coming.
        next = Part(game)!;
        next.StartQuest();
        game.Host.Step(120);
        game.CloseWindows();
        strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == "story_lanterns"), 900);
        order = strip.SortedOrders.Single(o => o.Identifier == "story_lanterns");
        foreach (var task in order.Tasks)
            PutOnBoard(game, task.Id);
        ((OrderFieldControllerBase)strip.Manager!.FieldController).CheckAll();
        game.Host.Step(30);
        game.TapNode(strip.FindCard(order)!.Node);
        game.Host.RunUntil(() => next.IsFinished, 900);
        Assert.Equal((gems + 10, coins + 120), (game.Amount(Gem), game.Amount(Coin)));
    }

    // A content update removes the story of an order its ended run left posted, or renames the story's order: the
    // order would pay nothing, so the next start takes it off the board before it can take the finds put on for it,
    // and with no mark of a delivery, so the story coming back under its old name posts its order again. The board
    // tells the player so in words as it next opens, and only then.
    [Fact]
    public void A_story_order_whose_story_an_update_renamed_leaves_the_board_and_takes_nothing()
    {
        using var game = TestGame.New();
        var order = TakeTheLanternsOnAndEndTheRun(game);
        foreach (var task in order.Tasks)
            PutOnBoard(game, task.Id);
        game.Host.Step(30);
        var lantern = ConfigHash.NumericId("@m2/items/story/lantern_3");
        int Lanterns() =>
            Enumerable
                .Range(0, game.Field.Width * game.Field.Height)
                .Count(i => game.At((i % game.Field.Width, i / game.Field.Width))?.id == lantern);
        Assert.Equal(1, Lanterns());

        // The save holds the order under the name it had when posted; the content now has the story's order renamed.
        order.Identifier = "story_lanterns_before_the_update";
        var notices = 0;
        void Restart(bool toBoard)
        {
            game.Restart(toBoard);
            game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w =>
                notices += w.Meta.Prefab == "liveops/story_quest/removed" ? 1 : 0;
        }
        Restart(toBoard: false);
        game.TapAwayWindows(quietRounds: 3);
        // The player quits in the town, before the board has opened: the word waits in the save.
        Restart(toBoard: false);
        game.TapAwayWindows(quietRounds: 3);
        Assert.Equal(0, notices);
        game.Play();
        var notice = WaitWindow<UIFromConfWindow<Orvane.Game.Content.UIInfoScreen>>(game);
        game.Host.Step(30);
        var screen = notice.Visuals!.GetComponent<Orvane.Game.Content.UIInfoScreen>()!;
        var texts = (ConfUIAgreementLocalization)
            game.Factory.Get<IConfigs>().Find<ConfUIWindow>(ActivityStoryOrder.RemovedWindow)!.localization;
        Assert.Equal(
            (texts.title, texts.description, texts.btn_accept),
            (screen.Title.Value, screen.Text.Value, screen.ButtonText.Value)
        );
        Assert.Contains("Nothing was taken from you", screen.Text.Value, StringComparison.Ordinal);
        game.TapNode(notice.Visuals!, "Ok");
        game.Host.RunUntil(() => !notice.HasVisuals(), 300);
        game.CloseWindows();
        game.Host.Step(60);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        Assert.DoesNotContain(generator.PAZ, o => o.Type == EnumOrderType.Event);
        Assert.False(generator.IsCompletedOrder("story_lanterns_before_the_update"));
        Assert.Equal(1, Lanterns());

        game.Home();
        game.TapAwayWindows(quietRounds: 3);
        game.Play();
        game.TapAwayWindows(quietRounds: 3);
        // Told, it is told no more, after a restart on the board as well.
        Restart(toBoard: true);
        game.Host.Step(300);
        Assert.Null(game.Window<UIFromConfWindow<Orvane.Game.Content.UIInfoScreen>>());
        game.TapAwayWindows(quietRounds: 3);
        Assert.Equal(1, notices);
    }

    // The player takes the lantern story on from its button, reads it through and goes to the board, where its order
    // is posted; then the run ends with the order still on the board, which is returned.
    private static Order TakeTheLanternsOnAndEndTheRun(TestGame game)
    {
        Start(game);
        game.Host.Step(10);
        game.TapNode(game.Live<StoryQuestButton>().Single().Node.Find("Pivot")!);
        Tap<StoryQuestStartWindow>(game, "Start");
        TapThroughDialogue(game);
        game.TapNode(WaitWindow<StoryQuestRewardsWindow>(game).Visuals!, "Go");
        game.Host.RunUntil(() => game.Board is not null, 600);
        game.CloseWindows();
        var strip = game.Board!.Orders!;
        game.Host.RunUntil(() => strip.SortedOrders.Any(o => o.Identifier == "story_lanterns"), 600);
        var order = strip.SortedOrders.Single(o => o.Identifier == "story_lanterns");
        Orvane.Game.Tweaks.EventTweaks.End(
            new Orvane.Game.Tweaks.TweaksContext(game.Factory),
            StoryQuestTweaks.EventId
        );
        game.Host.RunUntil(() => Part(game) is null, 600);
        return order;
    }

    private sealed class Reported : Orvane.Game.Analytics.IAnalyticsReporter
    {
        public readonly List<Orvane.Game.Analytics.AnalyticsEvent> Events = [];

        public void Initialize() { }

        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e) => Events.Add(e);
    }

    [Fact]
    public void A_new_run_of_the_story_quest_offers_its_first_story_in_the_lobby_though_the_last_run_greeted_once()
    {
        using var game = TestGame.New();
        var first = Start(game);
        // The last run was greeted with its start window, and ended before its story was told.
        game.Restart(toBoard: false);
        Tap<StoryQuestStartWindow>(game, "Close");
        first = Part(game)!;
        Assert.True(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.STORY_QUEST));
        first.Activity.ChangeState(EnumActivityState.ARCHIVE);
        game.Host.Step(3);

        Start(game);
        game.Restart(toBoard: false);
        WaitWindow<StoryQuestStartWindow>(game);
        Assert.NotEqual(0u, Part(game)!.UniqId);
    }

    [Fact]
    public void The_developer_menu_starts_the_story_quest_hands_out_its_finds_begins_again_and_ends_it()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        void Click(string child) =>
            (
                (Orvane.Game.Tweaks.TweakButtonSimple)
                    Orvane
                        .Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == "Live event: Story Quest")
                        .Buttons.Single(b => b.Name == child)
            ).ApplyAction!();
        Click("Start");
        var story = Part(game)!;
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var before = box.Items.Count;
        Click("Add rewards");
        Assert.Equal(before + 4, box.Items.Count);
        story.StartQuest();
        Assert.True(story.IsStarted);
        Click("Reset progress");
        Assert.Equal(0, story.CurrentQuestIndex);
        Assert.False(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.STORY_QUEST));
        Click("End");
        game.Host.RunUntil(() => story.Activity.State != EnumActivityState.ACTIVE, 300);
        Assert.NotEqual(EnumActivityState.ACTIVE, story.Activity.State);
    }
}
