namespace Orvane.Game.Ads;

/// <summary>The daily counters of the ad placements, the daily ad bank and the limits of the player's ad segment.</summary>
public interface IAdLimitService
{
    bool IsAllowed(string placementId);

    bool IsBankAllowed(long amount);

    void OnPlacementShown(string placementId);

    void OnBankUsed(long amount);

    long GetPlacementUsageCount(string placementId);

    void ResetAllLimits();

    long IncrementAndGetDailyShowsCount();

    int GetPlacementDailyLimit(string placementId);

    int GetBankDailyLimit();

    uint GetCurrentSegmentProtoId();
}
