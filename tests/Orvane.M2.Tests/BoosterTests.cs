using Orvane.Schema;

namespace Orvane.M2.Tests;

public class BoosterTests
{
    /// <summary>
    /// Returns the board together with the module and the window it was given, so a test can answer
    /// a confirmation by hand. The caller owns the board and must dispose it.
    /// </summary>
    private static (TestBoard Board, M2BoosterModule Module, Presenter Window) Board(float modifier = 1.5f)
    {
        var configs = new TestConfigs();
        // The money id 9 is the currency booster prices come out in, and so the wallet key the
        // tests fill and read.
        configs.Add(
            new ConfStockMap
            {
                id = 1,
                strid = "@item/stock_map",
                money = 9,
            }
        );
        // Shell1 and Shell3 have a gold level here and Shell2 has none. Level 1 maps to 7 coins,
        // the base of every price the tests expect.
        configs.Add(
            new ConfOrderReward
            {
                id = 2,
                strid = "@orders/order_reward",
                coins_reward_levels = [new ConfCoinsRewardLevel { gold_level = 1, reward_coins = 7 }],
                gold_reward_items =
                [
                    new ConfM2ItemGoldLevel { item = TestBoard.Shell1, gold_level = 1 },
                    new ConfM2ItemGoldLevel { item = TestBoard.Shell3, gold_level = 1 },
                ],
            }
        );
        // The board is three cells wide and one high, so every position used has y = 0.
        var t = new TestBoard(3, 1, configs);
        var cache = new M2ProtoCache(configs);
        cache.Init();
        var factory = new M2BoosterFactory(cache);
        // Each booster gets the id 500 plus its enum value, which is why the tests look up 501 for
        // level up and 502 for split.
        foreach (
            var type in new[]
            {
                EnumM2BoosterType.LevelUp,
                EnumM2BoosterType.Split,
                EnumM2BoosterType.TimerSkip,
                EnumM2BoosterType.MoreGold,
            }
        )
            configs.Add(
                new ProtoM2ItemBooster
                {
                    id = 500 + (uint)type,
                    type = type,
                    use_price_modifier = modifier,
                    use_script = new ConfTRELK { fn = "boost" },
                }
            );
        // The script does nothing to the board; only the fact that it ran, and with which
        // arguments, is recorded in Scripts.Runs.
        t.Scripts.Define("boost", _ => { });
        var window = new Presenter();
        return (t, new M2BoosterModule(t.Board, window), window);
    }

    /// <summary>
    /// Looks a booster up by type instead of by literal id. The cache gets no Init call here,
    /// unlike in the price tests, which is enough for the timer skip, the one type requested this
    /// way.
    /// </summary>
    private static IM2Booster Booster(TestBoard t, EnumM2BoosterType type) =>
        new M2BoosterFactory(new M2ProtoCache(t.Configs)).Create(
            t.Configs.Find<ProtoM2ItemBooster>(500 + (uint)type)!
        )!;

    [Fact]
    public void Level_up_and_split_respect_the_ends_of_the_sequence_and_cost_a_rounded_up_share()
    {
        var (t, _, _) = Board();
        // A deconstructed tuple element cannot be declared with using, so a second variable takes
        // over the disposal.
        using var _t = t;
        var cache = new M2ProtoCache(t.Configs);
        cache.Init();
        var boosters = new M2BoosterFactory(cache);
        var levelUp = boosters.Create(t.Configs.Find<ProtoM2ItemBooster>(501)!)!;
        var split = boosters.Create(t.Configs.Find<ProtoM2ItemBooster>(502)!)!;
        // For id 509 the factory hands back null instead of throwing, so code that creates
        // boosters has to check the result.
        Assert.Null(boosters.Create(t.Configs.Find<ProtoM2ItemBooster>(509)!));
        t.Put(0, 0, TestBoard.Shell1);
        t.Put(1, 0, TestBoard.Shell3);
        t.Put(2, 0, TestBoard.Shell2);
        // Shell1 is the lowest of the sequence: it can go up but has nothing below it to split
        // into. Shell3, at the top, gives the opposite pair.
        Assert.Equal((true, false), (levelUp.CanUse(t.Board, new M2Pos(0, 0)), split.CanUse(t.Board, new M2Pos(0, 0))));
        Assert.Equal((false, true), (levelUp.CanUse(t.Board, new M2Pos(1, 0)), split.CanUse(t.Board, new M2Pos(1, 0))));
        // Shell2 does have a next level, but it is the one shell left out of gold_reward_items,
        // and level up is refused for it.
        Assert.False(levelUp.CanUse(t.Board, new M2Pos(2, 0)));
        // The price is 7 coins * 1.5 = 10.5, rounded up to 11, in the currency with id 9.
        Assert.Equal(
            (9u, 11L),
            (levelUp.GetPrice(t.Board, M2Pos.Zero).proto_id, levelUp.GetPrice(t.Board, M2Pos.Zero).amount)
        );
    }

