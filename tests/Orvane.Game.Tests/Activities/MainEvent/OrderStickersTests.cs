/*
 * Checks how a main event's smiles are cut into stickers, how those stickers are tied to orders
 * and blanks, and which items the open orders yield as rewards. The sticker generator runs on
 * configurations built in memory, while the linker and the rewards generator read the board and
 * blank queue of a started TestGame, which Orders.Clear empties first. A sticker points at its
 * order through order_id alone, with 0 meaning free. The linker also keeps track of taken ids, so
 * a new linker has to see the stickers through CheckStickers before it links more.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.MainEvent;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Orders;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.MainEvent;

public sealed class OrderStickersTests
{
    /// <summary>
    /// The linker is built with this id and the tests read the amounts back under it, so both sides
    /// must use the same value.
    /// </summary>
    private const uint Smile = 991;

    /// <summary>
    /// An omitted argument becomes an empty list, not null. In smiles the position in weights sets
    /// the worth: index 0 stands for one smile, so [0, 0, 4] can only give three.
    /// </summary>
    private static ConfActivityMainEventStage Stage(
        (EnumOrderDifficulty d, int amount)[]? forced = null,
        (EnumOrderDifficulty d, int weight)[]? random = null,
        (EnumOrderDifficulty d, int[] weights)[]? smiles = null
    ) =>
        new()
        {
            stickers_forced =
            [
                .. (forced ?? []).Select(f => new ConfMainEventStickerForced { difficulty = f.d, amount = f.amount }),
            ],
            stickers_random =
            [
                .. (random ?? []).Select(r => new ConfMainEventStickerRandom { difficulty = r.d, weight = r.weight }),
            ],
            smiles_amount =
            [
                .. (smiles ?? []).Select(s => new ConfMainEventSmileAmount
                {
                    difficulty = s.d,
                    weights = [.. s.weights],
                }),
            ],
        };

    [Fact]
    public void The_stage_cuts_its_smiles_into_stickers_by_its_configuration()
    {
        using var world = new World(5);
        var generator = new OrderStickerGenerator();

        // The first stage: one smile each, for any order, however the stage is configured.
        var first = generator.Generate(Stage(forced: [(EnumOrderDifficulty.Hard, 3)]), 7, isOneSmiles: true);
        Assert.Equal(7, first.Count);
        Assert.All(first, s => Assert.Equal((1, EnumOrderDifficulty.None, 0u), (s.smiles, s.difficulty, s.order_id)));

        // Forced stickers worth more than the requirement leave no room for random ones.
        var forced = generator.Generate(
            Stage(
                forced: [(EnumOrderDifficulty.Easy, 1), (EnumOrderDifficulty.Hard, 2)],
                random: [(EnumOrderDifficulty.VeryEasy, 1)],
                smiles: [(EnumOrderDifficulty.Hard, [0, 0, 4]), (EnumOrderDifficulty.Easy, [0, 9])]
            ),
            4,
            isOneSmiles: false
        );
        // The single non-zero weight makes each worth certain: Hard gives 3 and Easy gives 2. The
        // total is 3 + 3 + 2 = 8 against a requirement of 4, so VeryEasy is never drawn. Easy is
        // configured first but comes last, because the result is sorted by smiles, highest first.
        Assert.Equal(
            [(3, EnumOrderDifficulty.Hard), (3, EnumOrderDifficulty.Hard), (2, EnumOrderDifficulty.Easy)],
            forced.Select(s => (s.smiles, s.difficulty))
        );

        // Random stickers cover the rest and may overshoot by the last one; no entry for a grade means one smile.
        var random = generator.Generate(
            Stage(
                forced: [(EnumOrderDifficulty.Normal, 1)],
                random: [(EnumOrderDifficulty.Easy, 0), (EnumOrderDifficulty.VeryEasy, 5)],
                smiles: [(EnumOrderDifficulty.VeryEasy, [0, 5, 0])]
            ),
            9,
            isOneSmiles: false
        );
        // Normal has no smiles entry and counts as 1, which leaves 8 of the 9 to cover. Easy has
        // weight 0 and cannot be drawn, so four VeryEasy stickers of 2 fill the rest exactly.
        Assert.Equal(
            [
                (2, EnumOrderDifficulty.VeryEasy),
                (2, EnumOrderDifficulty.VeryEasy),
                (2, EnumOrderDifficulty.VeryEasy),
                (2, EnumOrderDifficulty.VeryEasy),
                (1, EnumOrderDifficulty.Normal),
            ],
            random.Select(s => (s.smiles, s.difficulty))
        );

        // Without any weighted entry only the forced stickers are made.
        var none = generator.Generate(
            Stage(forced: [(EnumOrderDifficulty.Easy, 1)], random: [(EnumOrderDifficulty.Hard, 0)]),
            10,
            false
        );
        // One smile of the required 10 is covered. With a total random weight of 0 nothing can be
        // drawn, so the generator has to stop short instead of looping until the requirement is
        // met.
        Assert.Single(none);
    }

    [Fact]
    public void Stickers_of_equal_worth_keep_the_order_they_were_made_in()
    {
        using var world = new World(9);
        // A requirement of 0 still yields the forced stickers. Easy is worth 2 and moves to the
        // front; VeryHard and Hard are worth 1 each and must stay in their configured order, which
        // an unstable sort would not guarantee.
        var stickers = new OrderStickerGenerator().Generate(
            Stage(
                forced:
                [
                    (EnumOrderDifficulty.VeryHard, 1),
                    (EnumOrderDifficulty.Easy, 1),
                    (EnumOrderDifficulty.Hard, 1),
                ],
                smiles: [(EnumOrderDifficulty.Easy, [0, 1])]
            ),
            0,
            false
        );
        Assert.Equal(
            [EnumOrderDifficulty.Easy, EnumOrderDifficulty.VeryHard, EnumOrderDifficulty.Hard],
            stickers.Select(s => s.difficulty)
        );
    }

    // The orders on the board and the queued blanks, as the test lays them out.
    private sealed class Orders(TestGame game)
    {
        public readonly OrdersPersistent Persistent = game.Factory.Get<OrdersPersistent>();

        public List<Order> Poz => Persistent.Generator!.POZ;

        public LinkedList<OrderBlank> Blanks => Persistent.BlanksGenerator!.Items;

        /// <summary>
        /// Drops whatever the game start has put on the board and in the queue, so that ids,
        /// positions and counts are only those the test adds.
        /// </summary>
        public Orders Clear()
        {
            Poz.Clear();
            Blanks.Clear();
            return this;
        }

        /// <summary>
        /// Appends to the board, so the order of calls is the order in which a forced link looks
        /// for its first match.
        /// </summary>
        public Order Order(uint id, EnumOrderDifficulty difficulty, EnumOrderType type = EnumOrderType.Generated)
        {
            var order = new Order
            {
                Id = id,
                Type = type,
                Difficulty = difficulty,
                Status = EnumOrderStatus.Active,
            };
            Poz.Add(order);
            return order;
        }

        /// <summary>
        /// Appends to the tail: the first call makes the queue's head, and the latest one is the
        /// last blank, which an unforced link leaves alone.
        /// </summary>
        public OrderBlank Blank(uint id, EnumOrderDifficulty difficulty)
        {
            var blank = new OrderBlank(id, difficulty, null, "");
            Blanks.AddLast(blank);
            return blank;
        }
    }

    private static DataActivityMainEventOrderSticker Sticker(EnumOrderDifficulty difficulty, int smiles = 1) =>
        new() { difficulty = difficulty, smiles = smiles };

    [Fact]
    public void A_sticker_goes_to_the_hardest_generated_order_it_may_take_and_else_to_a_blank_within_reach()
    {
        using var game = TestGame.New();
        var orders = new Orders(game).Clear();
        orders.Order(1, EnumOrderDifficulty.VeryHard);
        orders.Order(2, EnumOrderDifficulty.Hard, EnumOrderType.Story);
        orders.Order(3, EnumOrderDifficulty.Easy);
        orders.Order(4, EnumOrderDifficulty.Normal);
        orders.Order(5, EnumOrderDifficulty.Normal, EnumOrderType.Special);
        orders.Blank(10, EnumOrderDifficulty.Normal);
        orders.Blank(11, EnumOrderDifficulty.Normal);
        orders.Blank(12, EnumOrderDifficulty.Normal);
        var linker = new OrderStickerLinker(orders.Persistent, Smile);

        // Normal first, then Easy; never the VeryHard one, nor a story or special order.
        var normal = Sticker(EnumOrderDifficulty.Normal);
        var easy = Sticker(EnumOrderDifficulty.Normal);
        Assert.True(linker.TryLink(normal, 0, false));
        Assert.True(linker.TryLink(easy, 0, false));
        // The sticker's grade is an upper limit. Order 4 matches Normal exactly; once it is taken,
        // Easy order 3 is the hardest one left at or below that grade.
        Assert.Equal((4u, 3u), (normal.order_id, easy.order_id));

        // No order left for it: depth 0 and 1 reach no blank, depth 2 the head only, and never the queue's last one.
        var third = Sticker(EnumOrderDifficulty.Normal);
        Assert.False(linker.TryLink(third, 1, false));
        Assert.True(linker.TryLink(third, 2, false));
        Assert.Equal(10u, third.order_id);
        var fourth = Sticker(EnumOrderDifficulty.Normal);
        // A taken blank still uses up its place in the reach: depth 2 covers only blank 10, which
        // the third sticker holds, so 11 stays out of range until the depth grows.
        Assert.False(linker.TryLink(fourth, 2, false));
        Assert.True(linker.TryLink(fourth, 9, false));
        Assert.Equal(11u, fourth.order_id);
        // Only blank 12 is still free, and it is the last in the queue, so even depth 9 does not
        // reach it.
        Assert.False(linker.TryLink(Sticker(EnumOrderDifficulty.Normal), 9, false));

        // Force takes the first linkable order, whatever its grade, and then any blank, the last one included.
        var any = Sticker(EnumOrderDifficulty.None);
        Assert.True(linker.TryLink(any, 0, true));
        Assert.Equal(1u, any.order_id);
        var forced = Sticker(EnumOrderDifficulty.None);
        // Orders 2 and 5 are still without a sticker, yet the link passes them by: force lifts the
        // limits on grade and depth, not the ban on story and special orders.
        Assert.True(linker.TryLink(forced, 0, true));
        Assert.Equal(12u, forced.order_id);
    }

    [Fact]
    public void Stickers_follow_their_orders_through_start_leave_and_completion()
    {
        using var game = TestGame.New();
        var orders = new Orders(game).Clear();
        var order = orders.Order(1, EnumOrderDifficulty.Easy);
        var blank = orders.Blank(2, EnumOrderDifficulty.Easy);
        orders.Blank(3, EnumOrderDifficulty.Easy);
        orders.Blank(4, EnumOrderDifficulty.Easy);
        var linker = new OrderStickerLinker(orders.Persistent, Smile);
        var onOrder = Sticker(EnumOrderDifficulty.Easy, 3);
        var onBlank = Sticker(EnumOrderDifficulty.Easy, 2);
        // Id 77 belongs to no order and no blank, so this sticker's link is the stale one
        // CheckStickers has to clear.
        var lost = new DataActivityMainEventOrderSticker { order_id = 77, smiles = 1 };
        List<DataActivityMainEventOrderSticker> stickers = [onOrder, onBlank, lost];
        linker.TryLink(onOrder, 3, false);
        linker.TryLink(onBlank, 3, false);

        // The sticker is found by the order's id and its smiles become the reward amount: 3 for
        // the order, 2 for the blank.
        linker.TryAddMainEventReward(order, stickers);
        linker.TryAddMainEventReward(blank, stickers);
        Assert.Equal((3L, true), (order.GetRewardAmount(Smile), order.IsOpenEnded));
        Assert.Equal(2L, blank.GetRewardAmount(Smile));

        // A restart: a new linker learns the links from the stickers; the one whose order is gone is freed.
        var restored = new OrderStickerLinker(orders.Persistent, Smile);
        restored.CheckStickers(stickers);
        // The second pass must change nothing. If it counted id 2 twice, the single removal
        // further down would leave that id taken.
        restored.CheckStickers(stickers);
        Assert.Equal([1u, 2u, 0u], stickers.Select(s => s.order_id));

        // The order leaves undelivered: its sticker is free again and goes to the next blank.
        Assert.True(restored.TryUnlink(order, stickers));
        Assert.Equal(0u, onOrder.order_id);
        // The order has to leave the board before the sticker is linked again; as a free Easy
        // order it would otherwise be the first choice once more.
        orders.Poz.Remove(order);
        Assert.True(restored.TryLink(onOrder, 3, false));
        // Depth 3 reaches blanks 2 and 3. Blank 2 is held by onBlank, a link the new linker knows
        // only from CheckStickers, so 3 is the one left.
        Assert.Equal(3u, onOrder.order_id);

        // The blank becomes an order with the same id and is completed: its sticker leaves the list.
        var started = orders.Order(2, EnumOrderDifficulty.Easy);
        Assert.True(restored.TryRemoveStickerFromOrder(started, stickers));
        Assert.DoesNotContain(onBlank, stickers);
        // No sticker in the list carries id 2 any more, so a repeated completion reports false and
        // removes nothing.
        Assert.False(restored.TryRemoveStickerFromOrder(started, stickers));
        // Its id is no longer taken, although the sticker was checked twice.
        var next = Sticker(EnumOrderDifficulty.Easy);
        Assert.True(restored.TryLink(next, 0, false));
        Assert.Equal(2u, next.order_id);
    }

    /// <summary>
    /// Throws with the short name when the item is not in the configuration, so a wrong name stops
    /// the test during setup instead of passing null into a task.
    /// </summary>
    private static ProtoM2Item Item(IConfigs configs, string strid) =>
        configs.Find<ProtoM2Item>("@m2/items/" + strid) ?? throw new InvalidOperationException(strid);

    /// <summary>
    /// The difficulty is set by hand on each task; it ranks the tasks, while a reward's worth comes
    /// from the level of the item given.
    /// </summary>
    private static void Ask(IConfigs configs, BaseOrder order, params (string item, uint difficulty)[] tasks)
    {
        foreach (var (item, difficulty) in tasks)
            order.Tasks.Add(new TaskItem(Item(configs, item)) { Difficulty = difficulty });
    }

    // Content's difficulties: level 2 is 10, level 3 is 20, level 4 is 40, level 5 is 80; a first level is worth 0.
    [Theory]
    [InlineData(45, 100, "shells/shell_4 fish/fish_2")]
    [InlineData(0, 100, "shells/shell_4")]
    [InlineData(500, 30, "shells/shell_3 fish/fish_2")]
    [InlineData(500, 5, "")]
    public void Rewards_are_items_below_what_the_orders_ask_hardest_first(int budget, int perItem, string expected)
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var orders = new Orders(game).Clear();
        Ask(configs, orders.Order(1, EnumOrderDifficulty.Hard), ("fish/fish_3", 20), ("shells/shell_5", 80));

        var rewards = new List<ProtoM2Item>();
        // The cap per item is passed before the budget, the reverse of the theory's parameters.
        // Shell_5 ranks first and gives shell_4, worth 40; 40 is under 45, so fish_2, worth 10,
        // follows and the total may end above the budget. Budget 0 still lets the first item
        // through. A cap of 30 steps down to shell_3, worth 20. A cap of 5 rules out level 2, and
        // level 1 is not given, so the list stays empty.
        new MainEventRewardsGenerator(orders.Persistent, game.Factory).FillRewards(rewards, perItem, budget);

        Assert.Equal(expected, string.Join(" ", rewards.Select(r => r.strid.Replace("@m2/items/", ""))));
    }

    [Fact]
    public void Every_order_gives_its_hardest_group_before_any_gives_its_second_and_blanks_come_last()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var orders = new Orders(game).Clear();
        Ask(
            configs,
            orders.Order(1, EnumOrderDifficulty.Hard),
            ("sand/sand_3", 20),
            ("bakes/bake_4", 40),
            ("bakes/bake_4", 40)
        );
        Ask(configs, orders.Order(2, EnumOrderDifficulty.Hard), ("tea/tea_3", 20));
        // A task in no chain (a bubble) yields nothing and costs nothing.
        Ask(configs, orders.Blank(3, EnumOrderDifficulty.Hard), ("specials/bubble", 90), ("ices/ice_3", 20));

        var rewards = new List<ProtoM2Item>();
        new MainEventRewardsGenerator(orders.Persistent, game.Factory).FillRewards(rewards, 100, 75);

        // The two equal bake_4 tasks form one group and are paid in the same turn: 20 + 20, then
        // 10 for tea_2 and 10 for sand_2. That leaves 15 of the 75, enough for ice_2 only because
        // the bubble is not charged.
        Assert.Equal(
            "bakes/bake_3 bakes/bake_3 tea/tea_2 sand/sand_2 ices/ice_2",
            string.Join(" ", rewards.Select(r => r.strid.Replace("@m2/items/", "")))
        );
    }
}
