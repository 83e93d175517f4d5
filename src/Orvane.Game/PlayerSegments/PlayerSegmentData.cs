namespace Orvane.Game.PlayerSegments;

/// <summary>The eight figures of the player that one segment evaluation tests; a value, so a copy is a clone.</summary>
public readonly record struct PlayerSegmentData(
    uint DaysAfterReg,
    uint XpLevel,
    uint BalanceMoney,
    uint BalanceGems,
    uint Ltv30d,
    uint Gross,
    float AvgDailyEnergySpend,
    uint DaysMissed
);
