/*
 * Chooses a configured segment row by testing its ranges against the player's current figures,
 * gathered anew for each evaluation. A plain lookup goes straight to that test; a lookup for a
 * live event first consults a lock, which can hold an earlier choice for a configured number of
 * launches. Load brings in the registration time and the locks, so it belongs before the first
 * lookup, and Save writes back only the locks.
 */
using System.Text;
using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Sessions;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.PlayerSegments;

/// <summary>
/// The player's segment from the figures at hand: registration age, level, balances, payments, energy spend and
/// days away. Locks of live-event segments are kept with the player state. A player the server never registered
/// (one who plays without it) counts their days from their first start, which the session record keeps.
/// </summary>
public sealed class PlayerSegmentFilter : IPlayerSegmentFilter, IPersistent<DataGame>
{
    public const string ConfigPath = "@player_segment_locks";
    public const string ExamplesPath = "@dev/example_player_segment_data";
    private const long SecondsPerDay = 86400;
    private const string Separator = "<color=cyan>━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━━</color>";

    private readonly IConfigs _configs;
    private readonly Func<ulong, PlayerSegmentData> _collect;
    private readonly List<DataPlayerSegmentLock> _locksData = [];
    /// <summary>
    /// Zero before Load and for a player without a registration; the first constructor's delegate
    /// then uses the start of the first session instead.
    /// </summary>
    private ulong _regTime;
    private ConfPlayerSegmentLocks? _locksConf;
    /// <summary>
    /// Kept apart from the config itself, so that a missing config is searched for and logged once,
    /// not at every lookup.
    /// </summary>
    private bool _locksLookedUp;

    public PlayerSegmentFilter(
        IConfigs configs,
        ITimeProvider time,
        IEconomics economics,
        ConfStockMap stockMap,
        Func<float> avgDailyEnergySpend,
        PaymentsHistory payments,
        XpLevel xpLevel,
        IGameSessionDataProvider sessions
    )
        : this(configs, regTime =>
            Collect(
                time,
                economics,
                stockMap,
                avgDailyEnergySpend,
                payments,
                xpLevel,
                sessions,
                regTime != 0 ? regTime : FirstStart(sessions)
            )
        ) { }

    /// <summary>A filter over figures from elsewhere; the argument handed to them is the registration time.</summary>
    public PlayerSegmentFilter(IConfigs configs, Func<ulong, PlayerSegmentData> collect)
    {
        _configs = configs;
        _collect = collect;
    }

    public IReadOnlyList<DataPlayerSegmentLock> Locks => _locksData;

    public void Load(DataGame dataGame)
    {
        _regTime = dataGame.player.reg_time;
        _locksData.Clear();
        _locksData.AddRange(dataGame.player_segment_locks);
    }

    public void Save(DataGame dataGame)
    {
        dataGame.player_segment_locks.Clear();
        dataGame.player_segment_locks.AddRange(_locksData);
    }

    public bool IsMatch(ConfPlayerSegment segment) => IsMatch(segment, CollectData());

    public T? GetSegment<T>(IReadOnlyList<T> segments)
        where T : ConfPlayerSegment => EvaluateSegment(segments);

    /// <summary>
    /// The lock belongs to the activity type, and a new id of that type counts as a new launch.
    /// With 3 launches to keep, ids 10, 11 and 12 use the choice made at id 10; id 13 raises the
    /// count to 4, so the segment is chosen afresh and a new lock starts at 1.
    /// </summary>
    public T? GetSegment<T>(IReadOnlyList<T> segments, EnumActivityType activityType, ulong activityId)
        where T : ConfPlayerSegment
    {
        var launches = LaunchesToKeep(activityType);
        // Without a type, an id or at least two launches to keep there is nothing to hold over, so
        // the figures decide each time and stored locks stay untouched.
        if (activityType == EnumActivityType.NONE || activityId == 0 || launches < 2)
            return EvaluateSegment(segments);
        var index = _locksData.FindIndex(l => l.activity_type == activityType);
        if (index < 0)
        {
            var first = EvaluateSegment(segments);
            _locksData.Add(NewLock(activityType, first, activityId));
            return first;
        }
        var locked = _locksData[index];
        // Asking again with the same id does not use up a launch. Only the last id is remembered,
        // so asking for ids 10, 11 and then 10 again counts three launches.
        if (locked.last_activity_id != activityId)
        {
            locked.last_activity_id = activityId;
            locked.launches_count++;
        }
        if (locked.launches_count > launches)
        {
            var fresh = EvaluateSegment(segments);
            _locksData[index] = NewLock(activityType, fresh, activityId);
            return fresh;
        }
        // Stored before the search, so the launch is counted whichever way the method returns.
        _locksData[index] = locked;
        // The lock holds an id, so the row returned is the one in the list passed now. Id 0
        // records that nothing matched; in that case, or when the row is gone from the list, the
        // figures decide again and the lock keeps its old id.
        foreach (var row in segments)
            if (row.id == locked.locked_segment_id && locked.locked_segment_id != 0)
                return row;
        return EvaluateSegment(segments);
    }

