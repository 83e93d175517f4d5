/*
 * Runs one event made of a milestone track and a lifetime from scheduling to the archive,
 * rebuilding the manager from a save at each state. Points are spent on the track to unlock
 * rewards, and ClaimAll pays them into the fixture's inventory. The fixture outlives the restarts,
 * so a reward paid twice would show in the final amounts and in the fired analytics events. The
 * manual clock decides when the lifetime is over.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Milestones;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Tests.Economy;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Testing;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Activities;

public sealed class ActivityMilestonesTests
{
    private const long Start = 1_700_000_000;
    private const uint Event = 600;
    private const uint Track = 601;
    private const uint Lifetime = 602;

    private readonly ManualClock _clock = new(Start);
    private readonly EconomicsFixture _f = new();
    private readonly Factory _factory = new();
    private readonly ProtoActivityOneTimeSchedule _oneTime = new()
    {
        list =
        [
            new ConfActivityOneTimeScheduleItem
            {
                // The item's 3600 seconds outlast the event's lifetime of 1000, so the schedule is
                // still open when the event ends.
                id = 1,
                proto_id = Event,
                duration = 3600,
            },
        ],
    };

    public ActivityMilestonesTests()
    {
        // Bound before a manager is built, because the parts created through this factory take
        // their economy, analytics, configs and clock from it.
        _factory.Bind<ITimeProvider>(_clock);
        _factory.Bind<IEconomics>(_f.Economics);
        _factory.Bind<Analytic>(_f.Analytic);
        _factory.Bind<IConfigs>(_f.Configs);
        _f.Configs.Add(new ProtoActivityLifetime { id = Lifetime, lifetime = 1000 });
        _f.Configs.Add(
            new ProtoActivityRewardMilestones
            {
                id = Track,
                claim_context = EnumContext.StoreGoalsMilestoneReward,
                list =
                [
                    new()
                    {
                        // Each price is paid separately and is not a running total: 15 points less
                        // 10 leave 5, and those plus 20 more pay the second price of 20 and leave
                        // 5 again.
                        price = 10,
                        given_item = new() { proto_id = Coins, amount = 50 },
                    },
                    new()
                    {
                        price = 20,
                        given_item = new() { proto_id = Energy, amount = 5 },
                    },
                ],
            }
        );
        _f.Configs.Add(
            new ProtoActivity
            {
                id = Event,
                strid = "@events/lantern_walk",
                type = EnumActivityType.STORE_GOALS,
                parts = [Track, Lifetime],
            }
        );
    }

    /// <summary>A fresh game layer over the saved state, as a restart makes it.</summary>
    private (ActivityManager manager, ActivityOneTimeSchedule schedule) Restart(DataGame state)
    {
        // Only the activity layer is new. The inventory and the fired events stay with the fixture
        // and add up over the whole test.
        var source = new ActivityScheduleSource();
        var schedule = new ActivityOneTimeSchedule(_oneTime, _clock, _f.Configs);
        source.AddSchedule(schedule);
        var registry = ActivityPartRegistry.FromAssembly(typeof(ActivityManager).Assembly);
        var manager = new ActivityManager(source, _f.Configs, _factory, _clock, _ => true, registry);
        schedule.Load(state);
        manager.Load(state);
        return (manager, schedule);
    }

    private static DataGame Save(ActivityManager manager, ActivityOneTimeSchedule schedule)
    {
        var state = new DataGame();
        schedule.Save(state);
        manager.Save(state);
        return state;
    }

    /// <summary>
    /// Look the part up again after each restart, since the previous one belongs to the discarded
    /// manager. It also needs a running activity: the index throws once the list is empty.
    /// </summary>
    private static ActivityMilestones Track_(ActivityManager manager) =>
        manager.Activities[0].FindImplementation<ActivityMilestones>()!;

    [Fact]
    public void An_event_of_generic_parts_pays_each_milestone_once_and_is_archived_with_a_save_at_every_state()
    {
        var (manager, schedule) = Restart(new DataGame());
        manager.CheckSchedules();
        (manager, schedule) = Restart(Save(manager, schedule));
        manager.Tick();
        Assert.Equal(EnumActivityState.ACTIVE, manager.Activities[0].State);

        // The points and the index are held by the test, which hands them in by reference; the
        // part itself only has to remember which rewards are unlocked or claimed.
        long points = 15;
        var index = 0;
        // True, since a milestone is still ahead after this one was reached; the later call
        // returns false, with the track used up.
        Assert.True(Track_(manager).Spend(ref points, ref index));
        Assert.Equal((5L, 1), (points, index));
        (manager, schedule) = Restart(Save(manager, schedule));
        // The reward was unlocked before the restart, so it must have come back from the save. The
        // second claim finds nothing left to pay.
        Assert.Single(Track_(manager).ClaimAll());
        Assert.Empty(Track_(manager).ClaimAll());
        Assert.Equal(50, _f.Inventory.Amount(Coins));

        (manager, schedule) = Restart(Save(manager, schedule));
        points += 20;
        Assert.False(Track_(manager).Spend(ref points, ref index));
        Assert.Equal(5, points);
        // Exactly the end of the lifetime, which already counts as over.
        _clock.Now = Start + 1000;
        manager.Tick();
        Assert.Equal(EnumActivityState.FINISH, manager.Activities[0].State);
        // An unlocked reward keeps the event waiting in FINISH until it is claimed.
        (manager, schedule) = Restart(Save(manager, schedule));
        manager.Tick();
        Assert.Equal(EnumActivityState.FINISH, manager.Activities[0].State);
        // Claiming the second reward removes what held the event back, and the next tick archives
        // it.
        Assert.Single(Track_(manager).ClaimAll());
        (manager, schedule) = Restart(Save(manager, schedule));
        manager.Tick();
        Assert.Empty(manager.Activities);

        (manager, schedule) = Restart(Save(manager, schedule));
        // The clock is still within the item's 3600 seconds, so a forgotten run would start again
        // here.
        manager.CheckSchedules();
        manager.Tick();
        Assert.Empty(manager.Activities);
        Assert.Equal((50, 5), (_f.Inventory.Amount(Coins), _f.Inventory.Amount(Energy)));
        var claims = _f.Fired.OfType<EventActivityMilestoneReward>().ToList();
        // One event for each milestone, in track order, even though the claims were made by
        // different managers.
        Assert.Equal([0, 1], claims.Select(e => e.milestone_index));
        Assert.All(claims, e => Assert.Equal(EnumContext.StoreGoalsMilestoneReward, e.economics_context));
    }
}
