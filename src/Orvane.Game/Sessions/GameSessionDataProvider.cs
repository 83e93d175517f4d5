/*
 * Keeps the player's session times, counters and per-day counts in memory between a Load from the
 * save's session row and a Save back into it. RegisterNewSession closes the books on the last
 * session and opens the next, relying on the end time that UpdateSessionEndTime recorded. The day
 * lists are handed out as live objects: GameSessionManager adds, raises and drops entries in them
 * directly, and the next Save writes the result. Times are written as Unix time, while rows
 * without the migration flag are read as ticks.
 */
using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Sessions;

/// <summary>The persistent session record behind the session service, kept in the save's session row.</summary>
public sealed class GameSessionDataProvider : IGameSessionDataProvider, IPersistent<DataGame>
{
    /// <summary>
    /// Zero means that no session has been registered yet; the first RegisterNewSession makes it 1.
    /// </summary>
    private uint _sessionID;
    private DateTime _sTime = DateTime.MinValue;
    private DateTime _prevSTime = DateTime.MinValue;
    private DateTime _fTime = DateTime.MinValue;
    private DateTime _fsTime = DateTime.MinValue;
    private string _fcVersion = "";
    private string _sessionStartClientVersion = "";
    private EnumPlatform _fcPlatform;
    /// <summary>
    /// Covers finished sessions only; the running one is added when the next session is registered.
    /// </summary>
    private TimeSpan _previousSessionsTotalTime;
    private TimeSpan _pureGameTime;
    /// <summary>
    /// Has no place in the save row: neither Load nor Save touches it, and each new session sets it
    /// back to zero.
    /// </summary>
    private uint _completedLevelsInSession;
    private List<DaysToCount> _daysSessions = [];
    private List<DaysToCount> _daysOrders = [];
    private List<DaysToCount> _daysQuests = [];
    private List<DaysToCount> _daysMerges = [];
    private uint _m2MergedCount;
    private uint _ordersComplete;
    private uint _questsComplete;
    private long _totalQuestCoinsSpent;

    /// <summary>The platform a first session records; the desktop build reports its configured store.</summary>
    public static Func<EnumPlatform> CurrentPlatform { get; set; } = () => Settings.PUBLISHING_TARGET_STORE.AsEnum();

    public DateTime LastFirstSessionResourceBalance { get; private set; } = DateTime.MinValue;
    public ulong RLTourId { get; private set; }
    public long RLWinsCount { get; private set; }
    public long RLOrdersComplete { get; private set; }
    public List<DaysToCount> RLDaysOrders { get; private set; } = [];

    public uint SessionsCount => _sessionID;
    public DateTime FirstSessionTime => _fsTime;
    public string FirstClientVersion => _fcVersion;
    public string SessionStartClientVersion => _sessionStartClientVersion;
    public EnumPlatform FirstClientPlatform => _fcPlatform;
    public DateTime SessionStartTime => _sTime;
    public DateTime SessionEndTime => _fTime;
    public DateTime PreviousSessionStartTime => _prevSTime;
    /// <summary>
    /// This is the list itself, not a copy, so what a caller adds or removes here is what Save
    /// stores. The same holds for the other day lists.
    /// </summary>
    public List<DaysToCount> DaysSessions => _daysSessions;
    public List<DaysToCount> DaysOrders => _daysOrders;
    public List<DaysToCount> DaysQuests => _daysQuests;
    public List<DaysToCount> DaysMerges => _daysMerges;
    public TimeSpan PreviousSessionsTotalTime => _previousSessionsTotalTime;
    public TimeSpan PureGameTime => _pureGameTime;
    public uint CompletedLevelsInSession => _completedLevelsInSession;
    public uint MergesCount => _m2MergedCount;
    public uint OrdersComplete => _ordersComplete;
    public uint QuestsComplete => _questsComplete;
    public long TotalQuestCoinsSpent => _totalQuestCoinsSpent;

    public void UpdatePureGameTime(TimeSpan time) => _pureGameTime = time;

    /// <summary>
    /// The order matters: the old start time is needed for the finished session's length and for
    /// the previous start before the new time overwrites it. A session from 10:00 to 10:20 adds 20
    /// minutes to the total; one whose end was not recorded after its start adds nothing.
    /// </summary>
    public void RegisterNewSession(ITimeProvider timeProvider)
    {
        _sessionID++;
        if (_fTime > _sTime)
            _previousSessionsTotalTime += _fTime - _sTime;
        _prevSTime = _sTime;
        _sTime = timeProvider.CurrentTime;
        if (_sessionID == 1)
            _fsTime = _sTime;
        // The first version and the first platform are filled only while empty, so later sessions
        // keep them, and a save that lacks them gets the current values.
        if (string.IsNullOrEmpty(_fcVersion))
            _fcVersion = Settings.VERSION;
        _sessionStartClientVersion = Settings.VERSION;
        if (_fcPlatform == EnumPlatform.NONE)
            _fcPlatform = CurrentPlatform();
        _completedLevelsInSession = 0;
    }

