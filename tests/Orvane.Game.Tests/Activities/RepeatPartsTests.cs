/*
 * Checks the two parts that let an ended activity run again: one restarts it when a script
 * condition holds and its cooldown is over, the other works out the current cycle from the clock.
 * Each is built on a bare activity with a clock set by hand. Sibling parts for start, finish,
 * lifetime and cooldown are assigned first where a test needs them, and SetupParts comes after
 * every Assign, since the parts work on those siblings. TryFinalize answers true when the activity
 * may end for good and false while the part holds on to it.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Schema;
using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class RepeatPartsTests
{
    private const long Week = 604_800;

    /// <summary>
    /// Supplies the repeat condition as a real compiled script whose answer the test steers. The
    /// array is shared, not copied, so flipping allow[0] changes what the script returns without
    /// compiling it again.
    /// </summary>
    private sealed class Script(bool[] allow) : IUserBindings, IVMProvider
    {
        private VM? _vm;

        public VM VM => _vm ??= Make();

        public void Register(Types types) =>
            new NativeTable(types.ns, "tests/repeat").Func("allowed", Codecs.Bool, () => allow[0]);

        /// <summary>
        /// The same bindings serve twice: their types let the compiler resolve allowed(), and
        /// passing this to the creator lets the machine bind it to the delegate when it runs.
        /// </summary>
        private VM Make()
        {
            var types = new Types();
            Register(types);
            var bundle = ScriptCompiler.ScriptCompiler.Compile(
                RegistryImport.From(types),
                [new ScriptSource("tests/repeat", "repeat.trelk", "func bool again(any a) { return allowed(); }")]
            );
            return new VMCreator("trelk.bytes", _ => new MemoryStream(bundle), this).MakeVM();
        }
    }

    private readonly ManualClock _clock = new(0) { Now = 1_000_000 };

    /// <summary>
    /// Begins in FINISH, as a run that has just ended, so a later ACTIVE can only come from the
    /// part under test. The id matters where saved rows are matched to their activity.
    /// </summary>
    private Activity NewActivity(uint id = 7)
    {
        var activity = new Activity(id, new ProtoActivity { id = 70, name = "Fair" }, _clock);
        activity.RestoreState(EnumActivityState.FINISH);
        return activity;
    }

    [Fact]
    public void A_holding_condition_waits_for_the_cooldown_then_restarts_the_run_and_counts_it()
    {
        var allow = new[] { true };
        var activity = NewActivity();
        var start = new ActivityStart(activity, 500_000);
        var finish = new ActivityFinish(activity, 900_000, _clock);
        activity.Assign(start);
        activity.Assign(finish);
        activity.Assign(new ActivityLifetime(new ProtoActivityLifetime { lifetime = 3600 }, activity));
        activity.Assign(
            new ActivitySimpleCooldownPart(activity, new ProtoActivitySimpleCooldown { cooldown = 200_000 }, _clock)
        );
        var repeat = new ActivityRepeatPart(
            activity,
            new ProtoActivityRepeat
            {
                condition = new ConfTRELK { module = "tests/repeat", fn = "again" },
            },
            _clock,
            new Script(allow)
        );
        activity.Assign(repeat);
        activity.SetupParts();

        // The condition holds, but the finish at 900,000 plus the cooldown of 200,000 is 1,100,000
        // and the clock stands at 1,000,000, so the part waits: false, with nothing counted.
        Assert.False(repeat.TryFinalize());
        Assert.Equal(0, repeat.CurrentRepeats);
        Assert.Equal(EnumActivityState.FINISH, activity.State);

        // The exact end of the cooldown is already enough. The restart also answers false, starts
        // the run at the present time and ends it one lifetime later: 1,100,000 + 3,600 =
        // 1,103,600.
        _clock.Now = 1_100_000;
        Assert.False(repeat.TryFinalize());
        Assert.Equal(1, repeat.CurrentRepeats);
        Assert.Equal(EnumActivityState.ACTIVE, activity.State);
        Assert.Equal(1_100_000, start.StartStamp);
        Assert.Equal(1_103_600, finish.FinishStamp.Value);

        // A condition that fails lets the activity go at once, with the clock unmoved and the
        // count kept. After FinalizeRepeats even a condition that holds again cannot bring on
        // another run.
        allow[0] = false;
        Assert.True(repeat.TryFinalize());
        Assert.Equal(1, repeat.CurrentRepeats);
        repeat.FinalizeRepeats();
        allow[0] = true;
        Assert.True(repeat.TryFinalize());
    }

    [Fact]
    public void An_empty_condition_lets_the_activity_finalize_without_counting()
    {
        var activity = NewActivity();
        var repeat = new ActivityRepeatPart(activity, new ProtoActivityRepeat(), _clock);
        activity.Assign(repeat);
        activity.SetupParts();
        Assert.True(repeat.TryFinalize());
        Assert.Equal(0, repeat.CurrentRepeats);
    }

    [Fact]
    public void The_row_nearest_the_end_is_read_and_rewritten_at_the_end()
    {
        var activity = NewActivity(7);
        var repeat = new ActivityRepeatPart(activity, new ProtoActivityRepeat(), _clock);
        var state = new DataGame();
        state.activity_repeat.Add(new DataActivityRepeat { activity_id = 7, current_repeats = 2 });
        state.activity_repeat.Add(
            new DataActivityRepeat
            {
                activity_id = 7,
                current_repeats = 5,
                player_id = 9,
            }
        );
        state.activity_repeat.Add(new DataActivityRepeat { activity_id = 8, current_repeats = 1 });

        // Of the two rows for activity 7 the later one counts, so 5 is read and not 2. Saving
        // takes that row out and appends it with the new count, keeping its player_id of 9, while
        // the earlier row stays as it was.
        repeat.Load(state);
        Assert.Equal(5, repeat.CurrentRepeats);
        repeat.SetRepeats(6);
        repeat.Save(state);
        Assert.Equal(
            [(7u, 2u, 0ul), (8u, 1u, 0ul), (7u, 6u, 9ul)],
            state.activity_repeat.Select(r => (r.activity_id, r.current_repeats, r.player_id))
        );

        // With no row to rewrite, saving adds one. Loading without a row for the activity's own
        // id, here 3, leaves the count already set.
        var fresh = new DataGame();
        repeat.Save(fresh);
        Assert.Equal(6u, Assert.Single(fresh.activity_repeat).current_repeats);
        var other = new ActivityRepeatPart(NewActivity(3), new ProtoActivityRepeat(), _clock);
        other.SetRepeats(4);
        other.Load(fresh);
        Assert.Equal(4, other.CurrentRepeats);
    }

    /// <summary>
    /// A full cycle lasts duration plus cooldown. Both stamps begin at 0, so any other value in
    /// them was written by the part.
    /// </summary>
    private (ActivityRepeatSimplePart Part, ActivityStart Start, ActivityFinish Finish) Cycle(
        long duration,
        long cooldown,
        long shift = 0
    )
    {
        var activity = NewActivity();
        var start = new ActivityStart(activity, 0);
        var finish = new ActivityFinish(activity, 0, _clock);
        activity.Assign(start);
        activity.Assign(finish);
        var part = new ActivityRepeatSimplePart(
            activity,
            new ProtoActivityRepeatSimplePart
            {
                duration = duration,
                cooldown = cooldown,
                time_shift = shift,
            },
            _clock
        );
        activity.Assign(part);
        activity.SetupParts();
        return (part, start, finish);
    }

    /// <summary>
    /// The index is the shifted time divided by the cycle, here 86,400 + 518,400 = one week; the
    /// start is index times cycle less the shift, and the finish one duration later. In the first
    /// row 1,309,600 falls in cycle 2, which starts at 1,209,600 and ends at 1,296,000, so it is
    /// finished. In the third the shift brings the time exactly to two weeks, which already counts
    /// as cycle 2. Time before zero gives cycle 0.
    /// </summary>
    [Theory]
    [InlineData(2 * Week + 100_000, 0, 2u, 2 * Week, 2 * Week + 86_400, true)]
    [InlineData(2 * Week + 1000, 0, 2u, 2 * Week, 2 * Week + 86_400, false)]
    [InlineData(2 * Week - 10_800, 10_800, 2u, 2 * Week - 10_800, 2 * Week + 86_400 - 10_800, false)]
    [InlineData(-5000, 0, 0u, 0, 86_400, false)]
    public void The_cycle_of_the_shifted_time_sets_the_stamps(
        long now,
        long shift,
        uint index,
        long startStamp,
        long finishStamp,
        bool finished
    )
    {
        _clock.Now = now;
        var (part, start, finish) = Cycle(86_400, 6 * 86_400);
        part.SetTimeShift(shift);
        part.SetActualIndex();
        Assert.Equal(index, part.Index);
        Assert.Equal(startStamp, start.StartStamp);
        Assert.Equal(finishStamp, finish.FinishStamp.Value);
        Assert.Equal(finished, part.IsFinished.Value);
        // Even a finished cycle keeps the activity, as another one follows it.
        Assert.False(part.TryFinalize());
    }

    [Fact]
    public void A_forced_cycle_tests_its_end_against_the_shifted_time()
    {
        // At 20:00 UTC on day 0, in UTC+5 the first day's span is over.
        _clock.Now = 72_000;
        // The shifted time is 72,000 + 18,000 = 90,000, past the end at 86,400; without the shift
        // 72,000 is still inside. The index is forced again after each change of shift so that the
        // flag is worked out anew.
        var (part, _, _) = Cycle(86_400, 86_400);
        part.SetTimeShift(18_000);
        part.SetIndexForced(0);
        Assert.True(part.IsFinished.Value);
        part.SetTimeShift(0);
        part.SetIndexForced(0);
        Assert.False(part.IsFinished.Value);

        // With no cooldown between cycles a forced one does not count as finished, even ten days
        // on.
        var (noPause, _, _) = Cycle(86_400, 0);
        _clock.Now = 10 * 86_400;
        noPause.SetIndexForced(0);
        Assert.False(noPause.IsFinished.Value);
    }

    [Fact]
    public void A_missing_sibling_or_bad_cycle_leaves_the_part_inert_and_lets_the_activity_finalize()
    {
        // No start or finish part is assigned, so there are no stamps to set: the index stays 0
        // and the activity is not held back.
        var activity = NewActivity();
        var part = new ActivityRepeatSimplePart(
            activity,
            new ProtoActivityRepeatSimplePart { duration = 10, cooldown = 10 },
            _clock
        );
        activity.Assign(part);
        activity.SetupParts();
        Assert.True(part.TryFinalize());
        part.SetActualIndex();
        Assert.Equal(0u, part.GetActualIndex());

        // A cycle of length zero cannot be divided by, so the index stays 0, and even forcing
        // cycle 3 leaves the start stamp alone.
        var (bad, start, _) = Cycle(0, 0);
        _clock.Now = 5_000_000;
        bad.SetActualIndex();
        bad.SetIndexForced(3);
        Assert.Equal(0u, bad.GetActualIndex());
        Assert.Equal(0, start.StartStamp);
        // A negative cycle over a negative shifted time would divide to a positive index.
        var (negative, _, _) = Cycle(-10, 0, shift: -1_000_000_000);
        Assert.Equal(0u, negative.GetActualIndex());

        // A sound cycle holds the activity until DepricateForced releases it.
        var (working, _, _) = Cycle(100, 100);
        Assert.False(working.TryFinalize());
        working.DepricateForced();
        Assert.True(working.TryFinalize());
    }
}
