/*
 * Checks the building blocks of the store goals week without opening a window: the milestone
 * track, single goals, the week id, and the activity part with its progress controller and win
 * streak. The track and goal tests build their object directly from a hand-made configuration
 * through Track and Goal. The later tests start the activity through StoreGoalsTweaks.Start, step
 * the host so that its trackers exist, and then fetch it with Part. Payouts are asserted as a
 * difference from an amount read just before the action, so the starting purse does not matter.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.StoreGoals;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Payments;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.StoreGoals;

public sealed class StoreGoalsPartsTests
{
    private const string Coin = "@item/stocks/coin";

    /// <summary>
    /// Works only once the activity runs, so StoreGoalsTweaks.Start has to come first; with no
    /// running activity of this type the lookup gives null and the next call throws.
    /// </summary>
    private static ActivityStoreGoals Part(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.STORE_GOALS)!
            .FindImplementation<ActivityStoreGoals>()!;

    /// <summary>
    /// Hashes the string id to the numeric one that reward items carry as proto_id, so a reward can
    /// be written without looking up its config.
    /// </summary>
    private static uint Id(string strid) => ConfigHash.NumericId(strid);

    /// <summary>
    /// Builds a track with one milestone per target, in the order given. Each milestone pays as
    /// many coins as its target, so the sum paid tells which ones were claimed: with 10, 30 and 60,
    /// a gain of 40 can only be the first two.
    /// </summary>
    private static MilestoneTracker Track(TestGame game, params uint[] targets) =>
        new(
            new ConfMilestoneRewardList
            {
                milestones =
                [
                    .. targets.Select(t => new ConfMilestoneReward
                    {
                        target = t,
                        reward_items = [new ItemAmount { proto_id = Id(Coin), amount = t }],
                    }),
                ],
            },
            game.Factory.Get<IConfigs>(),
            game.Factory.Get<Analytic>(),
            game.Factory.Get<IEconomics>(),
            2026021,
            EnumContext.StoreGoalsMilestoneReward,
            EnumContext.StoreGoalsFinalReward
        );

    [Fact]
    public void The_track_pays_in_target_order_once_and_a_lower_bar_value_never_takes_the_applied_value_back()
    {
        using var game = TestGame.New();
        // The targets are given out of order on purpose: the indices asserted below follow the
        // sorted order 10, 30, 60, not the order of the configuration.
        var track = Track(game, 60, 10, 30);
        var claimed = new List<int>();
        track.OnMilestoneClaimed += claimed.Add;
        var coins = game.Amount(Coin);

        // Adding progress raises only the total. The milestones at 10 and 30 are reached and wait
        // as PENDING, and their coins come when ApplyProgress passes them.
        track.AddProgress(35);
        Assert.Equal(
            [MilestoneState.PENDING, MilestoneState.PENDING, MilestoneState.LOCKED],
            Enumerable.Range(0, 3).Select(track.GetMilestoneState)
        );
        // 25 lies between the first two targets, so only the milestone at 10 pays, although the
        // one at 30 is already pending.
        track.ApplyProgress(25);
        Assert.Equal((25u, coins + 10), (track.AppliedProgress, game.Amount(Coin)));
        // A bar that reports a lower value (a window opened on an older value) moves nothing back.
        track.ApplyProgress(5);
        Assert.Equal(25u, track.AppliedProgress);
        // Applying the value already reached pays nothing more. The call without an argument then
        // applies the whole total of 35 and passes 30, so the gain since the start is 10 + 30 =
        // 40.
        track.ApplyProgress(25);
        track.ApplyProgress();
        Assert.Equal((35u, coins + 40), (track.AppliedProgress, game.Amount(Coin)));
        Assert.Equal([0, 1], claimed);

        // Bells past the last target are dropped; a saved row is never applied past its total.
        track.AddProgress(100);
        // 35 + 100 would be 135; the total stops at the last target, 60.
        Assert.Equal(60u, track.TotalProgress);
        // Loading replaces the total of 60 with the saved 20, and the saved applied value of 50 is
        // cut to that same 20.
        track.Load(new DataActivityGoalTracker { progress = 20, progress_ui = 50 });
        Assert.Equal((20u, 20u), (track.TotalProgress, track.AppliedProgress));
    }

    /// <summary>
    /// Builds a goal on its own, outside any week. Without settings it gets no entries per kind,
    /// only the receive text. The hand-made saved rows below use the same 1000 as their index, so
    /// what differs in them is the kind or the progress.
    /// </summary>
    private static GoalTracker Goal(
        TestGame game,
        ConfActivityGoal goal,
        ConfUIStoreGoalsByTypeSettings? settings = null
    ) =>
        new(
            goal,
            settings ?? new ConfUIStoreGoalsByTypeSettings { receive_text = "Collect" },
            game.Factory.Get<Analytic>(),
            game.Factory.Get<IEconomics>(),
            EnumContext.StoreGoalsGoalReward,
            2026021,
            1000,
            1,
            ""
        );

    /// <summary>
    /// A 0 in the item, protoId or level column means that nothing is given. A collect goal for
    /// item 7 takes 9 when the call names item 7, and stays at 0 when it names item 8 or no item. A
    /// stage goal with target index 3 counts a call for level 3 and ignores one for level 2.
    /// </summary>
    [Theory]
    // type, target, target index, target items, the call, the progress it leaves
    [InlineData(GoalType.ITEMS_MERGE, 5, 0, 0u, GoalType.ITEMS_MERGE, 2, 0u, 0, 2u)]
    [InlineData(GoalType.ITEMS_MERGE, 5, 0, 0u, GoalType.ORDERS_COMPLETE, 2, 0u, 0, 0u)]
    [InlineData(GoalType.ITEMS_MERGE, 5, 0, 0u, GoalType.ITEMS_MERGE, 0, 0u, 0, 0u)]
    [InlineData(GoalType.ITEM_COLLECT, 50, 0, 7u, GoalType.ITEM_COLLECT, 9, 7u, 0, 9u)]
    [InlineData(GoalType.ITEM_COLLECT, 50, 0, 7u, GoalType.ITEM_COLLECT, 9, 8u, 0, 0u)]
    [InlineData(GoalType.ITEM_COLLECT, 50, 0, 7u, GoalType.ITEM_COLLECT, 9, 0u, 0, 0u)]
    [InlineData(GoalType.CRAZY_CAULDRONS_STAGE, 2, 3, 0u, GoalType.CRAZY_CAULDRONS_STAGE, 1, 0u, 3, 1u)]
    [InlineData(GoalType.CRAZY_CAULDRONS_STAGE, 2, 3, 0u, GoalType.CRAZY_CAULDRONS_STAGE, 1, 0u, 2, 0u)]
    public void A_goal_counts_only_its_own_kind_item_and_level(
        GoalType type,
        uint target,
        int targetIndex,
        uint item,
        GoalType call,
        int amount,
        uint protoId,
        int level,
        uint progress
    )
    {
        using var game = TestGame.New();
        var goal = Goal(
            game,
            new ConfActivityGoal
            {
                type = type,
                target = target,
                target_index = targetIndex,
                target_items = item == 0 ? [] : [item],
            }
        );
        // Zeros become null here, so the rows can exercise calls that leave out the item or the
        // level.
        goal.AddGoalProgress(call, amount, protoId == 0 ? null : protoId, level == 0 ? null : level);
        Assert.Equal(progress, goal.ProgressValue);
    }

    [Fact]
    public void A_goal_announces_its_completion_with_its_old_progress_and_pays_what_it_captured_then()
    {
        using var game = TestGame.New();
        var conf = new ConfActivityGoal
        {
            type = GoalType.ITEMS_MERGE,
            target = 5,
            reward_items = [new ItemAmount { proto_id = Id(Coin), amount = 7 }],
        };
        var goal = Goal(game, conf);
        var announced = new List<uint>();
        // The handler reads the progress while the event runs, which shows whether the goal has
        // already been moved to its target.
        goal.OnGoalBeforeComplete += g => announced.Add(g.ProgressValue);
        goal.AddGoalProgress(GoalType.ITEMS_MERGE, 3);
        // 3 + 10 would be 13. The event fires while the goal still shows 3, then the progress is
        // capped at the target of 5 and the state becomes COMPLETED.
        goal.AddGoalProgress(GoalType.ITEMS_MERGE, 10);
        Assert.Equal([3u], announced);
        Assert.Equal((5u, GoalState.COMPLETED), (goal.ProgressValue, goal.State));

        // The configuration changes before the claim: the goal pays what it was worth when done, also after a load.
        conf.reward_items[0] = new ItemAmount { proto_id = Id(Coin), amount = 100 };
        // The row is taken after the configured reward rose to 100, and the second goal is built
        // from that changed configuration. The 7 coins paid below can therefore only come from
        // what the first goal captured on completion and saved in its row.
        var row = goal.GetSaveData();
        var loaded = Goal(game, conf);
        loaded.Load([row]);
        var coins = game.Amount(Coin);
        loaded.ReceiveRewards();
        Assert.Equal((GoalState.CLAIMED, coins + 7), (loaded.State, game.Amount(Coin)));

        // A locked goal completes silently and cannot be claimed; a saved row of another kind starts again at 0.
        var locked = Goal(game, new ConfActivityGoal { type = GoalType.ITEMS_MERGE, target = 2 });
        // The lock is set before the progress arrives, since it has to hold at the moment of
        // completion to keep the event from firing.
        locked.SetLockedState(true);
        // 99 is a marker that differs from the 3 already in the list, so finding it would mean
        // this event had fired.
        locked.OnGoalBeforeComplete += _ => announced.Add(99);
        locked.AddGoalProgress(GoalType.ITEMS_MERGE, 2);
        // The claim is ignored while the goal is locked: the state stays COMPLETED instead of
        // moving to CLAIMED.
        locked.ReceiveRewards();
        Assert.Equal((GoalState.COMPLETED, false), (locked.State, locked.IsCompletedAndUnlocked.Value));
        Assert.DoesNotContain(99u, announced);
        var changed = Goal(game, new ConfActivityGoal { type = GoalType.ORDERS_COMPLETE, target = 9 });
        // The index matches the goal's, so it is the differing kind alone that makes the saved 4
        // be discarded.
        changed.Load([
            new DataActivityGoalTracker
            {
                index = 1000,
                type = GoalType.ITEMS_MERGE,
                progress = 4,
            },
        ]);
        Assert.Equal(0u, changed.ProgressValue);

        // A content update lowers a target below the saved progress: the goal loads done, at its target, and pays.
        var lowered = Goal(
            game,
            new ConfActivityGoal
            {
                type = GoalType.ITEMS_MERGE,
                target = 3,
                reward_items = [new ItemAmount { proto_id = Id(Coin), amount = 4 }],
            }
        );
        lowered.Load([
            new DataActivityGoalTracker
            {
                index = 1000,
                type = GoalType.ITEMS_MERGE,
                progress = 8,
            },
        ]);
        // The saved 8 is cut to the new target of 3. The goal now differs from its row, and
        // NeedSave asks for it to be written again.
        Assert.Equal((3u, GoalState.COMPLETED, true), (lowered.ProgressValue, lowered.State, lowered.NeedSave));
        coins = game.Amount(Coin);
        // This row holds no captured reward, so the claim pays the 4 coins of the current
        // configuration.
        lowered.ReceiveRewards();
        Assert.Equal((GoalState.CLAIMED, coins + 4), (lowered.State, game.Amount(Coin)));
    }

    [Fact]
    public void A_goal_takes_the_texts_of_its_own_items_before_the_generic_entry_of_its_kind()
    {
        using var game = TestGame.New();
        // The generic entry stands first in the list, so taking the first entry of the right kind
        // would give the wrong texts for item 7.
        var settings = new ConfUIStoreGoalsByTypeSettings
        {
            receive_text = "Collect",
            goals =
            [
                new()
                {
                    goal_type = GoalType.ITEM_COLLECT,
                    icon = "generic",
                    task_text = "Get {0:thing,things,things}",
                },
                new()
                {
                    goal_type = GoalType.ITEM_COLLECT,
                    target_items = [7],
                    icon = "coin",
                    task_text = "Earn {0:coin,coins,coins}",
                },
            ],
        };
        var goal = Goal(
            game,
            new ConfActivityGoal
            {
                type = GoalType.ITEM_COLLECT,
                target = 30,
                target_items = [7],
            },
            settings
        );
        // The target fills the placeholder and picks the word form: 30 gives "coins", while the
        // target of 1 below gives "thing".
        Assert.Equal(
            ("coin", "Earn 30 coins", "Collect"),
            (goal.GoalIcon.Value, goal.DescriptionText.Value, goal.ReceiveText.Value)
        );
        var other = Goal(
            game,
            new ConfActivityGoal
            {
                type = GoalType.ITEM_COLLECT,
                target = 1,
                target_items = [8],
            },
            settings
        );
        Assert.Equal(("generic", "Get 1 thing"), (other.GoalIcon.Value, other.DescriptionText.Value));
    }

    /// <summary>
    /// The digits read as four for the year, two for the week and one for the weekday, with Monday
    /// as 1 and Sunday as 7: 5 January 2026 is 2026 02 1. The year is that of the date, even where
    /// the week began in the year before: Friday 1 January 2027 is 2027 53 5. Likewise 30 December
    /// 2024 stays in week 53 of 2024.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 5, 2026021u)]
    [InlineData(2026, 12, 28, 2026531u)]
    [InlineData(2027, 1, 1, 2027535u)]
    [InlineData(2024, 12, 30, 2024531u)]
    [InlineData(2025, 6, 15, 2025247u)]
    public void The_week_id_is_the_year_the_week_of_the_year_and_the_weekday(int year, int month, int day, uint id) =>
        Assert.Equal(
            id,
            ActivityStoreGoals.DateTimeToEventId(new DateTime(year, month, day, 0, 0, 0, DateTimeKind.Utc))
        );

    [Fact]
    public void Bells_granted_before_the_week_is_set_up_are_held_and_put_on_its_track()
    {
        using var game = TestGame.OnBoard();
        var ctx = new Orvane.Game.Tweaks.TweaksContext(game.Factory);
        StoreGoalsTweaks.Start(ctx);
        var part = Part(game);
        // The tracker is built on a later frame than the start, so code that runs in between has
        // to cope with null.
        Assert.Null(part.MilestoneTracker);
        // The same frame the week started in: nothing is set up yet, the grant still never reaches the inventory.
        StoreGoalsTweaks.AddTokens(ctx, 7);
        Assert.Equal(0, game.Amount("@liveops/store_goals/bell"));
        // The frames stepped here set the week up, and the 7 bells held until then land on the new
        // track as its total.
        game.Host.Step(2);
        Assert.Equal(7u, part.MilestoneTracker!.TotalProgress);
        Assert.Equal(7u, part.TotalScores.Value);
    }

    [Fact]
    public void The_controller_counts_purchases_generations_and_coins_only_where_they_should_count()
    {
        using var game = TestGame.OnBoard();
        StoreGoalsTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Host.Step(2);
        var part = Part(game);
        var controller = part.Activity.FindImplementation<ActivityGoalsProgressController>()!;
        // The list index is the day minus one, so these goals belong to days 1, 3 and 5. A locked
        // goal still takes progress, so days that are not open yet can be checked here as well.
        var merges = part.GoalsTrackers[0].Goals.First(g => g.Type == GoalType.ITEMS_MERGE);
        var coinsGoal = part.GoalsTrackers[2].Goals.First(g => g.Type == GoalType.ITEM_COLLECT);
        var purchase = part.GoalsTrackers[4].Goals.First(g => g.Type == GoalType.MAKE_IN_APP_PURCHASE);

        // A multiplied generation counts its extra items as merges; a plain one counts none.
        var item = game
            .Factory.Get<Orvane.M2.IM2ItemFactory>()
            .Create(game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/shells/shell_1")!);
        // A count of 4 adds 4 - 1 = 3 merges and a count of 1 adds 0, which leaves the 3 asserted
        // below.
        controller.OnM2GeneratorCreateItem(item, item, 4, default, new ItemAmount());
        controller.OnM2GeneratorCreateItem(item, item, 1, default, new ItemAmount());
        Assert.Equal(3u, merges.ProgressValue);

        // A failed purchase counts nothing; a successful one counts once.
        EventBus.Fire(new BillingSuccessEvent(new PurchaseRequest { Result = EnumBillingPaymentResult.Cancelled }));
        Assert.Equal(0u, purchase.ProgressValue);
        // The cancelled request came through the same event, so the request's Result decides, not
        // the arrival of the event. Here Result keeps its default, which counts as a purchase.
        EventBus.Fire(new BillingSuccessEvent(new PurchaseRequest()));
        Assert.Equal(1u, purchase.ProgressValue);

        // Coins count once at their grant, and not at all when the developer or the errands themselves give them.
        Grant(game, new EventDebug(), 20);
        Assert.Equal(0u, coinsGoal.ProgressValue);
        Grant(game, new EventOrderCompleted(), 12);
        Assert.Equal(12u, coinsGoal.ProgressValue);
    }

    /// <summary>
    /// Adds coins under the economics context made from the given event, which is how the
    /// controller can tell a counted source from an excluded one. The transaction is disposed
    /// before the method returns, so the goal can be checked straight after the call.
    /// </summary>
    private static void Grant<T>(TestGame game, T context, long coins)
        where T : AnalyticsEvent
    {
        using var transaction = game.Factory.Get<IEconomics>().GetContext(context.ToEconomics());
        transaction.Add(Id(Coin), coins);
    }

    [Fact]
    public void The_streak_stops_at_its_target_and_its_chest_pays_once_until_it_starts_again()
    {
        using var game = TestGame.New();
        StoreGoalsTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Host.Step(2);
        var part = Part(game);
        var gems = game.Amount("@item/stocks/gem");
        // With the streak still below its target the claim is refused and pays nothing.
        Assert.False(part.TryClaimWinStreakReward());
        // Five stars are more than the streak needs, as the three that fill it further down show,
        // so the counter has to stop at WinStreakTarget.
        part.AddWeeklyStars(5);
        Assert.Equal(part.WinStreakTarget, part.WinStreakCounter.Value);
        Assert.True(part.TryClaimWinStreakReward());
        // The counter is still at its target here; the received flag is what refuses the second
        // claim.
        Assert.False(part.TryClaimWinStreakReward());
        Assert.Equal(gems + 25, game.Amount("@item/stocks/gem"));
        // Setting the counter to 0 also clears the received flag. Without that the refilled streak
        // could not pay its second 25 gems, which bring the gain to 50.
        part.SetWinStreakCounter(0);
        Assert.False(part.WinStreakReceived.Value);
        part.AddWeeklyStars(3);
        Assert.True(part.TryClaimWinStreakReward());
        Assert.Equal(gems + 50, game.Amount("@item/stocks/gem"));
    }
}
