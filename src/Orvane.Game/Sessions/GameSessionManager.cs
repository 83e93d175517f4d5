/*
 * Drives the life of a play session and derives the figures analytics needs from the session
 * record. StartSession reports the end of the last session, registers a new one and starts the
 * pure play count; UpdateSessionEndTime marks a pause, and ResumeSession then either carries on or
 * starts a new session. The counting methods raise a total and, for most kinds, a per-day entry in
 * the record's lists, then call UpdateInfo to recompute the 30-day figures. HandleEvent copies
 * these figures onto analytics events. The play count runs as a background task, held by a token
 * source that is replaced at each restart and cancelled on pause or disposal.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy.Stats;
using Orvane.M2;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Sessions;

/// <summary>
/// Counts sessions, their 30-day figures and the first half hour of pure play, reports session starts and ends, and
/// stamps every analytics event with the player's session figures.
/// </summary>
public sealed class GameSessionManager : IGameSessionManager, IM2MergedDelegate, IAnalyticsDataProvider, IDisposable
{
    /// <summary>
    /// A pause must be longer than this to begin a new session; one of exactly ten minutes
    /// continues the old one.
    /// </summary>
    public static readonly TimeSpan PauseDuration = TimeSpan.FromMinutes(10);
    public const int DaysInAnalyticPeriod = 30;
    public const int PureGameTimeControlMinutes = 30;

    /// <summary>The once-a-day balance follows the Moscow calendar: UTC plus three hours, no daylight saving.</summary>
    private static readonly TimeSpan MoscowOffset = TimeSpan.FromHours(3);

    private readonly Analytic? _analytic;
    private readonly ITimeProvider _time;
    private readonly IGameSessionDataProvider _data;
    private readonly ProgressFunnelController? _funnel;
    private readonly IServerTie? _serverTie;
    private readonly CumulStatsManager? _cumulStats;
    private readonly IResourceBalanceStats? _wealth;
    private readonly Func<DateTime> _deviceClock;
    private readonly IPlayClock _playClock;
    /// <summary>
    /// Device clock reading at the last pause, kept in memory only. Until a pause is recorded it is
    /// DateTime.MinValue, so a resume on an ordinary clock counts as a long absence.
    /// </summary>
    private DateTime _endSessionTime;
    /// <summary>
    /// Cancels the play count under way; null when none has been started or it was stopped.
    /// </summary>
    private CancellationTokenSource? _tokenSource;
    private bool _disposed;

    public GameSessionManager(
        Analytic? analytic,
        ITimeProvider time,
        IGameSessionDataProvider data,
        ProgressFunnelController? funnel,
        IServerTie? serverTie,
        CumulStatsManager? cumulStats,
        IResourceBalanceStats? wealth,
        Func<DateTime>? deviceClock = null,
        IPlayClock? playClock = null
    )
    {
        _analytic = analytic;
        _time = time;
        _data = data;
        _funnel = funnel;
        _serverTie = serverTie;
        _cumulStats = cumulStats;
        _wealth = wealth;
        _deviceClock = deviceClock ?? (() => DateTime.Now);
        _playClock = playClock ?? new FramePlayClock();
        // Registers this object to stamp events; Dispose must take it out again.
        analytic?.AddDataProvider(this);
    }

    public DateTime PreviousSessionEndTime { get; private set; }
    /// <summary>
    /// This and the counts below are not saved. They stay at zero until UpdateInfo first derives
    /// them from the day lists.
    /// </summary>
    public int ActiveDaysLast30d { get; private set; }
    public uint SessionsCountLast30d { get; private set; }
    public uint OrdersCountLast30d { get; private set; }
    public uint QuestsCountLast30d { get; private set; }
    public uint MergesCountLast30d { get; private set; }
    public uint RLOrdersCountLast30d { get; private set; }

    public uint SessionsCount => _data.SessionsCount;
    public DateTime FirstSessionTime => _data.FirstSessionTime;
    public string FirstClientVersion => _data.FirstClientVersion;
    public EnumPlatform FirstClientPlatform => _data.FirstClientPlatform;
    /// <summary>
    /// Counts full 24-hour spans up to now, whereas CurrentDayIndex counts from the first session's
    /// UTC midnight. With a first session at 23:00 UTC and another begun at 01:00 the next day,
    /// this gives 0 and CurrentDayIndex gives 1.
    /// </summary>
    public int DaysFromRegistration => (int)(_time.CurrentTime - _data.FirstSessionTime).TotalDays;
    /// <summary>
    /// The running session counts from its start to now, including pauses too short to end it.
    /// </summary>
    public TimeSpan TotalLifeTime => _data.PreviousSessionsTotalTime + (_time.CurrentTime - _data.SessionStartTime);
    public uint CompletedLevelsInSession => _data.CompletedLevelsInSession;
    public long TotalQuestCoinsSpent => _data.TotalQuestCoinsSpent;

    /// <summary>Whole days from the UTC date of the first session to the current session's start, so a session keeps its day.</summary>
    public int CurrentDayIndex =>
        (int)
            Math.Floor(
                (_data.SessionStartTime.ToUniversalTime() - _data.FirstSessionTime.ToUniversalTime().Date).TotalDays
            );

    /// <summary>
    /// The stop event has to go out before RegisterNewSession, which changes the session number and
    /// start times it reports. The very first session has no predecessor and sends none.
    /// </summary>
    public void StartSession()
    {
        if (SessionsCount != 0)
        {
            PreviousSessionEndTime = _data.SessionEndTime;
            SendSessionStop();
        }
        _data.RegisterNewSession(_time);
        _cumulStats?.Notify(EnumCumulStatType.SessionsCount, 1);
        // Comes after the registration because CurrentDayIndex depends on the new session's start.
        // The figures are then refreshed before the start event, so that stamping uses the new
        // session's values.
        IncreaseCountInDay(_data.DaysSessions, (uint)CurrentDayIndex, 1);
        UpdateInfo();
        SendSessionStart();
        RestartPureGameTimer();
    }

    /// <summary>
    /// Records the pause on both clocks: the time provider's reading goes into the record as the
    /// session's end, the device's is kept for ResumeSession to measure against. Stopping the timer
    /// keeps the pause out of pure play time.
    /// </summary>
    public void UpdateSessionEndTime()
    {
        _data.UpdateSessionEndTime(_time);
        _endSessionTime = _deviceClock();
        StopPureGameTimer();
    }

    /// <summary>The pause is measured on the device's own clock, not on the trusted one.</summary>
    public void ResumeSession()
    {
        // Paused at 10:00, a return at 10:08 resumes the play count, while one at 10:11 starts a
        // new session.
        if (_deviceClock() - _endSessionTime > PauseDuration)
            StartSession();
        else
            RestartPureGameTimer();
    }

    public void OnM2Merged(M2Pos from, M2Pos to)
    {
        // Today's entry grows at once, but the 30-day figure leaves today out, so this merge
        // enters it only when a session starts on a later day.
        IncreaseCountInDay(_data.DaysMerges, (uint)CurrentDayIndex, 1);
        _data.IncreaseM2MergedCount();
        UpdateInfo();
    }

    public void IncreaseOrdersCompleteCount()
    {
        IncreaseCountInDay(_data.DaysOrders, (uint)CurrentDayIndex, 1);
        _data.IncreaseOrdersCompleteCount();
        _funnel?.SendOrderComplete();
        _cumulStats?.Notify(EnumCumulStatType.OrdersCompleted, 1);
        UpdateInfo();
    }

    public void IncreaseQuestsCompleteCount()
    {
        IncreaseCountInDay(_data.DaysQuests, (uint)CurrentDayIndex, 1);
        _data.IncreaseQuestsCompleteCount();
        _funnel?.SendQuestComplete();
        UpdateInfo();
    }

    /// <summary>
    /// Levels have no per-day list; the count lasts for the session only.
    /// </summary>
    public void IncreaseCompletedLevelsCount()
    {
        _data.IncreaseCompletedLevelsCount();
        _funnel?.SendLevelComplete();
        UpdateInfo();
    }

    /// <summary>
    /// These orders have a list and total of their own and do not make a day active in UpdateInfo.
    /// </summary>
    public void IncreaseRLOrdersCompleteCount()
    {
        IncreaseCountInDay(_data.RLDaysOrders, (uint)CurrentDayIndex, 1);
        _data.IncreaseRLOrdersCompleteCount();
        UpdateInfo();
    }

    public void IncreaseRLWinsCount() => _data.IncreaseRLWinsCount();

    public void SetRLTourId(ulong tourId) => _data.SetRLTourId(tourId);

    public void IncreaseTotalQuestCoinsSpent(long diff) => _data.IncreaseTotalQuestCoinsSpent(diff);

    public void CheckFirstSessionResourceBalance()
    {
        // Both dates are read in UTC: the stored one comes back from the save in local time, and west of UTC its
        // local date is the day before, which would report the same Moscow day again after a restart.
        var moscowDate = (_time.CurrentTime.ToUniversalTime() + MoscowOffset).Date;
        // Reports at most once per Moscow date. At 22:30 UTC on the 4th it is 01:30 on the 5th in
        // Moscow, so a stored date of the 4th lets the report through. Without resource stats
        // nothing is marked, and a later call can still report the day.
        if (_data.LastFirstSessionResourceBalance.ToUniversalTime().Date >= moscowDate || _wealth is null)
            return;
        // Computed once from the Moscow date, so all of the day's resource events share one id.
        var dayId = MergeAnalyticsExtensions.GetUniqId(
            (long)(DateTime.SpecifyKind(moscowDate, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalSeconds
        );
        foreach (var (protoId, balance) in _wealth.GetResourceStats())
            Fire<FirstSessionResourceBalance>(e =>
            {
                e.event_id = dayId;
                e.proto_id = protoId;
                e.balance = balance;
            });
        _data.UpdateLastFirstSessionResourceBalance(moscowDate);
    }

    /// <summary>
    /// Every event gets the first platform; only rich events take the other figures. After disposal
    /// events are left as they are.
    /// </summary>
    public void HandleEvent(AnalyticsEvent e)
    {
        if (_disposed)
            return;
        e.first_client_platform = FirstClientPlatform;
        if (e is not AnalyticsRichEvent rich)
            return;
        rich.first_client_version = FirstClientVersion;
        rich.first_session_time = SessionTime.ToUnix(FirstSessionTime);
        rich.sessions_count = SessionsCount;
        rich.merges_count = _data.MergesCount;
        rich.orders_complete = _data.OrdersComplete;
        rich.quests_complete = _data.QuestsComplete;
        rich.active_days_last_30d = (byte)Math.Min(ActiveDaysLast30d, byte.MaxValue);
        rich.sessions_count_last_30d = (ushort)SessionsCountLast30d;
        // The remainder keeps the low 16 bits rather than capping as the active days do: 70000
        // would be sent as 4464.
        rich.orders_complete_last_30d = OrdersCountLast30d % 65536;
        rich.quests_complete_last_30d = QuestsCountLast30d % 65536;
        rich.merges_count_last_30d = MergesCountLast30d % 65536;
        rich.rl_tour_id = _data.RLTourId;
        rich.rl_wins_count = _data.RLWinsCount;
        rich.rl_orders_complete = _data.RLOrdersComplete;
        rich.rl_orders_complete_last_30d = RLOrdersCountLast30d;
    }

    /// <summary>
    /// Keeps one entry per day: the first count of a day adds an entry at zero and then raises it.
    /// The list belongs to the session record, so the change is saved with it.
    /// </summary>
    private static void IncreaseCountInDay(List<DaysToCount> list, uint day, uint count)
    {
        var entry = list.Find(d => d.day == day);
        if (entry is null)
            list.Add(entry = new DaysToCount { day = day });
        entry.count += count;
    }

    /// <summary>Drops days older than the window and sums the last 30 days, today excluded.</summary>
    private void UpdateInfo()
    {
        var today = CurrentDayIndex;
        // On day 45 the window starts at 15: earlier entries are dropped and days 15 to 44 are
        // summed. On day 5 it starts at -25, so nothing is dropped and days 0 to 4 are summed. On
        // day 0 all figures are zero.
        var first = today - DaysInAnalyticPeriod;
        if (first >= 0)
            foreach (var list in DayLists())
                list.RemoveAll(d => d.day < first);
        SessionsCountLast30d = SumInWindow(_data.DaysSessions, first, today);
        QuestsCountLast30d = SumInWindow(_data.DaysQuests, first, today);
        OrdersCountLast30d = SumInWindow(_data.DaysOrders, first, today);
        MergesCountLast30d = SumInWindow(_data.DaysMerges, first, today);
        RLOrdersCountLast30d = SumInWindow(_data.RLDaysOrders, first, today);
        // A day is active if it has an order or a quest entry; sessions and merges alone do not
        // count. Distinct counts a day with both only once.
        ActiveDaysLast30d = _data
            .DaysOrders.Concat(_data.DaysQuests)
            .Where(d => InWindow(d, first, today))
            .Select(d => d.day)
            .Distinct()
            .Count();
    }

    private IEnumerable<List<DaysToCount>> DayLists() =>
        [_data.DaysSessions, _data.DaysQuests, _data.DaysOrders, _data.DaysMerges, _data.RLDaysOrders];

    private static bool InWindow(DaysToCount d, int first, int today) => d.day >= first && d.day <= today - 1;

    private static uint SumInWindow(List<DaysToCount> list, int first, int today)
    {
        uint sum = 0;
        foreach (var d in list)
            if (InWindow(d, first, today))
                sum += d.count;
        return sum;
    }

    /// <summary>
    /// Reads the record as it stands, so it describes the ended session only while the next is not
    /// yet registered.
    /// </summary>
    private void SendSessionStop() =>
        Fire<SessionsStop>(e =>
        {
            e.session_id = SessionsCount;
            e.stime = NonNegative(_data.SessionStartTime);
            e.start_client_version = _data.SessionStartClientVersion;
            e.prev_stime = NonNegative(_data.PreviousSessionStartTime);
            e.ftime = NonNegative(_data.SessionEndTime);
        });

    private void SendSessionStart() =>
        Fire<SessionsStart>(e =>
        {
            e.session_id = SessionsCount;
            e.stime = NonNegative(_data.SessionStartTime);
            e.prev_stime = NonNegative(_data.PreviousSessionStartTime);
        });

    /// <summary>
    /// Times before 1970, such as the DateTime.MinValue of a previous start that never was, go out
    /// as 0.
    /// </summary>
    private static long NonNegative(DateTime time) => Math.Max(0, SessionTime.ToUnix(time));

    /// <summary>
    /// With no analytics or after disposal, no event is created and the callback does not run.
    /// </summary>
    private void Fire<T>(Action<T> fill)
        where T : AnalyticsEvent, new()
    {
        if (_disposed || _analytic is null)
            return;
        var e = _analytic.New<T>();
        fill(e);
        _analytic.Fire(e);
    }

    private void RestartPureGameTimer()
    {
        // The old count is cancelled first, since two running together would add each frame's time
        // twice.
        StopPureGameTimer();
        _tokenSource = new CancellationTokenSource();
        Control30mRet(_tokenSource.Token).Forget();
    }

    private void StopPureGameTimer()
    {
        _tokenSource?.Cancel();
        _tokenSource?.Dispose();
        _tokenSource = null;
    }

    /// <summary>Sends the minutes of pure play, 0 to 30, once each over the player's life, then stops for good.</summary>
    private async Task Control30mRet(CancellationToken token)
    {
        var time = _data.PureGameTime;
        if (time.Minutes >= PureGameTimeControlMinutes)
            return;
        // Picks up from the stored time: with 12 minutes 40 seconds saved, the next event is
        // minute 13, after 20 more seconds of play.
        var minutes = time.Minutes;
        // The minute's event is made ready now, so that the first minute sends it like every later one.
        _analytic?.PrepareReused<Dna>();
        if (time == TimeSpan.Zero)
        {
            // With a server tie, minute 0 waits until the player has an id; without one it goes
            // out at once. If the wait is cut short, the stored time is still zero, so the next
            // start tries again.
            if (_serverTie is not null && !await _playClock.Until(() => _serverTie.PlayerId != 0, token))
                return;
            SendDna(0);
        }
        if (token.IsCancellationRequested)
            return;
        // One wait that counts every frame, now and then once a frame, rather than a new wait for each frame.
        await _playClock.Until(
            () =>
            {
                // The condition itself does the counting: each check adds one frame's time and
                // stores it, so a pause or restart continues from the last counted frame.
                time += TimeSpan.FromSeconds(_playClock.FrameTime);
                _data.UpdatePureGameTime(time);
                if (time.Minutes > minutes)
                {
                    minutes = time.Minutes;
                    SendDna((byte)minutes);
                }
                // Checked after the send above, so minute 30 is reported before the wait ends.
                return time.Minutes == PureGameTimeControlMinutes;
            },
            token
        );
    }

    // Filled in place rather than through a callback, which would capture the minutes each time; one event a minute,
    // so the same one is filled again whenever no reporter can still hold the last.
    private void SendDna(byte minutes)
    {
        if (_disposed || _analytic is null)
            return;
        var e = _analytic.NewReused<Dna>();
        e.cum_minutes = minutes;
        _analytic.Fire(e);
    }

    public void Dispose()
    {
        // Ends the play count and the stamping; the flag then keeps any later call from sending
        // events.
        StopPureGameTimer();
        _analytic?.RemoveDataProvider(this);
        _disposed = true;
    }
}
