using Orvane.Schema;

namespace Orvane.M2;

/// <summary>What a generator produces: one draw, the counting of a use, and the return of the last draw.</summary>
public interface IM2Spawner : IM2ItemComponent
{
    ItemAmount? GetItem(IM2Item item);

    void Use(IM2Item item, int usageCount);

    Type GetUsedType();

    void Return();
}

/// <summary>A spawner that stands in for the item's own and is told the time after each use.</summary>
public interface IM2SpawnerModifier : IM2Modifier, IM2Spawner
{
    void AfterUse(long time);
}
