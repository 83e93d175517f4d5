using Orvane.Game.Activities.Rewards;
using Orvane.M2;

namespace Orvane.Game.Activities.Board;

/// <summary>A part that hears every change of the player's inventory, on the board or off it.</summary>
public interface IActivityInventoryNotifierPart
{
    void OnInventoryAdd(uint protoId, long diff, Economy.IInventory owner);

    void OnInventorySpend(uint protoId, long diff, Economy.IInventory owner);
}

/// <summary>A part that hears merges on the open board.</summary>
public interface IActivityM2MergedDelegate
{
    void OnM2Merged(M2Pos from, M2Pos to);
}

/// <summary>A part that hears the cauldron event's bonus level change.</summary>
public interface IActivityCrazyCauldronsDelegate
{
    void OnCrazyCauldronsBonusLevel(uint newBonusLevel);
}

/// <summary>A part that hears the ultra board mode start.</summary>
public interface IActivityZaruvizeDelegate
{
    void OnZaruvizeUltraModeActivation();
}

/// <summary>An event whose board mode can run at full power: the lucky clicks grow while it does.</summary>
public interface IActivityUltraMode
{
    bool IsActiveMode { get; }
}

/// <summary>An event's bonus level, which other events that reward it read when they start.</summary>
public interface IActivityBonusLevel
{
    Orvane.Schema.EnumBonusLevel GetBonusLevel();
}

/// <summary>A part that pays board items through the open board's rewards processor.</summary>
public interface IActivityM2RewardProcessor
{
    RewardsProcessor? RewardsProcessor { get; }

    void SetupRewardProcessor(RewardsProcessor processor);

    void ClearRewardProcessor();
}

/// <summary>The ordinal of an activity among the activities of its type.</summary>
public interface IActivityUniqId
{
    uint UniqId { get; }
}