    public void UpdateSessionEndTime(ITimeProvider timeProvider) => _fTime = timeProvider.CurrentTime;

    public void IncreaseCompletedLevelsCount() => _completedLevelsInSession++;

    public void IncreaseM2MergedCount() => _m2MergedCount++;

    public void IncreaseOrdersCompleteCount() => _ordersComplete++;

    public void IncreaseQuestsCompleteCount() => _questsComplete++;

    public void IncreaseTotalQuestCoinsSpent(long diff) => _totalQuestCoinsSpent += diff;

    public void UpdateLastFirstSessionResourceBalance(DateTime date) => LastFirstSessionResourceBalance = date;

    public void IncreaseRLOrdersCompleteCount() => RLOrdersComplete++;

    public void IncreaseRLWinsCount() => RLWinsCount++;

    public void SetRLTourId(ulong id) => RLTourId = id;

    /// <summary>
    /// Replaces the state with the row's. Missing strings become empty and missing lists become new
    /// ones, so the rest of the code needs no null checks; lists that are present are shared with
    /// the row rather than copied.
    /// </summary>
    public void Load(DataGame dataGame)
    {
        var row = dataGame.game_session;
        _sessionID = row.session_id;
        // One flag decides the format of all four session times, so they must be migrated
        // together.
        _sTime = ReadTime(row.s_time, row.migrate_to_timestamp);
        _prevSTime = ReadTime(row.prev_s_time, row.migrate_to_timestamp);
        _fTime = ReadTime(row.f_time, row.migrate_to_timestamp);
        _fsTime = ReadTime(row.fs_time, row.migrate_to_timestamp);
        _fcVersion = row.fc_version ?? "";
        _sessionStartClientVersion = row.session_start_client_version ?? "";
        _fcPlatform = row.fc_platform;
        _previousSessionsTotalTime = TimeSpan.FromMilliseconds(row.total_sessions_time);
        _pureGameTime = TimeSpan.FromMilliseconds(row.pure_game_time);
        _m2MergedCount = row.merges_count;
        _ordersComplete = row.orders_complete;
        _questsComplete = row.quests_complete;
        _daysSessions = row.days_sessions ?? [];
        _daysOrders = row.days_orders ?? [];
        _daysQuests = row.days_quests ?? [];
        _daysMerges = row.days_merges ?? [];
        RLDaysOrders = row.rl_days_orders ?? [];
        _totalQuestCoinsSpent = row.total_quest_coins_spent;
        // Read as Unix time whatever the migration flag says, unlike the session times above.
        LastFirstSessionResourceBalance = SessionTime.FromUnix(row.last_first_session_resource_balance);
        RLTourId = row.rl_tour_id;
        RLWinsCount = row.rl_wins_count;
        RLOrdersComplete = row.rl_orders_complete;
    }

    public void Save(DataGame dataGame)
    {
        // The ref local points at the row inside the save, so each assignment below lands there
        // directly.
        ref var row = ref dataGame.game_session;
        // Must be set along with the Unix times written below; with the flag left false, the next
        // Load would take them for ticks.
        row.migrate_to_timestamp = true;
        row.session_id = _sessionID;
        row.s_time = SessionTime.ToUnix(_sTime);
        row.prev_s_time = SessionTime.ToUnix(_prevSTime);
        row.f_time = SessionTime.ToUnix(_fTime);
        row.fs_time = SessionTime.ToUnix(_fsTime);
        row.fc_version = _fcVersion;
        row.session_start_client_version = _sessionStartClientVersion;
        row.fc_platform = _fcPlatform;
        // The cast drops any fraction of a millisecond.
        row.total_sessions_time = (long)_previousSessionsTotalTime.TotalMilliseconds;
        row.pure_game_time = (long)_pureGameTime.TotalMilliseconds;
        row.merges_count = _m2MergedCount;
        row.orders_complete = _ordersComplete;
        row.quests_complete = _questsComplete;
        row.days_sessions = _daysSessions;
        row.days_orders = _daysOrders;
        row.days_quests = _daysQuests;
        row.days_merges = _daysMerges;
        row.rl_days_orders = RLDaysOrders;
        row.total_quest_coins_spent = _totalQuestCoinsSpent;
        row.last_first_session_resource_balance = SessionTime.ToUnix(LastFirstSessionResourceBalance);
        row.rl_tour_id = RLTourId;
        row.rl_wins_count = RLWinsCount;
        row.rl_orders_complete = RLOrdersComplete;
    }

    private static DateTime ReadTime(long value, bool unixSeconds) =>
        unixSeconds ? SessionTime.FromUnix(value) : SessionTime.FromTicks(value);
}
