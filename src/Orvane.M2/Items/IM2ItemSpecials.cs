using Orvane.Schema;

namespace Orvane.M2;

/// <summary>A bubble holding a paid and a free item; it pops by itself when its lifetime ends.</summary>
public interface IM2ItemBubble : IM2ItemIconModifier, IM2ItemUnstowableModifier
{
    ProtoM2ItemBubble Proto { get; }

    ProtoM2Item? GetChild(bool free);

    void SetChildren(ProtoM2Item? paidItem, ProtoM2Item? freeItem);

    ItemAmount GetPrice();

    void SetPrice(ItemAmount price);

    bool IsLockedBurst { get; }

    void SetIsLocked(bool locked);

    string GetIcon();
}

/// <summary>Ice holding an item; the held item counts for merging, and a free item is left when it melts.</summary>
public interface IM2ItemIce : IM2ItemIconModifier, IM2ItemUnstowableModifier
{
    ProtoM2ItemIce Proto { get; }

    ProtoM2Item? GetChild(bool free);

    void SetChildren(ProtoM2Item? paidItem, ProtoM2Item? freeItem);

    bool IsLocked { get; set; }
}

/// <summary>A chest offering three items, of which the player takes one.</summary>
public interface IM2ItemPendingChoiceChest : IM2ItemComponent
{
    ProtoM2ItemPendingChoiceChest Proto { get; }

    ProtoM2Item? ChildOne { get; set; }

    ProtoM2Item? ChildTwo { get; set; }

    ProtoM2Item? ChildThree { get; set; }
}

/// <summary>A wrapper around an item, opened once it has landed on the board.</summary>
public interface IM2ItemWrapper : IM2ItemUnstowableModifier
{
    ProtoM2ItemWrapper Proto { get; }

    ProtoM2Item? Child { get; set; }

    bool IsBest { set; }
}

/// <summary>A one-shot effect that a booster item has on the item it is dropped on.</summary>
public interface IM2Booster : IM2ItemComponent
{
    ProtoM2ItemBooster Proto { get; }

    bool CanUse(M2E board, M2Pos pos);

    IM2Item? GetTarget(M2E board, M2Pos pos);

    ItemAmount GetPrice(M2E board, M2Pos pos);
}
