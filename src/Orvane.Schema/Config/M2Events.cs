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
