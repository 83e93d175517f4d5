/*
 * Checks three sources that turn a running event into an order offer: sprint orders, chest orders
 * and main event stickers. A test builds a fake event part, wraps it in OneEvent so that the
 * source finds it as the running activity, and then asks the source for candidates. The sprint
 * source gets its blank from a recording creator, while the chest and sticker sources take theirs
 * out of a BlankPool that the test fills and inspects afterwards. The order of calls matters,
 * because the source, the pool and the stickers keep their state from one assertion to the next.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.MainEvent;
using Orvane.Game.Activities.SpecialOrderChest;
using Orvane.Game.Activities.SprintOrders;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Tests.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class LiveEventSourcesTests
{
    // Runs one activity of a type, made of the given parts; asks about nothing else.
    internal sealed class OneEvent(EnumActivityType type, params IActivityPart[] parts) : IActivityManager
    {
        /// <summary>
        /// Built once per instance, so a source that looks the activity up repeatedly meets the
        /// same object and the same parts.
        /// </summary>
        private readonly Activity _activity = Make(type, parts);

        /// <summary>
        /// Static because a field initializer calls it, where instance members cannot be used. The
        /// activity gets id 1 and a manual clock set to 1,000,000, so real time does not enter into
        /// it.
        /// </summary>
        private static Activity Make(EnumActivityType type, IActivityPart[] parts)
        {
            var activity = new Activity(1, new ProtoActivity { type = type }, new ManualClock(1_000_000));
            foreach (var part in parts)
                activity.Assign(part);
            return activity;
        }

        /// <summary>
        /// Matches on the type alone and ignores the activity's state, so the event counts as
        /// running for the whole test. Another type gives null, as if that event were not on.
        /// </summary>
        public IActivity? FindRunningActivityByType(EnumActivityType t) => t == type ? _activity : null;

        /// <summary>
        /// The empty accessors accept a subscriber and drop it: a source may subscribe to this and
        /// the events below, but no handler is ever called.
        /// </summary>
        public event Action<IActivity>? OnActivityStarted
        {
            add { }
            remove { }
        }
        public event Action<IActivity, EnumActivityState>? OnActivityStateChange
        {
            add { }
            remove { }
        }
        public event Action<IActivity>? OnActivityFinished
        {
            add { }
            remove { }
        }
        public event Action<IActivity>? OnActivityEnded
        {
            add { }
            remove { }
        }
        public IReadOnlyList<IActivity> Activities => [_activity];
        public IReadOnlyList<IActivityPart> Parts => _activity.Parts;
        public IReadOnlyList<IActivity> Archive => [];

        public bool CanStartActivity(ProtoActivity proto) => false;

        public bool IsStartConditionPass(ProtoActivity proto) => false;

        public bool TryStartActivity(ProtoActivity proto, IReadOnlyActivitySchedule item) => false;

        public bool DebugStartActivity(ProtoActivity p, long s, long f, bool h, ulong id, bool fake) => false;

        /// <summary>
        /// Adds to what the caller's collection already holds and does not clear it first.
        /// </summary>
        public void FillAllImplementations<T>(ICollection<T> dst)
            where T : class
        {
            foreach (var part in _activity.FindAllImplementations<T>())
                dst.Add(part);
        }

        public void Tick() { }

        public void CheckSchedules() { }

        public void CheckAllSchedules() { }

        public void Shutdown() { }

        public void OnPause(bool pause) { }

        public void OnRemind(bool fromGameStart) { }

        public bool GetOneTimeWelcomeState(EnumActivityType type) => false;

        public void SetOneTimeWelcomeState(EnumActivityType type, bool value) { }

        public void ForceSetOneTimeWelcomeState(EnumActivityType type, bool value) { }

        /// <summary>
        /// Leaves the amount passed by reference as it was, as does the spend handler below, so
        /// this manager alters no transaction.
        /// </summary>
        public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount) { }

        public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount) { }

        public bool HandleCanSpend(uint protoId, long amount) => true;

        public long HandleAmount(uint protoId) => 0;
    }

    /// <summary>
    /// Base for the fake parts. Activity is null in spite of its non-nullable type, so code under
    /// test that follows a part back to its activity would fail here; the link runs from the
    /// activity to its parts only.
    /// </summary>
    internal abstract class Part : IActivityPart
    {
        public IActivity Activity => null!;

        public void Setup() { }

        public void Tick() { }
    }

    /// <summary>
    /// A sprint part whose answer to CanModifyOrder is fixed by the constructor. The identifier,
    /// character 3, target item 77 and duration of 900 are the values the test later expects to
    /// find on the blank.
    /// </summary>
    private sealed class Sprint(bool open) : Part, IActivitySprintOrdersOrders
    {
        public ProtoActivitySprintOrdersPart Proto { get; } =
            new()
            {
                order_identifier = "sprint",
                order_character = 3,
                target_item = 77,
            };

        public ConfSprintOrdersStage CurrentStage { get; set; } = new();

        public bool CanModifyOrder() => open;

        public long GetOrderDuration() => 900;
    }

    private sealed class Chest(bool takes) : Part, IActivitySpecialOrderChestOrders
    {
        /// <summary>
        /// Marks the blank before giving its answer, so the identifier becomes "chest" even when
        /// the part refuses.
        /// </summary>
        public bool TryModifyOrder(OrderBlank blank)
        {
            blank.Identifier = "chest";
            return takes;
        }
    }

    /// <summary>
    /// Both arguments are shared with the test: the list is handed out uncopied, and relink runs
    /// the test's own callback, so a change the callback makes to a sticker shows at the next read
    /// of Stickers.
    /// </summary>
    internal sealed class MainEvent(List<DataActivityMainEventOrderSticker> list, Action relink)
        : Part,
            IActivityMainEventStickers
    {
        public IReadOnlyList<DataActivityMainEventOrderSticker> Stickers => list;

        public void CheckAndLinkStickers() => relink();
    }

    // Records the cap each blank was asked with; 40 coins each.
    private sealed class Creator : IBlankCreator
    {
        public readonly List<uint> Caps = [];

        public IOrderTaskItemFactory TaskItemFactory => throw new NotSupportedException();

        public IOrderRewardGenerator? RewardGenerator => null;

        /// <summary>
        /// The one overload that works. The others throw, so a source that asked for its blank in
        /// another way would fail the test instead of passing on a made-up result.
        /// </summary>
        public OrderBlank Create(EnumOrderDifficulty difficulty, uint tasksAmount, uint limit)
        {
            Caps.Add(limit);
            var blank = new OrderBlank(9, difficulty, null, "");
            blank.AddReward(new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = 40 });
            return blank;
        }

        public OrderBlank Create(EnumOrderDifficulty difficulty) => throw new NotSupportedException();

        public OrderBlank Create(ProtoM2Item protoM2Item, EnumOrderDifficulty difficulty, uint tasksAmount) =>
            throw new NotSupportedException();

        public OrderBlank CreateWithProtoM2Item(ProtoM2Item p, EnumOrderDifficulty d, uint? c, string i) =>
            throw new NotSupportedException();

        public OrderBlank CreateWithProtoM2Items(List<ProtoM2Item> p, EnumOrderDifficulty d, uint? c, string i) =>
            throw new NotSupportedException();

        public OrderBlank CreateFromConf(ConfOrder conf, EnumOrderType type) => throw new NotSupportedException();

        public void SetLevel(uint level) { }

        public bool IsEmpty() => false;

        public ItemAmount GetReward(OrderBlank blank) => throw new NotSupportedException();
    }

    /// <summary>
    /// Settings with a limit for Normal difficulty only; a stage of another difficulty would find
    /// no value here.
    /// </summary>
    private static ConfM2OrderGenerationSettings Limits(uint normal) =>
        new()
        {
            order_difficulty_max_limits =
            [
                new() { values = [new() { difficulty = EnumOrderDifficulty.Normal, value = normal }] },
            ],
        };

    [Theory]
    [InlineData(1.5f, 10u, 15u)]
    [InlineData(0.33f, 10u, 3u)]
    public void The_sprint_order_doubles_its_coins_and_carries_the_target_item(float multiplier, uint limit, uint cap)
    {
        var sprint = new Sprint(open: true)
        {
            CurrentStage = new()
            {
                order_difficulty_type = EnumOrderDifficulty.Normal,
                order_difficulty_multiplier = multiplier,
            },
        };
        var creator = new Creator();
        var source = new ActivitySprintOrdersSource(
            new OneEvent(EnumActivityType.SPRINT_ORDERS, sprint),
            creator,
            Limits(limit),
            new MockActiveOrderPoolLevels(0)
        );
        // Counting must not build a blank: the creator's list, checked below, holds a single cap
        // after both the count and the request.
        Assert.Equal(1, source.CandidatesIgnoringSlotLimits());
        var blank = source.GetCandidate().blank!;
        // The cap is the difficulty's limit times the stage's multiplier, as a whole number: 10 ×
        // 1.5 gives 15, and 10 × 0.33 = 3.3 gives 3.
        Assert.Equal([cap], creator.Caps);
        // The creator put 40 coins on the blank, so 80 shows the doubling, and the one piece of
        // item 77 comes from the part's target_item.
        Assert.Equal(
            ("sprint", 3u, 900L, EnumOrderType.Special, 80L, 1L),
            (
                blank.Identifier,
                blank.Character,
                blank.Duration,
                blank.Type,
                blank.GetRewardAmount(OrderRewardGenerator.COIN_ID),
                blank.GetRewardAmount(77)
            )
        );

        // With the part closed, the source has nothing to count and offers no blank.
        var closed = new ActivitySprintOrdersSource(
            new OneEvent(EnumActivityType.SPRINT_ORDERS, new Sprint(open: false)),
            creator,
            Limits(limit),
            new MockActiveOrderPoolLevels(0)
        );
        Assert.Equal(0, closed.CandidatesIgnoringSlotLimits());
        Assert.Null(closed.GetCandidate().blank);
    }

    [Fact]
    public void A_chest_order_lowers_its_tasks_within_the_budget_of_its_difficulty()
    {
        // The item configs, merge rule and difficulties are the game's own, so the expected
        // shell_2 and fish_1 depend on its item data and may move when that data is rebalanced.
        using var game = TestGame.New();
        var f = game.Factory;
        var configs = f.Get<IConfigs>();
        var rule = f.Get<M2MergeRule>();
        var difficulties = f.Get<M2ItemDifficulties>();
        var factory = new OrderTaskItemFactory(configs, rule, difficulties);
        var settings = new ConfM2OrderGenerationSettings
        {
            order_difficulty_max_limits =
            [
                new() { values = [new() { difficulty = EnumOrderDifficulty.Normal, value = 30 }] },
            ],
            items_difficulty_ranges =
            [
                new() { values = [new() { difficulty = EnumOrderDifficulty.Normal, range = [1, 20] }] },
            ],
        };
        ProtoM2Item Item(string strid) => configs.Find<ProtoM2Item>("@m2/items/" + strid)!;
        var blank = new OrderBlank(4, EnumOrderDifficulty.Normal, null, "");
        // Shell 5 and fish 6: the first drops below the item cap of 20 to shell 2, leaving 10 of the budget of 30, so the
        // fish can only drop to its first level.
        blank.Tasks.Add(factory.Create(Item("shells/shell_5")));
        blank.Tasks.Add(factory.Create(Item("fish/fish_6")));
        var pool = new BlankPool();
        pool.Items.AddLast(blank);
        // An Easy blank without tasks, there to show that the source picks the Normal one and
        // leaves this one alone.
        pool.Items.AddLast(new OrderBlank(5, EnumOrderDifficulty.Easy, null, ""));
        var source = new ActivitySpecialOrderChestSource(
            configs,
            new OneEvent(EnumActivityType.SPECIAL_ORDER_CHEST, new Chest(takes: true)),
            pool,
            new MockActiveOrderPoolLevels(0),
            settings,
            rule,
            difficulties,
            factory
        );
        var offered = source.GetCandidate().blank!;
        Assert.Same(blank, offered);
        Assert.Equal("chest", offered.Identifier);
        Assert.Equal(["shell_2", "fish_1"], offered.Tasks.Select(t => t.Proto.strid.Split('/')[^1]));
        // The chosen blank has left the pool as soon as it is offered, with no Accept call in
        // between.
        Assert.Equal([5u], pool.Items.Select(b => b.Id));

        var refusing = new ActivitySpecialOrderChestSource(
            configs,
            new OneEvent(EnumActivityType.SPECIAL_ORDER_CHEST, new Chest(takes: false)),
            pool,
            new MockActiveOrderPoolLevels(0),
            settings,
            rule,
            difficulties,
            factory
        );
        // A part that answers false yields no candidate, and blank 5, the only one left, stays in
        // the pool.
        Assert.Null(refusing.GetCandidate().blank);
        Assert.Single(pool.Items);
    }

    [Fact]
    public void A_main_event_sticker_brings_its_blank_on_after_relinking_and_a_denied_blank_stays()
    {
        var pool = new BlankPool();
        foreach (var id in new uint[] { 11, 12, 13 })
        {
            var blank = new OrderBlank(id, EnumOrderDifficulty.Easy, null, "");
            blank.Tasks.Add(new TaskItem(new ProtoM2Item { id = id, strid = "item" }));
            pool.Items.AddLast(blank);
        }
        // Order 99 matches no blank in the pool. Only the relink callback, which points the
        // sticker at 12, makes a candidate possible, so the count of 1 below proves that the
        // source relinks before it looks.
        var stickers = new List<DataActivityMainEventOrderSticker> { new() { order_id = 99 } };
        var orders = new DebugOrderGenerator(new NoCoins());
        var source = new ActivityMainEventOrder(
            new OneEvent(EnumActivityType.MAIN_EVENT, new MainEvent(stickers, () => stickers[0].order_id = 12)),
            orders,
            pool
        );
        Assert.Equal(1, source.CandidatesIgnoringSlotLimits());
        Assert.Equal(12u, source.GetCandidate().blank!.Id);
        // After Deny the pool still holds its three blanks and the same one is offered again; only
        // Accept takes it out for good.
        source.Deny();
        Assert.Equal(3, pool.Items.Count);
        Assert.Equal(12u, source.GetCandidate().blank!.Id);
        source.Accept();
        Assert.Equal([11u, 13u], pool.Items.Select(b => b.Id));

        // A sticker on an active order of the strip wants nothing more.
        var order = new Order { Id = 12, Status = EnumOrderStatus.Active };
        order.Tasks.Add(new TaskItem(new ProtoM2Item { id = 1, strid = "item" }));
        // Order 12 now stands among the generator's active orders, and the callback keeps the
        // sticker on that id.
        orders.LoadOrders([order]);
        Assert.Equal(0, source.CandidatesIgnoringSlotLimits());
        Assert.Null(source.GetCandidate().blank);
    }

    /// <summary>
    /// Fills the reward generator that DebugOrderGenerator asks for; the sticker test checks ids
    /// and counts, so zero coins will do.
    /// </summary>
    internal sealed class NoCoins : IOrderRewardGenerator
    {
        public long GetCoins(List<TaskItem> items) => 0;
    }
}
