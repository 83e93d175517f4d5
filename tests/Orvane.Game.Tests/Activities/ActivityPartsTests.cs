/*
 * Checks the parts an activity is built from: score, the two pauses, icons and window openers. The
 * tests share one activity, a hand-driven clock and a captured log, and steer the parts by
 * restoring the activity's state or moving the clock. xUnit builds a new instance for each test,
 * so the constructor and Dispose bracket a single test. The log writer is a static of the whole
 * process, which is why it is swapped at the start and put back at the end.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Economy;
using Orvane.Game.Tests.Orders;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class ActivityPartsTests : IDisposable
{
    /// <summary>
    /// Unix seconds. The other stamps of the pause tests are written as offsets from it, so a
    /// result such as Start + 160 can be read off directly.
    /// </summary>
    private const long Start = 1_700_000_000;

    private readonly ManualClock _clock = new(Start);
    private readonly List<string> _log = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the writer that was in
    /// place before the swap.
    /// </summary>
    private readonly ILogWriter _previousLog = Log.LogWriter;
    private readonly Activity _activity;

    /// <summary>
    /// The activity's own id is 7 and its config id is 70. Saved rows are matched by the 7, while
    /// the name Fair turns up in logged errors.
    /// </summary>
    public ActivityPartsTests()
    {
        Log.LogWriter = new TestGame.CollectingLog(_log);
        _activity = new Activity(7, new ProtoActivity { id = 70, name = "Fair" }, _clock);
        _activity.RestoreState(EnumActivityState.ACTIVE);
    }

    public void Dispose() => Log.LogWriter = _previousLog;

    /// <summary>
    /// Assigns the finish part to the activity, where the pause can find it, and returns it so that
    /// a test can move the stamp later.
    /// </summary>
    private ActivityFinish WithFinish(long finishStamp)
    {
        var finish = new ActivityFinish(_activity, finishStamp, _clock);
        _activity.Assign(finish);
        return finish;
    }

    [Fact]
    public void The_score_counts_its_item_only_in_its_states_and_never_keeps_the_item()
    {
        // Only item 5 counts, and only while the activity is ACTIVE. The handler returns false
        // even for an item it counts, so a true here would mean the score had started to keep
        // items.
        var score = new ActivityScore(
            _activity,
            new ProtoActivityScore { item = 5, active = [EnumActivityState.ACTIVE] }
        );
        var heard = new List<long>();
        score.OnScoreUpdate += heard.Add;
        Assert.False(score.HandleAddTransaction(null!, 5, 3));
        Assert.False(score.HandleAddTransaction(null!, 6, 100));
        score.HandleAddTransaction(null!, 5, 4);
        // FINISH is not among the active states, so the 50 added next must leave the score at 7
        // and raise no event.
        _activity.RestoreState(EnumActivityState.FINISH);
        score.HandleAddTransaction(null!, 5, 50);
        // Setting the same value twice raises the event twice, hence the two zeros at the end of
        // the expected list: 3, 3 + 4 = 7, 0, 0.
        score.SetScore(0);
        score.SetScore(0);
        Assert.Equal([3L, 7, 0, 0], heard);

        score.SetScore(9);
        var state = new DataGame();
        score.Save(state);
        var loaded = new ActivityScore(_activity, score.Proto);
        loaded.Load(state);
        Assert.Equal(9, loaded.Score);
        // A state that holds no saved score leaves the current 9 alone instead of resetting it to
        // zero.
        loaded.Load(new DataGame());
        Assert.Equal(9, loaded.Score);
    }

    [Fact]
    public void The_next_day_pause_lasts_until_the_next_local_midnight()
    {
        var cooldown = new ActivityNextDayCooldownPart(_activity, _clock);
        Assert.False(cooldown.InCooldown());
        // Before this change of state there is no pause; the change is what stamps the coming
        // midnight.
        cooldown.OnActivityChangeState(EnumActivityState.COOLDOWN, EnumActivityState.INCOMING);
        var midnight = ActivityNextDayCooldownPart.NextLocalMidnight(_clock.CurrentTime);
        Assert.Equal(midnight, cooldown.NextDayTimestamp);
        // The bound is 25 hours, not 24, because a local day grows by an hour when clocks are put
        // back.
        Assert.True(midnight > _clock.Now && midnight - _clock.Now <= 25 * 3600);
        Assert.Equal(TimeSpan.Zero, DateTimeOffset.FromUnixTimeSeconds(midnight).ToLocalTime().TimeOfDay);
        // The stamp itself is already outside the pause: one second before it the pause holds, at
        // it the pause is over.
        _clock.Now = midnight - 1;
        Assert.True(cooldown.InCooldown());
        _clock.Now = midnight;
        Assert.False(cooldown.InCooldown());

        var state = new DataGame();
        // Rows of other activities are skipped, and of two rows for activity 7 the later one wins,
        // so the loaded stamp is 3 and not 1.
        state.activity_next_day_cooldown.Add(new DataActivityNextDayCooldown { activity_id = 7, next_day_stamp = 1 });
        state.activity_next_day_cooldown.Add(new DataActivityNextDayCooldown { activity_id = 8, next_day_stamp = 2 });
        state.activity_next_day_cooldown.Add(new DataActivityNextDayCooldown { activity_id = 7, next_day_stamp = 3 });
        cooldown.Load(state);
        Assert.Equal(3, cooldown.NextDayTimestamp);
    }

    [Theory]
    [InlineData(2026, 12, 28, 23, 59, 2026, 12, 29)]
    [InlineData(2026, 12, 31, 0, 1, 2027, 1, 1)]
    [InlineData(2026, 3, 28, 12, 0, 2026, 3, 29)]
    public void The_next_midnight_is_the_start_of_the_next_local_date(
        int y,
        int mo,
        int d,
        int h,
        int mi,
        int ny,
        int nmo,
        int nd
    )
    {
        // Input and expected value are both local times of the machine running the test, so no
        // time zone is assumed. The cases cover a minute before midnight, the turn of a year and
        // the change of a month's date at noon.
        var local = new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local);
        var next = ActivityNextDayCooldownPart.NextLocalMidnight(local);
        Assert.Equal(
            new DateTime(ny, nmo, nd, 0, 0, 0, DateTimeKind.Local),
            DateTimeOffset.FromUnixTimeSeconds(next).LocalDateTime
        );
    }

    [Fact]
    public void The_simple_pause_holds_the_finish_until_the_stamp_plus_the_cooldown()
    {
        var cooldown = new ActivitySimpleCooldownPart(
            _activity,
            new ProtoActivitySimpleCooldown { cooldown = 60 },
            _clock
        );
        // With no finish part on the activity there is nothing to count from, so the pause does
        // not hold the activity back.
        cooldown.Setup();
        Assert.True(cooldown.TryFinalize());

        var finish = WithFinish(Start + 100);
        // Setup runs again now that a finish exists. The pause ends at Start + 100 + 60 = Start +
        // 160, and that second already lets the activity finalize.
        cooldown.Setup();
        _clock.Now = Start + 159;
        Assert.False(cooldown.TryFinalize());
        _clock.Now = Start + 160;
        Assert.True(cooldown.TryFinalize());

        // The end follows the finish stamp without another Setup: it moves to Start + 260 while
        // the clock stands at Start + 160, so the pause holds again.
        finish.SetFinishStamp(Start + 200);
        Assert.False(cooldown.TryFinalize());
        cooldown.DebugSkip();
        Assert.True(cooldown.TryFinalize());
        // Activation clears the debug skip, so the next run waits out its pause as usual.
        Assert.True(cooldown.TryActivate());
        Assert.False(cooldown.TryFinalize());
        // Fractions of a second are cut, not rounded: 90.9 becomes 90, and Start + 200 + 90 gives
        // Start + 290.
        cooldown.SetCooldown(TimeSpan.FromSeconds(90.9));
        Assert.Equal(Start + 290, cooldown.CooldownEnd);

        finish.SetFinishStamp(-1);
        Assert.True(cooldown.TryFinalize());
    }

    [Fact]
    public void The_board_icon_opens_the_window_of_the_state_and_the_other_icons_take_no_flights()
    {
        // The window is looked up by state alone: INCOMING gives 11 although the icon is visible
        // only in ACTIVE, FINISH matches the second entry, and COOLDOWN, listed nowhere, gives 0.
        var icon = new ActivityM2IconPart(
            _activity,
            new ProtoActivityM2IconPart
            {
                visibility = [EnumActivityState.ACTIVE],
                window_by_state =
                [
                    new() { state = [EnumActivityState.INCOMING], window = 11 },
                    new() { state = [EnumActivityState.ACTIVE, EnumActivityState.FINISH], window = 12 },
                ],
                is_fly_target = true,
                fly_items = [4],
            },
            null!
        );
        var lobby = new ActivityLobbyIconPart(
            _activity,
            new ProtoActivityLobbyIconPart { visibility = [EnumActivityState.FINISH] }
        );
        var order = new ActivityM2OrderIconPart(
            _activity,
            new ProtoActivityM2OrderIconPart { visibility = [EnumActivityState.ACTIVE] }
        );
        var windows = new List<uint>();
        foreach (
            var state in new[] { EnumActivityState.INCOMING, EnumActivityState.FINISH, EnumActivityState.COOLDOWN }
        )
        {
            _activity.RestoreState(state);
            windows.Add(icon.GetWindow());
        }
        Assert.Equal([11u, 12, 0], windows);

        _activity.RestoreState(EnumActivityState.ACTIVE);
        Assert.True(icon.IsVisible());
        Assert.False(lobby.IsVisible());
        // Disabling hides the icon even in a state that would show it, yet it stays a target for
        // flying items, as the next check shows.
        icon.SetEnabled(false);
        Assert.False(icon.IsVisible());
        Assert.Equal((true, true, false), (icon.IsFlyTarget(), icon.IsFlyItem(4), icon.IsFlyItem(5)));
        // The order icon's visibility includes the current state, so its refusal of flights does
        // not come from being hidden.
        Assert.False(lobby.IsFlyTarget() || lobby.IsFlyItem(4) || order.IsFlyTarget() || order.IsFlyItem(4));
    }

    [Fact]
    public async Task Window_parts_open_only_the_keys_they_map()
    {
        var configs = new MemoryConfigs();
        configs.Add(new ConfUIWindow { id = 21, prefab = "a" });
        configs.Add(new ConfUIWindow { id = 22, prefab = "b" });
        var factory = new Factory();
        factory.Bind<IConfigs>(configs);
        var byConfigs = new ActivityWindowsByConfigsPart(
            _activity,
            new ProtoActivityWindowsByConfigsPart
            {
                window_configs =
                [
                    new() { ui_key = EnumActivityUIKey.MAIN_UI, window_config = 21 },
                    new() { ui_key = EnumActivityUIKey.MAIN_UI, window_config = 22 },
                ],
            },
            factory
        );
        // The duplicate is reported while the part is being built, before any window is asked for.
        // The first entry stays in force, so MAIN_UI keeps config 21 with prefab a.
        Assert.Equal(["error: [ActivityWindowsPart] Duplicate ui_key: MAIN_UI"], _log);
        Assert.True(byConfigs.TryGetConfig(EnumActivityUIKey.MAIN_UI, out var main));
        Assert.Equal("a", main.prefab);
        Assert.False(byConfigs.Show(EnumActivityUIKey.REWARD_UI));

        _log.Clear();
        byConfigs.Dispose();
        // After disposal the two ways to show differ: Show returns false silently, while ShowAsync
        // returns null and logs a warning.
        Assert.False(byConfigs.Show(EnumActivityUIKey.MAIN_UI));
        Assert.Empty(_log);
        Assert.Null(await byConfigs.ShowAsync(EnumActivityUIKey.MAIN_UI));
        Assert.Equal(["warning: [ActivityWindowsPart] Show called after dispose: MAIN_UI"], _log);

        _log.Clear();
        var simple = new ActivitySimpleWindowsPart(
            _activity,
            new ProtoActivitySimpleUI { list = [new() { key = EnumActivityUIKey.RULES_UI, value = "" }] },
            null!
        );
        // A key that is listed but opens no window fails quietly in both calls; only a key missing
        // from the list, as END_UI below, is logged as an error.
        Assert.False(simple.ShowScreen(EnumActivityUIKey.RULES_UI));
        Assert.Null(await simple.ShowUIAsync(EnumActivityUIKey.RULES_UI, null, true, true, null));
        Assert.Empty(_log);
        Assert.False(simple.ShowScreen(EnumActivityUIKey.END_UI));
        Assert.Equal(["error: Can't find activity simple ui with key END_UI. Activity Fair"], _log);
    }
}