    [Fact]
    public void A_use_pays_the_price_then_runs_the_script_and_a_refused_spend_runs_nothing()
    {
        var (t, module, _) = Board();
        using var _t = t;
        var cache = new M2ProtoCache(t.Configs);
        cache.Init();
        var levelUp = new M2BoosterFactory(cache).Create(t.Configs.Find<ProtoM2ItemBooster>(501)!)!;
        t.Put(0, 0, TestBoard.Shell1);
        // The wallet holds nothing yet, so the spend fails and Use returns false before reaching
        // the script.
        Assert.False(module.Use(levelUp, M2Pos.Zero));
        Assert.Empty(t.Scripts.Runs);

        t.Resources.Wallet[9] = 20;
        Assert.True(module.Use(levelUp, M2Pos.Zero));
        // 20 - 11 leaves 9 in the wallet; this 9 is an amount, while the index 9 is the currency
        // id.
        Assert.Equal(9, t.Resources.Wallet[9]);
        Assert.Equal(["boost(Orvane.Schema.ProtoM2ItemBooster, (0,0))"], t.Scripts.Runs);
    }

    [Fact]
    public void A_confirmation_locks_the_board_counts_only_the_first_answer_and_cancels_a_stale_target()
    {
        var (t, module, window) = Board();
        using var _t = t;
        var cache = new M2ProtoCache(t.Configs);
        cache.Init();
        var levelUp = new M2BoosterFactory(cache).Create(t.Configs.Find<ProtoM2ItemBooster>(501)!)!;
        t.Put(0, 0, TestBoard.Shell1);
        var answers = new List<EnumStatusConfirmation>();
        // The answer does not arrive during this call: Presenter only stores the callback, which
        // leaves the board locked until the test invokes it.
        module.GetConfirmation(levelUp, M2Pos.Zero, answers.Add);
        Assert.True(t.Board.IsDragLock());

        // Removing the item while the window is open makes the target stale, so the coming
        // Confirmed must be turned into Canceled.
        t.Field.ClearAt(EnumM2FieldLayer.Items, M2Pos.Zero);
        window.Answer!(EnumStatusConfirmation.Confirmed);
        window.Answer!(EnumStatusConfirmation.Confirmed);
        Assert.Equal([EnumStatusConfirmation.Canceled], answers);
        Assert.False(t.Board.IsDragLock());

        // This lock belongs to a new drag. A late answer from the finished confirmation must not
        // release it, or the player's current drag would lose its protection.
        t.Board.LockDrag(new M2Pos(1, 0), new M2Pos(2, 0));
        window.Answer!(EnumStatusConfirmation.Canceled);
        Assert.True(t.Board.IsDragLock());
    }

    [Fact]
    public void Timer_skip_is_free_and_only_for_a_cooling_chest()
    {
        var (t, _, _) = Board();
        using var _t = t;
        t.AddItem(new ProtoM2ItemChest { id = 600, strid = "chest" });
        var chest = t.Put(0, 0, 600);
        var skip = Booster(t, EnumM2BoosterType.TimerSkip);
        Assert.False(skip.CanUse(t.Board, M2Pos.Zero));
        // Cooldown is an absolute clock time, not a duration: the chest cools for as long as the
        // value lies ahead of Now.
        chest.Cooldown = t.Clock.Now + 5;
        Assert.True(skip.CanUse(t.Board, M2Pos.Zero));
        Assert.Equal(0, skip.GetPrice(t.Board, M2Pos.Zero).amount);
    }

    [Fact]
    public void The_last_generator_of_a_core_line_cannot_be_deleted()
    {
        var configs = new TestConfigs();
        // Listing the shell sequence as a core line is what puts its generators under the deletion
        // rule.
        configs.Add(
            new ConfCoreGeneratorList
            {
                id = 3,
                strid = "@orders/core_generators",
                list = [TestBoard.ShellSequence],
            }
        );
        // The shell ids are registered as generators that carry the Delete feature, so a refusal
        // below comes from the core line rule and not from a missing feature.
        foreach (
            var (id, name) in new[] { (TestBoard.Shell1, "g1"), (TestBoard.Shell2, "g2"), (TestBoard.Shell3, "g3") }
        )
            configs.Add(
                new ProtoM2ItemGenerator
                {
                    id = id,
                    strid = name,
                    features = [EnumM2ItemFeatures.Delete],
                }
            );
        using var t = new TestBoard(3, 1, configs);
        var low = t.Put(0, 0, TestBoard.Shell1);
        var other = t.Put(1, 0, TestBoard.Shell1);
        // Two generators of equal level do not cover for each other, so neither counts as a spare.
        Assert.False(M2GameExtensions.CanDelete(t.Board, low, configs));
        // With a Shell2 generator present the Shell1 ones become deletable, while Shell2, now the
        // highest of its line, is protected in turn.
        t.Put(2, 0, TestBoard.Shell2);
        Assert.True(M2GameExtensions.CanDelete(t.Board, other, configs));
        Assert.False(M2GameExtensions.CanDelete(t.Board, t.At(2, 0), configs));
    }

    private sealed class Presenter : IBoosterPresenter
    {
        /// <summary>
        /// Keeps the latest callback and stays set after being invoked, which lets a test answer
        /// the same window more than once.
        /// </summary>
        public Action<EnumStatusConfirmation>? Answer;

        public void ShowBoosterUseConfirmationWindow(
            IM2Booster booster,
            M2Pos pos,
            Action<EnumStatusConfirmation> callback
        ) => Answer = callback;
    }
}