    public bool TryGetSegmentId<T>(IReadOnlyList<T> segments, out uint id)
        where T : ConfPlayerSegment => IdOf(GetSegment(segments), out id);

    public bool TryGetSegmentId<T>(
        IReadOnlyList<T> segments,
        out uint id,
        EnumActivityType activityType,
        ulong activityId
    )
        where T : ConfPlayerSegment => IdOf(GetSegment(segments, activityType, activityId), out id);

    public PlayerSegmentData CollectData() => _collect(_regTime);

    private static PlayerSegmentData Collect(
        ITimeProvider time,
        IEconomics economics,
        ConfStockMap stockMap,
        Func<float> avgDailyEnergySpend,
        PaymentsHistory payments,
        XpLevel xpLevel,
        IGameSessionDataProvider sessions,
        ulong regTime
    )
    {
        var now = time.CurrentTimeStamp;
        // Free and bought gems may be one item, counted once then.
        var gems = (ulong)Clamp(economics.Amount(stockMap.crystal));
        if (stockMap.crystal_paid != stockMap.crystal)
            gems += Clamp(economics.Amount(stockMap.crystal_paid));
        // The gems are added up as ulong, since two amounts already cut to the uint range can
        // exceed it together: 3,000,000,000 twice is 6,000,000,000, which ends as 4,294,967,295
        // instead of wrapping. Gross payments lose their fraction, so 9.99 counts as 9.
        return new PlayerSegmentData(
            DaysSince(regTime, now),
            Clamp(xpLevel.CurrentLevel),
            Clamp(economics.Amount(stockMap.money)),
            (uint)Math.Min(gems, uint.MaxValue),
            BillingSpending.GetLtvLast30dExcludeToday(payments, time),
            (uint)Math.Clamp(Math.Truncate(payments.GetGrossPaymentsSum()), 0, uint.MaxValue),
            avgDailyEnergySpend(),
            DaysSince(LastVisit(sessions), now)
        );
    }

    /// <summary>
    /// All eight ranges must hold, and a range left null holds for any value, so a row without
    /// ranges matches every player. The energy average is cut to a whole number first: 4.9 is
    /// tested as 4, which passes an upper bound of 4 and fails a lower bound of 5.
    /// </summary>
    public static bool IsMatch(ConfPlayerSegment segment, PlayerSegmentData data) =>
        Match(segment.days_after_reg, data.DaysAfterReg)
        && Match(segment.xp_level, data.XpLevel)
        && Match(segment.balance_money, data.BalanceMoney)
        && Match(segment.balance_gems, data.BalanceGems)
        && Match(segment.ltv_30d, data.Ltv30d)
        && Match(segment.gross, data.Gross)
        && Match(segment.avg_daily_energy_spend, (long)data.AvgDailyEnergySpend)
        && Match(segment.days_missed, data.DaysMissed);

    /// <summary>A negative upper bound means none; both bounds are inclusive.</summary>
    public static bool Match(ConfPlayerSegmentRange? range, long value) =>
        range is null || (value >= range.min && (range.max < 0 || value <= range.max));

