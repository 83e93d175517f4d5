/*
 * Checks the session service through SessionFixture, with no game running: when a session opens
 * and closes, how daily counts are windowed, and what is reported only once. A test moves the
 * fixture's clocks, calls the manager as the game would, then reads the recorded events or a new
 * event that the hub has filled with the session's figures. Restart reloads the record but opens
 * no session, so tests that need one call StartSession again. The recorded events outlive a
 * restart, which lets a test count reports across several runs.
 */
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Sessions;
using Orvane.Schema;

namespace Orvane.Game.Tests.Sessions;

public sealed class GameSessionTests
{
    [Fact]
    public void The_first_start_opens_session_one_and_a_long_pause_alone_starts_the_next()
    {
        using var s = new SessionFixture();
        s.Manager.StartSession();
        var first = Assert.Single(s.Of<SessionsStart>());
        Assert.Empty(s.Of<SessionsStop>());
        // With no earlier session, the previous start time is reported as 0.
        Assert.Equal((1u, 0L), (first.session_id, first.prev_stime));
        Assert.Equal(s.Time.CurrentTime, s.Manager.FirstSessionTime);
        Assert.Equal(Orvane.Core.Settings.VERSION, s.Manager.FirstClientVersion);
        Assert.NotEqual(EnumPlatform.NONE, s.Manager.FirstClientPlatform);

        s.Manager.UpdateSessionEndTime();
        var pausedAt = s.Time.CurrentTime;
        // Only the device clock moves here, by ten minutes, and the session goes on. Further down
        // both clocks move by eleven minutes and a new session opens.
        s.Device = s.Device.AddMinutes(10);
        s.Manager.ResumeSession();
        Assert.Single(s.Of<SessionsStart>());

        // The trusted clock has not moved since pausedAt was read, so this second pause is stamped
        // with that same time.
        s.Manager.UpdateSessionEndTime();
        s.Time.CurrentTime = s.Time.CurrentTime.AddMinutes(11);
        s.Device = s.Device.AddMinutes(11);
        s.Manager.ResumeSession();
        var stop = Assert.Single(s.Of<SessionsStop>());
        Assert.Equal(1u, stop.session_id);
        // The session ends at the moment of the pause, not eleven minutes later when play resumes.
        Assert.Equal(SessionTime.ToUnix(pausedAt), stop.ftime);
        Assert.Equal(2u, s.Of<SessionsStart>().Last().session_id);
        Assert.Equal(first.stime, s.Of<SessionsStart>().Last().prev_stime);
    }

    [Theory]
    [InlineData(0, false)] // today: not in the window yet
    [InlineData(1, true)]
    [InlineData(30, true)]
    [InlineData(31, false)] // pruned
    public void An_order_counts_in_the_30_days_before_today_only(int daysAgo, bool counted)
    {
        using var s = new SessionFixture();
        s.Manager.StartSession();
        s.Manager.IncreaseOrdersCompleteCount();
        s.AdvanceDays(daysAgo);
        // The second start comes after the days have passed, so the window is judged from the new
        // today.
        s.Manager.StartSession();

        Assert.Equal(counted ? 1 : 0, s.Manager.ActiveDaysLast30d);
        var e = s.Hub.New<XpLevelFlow>();
        Assert.Equal(counted ? 1u : 0u, e.orders_complete_last_30d);
        // The lifetime total stays at 1 even when the day has left the window.
        Assert.Equal(1u, e.orders_complete);
        // Today's row is kept although it is not counted yet; only at 31 days is the row gone.
        Assert.Equal(daysAgo <= 30, s.Data.DaysOrders.Count == 1);
    }

    [Fact]
    public void Sessions_and_merges_make_no_active_day_and_wide_counts_wrap_in_their_fields()
    {
        using var s = new SessionFixture();
        s.Manager.StartSession();
        s.Manager.OnM2Merged(default, default);
        // The merge above made today's row, which is overwritten here with a count too wide for 16
        // bits.
        s.Data.DaysMerges[0].count = 70000;
        s.AdvanceDays(1);
        s.Manager.StartSession();

        Assert.Equal(0, s.Manager.ActiveDaysLast30d);
        var e = s.Hub.New<QuestFlow>();
        // 70000 − 65536 = 4464.
        Assert.Equal(4464u, e.merges_count_last_30d);
        // Yesterday's session is in the window and today's is not, while the lifetime count has
        // both.
        Assert.Equal(1, e.sessions_count_last_30d);
        Assert.Equal(2u, e.sessions_count);
        Assert.Equal(s.Manager.FirstClientPlatform, s.Hub.New<UaAdCampaigns>().first_client_platform);
    }

