namespace Orvane.Game.Sessions;

/// <summary>The session service: when sessions begin and end, the player's lifetime and 30-day play figures.</summary>
public interface IGameSessionManager
{
    void StartSession();

    /// <summary>The game goes to the background or shuts down.</summary>
    void UpdateSessionEndTime();

    /// <summary>The game returns from the background; a long enough pause starts a new session.</summary>
    void ResumeSession();

    void IncreaseCompletedLevelsCount();

    void IncreaseOrdersCompleteCount();

    void IncreaseQuestsCompleteCount();

    void IncreaseTotalQuestCoinsSpent(long diff);

    /// <summary>Reports the player's resource balances once per Moscow calendar day.</summary>
    void CheckFirstSessionResourceBalance();

    void IncreaseRLOrdersCompleteCount();

    void IncreaseRLWinsCount();

    void SetRLTourId(ulong tourId);

    uint SessionsCount { get; }
    DateTime FirstSessionTime { get; }
    string FirstClientVersion { get; }
    Orvane.Schema.EnumPlatform FirstClientPlatform { get; }
    int DaysFromRegistration { get; }
    TimeSpan TotalLifeTime { get; }
    DateTime PreviousSessionEndTime { get; }
    uint SessionsCountLast30d { get; }
    int ActiveDaysLast30d { get; }
    uint CompletedLevelsInSession { get; }
    long TotalQuestCoinsSpent { get; }
}

/// <summary>The player's current balances by resource or item prototype id, for the daily balance report.</summary>
public interface IResourceBalanceStats
{
    IReadOnlyDictionary<uint, long> GetResourceStats();
}
