namespace Orvane.Game.Ads;

/// <summary>How one show of an ad ended.</summary>
public enum EnumAdShowStatus
{
    Failed = 0,
    Canceled = 1,
    Busy = 2,
    Success = 3,
}

/// <summary>The ad network's revenue data of one shown ad; every text is empty when unknown.</summary>
public readonly record struct AdImpressionData(
    string AdUnitId = "",
    string AdType = "",
    string Currency = "",
    string Revenue = "",
    string RevenueUsd = "",
    string Precision = "",
    string NetworkName = "",
    string NetworkAdUnitId = "",
    string MediationSdkName = ""
)
{
    public AdImpressionData()
        : this("") { }
}

/// <summary>The outcome of one show; the default is a failure with nothing else known.</summary>
public readonly record struct AdShowResult(
    EnumAdShowStatus Status,
    bool RewardReceived = false,
    string RewardType = "",
    int RewardAmount = 0,
    string ErrorMessage = "",
    AdImpressionData ImpressionData = default
);