    [Fact]
    public void Pure_play_reports_each_minute_to_thirty_once_over_the_players_life()
    {
        using var s = new SessionFixture();
        // At 20 seconds a frame, three frames make a minute: the first run plays 10 minutes and
        // the second over 33, enough to pass thirty.
        s.Frames.FrameTime = 20f;
        s.Manager.StartSession();
        s.Frames.Step(30);
        s.Manager.UpdateSessionEndTime();
        s.Restart();
        s.Manager.StartSession();
        s.Frames.Step(100);
        s.Restart();
        s.Manager.StartSession();
        // Play beyond thirty minutes after another restart must add no report.
        s.Frames.Step(10);

        // Minute 0 is reported too, so there are 31 reports, in order and without repeats.
        Assert.Equal(Enumerable.Range(0, 31).Select(m => (byte)m), s.Of<Dna>().Select(d => d.cum_minutes));
    }

    [Fact]
    public void The_record_survives_a_save_and_an_old_tick_form_row_is_read()
    {
        using var s = new SessionFixture();
        s.Manager.StartSession();
        s.Manager.IncreaseQuestsCompleteCount();
        s.Manager.IncreaseTotalQuestCoinsSpent(40);
        s.Manager.UpdateSessionEndTime();
        // Read before the restart, which replaces s.Data with a freshly loaded record.
        var start = s.Data.SessionStartTime;
        s.Restart();
        Assert.Equal((1u, 1u, 40L), (s.Data.SessionsCount, s.Data.QuestsComplete, s.Data.TotalQuestCoinsSpent));
        Assert.Equal(start, s.Data.SessionStartTime);

        var utc = new DateTime(2025, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var old = new DataGame();
        old.game_session.session_id = 4;
        // The old form is DateTime's binary layout: ticks in the low 62 bits and the kind in the
        // top two, where 1 means UTC. The timestamp flag is left unset on this row.
        old.game_session.s_time = utc.Ticks | (1L << 62);
        // Kind 2 means local, though the ticks are still UTC ones. It reaches the sign bit, hence
        // the unchecked cast.
        old.game_session.f_time = utc.AddHours(1).Ticks | unchecked((long)(2UL << 62));
        var loaded = new GameSessionDataProvider();
        loaded.Load(old);
        Assert.Equal(utc, loaded.SessionStartTime.ToUniversalTime());
        Assert.Equal(utc.AddHours(1), loaded.SessionEndTime.ToUniversalTime());
        var saved = new DataGame();
        loaded.Save(saved);
        Assert.True(saved.game_session.migrate_to_timestamp);
        // Saving rewrites the ticks as a Unix stamp, with the flag set to tell the two forms
        // apart.
        Assert.Equal(SessionTime.ToUnix(utc.ToLocalTime()), saved.game_session.s_time);
    }

    [Fact]
    public void The_resource_balance_goes_out_once_per_Moscow_day_and_not_at_all_without_figures()
    {
        using var s = new SessionFixture();
        s.Manager.CheckFirstSessionResourceBalance();
        Assert.Empty(s.Of<FirstSessionResourceBalance>());

        s.Balances = new() { [1] = 100, [2] = 5 };
        // The fixture hands the balances over only when it makes a manager, so a new one is needed
        // for them to count.
        s.Remake(s.Data);
        s.Manager.CheckFirstSessionResourceBalance();
        s.Restart();
        s.Manager.CheckFirstSessionResourceBalance();
        Assert.Equal([(1u, 100L), (2u, 5L)], s.Of<FirstSessionResourceBalance>().Select(e => (e.proto_id, e.balance)));

        s.AdvanceDays(1);
        s.Manager.CheckFirstSessionResourceBalance();
        // The rows of one report share an event id, so two ids stand for two days.
        var days = s.Of<FirstSessionResourceBalance>().Select(e => e.event_id).Distinct().ToList();
        Assert.Equal(2, days.Count);
    }

    [Fact]
    public void West_of_UTC_a_restart_on_the_same_Moscow_day_does_not_report_the_balance_again()
    {
        var zone = Environment.GetEnvironmentVariable("TZ");
        // Set before the fixture is made, because its clock converts to local time on
        // construction; clearing the cache makes the new zone take effect.
        Environment.SetEnvironmentVariable("TZ", "America/New_York");
        TimeZoneInfo.ClearCachedData();
        try
        {
            // Without the zone's data the machine stays on its own zone and the case cannot arise.
            if (TimeZoneInfo.Local.BaseUtcOffset >= TimeSpan.Zero)
                return;
            using var s = new SessionFixture { Balances = new() { [1] = 100 } };
            s.Remake(s.Data);
            s.Manager.CheckFirstSessionResourceBalance();
            s.Restart();
            s.Manager.CheckFirstSessionResourceBalance();
            Assert.Single(s.Of<FirstSessionResourceBalance>());
        }
        finally
        {
            // The zone belongs to the whole process, so it is put back even on failure; a null
            // value removes the variable.
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
        }
    }
}
