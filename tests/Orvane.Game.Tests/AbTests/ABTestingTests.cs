/*
 * Checks the group assignment of ABTestingBase against mock configs, a settable player and a
 * settable clock. Test registers a config, Testing builds a fresh engine over the shared configs
 * and user, and the asserts read three outputs: the returned group, the joins collected in
 * _joined, and the ABTestEvents collected in _announced. Events travel over the static EventBus,
 * so the subscription made in the constructor must be undone in Dispose or it would outlive the
 * test. xUnit creates a new instance for each case, so the lists start empty.
 */
using Orvane.Core;
using Orvane.Game.AbTests;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Tests.AbTests;

public sealed class ABTestingTests : IDisposable
{
    /// <summary>
    /// The engine's clock starts here, and the start, end and registration stamps are offsets from
    /// it, so no result depends on the real date.
    /// </summary>
    private const long Now = 1_700_000_000;

    private readonly MockConfigs _configs = new();
    private readonly TestUser _user = new() { PlayerId = 10, RegTimeStamp = Now - 100 };
    private readonly List<ABTestEvent> _announced = [];
    private readonly List<(string test, int group)> _joined = [];

    public ABTestingTests() => EventBus.Subscribe<ABTestEvent>(_announced.Add);

    /// <summary>
    /// This delegate is a new object, but it has the same target and method as the subscribed one,
    /// so the two compare equal.
    /// </summary>
    public void Dispose() => EventBus.Unsubscribe<ABTestEvent>(_announced.Add);

    /// <summary>
    /// The set callback runs after the defaults, so it can replace any of them, and before the
    /// config is registered.
    /// </summary>
    private ConfABTest Test(string name, Action<ConfABTest>? set = null)
    {
        var conf = new ConfABTest
        {
            strid = "@ab_tests/" + name,
            id = Hash.CRC28("ab_tests/" + name),
            groups_count = 3,
        };
        set?.Invoke(conf);
        _configs.Add(conf);
        return conf;
    }

    /// <summary>
    /// The join handler is attached before the engine is handed out, so a join made by the very
    /// first query is recorded too.
    /// </summary>
    private TestABTesting Testing()
    {
        var testing = new TestABTesting(_configs, new ABTestingDefaultEnvironment(_user), _user);
        testing.OnJoinEvent += (t, g) => _joined.Add((t.StrID, g));
        return testing;
    }

    /// <summary>
    /// The expected groups follow the player id modulo the number of groups or letters. Without a
    /// pattern 10 % 3 = 1; with AAB, 10 % 3 = 1 picks the second A, group 0, and 11 % 3 = 2 picks
    /// B, group 1; with BA, 12 % 2 = 0 picks B.
    /// </summary>
    [Theory]
    [InlineData(10ul, "", 1)]
    [InlineData(10ul, "AAB", 0)]
    [InlineData(11ul, "AAB", 1)]
    [InlineData(12ul, "BA", 1)]
    public void The_group_comes_from_the_player_id_or_the_pattern_letter(ulong playerId, string pattern, int group)
    {
        _user.PlayerId = playerId;
        var conf = Test("split", c => c.grouping_pattern = pattern);
        var testing = Testing();

        Assert.Equal(group, testing.GetGroupFromConf(conf.id));
        // The repeated query must answer from memory: one join and one event are expected in
        // total.
        Assert.Equal(group, testing.GetGroupFromConf(conf.id));
        Assert.Single(_joined);
        // A test with neither a start nor an expel condition joins without waking the script machine.
        Assert.Equal(0, testing.MachinesAsked);
        Assert.Equal(new ABTestEvent(conf.id, group), Assert.Single(_announced));
    }

    [Fact]
    public void A_forced_group_answers_for_everyone_without_a_join_and_is_saved_as_the_actual_group()
    {
        var forced = Test("forced", c => c.force_group_index = 1);
        // With three groups the valid indexes are 0 to 2, so 5 is ignored and the player id
        // decides: 10 % 3 = 1.
        var outOfRange = Test("out_of_range", c => c.force_group_index = 5);
        var testing = Testing();

        Assert.Equal(1, testing.GetGroupFromConf(forced.id));
        Assert.Equal(1, testing.GetGroupFromConf(outOfRange.id));
        // Both queries return 1, so only the join list tells the forced answer from the computed
        // one.
        Assert.Equal(["@ab_tests/out_of_range"], _joined.Select(j => j.test));
        var data = new DataGame();
        testing.Save(data);
        // The forced group is saved only as the actual group; group_index stays -1 because the
        // player never joined.
        var row = data.ab_tests.Single(r => r.id == forced.id);
        Assert.Equal(
            (EnumABTestClientStatus.GroupForced, -1, 1),
            (row.status, row.group_index, row.actual_group_index)
        );
    }

