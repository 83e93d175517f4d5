using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.ItemInfo;

/// <summary>How many items of a prototype the player holds, for the counters of the item info window.</summary>
public interface IM2FieldItemValueProvider
{
    uint GetItemCount(uint protoId);
}

/// <summary>Counts the items on the interactable cells of the board, and those stored in the cupboard.</summary>
public sealed class M2FieldItemValueProvider(M2FieldItem field, M2ItemCupboard? cupboard = null)
    : IM2FieldItemValueProvider
{
    public uint GetItemCount(uint protoId)
    {
        uint count = 0;
        M2Extensions.ForeachUnlockedItems(field, (_, item) =>
        {
            if (!item.IsEmpty && item.Proto!.id == protoId)
                count++;
        });
        foreach (var slot in cupboard?.Slots ?? [])
            if (slot.Source.Item is { IsEmpty: false } stored && stored.Proto!.id == protoId)
                count++;
        return count;
    }
}

/// <summary>Counts nothing: windows opened away from the board.</summary>
public sealed class M2DummyItemValueProvider : IM2FieldItemValueProvider
{
    public uint GetItemCount(uint protoId) => 0;
}
