/*
 * Checks the small activity parts without starting a whole game: a part is built by hand around a
 * bare activity, driven through the calls it answers, then judged by its public values or by the
 * rows it writes. Persistence goes through a plain DataGame, which stands for the save: a test
 * fills or saves one, then loads it or reads its lists. Activity ids tie saved rows to their
 * owner, so rows of other ids, or several rows of the same id, show which one a part picks. Order
 * matters throughout: loading comes before setup or init, and a part is assigned to its activity
 * before the state changes.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Tests.Economy;
using Orvane.Schema;
using Orvane.Testing;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Tests.Activities;

/// <summary>The small shared parts: event statistics, order progress, the board welcome and the part declarations.</summary>
public sealed class ActivitySharedPartsTests
{
    /// <summary>
    /// Sells every milestone at one flat price and logs what it was asked to spend, so a test sees
    /// both the request and its result.
    /// </summary>
    private sealed class Target(long price) : IActivityProgressTarget
    {
        public readonly List<(long, int)> Spent = [];

        public bool Spend(ref long amount, ref int index)
        {
            // Logged before the loop changes the ref arguments, so the list keeps the values the
            // caller passed in.
            Spent.Add((amount, index));
            while (amount >= price)
            {
                amount -= price;
                index++;
            }
            return true;
        }

        public long GetNewUnlockCount(long amount, int index) => 0;

        public void Reset() { }

        /// <summary>
        /// Grows with the index, unlike the flat price Spend takes, so a wrong index shows up in
        /// the target: at price 10, index 1 gives 20 and index 3 gives 40.
        /// </summary>
        public long GetUnlockPrice(int milestoneIndex) => price * (milestoneIndex + 1);

        public long GetSpendAmount() => 0;

        public bool IsLastMilestone(int milestoneIndex) => false;
    }

    /// <summary>
    /// The activity's own id, 7 by default, differs from its record's id, 70; saved rows are
    /// matched by the first, so mixing the two up would fail the tests.
    /// </summary>
    private static Activity NewActivity(uint id = 7) =>
        new(id, new ProtoActivity { id = 70, strid = "@events/regatta" }, new ManualClock(1_700_000_000));

    private static ActivityCumulStatsPart Stats(Activity activity) =>
        new(
            activity,
            new ProtoActivityCumulStats(),
            new CumulStatsManager(new GameInventoryNotifier(), new ConfStockMap())
        );

    [Fact]
    public void Event_statistics_count_only_after_init_and_refuse_negative_and_mistyped_values()
    {
        var stats = Stats(NewActivity());
        // Sent before Init, so it must leave the counter at zero.
        stats.Notify(EnumCumulStatType.MoneyEarned, 100L);
        Assert.Equal(0, stats.Data.money_earned);

        stats.Init();
        // A second Init must not count another session: the 3 expected below are one from the
        // first Init and the 2 notified.
        stats.Init();
        stats.Notify(EnumCumulStatType.MoneyEarned, 250L);
        // Money is counted in longs, so both the negative value and the double are dropped and 250
        // stays.
        stats.Notify(EnumCumulStatType.MoneyEarned, -5L);
        stats.Notify(EnumCumulStatType.MoneyEarned, 5.0);
        // Roubles are counted in doubles, the other way round: the long 7 is dropped, 99.0 counts
        // and -1.0 is refused.
        stats.Notify(EnumCumulStatType.RubSpent, 7L);
        stats.Notify(EnumCumulStatType.RubSpent, 99.0);
        stats.Notify(EnumCumulStatType.RubSpent, -1.0);
        stats.Notify(EnumCumulStatType.SessionsCount, 2L);
        stats.Notify(EnumCumulStatType.EnergySpent, 4L);

        var evt = new Orvane.Game.Analytics.Catalogue.FastDerby();
        stats.FillEvent(evt);
        Assert.Equal(
            (250L, 99.0, 3L, 4L, 0L),
            (
                evt.cumul_money_earned,
                evt.cumul_rub_spent,
                evt.cumul_sessions_count,
                evt.cumul_energy_spent,
                evt.cumul_purchase_count
            )
        );
    }

    [Fact]
    public void Event_statistics_survive_a_restart_and_take_the_first_row_of_their_activity()
    {
        var activity = NewActivity();
        var stats = Stats(activity);
        stats.Init();
        stats.Notify(EnumCumulStatType.OrdersCompleted, 3L);
        var state = new DataGame();
        state.activity_cumul_stats.Add(new DataActivityCumulStats { activity_id = 99, orders_completed = 40 });
        stats.Save(state);
        // Added after the save, so this row of activity 7 stands behind the saved one; a load that
        // took the last match would give 50 orders instead of 3.
        state.activity_cumul_stats.Add(new DataActivityCumulStats { activity_id = 7, orders_completed = 50 });

        var restored = Stats(activity);
        restored.Load(state);
        Assert.Equal(
            (true, 3L, 1L),
            (restored.Data.is_init, restored.Data.orders_completed, restored.Data.sessions_count)
        );
        // The restored is_init flag makes this Init add no session, while counting goes on from
        // the loaded value: 3 + 1 = 4 orders.
        restored.Init();
        restored.Notify(EnumCumulStatType.OrdersCompleted, 1L);
        Assert.Equal((4L, 1L), (restored.Data.orders_completed, restored.Data.sessions_count));
    }

    [Fact]
    public void A_part_declaration_must_name_a_record_of_its_own_kind()
    {
        Assert.Equal(typeof(ProtoActivityScore), new ActivityPartAttribute(typeof(ProtoActivityScore)).ProtoType);
        // The base record itself is refused too: only a type derived from it will do.
        var part = Assert.ThrowsAny<Exception>(() => new ActivityPartAttribute(typeof(ProtoActivityPart)));
        Assert.Equal("ProtoActivityPart must be subclass of ProtoActivityPart!", part.Message);
        // A valid part record is still the wrong kind for a progress declaration.
        var progress = Assert.ThrowsAny<Exception>(() => new ActivityProgressAttribute(typeof(ProtoActivityScore)));
        Assert.Equal("ProtoActivityScore must be subclass of ProtoActivityProgress!", progress.Message);
    }

    [Fact]
    public void Order_progress_spends_what_it_restored_at_setup_and_writes_one_numbered_row_each()
    {
        var target = new Target(10);
        var activity = NewActivity();
        var progress = new ActivityOrderProgress(
            activity,
            new(),
            new ProtoActivityItem(),
            target,
            new EconomicsFixture().Configs
        );
        var state = new DataGame();
        state.activity_progress.Add(
            new DataActivityProgress
            {
                activity_id = 7,
                amount = 1,
                milestone_index = 0,
            }
        );
        // A second row for the same activity: order progress takes this later one, where the
        // statistics take the first.
        state.activity_progress.Add(
            new DataActivityProgress
            {
                activity_id = 7,
                amount = 25,
                milestone_index = 1,
            }
        );
        progress.Load(state);
        progress.Setup();
        // Setup spends once, from the restored pair: 25 at index 1 buys two milestones at 10,
        // leaving 5 at index 3, whose target is 10 * 4 = 40.
        Assert.Equal([(25L, 1)], target.Spent);
        Assert.Equal(
            (5L, 3, 40L, 20L),
            (progress.CurrentAmount, progress.CurrentMilestoneIndex, progress.TargetAmount, progress.GetTargetAmount(1))
        );

        var saved = new DataGame();
        // All three save into one state, so row ids run 1, 2, 3 in saving order, whatever the
        // activity ids. Saving needs no target, hence the null.
        foreach (var id in new uint[] { 7, 8, 9 })
            new ActivityOrderProgress(
                NewActivity(id),
                new(),
                new ProtoActivityItem(),
                null,
                new EconomicsFixture().Configs
            ).Save(saved);
        Assert.Equal([(1u, 7u), (2u, 8u), (3u, 9u)], saved.activity_progress.Select(r => (r.id, r.activity_id)));
    }

    [Fact]
    public void The_board_welcome_is_queued_when_its_run_begins_and_its_shown_flag_lasts_one_run()
    {
        World.ResetProcessState();
        using var host = new HeadlessHost();
        var scheduler = new UIScheduler(new UIContext(new ConfUIContext()), new ConfUIScheduler());
        var activity = NewActivity();
        var welcome = new ActivityM2WelcomePart(
            activity,
            new ProtoActivityM2WelcomPart { window = 5, scheduler_preset = EnumUISchedulerPreset.SPECIAL_ORDER_START },
            new Factory(),
            scheduler
        );
        // Once assigned, the part follows the activity's state changes by itself; the test never
        // calls it to queue the window.
        activity.Assign(welcome);
        activity.ChangeState(EnumActivityState.INCOMING);
        Assert.False(scheduler.IsAdded(EnumUISchedulerPreset.SPECIAL_ORDER_START));
        activity.ChangeState(EnumActivityState.ACTIVE);
        Assert.True(scheduler.IsAdded(EnumUISchedulerPreset.SPECIAL_ORDER_START));

        var state = new DataGame();
        state.activity_m2_welcome.Add(new DataActivityM2Welcome { activity_id = 7, showed = true });
        welcome.Load(state);
        Assert.True(welcome.Showed);
        // Going back to INCOMING clears the flag just loaded, and the save below must write the
        // cleared value.
        activity.ChangeState(EnumActivityState.INCOMING);
        Assert.False(welcome.Showed);
        var saved = new DataGame();
        welcome.Save(saved);
        Assert.Equal((7UL, false), (saved.activity_m2_welcome[0].activity_id, saved.activity_m2_welcome[0].showed));
    }

    /// <summary>An event board that writes one row of its own.</summary>
    private sealed class EventBoard(IActivity activity) : IActivityPart, IActivityM2FieldPart
    {
        public IActivity Activity { get; } = activity;

        public void Setup() { }

        public void Tick() { }

        public void Load(DataGame dataGame) { }

        /// <summary>
        /// Tags its row with the activity's id, which tells it from rows already in the state.
        /// </summary>
        public void Save(DataGame dataGame) =>
            dataGame.activity_m2_field_items.Add(new DataActivityM2FieldItem { activity_id = Activity.Id });
    }

    [Fact]
    public void Saving_event_boards_replaces_every_board_row_with_those_of_the_boards_that_exist()
    {
        var state = new DataGame();
        // Leftovers of activity 3, which has no board in the list saved below, so both rows must
        // go.
        state.activity_m2_field_items.Add(new DataActivityM2FieldItem { activity_id = 3 });
        state.activity_m2_inventory_items.Add(new DataActivityM2TemporaryInventoryItem { activity_id = 3 });
        var activity = NewActivity(9);
        // The statistics part is no board and must add no row; the inventory list ends empty
        // because nothing here writes to it.
        new ActivityM2FieldLoader().Save(state, [new EventBoard(activity), Stats(activity)]);
        Assert.Equal([9u], state.activity_m2_field_items.Select(r => r.activity_id));
        Assert.Empty(state.activity_m2_inventory_items);
    }
}
