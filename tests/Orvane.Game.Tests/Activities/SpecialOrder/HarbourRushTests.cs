using System.Globalization;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.SpecialOrder;
using Orvane.Game.Orders;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Widgets.Timers;

namespace Orvane.Game.Tests.Activities.SpecialOrder;

public sealed class HarbourRushTests
{
    // The rush runs a day at a time on Mondays and Tuesdays: its players start on a Monday morning.
    private static readonly DateTimeOffset Monday = TestClock.Next(DayOfWeek.Monday, 9);

    private const string Rush = "harbour_rush";

    private static ActivitySpecialOrder Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER)!
            .FindImplementation<ActivitySpecialOrder>()!;

    private static uint Id(TestGame game, string strid) => game.Factory.Get<IConfigs>().Find<ConfBase>(strid)!.id;

    // The timed source over three chains of the shipped content, with the player's holdings made up.
    private sealed class Fixture
    {
        public readonly ActivitySpecialOrderWithTimer Source;
        public readonly ActivitySpecialOrder Part;
        public readonly Dictionary<string, long> Held = [];
        private readonly TestGame _game;

        public Fixture(TestGame game, int seed = 5)
        {
            _game = game;
            var f = game.Factory;
            var configs = f.Get<IConfigs>();
            var settings = new ConfM2OrderGenerationSettings
            {
                sequence_max_difficulties =
                [
                    new()
                    {
                        values =
                        [
                            new() { sequence = Id(game, "@m2/sequences/shells"), max_difficulty = 40 },
                            new() { sequence = Id(game, "@m2/sequences/fish"), max_difficulty = 40 },
                            new() { sequence = Id(game, "@m2/sequences/flowers"), max_difficulty = 40 },
                        ],
                    },
                ],
                order_difficulty_max_limits =
                [
                    new()
                    {
                        values =
                        [
                            new() { difficulty = EnumOrderDifficulty.VeryEasy, value = 0 },
                            new() { difficulty = EnumOrderDifficulty.Easy, value = 25 },
                            new() { difficulty = EnumOrderDifficulty.Normal, value = 50 },
                        ],
                    },
                ],
            };
            var difficulties = f.Get<M2ItemDifficulties>();
            var sequences = new OrderSequences(settings, configs, difficulties);
            sequences.SetLevel(0);
            Part = HarbourRushTests.Part(game);
            Part.NeedCreateOrder = true;
            var conf = Part.OrderConf;
            conf.difficulty_ranges = [new() { min = 0, max = 40 }];
            conf.item_count_weights = [new() { values = [new() { amount = 3, p = 1 }] }];
            conf.distribution =
            [
                new()
                {
                    items =
                    [
                        new() { amount = 1, values = [0.5f] },
                        new() { amount = 2, values = [0.5f, 0.25f] },
                        new() { amount = 3, values = [0.5f, 0.25f, 0.25f] },
                    ],
                },
            ];
            conf.timer_by_difficulty = new()
            {
                default_timer = 3600,
                level_multipliers = [new() { since_paz_level = 0, mult = 1.5f }],
                chunk_size = 10,
                difficulty_bonus_per_chunk = 600,
                clamp = new() { min = 0, max = 100000 },
            };
            conf.guaranteed_reward = [new() { proto_id = OrderRewardGenerator.COIN_ID, amount = 100 }];
            Source = new ActivitySpecialOrderWithTimer(
                f.Get<IActivityManager>(),
                settings,
                new M2FixedRandom(seed),
                new MockActiveOrderPoolLevels(0),
                sequences,
                new HeldDifficulty(this, configs),
                new Creator(new OrderTaskItemFactory(configs, f.Get<M2MergeRule>(), difficulties))
            );
        }

        public OrderBlank Draw()
        {
            var (blank, source) = Source.GetCandidate();
            Assert.Equal(EnumOrderSource.ActivitySpecialOrderWithTimer, source);
            return blank!;
        }

        public string[] Tasks(OrderBlank blank) => blank.Tasks.Select(t => t.Proto.strid.Split('/')[^1]).ToArray();

        private sealed class HeldDifficulty(Fixture fixture, IConfigs configs) : IM2FieldDifficultyCalculator
        {
            public long GetSequenceDifficulty(uint sequenceId) =>
                fixture.Held.GetValueOrDefault(configs.Find<ConfM2ItemSequence>(sequenceId)!.strid.Split('/')[^1]);
        }
    }

    // Ten coins a task, as a plain stand-in for the priced blank.
    private sealed class Creator(OrderTaskItemFactory factory) : IBlankCreator
    {
        public IOrderTaskItemFactory TaskItemFactory => factory;

        public IOrderRewardGenerator? RewardGenerator => null;

        public OrderBlank CreateWithProtoM2Items(
            List<ProtoM2Item> protoM2Items,
            EnumOrderDifficulty difficulty,
            uint? character,
            string identifier
        )
        {
            var blank = new OrderBlank(1, difficulty, character, identifier);
            foreach (var proto in protoM2Items)
                blank.Tasks.Add(factory.Create(proto));
            blank.AddReward(
                new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = 10 * blank.Tasks.Count }
            );
            return blank;
        }

        public OrderBlank Create(EnumOrderDifficulty difficulty) => throw new NotSupportedException();

        public OrderBlank Create(EnumOrderDifficulty difficulty, uint tasksAmount, uint limit) =>
            throw new NotSupportedException();

        public OrderBlank Create(ProtoM2Item protoM2Item, EnumOrderDifficulty difficulty, uint tasksAmount) =>
            throw new NotSupportedException();

        public OrderBlank CreateWithProtoM2Item(
            ProtoM2Item protoM2Item,
            EnumOrderDifficulty difficulty,
            uint? character,
            string identifier
        ) => throw new NotSupportedException();

        public OrderBlank CreateFromConf(ConfOrder conf, EnumOrderType type) => throw new NotSupportedException();

        public void SetLevel(uint level) { }

        public bool IsEmpty() => false;

        public ItemAmount GetReward(OrderBlank blank) => throw new NotSupportedException();
    }

    [Fact]
    public void The_rush_asks_one_item_of_each_chain_the_player_holds_least_of()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var fixture = new Fixture(game);
        // Fish lacks 30, flowers 10, shells nothing: two slots, the larger share to the fish.
        fixture.Held["shells"] = 40;
        fixture.Held["fish"] = 10;
        fixture.Held["flowers"] = 30;
        fixture.Part.OrderConf.rewards = [new() { type = EnumActivitySpecialOrderReward.none, p = 1 }];
        var blank = fixture.Draw();
        Assert.Equal(["fish_3", "flower_2"], fixture.Tasks(blank));
        Assert.Equal(
            (EnumOrderType.Special, Rush, EnumOrderDifficulty.Easy),
            (blank.Type, blank.Identifier, blank.Difficulty)
        );
        Assert.Equal(fixture.Part.OrderConf.global_rules.character, blank.Character);
        // 3600 * 1.5 + 30 / 10 * 600.
        Assert.Equal(7200, blank.Duration);

        // With every chain held in full the order falls back to all chains, and to one slot.
        fixture.Held["fish"] = fixture.Held["flowers"] = 40;
        Assert.Equal(["shell_3"], fixture.Tasks(fixture.Draw()));

        // A refused blank leaves the request standing; a taken one ends it.
        fixture.Source.Deny();
        Assert.Equal(1, fixture.Source.CandidatesIgnoringSlotLimits());
        fixture.Source.Accept();
        Assert.False(fixture.Part.NeedCreateOrder);
        Assert.Equal(0, fixture.Source.CandidatesIgnoringSlotLimits());
        Assert.Null(fixture.Source.GetCandidate().blank);
    }

    [Theory]
    [InlineData(EnumActivitySpecialOrderReward.none, 120, false)]
    [InlineData(EnumActivitySpecialOrderReward.double_coins, 240, false)]
    [InlineData(EnumActivitySpecialOrderReward.item_reward, 120, true)]
    [InlineData(EnumActivitySpecialOrderReward.both, 240, true)]
    public void The_drawn_reward_doubles_the_coins_guaranteed_ones_included_or_adds_the_chest(
        EnumActivitySpecialOrderReward type,
        long coins,
        bool chest
    )
    {
        using var game = TestGame.New(lessons: false, Monday);
        var fixture = new Fixture(game);
        fixture.Held["shells"] = 40;
        fixture.Part.OrderConf.rewards = [new() { type = type, p = 1 }];
        var blank = fixture.Draw();
        Assert.Equal(coins, blank.GetRewardAmount(OrderRewardGenerator.COIN_ID));
        var chestId = fixture.Part.OrderConf.item_reward.Single().proto_id;
        Assert.Equal(chest, blank.GetRewardAmount(chestId) == 1);
        Assert.Equal(type, fixture.Part.RewardType);
        // The configured entries are copied, never changed.
        Assert.Equal(100, fixture.Part.OrderConf.guaranteed_reward.Single().amount);
    }

    [Theory]
    [InlineData(10u, 0u, 100000u, 7200L)]
    [InlineData(10u, 8000u, 100000u, 8000L)]
    [InlineData(10u, 0u, 6000u, 6000L)]
    [InlineData(0u, 0u, 9000u, 9000L)]
    public void The_timer_grows_with_the_difficulty_within_its_clamp(uint chunk, uint min, uint max, long seconds)
    {
        using var game = TestGame.New(lessons: false, Monday);
        var fixture = new Fixture(game);
        fixture.Held["shells"] = 40;
        fixture.Held["fish"] = 10;
        fixture.Held["flowers"] = 30;
        var timer = fixture.Part.OrderConf.timer_by_difficulty;
        timer.chunk_size = chunk;
        timer.clamp = new() { min = min, max = max };
        Assert.Equal(seconds, fixture.Draw().Duration);
    }

    [Fact]
    public void A_new_game_gets_one_rush_order_which_keeps_its_chest_aside_and_pays_it_on_delivery()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var orders = game.Factory.Get<OrdersPersistent>();
        var generator = orders.Generator!;
        var part = Part(game);
        var gem = Id(game, "@item/stocks/gem");
        // The strip is topped up while the board is away too.
        generator.Tick();
        var rush = generator.PAZ.Single(o => o.Identifier == Rush);
        Assert.Equal(EnumOrderType.Special, rush.Type);
        Assert.InRange(rush.Duration, 3600, 14400);
        Assert.Equal(2, rush.GetRewardAmount(gem));
        Assert.False(part.NeedCreateOrder);
        Assert.True(part.RewardType != EnumActivitySpecialOrderReward.none);

        // Draw the next rush with a chest for certain.
        part.OrderConf.rewards = [new() { type = EnumActivitySpecialOrderReward.both, p = 1 }];
        generator.SpoilOrder(rush);
        part.NeedCreateOrder = true;
        generator.Tick();
        rush = generator.PAZ.Single(o => o.Identifier == Rush);
        var chest = part.OrderConf.item_reward.Single().proto_id;
        Assert.Equal(0, rush.GetRewardAmount(chest));
        Assert.Equal([chest], part.Rewards.Select(r => r.proto_id));
        Assert.True(part.IsVisible(rush));

        game.Restart(toBoard: false);
        generator = game.Factory.Get<OrdersPersistent>().Generator!;
        part = Part(game);
        rush = generator.PAZ.Single(o => o.Identifier == Rush);
        Assert.Equal(2, rush.GetRewardAmount(gem));
        Assert.False(part.NeedCreateOrder);
        Assert.Equal([chest], part.Rewards.Select(r => r.proto_id));

        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var before = box.Items.Count(i => i == chest);
        rush.OnComplete();
        generator.Tick();
        Assert.Equal(before + 1, box.Items.Count(i => i == chest));
        Assert.DoesNotContain(generator.PAZ, o => o.Identifier == Rush);
        AssertNoErrors(game);
    }

    [Fact]
    public void A_reloaded_rush_gets_its_guaranteed_gems_back_but_keeps_the_coins_it_was_saved_with()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var orders = game.Factory.Get<OrdersPersistent>();
        var part = Part(game);
        var gem = Id(game, "@item/stocks/gem");
        part.OrderConf.guaranteed_reward.Add(new() { proto_id = OrderRewardGenerator.COIN_ID, amount = 100 });
        orders.Generator!.Tick();
        var coins = orders.Generator.PAZ.Single(o => o.Identifier == Rush).Coins;
        Assert.True(coins >= 100);

        // Twice, as two restarts would: the saved row holds the coins, guaranteed ones included, and no gems.
        for (var load = 0; load < 2; load++)
        {
            var state = new DataGame();
            orders.Save(state);
            orders.Load(state);
            part.Tick();
        }
        var rush = orders.Generator!.PAZ.Single(o => o.Identifier == Rush);
        Assert.Equal(coins, rush.Coins);
        Assert.Equal(2, rush.GetRewardAmount(gem));
    }

    // A run cut short while its order is still on the strip, as a server's schedule ends the device's own run, gives the
    // order to the run that follows: the card keeps the two gems it showed, where the new run added two more of its own.
    [Fact]
    public void A_rush_that_takes_over_the_last_runs_order_keeps_the_gems_the_card_showed()
    {
        using var game = TestGame.New(lessons: false, TestClock.Next(DayOfWeek.Monday, 23));
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var gem = Id(game, "@item/stocks/gem");
        var monday = Part(game);
        generator.Tick();
        var rush = generator.PAZ.Single(o => o.Identifier == Rush);
        Assert.Equal(2, rush.GetRewardAmount(gem));

        Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(3600);
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        monday.Activity.FindImplementation<ActivityFinish>()!.SetFinishStamp(now - 1);
        game.Play();
        game.Host.RunUntil(
            () =>
                game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER)
                    is { } run
                && !ReferenceEquals(run, monday.Activity),
            600
        );
        Part(game).Tick();
        generator.Tick();
        Assert.Same(rush, generator.PAZ.Single(o => o.Identifier == Rush));
        Assert.Equal(2, rush.GetRewardAmount(gem));
    }

    // A guaranteed reward that is also one of the extra board items is kept aside with them when the order starts; a
    // reload gives the card back its other guaranteed rewards but not that one, which is paid once, from the side.
    [Fact]
    public void A_reloaded_rush_does_not_put_back_a_guaranteed_reward_it_keeps_aside_so_it_is_paid_once()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var orders = game.Factory.Get<OrdersPersistent>();
        var generator = orders.Generator!;
        var part = Part(game);
        var gem = Id(game, "@item/stocks/gem");
        var chest = part.OrderConf.item_reward.Single().proto_id;
        generator.Tick();
        generator.SpoilOrder(generator.PAZ.Single(o => o.Identifier == Rush));
        part.OrderConf.rewards = [new() { type = EnumActivitySpecialOrderReward.double_coins, p = 1 }];
        part.OrderConf.guaranteed_reward.Add(new() { proto_id = chest, amount = 1 });
        part.NeedCreateOrder = true;
        generator.Tick();
        Assert.Equal(0, generator.PAZ.Single(o => o.Identifier == Rush).GetRewardAmount(chest));
        Assert.Equal([chest], part.Rewards.Select(r => r.proto_id));

        var state = new DataGame();
        orders.Save(state);
        orders.Load(state);
        part.Tick();
        var rush = orders.Generator!.PAZ.Single(o => o.Identifier == Rush);
        Assert.Equal(2, rush.GetRewardAmount(gem));
        Assert.Equal(0, rush.GetRewardAmount(chest));

        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var before = box.Items.Count(i => i == chest);
        rush.OnComplete();
        orders.Generator.Tick();
        Assert.Equal(before + 1, box.Items.Count(i => i == chest));
    }

    [Fact]
    public void A_delivered_rush_card_drops_its_chest_out_of_its_mark_onto_the_board_and_waits_for_the_drop()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var part = Part(game);
        generator.Tick();
        part.OrderConf.rewards = [new() { type = EnumActivitySpecialOrderReward.both, p = 1 }];
        generator.SpoilOrder(generator.PAZ.Single(o => o.Identifier == Rush));
        part.NeedCreateOrder = true;
        generator.Tick();
        game.Play();
        var strip = game.Board!.Orders!;
        var rush = strip.SortedOrders.Single(o => o.Identifier == Rush);
        var card = strip.FindCard(rush)!.Node;
        // Other running events may mark the card too: the rush's own mark is the one of its type.
        UIActivityRewardAnimation? RushDrop() =>
            card.GetComponentsInChildren<UIActivityRewardAnimation>()
                .FirstOrDefault(a => a._activityType == EnumActivityType.SPECIAL_ORDER);
        game.Host.RunUntil(() => RushDrop() is not null, 120);
        var drop = RushDrop()!;
        var mark = drop.Node;
        // A slow drop, so that the card's wait is plainly the drop's and not its own leave.
        drop._rewardsInterval = 3f;
        var chest = part.OrderConf.item_reward.Single().proto_id;
        var before = ChestsOnBoard(game, chest);
        game.PutTheAskedItemsOnTheBoard(rush);
        var time = game.Host.World.Time;

        var tapped = time.Time;
        game.TapNode(card);
        game.Host.RunUntil(() => !mark.ActiveSelf || card.IsDestroyed, 600);

        Assert.False(card.IsDestroyed);
        Assert.Equal(before + 1, ChestsOnBoard(game, chest));
        game.Host.RunUntil(() => card.IsDestroyed, 900);
        Assert.True(time.Time - tapped >= 0.4f + drop._startDelay + drop._rewardsOffset + drop._rewardsInterval);
        AssertNoErrors(game);
    }

    [Fact]
    public void The_rush_mark_bursts_the_rush_gems_to_the_counters_and_leaves_other_rewards_to_the_card()
    {
        using var game = TestGame.OnBoard(Monday);
        var strip = game.Board!.Orders!;
        var rush = strip.SortedOrders.Single(o => o.Identifier == Rush);
        var plain = strip.SortedOrders.First(o => o.Identifier == "");
        game.Host.RunUntil(
            () => strip.FindCard(plain)!.Node.GetComponentInChildren<UIActivityOrderIconAnimation>() is not null,
            120
        );
        UIActivityOrderIconAnimation Burst(Order order) =>
            strip.FindCard(order)!.Node.GetComponentInChildren<UIActivityOrderIconAnimation>()!;
        // The rush's gems fly to the board's own gem counter.
        Assert.NotNull(RewardsVFX.GetFlyTargetResolver(game.Factory)!.Resolve(Id(game, "@item/stocks/gem")));

        // An order without the rush's gems flies nothing from the mark, which stays; the card still gets its moment.
        var other = Burst(plain);
        Assert.True(other.TryStartAnimation(game.Factory, other.Node, plain, out var wait));
        Assert.Equal(0.4f, wait);
        Assert.True(other.Node.ActiveSelf);

        var burst = Burst(rush);
        var icons = RewardsVFX.LiveResourceIcons;
        Assert.True(burst.TryStartAnimation(game.Factory, burst.Node, rush, out wait));
        Assert.Equal(0.4f, wait);
        Assert.False(burst.Node.ActiveSelf);
        game.Host.RunUntil(() => RewardsVFX.LiveResourceIcons > icons, 60);

        // An event without resources of its own has nothing to burst.
        burst._activityType = EnumActivityType.M2_EVENT;
        Assert.False(burst.TryStartAnimation(game.Factory, burst.Node, rush, out wait));
        Assert.Equal(0f, wait);
        game.Host.RunUntil(() => RewardsVFX.LiveResourceIcons == icons, 300);
        AssertNoErrors(game);
    }

    // The card reads what the delivery pays, the rush's gems beside its coins, whether the draw doubled the coins or
    // added a chest; where it showed the coins alone.
    [Theory]
    [InlineData(EnumActivitySpecialOrderReward.double_coins)]
    [InlineData(EnumActivitySpecialOrderReward.item_reward)]
    public void The_rush_card_shows_its_coins_and_gems_as_the_delivery_pays_them(EnumActivitySpecialOrderReward draw)
    {
        using var game = TestGame.New(lessons: false, Monday);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var part = Part(game);
        generator.Tick();
        part.OrderConf.rewards = [new() { type = draw, p = 1 }];
        generator.SpoilOrder(generator.PAZ.Single(o => o.Identifier == Rush));
        part.NeedCreateOrder = true;
        generator.Tick();
        game.Play();
        game.CloseWindows();
        var strip = game.Board!.Orders!;
        var rush = strip.SortedOrders.Single(o => o.Identifier == Rush);
        var card = strip.FindCard(rush)!.Node;
        var pill = card.GetComponentInChildren<OrderCoinViewModelHolder>()!.Node;
        var shown = pill.GetComponentsInChildren<Orvane.Engine.Text>()
            .Where(t => t.Node.ActiveInHierarchy && t.Value.All(char.IsDigit) && t.Value.Length > 0)
            .Select(t => t.Value)
            .ToList();
        var coins = rush.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        Assert.Equal([coins.ToString(CultureInfo.InvariantCulture), "2"], shown);

        var (gemsBefore, coinsBefore) = (game.Amount("@item/stocks/gem"), game.Amount("@item/stocks/coin"));
        game.PutTheAskedItemsOnTheBoard(rush);
        game.TapNode(card);
        game.Host.RunUntil(() => card.IsDestroyed, 900);
        Assert.Equal(2, game.Amount("@item/stocks/gem") - gemsBefore);
        Assert.Equal(coins, game.Amount("@item/stocks/coin") - coinsBefore);
        AssertNoErrors(game);
    }

    // On the smallest window the card's numbers stay whole: the counts inside the pill, clear of its rounded ends, and
    // every number clear of the others and of the icons, whatever the draw added, where the gems' count ran into the
    // pill's end and the doubled coins' "x2" over the card's top edge. The "x2" and the stopwatch are badges on the
    // pill's edge, as the demand's flames are.
    [Theory]
    [InlineData(EnumActivitySpecialOrderReward.double_coins)]
    [InlineData(EnumActivitySpecialOrderReward.item_reward)]
    public void On_a_small_window_the_rush_cards_coins_gems_and_time_stand_whole_and_apart(
        EnumActivitySpecialOrderReward draw
    )
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.New(360, 640, developer: true);
        Assert.True(
            Orvane.Game.Tweaks.EventTweaks.Start(
                new Orvane.Game.Tweaks.TweaksContext(game.Factory),
                "@liveops/harbour_rush/event",
                86400
            )
        );
        game.Host.Step(30);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        var part = Part(game);
        generator.Tick();
        part.OrderConf.rewards = [new() { type = draw, p = 1 }];
        if (generator.PAZ.SingleOrDefault(o => o.Identifier == Rush) is { } earlier)
            generator.SpoilOrder(earlier);
        part.NeedCreateOrder = true;
        generator.Tick();
        game.Play();
        game.CloseWindows();
        game.Host.Step(30);
        var strip = game.Board!.Orders!;
        var card = strip.FindCard(strip.SortedOrders.Single(o => o.Identifier == Rush))!.Node;
        var pill = card.GetComponentInChildren<OrderCoinViewModelHolder>()!.Node;
        var timer = card.Find("Timer")!;
        Assert.True(timer.ActiveInHierarchy);

        Assert.Empty(UIComponents.TextFit.Overflows(card));
        Assert.DoesNotContain(UIComponents.TextFit.Overflows(pill), o =>
            !o.StartsWith("Double ", StringComparison.Ordinal)
        );
        Assert.Empty(UIComponents.TextFit.Overflows(timer, border: 6));
        // The pill's icons and numbers, as drawn, side by side and none over another.
        var pieces = pill.GetComponentsInChildren<Orvane.Engine.Graphic>()
            .Where(g => g.Node != pill && g.Node.ActiveInHierarchy && g.IsActiveAndEnabled)
            .Select(g =>
                (
                    g.Node.Name,
                    Rect: g is Orvane.Engine.Text text
                        ? UIComponents.TextFit.DrawnInWorld(text)
                        : g.Node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect
                )
            )
            .Where(p => p.Rect is { Width: > 0 })
            .Select(p => (p.Name, Rect: p.Rect!.Value))
            .ToList();
        Assert.True(pieces.Count >= 4, string.Join(", ", pieces.Select(p => p.Name)));
        for (var i = 0; i < pieces.Count; i++)
        for (var j = i + 1; j < pieces.Count; j++)
        {
            if (!IsText(pill, pieces[i].Name) && !IsText(pill, pieces[j].Name))
                continue;
            var (a, b) = (pieces[i].Rect, pieces[j].Rect);
            var across = Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X);
            var up = Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y);
            Assert.False(across > 0.01f && up > 0.01f, $"{pieces[i].Name} {a} covers {pieces[j].Name} {b}");
        }
        AssertNoErrors(game);
    }

    private static bool IsText(Orvane.Engine.Node pill, string name) =>
        pill.GetComponentsInChildren<Orvane.Engine.Text>().Any(t => t.Node.Name == name);

    private static int ChestsOnBoard(TestGame game, uint chest)
    {
        var count = 0;
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (game.At((x, y))?.id == chest)
                count++;
        return count;
    }

    [Fact]
    public void A_rush_reports_its_acceptance_and_its_payout_with_the_acceptance_time_and_run_id()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var fired = new List<Orvane.Game.Analytics.Catalogue.SpecialOrder>();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(new Recorder(fired));
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        // The strip is topped up with the run's one rush order, which the player then delivers.
        generator.Tick();
        generator.PAZ.Single(o => o.Identifier == Rush).OnComplete();
        generator.Tick();

        Assert.Equal(
            [
                Orvane.Game.Analytics.Catalogue.EnumSpecialOrderTimerAction.AcceptOrder,
                Orvane.Game.Analytics.Catalogue.EnumSpecialOrderTimerAction.ClaimRewards,
            ],
            fired.Select(e => (Orvane.Game.Analytics.Catalogue.EnumSpecialOrderTimerAction)e.action)
        );
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Assert.All(fired, e => Assert.InRange(e.accept_time, now - 60, now));
        Assert.All(fired, e => Assert.NotEqual(0u, e.special_order_id));
        Assert.Equal(fired[0].accept_time, fired[1].accept_time);
    }

    [Fact]
    public void A_new_day_starts_a_new_rush_run_that_reports_its_start_and_may_greet_again()
    {
        using var game = TestGame.New(lessons: false, Monday);
        var fired = new List<Orvane.Game.Analytics.Catalogue.SpecialOrder>();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(new Recorder(fired));
        var first = Part(game).Activity.Id;
        var activities = game.Factory.Get<IActivityManager>();
        activities.SetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, true);
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        // Monday's run gives way to Tuesday's.
        clock.DebugAddTime(86_400);
        try
        {
            // The old run ends as the clock moves on; going to the board looks at the schedules again.
            game.Host.Step(60);
            game.Play();
            game.Host.RunUntil(() => fired.Count > 0, 600);
            // The new run's order is accepted at once; its start comes first.
            var start = fired[0];
            Assert.Equal(
                (Orvane.Game.Analytics.Catalogue.EnumSpecialOrderTimerAction.StartActivity, 0L),
                ((Orvane.Game.Analytics.Catalogue.EnumSpecialOrderTimerAction)start.action, start.accept_time)
            );
            Assert.NotEqual(first, Part(game).Activity.Id);
            // Each run greets the player again, on the board its order arrived on.
            game.Host.RunUntil(() => game.Window<UIFromConfWindow<SpecialOrderStartScreen>>() is not null, 600);
            Assert.True(activities.GetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER));
        }
        finally
        {
            // The device's unbiased clock is one for the process.
            clock.DebugAddTime(-86_400);
        }
    }

    private sealed class Recorder(List<Orvane.Game.Analytics.Catalogue.SpecialOrder> fired)
        : Orvane.Game.Analytics.IAnalyticsReporter
    {
        public void Initialize() { }

        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e)
        {
            if (e is Orvane.Game.Analytics.Catalogue.SpecialOrder order)
                fired.Add(order);
        }
    }

    [Fact]
    public void After_a_restart_in_the_middle_of_the_first_lesson_the_greeting_waits_for_the_lesson_to_end()
    {
        using var game = TestGame.New(lessons: true, Monday);
        var id = game.Factory.Get<IConfigs>().Get<ProtoTutorial>("@tutorials/lobby/intro").id;
        game.ReadComic();
        game.Play();
        game.Host.RunUntil(() => game.Live<Orvane.Game.Tutorial.Overlay.TutorialHand>().Any(), 600);
        game.Drag((1, 3), (5, 3));
        game.Host.Step(60);
        Assert.False(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER));

        game.Tap((3, 1));
        game.Host.Step(60);
        Assert.Equal(3, game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>().GetStep(id));
        game.Restart(toBoard: false);
        game.Play();
        // The lesson takes up the board again; the rush's start window stays away while it runs.
        var lessons = game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>();
        for (var frame = 0; frame < 300; frame++)
        {
            game.Host.Step();
            Assert.Null(game.Window<UIFromConfWindow<SpecialOrderStartScreen>>());
        }
        Assert.True(lessons.IsActive(id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rush_greets_once_a_run_on_the_board_with_its_time_and_pays_its_coins_in_its_own_context(
        bool delivered
    )
    {
        using var game = TestGame.New(lessons: false, Monday);
        game.Factory.Get<IActivityManager>().ForceSetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, false);
        var generator = game.Factory.Get<OrdersPersistent>().Generator!;
        generator.Tick();
        generator.SpoilOrder(generator.PAZ.Single(o => o.Identifier == Rush));
        Part(game).NeedCreateOrder = true;
        generator.Tick();
        var rush = generator.PAZ.Single(o => o.Identifier == Rush);
        // Queued when the order arrived in the town, the window waits for the board.
        Assert.Null(game.Window<UIFromConfWindow<SpecialOrderStartScreen>>());
        game.Play();
        game.Host.RunUntil(
            () => game.Window<UIFromConfWindow<SpecialOrderStartScreen>>() is { Visuals: not null },
            600
        );
        var window = game.Window<UIFromConfWindow<SpecialOrderStartScreen>>()!;
        game.Host.Step(30);
        var screen = window.Visuals!.GetComponent<SpecialOrderStartScreen>()!;
        Assert.Equal(rush.FinishTime, screen.OrderFinishTime.Value);
        Assert.Equal("Harbour Rush", screen.TitleText.Value);
        game.TapNode(window.Visuals!, "Continue");
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<SpecialOrderStartScreen>>() is null, 300);

        // The same run does not greet again, not even for an order it makes after a restart.
        game.Restart();
        game.Host.Step(120);
        Assert.Null(game.Window<UIFromConfWindow<SpecialOrderStartScreen>>());

        // The stopwatch beside the board counts down that order's time too, not the rush's end later in the day.
        var finish = Part(game).Activity.FindImplementation<ActivityFinish>()!.FinishStamp.Value;
        Assert.True(finish > rush.FinishTime, "the rush outlasts its order");
        var icon = game.Board!.Node.FindDeep("RushBoardIcon")!;
        Assert.Equal(rush.FinishTime, icon.GetComponentInChildren<TimerWidget>()!.TargetTimeStamp);
        Assert.Equal("Order", ClockCaption(icon));

        // A tap on the stopwatch beside the board shows the window its icon names for the running rush: the start
        // window again, with the same order's time.
        game.TapBoardNode("RushBoardIcon");
        game.Host.RunUntil(() => StartScreen(game) is not null, 600);
        game.Host.Step(30);
        Assert.Equal(rush.FinishTime, StartScreen(game)!.OrderFinishTime.Value);
        game.TapNode(StartScreen(game)!.Node, "Continue");
        game.Host.RunUntil(() => StartScreen(game) is null, 300);

        var part = Part(game);
        rush = game.Factory.Get<OrdersPersistent>().Generator!.PAZ.Single(o => o.Identifier == Rush);
        Assert.True(part.TryGetOrderEconomics(rush, out var info));
        Assert.Equal(EnumContext.SpecialOrderTimer, info!.Type);
        ((IDisposable)info).Dispose();
        var plain = game.Factory.Get<OrdersPersistent>().Generator!.PAZ.First(o => o.Identifier != Rush);
        Assert.False(part.TryGetOrderEconomics(plain, out _));

        // Once the order is gone from the strip, delivered or run out, the stopwatch shows what is left of the rush
        // itself, and its caption says so.
        var strip = game.Factory.Get<OrdersPersistent>().Generator!;
        if (delivered)
        {
            game.PutTheAskedItemsOnTheBoard(rush);
            game.Host.Step(10);
            game.TapNode(game.Board!.Orders!.FindCard(rush)!.Node);
            game.Host.RunUntil(() => !strip.PAZ.Contains(rush), 600);
            game.Host.Step(120);
            game.CloseWindows();
        }
        else
            strip.SpoilOrder(rush);
        game.Host.Step(2);
        Assert.Equal(finish, icon.GetComponentInChildren<TimerWidget>()!.TargetTimeStamp);
        Assert.Equal("Rush", ClockCaption(icon));

        // A tap then opens no start window counting down the order that has gone: a note says none waits.
        game.TapBoardNode("RushBoardIcon");
        game.Host.Step(60);
        Assert.Null(StartScreen(game));
        Assert.Null(game.Window<UIFromConfWindow<SpecialOrderStartScreen>>());
        Assert.Contains("No rush order waits now", Orvane.UIKit.Animators.UIStandaloneFText.At(icon)?.Message);
        AssertNoErrors(game);
    }

    // With other events greeting first, the player taps the rush's stopwatch before the rush's own greeting has had
    // its turn: the start window the tap shows is the greeting, seen, and it comes no more, nor after a restart.
    [Fact]
    public void A_start_window_opened_from_the_icon_counts_as_the_runs_greeting()
    {
        using var game = TestGame.New(lessons: false, Monday);
        game.Factory.Get<IActivityManager>().ForceSetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, false);
        Assert.True(Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Restart(toBoard: false);
        var shown = new List<string>();
        void Watch() => game.Factory.Get<Orvane.UIKit.Windows.UI>().OnShowWindow += w => shown.Add(w.Meta.Prefab ?? "");
        Watch();
        SendAway(game);
        game.Play();
        SendAway(game);
        Assert.DoesNotContain(StartPrefab, shown);

        game.TapBoardNode("RushBoardIcon");
        game.Host.RunUntil(() => StartScreen(game) is not null, 600);
        game.TapNode(StartScreen(game)!.Node, "Continue");
        game.Host.RunUntil(() => StartScreen(game) is null, 300);
        Assert.True(game.Factory.Get<IActivityManager>().GetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER));

        shown.Clear();
        game.Restart(toBoard: false);
        Watch();
        for (var entry = 0; entry < 8; entry++)
        {
            SendAway(game);
            if (game.Board is null)
                game.Play();
            else
                game.Home();
        }
        Assert.DoesNotContain(StartPrefab, shown);
    }

    private const string StartPrefab = "liveops/special_order/special_order_start";

    // The words over the stopwatch's clock the player reads: the one caption shown.
    private static string ClockCaption(Orvane.Engine.Node icon) =>
        Assert
            .Single(icon.FindDeep("Caption")!.Children, c => c.ActiveInHierarchy)
            .GetComponent<Orvane.Engine.Text>()!
            .Value;

    // Five seconds on the screen, sending away with the back key whatever window opens over it.
    private static void SendAway(TestGame game)
    {
        var ui = game.Factory.Get<Orvane.UIKit.Windows.UI>();
        for (var look = 0; look < 10; look++)
        {
            game.Host.Step(30);
            if (ui.Windows.Select(a => a.Wnd).Any(w => w.HasVisuals() && w.Meta.HasBackgroundTint))
                game.Host.Press(Orvane.Engine.Key.Escape);
        }
    }

    // A returning player's orders that carry the smiles' tokens rank before the rush's card, which then stands past
    // the row's edge while its greeting tells of it: closing the greeting scrolls the row to the baker's order.
    [Fact]
    public void Closing_the_rush_greeting_brings_its_card_into_view_past_the_rows_edge()
    {
        using var game = TestGame.New(lessons: false, Monday);
        game.Factory.Get<IActivityManager>().ForceSetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, false);
        game.Play();
        game.Host.RunUntil(() => StartScreen(game) is not null, 900);
        var strip = game.Board!.Orders!;
        Orvane.Game.Tests.Orders.OrderRowFixtures.CrowdWithTokens(strip, 4, tokens: 1);
        game.Host.Step(60);
        var rush = strip.SortedOrders.Single(o => o.Identifier == Rush);
        Assert.False(strip.Shows(strip.FindCard(rush)!.Node), "the fixture's tokens left the rush's card in view");

        game.TapNode(StartScreen(game)!.Node, "Continue");
        game.Host.RunUntil(() => StartScreen(game) is null, 300);
        game.Host.Step(120);
        Assert.True(strip.Shows(strip.FindCard(rush)!.Node), "the rush's card stays past the row's edge");
        AssertNoErrors(game);
    }

    // The rush's payouts take their context from the event, which the analytics start-up notes each time.
    // The greeting is seen once a run however the player goes on: back to the town and again to the board, the game
    // ended at once after it (before a save of its own), or started again later in the day.
    [Theory]
    [InlineData("town")]
    [InlineData("killed")]
    [InlineData("later")]
    public void The_rush_greeted_and_accepted_does_not_greet_again_in_its_run(string way)
    {
        using var game = TestGame.New(lessons: false, Monday);
        game.Factory.Get<IActivityManager>().ForceSetOneTimeWelcomeState(EnumActivityType.SPECIAL_ORDER, false);
        game.Play();
        game.Host.RunUntil(() => StartScreen(game) is not null, 900);
        game.Host.Step(30);
        game.TapNode(StartScreen(game)!.Node, "Continue");
        game.Host.RunUntil(() => StartScreen(game) is null, 300);
        var clock = Assert.IsType<Orvane.Game.Shell.GameTimeBridge>(game.Factory.Get<GameTime>());
        var moved = 0L;
        try
        {
            for (var round = 0; round < 2; round++)
            {
                switch (way)
                {
                    case "town":
                        game.Home();
                        game.Host.Step(120);
                        game.Play();
                        break;
                    case "killed":
                        game.KillAndStart(toBoard: true);
                        break;
                    case "later":
                        clock.DebugAddTime(1800);
                        moved += 1800;
                        game.Restart(toBoard: false);
                        game.Host.Step(60);
                        game.Play();
                        break;
                }
                game.Host.Step(300);
                Assert.True(StartScreen(game) is null, $"greeted again, {way} {round + 1}");
            }
        }
        finally
        {
            // The device's unbiased clock is one for the process.
            clock.DebugAddTime(-moved);
        }
        AssertNoErrors(game);
    }

    private static void AssertNoErrors(TestGame game) =>
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: SpecialOrderEvent"));

    // The start window's screen, whichever way the window was opened.
    private static SpecialOrderStartScreen? StartScreen(TestGame game) =>
        game.Live<SpecialOrderStartScreen>().FirstOrDefault(s => s.Node.ActiveInHierarchy);
}
