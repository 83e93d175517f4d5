/*
 * Follows a lucky click from a tap on a generator to the improved drop, then checks the pieces
 * behind it on their own. The nested Lucky fixture puts an M2LuckyClickModule on a small test
 * board, and Option supplies a configuration in which chance alone improves nothing. Most board
 * tests tap three times, since the generator's two fixed drops come before the first random one.
 * M2LuckyClickPersistent carries the counters shared by the module, its limits and its order part,
 * so tests read results from there as well as from the list of improved items.
 */
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.M2.Tests;

public class LuckyClickTests
{
    /// <summary>A board whose generator gives its fixed shell_1, shell_2 first and then random shell_1 drops.</summary>
    private sealed class Lucky : IDisposable
    {
        /// <summary>
        /// Six cells in one row hold the generator and five drops, so five taps fill the board.
        /// </summary>
        public readonly TestBoard T = new(6, 1);
        public readonly M2LuckyClickPersistent Data = new();
        public readonly List<M2LuckyClickResult> Improved = [];
        /// <summary>
        /// Roll and Level reach the module through lambdas, so a value set after construction, as
        /// in an object initializer, still takes effect at the next tap.
        /// </summary>
        public float Roll = 0.5f;
        public long Level = 5;
        public readonly M2LuckyClickModule Module;

        /// <summary>
        /// With sinceLevel left at 0 the default level of 5 passes the gate. The literal 7 passed
        /// to the module comes back as SegmentId in each result.
        /// </summary>
        public Lucky(ConfM2LuckyClickOption option, uint sinceLevel = 0)
        {
            var conf = new ConfM2LuckyClick { enabled_since_xp_level = sinceLevel, strid = "@lc" };
            Module = new M2LuckyClickModule(
                Data,
                T.Board.MergeRule,
                conf,
                option,
                T.Clock,
                () => Level,
                T.Configs,
                T.Random,
                id => id - 100,
                7,
                () => Roll
            );
            // The module must be among the generator modules for taps to pass through it, and the
            // callback is the only way results get into Improved.
            T.Generators.Add(Module);
            T.Generators.OnImprovedGeneratedItem = Improved.Add;
            T.Resources.Wallet[TestBoard.Energy] = 100;
            T.Put(0, 0, TestBoard.Generator);
        }