    /// <summary>
    /// A zero stamp leaves its side of the window open, while an end of -1 refuses the test. The
    /// last row therefore passes the window and is stopped by the version check.
    /// </summary>
    [Theory]
    [InlineData(0L, -1L, "", EnumABTestClientStatus.NoEndStamp)]
    [InlineData(Now + 10, 0L, "", EnumABTestClientStatus.StartNotReached)]
    [InlineData(0L, Now - 1, "", EnumABTestClientStatus.EndReached)]
    [InlineData(0L, 0L, "1.5", EnumABTestClientStatus.RegVersionTooOld)]
    public void An_unavailable_test_remembers_why(long start, long end, string minVersion, EnumABTestClientStatus why)
    {
        var conf = Test("window", c =>
        {
            c.start_stamp = start;
            c.end_stamp = end;
            c.player_reg_version_min = minVersion;
        });
        var testing = Testing();

        Assert.Equal(-1, testing.GetGroupFromConf(conf.id));
        var entry = testing.Storage.Get(conf.id);
        Assert.Equal((why, -1), (entry.Status, entry.GroupIndex));
        // A refusal is announced as well, with group -1.
        Assert.Equal(new ABTestEvent(conf.id, -1), Assert.Single(_announced));
    }

    // A player the server never registered joins a test that works offline as registered now, by the game's clock:
    // the device's own date has no say in which tests the player may join.
    [Theory]
    [InlineData(0L, Now + 10, EnumABTestClientStatus.Active)]
    [InlineData(Now + 10, 0L, EnumABTestClientStatus.RegStampTooOld)]
    public void An_offline_test_takes_an_unregistered_player_as_registered_at_the_games_time(
        long regMin,
        long regMax,
        EnumABTestClientStatus status
    )
    {
        // Zero marks a player without a registration. Taken as registered at Now, the player is
        // under a maximum of Now + 10 but below a minimum of Now + 10.
        _user.RegTimeStamp = 0;
        var conf = Test("offline", c =>
        {
            c.can_work_offline = true;
            c.player_reg_stamp_min = regMin;
            c.player_reg_stamp_max = regMax;
        });
        var testing = Testing();

        testing.GetGroupFromConf(conf.id);
        Assert.Equal(status, testing.Storage.Get(conf.id).Status);
    }

    // Refused before the test's start, admitted later in the same run: the group's values apply at once, and a forced
    // group's from its first query, without waiting for the next start.
    [Fact]
    public void A_group_known_later_in_the_run_rewrites_its_records_at_once()
    {
        var late = Test("late", c => c.start_stamp = Now + 10);
        var forced = Test("forced_now", c => c.force_group_index = 2);
        var record = new ConfAdvertisingService
        {
            strid = "@advertising/service",
            id = 5,
            segments = [new() { placements = 0 }],
        };
        foreach (var (test, group, placements) in new[] { (late.id, 1, 101u), (forced.id, 2, 202u) })
            record.__ab_test.Add(
                new()
                {
                    ab_test = test,
                    group = group,
                    overrides = new ConfAdvertisingService__ABOverrides
                    {
                        segments = [new() { placements = placements }],
                    },
                }
            );
        _configs.Add(record);
        // This must exist before the first query: it shares no engine with the test and learns of
        // groups from the announced events.
        using var configs = new ABConfigs(_configs);
        // The record is looked up again on each call, so each assert sees the overrides in force
        // at that moment.
        uint Placements() => configs.Find<ConfAdvertisingService>(5)!.segments[0].placements;
        var testing = Testing();

        Assert.Equal(-1, testing.GetGroupFromConf(late.id));
        Assert.Equal(0u, Placements());
        // Now + 20 is past the start at Now + 10. The earlier refusal is not final, so the next
        // query evaluates the test again.
        testing.Time = Now + 20;
        Assert.Equal(1, testing.GetGroupFromConf(late.id));
        Assert.Equal(101u, Placements());
        Assert.Equal([new ABTestEvent(late.id, -1), new ABTestEvent(late.id, 1)], _announced);

        Assert.Equal(2, testing.GetGroupFromConf(forced.id));
        Assert.Equal(new ABTestEvent(forced.id, 2), _announced[^1]);
    }

    [Fact]
    public void A_remembered_group_beyond_the_groups_is_computed_again()
    {
        var conf = Test("shrunk");
        var data = new DataGame();
        // The config has groups 0 to 2, so the saved 7 cannot be kept. It is still announced
        // first, and only the recomputed group counts as a join.
        data.ab_tests.Add(
            new DataABTest
            {
                id = conf.id,
                strid = conf.strid,
                group_index = 7,
                status = EnumABTestClientStatus.Active,
            }
        );
        var testing = Testing();
        testing.Load(data);

        Assert.Equal(1, testing.GetGroupFromConf(conf.id));
        // The group computed in its place plays at once.
        Assert.Equal([new ABTestEvent(conf.id, 7), new ABTestEvent(conf.id, 1)], _announced);
        Assert.Single(_joined);
    }

