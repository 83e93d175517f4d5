namespace Orvane.Schema;

/// <summary>The values of `DataActivityFastDerbyMilestone.state`, `DataActivityLuckyRiverMilestone.state` and 5 more fields.</summary>
public enum EnumActivityRewardState
{
    LOCK = 0,
    UNLOCK = 1,
    CLAIMED = 2,
}