        public void Taps(int n)
        {
            // The clock moves an hour after each tap, so once Taps returns, the last tap lies 3600
            // seconds back. Assertions on stored end times have to allow for that.
            for (var i = 0; i < n; i++)
            {
                T.Tap(0, 0);
                T.Clock.Now += 3600;
            }
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// With both chances at 0 and pity at 100, a few taps improve nothing unless a test changes
    /// something. Both cap lists start at 0 clicks with a limit of 1, so they restrain no chance.
    /// The single delta row makes an improvement go up exactly one level, and its sequence 0 serves
    /// the shell sequence.
    /// </summary>
    private static ConfM2LuckyClickOption Option(uint pity = 100, float baseChance = 0, float perClick = 0) =>
        new()
        {
            hard_pitty_each = pity,
            base_chance = baseChance,
            chance_per_click = perClick,
            chance_limits_session = [new ConfChanceLimits { clicks = 0, chance_limit = 1 }],
            chance_limits_daily = [new ConfChanceLimits { clicks = 0, chance_limit = 1 }],
            enabled_for_sequences = [TestBoard.ShellSequence],
            item_level_delta =
            [
                new ConfM2DeltaChanceForSequence
                {
                    sequence = 0,
                    items = [new ConfM2DeltaChance { delta = 1, chance = 100 }],
                },
            ],
        };

    [Fact]
    public void Hard_pity_turns_the_third_random_drop_into_the_next_level_and_restarts_the_count()
    {
        using var l = new Lucky(Option(pity: 3));
        // These two taps use up the fixed drops. They come from a guaranteed spawner, which the
        // module turns away and logs, so the click count stays 0.
        l.Taps(2);
        Assert.Equal(0, l.Data.ClickAmount);
        Assert.Contains("не подходит тип спавнера : M2GuarantedSpawner", l.Data.Logger.LastLog);

        // Three random drops follow: two stay shell_1, and the third reaches the pity of 3 and
        // becomes shell_2.
        l.Taps(3);
        Assert.Equal("gen shell_1 shell_2 shell_1 shell_1 shell_2", l.T.Row(0));
        var lucky = Assert.Single(l.Improved);
        // ClickAmount is 3 here because the result keeps the count from before the restart.
        // MaxLevelInGenerator is 1, as the random part gives only shell_1.
        Assert.Equal(
            (TestBoard.Shell1, TestBoard.Shell2, 1L, 3L, (byte)1, 1, 1u, 7u),
            (
                lucky.From.id,
                lucky.To.id,
                lucky.Id,
                lucky.ClickAmount,
                lucky.HardPitty,
                lucky.MaxLevelInGenerator,
                lucky.Delta,
                lucky.SegmentId
            )
        );
        // A lucky click clears both the total and the per-sequence count, while the session and
        // daily counts of lucky clicks rise to 1.
        Assert.Equal(
            (0L, 0L, 1, 1L),
            (
                l.Data.ClickAmount,
                l.Data.Sequence(TestBoard.ShellSequence).AmountClick,
                l.Data.SessionLimit,
                l.Data.DailyLimit
            )
        );
        // Subtracting 3600 gives the time of the last tap, and the daily end must lie after it.
        Assert.True(l.Data.DailyLimitFtime > l.T.Clock.Now - 3600);
    }

    [Theory]
    [InlineData(0.2f, 0.1f, 0.25f, 0.25f, true)] // 0.3 capped by the session row; an equal roll passes
    [InlineData(0.2f, 0.1f, 0.25f, 0.251f, false)]
    [InlineData(0.1f, 0.1f, 1f, 0.2f, true)]
    public void The_chance_climbs_per_click_and_is_capped(
        float baseChance,
        float perClick,
        float cap,
        float roll,
        bool lucky
    )
    {
        var option = Option(baseChance: baseChance, perClick: perClick);
        // Only the session cap is tightened; the daily one stays at 1, so the lower of the two is
        // cap.
        option.chance_limits_session = [new ConfChanceLimits { clicks = 0, chance_limit = cap }];
        using var l = new Lucky(option) { Roll = roll };
        // The third tap is the first random drop, so the chance is the base plus one step: 0.1 +
        // 0.1 = 0.2 in the last row, which a roll of 0.2 still meets.
        l.Taps(3);
        Assert.Equal(lucky, l.Improved.Count == 1);
        if (lucky)
            Assert.Equal(MathF.Min(cap, baseChance + perClick), l.Improved[0].FinalChance, 4);
    }

    [Fact]
    public void An_empty_cap_list_gives_a_zero_chance_and_the_daily_count_resets_after_midnight()
    {
        Assert.Equal(0f, M2LCLimits.GetChanceLimit(5, []));
        var rows = new List<ConfChanceLimits>
        {
            new() { clicks = 1, chance_limit = 0.5f },
            new() { clicks = 3, chance_limit = 0.1f },
        };
        // The last row whose clicks value has been reached decides. A count of 0 reaches no row
        // and gives 0, 1 and 2 give 0.5, and from 3 on it is 0.1.
        Assert.Equal(
            [0f, 0.5f, 0.5f, 0.1f, 0.1f],
            Enumerable.Range(0, 5).Select(n => M2LCLimits.GetChanceLimit(n, rows))
        );

        var clock = new ManualClock(1_000_000);
        var data = new M2LuckyClickPersistent();
        var limits = new M2LCLimits(clock, new ConfM2LuckyClickOption { chance_limits_daily = rows }, data);
        limits.IncLimit();
        var end = data.DailyLimitFtime;
        // The second increment raises the count but keeps the end time set by the first, so the
        // day does not slide forward with each lucky click.
        limits.IncLimit();
        Assert.Equal((2L, end), (data.DailyLimit, data.DailyLimitFtime));
        Assert.Equal(0.5f, limits.ChanceLimitsDaily());
        clock.Now = end;
        // Reading the cap is what resets the day: at the end time the count and the end both
        // return to 0, and a count of 0 reaches no row.
        Assert.Equal(0f, limits.ChanceLimitsDaily());
        Assert.Equal((0L, 0L), (data.DailyLimit, data.DailyLimitFtime));
    }

    [Fact]
    public void Gates_count_nothing_below_the_level_or_for_an_unlisted_sequence_or_when_switched_off()
    {
        using (var l = new Lucky(Option(pity: 0), sinceLevel: 9))
        {
            l.Taps(3);
            Assert.Empty(l.Improved);
            Assert.Contains("не прошли по уровню 9, текущий уровень 5", l.Data.Logger.LastLog);
        }
        var option = Option(pity: 0);
        // An unlisted sequence is refused before counting, so the click total stays 0 as well.
        option.enabled_for_sequences = [];
        using (var l = new Lucky(option))
        {
            l.Taps(3);
            Assert.Equal((0, 0L), (l.Improved.Count, l.Data.ClickAmount));
            Assert.Contains("- линейки shells нет в enabled_for_sequences", l.Data.Logger.LastLog);
        }
        using (var l = new Lucky(Option(pity: 0)))
        {
            // The switch is set on the state, not in the configuration, and taps still work with
            // it on.
            l.Data.ForceDisabledLuckyClick = true;
            l.Taps(3);
            Assert.Empty(l.Improved);
        }
    }

    /// <summary>
    /// Each sequence is given a need of 10 and a hard order; only the highest level asked for
    /// varies.
    /// </summary>
    private sealed class Orders(int maxLevel) : IM2LuckyClickOrdersSource
    {
        public long GetSequenceDifficulty(uint sequenceId) => 10;

        public int M2ItemMaxLevel(uint sequenceId) => maxLevel;

        public EnumOrderDifficulty MaxDifficulty(uint sequenceId) => EnumOrderDifficulty.Hard;
    }

    /// <summary>
    /// Stands for what the field already holds towards an order, the same amount for each sequence.
    /// </summary>
    private sealed class Held(long amount) : IM2FieldDifficultyCalculator
    {
        public long GetSequenceDifficulty(uint sequenceId) => amount;
    }

    [Fact]
    public void The_order_part_adds_the_shortfall_bonus_and_caps_the_level_at_what_orders_ask()
    {
        var option = Option(pity: 100);
        // Two levels up from shell_1 would pass shell_2. The order limit of level 2 is what holds
        // the drop at shell_2 further down.
        option.item_level_delta[0].items[0].delta = 2;
        option.final_item_order_limit = true;
        option.order_difficulty_bonus =
        [
            new ConfOrderDifficultyBonus { difficulty = EnumOrderDifficulty.Hard, bonus = 0.25f },
        ];
        option.hard_order_chance_bonus =
        [
            new ConfM2ExtraChanceForSequence
            {
                items =
                [
                    new ConfM2DeltaChanceByLevel
                    {
                        since_xp_level = 1,
                        for_each_delta = 4,
                        extra_chance = 0.1f,
                    },
                ],
            },
        ];
        var data = new M2LuckyClickPersistent();
        data.IncClickSequence(TestBoard.ShellSequence, 3);
        // The shortfall of 9 contains two whole steps of 4; the remaining 1 adds nothing.
        var part = new M2LCOrderPart(new Orders(2), new Held(1), () => 5, option, data);
        // need 10, held 1: two steps of 4, three clicks: 0.1 * 2 * 3, plus the hard order's 0.25.
        Assert.Equal(0.85f, part.GetBonus(TestBoard.ShellSequence), 4);
        // Holding all 10 leaves no shortfall, so only the bonus for the hard order remains.
        Assert.Equal(0.25f, new M2LCOrderPart(new Orders(2), new Held(10), () => 5, option, data).GetBonus(1), 4);

        using var l = new Lucky(option);
        // The part gets the module's own state, so both see the same click counts.
        l.Module.AddPart(new M2LCOrderPart(new Orders(2), new Held(0), () => l.Level, option, l.Data));
        l.Data.ForceLuckyClick = true;
        l.Taps(3);
        var lucky = Assert.Single(l.Improved);
        // FinalChance is 0 because the click was forced and did not win by a roll. OrderLevelLimit
        // of 1 marks that the orders' cap was applied.
        Assert.Equal((TestBoard.Shell2, (byte)1, 0f), (lucky.To.id, lucky.OrderLevelLimit, lucky.FinalChance));
    }

    [Fact]
    public void The_state_keeps_the_first_entry_of_a_sequence_and_saves_the_economy_rounded()
    {
        var game = new DataGame
        {
            m2_lucky_click = new DataLuckyClick
            {
                lucky_click_id = 4,
                clicks = 9,
                daily_limit = 2,
                sequences =
                [
                    new DataLuckyClickSequence
                    {
                        sequence_id = 1,
                        clicks = 5,
                        economy = 0.123456f,
                    },
                    new DataLuckyClickSequence { sequence_id = 1, clicks = 8 },
                    new DataLuckyClickSequence { sequence_id = 2, clicks = 3 },
                ],
            },
        };
        var data = new M2LuckyClickPersistent { SessionLimit = 6 };
        // This entry exists before loading, so it must survive: sequence 2 keeps 11 clicks and not
        // the 3 from the save. Of the two saved entries for sequence 1 the first wins, with 5.
        // SessionLimit drops to 0, as a session count does not outlive a load.
        data.Sequence(2).AmountClick = 11;
        data.Load(game);
        Assert.Equal((4L, 9L, 2L, 0), (data.LuckyClickId, data.ClickAmount, data.DailyLimit, data.SessionLimit));
        Assert.Equal((5L, 11L), (data.Sequence(1).AmountClick, data.Sequence(2).AmountClick));

        var saved = new DataGame();
        data.Save(saved);
        // Rows come out in the order the state first met them, so 2 precedes 1. The economy is
        // rounded to five decimals.
        Assert.Equal(
            [(2u, 11L, 0f), (1u, 5L, 0.12346f)],
            saved.m2_lucky_click.sequences.Select(s => (s.sequence_id, s.clicks, s.economy))
        );
        Assert.Equal(9, saved.m2_lucky_click.clicks);

        // Saved again as the player rests, the rows handed out last serve, nothing made; a click makes new rows and
        // leaves the earlier state's as they were.
        var again = new DataGame();
        // The target object is made before this reading, so only what Save itself allocates is
        // measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        data.Save(again);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(saved.m2_lucky_click.sequences, again.m2_lucky_click.sequences);
        // The row list is shared with both earlier saves, so changing it in place would turn their
        // 5 into 6.
        data.IncClickSequence(1, 1);
        var after = new DataGame();
        data.Save(after);
        Assert.Equal([11L, 6L], after.m2_lucky_click.sequences.Select(s => s.clicks));
        Assert.Equal([11L, 5L], saved.m2_lucky_click.sequences.Select(s => s.clicks));
    }

    [Fact]
    public void The_emulator_taps_a_generator_until_the_energy_runs_out_and_counts_the_drops()
    {
        using var l = new Lucky(Option(pity: 2));
        l.T.Resources.Wallet[TestBoard.Energy] = 5;
        var emulator = new M2LuckyClickEmulator(l.T.Board, null);
        Assert.Equal(["gen"], emulator.GeneratorsNames);
        // Zero taps still write the header, and the next run replaces this history instead of
        // adding to it.
        emulator.StartTest(0, 0, false);
        Assert.Equal("StartTest gen:(0,0). Spawned:", emulator.History);

        // Ten taps are asked for, but an energy of 5 at one per tap stops the run after five.
        emulator.StartTest(0, 10, false);
        // Two fixed drops, then random shell_1s of which the second reaches hard pity.
        Assert.Equal("StartTest gen:(0,0). Spawned:\nshell_1: 3\nshell_2: 2", emulator.History);
        Assert.Equal(0, l.T.Resources.Wallet[TestBoard.Energy]);
        // The emulator works on the real board item, so its usages stay counted afterwards.
        Assert.Equal(5, l.T.At(0, 0).UsageCount);
    }
}