    [Fact]
    public void Tests_of_one_seed_slot_share_a_dice_that_survives_a_reload()
    {
        var a = Test("seeded_a", c => c.seed = 4);
        var b = Test("seeded_b", c => c.seed = 4);
        var first = Testing();
        var groupA = first.GetGroupFromConf(a.id);
        Assert.Equal(groupA, first.GetGroupFromConf(b.id));
        var data = new DataGame();
        first.Save(data);
        // Two tests were queried, but the save holds one dice, since both use slot 4.
        var dice = Assert.Single(data.ab_test_seed_slots);
        Assert.InRange(dice.distribution_dice, 1ul, 2147483646ul);

        var second = Testing();
        second.Load(data);
        // Forgetting the loaded groups forces a new computation. Otherwise the remembered group
        // would answer and the reloaded dice would go untested.
        second.Storage.Clear();
        Assert.Equal(groupA, second.GetGroupFromConf(a.id));
    }

    [Fact]
    public void A_test_without_two_groups_or_with_a_bad_letter_is_a_configuration_error()
    {
        var single = Test("single", c => c.groups_count = 1);
        // Player 10 would land on the valid A (10 % 2 = 0), so the error shows that the whole
        // pattern is checked, not just the player's letter.
        var bad = Test("bad", c => c.grouping_pattern = "Ab");
        var testing = Testing();
        Assert.Contains(
            "without groups",
            Assert.ThrowsAny<Exception>(() => testing.GetGroupFromConf(single.id)).Message
        );
        Assert.Contains(
            "Invalid A/B group letter 'b'",
            Assert.ThrowsAny<Exception>(() => testing.GetGroupFromConf(bad.id)).Message
        );
    }

    [Fact]
    public void Pricing_tests_give_the_option_of_the_group_and_zero_outside()
    {
        var pricing = new ConfABTestBillingPricing
        {
            strid = "@ab_tests/pricing",
            id = 99,
            groups_count = 3,
            pricing_options = [101, 102, 103],
        };
        _configs.Add(pricing);
        // Group 1 (10 % 3) selects the second option, 102.
        Assert.Equal(102u, Testing().GetBillingTableID(pricing));

        pricing.end_stamp = -1;
        pricing.id = 98;
        Assert.Equal(0u, Testing().GetBillingTableID(pricing));
        // Two options for three groups are rejected even though the end stamp still closes the
        // test, so this check does not depend on the player being admitted.
        pricing.pricing_options = [1, 2];
        Assert.Contains(
            "Misconfigured billing A/B test",
            Assert.ThrowsAny<Exception>(() => Testing().GetBillingTableID(pricing)).Message
        );
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Only_a_developer_run_hands_the_loaded_rows_to_the_debug_hook(bool debugRun, int calls)
    {
        var conf = Test("looked_at");
        var saved = Testing();
        saved.GetGroupFromConf(conf.id);
        var data = new DataGame();
        saved.Save(data);

        var loaded = Testing();
        // The flag and the hook must be set before Load, which is where the hook is called.
        loaded.DebugRun = debugRun;
        var seen = new List<IReadOnlyList<DataABTest>>();
        loaded.OnLoadedInDebug = seen.Add;
        loaded.Load(data);
        Assert.Equal(calls, seen.Count);
        // Assert.All passes on an empty list, so the player-run case rests on the count above.
        Assert.All(seen, rows => Assert.Equal(conf.strid, Assert.Single(rows).strid));
    }

    private sealed class TestUser : IABTestUser
    {
        public ulong PlayerId { get; set; }

        public ulong RegTimeStamp { get; set; }

        public string RegVersion { get; set; } = "";
    }

    private sealed class TestABTesting(IConfigs configs, ABTestingBase.IEnvironment env, IABTestUser user)
        : ABTestingBase(configs, env, user)
    {
        public bool DebugRun;

        protected override bool IsDebugRun => DebugRun;

        public int MachinesAsked;

        /// <summary>
        /// Counts the requests for a script machine and supplies none, which suits tests without
        /// conditions.
        /// </summary>
        protected override VM? GetVM()
        {
            MachinesAsked++;
            return null;
        }

        /// <summary>
        /// Writable so that a test can move the clock while the engine is running.
        /// </summary>
        public long Time = Now;

        protected override long GetTimeStamp() => Time;

        protected override List<Val> GetConditionArgs() => [];
    }
}
