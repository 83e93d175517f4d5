using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The base of every board listener interface.</summary>
public interface IM2Delegate;

/// <summary>Hears that a cell was selected.</summary>
public interface IM2SelectedDelegate : IM2Delegate
{
    void OnM2Selected(M2Pos pos);
}

/// <summary>Hears that the selection was cleared.</summary>
public interface IM2DeselectedDelegate : IM2Delegate
{
    void OnM2Deselected(M2Pos pos);
}

/// <summary>Hears that an item moved to a free cell.</summary>
public interface IM2MovedDelegate : IM2Delegate
{
    void OnM2Moved(M2Pos from, M2Pos to);
}

/// <summary>Hears that two items swapped cells.</summary>
public interface IM2SwappedDelegate : IM2Delegate
{
    void OnM2Swapped(M2Pos from, M2Pos to);
}

/// <summary>Hears that two items merged; the result stands at the second cell.</summary>
public interface IM2MergedDelegate : IM2Delegate
{
    void OnM2Merged(M2Pos from, M2Pos to);
}

/// <summary>Hears that an item appeared on the board.</summary>
public interface IM2SpawnedDelegate : IM2Delegate
{
    void OnM2Spawned(M2Pos from, M2Pos to);
}

/// <summary>Hears that an item left the board.</summary>
public interface IM2DeletedDelegate : IM2Delegate
{
    void OnM2Deleted(M2Pos pos);
}

/// <summary>Hears that a cell produced resources.</summary>
public interface IM2GeneratedResourcesDelegate : IM2Delegate
{
    void OnM2GeneratedResources(List<ItemAmount> resources, M2Pos pos, EnumFlyRewardContext flyRewardContext);
}

/// <summary>Hears that a cell produced board items.</summary>
public interface IM2GeneratedM2ItemsDelegate : IM2Delegate
{
    void OnM2GeneratedM2Items(List<ItemAmount> resources, M2Pos pos);
}

/// <summary>Hears that a resource was spent on the board.</summary>
public interface IM2SpendResourceDelegate : IM2Delegate
{
    void OnM2SpendResource(ItemAmount resource);
}

/// <summary>Hears that a resource was lacking.</summary>
public interface IM2NotEnoughResourcesDelegate : IM2Delegate
{
    void OnM2NotEnoughResource(ItemAmount resource);
}

/// <summary>Hears that an action was refused with a message for the player.</summary>
public interface IM2FailMessageDelegate : IM2Delegate
{
    void OnM2FailMessage(EnumM2FailMessage context, EnumM2FieldLayer mask, M2Pos pos);
}

/// <summary>Hears that the player wants to use a special item.</summary>
public interface IM2WantUseDelegate : IM2Delegate
{
    void OnWantUse(EnumM2FieldLayer mask, M2Pos pos);
}

/// <summary>Hears that an item was hit.</summary>
public interface IM2HittedDelegate : IM2Delegate
{
    void OnM2Hitted(EnumM2FieldLayer mask, M2Pos pos);
}
