/*
 * Declares the session record that GameSessionManager is built over, with SessionBindings
 * resolving it through the concrete GameSessionDataProvider. The properties have no setters, so
 * values are replaced only through the methods below.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Sessions;

/// <summary>The player's stored session record: session times, versions, lifetime counts and the per-day counters.</summary>
public interface IGameSessionDataProvider
{
    uint SessionsCount { get; }
    DateTime FirstSessionTime { get; }
    string FirstClientVersion { get; }
    string SessionStartClientVersion { get; }
    EnumPlatform FirstClientPlatform { get; }
    DateTime SessionStartTime { get; }
    DateTime SessionEndTime { get; }
    DateTime PreviousSessionStartTime { get; }
    /// <summary>
    /// A getter alone does not make this read-only: List still lets a caller add or remove entries,
    /// so treat it as data to read.
    /// </summary>
    List<DaysToCount> DaysSessions { get; }
    List<DaysToCount> DaysOrders { get; }
    List<DaysToCount> DaysQuests { get; }
    List<DaysToCount> DaysMerges { get; }
    TimeSpan PreviousSessionsTotalTime { get; }
    TimeSpan PureGameTime { get; }
    uint CompletedLevelsInSession { get; }
    uint MergesCount { get; }
    uint OrdersComplete { get; }
    uint QuestsComplete { get; }
    long TotalQuestCoinsSpent { get; }
    DateTime LastFirstSessionResourceBalance { get; }
    ulong RLTourId { get; }
    long RLWinsCount { get; }
    long RLOrdersComplete { get; }
    List<DaysToCount> RLDaysOrders { get; }

    void UpdatePureGameTime(TimeSpan time);

    /// <summary>
    /// The record is constructed without arguments, so the caller has to supply the clock.
    /// </summary>
    void RegisterNewSession(ITimeProvider timeProvider);

    void UpdateSessionEndTime(ITimeProvider timeProvider);

    void IncreaseCompletedLevelsCount();

    void IncreaseM2MergedCount();

    void IncreaseOrdersCompleteCount();

    void IncreaseQuestsCompleteCount();

    void IncreaseTotalQuestCoinsSpent(long diff);

    /// <summary>
    /// Takes a finished date instead of a clock, leaving the choice of calendar to the caller; the
    /// manager's balance report goes by the Moscow day.
    /// </summary>
    void UpdateLastFirstSessionResourceBalance(DateTime date);

    void IncreaseRLOrdersCompleteCount();

    void IncreaseRLWinsCount();

    void SetRLTourId(ulong id);
}