    public string DebugInfo()
    {
        // Collected once for both the printout and the choice below, so the segment shown follows
        // from the figures shown. Locks are neither read nor changed here.
        var data = CollectData();
        var text = new StringBuilder();
        text.AppendLine("<color=cyan><b>Player Segment Filter // Player Data</b></color>");
        text.AppendLine(Separator);
        foreach (
            var (label, value) in new (string, object)[]
            {
                ("DaysAfterReg", data.DaysAfterReg),
                ("XpLevel", data.XpLevel),
                ("BalanceMoney", data.BalanceMoney),
                ("BalanceGems", data.BalanceGems),
                ("Ltv30d", data.Ltv30d),
                ("Gross", data.Gross),
                ("AvgDailyEnergySpend", data.AvgDailyEnergySpend),
                ("DaysMissed", data.DaysMissed),
            }
        )
            text.AppendLine($"<color=yellow>{label}</color> : <color=white>{value}</color>");
        text.AppendLine(Separator);
        if (_configs.Find<ConfPlayerSegmentTest>(ExamplesPath) is not { } examples)
        {
            text.Append("<color=yellow>Config [" + ExamplesPath + "] not found</color>");
            return text.ToString();
        }
        if (Evaluate(examples.segments, data) is { } selected)
            text.AppendLine($"<color=yellow>SelectedSegment: {selected.id} // {selected.value}</color>");
        // System.Text.Json skips public fields unless IncludeFields is set.
        foreach (var row in examples.segments)
            text.AppendLine(JsonSerializer.Serialize(row, new JsonSerializerOptions { IncludeFields = true }));
        return text.ToString();
    }

    private T? EvaluateSegment<T>(IReadOnlyList<T> segments)
        where T : ConfPlayerSegment => Evaluate(segments, CollectData());

    private static T? Evaluate<T>(IReadOnlyList<T> segments, PlayerSegmentData data)
        where T : ConfPlayerSegment
    {
        // Walks from the end and stops at the first match, which makes later rows win. With rows
        // asking for level 0, 10 and 20 upwards, a player at level 15 gets the second; a catch-all
        // row therefore belongs first. An empty list gives null.
        for (var i = segments.Count - 1; i >= 0; i--)
            if (IsMatch(segments[i], data))
                return segments[i];
        return null;
    }

    private int LaunchesToKeep(EnumActivityType activityType)
    {
        if (!_locksLookedUp)
        {
            _locksLookedUp = true;
            _locksConf = _configs.Find<ConfPlayerSegmentLocks>(ConfigPath);
            if (_locksConf is null)
                Log.Error("PlayerSegmentFilter: cant find config @player_segment_locks");
        }
        // The first entry of the type counts. A type without an entry, or a missing config, gives
        // 0, which GetSegment takes as no lock.
        foreach (var entry in _locksConf?.locks ?? [])
            if (entry.activity_type == activityType)
                return entry.launches_count;
        return 0;
    }

    /// <summary>
    /// The count starts at 1 because the launch that makes the lock is itself the first one kept.
    /// </summary>
    private static DataPlayerSegmentLock NewLock(EnumActivityType type, ConfPlayerSegment? row, ulong activityId) =>
        new()
        {
            activity_type = type,
            locked_segment_id = row?.id ?? 0,
            launches_count = 1,
            last_activity_id = activityId,
        };

    private static bool IdOf(ConfPlayerSegment? row, out uint id)
    {
        // The id is 0 when no row applies; the returned bool is what tells the caller so.
        id = row?.id ?? 0;
        return row is not null;
    }

    // The days away are counted from the start of the player's previous session, the last visit the record keeps.
    private static ulong LastVisit(IGameSessionDataProvider sessions) => UnixSeconds(sessions.PreviousSessionStartTime);

    // The start of the player's first session on this device; 0 before one has started.
    private static ulong FirstStart(IGameSessionDataProvider sessions) => UnixSeconds(sessions.FirstSessionTime);

    /// <summary>
    /// Times up to the epoch, an unset DateTime among them, become 0, which DaysSince reads as
    /// unknown; cast to ulong, a negative second count would turn into a huge stamp.
    /// </summary>
    private static ulong UnixSeconds(DateTime time) =>
        time <= DateTime.UnixEpoch ? 0 : (ulong)new DateTimeOffset(time.ToUniversalTime()).ToUnixTimeSeconds();

    /// <summary>
    /// Counts full spans of 86400 seconds, not calendar days: 47 hours are 169200 seconds and give
    /// 1. An unknown stamp, or one at or after now, gives 0, so a clock set back cannot produce a
    /// huge count.
    /// </summary>
    private static uint DaysSince(ulong stamp, long now) =>
        stamp == 0 || (long)stamp >= now ? 0 : (uint)Math.Min((now - (long)stamp) / SecondsPerDay, uint.MaxValue);

    /// <summary>
    /// Negative amounts become 0 and large ones stop at the uint maximum; a bare unchecked cast
    /// would turn -1 into 4,294,967,295.
    /// </summary>
    private static uint Clamp(long amount) => (uint)Math.Clamp(amount, 0, uint.MaxValue);
}
