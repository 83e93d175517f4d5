/*
 * Checks how QuestsGroupLockManager chooses the open and the next story location from a schedule
 * of opening times, and how it refreshes that schedule. Stored builds the saved state that Load
 * reads, and ManualClock fixes the present, so ages and opening times are plain sums. Scripted
 * takes the place of the server and answers from its Next list.
 */
using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.Quests.Locations;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.Testing;

namespace Orvane.Game.Tests.Quests;

public sealed class LocationScheduleTests
{
    [Fact]
    public void The_open_location_is_the_highest_one_already_available_and_the_next_is_the_soonest_future_one()
    {
        var clock = new ManualClock(1_000_000);
        // The schedule's age is 0 here, equal to the lifetime, and yet it answers; a lifetime of
        // zero doesn't make it expire.
        var locks = Make(clock, lifetime: 0);
        locks.Load(
            Stored(
                clock.Now,
                (1, 0),
                (2, clock.Now - 10),
                (3, clock.Now + 3600),
                (4, clock.Now + 60),
                (5, clock.Now + 60)
            )
        );

        // Locations 1 and 2 are already open, and 2 is the higher. Of the later ones, 4 and 5 open
        // in 60 seconds and 3 only in 3600, and the tie goes to 4.
        Assert.Equal(2, locks.GetLocationNum());
        Assert.Equal(4u, locks.GetNextScheduledLocation()!.location_num);
    }

    /// <summary>
    /// The lifetime is 600 seconds, and the limit itself counts as expired: 599 still answers
    /// location 1, 600 answers -1.
    /// </summary>
    [Theory]
    [InlineData(599, 1)]
    [InlineData(600, -1)]
    public void An_expired_schedule_answers_minus_one(long age, int expected)
    {
        var clock = new ManualClock(1_000_000);
        var locks = Make(clock, lifetime: 600);
        locks.Load(Stored(clock.Now - age, (1, 0)));

        Assert.Equal(expected, locks.GetLocationNum());
    }

    [Fact]
    public async Task A_refresh_replaces_the_whole_schedule_and_a_failed_one_keeps_it()
    {
        var clock = new ManualClock(1_000_000);
        var schedule = new Scripted();
        var locks = new QuestsGroupLockManager(
            new ProtoQuests { cache_update_cooldown_sec = 60 },
            schedule,
            new AsyncQueueExecutor(),
            clock
        );
        var raised = 0;
        locks.OnUpdateLock += () => raised++;
        // A last update of 0 lies far beyond the 60 second cooldown, so the sync below is free to
        // fetch.
        locks.Load(Stored(0, (1, 0), (2, 0)));

        schedule.Next = new([new LocationAvailability { location_num = 3, available_since = 5 }]);
        await locks.EnsureSync(CancellationToken.None);
        // Locations 1 and 2 are gone: the reply is taken as the whole schedule, not merged into
        // the old one.
        Assert.Equal([3u], locks.Locations.Select(l => l.location_num));
        Assert.Equal(clock.Now, locks.LastUpdate);
        Assert.Equal(1, raised);

        schedule.Next = null;
        clock.Now += 10;
        locks.Update();
        Assert.Equal([3u], locks.Locations.Select(l => l.location_num));
        Assert.Equal(1, raised);
    }

    private static QuestsGroupLockManager Make(ITimeProvider clock, long lifetime) =>
        new(
            new ProtoQuests { cache_lifetime_sec = lifetime, cache_update_cooldown_sec = 60 },
            new Scripted(),
            new AsyncQueueExecutor(),
            clock
        );

    private static DataGame Stored(long lastUpdate, params (uint Num, long Since)[] entries)
    {
        var state = new DataGame();
        state.story_group_lock = new DataStoryGroupLock
        {
            last_update = lastUpdate,
            locations =
            [
                .. entries.Select(e => new DataLocationAvailability
                {
                    location_num = e.Num,
                    available_since = e.Since,
                }),
            ],
        };
        return state;
    }

    /// <summary>Answers with the entries it is given, or fails when it has none.</summary>
    private sealed class Scripted : ILocationSchedule
    {
        /// <summary>
        /// Null makes the reply a failed one, while an empty list would be a success without
        /// locations.
        /// </summary>
        public List<LocationAvailability>? Next;

        public Task<LocationScheduleReply> Fetch(CancellationToken token) =>
            Task.FromResult(new LocationScheduleReply(Next is null, false, Next ?? []));
    }
}
