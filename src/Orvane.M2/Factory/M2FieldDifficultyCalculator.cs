using Orvane.Schema;

namespace Orvane.M2;

/// <summary>How much order difficulty of one sequence the player holds on the board, in the cupboard and in the box.</summary>
public interface IM2FieldDifficultyCalculator
{
    long GetSequenceDifficulty(uint sequenceId);
}

/// <summary>Sums item difficulties over the open board cells, the cupboard slots and the inventory box, uncached.</summary>
public class M2FieldDifficultyCalculator(
    Func<uint, long> difficulties,
    M2MergeRule mergeRule,
    M2FieldItem field,
    M2ItemCupboard? itemCupboard,
    IM2ItemInventoryBox? inventoryBox
) : IM2FieldDifficultyCalculator
{
    public long GetSequenceDifficulty(uint sequenceId)
    {
        long sum = 0;
        M2Extensions.ForeachUnlockedItems(field, (_, item) => sum += Of(item.Proto!.id, sequenceId));
        foreach (var slot in itemCupboard?.Slots ?? [])
            if (slot.Source.Item is { IsEmpty: false } stored)
                sum += Of(stored.Proto!.id, sequenceId);
        foreach (var id in inventoryBox?.Items ?? [])
            sum += Of(id, sequenceId);
        return sum;
    }

    private long Of(uint protoId, uint sequenceId) =>
        mergeRule.GetSequence(protoId)?.Id == sequenceId ? difficulties(protoId) : 0;
}
