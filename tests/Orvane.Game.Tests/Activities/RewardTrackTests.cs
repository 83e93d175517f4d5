/*
 * Exercises `ActivityMilestones` on a three-step track priced 10, 20 and 30, checking how points
 * unlock steps, how claims pay out and how states are saved and loaded. xUnit builds a new
 * instance of the class for each test case, so the record, activity, inventory and recorded
 * reports start afresh. A test changes `_proto` first if it needs another track, calls `Track()`
 * to build it and assign it to the activity, then spends points or sets states directly. Results
 * are read from the milestones, the fixture's inventory and fired events, the `Stats` part and the
 * activity's own state.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Tests.Economy;
using Orvane.Schema;
using Orvane.Testing;
using static Orvane.Game.Tests.Economy.EconomicsFixture;
using L = Orvane.Schema.EnumActivityRewardState;

namespace Orvane.Game.Tests.Activities;

/// <summary>The reward track on its own: prices, unlocks, claims, counts and its rows in the player state.</summary>
public sealed class RewardTrackTests
{
    /// <summary>Records what the track reports for the event's statistics.</summary>
    private sealed class Stats(IActivity activity) : IActivityPart, IActivityRewardStatsPart
    {
        /// <summary>
        /// One entry per report, in call order. Tests compare the whole list, so a report that is
        /// repeated, missing or out of order fails them.
        /// </summary>
        public readonly List<string> Heard = [];

        public IActivity Activity { get; } = activity;

        public void Setup() { }

        public void Tick() { }

        public void OpenRewardEvent(int step) => Heard.Add($"open {step}");

        public void ClaimRewardEvent(int step) => Heard.Add($"claim {step}");

        public void ClaimBonusEvent(int step) => Heard.Add($"bonus {step}");

        public void CollectEventScores(long score) => Heard.Add($"score {score}");
    }

    private readonly EconomicsFixture _f = new();
    private readonly Activity _activity;
    private readonly Stats _stats;
    /// <summary>
    /// Tests edit this record before `Track()`, or before `UpdateRewards()` when the change itself
    /// is under test. Only the middle step has a context of its own; the other two keep `None` and
    /// show the fallback to the record's `claim_context`.
    /// </summary>
    private readonly ProtoActivityRewardMilestones _proto = new()
    {
        id = 701,
        claim_context = EnumContext.M2EventMainReward,
        list = [Step(10, Coins, 5), Step(20, Energy, 3, EnumContext.StoreGoalsMilestoneReward), Step(30, Coins, 7)],
    };

    /// <summary>
    /// The activity is ACTIVE before a track exists, so a later FINISH in a test comes from what
    /// the track did.
    /// </summary>
    public RewardTrackTests()
    {
        _activity = new Activity(
            42,
            new ProtoActivity { id = 700, strid = "@events/kite_day" },
            new ManualClock(1_700_000_000)
        );
        _stats = new Stats(_activity);
        _activity.Assign(_stats);
        _activity.ChangeState(EnumActivityState.ACTIVE);
    }

    /// <summary>
    /// Leaves `name` unset, which matters for matching states after a change: the test with named
    /// prizes fills it in itself.
    /// </summary>
    private static ConfActivityRewardMilestone Step(
        long price,
        uint item,
        long amount,
        EnumContext context = EnumContext.None
    ) =>
        new()
        {
            price = price,
            given_item = new() { proto_id = item, amount = amount },
            claim_context = context,
        };

    /// <summary>
    /// Replaces the economics alone when one is passed; all else comes from the shared fixture.
    /// Assigning the track to `_activity` puts it beside `_stats`, where the reports are checked.
    /// </summary>
    private ActivityMilestones Track(IEconomics? economics = null)
    {
        var track = new ActivityMilestones(
            _activity,
            _proto,
            economics ?? _f.Economics,
            _f.Analytic,
            new ManualClock(1_700_000_000),
            _f.Configs
        );
        _activity.Assign(track);
        return track;
    }

    /// <summary>
    /// Bypasses `Spend`, so no "open" entries appear in `Heard`. Milestones beyond the given states
    /// keep the state they had, LOCK on a new track; passing more states than milestones would run
    /// off the end of the list.
    /// </summary>
    private static void SetStates(ActivityMilestones track, params L[] states)
    {
        for (var i = 0; i < states.Length; i++)
            track.Milestones[i].State = states[i];
    }

    [Fact]
    public void Points_unlock_milestones_in_order_and_the_index_never_passes_the_last()
    {
        var track = Track();
        // 35 pays 10 and then 20, leaving 5, which is short of the third price of 30. The index
        // therefore rests on 2, the step still to be paid for.
        long amount = 35;
        var index = 0;
        Assert.True(track.Spend(ref amount, ref index));
        Assert.Equal((5L, 2), (amount, index));
        Assert.Equal([L.UNLOCK, L.UNLOCK, L.LOCK], track.Milestones.Select(m => m.State));
        Assert.Equal([false, false, true], track.Milestones.Select(m => m.IsActive.Value));
        Assert.Equal(["open 0", "open 1"], _stats.Heard);

        // 100 - 30 leaves 70 and unlocks the third step, yet the result is false and the index
        // stays at 2. A false result therefore doesn't mean that no points were taken.
        amount = 100;
        Assert.False(track.Spend(ref amount, ref index));
        Assert.Equal((70L, 2), (amount, index));
        amount = 100;
        Assert.False(track.Spend(ref amount, ref index));
        // The last milestone's price is paid again, but nothing new unlocks or is reported.
        Assert.Equal(70, amount);
        Assert.Equal(["open 0", "open 1", "open 2"], _stats.Heard);
        // 10 + 20 + 30: the total follows the prices of the unlocked steps and leaves out the 30
        // that was paid a second time.
        Assert.Equal(60, track.GetSpendAmount());
        Assert.Equal(EnumActivityState.ACTIVE, _activity.State);
    }

    [Fact]
    public void Reaching_the_last_milestone_ends_an_event_that_finishes_on_unlocking_all()
    {
        _proto.finish_on_unlock_all = true;
        var track = Track();
        // 59 pays 10 and 20 and leaves 29, one short of the last price. Both values are passed by
        // reference, so the added point makes 30 and the second call carries on from index 2.
        long amount = 59;
        var index = 0;
        track.Spend(ref amount, ref index);
        Assert.Equal(EnumActivityState.ACTIVE, _activity.State);
        amount += 1;
        track.Spend(ref amount, ref index);
        Assert.Equal(EnumActivityState.FINISH, _activity.State);
    }

    /// <summary>
    /// The rows fix which answers stop at the front. `GetLockedCount` covers only the leading run:
    /// LOCK, UNLOCK, LOCK gives 1 and CLAIMED, UNLOCK, LOCK gives 0. `HaveUnlockedMilestones` looks
    /// at the first step not yet claimed, so CLAIMED, LOCK, UNLOCK gives false, while
    /// `GetUnlockCount` still finds the 1 behind the locked step.
    /// </summary>
    [Theory]
    [InlineData(new[] { L.LOCK, L.LOCK, L.LOCK }, false, true, 3, 0, 0, false)]
    [InlineData(new[] { L.LOCK, L.UNLOCK, L.LOCK }, false, false, 1, 0, 1, false)]
    [InlineData(new[] { L.CLAIMED, L.UNLOCK, L.LOCK }, true, false, 0, 1, 1, false)]
    [InlineData(new[] { L.CLAIMED, L.CLAIMED, L.UNLOCK }, true, false, 0, 2, 1, true)]
    [InlineData(new[] { L.CLAIMED, L.LOCK, L.UNLOCK }, false, false, 0, 1, 1, true)]
    [InlineData(new[] { L.CLAIMED, L.CLAIMED, L.CLAIMED }, false, false, 0, 3, 0, true)]
    public void The_track_counts_its_states_from_the_front(
        L[] states,
        bool haveUnlocked,
        bool allLocked,
        int lockedCount,
        int claimCount,
        int unlockCount,
        bool lastReached
    )
    {
        var track = Track();
        SetStates(track, states);
        Assert.Equal(
            (haveUnlocked, allLocked, lockedCount, claimCount, unlockCount, lastReached),
            (
                track.HaveUnlockedMilestones(),
                track.EverythingIsLocked(),
                track.GetLockedCount(),
                track.GetClaimCount(),
                track.GetUnlockCount(),
                track.LastIsUnlockOrClaimed()
            )
        );
        Assert.Equal(states.All(s => s == L.CLAIMED), track.EverythingIsClaimed());
    }

    [Fact]
    public void Claiming_all_pays_each_unlocked_reward_once_in_track_order_with_its_own_context()
    {
        var track = Track();
        SetStates(track, L.UNLOCK, L.UNLOCK, L.LOCK);
        // The dry run comes before the real claim and must list the same rewards while the
        // inventory stays at zero; the claim below then still finds both steps unlocked.
        Assert.Equal([(Coins, 5L), (Energy, 3L)], track.ClaimAllDryRun().Select(r => (r.ProtoId, r.Amount)));
        Assert.Equal(0, _f.Inventory.Amount(Coins));

        var paid = track.ClaimAll();
        Assert.Equal([(Coins, 5L), (Energy, 3L)], paid.Select(r => (r.ProtoId, r.Amount)));
        Assert.Equal((5L, 3L), (_f.Inventory.Amount(Coins), _f.Inventory.Amount(Energy)));
        // Both steps are CLAIMED by now, so neither claiming all nor claiming one directly may pay
        // again. The list of reports below also proves that these repeats are not reported.
        Assert.Empty(track.ClaimAll());
        Assert.False(track.Milestones[0].Claim());
        Assert.Equal(["claim 0", "claim 1"], _stats.Heard);

        // Step 0 has context `None` and is booked under the record's `claim_context`; step 1 has
        // its own context, which wins. The event carries the record id 700 of the activity, not
        // its running id 42.
        var events = _f.Fired.OfType<EventActivityMilestoneReward>().ToList();
        Assert.Equal(
            [(EnumContext.M2EventMainReward, 0), (EnumContext.StoreGoalsMilestoneReward, 1)],
            events.Select(e => (e.economics_context, e.milestone_index))
        );
        Assert.All(events, e => Assert.Equal(700UL, e.activity_id));
        // The last step is still locked, so claiming the others doesn't end the event.
        Assert.Equal(EnumActivityState.ACTIVE, _activity.State);
    }

    /// <summary>
    /// The locked middle step is passed over rather than ending the claim, which gives 5 + 7 = 12
    /// coins. Claiming the last step finishes the event even though the middle one was never
    /// claimed.
    /// </summary>
    [Fact]
    public void Claiming_across_a_locked_milestone_takes_both_ends_and_the_last_finishes_the_event()
    {
        var track = Track();
        SetStates(track, L.UNLOCK, L.LOCK, L.UNLOCK);
        Assert.Equal([(Coins, 5L), (Coins, 7L)], track.ClaimAll().Select(r => (r.ProtoId, r.Amount)));
        Assert.Equal(12, _f.Inventory.Amount(Coins));
        Assert.Equal([L.CLAIMED, L.LOCK, L.CLAIMED], track.Milestones.Select(m => m.State));
        Assert.Equal(EnumActivityState.FINISH, _activity.State);
    }

    [Fact]
    public void A_looping_track_stays_open_and_a_forced_claim_grants_nothing()
    {
        _proto.loop = true;
        var track = Track();
        SetStates(track, L.CLAIMED, L.UNLOCK, L.UNLOCK);
        // The two unlocked steps are returned and become CLAIMED, but no item reaches the
        // inventory and no reward event is fired. The result lists what was marked, not what was
        // paid.
        Assert.Equal(2, track.ForceClaimAll().Count);
        Assert.True(track.EverythingIsClaimed());
        Assert.Equal((0L, 0L), (_f.Inventory.Amount(Coins), _f.Inventory.Amount(Energy)));
        Assert.Empty(_f.Fired.OfType<EventActivityMilestoneReward>());
        Assert.Equal(EnumActivityState.ACTIVE, _activity.State);
    }

    // An economics that fails as a grant is opened: nothing is paid.
    private sealed class FailingEconomics : EconomicsManager
    {
        /// <summary>
        /// Throws before any transaction exists. A claim that marked its step before opening the
        /// grant would lose the reward here.
        /// </summary>
        public override IEconomicsTransactionContext GetContext(IEconomicsContextInfo info) =>
            throw new InvalidOperationException("the economics failed");
    }

    [Fact]
    public void A_claim_the_economics_refuses_leaves_the_reward_to_take_again()
    {
        var track = Track(new FailingEconomics());
        SetStates(track, L.UNLOCK);
        // Accepts any exception type, so the claim may wrap the failure. What counts is that the
        // step stays UNLOCK and nothing is reported, so the player can claim again.
        Assert.ThrowsAny<Exception>(() => track.Milestones[0].Claim());
        Assert.Equal(L.UNLOCK, track.Milestones[0].State);
        Assert.Empty(_stats.Heard);
        Assert.Equal(0, _f.Inventory.Amount(Coins));
    }

    [Fact]
    public void Prices_and_positions_answer_within_the_track_and_zero_outside()
    {
        var track = Track();
        Assert.Equal((0L, 0L, 10L), (track.GetUnlockPrice(-1), track.GetUnlockPrice(3), track.GetUnlockPrice(0)));
        // Sums the prices before the given index: 0 for index 0, 10 + 20 = 30 for index 2, and 60
        // for index 3, one past the last step.
        Assert.Equal(
            (0L, 30L, 60L),
            (
                track.GetSpendAmountForMilestone(0),
                track.GetSpendAmountForMilestone(2),
                track.GetSpendAmountForMilestone(3)
            )
        );
        Assert.Equal(60, track.GetMaxAmount());
        // Unlike the prices, which give zero outside the track, an index out of range gives the
        // last milestone, for -1 as well as for 7.
        Assert.Same(track.Milestones[2], track.GetMilestone(7));
        Assert.Same(track.Milestones[2], track.GetMilestone(-1));
        Assert.Equal(1, track.GetLockAtIndexForRevertMilestones(2));

        // Despite its name, this marks the steps before index 2 as CLAIMED, not UNLOCK, and leaves
        // index 2 itself locked.
        track.UnlockToIndex(2);
        Assert.Equal([L.CLAIMED, L.CLAIMED, L.LOCK], track.Milestones.Select(m => m.State));
        track.Reset();
        Assert.True(track.EverythingIsLocked());
    }

    [Fact]
    public void A_changed_record_updates_prices_and_rewards_while_each_milestone_keeps_its_state()
    {
        var track = Track();
        SetStates(track, L.CLAIMED, L.UNLOCK);
        var rewardBefore = track.Milestones[0].ItemProperty.Value;
        // These prizes have no names, so states stay with their positions: the replaced first
        // prize is still CLAIMED, and the added fourth starts as LOCK.
        _proto.list[0] = Step(15, Energy, 9);
        _proto.list.Add(Step(40, Coins, 11));
        track.UpdateRewards();

        Assert.Equal(4, track.Milestones.Count);
        Assert.Equal([L.CLAIMED, L.UNLOCK, L.LOCK, L.LOCK], track.Milestones.Select(m => m.State));
        Assert.Equal(
            (15L, Energy, 9L),
            (
                track.Milestones[0].UnlockPrice,
                track.Milestones[0].GivenItem.ProtoId,
                track.Milestones[0].GivenItem.Amount
            )
        );
        // The claimed step's `GivenItem` has changed to the new reward, but its `ItemProperty`
        // must still hold the very same object as before the update.
        Assert.Same(rewardBefore, track.Milestones[0].ItemProperty.Value);
        Assert.True(track.Milestones[2].IsActive.Value);
    }

    [Fact]
    public void Rows_restore_the_states_of_this_activity_in_order_and_extra_rows_are_ignored()
    {
        _proto.list.RemoveAt(2);
        var track = Track();
        var state = new DataGame();
        // Rows belong to a track by activity id. The row for 9 is skipped, the first two rows for
        // 42 fill the two milestones in order, and the third has no milestone left to go to.
        foreach (var (activity, s) in new[] { (42u, L.CLAIMED), (9u, L.UNLOCK), (42u, L.UNLOCK), (42u, L.LOCK) })
            state.activity_rewards_milestones.Add(
                new DataActivityRewardMilestone { activity_id = activity, state = s }
            );
        track.Load(state);
        Assert.Equal([L.CLAIMED, L.UNLOCK], track.Milestones.Select(m => m.State));

        // A row of another activity is already present with id 1. Saving must leave it as it is
        // and append its own rows with the next ids, 2 and 3.
        var saved = new DataGame();
        saved.activity_rewards_milestones.Add(new DataActivityRewardMilestone { id = 1, activity_id = 9 });
        track.Save(saved);
        Assert.Equal(
            [(1u, 9u, L.LOCK), (2u, 42u, L.CLAIMED), (3u, 42u, L.UNLOCK)],
            saved.activity_rewards_milestones.Select(r => (r.id, r.activity_id, r.state))
        );
    }

    // A content update applied while the track runs adds, removes or moves prizes: each named prize keeps its own
    // state, so a taken prize is not paid again and the one still waiting is not lost.
    [Theory]
    [InlineData("b c", "CLAIMED UNLOCK")]
    [InlineData("n a b c", "LOCK CLAIMED CLAIMED UNLOCK")]
    [InlineData("c a", "UNLOCK CLAIMED")]
    [InlineData("a c n", "CLAIMED UNLOCK LOCK")]
    public void A_changed_list_of_named_prizes_keeps_each_prizes_state(string names, string states)
    {
        var prizes = new Dictionary<string, ConfActivityRewardMilestone>
        {
            ["a"] = Step(10, Coins, 5),
            ["b"] = Step(20, Energy, 3),
            ["c"] = Step(30, Coins, 7),
            ["n"] = Step(5, Energy, 1),
        };
        foreach (var (name, prize) in prizes)
            prize.name = name;
        // The saved states are a CLAIMED, b CLAIMED and c UNLOCK; each row of the theory rebuilds
        // the list from the same prizes.
        _proto.list = [prizes["a"], prizes["b"], prizes["c"]];
        var before = Track();
        SetStates(before, L.CLAIMED, L.CLAIMED, L.UNLOCK);
        var saved = new DataGame();
        before.Save(saved);

        // The running id must again be 42, because loading picks out rows by it.
        var activity = new Activity(42, new ProtoActivity { id = 700 }, new ManualClock(1_700_000_000));
        activity.ChangeState(EnumActivityState.ACTIVE);
        var proto = new ProtoActivityRewardMilestones
        {
            id = 701,
            claim_context = EnumContext.M2EventMainReward,
            list = names.Split(' ').Select(n => prizes[n]).ToList(),
        };
        var after = new ActivityMilestones(
            activity,
            proto,
            _f.Economics,
            _f.Analytic,
            new ManualClock(1_700_000_000),
            _f.Configs
        );
        activity.Assign(after);
        after.Load(saved);
        // For "c a", matching by position would give CLAIMED CLAIMED and lose the waiting prize;
        // matching by name gives UNLOCK CLAIMED. In "n a b c" the new n has no saved state and
        // starts as LOCK.
        Assert.Equal(states.Split(' ').Select(Enum.Parse<L>), after.Milestones.Select(m => m.State));

        var coins = _f.Inventory.Amount(Coins);
        // In every row c is the one prize unlocked, so exactly its 7 coins are paid wherever it
        // now stands.
        var paid = after.ClaimAll();
        Assert.Equal([(Coins, 7L)], paid.Select(r => (r.ProtoId, r.Amount)));
        Assert.Equal(coins + 7, _f.Inventory.Amount(Coins));
    }
}
