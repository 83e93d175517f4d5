namespace Orvane.Schema;

/// <summary>Why a board action was refused, for the message shown to the player.</summary>
public enum EnumM2FailMessage
{
    None = 0,
    NotEnoughResources = 1,
    SpawnerRecharging = 2,
    LockedSpawner = 3,
    SpawnerOpening = 4,
    FullField = 5,
    BoosterUsageError = 6,

    /// <summary>A booster dropped on a find worth no coins, which no valued booster acts on.</summary>
    BoosterTargetNoValue = 7,

    /// <summary>A booster that raises a find dropped on the last of its chain.</summary>
    BoosterTargetTopLevel = 8,

    /// <summary>A booster that cuts a find smaller dropped on the first of its chain.</summary>
    BoosterTargetFirstLevel = 9,

    /// <summary>Two of the last of a chain dropped on each other: there is nothing finer to merge them into.</summary>
    MergeTopLevel = 10,

    /// <summary>Two equal items dropped on each other while one of them works as a finer one and so does not merge.</summary>
    MergeHeldBack = 11,
}

/// <summary>Why a reward flies to its counter.</summary>
public enum EnumFlyRewardContext
{
    None = 0,
    OrderCompleted = 1,
    CompleteQuest = 2,
    SpawnResource = 3,
    BuyEnergy = 4,
    SellItem = 5,
    SpawnM2Item = 6,
    EnergyShopRewardedAd = 7,
}
